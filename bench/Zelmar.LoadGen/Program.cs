/*
 * Turns the command line into one of four jobs: print the options, merge saved summaries, host a
 * bare relay, or load a room server. The first three return early, so the defaults further down
 * matter to a load run alone. Both generators follow the same path: connect, play a warm-up and a
 * measured window with cpu.Start and cpu.Stop handed in, drain, then build a RunSummary. That
 * summary is printed and, with --summary, saved in the form --merge reads.
 */
using Zelmar.LoadGen;
using Zelmar.LoadGen.Light;
using Zelmar.LoadGen.Relay;

if (args.Any(a => a is "--help" or "-h" or "-?"))
{
    // Only the options: nothing is connected or sent.
    Console.Write(Usage.Text);
    return;
}
// The switch must be the first argument; what follows it is taken as paths of saved summaries.
if (args is ["--merge", .. var files])
{
    // The figures of several generators that ran at the same time, as one.
    RunSummary.Merge(files.Select(RunSummary.Load).ToList()).Print(Console.Out);
    return;
}
if (args is ["--relay", var relayPort, ..])
{
    await using var relay = await BareRelay.StartAsync(int.Parse(relayPort));
    Console.WriteLine($"bare relay on {relay.Address}; Ctrl+C or a termination request stops it");
    await relay.WaitForShutdownAsync();
    return;
}
var rooms = Arg("--rooms", 250);
var warmUp = Arg("--warmup", 10);
var seconds = Arg("--seconds", 30);
var server = ArgText("--server", "ws://127.0.0.1:7720");
var serverPid = Arg("--server-pid", 0);
// A process holds at most as many sockets as its open-file limit: a larger load runs as several
// generators, each with its own rooms (--first-room), each printing its own figures.
var firstRoom = Arg("--first-room", 0);
var client = ArgText("--client", "light");
Console.WriteLine($"room server load ({client} generator): {rooms} rooms x 4 clients on {server}, {warmUp} s of warm-up, {seconds} s measured");
var cpu = new RunCpu(serverPid, new UriBuilder(server) { Scheme = "http", Path = "/metrics" }.Uri);
var connecting = System.Diagnostics.Stopwatch.StartNew();
RunSummary summary;
if (client == "game")
{
    // The generator that runs the game's own client connection for every device (heavier; kept to compare).
    var run = new LoadRun(new Uri(server), rooms, firstRoom);
    await run.ConnectAsync();
    Console.WriteLine($"all {rooms * 4} clients in their rooms after {connecting.Elapsed.TotalSeconds:F1} s");
    // A thread of its own can have a raised priority, which helps the ticks keep their clock. Join
    // holds the program here, so draining starts after the last tick.
    var playing = new Thread(() => run.Play(TimeSpan.FromSeconds(warmUp), TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(2), cpu.Start, cpu.Stop))
    {
        Name = "load ticks",
        Priority = ThreadPriority.AboveNormal,
    };
    playing.Start();
    playing.Join();
    await run.DrainAsync(TimeSpan.FromSeconds(15));
    summary = run.Summary(cpu);
    summary.Generator = "game";
    await run.DisposeAsync();
}
else
{
    // One sender per 1,250 clients unless told otherwise, held between 2 and 8: 250 rooms give
    // 1000 / 1250 = 0, so 2; 2,500 rooms give 8.
    var run = new LightRun(new Uri(server), rooms, firstRoom, Arg("--senders", Math.Clamp(rooms * 4 / 1250, 2, 8)), Arg("--pass-ms", 3000), Arg("--seed", 1), inStep: args.Contains("--in-step"),
        dealSeed: args.Contains("--deal-seed") ? Arg("--deal-seed", 0) : null);
    var untilClosed = args.Contains("--until-closed");
    if (untilClosed)
        run.StopEarly = () => run.AllClosed;
    await run.ConnectAsync();
    Console.WriteLine($"all {rooms * 4} clients connected after {connecting.Elapsed.TotalSeconds:F1} s");
    run.Play(TimeSpan.FromSeconds(warmUp), TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(2), cpu.Start, cpu.Stop);
    await run.DrainAsync(TimeSpan.FromSeconds(untilClosed ? 2 : 15));
    summary = run.Summary(cpu);
    if (untilClosed)
    {
        var (ended, lostInEnded, playing, lostInPlaying) = run.ByRoundEnd();
        Console.WriteLine($"rooms whose round had ended when the server closed: {ended}, deliveries lost in them: {lostInEnded}; "
            + $"rooms still playing: {playing}, deliveries lost in them: {lostInPlaying}");
    }
    await run.CloseAsync();
}
summary.Print(Console.Out);
if (ArgText("--summary", "") is { Length: > 0 } summaryPath)
    summary.Save(summaryPath);

// Reads the argument after the first occurrence of the name. A name that is absent or stands last
// gives the fallback; a value that is no whole number throws.
int Arg(string name, int fallback) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : fallback;
string ArgText(string name, string fallback) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
