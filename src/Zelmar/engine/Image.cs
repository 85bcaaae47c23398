namespace Zelmar.Engine;

public enum FillMethod
{
    /// <summary>The whole picture is drawn.</summary>
    None,
    /// <summary>A pie from twelve o'clock, clockwise, covering FillAmount of the turn (the turn ring).</summary>
    Radial360,
    /// <summary>From the left edge, FillAmount of the width (progress bars).</summary>
    Horizontal,
}

/// <summary>
/// A picture (a key under assets/, without extension, e.g. "cards/face_apple") or, without one, a plain
/// coloured rectangle. The override picture, when set, is drawn instead of the picture.
/// </summary>
public sealed class Image : Component
{
    public string? Picture { get; set; }
    public string? OverridePicture { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public bool Enabled { get; set; } = true;
    public FillMethod Fill { get; set; } = FillMethod.None;

    /// <summary>Corner radius of a plain rectangle, in pixels.</summary>
    public float CornerRadius { get; set; }

    /// <summary>True for a panel that keeps clicks from reaching the buttons beneath it.</summary>
    public bool BlocksInput { get; set; }

    private float _fillAmount = 1f;

    /// <summary>How much of the picture is drawn, 0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The picture that is drawn.</summary>
    public string? ShownPicture => OverridePicture ?? Picture;
}
