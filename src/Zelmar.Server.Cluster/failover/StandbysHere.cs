using System.Collections.Concurrent;

namespace Zelmar.Server.Cluster.Failover;

/// <summary>What one standby holds of its room, shared by its grain (which fills it) and the takeover (which seizes it).</summary>
public sealed class StandbyHeld(string key, string room, long epoch, string primary)
{
    private readonly object _lock = new();
    private StandbyBatch? _snapshot;
    private readonly List<StandbyBatch> _batches = [];
    private bool _seized;

    public string Key { get; } = key;
    public string Room { get; } = room;
    public long Epoch { get; private set; } = epoch;
    public string Primary { get; private set; } = primary;
    public bool Seized { get { lock (_lock) return _seized; } }

    /// <summary>The bytes held (the snapshot and the batches), for the metrics.</summary>
    public long Bytes { get; private set; }

    public void Begin(long epoch, string primary, StandbyBatch snapshot)
    {
        lock (_lock)
        {
            if (_seized)
                throw new InvalidOperationException($"the standby of '{Room}' has taken the room over");
            if (epoch < Epoch)
                throw new InvalidOperationException($"the standby of '{Room}' follows epoch {Epoch}, not {epoch}");
            Epoch = epoch;
            Primary = primary;
            _snapshot = snapshot;
            _batches.Clear();
            Bytes = snapshot.Room.Length;
        }
    }

    public void Append(long epoch, StandbyBatch batch)
    {
        lock (_lock)
        {
            if (_seized || epoch != Epoch)
                throw new InvalidOperationException($"the standby of '{Room}' refuses a batch of epoch {epoch} (it follows {Epoch}{(_seized ? ", taken over" : "")})");
            var last = _batches.Count > 0 ? _batches[^1].Number : _snapshot?.Number ?? -1;
            if (_snapshot is null || batch.Number != last + 1)
                throw new InvalidOperationException($"the standby of '{Room}' expected batch {last + 1}, not {batch.Number}");
            _batches.Add(batch);
            Bytes += batch.Room.Length;
        }
    }

    /// <summary>Takes what is held for the takeover; from then on every batch is refused. Null when nothing is held or it is seized already.</summary>
    public (StandbyBatch Snapshot, IReadOnlyList<StandbyBatch> Batches)? Seize()
    {
        lock (_lock)
        {
            if (_seized || _snapshot is null)
                return null;
            _seized = true;
            return (_snapshot, _batches.ToArray());
        }
    }
}

/// <summary>The standbys this process holds, by grain key, for the takeover that watches the membership.</summary>
public sealed class StandbysHere
{
    private readonly ConcurrentDictionary<string, StandbyHeld> _held = new(StringComparer.Ordinal);

    public StandbyHeld Add(StandbyHeld held) => _held.GetOrAdd(held.Key, held);

    public void Remove(StandbyHeld held) => _held.TryRemove(new KeyValuePair<string, StandbyHeld>(held.Key, held));

    public ICollection<StandbyHeld> All => _held.Values;

    public long Bytes => _held.Values.Sum(h => h.Bytes);
}
