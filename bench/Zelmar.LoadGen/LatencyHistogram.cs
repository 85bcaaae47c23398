using System.Collections.Concurrent;
using System.Diagnostics;

namespace Zelmar.LoadGen;

/// <summary>
/// Relay latencies in buckets of 10 µs up to 5 s (the rest kept one by one), filled from many receiving
/// threads at once: a long run at thousands of rooms records tens of millions of deliveries. Each
/// second of the run also counts its deliveries and those over <see cref="LateMs"/>, to tell a tail made
/// of a few stalls from one spread over the whole run.
/// </summary>
internal sealed class LatencyHistogram
{
    private const double BucketMs = 0.01;
    private readonly long[] _buckets = new long[500_000];
    private readonly ConcurrentBag<double> _beyond = [];
    public const double LateMs = 10;
    private readonly long _origin = Stopwatch.GetTimestamp();
    private readonly DateTime _originUtc = DateTime.UtcNow;
    private const int Seconds = 3600;
    // Each receiving thread counts its own seconds (deliveries, then late ones): no shared counter to fight over.
    private readonly ThreadLocal<long[]> _bySecond = new(() => new long[2 * Seconds], trackAllValues: true);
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
        var second = (toTicks - _origin) / Stopwatch.Frequency;
        if (second >= 0 && second < Seconds)
        {
            var mine = _bySecond.Value!;
            mine[second]++;
            if (ms > LateMs)
                mine[Seconds + second]++;
        }
        double seen;
        while (ms > (seen = Volatile.Read(ref _maxMs)) && Interlocked.CompareExchange(ref _maxMs, ms, seen) != seen)
        {
        }
    }

    public double MaxMs => Volatile.Read(ref _maxMs);

    /// <summary>Deliveries and late deliveries in each second of the run from the first second that had any, and when that second began.</summary>
    public (long[] Timed, long[] Late, DateTime FirstSecondUtc) BySecond()
    {
        var timed = new long[Seconds];
        var late = new long[Seconds];
        foreach (var counts in _bySecond.Values)
            for (var i = 0; i < Seconds; i++)
            {
                timed[i] += counts[i];
                late[i] += counts[Seconds + i];
            }
        var first = Array.FindIndex(timed, n => n > 0);
        var last = Array.FindLastIndex(timed, n => n > 0);
        if (first < 0)
            return ([], [], _originUtc);
        return (timed[first..(last + 1)], late[first..(last + 1)], _originUtc.AddSeconds(first));
    }

    /// <summary>The filled buckets (index, count) and the latencies beyond the last bucket, to merge the figures of several generators.</summary>
    public (SortedDictionary<int, long> Buckets, List<double> Beyond) Export()
    {
        var buckets = new SortedDictionary<int, long>();
        for (var i = 0; i < _buckets.Length; i++)
            if (_buckets[i] > 0)
                buckets[i] = _buckets[i];
        return (buckets, [.. _beyond]);
    }

    /// <summary>The latency below which the share <paramref name="q"/> of the deliveries fell, over exported buckets.</summary>
    public static double Percentile(SortedDictionary<int, long> buckets, List<double> beyond, double q)
    {
        var total = buckets.Values.Sum() + beyond.Count;
        if (total == 0)
            return double.NaN;
        var rank = (long)Math.Ceiling(q * total);
        long seen = 0;
        foreach (var (index, count) in buckets)
        {
            seen += count;
            if (seen >= rank)
                return (index + 1) * BucketMs;
        }
        var sorted = beyond.OrderBy(x => x).ToList();
        return sorted[(int)Math.Clamp(rank - seen - 1, 0, sorted.Count - 1)];
    }
}
