using System.Globalization;
using System.Reflection;

namespace Zelmar.Localization;

/// <summary>
/// The language choice: the stored "Lang" holds the number of one of these, the language buttons go through
/// them in this order, and the settings page and the login page list every one. A language is its member
/// here (its culture, its direction, the name of its indicator and its key on the settings page) and its
/// Strings.CULTURE.resx beside Strings.resx, which also holds its own name for itself ("LanguageName").
/// </summary>
public enum Language
{
    [Culture("ar", RightToLeft = true, Indicator = "SA", Key = "a")] Arabic = 0,
    [Culture("en", Indicator = "US", Key = "n")] English = 1,
}

/// <summary>
/// What a language of <see cref="Language"/> carries: the culture whose resource file holds its texts ("ar"
/// for Strings.ar.resx), whether its screens are mirrored, the name of the node that shows it is in use,
/// and the key that chooses it on the settings page (none when it has no key).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CultureAttribute(string name) : Attribute
{
    public string Name { get; } = name;

    public bool RightToLeft { get; init; }

    /// <summary>The node that shows the language is in use, on the settings page and the login page ("SA").</summary>
    public string? Indicator { get; init; }

    /// <summary>The key that chooses the language on the settings page ("a"); none when null.</summary>
    public string? Key { get; init; }
}

/// <summary>The languages of <see cref="Language"/> with what each carries, read from the enum once.</summary>
public static class Languages
{
    /// <summary>Every language, in the order of the language choice.</summary>
    public static readonly IReadOnlyList<Language> All = Numbered(Enum.GetValues<Language>());

    private static readonly CultureAttribute[] Named = [.. All.Select(NamedCulture)];

    private static readonly CultureInfo[] Cultures = [.. Named.Select(c => CultureInfo.GetCultureInfo(c.Name, predefinedOnly: false))];

    /// <summary>The language's place in <see cref="All"/>: its number, as the members are numbered 0, 1, 2...</summary>
    public static int IndexOf(Language language) =>
        (uint)language < (uint)All.Count ? (int)language : throw new ArgumentOutOfRangeException(nameof(language), language, "not a language of the game");

    public static CultureInfo Culture(Language language) => Cultures[IndexOf(language)];

    /// <summary>Whether the language reads from right to left (its screens are mirrored).</summary>
    public static bool IsRightToLeft(Language language) => Named[IndexOf(language)].RightToLeft;

    /// <summary>The number stored under "Lang" for the language.</summary>
    public static int Stored(Language language) => IndexOf(language);

    /// <summary>The language's own name for itself, whatever language the screen is in ("العربية").</summary>
    public static string OwnName(Language language) => Strings.LanguageName.In(language);

    /// <summary>The node that shows the language is in use ("SA" for Arabic, "US" for English).</summary>
    public static string Indicator(Language language) => Named[IndexOf(language)].Indicator ?? language.ToString();

    /// <summary>The language's button on the settings page: "arabicButton", "englishButton".</summary>
    public static string ButtonName(Language language)
    {
        var name = language.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..] + "Button";
    }

    /// <summary>The key that chooses the language on the settings page, or null.</summary>
    public static string? Key(Language language) => Named[IndexOf(language)].Key;

    /// <summary>The language whose texts show for <paramref name="stored"/>; a number that names none is Arabic, the default.</summary>
    public static Language FromStored(int stored) =>
        (uint)stored < (uint)All.Count ? (Language)stored : Language.Arabic;

    /// <summary>
    /// The language whose indicator the language choice shows for <paramref name="stored"/>: a number that
    /// names none shows the last one, so that the switch leads from it to the first (with Arabic and
    /// English: "SA" for 0, "US" for anything else, and the switch stores 1 only from 0).
    /// </summary>
    public static Language Indicated(int stored) =>
        (uint)stored < (uint)All.Count ? (Language)stored : All[^1];

    /// <summary>The language the language switch goes to from <paramref name="stored"/>: the next in the choice, the first after the last.</summary>
    public static Language SwitchedFrom(int stored) => Next(Indicated(stored));

    /// <summary>The language after <paramref name="language"/> in the choice, the first after the last.</summary>
    public static Language Next(Language language) => All[(IndexOf(language) + 1) % All.Count];

    private static Language[] Numbered(Language[] languages) =>
        languages.Select((l, i) => (int)l == i).All(x => x)
            ? languages
            : throw new InvalidOperationException("the languages must be numbered 0, 1, 2... in order: the stored \"Lang\" is the number");

    private static CultureAttribute NamedCulture(Language language) =>
        typeof(Language).GetField(language.ToString())!.GetCustomAttribute<CultureAttribute>()
            ?? throw new InvalidOperationException($"the language {language} names no culture");
}
