namespace Zelmar.Server.Rooms;

/// <summary>
/// A whole snapshot and the partial ones taken on top of it (<see cref="Room.Snapshot"/> with its events
/// after the previous one's last), put together into the room as of the last: the newest state, with the
/// stored events of all of them less the calls the room had dropped by then (a room drops its oldest calls
/// first and never drops an object's creation).
/// </summary>
public static class RoomSnapshotChain
{
    /// <param name="After">The last stored event of the snapshot before this one.</param>
    /// <param name="OldestCall">The oldest all-buffered call the room still kept (<see cref="Room.OldestKept"/>).</param>
    /// <param name="OldestRelayed">The oldest kept all-via-server call.</param>
    public sealed record Link(RoomSnapshot Room, long After, long OldestCall, long OldestRelayed);

    public static RoomSnapshot Merge(Link whole, IEnumerable<Link> later)
    {
        var objects = new List<StoredEvent>(whole.Room.StoredObjects);
        var calls = new List<StoredEvent>(whole.Room.StoredCalls);
        var relayed = new List<StoredEvent>(whole.Room.KeptRelayedCalls);
        var newest = whole;
        foreach (var link in later)
        {
            if (link.After != newest.Room.LastSeq)
                throw new InvalidDataException($"a snapshot of '{link.Room.Name}' follows event {link.After}, not {newest.Room.LastSeq}");
            objects.AddRange(link.Room.StoredObjects);
            calls.AddRange(link.Room.StoredCalls);
            relayed.AddRange(link.Room.KeptRelayedCalls);
            newest = link;
        }
        return newest.Room with
        {
            StoredObjects = [.. objects],
            StoredCalls = [.. calls.Where(c => c.Seq >= newest.OldestCall)],
            KeptRelayedCalls = [.. relayed.Where(c => c.Seq >= newest.OldestRelayed)],
        };
    }
}
