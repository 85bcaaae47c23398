using Zelmar.Server.Rooms;

namespace Zelmar.Server.Cluster.Failover;

/// <summary>The room as the standby last heard of it: its snapshot and the batches since, read and put together (<see cref="RoomSnapshotChain"/>).</summary>
public static class StandbyMerge
{
    public static RoomSnapshot Merge(StandbyBatch snapshot, IReadOnlyList<StandbyBatch> batches) =>
        RoomSnapshotChain.Merge(Link(snapshot), batches.Select(Link));

    private static RoomSnapshotChain.Link Link(StandbyBatch batch) =>
        new(RoomSnapshot.FromBytes(batch.Room), batch.After, batch.OldestCall, batch.OldestRelayed);
}
