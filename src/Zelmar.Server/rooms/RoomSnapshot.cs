using MessagePack;
using Zelmar.Protocol;
using Zelmar.Server.Referee;

namespace Zelmar.Server.Rooms;

/// <summary>
/// A whole room at one moment, in a form that travels (MessagePack) and restores into a fresh
/// <see cref="Room"/> on any process (<see cref="Room.Restore"/>): the room's settings and state, its
/// members with their rejoin tokens, the master and the scene, the seats, the networked objects, every
/// stored event with the sequence counter, the last stream frame of each object, the referee's round, and
/// where the room hides the hands what it has shown of them.
/// Times are kept as ages at the moment of the snapshot, so that another machine's clock can take them.
/// The connections are not in it: a restored room's members are all inactive, their places kept.
/// </summary>
[MessagePackObject]
public sealed record RoomSnapshot(
    [property: Key(0)] int Format,
    [property: Key(1)] string Name,
    [property: Key(2)] RoomSettings Settings,
    [property: Key(3)] bool IsOpen,
    [property: Key(4)] bool IsVisible,
    [property: Key(5)] int Master,
    [property: Key(6)] int SceneIndex,
    [property: Key(7)] int LastActor,
    [property: Key(8)] MemberSnapshot[] Members,
    [property: Key(9)] int[]? FixedSeats,
    [property: Key(10)] SeatObjectSnapshot[] SeatObjects,
    [property: Key(11)] ObjectSnapshot[] Objects,
    [property: Key(12)] HandOverSnapshot[] HandOvers,
    [property: Key(13)] int[] Claimers,
    [property: Key(14)] int[] RefusedNoDeal,
    [property: Key(15)] long LastSeq,
    [property: Key(16)] StoredEvent[] StoredObjects,
    [property: Key(17)] StoredEvent[] StoredCalls,
    [property: Key(18)] StoredEvent[] KeptRelayedCalls,
    [property: Key(19)] StreamFrame[] LastFrames,
    [property: Key(20)] RefereeSnapshot? Referee,
    [property: Key(21)] Hands.HiddenHandsSnapshot? Hands = null)
{
    /// <summary>The form this version writes and reads; a snapshot of another form is refused.</summary>
    public const int CurrentFormat = 1;

    public byte[] ToBytes() => MessagePackSerializer.Serialize(this, Wire.Options);

    public static RoomSnapshot FromBytes(ReadOnlyMemory<byte> bytes) => MessagePackSerializer.Deserialize<RoomSnapshot>(bytes, Wire.Options);
}

/// <param name="InactiveForMs">How long the member had been inactive when the snapshot was taken (0 while active).</param>
/// <param name="InactiveAfterSeq">The room's last stored event when it became inactive.</param>
[MessagePackObject]
public sealed record MemberSnapshot(
    [property: Key(0)] int Actor,
    [property: Key(1)] string UserId,
    [property: Key(2)] string Nickname,
    [property: Key(3)] string RejoinToken,
    [property: Key(4)] bool Active,
    [property: Key(5)] long InactiveForMs,
    [property: Key(6)] long InactiveAfterSeq);

[MessagePackObject]
public sealed record SeatObjectSnapshot([property: Key(0)] int Actor, [property: Key(1)] int ViewId);

[MessagePackObject]
public sealed record ObjectSnapshot([property: Key(0)] int ViewId, [property: Key(1)] int Owner, [property: Key(2)] string Template);

/// <summary>An object whose previous controller's calls are still taken for <paramref name="RemainingMs"/>.</summary>
[MessagePackObject]
public sealed record HandOverSnapshot([property: Key(0)] int ViewId, [property: Key(1)] int Previous, [property: Key(2)] long RemainingMs);

/// <summary>One stored event in its wire form: an object's creation, an all-buffered call or a kept all-via-server call.</summary>
[MessagePackObject]
public sealed record StoredEvent([property: Key(0)] long Seq, [property: Key(1)] int Actor, [property: Key(2)] byte[] Message);

/// <summary>The last frame of an object's stream as the room relayed it (its seat id and deal values screened), and its sender.</summary>
[MessagePackObject]
public sealed record StreamFrame([property: Key(0)] int ViewId, [property: Key(1)] int Sender, [property: Key(2)] WireValue[] Values);
