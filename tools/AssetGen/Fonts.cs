namespace AssetGen;

/// <summary>Thrown when a font or licence file the generator draws with or ships is not installed.</summary>
internal sealed class MissingFileException(string message) : Exception(message);

/// <summary>The Debian font files the generator reads, found under the usual font folders.</summary>
internal sealed record FontFiles(
    string Emoji,
    string SansRegular,
    string SansBold,
    string ArabicUiRegular,
    string ArabicUiBold,
    string NotoCopyright,
    string EmojiCopyright)
{
    private static readonly string[] FontFolders =
        ["/usr/share/fonts/truetype/noto", "/usr/share/fonts/noto", "/usr/local/share/fonts"];

    public static FontFiles Locate()
    {
        var missing = new List<string>();
        string Find(string file, string package)
        {
            foreach (var folder in FontFolders)
            {
                var path = Path.Combine(folder, file);
                if (File.Exists(path))
                    return path;
            }
            missing.Add($"  {file} (Debian package {package}; looked in {string.Join(", ", FontFolders)})");
            return "";
        }
        string Doc(string package)
        {
            var path = $"/usr/share/doc/{package}/copyright";
            if (File.Exists(path))
                return path;
            missing.Add($"  {path} (licence text of Debian package {package})");
            return "";
        }

        var files = new FontFiles(
            Emoji: Find("NotoColorEmoji.ttf", "fonts-noto-color-emoji"),
            SansRegular: Find("NotoSans-Regular.ttf", "fonts-noto-core"),
            SansBold: Find("NotoSans-Bold.ttf", "fonts-noto-core"),
            ArabicUiRegular: Find("NotoSansArabicUI-Regular.ttf", "fonts-noto-ui-core"),
            ArabicUiBold: Find("NotoSansArabicUI-Bold.ttf", "fonts-noto-ui-core"),
            NotoCopyright: Doc("fonts-noto-core"),
            EmojiCopyright: Doc("fonts-noto-color-emoji"));

        if (missing.Count > 0)
            throw new MissingFileException(
                "these files are needed and were not found:\n" + string.Join("\n", missing) +
                "\ninstall them with: apt-get install -y fonts-noto-color-emoji fonts-noto-core fonts-noto-ui-core");
        return files;
    }
}

/// <summary>Copies the fonts the game draws its text with into assets/fonts, so the game needs no system font.</summary>
internal static class Fonts
{
    public static void Copy(FontFiles fonts, AssetWriter writer)
    {
        foreach (var path in new[] { fonts.SansRegular, fonts.SansBold, fonts.ArabicUiRegular, fonts.ArabicUiBold })
            writer.Bytes("fonts/" + Path.GetFileName(path), File.ReadAllBytes(path));
    }
}
