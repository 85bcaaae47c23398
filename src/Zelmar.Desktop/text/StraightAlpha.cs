namespace Zelmar.Desktop.Text;

/// <summary>
/// Skia draws with premultiplied colour (each channel already scaled by alpha); Raylib's textures blend as
/// straight RGBA8. Uploading premultiplied pixels as they are darkens every antialiased edge.
/// </summary>
public static class StraightAlpha
{
    /// <summary>Turns premultiplied RGBA8 pixels into straight RGBA8, in place.</summary>
    public static void Unpremultiply(Span<byte> rgba)
    {
        if (rgba.Length % 4 != 0)
            throw new ArgumentException($"RGBA pixels come in fours of bytes; got {rgba.Length} bytes", nameof(rgba));
        for (var i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255)
                continue;
            if (a == 0)
            {
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 0;
                continue;
            }
            rgba[i] = Channel(rgba[i], a);
            rgba[i + 1] = Channel(rgba[i + 1], a);
            rgba[i + 2] = Channel(rgba[i + 2], a);
        }
    }

    private static byte Channel(byte premultiplied, int alpha) => (byte)Math.Min(255, (premultiplied * 255 + alpha / 2) / alpha);
}
