using Zelmar.Rules;

namespace Zelmar.Server.Referee;

/// <summary>
/// The round of the rules model as the referee drives it: the deal set from the master's stream (or the room's own), every
/// seat's hand taken at once, no clock (auto-play is the driving device's; it reaches the server as an
/// ordinary pass). What the model answers only with yes or no, this says in words, so that a refused
/// sender learns which rule it broke; and it remembers which cards each seat was ever passed, which the
/// model does not keep, to tell a late repeat of a receive from an invented one.
/// </summary>
public sealed class RefereeRound
{
    private readonly int[] _everPassedTo = new int[TableShape.Seats];
    private readonly int[] _lastPassedTo = [TableShape.Empty, TableShape.Empty, TableShape.Empty, TableShape.Empty];
    private readonly List<RefereeMove> _moves = [];

    public RefereeRound(StreamedDeal deal)
    {
        Round = new Round(TableSettings.Online, NoDraws.Instance);
        Round.SetDeal(deal.Cards);
        Round.SetPictures(deal.PictureIndices);
        for (var seat = 0; seat < TableShape.Seats; seat++)
            Round.TakeHand(seat);
    }

    public Round Round { get; }

    /// <summary>What changed the round since the deal, in order: a fresh round that takes these again is this one.</summary>
    public IReadOnlyList<RefereeMove> Moves => _moves;

    /// <summary>Why the seat may not pass the card in that slot now (a rule and its wording), or null.</summary>
    public RefereeVerdict? WhyNotPass(int seat, int slot)
    {
        if (Round.IsOver)
            return new(RefereeVerdict.NotOnTurn, $"the round is over: seat {Round.Winner} claimed it");
        if (!Round.AllPresent)
            return new(RefereeVerdict.NotStarted, "the round starts with four seats at the table");
        if (seat != Round.Turn)
            return new(RefereeVerdict.NotOnTurn, $"seat {seat} is not on turn (seat {Round.Turn} is)");
        if (Round.InFlightTo >= 0)
            return new(RefereeVerdict.NotOnTurn, $"seat {seat}'s card has not reached seat {Round.InFlightTo} yet");
        if (slot is < 0 or >= TableShape.Slots || !Round.Seat(seat).Holds(slot))
            return new(RefereeVerdict.EmptySlot, $"slot {slot} of seat {seat} holds no card");
        return null;
    }

    /// <summary>The pass of the card in a slot, which <see cref="WhyNotPass"/> allowed.</summary>
    public void Pass(int seat, int slot)
    {
        var card = Round.Seat(seat)[slot];
        if (!Round.Pass(seat, slot))
            throw new InvalidOperationException($"the rules refused a pass of seat {seat}, slot {slot} that the referee allowed");
        _everPassedTo[TableShape.Next(seat)] |= 1 << card;
        _lastPassedTo[TableShape.Next(seat)] = card;
        _moves.Add(new(RefereeMoveKind.Pass, seat, slot));
    }

    /// <summary>
    /// The card a receive for the seat is about, for a device that may not know it: the card on its way to
    /// the seat, else the last one passed to it (a repeat); -1 when nothing was ever passed to it.
    /// </summary>
    public int CardFor(int seat) => Round.InFlightTo == seat ? Round.InFlightCard : _lastPassedTo[seat];

    /// <summary>
    /// A received card for a seat. The first receive after a pass must carry the card passed, and lands
    /// it; later ones (each device sends its own, and a device back from a drop sends those of the passes
    /// it missed, late) change nothing and are allowed when they carry a card that was passed to that seat,
    /// also while the seat's next card is on its way.
    /// </summary>
    public RefereeVerdict? Receive(int seat, int card)
    {
        if (Round.InFlightTo == seat && card == Round.InFlightCard)
        {
            if (!Round.Receive(seat, card))
                throw new InvalidOperationException($"the rules refused the arrival of card {card} at seat {seat}");
            _moves.Add(new(RefereeMoveKind.Receive, seat, card));
            return null;
        }
        // A repeat of an earlier pass to the seat may still arrive while the next card is on its way to it.
        if (card is >= 0 and < TableShape.CardIds && (_everPassedTo[seat] & (1 << card)) != 0)
            return null;
        return Round.InFlightTo == seat
            ? new(RefereeVerdict.WrongReceive, $"the card passed to seat {seat} is {Round.InFlightCard}, not {card}")
            : new(RefereeVerdict.WrongReceive, $"card {card} was never passed to seat {seat}");
    }

    /// <summary>
    /// Why the seat may not claim, or null. The online table opens a claim on the arrival that brings four
    /// alike and gives it up with the seat's next pass; hands as dealt are never claimed; one claim ends the round.
    /// </summary>
    public RefereeVerdict? WhyNotClaim(int seat)
    {
        if (Round.IsOver)
            return new(RefereeVerdict.SecondClaim, $"the round was claimed already, by seat {Round.Winner}");
        if (!Round.Seat(seat).HoldsFourAlike)
            return new(RefereeVerdict.NoFourAlike, $"seat {seat} does not hold four alike");
        if (!Round.Seat(seat).ClaimOpen)
            return new(RefereeVerdict.NoFourAlike,
                $"seat {seat} has no open claim: four alike are claimed on the arrival that brings them, before the seat passes");
        return null;
    }

    public void Claim(int seat)
    {
        if (!Round.Claim(seat))
            throw new InvalidOperationException($"the rules refused the claim of seat {seat} that the referee allowed");
        _moves.Add(new(RefereeMoveKind.Claim, seat, 0));
    }

    /// <summary>The referee never draws: the deal comes from the master and auto-play from the driving device.</summary>
    private sealed class NoDraws : RandomDraws
    {
        public static readonly NoDraws Instance = new();

        public int Range(int n) => throw new InvalidOperationException("the referee's round draws nothing");
    }
}
