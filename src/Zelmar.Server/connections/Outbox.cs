using System.Net.WebSockets;
using System.Runtime.CompilerServices;
using Zelmar.Protocol;

namespace Zelmar.Server.Connections;

/// <summary>
/// The messages queued to one connection and the loop that sends them. Messages arrive already in
/// wire form (for this connection alone or for every member alike, as the room chooses) and are copied
/// into the frame being gathered, so their sender keeps nothing. A message can be queued and sent at once
/// (<see cref="Send"/>), or queued only (<see cref="Queue"/>) until <see cref="Flush"/>: a room queues
/// everything one batch of its work produces and flushes once at the end. A flush opens the connection's
/// send window (<see cref="SendWindow"/>): what the rooms flush to it over the next few milliseconds leaves
/// with it in one write, unless it has reached the window's batch size, which leaves at once. Whatever
/// gathers while a frame is being sent goes out in the next one as soon as that is done. Messages leave
/// in the order queued, whoever queued them.
/// </summary>
internal sealed class Outbox(WebSocket socket, long maxPendingBytes, Action<int, int> sent, SendWindow? window = null)
{
    private readonly SendWindow _window = window ?? SendWindow.None;
    private readonly SendWindow.Lane? _lane = window is { Gathers: true } ? window.NextLane() : null;
    private readonly object _lock = new();
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _stopping = new();
    private FrameBuffer _queued = new();
    private FrameBuffer _sending = new();
    private long _pendingBytes;
    // True while a pump is sending: it looks at the queue again before it stops.
    private bool _awake;
    // True from a flush until its window closes: later flushes join it.
    private bool _windowOpen;
    private bool _completed;

    /// <summary>Set when the connection fell too far behind; the session closes it.</summary>
    public bool Overflowed { get; private set; }

    public event Action? OnOverflow;

    /// <summary>Queues a message and sends it (with anything queued before it) at once, without waiting for a window.</summary>
    public void Send(ReadOnlySpan<byte> message)
    {
        Queue(message);
        SendNow();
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

    /// <summary>
    /// What is queued goes out when the send window closes, with whatever else is flushed before then; at
    /// once (on the calling thread while the socket takes it) without a window or from the batch size on.
    /// </summary>
    public void Flush()
    {
        var now = false;
        lock (_lock)
        {
            if (_queued.IsEmpty || _awake || _stopping.IsCancellationRequested)
                return;
            if (_lane is not null && _queued.Bytes < _window.BatchBytes)
            {
                if (_windowOpen)
                    return;
                _windowOpen = true;
            }
            else
                _awake = now = true;
        }
        if (now)
            _ = PumpAsync();
        else
            _lane!.Open(this);
    }

    /// <summary>The send window that a flush opened has closed: what gathered goes out now.</summary>
    internal void WindowClosed()
    {
        lock (_lock)
            _windowOpen = false;
        SendNow();
    }

    private void SendNow()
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
    /// Sends until the queue is empty; only one runs at a time (<c>_awake</c>). It runs on the thread that
    /// starts it (the window's timer, or a room's thread for a flush that does not wait), so a frame that the
    /// socket takes at once costs no hop to another thread.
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
