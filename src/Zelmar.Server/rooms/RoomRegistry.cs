using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Zelmar.Protocol;

namespace Zelmar.Server.Rooms;

/// <summary>
/// The rooms by name (exact, case-sensitive). Creating and joining are settled by the room itself: a
/// new room's first command is its creator's join, so the creator is actor 1 whoever else asks at the
/// same moment, and a room that ends while a join is on its way answers that it is gone, after which
/// join-or-create makes a new one.
/// </summary>
public sealed class RoomRegistry(RoomLimits limits, int maxRooms, Func<string, IRoomEvents> eventsFor, ILogger log)
{
    private readonly ConcurrentDictionary<string, RoomActor> _rooms = new(StringComparer.Ordinal);

    public int Count => _rooms.Count;

    /// <summary>
    /// The stored calls of every room, for the metrics: read beside the rooms' loops, so a figure may be
    /// a message behind, never torn.
    /// </summary>
    public (long Calls, long Bytes) StoredCalls()
    {
        long calls = 0, bytes = 0;
        foreach (var room in _rooms.Values)
        {
            calls += room.Room.StoredCallCount;
            bytes += room.Room.StoredCallBytes;
        }
        return (calls, bytes);
    }

    /// <summary>The live room of that name, for tests.</summary>
    internal RoomActor? Find(string name) => _rooms.GetValueOrDefault(name);

    public async Task<(RoomActor? Room, JoinOutcome Outcome)> CreateAsync(IRoomPeer peer, string name, RoomSettings settings)
    {
        if (_rooms.ContainsKey(name))
            return (null, JoinOutcome.Refused(RoomFailure.NameTaken, $"a room called '{Room.Printable(name)}' exists already"));
        var (room, outcome) = await TryCreateAsync(peer, name, settings).ConfigureAwait(false);
        return outcome is { } created
            ? (room, created)
            : (null, JoinOutcome.Refused(RoomFailure.NameTaken, $"a room called '{Room.Printable(name)}' exists already"));
    }

    public async Task<(RoomActor? Room, JoinOutcome Outcome)> JoinAsync(IRoomPeer peer, string name, RejoinTicket? ticket)
    {
        if (_rooms.TryGetValue(name, out var room) && await room.JoinAsync(peer, ticket).ConfigureAwait(false) is { } outcome)
            return (outcome.Joined ? room : null, outcome);
        return (null, JoinOutcome.Refused(RoomFailure.NotFound, $"there is no room called '{Room.Printable(name)}'"));
    }

    public async Task<(RoomActor? Room, JoinOutcome Outcome)> JoinOrCreateAsync(IRoomPeer peer, string name, RoomSettings settings, RejoinTicket? ticket)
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

    /// <summary>Makes the room with the creator's join queued first; null outcome when the name was taken meanwhile.</summary>
    private async Task<(RoomActor? Room, JoinOutcome? Outcome)> TryCreateAsync(IRoomPeer peer, string name, RoomSettings settings)
    {
        if (_rooms.Count >= maxRooms)
            return (null, JoinOutcome.Refused(RoomFailure.Unavailable, "the server holds as many rooms as it may"));
        var actor = new RoomActor(new Room(name, settings, limits, eventsFor(name)), Ended, log);
        var creatorJoin = actor.JoinAsync(peer, null);
        if (!_rooms.TryAdd(name, actor))
            return (null, null);
        actor.Start();
        return (actor, await creatorJoin.ConfigureAwait(false) ?? JoinOutcome.Refused(RoomFailure.Unavailable, "the room ended at once"));
    }

    private void Ended(RoomActor actor) => _rooms.TryRemove(new KeyValuePair<string, RoomActor>(actor.Name, actor));
}
