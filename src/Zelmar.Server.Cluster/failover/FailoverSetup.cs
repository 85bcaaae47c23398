using Zelmar.Server.Cluster.Hosting;
using Zelmar.Server.Hosting;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Cluster.Failover;

/// <summary>
/// Puts the failover together (<c>Cluster:Failover</c>): each room gets a standby on another process, and
/// this process takes over the rooms it stands by when their process dies. A process always hosts the
/// standby grain's table, so that a cluster of mixed settings never fails to activate one.
/// </summary>
public static class FailoverSetup
{
    public static void Add(IServiceCollection services, ClusterSettings cluster, RoomServerOptions options)
    {
        services.AddSingleton<StandbysHere>();
        if (!cluster.Failover)
            return;
        // A room's last stream frames are part of what its standby holds.
        options.Room = options.Room with { KeepLastStreamFrames = true };
        services.AddSingleton<StandbyPick>();
        services.AddSingleton<FailoverMetrics>();
        services.AddSingleton<RoomGuards, FailoverGuards>();
        services.AddHostedService<Takeover>();
    }
}
