using System.Numerics;
using Zelmar.Engine;

namespace Zelmar.UI;

/// <summary>The few shapes every screen is made of: a background, a panel, a label, a button with a text.</summary>
public static class Widgets
{
    public static readonly Rgba ButtonColour = Rgba.Hex("#F4A261");
    public static readonly Rgba ButtonTextColour = Rgba.Hex("#1D1D1D");

    /// <summary>Keeps a label on one line, smaller where it would not fit (for players' names).</summary>
    public static Node OnOneLine(this Node label)
    {
        label.Text!.SingleLine = true;
        return label;
    }

    public static Node Background(string name, Vector2 screenSize, Rgba colour)
    {
        var node = new Node(name);
        node.Rect.Size = screenSize;
        node.Add(new Image { Color = colour });
        return node;
    }

    public static Node Panel(string name, Vector2 position, Vector2 size, Rgba colour, float cornerRadius = 16)
    {
        var node = new Node(name);
        node.Rect.Position = position;
        node.Rect.Size = size;
        node.Add(new Image { Color = colour, CornerRadius = cornerRadius });
        return node;
    }

    public static Node Picture(string name, string picture, Vector2 position, Vector2 size)
    {
        var node = new Node(name);
        node.Rect.Position = position;
        node.Rect.Size = size;
        node.Add(new Image { Picture = picture });
        return node;
    }

    public static Node Label(string name, string content, Vector2 position, Vector2 size, float fontSize, Rgba? colour = null, bool bold = false)
    {
        var node = new Node(name);
        node.Rect.Position = position;
        node.Rect.Size = size;
        node.Add(new Text { Content = content, FontSize = fontSize, Color = colour ?? Rgba.White, Bold = bold });
        return node;
    }

    /// <summary>A rounded button whose label is its child "label".</summary>
    public static Node TextButton(string name, string label, Vector2 position, Vector2 size, Action onClick)
    {
        var node = Panel(name, position, size, ButtonColour, size.Y / 2);
        node.Add(new Button(onClick));
        node.AddChild(Label("label", label, Vector2.Zero, size, size.Y * 0.42f, ButtonTextColour, bold: true));
        return node;
    }
}
