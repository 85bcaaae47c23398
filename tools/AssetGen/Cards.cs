using SkiaSharp;

namespace AssetGen;

/// <summary>The fruit card faces: a white card, the fruit large in the middle, its mark in two corners.</summary>
internal static class Cards
{
    public const int Width = 120;
    public const int Height = 168;
    public const float Radius = 10;

    internal sealed record Fruit(string Name, string Emoji, string Tint, CornerMark Mark);

    public static readonly Fruit[] Fruits =
    [
        new("apple", "\U0001F34E", "#e53935", CornerMark.Circle),
        new("banana", "\U0001F34C", "#fdd835", CornerMark.HalfMoon),
        new("cherries", "\U0001F352", "#c2185b", CornerMark.Heart),
        new("grapes", "\U0001F347", "#7b1fa2", CornerMark.Clover),
        new("lemon", "\U0001F34B", "#fbc02d", CornerMark.Drop),
        new("orange", "\U0001F34A", "#fb8c00", CornerMark.Ring),
        new("pear", "\U0001F350", "#9ccc65", CornerMark.Triangle),
        new("pineapple", "\U0001F34D", "#f9a825", CornerMark.Hourglass),
        new("strawberry", "\U0001F353", "#e53935", CornerMark.Star),
        new("watermelon", "\U0001F349", "#43a047", CornerMark.Bars),
        new("peach", "\U0001F351", "#ff8a65", CornerMark.Diamond),
        new("kiwi", "\U0001F95D", "#689f38", CornerMark.Cross),
        new("coconut", "\U0001F965", "#795548", CornerMark.Square),
        new("mango", "\U0001F96D", "#ffa000", CornerMark.Plus),
        new("blueberries", "\U0001FAD0", "#3949ab", CornerMark.Chevron),
    ];

    public static void Draw(AssetWriter writer, EmojiRenderer emoji)
    {
        foreach (var fruit in Fruits)
            writer.Png($"cards/face_{fruit.Name}", Width, Height, canvas => Face(canvas, emoji, fruit));
    }

    /// <summary>The blank card every face and magic card starts from: white, rounded, with a thin edge.</summary>
    public static void Blank(SKCanvas canvas, SKColor paper, SKColor edge)
    {
        var card = SKRect.Create(1, 1, Width - 2, Height - 2);
        using var path = Shapes.RoundRect(card, Radius);
        using var fill = Paint.Vertical(card, paper, Paint.Darker(paper, 0.06f));
        canvas.DrawPath(path, fill);
        using var stroke = Paint.Stroke(edge, 1.5f);
        canvas.DrawPath(path, stroke);
    }

    private static void Face(SKCanvas canvas, EmojiRenderer emoji, Fruit fruit)
    {
        Blank(canvas, SKColors.White, Paint.Hex("#9e9e9e"));
        var tint = Paint.Hex(fruit.Tint);

        // A soft wash of the fruit's colour behind the fruit; the corner marks carry the identity.
        var inner = SKRect.Create(8, 8, Width - 16, Height - 16);
        using (var wash = Paint.Radial(new SKPoint(Width / 2f, Height / 2f), 58, tint.WithAlpha(70), tint.WithAlpha(0)))
            canvas.DrawRect(inner, wash);
        using (var frame = Paint.Stroke(tint.WithAlpha(140), 1.5f))
        using (var framePath = Shapes.RoundRect(inner, Radius - 4))
            canvas.DrawPath(framePath, frame);

        using (var shadowImage = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 3, 2.5f, 2.5f, SKColors.Black.WithAlpha(80)) })
            emoji.Draw(canvas, fruit.Emoji, Width / 2f, Height / 2f, 82, shadowImage);

        var ink = Paint.Hex("#111111");
        CornerMarks.Draw(canvas, fruit.Mark, 20, 22, 9.5f, ink);
        canvas.Save();
        canvas.RotateDegrees(180, Width / 2f, Height / 2f);
        CornerMarks.Draw(canvas, fruit.Mark, 20, 22, 9.5f, ink);
        canvas.Restore();
    }
}
