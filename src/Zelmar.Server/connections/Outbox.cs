using System.Net.WebSockets;
using System.Runtime.CompilerServices;
using Zelmar.Protocol;

namespace Zelmar.Server.Connections;

/// <summary>
/// The messages queued to one connection and the loop that sends them. Messages arrive already in
/// wire form (a room encodes a message once for all its recipients) and are copied into the frame being
/// gathered, so their sender keeps nothing. A message can be queued and sent at once (<see cref="Send"/>),
/// or queued only (<see cref="Queue"/>) until <see cref="Flush"/>: a room queues everything one batch of
/// its work produces and flushes once at the end, so the batch leaves in one frame instead of one frame
/// per message. Whatever has gathered while the previous frame was being sent goes out together in the
/// next one; nothing waits on a timer.
/// </summary>
internal sealed class Outbox(WebSocket socket, long maxPendingBytes, Action<int, int> sent)
{
    private readonly object _lock = new();
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _stopping = new();
    private FrameBuffer _queued = new();
    private FrameBuffer _sending = new();
    private long _pendingBytes;
    // True while a pump is sending: it looks at the queue again before it stops.
    private bool _awake;
    private bool _completed;

    /// <summary>Set when the connection fell too far behind; the session closes it.</summary>
    public bool Overflowed { get; private set; }

    public event Action? OnOverflow;

    /// <summary>Queues a message and sends it (with anything queued before it) at once.</summary>
    public void Send(ReadOnlySpan<byte> message)
    {
        Queue(message);
        Flush();
    }

    /// <summary>Copies a message to the queue for the next <see cref="Flush"/>.</summary>
    public void Queue(ReadOnlySpan<byte> message)
    {
        var overflowed = false;
        lock (_lock)
        {
            if (_completed)
                return;
            _pendingBytes += message.Length;
            if (_pendingBytes > maxPendingBytes)
            {
                Overflowed = overflowed = true;
                CompleteLocked();
            }
            else
            {
                _queued.Add(message);
            }
        }
        if (overflowed)
            OnOverflow?.Invoke();
    }

    /// <summary>What is queued goes out now: on the calling thread while the socket takes it at once.</summary>
    public void Flush()
    {
        lock (_lock)
        {
            if (_queued.IsEmpty || _awake || _stopping.IsCancellationRequested)
                return;
            _awake = true;
        }
        _ = PumpAsync();
    }

    /// <summary>No more messages: what is queued is sent and the loop ends.</summary>
    public void Complete()
    {
        lock (_lock)
            CompleteLocked();
    }

    private void CompleteLocked()
    {
        _completed = true;
        if (_awake)
            return;
        _awake = true;
        // Sent from the pool: completing may happen under a caller's lock.
        _ = Task.Run(PumpAsync);
    }

    /// <summary>Runs until the connection is done: everything queued before <see cref="Complete"/> has been sent, or the socket failed.</summary>
    public async Task RunAsync(CancellationToken token)
    {
        using (token.Register(() => _done.TrySetResult()))
            await _done.Task.ConfigureAwait(false);
    }

    /// <summary>
    /// Sends until the queue is empty; only one runs at a time (<c>_awake</c>). A room's flush starts it on
    /// the room's thread, so a frame that the socket takes at once costs no hop to another thread.
    /// </summary>
    private async Task PumpAsync()
    {
        try
        {
            while (true)
            {
                lock (_lock)
                {
                    (_queued, _sending) = (_sending, _queued);
                    if (_sending.IsEmpty)
                    {
                        _awake = false;
                        if (_completed)
                            _done.TrySetResult();
                        return;
                    }
                }
                await SendQueuedAsync().ConfigureAwait(false);
            }
        }
        catch (Exception)
        {
            // The connection is gone (or broke); the session notices on its side. Nothing more is sent.
            _stopping.Cancel();
            _done.TrySetResult();
        }
    }

    /// <summary>
    /// Sends the swapped-out frames, whose bytes are a buffer from the pool for as long as the socket
    /// takes them: a connection keeps no frame buffer between its frames.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask SendQueuedAsync()
    {
        try
        {
            for (var i = 0; i < _sending.FrameCount; i++)
            {
                var (frame, messages, messageBytes) = _sending.Frame(i);
                await socket.SendAsync(frame, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None).ConfigureAwait(false);
                lock (_lock)
                    _pendingBytes -= messageBytes;
                sent(messages, frame.Length);
            }
        }
        finally
        {
            _sending.Clear();
        }
    }
}
