using Zelmar.Protocol;

namespace Zelmar.Server.Rooms;

/// <summary>
/// The room's stored events in the order they happened, each in wire form with its sequence number:
/// object creations and all-buffered calls, delivered to members that join or rejoin later, and the
/// all-via-server calls, kept only for members that come back after a drop or an inactive leave.
///
/// Objects are always kept. Calls are bounded by count and by bytes, the all-buffered calls and the
/// kept all-via-server calls each within the same bounds; at the bound the oldest go first, so a later
/// arrival gets the newest calls only. Live delivery is never affected: the bound only shortens what a
/// later arrival replays. One round of the table stores a few thousand calls, well under the bound.
/// </summary>
internal sealed class RoomStore(int maxCalls, int maxCallBytes) : IDisposable
{
    private readonly List<(long Seq, int Actor, ReadOnlyMemory<byte> Message)> _objects = [];
    private readonly KeptLog _calls = new();
    private readonly KeptLog _relayed = new();
    private long _lastSeq;

    public long LastSeq => _lastSeq;
    public int CallCount => _calls.Count;
    public long CallBytes => _calls.Bytes;

    /// <summary>All-via-server calls kept for members that resume.</summary>
    public int RelayedCount => _relayed.Count;

    public long RelayedBytes => _relayed.Bytes;

    /// <summary>What the kept calls hold in memory: the blocks they are written in.</summary>
    public long HeldBytes => _calls.HeldBytes + _relayed.HeldBytes;

    public long NextSeq() => ++_lastSeq;

    public void AddObject(long seq, int owner, byte[] message) => _objects.Add((seq, owner, message));

    /// <summary>Stores an all-buffered call in wire form; returns how many old calls were discarded to stay within the bound.</summary>
    public int AddCall(long seq, int sender, ReadOnlySpan<byte> message) => Add(_calls, seq, sender, message);

    /// <summary>Keeps an all-via-server call for members that resume; returns how many old ones were discarded.</summary>
    public int AddRelayed(long seq, int sender, ReadOnlySpan<byte> message) => Add(_relayed, seq, sender, message);

    private int Add(KeptLog log, long seq, int sender, ReadOnlySpan<byte> message)
    {
        log.Add(seq, sender, message);
        var discarded = 0;
        while (log.Count > maxCalls || log.Bytes > maxCallBytes)
        {
            log.DropOldest();
            discarded++;
        }
        return discarded;
    }

    /// <summary>
    /// The stored events after <paramref name="seq"/>, in order (objects and calls merged by sequence),
    /// leaving out the objects and all-buffered calls of <paramref name="exceptActor"/> (a member
    /// resuming has run its own already), and with the all-via-server calls after
    /// <paramref name="relayedAfter"/>, the sender's own included (it runs them only when they come back).
    /// The calls' bytes are valid until the store changes: the caller copies them at once.
    /// </summary>
    public IEnumerable<ReadOnlyMemory<byte>> After(long seq, int exceptActor = 0, long relayedAfter = long.MaxValue)
    {
        var objects = _objects.Where(o => o.Seq > seq && o.Actor != exceptActor);
        var calls = _calls.Entries().Where(c => c.Seq > seq && c.Sender != exceptActor);
        var relayed = _relayed.Entries().Where(c => c.Seq > relayedAfter);
        return Merge(Merge(objects, calls), relayed).Select(e => e.Message);
    }

    /// <summary>Copies of what is stored after <paramref name="after"/> (everything from 0), each list oldest first, for the room's snapshot.</summary>
    public (StoredEvent[] Objects, StoredEvent[] Calls, StoredEvent[] Relayed) Capture(long after = 0) => (
        [.. _objects.Where(o => o.Seq > after).Select(o => new StoredEvent(o.Seq, o.Actor, o.Message.ToArray()))],
        [.. _calls.Entries().Where(c => c.Seq > after).Select(c => new StoredEvent(c.Seq, c.Sender, c.Message.ToArray()))],
        [.. _relayed.Entries().Where(c => c.Seq > after).Select(c => new StoredEvent(c.Seq, c.Sender, c.Message.ToArray()))]);

    /// <summary>The numbers of the oldest stored all-buffered and kept all-via-server calls; the next number for a list that is empty.</summary>
    public (long Calls, long Relayed) Oldest()
    {
        long First(KeptLog log)
        {
            foreach (var entry in log.Entries())
                return entry.Seq;
            return _lastSeq + 1;
        }
        return (First(_calls), First(_relayed));
    }

    /// <summary>Fills this empty store with what a snapshot captured; the counter goes on from <paramref name="lastSeq"/>.</summary>
    public void Restore(long lastSeq, StoredEvent[] objects, StoredEvent[] calls, StoredEvent[] relayed)
    {
        if (_lastSeq != 0 || _objects.Count > 0 || _calls.Count > 0 || _relayed.Count > 0)
            throw new InvalidOperationException("only an empty store takes a snapshot");
        foreach (var list in new[] { objects, calls, relayed })
            if (list.Any(e => e.Seq > lastSeq || e.Seq <= 0))
                throw new InvalidDataException($"the snapshot holds an event numbered outside 1..{lastSeq}");
        foreach (var o in objects)
            AddObject(o.Seq, o.Actor, o.Message);
        foreach (var c in calls)
            AddCall(c.Seq, c.Actor, c.Message);
        foreach (var c in relayed)
            AddRelayed(c.Seq, c.Actor, c.Message);
        _lastSeq = lastSeq;
    }

    /// <summary>The room is over: the memory of its calls goes back at once.</summary>
    public void Dispose()
    {
        _calls.Dispose();
        _relayed.Dispose();
    }

    private static IEnumerable<(long Seq, int Actor, ReadOnlyMemory<byte> Message)> Merge(
        IEnumerable<(long Seq, int Actor, ReadOnlyMemory<byte> Message)> first, IEnumerable<(long Seq, int Actor, ReadOnlyMemory<byte> Message)> second)
    {
        using var a = first.GetEnumerator();
        using var b = second.GetEnumerator();
        var hasA = a.MoveNext();
        var hasB = b.MoveNext();
        while (hasA || hasB)
        {
            if (hasA && (!hasB || a.Current.Seq < b.Current.Seq))
            {
                yield return a.Current;
                hasA = a.MoveNext();
            }
            else
            {
                yield return b.Current;
                hasB = b.MoveNext();
            }
        }
    }
}
