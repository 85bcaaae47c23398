using Zelmar.Protocol;
using Zelmar.Services;

namespace Zelmar.Platform.Rooms;

/// <summary>The place this device holds (or held) in a room: enough to take it back within the time-to-live, with the table's seats once fixed.</summary>
internal sealed record Place(string Room, int Actor, string Token, int[] Seats);

/// <summary>
/// A plain copy of what the server says about the room this device is in: its members, the master, the
/// table's seats, the local player's properties, the place held, and the lobby's listings. It knows no
/// socket and no game: the service hands it the server's messages and reports what it answers.
/// </summary>
internal sealed class RoomMirror
{
    private readonly Dictionary<string, RoomInfo> _listed = new(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, object> _localProperties = new Dictionary<string, object>();

    /// <summary>The room this device is in, or was in while a dropped place is kept; null otherwise.</summary>
    public CurrentRoom? Room { get; private set; }

    /// <summary>The local player's actor number in <see cref="Room"/>; 0 without one.</summary>
    public int LocalActor { get; private set; }

    /// <summary>The place held in a room, kept after a drop or a leave as inactive, until it is given up.</summary>
    public Place? Place { get; private set; }

    public IReadOnlyList<RoomInfo> Listings => _listed.Values.ToList();

    public RoomPlayer? LocalPlayer => Room?.Get(LocalActor);

    public bool IsMaster => Room is { } room && LocalActor != 0 && room.MasterClientId == LocalActor;

    /// <summary>The room plays its table: the master loaded it, and the seats are fixed.</summary>
    public bool TableStarted => Room?.SeatsFixed == true;

    /// <summary>The actor that drives an object of this owner: the owner while active, otherwise the master.</summary>
    public int ControllerOf(int owner) =>
        Room is not { } room ? 0 : room.Get(owner) is { IsInactive: false } ? owner : room.MasterClientId;

    /// <summary>Joining this room takes back the place kept there.</summary>
    public RejoinTicket? TicketFor(string room, long lastSeq = -1) =>
        Place is { } p && p.Room == room ? new RejoinTicket(p.Actor, p.Token, lastSeq) : null;

    /// <summary>The server's joined room is the place this device still holds here: its objects stay.</summary>
    public bool Resumes(JoinedRoom joined) =>
        joined.Rejoined && Room is { } room && room.Name == joined.Name && LocalActor == joined.LocalActor;

    /// <summary>This device is in the room the server describes: a fresh copy of it, with the seats it has or had.</summary>
    public void Enter(JoinedRoom joined)
    {
        var room = new CurrentRoom(joined.Name, joined.Settings.MaxPlayers, joined.Settings.PlayerTtlMs)
        {
            IsOpen = joined.Settings.IsOpen,
            IsVisible = joined.Settings.IsVisible,
            MasterClientId = joined.MasterActor,
            HandsHidden = joined.HandsHidden,
        };
        foreach (var m in joined.Members)
        {
            var player = new RoomPlayer(m.Actor, m.Nickname, m.UserId, m.Actor == joined.LocalActor, !m.IsActive);
            if (player.IsLocal)
                player.ReplaceProperties(_localProperties);
            room.Put(player);
        }
        var kept = joined.Rejoined && Place is { } place && place.Room == joined.Name && place.Actor == joined.LocalActor ? place.Seats : [];
        var seats = joined.SeatActors is { Length: > 0 } told ? told
            : kept.Length > 0 ? kept
            // An older server that says nothing of seats: a room at its table seats its members in join order.
            : joined.SceneIndex >= 0 ? TableSeats.InJoinOrder(room.Players.Keys)
            : [];
        Room = room;
        LocalActor = joined.LocalActor;
        Place = new Place(joined.Name, joined.LocalActor, joined.RejoinToken, []);
        if (seats.Length > 0)
            FixSeats(seats);
    }

    /// <summary>A member came in or back; the one the game is told of.</summary>
    public RoomPlayer? Apply(MemberJoined joined)
    {
        if (Room is not { } room)
            return null;
        var m = joined.Member;
        var player = room.Get(m.Actor) ?? new RoomPlayer(m.Actor, m.Nickname, m.UserId, m.Actor == LocalActor, false);
        player.IsInactive = false;
        player.NickName = m.Nickname;
        room.Put(player);
        return player;
    }

    /// <summary>A member stopped being active, or its kept place ran out; null when it is not here.</summary>
    public RoomPlayer? Apply(MemberLeft left)
    {
        if (Room?.Get(left.Actor) is not { } leaver)
            return null;
        leaver.IsInactive = left.Inactive;
        if (!left.Inactive)
            Room.Remove(left.Actor);
        return leaver;
    }

    /// <summary>The master changed: true, with the new master (null while no member is active); false when it is the same.</summary>
    public bool Apply(MasterChanged master, out RoomPlayer? newMaster)
    {
        newMaster = null;
        if (Room is not { } room || master.Actor == room.MasterClientId)
            return false;
        room.MasterClientId = master.Actor;
        newMaster = room.Get(master.Actor);
        return true;
    }

    public void Apply(NicknameChanged nick)
    {
        if (Room?.Get(nick.Actor) is { } named)
            named.NickName = nick.Nickname;
    }

    public void Apply(RoomStateChanged state)
    {
        if (Room is not { } room)
            return;
        room.IsOpen = state.IsOpen;
        room.IsVisible = state.IsVisible;
    }

    /// <summary>The master loaded the table: the seats as the server fixed them, or (from an older server) the members in join order.</summary>
    public void Apply(SceneLoad load)
    {
        if (Room is not { } room)
            return;
        if (load.SeatActors is { Length: > 0 } told)
            FixSeats(told);
        else if (!room.SeatsFixed)
            FixSeats(TableSeats.InJoinOrder(room.Players.Keys));
    }

    /// <summary>This device, the master, loads the table for the room: its members in join order take the seats, as the server does.</summary>
    public void TableStartsHere()
    {
        if (Room is { SeatsFixed: false } room)
            FixSeats(TableSeats.InJoinOrder(room.Players.Keys));
    }

    private void FixSeats(int[] seats)
    {
        Room!.FixSeats(seats);
        if (Place is { } place && place.Room == Room.Name)
            Place = place with { Seats = [.. seats] };
    }

    /// <summary>The lobby's list changed; the rooms as the game is told of them.</summary>
    public IReadOnlyList<RoomInfo> Apply(RoomList list)
    {
        var infos = list.Rooms.Select(WireConversions.FromWire).ToList();
        foreach (var info in infos)
            if (info.RemovedFromList)
                _listed.Remove(info.Name);
            else
                _listed[info.Name] = info;
        return infos;
    }

    public void ClearListings() => _listed.Clear();

    public void SetLocalProperties(IReadOnlyDictionary<string, object> properties)
    {
        _localProperties = new Dictionary<string, object>(properties);
        LocalPlayer?.ReplaceProperties(_localProperties);
    }

    /// <summary>Out of the room; the place stays for a come-back.</summary>
    public void ForgetRoom()
    {
        Room = null;
        LocalActor = 0;
    }

    /// <summary>The place is given up: the room cannot be taken back.</summary>
    public void ForgetPlace() => Place = null;
}
