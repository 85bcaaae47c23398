namespace Zelmar.Server.Rooms;

/// <summary>
/// The room's stored events in the order they happened: object creations and all-buffered calls, each in
/// wire form with its sequence number, delivered to members that join or rejoin later.
///
/// Objects are always kept. Calls are bounded by count and by bytes; at the bound the oldest stored
/// calls are discarded, so a later arrival gets the newest calls only. Live delivery is never affected:
/// the bound only shortens what a later arrival replays. One round of the table stores a few thousand
/// calls, well under the bound.
/// </summary>
internal sealed class RoomStore(int maxCalls, int maxCallBytes)
{
    private readonly List<(long Seq, int Actor, byte[] Message)> _objects = [];
    private readonly Queue<(long Seq, int Actor, byte[] Message)> _calls = new();
    private long _callBytes;
    private long _lastSeq;

    public long LastSeq => _lastSeq;
    public int CallCount => _calls.Count;
    public long CallBytes => _callBytes;

    public long NextSeq() => ++_lastSeq;

    public void AddObject(long seq, int owner, byte[] message) => _objects.Add((seq, owner, message));

    /// <summary>Stores a call; returns how many old calls were discarded to stay within the bound.</summary>
    public int AddCall(long seq, int sender, byte[] message)
    {
        _calls.Enqueue((seq, sender, message));
        _callBytes += message.Length;
        var discarded = 0;
        while (_calls.Count > maxCalls || _callBytes > maxCallBytes)
        {
            var (_, _, old) = _calls.Dequeue();
            _callBytes -= old.Length;
            discarded++;
        }
        return discarded;
    }

    /// <summary>
    /// The stored events after <paramref name="seq"/>, in order (objects and calls merged by sequence),
    /// leaving out those of <paramref name="exceptActor"/> (a member resuming has run its own already).
    /// </summary>
    public IEnumerable<byte[]> After(long seq, int exceptActor = 0)
    {
        var objects = _objects.Where(o => o.Seq > seq && o.Actor != exceptActor).GetEnumerator();
        var calls = _calls.Where(c => c.Seq > seq && c.Actor != exceptActor).GetEnumerator();
        var hasObject = objects.MoveNext();
        var hasCall = calls.MoveNext();
        while (hasObject || hasCall)
        {
            if (hasObject && (!hasCall || objects.Current.Seq < calls.Current.Seq))
            {
                yield return objects.Current.Message;
                hasObject = objects.MoveNext();
            }
            else
            {
                yield return calls.Current.Message;
                hasCall = calls.MoveNext();
            }
        }
    }
}
