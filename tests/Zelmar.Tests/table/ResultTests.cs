using Zelmar.Economy.Stake;
using Zelmar.Profile;
using Zelmar.Shell;
using Zelmar.Table;
using Zelmar.TestSupport;
using Zelmar.Flow;

namespace Zelmar.Tests.Table;

public class ResultTests
{
    [Fact]
    public void The_winners_row_comes_first_with_the_pot_and_the_others_show_no_amount()
    {
        var table = BotTable.Started(stake: 500);
        table.Arrange([0, 0, 1, 3], [2, 1, 1, 0], [2, 2, 2, 3], [0, 1, 3, 3]);
        table.Tap(3);
        table.Frames();
        table.Pass(1, 0);
        // Robot 2 holds four 2s now, claims a second later, and the marker follows in the next frame.
        table.Run(1.05);
        Assert.True(table.Seat(2).hand!.ActiveSelf);
        table.Frames();
        var result = table.Result;
        table.Run(3.9);
        Assert.False(result.winningCanvas!.ActiveSelf);
        table.Run(0.2);

        Assert.True(result.winningCanvas.ActiveSelf);
        Assert.Equal(2, result.ShownWinner);
        Assert.Equal("2K", result.AmountTxts[2].Content);
        Assert.All(new[] { 0, 1, 3 }, i => Assert.Equal("", result.AmountTxts[i].Content));
        Assert.Equal(0, result.playersOnWinList[2].SiblingIndex);
        Assert.True(result.playersOnWinList[2].Rect.Position.Y < result.playersOnWinList[0].Rect.Position.Y);
        Assert.True(result.winnerBorders[2].ActiveSelf);
        Assert.False(result.winnerBorders[0].ActiveSelf);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(table.Seat(i).myNameText!.Content, result.playersNamesTxts[i].Content);
            Assert.Equal(table.Seat(i).myPic!.Picture, result.playersImgs[i].Picture);
        }
        Assert.Equal("robot 2", result.playersNamesTxts[2].Content);
    }

    public static TheoryData<int, int, int, string> CoinResults => new()
    {
        // winner, stake, language, the line
        { 0, 500, 1, "Your coins: \u200E+1.5K" },
        { 2, 500, 1, "Your coins: \u200E\u2212500" },
        { 1, 50_000, 1, "Your coins: \u200E\u221250K" },
        { 0, 500, 0, "عملاتك: \u200E+1.5K" },
        { 3, 5_000, 0, "عملاتك: \u200E\u22125K" },
    };

    [Theory]
    [MemberData(nameof(CoinResults))]
    public void The_result_screen_says_the_players_own_coin_result_signed_in_the_amount_format(int winner, int stake, int language, string line)
    {
        var table = BotTable.Started(stake: stake, profile: s => Keys.Lang.Set(s, language));
        table.Result.WhenPlayerWin(winner, stake);
        Assert.Equal(line, table.Result.CoinResult!.Content);
        Assert.True(table.Result.CoinResult.Node.ActiveInHierarchy);
    }

    [Fact]
    public void The_animation_shows_1_then_2_and_3_then_4_and_5_half_a_second_apart_and_ends_hidden()
    {
        var table = BotTable.Started();
        var result = table.Result;
        result.WhenPlayerWin(0, 500);
        string Shown() => string.Concat(new[] { result.Anima1, result.Anima2, result.Anima3, result.Anima4, result.Anima5 }
            .Select((a, i) => a!.ActiveSelf ? (i + 1).ToString() : ""));

        Assert.Equal("1", Shown());
        table.Run(0.45);
        Assert.Equal("1", Shown());
        table.Run(0.1);
        Assert.Equal("23", Shown());
        table.Run(0.5);
        Assert.Equal("45", Shown());
        table.Run(0.5);
        Assert.Equal("", Shown());
        // A second opening of the same round (the other seats') changes nothing.
        result.WhenPlayerWin(0, 500);
        Assert.Equal("", Shown());
    }

    [Fact]
    public void The_next_round_deals_again_at_the_same_stake_and_home_destroys_the_stake_selector()
    {
        var table = BotTable.Started(stake: 5000);
        var deck = table.Seat(0).cardsStngs;
        table.Result.Complete();
        table.Frames();
        Assert.Equal(5000, table.Veteran!.currentAmount);
        table.RunUntil(() => table.SeatCount == 4 && table.Seat(0).allPlayersIn, 10);
        Assert.NotSame(deck, table.Seat(0).cardsStngs);
        Assert.Equal("20K", table.Seat(0).passwordText!.Content);
        Assert.True(Keys.OfflineGame.Has(table.Store));

        table.Result.HomeLeave();
        table.Frames();
        Assert.Null(Veteran.Find(table.Game));
        Assert.Equal(SceneNames.Home, table.Game.Scenes.Active!.Name);
    }

    [Fact]
    public void Share_saves_the_screen_as_shared_img_png_with_the_invitation()
    {
        var table = BotTable.Started();
        table.Result.Share();
        table.Frames();
        var sheet = (RecordingShareSheet)table.Game.Services.Share;
        var shared = Assert.Single(sheet.Shared);
        Assert.EndsWith(ScreenshotShare.FileName, shared.FilePath);
        Assert.Equal(ShareTexts.Invitation(table.Game.Services.Settings.StoreLink), shared.Text);
    }
}
