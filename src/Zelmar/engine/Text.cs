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
    public bool Enabled { get; set; } = true;
}
