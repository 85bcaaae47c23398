namespace Zelmar.Rules;

/// <summary>
/// One seat's cards and clock: slots A..E as card ids (or <see cref="TableShape.Empty"/>, or
/// <see cref="TableShape.Unknown"/> for a card this device may not know), the card it
/// passed last and received last, and the length and time left of its turn. Changed only by the round.
/// </summary>
public sealed class SeatHand
{
    private readonly int[] _slots = [TableShape.Empty, TableShape.Empty, TableShape.Empty, TableShape.Empty, TableShape.Empty];

    internal SeatHand(float turnSeconds) => TimeToPlay = TimeLeft = turnSeconds;

    /// <summary>The card id in slot 0..4, <see cref="TableShape.Empty"/>, or <see cref="TableShape.Unknown"/>.</summary>
    public int this[int slot] => _slots[slot];

    /// <summary>Slots A..E.</summary>
    public ReadOnlySpan<int> Slots => _slots;

    /// <summary>The card id this seat passed last (0 before its first pass).</summary>
    public int PassedLast { get; internal set; }

    /// <summary>The card id this seat received last (0 before its first arrival).</summary>
    public int ReceivedLast { get; internal set; }

    /// <summary>The seat has taken its dealt hand.</summary>
    public bool HasHand { get; internal set; }

    /// <summary>The length of the seat's turn: 10 s, or 20 s while the extra-time card is in force.</summary>
    public float TimeToPlay { get; internal set; }

    /// <summary>Seconds left in the seat's turn.</summary>
    public float TimeLeft { get; internal set; }

    /// <summary>The seat's claim is open: it may claim now.</summary>
    public bool ClaimOpen { get; internal set; }

    /// <summary>Owned magic cards: extra time and detection.</summary>
    public int ExtraTimeCards { get; internal set; }

    public int DetectionCards { get; internal set; }

    public bool Holds(int slot) => _slots[slot] != TableShape.Empty;

    /// <summary>How many cards the seat holds.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var card in _slots)
                if (card != TableShape.Empty)
                    n++;
            return n;
        }
    }

    /// <summary>How many cards of one id the seat holds.</summary>
    public int CountOf(int card) => CountOf(card, TableShape.Slots);

    /// <summary>
    /// How many cards of one id the seat holds among its first <paramref name="upToSlots"/> slots; an
    /// unknown card is never counted, not even when asked for.
    /// </summary>
    public int CountOf(int card, int upToSlots)
    {
        if (!TableShape.IsCardId(card))
            return 0;
        var upTo = Math.Clamp(upToSlots, 0, TableShape.Slots);
        var n = 0;
        for (var i = 0; i < upTo; i++)
            if (_slots[i] == card)
                n++;
        return n;
    }

    /// <summary>The card id held four or more times, or -1: with at most five cards only one id can be.</summary>
    public int FourAlike() => FourAlike(TableShape.Slots);

    /// <summary>
    /// The card id held four or more times among the first <paramref name="upToSlots"/> slots (A..D before
    /// a seat has started, A..E after), or -1.
    /// </summary>
    public int FourAlike(int upToSlots)
    {
        for (var card = 0; card < TableShape.CardIds; card++)
            if (CountOf(card, upToSlots) >= TableShape.HandSize)
                return card;
        return -1;
    }

    public bool HoldsFourAlike => FourAlike() >= 0;

    internal void Put(int slot, int card) => _slots[slot] = card;

    /// <summary>The first empty slot among the first <paramref name="upTo"/>, or -1.</summary>
    internal int FirstEmpty(int upTo)
    {
        for (var i = 0; i < upTo; i++)
            if (_slots[i] == TableShape.Empty)
                return i;
        return -1;
    }

    /// <summary>The first slot holding exactly <paramref name="card"/>, or -1.</summary>
    internal int FirstHolding(int card)
    {
        for (var i = 0; i < TableShape.Slots; i++)
            if (_slots[i] == card)
                return i;
        return -1;
    }

    /// <summary>The first slot holding any card, or -1.</summary>
    internal int FirstHeld()
    {
        for (var i = 0; i < TableShape.Slots; i++)
            if (Holds(i))
                return i;
        return -1;
    }
}
