using SkiaSharp;

namespace AssetGen;

/// <summary>
/// The black corner marks of the fruit cards. Every fruit has its own outline, so players who
/// cannot tell the fruit colours apart can still match cards by the mark alone.
/// </summary>
internal enum CornerMark
{
    Circle, Square, Triangle, Diamond, Star, Cross, Heart, Hourglass, Ring, HalfMoon, Plus, Bars, Chevron, Drop, Clover,
}

internal static class CornerMarks
{
    /// <summary>Draws the mark filling roughly a square of side 2r around (cx, cy).</summary>
    public static void Draw(SKCanvas canvas, CornerMark mark, float cx, float cy, float r, SKColor colour)
    {
        using var fill = Paint.Fill(colour);
        using var line = Paint.Stroke(colour, r * 0.42f);
        switch (mark)
        {
            case CornerMark.Circle:
                canvas.DrawCircle(cx, cy, r * 0.9f, fill);
                break;
            case CornerMark.Square:
                canvas.DrawRect(SKRect.Create(cx - r * 0.8f, cy - r * 0.8f, r * 1.6f, r * 1.6f), fill);
                break;
            case CornerMark.Triangle:
                using (var p = Shapes.Polygon(cx, cy + r * 0.15f, r * 1.05f, 3)) canvas.DrawPath(p, fill);
                break;
            case CornerMark.Diamond:
                using (var p = Shapes.Polygon(cx, cy, r, 4)) { canvas.Save(); canvas.Scale(0.78f, 1, cx, cy); canvas.DrawPath(p, fill); canvas.Restore(); }
                break;
            case CornerMark.Star:
                using (var p = Shapes.Star(cx, cy + r * 0.05f, r * 1.05f, r * 0.45f)) canvas.DrawPath(p, fill);
                break;
            case CornerMark.Cross:
                canvas.DrawLine(cx - r * 0.7f, cy - r * 0.7f, cx + r * 0.7f, cy + r * 0.7f, line);
                canvas.DrawLine(cx + r * 0.7f, cy - r * 0.7f, cx - r * 0.7f, cy + r * 0.7f, line);
                break;
            case CornerMark.Heart:
                using (var p = Shapes.Heart(cx, cy + r * 0.05f, r * 0.95f)) canvas.DrawPath(p, fill);
                break;
            case CornerMark.Hourglass:
                // Not a hexagon: at corner size a hexagon cannot be told from the circle.
                using (var p = Shapes.Poly(
                    new SKPoint(cx - r * 0.8f, cy - r * 0.9f), new SKPoint(cx + r * 0.8f, cy - r * 0.9f),
                    new SKPoint(cx - r * 0.8f, cy + r * 0.9f), new SKPoint(cx + r * 0.8f, cy + r * 0.9f)))
                    canvas.DrawPath(p, fill);
                break;
            case CornerMark.Ring:
                using (var ring = Paint.Stroke(colour, r * 0.34f)) canvas.DrawCircle(cx, cy, r * 0.72f, ring);
                break;
            case CornerMark.HalfMoon:
                using (var moon = Shapes.Circle(cx, cy, r * 0.95f))
                using (var bite = Shapes.Circle(cx + r * 0.55f, cy - r * 0.3f, r * 0.8f))
                using (var crescent = moon.Op(bite, SKPathOp.Difference))
                    canvas.DrawPath(crescent ?? moon, fill);
                break;
            case CornerMark.Plus:
                using (var plus = Paint.Stroke(colour, r * 0.5f))
                {
                    plus.StrokeCap = SKStrokeCap.Butt;
                    canvas.DrawLine(cx, cy - r * 0.9f, cx, cy + r * 0.9f, plus);
                    canvas.DrawLine(cx - r * 0.9f, cy, cx + r * 0.9f, cy, plus);
                }
                break;
            case CornerMark.Bars:
                for (var i = -1; i <= 1; i++)
                    canvas.DrawRect(SKRect.Create(cx - r * 0.85f, cy + i * r * 0.62f - r * 0.19f, r * 1.7f, r * 0.38f), fill);
                break;
            case CornerMark.Chevron:
                using (var b = new SKPathBuilder())
                {
                    b.MoveTo(cx - r * 0.75f, cy + r * 0.45f);
                    b.LineTo(cx, cy - r * 0.35f);
                    b.LineTo(cx + r * 0.75f, cy + r * 0.45f);
                    using var p = b.Detach();
                    using var chevron = Paint.Stroke(colour, r * 0.45f);
                    chevron.StrokeCap = SKStrokeCap.Square;
                    chevron.StrokeJoin = SKStrokeJoin.Miter;
                    canvas.DrawPath(p, chevron);
                }
                break;
            case CornerMark.Drop:
                using (var b = new SKPathBuilder())
                {
                    b.MoveTo(cx, cy - r);
                    b.CubicTo(cx + r * 0.25f, cy - r * 0.5f, cx + r * 0.75f, cy - r * 0.05f, cx + r * 0.75f, cy + r * 0.3f);
                    b.ArcTo(SKRect.Create(cx - r * 0.75f, cy - r * 0.45f, r * 1.5f, r * 1.5f), 0, 180, false);
                    b.CubicTo(cx - r * 0.75f, cy - r * 0.05f, cx - r * 0.25f, cy - r * 0.5f, cx, cy - r);
                    b.Close();
                    using var p = b.Detach();
                    canvas.DrawPath(p, fill);
                }
                break;
            case CornerMark.Clover:
                canvas.DrawCircle(cx, cy - r * 0.45f, r * 0.42f, fill);
                canvas.DrawCircle(cx - r * 0.5f, cy + r * 0.2f, r * 0.42f, fill);
                canvas.DrawCircle(cx + r * 0.5f, cy + r * 0.2f, r * 0.42f, fill);
                canvas.DrawRect(SKRect.Create(cx - r * 0.1f, cy, r * 0.2f, r * 0.95f), fill);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mark), mark, null);
        }
    }
}
