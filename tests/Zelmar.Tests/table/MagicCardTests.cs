using Zelmar.Engine;
using Zelmar.Profile;

namespace Zelmar.Tests.Table;

public class MagicCardTests
{
    private static BotTable Table(int diamonds, int extraTime = 0, int detection = 0) =>
        BotTable.Started(profile: store =>
        {
            Keys.PDiamond.Set(store, diamonds);
            Keys.MagicCard1.Set(store, extraTime);
            Keys.MagicCard2.Set(store, detection);
        });

    [Fact]
    public void Three_extra_time_cards_cost_six_diamonds_stored_at_once_and_shown_at_the_next_tick()
    {
        var table = Table(diamonds: 10);
        var seat = table.Seat(0);
        table.Game.Input.PressKey("m");
        for (var i = 0; i < 3; i++)
            table.Game.Input.PressKey("x");
        Assert.Equal("3", seat.CountCard1!.Content);
        Assert.Equal("6", seat.DiamondCard1!.Content);

        table.Game.Input.PressKey("b");
        Assert.Equal(4, Keys.PDiamond.Get(table.Store));
        Assert.Equal(3, Keys.MagicCard1.Get(table.Store));
        Assert.True(Keys.Diamond.Has(table.Store));
        Assert.True(Keys.Magic.Has(table.Store));
        Assert.True(seat.IncTimeCard!.ActiveSelf);
        Assert.Equal("0", seat.CountCard1.Content);

        table.Frames();
        Assert.False(Keys.Diamond.Has(table.Store));
        Assert.False(Keys.Magic.Has(table.Store));
        Assert.Equal("4", seat.PlayerDiamondStore!.Content);
        Assert.Equal("3", seat.NMagicCard1!.Content);
        Assert.Equal("3", seat.NIncTimeCard!.Content);
        Assert.Equal(4, table.Game.Shared<ProcessValues>().HomePage.DiamondHomePage);
    }

    [Fact]
    public void Without_enough_diamonds_the_notice_shows_for_three_seconds_and_nothing_is_bought()
    {
        var table = Table(diamonds: 5);
        var seat = table.Seat(0);
        for (var i = 0; i < 3; i++)
            seat.IncDiamondCard1();
        seat.BuyCardMagic1();

        Assert.True(seat.MessageDiamond!.ActiveSelf);
        Assert.Equal(5, Keys.PDiamond.Get(table.Store));
        Assert.Equal(0, Keys.MagicCard1.Get(table.Store));
        Assert.False(Keys.Diamond.Has(table.Store));
        table.Run(3.05);
        Assert.False(seat.MessageDiamond.ActiveSelf);
    }

    [Fact]
    public void The_chosen_number_stops_at_999_and_never_goes_below_0_and_buying_none_does_nothing()
    {
        var table = Table(diamonds: 0);
        var seat = table.Seat(0);
        seat.DecDiamondCard2();
        Assert.Equal((0, 0), (seat.CountC2, seat.DiamondC2));
        seat.BuyCardMagic2();
        Assert.False(Keys.Magic.Has(table.Store));
        for (var i = 0; i < 1005; i++)
            seat.IncDiamondCard2();
        Assert.Equal((999, 4995), (seat.CountC2, seat.DiamondC2));
    }

    [Fact]
    public void Playing_the_last_extra_time_card_on_turn_gives_20_s_from_now_and_hides_its_button()
    {
        var table = Table(diamonds: 0, extraTime: 1);
        var seat = table.Seat(0);
        Assert.True(seat.IncTimeCard!.ActiveSelf);
        table.Run(6);
        Assert.Same(seat.IncTimeCard, table.Game.Input.PressKey("t"));
        Assert.Equal(20f, seat.turnTimer);
        Assert.True(seat.AnimMagicCard1!.ActiveSelf);
        Assert.False(seat.IncTimeCard.ActiveSelf);
        Assert.Equal(0, Keys.MagicCard1.Get(table.Store));
        table.Run(1.6);
        Assert.False(seat.AnimMagicCard1.ActiveSelf);
        table.Run(18);
        Assert.Equal(0, table.Turn);
        table.Run(2.1);
        Assert.Equal(1, table.Turn);
        // With none left, playing does nothing.
        seat.UseCardMagic1();
        Assert.Equal(10f, seat.timeToPlay);
    }

    [Fact]
    public void The_detection_card_lays_the_bots_cards_open_for_seven_seconds_and_the_players_stay_open()
    {
        var table = Table(diamonds: 0, detection: 2);
        var seat = table.Seat(0);
        bool BacksDrawn(int s) => table.Seat(s).hideImgs.All(back => back.Enabled);
        Assert.All(Enumerable.Range(1, 3), s => Assert.True(BacksDrawn(s)));
        Assert.DoesNotContain(table.Seat(0).hideImgs, back => back.Enabled);

        Assert.Same(seat.DetectionCard, table.Game.Input.PressKey("d"));
        table.Frames(2);
        Assert.All(Enumerable.Range(1, 3), s => Assert.DoesNotContain(table.Seat(s).hideImgs, back => back.Enabled));
        Assert.False(Keys.CardMagic2.Has(table.Store));
        Assert.Equal(1, Keys.MagicCard2.Get(table.Store));
        Assert.True(seat.DetectionCard!.ActiveSelf);

        table.Run(6.8);
        Assert.False(BacksDrawn(2));
        table.Run(0.3);
        Assert.All(Enumerable.Range(1, 3), s => Assert.True(BacksDrawn(s)));
        Assert.DoesNotContain(table.Seat(0).hideImgs, back => back.Enabled);
        Assert.False(Keys.ShowCardMagic.Has(table.Store));
    }
}
