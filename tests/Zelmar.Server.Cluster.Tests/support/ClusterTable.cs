using Zelmar.Flow;
using Zelmar.Profile;
using Zelmar.Server.Tests.Lobby;
using Zelmar.Server.Tests.Table;

namespace Zelmar.Server.Cluster.Tests.Support;

/// <summary>
/// Four headless games brought through the real lobby (public play at one stake) to the online table,
/// each entering through the process given, and played by the same scripted players as the single
/// server's table tests until the result screen.
/// </summary>
public static class ClusterTable
{
    public static Task<List<LobbyGame>> SitDownAsync(IReadOnlyList<ServerNode> entries, int seed) =>
        SitDownAsync(entries.Select(e => (e.Address, e.HttpAddress)).ToList(), seed);

    /// <summary>The four, each entering by the room and HTTP addresses given (a balancer's, or a process's own).</summary>
    public static async Task<List<LobbyGame>> SitDownAsync(IReadOnlyList<(string Address, string Http)> entries, int seed)
    {
        var games = new List<LobbyGame>();
        for (var i = 0; i < 4; i++)
        {
            var game = await LobbyGame.InLobbyAsync(new LobbyGame(entries[i].Address, entries[i].Http, $"Heal{i}", FourAtTheTable.Coins,
                seed: seed * 10 + i, settings: s => s.RoomPlayerTtlMs = 6000, stakeSelector: true));
            Keys.PCoins.Set(game.Game.Store, FourAtTheTable.Coins);
            games.Add(game);
        }
        for (var i = 0; i < 4; i++)
        {
            games[i].Tap("CreateOrJoinRoomCanvas/JoinToOnline");
            var joined = games.Take(i + 1).ToList();
            await LobbyGame.Until(joined, () => joined.All(g => g.Rooms.PlayerList.Count == i + 1), $"{i + 1} in the room");
        }
        await Until(games, () => games.All(g => g.Game.Scenes.Active?.Index == SceneNames.OnlineTableIndex
            && FourAtTheTable.Seats(g).Count(s => s is not null) == 4 && FourAtTheTable.LocalSeat(g) is { allPlayersIn: true }),
            "four seats at the table on every machine", script: false);
        return games;
    }

    /// <summary>Plays until every machine shows the result screen; the winner they agree on.</summary>
    public static async Task<int> PlayToTheResultAsync(IReadOnlyList<LobbyGame> games)
    {
        static int Winner(LobbyGame g) => FourAtTheTable.Seats(g).FirstOrDefault(s => s is { hand.ActiveSelf: true })?.playerId ?? -1;
        await Until(games, () => games.All(g => Winner(g) >= 0 && FourAtTheTable.Seats(g).All(s => s!.afterWin!.ShownWinner >= 0)), "the result screen on every machine");
        var winners = games.Select(Winner).Distinct().ToList();
        Assert.Single(winners);
        return winners[0];
    }

    /// <summary>Runs frames of the games (and the scripted players) until the condition holds.</summary>
    public static Task Until(IReadOnlyList<LobbyGame> games, Func<bool> condition, string what, bool script = true) =>
        Zelmar.Server.Tests.Support.Eventually.True(condition, what, deadline: TimeSpan.FromSeconds(90), step: () =>
        {
            foreach (var game in games)
            {
                game.Game.RunFrame(1 / 60f);
                if (script)
                    FourAtTheTable.Play(game);
            }
        });
}
