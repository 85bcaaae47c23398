using SkiaSharp;

namespace AssetGen;

/// <summary>Celebration pieces the game throws around when someone wins or buys something.</summary>
internal static class Fx
{
    public static void Draw(AssetWriter writer)
    {
        var confetti = new Action<SKCanvas, SKPaint>[]
        {
            (c, p) => c.DrawRoundRect(SKRect.Create(6, 11, 20, 10), 2, 2, p),
            (c, p) => c.DrawCircle(16, 16, 9, p),
            (c, p) => { using var t = Shapes.Polygon(16, 18, 12, 3); c.DrawPath(t, p); },
            (c, p) => { using var s = Shapes.Star(16, 17, 13, 5.5f); c.DrawPath(s, p); },
            (c, p) => { using var d = Shapes.Polygon(16, 16, 12, 4); c.DrawPath(d, p); },
            (c, p) =>
            {
                using var b = new SKPathBuilder();
                b.MoveTo(4, 20);
                b.QuadTo(10, 6, 16, 16);
                b.QuadTo(22, 26, 28, 12);
                using var squiggle = b.Detach();
                using var line = Paint.Stroke(p.Color, 5);
                line.Shader = p.Shader;
                c.DrawPath(squiggle, line);
            },
        };
        string[] colours = ["#ff5252", "#ffd740", "#69f0ae", "#40c4ff", "#e040fb", "#ff9100"];
        for (var i = 0; i < confetti.Length; i++)
        {
            var colour = Paint.Hex(colours[i]);
            var shape = confetti[i];
            writer.Png($"fx/confetti_{i}", 32, 32, canvas =>
            {
                using var fill = Paint.Vertical(SKRect.Create(0, 4, 32, 24), Paint.Lighter(colour, 0.35f), Paint.Darker(colour, 0.2f));
                fill.Color = colour;
                shape(canvas, fill);
            });
        }

        writer.Png("fx/spark", 64, 64, Spark);
        writer.Png("fx/coin_burst", 256, 256, CoinBurst);
    }

    private static void Spark(SKCanvas canvas)
    {
        using (var glow = Paint.Radial(new SKPoint(32, 32), 30, Paint.Hex("#fff8c4").WithAlpha(230), Paint.Hex("#ffd54f").WithAlpha(0)))
            canvas.DrawCircle(32, 32, 30, glow);
        using var star = Shapes.Star(32, 32, 30, 5, 4);
        using var fill = Paint.Radial(new SKPoint(32, 32), 30, SKColors.White, Paint.Hex("#ffe082"));
        canvas.DrawPath(star, fill);
        using var small = Shapes.Star(32, 32, 14, 3, 4, 45);
        using var white = Paint.Fill(SKColors.White.WithAlpha(220));
        canvas.DrawPath(small, white);
    }

    private static void CoinBurst(SKCanvas canvas)
    {
        using (var glow = Paint.Radial(new SKPoint(128, 128), 120, Paint.Hex("#fff59d").WithAlpha(200), Paint.Hex("#ffca28").WithAlpha(0)))
            canvas.DrawCircle(128, 128, 120, glow);

        using var ray = Paint.Fill(Paint.Hex("#fff3b0").WithAlpha(150));
        for (var i = 0; i < 12; i++)
        {
            var a0 = (i * 30 - 4) * MathF.PI / 180;
            var a1 = (i * 30 + 4) * MathF.PI / 180;
            using var p = Shapes.Poly(new SKPoint(128, 128),
                new SKPoint(128 + 124 * MathF.Cos(a0), 128 + 124 * MathF.Sin(a0)),
                new SKPoint(128 + 124 * MathF.Cos(a1), 128 + 124 * MathF.Sin(a1)));
            canvas.DrawPath(p, ray);
        }

        // Coins flying outwards, smaller the further they have gone.
        for (var i = 0; i < 8; i++)
        {
            var a = (i * 45 + 22.5f) * MathF.PI / 180;
            var d = i % 2 == 0 ? 84f : 62f;
            Coin.Draw(canvas, 128 + d * MathF.Cos(a), 128 + d * MathF.Sin(a), i % 2 == 0 ? 18 : 22);
        }
        Coin.Draw(canvas, 128, 128, 34);
        foreach (var (x, y, r) in new[] { (60f, 50f, 12f), (200f, 70f, 9f), (196f, 200f, 13f), (48f, 190f, 9f) })
        {
            using var star = Shapes.Star(x, y, r, r * 0.25f, 4);
            using var white = Paint.Fill(SKColors.White);
            canvas.DrawPath(star, white);
        }
    }
}
