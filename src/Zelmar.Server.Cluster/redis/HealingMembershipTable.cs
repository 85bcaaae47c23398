using Orleans.Runtime;

namespace Zelmar.Server.Cluster.Redis;

/// <summary>
/// The membership table in Redis, as this process's silo reads it. A silo that reads the table and does not
/// find its own row takes itself for dead and stops; after Redis lost its data that would stop every living
/// process at its next read. So a read that misses this process's row, once the process has joined, writes
/// the row again first (and takes the table's version past every version this silo has seen: a silo passes
/// over a table older than the one it knows, and would never see a process that joins afterwards).
/// </summary>
public sealed class HealingMembershipTable(IMembershipTable inner, ILocalSiloDetails local, ILogger<HealingMembershipTable> log) : IMembershipTable
{
    private readonly SemaphoreSlim _writing = new(1, 1);
    private MembershipEntry? _mine;
    private int _highest;

    /// <summary>
    /// How long a starting process waits for rows in a table that has none. The processes of a cluster whose
    /// table Redis lost write their rows again within a second or two of Redis's return (they ask it twice a
    /// second); a process that started meanwhile and found the table empty would found a cluster of its own,
    /// with a grain directory, a lobby and leaderboards of its own, and the merge of the two clusters
    /// seconds later does not make those one again.
    /// </summary>
    public static readonly TimeSpan EmptyTableWait = TimeSpan.FromSeconds(5);

    public async Task InitializeMembershipTableAsync(bool tryInitTableVersion, CancellationToken cancellationToken)
    {
        await inner.InitializeMembershipTableAsync(tryInitTableVersion, cancellationToken).ConfigureAwait(false);
        // Called once, as the silo starts.
        await WaitForRowsAsync(cancellationToken).ConfigureAwait(false);
    }

    private async Task WaitForRowsAsync(CancellationToken cancellationToken)
    {
        var until = DateTime.UtcNow + EmptyTableWait;
        var told = false;
        while (true)
        {
            try
            {
                if ((await inner.ReadAllAsync(cancellationToken).ConfigureAwait(false)).Members.Count > 0)
                    return;
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The membership's own start reads the table again and says what is wrong.
                return;
            }
            if (DateTime.UtcNow >= until)
                return;
            if (!told)
                log.LogInformation("no process of the cluster in Redis: waiting up to {Seconds} s for those of a running cluster to write their rows again before starting one", EmptyTableWait.TotalSeconds);
            told = true;
            await Task.Delay(TimeSpan.FromMilliseconds(250), cancellationToken).ConfigureAwait(false);
        }
    }

    public Task DeleteMembershipTableEntriesAsync(string clusterId, CancellationToken cancellationToken) =>
        inner.DeleteMembershipTableEntriesAsync(clusterId, cancellationToken);

    public Task CleanupDefunctSiloEntriesAsync(DateTimeOffset beforeDate, CancellationToken cancellationToken) =>
        inner.CleanupDefunctSiloEntriesAsync(beforeDate, cancellationToken);

    public async Task<MembershipTableData> ReadRowAsync(SiloAddress key, CancellationToken cancellationToken)
    {
        MembershipTableData data;
        try
        {
            data = await inner.ReadRowAsync(key, cancellationToken).ConfigureAwait(false);
        }
        catch (Orleans.Clustering.Redis.RedisClusteringException) when (_mine is not null)
        {
            await inner.InitializeMembershipTableAsync(tryInitTableVersion: true, cancellationToken).ConfigureAwait(false);
            data = await inner.ReadRowAsync(key, cancellationToken).ConfigureAwait(false);
        }
        if (!key.Equals(local.SiloAddress) || !await RestoredAsync(data, cancellationToken).ConfigureAwait(false))
            return data;
        return await inner.ReadRowAsync(key, cancellationToken).ConfigureAwait(false);
    }

    public async Task<MembershipTableData> ReadAllAsync(CancellationToken cancellationToken)
    {
        MembershipTableData data;
        try
        {
            data = await inner.ReadAllAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Orleans.Clustering.Redis.RedisClusteringException) when (_mine is not null)
        {
            // The table is gone with its version (Redis lost it, or came back from a file written before it existed).
            await inner.InitializeMembershipTableAsync(tryInitTableVersion: true, cancellationToken).ConfigureAwait(false);
            data = await inner.ReadAllAsync(cancellationToken).ConfigureAwait(false);
        }
        if (!await RestoredAsync(data, cancellationToken).ConfigureAwait(false))
            return data;
        return await inner.ReadAllAsync(cancellationToken).ConfigureAwait(false);
    }

    public async Task<bool> InsertRowAsync(MembershipEntry entry, TableVersion tableVersion, CancellationToken cancellationToken)
    {
        var written = await inner.InsertRowAsync(entry, tableVersion, cancellationToken).ConfigureAwait(false);
        if (written)
            Written(entry, tableVersion);
        return written;
    }

    public async Task<bool> UpdateRowAsync(MembershipEntry entry, string etag, TableVersion tableVersion, CancellationToken cancellationToken)
    {
        var written = await inner.UpdateRowAsync(entry, etag, tableVersion, cancellationToken).ConfigureAwait(false);
        if (written)
            Written(entry, tableVersion);
        return written;
    }

    public Task UpdateIAmAliveAsync(MembershipEntry entry, CancellationToken cancellationToken) =>
        inner.UpdateIAmAliveAsync(entry, cancellationToken);

    // The older forms of the same calls.
    [Obsolete("Use InitializeMembershipTableAsync instead.")]
    Task IMembershipTable.InitializeMembershipTable(bool tryInitTableVersion) => InitializeMembershipTableAsync(tryInitTableVersion, CancellationToken.None);
    [Obsolete("Use DeleteMembershipTableEntriesAsync instead.")]
    Task IMembershipTable.DeleteMembershipTableEntries(string clusterId) => DeleteMembershipTableEntriesAsync(clusterId, CancellationToken.None);
    [Obsolete("Use CleanupDefunctSiloEntriesAsync instead.")]
    Task IMembershipTable.CleanupDefunctSiloEntries(DateTimeOffset beforeDate) => CleanupDefunctSiloEntriesAsync(beforeDate, CancellationToken.None);
    [Obsolete("Use ReadRowAsync instead.")]
    Task<MembershipTableData> IMembershipTable.ReadRow(SiloAddress key) => ReadRowAsync(key, CancellationToken.None);
    [Obsolete("Use ReadAllAsync instead.")]
    Task<MembershipTableData> IMembershipTable.ReadAll() => ReadAllAsync(CancellationToken.None);
    [Obsolete("Use InsertRowAsync instead.")]
    Task<bool> IMembershipTable.InsertRow(MembershipEntry entry, TableVersion tableVersion) => InsertRowAsync(entry, tableVersion, CancellationToken.None);
    [Obsolete("Use UpdateRowAsync instead.")]
    Task<bool> IMembershipTable.UpdateRow(MembershipEntry entry, string etag, TableVersion tableVersion) => UpdateRowAsync(entry, etag, tableVersion, CancellationToken.None);
    [Obsolete("Use UpdateIAmAliveAsync instead.")]
    Task IMembershipTable.UpdateIAmAlive(MembershipEntry entry) => UpdateIAmAliveAsync(entry, CancellationToken.None);

    /// <summary>Writes this process's row again when the table lost it; true when it did.</summary>
    private async Task<bool> RestoredAsync(MembershipTableData data, CancellationToken cancellationToken)
    {
        Remember(data);
        if (data.Members.Any(m => m.Item1.SiloAddress.Equals(local.SiloAddress)))
            return false;
        if (_mine is null)
            return false;
        await _writing.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await inner.InitializeMembershipTableAsync(tryInitTableVersion: true, cancellationToken).ConfigureAwait(false);
            for (var attempt = 0; attempt < 10; attempt++)
            {
                var now = await inner.ReadAllAsync(cancellationToken).ConfigureAwait(false);
                if (now.Members.Any(m => m.Item1.SiloAddress.Equals(local.SiloAddress)))
                    return true;
                var entry = Copy(_mine);
                if (await inner.InsertRowAsync(entry, now.Version.Next(), cancellationToken).ConfigureAwait(false))
                {
                    log.LogWarning("this process's membership row was missing from Redis (it lost its data); written again");
                    await CatchUpAsync(cancellationToken).ConfigureAwait(false);
                    return true;
                }
            }
            return false;
        }
        finally
        {
            _writing.Release();
        }
    }

    // The silo writes its own row as it joins (and as it leaves): what it wrote last is what comes back after a loss.
    private void Written(MembershipEntry entry, TableVersion version)
    {
        _highest = Math.Max(_highest, version.Version);
        if (entry.SiloAddress.Equals(local.SiloAddress))
            Mine(entry);
    }

    private void Remember(MembershipTableData data)
    {
        _highest = Math.Max(_highest, data.Version.Version);
        if (data.Members.FirstOrDefault(m => m.Item1.SiloAddress.Equals(local.SiloAddress))?.Item1 is { } mine)
            Mine(mine);
    }

    private void Mine(MembershipEntry mine)
    {
        if (mine is { Status: SiloStatus.Active })
            _mine = mine;
        else if (mine is { Status: SiloStatus.ShuttingDown or SiloStatus.Stopping or SiloStatus.Dead })
            _mine = null;
    }

    /// <summary>Takes the table's version past every version this silo has seen, one step at a time as the table allows.</summary>
    private async Task CatchUpAsync(CancellationToken cancellationToken)
    {
        for (var steps = 0; steps < 100_000; steps++)
        {
            var row = await inner.ReadRowAsync(local.SiloAddress, cancellationToken).ConfigureAwait(false);
            if (row.Version.Version > _highest || row.Members.Count == 0)
                return;
            var (entry, etag) = row.Members[0];
            entry.IAmAliveTime = DateTime.UtcNow;
            await inner.UpdateRowAsync(entry, etag, row.Version.Next(), cancellationToken).ConfigureAwait(false);
        }
    }

    private static MembershipEntry Copy(MembershipEntry mine) => new()
    {
        SiloAddress = mine.SiloAddress,
        Status = SiloStatus.Active,
        HostName = mine.HostName,
        SiloName = mine.SiloName,
        RoleName = mine.RoleName,
        ProxyPort = mine.ProxyPort,
        UpdateZone = mine.UpdateZone,
        FaultZone = mine.FaultZone,
        StartTime = mine.StartTime,
        IAmAliveTime = DateTime.UtcNow,
        SuspectTimes = [],
    };
}
