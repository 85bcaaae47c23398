using System.Collections.Concurrent;

namespace Zelmar.Protocol;

/// <summary>
/// Value arrays of streams, kept for reuse by exact length: a room server reads some hundred thousand
/// streams a second, and a new array for each (about a kilobyte of a seat's 29 values) kept its collector
/// busy and its memory large. Decoding a stream rents its array here; whoever is done with the stream
/// (the room, once it has relayed it) may give the array back. An array never given back is simply
/// collected, so a reader that keeps its streams need not know about the pool.
/// </summary>
public static class StreamValuesPool
{
    // Enough for every stream in flight on a busy server; beyond that arrays go to the collector.
    private const int KeptPerLength = 4096;

    private static readonly ConcurrentQueue<WireValue[]>[] Kept =
        Enumerable.Range(0, WireLimits.MaxStreamValues + 1).Select(_ => new ConcurrentQueue<WireValue[]>()).ToArray();

    /// <summary>An array of exactly <paramref name="length"/> values (from the pool when the length is one a stream may have).</summary>
    public static WireValue[] Rent(int length)
    {
        if (length == 0)
            return [];
        if (length <= WireLimits.MaxStreamValues && Kept[length].TryDequeue(out var values))
            return values;
        return new WireValue[length];
    }

    /// <summary>Gives an array back; the caller keeps no reference to it (nor to the stream that held it).</summary>
    public static void Return(WireValue[]? values)
    {
        if (values is null || values.Length == 0 || values.Length > WireLimits.MaxStreamValues)
            return;
        var kept = Kept[values.Length];
        if (kept.Count >= KeptPerLength)
            return;
        // Strings of the old stream are not held alive by the pool.
        Array.Clear(values);
        kept.Enqueue(values);
    }
}
