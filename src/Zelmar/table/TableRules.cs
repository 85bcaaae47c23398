namespace Zelmar.Table;

/// <summary>The fixed numbers of a round, the same at every table kind.</summary>
public static class TableRules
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

    /// <summary>The length of a turn, in seconds.</summary>
    public const float TurnSeconds = 10f;

    /// <summary>The length of a turn while the extra-time card is in force.</summary>
    public const float ExtraTimeSeconds = 20f;

    /// <summary>From four alike arriving to the claim opening (or a bot claiming).</summary>
    public const float ClaimDelaySeconds = 1f;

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

    /// <summary>The seat on turn after <paramref name="turn"/>: 0, 1, 2, 3, 0, ...</summary>
    public static int Next(int turn) => turn + 1 > Seats - 1 ? 0 : turn + 1;

    /// <summary>The seat that passes to <paramref name="seat"/>.</summary>
    public static int Previous(int seat) => seat == 0 ? Seats - 1 : seat - 1;
}
