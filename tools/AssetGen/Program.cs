using AssetGen;

// Regenerates every picture, sound, font copy and licence text under the output folder.
// Usage: dotnet run --project tools/AssetGen -- [output folder, default ./assets]
var output = Path.GetFullPath(args.Length > 0 ? args[0] : "assets");

try
{
    var fonts = FontFiles.Locate();
    using var emoji = new EmojiRenderer(fonts.Emoji);
    var writer = new AssetWriter(output);

    Fonts.Copy(fonts, writer);
    Licenses.Write(fonts, writer);
    Cards.Draw(writer, emoji);
    CardBacks.Draw(writer);
    Avatars.Draw(writer, emoji);
    Emoji.Draw(writer, emoji);
    Badges.Draw(writer, emoji);
    Characters.Draw(writer, emoji);
    Reels.Draw(writer, emoji, fonts);
    Ui.Draw(writer, emoji, fonts);
    Fx.Draw(writer);
    AppIcon.Draw(writer, emoji);
    Sounds.Write(writer);

    writer.RemoveStaleFiles();
    writer.PrintSummary(Console.Out);
    return 0;
}
catch (MissingFileException e)
{
    Console.Error.WriteLine($"AssetGen: {e.Message}");
    return 2;
}
