using System.Collections.Concurrent;
using Zelmar.Server.Cluster.Grains;
using Zelmar.Server.Cluster.Hosting;
using Zelmar.Server.Cluster.Redis;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Cluster.Placement;

/// <summary>
/// Rooms across the cluster: the room grain of a name gives it to the first process that asks (the
/// opener's), and tells everyone else where the room is. A draining process claims nothing: a new room is
/// sent to a process that takes new rooms. While Redis cannot be reached nothing new can be placed, and a
/// create or join that needs it is answered "try again" at once (within <see cref="Wait"/> at worst).
/// </summary>
public sealed class ClusterPlacement(IGrainFactory grains, ClusterProcess process, RedisWatch redis, ClusterMetrics metrics,
    ILogger<ClusterPlacement> log) : RoomPlacement
{
    /// <summary>The longest a placement question may take before the player is told to try again.</summary>
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(1.5);

    // The names this process holds (name → room id), written again after a Redis restart and before their records expire.
    private readonly ConcurrentDictionary<string, string> _held = new(StringComparer.Ordinal);
    // Claims that may have been written although their answer failed, and names whose release failed: given back later.
    private readonly ConcurrentDictionary<string, string> _toRelease = new(StringComparer.Ordinal);
    private long _failures;
    // The epoch of each name held here (the record's count of holders), for the room's standby.
    private readonly ConcurrentDictionary<string, long> _epochs = new(StringComparer.Ordinal);
    // Names whose room this process is taking over: asked for meanwhile, the answer is "try again".
    private readonly ConcurrentDictionary<string, byte> _arriving = new(StringComparer.Ordinal);

    /// <summary>The epoch under which this process holds the name (0 when it does not).</summary>
    public long EpochOf(string name) => _epochs.GetValueOrDefault(name);

    /// <summary>The name's room is being made here from its standby: asks for it are answered "try again" until <see cref="TookOver"/>.</summary>
    public void Arriving(string name) => _arriving[name] = 0;

    /// <summary>The record names this process for the room <paramref name="roomId"/> under <paramref name="epoch"/>: the name is held here.</summary>
    public void TookOver(string name, string roomId, long epoch)
    {
        _held[name] = roomId;
        _epochs[name] = epoch;
    }

    /// <summary>The takeover is over (done or given up): asks for the name are answered as usual again.</summary>
    public void Arrived(string name) => _arriving.TryRemove(name, out _);

    public async Task<Zelmar.Server.Rooms.Placement> ClaimAsync(string name, string roomId)
    {
        if (!redis.Reachable)
            return Failed(name, null);
        var grain = grains.GetGrain<RoomGrain>(name);
        try
        {
            if (process.Draining)
            {
                if (await grain.Locate().WaitAsync(Wait) is { } at && at.Address != process.PublicAddress)
                    return Zelmar.Server.Rooms.Placement.Elsewhere(at.Address, at.Open);
                return process.AnotherReady() is { } other
                    ? Zelmar.Server.Rooms.Placement.Forward(other)
                    : Zelmar.Server.Rooms.Placement.Nowhere;
            }
            var claim = await grain.Claim(new RoomHost(process.Silo, process.PublicAddress), roomId).WaitAsync(Wait);
            if (!claim.Granted)
                return claim.Address.Length == 0
                    ? Failed(name, new InvalidOperationException("the room is moving to another process"))
                    : Zelmar.Server.Rooms.Placement.Elsewhere(claim.Address);
            _held[name] = roomId;
            _epochs[name] = claim.Epoch;
            return Zelmar.Server.Rooms.Placement.Here;
        }
        catch (Exception e)
        {
            // The claim may have been written although its answer did not come: it is given back once Redis answers.
            if (!process.Draining)
                _toRelease[name] = roomId;
            return Failed(name, e);
        }
    }

    public async Task<Zelmar.Server.Rooms.Placement> LocateAsync(string name)
    {
        if (!redis.Reachable || _arriving.ContainsKey(name))
            return Failed(name, null);
        try
        {
            var at = await grains.GetGrain<RoomGrain>(name).Locate().WaitAsync(Wait);
            return at is null || at.Address == process.PublicAddress
                ? Zelmar.Server.Rooms.Placement.Nowhere
                : Zelmar.Server.Rooms.Placement.Elsewhere(at.Address, at.Open);
        }
        catch (Exception e)
        {
            return Failed(name, e);
        }
    }

    public void Released(string name, string roomId)
    {
        if (_held.TryRemove(new KeyValuePair<string, string>(name, roomId)))
            _epochs.TryRemove(name, out _);
        _ = ReleaseAsync(name, roomId);
    }

    /// <summary>Writes the record of every name this process holds again; gives back the names whose release failed.</summary>
    public async Task ReassertAllAsync()
    {
        var holder = new RoomHost(process.Silo, process.PublicAddress);
        var failed = 0;
        await Parallel.ForEachAsync(_held.ToArray(), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (held, _) =>
        {
            try
            {
                if (!await grains.GetGrain<RoomGrain>(held.Key).Reassert(holder, held.Value).WaitAsync(TimeSpan.FromSeconds(5)))
                    log.LogWarning("the room name '{Room}' is held by another process now; this process's room keeps it until it ends", held.Key);
            }
            catch (Exception e)
            {
                Interlocked.Increment(ref failed);
                log.LogDebug(e, "writing the record of '{Room}' again failed", held.Key);
            }
        });
        if (failed > 0)
            throw new InvalidOperationException($"{failed} of the room records could not be written again");
    }

    /// <summary>Gives back the names whose release (or whose failed claim) Redis did not take.</summary>
    public async Task RetryReleasesAsync()
    {
        foreach (var (name, roomId) in _toRelease.ToArray())
            if (!_held.TryGetValue(name, out var now) || now != roomId)
                await ReleaseAsync(name, roomId);
    }

    private async Task ReleaseAsync(string name, string roomId)
    {
        try
        {
            await grains.GetGrain<RoomGrain>(name).Release(roomId).WaitAsync(TimeSpan.FromSeconds(5));
            _toRelease.TryRemove(new KeyValuePair<string, string>(name, roomId));
        }
        catch (Exception e)
        {
            // Given back later; meanwhile a claim from here takes the name over, one from elsewhere is sent here.
            _toRelease[name] = roomId;
            log.LogDebug(e, "giving back the room name '{Room}' failed; trying again later", name);
        }
    }

    private Zelmar.Server.Rooms.Placement Failed(string name, Exception? e)
    {
        metrics.PlacementFailures.Inc();
        // One line per hundred failures: an outage is told once, not once per player.
        if (Interlocked.Increment(ref _failures) % 100 == 1)
            log.LogWarning("placing room '{Room}' failed ({Reason}); the player is told to try again ({Count} failures so far)",
                name, e?.Message ?? "Redis cannot be reached", Interlocked.Read(ref _failures));
        return Zelmar.Server.Rooms.Placement.Unavailable;
    }
}
