using SkiaSharp;

namespace AssetGen;

/// <summary>
/// The game's icon, for its window and the desktop's menus: three fruit cards fanned on a rounded square of
/// the table's green, the apple in front. Drawn once per size from one design, so every size is sharp;
/// the smallest sizes leave out the two cards behind, which would only blur into the front one.
/// </summary>
internal static class AppIcon
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private const float Design = 512;

    public static void Draw(AssetWriter writer, EmojiRenderer emoji)
    {
        foreach (var size in Sizes)
            writer.Png($"icon/zelmar_{size}", size, size, canvas =>
            {
                canvas.Scale(size / Design);
                Icon(canvas, emoji, simple: size < 32);
            });
    }

    private static void Icon(SKCanvas canvas, EmojiRenderer emoji, bool simple)
    {
        var tile = SKRect.Create(16, 16, Design - 32, Design - 32);
        using (var tilePath = Shapes.RoundRect(tile, 96))
        {
            using var felt = Paint.Radial(new SKPoint(tile.MidX - 60, tile.MidY - 80), 420, Paint.Hex("#14a074"), Paint.Hex("#08543c"));
            canvas.DrawPath(tilePath, felt);
            using var rim = Paint.Stroke(Paint.Hex("#ffd166"), 12);
            canvas.DrawPath(tilePath, rim);
        }
        if (!simple)
        {
            Card(canvas, emoji, "\U0001F34C", -22, new SKPoint(214, 280));
            Card(canvas, emoji, "\U0001F347", 22, new SKPoint(298, 280));
        }
        Card(canvas, emoji, "\U0001F34E", 0, new SKPoint(256, 266), large: simple);
    }

    private static void Card(SKCanvas canvas, EmojiRenderer emoji, string fruit, float degrees, SKPoint centre, bool large = false)
    {
        var (width, height) = large ? (300f, 400f) : (200f, 280f);
        canvas.Save();
        canvas.RotateDegrees(degrees, centre.X, centre.Y + height / 2);
        var card = SKRect.Create(centre.X - width / 2, centre.Y - height / 2, width, height);
        using (var shadow = Paint.Shadow(10, 110))
        using (var shadowPath = Shapes.RoundRect(card with { Top = card.Top + 8, Bottom = card.Bottom + 8 }, 22))
            canvas.DrawPath(shadowPath, shadow);
        using (var path = Shapes.RoundRect(card, 22))
        {
            using var paper = Paint.Vertical(card, SKColors.White, Paint.Hex("#eeeeee"));
            canvas.DrawPath(path, paper);
            using var edge = Paint.Stroke(Paint.Hex("#9e9e9e"), 3);
            canvas.DrawPath(path, edge);
        }
        emoji.Draw(canvas, fruit, centre.X, centre.Y, width * 0.72f);
        canvas.Restore();
    }
}
