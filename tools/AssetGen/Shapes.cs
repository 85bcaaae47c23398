using SkiaSharp;

namespace AssetGen;

/// <summary>Path builders for the geometric shapes the drawings are made of.</summary>
internal static class Shapes
{
    public static SKPath RoundRect(SKRect rect, float radius)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(rect, radius, radius);
        return b.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy, r);
        return b.Detach();
    }

    public static SKPath Poly(params SKPoint[] points)
    {
        using var b = new SKPathBuilder();
        b.AddPoly(points, true);
        return b.Detach();
    }

    /// <summary>A regular polygon; rotation 0 puts a corner straight up.</summary>
    public static SKPath Polygon(float cx, float cy, float r, int sides, float rotationDegrees = 0)
    {
        using var path = new SKPathBuilder();
        for (var i = 0; i < sides; i++)
        {
            var a = (rotationDegrees - 90 + 360f * i / sides) * MathF.PI / 180;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path.Detach();
    }

    /// <summary>A star with <paramref name="points"/> tips; the first tip points straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDegrees = 0)
    {
        using var path = new SKPathBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (rotationDegrees - 90 + 180f * i / points) * MathF.PI / 180;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path.Detach();
    }

    /// <summary>A heart fitting a square of side 2r centred on (cx, cy).</summary>
    public static SKPath Heart(float cx, float cy, float r)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(cx, cy + r);
        path.CubicTo(cx - r * 1.35f, cy + r * 0.05f, cx - r * 0.95f, cy - r * 1.05f, cx, cy - r * 0.45f);
        path.CubicTo(cx + r * 0.95f, cy - r * 1.05f, cx + r * 1.35f, cy + r * 0.05f, cx, cy + r);
        path.Close();
        return path.Detach();
    }

    /// <summary>A speech-bubble body with a tail at the lower left.</summary>
    public static SKPath Bubble(SKRect body, float radius, float tailX, float tailDepth)
    {
        using var path = RoundRect(body, radius);
        using var tail = new SKPathBuilder();
        tail.MoveTo(tailX, body.Bottom - 2);
        tail.LineTo(tailX - tailDepth * 0.55f, body.Bottom + tailDepth);
        tail.LineTo(tailX + tailDepth * 0.9f, body.Bottom - 2);
        tail.Close();
        using var tailPath = tail.Detach();
        return path.Op(tailPath, SKPathOp.Union) ?? throw new InvalidOperationException("bubble outline did not combine");
    }

    /// <summary>A gem seen from the front: a flat table on top and a point below.</summary>
    public static SKPath Gem(float cx, float cy, float w, float h)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(cx - w * 0.28f, cy - h * 0.5f);
        path.LineTo(cx + w * 0.28f, cy - h * 0.5f);
        path.LineTo(cx + w * 0.5f, cy - h * 0.18f);
        path.LineTo(cx, cy + h * 0.5f);
        path.LineTo(cx - w * 0.5f, cy - h * 0.18f);
        path.Close();
        return path.Detach();
    }

    /// <summary>A shield: straight top with rounded corners, curving to a point at the bottom.</summary>
    public static SKPath Shield(float cx, float top, float w, float h)
    {
        var l = cx - w / 2;
        var r = cx + w / 2;
        using var path = new SKPathBuilder();
        path.MoveTo(cx, top);
        path.CubicTo(cx + w * 0.2f, top + h * 0.07f, r - w * 0.1f, top + h * 0.05f, r, top + h * 0.02f);
        path.CubicTo(r + w * 0.02f, top + h * 0.45f, r - w * 0.12f, top + h * 0.78f, cx, top + h);
        path.CubicTo(l + w * 0.12f, top + h * 0.78f, l - w * 0.02f, top + h * 0.45f, l, top + h * 0.02f);
        path.CubicTo(l + w * 0.1f, top + h * 0.05f, cx - w * 0.2f, top + h * 0.07f, cx, top);
        path.Close();
        return path.Detach();
    }

    /// <summary>Draws a gem with light and dark facets, so it reads as cut stone rather than a flat shape.</summary>
    public static void DrawGem(SKCanvas canvas, float cx, float cy, float w, float h, SKColor colour)
    {
        using var body = Gem(cx, cy, w, h);
        using (var fill = Paint.Vertical(body.Bounds, Paint.Lighter(colour, 0.35f), Paint.Darker(colour, 0.25f)))
            canvas.DrawPath(body, fill);

        var tableY = cy - h * 0.5f;
        var girdleY = cy - h * 0.18f;
        var bottom = new SKPoint(cx, cy + h * 0.5f);
        SKPoint P(float x, float y) => new(x, y);
        var facets = new (SKPoint[] Points, SKColor Colour)[]
        {
            ([P(cx - w * 0.28f, tableY), P(cx + w * 0.28f, tableY), P(cx + w * 0.16f, girdleY), P(cx - w * 0.16f, girdleY)], Paint.Lighter(colour, 0.55f)),
            ([P(cx - w * 0.5f, girdleY), P(cx - w * 0.16f, girdleY), bottom], Paint.Lighter(colour, 0.15f)),
            ([P(cx + w * 0.16f, girdleY), P(cx + w * 0.5f, girdleY), bottom], Paint.Darker(colour, 0.3f)),
            ([P(cx - w * 0.16f, girdleY), P(cx + w * 0.16f, girdleY), bottom], colour),
        };
        foreach (var (points, c) in facets)
        {
            using var facet = Poly(points);
            using var paint = Paint.Fill(c);
            canvas.DrawPath(facet, paint);
        }
        using var edge = Paint.Stroke(Paint.Darker(colour, 0.55f), Math.Max(1.5f, w * 0.03f));
        canvas.DrawPath(body, edge);
        using var glint = Paint.Fill(SKColors.White.WithAlpha(210));
        using var spark = Star(cx - w * 0.14f, tableY + h * 0.12f, w * 0.09f, w * 0.025f, 4);
        canvas.DrawPath(spark, glint);
    }

    /// <summary>A five-point star with a gold gradient, an outline and a highlight.</summary>
    public static void DrawGoldStar(SKCanvas canvas, float cx, float cy, float r, SKColor? colour = null)
    {
        var c = colour ?? Paint.Hex("#ffc928");
        using var star = Star(cx, cy, r, r * 0.48f);
        using (var shadow = Paint.Shadow(r * 0.08f, 80))
        {
            canvas.Save();
            canvas.Translate(0, r * 0.06f);
            canvas.DrawPath(star, shadow);
            canvas.Restore();
        }
        using (var fill = Paint.Radial(new SKPoint(cx - r * 0.25f, cy - r * 0.35f), r * 1.3f, Paint.Lighter(c, 0.4f), Paint.Darker(c, 0.12f)))
            canvas.DrawPath(star, fill);
        using var edge = Paint.Stroke(Paint.Darker(c, 0.45f), Math.Max(1.5f, r * 0.07f));
        canvas.DrawPath(star, edge);
        using var inner = Star(cx, cy, r * 0.55f, r * 0.26f);
        using var shine = Paint.Fill(SKColors.White.WithAlpha(70));
        canvas.DrawPath(inner, shine);
    }
}
