namespace Zelmar.Rules;

public sealed partial class Round
{
    private readonly int[] _deal = new int[TableShape.DeckSize];

    /// <summary>The sixteen card ids in deal order: seat s holds positions 4s..4s+3.</summary>
    public ReadOnlySpan<int> Dealt => _deal;

    /// <summary>For card id 0..3, the index of its picture in the table's picture list.</summary>
    public int[] Pictures { get; } = [0, 1, 2, 3];

    /// <summary>Whether a deal has been set.</summary>
    public bool HasDeal { get; private set; }

    /// <summary>Shuffles <paramref name="ids"/> (consumed) into the deal, with the round's random source.</summary>
    public void DealFrom(List<int> ids, Action<int>? onDraw = null) => SetDeal(Deal.Shuffle(ids, _random, onDraw));

    /// <summary>Sets the deal made elsewhere: sixteen ids, each id 0..3 four times.</summary>
    /// <exception cref="ArgumentException">The ids cannot deal a round.</exception>
    public void SetDeal(IReadOnlyList<int> sixteen)
    {
        if (Deal.Problems(sixteen) is { Count: > 0 } problems)
            throw new ArgumentException(string.Join("; ", problems), nameof(sixteen));
        for (var i = 0; i < _deal.Length; i++)
            _deal[i] = sixteen[i];
        HasDeal = true;
        Report(new RoundEvent(RoundEventKind.Dealt, -1));
    }

    /// <summary>
    /// Sets the deal as far as this device may know it (a room that keeps the hands deals): sixteen values,
    /// each a card id 0..3 or <see cref="TableShape.Unknown"/>, no id more than four times. With no unknown
    /// card it is <see cref="SetDeal"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The values cannot be part of a deal.</exception>
    public void SetKnownDeal(IReadOnlyList<int> sixteen)
    {
        if (Deal.KnownProblems(sixteen) is { Count: > 0 } problems)
            throw new ArgumentException(string.Join("; ", problems), nameof(sixteen));
        if (!sixteen.Contains(TableShape.Unknown))
        {
            SetDeal(sixteen);
            return;
        }
        for (var i = 0; i < _deal.Length; i++)
            _deal[i] = sixteen[i];
        HasDeal = true;
        Report(new RoundEvent(RoundEventKind.Dealt, -1));
    }

    /// <summary>Draws the round's four pictures from a list of <paramref name="pictureCount"/>.</summary>
    public void DrawPictures(int pictureCount) => SetPictures(Deal.DrawPictures(pictureCount, _random));

    /// <summary>Sets the round's four picture indices (drawn elsewhere).</summary>
    public void SetPictures(IReadOnlyList<int> indices)
    {
        for (var id = 0; id < TableShape.CardIds; id++)
            Pictures[id] = indices[id];
    }

    /// <summary>Card <paramref name="k"/> (0..3) of the dealt hand of a seat.</summary>
    public int HandCard(int seat, int k) => _deal[seat * TableShape.HandSize + k];

    /// <summary>The seat takes its dealt hand into slots A..D, once; slot E stays empty.</summary>
    public bool TakeHand(int seat)
    {
        if (!HasDeal || !TableShape.IsSeat(seat) || _seats[seat].HasHand)
            return false;
        var hand = _seats[seat];
        for (var k = 0; k < TableShape.HandSize; k++)
            hand.Put(k, HandCard(seat, k));
        hand.HasHand = true;
        Report(new RoundEvent(RoundEventKind.HandTaken, seat));
        return true;
    }

    /// <summary>
    /// Replaces a seat's slots (ids, -1 empty, -2 unknown): for a round restored from elsewhere, the hands a
    /// room shows, and tests. The caller keeps the table whole (four of each id over the four seats and the
    /// card in flight).
    /// </summary>
    public void SetHand(int seat, ReadOnlySpan<int> slots)
    {
        var hand = _seats[seat];
        for (var i = 0; i < TableShape.Slots; i++)
            hand.Put(i, i < slots.Length && (TableShape.IsCardId(slots[i]) || slots[i] == TableShape.Unknown) ? slots[i] : TableShape.Empty);
        hand.HasHand = true;
    }
}
