using Raylib_cs;
using Zelmar.Platform;

namespace Zelmar.Desktop.Window;

/// <summary>
/// Picture textures by key ("cards/face_apple" is assets/cards/face_apple.png), loaded on first use with
/// mipmaps (cards are drawn smaller than they are painted) and kept for the run. A picture that is missing
/// or cannot be read is logged once and drawn as a magenta and black checkerboard, so it shows.
/// </summary>
internal sealed class PictureCache : IDisposable
{
    private readonly AssetLocator _assets;
    private readonly IDebugLog _log;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private Texture2D _placeholder;

    public PictureCache(AssetLocator assets, IDebugLog log)
    {
        _assets = assets;
        _log = log;
        var checker = Raylib.GenImageChecked(16, 16, 4, 4, new Color(255, 0, 255, 255), Color.Black);
        _placeholder = Raylib.LoadTextureFromImage(checker);
        Raylib.UnloadImage(checker);
        Raylib.SetTextureFilter(_placeholder, TextureFilter.Point);
    }

    /// <summary>Keys that had no picture, in the order they were first asked for.</summary>
    public List<string> Missing { get; } = [];

    public int Count => _textures.Count;

    /// <summary>The picture's texture, or false with the placeholder when it is missing.</summary>
    public bool TryGet(string key, out Texture2D texture)
    {
        if (!_textures.TryGetValue(key, out var known))
            _textures[key] = known = Load(key);
        texture = known ?? _placeholder;
        return known.HasValue;
    }

    public Texture2D Placeholder => _placeholder;

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            if (texture is { } t)
                Raylib.UnloadTexture(t);
        _textures.Clear();
        if (_placeholder.Id != 0)
            Raylib.UnloadTexture(_placeholder);
        _placeholder = default;
    }

    private Texture2D? Load(string key)
    {
        var path = _assets.PicturePath(key);
        if (!File.Exists(path))
        {
            Missing.Add(key);
            _log.Write($"picture '{key}' is missing: no {path}; drawing a placeholder");
            return null;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Missing.Add(key);
            _log.Write($"picture '{key}' cannot be read from {path}; drawing a placeholder");
            return null;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
