using System.Numerics;
using Zelmar.Engine;

namespace Zelmar.UI;

/// <summary>
/// The pieces the home screen's pages are made of: a modal page over a dimmed screen, icon buttons,
/// short messages that come and go, and a pill that shows a balance.
/// </summary>
public static class Panels
{
    public static readonly Rgba Dim = Rgba.Hex("#000000B8");
    public static readonly Rgba Box = Rgba.Hex("#1F2E54");
    public static readonly Rgba BoxEdge = Rgba.Hex("#2E4374");
    public static readonly Rgba Accent = Rgba.Hex("#FCA311");
    public static readonly Rgba Soft = Rgba.Hex("#C9D3EA");
    public static readonly Rgba Warning = Rgba.Hex("#C0392B");
    public static readonly Rgba Good = Rgba.Hex("#2E8B57");

    /// <summary>
    /// A page over the dimmed screen. The root (named <paramref name="name"/>) covers the screen and keeps
    /// taps from the screen beneath; its child "box" holds "title" and, with <paramref name="onClose"/>,
    /// "closeButton". The page starts hidden.
    /// </summary>
    public static Node Modal(string name, Vector2 screenSize, Vector2 boxSize, string title, Action? onClose)
    {
        var root = new Node(name);
        root.Rect.Size = screenSize;
        root.Add(new Image { Color = Dim, BlocksInput = true });
        var box = root.AddChild(Widgets.Panel("box", Vector2.Zero, boxSize, Box, 22));
        box.AddChild(Widgets.Label("title", title, new Vector2(0, -boxSize.Y / 2 + 40), new Vector2(boxSize.X - 160, 56), 34, Accent, bold: true));
        if (onClose is not null)
            box.AddChild(IconButton("closeButton", Content.Pictures.Ui.Close, new Vector2(boxSize.X / 2 - 40, -boxSize.Y / 2 + 40), new Vector2(60, 60), onClose)).WithKey("escape");
        root.SetActive(false);
        return root;
    }

    /// <summary>The content box of a page made by <see cref="Modal"/>.</summary>
    public static Node BoxOf(Node modal) => modal.Find("box") ?? throw new InvalidOperationException($"'{modal.Name}' has no box");

    /// <summary>A picture that can be tapped.</summary>
    public static Node IconButton(string name, string picture, Vector2 position, Vector2 size, Action onClick)
    {
        var node = Widgets.Picture(name, picture, position, size);
        node.Add(new Button(onClick));
        return node;
    }

    /// <summary>An icon button with a caption under it ("caption").</summary>
    public static Node CaptionedIcon(string name, string picture, string caption, Vector2 position, float size, Action onClick)
    {
        var node = IconButton(name, picture, position, new Vector2(size, size), onClick);
        // Wider than the icon, so that a caption such as "Achievements" stays on one line.
        node.AddChild(Widgets.Label("caption", caption, new Vector2(0, size / 2 + 14), new Vector2(size + 64, 28), 18, Rgba.White, bold: true));
        return node;
    }

    /// <summary>A short message on a coloured strip; hidden until a screen shows it.</summary>
    public static Node Message(string name, string text, Vector2 position, Vector2 size, Rgba? colour = null)
    {
        var node = Widgets.Panel(name, position, size, colour ?? Warning, Math.Min(14, size.Y / 2));
        node.AddChild(Widgets.Label("text", text, Vector2.Zero, size - new Vector2(16, 4), Math.Min(24, size.Y * 0.5f), Rgba.White, bold: true));
        node.SetActive(false);
        return node;
    }

    /// <summary>A balance pill: an icon at the left and a label named <paramref name="labelName"/>.</summary>
    public static Node Pill(string name, string icon, string labelName, Vector2 position, Vector2 size)
    {
        var pill = Widgets.Panel(name, position, size, Rgba.Hex("#0B132B"), size.Y / 2);
        pill.AddChild(Widgets.Picture("icon", icon, new Vector2(-size.X / 2 + size.Y / 2, 0), new Vector2(size.Y - 6, size.Y - 6)));
        pill.AddChild(Widgets.Label(labelName, "0", new Vector2(size.Y / 2 - 4, 0), new Vector2(size.X - size.Y - 10, size.Y), size.Y * 0.5f, Rgba.White, bold: true));
        return pill;
    }

    /// <summary>Sets the text of a label, or of the "text" or "label" child of a message or button.</summary>
    public static void SetText(Node node, string text)
    {
        var target = node.Text is not null ? node : node.Find("text") ?? node.Find("label");
        if (target?.Text is { } t)
            t.Content = text;
    }
}
