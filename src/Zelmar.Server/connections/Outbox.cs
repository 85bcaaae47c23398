using System.Buffers;
using System.Net.WebSockets;
using System.Runtime.CompilerServices;
using Zelmar.Protocol;

namespace Zelmar.Server.Connections;

/// <summary>
/// The messages queued to one connection and the loop that sends them. Messages arrive already in
/// wire form (a room encodes a message once for all its recipients). A message can be queued and sent
/// at once (<see cref="Send"/>), or queued only (<see cref="Queue"/>) until <see cref="Flush"/>: a room
/// queues everything one batch of its work produces and flushes once at the end, so the batch leaves
/// in one frame instead of one frame per message. Whatever has gathered while the previous frame was
/// being sent goes out together in the next one; nothing waits on a timer.
/// </summary>
internal sealed class Outbox(WebSocket socket, long maxPendingBytes, Action<int, int> sent)
{
    private readonly object _lock = new();
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _stopping = new();
    private List<ReadOnlyMemory<byte>> _queued = [];
    private List<ReadOnlyMemory<byte>> _sending = [];
    private long _pendingBytes;
    // True while a pump is sending: it looks at the queue again before it stops.
    private bool _awake;
    private bool _completed;

    /// <summary>Set when the connection fell too far behind; the session closes it.</summary>
    public bool Overflowed { get; private set; }

    public event Action? OnOverflow;

    /// <summary>Queues a message and sends it (with anything queued before it) at once.</summary>
    public void Send(byte[] message)
    {
        Queue(message);
        Flush();
    }

    /// <summary>Queues a message for the next <see cref="Flush"/>.</summary>
    public void Queue(ReadOnlyMemory<byte> message)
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
            if (_queued.Count == 0 || _awake || _stopping.IsCancellationRequested)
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
                    if (_sending.Count == 0)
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
    /// Sends the swapped-out messages in as few frames as the size and count limits allow, each frame
    /// written into a buffer from the pool for as long as the socket takes it: a connection keeps no
    /// frame buffer between its frames.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask SendQueuedAsync()
    {
        var start = 0;
        while (start < _sending.Count)
        {
            var bytes = FrameCodec.EnvelopeBytes;
            var count = 0;
            while (start + count < _sending.Count && count < WireLimits.MaxMessagesPerFrame
                && (count == 0 || bytes + _sending[start + count].Length <= WireLimits.MaxFrameBytes))
            {
                bytes += _sending[start + count].Length;
                count++;
            }
            var frame = ArrayPool<byte>.Shared.Rent(bytes);
            try
            {
                var length = Write(frame, start, count);
                await socket.SendAsync(frame.AsMemory(0, length), WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None).ConfigureAwait(false);
                lock (_lock)
                    _pendingBytes -= bytes - FrameCodec.EnvelopeBytes;
                sent(count, length);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(frame);
            }
            start += count;
        }
        _sending.Clear();
        // A burst grew the list: it does not stay that large for the connection's life.
        if (_sending.Capacity > 256)
            _sending = [];
    }

    /// <summary>[version, [messages...]] around messages already in wire form; returns the frame's length.</summary>
    private int Write(byte[] frame, int start, int count)
    {
        frame[0] = 0x92;
        frame[1] = WireVersion.Current;
        var at = 2;
        if (count < 16)
            frame[at++] = (byte)(0x90 | count);
        else
        {
            frame[at++] = MessagePack.MessagePackCode.Array16;
            frame[at++] = (byte)(count >> 8);
            frame[at++] = (byte)count;
        }
        for (var i = start; i < start + count; i++)
        {
            _sending[i].Span.CopyTo(frame.AsSpan(at));
            at += _sending[i].Length;
        }
        return at;
    }
}
