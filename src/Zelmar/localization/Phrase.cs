namespace Zelmar.Localization;

public enum Language
{
    Arabic = 0,
    English = 1,
}

/// <summary>A text the game shows, in both of its languages.</summary>
public sealed record Phrase(string Arabic, string English)
{
    public string In(Language language) => language == Language.English ? English : Arabic;

    /// <summary>A text the system uses as it stands, the same in both languages.</summary>
    public static Phrase Fixed(string text) => new(text, text);
}
