using System.Numerics;

namespace Zelmar.Engine;

/// <summary>
/// Where a node sits on screen. Screen coordinates grow right and down. The node's rect has the given
/// size; its pivot (0..1 of the size) is placed at the anchor point (0..1 of the parent's rect) plus the
/// anchored position. Rotation (degrees, clockwise on screen) and uniform scale turn the rect about its
/// pivot, and apply to the children as well.
/// </summary>
public sealed class RectTransform
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    public float Rotation { get; set; }
    public float Scale { get; set; } = 1f;

    /// <summary>The local matrix: from this node's space (origin at the pivot) to the parent's space (origin at its pivot).</summary>
    internal Matrix3x2 LocalMatrix(Vector2 parentSize, Vector2 parentPivot)
    {
        var anchorPoint = (Anchor - parentPivot) * parentSize + Position;
        return Matrix3x2.CreateScale(Scale)
             * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
             * Matrix3x2.CreateTranslation(anchorPoint);
    }

    /// <summary>This rect in its own space: the pivot is the origin.</summary>
    public (Vector2 Min, Vector2 Max) LocalBounds => (-Pivot * Size, (Vector2.One - Pivot) * Size);
}
