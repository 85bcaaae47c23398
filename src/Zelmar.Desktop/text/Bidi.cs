using System.Globalization;
using System.Text;

namespace Zelmar.Desktop.Text;

public enum TextDirection
{
    LeftToRight,
    RightToLeft,
}

/// <summary>A stretch of a line, in UTF-16 units, at one embedding level (odd levels read right to left).</summary>
public readonly record struct BidiRun(int Start, int Length, TextDirection Direction, int Level = 0)
{
    public int End => Start + Length;
}

/// <summary>
/// Orders the runs of a mixed Arabic and Latin line for display. HarfBuzz shapes one run at a time and
/// never reorders, so this is the step before it. It is the Unicode bidirectional algorithm for one
/// paragraph without explicit embeddings or isolates (the game's texts have none): the paragraph level
/// from the first strong letter, the weak rules (numbers after Arabic letters are Arabic numbers,
/// separators and signs joined to numbers), paired brackets, the neutral rules, implicit levels, trailing
/// whitespace at the paragraph's level, and the reversal of runs from the highest level down.
/// Characters' bidirectional classes are derived from their Unicode categories and blocks, which is exact
/// for the scripts and signs the game shows. Combining marks stay after the letter they sit on.
/// </summary>
public static class Bidi
{
    private enum Class : byte { L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON }

    /// <summary>The direction of a paragraph: that of its first strong letter, left to right when it has none.</summary>
    public static TextDirection ParagraphDirection(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var (cp, units) = CodePointAt(text, i);
            switch (Classify(cp))
            {
                case Class.L:
                    return TextDirection.LeftToRight;
                case Class.R or Class.AL:
                    return TextDirection.RightToLeft;
            }
            i += units - 1;
        }
        return TextDirection.LeftToRight;
    }

    /// <summary>The embedding level of every UTF-16 unit of a line (0 or 1 for the paragraph, up to 2 inside).</summary>
    public static byte[] Levels(ReadOnlySpan<char> line, TextDirection paragraph)
    {
        var n = line.Length;
        var original = new Class[n];
        for (var i = 0; i < n; i++)
        {
            var (cp, units) = CodePointAt(line, i);
            var c = Classify(cp);
            for (var u = 0; u < units; u++)
                original[i + u] = c;
            i += units - 1;
        }
        var baseLevel = paragraph == TextDirection.RightToLeft ? 1 : 0;
        var types = (Class[])original.Clone();
        ResolveWeak(types, baseLevel);
        ResolveBrackets(line, types, original, baseLevel);
        ResolveNeutrals(types, baseLevel);

        var levels = new byte[n];
        for (var i = 0; i < n; i++)
        {
            levels[i] = (byte)(baseLevel == 0
                ? types[i] switch { Class.R => 1, Class.AN or Class.EN => 2, _ => 0 }
                : types[i] switch { Class.L or Class.EN or Class.AN => 2, _ => 1 });
        }
        // Segment and paragraph separators, and whitespace before them or at the line's end, take the paragraph's level.
        var trailing = true;
        for (var i = n - 1; i >= 0; i--)
        {
            var c = original[i];
            if (c is Class.S or Class.B)
            {
                levels[i] = (byte)baseLevel;
                trailing = true;
            }
            else if (trailing && c is Class.WS or Class.BN)
                levels[i] = (byte)baseLevel;
            else
                trailing = false;
        }
        return levels;
    }

    /// <summary>The runs of a line in reading (logical) order: maximal stretches of one level.</summary>
    public static List<BidiRun> LogicalRuns(ReadOnlySpan<char> line, TextDirection paragraph)
    {
        var runs = new List<BidiRun>();
        if (line.IsEmpty)
            return runs;
        var levels = Levels(line, paragraph);
        var start = 0;
        for (var i = 1; i <= line.Length; i++)
        {
            if (i < line.Length && levels[i] == levels[start])
                continue;
            var level = levels[start];
            runs.Add(new BidiRun(start, i - start, level % 2 == 1 ? TextDirection.RightToLeft : TextDirection.LeftToRight, level));
            start = i;
        }
        return runs;
    }

    /// <summary>The runs of a line in display order, leftmost first: from the highest level down to the lowest odd one, every stretch of runs at or above it is reversed.</summary>
    public static List<BidiRun> VisualRuns(ReadOnlySpan<char> line, TextDirection paragraph)
    {
        var runs = LogicalRuns(line, paragraph);
        if (runs.Count < 2)
            return runs;
        var highest = runs.Max(r => r.Level);
        var lowestOdd = runs.Where(r => r.Level % 2 == 1).Select(r => r.Level).DefaultIfEmpty(highest + 1).Min();
        for (var level = highest; level >= lowestOdd; level--)
        {
            for (var i = 0; i < runs.Count; i++)
            {
                if (runs[i].Level < level)
                    continue;
                var end = i;
                while (end + 1 < runs.Count && runs[end + 1].Level >= level)
                    end++;
                runs.Reverse(i, end - i + 1);
                i = end;
            }
        }
        return runs;
    }

    /// <summary>The runs of a line in display order, with the line's own paragraph direction.</summary>
    public static List<BidiRun> VisualRuns(string line) => VisualRuns(line, ParagraphDirection(line));

    /// <summary>
    /// Where each UTF-16 unit of the line is shown: the logical indices from the left end of the screen to
    /// the right. Right-to-left runs are reversed by whole characters, a letter keeping its marks after it.
    /// </summary>
    public static int[] VisualOrder(string line)
    {
        var order = new List<int>(line.Length);
        foreach (var run in VisualRuns(line, ParagraphDirection(line)))
        {
            if (run.Direction == TextDirection.LeftToRight)
            {
                for (var i = run.Start; i < run.End; i++)
                    order.Add(i);
                continue;
            }
            var starts = StringInfo.ParseCombiningCharacters(line.Substring(run.Start, run.Length));
            for (var k = starts.Length - 1; k >= 0; k--)
            {
                var end = k + 1 < starts.Length ? starts[k + 1] : run.Length;
                for (var i = starts[k]; i < end; i++)
                    order.Add(run.Start + i);
            }
        }
        return order.ToArray();
    }

    /// <summary>
    /// The line's characters in display order, leftmost first, with the brackets of right-to-left runs
    /// mirrored. Shaping does not use this; it says in plain text what the screen shows.
    /// </summary>
    public static string VisualString(string line)
    {
        var levels = Levels(line, ParagraphDirection(line));
        var sb = new StringBuilder(line.Length);
        foreach (var i in VisualOrder(line))
            sb.Append(levels[i] % 2 == 1 ? Mirror(line[i]) : line[i]);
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

    // ---- the rules ----

    /// <summary>Marks, numbers after Arabic letters, separators and signs of numbers, then numbers after Latin letters.</summary>
    private static void ResolveWeak(Class[] t, int baseLevel)
    {
        var n = t.Length;
        var sos = baseLevel == 1 ? Class.R : Class.L;
        // Controls without direction are skipped: each weak rule looks past them.
        // A mark takes the class of the character before it (the paragraph's at the line's start).
        var previous = sos;
        for (var i = 0; i < n; i++)
        {
            if (t[i] == Class.BN)
                continue;
            if (t[i] == Class.NSM)
                t[i] = previous;
            previous = t[i];
        }
        // A European number after an Arabic letter is an Arabic number; then Arabic letters are right-to-left.
        var lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            switch (t[i])
            {
                case Class.L or Class.R or Class.AL:
                    lastStrong = t[i];
                    break;
                case Class.EN when lastStrong == Class.AL:
                    t[i] = Class.AN;
                    break;
            }
        }
        for (var i = 0; i < n; i++)
            if (t[i] == Class.AL)
                t[i] = Class.R;
        // One separator between two numbers of a kind joins them.
        for (var i = 0; i < n; i++)
        {
            if (t[i] is not (Class.ES or Class.CS))
                continue;
            var before = PreviousNonBn(t, i);
            var after = NextNonBn(t, i);
            if (before < 0 || after >= n)
                continue;
            if (t[before] == Class.EN && t[after] == Class.EN)
                t[i] = Class.EN;
            else if (t[i] == Class.CS && t[before] == Class.AN && t[after] == Class.AN)
                t[i] = Class.AN;
        }
        // Signs touching a European number belong to it.
        for (var i = 0; i < n; i++)
        {
            if (t[i] != Class.ET)
                continue;
            var end = i;
            while (end < n && t[end] is Class.ET or Class.BN)
                end++;
            var touches = (end < n && t[end] == Class.EN) || (PreviousNonBn(t, i) is var p && p >= 0 && t[p] == Class.EN);
            if (touches)
                for (var k = i; k < end; k++)
                    if (t[k] == Class.ET)
                        t[k] = Class.EN;
            i = end - 1;
        }
        for (var i = 0; i < n; i++)
            if (t[i] is Class.ES or Class.ET or Class.CS)
                t[i] = Class.ON;
        // A European number after a Latin letter reads as Latin.
        lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            if (t[i] is Class.L or Class.R)
                lastStrong = t[i];
            else if (t[i] == Class.EN && lastStrong == Class.L)
                t[i] = Class.L;
        }
    }

    /// <summary>A pair of brackets takes the direction of the text inside it (or, failing that, of the context around it).</summary>
    private static void ResolveBrackets(ReadOnlySpan<char> line, Class[] t, Class[] original, int baseLevel)
    {
        var pairs = BracketPairs(line, t);
        if (pairs.Count == 0)
            return;
        var embedding = baseLevel == 1 ? Class.R : Class.L;
        var opposite = baseLevel == 1 ? Class.L : Class.R;
        var sos = embedding;
        foreach (var (open, close) in pairs)
        {
            var foundEmbedding = false;
            var foundOpposite = false;
            for (var i = open + 1; i < close; i++)
            {
                var d = StrongOf(t[i]);
                if (d == embedding)
                    foundEmbedding = true;
                else if (d == opposite)
                    foundOpposite = true;
            }
            Class? chosen = null;
            if (foundEmbedding)
                chosen = embedding;
            else if (foundOpposite)
            {
                var context = sos;
                for (var i = open - 1; i >= 0; i--)
                {
                    if (StrongOf(t[i]) is { } d)
                    {
                        context = d;
                        break;
                    }
                }
                chosen = context == opposite ? opposite : embedding;
            }
            if (chosen is not { } c)
                continue;
            t[open] = c;
            t[close] = c;
            // Marks that followed a bracket follow its new direction.
            for (var i = open + 1; i < t.Length && original[i] == Class.NSM; i++)
                t[i] = c;
            for (var i = close + 1; i < t.Length && original[i] == Class.NSM; i++)
                t[i] = c;
        }
    }

    /// <summary>The bracket pairs of a line, by their opening positions in order (at most 63 open at once, as the algorithm allows).</summary>
    private static List<(int Open, int Close)> BracketPairs(ReadOnlySpan<char> line, Class[] t)
    {
        var pairs = new List<(int, int)>();
        var stack = new List<(char Closer, int At)>();
        for (var i = 0; i < line.Length; i++)
        {
            if (t[i] != Class.ON)
                continue;
            if (ClosingBracketOf(line[i]) is { } closer)
            {
                if (stack.Count == 63)
                    break;
                stack.Add((closer, i));
                continue;
            }
            if (!IsClosingBracket(line[i]))
                continue;
            for (var k = stack.Count - 1; k >= 0; k--)
            {
                if (stack[k].Closer != line[i])
                    continue;
                pairs.Add((stack[k].At, i));
                stack.RemoveRange(k, stack.Count - k);
                break;
            }
        }
        pairs.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return pairs;
    }

    private static char? ClosingBracketOf(char c) => c switch
    {
        '(' => ')',
        '[' => ']',
        '{' => '}',
        '\u2045' => '\u2046',
        '\u207D' => '\u207E',
        '\u208D' => '\u208E',
        '\u3008' => '\u3009',
        '\u300A' => '\u300B',
        '\uFF08' => '\uFF09',
        '\uFF3B' => '\uFF3D',
        '\uFF5B' => '\uFF5D',
        _ => null,
    };

    private static bool IsClosingBracket(char c) => c is ')' or ']' or '}' or '\u2046' or '\u207E' or '\u208E' or '\u3009' or '\u300B' or '\uFF09' or '\uFF3D' or '\uFF5D';

    /// <summary>The strong direction a resolved class stands for among neutrals: numbers count as right-to-left.</summary>
    private static Class? StrongOf(Class c) => c switch
    {
        Class.L => Class.L,
        Class.R or Class.AN or Class.EN => Class.R,
        _ => null,
    };

    /// <summary>Neutrals between text of one direction take it; the others take the paragraph's.</summary>
    private static void ResolveNeutrals(Class[] t, int baseLevel)
    {
        var n = t.Length;
        var sos = baseLevel == 1 ? Class.R : Class.L;
        for (var i = 0; i < n; i++)
        {
            if (!IsNeutral(t[i]))
                continue;
            var end = i;
            while (end < n && IsNeutral(t[end]))
                end++;
            var before = i == 0 ? sos : StrongOf(t[i - 1]) ?? sos;
            var after = end == n ? sos : StrongOf(t[end]) ?? sos;
            var resolved = before == after ? before : sos;
            for (var k = i; k < end; k++)
                t[k] = resolved;
            i = end - 1;
        }
    }

    private static bool IsNeutral(Class c) => c is Class.B or Class.S or Class.WS or Class.ON or Class.BN;

    private static int PreviousNonBn(Class[] t, int i)
    {
        for (var k = i - 1; k >= 0; k--)
            if (t[k] != Class.BN)
                return k;
        return -1;
    }

    private static int NextNonBn(Class[] t, int i)
    {
        for (var k = i + 1; k < t.Length; k++)
            if (t[k] != Class.BN)
                return k;
        return t.Length;
    }

    // ---- the classes of characters ----

    private static Class Classify(int cp)
    {
        switch (cp)
        {
            case '\n' or '\r' or 0x1C or 0x1D or 0x1E or 0x85 or 0x2029:
                return Class.B;
            case '\t' or 0x0B or 0x1F:
                return Class.S;
            case ' ' or 0x0C or 0x2028:
                return Class.WS;
            case 0x200E: // left-to-right mark
                return Class.L;
            case 0x200F: // right-to-left mark
                return Class.R;
            case 0x061C: // Arabic letter mark
                return Class.AL;
            case '+' or '-' or 0x2212 or 0x207A or 0x207B or 0x208A or 0x208B or 0xFB29 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D:
                return Class.ES;
            case ',' or '.' or '/' or ':' or 0x00A0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return Class.CS;
            case '#' or '$' or '%' or 0x00A2 or 0x00A3 or 0x00A4 or 0x00A5 or 0x00B0 or 0x00B1 or 0x0609 or 0x060A or 0x066A
                or 0x2030 or 0x2031 or 0x2032 or 0x2033 or 0x2034 or 0x212E or 0x2213 or 0xFE5F or 0xFE69 or 0xFE6A or 0xFF03 or 0xFF04 or 0xFF05:
                return Class.ET;
            case >= '0' and <= '9' or 0x00B2 or 0x00B3 or 0x00B9 or (>= 0x06F0 and <= 0x06F9) or (>= 0x2070 and <= 0x2079) or (>= 0x2080 and <= 0x2089) or (>= 0xFF10 and <= 0xFF19):
                return cp is 0x2071 or 0x2072 or 0x2073 ? Class.L : Class.EN;
            case (>= 0x0600 and <= 0x0605) or (>= 0x0660 and <= 0x0669) or 0x066B or 0x066C or 0x06DD or 0x08E2:
                return Class.AN;
            case >= 0x20A0 and <= 0x20CF: // currency signs
                return Class.ET;
        }
        if (!Rune.IsValid(cp))
            return Class.ON;
        var rune = new Rune(cp);
        var category = Rune.GetUnicodeCategory(rune);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
            return Class.NSM;
        if (category == UnicodeCategory.Format)
            return Class.BN;
        if (category == UnicodeCategory.Control)
            return Class.BN;
        if (category == UnicodeCategory.SpaceSeparator)
            return Class.WS;
        if (IsArabicLetterBlock(cp))
            return category is UnicodeCategory.OtherSymbol or UnicodeCategory.OpenPunctuation or UnicodeCategory.ClosePunctuation
                ? Class.ON
                : Class.AL;
        if (IsHebrewLikeBlock(cp))
            return Class.R;
        return Rune.IsLetter(rune) || category is UnicodeCategory.SpacingCombiningMark or UnicodeCategory.LetterNumber
            || (category == UnicodeCategory.DecimalDigitNumber)
            ? Class.L
            : Class.ON;
    }

    /// <summary>Blocks whose letters and punctuation are Arabic letters for the algorithm (Arabic, Syriac, Thaana and their supplements and presentation forms).</summary>
    private static bool IsArabicLetterBlock(int cp) =>
        cp is (>= 0x0600 and <= 0x07BF) or (>= 0x0860 and <= 0x08FF) or (>= 0xFB50 and <= 0xFDCF) or (>= 0xFDF0 and <= 0xFDFF)
            or (>= 0xFE70 and <= 0xFEFE) or (>= 0x1EC70 and <= 0x1EEFF);

    /// <summary>Blocks of the other right-to-left scripts (Hebrew, NKo, Samaritan, Mandaic and the historic ones).</summary>
    private static bool IsHebrewLikeBlock(int cp) =>
        cp is (>= 0x0590 and <= 0x05FF) or (>= 0x07C0 and <= 0x085F) or (>= 0xFB1D and <= 0xFB4F)
            or (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EC6F);

    private static (int CodePoint, int Units) CodePointAt(ReadOnlySpan<char> text, int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return (char.ConvertToUtf32(text[i], text[i + 1]), 2);
        return (text[i], 1);
    }
}
