using System.Diagnostics;
using Zelmar.ClusterBench;
using Zelmar.Protocol;

// Against a running cluster of at least three processes:
//   dotnet bench/Zelmar.ClusterBench/bin/Release/net10.0/Zelmar.ClusterBench.dll ws://A ws://B ws://C [--samples N]
// prints the time of a join on the process that holds the room, of the same join entered through another
// process (redirect, new connection, hello, the join again), and how long a new room on A takes to reach
// a lobby member on C. Figures only; nothing is asserted.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: Zelmar.ClusterBench ws://A ws://B ws://C [--samples N]");
    return 2;
}
var (a, b, c) = (args[0], args[1], args[2]);
var samples = args.SkipWhile(x => x != "--samples").Skip(1).Select(int.Parse).FirstOrDefault(100);
var settings = new RoomSettings(4, 6000, false, true, true, true, true);
var run = Guid.NewGuid().ToString("N")[..6];

var direct = new List<double>();
var redirected = new List<double>();
for (var i = 0; i < samples; i++)
{
    var name = $"bench-{run}-{i}";
    await using var host = await Probe.ConnectAsync(a, "Host");
    await host.SendAsync(new CreateRoom(name, settings));
    await host.NextAsync<JoinedRoom>();

    await using var near = await Probe.ConnectAsync(a, "Near");
    var clock = Stopwatch.StartNew();
    await near.SendAsync(new JoinRoom(name, null));
    await near.NextAsync<JoinedRoom>();
    direct.Add(clock.Elapsed.TotalMilliseconds);

    await using var far = await Probe.ConnectAsync(b, "Far");
    clock.Restart();
    await far.SendAsync(new JoinRoom(name, null));
    var answer = await far.NextAsync(typeof(Redirect), typeof(JoinedRoom), typeof(JoinFailed));
    if (answer is not Redirect redirect)
        throw new InvalidOperationException($"a join through B of a room on A answered {answer.GetType().Name}, not a redirect");
    await using var there = await Probe.ConnectAsync(redirect.Address, "Far");
    await there.SendAsync(new JoinRoom(name, null));
    await there.NextAsync<JoinedRoom>();
    redirected.Add(clock.Elapsed.TotalMilliseconds);
}

var listing = new List<double>();
await using (var watcher = await Probe.ConnectAsync(c, "Watcher"))
{
    await watcher.SendAsync(new JoinLobby());
    await watcher.NextAsync<JoinedLobby>();
    for (var i = 0; i < Math.Min(samples, 50); i++)
    {
        var name = $"listed-{run}-{i}";
        await using var creator = await Probe.ConnectAsync(a, "Creator");
        var clock = Stopwatch.StartNew();
        await creator.SendAsync(new CreateRoom(name, settings));
        while (true)
        {
            var list = (RoomList)await watcher.NextAsync(typeof(RoomList));
            if (list.Rooms.Any(r => r.Name == name && !r.Removed))
                break;
        }
        listing.Add(clock.Elapsed.TotalMilliseconds);
    }
}

static string Figures(List<double> ms)
{
    var sorted = ms.Order().ToList();
    double At(double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];
    return $"p50 {At(0.5):F2} ms, p99 {At(0.99):F2} ms, max {sorted[^1]:F2} ms ({sorted.Count} samples)";
}
Console.WriteLine($"join on the room's process:             {Figures(direct)}");
Console.WriteLine($"join through another process (redirect): {Figures(redirected)}");
var cost = redirected.Order().ElementAt(redirected.Count / 2) - direct.Order().ElementAt(direct.Count / 2);
Console.WriteLine($"a redirect costs about {cost:F2} ms per join (median difference; the client's next packet, up to 50 ms at 20 a second, comes on top in the game)");
Console.WriteLine($"a room made on A listed to a lobby member on C: {Figures(listing)}");
return 0;
