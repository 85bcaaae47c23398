using System.Diagnostics;
using System.Net.Http.Json;
using Xunit.Abstractions;
using Zelmar.Platform;
using Zelmar.Services;
using Zelmar.Server.Cluster.Tests.Support;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Cluster.Tests;

/// <summary>Redis killed and started again empty: the cluster carries on by itself and stays one cluster.</summary>
[Collection(Name)]
public sealed class RedisRestartTests(ITestOutputHelper output)
{
    public const string Name = "cluster with a Redis restarted";

    [ClusterFact]
    public async Task After_Redis_comes_back_empty_and_a_process_is_restarted_the_room_in_play_goes_on_four_games_play_a_round_and_the_board_is_one()
    {
        await using var cluster = await SmallCluster.StartAsync(3);
        var (a, b, c) = (cluster.Living[0], cluster.Living[1], cluster.Living[2]);
        using var http = new HttpClient();
        var tag = Guid.NewGuid().ToString("N")[..6];
        var (ann, bob) = ("Ann" + tag, "Bob" + tag);
        Assert.True((await http.PostAsJsonAsync($"{a.HttpAddress}/leaderboard/TotalCoins", new { key = tag + new string('a', 40), name = ann, score = 900 })).IsSuccessStatusCode);
        // A friends room in play on B, entered through B and through A.
        await using var host = await GameClient.ConnectAsync(b.Address, "Host");
        await using var guest = await GameClient.ConnectAsync(a.Address, "Guest");
        Assert.True(host.Rooms.CreateRoom("5K6060", new RoomOptions()));
        await host.Until(() => host.Rooms.InRoom, "the room made on B");
        Assert.True(guest.Rooms.JoinRoom("5K6060"));
        await GameClient.Until([host, guest], () => guest.Rooms.InRoom && host.Rooms.PlayerList.Count == 2, "the guest in the room");

        var (aSilo, bSilo) = ((await a.ViewAsync())!.Silo, (await b.ViewAsync())!.Silo);
        cluster.Redis.Kill();
        var clock = Stopwatch.StartNew();
        // From now on no living process may drop another from its view, not even for a moment, and the process
        // started in C's place sees A and B from its first answer on (it never makes a cluster of its own).
        await using var watch = ViewWatch.Start(("A", a.HttpAddress, [bSilo]), ("B", b.HttpAddress, [aSilo]), ("C", c.HttpAddress, [aSilo, bSilo]));
        await cluster.Redis.RestartAsync();
        // C is restarted at its own ports, at once: while the others may not have written their rows again yet.
        c.Process.Kill();
        await c.Process.WaitForExitAsync(TimeSpan.FromSeconds(10));
        var again = await cluster.StartAsync("C2", http: c.Port, silo: c.SiloPort);
        output.WriteLine($"the cluster whole again {clock.Elapsed.TotalSeconds:F1} s after Redis restarted empty (printed, not asserted)");
        Assert.All(cluster.Living, n => Assert.Equal(3, n.ViewAsync().Result!.Active));

        // The room in play lost nothing: its traffic goes on, and a third player entering through the new process is sent to it.
        guest.Rooms.NickName = "StillHere";
        await GameClient.Until([host, guest], () => host.Rooms.PlayerList.Any(p => p.NickName == "StillHere"), "the room's traffic after the restart");
        await using var third = await GameClient.ConnectAsync(again.Address, "Third");
        Assert.True(third.Rooms.JoinRoom("5K6060"));
        await GameClient.Until([host, guest, third], () => third.Rooms.InRoom && host.Rooms.PlayerList.Count == 3, "the third player in the room");
        Assert.Equal(b.Address, third.Rooms.CurrentAddress);
        Assert.All([host, guest, third], p => Assert.DoesNotContain("OnDisconnected", p.Reports));

        // One board: scores posted through the new process and an old one are read alike through every process.
        // (What was posted before the restart survives where a living process held the board in memory; a
        // Redis with its append-only file keeps it in any case.)
        Assert.True((await http.PostAsJsonAsync($"{again.HttpAddress}/leaderboard/TotalCoins", new { key = tag + new string('b', 40), name = bob, score = 500 })).IsSuccessStatusCode);
        Assert.True((await http.PostAsJsonAsync($"{a.HttpAddress}/leaderboard/TotalCoins", new { key = tag + new string('c', 40), name = "Cat" + tag, score = 400 })).IsSuccessStatusCode);
        var boards = new List<List<ScoreRowView>>();
        foreach (var node in cluster.Living)
            boards.Add((await http.GetFromJsonAsync<List<ScoreRowView>>($"{node.HttpAddress}/leaderboard/TotalCoins"))!.Where(r => r.Name.EndsWith(tag, StringComparison.Ordinal)).ToList());
        Assert.All(boards, board => Assert.Equal(boards[0], board));
        Assert.Contains(new ScoreRowView(bob, 500), boards[0]);
        Assert.Contains(new ScoreRowView("Cat" + tag, 400), boards[0]);
        Assert.All(boards[0], row => Assert.Contains(row.Name, new[] { ann, bob, "Cat" + tag }));
        Assert.Empty(await watch.StopAsync());

        // Four real games entering through the three processes play a round to the result screen.
        var games = await ClusterTable.SitDownAsync([again, a, b, again], seed: 3);
        try
        {
            var winner = await ClusterTable.PlayToTheResultAsync(games);
            Assert.InRange(winner, 0, 3);
            Assert.Single(games.Select(g => g.Rooms.CurrentAddress).Distinct());
            Assert.All(games, g => Assert.DoesNotContain(g.Log.Lines, l => l.Contains("disconnected")));
        }
        finally
        {
            foreach (var game in games)
                await game.DisposeAsync();
        }
    }

    [ClusterFact]
    public async Task After_Redis_lost_everything_once_and_then_comes_back_from_its_file_the_scores_are_there_and_a_process_started_afterwards_joins()
    {
        await using var cluster = await SmallCluster.StartAsync(2, keep: true);
        var (a, b) = (cluster.Living[0], cluster.Living[1]);
        using var http = new HttpClient();
        var tag = Guid.NewGuid().ToString("N")[..6];
        // First a restart that loses everything, as after a lost disk: the cluster writes its records again.
        // Through both restarts neither process drops the other from its view.
        var (aSilo, bSilo) = ((await a.ViewAsync())!.Silo, (await b.ViewAsync())!.Silo);
        await using var watch = ViewWatch.Start(("A", a.HttpAddress, [bSilo]), ("B", b.HttpAddress, [aSilo]));
        cluster.Redis.Kill();
        await cluster.Redis.RestartAsync(empty: true);
        foreach (var node in new[] { a, b })
            await SmallCluster.Until(async () => await node.MetricAsync("zelmar_cluster_redis_restarts_total") >= 1, $"{node.Name} to see Redis's restart", TimeSpan.FromSeconds(30));
        await cluster.WaitWholeAsync();
        // A moment after a restart a score may still be answered "try again" (503), as a player's game would retry.
        await SmallCluster.Until(async () => (await http.PostAsJsonAsync($"{b.HttpAddress}/leaderboard/TotalCoins",
            new { key = tag + new string('d', 40), name = "Dee" + tag, score = 600 })).StatusCode is not System.Net.HttpStatusCode.ServiceUnavailable, "the score taken", TimeSpan.FromSeconds(20));
        Assert.Contains(new ScoreRowView("Dee" + tag, 600), (await http.GetFromJsonAsync<List<ScoreRowView>>($"{a.HttpAddress}/leaderboard/TotalCoins"))!);
        // The append-only file is written every second.
        await Task.Delay(TimeSpan.FromSeconds(2));

        cluster.Redis.Kill();
        var clock = Stopwatch.StartNew();
        await cluster.Redis.RestartAsync();
        var late = await cluster.StartAsync("Late");
        output.WriteLine($"the cluster whole again {clock.Elapsed.TotalSeconds:F1} s after Redis restarted from its file (printed, not asserted)");

        foreach (var node in new[] { a, b, late })
        {
            var rows = await http.GetFromJsonAsync<List<ScoreRowView>>($"{node.HttpAddress}/leaderboard/TotalCoins");
            Assert.Contains(new ScoreRowView("Dee" + tag, 600), rows!);
        }
        await using var host = await GameClient.ConnectAsync(late.Address, "Host");
        await using var guest = await GameClient.ConnectAsync(a.Address, "Guest");
        Assert.True(host.Rooms.CreateRoom("5K6161", new RoomOptions()));
        await host.Until(() => host.Rooms.InRoom, "a room made on the late process");
        Assert.True(guest.Rooms.JoinRoom("5K6161"));
        await GameClient.Until([host, guest], () => guest.Rooms.InRoom && host.Rooms.PlayerList.Count == 2, "a player of A sent to it");
        Assert.Equal(late.Address, guest.Rooms.CurrentAddress);
        Assert.Empty(await watch.StopAsync());
    }

    private sealed record ScoreRowView(string Name, long Score);
}
