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
            // No call is on its way at the kill: a call the dying process took but had not secured, or one
            // made while away, comes again only with the resending of unacknowledged calls.
            await QuietAsync(games);

            room.Process.Kill();
            await BackAsync(games);

            await ClusterTable.PlayToTheResultAsync(games);
            var views = Views(games);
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
            Tell(nodes, games);
            throw;
        }
        finally
        {
            foreach (var g in games)
                await g.DisposeAsync();
        }
    }

    [ClusterFact]
    public async Task A_room_whose_standby_dies_first_gets_another_one_and_outlives_its_own_process_dying_next()
    {
        await using var cluster = await SmallCluster.StartAsync(3, settings: Failover);
        var nodes = cluster.Living;
        await using var entry = new EntryBalancer(nodes);
        var games = new List<LobbyGame>();
        try
        {
            games.AddRange(await ClusterTable.SitDownAsync(Enumerable.Repeat((entry.Address, entry.HttpAddress), 4).ToList(), seed: 3));
            var room = nodes[0];
            var standby = await StandbyOfAsync(nodes, room);
            var third = nodes.Single(n => n != room && n != standby);
            await PassesAsync(games, 1);

            // The standby's process goes: the room picks the third process and sends it the whole room; the round goes on.
            standby.Process.Kill();
            await PlayUntilAsync(games, async () => await third.MetricAsync("zelmar_failover_standbys") >= 1, "the third process holding the standby");
            Assert.All(games, g => Assert.False(g.Rooms.IsReconnecting));
            await QuietAsync(games);

            room.Process.Kill();
            await BackAsync(games);
            await ClusterTable.PlayToTheResultAsync(games);
            Assert.Single(Views(games).Distinct());
            Assert.Equal(1, await third.MetricAsync("zelmar_failover_takeovers_total"));
            // The last process has no other to hold its standby: it goes on unguarded, and says so.
            Assert.Equal(1, await third.MetricAsync("zelmar_failover_unguarded_rooms"));
        }
        catch
        {
            Tell(nodes, games);
            throw;
        }
        finally
        {
            foreach (var g in games)
                await g.DisposeAsync();
        }
    }

    [ClusterFact]
    public async Task A_room_whose_process_and_standby_die_together_ends_and_its_players_are_told_they_are_out_of_it()
    {
        await using var cluster = await SmallCluster.StartAsync(3, settings: Failover);
        var nodes = cluster.Living;
        await using var entry = new EntryBalancer(nodes);
        var games = new List<LobbyGame>();
        try
        {
            games.AddRange(await ClusterTable.SitDownAsync(Enumerable.Repeat((entry.Address, entry.HttpAddress), 4).ToList(), seed: 3));
            var room = nodes[0];
            var standby = await StandbyOfAsync(nodes, room);
            await PassesAsync(games, 1);

            room.Process.Kill();
            standby.Process.Kill();
            await ClusterTable.Until(games, () => games.All(g => g.Log.Lines.Any(l => l.Contains("out of the room"))), "every machine out of the room", script: false);
            Assert.All(games, g => Assert.False(g.Rooms.InRoom));
            // The process left holds no room of that name: the round ended as it does without failover.
            var left = nodes.Single(n => n != room && n != standby);
            Assert.Equal(0, await left.MetricAsync("zelmar_failover_takeovers_total"));
            Assert.Equal(0, await left.MetricAsync("zelmar_rooms"));
        }
        catch
        {
            Tell(nodes, games);
            throw;
        }
        finally
        {
            foreach (var g in games)
                await g.DisposeAsync();
        }
    }

    /// <summary>The process that holds the standby of the room on <paramref name="room"/>.</summary>
    private static async Task<ServerNode> StandbyOfAsync(IReadOnlyList<ServerNode> nodes, ServerNode room)
    {
        ServerNode? standby = null;
        await SmallCluster.Until(async () =>
        {
            foreach (var node in nodes.Where(n => n != room))
                if (await node.MetricAsync("zelmar_failover_standbys") >= 1)
                    standby = node;
            return standby is not null;
        }, "the room's standby", TimeSpan.FromSeconds(30));
        return standby!;
    }

    /// <summary>Plays on until the (asynchronous) condition holds.</summary>
    private static async Task PlayUntilAsync(IReadOnlyList<LobbyGame> games, Func<Task<bool>> condition, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!await condition())
        {
            if (DateTime.UtcNow > until)
                throw new TimeoutException($"still waiting for {what}");
            var step = Stopwatch.StartNew();
            await ClusterTable.Until(games, () => step.Elapsed > TimeSpan.FromMilliseconds(200), what);
        }
    }

    /// <summary>The players wait a moment, so that no call is on its way at a kill (see the first test).</summary>
    private static Task QuietAsync(IReadOnlyList<LobbyGame> games)
    {
        var settle = Stopwatch.StartNew();
        return ClusterTable.Until(games, () => settle.Elapsed > TimeSpan.FromSeconds(1), "a quiet moment", script: false);
    }

    /// <summary>Every machine notices the drop and comes back by itself, its player waiting meanwhile.</summary>
    private static Task BackAsync(IReadOnlyList<LobbyGame> games)
    {
        var away = new bool[games.Count];
        return ClusterTable.Until(games, () =>
        {
            for (var i = 0; i < games.Count; i++)
                away[i] |= games[i].Rooms.IsReconnecting;
            return away.All(a => a) && games.All(g => g.Rooms.InRoom && !g.Rooms.IsReconnecting);
        }, "every machine away and back in the room", script: false);
    }

    /// <summary>Every machine's view of every seat's cards.</summary>
    private static List<string> Views(IReadOnlyList<LobbyGame> games) =>
        games.Select(g => string.Join(" | ", FourAtTheTable.Seats(g).Select(s => FourAtTheTable.Hand(s!)))).ToList();

    private void Tell(IReadOnlyList<ServerNode> nodes, IReadOnlyList<LobbyGame> games)
    {
        foreach (var node in nodes)
            output.WriteLine($"{node.Name} printed:\n{node.Process.Tail()}");
        foreach (var g in games)
            output.WriteLine($"in room {g.Rooms.InRoom}, reconnecting {g.Rooms.IsReconnecting}, at {g.Rooms.CurrentAddress}:\n" + string.Join("\n", g.Log.Lines.TakeLast(25)));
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
