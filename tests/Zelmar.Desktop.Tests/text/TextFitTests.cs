using Zelmar.Desktop.Text;

namespace Zelmar.Desktop.Tests.Text;

public class TextFitTests(ShaperFixture fixture) : IClassFixture<ShaperFixture>
{
    private float WidthAt(string text, float size) => fixture.Shaper.Render(text, new TextStyle(size, Bold: true)).ContentWidth;

    [Theory]
    [InlineData("WWWWWWWWWWWWWWWWWWWW", 22f, 200f)]
    [InlineData("محمد عبد الرحمن الشمري", 28f, 250f)]
    [InlineData("G244050 Abdelrahman", 32f, 150f)]
    public void A_name_too_wide_for_its_label_is_set_smaller_until_it_fits_on_one_line(string name, float size, float width)
    {
        Assert.True(WidthAt(name, size) > width);

        var fitted = TextFit.SingleLineSize(size, width, s => WidthAt(name, s));

        Assert.True(fitted < size);
        Assert.True(WidthAt(name, fitted) <= width, $"{name} at {fitted} is {WidthAt(name, fitted)} wide");
        Assert.Single(fixture.Shaper.Layout(name, new TextStyle(fitted, Bold: true)).Lines);
        // As large as fits: a size up would not.
        Assert.True(WidthAt(name, fitted + 1) > width || fitted + 1 > size);
    }

    [Fact]
    public void A_name_that_fits_keeps_its_size_and_none_goes_below_the_minimum()
    {
        Assert.Equal(22f, TextFit.SingleLineSize(22f, 200f, s => WidthAt("robot 1", s)));
        Assert.Equal(TextFit.MinimumSize, TextFit.SingleLineSize(22f, 20f, s => WidthAt("WWWWWWWWWWWWWWWWWWWW", s)));
    }
}
