using MessagePack;

namespace Zelmar.Protocol;

/// <summary>What the server sends.</summary>
[Union(0, typeof(Welcome))]
[Union(1, typeof(Refused))]
[Union(2, typeof(JoinedLobby))]
[Union(3, typeof(LeftLobby))]
[Union(4, typeof(RoomList))]
[Union(5, typeof(JoinedRoom))]
[Union(6, typeof(CreateFailed))]
[Union(7, typeof(JoinFailed))]
[Union(8, typeof(LeftRoom))]
[Union(9, typeof(MemberJoined))]
[Union(10, typeof(MemberLeft))]
[Union(11, typeof(MasterChanged))]
[Union(12, typeof(NicknameChanged))]
[Union(13, typeof(RoomStateChanged))]
[Union(14, typeof(SceneLoad))]
[Union(15, typeof(ObjectCreated))]
[Union(16, typeof(CallDelivered))]
[Union(17, typeof(StreamDelivered))]
[Union(18, typeof(Redirect))]
[Union(19, typeof(HandsShown))]
public abstract record ServerMessage;

/// <summary>The answer to <see cref="Hello"/>: the connection is ready (the "connected to master" moment).</summary>
[MessagePackObject]
public sealed record Welcome(
    [property: Key(0)] string UserId,
    [property: Key(1)] string Region) : ServerMessage;

/// <summary>A message, or a whole frame, was refused; nothing of it was done.</summary>
[MessagePackObject]
public sealed record Refused(
    [property: Key(0)] RefusalCode Code,
    [property: Key(1)] string Detail) : ServerMessage;

[MessagePackObject]
public sealed record JoinedLobby : ServerMessage;

[MessagePackObject]
public sealed record LeftLobby : ServerMessage;

/// <summary>Rooms listed in the lobby: the whole list right after joining it, then the changes.</summary>
[MessagePackObject]
public sealed record RoomList([property: Key(0)] RoomListing[] Rooms) : ServerMessage;

/// <summary>
/// The member is in the room. The stored events (objects and all-buffered calls) follow as their own
/// messages, in the order they happened. SeatActors: the table's seats once the room has fixed them
/// (actors, seat by seat), so a member coming back mid-round learns them; empty before. HandsHidden: the
/// room deals the round itself and each device learns only its own hand (its master must not deal, and
/// the deal values of the seat stream come from the room).
/// </summary>
[MessagePackObject]
public sealed record JoinedRoom(
    [property: Key(0)] string Name,
    [property: Key(1)] RoomSettings Settings,
    [property: Key(2)] int LocalActor,
    [property: Key(3)] string RejoinToken,
    [property: Key(4)] MemberInfo[] Members,
    [property: Key(5)] int MasterActor,
    [property: Key(6)] int SceneIndex,
    [property: Key(7)] bool Rejoined,
    [property: Key(8)] int[]? SeatActors = null,
    [property: Key(9)] bool HandsHidden = false) : ServerMessage;

[MessagePackObject]
public sealed record CreateFailed(
    [property: Key(0)] RoomFailure Code,
    [property: Key(1)] string Message) : ServerMessage;

[MessagePackObject]
public sealed record JoinFailed(
    [property: Key(0)] RoomFailure Code,
    [property: Key(1)] string Message) : ServerMessage;

[MessagePackObject]
public sealed record LeftRoom : ServerMessage;

/// <summary>A member came in, or came back within its time-to-live.</summary>
[MessagePackObject]
public sealed record MemberJoined([property: Key(0)] MemberInfo Member) : ServerMessage;

/// <summary>A member went. Inactive: it dropped or left as inactive and its place is kept; otherwise it is gone.</summary>
[MessagePackObject]
public sealed record MemberLeft(
    [property: Key(0)] int Actor,
    [property: Key(1)] bool Inactive) : ServerMessage;

/// <summary>The master client is now this actor; 0 while no member is active.</summary>
[MessagePackObject]
public sealed record MasterChanged([property: Key(0)] int Actor) : ServerMessage;

[MessagePackObject]
public sealed record NicknameChanged(
    [property: Key(0)] int Actor,
    [property: Key(1)] string Nickname) : ServerMessage;

[MessagePackObject]
public sealed record RoomStateChanged(
    [property: Key(0)] bool IsOpen,
    [property: Key(1)] bool IsVisible) : ServerMessage;

/// <summary>Load this scene (scene sync), with the table's seats as the room fixed them (actors, seat by seat; see <see cref="TableSeats"/>).</summary>
[MessagePackObject]
public sealed record SceneLoad(
    [property: Key(0)] int SceneIndex,
    [property: Key(1)] int[]? SeatActors = null) : ServerMessage;

/// <summary>A networked object; Seq is its place among the room's stored events.</summary>
[MessagePackObject]
public sealed record ObjectCreated(
    [property: Key(0)] long Seq,
    [property: Key(1)] int ViewId,
    [property: Key(2)] int Owner,
    [property: Key(3)] string Template,
    [property: Key(4)] WirePose Pose) : ServerMessage;

/// <summary>A remote call to run. Seq is its place among the room's events: a member that resumes names the last it handled.</summary>
[MessagePackObject]
public sealed record CallDelivered(
    [property: Key(0)] long Seq,
    [property: Key(1)] int Sender,
    [property: Key(2)] int ViewId,
    [property: Key(3)] string Name,
    [property: Key(4)] CallTarget Target,
    [property: Key(5)] WireValue[] Args) : ServerMessage;

/// <summary>An object's streamed state as its driving member wrote it.</summary>
[MessagePackObject]
public sealed record StreamDelivered(
    [property: Key(0)] int Sender,
    [property: Key(1)] int ViewId,
    [property: Key(2)] WireValue[] Values) : ServerMessage;

/// <summary>
/// The room asked for lives on another process of the service: the client connects to that address (the
/// room service's ws:// address there), says hello again and repeats the same create or join there.
/// </summary>
[MessagePackObject]
public sealed record Redirect([property: Key(0)] string Address) : ServerMessage;

/// <summary>
/// The hands as they stand, from a room that hides them: Slots holds the five slots A..E of seat 0, then
/// of seat 1, 2 and 3, each a card id 0..3 or -1 for an empty slot (never masked). Sent to every member
/// at the round's end, before the first "CmdDisHiders"; ForDetection: sent to one device alone, the
/// answer to its player's detection card ("ATMagicCard2").
/// </summary>
[MessagePackObject]
public sealed record HandsShown(
    [property: Key(0)] int[] Slots,
    [property: Key(1)] bool ForDetection) : ServerMessage;
