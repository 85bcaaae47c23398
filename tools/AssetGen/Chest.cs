using SkiaSharp;

namespace AssetGen;

/// <summary>A wooden chest with gold bands, closed (the slot prize) or open and full of coins (the treasure box).</summary>
internal static class Chest
{
    public static void Draw(SKCanvas canvas, float size, bool open)
    {
        canvas.Save();
        canvas.Scale(size / 256f);

        var wood = Paint.Hex("#8d5524");
        var gold = Paint.Hex("#f5c542");
        var box = SKRect.Create(40, 122, 176, 104);

        using (var shadow = Paint.Shadow(8, 90))
            canvas.DrawOval(SKRect.Create(34, 210, 188, 30), shadow);

        if (open)
        {
            // The lid stands open behind the body, and light spills out of the chest.
            using (var glow = Paint.Radial(new SKPoint(128, 118), 110, Paint.Hex("#fff59d").WithAlpha(220), SKColors.Transparent))
                canvas.DrawCircle(128, 118, 110, glow);
            var lid = SKRect.Create(44, 44, 168, 70);
            using (var lidPath = Shapes.RoundRect(lid, 14))
            using (var lidFill = Paint.Vertical(lid, Paint.Darker(wood, 0.35f), Paint.Darker(wood, 0.1f)))
                canvas.DrawPath(lidPath, lidFill);
            DrawBands(canvas, lid, gold);
            DrawCoinPile(canvas);
        }

        using (var body = Shapes.RoundRect(box, 10))
        {
            using (var fill = Paint.Vertical(box, Paint.Lighter(wood, 0.15f), Paint.Darker(wood, 0.25f)))
                canvas.DrawPath(body, fill);
            using var planks = Paint.Stroke(Paint.Darker(wood, 0.4f), 2);
            for (var y = box.Top + 26; y < box.Bottom - 8; y += 26)
                canvas.DrawLine(box.Left + 4, y, box.Right - 4, y, planks);
            using var edge = Paint.Stroke(Paint.Darker(wood, 0.55f), 3);
            canvas.DrawPath(body, edge);
        }
        DrawBands(canvas, box, gold);

        if (!open)
        {
            var lid = SKRect.Create(36, 70, 184, 62);
            using var lidPath = new SKPathBuilder();
            lidPath.MoveTo(lid.Left, lid.Bottom);
            lidPath.LineTo(lid.Left, lid.Top + 28);
            lidPath.CubicTo(lid.Left, lid.Top - 6, lid.Right, lid.Top - 6, lid.Right, lid.Top + 28);
            lidPath.LineTo(lid.Right, lid.Bottom);
            lidPath.Close();
            using var path = lidPath.Detach();
            using (var fill = Paint.Vertical(lid, Paint.Lighter(wood, 0.3f), wood))
                canvas.DrawPath(path, fill);
            using (var edge = Paint.Stroke(Paint.Darker(wood, 0.55f), 3))
                canvas.DrawPath(path, edge);
            canvas.Save();
            canvas.ClipPath(path, antialias: true);
            DrawBands(canvas, lid, gold);
            canvas.Restore();
            using (var rim = Paint.Fill(gold))
                canvas.DrawRect(SKRect.Create(lid.Left - 2, lid.Bottom - 8, lid.Width + 4, 12), rim);
        }

        // The lock plate.
        var plate = SKRect.Create(110, open ? 124 : 116, 36, 40);
        using (var platePath = Shapes.RoundRect(plate, 6))
        {
            using (var fill = Paint.Vertical(plate, Paint.Lighter(gold, 0.4f), Paint.Darker(gold, 0.2f)))
                canvas.DrawPath(platePath, fill);
            using var edge = Paint.Stroke(Paint.Darker(gold, 0.5f), 2.5f);
            canvas.DrawPath(platePath, edge);
        }
        using (var keyhole = Paint.Fill(Paint.Hex("#3e2412")))
        {
            canvas.DrawCircle(plate.MidX, plate.Top + 15, 5, keyhole);
            canvas.DrawRect(SKRect.Create(plate.MidX - 2.5f, plate.Top + 16, 5, 14), keyhole);
        }
        canvas.Restore();
    }

    private static void DrawBands(SKCanvas canvas, SKRect area, SKColor gold)
    {
        using var band = Paint.Vertical(area, Paint.Lighter(gold, 0.35f), Paint.Darker(gold, 0.25f));
        using var edge = Paint.Stroke(Paint.Darker(gold, 0.5f), 1.5f);
        foreach (var x in new[] { area.Left + 22, area.Right - 40 })
        {
            var r = SKRect.Create(x, area.Top, 18, area.Height);
            canvas.DrawRect(r, band);
            canvas.DrawRect(r, edge);
        }
    }

    private static void DrawCoinPile(SKCanvas canvas)
    {
        // Coins heaped in the open chest, back row first so the front ones overlap them.
        (float X, float Y)[] coins = [(70, 116), (100, 106), (130, 100), (160, 106), (188, 116), (86, 122), (116, 116), (146, 116), (174, 122)];
        foreach (var (x, y) in coins)
            Coin.Draw(canvas, x, y, 20);
        Shapes.DrawGem(canvas, 128, 98, 34, 28, Paint.Hex("#e53935"));
    }
}

/// <summary>A gold coin seen face on, with a rim and a star stamped in the middle.</summary>
internal static class Coin
{
    public static void Draw(SKCanvas canvas, float cx, float cy, float r)
    {
        var gold = Paint.Hex("#f7b918");
        using (var shadow = Paint.Shadow(r * 0.08f, 80))
            canvas.DrawCircle(cx, cy + r * 0.08f, r, shadow);
        using (var edge = Paint.Fill(Paint.Darker(gold, 0.35f)))
            canvas.DrawCircle(cx, cy + r * 0.06f, r, edge);
        using (var face = Paint.Radial(new SKPoint(cx - r * 0.35f, cy - r * 0.4f), r * 1.5f, Paint.Lighter(gold, 0.6f), Paint.Darker(gold, 0.1f)))
            canvas.DrawCircle(cx, cy, r * 0.94f, face);
        using (var rim = Paint.Stroke(Paint.Darker(gold, 0.3f), r * 0.08f))
            canvas.DrawCircle(cx, cy, r * 0.74f, rim);
        using var star = Shapes.Star(cx, cy + r * 0.03f, r * 0.5f, r * 0.22f);
        using (var stamp = Paint.Fill(Paint.Darker(gold, 0.22f)))
            canvas.DrawPath(star, stamp);
        using var shine = Paint.Fill(SKColors.White.WithAlpha(140));
        canvas.DrawOval(SKRect.Create(cx - r * 0.6f, cy - r * 0.72f, r * 0.5f, r * 0.28f), shine);
    }
}
