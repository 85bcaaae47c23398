using Zelmar.Desktop.Text;

namespace Zelmar.Desktop.Tests.Text;

/// <summary>
/// Mixed lines ordered as GNU FriBidi orders them. bidi/reference.tsv was computed once by
/// bidi/make_reference.sh from bidi/lines.txt and is committed; each line holds the text and the logical
/// index of every character from the left end of the screen to the right.
/// </summary>
public sealed class BidiReferenceTests
{
    public static TheoryData<string, string> Lines()
    {
        var data = new TheoryData<string, string>();
        var path = Path.Combine(RepositoryPaths.Root, "tests", "Zelmar.Desktop.Tests", "text", "bidi", "reference.tsv");
        foreach (var row in File.ReadAllLines(path))
        {
            var tab = row.LastIndexOf('\t');
            data.Add(row[..tab], row[(tab + 1)..]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_mixed_line_is_shown_in_the_reference_order(string line, string expected)
    {
        Assert.All(line, c => Assert.False(char.IsSurrogate(c), "the table's indices count code points; keep its lines in the basic plane"));
        var shown = string.Join(' ', Bidi.VisualOrder(line));
        Assert.True(expected == shown, $"\"{line}\": expected {expected}, shown {shown} ({Bidi.VisualString(line)})");
    }

    [Fact]
    public void The_table_holds_the_case_that_was_wrong()
    {
        // "عربي 123 abc": the Latin word is drawn leftmost, then the number, then the Arabic.
        Assert.Equal("abc 123 " + new string("عربي".Reverse().ToArray()), Bidi.VisualString("عربي 123 abc"));
        Assert.Contains(Lines(), row => (string)row[0] == "عربي 123 abc");
    }
}
