using MessagePack;

namespace Zelmar.Server.Referee;

public enum RefereeMoveKind : byte
{
    /// <summary>A seat passed the card in a slot (<see cref="RefereeMove.Value"/>).</summary>
    Pass,

    /// <summary>The card passed to a seat (<see cref="RefereeMove.Value"/>) landed there.</summary>
    Receive,

    /// <summary>A seat claimed the round.</summary>
    Claim,
}

/// <summary>One change the referee made to its round, in the order it made them.</summary>
[MessagePackObject]
public sealed record RefereeMove(
    [property: Key(0)] RefereeMoveKind Kind,
    [property: Key(1)] int Seat,
    [property: Key(2)] int Value);

/// <summary>
/// The referee's round as a room's snapshot keeps it: the deal (its twenty stream values, null before the
/// master streamed it), the moves since, and which seats have turned their cards face up. The seats and
/// seat objects are the room's, and are given to the restored referee by the room.
/// </summary>
[MessagePackObject]
public sealed record RefereeSnapshot(
    [property: Key(0)] int[]? Deal,
    [property: Key(1)] RefereeMove[] Moves,
    [property: Key(2)] bool[] Revealed);
