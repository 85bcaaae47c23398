namespace Zelmar.Rules;

/// <summary>
/// What differs between the table kinds, as data: when a claim opens, who claims by itself, when a seat
/// passes by itself and which card it takes. One round model serves every kind.
/// </summary>
public sealed record TableSettings
{
    /// <summary>The length of a turn, in seconds.</summary>
    public float TurnSeconds { get; init; } = 10f;

    /// <summary>The length of a turn while the extra-time card is in force.</summary>
    public float ExtraTimeSeconds { get; init; } = 20f;

    /// <summary>From four alike arriving to the claim opening; 0 opens it within the arrival itself.</summary>
    public float ClaimDelaySeconds { get; init; } = 1f;

    /// <summary>By seat id: the seat claims by itself when its claim opens (the bots of the bot table).</summary>
    public IReadOnlyList<bool> ClaimsByItself { get; init; } = [false, false, false, false];

    /// <summary>
    /// By seat id: the time left on the seat's clock at which a card is passed for it; null for a seat that
    /// never passes by itself, whose clock is held full instead (the player of the practice round).
    /// </summary>
    public IReadOnlyList<float?> PassAtTimeLeft { get; init; } = [0f, 0f, 0f, 0f];

    /// <summary>The slot an automatic pass takes: null for a random one of A..D, or a fixed slot.</summary>
    public int? AutoSlot { get; init; }

    /// <summary>
    /// The bot table: the player has 10 s, the bots pass 5, 3 and 7 s after their card arrives from a
    /// random slot A..D and claim by themselves a second after four alike arrive.
    /// </summary>
    public static TableSettings BotTable { get; } = new()
    {
        ClaimsByItself = [false, true, true, true],
        PassAtTimeLeft = [0f, 5f, 7f, 3f],
    };

    /// <summary>
    /// The practice round: the player's time never runs out, the scripted seats pass slot C 2, 3 and 2 s
    /// after their card arrives and never claim; the claim opens a second after four alike arrive.
    /// </summary>
    public static TableSettings Practice { get; } = new()
    {
        PassAtTimeLeft = [null, 8f, 7f, 8f],
        AutoSlot = 2,
    };

    /// <summary>
    /// The online table: every seat's clock runs out at 0 s, the claim opens at once and nobody claims by
    /// themselves. Only the device that owns the seat on turn advances the clock (it calls Tick).
    /// </summary>
    public static TableSettings Online { get; } = new() { ClaimDelaySeconds = 0f };
}
