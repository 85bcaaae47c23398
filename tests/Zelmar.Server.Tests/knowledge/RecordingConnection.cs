using Zelmar.Platform.Rooms;
using Zelmar.Protocol;

namespace Zelmar.Server.Tests.Knowledge;

/// <summary>
/// The room client's real WebSocket connection, with every message it decodes written to a recording
/// before the client sees it. A device that reconnects opens a new one on the same recording.
/// </summary>
internal sealed class RecordingConnection : RoomConnection
{
    private readonly WebSocketConnection _inner;

    public RecordingConnection(Uri address, int sendRate, DeviceRecording recording)
    {
        _inner = new WebSocketConnection(address, sendRate);
        _inner.Received += message =>
        {
            recording.Add(message);
            Received?.Invoke(message);
        };
        _inner.Closed += cause => Closed?.Invoke(cause);
    }

    /// <summary>A connection factory for the room client that records into <paramref name="recording"/>.</summary>
    public static Func<Uri, int, RoomConnection> Into(DeviceRecording recording) =>
        (address, sendRate) => new RecordingConnection(address, sendRate, recording);

    public event Action<ServerMessage>? Received;
    public event Action<string>? Closed;

    public int SendRate
    {
        get => _inner.SendRate;
        set => _inner.SendRate = value;
    }

    public Task ConnectAsync(TimeSpan timeout, CancellationToken token = default) => _inner.ConnectAsync(timeout, token);
    public void Enqueue(ClientMessage message) => _inner.Enqueue(message);
    public Task FlushNowAsync() => _inner.FlushNowAsync();
    public Task CloseAsync() => _inner.CloseAsync();
    public void Abort() => _inner.Abort();
    public ValueTask DisposeAsync() => _inner.DisposeAsync();
}
