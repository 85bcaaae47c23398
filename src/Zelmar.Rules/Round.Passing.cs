namespace Zelmar.Rules;

public sealed partial class Round
{
    private int _inFlightTo = -1;
    private int _inFlightCard;

    /// <summary>Where the last card that landed unknown lies, while it surely still lies there.</summary>
    private (int Seat, int Slot)? _landedUnknown;

    /// <summary>The seat a passed card is on its way to, or -1 when no card is in flight.</summary>
    public int InFlightTo => _inFlightTo;

    /// <summary>The card in flight (meaningful while <see cref="InFlightTo"/> is a seat).</summary>
    public int InFlightCard => _inFlightCard;

    /// <summary>
    /// The seat passes the card in <paramref name="slot"/> to the next seat. Taken only while the round runs
    /// (not over, four seats present), the seat is on turn, no card of it is still on its way, and the slot
    /// holds a card. Taken or not, the seat's clock starts a plain turn again and its claim is given up.
    /// </summary>
    public bool Pass(int seat, int slot) => Pass(seat, slot, automatic: false);

    /// <param name="told">The card the pass carries where the slot's own is not what this device sends on (a pass from an unknown slot); null: the slot's.</param>
    private bool Pass(int seat, int slot, bool automatic, int? told = null)
    {
        if (!TableShape.IsSeat(seat))
            return false;
        var hand = _seats[seat];
        hand.TimeToPlay = hand.TimeLeft = Settings.TurnSeconds;
        var taken = !IsOver && AllPresent && seat == Turn && _inFlightTo < 0
            && slot is >= 0 and < TableShape.Slots && hand.Holds(slot);
        if (taken)
        {
            var card = told ?? hand[slot];
            if (_landedUnknown == (seat, slot))
                _landedUnknown = null;
            hand.Put(slot, TableShape.Empty);
            hand.PassedLast = card;
            _inFlightTo = TableShape.Next(seat);
            _inFlightCard = card;
            Passes++;
            Report(new RoundEvent(RoundEventKind.CardLeft, seat, slot, card, automatic));
        }
        CloseClaim(seat);
        return taken;
    }

    /// <summary>
    /// The seat passes a card from a slot this device is not told (a room that keeps the hands tells only the
    /// seat's own player which slot): the slot emptied here is this device's choice: the first holding
    /// <paramref name="card"/> when the id is known, else the first holding an unknown card, else the first
    /// held. The card on its way is <paramref name="card"/>, which may be <see cref="TableShape.Unknown"/>.
    /// Taken or not as <see cref="Pass(int, int)"/>.
    /// </summary>
    public bool PassFromUnknownSlot(int seat, int card)
    {
        if (!TableShape.IsSeat(seat))
            return false;
        var hand = _seats[seat];
        var slot = TableShape.IsCardId(card) ? hand.FirstHolding(card) : -1;
        if (slot < 0)
            slot = hand.FirstHolding(TableShape.Unknown);
        if (slot < 0)
            slot = hand.FirstHeld();
        if (!TableShape.IsCardId(card))
            card = TableShape.Unknown;
        return Pass(seat, slot, automatic: false, card);
    }

    /// <summary>
    /// The card passed to <paramref name="seat"/> arrives: it lands in the first empty slot (A..D at seat 0,
    /// A..E elsewhere), the turn moves to the seat, every seat's clock starts its full turn again, and the
    /// seat is tested for four alike. Taken once per pass; a receive with no card on its way to the seat, or
    /// with another card than the one passed, or at a seat with no empty slot, changes nothing. Where this
    /// device does not know the card (<see cref="TableShape.Unknown"/> on its way, or told as the card that
    /// arrives), the receive is of the card on its way, and the slot takes the better known of the two.
    /// </summary>
    public bool Receive(int seat, int card)
    {
        if (IsOver || _inFlightTo < 0 || seat != _inFlightTo)
            return false;
        if (card != _inFlightCard)
        {
            if (!TableShape.IsCardId(card) && card != TableShape.Unknown)
                return false;
            if (card != TableShape.Unknown && _inFlightCard != TableShape.Unknown)
                return false;
            if (card == TableShape.Unknown)
                card = _inFlightCard;
        }
        var hand = _seats[seat];
        // A seat with no room (only a hand set from outside could be so full) leaves the card on its way.
        var slot = hand.FirstEmpty(TableShape.ReceivingSlots(seat));
        if (slot < 0)
            return false;
        _inFlightTo = -1;
        if (card == TableShape.Unknown)
            _landedUnknown = (seat, slot);
        else if (_landedUnknown?.Seat == seat)
            _landedUnknown = null;
        hand.Put(slot, card);
        hand.ReceivedLast = card;
        Turn = seat;
        foreach (var s in _seats)
            s.TimeLeft = s.TimeToPlay;
        Report(new RoundEvent(RoundEventKind.TurnMoved, seat));
        Report(new RoundEvent(RoundEventKind.CardLanded, seat, slot, card));
        TestFourAlike(seat);
        return true;
    }

    /// <summary>
    /// The card that landed last at <paramref name="seat"/>, unknown here, turns out to be
    /// <paramref name="card"/> (a device that passed for a seat it does not own learns the card from the
    /// receiver's other copies): the slot shows it and the seat is tested for four alike. Taken only while
    /// that card surely still lies there: the seat has not passed it on (it may have passed another) and no
    /// card has landed at the seat since.
    /// </summary>
    public bool LearnLanded(int seat, int card)
    {
        if (IsOver || !TableShape.IsCardId(card) || _landedUnknown is not var (at, slot)
            || at != seat || _seats[seat][slot] != TableShape.Unknown)
            return false;
        _landedUnknown = null;
        var hand = _seats[seat];
        hand.Put(slot, card);
        hand.ReceivedLast = card;
        Report(new RoundEvent(RoundEventKind.CardLearned, seat, slot, card));
        TestFourAlike(seat);
        return true;
    }
}
