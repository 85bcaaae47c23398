using MessagePack;

namespace Zelmar.Server.Rooms.Hands;

/// <summary>
/// What a room that hides the hands has shown of them, as its snapshot keeps it: which seats' detection
/// card was answered, seat by seat, and whether the round's end showed every hand. The deal is the referee's.
/// </summary>
[MessagePackObject]
public sealed record HiddenHandsSnapshot(
    [property: Key(0)] bool[] DetectionAnswered,
    [property: Key(1)] bool EndShown);
