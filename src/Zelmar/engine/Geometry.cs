using System.Numerics;

namespace Zelmar.Engine;

/// <summary>Where nodes are on the virtual screen.</summary>
public static class Geometry
{
    /// <summary>From the node's own space (origin at its pivot) to screen coordinates.</summary>
    public static Matrix3x2 WorldMatrix(Node node, Vector2 screenSize)
    {
        var chain = new List<Node>();
        for (var n = node; n is not null; n = n.Parent)
            chain.Add(n);
        var m = Matrix3x2.Identity;
        var parentSize = screenSize;
        var parentPivot = Vector2.Zero;
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var rect = chain[i].Rect;
            m = rect.LocalMatrix(parentSize, parentPivot) * m;
            parentSize = rect.Size;
            parentPivot = rect.Pivot;
        }
        return m;
    }

    /// <summary>The node's rotation on screen in degrees and its scale, summed and multiplied up the tree.</summary>
    public static (float Rotation, float Scale) WorldRotationAndScale(Node node)
    {
        float rotation = 0, scale = 1;
        for (var n = node; n is not null; n = n.Parent)
        {
            rotation += n.Rect.Rotation;
            scale *= n.Rect.Scale;
        }
        return (rotation, scale);
    }

    public static bool Contains(Node node, Vector2 screenPoint, Vector2 screenSize)
    {
        if (!Matrix3x2.Invert(WorldMatrix(node, screenSize), out var inverse))
            return false;
        var local = Vector2.Transform(screenPoint, inverse);
        var (min, max) = node.Rect.LocalBounds;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    /// <summary>The four corners on screen: top-left, top-right, bottom-right, bottom-left.</summary>
    public static Vector2[] Corners(Node node, Vector2 screenSize)
    {
        var m = WorldMatrix(node, screenSize);
        var (min, max) = node.Rect.LocalBounds;
        return
        [
            Vector2.Transform(min, m),
            Vector2.Transform(new Vector2(max.X, min.Y), m),
            Vector2.Transform(max, m),
            Vector2.Transform(new Vector2(min.X, max.Y), m),
        ];
    }
}
