using Zelmar.Protocol;

namespace Zelmar.Server.Referee;

/// <summary>
/// The deal as the seat stream carries it: the four picture indices (cardsSymA..D) and the sixteen dealt
/// card ids a_a..d_d, seat 0's four first. Only a deck the master client split is a deal: four distinct
/// picture indices and each card id 0..3 four times. A device that has not received the deal yet
/// streams zeros, which is no deal.
/// </summary>
public sealed class Deal
{
    /// <summary>Where the deal's twenty values start in the seat stream (after the position and playerId).</summary>
    public const int FirstValue = 2;

    public const int ValueCount = 20;

    private readonly int[] _values;

    private Deal(int[] values) => _values = values;

    /// <summary>The card id seat <paramref name="seat"/> was dealt in slot <paramref name="slot"/> (0..3).</summary>
    public int Card(int seat, int slot) => _values[4 + seat * 4 + slot];

    /// <summary>Value <paramref name="index"/> of the twenty, as it must travel in every seat's stream.</summary>
    public int Value(int index) => _values[index];

    /// <summary>The deal in a stream frame, or null when the frame's deck values are not a split deck.</summary>
    public static Deal? In(ReadOnlySpan<WireValue> stream)
    {
        if (stream.Length < FirstValue + ValueCount)
            return null;
        var values = new int[ValueCount];
        for (var i = 0; i < ValueCount; i++)
        {
            var value = stream[FirstValue + i];
            if (value.Kind != WireKind.Int)
                return null;
            values[i] = value.AsInt;
        }
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < i; j++)
                if (values[i] < 0 || values[i] == values[j])
                    return null;
        if (values[0] < 0)
            return null;
        Span<int> copies = stackalloc int[4];
        for (var i = 4; i < ValueCount; i++)
        {
            if (values[i] is < 0 or > 3)
                return null;
            copies[values[i]]++;
        }
        foreach (var count in copies)
            if (count != 4)
                return null;
        return new Deal(values);
    }
}
