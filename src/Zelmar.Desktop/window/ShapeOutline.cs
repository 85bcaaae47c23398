using System.Numerics;

namespace Zelmar.Desktop.Window;

/// <summary>
/// Outlines of the shapes an image is drawn as, in the node's own space, written into a caller's buffer so
/// that drawing allocates nothing: a (rounded) rectangle, the part of it a radial fill shows, and the part a
/// horizontal fill shows. Every outline is star-shaped around the point returned with it, so it can be drawn
/// as a triangle fan from there.
/// </summary>
public static class ShapeOutline
{
    /// <summary>Points per full turn of a radial fill's edge.</summary>
    public const int RadialSteps = 96;

    /// <summary>The most points any outline here needs.</summary>
    public const int MaxPoints = RadialSteps + 4 * (MaxCornerSegments + 1) + 16;

    private const int MaxCornerSegments = 16;

    /// <summary>Segments of a quarter circle of this radius: enough that the chords do not show.</summary>
    public static int CornerSegments(float radius) => Math.Clamp((int)MathF.Ceiling(radius / 3f), 2, MaxCornerSegments);

    /// <summary>The corner radius actually drawn: at most half the shorter side.</summary>
    public static float ClampRadius(Vector2 min, Vector2 max, float radius) =>
        Math.Clamp(radius, 0f, MathF.Min(max.X - min.X, max.Y - min.Y) / 2f);

    /// <summary>A rectangle with rounded corners, clockwise on screen from the top edge. Returns the point count.</summary>
    public static int RoundedRect(Vector2 min, Vector2 max, float radius, Span<Vector2> into)
    {
        var r = ClampRadius(min, max, radius);
        if (r <= 0.01f)
        {
            into[0] = min;
            into[1] = new Vector2(max.X, min.Y);
            into[2] = max;
            into[3] = new Vector2(min.X, max.Y);
            return 4;
        }
        var segments = CornerSegments(r);
        var count = 0;
        // Corner centres clockwise from the top right; each arc turns a quarter, starting straight up.
        Span<Vector2> centres =
        [
            new(max.X - r, min.Y + r),
            new(max.X - r, max.Y - r),
            new(min.X + r, max.Y - r),
            new(min.X + r, min.Y + r),
        ];
        for (var corner = 0; corner < 4; corner++)
        {
            for (var s = 0; s <= segments; s++)
            {
                var angle = (corner + (float)s / segments) * MathF.PI / 2f; // from twelve o'clock, clockwise
                into[count++] = centres[corner] + r * new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            }
        }
        return count;
    }

    /// <summary>
    /// The part of a (rounded) rectangle a radial fill shows: the sweep from twelve o'clock clockwise through
    /// <paramref name="amount"/> of a turn, around the rectangle's centre. The first point is the centre; a
    /// full fill is the whole outline. Returns the point count (0 for an empty fill).
    /// </summary>
    public static int RadialPie(Vector2 min, Vector2 max, float radius, float amount, Span<Vector2> into)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
            return 0;
        var centre = (min + max) / 2f;
        var half = (max - min) / 2f;
        var r = ClampRadius(min, max, radius);
        var count = 0;
        into[count++] = centre;
        var end = amount * MathF.Tau;
        // The rectangle's corner directions, so that a square-cornered sweep keeps its corners exactly.
        var cornerAngle = MathF.Atan2(half.X, half.Y); // from twelve o'clock to the top-right corner
        Span<float> corners = [cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, MathF.Tau - cornerAngle];
        var nextCorner = 0;
        for (var step = 0; step <= RadialSteps; step++)
        {
            var angle = MathF.Min(end, step * MathF.Tau / RadialSteps);
            while (nextCorner < corners.Length && corners[nextCorner] < angle)
                into[count++] = centre + EdgePoint(half, r, corners[nextCorner++]);
            into[count++] = centre + EdgePoint(half, r, angle);
            if (angle >= end)
                break;
        }
        return count;
    }

    /// <summary>
    /// The part of a (rounded) rectangle a horizontal fill shows: its left <paramref name="amount"/> of the
    /// width. Returns the point count (0 for an empty fill); <paramref name="centre"/> is a point inside.
    /// </summary>
    public static int HorizontalPart(Vector2 min, Vector2 max, float radius, float amount, Span<Vector2> into, out Vector2 centre)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        var cut = min.X + amount * (max.X - min.X);
        centre = new Vector2((min.X + cut) / 2f, (min.Y + max.Y) / 2f);
        if (amount <= 0f)
            return 0;
        Span<Vector2> outline = stackalloc Vector2[4 * (MaxCornerSegments + 1)];
        var n = RoundedRect(min, max, radius, outline);
        if (amount >= 1f)
        {
            outline[..n].CopyTo(into);
            return n;
        }
        // Keep the outline's part left of the cut (the shape is convex, so one pass around it does).
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var aIn = a.X <= cut;
            var bIn = b.X <= cut;
            if (aIn)
                into[count++] = a;
            if (aIn != bIn)
            {
                var t = (cut - a.X) / (b.X - a.X);
                into[count++] = new Vector2(cut, a.Y + t * (b.Y - a.Y));
            }
        }
        return count;
    }

    /// <summary>Where a ray from the centre at this angle (from twelve o'clock, clockwise) leaves the shape.</summary>
    internal static Vector2 EdgePoint(Vector2 half, float radius, float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.PositiveInfinity;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.PositiveInfinity;
        var p = MathF.Min(tx, ty) * d;
        if (radius <= 0f)
            return p;
        var inner = half - new Vector2(radius);
        if (MathF.Abs(p.X) <= inner.X || MathF.Abs(p.Y) <= inner.Y)
            return p;
        // In a corner: where the ray meets the corner's circle.
        var c = new Vector2(MathF.CopySign(inner.X, p.X), MathF.CopySign(inner.Y, p.Y));
        var dc = Vector2.Dot(d, c);
        var t = dc + MathF.Sqrt(MathF.Max(0f, dc * dc - c.LengthSquared() + radius * radius));
        return t * d;
    }
}
