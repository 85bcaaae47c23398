using Zelmar.Protocol;
using Zelmar.Rules;

namespace Zelmar.Server.Referee;

/// <summary>
/// Follows the round of one room with the rules model (<see cref="Zelmar.Rules.Round"/>), fed by the calls and
/// streams the room relays, on the room's own thread, and says which of them the rules do not allow. The room
/// tells it which object sits at each seat (<see cref="Seat"/>); every object made from the seat template is
/// judged, and one that sits at no seat has its judged calls refused. The deal comes from the master client's
/// seat stream; before it no seat's stream carries deal values, and from then on every seat's stream carries
/// that deal and nothing else. A room that hides the hands deals itself (<see cref="Deal"/>) and tells each
/// device only what its player may see: devices then send -1 (<see cref="HiddenValue.Masked"/>) for the
/// cards they do not know, which <see cref="FillIn"/> turns into the real ones before the call is judged.
///
/// Only what changes the game is judged: the pass ("DoCardClick", "CmdActivation"), the received card
/// ("CmdActiveRecievedCard", "RpcUpdateRecivedCard"), the claim ("RpcShareHand") and the end of the
/// round ("CmdDisHiders"). Each device repeats the received card many times per pass; a repeat of the
/// card the rules passed to that seat is always accepted and changes nothing. Everything else the table
/// sends (the four-alike tests, the turn ring, auto-play's "CardClick", magic cards, chat) is not the
/// referee's to judge.
/// </summary>
public sealed partial class RoundReferee
{
    private readonly int[] _seatViews = new int[TableShape.Seats];
    private readonly HashSet<int> _seatObjects = [];
    private readonly bool[] _revealed = new bool[TableShape.Seats];
    private readonly bool _masksAccepted;
    private StreamedDeal? _deal;
    private RefereeRound? _round;

    /// <param name="masksAccepted">The room hides the hands: a card sent as -1 is the card the rules know for it.</param>
    public RoundReferee(bool masksAccepted = false) => _masksAccepted = masksAccepted;

    /// <summary>The round as followed so far; null until the deal is known.</summary>
    public Round? Round => _round?.Round;

    public bool KnowsDeal => _deal is not null;

    /// <summary>The round's deal, the master's or the room's own; null until known.</summary>
    public StreamedDeal? Dealt => _deal;

    /// <summary>The round's deal, drawn by the room itself; the first one stands.</summary>
    public void Deal(StreamedDeal deal)
    {
        if (_deal is not null)
            return;
        _deal = deal;
        _round = new RefereeRound(deal);
        for (var seat = 0; seat < TableShape.Seats; seat++)
            if (_seatViews[seat] != 0)
                _round.Round.Join(seat);
    }

    /// <summary>Every seat's five slots as they stand, seat 0's A..E first (a card id, or -1 for an empty slot); null before the deal.</summary>
    public int[]? Hands()
    {
        if (_round is null)
            return null;
        var slots = new int[TableShape.Seats * TableShape.Slots];
        for (var seat = 0; seat < TableShape.Seats; seat++)
            for (var slot = 0; slot < TableShape.Slots; slot++)
                slots[seat * TableShape.Slots + slot] = _round.Round.Seat(seat)[slot];
        return slots;
    }

    /// <summary>
    /// Where the room hides the hands, the card a device sent as -1 because it may not know it, put in
    /// place in <paramref name="args"/>: for "CmdActivation" the card in the slot passed (a device driving
    /// a seat for someone else chooses the slot only), for a received card the card on its way to the
    /// seat (or, for a late repeat, the last one passed to it). Where no card fits, the -1 stays and the
    /// call is judged, and refused, as it is. A slot is never filled in.
    /// </summary>
    public void FillIn(int viewId, string call, WireValue[] args)
    {
        var seat = SeatOf(viewId);
        if (!_masksAccepted || _round is null || seat < 0)
            return;
        switch (call)
        {
            case "CmdActivation" when args[1].AsInt == HiddenValue.Masked:
                var slot = args[0].AsInt;
                if (slot is >= 0 and < TableShape.Slots && _round.Round.Seat(seat).Holds(slot))
                    args[1] = WireValue.Of(_round.Round.Seat(seat)[slot]);
                break;
            case "CmdActiveRecievedCard" or "RpcUpdateRecivedCard" when args[0].AsInt == HiddenValue.Masked:
                if (_round.CardFor(seat) is var card and >= 0)
                    args[0] = WireValue.Of(card);
                break;
        }
    }

    /// <summary>A networked object was made in the room: one of the seat template is judged from now on.</summary>
    public void ObjectCreated(int viewId, string template)
    {
        if (template == NetworkTemplates.Seat)
            _seatObjects.Add(viewId);
    }

    /// <summary>The object at each seat, seat by seat (0: none yet), as the room seats its members.</summary>
    public void Seat(ReadOnlySpan<int> seatViews)
    {
        for (var seat = 0; seat < TableShape.Seats; seat++)
        {
            _seatViews[seat] = seat < seatViews.Length ? seatViews[seat] : 0;
            if (_seatViews[seat] != 0)
                _round?.Round.Join(seat);
        }
    }

    /// <summary>The seat id of an object, or -1 when it is not one of the four seats.</summary>
    public int SeatOf(int viewId)
    {
        if (viewId == 0)
            return -1;
        for (var seat = 0; seat < TableShape.Seats; seat++)
            if (_seatViews[seat] == viewId)
                return seat;
        return -1;
    }

    /// <summary>
    /// Judges a call that passed every other check of the room, for an object of the room. Null: the rules
    /// allow it, and the round has taken it into account; otherwise it must not be relayed.
    /// </summary>
    public RefereeVerdict? Judge(int viewId, string call, ReadOnlySpan<WireValue> args)
    {
        switch (call)
        {
            case "DoCardClick":
                return Unseated(viewId) ?? JudgePass(viewId, args[0].AsInt, card: null);
            case "CmdActivation":
                return Unseated(viewId) ?? JudgePass(viewId, args[0].AsInt, args[1].AsInt);
            case "CmdActiveRecievedCard":
            case "RpcUpdateRecivedCard":
                return Unseated(viewId) ?? JudgeReceive(viewId, args[0].AsInt);
            case RemoteCallTable.ClaimCall:
                return Unseated(viewId) ?? JudgeClaim(viewId, args[0].AsBool);
            case "CmdDisHiders":
                return Unseated(viewId) ?? JudgeReveal(viewId);
            default:
                return null;
        }
    }

    /// <summary>
    /// Screens the deal values of a seat stream frame. Before the deal is known, the master's first frame
    /// that carries a deal makes it the round's deal, and every other frame's deal values go out as "no
    /// deal" (zeros, as a device streams before it has the deal): another device's, whatever they are, and
    /// the master's when they are no deal (<see cref="DealScreen.NotADeal"/> tells the room to refuse it).
    /// Once the deal is known, values that differ from it are replaced by the deal's. A value is replaced in <paramref name="copy"/>, which is rented from
    /// <see cref="WireValuesPool"/> as a copy of <paramref name="values"/> when it is still null: a frame
    /// that needs nothing replaced costs nothing.
    /// </summary>
    public DealScreen Screen(bool fromMaster, WireValue[] values, ref WireValue[]? copy)
    {
        if (values.Length < StreamedDeal.FirstValue + StreamedDeal.ValueCount)
            return default;
        if (_deal is null && fromMaster && !StreamedDeal.IsNone(values) && StreamedDeal.In(values) is { } deal)
        {
            _deal = deal;
            _round = new RefereeRound(deal);
            for (var seat = 0; seat < TableShape.Seats; seat++)
                if (_seatViews[seat] != 0)
                    _round.Round.Join(seat);
            return default;
        }
        var replaced = 0;
        for (var i = 0; i < StreamedDeal.ValueCount; i++)
        {
            var at = StreamedDeal.FirstValue + i;
            var wanted = _deal?.Value(i) ?? 0;
            if (values[at].Kind == WireKind.Int && values[at].AsInt == wanted)
                continue;
            WireValuesPool.Writable(values, ref copy)[at] = WireValue.Of(wanted);
            replaced++;
        }
        return new DealScreen(replaced, NotADeal: _deal is null && fromMaster && replaced > 0);
    }

    /// <summary>A judged call for an object of the seat template that sits at no seat: refused, never waved through.</summary>
    private RefereeVerdict? Unseated(int viewId) =>
        SeatOf(viewId) < 0 && _seatObjects.Contains(viewId)
            ? new(RefereeVerdict.NotSeated, $"object {viewId} is no seat of the table: only the seat objects of the four seated members play")
            : null;

    private RefereeVerdict? JudgePass(int viewId, int slot, int? card)
    {
        var seat = SeatOf(viewId);
        if (seat < 0)
            return null;
        if (_round is null)
            return new(RefereeVerdict.NoDeal, "the deal has not reached the server yet: no card can be passed");
        if (_round.WhyNotPass(seat, slot) is { } why)
            return why;
        if (card is not { } passed)
            return null;
        var held = _round.Round.Seat(seat)[slot];
        if (passed != held)
            return new(RefereeVerdict.CardNotHeld, $"slot {slot} of seat {seat} holds card {held}, not card {passed}");
        _round.Pass(seat, slot);
        return null;
    }

    private RefereeVerdict? JudgeReceive(int viewId, int card)
    {
        var seat = SeatOf(viewId);
        if (seat < 0)
            return null;
        if (_round is null)
            return new(RefereeVerdict.WrongReceive, $"no card has been passed to seat {seat}");
        return _round.Receive(seat, card);
    }

    private RefereeVerdict? JudgeClaim(int viewId, bool shown)
    {
        var seat = SeatOf(viewId);
        if (seat < 0)
            return null;
        if (_round?.Round.IsOver == true)
            return _round.WhyNotClaim(seat);
        if (!shown)
            return new(RefereeVerdict.HandHidden, "a hand is only ever shown, by its claim: hiding it would end the round without a winner");
        if (_round is null)
            return new(RefereeVerdict.NoFourAlike, $"seat {seat} holds no cards yet: the deal has not reached the server");
        if (_round.WhyNotClaim(seat) is { } why)
            return why;
        _round.Claim(seat);
        return null;
    }

    private RefereeVerdict? JudgeReveal(int viewId)
    {
        var seat = SeatOf(viewId);
        if (seat < 0)
            return null;
        if (_round?.Round.IsOver != true)
            return new(RefereeVerdict.RevealBeforeClaim, "the cards are turned face up only after the claim");
        if (_revealed[seat])
            return new(RefereeVerdict.RevealTwice, $"the cards of seat {seat} are face up already");
        _revealed[seat] = true;
        return null;
    }
}
