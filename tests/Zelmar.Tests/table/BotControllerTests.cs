using Zelmar.Bots;
using Zelmar.Profile;
using Zelmar.Table;

namespace Zelmar.Tests.Table;

public class BotControllerTests
{
    [Theory]
    [InlineData(BotTableMode.Online, new[] { 2.0, 4.0, 6.5, 9.0 })]
    [InlineData(BotTableMode.Offline, new[] { 2.0, 3.0, 4.0, 5.0 })]
    public void The_seats_arrive_on_the_schedule_of_the_mode(BotTableMode mode, double[] arrivals)
    {
        var table = BotTable.Open(mode: mode);
        var seen = new List<double>();
        table.RunUntil(() =>
        {
            if (table.SeatCount > seen.Count)
                seen.Add(table.Game.Time);
            return seen.Count == 4;
        }, 12);
        for (var i = 0; i < 4; i++)
            Assert.InRange(seen[i], arrivals[i] - 0.02, arrivals[i] + 0.02);
        table.Frames();
        Assert.True(table.Seat(0).allPlayersIn);
        Assert.False(table.Seat(0).LoadingConnected!.ActiveSelf);
    }

    [Fact]
    public void Robots_are_named_robot_1_to_3_with_pictures_19_to_21_and_have_no_seat_messages()
    {
        var table = BotTable.Started(mode: BotTableMode.Offline);
        for (var s = 1; s <= 3; s++)
        {
            Assert.Equal($"robot {s}", table.Seat(s).myNameText!.Content);
            Assert.Equal(18 + s, table.Seat(s).picId);
            Assert.False(table.Seat(s).claimButton!.Node.ActiveSelf);
        }
        Assert.True(table.Seat(0).claimButton!.Node.ActiveSelf);
        Assert.DoesNotContain(Enumerable.Range(0, 3), s => table.Seat(s).bubbles!.Children.Any(m => m.ActiveSelf));
    }

    [Fact]
    public void Bots_that_look_online_draw_names_and_pictures_from_one_roster_and_records_of_the_last_level()
    {
        var table = BotTable.Started(seed: 9, mode: BotTableMode.Online, profile: store => Keys.Silver.Set(store));
        for (var s = 1; s <= 3; s++)
        {
            var seat = table.Seat(s);
            var boy = BotRoster.NameBoy.Contains(seat.myName);
            Assert.True(boy || BotRoster.NameGirl.Contains(seat.myName));
            Assert.Contains(seat.picId, boy ? BotRoster.PicBoy : BotRoster.PicGirl);
            Assert.InRange(seat.TotalWins, 10, 99);
            Assert.Equal(seat.TotalWins + seat.TotalLoss, seat.TotalPlayed);
        }
        // The fourth seat's records go under the keys ending in 4.
        Assert.Equal(table.Seat(3).TotalCoinsTx, Keys.CoinsNum4.Get(table.Store));
        Assert.Equal(table.Seat(3).TotalWins, Keys.WinNum4.Get(table.Store));
        Assert.Equal(table.Seat(3).NuCard, Keys.NumCard.Get(table.Store));
    }

    [Fact]
    public void Seat_messages_show_in_the_online_looking_mode_and_an_earlier_timer_can_end_a_later_showing()
    {
        var table = BotTable.Open(mode: BotTableMode.Online);
        table.RunUntil(() => table.SeatCount == 1, 3);
        table.Frames();
        var message = table.Seat(0).Message1!;
        Assert.True(message.ActiveSelf);
        // Seat 1 arrives 2 s later and seat 0 shows its message again; the first 4.2-s timer still ends it.
        table.Run(2.1);
        Assert.True(message.ActiveSelf);
        table.Run(2.2);
        Assert.False(message.ActiveSelf);
    }

    [Fact]
    public void With_both_mode_keys_the_online_looking_mode_wins_and_without_either_no_seat_is_made()
    {
        var both = BotTable.Open(mode: BotTableMode.Offline);
        Keys.OnlineGame.Set(both.Store);
        both.Game.Scenes.Load("offline");
        both.Run(4.5);
        // Robots would be three by now (2, 3, 4 s); the online-looking schedule has made two (2, 4 s).
        Assert.Equal(2, both.SeatCount);

        var none = BotTable.Open();
        Keys.OfflineGame.Delete(none.Store);
        none.Game.Scenes.Load("offline");
        none.Run(12);
        Assert.Equal(0, none.SeatCount);
    }

    [Fact]
    public void Over_many_tables_both_rosters_are_used()
    {
        var boys = 0;
        var girls = 0;
        for (var seed = 1; seed <= 10; seed++)
        {
            var table = BotTable.Started(seed, BotTableMode.Online);
            for (var s = 1; s <= 3; s++)
                _ = BotRoster.NameBoy.Contains(table.Seat(s).myName) ? boys++ : girls++;
        }
        Assert.InRange(boys, 8, 22);
        Assert.InRange(girls, 8, 22);
    }

    [Fact]
    public void The_rosters_and_tables_hold_what_the_game_promises()
    {
        Assert.Equal(85, BotRoster.NameBoy.Distinct().Count());
        Assert.Equal(85, BotRoster.NameGirl.Distinct().Count());
        Assert.Contains(BotRoster.NameBoy, n => n.Any(c => c is >= '\u0600' and <= '\u06FF'));
        Assert.Contains(BotRoster.NameGirl, n => n.All(c => c < '\u0600'));
        foreach (var name in new[] { "Ali", "Hasan", "Khaled", "فهد", "سلطان" })
            Assert.Contains(name, BotRoster.NameBoy);
        foreach (var name in new[] { "Sarah", "Dana", "Fatima", "نورة", "ياسمين" })
            Assert.Contains(name, BotRoster.NameGirl);
        Assert.Equal(28, BotRoster.Coins.Length);
        Assert.Equal(2, BotRoster.Coins.Count(c => c == 16000));
        (int[] Table, int First, int Last)[] ranges =
        [
            (BotRoster.BronzeWin, 1, 69), (BotRoster.SilverWin, 10, 99), (BotRoster.GoldWin, 30, 106),
            (BotRoster.EmeraldWin, 50, 106), (BotRoster.DiamondWin, 70, 106), (BotRoster.BlackDiamondWin, 100, 110),
            (BotRoster.Loss, 10, 29), (BotRoster.NumCards, 0, 10),
        ];
        foreach (var (table, first, last) in ranges)
            Assert.Equal(Enumerable.Range(first, last - first + 1), table.Order());
    }
}
