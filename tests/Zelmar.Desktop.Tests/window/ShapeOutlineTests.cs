using System.Numerics;
using Zelmar.Desktop.Window;

namespace Zelmar.Desktop.Tests.Window;

public sealed class ShapeOutlineTests
{
    private static readonly Vector2 Min = new(-50, -30);
    private static readonly Vector2 Max = new(50, 30);
    private readonly Vector2[] _points = new Vector2[ShapeOutline.MaxPoints];

    /// <summary>The area of a polygon (shoelace); positive when clockwise on screen.</summary>
    private static float Area(ReadOnlySpan<Vector2> p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum / 2f;
    }

    [Fact]
    public void A_square_cornered_rect_is_its_four_corners()
    {
        var n = ShapeOutline.RoundedRect(Min, Max, 0, _points);
        Assert.Equal([Min, new Vector2(50, -30), Max, new Vector2(-50, 30)], _points[..n]);
    }

    [Fact]
    public void Rounded_corners_take_the_corner_area_away()
    {
        const float r = 10;
        var n = ShapeOutline.RoundedRect(Min, Max, r, _points);
        var expected = 100 * 60 - (4 - MathF.PI) * r * r;
        Assert.Equal(expected, Area(_points.AsSpan(0, n)), expected * 0.01f);
        Assert.All(_points[..n], p => Assert.True(MathF.Abs(p.X) <= 50.001f && MathF.Abs(p.Y) <= 30.001f));
    }

    [Fact]
    public void A_radius_past_half_the_short_side_makes_a_pill()
    {
        Assert.Equal(30f, ShapeOutline.ClampRadius(Min, Max, 500));
        var n = ShapeOutline.RoundedRect(Min, Max, 500, _points);
        var expected = 40 * 60 + MathF.PI * 30 * 30;
        Assert.Equal(expected, Area(_points.AsSpan(0, n)), expected * 0.01f);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.65f)]
    [InlineData(1f)]
    public void A_radial_fill_covers_its_share_of_a_square(float amount)
    {
        var min = new Vector2(-50, -50);
        var max = new Vector2(50, 50);
        var n = ShapeOutline.RadialPie(min, max, 0, amount, _points);
        Assert.Equal(Vector2.Zero, _points[0]);
        // A square's share by angle is not its share by area except at the quarters, so measure the quarters.
        if (amount is 0.25f or 0.5f or 1f)
            Assert.Equal(100 * 100 * amount, Area(_points.AsSpan(0, n)), 1f);
        // It starts at twelve o'clock and turns clockwise: the second point is straight up.
        Assert.Equal(0f, _points[1].X, 3);
        Assert.Equal(-50f, _points[1].Y, 3);
        if (amount == 0.25f)
        {
            Assert.Equal(50f, _points[n - 1].X, 3);
            Assert.Equal(0f, _points[n - 1].Y, 3);
        }
        Assert.True(Area(_points.AsSpan(0, n)) > 0, "the sweep is not clockwise on screen");
    }

    [Fact]
    public void A_half_radial_fill_of_a_circle_is_its_right_half()
    {
        var min = new Vector2(-50, -50);
        var max = new Vector2(50, 50);
        var n = ShapeOutline.RadialPie(min, max, 50, 0.5f, _points);
        Assert.All(_points[..n], p => Assert.True(p.X >= -1e-3f, $"{p} is left of the centre"));
        Assert.All(_points[1..n], p => Assert.Equal(50f, p.Length(), 0.01f));
        Assert.Equal(MathF.PI * 50 * 50 / 2, Area(_points.AsSpan(0, n)), 20f);
    }

    [Fact]
    public void An_empty_fill_has_no_outline()
    {
        Assert.Equal(0, ShapeOutline.RadialPie(Min, Max, 4, 0f, _points));
        Assert.Equal(0, ShapeOutline.HorizontalPart(Min, Max, 4, 0f, _points, out _));
    }

    [Theory]
    [InlineData(0f, 0.4f)]
    [InlineData(8f, 0.4f)]
    [InlineData(8f, 0.03f)]
    [InlineData(8f, 1f)]
    public void A_horizontal_fill_keeps_the_left_part(float radius, float amount)
    {
        var n = ShapeOutline.HorizontalPart(Min, Max, radius, amount, _points, out var centre);
        var cut = Min.X + amount * 100;
        Assert.All(_points[..n], p => Assert.True(p.X <= cut + 1e-3f));
        Assert.Equal(cut, _points[..n].Max(p => p.X), 0.01f);
        Assert.Equal(Min.X, _points[..n].Min(p => p.X), 0.01f);
        Assert.True(centre.X > Min.X && centre.X < cut);
        if (radius == 0)
            Assert.Equal(amount * 100 * 60, Area(_points.AsSpan(0, n)), 0.5f);
    }
}
