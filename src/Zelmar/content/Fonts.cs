using System.Collections.Immutable;

namespace Zelmar.Content;

/// <summary>The font files the game draws text with, shipped in assets/fonts so no system font is needed.</summary>
public static class Fonts
{
    /// <summary>The folder under assets/ that holds the font files.</summary>
    public const string Folder = "fonts";

    public const string Regular = "NotoSans-Regular.ttf";
    public const string Bold = "NotoSans-Bold.ttf";
    /// <summary>Arabic text, with the tighter line height of the UI variant.</summary>
    public const string ArabicRegular = "NotoSansArabicUI-Regular.ttf";
    public const string ArabicBold = "NotoSansArabicUI-Bold.ttf";

    public static readonly ImmutableArray<string> All = [Regular, Bold, ArabicRegular, ArabicBold];
}
