namespace Zelmar.Protocol;

/// <summary>Why the server refused something a client sent.</summary>
public enum RefusalCode
{
    /// <summary>The frame is larger than <see cref="WireLimits.MaxFrameBytes"/>.</summary>
    FrameTooLarge = 1,
    /// <summary>The frame is not MessagePack of this format (or a text frame).</summary>
    Undecodable = 2,
    /// <summary>The frame carries a version this server does not speak.</summary>
    UnknownVersion = 3,
    /// <summary>A message's shape is wrong: a name too long, a part missing.</summary>
    BadMessage = 4,
    /// <summary>The message needs <see cref="Hello"/> first, or a room, or the lobby.</summary>
    WrongState = 5,
    /// <summary>The connection is not an active member of a room, or the object is not in its room.</summary>
    NotMember = 6,
    /// <summary>No remote call of that name travels.</summary>
    UnknownCall = 7,
    /// <summary>The call's target is not the one its table row gives.</summary>
    WrongTarget = 8,
    /// <summary>The arguments (or stream values) are not of the kinds the table gives.</summary>
    WrongArguments = 9,
    /// <summary>The sender may not send this call or stream for this object (not its controller, not the master, not the claimer).</summary>
    NotAllowed = 10,
    /// <summary>Too much, too fast; the connection is closed.</summary>
    RateLimited = 11,
    /// <summary>Too many refused frames; the connection is closed.</summary>
    TooManyErrors = 12,
}

/// <summary>Why creating or joining a room failed.</summary>
public enum RoomFailure
{
    /// <summary>A room of that name exists already (creation only).</summary>
    NameTaken = 1,
    /// <summary>No room of that name exists.</summary>
    NotFound = 2,
    /// <summary>The room has its maximum of members (inactive ones count).</summary>
    Full = 3,
    /// <summary>The room is closed to new members.</summary>
    Closed = 4,
    /// <summary>The options or the name were not acceptable.</summary>
    InvalidRequest = 5,
    /// <summary>The connection is already in a room.</summary>
    AlreadyInRoom = 6,
    /// <summary>The server is shutting down or at its room limit.</summary>
    Unavailable = 7,
}
