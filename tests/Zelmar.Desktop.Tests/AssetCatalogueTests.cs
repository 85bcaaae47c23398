using System.Buffers.Binary;
using SkiaSharp;
using Zelmar.Content;

namespace Zelmar.Desktop.Tests;

/// <summary>
/// The committed assets/ folder against the game's picture, sound and font catalogues: every key
/// the game names must be a real, decodable, non-blank file of the size the screens lay out for.
/// </summary>
public sealed class AssetCatalogueTests
{
    private static readonly string Assets = Path.Combine(FindRepositoryRoot(), "assets");

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zelmar.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException($"no folder above {AppContext.BaseDirectory} holds Zelmar.sln");
    }

    private static string PicturePath(string key) => Path.Combine(Assets, key.Replace('/', Path.DirectorySeparatorChar) + ".png");

    private static SKBitmap Decode(string key)
    {
        var path = PicturePath(key);
        Assert.True(File.Exists(path), $"{key}: {path} is missing");
        var bitmap = SKBitmap.Decode(path);
        Assert.True(bitmap is not null, $"{key}: {path} is not a readable PNG");
        return bitmap;
    }

    // ---- sizes -------------------------------------------------------------------------------

    private static readonly Dictionary<string, (int Width, int Height)> UiSizes = new()
    {
        [Pictures.Ui.HandMarker] = (128, 128),
        [Pictures.Ui.ArrowGuide] = (128, 160),
        [Pictures.Ui.SoundOn] = (128, 128),
        [Pictures.Ui.SoundOff] = (128, 128),
        [Pictures.Ui.SplashLogo] = (512, 256),
        [Pictures.Ui.TurnRing] = (160, 160),
        [Pictures.Ui.Coin] = (128, 128),
        [Pictures.Ui.Diamond] = (128, 128),
        [Pictures.Ui.Star] = (128, 128),
        [Pictures.Ui.Panel] = (256, 256),
        [Pictures.Ui.Button] = (256, 96),
        [Pictures.Ui.Bubble] = (256, 192),
        [Pictures.Ui.Lock] = (128, 128),
        [Pictures.Ui.TreasureBox] = (256, 256),
        [Pictures.Ui.Gift] = (128, 128),
        [Pictures.Ui.MagicTime] = (120, 168),
        [Pictures.Ui.MagicEye] = (120, 168),
        [Pictures.Ui.Close] = (96, 96),
        [Pictures.Ui.IconSettings] = (128, 128),
        [Pictures.Ui.IconStore] = (128, 128),
        [Pictures.Ui.IconSlot] = (128, 128),
        [Pictures.Ui.IconGames] = (128, 128),
        [Pictures.Ui.IconLeaderboard] = (128, 128),
        [Pictures.Ui.IconAchievements] = (128, 128),
        [Pictures.Ui.IconHelp] = (128, 128),
    };

    /// <summary>
    /// How many pixels a picture has per pixel of its layout size: those drawn at about their size (cards,
    /// buttons and icons, reels, emoji, effects) have two each way, so that a window at twice the layout's
    /// pixels samples them down.
    /// </summary>
    private static int Density(string key) =>
        key.Split('/')[0] is "cards" or "ui" or "slot" or "emoji" or "fx" ? 2 : 1;

    /// <summary>Every picture key in the catalogue with its size in pixels: the size the game lays it out at, times its density.</summary>
    public static TheoryData<string, int, int> PicturesWithSizes()
    {
        var data = new TheoryData<string, int, int>();
        void Add(IEnumerable<string> keys, int w, int h)
        {
            foreach (var key in keys)
                data.Add(key, w * Density(key), h * Density(key));
        }
        Add(Pictures.CardFaces, 120, 168);
        Add(Pictures.CardBacks, 120, 168);
        Add(Pictures.Avatars, 256, 256);
        Add(Pictures.Emoji, 128, 128);
        Add(Pictures.Badges, 256, 256);
        Add([Pictures.ChallengeBadge], 256, 256);
        Add(Pictures.Characters, 256, 256);
        Add(Pictures.Reels, 128, 128);
        Add([Pictures.Chest], 256, 256);
        Add(Pictures.Fx.Confetti, 32, 32);
        Add([Pictures.Fx.Spark], 64, 64);
        Add([Pictures.Fx.CoinBurst], 256, 256);
        foreach (var size in Pictures.AppIcon.Sizes)
            Add([Pictures.AppIcon.Key(size)], size, size);
        foreach (var key in Pictures.Ui.All)
        {
            // A UI picture without a size here still gets a row, and fails on it below.
            var (w, h) = UiSizes.GetValueOrDefault(key);
            data.Add(key, w * Density(key), h * Density(key));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PicturesWithSizes))]
    public void Picture_is_a_png_of_its_layout_size(string key, int width, int height)
    {
        Assert.True(width > 0 && height > 0, $"{key} has no expected size in this test's table");
        using var bitmap = Decode(key);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
    }

    [Theory]
    [MemberData(nameof(PicturesWithSizes))]
    public void Picture_is_neither_blank_nor_one_flat_colour(string key, int width, int height)
    {
        _ = (width, height);
        using var bitmap = Decode(key);
        var pixels = bitmap.Pixels;

        var visible = pixels.Count(p => p.Alpha >= 128);
        Assert.True(visible >= pixels.Length / 50, $"{key}: only {visible} of {pixels.Length} pixels are visible");

        var colours = pixels.Where(p => p.Alpha >= 128).Select(p => (p.Red, p.Green, p.Blue)).Distinct().Count();
        Assert.True(colours >= 8, $"{key}: its visible pixels have only {colours} distinct colours");
    }

    [Theory]
    [MemberData(nameof(PicturesWithSizes))]
    public void Picture_has_a_transparent_surround(string key, int width, int height)
    {
        _ = (width, height);
        using var bitmap = Decode(key);
        // Every picture is composited over the table; none may be a flat opaque rectangle.
        Assert.True(bitmap.GetPixel(0, 0).Alpha < 32, $"{key}: its top-left corner is opaque");
        Assert.True(bitmap.GetPixel(bitmap.Width - 1, bitmap.Height - 1).Alpha < 32, $"{key}: its bottom-right corner is opaque");
    }

    // ---- the catalogue itself ----------------------------------------------------------------

    [Fact]
    public void Catalogue_lists_hold_the_number_of_pictures_the_screens_show()
    {
        Assert.InRange(Pictures.CardFaces.Length, 12, 15);
        Assert.Equal(11, Pictures.CardBacks.Length);
        Assert.Equal(22, Pictures.Avatars.Length);
        Assert.Equal(12, Pictures.Emoji.Length);
        Assert.Equal(6, Pictures.Badges.Length);
        Assert.True(Pictures.Characters.Length >= 12, $"only {Pictures.Characters.Length} store characters");
        Assert.True(Pictures.Reels.Length >= 4, $"only {Pictures.Reels.Length} reel symbols");
        Assert.Equal(6, Pictures.Fx.Confetti.Length);
    }

    [Fact]
    public void Catalogue_keys_are_unique_and_plain()
    {
        var keys = Pictures.All.Concat(Sounds.All).ToList();
        var duplicates = keys.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(duplicates);
        var unplain = keys.Where(k => !k.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '/')).ToList();
        Assert.Empty(unplain);
    }

    [Fact]
    public void Every_picture_and_sound_in_assets_is_named_by_the_catalogue()
    {
        var named = Pictures.All.Select(k => k + ".png").Concat(Sounds.All.Select(k => k + ".wav")).ToHashSet();
        var onDisk = Directory.EnumerateFiles(Assets, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".png", StringComparison.Ordinal) || f.EndsWith(".wav", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(Assets, f).Replace(Path.DirectorySeparatorChar, '/'));
        var unnamed = onDisk.Where(f => !named.Contains(f)).ToList();
        Assert.True(unnamed.Count == 0, "not in the catalogue: " + string.Join(", ", unnamed));
    }

    [Fact]
    public void Card_pictures_are_named_after_their_list()
    {
        Assert.All(Pictures.CardFaces, k => Assert.StartsWith("cards/face_", k));
        Assert.Equal<string>(Enumerable.Range(0, 11).Select(i => $"cards/back_{i:00}"), Pictures.CardBacks);
        Assert.Equal<string>(
            ["badges/badge_0_bronze", "badges/badge_1_silver", "badges/badge_2_gold", "badges/badge_3_emerald", "badges/badge_4_diamond", "badges/badge_5_blackdiamond"],
            Pictures.Badges);
    }

    // ---- card faces --------------------------------------------------------------------------

    public static TheoryData<string, string> CardFacePairs()
    {
        var data = new TheoryData<string, string>();
        for (var i = 0; i < Pictures.CardFaces.Length; i++)
            for (var j = i + 1; j < Pictures.CardFaces.Length; j++)
                data.Add(Pictures.CardFaces[i], Pictures.CardFaces[j]);
        return data;
    }

    [Theory]
    [MemberData(nameof(CardFacePairs))]
    public void Card_faces_are_different_pictures(string first, string second)
    {
        using var a = Decode(first);
        using var b = Decode(second);
        var pa = a.Pixels;
        var pb = b.Pixels;
        var differing = pa.Zip(pb).Count(p => Distance(p.First, p.Second) > 24);
        Assert.True(differing > pa.Length / 20, $"{first} and {second} differ in only {differing} pixels");
    }

    [Theory]
    [MemberData(nameof(CardFacePairs))]
    public void Card_faces_have_different_corner_marks(string first, string second)
    {
        // The black mark in the corner is how players who cannot tell the fruit colours apart match cards.
        var ma = CornerInk(first);
        var mb = CornerInk(second);
        var differing = ma.Zip(mb).Count(p => p.First != p.Second);
        Assert.True(differing >= 30, $"{first} and {second} have corner marks that differ in only {differing} pixels");
    }

    public static TheoryData<string> CardFaceKeys() => [.. Pictures.CardFaces];

    [Theory]
    [MemberData(nameof(CardFaceKeys))]
    public void Card_face_shows_its_mark_in_two_opposite_corners(string key)
    {
        using var bitmap = Decode(key);
        var topLeft = CornerInk(bitmap, rotated: false);
        var bottomRight = CornerInk(bitmap, rotated: true);
        Assert.True(topLeft.Count(x => x) >= 40, $"{key}: no dark mark in the top-left corner");
        var mismatched = topLeft.Zip(bottomRight).Count(p => p.First != p.Second);
        Assert.True(mismatched <= topLeft.Length / 20, $"{key}: the bottom-right mark is not the top-left one turned round ({mismatched} pixels differ)");
    }

    private const int CornerSize = 40;

    private static bool[] CornerInk(string key)
    {
        using var bitmap = Decode(key);
        return CornerInk(bitmap, rotated: false);
    }

    /// <summary>
    /// Which pixels of the corner square (<see cref="CornerSize"/> layout pixels of a 120-wide card) are
    /// near-black ink, read upright or turned half round.
    /// </summary>
    private static bool[] CornerInk(SKBitmap bitmap, bool rotated)
    {
        var side = CornerSize * bitmap.Width / 120;
        var ink = new bool[side * side];
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                var p = rotated ? bitmap.GetPixel(bitmap.Width - 1 - x, bitmap.Height - 1 - y) : bitmap.GetPixel(x, y);
                ink[y * side + x] = p.Alpha > 200 && p.Red < 80 && p.Green < 80 && p.Blue < 80;
            }
        return ink;
    }

    private static int Distance(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) + Math.Abs(a.Alpha - b.Alpha);

    // ---- avatars -----------------------------------------------------------------------------

    public static TheoryData<int, AvatarKind> AvatarIndexKinds()
    {
        var data = new TheoryData<int, AvatarKind>();
        foreach (var i in new[] { 0, 1, 2, 12, 18 }) data.Add(i, AvatarKind.Neutral);
        foreach (var i in new[] { 3, 5, 6, 10, 14, 15, 16 }) data.Add(i, AvatarKind.Boy);
        foreach (var i in new[] { 4, 7, 8, 9, 11, 13, 17 }) data.Add(i, AvatarKind.Girl);
        foreach (var i in new[] { 19, 20, 21 }) data.Add(i, AvatarKind.Robot);
        return data;
    }

    [Theory]
    [MemberData(nameof(AvatarIndexKinds))]
    public void Avatar_index_has_its_kind_and_matching_picture_name(int index, AvatarKind kind)
    {
        Assert.Equal(kind, Pictures.AvatarKindOf(index));
        Assert.Equal($"avatars/avatar_{index:00}_{kind.ToString().ToLowerInvariant()}", Pictures.Avatars[index]);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(22)]
    public void Avatar_kind_of_an_index_outside_the_list_is_refused(int index) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Pictures.AvatarKindOf(index));

    [Fact]
    public void Robot_avatars_are_told_apart_by_their_discs()
    {
        var robots = Enumerable.Range(0, Pictures.Avatars.Length).Where(i => Pictures.AvatarKindOf(i) == AvatarKind.Robot).ToList();
        // The disc shows just inside the rim, away from the robot itself.
        var discColours = robots.Select(i =>
        {
            using var bitmap = Decode(Pictures.Avatars[i]);
            return bitmap.GetPixel(128, 20);
        }).ToList();
        for (var i = 0; i < discColours.Count; i++)
            for (var j = i + 1; j < discColours.Count; j++)
                Assert.True(Distance(discColours[i], discColours[j]) > 60,
                    $"{Pictures.Avatars[robots[i]]} and {Pictures.Avatars[robots[j]]} have nearly the same disc colour");
    }

    // ---- sounds ------------------------------------------------------------------------------

    public static TheoryData<string> SoundKeys() => [.. Sounds.All];

    [Theory]
    [MemberData(nameof(SoundKeys))]
    public void Sound_is_a_short_mono_16_bit_pcm_wav_that_is_not_silent(string key)
    {
        var path = Path.Combine(Assets, key.Replace('/', Path.DirectorySeparatorChar) + ".wav");
        Assert.True(File.Exists(path), $"{key}: {path} is missing");
        var wav = File.ReadAllBytes(path);
        Assert.True(wav.Length > 44, $"{key}: too short to be a WAV file");

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal("fmt ", System.Text.Encoding.ASCII.GetString(wav, 12, 4));
        var format = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20));
        var channels = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22));
        var rate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24));
        var bits = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34));
        Assert.Equal((1, 1, 44100, 16), ((int)format, (int)channels, rate, (int)bits));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        var dataBytes = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal(wav.Length - 44, dataBytes);

        var samples = dataBytes / 2;
        Assert.InRange(samples, 441, 44099);   // between 10 ms and just under a second
        var peak = 0;
        for (var i = 0; i < samples; i++)
            peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i))));
        Assert.True(peak > short.MaxValue / 4, $"{key}: peak level {peak} is nearly silent");
        Assert.True(peak < short.MaxValue, $"{key}: clips at full scale");
    }

    // ---- fonts and licences ------------------------------------------------------------------

    public static TheoryData<string, string, int> FontsWithSampleLetters() => new()
    {
        { Fonts.Regular, "Noto Sans", 'Z' },
        { Fonts.Bold, "Noto Sans", 'Z' },
        { Fonts.ArabicRegular, "Noto Sans Arabic UI", '\u0627' },
        { Fonts.ArabicBold, "Noto Sans Arabic UI", '\u0627' },
    };

    [Theory]
    [MemberData(nameof(FontsWithSampleLetters))]
    public void Font_is_shipped_and_has_its_script(string file, string family, int letter)
    {
        Assert.Contains(file, Fonts.All);
        var path = Path.Combine(Assets, Fonts.Folder, file);
        Assert.True(File.Exists(path), $"{path} is missing");
        using var typeface = SKTypeface.FromFile(path);
        Assert.True(typeface is not null, $"{path} is not a font");
        Assert.Equal(family, typeface.FamilyName);
        using var font = new SKFont(typeface, 16);
        Assert.NotEqual(0, font.GetGlyph(letter));
    }

    public static TheoryData<string, string> LicenceTexts() => new()
    {
        { "LICENSES.md", "Noto Color Emoji" },
        { "LICENSES.md", "tools/AssetGen" },
        { "LICENSES.md", "fonts/OFL.txt" },
        { "LICENSES.md", "licenses/apache-2.0.txt" },
        { "fonts/OFL.txt", "SIL OPEN FONT LICENSE Version 1.1" },
        { "fonts/OFL.txt", "Google" },
        { "licenses/apache-2.0.txt", "Apache License" },
        { "licenses/apache-2.0.txt", "Version 2.0" },
    };

    [Theory]
    [MemberData(nameof(LicenceTexts))]
    public void Licence_file_is_shipped_and_says_what_it_covers(string file, string expected)
    {
        var path = Path.Combine(Assets, file.Replace('/', Path.DirectorySeparatorChar));
        Assert.True(File.Exists(path), $"{path} is missing");
        Assert.Contains(expected, File.ReadAllText(path));
    }
}
