using System.Diagnostics;
using System.Text;

namespace Zelmar.Server.Cluster.Tests.Support;

/// <summary>A program the fixture runs, with its output kept for the message of a failing test.</summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private StreamWriter? _file;

    public ChildProcess(string name, string file, IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        Name = name;
        // With ZELMAR_TEST_CLUSTER_LOGS=DIR each program's whole output is kept there too (NAME-PID.log), to read after a run.
        if (Environment.GetEnvironmentVariable("ZELMAR_TEST_CLUSTER_LOGS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            _file = new StreamWriter(Path.Combine(folder, $"{DateTime.UtcNow:HHmmss.fff}-{name}.log")) { AutoFlush = true };
        }
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            start.Environment[key] = value;
        _process = new Process { StartInfo = start, EnableRaisingEvents = true };
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Name { get; }
    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;

    /// <summary>Everything it printed so far.</summary>
    public string Output
    {
        get
        {
            lock (_output)
                return _output.ToString();
        }
    }

    /// <summary>The last lines it printed.</summary>
    public string Tail(int lines = 40)
    {
        lock (_output)
        {
            var all = _output.ToString().Split('\n');
            return string.Join('\n', all.Skip(Math.Max(0, all.Length - lines)));
        }
    }

    private void Keep(string? line)
    {
        if (line is null)
            return;
        lock (_output)
        {
            _output.AppendLine(line);
            _file?.WriteLine(line);
        }
    }

    /// <summary>Kills it at once, as kill -9 does.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
    }

    /// <summary>Asks it to stop, as the operator's service manager does (SIGTERM).</summary>
    public void Terminate()
    {
        if (!_process.HasExited)
            using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString()]))
                kill.WaitForExit();
    }

    /// <summary>Holds it where it is (SIGSTOP): it answers nothing until <see cref="Continue"/>.</summary>
    public void Pause() => Signal("-STOP");

    /// <summary>Lets a held process go on (SIGCONT).</summary>
    public void Continue() => Signal("-CONT");

    private void Signal(string signal)
    {
        if (!_process.HasExited)
            using (var kill = Process.Start("kill", [signal, _process.Id.ToString()]))
                kill.WaitForExit();
    }

    public Task WaitForExitAsync(TimeSpan within)
    {
        using var deadline = new CancellationTokenSource(within);
        return _process.WaitForExitAsync(deadline.Token);
    }

    public void Dispose()
    {
        try
        {
            Continue();
            Kill();
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Never started or already gone.
        }
        _process.Dispose();
        lock (_output)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
