using Zelmar.Rules;

namespace Zelmar.Table;

/// <summary>
/// The fixed numbers of a round as the table's screens use them; the rules' own are in
/// <see cref="TableShape"/> and <see cref="TableSettings"/>, and these follow them.
/// </summary>
public static class TableRules
{
    /// <summary>A round runs only while this many seats sit at the table.</summary>
    public const int Seats = TableShape.Seats;

    /// <summary>Card slots A..E of a seat; seat 0 plays with A..D only.</summary>
    public const int Slots = TableShape.Slots;

    /// <summary>Cards in each hand of the deal, and cards alike that make a hand.</summary>
    public const int HandSize = TableShape.HandSize;

    /// <summary>Distinct card ids (and pictures) of a round; each id is dealt four times.</summary>
    public const int CardIds = TableShape.CardIds;

    /// <summary>Cards in a deal.</summary>
    public const int DeckSize = TableShape.DeckSize;

    /// <summary>From the round-end marker's contact to the result screen.</summary>
    public const float ResultDelaySeconds = 4f;

    /// <summary>From a local claim in a challenge to the challenge page.</summary>
    public const float ChallengePageDelaySeconds = 4f;

    /// <summary>From a challenge running out to the way home.</summary>
    public const float ChallengeHomeDelaySeconds = 3f;

    /// <summary>
    /// The countdown of a challenge round: two minutes from the table's opening round start. Long enough for
    /// two or three circles of the table, short enough that an idle player loses to the clock.
    /// </summary>
    public const float ChallengeSeconds = 120f;

    /// <summary>The turn ring is refreshed this often.</summary>
    public const float RingRefreshSeconds = 1f;

    /// <summary>The seat that passes to <paramref name="seat"/>.</summary>
    public static int Previous(int seat) => TableShape.Previous(seat);
}
