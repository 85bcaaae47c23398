namespace Zelmar.Server.Leaderboard;

/// <summary>
/// The writes of each device, limited: a few a minute, a small burst at once. The table of devices is
/// bounded too: devices idle for a minute are forgotten when it is full, and while it stays full a new
/// device is refused rather than making the server grow.
/// </summary>
public sealed class DeviceRateLimit(LeaderboardLimits limits, Func<long>? clock = null)
{
    private readonly Func<long> _now = clock ?? (() => Environment.TickCount64);
    private readonly Dictionary<string, (double Tokens, long Last)> _devices = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    /// <summary>True when <paramref name="keyHash"/> may write now (and counts the write).</summary>
    public bool TryWrite(string keyHash)
    {
        lock (_lock)
        {
            var now = _now();
            var perMs = limits.WritesPerMinute / 60_000.0;
            if (!_devices.TryGetValue(keyHash, out var device))
            {
                if (_devices.Count >= limits.MaxTrackedDevices && !ForgetIdle(now))
                    return false;
                device = (limits.WriteBurst, now);
            }
            var tokens = Math.Min(limits.WriteBurst, device.Tokens + (now - device.Last) * perMs);
            if (tokens < 1)
            {
                _devices[keyHash] = (tokens, now);
                return false;
            }
            _devices[keyHash] = (tokens - 1, now);
            return true;
        }
    }

    private bool ForgetIdle(long now)
    {
        foreach (var (key, device) in _devices.ToList())
            if (now - device.Last >= 60_000)
                _devices.Remove(key);
        return _devices.Count < limits.MaxTrackedDevices;
    }
}
