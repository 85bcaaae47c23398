namespace Zelmar.Protocol;

/// <summary>Who runs a remote call.</summary>
public enum CallTarget : byte
{
    /// <summary>The sender runs it at once; the room relays it to every other member and stores it for later arrivals.</summary>
    AllBuffered = 0,

    /// <summary>The room relays it to every member, the sender included; nothing is stored.</summary>
    AllViaServer = 1,
}
