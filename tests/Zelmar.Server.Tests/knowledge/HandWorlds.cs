namespace Zelmar.Server.Tests.Knowledge;

/// <summary>
/// What one device can know of one seat's hand: every arrangement of the seat's five slots (A..E, each a
/// card id 0..3 or empty) that what the device has heard still leaves possible. There are only 5^5 of
/// them, so the set is kept whole and every event maps it to a new one; nothing is guessed. Immutable.
/// </summary>
public sealed class HandWorlds
{
    public const int Slots = 5;
    public const int Empty = -1;
    private const int Arrangements = 5 * 5 * 5 * 5 * 5;

    private readonly int[] _codes;

    private HandWorlds(IEnumerable<int> codes) => _codes = codes.Distinct().Order().ToArray();

    /// <summary>How many arrangements are still possible (0: what was heard contradicts itself).</summary>
    public int Count => _codes.Length;

    public bool IsEmpty => _codes.Length == 0;

    /// <summary>The dealt hand: slots A..D hold a card (the given one, or any when null), E is empty.</summary>
    public static HandWorlds Dealt(IReadOnlyList<int?> dealt)
    {
        var worlds = new List<int[]> { new[] { Empty, Empty, Empty, Empty, Empty } };
        for (var slot = 0; slot < 4; slot++)
        {
            var cards = dealt[slot] is { } known ? [known] : new[] { 0, 1, 2, 3 };
            worlds = worlds.SelectMany(w => cards.Select(c => With(w, slot, c))).ToList();
        }
        return new HandWorlds(worlds.Select(Encode));
    }

    /// <summary>Exactly this arrangement (the room showed it).</summary>
    public static HandWorlds Exactly(IReadOnlyList<int> slots) => new([Encode(slots.ToArray())]);

    /// <summary>Any arrangement of this many cards, at any places: all that is left when what was heard contradicts itself.</summary>
    public static HandWorlds AnyOf(int cards) =>
        new(Enumerable.Range(0, Arrangements).Where(code => Decode(code).Count(v => v != Empty) == cards));

    /// <summary>
    /// The seat passes a card: from this slot (null: any held one) and of this kind (null: any). Returns
    /// the hand after, and the kinds the passed card can be.
    /// </summary>
    public (HandWorlds After, int Kinds) PassOut(int? slot, int? card)
    {
        var after = new List<int>();
        var kinds = 0;
        foreach (var code in _codes)
        {
            var slots = Decode(code);
            for (var s = 0; s < Slots; s++)
            {
                if (slot is { } only && s != only || slots[s] == Empty || card is { } kind && slots[s] != kind)
                    continue;
                kinds |= 1 << slots[s];
                after.Add(Encode(With(slots, s, Empty)));
            }
        }
        return (new HandWorlds(after), kinds);
    }

    /// <summary>The seat receives a card of one of these kinds (a bit per kind) into its first free slot (seat 0 only into A..D).</summary>
    public HandWorlds Receive(int kinds, bool seatZero)
    {
        var after = new List<int>();
        foreach (var code in _codes)
        {
            var slots = Decode(code);
            var free = Array.IndexOf(slots, Empty, 0, seatZero ? 4 : Slots);
            if (free < 0)
            {
                after.Add(code);
                continue;
            }
            for (var kind = 0; kind < 4; kind++)
                if ((kinds & 1 << kind) != 0)
                    after.Add(Encode(With(slots, free, kind)));
        }
        return new HandWorlds(after);
    }

    /// <summary>The cards held, when every possible arrangement holds the same number (it always does: passes and receives are public); -1 otherwise.</summary>
    public int Cards
    {
        get
        {
            var counts = _codes.Select(c => Decode(c).Count(v => v != Empty)).Distinct().ToList();
            return counts.Count == 1 ? counts[0] : -1;
        }
    }

    /// <summary>The possible hands with the places forgotten: how many of each kind, as a code (see <see cref="HandCode"/>).</summary>
    public IReadOnlySet<int> Hands() => _codes.Select(c => HandCode(Decode(c))).ToHashSet();

    /// <summary>A hand as counts of each kind, c0 + 6·c1 + 36·c2 + 216·c3.</summary>
    public static int HandCode(IEnumerable<int> slots)
    {
        var code = 0;
        foreach (var card in slots)
            if (card is >= 0 and <= 3)
                code += card switch { 0 => 1, 1 => 6, 2 => 36, _ => 216 };
        return code;
    }

    /// <summary>How many of <paramref name="kind"/> a hand code holds.</summary>
    public static int CountIn(int hand, int kind) => hand / (int)Math.Pow(6, kind) % 6;

    public static string DescribeHand(int hand) =>
        "{" + string.Join(",", Enumerable.Range(0, 4).SelectMany(k => Enumerable.Repeat(k, CountIn(hand, k)))) + "}";

    /// <summary>The only arrangement left, or null while more than one is possible.</summary>
    public int[]? Known => _codes.Length == 1 ? Decode(_codes[0]) : null;

    private static int[] With(int[] slots, int slot, int value)
    {
        var copy = (int[])slots.Clone();
        copy[slot] = value;
        return copy;
    }

    private static int Encode(int[] slots)
    {
        var code = 0;
        for (var s = Slots - 1; s >= 0; s--)
            code = code * 5 + slots[s] + 1;
        return code;
    }

    private static int[] Decode(int code)
    {
        var slots = new int[Slots];
        for (var s = 0; s < Slots; s++)
        {
            slots[s] = code % 5 - 1;
            code /= 5;
        }
        return slots;
    }
}
