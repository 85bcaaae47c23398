using System.Collections.Concurrent;
using System.Diagnostics;

namespace Zelmar.LoadGen;

/// <summary>
/// Relay latencies in buckets of 10 µs up to 5 s (the rest kept one by one), filled from many receiving
/// threads at once: a long run at thousands of rooms records tens of millions of deliveries.
/// </summary>
internal sealed class LatencyHistogram
{
    private const double BucketMs = 0.01;
    private readonly long[] _buckets = new long[500_000];
    private readonly ConcurrentBag<double> _beyond = [];
    private double _maxMs;
    private long _count;

    public long Count => Interlocked.Read(ref _count);

    public void Record(long fromTicks, long toTicks)
    {
        var ms = Math.Max(0, (toTicks - fromTicks) * 1000.0 / Stopwatch.Frequency);
        var bucket = (long)(ms / BucketMs);
        if (bucket < _buckets.Length)
            Interlocked.Increment(ref _buckets[bucket]);
        else
            _beyond.Add(ms);
        Interlocked.Increment(ref _count);
        double seen;
        while (ms > (seen = Volatile.Read(ref _maxMs)) && Interlocked.CompareExchange(ref _maxMs, ms, seen) != seen)
        {
        }
    }

    public double MaxMs => Volatile.Read(ref _maxMs);

    /// <summary>The latency below which the share <paramref name="q"/> of deliveries fell (upper edge of its bucket).</summary>
    public double Percentile(double q)
    {
        var total = Count;
        if (total == 0)
            return double.NaN;
        var rank = (long)Math.Ceiling(q * total);
        long seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= rank)
                return (i + 1) * BucketMs;
        }
        var beyond = _beyond.OrderBy(x => x).ToList();
        var index = (int)Math.Clamp(rank - seen - 1, 0, beyond.Count - 1);
        return beyond.Count == 0 ? MaxMs : beyond[index];
    }
}
