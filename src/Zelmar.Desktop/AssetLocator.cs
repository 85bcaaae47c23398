namespace Zelmar.Desktop;

/// <summary>
/// Finds the assets folder: the one copied beside the program first, then the repository's assets/
/// found by walking up from the program's folder (a run from the build tree before anything was copied).
/// A picture key is a path under assets/ without extension ("cards/face_apple" is assets/cards/face_apple.png);
/// a sound key likewise ("audio/card_pass" is assets/audio/card_pass.wav).
/// </summary>
public sealed class AssetLocator
{
    public AssetLocator(string root) => Root = Path.GetFullPath(root);

    /// <summary>The assets folder (it may not exist: then every asset is missing).</summary>
    public string Root { get; }

    /// <summary>The assets folder for this program, or a locator on the folder beside it when there is none anywhere.</summary>
    public static AssetLocator Find() => new(FindRoot(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "assets"));

    /// <summary>The first assets/ folder at or above <paramref name="start"/>, or null.</summary>
    public static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate))
                return candidate;
        }
        return null;
    }

    public string PicturePath(string key) => PathOf(key, ".png");

    public string SoundPath(string key) => PathOf(key, ".wav");

    public string FontPath(string fileName) => Path.Combine(Root, "fonts", fileName);

    private string PathOf(string key, string extension)
    {
        var relative = key.Replace('\\', '/').TrimStart('/');
        return Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar) + extension);
    }
}
