namespace Zelmar.Server.Connections;

/// <summary>
/// What one connection may send. The limits are generous (a table seat sends about 30 messages in 20
/// frames a second, and a few hundred in a burst while a card is passed), so only a broken or hostile
/// client meets them; one that does is disconnected.
/// </summary>
public sealed record ConnectionLimits
{
    public double FramesPerSecond { get; init; } = 200;
    public double FrameBurst { get; init; } = 400;
    public double MessagesPerSecond { get; init; } = 4000;
    public double MessageBurst { get; init; } = 8000;
    public double BytesPerSecond { get; init; } = 1024 * 1024;
    public double ByteBurst { get; init; } = 4 * 1024 * 1024;

    /// <summary>Frames refused as too large, unreadable or of another version before the connection is closed.</summary>
    public int MaxBadFrames { get; init; } = 10;

    /// <summary>Messages refused by the room's rules (not a member, not the controller, unknown call) before the connection is closed.</summary>
    public int MaxRefusedMessages { get; init; } = 500;

    /// <summary>Bytes queued to a connection that does not read them before it is closed.</summary>
    public long MaxPendingOutBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>How long a new connection may take to say hello after its handshake; one that stays silent is closed.</summary>
    public TimeSpan HelloTimeout { get; init; } = TimeSpan.FromSeconds(5);
}
