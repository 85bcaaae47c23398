using System.Diagnostics;
using System.Numerics;
using Zelmar.LoadGen;

// dotnet run --project bench/Zelmar.LoadGen -c Release -- [--rooms N] [--seconds S] [--server ws://127.0.0.1:7720] [--server-pid PID]
var rooms = Arg("--rooms", 250);
var seconds = Arg("--seconds", 15);
var server = ArgText("--server", "ws://127.0.0.1:7720");
var serverPid = Arg("--server-pid", 0);
Console.WriteLine($"room server load: {rooms} rooms x 4 clients on {server}, {seconds} s of play");
var run = new LoadRun(new Uri(server), rooms);
await run.ConnectAsync();
var cpuBefore = ServerCpu(serverPid);
var wall = Stopwatch.StartNew();
await run.PlayAsync(TimeSpan.FromSeconds(seconds));
var cpuAfter = ServerCpu(serverPid);
await Task.Delay(1000);
run.Report(Console.Out, serverPid == 0 ? null : (cpuAfter - cpuBefore) / wall.Elapsed.TotalSeconds);
await run.DisposeAsync();

int Arg(string name, int fallback) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : fallback;
string ArgText(string name, string fallback) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;

// Seconds of CPU the server process used so far (utime + stime from /proc), or 0.
static double ServerCpu(int pid)
{
    if (pid == 0 || !File.Exists($"/proc/{pid}/stat"))
        return 0;
    var fields = File.ReadAllText($"/proc/{pid}/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
    return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
}
