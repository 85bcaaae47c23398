namespace Zelmar.Server.Rooms;

/// <summary>The bounds of one room.</summary>
public sealed record RoomLimits
{
    /// <summary>Stored all-buffered calls kept for later arrivals; the oldest go first beyond this.</summary>
    public int MaxStoredCalls { get; init; } = 8192;

    /// <summary>Bytes of stored calls kept; the oldest go first beyond this.</summary>
    public int MaxStoredCallBytes { get; init; } = 512 * 1024;

    /// <summary>
    /// After an object's controller changes (its owner drops or comes back, the master changes), the
    /// previous controller's calls for it are still accepted this long: they were sent before it could
    /// learn of the change, and refusing them would leave its own copy a step ahead of everyone else's.
    /// </summary>
    public int ControllerHandOverGraceMs { get; init; } = 1000;

    /// <summary>
    /// The room follows each round with the rules of the table and refuses the calls they do not allow
    /// (a pass out of turn, a claim without four alike, ...). Off, the room checks only who sends what,
    /// for relaying clients of another version.
    /// </summary>
    public bool Referee { get; init; } = true;

    /// <summary>
    /// The room keeps the last frame it relayed of each object's stream, for its snapshot
    /// (<see cref="RoomSnapshot"/>). Off, a stream frame is relayed and forgotten, and a snapshot holds none.
    /// </summary>
    public bool KeepLastStreamFrames { get; init; }
}
