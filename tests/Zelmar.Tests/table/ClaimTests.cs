using Zelmar.Content;
using Zelmar.Profile;
using Zelmar.Table;

namespace Zelmar.Tests.Table;

public class ClaimTests
{
    private const int Stake = 500;
    private const float Coins = 10_000f;

    private static BotTable Table() => BotTable.Started(stake: Stake, profile: store => Keys.PCoins.Set(store, Coins));

    /// <summary>One circle after which seat 0 holds four 0s: each seat passes the card it has three of the others'.</summary>
    private static BotTable FourthZeroArrivesAtSeat0()
    {
        var table = Table();
        table.ArrangeFourthZeroForSeat0();
        table.PlayCircleToFourthZero();
        Assert.Equal([0, 0, 0, 0, -1], table.Hand(0));
        return table;
    }

    [Fact]
    public void The_claim_opens_a_second_after_the_fourth_alike_and_books_three_stakes_and_a_win()
    {
        var table = FourthZeroArrivesAtSeat0();
        var claim = table.Seat(0).claimButton!;
        table.Run(0.9);
        Assert.False(claim.Interactable);
        table.Run(0.15);
        Assert.True(claim.Interactable);

        Assert.Same(claim.Node, table.Game.Input.PressKey("enter"));

        Assert.Equal(Coins + 3 * Stake, Keys.PCoins.Get(table.Store));
        Assert.Equal(1, Keys.TotalWins.Get(table.Store));
        Assert.True(table.Seat(0).hand!.ActiveSelf);
        Assert.All(Enumerable.Range(0, 4), s => Assert.True(table.Seat(s).playerWin));
        Assert.False(Keys.TotalPlayed.Has(table.Store));

        table.Frames(2);
        // The round-end marker: every card face up, one more round played, no loss.
        Assert.Equal(1, Keys.TotalPlayed.Get(table.Store));
        Assert.False(Keys.TotalLoss.Has(table.Store));
        Assert.All(Enumerable.Range(0, 4), s => Assert.All(table.Seat(s).hideImgs, back => Assert.False(back.Node.ActiveSelf)));
        // The pending coins were committed once the marker was there.
        Assert.False(Keys.OnlineCoins.Has(table.Store));
        Assert.Equal(Coins + 3 * Stake, table.Game.Shared<ProcessValues>().HomePage.CoinsHomePage);
        Assert.Contains(Sounds.Win, table.Audio.Heard);
    }

    [Fact]
    public void A_pass_within_the_second_gives_the_claim_away_for_good()
    {
        var table = FourthZeroArrivesAtSeat0();
        table.Run(0.5);
        table.Tap(0);
        table.Run(1);

        Assert.False(table.Seat(0).claimButton!.Interactable);
        Assert.False(table.Seat(0).HoldsFourAlike());
        table.Seat(0).ClaimMatchButton();
        // The claim button's action is the claim, but nobody presses an unusable button: the tap is refused.
        Assert.Equal(Zelmar.Engine.TapOutcome.NotInteractable, table.Game.Input.Tap(table.Seat(0).claimButton!.Node));
    }

    [Fact]
    public void Four_alike_dealt_to_the_player_cannot_be_claimed_at_once()
    {
        var table = Table();
        table.Arrange([0, 0, 0, 0], [1, 1, 1, 1], [2, 2, 2, 2], [3, 3, 3, 3]);
        table.Run(2);

        Assert.False(table.Seat(0).claimButton!.Interactable);
        Assert.False(table.Seat(0).playerWin);
    }

    [Fact]
    public void A_bot_that_receives_its_fourth_alike_claims_a_second_later_and_the_player_loses_the_stake()
    {
        var table = Table();
        table.Arrange([1, 0, 2, 3], [1, 1, 1, 2], [0, 0, 2, 3], [0, 2, 3, 3]);
        table.Tap(0);
        table.Frames();
        Assert.False(table.Seat(1).playerWin);
        table.Run(0.9);
        Assert.False(table.Seat(1).hand!.ActiveSelf);
        table.Run(0.2);

        Assert.True(table.Seat(1).hand!.ActiveSelf);
        Assert.All(Enumerable.Range(0, 4), s => Assert.Equal(1, table.Seat(s).playerTurn));
        Assert.Equal(Coins - Stake, Keys.PCoins.Get(table.Store));
        Assert.Equal(1, Keys.TotalLoss.Get(table.Store));
        Assert.Equal(1, Keys.TotalPlayed.Get(table.Store));
        Assert.False(Keys.TotalWins.Has(table.Store));
        Assert.Equal(5, table.Hand(1).Count(id => id >= 0));

        // Only one claim ever counts.
        table.Seat(0).ClaimMatchButton();
        table.Seat(2).ShowWin();
        table.Frames(2);
        Assert.Equal(Coins - Stake, Keys.PCoins.Get(table.Store));
        Assert.False(Keys.TotalWins.Has(table.Store));
        Assert.Equal(1, Keys.TotalPlayed.Get(table.Store));
        Assert.Contains(Sounds.Lose, table.Audio.Heard);
        var banner = table.Game.AllNodes().Select(n => n.Get<TableEffects>()).First(e => e is not null)!.Banner!;
        Assert.Equal("robot 1 ربح الجولة", banner.Find("text")!.Text!.Content);
    }

    public static TheoryData<int[], bool> Hands => new()
    {
        { [1, 1, 1, 2, 1], true },
        { [1, 2, 1, 1, 1], true },
        { [1, 1, 1, 2, 2], false },
        { [3, 3, 3, -1, 3], true },
        { [3, 3, 3, -1, 2], false },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void Four_alike_among_five_slots_count_and_three_plus_two_do_not(int[] hand, bool fourAlike)
    {
        var table = Table();
        table.Arrange([], hand);
        var seat = table.Seat(1);
        seat.CheckIfPlayerWins(seat.fourOrFiveC);

        Assert.Equal(fourAlike, seat.IsInvoking(nameof(SeatController.ShowWin)));
        Assert.Equal(fourAlike, seat.HoldsFourAlike());
    }
}
