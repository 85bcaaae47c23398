namespace Zelmar.Protocol;

/// <summary>Who in a room may send a remote call (or a stream) for an object.</summary>
public enum SenderRule
{
    /// <summary>The object's controller: its owner, or the master client while the owner is not active.</summary>
    Controller,

    /// <summary>Any active member of the room, for any object of the room.</summary>
    AnyMember,

    /// <summary>A claimer: a member whose own "RpcShareHand" the room has relayed, for any object.</summary>
    Claimer,

    /// <summary>
    /// The object's owner alone, never the master driving it for a player who is gone: a seat whose player
    /// has left never claims.
    /// </summary>
    Owner,
}
