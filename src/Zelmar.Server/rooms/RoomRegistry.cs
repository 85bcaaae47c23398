using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Zelmar.Protocol;

namespace Zelmar.Server.Rooms;

/// <summary>
/// The rooms of this process by name (exact, case-sensitive). Creating and joining are settled by the
/// room itself: a new room's first command is its creator's join, so the creator is actor 1 whoever else
/// asks at the same moment, and a room that ends while a join is on its way answers that it is gone, after
/// which join-or-create makes a new one. A name not held here is put to the placement, which either lets
/// this process make the room or says which process holds it (a cluster); a single process holds all.
/// </summary>
public sealed class RoomRegistry(RoomLimits limits, int maxRooms, Func<string, RoomEvents> eventsFor, ILogger log,
    RoomPlacement? placement = null, PublicTables? tables = null, Metrics.OperatorLog? events = null, RoomGuards? guards = null)
{
    private volatile bool _closed;
    private readonly ConcurrentDictionary<string, RoomActor> _rooms = new(StringComparer.Ordinal);
    private readonly RoomPlacement _placement = placement ?? LocalPlacement.Instance;
    private readonly PublicTables _tables = tables ?? PublicTables.One;

    public int Count => _rooms.Count;

    /// <summary>The most rooms held at once.</summary>
    public int MaxRooms => maxRooms;

    /// <summary>No new room is made here (the process is stopping); the rooms held go on.</summary>
    public bool Closed => _closed;

    public void CloseToNewRooms() => _closed = true;

    /// <summary>
    /// One trip through every room's queue, for at most <paramref name="limit"/>: once it returns true,
    /// everything queued to the rooms before the call has been handled and handed to the connections.
    /// </summary>
    public async Task<bool> ProbeAllAsync(TimeSpan limit)
    {
        var probes = _rooms.Values.Select(r => r.ProbeAsync()).ToList();
        if (probes.Count == 0)
            return true;
        var all = Task.WhenAll(probes);
        return await Task.WhenAny(all, Task.Delay(limit > TimeSpan.Zero ? limit : TimeSpan.Zero)).ConfigureAwait(false) == all;
    }

    /// <summary>
    /// Whether the rooms' threads answer: a trip through one live room's queue, or with no room the pool
    /// that a room's queue is handed to.
    /// </summary>
    public Task HealthProbeAsync()
    {
        foreach (var room in _rooms.Values)
            return room.ProbeAsync();
        var answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        ThreadPool.UnsafeQueueUserWorkItem(a => a.TrySetResult(), answer, preferLocal: false);
        return answer.Task;
    }

    /// <summary>
    /// The stored calls of every room (all-buffered and kept all-via-server), for the metrics: each room's
    /// figures as its loop published them after its last batch, so a figure may be a batch behind, never torn.
    /// </summary>
    public (long Calls, long Bytes, long Held) StoredCalls()
    {
        long calls = 0, bytes = 0, held = 0;
        foreach (var room in _rooms.Values)
        {
            var figures = room.StoredCallFigures;
            calls += figures.Calls;
            bytes += figures.Bytes;
            held += figures.Held;
        }
        return (calls, bytes, held);
    }

    /// <summary>The live room of that name, for tests.</summary>
    internal RoomActor? Find(string name) => _rooms.GetValueOrDefault(name);

    public async Task<(RoomActor? Room, JoinOutcome Outcome)> CreateAsync(RoomPeer peer, string name, RoomSettings settings)
    {
        if (_rooms.ContainsKey(name))
            return (null, Taken(name));
        var (room, outcome) = await TryCreateAsync(peer, name, settings).ConfigureAwait(false);
        // A room of that name on another process is taken as surely as one here; a process that makes no
        // rooms (it is stopping) sends the creator to one that does.
        return outcome switch
        {
            { RedirectTo: null } created => (room, created),
            { Forwarded: true } forwarded => (null, forwarded),
            _ => (null, Taken(name)),
        };
    }

    public async Task<(RoomActor? Room, JoinOutcome Outcome)> JoinAsync(RoomPeer peer, string name, RejoinTicket? ticket)
    {
        if (_rooms.TryGetValue(name, out var room) && await room.JoinAsync(peer, ticket).ConfigureAwait(false) is { } outcome)
            return (outcome.Joined ? room : null, outcome);
        var where = await Ask(() => _placement.LocateAsync(name), name).ConfigureAwait(false);
        if (where.Kind == PlacementKind.Elsewhere)
            return (null, JoinOutcome.Redirect(where.Address));
        if (where.Kind == PlacementKind.Unavailable)
            return (null, JoinOutcome.Refused(RoomFailure.Unavailable, "the room service cannot look the room up right now; try again"));
        return (null, JoinOutcome.Refused(RoomFailure.NotFound, $"there is no room called '{Room.Printable(name)}'"));
    }

    public async Task<(RoomActor? Room, JoinOutcome Outcome)> JoinOrCreateAsync(RoomPeer peer, string name, RoomSettings settings, RejoinTicket? ticket)
    {
        if (!_tables.Scale || ticket is not null || !PublicTables.IsStakeRoom(name))
            return await JoinOrCreateOneAsync(peer, name, settings, ticket).ConfigureAwait(false);
        // More tables per stake: the first table of the stake that takes the player, here or on another process.
        for (var n = 1; n <= PublicTables.MaxTablesPerStake; n++)
        {
            var table = PublicTables.Table(name, n);
            if (!_rooms.ContainsKey(table))
            {
                var where = await Ask(() => _placement.LocateAsync(table), table).ConfigureAwait(false);
                if (where.Kind == PlacementKind.Elsewhere)
                {
                    // A table elsewhere that is full or has started is passed over; its process settles the rest.
                    if (where.Open)
                        return (null, JoinOutcome.Redirect(where.Address));
                    continue;
                }
            }
            var (room, outcome) = await JoinOrCreateOneAsync(peer, table, settings, null).ConfigureAwait(false);
            if (outcome.Failure is RoomFailure.Full or RoomFailure.Closed)
                continue;
            return (room, outcome);
        }
        return (null, JoinOutcome.Refused(RoomFailure.Full, $"every table of the stake {name} is taken"));
    }

    private async Task<(RoomActor? Room, JoinOutcome Outcome)> JoinOrCreateOneAsync(RoomPeer peer, string name, RoomSettings settings, RejoinTicket? ticket)
    {
        // A handful of rounds settles any race between a room ending and a room being made under its name.
        for (var attempt = 0; attempt < 8; attempt++)
        {
            if (_rooms.TryGetValue(name, out var existing))
            {
                if (await existing.JoinAsync(peer, ticket).ConfigureAwait(false) is { } outcome)
                    return (outcome.Joined ? existing : null, outcome);
                continue;
            }
            var (room, created) = await TryCreateAsync(peer, name, settings).ConfigureAwait(false);
            if (created is { } done)
                return (done.Joined ? room : null, done);
        }
        return (null, JoinOutcome.Refused(RoomFailure.Unavailable, "the room kept changing; try again"));
    }

    /// <summary>
    /// Makes the room with the creator's join queued first. Null outcome when the name was taken here
    /// meanwhile; a redirect when the placement says another process holds the name.
    /// </summary>
    private async Task<(RoomActor? Room, JoinOutcome? Outcome)> TryCreateAsync(RoomPeer peer, string name, RoomSettings settings)
    {
        if (_closed)
            return (null, JoinOutcome.Refused(RoomFailure.Unavailable, "the server is stopping and opens no new rooms; try again in a moment"));
        if (_rooms.Count >= maxRooms)
            return (null, JoinOutcome.Refused(RoomFailure.Unavailable, "the server holds as many rooms as it may"));
        var actor = new RoomActor(new Room(name, settings, limits, eventsFor(name)), Ended, log);
        var creatorJoin = actor.JoinAsync(peer, null);
        if (!_rooms.TryAdd(name, actor))
            return (null, null);
        // Joins that find the room here meanwhile wait in its queue until the placement has answered.
        var placed = await Ask(() => _placement.ClaimAsync(name, actor.Id), name).ConfigureAwait(false);
        if (placed.Kind != PlacementKind.Here)
        {
            _rooms.TryRemove(new KeyValuePair<string, RoomActor>(name, actor));
            actor.Abandon();
            return (null, placed.Kind switch
            {
                PlacementKind.Elsewhere => JoinOutcome.Redirect(placed.Address),
                PlacementKind.Forward => JoinOutcome.Redirect(placed.Address, forwarded: true),
                _ => JoinOutcome.Refused(RoomFailure.Unavailable, "the room service could not place the room; try again"),
            });
        }
        actor.Guard = guards?.For(actor);
        actor.Start();
        events?.RoomOpened(name);
        return (actor, await creatorJoin.ConfigureAwait(false) ?? JoinOutcome.Refused(RoomFailure.Unavailable, "the room ended at once"));
    }

    /// <summary>
    /// A room made again from its snapshot (another process that held it died), with this process's limits
    /// and events; not held here until <see cref="Adopt"/>. Null when a room of that name is held here already.
    /// </summary>
    public RoomActor? Restore(RoomSnapshot snapshot, long now)
    {
        if (_rooms.ContainsKey(snapshot.Name))
            return null;
        return new RoomActor(Room.Restore(snapshot, now, limits, eventsFor(snapshot.Name)), Ended, log);
    }

    /// <summary>Holds a restored room here (its name claimed already) and starts its loop; false when the name is held here meanwhile.</summary>
    public bool Adopt(RoomActor actor)
    {
        if (!_rooms.TryAdd(actor.Name, actor))
            return false;
        actor.Guard ??= guards?.For(actor);
        actor.Start();
        events?.RoomOpened(actor.Name);
        return true;
    }

    /// <summary>The placement's answer; one that fails counts as no answer (Nowhere), logged.</summary>
    private async Task<Placement> Ask(Func<Task<Placement>> question, string name)
    {
        try
        {
            return await question().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log.LogWarning(e, "placement of room '{Room}' failed", Room.Printable(name));
            return Placement.Nowhere;
        }
    }

    private static JoinOutcome Taken(string name) =>
        JoinOutcome.Refused(RoomFailure.NameTaken, $"a room called '{Room.Printable(name)}' exists already");

    private void Ended(RoomActor actor)
    {
        if (_rooms.TryRemove(new KeyValuePair<string, RoomActor>(actor.Name, actor)))
        {
            _placement.Released(actor.Name, actor.Id);
            events?.RoomClosed(actor.Name, _closed ? "its last member is gone (the server is stopping)" : "its last member is gone");
        }
    }
}
