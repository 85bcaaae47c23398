using SkiaSharp;

namespace AssetGen;

/// <summary>Profile pictures: a face on a coloured disc. The kind in each name is what the profile screen groups by.</summary>
internal static class Avatars
{
    public const int Size = 256;

    private sealed record Avatar(string Kind, string Emoji, string Disc);

    // Index order matters: players' saved profiles refer to avatars by index.
    private static readonly Avatar[] All =
    [
        new("neutral", "\U0001F642", "#4fc3f7"),                  // 00 slightly smiling face
        new("neutral", "\U0001F9D1", "#81c784"),                  // 01 person
        new("neutral", "\U0001F600", "#ffb74d"),                  // 02 grinning face
        new("boy", "\U0001F466", "#64b5f6"),                      // 03 boy
        new("girl", "\U0001F467", "#f48fb1"),                     // 04 girl
        new("boy", "\U0001F468", "#4db6ac"),                      // 05 man
        new("boy", "\U0001F9D4", "#9575cd"),                      // 06 person with beard
        new("girl", "\U0001F469", "#ce93d8"),                     // 07 woman
        new("girl", "\U0001F478", "#fff176"),                     // 08 princess
        new("girl", "\U0001F469\u200D\U0001F9B0", "#a5d6a7"),     // 09 woman, red hair
        new("boy", "\U0001F474", "#90a4ae"),                      // 10 old man
        new("girl", "\U0001F475", "#bcaaa4"),                     // 11 old woman
        new("neutral", "\U0001F9D2", "#ffcc80"),                  // 12 child
        new("girl", "\U0001F471\u200D\u2640\uFE0F", "#80deea"),   // 13 woman, blond hair
        new("boy", "\U0001F934", "#ffd54f"),                      // 14 prince
        new("boy", "\U0001F468\u200D\U0001F9B1", "#ef9a9a"),      // 15 man, curly hair
        new("boy", "\U0001F472", "#aed581"),                      // 16 person with skullcap
        new("girl", "\U0001F9D5", "#b39ddb"),                     // 17 woman with headscarf
        new("neutral", "\U0001F9D3", "#e6ee9c"),                  // 18 older person
        new("robot", "\U0001F916", "#78909c"),                    // 19 robot
        new("robot", "\U0001F916", "#ff8a65"),                    // 20 robot
        new("robot", "\U0001F916", "#9ccc65"),                    // 21 robot
    ];

    public static void Draw(AssetWriter writer, EmojiRenderer emoji)
    {
        for (var i = 0; i < All.Length; i++)
        {
            var avatar = All[i];
            var index = i;
            writer.Png($"avatars/avatar_{i:00}_{avatar.Kind}", Size, Size, canvas => DrawAvatar(canvas, emoji, avatar, index));
        }
    }

    private static void DrawAvatar(SKCanvas canvas, EmojiRenderer emoji, Avatar avatar, int index)
    {
        const float c = Size / 2f;
        const float r = 120;
        var disc = Paint.Hex(avatar.Disc);

        using (var shadow = Paint.Shadow(5, 70))
            canvas.DrawCircle(c, c + 3, r, shadow);
        using (var fill = Paint.Radial(new SKPoint(c - 40, c - 50), r * 1.6f, Paint.Lighter(disc, 0.45f), Paint.Darker(disc, 0.15f)))
            canvas.DrawCircle(c, c, r, fill);

        if (avatar.Kind == "robot")
            DrawCircuit(canvas, c, r, disc, index);

        using (var rim = Paint.Stroke(SKColors.White, 8))
            canvas.DrawCircle(c, c, r - 4, rim);
        using (var edge = Paint.Stroke(Paint.Darker(disc, 0.35f), 2))
            canvas.DrawCircle(c, c, r, edge);

        using var lift = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 5, 4, 4, SKColors.Black.WithAlpha(70)) };
        emoji.Draw(canvas, avatar.Emoji, c, c + 4, 170, lift);
    }

    // Robots get a faint circuit pattern so the three of them differ by more than the disc colour.
    private static void DrawCircuit(SKCanvas canvas, float c, float r, SKColor disc, int index)
    {
        using var clip = Shapes.Circle(c, c, r - 6);
        canvas.Save();
        canvas.ClipPath(clip, antialias: true);
        using var trace = Paint.Stroke(Paint.Darker(disc, 0.3f).WithAlpha(150), 4);
        using var pad = Paint.Fill(Paint.Darker(disc, 0.3f).WithAlpha(170));
        var step = 28 + index % 3 * 6;
        for (var y = 16f; y < Size; y += step)
        {
            var x0 = (y * 7 + index * 13) % 60;
            canvas.DrawLine(0, y, x0 + 40, y, trace);
            canvas.DrawLine(x0 + 40, y, x0 + 56, y + step / 2f, trace);
            canvas.DrawLine(x0 + 56, y + step / 2f, Size, y + step / 2f, trace);
            canvas.DrawCircle(x0 + 40, y, 5, pad);
        }
        canvas.Restore();
    }
}
