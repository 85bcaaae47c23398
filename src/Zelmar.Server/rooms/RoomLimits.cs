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
    /// The room deals the round itself when the table starts, and each device learns only what its player
    /// may see: its own seat's cards in the seat stream, the card ids and slots of a pass only on the
    /// devices of the passer and the receiver, every hand at the round's end and at the player's
    /// detection card. It needs the referee, which follows the hands; with the referee off nothing is
    /// hidden. Off, the master client's device deals and every device sees every hand.
    /// </summary>
    public bool HideHands { get; init; } = true;

    /// <summary>
    /// The seed of the rooms' deals, for tests and bug reports: each room's deal is drawn from this seed
    /// and the room's name, the same on every run. Unset: every room deals from a random source no one can
    /// predict. Never on a public server: whoever knows the seed knows every hand.
    /// </summary>
    public int? DealSeed { get; init; }

    /// <summary>
    /// The room keeps the last frame it relayed of each object's stream, for its snapshot
    /// (<see cref="RoomSnapshot"/>). Off, a stream frame is relayed and forgotten, and a snapshot holds none.
    /// </summary>
    public bool KeepLastStreamFrames { get; init; }
}
