using System.Globalization;
using System.Text;

namespace Zelmar.Desktop.Text;

public enum TextDirection
{
    LeftToRight,
    RightToLeft,
}

/// <summary>A stretch of a line, in UTF-16 units, that reads in one direction.</summary>
public readonly record struct BidiRun(int Start, int Length, TextDirection Direction)
{
    public int End => Start + Length;
}

/// <summary>
/// Orders the runs of a mixed Arabic and Latin line for display. HarfBuzz shapes one run at a time and
/// never reorders, so this is the step before it. It is a two-level reduction of the Unicode bidirectional
/// algorithm, which is all the game's texts need:
///  - Arabic (and Hebrew) letters read right to left; Latin and other letters left to right;
///  - digits read left to right and join the letters and digits next to them ("5K1234" stays one run),
///    with separators between digits ("2,000", "12.3") and currency or percent signs next to them kept too;
///  - neutrals (spaces, '#', '!', other punctuation) take the direction of the strong text on both sides
///    when the two sides agree, otherwise the paragraph's direction (the line's ends count as the paragraph);
///  - the paragraph's direction is that of its first strong letter (digits do not count), left to right
///    when it has none;
///  - in a right-to-left paragraph the runs are shown right to left, and a left-to-right run inside keeps
///    its own order.
/// Combining marks follow the letter before them.
/// </summary>
public static class Bidi
{
    private enum Kind : byte { Neutral, Left, Right, Digit, Mark }

    /// <summary>The direction of a paragraph: that of its first strong letter.</summary>
    public static TextDirection ParagraphDirection(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var (cp, units) = CodePointAt(text, i);
            switch (Classify(cp))
            {
                case Kind.Left:
                    return TextDirection.LeftToRight;
                case Kind.Right:
                    return TextDirection.RightToLeft;
            }
            i += units - 1;
        }
        return TextDirection.LeftToRight;
    }

    /// <summary>The runs of a line in reading (logical) order.</summary>
    public static List<BidiRun> LogicalRuns(ReadOnlySpan<char> line, TextDirection paragraph)
    {
        var runs = new List<BidiRun>();
        if (line.IsEmpty)
            return runs;
        var directions = Resolve(line, paragraph);
        var start = 0;
        for (var i = 1; i <= line.Length; i++)
        {
            if (i < line.Length && directions[i] == directions[start])
                continue;
            runs.Add(new BidiRun(start, i - start, directions[start]));
            start = i;
        }
        return runs;
    }

    /// <summary>The runs of a line in display order, leftmost first.</summary>
    public static List<BidiRun> VisualRuns(ReadOnlySpan<char> line, TextDirection paragraph)
    {
        var runs = LogicalRuns(line, paragraph);
        if (paragraph == TextDirection.RightToLeft)
            runs.Reverse();
        return runs;
    }

    /// <summary>The runs of a line in display order, with the line's own paragraph direction.</summary>
    public static List<BidiRun> VisualRuns(string line) => VisualRuns(line, ParagraphDirection(line));

    /// <summary>
    /// The line's characters in display order, leftmost first, with right-to-left runs reversed (by whole
    /// characters with their marks) and their brackets mirrored. Shaping does not use this; it says in
    /// plain text what the screen shows.
    /// </summary>
    public static string VisualString(string line)
    {
        var paragraph = ParagraphDirection(line);
        var sb = new StringBuilder(line.Length);
        foreach (var run in VisualRuns(line, paragraph))
        {
            var piece = line.Substring(run.Start, run.Length);
            if (run.Direction == TextDirection.LeftToRight)
            {
                sb.Append(piece);
                continue;
            }
            var elements = new List<string>();
            var e = StringInfo.GetTextElementEnumerator(piece);
            while (e.MoveNext())
                elements.Add(e.GetTextElement());
            for (var k = elements.Count - 1; k >= 0; k--)
            {
                var element = elements[k];
                if (element.Length == 1)
                    sb.Append(Mirror(element[0]));
                else
                    sb.Append(element);
            }
        }
        return sb.ToString();
    }

    /// <summary>The mirror image of a bracket, as shown inside right-to-left text; other characters are themselves.</summary>
    public static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '«' => '»',
        '»' => '«',
        '‹' => '›',
        '›' => '‹',
        _ => c,
    };

    /// <summary>True for a code point of the Arabic script (letters, marks, Arabic-Indic digits, presentation forms).</summary>
    public static bool IsArabicScript(int cp) =>
        cp is (>= 0x0600 and <= 0x06FF) or (>= 0x0750 and <= 0x077F) or (>= 0x0870 and <= 0x08FF)
            or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF);

    private static bool IsRightToLeftBlock(int cp) =>
        cp is (>= 0x0590 and <= 0x08FF) or (>= 0xFB1D and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF)
            or (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EFFF);

    private static Kind Classify(int cp)
    {
        switch (cp)
        {
            case 0x200E: // left-to-right mark
                return Kind.Left;
            case 0x200F or 0x061C: // right-to-left mark, Arabic letter mark
                return Kind.Right;
        }
        if (!Rune.IsValid(cp))
            return Kind.Neutral;
        var rune = new Rune(cp);
        var category = Rune.GetUnicodeCategory(rune);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
            return Kind.Mark;
        if (category == UnicodeCategory.DecimalDigitNumber)
            return Kind.Digit;
        if (IsRightToLeftBlock(cp))
        {
            // The Arabic comma and the Arabic decimal and thousands separators are separators, not letters.
            if (cp is 0x060C or 0x066B or 0x066C)
                return Kind.Neutral;
            if (cp == 0x066A) // Arabic percent sign
                return Kind.Neutral;
            return Rune.IsLetter(rune) || category is UnicodeCategory.OtherPunctuation or UnicodeCategory.ModifierLetter
                ? Kind.Right
                : Kind.Neutral;
        }
        return Rune.IsLetter(rune) ? Kind.Left : Kind.Neutral;
    }

    /// <summary>Characters that stay with a number when they sit between two of its digits.</summary>
    private static bool IsNumberSeparator(char c) => c is ',' or '.' or ':' or '/' or '+' or '-' or '\u066B' or '\u066C' or '\u060C';

    /// <summary>Characters that stay with a number when they touch it ("50%", "$20", "#1").</summary>
    private static bool IsNumberSign(char c) =>
        c is '#' or '$' or '%' or '°' or '¢' or '£' or '¤' or '¥' or '€' or '‰' or '‱' or '₹' or '\u066A';

    private static TextDirection[] Resolve(ReadOnlySpan<char> line, TextDirection paragraph)
    {
        var n = line.Length;
        var kinds = new Kind[n];
        for (var i = 0; i < n; i++)
        {
            var (cp, units) = CodePointAt(line, i);
            var kind = Classify(cp);
            for (var u = 0; u < units; u++)
                kinds[i + u] = kind;
            i += units - 1;
        }

        // A mark takes the kind of the character it sits on.
        for (var i = 0; i < n; i++)
            if (kinds[i] == Kind.Mark)
                kinds[i] = i > 0 ? kinds[i - 1] : Kind.Neutral;

        // A separator between two digits, and signs touching a number, belong to the number.
        for (var i = 1; i < n - 1; i++)
            if (kinds[i] == Kind.Neutral && IsNumberSeparator(line[i]) && kinds[i - 1] == Kind.Digit && kinds[i + 1] == Kind.Digit)
                kinds[i] = Kind.Digit;
        for (var i = 0; i < n; i++)
        {
            if (kinds[i] != Kind.Digit)
                continue;
            for (var j = i - 1; j >= 0 && kinds[j] == Kind.Neutral && IsNumberSign(line[j]); j--)
                kinds[j] = Kind.Digit;
            for (var j = i + 1; j < n && kinds[j] == Kind.Neutral && IsNumberSign(line[j]); j++)
                kinds[j] = Kind.Digit;
        }

        var directions = new TextDirection[n];
        for (var i = 0; i < n; i++)
        {
            if (kinds[i] != Kind.Neutral)
            {
                directions[i] = kinds[i] == Kind.Right ? TextDirection.RightToLeft : TextDirection.LeftToRight;
                continue;
            }
            // A stretch of neutrals: look at the strong text on both sides (the line's ends count as the paragraph).
            var end = i;
            while (end < n && kinds[end] == Kind.Neutral)
                end++;
            var before = i == 0 ? paragraph : directions[i - 1];
            var after = end == n ? paragraph : (kinds[end] == Kind.Right ? TextDirection.RightToLeft : TextDirection.LeftToRight);
            var resolved = before == after ? before : paragraph;
            for (var k = i; k < end; k++)
                directions[k] = resolved;
            i = end - 1;
        }
        return directions;
    }

    private static (int CodePoint, int Units) CodePointAt(ReadOnlySpan<char> text, int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return (char.ConvertToUtf32(text[i], text[i + 1]), 2);
        return (text[i], 1);
    }
}
