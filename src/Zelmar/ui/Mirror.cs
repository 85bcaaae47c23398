using System.Numerics;
using Zelmar.Engine;

namespace Zelmar.UI;

/// <summary>
/// Lays a screen out right to left, as Arabic readers expect: every place is mirrored about the vertical
/// middle of its parent (positions, anchors and pivots), turns go the other way, and texts set against
/// one side are set against the other. Pictures themselves are not flipped (a face, an icon, a number
/// reads the same), nor is what a text says. Menus use it in Arabic; the table's own geometry does not.
/// </summary>
public static class Mirror
{
    /// <summary>Mirrors a node and everything under it; returns the node.</summary>
    public static Node Horizontally(Node node)
    {
        var rect = node.Rect;
        rect.Position = new Vector2(-rect.Position.X, rect.Position.Y);
        rect.Anchor = new Vector2(1f - rect.Anchor.X, rect.Anchor.Y);
        rect.Pivot = new Vector2(1f - rect.Pivot.X, rect.Pivot.Y);
        rect.Rotation = -rect.Rotation;
        if (node.Text is { } text)
            text.Align = text.Align switch
            {
                TextAlign.Left => TextAlign.Right,
                TextAlign.Right => TextAlign.Left,
                _ => text.Align,
            };
        foreach (var child in node.Children)
            Horizontally(child);
        return node;
    }

    /// <summary>Mirrors the node when <paramref name="rightToLeft"/> holds; returns the node.</summary>
    public static Node When(bool rightToLeft, Node node) => rightToLeft ? Horizontally(node) : node;
}
