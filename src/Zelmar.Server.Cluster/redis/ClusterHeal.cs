using Orleans.Runtime;
using Zelmar.Server.Cluster.Grains;
using Zelmar.Server.Cluster.Hosting;
using Zelmar.Server.Cluster.Placement;
using Zelmar.Server.Leaderboard;

namespace Zelmar.Server.Cluster.Redis;

/// <summary>
/// Keeps what this process wrote to Redis there. After Redis came back from a restart (empty, or from an
/// older save) it writes again this process's membership row (so that a process started afterwards joins
/// this cluster, not a new one of its own), the records of the room names it holds (and registers their
/// grains again), and the leaderboards as the cluster holds them in memory. In between it writes its room
/// records again well before they expire, and gives back names whose release failed during an outage.
/// </summary>
public sealed class ClusterHeal(RedisWatch redis, ClusterPlacement placement, IGrainFactory grains, IServiceProvider services,
    IOptions<ClusterSettings> settings, ILogger<ClusterHeal> log) : BackgroundService
{
    private int _markingMissing;

    public override Task StartAsync(CancellationToken token)
    {
        redis.Restarted += HealAsync;
        return base.StartAsync(token);
    }

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        var refreshEvery = TimeSpan.FromSeconds(Math.Max(1, settings.Value.RoomRecordSeconds) / 3.0);
        var refreshed = DateTime.UtcNow;
        var oldKeysMoved = false;
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(2));
        try
        {
            while (await timer.WaitForNextTickAsync(stopping).ConfigureAwait(false))
            {
                if (!redis.Reachable)
                    continue;
                try
                {
                    if (!oldKeysMoved && redis.Connection is { } connection)
                    {
                        await OldKeys.MoveAsync(connection, settings.Value.ClusterId, TimeSpan.FromSeconds(Math.Max(1, settings.Value.RoomRecordSeconds)), log).ConfigureAwait(false);
                        oldKeysMoved = true;
                    }
                    await placement.RetryReleasesAsync().ConfigureAwait(false);
                    await MarkTheReplacedDeadAsync().ConfigureAwait(false);
                    if (DateTime.UtcNow - refreshed > refreshEvery)
                    {
                        await placement.ReassertAllAsync().ConfigureAwait(false);
                        refreshed = DateTime.UtcNow;
                    }
                }
                catch (Exception e)
                {
                    log.LogDebug(e, "keeping the room records failed; trying again");
                }
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
    }

    private async Task HealAsync()
    {
        await RejoinMembershipAsync().ConfigureAwait(false);
        // Once per restart, also when a later step fails and the whole is tried again.
        if (Interlocked.Exchange(ref _markingMissing, 1) == 0)
            _ = MarkTheMissingDeadAsync();
        await placement.ReassertAllAsync().ConfigureAwait(false);
        foreach (var board in LeaderboardRules.Boards)
            await grains.GetGrain<LeaderboardGrain>(board).Rewrite().WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        log.LogWarning("this process's records are in Redis again");
    }

    /// <summary>
    /// A process that ended while Redis was away (or lost its row and never wrote it again) cannot be voted
    /// dead: the votes go into its row. Once every living process has had the time to write its own row
    /// again, the ones still missing are written as dead, so that their room names are freed.
    /// </summary>
    private async Task MarkTheMissingDeadAsync()
    {
        try
        {
            await Task.Delay(MissingGrace(settings.Value)).ConfigureAwait(false);
            var table = services.GetRequiredService<IMembershipTable>();
            var membership = services.GetRequiredService<IClusterMembershipService>();
            for (var attempt = 0; attempt < 10; attempt++)
            {
                var data = await table.ReadAllAsync(CancellationToken.None).ConfigureAwait(false);
                var inTable = data.Members.Select(m => m.Item1.SiloAddress).ToHashSet();
                var missing = membership.CurrentSnapshot.Members.Values
                    .FirstOrDefault(m => m.Status != SiloStatus.Dead && !inTable.Contains(m.SiloAddress));
                if (missing is null)
                    return;
                if (await table.InsertRowAsync(DeadRow(missing), data.Version.Next(), CancellationToken.None).ConfigureAwait(false))
                {
                    log.LogWarning("process {Silo} did not write its membership row again after Redis's restart: written as dead", missing.SiloAddress);
                    await membership.Refresh().ConfigureAwait(false);
                }
            }
        }
        catch (Exception e)
        {
            log.LogWarning(e, "writing the processes missing after Redis's restart as dead failed");
        }
        finally
        {
            Interlocked.Exchange(ref _markingMissing, 0);
        }
    }

    /// <summary>
    /// A process started again at the address and port of one that ended (a new generation of the same silo)
    /// proves that the old one is gone. Orleans writes the old generation dead as the new one joins, but only
    /// when it finds the old row in the table: a process that ended while Redis was away (or before it wrote
    /// its row again) left none, so nobody could vote it dead, and the others went on probing it (and the new
    /// one rejecting the probes) for good. Such a generation is written dead at once, without waiting for the
    /// grace after a restart; a row left alive beside a newer generation of its address likewise.
    /// A row the table holds dead while this process still takes it for alive means this process's view is
    /// ahead of the table's version (it passes over a table no newer than what it knows): the table's version
    /// is then taken past this process's view, so that the view takes the dead row.
    /// </summary>
    private async Task MarkTheReplacedDeadAsync()
    {
        var membership = services.GetRequiredService<IClusterMembershipService>();
        var local = services.GetRequiredService<ILocalSiloDetails>().SiloAddress;
        var table = services.GetRequiredService<IMembershipTable>();
        var snapshot = membership.CurrentSnapshot;
        var data = await table.ReadAllAsync(CancellationToken.None).ConfigureAwait(false);
        var rows = data.Members.ToDictionary(m => m.Item1.SiloAddress);
        bool Replaced(SiloAddress silo) => data.Members.Any(m =>
            m.Item1.SiloAddress.Endpoint.Equals(silo.Endpoint) && m.Item1.SiloAddress.Generation > silo.Generation);

        foreach (var member in snapshot.Members.Values)
        {
            if (member.Status == SiloStatus.Dead || member.SiloAddress.Equals(local))
                continue;
            rows.TryGetValue(member.SiloAddress, out var row);
            if (row?.Item1.Status == SiloStatus.Dead)
            {
                // Written dead already: this view has to take it.
                if (data.Version.Version <= snapshot.Version.Value)
                {
                    log.LogWarning("process {Silo} is dead in the table, but the table's version {Table} is behind this process's view {View}: taking it past",
                        member.SiloAddress, data.Version.Version, snapshot.Version.Value);
                    await TakeVersionPastAsync(table, member.SiloAddress, snapshot.Version.Value).ConfigureAwait(false);
                }
                await membership.Refresh().ConfigureAwait(false);
                return;
            }
            if (!Replaced(member.SiloAddress))
                continue;
            var written = row is { } alive
                ? await table.UpdateRowAsync(Dead(alive.Item1), alive.Item2, data.Version.Next(), CancellationToken.None).ConfigureAwait(false)
                : await table.InsertRowAsync(DeadRow(member), data.Version.Next(), CancellationToken.None).ConfigureAwait(false);
            if (written)
            {
                log.LogWarning("process {Silo} was started again at its address: its old run written as dead", member.SiloAddress);
                if (data.Version.Next().Version <= snapshot.Version.Value)
                    await TakeVersionPastAsync(table, member.SiloAddress, snapshot.Version.Value).ConfigureAwait(false);
                await membership.Refresh().ConfigureAwait(false);
            }
            // One write per table version; the next tick reads the table again for any other.
            return;
        }
    }

    /// <summary>Writes the (dead) row of <paramref name="silo"/> again until the table's version is past <paramref name="view"/>.</summary>
    private static async Task TakeVersionPastAsync(IMembershipTable table, SiloAddress silo, long view)
    {
        for (var steps = 0; steps < 100_000; steps++)
        {
            var row = await table.ReadRowAsync(silo, CancellationToken.None).ConfigureAwait(false);
            if (row.Version.Version > view || row.Members.Count == 0)
                return;
            var (entry, etag) = row.Members[0];
            await table.UpdateRowAsync(Dead(entry), etag, row.Version.Next(), CancellationToken.None).ConfigureAwait(false);
        }
    }

    private static MembershipEntry Dead(MembershipEntry old) => new()
    {
        SiloAddress = old.SiloAddress,
        Status = SiloStatus.Dead,
        SiloName = old.SiloName,
        HostName = old.HostName,
        RoleName = old.RoleName,
        ProxyPort = old.ProxyPort,
        UpdateZone = old.UpdateZone,
        FaultZone = old.FaultZone,
        StartTime = old.StartTime,
        IAmAliveTime = DateTime.UtcNow,
        SuspectTimes = old.SuspectTimes ?? [],
    };

    private static MembershipEntry DeadRow(ClusterMember member) => new()
    {
        SiloAddress = member.SiloAddress,
        Status = SiloStatus.Dead,
        SiloName = member.Name,
        HostName = member.Name,
        StartTime = DateTime.UtcNow,
        IAmAliveTime = DateTime.UtcNow,
        SuspectTimes = [],
    };

    /// <summary>How long the living processes are given to write their rows again after a Redis restart.</summary>
    public static TimeSpan MissingGrace(ClusterSettings settings) =>
        TimeSpan.FromSeconds(Math.Max(5, 2 * settings.ProbeTimeoutSeconds * settings.MissedProbes));

    /// <summary>Puts this process's row back into the membership table when Redis lost it (the table's reads do that).</summary>
    private async Task RejoinMembershipAsync()
    {
        var local = services.GetRequiredService<ILocalSiloDetails>();
        var data = await services.GetRequiredService<IMembershipTable>().ReadAllAsync(CancellationToken.None).ConfigureAwait(false);
        if (!data.Members.Any(m => m.Item1.SiloAddress.Equals(local.SiloAddress)))
            throw new InvalidOperationException("the membership row could not be written again");
    }
}
