using System.Numerics;

namespace Zelmar.Desktop.Window;

/// <summary>
/// Where the virtual screen sits in the window: scaled as large as fits, keeping its shape, centred, with
/// black bars on the two sides that are left over. Maps window points (the mouse) back to virtual ones.
/// </summary>
public readonly record struct Letterbox(Vector2 Offset, float Scale, Vector2 VirtualSize)
{
    public static Letterbox Fit(Vector2 windowSize, Vector2 virtualSize)
    {
        if (windowSize.X <= 0 || windowSize.Y <= 0 || virtualSize.X <= 0 || virtualSize.Y <= 0)
            return new Letterbox(Vector2.Zero, 1f, virtualSize);
        var scale = MathF.Min(windowSize.X / virtualSize.X, windowSize.Y / virtualSize.Y);
        var drawn = new Vector2(MathF.Round(virtualSize.X * scale), MathF.Round(virtualSize.Y * scale));
        var offset = new Vector2(MathF.Floor((windowSize.X - drawn.X) / 2f), MathF.Floor((windowSize.Y - drawn.Y) / 2f));
        return new Letterbox(offset, scale, virtualSize);
    }

    /// <summary>The size the virtual screen is drawn at in the window, in whole pixels.</summary>
    public Vector2 DrawnSize => new(MathF.Round(VirtualSize.X * Scale), MathF.Round(VirtualSize.Y * Scale));

    public Vector2 ToVirtual(Vector2 windowPoint) => (windowPoint - Offset) / Scale;

    public Vector2 ToWindow(Vector2 virtualPoint) => virtualPoint * Scale + Offset;

    /// <summary>True for a virtual point on the virtual screen (not on a bar).</summary>
    public bool OnScreen(Vector2 virtualPoint) =>
        virtualPoint.X >= 0 && virtualPoint.Y >= 0 && virtualPoint.X < VirtualSize.X && virtualPoint.Y < VirtualSize.Y;
}
