namespace Zelmar.Platform;

/// <summary>A picture of the screen as 8-bit RGB rows, top row first.</summary>
public sealed record RgbPicture(int Width, int Height, byte[] Pixels)
{
    public int Stride => Width * 3;
}

/// <summary>
/// Captures the whole screen. Only meaningful at the end of a frame, once the frame has been drawn;
/// a routine waits for the end of the frame before it asks.
/// </summary>
public interface IScreenCapture
{
    RgbPicture Capture();

    /// <summary>Encodes a picture as PNG.</summary>
    byte[] EncodePng(RgbPicture picture);
}
