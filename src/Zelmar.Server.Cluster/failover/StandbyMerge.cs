using Zelmar.Server.Rooms;

namespace Zelmar.Server.Cluster.Failover;

/// <summary>
/// The room as the standby last heard of it: the newest batch's state, with the stored events of the
/// snapshot and of every batch since, less the calls the room had dropped by then (oldest first).
/// </summary>
public static class StandbyMerge
{
    public static RoomSnapshot Merge(StandbyBatch snapshot, IReadOnlyList<StandbyBatch> batches)
    {
        var first = RoomSnapshot.FromBytes(snapshot.Room);
        var objects = new List<StoredEvent>(first.StoredObjects);
        var calls = new List<StoredEvent>(first.StoredCalls);
        var relayed = new List<StoredEvent>(first.KeptRelayedCalls);
        var newest = first;
        var (oldestCall, oldestRelayed) = (snapshot.OldestCall, snapshot.OldestRelayed);
        foreach (var batch in batches)
        {
            var room = RoomSnapshot.FromBytes(batch.Room);
            if (batch.After != newest.LastSeq)
                throw new InvalidDataException($"the batch {batch.Number} of '{room.Name}' follows event {batch.After}, not {newest.LastSeq}");
            objects.AddRange(room.StoredObjects);
            calls.AddRange(room.StoredCalls);
            relayed.AddRange(room.KeptRelayedCalls);
            (oldestCall, oldestRelayed) = (batch.OldestCall, batch.OldestRelayed);
            newest = room;
        }
        return newest with
        {
            StoredObjects = [.. objects],
            StoredCalls = [.. calls.Where(c => c.Seq >= oldestCall)],
            KeptRelayedCalls = [.. relayed.Where(c => c.Seq >= oldestRelayed)],
        };
    }
}
