using System.Collections.Immutable;

namespace Zelmar.Content;

/// <summary>Every sound the game plays, by key: the path under assets/ without ".wav".</summary>
public static class Sounds
{
    /// <summary>A card sliding from one hand to another.</summary>
    public const string CardPass = "audio/card_pass";
    /// <summary>The end of a round the player won.</summary>
    public const string Win = "audio/win";
    /// <summary>Something bought in the store.</summary>
    public const string Purchase = "audio/purchase";
    /// <summary>The end of a round the player lost.</summary>
    public const string Lose = "audio/lose";
    /// <summary>A button pressed.</summary>
    public const string Click = "audio/click";

    public static readonly ImmutableArray<string> All = [CardPass, Win, Purchase, Lose, Click];
}
