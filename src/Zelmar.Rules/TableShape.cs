namespace Zelmar.Rules;

/// <summary>The fixed numbers of a round, the same at every table kind.</summary>
public static class TableShape
{
    /// <summary>A round runs only while this many seats sit at the table.</summary>
    public const int Seats = 4;

    /// <summary>Card slots A..E of a seat; seat 0 plays with A..D only.</summary>
    public const int Slots = 5;

    /// <summary>Cards in each hand of the deal, and cards alike that make a hand.</summary>
    public const int HandSize = 4;

    /// <summary>Distinct card ids (and pictures) of a round; each id is dealt four times.</summary>
    public const int CardIds = 4;

    /// <summary>Cards in a deal.</summary>
    public const int DeckSize = CardIds * HandSize;

    /// <summary>The mark of an empty slot.</summary>
    public const int Empty = -1;

    /// <summary>
    /// A card that is there but whose id this device may not know (another seat's, at a room that keeps the
    /// hands): it fills a slot and travels like any card, and no four-alike test ever counts it.
    /// </summary>
    public const int Unknown = -2;

    /// <summary>Whether a value is a card id 0..3 (not empty, not unknown).</summary>
    public static bool IsCardId(int card) => card is >= 0 and < CardIds;

    /// <summary>The seat on turn after <paramref name="turn"/>: 0, 1, 2, 3, 0, ...</summary>
    public static int Next(int turn) => turn + 1 > Seats - 1 ? 0 : turn + 1;

    /// <summary>The seat that passes to <paramref name="seat"/>.</summary>
    public static int Previous(int seat) => seat == 0 ? Seats - 1 : seat - 1;

    /// <summary>The slots a passed card may land in: A..D at seat 0, A..E elsewhere.</summary>
    public static int ReceivingSlots(int seat) => seat == 0 ? HandSize : Slots;

    /// <summary>Whether a seat id is one of the table's.</summary>
    public static bool IsSeat(int seat) => seat is >= 0 and < Seats;
}
