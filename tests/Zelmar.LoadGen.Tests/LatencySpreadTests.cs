using System.Diagnostics;
using Zelmar.LoadGen;

namespace Zelmar.LoadGen.Tests;

/// <summary>A run says in which seconds its late deliveries fell: what several receiving threads record must add up second by second.</summary>
public class LatencySpreadTests
{
    [Fact]
    public void Deliveries_recorded_on_several_threads_add_up_in_their_seconds_and_the_late_ones_apart()
    {
        var histogram = new LatencyHistogram();
        var origin = Stopwatch.GetTimestamp();
        long At(double seconds) => origin + (long)(seconds * Stopwatch.Frequency);
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            // Each thread: 100 on-time deliveries in second 1, and in second 3 ten more of which 3 are late.
            for (var i = 0; i < 100; i++)
                histogram.Record(At(1.5) - Stopwatch.Frequency / 1000, At(1.5));
            for (var i = 0; i < 10; i++)
                histogram.Record(At(3.5) - (i < 3 ? Stopwatch.Frequency / 20 : Stopwatch.Frequency / 1000), At(3.5));
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        var (timed, late, _) = histogram.BySecond();

        Assert.Equal(new long[] { 400, 0, 40 }, timed);
        Assert.Equal(new long[] { 0, 0, 12 }, late);
        Assert.Equal(440, histogram.Count);
    }
}
