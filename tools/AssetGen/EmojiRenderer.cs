using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace AssetGen;

/// <summary>
/// Renders emoji from Noto Color Emoji. The font is a colour bitmap font with a single strike,
/// so each emoji is drawn once at that strike's size, trimmed to its visible pixels, and then
/// scaled into whatever box a picture asks for.
/// </summary>
internal sealed class EmojiRenderer : IDisposable
{
    // Pixels per em of the font's only bitmap strike; drawing at this size copies the bitmaps 1:1.
    private const float StrikeSize = 109f;

    private readonly SKTypeface _typeface;
    private readonly SKShaper _shaper;
    private readonly SKFont _font;
    private readonly Dictionary<string, SKImage> _cache = new(StringComparer.Ordinal);

    public EmojiRenderer(string fontPath)
    {
        _typeface = SKTypeface.FromFile(fontPath)
            ?? throw new MissingFileException($"{fontPath} could not be opened as a font");
        _shaper = new SKShaper(_typeface);
        _font = new SKFont(_typeface, StrikeSize) { Edging = SKFontEdging.Antialias };
    }

    /// <summary>The emoji trimmed to its visible pixels, at the font's native size.</summary>
    public SKImage Image(string emoji)
    {
        if (_cache.TryGetValue(emoji, out var cached))
            return cached;

        // ZWJ sequences and modifiers become one glyph only after shaping.
        var shaped = _shaper.Shape(emoji, _font);
        if (shaped.Codepoints.Length == 0 || shaped.Codepoints.Any(glyph => glyph == 0))
            throw new InvalidOperationException($"Noto Color Emoji has no glyph for {Describe(emoji)}");

        const int side = 256;
        using var bitmap = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { IsAntialias = true };
            canvas.DrawShapedText(_shaper, emoji, 32, 180, SKTextAlign.Left, _font, paint);
        }

        var bounds = VisibleBounds(bitmap);
        if (bounds.IsEmpty)
            throw new InvalidOperationException($"Noto Color Emoji drew nothing for {Describe(emoji)}");
        if (bounds.Left == 0 || bounds.Top == 0 || bounds.Right == side || bounds.Bottom == side)
            throw new InvalidOperationException($"{Describe(emoji)} does not fit the scratch bitmap");

        using var subset = new SKBitmap();
        bitmap.ExtractSubset(subset, bounds);
        var image = SKImage.FromBitmap(subset).ToRasterImage(true);
        _cache[emoji] = image;
        return image;
    }

    /// <summary>Draws the emoji as large as fits in <paramref name="box"/>, centred, keeping its proportions.</summary>
    public void Draw(SKCanvas canvas, string emoji, SKRect box, SKPaint? paint = null)
    {
        var image = Image(emoji);
        var scale = Math.Min(box.Width / image.Width, box.Height / image.Height);
        var w = image.Width * scale;
        var h = image.Height * scale;
        var target = SKRect.Create(box.MidX - w / 2, box.MidY - h / 2, w, h);
        var sampling = scale > 1
            ? new SKSamplingOptions(SKCubicResampler.Mitchell)
            : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        canvas.DrawImage(image, target, sampling, paint);
    }

    /// <summary>Draws the emoji centred at a point with the given height.</summary>
    public void Draw(SKCanvas canvas, string emoji, float centreX, float centreY, float size, SKPaint? paint = null) =>
        Draw(canvas, emoji, SKRect.Create(centreX - size / 2, centreY - size / 2, size, size), paint);

    private static SKRectI VisibleBounds(SKBitmap bitmap)
    {
        int left = bitmap.Width, top = bitmap.Height, right = -1, bottom = -1;
        var pixels = bitmap.Pixels;
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                if (pixels[y * bitmap.Width + x].Alpha < 8)
                    continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        }
        return right < 0 ? SKRectI.Empty : new SKRectI(left, top, right + 1, bottom + 1);
    }

    private static string Describe(string emoji) =>
        $"\"{emoji}\" ({string.Join(' ', emoji.EnumerateRunes().Select(r => $"U+{r.Value:X4}"))})";

    public void Dispose()
    {
        foreach (var image in _cache.Values)
            image.Dispose();
        _font.Dispose();
        _shaper.Dispose();
        _typeface.Dispose();
    }
}
