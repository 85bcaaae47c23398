using Zelmar.Protocol;
using Zelmar.Rules;
using Zelmar.Server.Referee;

namespace Zelmar.Server.Rooms.Hands;

/// <summary>
/// What a room that hides the hands knows and writes for each recipient. The room keeps every call with
/// its real values; a call that carries a card id or a slot, and every seat stream frame, goes out to each
/// device as that device may see it:
///  - the seat stream: the deal's four pictures, the four cards dealt to the recipient's own seat, -1 for
///    the other twelve (all twenty -1 before the deal and to a member without a seat);
///  - "DoCardClick"(slot), "CmdActivation"(slot, card) on seat S: the slot to S's owner only, the card to
///    the owners of S and of S+1, the seat it goes to;
///  - "CmdActiveRecievedCard"(card), "RpcUpdateRecivedCard"(card) on seat R: the card to the owners of R
///    and of R-1, the seat it came from.
/// A seat's owner is the member whose seat it is, never the master merely driving it. Each of these
/// values is one byte on the wire (a card 0..3, a slot 0..4, a picture 0..14, the mask -1), so a
/// recipient's version is the real wire form with a few bytes changed: nothing is encoded again.
/// </summary>
internal sealed class HiddenHands
{
    private readonly bool[] _detectionAnswered = new bool[TableShape.Seats];
    private int[] _seatActors = [];

    public HiddenHands(string room, int? seed)
    {
        Room = room;
        Seed = seed;
    }

    public string Room { get; }
    public int? Seed { get; }

    /// <summary>The room's deal; null until the table starts.</summary>
    public StreamedDeal? Deal { get; private set; }

    /// <summary>The hands went out at the round's end: a member coming back gets them after its replay.</summary>
    public bool EndShown { get; set; }

    /// <summary>The table starts: the room deals, once, for the seats as fixed.</summary>
    public StreamedDeal DealFor(int[] seatActors)
    {
        _seatActors = seatActors;
        return Deal ??= RoomDealer.Deal(Room, Seed);
    }

    /// <summary>Whether the call carries a card id or a slot that not every device may see.</summary>
    public static bool Carries(string? call) =>
        call is "DoCardClick" or "CmdActivation" or "CmdActiveRecievedCard" or "RpcUpdateRecivedCard";

    /// <summary>
    /// Whether the detection card of the seat is answered with the hands: the first "ATMagicCard2" of the
    /// round on it from its owner's device; later ones only play the animation.
    /// </summary>
    public bool AnswersDetection(int seat, int sender)
    {
        if (Deal is null || !TableShape.IsSeat(seat) || OwnerOf(seat) != sender || _detectionAnswered[seat])
            return false;
        _detectionAnswered[seat] = true;
        return true;
    }

    /// <summary>
    /// The call as <paramref name="recipient"/> may see it: <paramref name="real"/> itself, or its copy in
    /// <paramref name="scratch"/> (at least as long) with the values it may not see masked. The real form's
    /// last bytes are the call's arguments, each one byte.
    /// </summary>
    public ReadOnlySpan<byte> CallFor(int recipient, string call, int seat, ReadOnlySpan<byte> real, Span<byte> scratch)
    {
        var (slotSeen, cardSeen) = Sees(recipient, call, seat);
        if (slotSeen && cardSeen)
            return real;
        var copy = scratch[..real.Length];
        real.CopyTo(copy);
        switch (call)
        {
            case "DoCardClick":
                Mask(copy, ^1);
                break;
            case "CmdActivation":
                Mask(copy, ^2);
                if (!cardSeen)
                    Mask(copy, ^1);
                break;
            default:
                Mask(copy, ^1);
                break;
        }
        return copy;
    }

    /// <summary>
    /// A card in a call from a device that may not know it yet counts as unknown (-1), whatever it says:
    /// the room fills in the real one. Judged as sent, a guess would be refused when wrong (the refusal
    /// naming the card) and taken when right, and a member could find others' cards by guessing. The card
    /// of a pass is known to the passing seat's owner only (the master driving a seat for someone else
    /// chooses the slot, not the card); a received card to the owners of the seats it goes from and to.
    /// </summary>
    public void ForgetGuesses(int sender, string call, int seat, WireValue[] args)
    {
        switch (call)
        {
            case "CmdActivation" when !TableShape.IsSeat(seat) || OwnerOf(seat) != sender:
                args[1] = WireValue.Of(HiddenValue.Masked);
                break;
            case "CmdActiveRecievedCard" or "RpcUpdateRecivedCard" when !Sees(sender, call, seat).Card:
                args[0] = WireValue.Of(HiddenValue.Masked);
                break;
        }
    }

    /// <summary>
    /// Whether the room tells the sender back the card it fills in for the sender's "RpcUpdateRecivedCard"
    /// sent as -1 (asked before the room fills it in): the card passed to a seat whose player may know it, sent by
    /// that player's device while it did not (the master passing for a seat whose player left, to its own
    /// seat). All-buffered calls are not echoed, and otherwise only the other devices' receives would name the
    /// card to it: with no one else at the table, none would. Only this call comes back, which the device takes
    /// as a repeat that names the card; a "CmdActiveRecievedCard" would make it send its receive again.
    /// </summary>
    public bool TellsBack(int sender, string call, int seat, WireValue[] args) =>
        call == "RpcUpdateRecivedCard" && args[0].AsInt == HiddenValue.Masked && Sees(sender, call, seat).Card;

    /// <summary>What of a card call on seat S the recipient sees: (the slot, the card).</summary>
    private (bool Slot, bool Card) Sees(int recipient, string call, int seat)
    {
        if (!TableShape.IsSeat(seat))
            return (false, false);
        var owner = OwnerOf(seat) == recipient;
        return call switch
        {
            "DoCardClick" => (owner, true),
            "CmdActivation" => (owner, owner || OwnerOf(TableShape.Next(seat)) == recipient),
            _ => (true, owner || OwnerOf(TableShape.Previous(seat)) == recipient),
        };
    }

    private static void Mask(Span<byte> wire, Index at)
    {
        // A card or a slot the referee let through is a positive fixint; anything else is not ours to change.
        if (wire[at] > 0x7F)
            throw new InvalidOperationException($"the value to mask is not one byte (0x{wire[at]:X2})");
        wire[at] = unchecked((byte)HiddenValue.Masked);
    }

    // ---- the seat stream ----

    /// <summary>
    /// The frame's values with the twenty deal values as every seated member may see them (the pictures
    /// once dealt, -1 for every card), in <paramref name="copy"/> (rented when still null).
    /// The sender's own deal values are never relayed.
    /// </summary>
    public WireValue[] Masked(WireValue[] values, ref WireValue[]? copy)
    {
        var writable = WireValuesPool.Writable(values, ref copy);
        for (var i = 0; i < StreamedDeal.ValueCount; i++)
            writable[StreamedDeal.FirstValue + i] = WireValue.Of(
                Deal is { } deal && i < TableShape.CardIds ? deal.Value(i) : HiddenValue.Masked);
        return writable;
    }

    /// <summary>
    /// The masked frame (<see cref="Masked"/>, in wire form, its deal values starting at
    /// <paramref name="dealAt"/>) as the recipient may see it: its own seat's four dealt cards put in, or
    /// for a member without a seat the pictures masked too.
    /// </summary>
    public ReadOnlySpan<byte> StreamFor(int recipient, ReadOnlySpan<byte> masked, int dealAt, Span<byte> scratch)
    {
        if (Deal is not { } deal)
            return masked;
        var copy = scratch[..masked.Length];
        masked.CopyTo(copy);
        var seat = Array.IndexOf(_seatActors, recipient);
        if (seat is < 0 or >= TableShape.Seats)
        {
            // A member without a seat sees no deal at all.
            for (var i = 0; i < TableShape.CardIds; i++)
                copy[dealAt + i] = unchecked((byte)HiddenValue.Masked);
            return copy;
        }
        var first = dealAt + TableShape.CardIds + seat * TableShape.HandSize;
        for (var k = 0; k < TableShape.HandSize; k++)
            copy[first + k] = (byte)deal.Cards[seat * TableShape.HandSize + k];
        return copy;
    }

    /// <summary>What a room's snapshot keeps of the hiding besides the deal (the referee's): which seats' detection card was answered, and whether the end showed the hands.</summary>
    public HiddenHandsSnapshot Snapshot() => new([.. _detectionAnswered], EndShown);

    /// <summary>A restored room's hiding: the deal its referee kept, the seats as fixed, and what the snapshot says was shown.</summary>
    public void Restore(StreamedDeal? deal, int[]? seatActors, HiddenHandsSnapshot? snapshot)
    {
        Deal = deal;
        _seatActors = seatActors ?? [];
        if (snapshot is null)
            return;
        if (snapshot.DetectionAnswered.Length != TableShape.Seats)
            throw new InvalidDataException($"the snapshot's hidden hands have {snapshot.DetectionAnswered.Length} seats, not {TableShape.Seats}");
        snapshot.DetectionAnswered.CopyTo(_detectionAnswered, 0);
        EndShown = snapshot.EndShown;
    }

    private int OwnerOf(int seat) => seat < _seatActors.Length ? _seatActors[seat] : 0;
}
