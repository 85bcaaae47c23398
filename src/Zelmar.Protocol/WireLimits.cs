namespace Zelmar.Protocol;

/// <summary>
/// The sizes the room service accepts. A frame is one WebSocket message; anything beyond these limits is
/// refused by the server, and the client never builds it (it splits batches and shortens names instead).
/// </summary>
public static class WireLimits
{
    /// <summary>The largest frame either side sends or accepts, in bytes.</summary>
    public const int MaxFrameBytes = 64 * 1024;

    /// <summary>The most messages one frame may carry.</summary>
    public const int MaxMessagesPerFrame = 4096;

    /// <summary>Room names: the stake ("1000000") or a friends code ("100K1234") fit many times over.</summary>
    public const int MaxRoomNameLength = 32;

    /// <summary>Nicknames; a longer player name is shortened by the client before it is announced.</summary>
    public const int MaxNicknameLength = 32;

    public const int MaxUserIdLength = 64;
    public const int MaxAppVersionLength = 32;
    public const int MaxTemplateNameLength = 32;
    public const int MaxCallNameLength = 64;

    /// <summary>A string argument of a remote call, or a string value of a stream.</summary>
    public const int MaxStringValueLength = 256;

    public const int MaxCallArguments = 16;
    public const int MaxStreamValues = 64;

    /// <summary>The most players a room may have: the table has four seats.</summary>
    public const int MaxPlayersPerRoom = 4;

    /// <summary>The longest player time-to-live a room may ask for, in milliseconds.</summary>
    public const int MaxPlayerTtlMs = 5 * 60 * 1000;

    /// <summary>The most networked objects one member may create in a room.</summary>
    public const int MaxObjectsPerActor = 16;

    /// <summary>Room listings per lobby message, so that a long list still fits a frame.</summary>
    public const int MaxListingsPerMessage = 500;
}
