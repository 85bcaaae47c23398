using SkiaSharp;

namespace AssetGen;

/// <summary>The twelve reaction emoji players send each other at the table.</summary>
internal static class Emoji
{
    public const int Size = 128;

    private static readonly (string Name, string Emoji)[] Reactions =
    [
        ("laugh", "\U0001F602"),
        ("love", "\U0001F60D"),
        ("angry", "\U0001F620"),
        ("cry", "\U0001F62D"),
        ("cool", "\U0001F60E"),
        ("wow", "\U0001F62E"),
        ("thumbs_up", "\U0001F44D"),
        ("clap", "\U0001F44F"),
        ("fire", "\U0001F525"),
        ("party", "\U0001F973"),
        ("think", "\U0001F914"),
        ("wink", "\U0001F609"),
    ];

    public static void Draw(AssetWriter writer, EmojiRenderer emoji)
    {
        for (var i = 0; i < Reactions.Length; i++)
        {
            var reaction = Reactions[i].Emoji;
            writer.Png($"emoji/emoji_{i:00}_{Reactions[i].Name}", Size, Size, canvas =>
            {
                using var lift = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 3, 3, 3, SKColors.Black.WithAlpha(60)) };
                emoji.Draw(canvas, reaction, SKRect.Create(8, 6, Size - 16, Size - 16), lift);
            });
        }
    }
}
