using System.Net.Http.Json;
using Xunit.Abstractions;
using Zelmar.LoadGen;
using Zelmar.LoadGen.Light;
using Zelmar.Server.Cluster.Tests.Support;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Cluster.Tests;

/// <summary>What the cluster keeps in Redis: bounded by the rooms open, under the cluster's own id, and what older versions stored moved once.</summary>
[Collection(Name)]
public sealed class RedisKeysTests(ITestOutputHelper output)
{
    public const string Name = "cluster keys in Redis";

    [ClusterFact]
    public async Task A_thousand_rounds_leave_no_more_keys_than_the_rooms_open_and_every_key_is_under_the_clusters_id()
    {
        await using var cluster = await SmallCluster.StartAsync(2, hideHands: false);
        var (a, b) = (cluster.Living[0], cluster.Living[1]);
        // Every round of the light load is a room of its own name: 1,000 rounds are 1,000 room names.
        var runs = new[] { new LightRun(new Uri(a.Address), 50, firstRoom: 0, senders: 2, passMs: 15, seed: 3), new LightRun(new Uri(b.Address), 50, firstRoom: 50, senders: 2, passMs: 15, seed: 4) };
        foreach (var run in runs)
            await run.ConnectAsync();
        await Task.WhenAll(runs.Select(run => Task.Run(() => run.Play(TimeSpan.Zero, TimeSpan.FromSeconds(20), TimeSpan.FromSeconds(1), () => { }, () => { }))));
        var rounds = runs.Sum(r => r.Progress().Rounds);
        output.WriteLine($"{rounds} rounds played");
        Assert.True(rounds >= 1000, $"only {rounds} rounds were played");
        var open = (int)((await a.MetricAsync("zelmar_rooms"))! + (await b.MetricAsync("zelmar_rooms"))!);
        var keys = await cluster.Redis.KeysAsync();
        output.WriteLine($"{keys.Length} keys with {open} rooms open (printed, not asserted)");
        // Each open room has its record and its directory entry; besides them the membership, the boards and a note.
        Assert.InRange(keys.Length, 0, 2 * open + 10);
        Assert.All(keys, k => Assert.True(k.StartsWith(cluster.ClusterId + "/", StringComparison.Ordinal) || k == "zelmar/old-state-moved-to", k));

        foreach (var run in runs)
            await run.CloseAsync();
        await SmallCluster.Until(async () => (await cluster.Redis.KeysAsync()).Count(k => k.Contains("/room/")) == 0, "the rooms' records gone once they ended", TimeSpan.FromSeconds(60));
    }

    [ClusterFact]
    public async Task Two_clusters_share_one_Redis_and_the_first_takes_over_what_an_older_version_stored_once()
    {
        await using var redis = await RedisServer.StartAsync();
        using var http = new HttpClient();
        var tag = Guid.NewGuid().ToString("N")[..6];
        // An older version stored everything under "zelmar/..." whatever the cluster's id; a process of the
        // cluster called "zelmar" writes the same keys today, without the note that says who took them.
        using (var old = ClusterFixture.Start("Old", redis.Port, "zelmar", drainSeconds: 1))
        {
            await old.WaitUntilReadyAsync(expectedActive: 1);
            Assert.True((await http.PostAsJsonAsync($"{old.HttpAddress}/leaderboard/TotalCoins", new { key = tag + new string('o', 40), name = "Old" + tag, score = 800 })).IsSuccessStatusCode);
        }
        await redis.CliAsync("DEL", "zelmar/old-state-moved-to", "zelmar/members/zelmar");
        await redis.CliAsync("HSET", "zelmar/state/room/5K1212/host", "etag", "x", "data", "{}");
        Assert.Contains("zelmar/state/leaderboard/TotalCoins/board", await redis.KeysAsync());

        var first = ClusterFixture.Start("First", redis.Port, "one-" + tag, drainSeconds: 1);
        ServerNode? second = null;
        try
        {
            await first.WaitUntilReadyAsync(expectedActive: 1);
            await SmallCluster.Until(async () => (await redis.KeysAsync()).Contains($"one-{tag}/state/leaderboard/TotalCoins/board"), "the old board moved to the first cluster", TimeSpan.FromSeconds(30));
            second = ClusterFixture.Start("Second", redis.Port, "two-" + tag, drainSeconds: 1);
            await second.WaitUntilReadyAsync(expectedActive: 1);

            var firstRows = await http.GetFromJsonAsync<List<ScoreRowView>>($"{first.HttpAddress}/leaderboard/TotalCoins");
            Assert.Contains(new ScoreRowView("Old" + tag, 800), firstRows!);
            // The other cluster on the same Redis keeps a board of its own.
            Assert.True((await http.PostAsJsonAsync($"{second.HttpAddress}/leaderboard/TotalCoins", new { key = tag + new string('s', 40), name = "Second" + tag, score = 300 })).IsSuccessStatusCode);
            var secondRows = await http.GetFromJsonAsync<List<ScoreRowView>>($"{second.HttpAddress}/leaderboard/TotalCoins");
            Assert.Equal([new ScoreRowView("Second" + tag, 300)], secondRows!.Where(r => r.Name.EndsWith(tag, StringComparison.Ordinal)));
            firstRows = await http.GetFromJsonAsync<List<ScoreRowView>>($"{first.HttpAddress}/leaderboard/TotalCoins");
            Assert.DoesNotContain(firstRows!, r => r.Name == "Second" + tag);

            var keys = await redis.KeysAsync();
            Assert.DoesNotContain("zelmar/state/leaderboard/TotalCoins/board", keys);
            Assert.Contains(keys, k => k.StartsWith($"two-{tag}/", StringComparison.Ordinal));
            // The old room record, which never expired, now does.
            var ttl = await redis.CliAsync("TTL", "zelmar/state/room/5K1212/host");
            Assert.True(int.Parse(ttl[0]) > 0, $"TTL {ttl[0]}");
        }
        finally
        {
            first.Dispose();
            second?.Dispose();
        }
    }

    private sealed record ScoreRowView(string Name, long Score);
}
