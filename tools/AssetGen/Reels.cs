using SkiaSharp;

namespace AssetGen;

/// <summary>The slot machine's reel symbols and its prize chest.</summary>
internal static class Reels
{
    public const int Size = 128;

    public static void Draw(AssetWriter writer, EmojiRenderer emoji, FontFiles fonts)
    {
        var symbols = new (string Name, Action<SKCanvas> Draw)[]
        {
            ("cherry", c => Lifted(c, p => emoji.Draw(c, "\U0001F352", 64, 64, 104, p))),
            ("bell", c => Lifted(c, p => emoji.Draw(c, "\U0001F514", 64, 64, 104, p))),
            ("seven", c => Lettering.Draw(c, fonts.SansBold, "7", 124, 64, 108, Paint.Hex("#ff5252"), Paint.Hex("#b71c1c"), Paint.Hex("#ffd54f"), 10)),
            ("diamond", c => Shapes.DrawGem(c, 64, 66, 108, 88, Paint.Hex("#40c4ff"))),
            ("star", c => Shapes.DrawGoldStar(c, 64, 68, 56)),
            ("clover", c => Lifted(c, p => emoji.Draw(c, "\U0001F340", 64, 64, 104, p))),
        };
        for (var i = 0; i < symbols.Length; i++)
            writer.Png($"slot/reel_{i}_{symbols[i].Name}", Size, Size, symbols[i].Draw);

        writer.Png("slot/chest", 256, 256, canvas => Chest.Draw(canvas, 256, open: false));
    }

    private static void Lifted(SKCanvas canvas, Action<SKPaint> draw)
    {
        using var lift = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 3, 3, 3, SKColors.Black.WithAlpha(70)) };
        draw(lift);
    }
}
