using System.Globalization;
using Zelmar.Economy;

namespace Zelmar.Tests.Economy;

public class KiloFormatTests
{
    // Amounts whose text is the same whether they come in as a double (stakes, pots) or as the
    // single-precision balance.
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1_000, "1K")]
    [InlineData(1_234, "1.2K")]
    [InlineData(15_500, "15.5K")]
    [InlineData(99_999, "100K")]
    [InlineData(100_000, "100K")]
    [InlineData(123_456, "123K")]
    [InlineData(999_999, "1,000K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_234_567, "1.2M")]
    [InlineData(12_345_678, "12.3M")]
    [InlineData(123_456_789, "123M")]
    [InlineData(1_234_567_890, "1.2B")]
    [InlineData(12_000_000_000, "12B")]
    [InlineData(12_345_678_901, "12B")]
    [InlineData(100_000_000_000, "100B")]
    [InlineData(123_456_789_012, "123B")]
    [InlineData(1_500_000_000_000, "1.5T")]
    [InlineData(12_345_678_901_234, "12T")]
    [InlineData(1_234_000_000_000_000, "1,234T")]
    [InlineData(-1_500, "-1,500")]
    [InlineData(-250_000, "-250,000")]
    [InlineData(-1_234_567, "-1,234,567")]
    public void Amounts_show_in_the_short_form_of_their_row(double num, string text)
    {
        Assert.Equal(text, KiloFormat.Format(num));
        Assert.Equal(text, KiloFormat.Format((float)num));
    }

    // The digit string is rounded half away from zero, also where the binary value lies just
    // below the half (1.15, 10.35 and 12.45 are all a little below in double precision).
    [Theory]
    [InlineData(1_250, "1.3K")]
    [InlineData(1_249, "1.2K")]
    [InlineData(1_150, "1.2K")]
    [InlineData(10_350, "10.4K")]
    [InlineData(999_950, "1,000K")]
    [InlineData(12_450_000, "12.5M")]
    [InlineData(2.5, "3")]
    [InlineData(0.5, "1")]
    [InlineData(0.49, "0")]
    [InlineData(-2.5, "-3")]
    [InlineData(-0.4, "0")]
    [InlineData(-0.0, "0")]
    public void Halves_round_away_from_zero_and_nothing_shows_as_minus_zero(double num, string text)
    {
        Assert.Equal(text, KiloFormat.Format(num));
        Assert.Equal(text, KiloFormat.Format((float)num));
    }

    // Where single precision moves an amount across a threshold or a rounding half, the balance
    // label and a double label disagree.
    [Theory]
    // 999 999 995 904 is 1e12 in single precision: the trillions row for a float, the billions row for a double.
    [InlineData(999_999_995_904, "1,000B", "1T")]
    // 1 249 999 999 is 1 250 000 000 as a float, which is 1.25B and rounds up.
    [InlineData(1_249_999_999, "1.2B", "1.3B")]
    // 10 049 999 is exact as a float, but 10.049999 divided in single precision has 10.05000 as its seven digits.
    [InlineData(10_049_999, "10M", "10.1M")]
    public void Single_and_double_differ_near_thresholds_and_halves(double num, string asDouble, string asSingle)
    {
        Assert.Equal(asDouble, KiloFormat.Format(num));
        Assert.Equal(asSingle, KiloFormat.Format((float)num));
    }

    // Just under 1e11 the two precisions take different rows (1e10 "0,#" + "B" for the double,
    // 1e11 "#,0B" for the float, whose threshold is 99 999 997 952) and still write the same text.
    [Theory]
    [InlineData(99_999_997_952)]
    [InlineData(99_999_999_999)]
    [InlineData(99_999_989_760)]
    public void Just_under_a_hundred_billion_both_precisions_show_100B(double num)
    {
        Assert.Equal("100B", KiloFormat.Format(num));
        Assert.Equal("100B", KiloFormat.Format((float)num));
    }

    [Fact]
    public void Values_that_cannot_be_amounts_do_not_throw()
    {
        Assert.Equal("0", KiloFormat.Format(double.NaN));
        Assert.Equal("0", KiloFormat.Format(float.NaN));
        Assert.Equal("\u221E", KiloFormat.Format(double.PositiveInfinity));
        Assert.Equal("\u221E", KiloFormat.Format(float.PositiveInfinity));
        Assert.Equal("-\u221E", KiloFormat.Format(double.NegativeInfinity));
        Assert.Equal("-\u221E", KiloFormat.Format(float.NegativeInfinity));
    }

    [Fact]
    public void The_largest_doubles_are_written_in_full_from_their_fifteen_digits()
    {
        // 1.79769313486232e308 / 1e12 = 1.79769313486232e296: 297 digits, 99 groups of three.
        string trillions = "179,769,313,486,232" + string.Concat(Enumerable.Repeat(",000", 94)) + "T";
        Assert.Equal(trillions, KiloFormat.Format(double.MaxValue));

        // A negative amount takes the last row: 309 digits, 103 groups.
        string negative = "-179,769,313,486,232" + string.Concat(Enumerable.Repeat(",000", 98));
        Assert.Equal(negative, KiloFormat.Format(-double.MaxValue));
    }

    // The rounding of the rows is the same as the runtime's own "#,0" and "0.#" patterns, which
    // also write 15 (double) or 7 (single) digits first and then round the digit string. The
    // runtime writes "-0" for a small negative value, which the game never shows.
    [Fact]
    public void Rounding_agrees_with_the_runtime_patterns_over_all_magnitudes()
    {
        var random = new Random(20240610);
        var values = new List<double>();
        for (int i = 0; i < 4000; i++)
        {
            double magnitude = Math.Pow(10, random.NextDouble() * 40 - 3);
            values.Add((random.Next(2) == 0 ? -1 : 1) * magnitude);
        }

        for (int whole = 0; whole < 200; whole++)
        {
            values.Add(whole + 0.5);
            values.Add(whole + 0.05);
            values.Add(whole + 0.15);
            values.Add(whole + 0.95);
            values.Add(whole * 1.5e200);
        }

        foreach (double value in values)
        {
            foreach (var (pattern, decimals) in new[] { ("#,0", 0), ("0.#", 1) })
            {
                string expectedDouble = value.ToString(pattern, CultureInfo.InvariantCulture);
                if (expectedDouble != "-0")
                {
                    Assert.True(
                        expectedDouble == KiloFormat.Pattern(value, decimals),
                        $"{value:R} as {pattern}: {expectedDouble} vs {KiloFormat.Pattern(value, decimals)}");
                }

                float single = (float)value;
                string expectedSingle = single.ToString(pattern, CultureInfo.InvariantCulture);
                if (float.IsFinite(single) && expectedSingle != "-0")
                {
                    Assert.True(
                        expectedSingle == KiloFormat.Pattern(single, decimals),
                        $"{single:R}f as {pattern}: {expectedSingle} vs {KiloFormat.Pattern(single, decimals)}");
                }
            }
        }
    }
}
