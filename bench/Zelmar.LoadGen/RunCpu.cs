using System.Diagnostics;

namespace Zelmar.LoadGen;

/// <summary>CPU of the server and of the load generator over the measured window, with the cores each may use and the machine's load.</summary>
public sealed class RunCpu(int serverPid, Uri? metrics = null)
{
    private double _storedCalls, _storedCallBytes, _storedCallHeld;
    private readonly Stopwatch _wall = new();
    private double _serverBefore, _serverAfter, _selfBefore, _selfAfter;
    private double _serverUserBefore, _serverUserAfter, _selfUserBefore, _selfUserAfter;
    private string _loadBefore = "", _loadAfter = "";
    private TimeSpan _pausedBefore, _pausedAfter;
    private int _gcsBefore, _gcsAfter;
    private long _allocatedBefore, _allocatedAfter;
    private double _rssBefore, _rssAfter;
    private string? _serverStartBefore;
    private bool _serverGone;

    public void Start()
    {
        _loadBefore = LoadAverage();
        (_serverBefore, _serverUserBefore) = ProcessCpu(serverPid);
        _serverStartBefore = StartTime(serverPid);
        _rssBefore = ResidentMb(serverPid);
        (_selfBefore, _selfUserBefore) = SelfCpu();
        _pausedBefore = GC.GetTotalPauseDuration();
        _gcsBefore = GC.CollectionCount(0);
        _allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        _wall.Restart();
    }

    public void Stop()
    {
        _wall.Stop();
        (_serverAfter, _serverUserAfter) = ProcessCpu(serverPid);
        // A server that ended (or whose number another process now has) has no figure for the window.
        _serverGone = serverPid != 0 && (_serverStartBefore is null || StartTime(serverPid) != _serverStartBefore);
        _rssAfter = ResidentMb(serverPid);
        (_storedCalls, _storedCallBytes, _storedCallHeld) = StoredCalls(metrics);
        (_selfAfter, _selfUserAfter) = SelfCpu();
        _pausedAfter = GC.GetTotalPauseDuration();
        _gcsAfter = GC.CollectionCount(0);
        _allocatedAfter = GC.GetTotalAllocatedBytes(precise: true);
        _loadAfter = LoadAverage();
    }

    /// <summary>Puts the CPU figures of the window into the summary.</summary>
    public void Fill(RunSummary summary)
    {
        var seconds = _wall.Elapsed.TotalSeconds;
        summary.MeasuredSeconds = seconds;
        summary.ServerGone = _serverGone;
        if (serverPid != 0 && !_serverGone)
        {
            summary.ServerCores = (_serverAfter - _serverBefore) / seconds;
            summary.ServerUserCores = (_serverUserAfter - _serverUserBefore) / seconds;
            summary.ServerAllowed = AllowedCores(serverPid);
            summary.ServerRssMbStart = _rssBefore;
            summary.ServerRssMbEnd = _rssAfter;
            summary.StoredCalls = _storedCalls;
            summary.StoredCallBytes = _storedCallBytes;
            summary.StoredCallHeldBytes = _storedCallHeld;
        }
        summary.LoadCores = (_selfAfter - _selfBefore) / seconds;
        summary.LoadUserCores = (_selfUserAfter - _selfUserBefore) / seconds;
        summary.LoadAllowed = Environment.ProcessorCount;
        summary.LoadGcs = _gcsAfter - _gcsBefore;
        summary.LoadGcPauseMs = (_pausedAfter - _pausedBefore).TotalMilliseconds;
        summary.LoadAllocatedBytes = _allocatedAfter - _allocatedBefore;
        summary.LoadAverageBefore = _loadBefore;
        summary.LoadAverageAfter = _loadAfter;
        summary.MachineCores = CoresOnMachine();
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    private static int CoresOnMachine() =>
        File.Exists("/proc/cpuinfo") ? File.ReadLines("/proc/cpuinfo").Count(l => l.StartsWith("processor", StringComparison.Ordinal)) : Environment.ProcessorCount;

    // Seconds of CPU a process used so far, in all and in user mode (utime + stime and utime from /proc), or 0.
    // The rest is the kernel's: on loopback a send also runs the receiver's TCP stack, billed to the sender.
    private static (double Total, double User) ProcessCpu(int pid)
    {
        string[] fields;
        try
        {
            if (pid == 0 || !File.Exists($"/proc/{pid}/stat"))
                return (0, 0);
            fields = File.ReadAllText($"/proc/{pid}/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        }
        catch (IOException)
        {
            return (0, 0);
        }
        return ((long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0, long.Parse(fields[11]) / 100.0);
    }

    // When the process started, in clock ticks since boot (field 22 of /proc/PID/stat), or null when there is
    // none or it has ended and waits to be reaped (a zombie).
    private static string? StartTime(int pid)
    {
        try
        {
            if (pid == 0)
                return null;
            var fields = File.ReadAllText($"/proc/{pid}/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return fields[0] is "Z" or "X" ? null : fields[19];
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static (double Total, double User) SelfCpu()
    {
        var self = Process.GetCurrentProcess();
        return (self.TotalProcessorTime.TotalSeconds, self.UserProcessorTime.TotalSeconds);
    }

    /// <summary>The rooms' stored calls as the server's metrics count them (count, wire bytes, memory held); zeros where there are none (the relay).</summary>
    private static (double Calls, double Bytes, double Held) StoredCalls(Uri? metrics)
    {
        if (metrics is null)
            return (0, 0, 0);
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(3) };
            var text = http.GetStringAsync(metrics).GetAwaiter().GetResult();
            double Value(string name) => text.Split('\n').Where(l => l.StartsWith(name + " ", StringComparison.Ordinal))
                .Select(l => double.Parse(l[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
            return (Value("zelmar_stored_calls"), Value("zelmar_stored_call_bytes"), Value("zelmar_stored_call_held_bytes"));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or FormatException)
        {
            return (0, 0, 0);
        }
    }

    /// <summary>The resident set of a process in MB (VmRSS), or 0.</summary>
    public static double ResidentMb(int pid)
    {
        var line = pid != 0 && File.Exists($"/proc/{pid}/status")
            ? File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
            : null;
        return line is null ? 0 : long.Parse(line.Split(':')[1].Trim().Split(' ')[0]) / 1024.0;
    }

    private static string AllowedCores(int pid)
    {
        var line = File.Exists($"/proc/{pid}/status")
            ? File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal))
            : null;
        return line is null ? "?" : line.Split(':')[1].Trim();
    }
}
