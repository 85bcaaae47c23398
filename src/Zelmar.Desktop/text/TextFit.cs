namespace Zelmar.Desktop.Text;

/// <summary>The font size at which a one-line text fits a width.</summary>
public static class TextFit
{
    /// <summary>Below this a name would no longer be readable; a text that still does not fit is left wider.</summary>
    public const float MinimumSize = 10f;

    /// <summary>
    /// The size, at most <paramref name="size"/>, at which the text measured by <paramref name="widthAt"/> is no
    /// wider than <paramref name="width"/>. Widths do not scale exactly with the size (hinting, rounding),
    /// so the estimate is checked and stepped down until it fits.
    /// </summary>
    public static float SingleLineSize(float size, float width, Func<float, float> widthAt) =>
        SingleLineSize(size, width, widthAt, MinimumSize);

    private static float SingleLineSize(float size, float width, Func<float, float> widthAt, float smallest)
    {
        ArgumentNullException.ThrowIfNull(widthAt);
        var measured = widthAt(size);
        if (width <= 0 || measured <= width)
            return size;
        var fitted = MathF.Max(smallest, MathF.Floor(size * width / measured));
        while (fitted > smallest && widthAt(fitted) > width)
            fitted--;
        return fitted;
    }

    /// <summary>A one-line text is set no smaller than this share of its size; past that it is cut.</summary>
    public const float SmallestShare = 0.55f;

    /// <summary>
    /// How a one-line text (a player's name) is shown in a width: smaller, down to
    /// <see cref="SmallestShare"/> of its size, and where it still does not fit, cut at the end of its
    /// reading with "…". Only what is drawn changes; the text itself is not touched.
    /// </summary>
    public static (string Shown, float Size) OneLine(string text, float size, float width, Func<string, float, float> widthAt)
    {
        ArgumentNullException.ThrowIfNull(widthAt);
        var smallest = MathF.Min(size, MathF.Max(MinimumSize, MathF.Round(size * SmallestShare)));
        var fitted = SingleLineSize(size, width, s => widthAt(text, s), smallest);
        if (width <= 0 || widthAt(text, fitted) <= width)
            return (text, fitted);
        var elements = System.Globalization.StringInfo.ParseCombiningCharacters(text);
        // The longest beginning (in whole characters) that fits with the ellipsis.
        int low = 0, high = elements.Length - 1;
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (widthAt(Cut(text, elements, middle), fitted) <= width)
                low = middle;
            else
                high = middle - 1;
        }
        return (Cut(text, elements, low), fitted);
    }

    private static string Cut(string text, int[] elements, int count) =>
        (count <= 0 ? "" : text[..elements[count]].TrimEnd()) + "…";
}
