using Zelmar.Protocol;

namespace Zelmar.Server.Rooms;

/// <summary>The room taken whole into a <see cref="RoomSnapshot"/>, and a fresh room made from one.</summary>
public sealed partial class Room
{
    // The last frame relayed of each object's stream, with its sender (with RoomLimits.KeepLastStreamFrames,
    // and where the room hides the hands, for a member that comes back; kept with the sender's own deal values then).
    private readonly Dictionary<int, (int Sender, WireValue[] Values)> _lastFrames = [];

    /// <summary>Everything the room holds, as it stands; <paramref name="now"/> is the room clock's reading.</summary>
    /// <param name="eventsAfter">Only the stored events after this sequence number (the rest whole): a batch
    /// on top of an earlier snapshot, whose oldest kept calls <see cref="OldestKept"/> tells.</param>
    public RoomSnapshot Snapshot(long now, long eventsAfter = 0)
    {
        var (objects, calls, relayed) = _store.Capture(eventsAfter);
        return new RoomSnapshot(
            RoomSnapshot.CurrentFormat, Name, Settings, IsOpen, IsVisible, Master, SceneIndex, _lastActor,
            [.. _members.Values.Select(m => new MemberSnapshot(m.Actor, m.UserId, m.Nickname, m.RejoinToken, m.IsActive,
                m.IsActive ? 0 : now - m.InactiveSince, m.InactiveAfterSeq))],
            _seats.Fixed?.ToArray(),
            [.. _seats.SeatObjects.Select(s => new SeatObjectSnapshot(s.Actor, s.View))],
            [.. _objects.Values.Select(o => new ObjectSnapshot(o.ViewId, o.Owner, o.Template.Name))],
            [.. _handOvers.Where(h => h.Value.Until > now).Select(h => new HandOverSnapshot(h.Key, h.Value.Previous, h.Value.Until - now))],
            [.. _claimers],
            [.. _refusedNoDeal],
            _store.LastSeq,
            objects, calls, relayed,
            [.. _lastFrames.Select(f => new StreamFrame(f.Key, f.Value.Sender, [.. f.Value.Values]))],
            _referee?.Snapshot(),
            _hands?.Snapshot());
    }

    /// <summary>
    /// A room made from a snapshot, at the room clock's reading <paramref name="now"/>, with this process's
    /// limits and events: the room as it was, with every connection it had dropped at <paramref name="now"/>.
    /// Members that were active are inactive from now on, their places kept for the time-to-live from now
    /// (with a time-to-live of 0 they are gone, as after any drop); the others keep what was left of theirs.
    /// The master's place is free for the first member back; the objects the active members drove are
    /// handed over as at a drop. Each member takes its place back with its rejoin ticket and receives what
    /// it missed after its ticket's point.
    /// </summary>
    public static Room Restore(RoomSnapshot snapshot, long now, RoomLimits? limits = null, RoomEvents? events = null)
    {
        if (snapshot.Format != RoomSnapshot.CurrentFormat)
            throw new InvalidDataException($"a room snapshot of form {snapshot.Format} is not one this server reads ({RoomSnapshot.CurrentFormat})");
        var room = new Room(snapshot.Name, snapshot.Settings, limits, events)
        {
            IsOpen = snapshot.IsOpen,
            IsVisible = snapshot.IsVisible,
            Master = snapshot.Master,
            SceneIndex = snapshot.SceneIndex,
        };
        try
        {
            room.TakeIn(snapshot, now);
        }
        catch
        {
            // The calls already taken in live in native memory: a room refused is let go at once.
            room.Release();
            throw;
        }
        return room;
    }

    /// <summary>The snapshot's members, objects, seats, stored events, frames and referee, taken into this fresh room.</summary>
    private void TakeIn(RoomSnapshot snapshot, long now)
    {
        _lastActor = snapshot.LastActor;
        foreach (var m in snapshot.Members)
        {
            if (m.Actor <= 0 || m.Actor > snapshot.LastActor)
                throw new InvalidDataException($"the snapshot's member {m.Actor} is past its last actor {snapshot.LastActor}");
            _members.Add(m.Actor, new RoomMember(m.Actor, m.UserId, m.Nickname, m.RejoinToken)
            {
                InactiveSince = m.Active ? now : now - m.InactiveForMs,
                // An active member had been delivered everything stored: it misses only what comes after.
                InactiveAfterSeq = m.Active ? snapshot.LastSeq : m.InactiveAfterSeq,
            });
        }
        var wasActive = snapshot.Members.Where(m => m.Active).Select(m => m.Actor).ToHashSet();
        foreach (var o in snapshot.Objects)
        {
            var template = NetworkTemplates.Find(o.Template) ?? throw new InvalidDataException($"the snapshot's object {o.ViewId} has no template '{Printable(o.Template)}'");
            _objects.Add(o.ViewId, new NetObject(o.ViewId, o.Owner, template));
            _referee?.ObjectCreated(o.ViewId, template.Name);
        }
        _seats.Restore(snapshot.FixedSeats, snapshot.SeatObjects.Select(s => (s.Actor, s.ViewId)), _members.Keys);
        _referee?.Seat(_seats.Views);
        foreach (var h in snapshot.HandOvers)
            _handOvers[h.ViewId] = (h.Previous, now + h.RemainingMs);
        _claimers.UnionWith(snapshot.Claimers);
        _refusedNoDeal.UnionWith(snapshot.RefusedNoDeal);
        _store.Restore(snapshot.LastSeq, snapshot.StoredObjects, snapshot.StoredCalls, snapshot.KeptRelayedCalls);
        foreach (var f in snapshot.LastFrames)
            _lastFrames[f.ViewId] = (f.Sender, [.. f.Values]);
        if (_referee is not null && snapshot.Referee is { } referee)
            _referee.Restore(referee);
        _hands?.Restore(_referee!.Dealt, _seats.Fixed, snapshot.Hands);
        DropAllAt(wasActive, now);
        ListingMayHaveChanged();
    }

    /// <summary>The snapshot's active members dropped at once, as <see cref="Drop"/> has it, with no connection left to tell.</summary>
    private void DropAllAt(HashSet<int> wasActive, long now)
    {
        var before = _objects.Values.ToDictionary(o => o.ViewId, o => wasActive.Contains(o.Owner) ? o.Owner : Master);
        if (wasActive.Contains(Master))
            Master = 0;
        if (Settings.PlayerTtlMs == 0)
            foreach (var actor in wasActive)
                _members.Remove(actor);
        SeatsMayHaveChanged();
        NoteHandOvers(before, now);
    }

    /// <summary>
    /// The sequence numbers of the oldest all-buffered and the oldest kept all-via-server call still stored
    /// (the next number when none is): the stored calls drop their oldest first, and objects are never dropped.
    /// </summary>
    public (long Calls, long Relayed) OldestKept => _store.Oldest();

    /// <summary>The last frame relayed of an object's stream and its sender, or null (none yet, or frames are not kept).</summary>
    internal (int Sender, WireValue[] Values)? LastFrame(int viewId) =>
        _lastFrames.TryGetValue(viewId, out var frame) ? frame : null;

    /// <summary>The referee's round as followed so far, for tests.</summary>
    internal Zelmar.Rules.Round? RefereeRound => _referee?.Round;

    /// <summary>Keeps the frame about to be relayed; its values are the caller's, so they are copied (into the object's own array after the first).</summary>
    private void KeepFrame(int sender, int viewId, WireValue[] values)
    {
        if (!_limits.KeepLastStreamFrames && _hands is null)
            return;
        if (!_lastFrames.TryGetValue(viewId, out var kept) || kept.Values.Length != values.Length)
            kept = (sender, new WireValue[values.Length]);
        values.CopyTo(kept.Values, 0);
        _lastFrames[viewId] = (sender, kept.Values);
    }
}
