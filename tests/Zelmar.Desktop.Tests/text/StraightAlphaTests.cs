using Zelmar.Desktop.Text;

namespace Zelmar.Desktop.Tests.Text;

public sealed class StraightAlphaTests
{
    [Theory]
    [InlineData(128, 128, 128, 128, 255, 255, 255)] // half-covered white
    [InlineData(64, 0, 32, 128, 128, 0, 64)]
    [InlineData(10, 20, 30, 255, 10, 20, 30)] // opaque pixels are left as they are
    [InlineData(1, 1, 1, 1, 255, 255, 255)]
    [InlineData(200, 0, 0, 100, 255, 0, 0)] // out-of-range input saturates instead of wrapping
    public void Premultiplied_pixels_become_straight(byte r, byte g, byte b, byte a, byte er, byte eg, byte eb)
    {
        var pixel = new[] { r, g, b, a };
        StraightAlpha.Unpremultiply(pixel);
        Assert.Equal(new[] { er, eg, eb, a }, pixel);
    }

    [Fact]
    public void A_transparent_pixel_has_no_colour()
    {
        var pixel = new byte[] { 5, 6, 7, 0 };
        StraightAlpha.Unpremultiply(pixel);
        Assert.Equal(new byte[4], pixel);
    }

    [Fact]
    public void Every_pixel_of_a_row_is_converted()
    {
        var row = new byte[] { 128, 128, 128, 128, 0, 0, 0, 0, 51, 0, 0, 51 };
        StraightAlpha.Unpremultiply(row);
        Assert.Equal(new byte[] { 255, 255, 255, 128, 0, 0, 0, 0, 255, 0, 0, 51 }, row);
    }

    [Fact]
    public void A_buffer_that_is_not_whole_pixels_is_refused() =>
        Assert.Throws<ArgumentException>(() => StraightAlpha.Unpremultiply(new byte[6]));
}
