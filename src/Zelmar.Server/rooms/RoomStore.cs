using System.Runtime.CompilerServices;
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
internal sealed class RoomStore(int maxCalls, int maxCallBytes)
{
    private readonly List<(long Seq, int Actor, ReadOnlyMemory<byte> Message)> _objects = [];
    private readonly BoundedLog _calls = new(maxCalls, maxCallBytes);
    private readonly BoundedLog _relayed = new(maxCalls, maxCallBytes);
    private readonly WireChunks _callBytes = new();
    private long _lastSeq;

    public long LastSeq => _lastSeq;
    public int CallCount => _calls.Count;
    public long CallBytes => _calls.Bytes;

    /// <summary>All-via-server calls kept for members that resume.</summary>
    public int RelayedCount => _relayed.Count;

    public long RelayedBytes => _relayed.Bytes;

    /// <summary>About what the kept calls hold in memory: their chunks and the slots that order them.</summary>
    public long HeldBytes => _calls.HeldBytes + _relayed.HeldBytes + _callBytes.SpareBytes;

    public long NextSeq() => ++_lastSeq;

    /// <summary>A call's wire form, written where the store keeps its calls (it goes to the members from there too).</summary>
    public ReadOnlyMemory<byte> Encode(ServerMessage call) => _callBytes.Add(call);

    public void AddObject(long seq, int owner, byte[] message) => _objects.Add((seq, owner, message));

    /// <summary>Stores an all-buffered call; returns how many old calls were discarded to stay within the bound.</summary>
    public int AddCall(long seq, int sender, ReadOnlyMemory<byte> message) => _calls.Add(seq, sender, message);

    /// <summary>Keeps an all-via-server call for members that resume; returns how many old ones were discarded.</summary>
    public int AddRelayed(long seq, int sender, ReadOnlyMemory<byte> message) => _relayed.Add(seq, sender, message);

    /// <summary>
    /// The stored events after <paramref name="seq"/>, in order (objects and calls merged by sequence),
    /// leaving out the objects and all-buffered calls of <paramref name="exceptActor"/> (a member
    /// resuming has run its own already), and with the all-via-server calls after
    /// <paramref name="relayedAfter"/>, the sender's own included (it runs them only when they come back).
    /// </summary>
    public IEnumerable<ReadOnlyMemory<byte>> After(long seq, int exceptActor = 0, long relayedAfter = long.MaxValue)
    {
        var objects = _objects.Where(o => o.Seq > seq && o.Actor != exceptActor);
        var calls = _calls.Entries.Where(c => c.Seq > seq && c.Actor != exceptActor);
        var relayed = _relayed.Entries.Where(c => c.Seq > relayedAfter);
        return Merge(Merge(objects, calls), relayed).Select(e => e.Message);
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

    /// <summary>Calls in sequence order, the oldest discarded beyond a count and a byte bound.</summary>
    private sealed class BoundedLog(int maxCount, int maxBytes)
    {
        private readonly SegmentedQueue<(long Seq, int Actor, ReadOnlyMemory<byte> Message)> _entries = new();

        public int Count => _entries.Count;
        public long Bytes { get; private set; }
        public long HeldBytes => Bytes + _entries.Capacity * Unsafe.SizeOf<(long, int, ReadOnlyMemory<byte>)>();
        public IEnumerable<(long Seq, int Actor, ReadOnlyMemory<byte> Message)> Entries => _entries.Items();

        public int Add(long seq, int actor, ReadOnlyMemory<byte> message)
        {
            _entries.Enqueue((seq, actor, message));
            Bytes += message.Length;
            var discarded = 0;
            while (_entries.Count > maxCount || Bytes > maxBytes)
            {
                var (_, _, old) = _entries.Dequeue();
                Bytes -= old.Length;
                discarded++;
            }
            return discarded;
        }
    }
}
