using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using Xunit.Abstractions;
using Zelmar.LoadGen;
using Zelmar.LoadGen.Light;
using Zelmar.Platform;
using Zelmar.Services;
using Zelmar.Server.Cluster.Tests.Support;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Cluster.Tests;

/// <summary>Redis out of reach: the processes say so, answer "try again" at once, apply nothing half-way, and stop in time.</summary>
[Collection(Name)]
public sealed class RedisOutageTests(ITestOutputHelper output)
{
    public const string Name = "cluster with a Redis out of reach";

    [ClusterFact]
    public async Task While_Redis_is_away_processes_are_not_ready_creates_and_joins_hear_try_again_no_score_is_applied_and_placed_rooms_relay()
    {
        await using var cluster = await SmallCluster.StartAsync(2);
        var (a, b) = (cluster.Living[0], cluster.Living[1]);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var tag = Guid.NewGuid().ToString("N")[..6];
        await using var host = await GameClient.ConnectAsync(a.Address, "Host");
        await using var guest = await GameClient.ConnectAsync(b.Address, "Guest");
        await using var creator = await GameClient.ConnectAsync(b.Address, "Creator");
        await using var joiner = await GameClient.ConnectAsync(b.Address, "Joiner");
        Assert.True(host.Rooms.CreateRoom("5K4040", new RoomOptions()));
        await host.Until(() => host.Rooms.InRoom, "the room made on A");
        Assert.True(guest.Rooms.JoinRoom("5K4040"));
        await GameClient.Until([host, guest], () => guest.Rooms.InRoom && host.Rooms.PlayerList.Count == 2, "the guest in A's room");

        cluster.Redis.Kill();
        foreach (var node in new[] { a, b })
            await node.WaitUntilReadyIsAsync(503, $"{node.Name} not ready while Redis is away");

        // A new room and a join of a room held elsewhere both need Redis: "try again", never "taken" or "not found".
        var clock = Stopwatch.StartNew();
        Assert.True(creator.Rooms.CreateRoom("5K5050", new RoomOptions()));
        await creator.Until(() => creator.LastCreateFailure is not null || creator.Rooms.InRoom, "an answer to the create");
        output.WriteLine($"create answered after {clock.ElapsedMilliseconds} ms (printed, not asserted)");
        Assert.Equal(RoomFailureCode.Unavailable, creator.LastCreateFailure?.Code);
        Assert.Contains("try again", creator.LastCreateFailure!.Value.Message);
        clock.Restart();
        Assert.True(joiner.Rooms.JoinRoom("5K4040"));
        await joiner.Until(() => joiner.LastJoinFailure is not null || joiner.Rooms.InRoom, "an answer to the join");
        output.WriteLine($"join answered after {clock.ElapsedMilliseconds} ms (printed, not asserted)");
        Assert.Equal(RoomFailureCode.Unavailable, joiner.LastJoinFailure?.Code);
        Assert.Contains("try again", joiner.LastJoinFailure!.Value.Message);

        // A score that cannot be stored is refused and not kept anywhere.
        using var refused = await http.PostAsJsonAsync($"{b.HttpAddress}/leaderboard/TotalCoins", new { key = tag + new string('z', 40), name = "Lost" + tag, score = 700 });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);

        // The room placed before goes on relaying between its two players.
        guest.Rooms.NickName = "Relayed";
        await GameClient.Until([host, guest], () => host.Rooms.PlayerList.Any(p => p.NickName == "Relayed"), "A's room relaying while Redis is away");

        // The operator sees it.
        Assert.Equal(0, await b.MetricAsync("zelmar_cluster_redis_up"));
        Assert.Equal(2, await b.MetricAsync("zelmar_cluster_members"));
        Assert.True(await b.MetricAsync("zelmar_cluster_redis_errors_total") > 0);
        Assert.True(await b.MetricAsync("zelmar_cluster_placement_failures_total") >= 2);
        Assert.False((await b.ViewAsync())!.Redis);

        await cluster.Redis.RestartAsync();
        foreach (var node in new[] { a, b })
            await node.WaitUntilReadyIsAsync(200, $"{node.Name} ready again");

        // Nothing of the outage stays: the refused score is nowhere, the name asked for is free, the joiner gets in now.
        var rows = await http.GetFromJsonAsync<List<ScoreRowView>>($"{a.HttpAddress}/leaderboard/TotalCoins");
        Assert.DoesNotContain(rows!, r => r.Name == "Lost" + tag);
        await using var later = await GameClient.ConnectAsync(a.Address, "Later");
        Assert.True(later.Rooms.CreateRoom("5K5050", new RoomOptions()));
        await later.Until(() => later.Rooms.InRoom || later.LastCreateFailure is not null, "the name free after the outage");
        Assert.True(later.Rooms.InRoom, $"the create failed: {later.LastCreateFailure}");
        Assert.Equal(1, later.Rooms.LocalPlayer!.ActorNumber);
        Assert.True(joiner.Rooms.JoinRoom("5K4040"));
        await joiner.Until(() => joiner.Rooms.InRoom, "the joiner in A's room, sent there by B");
        Assert.Equal(a.Address, joiner.Rooms.CurrentAddress);
        Assert.True(await b.MetricAsync("zelmar_cluster_redis_restarts_total") >= 1);
    }

    [ClusterFact]
    public async Task A_process_asked_to_stop_while_Redis_is_away_ends_in_time_and_every_member_hears_going_away_with_the_reason()
    {
        await using var cluster = await SmallCluster.StartAsync(2, drainSeconds: 2, hideHands: false);
        var stopping = cluster.Living[1];
        // Rooms whose members send all the time, as real tables do: each of them is closed with the reason.
        var run = new LightRun(new Uri(stopping.Address), 10, senders: 1, passMs: 200, seed: 7);
        await run.ConnectAsync();
        var playing = new Thread(() => run.Play(TimeSpan.Zero, TimeSpan.FromSeconds(25), TimeSpan.Zero, () => { }, () => { })) { IsBackground = true };
        playing.Start();
        await Eventually.True(() => run.Progress().Passes >= 10, "the rooms playing", deadline: TimeSpan.FromSeconds(60));

        cluster.Redis.Kill();
        await stopping.WaitUntilReadyIsAsync(503, "the process not ready while Redis is away");
        var clock = Stopwatch.StartNew();
        stopping.Process.Terminate();
        // The drain (2 s), the close handshakes and the margin: well within a minute, where the leave used to hang.
        await stopping.Process.WaitForExitAsync(TimeSpan.FromSeconds(60));
        output.WriteLine($"ended {clock.Elapsed.TotalSeconds:F1} s after SIGTERM with Redis away (printed, not asserted)");

        await Eventually.True(() => run.Summary(new RunCpu(0)).Closed == 40, "every member's connection closed", deadline: TimeSpan.FromSeconds(20));
        var summary = run.Summary(new RunCpu(0));
        Assert.NotEmpty(summary.ClosedCauses);
        Assert.All(summary.ClosedCauses, cause => Assert.EndsWith("closed by the server: the server is going away", cause));
    }

    private sealed record ScoreRowView(string Name, long Score);
}
