using Zelmar.Server.Tests.Lobby;

namespace Zelmar.Server.Tests.Table;

/// <summary>Four headless games play rounds of the online table through a real server.</summary>
[Collection(FourAtTheTable.Collection)]
public class OnlineRoundTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task Four_machines_play_a_seeded_round_with_the_same_hands_at_every_step_and_each_books_only_its_own_player(int seed)
    {
        await using var table = await FourAtTheTable.StartAsync(seed);
        var before = table.Games.Select(FourAtTheTable.Record).ToList();
        Assert.DoesNotContain("none", table.Hands()[0]);
        table.AssertHandsAgree();

        var passes = 0;
        while (table.Games.All(g => table.Winner(g) < 0))
        {
            var turn = FourAtTheTable.LocalSeat(table.Games[0])!.playerTurn;
            await table.Until(() => table.Games.Any(g => table.Winner(g) >= 0)
                || table.Games.All(g => FourAtTheTable.Seats(g).All(s => s!.playerTurn == (turn + 1) % 4) && Settled(table)),
                $"pass {passes + 1} everywhere");
            if (table.Games.Any(g => table.Winner(g) >= 0))
                break;
            passes++;
            table.AssertHandsAgree();
        }

        await table.Until(() => table.Games.All(g => table.Winner(g) >= 0
            && FourAtTheTable.Seats(g).All(s => s!.afterWin!.ShownWinner >= 0)), "the result screen on every machine");
        var winner = table.Winner(table.Games[0]);
        Assert.All(table.Games, g => Assert.Equal(winner, table.Winner(g)));
        for (var i = 0; i < 4; i++)
        {
            var (coins, played, wins, losses) = FourAtTheTable.Record(table.Games[i]);
            var was = before[i];
            Assert.Equal(was.Played + 1, played);
            if (i == winner)
            {
                Assert.Equal(was.Coins + 3 * FourAtTheTable.Stake, coins);
                Assert.Equal((was.Wins + 1, was.Losses), (wins, losses));
            }
            else
            {
                Assert.Equal(was.Coins - FourAtTheTable.Stake, coins);
                Assert.Equal((was.Wins, was.Losses + 1), (wins, losses));
            }
        }
        // Every hand lies face up after the claim, the same on every machine (the room's own, where it keeps them).
        var hands = table.Hands();
        Assert.All(hands, h => Assert.Equal(hands[0], h));
        Assert.DoesNotContain(table.Games, g => FourAtTheTable.Seats(g).Any(s => s!.hideImgs.Any(b => b.Node.ActiveSelf)));
    }

    /// <summary>Every machine shows the seat on turn with four cards (seat 0) or five, and every other seat with four.</summary>
    private static bool Settled(FourAtTheTable table) =>
        table.Games.All(g => FourAtTheTable.Seats(g).All(s => s!.cardsImgs.Count(c => c.Node.ActiveSelf) == (s.playerId == s.playerTurn && s.playerId != 0 ? 5 : 4)));
}
