using Zelmar.Economy.Stake;
using Zelmar.Profile;
using Zelmar.Shell;
using Zelmar.Flow;

namespace Zelmar.Tests.Table;

public class ChallengeTableTests
{
    private static BotTable Challenge(int stake = 2000) =>
        BotTable.Started(stake: stake, profile: store =>
        {
            Keys.PCoins.Set(store, 10_000f);
            Keys.StartChallange.Set(store);
        });

    [Fact]
    public void A_challenge_that_runs_out_ends_the_round_mutes_and_goes_home_three_seconds_later_with_one_loss()
    {
        var table = Challenge();
        var seat = table.Seat(0);
        Assert.True(seat.TimerTxt!.Node.ActiveSelf);
        Assert.Equal("02:00", seat.TimerTxt.Content);
        seat.timer = 0.5f;
        table.Run(0.6);

        Assert.True(seat.FinishChallange!.ActiveSelf);
        Assert.Equal(0f, table.Game.Audio.MasterVolume);
        Assert.Null(Veteran.Find(table.Game));
        Assert.False(Keys.StartChallange.Has(table.Store));
        Assert.All(Enumerable.Range(0, 4), s => Assert.True(table.Seat(s).playerWin));
        // No claim in the last three seconds can book a second result.
        seat.claimButton!.Interactable = true;
        seat.ClaimMatchButton();
        Assert.False(Keys.TotalWins.Has(table.Store));

        table.Run(2.8);
        Assert.Equal(SceneNames.Offline, table.Game.Scenes.Active!.Name);
        table.Run(0.3);
        Assert.Equal(SceneNames.Home, table.Game.Scenes.Active!.Name);
        Assert.Equal(10_000f - 2000, Keys.PCoins.Get(table.Store));
        Assert.Equal(1, Keys.TotalLoss.Get(table.Store));
        Assert.Equal(1, Keys.TotalPlayed.Get(table.Store));
    }

    [Fact]
    public void A_won_challenge_round_opens_the_challenge_page_four_seconds_after_the_claim()
    {
        var table = Challenge();
        table.ArrangeFourthZeroForSeat0();
        table.PlayCircleToFourthZero();
        table.Run(1.05);
        table.Game.Input.PressKey("enter");
        Assert.Equal(10_000f + 6000, Keys.PCoins.Get(table.Store));

        table.Run(3.95);
        Assert.Equal(SceneNames.Offline, table.Game.Scenes.Active!.Name);
        table.Run(0.1);
        Assert.Equal(SceneNames.Challange, table.Game.Scenes.Active!.Name);
        Assert.Equal(2000, table.Veteran!.currentAmount);
        Assert.True(Keys.StartChallange.Has(table.Store));
    }

    [Fact]
    public void Outside_a_challenge_there_is_no_countdown()
    {
        var table = BotTable.Started();
        Assert.False(table.Seat(0).TimerTxt!.Node.ActiveSelf);
        table.Run(1);
        Assert.Equal(Zelmar.Table.TableRules.ChallengeSeconds, table.Seat(0).timer);
    }
}
