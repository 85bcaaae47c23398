using System.Collections.Concurrent;
using System.Diagnostics;

namespace Zelmar.LoadGen;

/// <summary>
/// Many rooms of four clients, each client on the real batching connection (20 packets a second), playing
/// a table's traffic: every seat streams its 29 values ten times a second and sends its turn ring once a
/// second; every 3 s a seat passes a card with the whole fan-out (the received card from every device, its
/// update from every run, the four-alike test from every update: 86 calls, 87 with auto-play); now and then
/// a seat shows an emoji bubble for 3 s. Each device ticks at its own moment within the tenth of a second
/// and each room is shifted in time, as real tables are.
///
/// Figures: relay latency from the moment the sender's packet started to leave until the receiver read
/// the message, over the messages sent in the measured window; losses over the whole run (every call and
/// stream sent against every delivery the room owes); reordering per sender over the whole run.
/// </summary>
public sealed class LoadRun(Uri server, int roomCount, int firstRoom = 0) : IAsyncDisposable
{
    private const int SlotsPerTick = 10;
    private readonly List<Client> _clients = [];
    private readonly LatencyHistogram _latency = new();
    private readonly ConcurrentQueue<(Client From, int Seq, long At)> _early = new();
    private long _expected;
    private long _received;
    private long _expectedMeasured;
    private long _receivedMeasured;
    private long _reordered;
    private double _worstTickLateMs;
    private long _lateSlots;
    private long _slots;

    public async Task ConnectAsync(int parallel = 32)
    {
        var rooms = Enumerable.Range(0, roomCount).Select(i => new BenchRoom($"bench{firstRoom + i}", (firstRoom + i) * 7 % 30)).ToList();
        foreach (var room in rooms)
            for (var seat = 0; seat < 4; seat++)
                _clients.Add(new Client(this, room, seat));
        using var gate = new SemaphoreSlim(parallel);
        await Task.WhenAll(rooms.Select(async (room, index) =>
        {
            await gate.WaitAsync();
            try
            {
                for (var seat = 0; seat < 4; seat++)
                    await _clients[index * 4 + seat].ConnectAsync(server);
            }
            finally
            {
                gate.Release();
            }
        }));
        await Until(() => _clients.All(c => c.Actor != 0 && c.SeenObjects >= 3), TimeSpan.FromSeconds(180));
    }

    /// <summary>Plays on a thread of its own: every 10 ms the tenth of the clients whose moment it is takes its tick.</summary>
    public void Play(TimeSpan warmUp, TimeSpan measured, TimeSpan coolDown, Action measuringStarted, Action measuringStopped)
    {
        var slices = Enumerable.Range(0, SlotsPerTick).Select(s => _clients.Where((_, i) => i % SlotsPerTick == s).ToArray()).ToArray();
        var clock = Stopwatch.StartNew();
        var started = false;
        var stopped = false;
        var end = warmUp + measured + coolDown;
        for (long slot = 0; clock.Elapsed < end; slot++)
        {
            if (!started && clock.Elapsed >= warmUp)
            {
                started = true;
                foreach (var c in _clients)
                    c.StartMeasuring();
                measuringStarted();
            }
            if (!stopped && clock.Elapsed >= warmUp + measured)
            {
                stopped = true;
                foreach (var c in _clients)
                    c.StopMeasuring();
                measuringStopped();
            }
            var late = clock.Elapsed.TotalMilliseconds - slot * 10.0;
            if (started && !stopped)
            {
                _slots++;
                if (late > 10)
                    _lateSlots++;
                _worstTickLateMs = Math.Max(_worstTickLateMs, late);
            }
            var tick = (int)(slot / SlotsPerTick);
            var slice = slices[slot % SlotsPerTick];
            if (slice.Length > 256)
                Parallel.ForEach(Partition(slice.Length), range =>
                {
                    for (var i = range.From; i < range.To; i++)
                        slice[i].Tick(tick);
                });
            else
                foreach (var client in slice)
                    client.Tick(tick);
            var wait = (slot + 1) * 10.0 - clock.Elapsed.TotalMilliseconds;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        }
    }

    private static IEnumerable<(int From, int To)> Partition(int count)
    {
        const int size = 128;
        for (var from = 0; from < count; from += size)
            yield return (from, Math.Min(count, from + size));
    }

    /// <summary>Waits until every delivery owed has arrived, or nothing has come for two seconds.</summary>
    public async Task DrainAsync(TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        var last = -1L;
        var quietSince = clock.Elapsed;
        while (clock.Elapsed < limit && Interlocked.Read(ref _received) < Interlocked.Read(ref _expected))
        {
            var now = Interlocked.Read(ref _received);
            if (now != last)
            {
                last = now;
                quietSince = clock.Elapsed;
            }
            else if (clock.Elapsed - quietSince > TimeSpan.FromSeconds(2))
                break;
            await Task.Delay(50);
        }
    }

    internal void Expect(int receivers, bool measured)
    {
        Interlocked.Add(ref _expected, receivers);
        if (measured)
            Interlocked.Add(ref _expectedMeasured, receivers);
    }

    internal void Received(bool measured, bool inOrder = true)
    {
        Interlocked.Increment(ref _received);
        if (measured)
            Interlocked.Increment(ref _receivedMeasured);
        if (!inOrder)
            Interlocked.Increment(ref _reordered);
    }

    internal void Latency(Client from, int seq, long at)
    {
        // The sender's flush thread notes the packet's leaving just after the send; a fast relay can beat it.
        if (from.Sent.LeftAt(seq) is var left and > 0)
            _latency.Record(left, at);
        else
            _early.Enqueue((from, seq, at));
    }

    public RunSummary Summary(RunCpu cpu)
    {
        foreach (var (from, seq, at) in _early)
            if (from.Sent.LeftAt(seq) is var left and > 0)
                _latency.Record(left, at);
        var (buckets, beyond) = _latency.Export();
        var summary = new RunSummary
        {
            Rooms = roomCount,
            Clients = _clients.Count,
            Expected = _expected,
            Received = _received,
            ExpectedMeasured = _expectedMeasured,
            ReceivedMeasured = _receivedMeasured,
            Reordered = _reordered,
            Refusals = _clients.Sum(c => c.Refusals),
            Closed = _clients.Count(c => c.ClosedBecause is not null),
            ClosedCauses = _clients.Where(c => c.ClosedBecause is not null).GroupBy(c => c.ClosedBecause)
                .Take(3).Select(g => $"{g.Count()} x {g.Key}").ToList(),
            Buckets = buckets,
            Beyond = beyond,
            MaxMs = _latency.MaxMs,
            TimedBySecond = _latency.BySecond().Timed,
            LateBySecond = _latency.BySecond().Late,
            FirstSecondUtc = _latency.BySecond().FirstSecondUtc,
            WorstTickLateMs = _worstTickLateMs,
            LateSlots = _lateSlots,
            Slots = _slots,
        };
        cpu.Fill(summary);
        return summary;
    }

    private static async Task Until(Func<bool> condition, TimeSpan deadline)
    {
        var stop = Stopwatch.StartNew();
        while (!condition())
        {
            if (stop.Elapsed > deadline)
                throw new TimeoutException("the clients did not all get into their rooms");
            await Task.Delay(50);
        }
    }

    public async ValueTask DisposeAsync()
    {
        using var gate = new SemaphoreSlim(64);
        await Task.WhenAll(_clients.Select(async c =>
        {
            await gate.WaitAsync();
            try
            {
                await c.DisposeAsync();
            }
            finally
            {
                gate.Release();
            }
        }));
    }
}
