using Zelmar.Protocol;
using Zelmar.Server.Rooms.Hands;
using Zelmar.Server.Tests.Referee;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Rooms;

/// <summary>
/// A room that hides the hands, met by four devices that speak the wire format: the room deals, and each
/// device receives only what its player may see (its own four in the stream, the card ids and slots of
/// a pass only where the contract gives them), while the referee still follows every pass.
/// </summary>
[Collection(RefereeRounds.Name)]
public class HiddenHandsTests
{
    private const string Room = "500";
    private const int DealSeed = 2027;

    private static readonly ProtocolTable.Start Started = new(LoadScene: true);

    private static Task<Zelmar.Server.Hosting.EmbeddedRoomServer> HidingServerAsync() =>
        TestServer.StartAsync(hideHands: true, dealSeed: DealSeed);

    private static async Task<string> MetricsAsync(Zelmar.Server.Hosting.EmbeddedRoomServer server)
    {
        using var http = new HttpClient();
        return await http.GetStringAsync(server.LocalHttpAddress + "/metrics");
    }

    private static void NothingRefused(ProtocolTable table) => Assert.All(table.Devices, d => Assert.Empty(d.AllRefusals));

    /// <summary>
    /// Every card call and stream frame that <paramref name="device"/> received, against what its player
    /// may see: its own seat's four in the stream; the slot of a pass on its own seat only; the card of a
    /// pass where it passes or receives; -1 everywhere else. Returns how many card values it saw in the clear.
    /// </summary>
    private static int AssertSeesOnlyWhatItMay(TableDevice device, IEnumerable<ServerMessage> received, int[] deal)
    {
        var own = device.SeatId;
        int OwnerOf(int seat) => ViewIds.ActorOf(device.ViewOf(seat));
        bool Owns(int seat) => OwnerOf(seat) == device.Actor;
        var clear = 0;
        void Value(int value, bool mayKnow, int max, string what)
        {
            if (mayKnow)
            {
                Assert.InRange(value, 0, max);
                clear++;
            }
            else
            {
                Assert.True(value == HiddenValue.Masked, $"device {device.Actor} (seat {own}) received {what} {value}");
            }
        }
        foreach (var message in received)
        {
            switch (message)
            {
                case StreamDelivered stream:
                    var values = stream.Values.Skip(2).Take(20).Select(v => v.AsInt).ToArray();
                    Assert.Equal(deal.Take(4), values.Take(4));
                    for (var seat = 0; seat < 4; seat++)
                        Assert.Equal(seat == own ? deal.Skip(4 + seat * 4).Take(4) : Enumerable.Repeat(HiddenValue.Masked, 4), values.Skip(4 + seat * 4).Take(4));
                    break;
                case CallDelivered { Name: "DoCardClick" } click:
                    Value(click.Args[0].AsInt, Owns(Seat(device, click)), 4, $"the slot of a pass of seat {Seat(device, click)}");
                    break;
                case CallDelivered { Name: "CmdActivation" } pass:
                    var from = Seat(device, pass);
                    Value(pass.Args[0].AsInt, Owns(from), 4, $"the slot of a pass of seat {from}");
                    Value(pass.Args[1].AsInt, Owns(from) || Owns((from + 1) % 4), 3, $"the card of a pass of seat {from}");
                    break;
                case CallDelivered { Name: "CmdActiveRecievedCard" or "RpcUpdateRecivedCard" } receive:
                    var to = Seat(device, receive);
                    Value(receive.Args[0].AsInt, Owns(to) || Owns((to + 3) % 4), 3, $"the card received by seat {to}");
                    break;
            }
        }
        return clear;
    }

    private static int Seat(TableDevice device, CallDelivered call) =>
        Enumerable.Range(0, 4).Single(seat => device.ViewOf(seat) == call.ViewId);

    private static int[] RoomDeal(string room = Room, int seed = DealSeed)
    {
        var deal = RoomDealer.Deal(room, seed);
        return Enumerable.Range(0, 20).Select(deal.Value).ToArray();
    }

    [Fact]
    public async Task Each_device_learns_only_its_own_hand_for_a_whole_round_which_the_referee_follows_to_its_claim()
    {
        await using var server = await HidingServerAsync();
        await using var table = await ProtocolTable.SeatAsync(server, Room, seed: 3, Started);

        // The room dealt its own seeded deal; the master's deck (seed 3) was ignored.
        Assert.True(table.HandsHidden);
        Assert.Equal(RoomDeal(), table.Deal);
        Assert.NotEqual(ProtocolTable.DealOf(3), table.Deal);
        var winner = await table.PlayAsync(300, auto: pass => pass % 4 == 3);

        Assert.NotNull(winner);
        NothingRefused(table);
        Assert.DoesNotContain("zelmar_referee_refused_total{", await MetricsAsync(server));
        foreach (var device in table.Devices)
        {
            var clear = AssertSeesOnlyWhatItMay(device, device.Client.Received, table.Deal);
            Assert.True(clear > 0, $"device {device.Actor} saw the cards of its own passes");
        }
    }

    [Fact]
    public async Task A_pass_reaches_the_passer_the_receiver_and_the_two_others_each_with_what_it_may_know()
    {
        await using var server = await HidingServerAsync();
        await using var table = await ProtocolTable.SeatAsync(server, Room, seed: 3, Started);
        var before = table.Devices.ToDictionary(d => d, d => d.Client.Received.Count);
        var passer = table.Devices.Single(d => d.SeatId == 0);
        var hand = passer.Hand(0);

        await table.PassAsync();
        await table.SettleAsync();
        var slot = Array.FindIndex(passer.Hand(0), c => c == -1);
        var card = hand[slot];
        Assert.Equal(table.Deal[4 + slot], card);

        // By seat: the slot and card of the pass as the device gets them (the passer runs its own), and the
        // card of every received-card call (three "CmdActiveRecievedCard" from the others, and the others'
        // four "RpcUpdateRecivedCard" each).
        var expected = new Dictionary<int, (string Role, (int Slot, int Card)? Pass, int Received)>
        {
            [0] = ("passer", null, card),
            [1] = ("receiver", (HiddenValue.Masked, card), card),
            [2] = ("another", (HiddenValue.Masked, HiddenValue.Masked), HiddenValue.Masked),
            [3] = ("another", (HiddenValue.Masked, HiddenValue.Masked), HiddenValue.Masked),
        };
        foreach (var device in table.Devices)
        {
            var (role, pass, receivedCard) = expected[device.SeatId];
            var calls = device.Client.Received.Skip(before[device]).OfType<CallDelivered>().ToList();
            var clicks = calls.Where(c => c.Name == "DoCardClick").Select(c => c.Args[0].AsInt).ToList();
            var activations = calls.Where(c => c.Name == "CmdActivation").Select(c => (c.Args[0].AsInt, c.Args[1].AsInt)).ToList();
            Assert.Equal(pass is { } p ? [p.Slot] : [], clicks);
            Assert.Equal(pass is { } q ? [q] : [], activations);
            var received = calls.Where(c => c.Name is "CmdActiveRecievedCard" or "RpcUpdateRecivedCard").Select(c => c.Args[0].AsInt).ToList();
            Assert.True(received.Count == 3 + 12, $"the {role} got {received.Count} received-card calls");
            Assert.All(received, c => Assert.Equal(receivedCard, c));
        }
        // The card lands in the receiver's slot E: known on the receiver's and the passer's devices, unknown elsewhere.
        Assert.Equal(card, table.Devices.Single(d => d.SeatId == 1).Hand(1)[4]);
        Assert.Equal(card, passer.Hand(1)[4]);
        Assert.Equal(TableDevice.Unknown, table.Devices.Single(d => d.SeatId == 2).Hand(1)[4]);
        // The passer's own copy empties the slot it chose; another device's copy a held slot of its own choosing.
        Assert.Equal(-1, passer.Hand(0)[slot]);
        Assert.Single(table.Devices.Single(d => d.SeatId == 3).Hand(0).Take(4), c => c == -1);
        NothingRefused(table);
    }

    [Fact]
    public async Task A_seat_whose_player_left_is_passed_by_the_master_without_knowing_its_cards_and_the_room_fills_them_in()
    {
        await using var server = await HidingServerAsync();
        await using var table = await ProtocolTable.SeatAsync(server, Room, seed: 5, Started);
        var leaver = table.Devices.Single(d => d.SeatId == 2);
        var next = table.Devices.Single(d => d.SeatId == 3);
        var master = table.Devices.Single(d => d.SeatId == 0);
        leaver.Leave();
        await leaver.Client.WaitForAsync<LeftRoom>();
        await leaver.DisposeAsync();
        await Eventually.True(() => master.MayPassFor(2), "the master to drive seat 2");
        Assert.True(master.Hand(2).Take(4).All(c => c == TableDevice.Unknown), $"the master holds {string.Join(",", master.Hand(2))} for seat 2");

        // The master's auto-play for the seat: a random slot, as the clock plays it.
        var winner = await table.PlayAsync(300, auto: _ => table.Turn == 2);

        Assert.NotNull(winner);
        NothingRefused(table);
        var passesOfTheLeaversSeat = next.Client.All<CallDelivered>().Where(c => c.Name == "CmdActivation" && c.ViewId == leaver.View).ToList();
        Assert.NotEmpty(passesOfTheLeaversSeat);
        // The master sent the slot and -1; the seat the card goes to got the card the slot held.
        Assert.All(passesOfTheLeaversSeat, c => Assert.InRange(c.Args[1].AsInt, 0, 3));
        Assert.All(passesOfTheLeaversSeat, c => Assert.Equal(HiddenValue.Masked, c.Args[0].AsInt));
        foreach (var device in table.Connected)
            AssertSeesOnlyWhatItMay(device, device.Client.Received, table.Deal);
    }

    [Fact]
    public async Task The_master_alone_at_the_table_learns_every_card_it_passes_to_its_own_seat_for_the_others_and_can_win()
    {
        await using var server = await HidingServerAsync();
        await using var table = await ProtocolTable.SeatAsync(server, Room, seed: 7, Started);
        var master = AtSeat(table, 0);
        foreach (var leaver in table.Devices.Where(d => d != master).ToList())
        {
            leaver.Leave();
            await leaver.Client.WaitForAsync<LeftRoom>();
            await leaver.DisposeAsync();
        }
        await Eventually.True(() => master.MayPassFor(1) && master.MayPassFor(2) && master.MayPassFor(3), "the master to drive the three other seats");

        // The clock plays the other seats (with this seed its choices bring four alike round to seat 0). Seat
        // 3's passes go to the master's own seat: a card it does not know it sends as -1, and the room names it back.
        var winner = await table.PlayAsync(300, auto: _ => table.Turn != 0, between: _ =>
        {
            Assert.DoesNotContain(TableDevice.Unknown, master.Hand(0));
            return Task.CompletedTask;
        });

        Assert.True(winner == 0, $"the master never claimed; it holds {string.Join(",", master.Hand(0))} after {table.Passes} passes");
        NothingRefused(table);
        var toItsSeat = master.Client.All<CallDelivered>()
            .Where(c => c.ViewId == master.View && c.Name is "CmdActiveRecievedCard" or "RpcUpdateRecivedCard").ToList();
        // Only the filled-in "RpcUpdateRecivedCard" comes back, at most once per card it passed to itself, with the card.
        Assert.NotEmpty(toItsSeat);
        Assert.All(toItsSeat, c => Assert.Equal("RpcUpdateRecivedCard", c.Name));
        Assert.InRange(toItsSeat.Count, 1, table.Passes / 4);
        Assert.All(toItsSeat, c => Assert.InRange(c.Args[0].AsInt, 0, 3));
        AssertSeesOnlyWhatItMay(master, master.Client.Received, table.Deal);
    }

    [Fact]
    public async Task At_the_end_every_device_gets_every_hand_before_the_first_cards_are_turned_up_and_one_coming_back_after_it_gets_them_after_its_replay()
    {
        await using var server = await HidingServerAsync();
        await using var table = await ProtocolTable.SeatAsync(server, Room, seed: 4, Started);
        var away = table.Devices.Single(d => d.SeatId == 1);

        var winner = await table.PlayAsync(300);

        Assert.NotNull(winner);
        var hands = new List<int[]>();
        foreach (var device in table.Devices)
        {
            var received = device.Client.Received.ToList();
            var shown = Assert.Single(received.OfType<HandsShown>());
            Assert.False(shown.ForDetection);
            Assert.True(received.IndexOf(shown) < received.FindIndex(m => m is CallDelivered { Name: "CmdDisHiders" }),
                $"device {device.Actor} has the hands before the first cards are turned up");
            hands.Add(shown.Slots);
            // The room's hands agree with the hand each device followed itself; now every seat lies face up.
            Assert.Equal(device.OwnHandWhenShown, shown.Slots.Skip(device.SeatId * 5).Take(5));
            for (var seat = 0; seat < 4; seat++)
                Assert.DoesNotContain(TableDevice.Unknown, device.Hand(seat));
        }
        Assert.All(hands, h => Assert.Equal(hands[0], h));
        Assert.True(table.Devices[0].HoldsFourAlike(winner.Value), "the hands shown hold the winner's four alike");
        Assert.All(Enumerable.Range(0, 4), id => Assert.Equal(4, hands[0].Count(c => c == id)));

        // Back after the end: the hands come after the replay, and the last frame of each seat is its own.
        await away.DropAsync();
        await away.RejoinAsync();
        var again = await away.Client.WaitForAsync<HandsShown>();
        var afterJoin = away.Client.Received.ToList();
        var at = afterJoin.IndexOf(again);
        Assert.Equal(hands[0], again.Slots);
        Assert.True(afterJoin.FindLastIndex(m => m is CallDelivered or ObjectCreated) < at, "the hands come after the replay");
        Assert.Equal(4, afterJoin.Take(at).OfType<StreamDelivered>().Count());
        AssertSeesOnlyWhatItMay(away, afterJoin, table.Deal);
        NothingRefused(table);
    }

    [Fact]
    public async Task The_detection_card_is_answered_with_the_hands_once_per_seat_to_its_player_alone_however_often_a_hostile_client_sends_it()
    {
        await using var server = await HidingServerAsync();
        await using var table = await ProtocolTable.SeatAsync(server, Room, seed: 6, Started);
        Assert.Null(await table.PlayAsync(3));
        var hostile = table.Devices.Single(d => d.SeatId == 1);
        var honest = table.Devices.Single(d => d.SeatId == 3);
        var master = table.Devices.Single(d => d.SeatId == 0);

        for (var i = 0; i < 10; i++)
            hostile.Send(new Call(hostile.View, "ATMagicCard2", CallTarget.AllViaServer, []));
        honest.Send(new Call(honest.View, "ATMagicCard2", CallTarget.AllViaServer, []));
        master.Send(new Call(master.View, "ATMagicCard2", CallTarget.AllViaServer, []));
        await Eventually.True(() => table.Devices.All(d => d.Client.All<CallDelivered>().Count(c => c.Name == "ATMagicCard2") == 12),
            "every detection card's animation everywhere");
        await table.SettleAsync();

        var answer = Assert.Single(hostile.Detections);
        Assert.True(answer.ForDetection);
        var received = hostile.Client.Received.ToList();
        Assert.True(received.IndexOf(answer) < received.FindIndex(m => m is CallDelivered { Name: "ATMagicCard2" } c && c.ViewId == hostile.View),
            "the hands come before the animation");
        // The hands as they stand: this device's own seat as it holds it, four of each card over the table.
        Assert.Equal(hostile.Hand(1), answer.Slots.Skip(5).Take(5));
        Assert.Equal(honest.Hand(3), answer.Slots.Skip(15).Take(5));
        Assert.All(Enumerable.Range(0, 4), id => Assert.Equal(4, answer.Slots.Count(c => c == id)));
        Assert.Single(honest.Detections);
        Assert.Single(master.Detections);
        Assert.Empty(table.Devices.Single(d => d.SeatId == 2).Detections);
        Assert.Equal(3, table.Devices.Sum(d => d.Client.All<HandsShown>().Count()));
        NothingRefused(table);
    }

    [Fact]
    public async Task A_device_back_from_a_drop_gets_the_calls_it_missed_and_each_seats_last_frame_written_for_it()
    {
        await using var server = await HidingServerAsync();
        await using var table = await ProtocolTable.SeatAsync(server, Room, seed: 8, Started);
        var away = table.Devices.Single(d => d.SeatId == 2);
        var master = table.Devices.Single(d => d.SeatId == 0);
        List<ServerMessage>? replay = null;

        // Away for passes to, from and around its seat (the master drives it meanwhile), then back.
        var winner = await table.PlayAsync(300, between: async pass =>
        {
            switch (pass)
            {
                case 1:
                    await away.DropAsync();
                    await Eventually.True(() => master.MayPassFor(2), "the master to drive seat 2");
                    break;
                case 7:
                    await away.RejoinAsync();
                    await Eventually.True(() => !master.Drives(2), "the seat back with its owner");
                    await table.SettleAsync();
                    replay = away.Client.Received.ToList();
                    Assert.DoesNotContain(TableDevice.Unknown, away.Hand(2));
                    break;
            }
        });

        Assert.NotNull(winner);
        Assert.NotNull(replay);
        var calls = replay.OfType<CallDelivered>().Where(c => HiddenHands.Carries(c.Name)).ToList();
        var clear = AssertSeesOnlyWhatItMay(away, replay, table.Deal);
        // It passed while away (the master chose the slot) and received: it sees those slots and cards.
        Assert.Contains(calls, c => c.Name == "CmdActivation" && c.ViewId == away.View && c.Args[0].AsInt >= 0 && c.Args[1].AsInt >= 0);
        Assert.Contains(calls, c => c.Name == "CmdActivation" && c.ViewId != away.View && c.Args[1].AsInt == HiddenValue.Masked);
        Assert.True(clear >= 3, $"the device back saw {clear} values in the clear");
        var lastFrames = replay.SkipWhile(m => m is not JoinedRoom).OfType<StreamDelivered>().Take(4).Select(f => f.ViewId);
        Assert.Equal(Enumerable.Range(0, 4).Select(away.ViewOf), lastFrames);
        NothingRefused(table);
    }

    private static Call Buffered(int view, string name, params WireValue[] args) => new(view, name, CallTarget.AllBuffered, args);

    private static TableDevice AtSeat(ProtocolTable table, int seat) => table.Devices.Single(d => d.SeatId == seat);

    /// <summary>
    /// What a device sends after two passes (seat 2 on turn, holding five cards; seat 3 never received), and
    /// the rule that refuses it. A wrong card is judged where its sender may know the card (seat 1 passed
    /// seat 2 its card).
    /// </summary>
    private static readonly Dictionary<string, (string Rule, Func<ProtocolTable, (TableDevice Sender, Call Cheat)> Make)> Cheats = new()
    {
        ["a slot of -1"] = ("empty_slot", t => (AtSeat(t, 2), Buffered(AtSeat(t, 2).View, "DoCardClick", WireValue.Of(HiddenValue.Masked)))),
        ["the card -1 for a slot that does not exist"] = ("empty_slot",
            t => (AtSeat(t, 2), Buffered(AtSeat(t, 2).View, "CmdActivation", WireValue.Of(7), WireValue.Of(HiddenValue.Masked)))),
        ["a real card that was never passed to the seat"] = ("wrong_receive",
            t => (AtSeat(t, 1), Buffered(AtSeat(t, 2).View, "RpcUpdateRecivedCard", WireValue.Of(NotPassedTo2(t))))),
        ["-1 for a seat nothing was ever passed to"] = ("wrong_receive",
            t => (AtSeat(t, 1), Buffered(AtSeat(t, 3).View, "CmdActiveRecievedCard", WireValue.Of(HiddenValue.Masked)))),
    };

    /// <summary>A card id other than the one seat 2 received, which seat 2's own device knows (slot E).</summary>
    private static int NotPassedTo2(ProtocolTable t) => (AtSeat(t, 2).Hand(2)[4] + 1) % 4;

    public static TheoryData<string> CheatNames => [.. Cheats.Keys];

    [Theory]
    [MemberData(nameof(CheatNames))]
    public async Task Where_the_room_hides_the_hands_the_referee_still_refuses_what_the_rules_do_not_allow(string what)
    {
        var (rule, make) = Cheats[what];
        await using var server = await HidingServerAsync();
        await using var table = await ProtocolTable.SeatAsync(server, Room, seed: 9, Started);
        Assert.Null(await table.PlayAsync(2));
        await table.SettleAsync();
        var seenBefore = table.Devices.ToDictionary(d => d, d => d.Client.Received.Count);

        var (sender, cheat) = make(table);
        sender.Send(cheat);
        var refused = await sender.Client.WaitForAsync<Refused>();
        await table.SettleAsync();

        Assert.Equal(RefusalCode.NotAllowed, refused.Code);
        Assert.Contains($"zelmar_referee_refused_total{{rule=\"{rule}\"}} 1\n", await MetricsAsync(server));
        foreach (var other in table.Devices.Where(d => d != sender))
            Assert.DoesNotContain(other.Client.Received.Skip(seenBefore[other]).OfType<CallDelivered>(), c => c.Name == cheat.Name && c.ViewId == cheat.ViewId);
        // The round goes on.
        Assert.Null(await table.PlayAsync(4));
        Assert.Equal([refused], table.Devices.SelectMany(d => d.AllRefusals));
    }

    [Fact]
    public async Task A_device_that_guesses_a_card_it_may_not_know_learns_nothing_from_the_room()
    {
        await using var server = await HidingServerAsync();
        await using var table = await ProtocolTable.SeatAsync(server, Room, seed: 9, Started);
        Assert.Null(await table.PlayAsync(2));
        var (guesser, receiver) = (AtSeat(table, 3), AtSeat(table, 2));
        var landed = receiver.Hand(2)[4];
        var before = receiver.Client.Received.Count;

        // Seat 3 never saw the card seat 1 passed to seat 2: every guess counts as "the card", none is refused.
        for (var guess = 0; guess < 4; guess++)
            guesser.Send(Buffered(receiver.View, "RpcUpdateRecivedCard", WireValue.Of(guess)));
        // Then a call that comes back to its sender: whatever the room answered to the guesses has arrived before it.
        guesser.Send(new Call(guesser.View, "ProfilePage", CallTarget.AllViaServer, []));
        await guesser.Client.WaitForAsync<CallDelivered>(c => c.Name == "ProfilePage");
        await Eventually.True(() => receiver.Client.Received.Skip(before).OfType<CallDelivered>().Count(c => c.Sender == guesser.Actor && c.Name == "RpcUpdateRecivedCard") == 4,
            "the four guesses at seat 2's device");

        Assert.Empty(guesser.AllRefusals);
        // The owner of the seat gets the real card four times, the others only the mask.
        Assert.All(receiver.Client.Received.Skip(before).OfType<CallDelivered>().Where(c => c.Sender == guesser.Actor && c.Name == "RpcUpdateRecivedCard"),
            c => Assert.Equal(landed, c.Args[0].AsInt));
        var atAnother = AtSeat(table, 0).Client;
        await Eventually.True(() => atAnother.All<CallDelivered>().Count(c => c.Sender == guesser.Actor && c.Name == "RpcUpdateRecivedCard" && c.ViewId == receiver.View) >= 4,
            "the four guesses at seat 0's device");
        Assert.All(atAnother.All<CallDelivered>().Where(c => c.Sender == guesser.Actor && c.Name == "RpcUpdateRecivedCard" && c.ViewId == receiver.View).TakeLast(4),
            c => Assert.Equal(HiddenValue.Masked, c.Args[0].AsInt));
        NothingRefused(table);
    }
}
