namespace Zelmar.Table;

/// <summary>The two magic cards the local player can buy with diamonds and play at the table.</summary>
public static class MagicCards
{
    /// <summary>Diamonds per extra-time card (a turn of 20 s).</summary>
    public const int ExtraTimePrice = 2;

    /// <summary>Diamonds per detection card (the other seats' cards open for 7 s).</summary>
    public const int DetectionPrice = 5;

    /// <summary>The most cards one purchase can choose.</summary>
    public const int MaxChosen = 999;

    /// <summary>How long the detection card keeps the other seats' cards open.</summary>
    public const float RevealSeconds = 7f;

    /// <summary>How long a card's play animation shows.</summary>
    public const float AnimationSeconds = 1.5f;

    /// <summary>How long a card's explanation shows.</summary>
    public const float ExplanationSeconds = 5f;

    /// <summary>How long the not-enough-diamonds notice shows.</summary>
    public const float NoticeSeconds = 3f;
}
