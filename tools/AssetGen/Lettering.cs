using SkiaSharp;

namespace AssetGen;

/// <summary>Big display lettering in Noto Sans Bold: a gradient fill with a dark outline and a drop shadow.</summary>
internal static class Lettering
{
    public static void Draw(SKCanvas canvas, string fontPath, string text, float size, float centreX, float baseline,
        SKColor top, SKColor bottom, SKColor outline, float outlineWidth)
    {
        using var typeface = SKTypeface.FromFile(fontPath)
            ?? throw new MissingFileException($"{fontPath} could not be opened as a font");
        using var font = new SKFont(typeface, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        var metrics = font.Metrics;
        var area = new SKRect(centreX - size * 4, baseline + metrics.CapHeight * -1, centreX + size * 4, baseline);

        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(110), Style = SKPaintStyle.StrokeAndFill, StrokeWidth = outlineWidth, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.04f) })
            canvas.DrawText(text, centreX, baseline + size * 0.05f, SKTextAlign.Center, font, shadow);
        using (var stroke = new SKPaint { IsAntialias = true, Color = outline, Style = SKPaintStyle.Stroke, StrokeWidth = outlineWidth, StrokeJoin = SKStrokeJoin.Round })
            canvas.DrawText(text, centreX, baseline, SKTextAlign.Center, font, stroke);
        using (var fill = Paint.Vertical(area, top, bottom))
            canvas.DrawText(text, centreX, baseline, SKTextAlign.Center, font, fill);
    }
}
