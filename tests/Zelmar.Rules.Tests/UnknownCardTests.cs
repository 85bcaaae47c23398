using FsCheck.Xunit;
using Zelmar.Rules;

namespace Zelmar.Rules.Tests;

/// <summary>
/// A device at a room that keeps the hands knows its own seat's cards and the cards passed to it or by it;
/// every other card is unknown. Its round must follow the room's pass for pass all the same.
/// </summary>
public class UnknownCardTests
{
    private const int U = TableShape.Unknown;
    private const int E = TableShape.Empty;

    public static TheoryData<int[], int> HandsAndFourAlike => new()
    {
        { [U, U, U, U, E], -1 },
        { [2, 2, 2, U, U], -1 },
        { [U, 1, 1, 1, 1], 1 },
        { [3, U, 3, 3, 3], 3 },
    };

    [Theory]
    [MemberData(nameof(HandsAndFourAlike))]
    public void An_unknown_card_fills_a_slot_but_never_counts_towards_four_alike(int[] slots, int alike)
    {
        var round = Tables.Dealt(TableSettings.Online, 1);
        round.SetHand(2, slots);
        var hand = round.Seat(2);

        Assert.Equal(alike, hand.FourAlike());
        Assert.Equal(0, hand.CountOf(U));
        Assert.Equal(slots.Count(c => c != E), hand.Count);
        Assert.All(Enumerable.Range(0, 5), s => Assert.Equal(slots[s] != E, hand.Holds(s)));
        Assert.NotEqual(TableShape.Empty, TableShape.Unknown);
    }

    public static TheoryData<int[], int, int, int> UnknownSlotPasses => new()
    {
        // hand of seat 0, card told, slot emptied, card on its way
        { [U, U, U, U, E], U, 0, U },
        { [1, U, U, U, E], U, 1, U },
        { [E, U, 2, U, E], 2, 2, 2 },
        { [U, U, U, U, E], 3, 0, 3 },
        { [0, 1, 2, 3, E], U, 0, U },
    };

    [Theory]
    [MemberData(nameof(UnknownSlotPasses))]
    public void A_pass_from_a_slot_this_device_is_not_told_empties_a_held_slot_of_its_choosing(int[] hand, int told, int emptied, int carried)
    {
        var events = new List<RoundEvent>();
        var round = Tables.Arranged(TableSettings.Online, 0, hand);
        round.Happened += events.Add;

        Assert.True(round.PassFromUnknownSlot(0, told));

        var expected = hand.ToArray();
        expected[emptied] = E;
        Assert.Equal(expected, round.Slots(0));
        Assert.Equal(1, round.InFlightTo);
        Assert.Equal(carried, round.InFlightCard);
        Assert.Contains(new RoundEvent(RoundEventKind.CardLeft, 0, emptied, carried), events);
        // Off turn, or with a card already on its way, it is refused as any pass is.
        Assert.False(round.PassFromUnknownSlot(0, U));
        Assert.False(round.PassFromUnknownSlot(2, U));
    }

    public static TheoryData<int, int, bool, int> Receives => new()
    {
        // card on its way, card told at the arrival, taken, card landed
        { U, U, true, U },
        { 2, U, true, 2 },
        { U, 3, true, 3 },
        { 2, 2, true, 2 },
        { 2, 1, false, E },
        { U, E, false, E },
    };

    [Theory]
    [MemberData(nameof(Receives))]
    public void An_unknown_receive_is_the_receive_of_the_card_on_its_way_into_the_first_free_slot(int inFlight, int told, bool taken, int landed)
    {
        var round = Tables.Arranged(TableSettings.Online, 0, [U, U, U, U, E], [U, E, U, U, U], [U, U, U, U, E], [U, U, U, U, E]);
        Assert.True(round.PassFromUnknownSlot(0, inFlight));

        Assert.Equal(taken, round.Receive(1, told));

        Assert.Equal(landed, round.Seat(1)[1]);
        Assert.Equal(taken ? 1 : 0, round.Turn);
        // Once taken, any repeat changes nothing.
        if (taken)
            Assert.False(round.Receive(1, U));
    }

    [Fact]
    public void A_card_that_landed_unknown_is_learned_only_while_it_surely_lies_there()
    {
        var events = new List<RoundEvent>();
        var round = Tables.Arranged(TableSettings.Online, 3, [2, 2, 1, E, E], [U, U, U, U, E], [U, U, U, U, E], [U, U, U, U, U]);
        round.Happened += events.Add;
        Assert.True(round.PassFromUnknownSlot(3, U));
        Assert.True(round.Receive(0, U));
        Assert.Equal([2, 2, 1, U, E], round.Slots(0));
        Assert.False(round.LearnLanded(1, 2));
        Assert.False(round.LearnLanded(0, U));

        // The seat passes another card before the name of the one it received comes: it is still learned.
        Assert.True(round.Pass(0, 2));
        Assert.True(round.LearnLanded(0, 2));
        Assert.Equal([2, 2, E, 2, E], round.Slots(0));
        Assert.Contains(new RoundEvent(RoundEventKind.CardLearned, 0, 3, 2), events);
        Assert.False(round.LearnLanded(0, 0));

        // Round the table again: seat 0 lands another unknown, passes it on, and its name comes too late.
        Assert.True(round.Receive(1, 1));
        Assert.True(round.PassFromUnknownSlot(1, U));
        Assert.True(round.Receive(2, U));
        Assert.True(round.PassFromUnknownSlot(2, U));
        Assert.True(round.Receive(3, U));
        Assert.True(round.PassFromUnknownSlot(3, U));
        Assert.True(round.Receive(0, U));
        Assert.Equal(U, round.Seat(0)[2]);
        Assert.True(round.Pass(0, 2));
        Assert.False(round.LearnLanded(0, 3));
        Assert.Equal([2, 2, E, 2, E], round.Slots(0));
    }

    [Fact]
    public void Four_alike_that_a_learned_card_completes_are_tested()
    {
        var events = new List<RoundEvent>();
        var round = Tables.Arranged(TableSettings.Online, 3, [2, 2, 2, E, E], [U, U, U, U, E], [U, U, U, U, E], [U, U, U, U, U]);
        round.Happened += events.Add;
        Assert.True(round.PassFromUnknownSlot(3, U));
        Assert.True(round.Receive(0, U));
        Assert.DoesNotContain(events, e => e.Kind == RoundEventKind.FourAlike);

        Assert.True(round.LearnLanded(0, 2));

        Assert.Contains(events, e => e.Kind == RoundEventKind.FourAlike && e.Seat == 0 && e.Card == 2);
        Assert.True(round.Seat(0).ClaimOpen);
    }

    [Fact]
    public void A_deal_known_in_part_gives_each_seat_its_known_cards_and_unknowns_elsewhere()
    {
        var round = new Round(TableSettings.Online, new SeededDraws(3));
        int[] known = [U, U, U, U, 0, 1, 2, 3, U, U, U, U, U, U, U, U];
        round.SetKnownDeal(known);
        for (var s = 0; s < 4; s++)
        {
            round.Join(s);
            Assert.True(round.TakeHand(s));
        }

        Assert.Equal([U, U, U, U, E], round.Slots(0));
        Assert.Equal([0, 1, 2, 3, E], round.Slots(1));
        Assert.Throws<ArgumentException>(() => new Round(TableSettings.Online, new SeededDraws(3))
            .SetKnownDeal([0, 0, 0, 0, 0, U, U, U, U, U, U, U, U, U, U, U]));
        Assert.Throws<ArgumentException>(() => new Round(TableSettings.Online, new SeededDraws(3))
            .SetKnownDeal([E, U, U, U, U, U, U, U, U, U, U, U, U, U, U, U]));
    }

    /// <summary>
    /// The room's round and one device's round, played side by side over whole rounds: the device is told a
    /// pass's slot only for its own seat, and a card only where its seat passes or receives it. Its round
    /// keeps the turn, every seat's number of cards and its own hand exactly as the room's.
    /// </summary>
    [Property(MaxTest = 2_000, EndSize = 1_000_000)]
    public bool A_device_that_knows_only_its_own_hand_follows_the_rooms_round_pass_for_pass(int seed, byte seatDraw)
    {
        var me = seatDraw % TableShape.Seats;
        var settings = TableSettings.BotTable with { ClaimsByItself = [true, true, true, true] };
        var room = RoundPlayer.Dealt(settings, new SeededDraws(seed));
        var device = new Round(TableSettings.Online, new SeededDraws(seed));
        var seen = room.Round.Dealt.ToArray();
        for (var i = 0; i < seen.Length; i++)
            if (i / TableShape.HandSize != me)
                seen[i] = U;
        device.SetKnownDeal(seen);
        for (var s = 0; s < TableShape.Seats; s++)
        {
            device.Join(s);
            device.TakeHand(s);
        }
        var inStep = true;
        room.Round.Happened += e =>
        {
            if (e.Kind == RoundEventKind.CardLeft)
            {
                var toMe = TableShape.Next(e.Seat) == me;
                inStep &= e.Seat == me
                    ? device.Pass(e.Seat, e.Slot)
                    : device.PassFromUnknownSlot(e.Seat, toMe ? e.Card : U);
            }
            else if (e.Kind == RoundEventKind.CardLanded)
            {
                var known = e.Seat == me || TableShape.Next(e.Seat) == me ? e.Card : U;
                inStep &= device.Receive(e.Seat, known);
                inStep &= device.Turn == room.Round.Turn && Agrees(room.Round, device, me);
            }
        };
        room.Play(maxPasses: 400);
        return inStep && Agrees(room.Round, device, me);
    }

    private static bool Agrees(Round room, Round device, int me)
    {
        for (var s = 0; s < TableShape.Seats; s++)
        {
            var (truth, view) = (room.Slots(s), device.Slots(s));
            if (s == me && !truth.SequenceEqual(view))
                return false;
            if (truth.Count(c => c != E) != view.Count(c => c != E))
                return false;
        }
        return true;
    }
}
