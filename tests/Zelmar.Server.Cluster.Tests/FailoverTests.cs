using System.Diagnostics;
using Zelmar.Server.Cluster.Tests.Support;
using Zelmar.Server.Tests.Lobby;
using Zelmar.Server.Tests.Table;

namespace Zelmar.Server.Cluster.Tests;

/// <summary>
/// With failover on, a round outlives its process: four headless games enter through one address in front
/// of three processes (as through a balancer), and the room's process is killed mid-round.
/// </summary>
public sealed class FailoverTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly string[] Failover = [Environment.GetEnvironmentVariable("ZELMAR_NO_FAILOVER") == "1" ? "--Cluster:Failover=false" : "--Cluster:Failover=true"];

    [ClusterFact]
    public async Task A_round_whose_process_is_killed_mid_round_goes_on_elsewhere_to_its_result_with_the_same_passes_on_every_machine()
    {
        await using var cluster = await SmallCluster.StartAsync(3, settings: Failover);
        var nodes = cluster.Living;
        await using var entry = new EntryBalancer(nodes);
        var games = new List<LobbyGame>();
        try
        {
            games.AddRange(await ClusterTable.SitDownAsync(Enumerable.Repeat((entry.Address, entry.HttpAddress), 4).ToList(), seed: 3));
            // Every connection went to the first process, which holds the room.
            var room = nodes[0];
            await PassesAsync(games, 1);
            // The players wait a moment, so that no call is on its way at the kill: a call the dying process
            // took but had not secured comes again only with the resending of unacknowledged calls.
            var settle = Stopwatch.StartNew();
            await ClusterTable.Until(games, () => settle.Elapsed > TimeSpan.FromSeconds(1), "a quiet moment", script: false);

            room.Process.Kill();
            // Each machine notices the drop and comes back by itself; its player waits meanwhile (a call made
            // while away comes again only with the resending of unacknowledged calls).
            var away = new bool[games.Count];
            await ClusterTable.Until(games, () =>
            {
                for (var i = 0; i < games.Count; i++)
                    away[i] |= games[i].Rooms.IsReconnecting;
                return away.All(a => a) && games.All(g => g.Rooms.InRoom && !g.Rooms.IsReconnecting);
            }, "every machine away and back in the room", script: false);

            await ClusterTable.PlayToTheResultAsync(games);
            var views = games.Select(g => string.Join(" | ", FourAtTheTable.Seats(g).Select(s => FourAtTheTable.Hand(s!)))).ToList();
            foreach (var view in views)
                output.WriteLine(view);
            Assert.Single(views.Distinct());
            Assert.True(room.Process.HasExited);
            var takeovers = 0.0;
            foreach (var node in cluster.Living)
                takeovers += await node.MetricAsync("zelmar_failover_takeovers_total") ?? 0;
            Assert.Equal(1, takeovers);
        }
        catch
        {
            foreach (var node in nodes)
                output.WriteLine($"{node.Name} printed:\n{node.Process.Tail()}");
            foreach (var g in games)
                output.WriteLine($"in room {g.Rooms.InRoom}, reconnecting {g.Rooms.IsReconnecting}, at {g.Rooms.CurrentAddress}:\n" + string.Join("\n", g.Log.Lines.TakeLast(25)));
            throw;
        }
        finally
        {
            foreach (var g in games)
                await g.DisposeAsync();
        }
    }

    /// <summary>Plays until the turn has moved <paramref name="count"/> times on the first machine.</summary>
    private static Task PassesAsync(IReadOnlyList<LobbyGame> games, int count)
    {
        var moves = 0;
        var last = FourAtTheTable.LocalSeat(games[0])!.playerTurn;
        return ClusterTable.Until(games, () =>
        {
            var turn = FourAtTheTable.LocalSeat(games[0])!.playerTurn;
            if (turn != last)
                (moves, last) = (moves + 1, turn);
            return moves >= count;
        }, $"{count} passes");
    }
}
