using Zelmar.Rules;

namespace Zelmar.Rules.Tests;

public class PassingTests
{
    public static TheoryData<int, int> SeedsAndSlots => new()
    {
        { 1, 0 }, { 2, 1 }, { 3, 2 }, { 4, 3 }, { 8, 0 }, { 13, 3 },
    };

    [Theory]
    [MemberData(nameof(SeedsAndSlots))]
    public void A_pass_moves_one_card_and_the_turn_once(int seed, int slot)
    {
        var events = new List<RoundEvent>();
        var round = Tables.Dealt(TableSettings.BotTable, seed, events);
        var card = round.Seat(0)[slot];
        var before1 = round.Slots(1);

        Assert.True(round.Pass(0, slot));
        Assert.Equal(TableShape.Empty, round.Seat(0)[slot]);
        Assert.Equal(0, round.Turn);
        Assert.False(round.Pass(0, (slot + 1) % 4));
        Assert.Equal(3, round.Seat(0).Count);

        Assert.True(round.Receive(1, card));
        Assert.Equal(1, round.Turn);
        Assert.Equal(card, round.Seat(1)[4]);
        Assert.Equal(before1[..4], round.Slots(1)[..4]);
        Assert.Equal(card, round.Seat(0).PassedLast);
        Assert.Equal(card, round.Seat(1).ReceivedLast);
        Assert.Single(events, e => e.Kind == RoundEventKind.TurnMoved);

        // The wire repeats every receive: once taken, the same arrival changes nothing.
        var after = round.Slots(1);
        Assert.False(round.Receive(1, card));
        Assert.False(round.Receive(2, card));
        Assert.Equal(after, round.Slots(1));
        Assert.Equal(1, round.Turn);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void Seat_0_never_receives_into_slot_E_and_lands_in_the_slot_it_emptied(int seed)
    {
        var round = Tables.Dealt(TableSettings.BotTable, seed);
        var player = new RoundPlayer(round);
        round.Pass(0, 2);
        while (!round.IsOver && !(round.Turn == 0 && round.InFlightTo < 0))
            Assert.True(player.Step());
        if (round.IsOver)
            return;
        Assert.Equal(0, round.Turn);
        Assert.Equal(TableShape.Empty, round.Seat(0)[4]);
        Assert.True(round.Seat(0).Holds(2));
        Assert.Equal(4, round.Seat(0).Count);
    }

    public static TheoryData<string, int, int> RefusedPasses => new()
    {
        { "not on turn", 1, 0 },
        { "an empty slot", 0, 4 },
        { "no such slot", 0, 7 },
        { "no such seat", 5, 0 },
    };

    [Theory]
    [MemberData(nameof(RefusedPasses))]
    public void A_pass_the_rules_refuse_changes_no_card(string why, int seat, int slot)
    {
        var round = Tables.Dealt(TableSettings.BotTable, 3);
        var hands = Enumerable.Range(0, 4).Select(round.Slots).ToArray();
        Assert.False(round.Pass(seat, slot), why);
        Assert.Equal(hands, Enumerable.Range(0, 4).Select(round.Slots).ToArray());
        Assert.Equal(-1, round.InFlightTo);
    }

    [Fact]
    public void Without_four_seats_present_no_card_passes_and_no_clock_runs()
    {
        var round = new Round(TableSettings.BotTable, new SeededDraws(1));
        round.DealFrom([.. Enumerable.Range(0, 16).Select(i => i % 4)]);
        for (var s = 0; s < 3; s++)
        {
            round.Join(s);
            round.TakeHand(s);
        }
        round.Tick(60f);
        Assert.False(round.Pass(0, 0));
        Assert.Equal(0, round.Passes);
        Assert.Equal(10f, round.Seat(0).TimeLeft);
    }

    [Fact]
    public void A_seat_takes_its_hand_once_and_the_hands_hold_each_id_four_times()
    {
        var round = Tables.Dealt(TableSettings.BotTable, 21);
        Assert.False(round.TakeHand(2));
        var all = Enumerable.Range(0, 4).SelectMany(round.Slots).Where(c => c >= 0).ToArray();
        Assert.All(Enumerable.Range(0, 4), id => Assert.Equal(4, all.Count(c => c == id)));
        Assert.All(Enumerable.Range(0, 4), s => Assert.Equal(TableShape.Empty, round.Seat(s)[4]));
    }
}
