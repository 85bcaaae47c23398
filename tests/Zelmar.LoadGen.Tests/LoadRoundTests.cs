using Zelmar.LoadGen.Light;
using Zelmar.Rules;

namespace Zelmar.LoadGen.Tests;

/// <summary>The rounds the load plays follow the game's rules, whatever the seed.</summary>
public sealed class LoadRoundTests
{
    [Fact]
    public void Every_seeded_round_deals_four_of_each_card_passes_only_held_cards_in_turn_and_ends_with_four_alike()
    {
        var round = new LoadRound();
        for (var seed = 0; seed < 500; seed++)
        {
            round.Start(seed);
            var deal = Enumerable.Range(0, 16).Select(round.Dealt).ToArray();
            Assert.Equal([4, 4, 4, 4], deal.GroupBy(c => c).OrderBy(g => g.Key).Select(g => g.Count()).ToArray());
            Assert.Equal(4, round.Pictures.Distinct().Count());
            Assert.All(round.Pictures, p => Assert.InRange(p, 0, LoadRound.PictureCount - 1));
            var expectedTurn = 0;
            while (round.Winner == LoadRound.Empty)
            {
                Assert.Equal(expectedTurn, round.Turn);
                var slot = round.ChooseSlot(autoPlay: round.Passes / 4 % 2 == 1);
                Assert.NotEqual(LoadRound.Empty, round.CardAt(round.Turn, slot));
                round.Pass(slot);
                expectedTurn = (expectedTurn + 1) % 4;
                // Seat 0 has four slots; slot E stays empty.
                Assert.Equal(LoadRound.Empty, round.CardAt(0, 4));
                Assert.True(round.Passes < 2000, $"seed {seed} does not end");
            }
            Assert.Equal(round.Turn, round.Winner);
            Assert.True(round.HoldsFourAlike(round.Winner));
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_round()
    {
        string Play(int seed)
        {
            var round = new LoadRound();
            round.Start(seed);
            var moves = new List<int>();
            while (round.Winner == LoadRound.Empty)
            {
                var slot = round.ChooseSlot(autoPlay: false);
                moves.Add(slot);
                round.Pass(slot);
            }
            return string.Join(",", Enumerable.Range(0, 16).Select(round.Dealt)) + "|" + string.Join(",", moves);
        }
        Assert.Equal(Play(42), Play(42));
        Assert.NotEqual(Play(42), Play(43));
    }

    [Fact]
    public void A_pass_allocates_nothing()
    {
        var round = new LoadRound();
        // One round first, so that nothing measured below is a first run.
        Play(round, 1);
        round.Start(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var passes = 0;
        while (round.Winner == LoadRound.Empty)
        {
            round.Pass(round.ChooseSlot(autoPlay: round.Passes / 4 % 2 == 1));
            passes++;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(passes > 0);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Four devices and what a room tells each of them: the deal values of a seat stream (the whole deal, or
    /// where the room hides the hands the pictures and the device's own four, -1 for the rest), and every
    /// other seat's pass with its slot and card (each -1 where the room hides it: the slot to all but the
    /// passer, the card to all but the passer and the receiver). Each device chooses its own passes from its
    /// own round; the table's whole view checks every pass against the real hands.
    /// </summary>
    private sealed class ToldTable
    {
        public readonly LoadRound Whole = new();
        public readonly LoadRound[] Devices = [.. Enumerable.Range(0, 4).Select(s => new LoadRound(s))];
        private readonly bool _hidden;

        public ToldTable(int seed, bool hidden)
        {
            _hidden = hidden;
            Whole.Start(seed);
            var streamed = new int[LoadRound.StreamedValues];
            for (var seat = 0; seat < 4; seat++)
            {
                for (var i = 0; i < 4; i++)
                    streamed[i] = Whole.Pictures[i];
                for (var i = 0; i < 16; i++)
                    streamed[4 + i] = hidden && i / 4 != seat ? LoadRound.Masked : Whole.Dealt(i);
                Assert.True(Devices[seat].Learn(seed * 31 + seat, streamed, ownOnly: hidden));
            }
        }

        /// <summary>The device on turn passes from its own choice; true when its receiver's device sees the win.</summary>
        public bool PassOnTurn()
        {
            var passer = Whole.Turn;
            var device = Devices[passer];
            Assert.Equal(passer, device.Turn);
            var slot = device.ChooseSlot(autoPlay: device.Passes / 4 % 2 == 1);
            var card = device.CardAt(passer, slot);
            Assert.Equal(Whole.CardAt(passer, slot), card);
            device.Pass(slot);
            var receiver = (passer + 1) % 4;
            foreach (var seat in new[] { (passer + 1) % 4, (passer + 2) % 4, (passer + 3) % 4 })
                Assert.True(Devices[seat].Passed(passer, _hidden ? LoadRound.Masked : slot, _hidden && seat != receiver ? LoadRound.Masked : card),
                    $"seat {seat} could not follow seat {passer}'s pass");
            Whole.Pass(slot);
            return Devices[receiver].Winner == receiver;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Devices_that_know_only_what_they_are_told_follow_every_pass_keep_their_own_hands_and_see_their_own_win(bool hidden)
    {
        for (var seed = 0; seed < 200; seed++)
        {
            var table = new ToldTable(seed, hidden);
            var won = false;
            while (!won)
            {
                won = table.PassOnTurn();
                Assert.True(table.Whole.Passes < 2000, $"seed {seed} does not end");
                for (var seat = 0; seat < 4; seat++)
                    for (var slot = 0; slot < LoadRound.Slots; slot++)
                        Assert.Equal(table.Whole.CardAt(seat, slot), table.Devices[seat].CardAt(seat, slot));
            }
            // The device of the seat that won saw it; the table agrees.
            Assert.Equal(table.Whole.Winner, table.Devices[table.Whole.Winner].Winner);
            if (!hidden)
                continue;
            // Where the room hides the hands, a device knows of another seat only the cards it passed there itself.
            for (var device = 0; device < 4; device++)
                for (var seat = 0; seat < 4; seat++)
                    if (seat != device && seat != (device + 1) % 4)
                        for (var slot = 0; slot < LoadRound.Slots; slot++)
                            Assert.True(table.Devices[device].CardAt(seat, slot) is LoadRound.Unknown or LoadRound.Empty,
                                $"seed {seed}: device {device} knows card {table.Devices[device].CardAt(seat, slot)} at seat {seat}");
        }
    }

    [Fact]
    public void A_device_refuses_streamed_values_that_are_no_deal_and_a_pass_its_round_cannot_follow()
    {
        var device = new LoadRound(1);
        Assert.False(device.Learn(1, [0, 1, 2, 3, .. Enumerable.Repeat(0, 16)], ownOnly: false));
        Assert.False(device.HasDeal);
        var table = new ToldTable(3, hidden: true);
        // Seat 2 is not on turn: seat 0 is.
        Assert.False(table.Devices[1].Passed(2, LoadRound.Masked, LoadRound.Masked));
        // Seat 0's slot A holds another card than the one told.
        var other = (table.Whole.CardAt(0, 0) + 1) % 4;
        Assert.False(new ToldTable(3, hidden: false).Devices[1].Passed(0, 0, other));
    }

    [Fact]
    public void A_followed_pass_allocates_nothing()
    {
        // One round first, so that nothing measured below is a first run.
        PlayTold(new ToldTable(1, hidden: true));
        var table = new ToldTable(2, hidden: true);
        var device = table.Devices[2];
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Seat 0 passes from a slot seat 2's device is not told, a card it is not told either.
        Assert.True(device.Passed(0, LoadRound.Masked, LoadRound.Masked));
        Assert.True(table.Devices[1].Passed(0, LoadRound.Masked, table.Whole.CardAt(0, 0)));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void PlayTold(ToldTable table)
    {
        while (!table.PassOnTurn())
        {
        }
    }

    private static void Play(LoadRound round, int seed)
    {
        round.Start(seed);
        while (round.Winner == LoadRound.Empty)
            round.Pass(round.ChooseSlot(autoPlay: round.Passes / 4 % 2 == 1));
    }
}
