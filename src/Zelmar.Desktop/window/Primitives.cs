using System.Numerics;
using Raylib_cs;

namespace Zelmar.Desktop.Window;

/// <summary>
/// Draws textured and plain shapes through Rlgl's batch, with the vertices placed by a node's world matrix
/// on the CPU, so that any rotation and scale costs the same as none. Plain shapes sample the white texel of
/// Raylib's shapes texture. Back-face culling must be off (the window turns it off), since a fan's winding
/// depends on the transform.
/// </summary>
internal static class Primitives
{
    private static Texture2D _white;
    private static Vector2 _whiteUv;

    /// <summary>Picks up the white texel once the GL context exists.</summary>
    public static void Init()
    {
        _white = Raylib.GetShapesTexture();
        var rect = Raylib.GetShapesTextureRectangle();
        _whiteUv = _white.Width > 0 && _white.Height > 0
            ? new Vector2((rect.X + rect.Width / 2f) / _white.Width, (rect.Y + rect.Height / 2f) / _white.Height)
            : new Vector2(0.5f, 0.5f);
    }

    public static Color ToColor(Zelmar.Engine.Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>A texture's <paramref name="uvMin"/>..<paramref name="uvMax"/> part drawn into the local box min..max.</summary>
    public static void TexturedQuad(Texture2D texture, Vector2 uvMin, Vector2 uvMax, Vector2 min, Vector2 max, in Matrix3x2 world, Color tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vertex(new Vector2(min.X, min.Y), world, uvMin.X, uvMin.Y);
        Vertex(new Vector2(min.X, max.Y), world, uvMin.X, uvMax.Y);
        Vertex(new Vector2(max.X, max.Y), world, uvMax.X, uvMax.Y);
        Vertex(new Vector2(max.X, min.Y), world, uvMax.X, uvMin.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A plain box in the local space.</summary>
    public static void Quad(Vector2 min, Vector2 max, in Matrix3x2 world, Color color) =>
        TexturedQuad(_white, _whiteUv, _whiteUv, min, max, world, color);

    /// <summary>
    /// A fan from <paramref name="centre"/> over the outline's points, closed back to the first point when
    /// <paramref name="closed"/>. With a texture, the local box min..max maps onto the whole texture.
    /// </summary>
    public static void Fan(Texture2D? texture, ReadOnlySpan<Vector2> outline, Vector2 centre, bool closed,
        Vector2 boxMin, Vector2 boxMax, in Matrix3x2 world, Color color)
    {
        var n = outline.Length;
        var triangles = closed ? n : n - 1;
        if (triangles <= 0)
            return;
        var size = boxMax - boxMin;
        var inverse = new Vector2(size.X != 0 ? 1f / size.X : 0f, size.Y != 0 ? 1f / size.Y : 0f);
        var textured = texture.HasValue;
        // Each triangle goes as a quad with its last corner twice: rlgl's Begin resets the batch's texture
        // to its default whenever the draw mode changes, so textured triangles would come out plain white,
        // while quads (the mode of every other draw here) keep the texture set before them.
        Rlgl.CheckRenderBatchLimit(4 * triangles);
        Rlgl.SetTexture(textured ? texture!.Value.Id : _white.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < triangles; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            FanVertex(centre, world, textured, boxMin, inverse);
            FanVertex(a, world, textured, boxMin, inverse);
            FanVertex(b, world, textured, boxMin, inverse);
            FanVertex(b, world, textured, boxMin, inverse);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A closed outline as a line of the given thickness, inside the outline's points.</summary>
    public static void Outline(ReadOnlySpan<Vector2> outline, float thickness, in Matrix3x2 world, Color color)
    {
        var n = outline.Length;
        if (n < 2)
            return;
        Rlgl.CheckRenderBatchLimit(4 * n);
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var along = b - a;
            var length = along.Length();
            if (length < 1e-4f)
                continue;
            // Clockwise on screen, the inside is to the right of the direction of travel.
            var inward = new Vector2(-along.Y, along.X) / length * thickness;
            Vertex(a, world, _whiteUv.X, _whiteUv.Y);
            Vertex(a + inward, world, _whiteUv.X, _whiteUv.Y);
            Vertex(b + inward, world, _whiteUv.X, _whiteUv.Y);
            Vertex(b, world, _whiteUv.X, _whiteUv.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void FanVertex(Vector2 local, in Matrix3x2 world, bool textured, Vector2 boxMin, Vector2 inverse)
    {
        if (textured)
            Vertex(local, world, (local.X - boxMin.X) * inverse.X, (local.Y - boxMin.Y) * inverse.Y);
        else
            Vertex(local, world, _whiteUv.X, _whiteUv.Y);
    }

    private static void Vertex(Vector2 local, in Matrix3x2 world, float u, float v)
    {
        var p = Vector2.Transform(local, world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
