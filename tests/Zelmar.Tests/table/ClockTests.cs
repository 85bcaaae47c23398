using Zelmar.Profile;
using Zelmar.Table;

namespace Zelmar.Tests.Table;

public class ClockTests
{
    /// <summary>Game seconds from round start to each change of the turn, with nobody tapping.</summary>
    private static List<double> TurnChanges(BotTable table, int count)
    {
        var start = table.Game.Time;
        var changes = new List<double>();
        var turn = table.Turn;
        table.RunUntil(() =>
        {
            if (table.Turn != turn)
            {
                turn = table.Turn;
                changes.Add(table.Game.Time - start);
            }
            return changes.Count == count || table.Seat(0).playerWin;
        }, 200);
        return changes;
    }

    [Fact]
    public void Without_input_the_player_passes_after_10_s_and_the_bots_after_5_3_and_7_s_so_a_circle_takes_25_s()
    {
        // A deal that nobody can complete in one circle keeps the round going.
        var table = BotTable.Started(5);
        table.Arrange([0, 1, 2, 3], [0, 1, 2, 3], [0, 1, 2, 3], [0, 1, 2, 3]);
        var changes = TurnChanges(table, 8);
        var gaps = changes.Zip([0.0, .. changes], (at, before) => at - before).ToArray();

        // Each pass is seen one frame later, when its carrier arrives.
        double[] expected = [10, 5, 3, 7, 10, 5, 3, 7];
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(gaps[i], expected[i] - 0.05, expected[i] + 0.05);
        Assert.InRange(changes[3], 24.9, 25.1);
    }

    [Fact]
    public void A_seat_that_is_not_on_turn_keeps_a_full_ring()
    {
        var table = BotTable.Started();
        table.Run(4.5);
        Assert.Equal(0, table.Turn);
        Assert.InRange(table.Seat(0).turnImg!.FillAmount, 0.5f, 0.7f);
        for (var s = 1; s < 4; s++)
            Assert.Equal(1f, table.Seat(s).turnImg!.FillAmount);
    }

    [Fact]
    public void One_long_frame_passes_exactly_one_card()
    {
        var table = BotTable.Started();
        table.Game.RunFrame(30f);
        table.Frames();

        Assert.Equal(1, table.Turn);
        Assert.Equal(3, table.Hand(0).Count(id => id >= 0));
        Assert.Equal(5, table.Hand(1).Count(id => id >= 0));
        Assert.Equal(4, table.Hand(2).Count(id => id >= 0));
    }

    [Fact]
    public void The_extra_time_card_played_off_turn_gives_the_player_20_s_on_the_next_turn()
    {
        var table = BotTable.Started(profile: store => Keys.MagicCard1.Set(store, 1));
        table.Arrange([0, 1, 2, 3], [0, 1, 2, 3], [0, 1, 2, 3], [0, 1, 2, 3]);
        table.Tap(0);
        table.Frames();
        var seat = table.Seat(0);

        seat.UseCardMagic1();
        Assert.Equal(20f, seat.timeToPlay);
        var changes = TurnChanges(table, 4);

        // Bots 5 + 3 + 7 s, then the player's 20 s turn.
        Assert.InRange(changes[2], 14.9, 15.1);
        Assert.InRange(changes[3] - changes[2], 19.9, 20.1);
        Assert.Equal(0, Keys.MagicCard1.Get(table.Store));
        // The automatic pass set the turn back to 10 s.
        Assert.Equal(10f, seat.timeToPlay);
    }

    [Theory]
    [InlineData(75.4f, "01:15")]
    [InlineData(120f, "02:00")]
    [InlineData(9.2f, "00:09")]
    [InlineData(-0.3f, "00:00")]
    public void The_challenge_countdown_reads_minutes_and_seconds(float left, string shown) =>
        Assert.Equal(shown, SeatController.CountdownText(left, ':'));
}
