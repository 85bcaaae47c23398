namespace Zelmar.Services;

/// <summary>Who runs a remote call: the two targets of the online table.</summary>
public enum RoomTarget
{
    /// <summary>The sender runs it at once, before the send returns; every other member runs it when it arrives; the room stores it for later arrivals.</summary>
    AllBuffered,

    /// <summary>The room relays it to every member, the sender included, and each runs it when it arrives; nothing is stored.</summary>
    AllViaServer,
}

/// <summary>Where the connection to the room service stands.</summary>
public enum RoomClientState
{
    Disconnected,
    Connecting,
    /// <summary>Connected, in no room and not in the lobby.</summary>
    ConnectedToMaster,
    JoiningLobby,
    InLobby,
    Joining,
    InRoom,
    Leaving,
}

/// <summary>Why the room service refused to create or join a room (the reports' return code).</summary>
public enum RoomFailureCode
{
    NameTaken = 1,
    NotFound = 2,
    Full = 3,
    Closed = 4,
    InvalidRequest = 5,
    AlreadyInRoom = 6,
    Unavailable = 7,
}

/// <summary>The options a room is created with; the defaults are the online table's.</summary>
public sealed record RoomOptions
{
    public int MaxPlayers { get; init; } = 4;

    /// <summary>How long a member that drops (or leaves as inactive) keeps its place, in milliseconds.</summary>
    public int PlayerTtl { get; init; } = 6000;

    /// <summary>Remove a leaver's objects and stored calls; the service keeps them (this must stay false).</summary>
    public bool CleanupCacheOnLeave { get; init; }

    public bool PublishUserId { get; init; } = true;
    public bool IsVisible { get; init; } = true;
    public bool IsOpen { get; init; } = true;
    public bool BroadcastPropsChangeToAll { get; init; } = true;
}

/// <summary>A room as the lobby announces it. RemovedFromList: it is no longer listed (gone, full, closed or hidden).</summary>
public sealed record RoomInfo(string Name, int MaxPlayers, int PlayerCount, bool IsOpen, bool RemovedFromList, string ShownName = "")
{
    /// <summary>What the room list shows: the room's name, or the stake for one of several tables of a public stake.</summary>
    public string Label => ShownName.Length > 0 ? ShownName : Name;
}

/// <summary>A member of the current room. The room service keeps it up to date; the game only reads it.</summary>
public sealed class RoomPlayer
{
    private Dictionary<string, object> _properties = [];

    public RoomPlayer(int actorNumber, string nickName, string userId, bool isLocal, bool isInactive)
    {
        ActorNumber = actorNumber;
        NickName = nickName;
        UserId = userId;
        IsLocal = isLocal;
        IsInactive = isInactive;
    }

    /// <summary>1, 2, 3, … in the order the members joined the room; never reused.</summary>
    public int ActorNumber { get; }

    public string NickName { get; set; }

    /// <summary>Published to the other members when the room was created with user ids published; otherwise empty.</summary>
    public string UserId { get; }

    public bool IsLocal { get; }

    /// <summary>It dropped or left as inactive and its place is kept for the room's player time-to-live.</summary>
    public bool IsInactive { get; set; }

    /// <summary>
    /// The member's property table. Only the local player's can be set, and it is kept on this device
    /// alone: installing a table replaces the local copy and is never sent.
    /// </summary>
    public IReadOnlyDictionary<string, object> CustomProperties => _properties;

    public void ReplaceProperties(IReadOnlyDictionary<string, object> table) => _properties = new Dictionary<string, object>(table);

    public override string ToString() => $"#{ActorNumber} '{NickName}'";
}

/// <summary>The room this device is in. The room service keeps it up to date; the game only reads it.</summary>
public sealed class CurrentRoom
{
    private readonly SortedDictionary<int, RoomPlayer> _players = [];

    public CurrentRoom(string name, int maxPlayers, int playerTtl)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        PlayerTtl = playerTtl;
    }

    public string Name { get; }
    public int MaxPlayers { get; }
    public int PlayerTtl { get; }
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;

    /// <summary>The master client's actor number (0 while no member is active).</summary>
    public int MasterClientId { get; set; }

    /// <summary>
    /// The room deals the round itself and tells each device only what its player may see: its own hand,
    /// the cards passed to it or by it, and the hands the round uncovers (<see cref="RoomCallbacks.OnHandsShown"/>).
    /// A device of such a room never deals. False at a room (or an older server) that relays every hand.
    /// </summary>
    public bool HandsHidden { get; init; }

    /// <summary>Every member kept, active and inactive, by actor number.</summary>
    public IReadOnlyDictionary<int, RoomPlayer> Players => _players;

    /// <summary>Members kept, active and inactive; they all count against the maximum.</summary>
    public int PlayerCount => _players.Count;

    public void Put(RoomPlayer player) => _players[player.ActorNumber] = player;

    public bool Remove(int actor) => _players.Remove(actor);

    public RoomPlayer? Get(int actor) => _players.GetValueOrDefault(actor);

    private int[] _seatActors = [];

    /// <summary>
    /// The table's seats as the room fixed them when the table started: the actor at each seat, seat by
    /// seat (members in join order). Empty until then; kept for the rest of the room, across drops and rejoins.
    /// </summary>
    public IReadOnlyList<int> SeatActors => _seatActors;

    public bool SeatsFixed => _seatActors.Length > 0;

    /// <summary>The room service fixes the seats once; a later list (a rejoin's copy of the same) replaces it.</summary>
    public void FixSeats(IReadOnlyList<int> seatActors) => _seatActors = [.. seatActors];

    /// <summary>The seat 0..3 of an actor, or -1 when it has none (or the seats are not fixed yet).</summary>
    public int SeatOf(int actor) => Array.IndexOf(_seatActors, actor);

    /// <summary>
    /// The seats in join order: the fixed seats once the room has fixed them, and before that (the waiting
    /// room) the first four members kept, in actor order, since actor numbers are handed out in join order.
    /// </summary>
    public IReadOnlyList<int> SeatsInJoinOrder => SeatsFixed ? _seatActors : [.. _players.Keys.Take(SeatCount)];

    /// <summary>The seat 0..3 an actor holds or would hold in join order, or -1 when it has none.</summary>
    public int SeatInJoinOrder(int actor) => SeatsFixed ? SeatOf(actor) : IndexIn(SeatsInJoinOrder, actor);

    /// <summary>The seats of a table.</summary>
    public const int SeatCount = 4;

    /// <summary>The seat of an actor in a list of seats' actors, or -1.</summary>
    public static int IndexIn(IReadOnlyList<int> seatActors, int actor)
    {
        for (var seat = 0; seat < seatActors.Count; seat++)
            if (seatActors[seat] == actor)
                return seat;
        return -1;
    }
}
