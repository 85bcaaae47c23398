using Zelmar.Bots;
using Zelmar.Economy.Stake;
using Zelmar.Engine;
using Zelmar.Profile;
using Zelmar.Shell;
using Zelmar.Flow;

namespace Zelmar.Tests.Table;

public class LeaveTests
{
    private static BotTable Table() => BotTable.Started(stake: 5000, profile: store => Keys.PCoins.Set(store, 20_000f));

    private static UiManagerOffline Manager(BotTable table) =>
        table.Game.AllNodes().Select(n => n.Get<UiManagerOffline>()).First(m => m is not null)!;

    [Fact]
    public void Leaving_during_a_round_books_a_loss_and_the_home_screen_shows_the_new_balance_committed_once()
    {
        var table = Table();
        table.Game.Input.PressKey("l");
        Assert.Same(Manager(table).LeaveBtn, table.Game.Input.PressKey("y"));

        Assert.Equal(15_000f, Keys.PCoins.Get(table.Store));
        Assert.Equal(1, Keys.TotalPlayed.Get(table.Store));
        Assert.Equal(1, Keys.TotalLoss.Get(table.Store));
        Assert.True(Keys.UIOnlineCoins.Has(table.Store));
        Assert.Null(Veteran.Find(table.Game));

        table.Frames(2);
        Assert.Equal(SceneNames.Home, table.Game.Scenes.Active!.Name);
        Assert.False(Keys.UIOnlineCoins.Has(table.Store));
        Assert.Equal(15_000f, table.Game.Shared<ProcessValues>().HomePage.CoinsHomePage);
        Assert.DoesNotContain(table.Game.AllNodes(), n => n.Get<UiManagerOffline>() is not null);
        var label = table.Game.Scenes.Find(SceneNames.Home)!.AllNodes().First(n => n.Name == "PlayerCoins");
        Assert.Equal("15K", label.Text!.Content);

        // A marker some other screen leaves later is none of its business: the manager is gone.
        Keys.UIOnlineCoins.Set(table.Store);
        table.Frames(3);
        Assert.True(Keys.UIOnlineCoins.Has(table.Store));
    }

    [Fact]
    public void Escape_at_the_table_closes_an_open_page_first_and_otherwise_asks_before_leaving_never_leaves()
    {
        var table = Table();
        var leave = Manager(table).LeaveBtn!;
        var help = table.Game.Scenes.Find(SceneNames.Offline)!.AllNodes().First(n => n.Name == "HelpBtn" && n.Image is { BlocksInput: true });

        // An open page closes first.
        table.Game.Input.PressKey("h");
        Assert.True(help.ActiveSelf);
        table.Game.Input.PressKey("escape");
        Assert.False(help.ActiveSelf);
        Assert.False(leave.ActiveSelf);

        // With nothing open, Escape shows the confirmation; a second Escape takes it away; nothing is booked.
        table.Game.Input.PressKey("escape");
        Assert.True(leave.ActiveSelf);
        table.Game.Input.PressKey("escape");
        Assert.False(leave.ActiveSelf);
        table.Game.Input.PressKey("escape");
        table.Frames();
        Assert.Equal(SceneNames.Offline, table.Game.Scenes.Active!.Name);
        Assert.Equal(20_000f, Keys.PCoins.Get(table.Store));
        Assert.Equal(0, Keys.TotalLoss.Get(table.Store));
        // Only Y, pressed while it shows, leaves.
        Assert.Same(leave, table.Game.Input.PressKey("y"));
        Assert.Equal(15_000f, Keys.PCoins.Get(table.Store));
    }

    [Fact]
    public void Leaving_after_the_round_was_booked_books_nothing_more()
    {
        var table = Table();
        table.Seat(0).ClaimMatchButton();
        table.Frames(2);
        var coins = Keys.PCoins.Get(table.Store);

        Manager(table).LeaveRoomNow();
        table.Frames(2);

        Assert.Equal(coins, Keys.PCoins.Get(table.Store));
        Assert.Equal(1, Keys.TotalPlayed.Get(table.Store));
        Assert.False(Keys.TotalLoss.Has(table.Store));
        Assert.Equal(SceneNames.Home, table.Game.Scenes.Active!.Name);
    }

    [Fact]
    public void The_leave_button_hides_again_three_seconds_after_it_was_shown()
    {
        var table = Table();
        var manager = Manager(table);
        manager.ShowLeaveBtn();
        table.Run(2.9);
        Assert.True(manager.LeaveBtn!.ActiveSelf);
        table.Run(0.2);
        Assert.False(manager.LeaveBtn.ActiveSelf);
        Assert.Equal(TapOutcome.Inactive, table.Game.Input.Tap(manager.LeaveBtn));
    }
}
