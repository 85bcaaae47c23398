using System.Collections.Concurrent;
using System.Diagnostics;
using Zelmar.Platform.Rooms;
using Zelmar.Protocol;

namespace Zelmar.LoadGen;

/// <summary>
/// Many rooms of four clients, each client on the real batching connection (20 packets a second), playing
/// a table's traffic: every seat streams its 29 values ten times a second and sends its turn ring once a
/// second; every few seconds a seat passes a card with the whole fan-out (the received card from every
/// device, its update from every run, the four-alike test from every update: 86 calls, 87 with auto-play);
/// now and then a seat shows an emoji bubble for 3 s. Each timed message carries a number; the receivers
/// note when it arrived, and the sender when its packet left, which gives the relay latency, the losses and
/// any reordering per sender.
/// </summary>
public sealed class LoadRun(Uri server, int roomCount) : IAsyncDisposable
{
    private const int PassEverySeconds = 3;
    private readonly List<Client> _clients = [];
    private long[] _leftAt = new long[1 << 20];
    private int _nextNumber;
    private long _expected;
    private long _received;
    private long _reordered;
    private readonly ConcurrentBag<List<(int Number, long At)>> _arrivals = [];

    public async Task ConnectAsync()
    {
        for (var room = 0; room < roomCount; room++)
        {
            for (var seat = 0; seat < 4; seat++)
            {
                var client = new Client(this, $"bench{room}", seat);
                await client.ConnectAsync(server);
                _clients.Add(client);
            }
        }
        await Until(() => _clients.All(c => c.Actor != 0 && c.SeenObjects >= 3), TimeSpan.FromSeconds(120));
    }

    public async Task PlayAsync(TimeSpan length)
    {
        var stop = Stopwatch.StartNew();
        var tick = 0;
        while (stop.Elapsed < length)
        {
            foreach (var client in _clients)
                client.Tick(tick);
            tick++;
            var due = tick * 100.0;
            var wait = due - stop.Elapsed.TotalMilliseconds;
            if (wait > 0)
                await Task.Delay(TimeSpan.FromMilliseconds(wait));
        }
    }

    /// <summary>A number for a timed message, and a note that <paramref name="receivers"/> should get it.</summary>
    internal int Stamp(int receivers)
    {
        Interlocked.Add(ref _expected, receivers);
        var number = Interlocked.Increment(ref _nextNumber);
        if (number >= _leftAt.Length)
            lock (this)
                if (number >= _leftAt.Length)
                    Array.Resize(ref _leftAt, _leftAt.Length * 2);
        return number;
    }

    internal void Left(int number, long at)
    {
        var leftAt = _leftAt;
        if (number < leftAt.Length)
            Volatile.Write(ref leftAt[number], at);
    }

    internal void Arrived(List<(int, long)> log) => _arrivals.Add(log);

    internal void Count(bool inOrder)
    {
        Interlocked.Increment(ref _received);
        if (!inOrder)
            Interlocked.Increment(ref _reordered);
    }

    public void Report(TextWriter output, double? serverCores)
    {
        var latencies = new List<double>();
        foreach (var log in _arrivals)
            foreach (var (number, at) in log)
                if (number < _leftAt.Length && _leftAt[number] is var left and > 0)
                    latencies.Add(Math.Max(0, (at - left) * 1000.0 / Stopwatch.Frequency));
        latencies.Sort();
        double P(double q) => latencies.Count == 0 ? double.NaN : latencies[Math.Min(latencies.Count - 1, (int)(q * latencies.Count))];
        var lost = _expected - _received;
        output.WriteLine($"rooms {roomCount}, clients {_clients.Count}, timed deliveries {_received:N0} of {_expected:N0}");
        output.WriteLine($"relay latency ms: p50 {P(0.50):F2}  p99 {P(0.99):F2}  p99.9 {P(0.999):F2}  max {(latencies.Count > 0 ? latencies[^1] : double.NaN):F2}");
        output.WriteLine($"lost {lost:N0} ({(_expected == 0 ? 0 : 100.0 * lost / _expected):F3} %), reordered {_reordered:N0}, refusals {_clients.Sum(c => c.Refusals)}, closed {_clients.Count(c => c.Closed)}");
        if (serverCores is { } cores)
            output.WriteLine($"server CPU: {cores:F2} cores busy on average");
        output.WriteLine($"load generator CPU: {Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds:F1} s");
    }

    private static async Task Until(Func<bool> condition, TimeSpan deadline)
    {
        var stop = Stopwatch.StartNew();
        while (!condition())
        {
            if (stop.Elapsed > deadline)
                throw new TimeoutException("the clients did not all get into their rooms");
            await Task.Delay(20);
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients)
            await client.DisposeAsync();
    }
}
