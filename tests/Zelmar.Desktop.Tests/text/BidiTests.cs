using Zelmar.Desktop.Text;
using Zelmar.Shell.Dev;

namespace Zelmar.Desktop.Tests.Text;

public sealed class BidiTests
{
    private const string L = "L";
    private const string R = "R";

    /// <summary>The runs of a line as shown, leftmost first: each run's text and direction.</summary>
    private static string[] Shown(string line) =>
        Bidi.VisualRuns(line).Select(r => $"{(r.Direction == TextDirection.LeftToRight ? L : R)}:{line.Substring(r.Start, r.Length)}").ToArray();

    public static TheoryData<string, string[]> Cases => new()
    {
        // The lobby's share line: the code at the left end, all of the Arabic (with '#' and '!') one run to its right.
        { DevScenes.ArabicShareLine, [$"{L}:5K1234", $"{R}:ألعب لعبة #زيلمار معي ! رقم كودي "] },
        { "Play #Zelmar with me! My code 5K1234", [$"{L}:Play #Zelmar with me! My code 5K1234"] },
        { "مرحبا بك في اللعبة", [$"{R}:مرحبا بك في اللعبة"] },
        // A number in the middle of Arabic: shown between the words, in its own order.
        { "لدي 25 نقطة", [$"{R}: نقطة", $"{L}:25", $"{R}:لدي "] },
        // An Arabic word in a Latin sentence stays where it is, reversed inside.
        { "I said مرحبا to everyone", [$"{L}:I said ", $"{R}:مرحبا", $"{L}: to everyone"] },
        // Neutrals between runs of two directions take the paragraph's; a number after Arabic letters is an
        // Arabic number, its own run (the reference table has "الرصيد: 2,000 coins — لاعب G123456").
        { "الرصيد: coins — لاعب", [$"{R}: — لاعب", $"{L}:coins", $"{R}:الرصيد: "] },
        // A line with no letters at all reads left to right.
        { "12.3 + 4", [$"{L}:12.3 + 4"] },
        // Punctuation at the end of an Arabic line stays with it (shown at its left end).
        { "مرحبا!", [$"{R}:مرحبا!"] },
        // A sign touching a number stays with it after Latin text; after Arabic letters the number is an
        // Arabic number and the sign a neutral (the reference table has "خصم 50% اليوم").
        { "sale 50% اليوم", [$"{L}:sale 50% ", $"{R}:اليوم"] },
        // Arabic-Indic digits read left to right too.
        { "رقم ١٢٣ هنا", [$"{R}: هنا", $"{L}:١٢٣", $"{R}:رقم "] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Runs_are_ordered_for_display(string line, string[] expected) => Assert.Equal(expected, Shown(line));

    [Theory]
    [InlineData("Hello مرحبا", TextDirection.LeftToRight)]
    [InlineData("مرحبا Hello", TextDirection.RightToLeft)]
    [InlineData("123 مرحبا", TextDirection.RightToLeft)] // digits are not strong
    [InlineData("#! 12", TextDirection.LeftToRight)]
    [InlineData("\u200Fabc", TextDirection.RightToLeft)] // an explicit right-to-left mark counts
    public void The_paragraph_takes_the_direction_of_its_first_letter(string text, TextDirection expected) =>
        Assert.Equal(expected, Bidi.ParagraphDirection(text));

    [Fact]
    public void The_share_line_shows_hash_and_bang_where_Arabic_readers_expect_them()
    {
        var shown = Bidi.VisualString(DevScenes.ArabicShareLine);
        Assert.StartsWith("5K1234 ", shown);
        Assert.EndsWith(Reverse("ألعب"), shown);
        // '#' precedes the name in reading order, so it is drawn at the name's right end.
        Assert.Contains(Reverse("زيلمار") + "#", shown);
        Assert.Contains(Reverse("رقم") + " ! " + Reverse("معي"), shown);
    }

    [Fact]
    public void Brackets_are_mirrored_inside_right_to_left_runs_only()
    {
        Assert.Equal("(" + Reverse("مرحبا") + ")", Bidi.VisualString("(مرحبا)"));
        Assert.Equal("(abc) " + Reverse("نعم"), Bidi.VisualString("(abc) نعم"));
        Assert.Equal('(', Bidi.Mirror(')'));
        Assert.Equal('«', Bidi.Mirror('»'));
        Assert.Equal('a', Bidi.Mirror('a'));
    }

    [Fact]
    public void Marks_stay_with_their_letter()
    {
        // "مَرحبا" with a fatha on the meem: the mark is Arabic like its letter, and travels with it when reversed.
        const string withMark = "مَرحبا";
        Assert.Equal(new[] { $"{R}:{withMark}" }, Shown(withMark));
        Assert.EndsWith("مَ", Bidi.VisualString(withMark));
    }

    [Fact]
    public void Logical_runs_cover_the_line_exactly_once()
    {
        foreach (var line in new[] { DevScenes.ArabicShareLine, "الرصيد: 2,000 coins — لاعب G123456", "a b c", "ا ب ت" })
        {
            var runs = Bidi.LogicalRuns(line, Bidi.ParagraphDirection(line));
            Assert.Equal(0, runs[0].Start);
            for (var i = 1; i < runs.Count; i++)
            {
                Assert.Equal(runs[i - 1].End, runs[i].Start);
                Assert.NotEqual(runs[i - 1].Level, runs[i].Level);
            }
            Assert.Equal(line.Length, runs[^1].End);
        }
    }

    private static string Reverse(string s)
    {
        var chars = s.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }
}
