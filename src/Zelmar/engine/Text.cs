namespace Zelmar.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A text drawn inside its node's rect, wrapped to the rect's width.</summary>
public sealed class Text : Component
{
    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }

    /// <summary>Kept on one line, drawn smaller where it would not fit the rect's width (a player's name).</summary>
    public bool SingleLine { get; set; }
    public bool Enabled { get; set; } = true;
}
