using System.Buffers;
using System.Net.WebSockets;
using System.Threading.Channels;
using Zelmar.Protocol;

namespace Zelmar.Server.Connections;

/// <summary>
/// The messages queued to one connection and the loop that sends them. Messages arrive already in
/// wire form (a room encodes a message once for all its recipients); whatever has gathered while the
/// previous frame was being sent goes out together in the next frame, so a busy connection gets fewer,
/// fuller frames and an idle one gets each message at once.
/// </summary>
internal sealed class Outbox(WebSocket socket, long maxPendingBytes, Action<int, int> sent)
{
    private readonly Channel<byte[]> _queue = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private long _pendingBytes;

    /// <summary>Set when the connection fell too far behind; the session closes it.</summary>
    public bool Overflowed { get; private set; }

    public event Action? OnOverflow;

    public void Send(byte[] message)
    {
        if (Overflowed)
            return;
        if (Interlocked.Add(ref _pendingBytes, message.Length) > maxPendingBytes)
        {
            Overflowed = true;
            _queue.Writer.TryComplete();
            OnOverflow?.Invoke();
            return;
        }
        _queue.Writer.TryWrite(message);
    }

    /// <summary>No more messages: the loop sends what is queued and ends.</summary>
    public void Complete() => _queue.Writer.TryComplete();

    public async Task RunAsync(CancellationToken token)
    {
        var reader = _queue.Reader;
        var batch = new List<ReadOnlyMemory<byte>>();
        var buffer = new ArrayBufferWriter<byte>(4096);
        try
        {
            while (await reader.WaitToReadAsync(token).ConfigureAwait(false))
            {
                batch.Clear();
                var bytes = FrameCodec.EnvelopeBytes;
                while (batch.Count < WireLimits.MaxMessagesPerFrame && reader.TryPeek(out var next)
                    && (batch.Count == 0 || bytes + next.Length <= WireLimits.MaxFrameBytes))
                {
                    reader.TryRead(out _);
                    batch.Add(next);
                    bytes += next.Length;
                }
                if (batch.Count == 0)
                    continue;
                buffer.Clear();
                FrameCodec.Build(buffer, batch, 0, batch.Count);
                await socket.SendAsync(buffer.WrittenMemory, WebSocketMessageType.Binary, endOfMessage: true, token).ConfigureAwait(false);
                Interlocked.Add(ref _pendingBytes, FrameCodec.EnvelopeBytes - bytes);
                sent(batch.Count, buffer.WrittenCount);
                if (buffer.Capacity > 256 * 1024)
                    buffer = new ArrayBufferWriter<byte>(4096);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The connection is gone; the session notices on its side.
        }
    }
}
