namespace Zelmar.Server.Connections;

/// <summary>A rate limit: <c>rate</c> units a second on average, up to <c>burst</c> at once.</summary>
public sealed class TokenBucket
{
    private readonly double _rate;
    private readonly double _burst;
    private double _tokens;
    private long _last = Environment.TickCount64;

    public TokenBucket(double rate, double burst)
    {
        _rate = rate;
        _burst = burst;
        _tokens = burst;
    }

    /// <summary>Takes <paramref name="units"/> if the limit allows; false means the sender is over it.</summary>
    public bool TryTake(double units, long now)
    {
        _tokens = Math.Min(_burst, _tokens + (now - _last) * _rate / 1000.0);
        _last = now;
        if (_tokens < units)
            return false;
        _tokens -= units;
        return true;
    }
}
