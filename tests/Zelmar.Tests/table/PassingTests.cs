using Zelmar.Content;
using Zelmar.Engine;
using Zelmar.Profile;
using Zelmar.Table;

namespace Zelmar.Tests.Table;

public class PassingTests
{
    [Fact]
    public void Seat_0_passes_first_and_the_card_lands_in_the_first_empty_slot_of_each_receiver()
    {
        var table = BotTable.Started();
        table.Arrange([0, 0, 1, 2], [1, 1, 3, 3], [2, 2, 3, 0], [0, 1, 2, 3]);
        Assert.Equal(0, table.Turn);

        Assert.Equal(TapOutcome.Clicked, table.Tap(3));
        table.Frames();
        Assert.Equal([0, 0, 1, -1, -1], table.Hand(0));
        // A bot's first arrival lands in slot E.
        Assert.Equal([1, 1, 3, 3, 2], table.Hand(1));
        Assert.Equal(2, table.Seat(1).recievedNum);

        table.Pass(1, 0);
        Assert.Equal([2, 2, 3, 0, 1], table.Hand(2));
        table.Pass(2, 2);
        Assert.Equal([0, 1, 2, 3, 3], table.Hand(3));
        table.Pass(3, 1);
        // Seat 0 gets back to four cards, in the slot it emptied.
        Assert.Equal([0, 0, 1, 1, -1], table.Hand(0));

        // The next pass of seat 1 empties a slot of A..D; its next card fills that slot, not E.
        table.Tap(0);
        table.Frames();
        table.Pass(1, 2);
        table.Pass(2, 1);
        table.Pass(3, 0);
        table.Tap(1);
        table.Frames();
        Assert.Equal([0, 1, 0, 3, 2], table.Hand(1));
    }

    [Fact]
    public void Every_seat_sees_the_turn_cycle_0_1_2_3_0_without_a_skip()
    {
        var table = BotTable.Started(11);
        var seen = new List<int> { table.Turn };
        table.RunUntil(() =>
        {
            if (table.Turn != seen[^1])
                seen.Add(table.Turn);
            for (var s = 1; s < 4; s++)
                Assert.Equal(table.Turn, table.Seat(s).playerTurn);
            return seen.Count == 9 || table.Seat(0).playerWin;
        }, 120);
        for (var i = 1; i < seen.Count; i++)
            Assert.Equal((seen[i - 1] + 1) % 4, seen[i]);
    }

    [Fact]
    public void A_tap_off_turn_passes_nothing_but_resets_the_clock_and_gives_up_the_claim()
    {
        var table = BotTable.Started();
        table.Tap(0);
        table.Frames();
        var seat = table.Seat(0);
        seat.claimButton!.Interactable = true;
        table.Run(2);
        Assert.Equal(1, table.Turn);
        var before = table.Hand(0);

        Assert.Equal(TapOutcome.Clicked, table.Tap(1));
        table.Frames();

        Assert.Equal(before, table.Hand(0));
        Assert.Equal(1, table.Turn);
        Assert.Equal(10f, seat.turnTimer, 0.05f);
        Assert.Equal(10f, seat.timeToPlay);
        Assert.False(seat.claimButton.Interactable);
        Assert.Contains(Sounds.CardPass, table.Audio.Heard);
    }

    [Fact]
    public void With_three_seats_present_no_tap_passes_a_card()
    {
        var table = BotTable.Open();
        table.RunUntil(() => table.SeatCount == 3, 10);
        table.Frames();
        var before = table.Hand(0);

        table.Tap(0);
        table.Frames(3);

        Assert.Equal(before, table.Hand(0));
        Assert.Equal(0, table.Seat(1).playerTurn);
        Assert.DoesNotContain(table.Game.Scenes.Find("Offline")!.AllNodes(), n => n.Name == Messenger.NodeName);
    }

    [Fact]
    public void After_a_win_a_tap_passes_nothing()
    {
        var table = BotTable.Started();
        table.Seat(0).ClaimMatchButton();
        table.Frames();
        var before = table.Hand(0);

        table.Tap(0);
        table.Frames();

        Assert.Equal(before, table.Hand(0));
    }

    [Fact]
    public void Muted_silences_taps_and_automatic_passes_and_sets_the_master_volume_to_0()
    {
        var table = BotTable.Started(profile: store => Keys.Muted.Set(store, 1));
        table.Tap(2);
        table.Run(12);

        Assert.True(table.Turn >= 2);
        Assert.Equal(0f, table.Game.Audio.MasterVolume);
        Assert.Empty(table.Audio.Heard);
    }

    [Fact]
    public void Keys_1_to_4_pass_slots_A_to_D_and_only_on_the_players_own_cards()
    {
        var table = BotTable.Started();
        table.Arrange([0, 1, 2, 3], [0, 1, 2, 3], [0, 1, 2, 3], [0, 1, 2, 3]);

        var pressed = table.Game.Input.PressKey("3");
        table.Frames();

        Assert.Same(table.Seat(0).cardsImgs[2].Node, pressed);
        Assert.Equal([0, 1, -1, 3, -1], table.Hand(0));
        Assert.Equal(2, table.Hand(1)[4]);
        // The bots' cards take no key and no tap.
        Assert.All(Enumerable.Range(1, 3), s => Assert.All(table.Seat(s).cardsImgs, face => Assert.False(face.Node.Button!.Interactable)));
    }
}
