using System.Diagnostics;

namespace Zelmar.LoadGen;

/// <summary>CPU of the server and of the load generator over the measured window, with the cores each may use and the machine's load.</summary>
public sealed class RunCpu(int serverPid)
{
    private readonly Stopwatch _wall = new();
    private double _serverBefore, _serverAfter, _selfBefore, _selfAfter;
    private string _loadBefore = "", _loadAfter = "";
    private TimeSpan _pausedBefore, _pausedAfter;
    private int _gcsBefore, _gcsAfter;

    public void Start()
    {
        _loadBefore = LoadAverage();
        _serverBefore = ProcessCpu(serverPid);
        _selfBefore = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        _pausedBefore = GC.GetTotalPauseDuration();
        _gcsBefore = GC.CollectionCount(0);
        _wall.Restart();
    }

    public void Stop()
    {
        _wall.Stop();
        _serverAfter = ProcessCpu(serverPid);
        _selfAfter = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        _pausedAfter = GC.GetTotalPauseDuration();
        _gcsAfter = GC.CollectionCount(0);
        _loadAfter = LoadAverage();
    }

    public string Describe()
    {
        var seconds = _wall.Elapsed.TotalSeconds;
        var self = (_selfAfter - _selfBefore) / seconds;
        var lines = new List<string>();
        if (serverPid != 0)
            lines.Add($"server CPU: {(_serverAfter - _serverBefore) / seconds:F2} cores busy of {AllowedCores(serverPid)} allowed");
        lines.Add($"load generator CPU: {self:F2} cores busy of {Environment.ProcessorCount} allowed; its own GC: {_gcsAfter - _gcsBefore} collections, paused {(_pausedAfter - _pausedBefore).TotalMilliseconds:F0} ms in all");
        lines.Add($"machine load average (1, 5, 15 min): {_loadBefore} at the start of the window, {_loadAfter} at its end, {Environment.ProcessorCount} cores here of {CoresOnMachine()}");
        return string.Join(Environment.NewLine, lines);
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    private static int CoresOnMachine() =>
        File.Exists("/proc/cpuinfo") ? File.ReadLines("/proc/cpuinfo").Count(l => l.StartsWith("processor", StringComparison.Ordinal)) : Environment.ProcessorCount;

    // Seconds of CPU a process used so far (utime + stime from /proc), or 0.
    private static double ProcessCpu(int pid)
    {
        if (pid == 0 || !File.Exists($"/proc/{pid}/stat"))
            return 0;
        var fields = File.ReadAllText($"/proc/{pid}/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
    }

    private static string AllowedCores(int pid)
    {
        var line = File.Exists($"/proc/{pid}/status")
            ? File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal))
            : null;
        return line is null ? "?" : line.Split(':')[1].Trim();
    }
}
