using SkiaSharp;

namespace AssetGen;

/// <summary>
/// Level badges, one per level from bronze up to black diamond: a metal shield with a star
/// (the metal levels) or a cut gem (the gem levels), and one small star above it per level.
/// </summary>
internal static class Badges
{
    public const int Size = 256;

    private sealed record Level(string Name, string Metal, string Emblem, bool Gem);

    private static readonly Level[] Levels =
    [
        new("bronze", "#c8803a", "#e8a060", Gem: false),
        new("silver", "#b8c0c8", "#e8eef2", Gem: false),
        new("gold", "#f5b800", "#ffe070", Gem: false),
        new("emerald", "#2e8b57", "#19d27a", Gem: true),
        new("diamond", "#5aa9d6", "#c8f0ff", Gem: true),
        new("blackdiamond", "#30343c", "#8a5cff", Gem: true),
    ];

    public static void Draw(AssetWriter writer, EmojiRenderer emoji)
    {
        for (var i = 0; i < Levels.Length; i++)
        {
            var level = Levels[i];
            var index = i;
            writer.Png($"badges/badge_{i}_{level.Name}", Size, Size, canvas => DrawLevel(canvas, level, index));
        }
        writer.Png("badges/badge_challenge", Size, Size, canvas => DrawChallenge(canvas, emoji));
    }

    private static void DrawLevel(SKCanvas canvas, Level level, int index)
    {
        var metal = Paint.Hex(level.Metal);
        var emblem = Paint.Hex(level.Emblem);
        const float cx = Size / 2f;

        // Ribbon tails behind the shield.
        DrawRibbonTail(canvas, cx - 38, 176, -14, Paint.Darker(metal, 0.25f));
        DrawRibbonTail(canvas, cx + 38, 176, 14, Paint.Darker(metal, 0.25f));

        // Wings for the gem levels.
        if (level.Gem)
        {
            DrawWing(canvas, cx, 112, -1, Paint.Lighter(metal, 0.2f));
            DrawWing(canvas, cx, 112, 1, Paint.Lighter(metal, 0.2f));
        }

        using var shield = Shapes.Shield(cx, 40, 160, 190);
        using (var shadow = Paint.Shadow(6, 90))
        {
            canvas.Save();
            canvas.Translate(0, 5);
            canvas.DrawPath(shield, shadow);
            canvas.Restore();
        }
        using (var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(cx - 80, 40), new SKPoint(cx + 80, 230),
                [Paint.Lighter(metal, 0.55f), metal, Paint.Darker(metal, 0.3f), Paint.Lighter(metal, 0.2f)],
                [0, 0.35f, 0.75f, 1], SKShaderTileMode.Clamp),
        })
            canvas.DrawPath(shield, body);
        using (var rim = Paint.Stroke(Paint.Darker(metal, 0.5f), 4))
            canvas.DrawPath(shield, rim);

        using var inner = Shapes.Shield(cx, 56, 128, 154);
        using (var face = Paint.Vertical(inner.Bounds, Paint.Darker(metal, 0.2f), Paint.Darker(metal, 0.45f)))
            canvas.DrawPath(inner, face);
        using (var innerRim = Paint.Stroke(Paint.Lighter(metal, 0.5f), 3))
            canvas.DrawPath(inner, innerRim);

        if (level.Gem)
            Shapes.DrawGem(canvas, cx, 122, 92, 76, emblem);
        else
            Shapes.DrawGoldStar(canvas, cx, 124, 48, emblem);

        // One small star per level, in an arc over the shield.
        var count = index + 1;
        for (var i = 0; i < count; i++)
        {
            var t = count == 1 ? 0.5f : i / (float)(count - 1);
            var angle = (-90 + (t - 0.5f) * 100) * MathF.PI / 180;
            var sx = cx + 112 * MathF.Cos(angle);
            var sy = 150 + 130 * MathF.Sin(angle);
            Shapes.DrawGoldStar(canvas, sx, sy, 12);
        }

        // A glossy sheen across the top half.
        using var gloss = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(cx, 40), new SKPoint(cx, 130),
                [SKColors.White.WithAlpha(80), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        canvas.Save();
        canvas.ClipPath(shield, antialias: true);
        canvas.DrawRect(SKRect.Create(cx - 80, 40, 160, 90), gloss);
        canvas.Restore();
    }

    private static void DrawRibbonTail(SKCanvas canvas, float x, float y, float lean, SKColor colour)
    {
        using var tail = Shapes.Poly(
            new SKPoint(x - 18, y), new SKPoint(x + 18, y),
            new SKPoint(x + 18 + lean, y + 66), new SKPoint(x + lean, y + 52), new SKPoint(x - 18 + lean, y + 66));
        using var fill = Paint.Vertical(tail.Bounds, colour, Paint.Darker(colour, 0.3f));
        canvas.DrawPath(tail, fill);
        using var edge = Paint.Stroke(Paint.Darker(colour, 0.45f), 2);
        canvas.DrawPath(tail, edge);
    }

    private static void DrawWing(SKCanvas canvas, float cx, float cy, int side, SKColor colour)
    {
        canvas.Save();
        canvas.Translate(cx, cy);
        canvas.Scale(side, 1);
        for (var i = 0; i < 4; i++)
        {
            using var feather = Shapes.Poly(
                new SKPoint(60, -30 + i * 20), new SKPoint(122 - i * 9, -52 + i * 24),
                new SKPoint(112 - i * 9, -34 + i * 24), new SKPoint(60, -14 + i * 20));
            using var fill = Paint.Fill(Paint.Mix(colour, SKColors.White, 0.15f * i));
            canvas.DrawPath(feather, fill);
            using var edge = Paint.Stroke(Paint.Darker(colour, 0.45f), 2);
            canvas.DrawPath(feather, edge);
        }
        canvas.Restore();
    }

    private static void DrawChallenge(SKCanvas canvas, EmojiRenderer emoji)
    {
        const float c = Size / 2f;
        var red = Paint.Hex("#e53935");
        var blue = Paint.Hex("#1e88e5");
        DrawRibbonTail(canvas, c - 40, 168, -22, blue);
        DrawRibbonTail(canvas, c + 40, 168, 22, blue);

        // A rosette: a scalloped ring around a round medal.
        using var rosette = Shapes.Star(c, 112, 104, 90, 24);
        using (var shadow = Paint.Shadow(6, 90))
            canvas.DrawPath(rosette, shadow);
        using (var fill = Paint.Radial(new SKPoint(c - 30, 80), 150, Paint.Lighter(red, 0.35f), Paint.Darker(red, 0.25f)))
            canvas.DrawPath(rosette, fill);
        using (var edge = Paint.Stroke(Paint.Darker(red, 0.45f), 3))
            canvas.DrawPath(rosette, edge);

        var gold = Paint.Hex("#ffc928");
        using (var medal = Paint.Radial(new SKPoint(c - 20, 90), 110, Paint.Lighter(gold, 0.6f), Paint.Darker(gold, 0.2f)))
            canvas.DrawCircle(c, 112, 76, medal);
        using (var ring = Paint.Stroke(Paint.Darker(gold, 0.45f), 5))
            canvas.DrawCircle(c, 112, 76, ring);
        using (var ring = Paint.Stroke(SKColors.White.WithAlpha(160), 2.5f))
            canvas.DrawCircle(c, 112, 66, ring);

        using var lift = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 4, 3, 3, SKColors.Black.WithAlpha(80)) };
        emoji.Draw(canvas, "\U0001F3C6", c, 110, 100, lift);
    }
}
