using System.Numerics;
using Zelmar.Desktop.Window;

namespace Zelmar.Desktop.Tests.Window;

public sealed class LetterboxTests
{
    private static readonly Vector2 Virtual = new(1280, 720);

    [Fact]
    public void The_virtual_size_fills_a_window_of_its_own_size()
    {
        var box = Letterbox.Fit(Virtual, Virtual);
        Assert.Equal(Vector2.Zero, box.Offset);
        Assert.Equal(1f, box.Scale);
        Assert.Equal(new Vector2(100, 200), box.ToVirtual(new Vector2(100, 200)));
    }

    [Fact]
    public void A_tall_window_gets_bars_above_and_below()
    {
        var box = Letterbox.Fit(new Vector2(960, 720), Virtual);
        Assert.Equal(0.75f, box.Scale);
        Assert.Equal(new Vector2(0, 90), box.Offset);
        Assert.Equal(new Vector2(960, 540), box.DrawnSize);
        Assert.Equal(new Vector2(640, 360), box.ToVirtual(new Vector2(480, 360)));
        Assert.False(box.OnScreen(box.ToVirtual(new Vector2(480, 40))));
    }

    [Fact]
    public void A_wide_window_gets_bars_at_the_sides()
    {
        var box = Letterbox.Fit(new Vector2(2000, 720), Virtual);
        Assert.Equal(1f, box.Scale);
        Assert.Equal(new Vector2(360, 0), box.Offset);
        Assert.Equal(new Vector2(0, 0), box.ToVirtual(new Vector2(360, 0)));
        Assert.True(box.OnScreen(box.ToVirtual(new Vector2(1000, 300))));
        Assert.False(box.OnScreen(box.ToVirtual(new Vector2(100, 300))));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(800, 1000)]
    [InlineData(1281, 721)]
    public void Window_and_virtual_points_map_back_and_forth(int width, int height)
    {
        var box = Letterbox.Fit(new Vector2(width, height), Virtual);
        var point = new Vector2(1000, 123);
        var back = box.ToVirtual(box.ToWindow(point));
        Assert.Equal(point.X, back.X, 3);
        Assert.Equal(point.Y, back.Y, 3);
        Assert.True(box.DrawnSize.X <= width && box.DrawnSize.Y <= height);
        Assert.True(box.DrawnSize.X == width || box.DrawnSize.Y == height);
    }

    [Fact]
    public void A_minimised_window_does_not_divide_by_zero()
    {
        var box = Letterbox.Fit(Vector2.Zero, Virtual);
        Assert.True(float.IsFinite(box.ToVirtual(new Vector2(5, 5)).X));
    }
}
