using Orleans.Runtime;

namespace Zelmar.Server.Cluster.Redis;

/// <summary>
/// The membership table in Redis, as this process's silo reads it. When Redis lost the table (restarted
/// empty, or from a save older than what the silo has seen), a silo that reads it finds its own row gone
/// and takes a newer table without another process's row as that process's death; and it passes over a
/// table whose version is not past the one it knows, so it would never see a process that joins afterwards.
/// So a read that finds the table lost (this process's row missing, or the table's version behind what this
/// silo has seen), once the process has joined, first writes back every row of the cluster as this process
/// last knew it (its own and those of the processes it holds active), and then takes the table's version
/// past every version this silo has seen. The table is whole before any view takes it: no living process
/// is dropped from a view meanwhile, and the processes that ended meanwhile are voted dead as usual.
/// </summary>
public sealed class HealingMembershipTable(IMembershipTable inner, ILocalSiloDetails local, IServiceProvider services,
    ILogger<HealingMembershipTable> log) : IMembershipTable
{
    private readonly SemaphoreSlim _writing = new(1, 1);
    private readonly object _gate = new();
    private MembershipEntry? _mine;
    private int _highest;
    // The rows of the newest table this silo has read or written, by silo.
    private Dictionary<SiloAddress, MembershipEntry> _known = [];
    private int _knownVersion = -1;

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
        if (!key.Equals(local.SiloAddress) || !await RestoredAsync(data, all: false, cancellationToken).ConfigureAwait(false))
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
        if (!await RestoredAsync(data, all: true, cancellationToken).ConfigureAwait(false))
            return data;
        data = await inner.ReadAllAsync(cancellationToken).ConfigureAwait(false);
        Remember(data, all: true);
        return data;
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

    /// <summary>Writes the rows this process knows back when the table lost them; true when it did.</summary>
    /// <param name="all">The data holds the whole table (not one row of it).</param>
    private async Task<bool> RestoredAsync(MembershipTableData data, bool all, CancellationToken cancellationToken)
    {
        Remember(data, all);
        if (_mine is null || !Lost(data, all))
            return false;
        await _writing.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            // Read again: another caller may have mended it meanwhile, and a read that crossed a newer write is no loss.
            if (!Lost(await inner.ReadAllAsync(cancellationToken).ConfigureAwait(false), all: true))
                return false;
            var restored = await RestoreRowsAsync(cancellationToken).ConfigureAwait(false);
            var past = await CatchUpAsync(cancellationToken).ConfigureAwait(false);
            if (restored > 0)
                log.LogWarning("the membership table had lost its rows (Redis lost its data): {Count} written again as this process knew them, the table's version taken to {Version}", restored, past);
            else if (past > 0)
                log.LogWarning("the membership table's version was behind what this process had seen (Redis came back from an older save): taken to {Version}", past);
            return restored > 0 || past > 0;
        }
        finally
        {
            _writing.Release();
        }
    }

    /// <summary>The table lost this process's row, or went back to a version older than one this silo has seen.</summary>
    private bool Lost(MembershipTableData data, bool all) =>
        !data.Members.Any(m => m.Item1.SiloAddress.Equals(local.SiloAddress)) || (all && data.Version.Version < Highest());

    /// <summary>Inserts every row this process knows of a living process that the table lacks; the count written.</summary>
    private async Task<int> RestoreRowsAsync(CancellationToken cancellationToken)
    {
        var written = 0;
        var initialized = false;
        for (var attempt = 0; attempt < 50; attempt++)
        {
            var now = await inner.ReadAllAsync(cancellationToken).ConfigureAwait(false);
            if (now.Version.Version == 0 && now.Members.Count == 0 && !initialized)
            {
                // Redis lost the table's version too; an insert needs one.
                await inner.InitializeMembershipTableAsync(tryInitTableVersion: true, cancellationToken).ConfigureAwait(false);
                initialized = true;
            }
            var inTable = now.Members.Select(m => m.Item1.SiloAddress).ToHashSet();
            var missing = Living().FirstOrDefault(e => !inTable.Contains(e.SiloAddress));
            if (missing is null)
                return written;
            // One row per table version; a write that another process got in before is read again.
            if (await inner.InsertRowAsync(missing, now.Version.Next(), cancellationToken).ConfigureAwait(false))
                written++;
        }
        return written;
    }

    /// <summary>
    /// This process's row, and the rows of the processes it holds active: from the table as it last read it,
    /// with what its view learned since (a process that joined, one that died).
    /// </summary>
    private List<MembershipEntry> Living()
    {
        Dictionary<SiloAddress, MembershipEntry> known;
        MembershipEntry? mine;
        lock (_gate)
        {
            known = new Dictionary<SiloAddress, MembershipEntry>(_known);
            mine = _mine;
        }
        var rows = new List<MembershipEntry>();
        if (mine is not null)
            rows.Add(Active(mine, DateTime.UtcNow));
        var view = services.GetService<IClusterMembershipService>()?.CurrentSnapshot;
        if (view is null)
        {
            rows.AddRange(known.Values.Where(e => e.Status == SiloStatus.Active && !e.SiloAddress.Equals(local.SiloAddress)).Select(e => Active(e, e.IAmAliveTime)));
            return rows;
        }
        // The view's status wins over the row last read (which may be from before the process became active).
        foreach (var member in view.Members.Values.Where(m => m.Status == SiloStatus.Active && !m.SiloAddress.Equals(local.SiloAddress)))
            rows.Add(known.TryGetValue(member.SiloAddress, out var row) ? Active(row, row.IAmAliveTime) : new MembershipEntry
            {
                SiloAddress = member.SiloAddress,
                Status = SiloStatus.Active,
                SiloName = member.Name,
                HostName = member.Name,
                StartTime = DateTime.UtcNow,
                IAmAliveTime = DateTime.UtcNow,
                SuspectTimes = [],
            });
        return rows;
    }

    // The silo writes its own row as it joins (and as it leaves): what it wrote last is what comes back after a loss.
    private void Written(MembershipEntry entry, TableVersion version)
    {
        lock (_gate)
        {
            _highest = Math.Max(_highest, version.Version);
            if (version.Version >= _knownVersion)
            {
                _known[entry.SiloAddress] = entry;
                _knownVersion = version.Version;
            }
        }
        if (entry.SiloAddress.Equals(local.SiloAddress))
            Mine(entry);
    }

    private void Remember(MembershipTableData data, bool all)
    {
        lock (_gate)
        {
            _highest = Math.Max(_highest, data.Version.Version);
            // A lost table (older than what is known) does not replace what this process knows.
            if (all && data.Version.Version >= _knownVersion)
            {
                _known = data.Members.ToDictionary(m => m.Item1.SiloAddress, m => m.Item1);
                _knownVersion = data.Version.Version;
            }
        }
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

    /// <summary>The newest version this silo has seen: in the table, or in its view (which gossip also brings).</summary>
    private int Highest()
    {
        var view = services.GetService<IClusterMembershipService>()?.CurrentSnapshot.Version.Value ?? 0;
        lock (_gate)
            return (int)Math.Max(_highest, view);
    }

    /// <summary>Takes the table's version past every version this silo has seen, one step at a time as the table allows; the version reached, or 0 when it was past already.</summary>
    private async Task<int> CatchUpAsync(CancellationToken cancellationToken)
    {
        var highest = Highest();
        var moved = false;
        for (var steps = 0; steps < 100_000; steps++)
        {
            var row = await inner.ReadRowAsync(local.SiloAddress, cancellationToken).ConfigureAwait(false);
            if (row.Version.Version > highest || row.Members.Count == 0)
                return moved ? row.Version.Version : 0;
            var (entry, etag) = row.Members[0];
            entry.IAmAliveTime = DateTime.UtcNow;
            moved |= await inner.UpdateRowAsync(entry, etag, row.Version.Next(), cancellationToken).ConfigureAwait(false);
        }
        return 0;
    }

    private static MembershipEntry Active(MembershipEntry row, DateTime iAmAlive) => new()
    {
        SiloAddress = row.SiloAddress,
        Status = SiloStatus.Active,
        HostName = row.HostName,
        SiloName = row.SiloName,
        RoleName = row.RoleName,
        ProxyPort = row.ProxyPort,
        UpdateZone = row.UpdateZone,
        FaultZone = row.FaultZone,
        StartTime = row.StartTime,
        IAmAliveTime = iAmAlive,
        SuspectTimes = [],
    };
}
