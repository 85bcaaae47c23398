/*
 * Tests KnowledgeChecker on recordings written by hand. A test opens a HeardBuilder for the seat
 * whose device listens, appends the messages that device would hear, and runs Check, which takes
 * them in order and compares what the device can work out with what its player may know. Expected
 * positions come from Next, read before the message is added; the join that the builder writes
 * itself is message 0. Order matters, since a reveal is judged by the claim, "CmdDisHiders" or
 * "ATMagicCard2" around it. Leak tests match parts of the breach wording, so changing those texts
 * breaks them.
 */
using Zelmar.Protocol;
using static Zelmar.Server.Tests.Knowledge.HeardBuilder;

namespace Zelmar.Server.Tests.Knowledge;

/// <summary>The checker on small recordings written by hand: each leak is found, at its message and seat, and what the rule allows is not reported.</summary>
public class KnowledgeCheckerTests
{
    /// <summary>Four pictures, then the hands: seat 0 {0,1,2,3}, seat 1 {0,0,1,2}, seat 2 {1,1,3,3}, seat 3 {0,2,2,3}.</summary>
    private static readonly int[] Deal = [2, 5, 7, 9, 0, 1, 2, 3, 0, 0, 1, 2, 1, 1, 3, 3, 0, 2, 2, 3];

    private static WireValue I(int value) => WireValue.Of(value);

    /// <summary>
    /// Joins one row per seat into the twenty slots of a reveal. A row needs exactly five entries,
    /// slots A to E with M for empty or masked, because the checker finds a seat's hand at seat *
    /// 5; a shorter row would shift every later seat.
    /// </summary>
    private static int[] Hands(params int[][] seats) => seats.SelectMany(s => s).ToArray();

    [Fact]
    public void A_stream_that_carries_the_whole_deal_tells_every_hand_at_that_message()
    {
        var device = new HeardBuilder(seat: 1);
        var at = device.Next;
        device.Stream(0, Deal);

        var report = device.Check();
        // Seat 1 is missing because the checker skips the device's own seat.
        Assert.Equal([0, 2, 3], report.Breaches.Select(b => b.Seat).Order());
        Assert.All(report.Breaches, b => Assert.Equal(at, b.MessageIndex));
        Assert.Contains(report.Breaches, b => b.Seat == 2 && b.Learned.Contains("{1,1,3,3}"));
    }

    [Fact]
    public void The_stream_as_the_room_writes_it_for_each_device_tells_only_its_own_hand()
    {
        // Each stream keeps only the deal values 0,0,1,2 of seat 1. The three copies agree, so no
        // note about conflicting deals arises.
        var device = new HeardBuilder(seat: 1).HiddenStream(0, Deal).HiddenStream(2, Deal).HiddenStream(3, Deal);
        var report = device.Check();
        Assert.Empty(report.Breaches);
        Assert.Empty(report.Notes);
    }

    [Fact]
    public void A_real_card_id_to_a_device_that_neither_passed_nor_receives_it_names_the_card_in_flight_and_then_the_receivers_card()
    {
        var device = new HeardBuilder(seat: 2).HiddenStream(0, Deal);
        // Pass writes "DoCardClick" and then "CmdActivation", and the card id travels in the
        // second, hence Next + 1.
        var activation = device.Next + 1;
        device.Pass(0, M, 3);
        var received = device.Next;
        device.Receive(1, M);

        var report = device.Check();
        Assert.Contains(report.Breaches, b => b.MessageIndex == activation && b.Seat == 1 && b.Learned.Contains("passed to seat 1 (pass 0) is 3"));
        Assert.Contains(report.Breaches, b => b.MessageIndex == received && b.Seat == 1 && b.Learned.Contains("at least 1 of card 3"));
        // The remaining receives add nothing: a pass is named once, and an excess that stays the
        // same for a seat is not reported again. Seat 0 gives no breach, because losing a 3 from
        // an unknown hand leaves any three cards possible.
        Assert.Equal(2, report.Breaches.Count);
    }

    [Fact]
    public void Real_card_ids_to_the_passer_and_the_receiver_are_what_they_may_know()
    {
        // Seat 1's device: seat 0 passes to it, it passes to seat 2 (its own pass is not sent back to it), seat 2 passes on masked.
        var device = new HeardBuilder(seat: 1).HiddenStream(0, Deal);
        // The card ids are real where seat 1 receives the 3 and where it passes its own 0 to seat
        // 2. That second pass shows up only through seat 2's receives.
        device.Pass(0, M, 3).Receive(1, 3, devices: 3);
        device.Receive(2, 0, devices: 3);
        device.Pass(2, M, M).Receive(3, M, devices: 2);

        var report = device.Check();
        Assert.Empty(report.Breaches);
        Assert.Empty(report.Notes);
    }

    [Fact]
    public void A_real_slot_alone_tells_nothing_of_a_hand_nobody_showed()
    {
        var device = new HeardBuilder(seat: 3).HiddenStream(0, Deal);
        // A slot gives away a card only when the card in it is known. Here the slots 2, 4 and 0
        // point into hands that were masked in the stream, and the 1 is real because it reaches
        // the device's own seat.
        device.Pass(0, 2, M).Receive(1, M).Pass(1, 4, M).Receive(2, M).Pass(2, 0, M).Receive(3, 1);
        Assert.Empty(device.Check().Breaches);
    }

    /// <summary>Seat 3 uses its detection card after seat 0 passed its 0 to seat 1, whose hand is then A..E = 0,0,1,2,0.</summary>
    private static HeardBuilder AfterDetection()
    {
        var device = new HeardBuilder(seat: 3).HiddenStream(0, Deal);
        device.Pass(0, M, M).Receive(1, M);
        // The reveal must stand before the "ATMagicCard2" it answers: the checker grants a
        // detection reveal only when the seat's first detection call comes later, with no other
        // detection reveal between them. Seat 0's slot A is empty because its 0 has gone to slot E
        // of seat 1.
        device.Add(new HandsShown(Hands([M, 1, 2, 3, M], [0, 0, 1, 2, 0], [1, 1, 3, 3, M], [0, 2, 2, 3, M]), true));
        device.Call(3, "ATMagicCard2");
        return device;
    }

    [Fact]
    public void The_hands_shown_for_the_devices_own_first_detection_card_are_allowed_and_a_masked_pass_afterwards_keeps_them_as_uncertain_as_they_should_be()
    {
        var device = AfterDetection();
        // With the slot masked, seat 1's 0,0,1,2,0 may have lost a 0, the 1 or the 2, leaving
        // {0,0,1,2}, {0,0,0,2} or {0,0,0,1}. Device and player are left with the same three hands,
        // so there is no excess.
        device.Pass(1, M, M).Receive(2, M);
        var report = device.Check();
        Assert.Empty(report.Breaches);
        Assert.Empty(report.Notes);
    }

    [Fact]
    public void A_real_slot_to_an_observer_lets_it_follow_the_card_out_of_a_hand_it_saw_and_is_a_breach()
    {
        var device = AfterDetection();
        var activation = device.Next + 1;
        // Slot 2 of the shown hand 0,0,1,2,0 holds the 1, so the slot alone identifies the card,
        // although its id is masked.
        device.Pass(1, 2, M).Receive(2, M);

        var report = device.Check();
        // The slot comes with "DoCardClick"; the pass takes it away at "CmdActivation", masked as its card is.
        Assert.Contains(report.Breaches, b => b.MessageIndex == activation && b.Seat == 1 && b.Learned.Contains("{0,0,0,2}"));
        // A card named in flight is filed under the receiver, so this breach carries seat 2
        // although the card left seat 1.
        Assert.Contains(report.Breaches, b => b.MessageIndex == activation && b.Seat == 2 && b.Learned.Contains("is 1"));
        Assert.Contains(report.Breaches, b => b.MessageIndex == activation + 1 && b.Seat == 2 && b.Learned.Contains("{1,1,1,3,3}"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hands_shown_that_nobody_asked_for_are_a_breach(bool forDetection)
    {
        var device = new HeardBuilder(seat: 1).HiddenStream(0, Deal);
        var at = device.Next;
        // No claim, "CmdDisHiders" or "ATMagicCard2" follows or precedes, so neither kind of
        // reveal is granted. An ungranted reveal for the round's end does not stop the checking
        // either.
        device.Add(new HandsShown(Hands([0, 1, 2, 3, M], [0, 0, 1, 2, M], [1, 1, 3, 3, M], [0, 2, 2, 3, M]), forDetection));

        var report = device.Check();
        // Comparing the whole list also proves one breach per seat: the "unasked" breach is added
        // only where the hand comparison has not already reported that seat at this message.
        Assert.Equal([0, 2, 3], report.Breaches.Where(b => b.MessageIndex == at).Select(b => b.Seat).Order());
    }

    [Fact]
    public void A_second_detection_answer_in_the_round_is_a_breach_even_when_it_shows_nothing_new()
    {
        var device = AfterDetection();
        var second = device.Next;
        // These are the same slots as in the first reveal, so the hand comparison finds no excess;
        // the breaches come from the reveal being ungranted. It follows the seat's first
        // "ATMagicCard2", and a later card earns no second reveal.
        device.Add(new HandsShown(Hands([M, 1, 2, 3, M], [0, 0, 1, 2, 0], [1, 1, 3, 3, M], [0, 2, 2, 3, M]), true));
        device.Call(3, "ATMagicCard2");

        var report = device.Check();
        Assert.Equal([0, 1, 2], report.Breaches.Select(b => b.Seat).Order());
        Assert.All(report.Breaches, b => Assert.Equal(second, b.MessageIndex));
    }

    [Fact]
    public void A_detection_answer_to_another_seats_card_is_a_breach()
    {
        var device = new HeardBuilder(seat: 3).HiddenStream(0, Deal);
        var at = device.Next;
        device.Add(new HandsShown(Hands([0, 1, 2, 3, M], [0, 0, 1, 2, M], [1, 1, 3, 3, M], [0, 2, 2, 3, M]), true));
        // The call comes from seat 1's actor on seat 1's object, so it does not count as a
        // detection by seat 3 and grants nothing.
        device.Call(1, "ATMagicCard2");
        Assert.Contains(device.Check().Breaches, b => b.MessageIndex == at);
    }

    [Fact]
    public void The_hands_shown_at_the_rounds_end_after_the_claim_are_allowed()
    {
        var device = new HeardBuilder(seat: 0).HiddenStream(0, Deal);
        device.Pass(0, M, 0).Receive(1, 0).Pass(1, M, M).Receive(2, M);
        // Hearing the claim is what permits the reveal below. A permitted reveal that is not for
        // detection marks the hands uncovered, and checking stops there before any hands are
        // compared.
        device.Call(2, "RpcShareHand", WireValue.Of(true));
        device.Add(new HandsShown(Hands([M, 1, 2, 3, M], [0, 0, 1, 2, 0], [1, 1, 3, 3, 1], [0, 2, 2, 3, M]), false));
        device.Call(0, "CmdDisHiders", WireValue.Of(false));
        var report = device.Check();
        Assert.Empty(report.Breaches);
    }

    [Fact]
    public void The_claimers_device_which_does_not_hear_its_own_claim_may_have_the_hands_shown_with_its_first_CmdDisHiders()
    {
        var device = new HeardBuilder(seat: 1).HiddenStream(0, Deal);
        device.Pass(0, M, 0).Receive(1, 0);
        // No claim was heard, so the reveal is granted because the next call after it is
        // "CmdDisHiders". Another call put between the two would turn it into a breach.
        device.Add(new HandsShown(Hands([M, 1, 2, 3, M], [0, 0, 1, 2, 0], [1, 1, 3, 3, M], [0, 2, 2, 3, M]), false));
        device.Call(1, "CmdDisHiders", WireValue.Of(false));
        Assert.Empty(device.Check().Breaches);
    }

    [Fact]
    public void A_replay_after_a_rejoin_that_carries_what_the_live_call_masked_is_a_breach_at_the_replay()
    {
        var device = AfterDetection();
        device.Pass(1, M, M);
        // A pass takes two numbers, the click first, so the click is one below LastSeq: here 110,
        // with the activation at 111. The replay must reuse that number to be merged with the live
        // call instead of counting as a new one.
        var click = device.LastSeq - 1;
        device.Receive(2, M, devices: 1);
        device.Joined(rejoined: true);
        var replay = device.Next;
        device.Replay(click, 1, "DoCardClick", I(2));

        var report = device.Check();
        // The replayed slot 2 also betrays the card to seat 2, and that is filed under seat 2; the
        // filter keeps to the passer's hand.
        var breach = Assert.Single(report.Breaches, b => b.Seat == 1);
        Assert.Equal(replay, breach.MessageIndex);
    }

    [Fact]
    public void A_replay_rewritten_as_live_delivery_was_tells_nothing_more()
    {
        var device = AfterDetection();
        device.Pass(1, M, M);
        var click = device.LastSeq - 1;
        device.Receive(2, M, devices: 1);
        device.Joined(rejoined: true);
        // Both replays merge into calls already held without adding a slot or card, so they change
        // nothing and no new comparison is made.
        device.Replay(click, 1, "DoCardClick", I(M)).Replay(click + 1, 1, "CmdActivation", I(M), I(M));
        Assert.Empty(device.Check().Breaches);
    }

    [Fact]
    public void The_master_passing_for_a_seat_whose_player_left_hears_only_the_receives_and_learns_nothing()
    {
        // Seat 0's device is the master and drives seat 2; neither its own passes nor those it makes for seat 2 come back to it.
        var device = new HeardBuilder(seat: 0).HiddenStream(1, Deal);
        // The seats were fixed by the join, so seat 2 keeps its place and is only marked away.
        // From here the master drives seats 0 and 2, bits 1 and 4, which every later receive
        // records as 5.
        device.Add(new MemberLeft(Actor(2), Inactive: false));
        device.Receive(1, 2, devices: 2);
        device.Pass(1, M, M).Receive(2, M, devices: 2);
        device.Receive(3, M, devices: 2);
        device.Pass(3, M, 0).Receive(0, 0, devices: 2);
        device.Receive(1, 1, devices: 2);

        var report = device.Check();
        Assert.Empty(report.Breaches);
        Assert.Empty(report.Notes);
    }

    [Fact]
    public void A_late_answer_to_an_earlier_receive_is_not_taken_for_a_pass_the_device_did_not_hear()
    {
        // Seat 3's device: the last of seat 1's receive answers arrives after seat 3 passed to seat 0.
        var device = new HeardBuilder(seat: 3).HiddenStream(0, Deal);
        device.Pass(0, M, M).Receive(1, M).Pass(1, M, M).Receive(2, M).Pass(2, M, M).Receive(3, 2);
        // Seat 0 has not passed the 2 on, so seat 1's receive has no new pass behind it and
        // belongs to the first one.
        device.Receive(0, 2, devices: 2).Receive(1, M, devices: 1);
        var report = device.Check();
        Assert.Empty(report.Breaches);
        Assert.Empty(report.Notes);
    }

    [Fact]
    public void A_real_card_id_in_a_late_answer_alone_is_still_a_breach()
    {
        var device = new HeardBuilder(seat: 3).HiddenStream(0, Deal);
        device.Pass(0, M, M).Receive(1, M).Pass(1, M, M);
        var answer = device.Next;
        // Call is used instead of Receive to send the answer without a "CmdActiveRecievedCard"
        // before it.
        device.Call(1, "RpcUpdateRecivedCard", I(2));
        // Seat 1 may have passed the 2 on already; what the device learned is the card of the earlier pass.
        var breach = Assert.Single(device.Check().Breaches);
        Assert.Equal((answer, 1), (breach.MessageIndex, breach.Seat));
        Assert.Contains("passed to seat 1 (pass 0) is 2", breach.Learned);
    }

    [Fact]
    public void An_answer_to_the_devices_own_receive_that_comes_before_any_other_receive_belongs_to_the_pass_in_flight()
    {
        // Seat 0's device: seat 3 passes it a 2; the first it hears of the arrival is another device's answer to its own receive.
        var device = new HeardBuilder(seat: 0).HiddenStream(1, Deal);
        device.Receive(1, 0).Pass(1, M, M).Receive(2, M).Pass(2, M, M).Receive(3, M).Pass(3, M, 1).Receive(0, 1);
        device.Receive(1, 3).Pass(1, M, M).Receive(2, M).Pass(2, M, M).Receive(3, M).Pass(3, M, 2);
        device.Call(0, "RpcUpdateRecivedCard", I(2)).Receive(0, 2, devices: 2);
        var report = device.Check();
        Assert.Empty(report.Breaches);
        Assert.Empty(report.Notes);
        // Two laps of four passes. The early answer and the two receives after it count as one
        // arrival, that of the eighth pass.
        Assert.Equal(8, report.Passes);
    }

    [Fact]
    public void An_answer_to_the_devices_own_receive_can_be_the_first_it_hears_of_its_own_pass()
    {
        // Seat 1's device passes a 2 to seat 2 (it was passed a 0, then a 1); another device's answer to its own receive comes first.
        var device = new HeardBuilder(seat: 1).HiddenStream(0, Deal);
        device.Pass(0, M, 0).Receive(1, 0).Receive(2, 1).Pass(2, M, M).Receive(3, M).Pass(3, M, M).Receive(0, M);
        device.Pass(0, M, 3).Receive(1, 3);
        device.Call(2, "RpcUpdateRecivedCard", I(2)).Receive(2, 2, devices: 2);
        var report = device.Check();
        Assert.Empty(report.Breaches);
        Assert.Empty(report.Notes);
        // One lap of four, then seat 0 to 1 and seat 1 to 2. The last pass is known only from its
        // receives, the lone answer being the first.
        Assert.Equal(6, report.Passes);
    }

    [Fact]
    public void Real_slots_and_ids_for_every_pass_keep_every_hand_known_all_round()
    {
        var device = new HeardBuilder(seat: 2).Stream(0, Deal);
        device.Pass(0, 0, 0).Receive(1, 0).Pass(1, 4, 0).Receive(2, 0);
        // "CmdDisHiders" uncovers the hands and ends the checking; breaches found before it stay
        // in the report.
        device.Call(2, "RpcShareHand", WireValue.Of(true)).Call(2, "CmdDisHiders", WireValue.Of(false));
        var report = device.Check();
        // Seat 1 holds {0,0,1,2} with slot E empty both as dealt and after passing on the 0 from
        // slot 4; between the two it holds {0,0,0,1,2}. Seat 0 is left with {1,2,3} once slot 0 is
        // gone.
        Assert.Contains(report.Breaches, b => b.Seat == 1 && b.Learned.Contains("{0,0,1,2}") && b.Learned.Contains("slots 0,0,1,2,-1"));
        Assert.Contains(report.Breaches, b => b.Seat == 1 && b.Learned.Contains("{0,0,0,1,2}"));
        Assert.Contains(report.Breaches, b => b.Seat == 0 && b.Learned.Contains("{1,2,3}"));
        Assert.Empty(report.Notes);
    }
}
