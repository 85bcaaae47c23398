namespace Zelmar.Desktop.Tests;

public sealed class AssetLocatorTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("zelmar-assets-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Keys_name_files_under_the_assets_folder()
    {
        var assets = new AssetLocator(_root);
        Assert.Equal(Path.Combine(_root, "cards", "face_apple.png"), assets.PicturePath("cards/face_apple"));
        Assert.Equal(Path.Combine(_root, "audio", "card_pass.wav"), assets.SoundPath("audio/card_pass"));
        Assert.Equal(Path.Combine(_root, "fonts", "NotoSans-Regular.ttf"), assets.FontPath("NotoSans-Regular.ttf"));
    }

    [Fact]
    public void The_nearest_assets_folder_up_the_tree_is_found()
    {
        var deep = Directory.CreateDirectory(Path.Combine(_root, "repo", "src", "bin", "Debug")).FullName;
        Directory.CreateDirectory(Path.Combine(_root, "repo", "assets"));
        Assert.Equal(Path.Combine(_root, "repo", "assets"), AssetLocator.FindRoot(deep));

        // A copy beside the program wins over the repository's.
        Directory.CreateDirectory(Path.Combine(deep, "assets"));
        Assert.Equal(Path.Combine(deep, "assets"), AssetLocator.FindRoot(deep));
    }

    [Fact]
    public void The_program_finds_the_shipped_fonts() =>
        Assert.True(File.Exists(AssetLocator.Find().FontPath("NotoSansArabicUI-Regular.ttf")));
}
