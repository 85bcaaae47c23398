using SkiaSharp;

namespace AssetGen;

/// <summary>
/// Writes generated files under the output folder and remembers what it wrote, so that
/// files left over from an older run of the generator can be removed afterwards.
/// </summary>
internal sealed class AssetWriter
{
    // The folders the generator owns entirely; anything in them it did not write this run is stale.
    private static readonly string[] OwnedFolders =
        ["cards", "avatars", "emoji", "badges", "characters", "slot", "ui", "fx", "icon", "audio", "fonts", "licenses"];

    private readonly string _root;
    private readonly SortedDictionary<string, long> _written = new(StringComparer.Ordinal);

    public AssetWriter(string root)
    {
        _root = root;
        Directory.CreateDirectory(root);
    }

    /// <summary>
    /// Pictures the screens draw at about the size they are drawn in (cards, buttons, icons, reels, effects)
    /// are stored at twice their size, so that a window drawn at twice the layout's pixels (2560x1440) still
    /// samples them down, not up. Pictures drawn from 256 pixels at about half that, and the icons of exact
    /// sizes, are stored as drawn.
    /// </summary>
    public static int Density(string key) =>
        key.StartsWith("cards/", StringComparison.Ordinal) || key.StartsWith("ui/", StringComparison.Ordinal)
        || key.StartsWith("slot/", StringComparison.Ordinal) || key.StartsWith("emoji/", StringComparison.Ordinal)
        || key.StartsWith("fx/", StringComparison.Ordinal)
            ? 2
            : 1;

    /// <summary>
    /// Draws a transparent picture of the given size (in layout pixels: the drawing's own units) and saves it
    /// as assets/&lt;key&gt;.png, <see cref="Density"/> times as many pixels each way.
    /// </summary>
    public void Png(string key, int width, int height, Action<SKCanvas> draw)
    {
        var density = Density(key);
        var info = new SKImageInfo(width * density, height * density, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info)
            ?? throw new InvalidOperationException($"cannot create a {info.Width}x{info.Height} surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(density);
        draw(canvas);
        canvas.Flush();
        using var pixels = surface.PeekPixels();
        using var data = pixels.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException($"cannot encode {key}.png");
        Bytes(key + ".png", data.ToArray());
    }

    /// <summary>Saves a file under the output folder; <paramref name="relativePath"/> uses '/' separators.</summary>
    public void Bytes(string relativePath, byte[] content)
    {
        var path = FullPath(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Leave an identical file untouched so its timestamp does not churn.
        if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(content))
            File.WriteAllBytes(path, content);
        _written[relativePath] = content.LongLength;
    }

    public void Text(string relativePath, string content) =>
        Bytes(relativePath, System.Text.Encoding.UTF8.GetBytes(content.ReplaceLineEndings("\n")));

    public void RemoveStaleFiles()
    {
        foreach (var folder in OwnedFolders)
        {
            var dir = Path.Combine(_root, folder);
            if (!Directory.Exists(dir))
                continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(_root, file).Replace('\\', '/');
                if (_written.ContainsKey(relative))
                    continue;
                Console.WriteLine($"removing stale {relative}");
                File.Delete(file);
            }
        }
    }

    public void PrintSummary(TextWriter output)
    {
        foreach (var group in _written.GroupBy(kv => kv.Key.Contains('/') ? kv.Key[..kv.Key.IndexOf('/')] : "."))
            output.WriteLine($"{group.Key,-12} {group.Count(),4} files {group.Sum(kv => kv.Value) / 1024.0,9:F1} KiB");
        output.WriteLine($"{"total",-12} {_written.Count,4} files {_written.Values.Sum() / 1024.0,9:F1} KiB in {_root}");
    }

    private string FullPath(string relativePath)
    {
        // Pictures and sounds are looked up by key from the game, so their names stay plain.
        var isMedia = relativePath.EndsWith(".png", StringComparison.Ordinal) || relativePath.EndsWith(".wav", StringComparison.Ordinal);
        if (isMedia && !relativePath[..^4].All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '/'))
            throw new ArgumentException($"picture and sound names are lower case letters, digits and underscores: {relativePath}");
        return Path.Combine(_root, relativePath.Replace('/', Path.DirectorySeparatorChar));
    }
}
