using Zelmar.Protocol;
using Zelmar.Rules;

namespace Zelmar.Server.Referee;

/// <summary>
/// Follows the round of one room with the rules model (<see cref="Zelmar.Rules.Round"/>), fed by the calls and
/// streams the room relays, on the room's own thread, and says which of them the rules do not allow. The seats
/// are the "MainPlayers" objects of actors 1 to 4, whose devices sit at seats 0 to 3. The deal comes from
/// the master client's seat stream; from then on every seat's stream carries that deal and nothing else.
///
/// Only what changes the game is judged: the pass ("DoCardClick", "CmdActivation"), the received card
/// ("CmdActiveRecievedCard", "RpcUpdateRecivedCard"), the claim ("RpcShareHand") and the end of the
/// round ("CmdDisHiders"). Each device repeats the received card many times per pass; a repeat of the
/// card the rules passed to that seat is always accepted and changes nothing. Everything else the table
/// sends (the four-alike tests, the turn ring, auto-play's "CardClick", magic cards, chat) is not the
/// referee's to judge.
/// </summary>
public sealed class RoundReferee
{
    private readonly int[] _seatViews = new int[TableShape.Seats];
    private readonly bool[] _revealed = new bool[TableShape.Seats];
    private StreamedDeal? _deal;
    private RefereeRound? _round;

    /// <summary>The round as followed so far; null until the deal is known.</summary>
    public Round? Round => _round?.Round;

    public bool KnowsDeal => _deal is not null;

    /// <summary>
    /// A networked object was made in the room. A device's seat id is its actor number less one (actors 1
    /// to 4 sit at seats 0 to 3; any other actor gets no seat), and its seat is the first seat object it makes.
    /// </summary>
    public void ObjectCreated(int viewId, string template)
    {
        var seat = ViewIds.ActorOf(viewId) - 1;
        if (template != NetworkTemplates.Seat || !TableShape.IsSeat(seat) || _seatViews[seat] != 0)
            return;
        _seatViews[seat] = viewId;
        _round?.Round.Join(seat);
    }

    /// <summary>The seat id of an object, or -1 when it is not one of the four seats.</summary>
    public int SeatOf(int viewId)
    {
        var seat = ViewIds.ActorOf(viewId) - 1;
        return TableShape.IsSeat(seat) && _seatViews[seat] == viewId ? seat : -1;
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
                return JudgePass(viewId, args[0].AsInt, card: null);
            case "CmdActivation":
                return JudgePass(viewId, args[0].AsInt, args[1].AsInt);
            case "CmdActiveRecievedCard":
            case "RpcUpdateRecivedCard":
                return JudgeReceive(viewId, args[0].AsInt);
            case RemoteCallTable.ClaimCall:
                return JudgeClaim(viewId, args[0].AsBool);
            case "CmdDisHiders":
                return JudgeReveal(viewId);
            default:
                return null;
        }
    }

    /// <summary>
    /// The deal values of a stream frame: the master's first split deck becomes the round's deal; once it
    /// is known, values that differ from it (a device's zeros before it has the deal among them) are
    /// replaced by the deal's, in a copy. <paramref name="stripped"/> counts the values replaced.
    /// </summary>
    public WireValue[] Screen(bool fromMaster, WireValue[] values, out int stripped)
    {
        stripped = 0;
        if (_deal is null)
        {
            if (fromMaster && StreamedDeal.In(values) is { } deal)
            {
                _deal = deal;
                _round = new RefereeRound(deal);
                for (var seat = 0; seat < TableShape.Seats; seat++)
                    if (_seatViews[seat] != 0)
                        _round.Round.Join(seat);
            }
            return values;
        }
        if (values.Length < StreamedDeal.FirstValue + StreamedDeal.ValueCount)
            return values;
        WireValue[]? screened = null;
        for (var i = 0; i < StreamedDeal.ValueCount; i++)
        {
            var at = StreamedDeal.FirstValue + i;
            var known = _deal.Value(i);
            if (values[at].Kind == WireKind.Int && values[at].AsInt == known)
                continue;
            screened ??= (WireValue[])values.Clone();
            screened[at] = WireValue.Of(known);
            stripped++;
        }
        return screened ?? values;
    }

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
