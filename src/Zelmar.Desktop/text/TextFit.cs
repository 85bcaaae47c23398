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
    public static float SingleLineSize(float size, float width, Func<float, float> widthAt)
    {
        ArgumentNullException.ThrowIfNull(widthAt);
        var measured = widthAt(size);
        if (width <= 0 || measured <= width)
            return size;
        var fitted = MathF.Max(MinimumSize, MathF.Floor(size * width / measured));
        while (fitted > MinimumSize && widthAt(fitted) > width)
            fitted--;
        return fitted;
    }
}
