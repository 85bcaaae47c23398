using System.Net.WebSockets;
using Zelmar.Protocol;

namespace Zelmar.Server.Tests.Connections;

/// <summary>
/// The sending side of a WebSocket for an outbox: keeps every frame it is given and, as a slow reader
/// does, can hold each write back for a while so that what follows gathers behind it.
/// </summary>
internal sealed class RecordingSocket(Func<int, TimeSpan>? holdWrite = null) : WebSocket
{
    private readonly List<byte[]> _frames = [];
    private readonly List<ServerMessage> _messages = [];
    private int _writes;

    public IReadOnlyList<byte[]> Frames
    {
        get
        {
            lock (_frames)
                return _frames.ToArray();
        }
    }

    /// <summary>Every message of every frame so far, in the order written.</summary>
    public List<ServerMessage> Messages()
    {
        lock (_frames)
            return _messages.ToList();
    }

    public int MessageCount
    {
        get
        {
            lock (_frames)
                return _messages.Count;
        }
    }

    public override async Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken)
    {
        Assert.True(endOfMessage, "an outbox writes whole frames");
        var hold = holdWrite?.Invoke(Interlocked.Increment(ref _writes)) ?? TimeSpan.Zero;
        if (hold > TimeSpan.Zero)
            await Task.Delay(hold, cancellationToken);
        Assert.InRange(buffer.Count, 1, WireLimits.MaxFrameBytes);
        var decoded = FrameCodec.DecodeServer(buffer.ToArray());
        Assert.True(decoded.Ok, decoded.Detail);
        lock (_frames)
        {
            _frames.Add(buffer.ToArray());
            _messages.AddRange(decoded.Messages);
        }
    }

    public override WebSocketCloseStatus? CloseStatus => null;
    public override string? CloseStatusDescription => null;
    public override WebSocketState State => WebSocketState.Open;
    public override string? SubProtocol => null;
    public override void Abort() { }
    public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;
    public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;
    public override void Dispose() { }

    public override Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken) =>
        throw new NotSupportedException("an outbox only writes");
}
