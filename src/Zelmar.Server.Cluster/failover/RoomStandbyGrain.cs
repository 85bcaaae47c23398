using Orleans.GrainDirectory;
using Orleans.Placement;
using Zelmar.Server.Cluster.Grains;

namespace Zelmar.Server.Cluster.Failover;

/// <summary>
/// A room's standby, in memory only: placed on the process the holder's hint names (one activation at a
/// time, registered in the Redis directory), it keeps what the holder sends in <see cref="StandbysHere"/>.
/// </summary>
[GrainType("room-standby")]
[PreferLocalPlacement]
// Idle for as long as its room is: only the room's end (or its next standby) lets it go.
[CollectionAgeLimit(AlwaysActive = true)]
[GrainDirectory(GrainDirectoryName = ClusterNames.Directory)]
public sealed class RoomStandbyGrain(StandbysHere here) : Grain, RoomStandby
{
    private StandbyHeld? _held;

    public Task Begin(string room, long epoch, string primary, StandbyBatch snapshot)
    {
        _held ??= here.Add(new StandbyHeld(this.GetPrimaryKeyString(), room, epoch, primary));
        _held.Begin(epoch, primary, snapshot);
        return Task.CompletedTask;
    }

    public Task Append(long epoch, StandbyBatch batch)
    {
        if (_held is null)
            throw new InvalidOperationException("this standby holds no snapshot (its process started it again)");
        _held.Append(epoch, batch);
        return Task.CompletedTask;
    }

    public Task End(long epoch)
    {
        if (_held is { } held && held.Epoch <= epoch && !held.Seized)
            here.Remove(held);
        DeactivateOnIdle();
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken token)
    {
        // A standby that took its room over is let go by the takeover; any other goes with its activation.
        if (_held is { Seized: false } held)
            here.Remove(held);
        return Task.CompletedTask;
    }
}
