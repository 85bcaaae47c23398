using Zelmar.Server.Cluster.Hosting;
using Zelmar.Server.Cluster.Placement;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Cluster.Failover;

/// <summary>With failover on, every room placed on this process gets a standby on another one.</summary>
public sealed class FailoverGuards(IGrainFactory grains, StandbyPick pick, ClusterProcess process, ClusterPlacement placement,
    FailoverMetrics metrics, ILogger<StandbyGuard> log) : RoomGuards
{
    public RoomGuard? For(RoomActor actor)
    {
        var epoch = placement.EpochOf(actor.Name);
        var guard = new StandbyGuard(actor, epoch, grains, pick, process.Silo, metrics, log);
        return guard;
    }
}
