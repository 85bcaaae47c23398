/*
 * Checks the per-recipient rewriting in HiddenHands at the byte level, with no server or
 * connection. The two wire tests write one message with WireScratch, have StreamFor or CallFor
 * produce a recipient's version in a buffer of the same length, and deserialize that to compare
 * its values. The last test covers the incoming side, where ForgetGuesses changes a call's
 * arguments in place. Who may see what follows from SeatActors, so the theory rows mix seat
 * indexes (0 to 3) with actor numbers (1 to 4, or 9 for an onlooker).
 */
using System.Numerics;
using MessagePack;
using Zelmar.Protocol;
using Zelmar.Server.Rooms;
using Zelmar.Server.Rooms.Hands;

namespace Zelmar.Server.Tests.Rooms;

/// <summary>
/// Each recipient's version of a frame or a call is the real wire form with a few one-byte values
/// changed: it must still read as the same message, with only those values different, whatever lengths
/// the rest of it has (long names, large numbers).
/// </summary>
public class HiddenHandsWireTests
{
    // Seat i is actor i + 1; actor 9 has no seat.
    private static readonly int[] SeatActors = [1, 2, 3, 4];

    /// <summary>
    /// DealFor has to run before a test reads Deal, which is nullable, and it ties each seat to its
    /// actor.
    /// </summary>
    private static HiddenHands Dealt()
    {
        var hands = new HiddenHands("500", seed: 2027);
        hands.DealFor(SeatActors);
        return hands;
    }

    /// <summary>
    /// Reading through the base type also checks the message's type tag: a damaged tag fails here,
    /// before any value is compared.
    /// </summary>
    private static T Read<T>(ReadOnlySpan<byte> wire) where T : ServerMessage =>
        Assert.IsType<T>(MessagePackSerializer.Deserialize<ServerMessage>(wire.ToArray(), Wire.Options));

    /// <summary>
    /// The second row forces longer encodings: 200 two-byte letters make a 400-byte string, and
    /// numbers near a million take five bytes each, where the first row's small ones take one.
    /// </summary>
    public static TheoryData<string, int> Names => new()
    {
        { "P", 0 },
        { new string('ل', 200), 1_000_000 },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_stream_frame_reads_back_with_each_recipients_own_four_and_every_other_value_as_sent(string name, int big)
    {
        var hands = Dealt();
        var deal = hands.Deal!;
        var sent = new WireValue[SeatStream.Fields.Count];
        sent[0] = WireValue.Of(new Vector3(1.5f, -2, 1e9f));
        sent[1] = WireValue.Of(2);
        // Whatever the sender puts in these twenty places must not matter: the expected values
        // below come from the room's deal.
        for (var i = 2; i < 22; i++)
            sent[i] = WireValue.Of(big + i);
        sent[22] = WireValue.Of(big);
        sent[23] = WireValue.Of(name);
        sent[24] = WireValue.Of(7.25f);
        sent[25] = WireValue.Of(1e7f);
        sent[26] = WireValue.Of(big);
        sent[27] = WireValue.Of(-big);
        sent[28] = WireValue.Of(3);
        WireValue[]? copy = null;
        var wire = WireScratch.Stream(3, 3001, hands.Masked(sent, ref copy), 2, out var dealAt).ToArray();

        // All recipients share one wire, so one player's cards left in it could surface in the
        // next one's frame.
        foreach (var recipient in new[] { 1, 2, 3, 4, 9 })
        {
            var frame = Read<StreamDelivered>(hands.StreamFor(recipient, wire, dealAt, new byte[wire.Length]));
            var seat = Array.IndexOf(SeatActors, recipient);
            var expected = new int[20];
            // Indexes 0 to 3 are open to every seated player, then come four per seat: index 13
            // gives (13 - 4) / 4 = 2, shown to actor 3 only. Actor 9 is not found, so its seat is
            // -1 and all twenty are masked.
            for (var i = 0; i < 20; i++)
                expected[i] = seat < 0 ? HiddenValue.Masked
                    : i < 4 ? deal.Value(i)
                    : (i - 4) / 4 == seat ? deal.Value(i)
                    : HiddenValue.Masked;
            Assert.Equal(expected, frame.Values.Skip(2).Take(20).Select(v => v.AsInt));
            Assert.Equal(sent.Take(2).Concat(sent.Skip(22)), frame.Values.Take(2).Concat(frame.Values.Skip(22)));
            Assert.Equal((3, 3001), (frame.Sender, frame.ViewId));
        }
        WireValuesPool.Return(copy);
    }

    /// <summary>
    /// Seat 1 is actor 2. Of CmdActivation [3, 1], that passer reads slot and card, the receiver
    /// (actor 3) only the card, and the others neither.
    /// </summary>
    public static TheoryData<string, int[], int, int[]> Calls => new()
    {
        // call, args, recipient (seat 1 passes to seat 2), what it reads
        { "DoCardClick", [3], 2, [3] },
        { "DoCardClick", [3], 3, [-1] },
        { "CmdActivation", [3, 1], 2, [3, 1] },
        { "CmdActivation", [3, 1], 3, [-1, 1] },
        { "CmdActivation", [3, 1], 4, [-1, -1] },
        { "CmdActivation", [3, 1], 9, [-1, -1] },
        // Received by seat 1, from seat 0.
        { "RpcUpdateRecivedCard", [2], 2, [2] },
        { "RpcUpdateRecivedCard", [2], 1, [2] },
        { "CmdActiveRecievedCard", [2], 3, [-1] },
        { "CmdActiveRecievedCard", [2], 9, [-1] },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_card_call_reads_back_with_only_what_the_recipient_may_see(string name, int[] args, int recipient, int[] seen)
    {
        var hands = Dealt();
        var wire = WireScratch.Call(123_456_789, 4, 2001, name, CallTarget.AllBuffered, [.. args.Select(WireValue.Of)]).ToArray();

        var call = Read<CallDelivered>(hands.CallFor(recipient, name, seat: 1, wire, new byte[wire.Length]));

        Assert.Equal(seen, call.Args.Select(a => a.AsInt));
        Assert.Equal((123_456_789L, 4, 2001, name), (call.Seq, call.Sender, call.ViewId, call.Name));
        Assert.True(DeliveryWire.TryReadCall(wire, out var view, out var read) && view == 2001 && read == name);
    }

    /// <summary>
    /// The receiver of a pass, actor 3, may not name its card in CmdActivation, while both passer
    /// and receiver may in the received-card calls. With seat -1 even actor 2's card is masked.
    /// </summary>
    public static TheoryData<string, int, int, bool> Guesses => new()
    {
        // call on seat 1 (passing to seat 2, receiving from seat 0), sender, whether its card stands
        { "CmdActivation", 2, 1, true },
        { "CmdActivation", 1, 1, false },
        { "CmdActivation", 3, 1, false },
        { "RpcUpdateRecivedCard", 2, 1, true },
        { "CmdActiveRecievedCard", 1, 1, true },
        { "CmdActiveRecievedCard", 3, 1, false },
        { "RpcUpdateRecivedCard", 9, 1, false },
        { "RpcUpdateRecivedCard", 2, -1, false },
    };

    [Theory]
    [MemberData(nameof(Guesses))]
    public void A_card_from_a_device_that_may_not_know_it_counts_as_unknown(string name, int sender, int seat, bool stands)
    {
        var hands = Dealt();
        WireValue[] args = name == "CmdActivation" ? [WireValue.Of(2), WireValue.Of(3)] : [WireValue.Of(3)];

        hands.ForgetGuesses(sender, name, seat, args);

        // The card is the last argument in both shapes; the slot before it must survive.
        Assert.Equal(stands ? 3 : HiddenValue.Masked, args[^1].AsInt);
        if (name == "CmdActivation")
            Assert.Equal(2, args[0].AsInt);
    }
}
