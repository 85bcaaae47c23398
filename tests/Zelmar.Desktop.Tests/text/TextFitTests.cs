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

    [Theory]
    [InlineData("Abdelrahman Mohammed Al-Shammari the Second of His Name", 28f, 220f)]
    [InlineData("محمد عبد الرحمن الشمري محمد عبد الرحمن الشمري محمد عبد الرحمن", 28f, 220f)]
    public void A_name_far_too_wide_is_set_smaller_and_then_cut_with_an_ellipsis(string name, float size, float width)
    {
        var (shown, fitted) = TextFit.OneLine(name, size, width, WidthAt);

        Assert.Equal(MathF.Round(size * TextFit.SmallestShare), fitted);
        Assert.EndsWith("…", shown);
        Assert.StartsWith(shown[..^1], name);
        Assert.True(WidthAt(shown, fitted) <= width, $"{shown} at {fitted} is {WidthAt(shown, fitted)} wide");
        // As much of the name as fits: one more character would not.
        var next = name[..(shown.Length)].TrimEnd() + "…";
        Assert.True(next == shown || WidthAt(next, fitted) > width);
    }

    [Fact]
    public void A_name_that_fits_smaller_is_not_cut()
    {
        var (shown, fitted) = TextFit.OneLine("G244050 Abdelrahman", 32f, 220f, WidthAt);
        Assert.Equal("G244050 Abdelrahman", shown);
        Assert.True(fitted < 32f);
        Assert.Equal(("robot 1", 22f), TextFit.OneLine("robot 1", 22f, 200f, WidthAt));
    }
}
