using Prometheus;
using Zelmar.Server.Metrics;

namespace Zelmar.Server.Cluster.Failover;

/// <summary>The failover's figures, served at /metrics beside the room server's.</summary>
public sealed class FailoverMetrics
{
    public FailoverMetrics(ServerMetrics server, StandbysHere here)
    {
        var factory = Prometheus.Metrics.WithCustomRegistry(server.Registry);
        Batches = factory.CreateCounter("zelmar_failover_batches_total", "Batches of rooms' changes their standbys answered.");
        BatchBytes = factory.CreateCounter("zelmar_failover_batch_bytes_total", "Bytes of rooms' changes and snapshots sent to standbys.");
        Snapshots = factory.CreateCounter("zelmar_failover_snapshots_total", "Whole room snapshots sent to standbys.");
        StandbyFailures = factory.CreateCounter("zelmar_failover_standby_failures_total", "Calls to a room's standby that failed or did not answer in time (the next process is picked).");
        Unguarded = factory.CreateCounter("zelmar_failover_unguarded_total", "Times a room went on without a standby (no other process answered).");
        UnguardedRooms = factory.CreateGauge("zelmar_failover_unguarded_rooms", "Rooms of this process going on without a standby now.");
        Takeovers = factory.CreateCounter("zelmar_failover_takeovers_total", "Rooms this process took over from a process that died.");
        TakeoverFailures = factory.CreateCounter("zelmar_failover_takeover_failures_total", "Takeovers given up (the room's record refused, or the room could not be made again).");
        var held = factory.CreateGauge("zelmar_failover_standby_bytes", "Bytes of snapshots and batches this process holds as other rooms' standby.");
        var count = factory.CreateGauge("zelmar_failover_standbys", "Rooms this process holds the standby of.");
        server.Registry.AddBeforeCollectCallback(() =>
        {
            held.Set(here.Bytes);
            count.Set(here.All.Count);
        });
    }

    public Counter Batches { get; }
    public Counter BatchBytes { get; }
    public Counter Snapshots { get; }
    public Counter StandbyFailures { get; }
    public Counter Unguarded { get; }
    public Gauge UnguardedRooms { get; }
    public Counter Takeovers { get; }
    public Counter TakeoverFailures { get; }
}
