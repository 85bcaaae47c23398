using Zelmar.Flow;
using Zelmar.Matchmaking.Online;
using Zelmar.Server.Cluster.Tests.Support;
using Zelmar.Server.Tests.Lobby;

namespace Zelmar.Server.Cluster.Tests;

/// <summary>Real headless games against the cluster, each entering through its own process.</summary>
[Collection(ClusterCollection.Name)]
public sealed class ClusterGameTests(ClusterFixture cluster)
{
    private const string Choices = "CreateOrJoinRoomCanvas";

    [ClusterFact]
    public async Task Four_games_entering_through_three_processes_fill_one_public_room_and_reach_the_table()
    {
        var entries = new[] { cluster.A, cluster.B, cluster.C, cluster.A };
        var games = new List<LobbyGame>();
        try
        {
            for (var i = 0; i < 4; i++)
                games.Add(await LobbyGame.InLobbyAsync(new LobbyGame(entries[i].Address, entries[i].HttpAddress, $"Player{i}", 1000, seed: i + 1)));
            for (var i = 0; i < 4; i++)
            {
                games[i].Tap($"{Choices}/JoinToOnline");
                var joined = games.Take(i + 1).ToList();
                await LobbyGame.Until(joined, () => joined.All(g => g.At("CurrentRoomCanvas/PlayerListingsMenu/_content").ChildCount == i + 1), $"{i + 1} in the room");
            }
            await LobbyGame.Until(games, () => games.All(g => g.Game.Scenes.Active?.Index == SceneNames.OnlineTableIndex), "the table on all four");

            Assert.Equal([0, 1, 2, 3], games.Select(g => g.SeatId));
            Assert.All(games, g => Assert.Equal(cluster.A.Address, g.Rooms.CurrentAddress));
            Assert.All(games, g => Assert.DoesNotContain(g.Log.Lines, l => l.Contains("disconnected")));
        }
        finally
        {
            foreach (var g in games)
                await g.DisposeAsync();
        }
    }
}
