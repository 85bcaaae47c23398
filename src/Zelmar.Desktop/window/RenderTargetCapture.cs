using Raylib_cs;
using Zelmar.Platform;

namespace Zelmar.Desktop.Window;

/// <summary>
/// Captures what the game drew: the virtual screen's render target, not the window. A screenshot is
/// therefore always the game's virtual size (1280x720) whatever the window's size, without the black bars.
/// The target holds the last drawn frame until the next frame starts drawing, so a capture from an
/// end-of-frame routine (after drawing, before the window shows the frame) sees that frame. Main thread only.
/// </summary>
internal sealed class RenderTargetCapture(Func<RenderTexture2D> target) : IScreenCapture
{
    public unsafe RgbPicture Capture()
    {
        var texture = target().Texture;
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var width = image.Width;
            var height = image.Height;
            var rgb = new byte[width * height * 3];
            var source = (byte*)image.Data;
            // GL keeps the bottom row first; a picture is top row first.
            for (var y = 0; y < height; y++)
            {
                var from = source + (long)(height - 1 - y) * width * 4;
                var to = y * width * 3;
                for (var x = 0; x < width; x++)
                {
                    rgb[to + x * 3] = from[x * 4];
                    rgb[to + x * 3 + 1] = from[x * 4 + 1];
                    rgb[to + x * 3 + 2] = from[x * 4 + 2];
                }
            }
            return new RgbPicture(width, height, rgb);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public byte[] EncodePng(RgbPicture picture) => RgbPng.Encode(picture);
}
