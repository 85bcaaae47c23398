namespace Zelmar.Server.Cluster.Grains;

/// <summary>
/// Keeps every listed room of the cluster with the process it lives on and the version at which it last
/// changed. A removal is kept for a while as a tombstone so that processes that saw the earlier version
/// learn of it; one that is further behind gets the whole list. A process that stops visiting is taken off,
/// and its rooms with it.
/// </summary>
[GrainType("lobby")]
public sealed class ClusterLobby : Grain, LobbyGrain
{
    private static readonly TimeSpan TombstoneLife = TimeSpan.FromSeconds(30);

    private readonly Dictionary<string, Entry> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Visitor> _silos = new(StringComparer.Ordinal);
    private readonly Guid _incarnation = Guid.NewGuid();
    private readonly TimeSpan _siloTimeout;
    private long _version;
    private long _prunedUpTo;

    public ClusterLobby(Microsoft.Extensions.Options.IOptions<Hosting.ClusterSettings> settings) =>
        _siloTimeout = TimeSpan.FromMilliseconds(Math.Max(500, settings.Value.LobbySiloTimeoutMs));

    private sealed record Entry(Listing Listing, string Silo, long Version, DateTime At);

    private sealed record Visitor(string Address, bool Ready, DateTime Seen);

    public Task<LobbyAnswer> Exchange(LobbyVisit visit)
    {
        var now = DateTime.UtcNow;
        var known = visit.Incarnation == _incarnation;
        _silos[visit.Silo] = new Visitor(visit.Address, visit.Ready, now);
        if (known || visit.All)
            foreach (var change in visit.Changes)
                Apply(change, visit.Silo, now);
        ForgetSilent(now);
        Prune(now);
        var full = !known || visit.Since < _prunedUpTo;
        var since = full ? -1 : visit.Since;
        var changes = _rooms.Values
            .Where(e => e.Silo != visit.Silo && e.Version > since && (!full || !e.Listing.Removed))
            .Select(e => e.Listing)
            .ToArray();
        var ready = _silos.Values.Where(v => v.Ready).Select(v => v.Address).ToArray();
        return Task.FromResult(new LobbyAnswer(_incarnation, _version, full, changes, ready, SendAll: !known && !visit.All));
    }

    private void Apply(Listing change, string silo, DateTime now)
    {
        // A room that ended on one process while a room of the same name began on another: the removal
        // that comes late does not take the new room off.
        if (_rooms.TryGetValue(change.Name, out var held) && held.Silo != silo && !held.Listing.Removed && change.Removed)
            return;
        if (held is null && change.Removed)
            return;
        _rooms[change.Name] = new Entry(change, silo, ++_version, now);
    }

    private void ForgetSilent(DateTime now)
    {
        foreach (var (silo, visitor) in _silos.ToList())
        {
            if (now - visitor.Seen < _siloTimeout)
                continue;
            _silos.Remove(silo);
            foreach (var entry in _rooms.Values.Where(e => e.Silo == silo && !e.Listing.Removed).ToList())
                _rooms[entry.Listing.Name] = entry with { Listing = entry.Listing with { Removed = true }, Version = ++_version, At = now };
        }
    }

    private void Prune(DateTime now)
    {
        foreach (var entry in _rooms.Values.Where(e => e.Listing.Removed && now - e.At > TombstoneLife).ToList())
        {
            _rooms.Remove(entry.Listing.Name);
            _prunedUpTo = Math.Max(_prunedUpTo, entry.Version);
        }
    }
}
