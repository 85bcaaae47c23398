using System.Buffers;
using System.Net.WebSockets;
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
    private readonly SemaphoreSlim _wake = new(0);
    private List<ReadOnlyMemory<byte>> _queued = [];
    private List<ReadOnlyMemory<byte>> _sending = [];
    private long _pendingBytes;
    // True while a wake-up is owed or the loop is sending: the loop looks at the queue again before it sleeps.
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
    public void Queue(byte[] message)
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

    /// <summary>What is queued goes out now.</summary>
    public void Flush()
    {
        lock (_lock)
            if (_queued.Count > 0)
                WakeLocked();
    }

    /// <summary>No more messages: the loop sends what is queued and ends.</summary>
    public void Complete()
    {
        lock (_lock)
            CompleteLocked();
    }

    private void CompleteLocked()
    {
        _completed = true;
        WakeLocked();
    }

    private void WakeLocked()
    {
        if (_awake)
            return;
        _awake = true;
        _wake.Release();
    }

    public async Task RunAsync(CancellationToken token)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        try
        {
            while (true)
            {
                await _wake.WaitAsync(token).ConfigureAwait(false);
                while (true)
                {
                    bool completed;
                    lock (_lock)
                    {
                        (_queued, _sending) = (_sending, _queued);
                        completed = _completed;
                        if (_sending.Count == 0)
                        {
                            _awake = false;
                            if (completed)
                                return;
                            break;
                        }
                    }
                    await SendQueuedAsync(buffer, token).ConfigureAwait(false);
                    if (buffer.Capacity > 256 * 1024)
                        buffer = new ArrayBufferWriter<byte>(4096);
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The connection is gone; the session notices on its side.
        }
    }

    /// <summary>Sends the swapped-out messages in as few frames as the size and count limits allow.</summary>
    private async Task SendQueuedAsync(ArrayBufferWriter<byte> buffer, CancellationToken token)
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
            buffer.Clear();
            FrameCodec.Build(buffer, _sending, start, count);
            await socket.SendAsync(buffer.WrittenMemory, WebSocketMessageType.Binary, endOfMessage: true, token).ConfigureAwait(false);
            lock (_lock)
                _pendingBytes -= bytes - FrameCodec.EnvelopeBytes;
            sent(count, buffer.WrittenCount);
            start += count;
        }
        _sending.Clear();
    }
}
