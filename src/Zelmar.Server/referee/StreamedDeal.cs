using Zelmar.Protocol;
using Zelmar.Rules;

namespace Zelmar.Server.Referee;

/// <summary>
/// The deal as the seat stream carries it: the four picture indices (cardsSymA..D) and the sixteen dealt
/// card ids a_a..d_d, seat 0's four first. Only a deck the master client split is a deal: four distinct
/// indices into the card picture list and sixteen ids that deal a round (four of each id 0..3). A device
/// that has not received the deal yet streams zeros, which is no deal.
/// </summary>
public sealed class StreamedDeal
{
    /// <summary>Where the deal's twenty values start in the seat stream (after the position and playerId).</summary>
    public const int FirstValue = 2;

    public const int ValueCount = 20;

    private const int Pictures = TableShape.CardIds;

    private readonly int[] _values;

    private StreamedDeal(int[] values) => _values = values;

    /// <summary>For card id 0..3, the index of its picture in the table's picture list.</summary>
    public IReadOnlyList<int> PictureIndices => new ArraySegment<int>(_values, 0, Pictures);

    /// <summary>The sixteen card ids in deal order.</summary>
    public IReadOnlyList<int> Cards => new ArraySegment<int>(_values, Pictures, TableShape.DeckSize);

    /// <summary>Value <paramref name="index"/> of the twenty, as it must travel in every seat's stream.</summary>
    public int Value(int index) => _values[index];

    /// <summary>A deal drawn elsewhere (the room's own): four picture indices and sixteen card ids that deal a round.</summary>
    public static StreamedDeal Of(IReadOnlyList<int> pictures, IReadOnlyList<int> cards)
    {
        if (pictures.Count != Pictures || Deal.Problems(cards).Count > 0)
            throw new ArgumentException("four pictures and sixteen card ids that deal a round");
        return new StreamedDeal([.. pictures, .. cards]);
    }

    /// <summary>Whether a stream frame's deck values are all zeros: "no deal", as a device streams before it has the deal.</summary>
    public static bool IsNone(ReadOnlySpan<WireValue> stream)
    {
        for (var i = FirstValue; i < FirstValue + ValueCount && i < stream.Length; i++)
            if (stream[i].Kind != WireKind.Int || stream[i].AsInt != 0)
                return false;
        return true;
    }

    /// <summary>The deal in a stream frame, or null when the frame's deck values are not a split deck.</summary>
    public static StreamedDeal? In(ReadOnlySpan<WireValue> stream)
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
        for (var i = 0; i < Pictures; i++)
        {
            if (values[i] is < 0 or >= CardPictures.Count)
                return null;
            for (var j = 0; j < i; j++)
                if (values[i] == values[j])
                    return null;
        }
        var deal = new StreamedDeal(values);
        return Deal.Problems(deal.Cards).Count == 0 ? deal : null;
    }
}
