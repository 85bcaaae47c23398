using Zelmar.Protocol;

namespace Zelmar.Server.Rooms;

/// <summary>
/// Who sits where at a room's table, and which object is each seat. Seat i is the i-th actor in join
/// order (<see cref="TableSeats.InJoinOrder"/>). Until the master first loads a scene the seats follow the
/// room as it is: its members, active and inactive, and the owners of seat objects, who keep their seat
/// when they go, as their object stays at the table. The master's first scene load fixes them for the
/// rest of the room, whoever leaves, runs out or comes back. A seat's object is its actor's one object of
/// the seat template.
/// </summary>
internal sealed class RoomSeats
{
    private readonly Dictionary<int, int> _seatObjectOf = [];
    private readonly int[] _views = new int[TableSeats.Count];
    private int[] _actors = [];

    /// <summary>The seats' actors, seat by seat, once the room has fixed them; null before.</summary>
    public int[]? Fixed { get; private set; }

    /// <summary>The object at each seat (0: none yet).</summary>
    public ReadOnlySpan<int> Views => _views;

    /// <summary>Each actor's seat object (actor, view), for the room's snapshot.</summary>
    public IEnumerable<(int Actor, int View)> SeatObjects => _seatObjectOf.Select(s => (s.Key, s.Value));

    /// <summary>Takes the seats of a snapshot into these fresh seats: the seat objects, and the seats fixed or following the members.</summary>
    public void Restore(int[]? fixedSeats, IEnumerable<(int Actor, int View)> seatObjects, IEnumerable<int> members)
    {
        if (Fixed is not null || _seatObjectOf.Count > 0)
            throw new InvalidOperationException("only fresh seats take a snapshot");
        foreach (var (actor, view) in seatObjects)
            _seatObjectOf.TryAdd(actor, view);
        if (fixedSeats is not null)
            Fixed = _actors = fixedSeats;
        Follow(members);
    }

    /// <summary>Whether the actor has made its seat object already.</summary>
    public bool HasSeatObject(int actor) => _seatObjectOf.ContainsKey(actor);

    public void SeatObjectMade(int actor, int viewId, IEnumerable<int> members)
    {
        _seatObjectOf.TryAdd(actor, viewId);
        Follow(members);
    }

    /// <summary>The room's members changed: until the seats are fixed, they follow.</summary>
    public void Follow(IEnumerable<int> members)
    {
        if (Fixed is null)
            _actors = TableSeats.InJoinOrder(members.Union(_seatObjectOf.Keys));
        for (var seat = 0; seat < _views.Length; seat++)
            _views[seat] = seat < _actors.Length ? _seatObjectOf.GetValueOrDefault(_actors[seat]) : 0;
    }

    /// <summary>Fixes the seats as they stand (once; later calls keep the first), and returns them.</summary>
    public int[] Fix(IEnumerable<int> members)
    {
        if (Fixed is null)
        {
            Follow(members);
            Fixed = _actors;
        }
        return Fixed;
    }

    /// <summary>The seat an object stands for, or -1 when it is no seat's object.</summary>
    public int SeatOfView(int viewId)
    {
        if (viewId == 0)
            return -1;
        for (var seat = 0; seat < _views.Length; seat++)
            if (_views[seat] == viewId)
                return seat;
        return -1;
    }
}
