using SkiaSharp;

namespace AssetGen;

/// <summary>The card backs players choose from: eleven patterns, each in its own colours.</summary>
internal static class CardBacks
{
    private enum Pattern { Stripes, Dots, Checks, Diamonds, Waves, Zigzag, Stars, Rings, Plaid, Scales, Honeycomb }

    private sealed record Back(Pattern Pattern, string Ground, string Ink);

    private static readonly Back[] Backs =
    [
        new(Pattern.Stripes, "#c62828", "#ef9a9a"),
        new(Pattern.Dots, "#1565c0", "#90caf9"),
        new(Pattern.Checks, "#2e7d32", "#a5d6a7"),
        new(Pattern.Diamonds, "#6a1b9a", "#ce93d8"),
        new(Pattern.Waves, "#00838f", "#80deea"),
        new(Pattern.Zigzag, "#ef6c00", "#ffcc80"),
        new(Pattern.Stars, "#283593", "#fff176"),
        new(Pattern.Rings, "#ad1457", "#f8bbd0"),
        new(Pattern.Plaid, "#4e342e", "#d7ccc8"),
        new(Pattern.Scales, "#00695c", "#b2dfdb"),
        new(Pattern.Honeycomb, "#f9a825", "#fff59d"),
    ];

    public static void Draw(AssetWriter writer)
    {
        for (var i = 0; i < Backs.Length; i++)
        {
            var back = Backs[i];
            writer.Png($"cards/back_{i:00}", Cards.Width, Cards.Height, canvas => DrawBack(canvas, back));
        }
    }

    private static void DrawBack(SKCanvas canvas, Back back)
    {
        Cards.Blank(canvas, SKColors.White, Paint.Hex("#9e9e9e"));
        var ground = Paint.Hex(back.Ground);
        var ink = Paint.Hex(back.Ink);

        var field = SKRect.Create(7, 7, Cards.Width - 14, Cards.Height - 14);
        using var fieldPath = Shapes.RoundRect(field, Cards.Radius - 3);
        canvas.Save();
        canvas.ClipPath(fieldPath, antialias: true);
        using (var fill = Paint.Vertical(field, Paint.Lighter(ground, 0.12f), Paint.Darker(ground, 0.12f)))
            canvas.DrawRect(field, fill);
        DrawPattern(canvas, back.Pattern, field, ink);
        canvas.Restore();

        using (var edge = Paint.Stroke(Paint.Darker(ground, 0.35f), 1.5f))
            canvas.DrawPath(fieldPath, edge);

        // A plain oval in the middle keeps busy patterns from reading as noise at small sizes.
        var oval = SKRect.Create(Cards.Width / 2f - 26, Cards.Height / 2f - 34, 52, 68);
        using (var shadow = Paint.Shadow(3, 60))
            canvas.DrawOval(oval, shadow);
        using (var centre = Paint.Fill(Paint.Darker(ground, 0.2f)))
            canvas.DrawOval(oval, centre);
        using (var ring = Paint.Stroke(SKColors.White, 3))
            canvas.DrawOval(oval, ring);
        using (var inner = Paint.Stroke(ink, 1.5f))
            canvas.DrawOval(SKRect.Create(oval.Left + 6, oval.Top + 6, oval.Width - 12, oval.Height - 12), inner);
        Shapes.DrawGoldStar(canvas, Cards.Width / 2f, Cards.Height / 2f + 1, 15);
    }

    private static void DrawPattern(SKCanvas canvas, Pattern pattern, SKRect field, SKColor ink)
    {
        using var fill = Paint.Fill(ink.WithAlpha(200));
        using var line = Paint.Stroke(ink.WithAlpha(200), 4);
        switch (pattern)
        {
            case Pattern.Stripes:
                for (var x = -200f; x < 200; x += 16)
                    canvas.DrawLine(field.Left + x, field.Bottom, field.Left + x + field.Height, field.Top, line);
                break;
            case Pattern.Dots:
                for (var row = 0; row < 14; row++)
                    for (var col = 0; col < 10; col++)
                        canvas.DrawCircle(field.Left + col * 13 + (row % 2) * 6.5f, field.Top + row * 12, 3.6f, fill);
                break;
            case Pattern.Checks:
                for (var row = 0; row < 16; row++)
                    for (var col = 0; col < 12; col++)
                        if ((row + col) % 2 == 0)
                            canvas.DrawRect(SKRect.Create(field.Left + col * 11, field.Top + row * 11, 11, 11), fill);
                break;
            case Pattern.Diamonds:
                for (var row = 0; row < 10; row++)
                    for (var col = 0; col < 8; col++)
                    {
                        using var d = Shapes.Polygon(field.Left + col * 16 + (row % 2) * 8, field.Top + row * 18, 9, 4);
                        canvas.DrawPath(d, fill);
                    }
                using (var thin = Paint.Stroke(SKColors.White.WithAlpha(90), 1))
                    for (var x = -200f; x < 200; x += 16)
                    {
                        canvas.DrawLine(field.Left + x, field.Bottom, field.Left + x + field.Height, field.Top, thin);
                        canvas.DrawLine(field.Left + x, field.Top, field.Left + x + field.Height, field.Bottom, thin);
                    }
                break;
            case Pattern.Waves:
                using (var wave = Paint.Stroke(ink.WithAlpha(210), 3.5f))
                    for (var y = field.Top; y < field.Bottom + 10; y += 12)
                    {
                        using var b = new SKPathBuilder();
                        b.MoveTo(field.Left - 10, y);
                        for (var x = field.Left - 10; x < field.Right + 10; x += 20)
                        {
                            b.QuadTo(x + 5, y - 6, x + 10, y);
                            b.QuadTo(x + 15, y + 6, x + 20, y);
                        }
                        using var p = b.Detach();
                        canvas.DrawPath(p, wave);
                    }
                break;
            case Pattern.Zigzag:
                using (var zig = Paint.Stroke(ink.WithAlpha(210), 4))
                {
                    zig.StrokeJoin = SKStrokeJoin.Miter;
                    for (var y = field.Top; y < field.Bottom + 10; y += 14)
                    {
                        using var b = new SKPathBuilder();
                        b.MoveTo(field.Left - 8, y);
                        for (var x = field.Left - 8; x < field.Right + 8; x += 16)
                        {
                            b.LineTo(x + 8, y - 6);
                            b.LineTo(x + 16, y);
                        }
                        using var p = b.Detach();
                        canvas.DrawPath(p, zig);
                    }
                }
                break;
            case Pattern.Stars:
                for (var row = 0; row < 9; row++)
                    for (var col = 0; col < 6; col++)
                    {
                        var r = (row + col) % 3 == 0 ? 6f : 4f;
                        using var s = Shapes.Star(field.Left + 8 + col * 20 + (row % 2) * 10, field.Top + 6 + row * 19, r, r * 0.45f);
                        canvas.DrawPath(s, fill);
                    }
                break;
            case Pattern.Rings:
                using (var ring = Paint.Stroke(ink.WithAlpha(200), 2.5f))
                    for (var row = 0; row < 8; row++)
                        for (var col = 0; col < 6; col++)
                        {
                            var cx = field.Left + col * 22 + (row % 2) * 11;
                            var cy = field.Top + row * 22;
                            canvas.DrawCircle(cx, cy, 9, ring);
                            canvas.DrawCircle(cx, cy, 4, ring);
                        }
                break;
            case Pattern.Plaid:
                using (var wide = Paint.Stroke(ink.WithAlpha(110), 8))
                using (var narrow = Paint.Stroke(ink.WithAlpha(200), 1.5f))
                {
                    wide.StrokeCap = narrow.StrokeCap = SKStrokeCap.Butt;
                    for (var x = field.Left + 6; x < field.Right; x += 24)
                    {
                        canvas.DrawLine(x, field.Top, x, field.Bottom, wide);
                        canvas.DrawLine(x + 10, field.Top, x + 10, field.Bottom, narrow);
                    }
                    for (var y = field.Top + 6; y < field.Bottom; y += 24)
                    {
                        canvas.DrawLine(field.Left, y, field.Right, y, wide);
                        canvas.DrawLine(field.Left, y + 10, field.Right, y + 10, narrow);
                    }
                }
                break;
            case Pattern.Scales:
                using (var edge = Paint.Stroke(Paint.Darker(ink, 0.35f), 1.5f))
                    for (var row = 0; row < 20; row++)
                        for (var col = 0; col < 9; col++)
                        {
                            var cx = field.Left + col * 14 + (row % 2) * 7;
                            var cy = field.Top + row * 8;
                            var arc = SKRect.Create(cx - 7, cy - 7, 14, 14);
                            canvas.DrawArc(arc, 0, 180, false, fill);
                            canvas.DrawArc(arc, 0, 180, false, edge);
                        }
                break;
            case Pattern.Honeycomb:
                using (var hex = Paint.Stroke(ink.WithAlpha(220), 2.5f))
                    for (var row = 0; row < 14; row++)
                        for (var col = 0; col < 8; col++)
                        {
                            using var h = Shapes.Polygon(field.Left + col * 15.6f + (row % 2) * 7.8f, field.Top + row * 13.5f, 9, 6);
                            canvas.DrawPath(h, hex);
                        }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(pattern), pattern, null);
        }
    }
}
