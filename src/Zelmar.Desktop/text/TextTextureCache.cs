using Raylib_cs;
using Zelmar.Engine;

namespace Zelmar.Desktop.Text;

/// <summary>
/// A text uploaded to the GPU, with where its box sits inside the texture. Everything is in the screen's
/// real pixels, <see cref="Scale"/> to a virtual pixel (the texture is drawn one texel to a real pixel).
/// </summary>
public readonly record struct TextTexture(Texture2D Texture, int PadX, int PadY, float ContentWidth, float ContentHeight, TextDirection Direction,
    float Scale = 1f)
{
    /// <summary>The text's box in virtual pixels.</summary>
    public float VirtualWidth => ContentWidth / Scale;
    public float VirtualHeight => ContentHeight / Scale;
}

/// <summary>
/// Shaped texts as textures, by text, size, weight, alignment, wrap width and render scale, in a cache bounded by count
/// and by bytes that unloads the textures it drops. The colour is not part of the key: glyphs are drawn
/// white and tinted when drawn, which is exact for greyscale antialiasing, so a text that fades or changes
/// colour is never shaped again. A text is shaped at its size times the render scale (virtual to real
/// pixels), so that a larger window gets sharper glyphs, not stretched ones. Needs the window's GL context.
/// </summary>
public sealed class TextTextureCache : IDisposable
{
    private readonly record struct Key(string Text, float Size, bool Bold, TextAlign Align, int WrapWidth, float Scale);

    private readonly TextShaper _shaper;
    private readonly LruCache<Key, TextTexture> _cache;

    public TextTextureCache(TextShaper shaper, int maxEntries = 768, long maxBytes = 96L << 20)
    {
        _shaper = shaper;
        _cache = new LruCache<Key, TextTexture>(maxEntries, maxBytes,
            t => (long)t.Texture.Width * t.Texture.Height * 4,
            (_, t) => Raylib.UnloadTexture(t.Texture));
    }

    public int Count => _cache.Count;
    public long Bytes => _cache.Size;

    /// <summary>Textures shaped and uploaded since the cache was made (misses).</summary>
    public long Uploads { get; private set; }

    /// <summary>Call once a frame before drawing: what this frame draws is kept until the next.</summary>
    public void BeginFrame() => _cache.NextFrame();

    /// <param name="scale">Real pixels to a virtual pixel; sizes and widths are virtual.</param>
    public TextTexture Get(string text, float size, bool bold, TextAlign align, float wrapWidth, float scale = 1f)
    {
        scale = MathF.Max(0.05f, scale);
        var key = new Key(text, size, bold, align, wrapWidth > 0 ? (int)MathF.Floor(wrapWidth) : 0, scale);
        if (_cache.TryGet(key, out var found))
            return found;
        var bitmap = _shaper.Render(text, new TextStyle(size * scale, bold, align, key.WrapWidth * scale));
        var texture = new TextTexture(Upload(bitmap), bitmap.PadX, bitmap.PadY, bitmap.ContentWidth, bitmap.ContentHeight, bitmap.Direction, scale);
        _cache.Add(key, texture);
        Uploads++;
        return texture;
    }

    public void Dispose() => _cache.Clear();

    private static unsafe Texture2D Upload(TextBitmap bitmap)
    {
        Texture2D texture;
        fixed (byte* pixels = bitmap.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = bitmap.Width,
                Height = bitmap.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
