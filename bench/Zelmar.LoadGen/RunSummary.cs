using System.Text.Json;

namespace Zelmar.LoadGen;

/// <summary>
/// The figures of one generator process, or of several merged (a load larger than one process's socket
/// limit runs as several generators against the same server at the same time).
/// </summary>
public sealed class RunSummary
{
    public int Generators { get; set; } = 1;
    public string Generator { get; set; } = "light";
    public long BusyFlushes { get; set; }
    public long Unchecked { get; set; }
    public int Rounds { get; set; }
    public int Passes { get; set; }
    public int AutoPlayed { get; set; }
    public double MeasuredSeconds { get; set; }
    public double ServerRssMbStart { get; set; }
    public double ServerRssMbEnd { get; set; }
    public double StoredCalls { get; set; }
    public double StoredCallBytes { get; set; }
    public double StoredCallHeldBytes { get; set; }
    public int Rooms { get; set; }
    public int Clients { get; set; }
    public long Expected { get; set; }
    public long Received { get; set; }
    public long ExpectedMeasured { get; set; }
    public long ReceivedMeasured { get; set; }
    public long Reordered { get; set; }
    public int Refusals { get; set; }
    public int Closed { get; set; }
    public List<string> ClosedCauses { get; set; } = [];
    public SortedDictionary<int, long> Buckets { get; set; } = [];
    public List<double> Beyond { get; set; } = [];
    public double MaxMs { get; set; }

    /// <summary>The passes' latencies alone (the light generator): each pass reaching each of the other three devices.</summary>
    public SortedDictionary<int, long> PassBuckets { get; set; } = [];
    public List<double> PassBeyond { get; set; } = [];
    public double PassMaxMs { get; set; }

    /// <summary>Passes a device was told of that its own round could not follow: the load's knowledge went wrong.</summary>
    public long Unfollowed { get; set; }

    /// <summary>Where the rooms hide the hands: the hands shown at the rounds' ends that the devices compared with their own, and those that differed.</summary>
    public long HandsCompared { get; set; }
    public long HandsDiffering { get; set; }

    /// <summary>The devices whose last room said it hides the hands.</summary>
    public int HandsHiddenClients { get; set; }
    public long[] TimedBySecond { get; set; } = [];
    public long[] LateBySecond { get; set; } = [];
    public DateTime FirstSecondUtc { get; set; }
    public double ServerCores { get; set; }
    public double ServerUserCores { get; set; }
    public string ServerAllowed { get; set; } = "";
    /// <summary>The server process ended during the run: it has no CPU or memory figures.</summary>
    public bool ServerGone { get; set; }
    public double LoadCores { get; set; }
    public double LoadUserCores { get; set; }
    public int LoadAllowed { get; set; }
    public int LoadGcs { get; set; }
    public double LoadGcPauseMs { get; set; }

    /// <summary>What the generator's process allocated on the collector's heap over the window (its metrics reads and the stop included).</summary>
    public long LoadAllocatedBytes { get; set; }
    public double WorstTickLateMs { get; set; }
    public long LateSlots { get; set; }
    public long Slots { get; set; }
    public string LoadAverageBefore { get; set; } = "";
    public string LoadAverageAfter { get; set; } = "";
    public int MachineCores { get; set; }

    /// <summary>The generator could not keep its own clock: what it measured is not the server alone.</summary>
    public bool RanLate => (Slots > 0 && LateSlots * 100 > Slots) || WorstTickLateMs > 100 || BusyFlushes > 0;

    public void Save(string path) => File.WriteAllText(path, JsonSerializer.Serialize(this));

    public static RunSummary Load(string path) =>
        JsonSerializer.Deserialize<RunSummary>(File.ReadAllText(path)) ?? throw new InvalidDataException($"{path} holds no figures");

    /// <summary>Sums of counts and of the generators' CPU; the server's CPU and the load average as the first generator saw them.</summary>
    public static RunSummary Merge(IReadOnlyList<RunSummary> parts)
    {
        var first = parts[0];
        var merged = new RunSummary
        {
            Generators = parts.Count,
            Generator = first.Generator,
            BusyFlushes = parts.Sum(p => p.BusyFlushes),
            Unchecked = parts.Sum(p => p.Unchecked),
            Rounds = parts.Sum(p => p.Rounds),
            Passes = parts.Sum(p => p.Passes),
            AutoPlayed = parts.Sum(p => p.AutoPlayed),
            MeasuredSeconds = first.MeasuredSeconds,
            ServerRssMbStart = parts.Max(p => p.ServerRssMbStart),
            ServerRssMbEnd = parts.Max(p => p.ServerRssMbEnd),
            StoredCalls = parts.Max(p => p.StoredCalls),
            StoredCallBytes = parts.Max(p => p.StoredCallBytes),
            StoredCallHeldBytes = parts.Max(p => p.StoredCallHeldBytes),
            Rooms = parts.Sum(p => p.Rooms),
            Clients = parts.Sum(p => p.Clients),
            Expected = parts.Sum(p => p.Expected),
            Received = parts.Sum(p => p.Received),
            ExpectedMeasured = parts.Sum(p => p.ExpectedMeasured),
            ReceivedMeasured = parts.Sum(p => p.ReceivedMeasured),
            Reordered = parts.Sum(p => p.Reordered),
            Refusals = parts.Sum(p => p.Refusals),
            Closed = parts.Sum(p => p.Closed),
            ClosedCauses = parts.SelectMany(p => p.ClosedCauses).Take(3).ToList(),
            Beyond = parts.SelectMany(p => p.Beyond).ToList(),
            MaxMs = parts.Max(p => p.MaxMs),
            PassBeyond = parts.SelectMany(p => p.PassBeyond).ToList(),
            PassMaxMs = parts.Max(p => p.PassMaxMs),
            Unfollowed = parts.Sum(p => p.Unfollowed),
            HandsCompared = parts.Sum(p => p.HandsCompared),
            HandsDiffering = parts.Sum(p => p.HandsDiffering),
            HandsHiddenClients = parts.Sum(p => p.HandsHiddenClients),
            ServerCores = first.ServerCores,
            ServerUserCores = first.ServerUserCores,
            ServerAllowed = first.ServerAllowed,
            ServerGone = parts.Any(p => p.ServerGone),
            LoadCores = parts.Sum(p => p.LoadCores),
            LoadUserCores = parts.Sum(p => p.LoadUserCores),
            LoadAllowed = first.LoadAllowed,
            LoadGcs = parts.Sum(p => p.LoadGcs),
            LoadGcPauseMs = parts.Sum(p => p.LoadGcPauseMs),
            LoadAllocatedBytes = parts.Sum(p => p.LoadAllocatedBytes),
            WorstTickLateMs = parts.Max(p => p.WorstTickLateMs),
            LateSlots = parts.Sum(p => p.LateSlots),
            Slots = parts.Sum(p => p.Slots),
            LoadAverageBefore = first.LoadAverageBefore,
            LoadAverageAfter = first.LoadAverageAfter,
            MachineCores = first.MachineCores,
        };
        foreach (var part in parts)
            foreach (var (index, count) in part.Buckets)
                merged.Buckets[index] = merged.Buckets.GetValueOrDefault(index) + count;
        foreach (var part in parts)
            foreach (var (index, count) in part.PassBuckets)
                merged.PassBuckets[index] = merged.PassBuckets.GetValueOrDefault(index) + count;
        // The processes start within a second or so of each other: their seconds are summed as they line up.
        merged.TimedBySecond = SumBySecond(parts.Select(p => p.TimedBySecond));
        merged.LateBySecond = SumBySecond(parts.Select(p => p.LateBySecond));
        merged.FirstSecondUtc = first.FirstSecondUtc;
        return merged;
    }

    private static long[] SumBySecond(IEnumerable<long[]> series)
    {
        var all = series.ToList();
        var sum = new long[all.Max(s => s.Length)];
        foreach (var s in all)
            for (var i = 0; i < s.Length; i++)
                sum[i] += s[i];
        return sum;
    }

    /// <summary>How the deliveries over the late mark spread over the seconds of the window: the three worst seconds and their share.</summary>
    private string LateSpread()
    {
        var late = LateBySecond.Sum();
        if (late == 0)
            return $"no delivery over {LatencyHistogram.LateMs:F0} ms";
        var timed = Math.Max(1, TimedBySecond.Sum());
        var worst = LateBySecond.Select((n, second) => (n, second)).OrderByDescending(x => x.n).Take(3).ToList();
        var seconds = string.Join(", ", worst.Select(w => $"second {w.second + 1}: {w.n:N0} of {TimedBySecond[w.second]:N0}"));
        return $"{late:N0} deliveries over {LatencyHistogram.LateMs:F0} ms ({100.0 * late / timed:F2} % of the timed); "
            + $"the worst 3 of {LateBySecond.Length} seconds hold {100.0 * worst.Sum(w => w.n) / late:F0} % of them ({seconds}; second 1 began at {FirstSecondUtc:HH:mm:ss.fff} UTC)";
    }

    public void Print(TextWriter output)
    {
        double P(double q) => LatencyHistogram.Percentile(Buckets, Beyond, q);
        var lost = Expected - Received;
        var timed = Buckets.Values.Sum() + Beyond.Count;
        output.WriteLine($"rooms {Rooms}, clients {Clients}, {Generators} {Generator} generator process(es): {ReceivedMeasured:N0} deliveries in the window ({timed:N0} timed), {Received:N0} of {Expected:N0} deliveries in the whole run");
        if (Generator == "light")
        {
            output.WriteLine($"rounds played to their claim: {Rounds:N0}; passes {Passes:N0} ({AutoPlayed:N0} by auto-play); deliveries that no check covered: {Unchecked:N0}");
            output.WriteLine(HandsHiddenClients == 0
                ? "hands: the rooms did not hide them (the master's device dealt; every device learnt the whole deal from its stream)"
                : $"hands: hidden by the room ({HandsHiddenClients:N0} of {Clients:N0} devices were told so at their last join; each learnt only its own from the streams)");
            output.WriteLine($"passes a device could not follow in its own round: {Unfollowed:N0}"
                + (HandsHiddenClients > 0 ? $"; own hands compared with the room's at the rounds' ends: {HandsCompared:N0}, differing {HandsDiffering:N0}" : ""));
        }
        output.WriteLine($"relay latency ms: p50 {P(0.50):F2}  p99 {P(0.99):F2}  p99.9 {P(0.999):F2}  max {MaxMs:F2}");
        if (PassBuckets.Count + PassBeyond.Count > 0)
        {
            double Pass(double q) => LatencyHistogram.Percentile(PassBuckets, PassBeyond, q);
            output.WriteLine($"pass latency ms (a pass reaching each of the other three devices of its room, {PassBuckets.Values.Sum() + PassBeyond.Count:N0} timed): "
                + $"p50 {Pass(0.50):F2}  p99 {Pass(0.99):F2}  p99.9 {Pass(0.999):F2}  max {PassMaxMs:F2}");
        }
        if (TimedBySecond.Length > 0)
            output.WriteLine($"late deliveries: {LateSpread()}");
        output.WriteLine($"lost {lost:N0} of the whole run ({(Expected == 0 ? 0 : 100.0 * lost / Expected):F3} %), {ExpectedMeasured - ReceivedMeasured:N0} of the window; reordered {Reordered:N0}; refusals {Refusals}; closed {Closed}");
        foreach (var cause in ClosedCauses)
            output.WriteLine($"  closed: {cause}");
        if (ServerGone)
            output.WriteLine("server CPU: none; the server process ended during the run (it died or was stopped)");
        else if (ServerAllowed.Length > 0)
        {
            output.WriteLine($"server CPU: {ServerCores:F2} cores busy of {ServerAllowed} allowed");
            output.WriteLine($"server resident set: {ServerRssMbStart:F0} MB at the start of the window, {ServerRssMbEnd:F0} MB at its end ({ServerRssMbEnd * 1024 / Math.Max(1, Clients):F1} KB per connection at the end)");
            if (StoredCalls > 0)
                output.WriteLine($"stored calls at the end: {StoredCalls:N0} calls, {StoredCallBytes / 1048576:F1} MB of wire forms ({StoredCallHeldBytes / 1048576:F1} MB held in the blocks they are written in, as the server counts them)");
            if (StoredCalls > 0)
                output.WriteLine($"server resident set at the end, stored calls aside: {ServerRssMbEnd - StoredCallHeldBytes / 1048576:F0} MB");
        }
        output.WriteLine($"load generator CPU: {LoadCores:F2} cores busy of {LoadAllowed} allowed; its own GC: {LoadGcs} collections, paused {LoadGcPauseMs:F0} ms in all (summed over its processes)");
        output.WriteLine($"load generator ticks: worst {WorstTickLateMs:F1} ms late, {LateSlots} of {Slots} slots over 10 ms late; packets held back by a busy socket: {BusyFlushes}");
        if (MeasuredSeconds > 0 && ReceivedMeasured > 0)
        {
            var perSecond = ReceivedMeasured / MeasuredSeconds;
            double Micros(double cores) => cores / perSecond * 1e6;
            var server = ServerGone ? "none (the server ended)" : $"{Micros(ServerCores):F2} µs";
            output.WriteLine($"CPU per delivered message: server {server}, load generator {Micros(LoadCores):F2} µs ({perSecond:N0} deliveries a second)");
            output.WriteLine($"load generator allocated {LoadAllocatedBytes / 1048576.0:F1} MB over the window, its rounds' starts and the window's own reads included: {(double)LoadAllocatedBytes / ReceivedMeasured:F3} bytes per delivered message");
            if (!ServerGone)
                output.WriteLine($"  of which in user mode (the process's own code and runtime; the rest is its system calls, which on loopback include the receiving side's TCP work): server {Micros(ServerUserCores):F2} µs, load generator {Micros(LoadUserCores):F2} µs"
                + (ServerUserCores > 0 ? $" ({100 * LoadUserCores / ServerUserCores:F0} % of the server's)" : ""));
        }
        if (HandsDiffering > 0)
            output.WriteLine($"{HandsDiffering:N0} DEVICES HELD ANOTHER HAND THAN THE ROOM SHOWED at the round's end: what they learnt went wrong, and this run does not count.");
        if (Unfollowed > 0)
            output.WriteLine($"{Unfollowed:N0} PASSES COULD NOT BE FOLLOWED by the devices told of them: what the devices learnt of their hands went wrong, and this run does not count.");
        if (Refusals > 0)
            output.WriteLine($"THE SERVER REFUSED {Refusals:N0} MESSAGES: the load plays honest rounds, so a refusal is a fault of the run (of the generator or of the server's referee), and this run does not count.");
        if (RanLate)
            output.WriteLine("THE LOAD GENERATOR RAN LATE (ticks over 10 ms late in more than 1 % of slots, or a tick 100 ms late, or packets held back): it sent less than the table would, so this run does not count.");
        output.WriteLine($"machine load average (1, 5, 15 min): {LoadAverageBefore} at the start of the window, {LoadAverageAfter} at its end; {MachineCores} cores");
    }
}
