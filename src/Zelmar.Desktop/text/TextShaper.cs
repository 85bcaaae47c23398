using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;
using Zelmar.Engine;
using Buffer = HarfBuzzSharp.Buffer;

namespace Zelmar.Desktop.Text;

/// <summary>
/// Sets texts with HarfBuzz and draws them with Skia. A line is split into direction runs (<see cref="Bidi"/>),
/// each run into pieces of one face (Arabic letters in Noto Sans Arabic UI, the rest in Noto Sans), and each
/// piece is shaped with its direction and script, which gives Arabic its joined forms and the lam-alef
/// ligature and mirrors brackets inside right-to-left text. Long texts wrap at spaces to the style's width
/// (a word wider than the width is cut between characters). One thread at a time.
/// </summary>
public sealed class TextShaper : IDisposable
{
    /// <summary>Wider bitmaps are cut: no GPU takes textures of any width.</summary>
    public const int MaxBitmapSide = 8192;

    private readonly FontSet _fonts;
    private readonly Dictionary<SKTypeface, SKShaper> _shapers = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SKTypeface, SKFont> _glyphLookup = new(ReferenceEqualityComparer.Instance);

    public TextShaper(FontSet fonts) => _fonts = fonts;

    public FontSet Fonts => _fonts;

    /// <summary>Sets a text in lines: paragraphs at '\n', each wrapped to the style's width.</summary>
    public TextLayout Layout(string text, TextStyle style)
    {
        var size = Math.Max(1f, style.Size);
        var whole = Bidi.ParagraphDirection(text);
        var lines = new List<ShapedLine>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var direction = HasStrongLetter(paragraph) ? Bidi.ParagraphDirection(paragraph) : whole;
            var line = ShapeLine(paragraph, direction, size, style.Bold);
            if (style.WrapWidth <= 0 || line.Width <= style.WrapWidth)
                lines.Add(line);
            else
                Wrap(paragraph, direction, size, style.Bold, style.WrapWidth, lines);
        }

        using var latin = NewFont(_fonts.Latin(style.Bold), size);
        using var arabic = NewFont(_fonts.Arabic(style.Bold), size);
        var ascent = Math.Max(-latin.Metrics.Ascent, -arabic.Metrics.Ascent);
        var descent = Math.Max(latin.Metrics.Descent, arabic.Metrics.Descent);
        var width = 0f;
        foreach (var l in lines)
            width = Math.Max(width, l.Width);
        return new TextLayout
        {
            Lines = lines,
            Style = style with { Size = size },
            Direction = whole,
            Ascent = ascent,
            LineHeight = ascent + descent,
            Width = width,
        };
    }

    /// <summary>Sets and draws a text: white glyphs on transparent, straight alpha, ready to upload.</summary>
    public TextBitmap Render(string text, TextStyle style)
    {
        var layout = Layout(text, style);
        var size = layout.Style.Size;
        var padX = (int)MathF.Ceiling(size * 0.25f) + 1;
        var padY = (int)MathF.Ceiling(size * 0.15f) + 1;
        var width = Math.Clamp((int)MathF.Ceiling(layout.Width) + 2 * padX, 1, MaxBitmapSide);
        var height = Math.Clamp((int)MathF.Ceiling(layout.Height) + 2 * padY, 1, MaxBitmapSide);

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            for (var i = 0; i < layout.Lines.Count; i++)
            {
                var line = layout.Lines[i];
                var left = padX + layout.LineOffset(line);
                var baseline = padY + i * layout.LineHeight + layout.Ascent;
                foreach (var run in line.Runs)
                {
                    if (run.Glyphs.Length == 0)
                        continue;
                    using var font = NewFont(run.Typeface, size);
                    using var builder = new SKTextBlobBuilder();
                    builder.AddPositionedRun(run.Glyphs, font, run.Positions);
                    using var blob = builder.Build();
                    if (blob is not null)
                        canvas.DrawText(blob, left + run.X, baseline, paint);
                }
            }
        }

        var pixels = bitmap.GetPixelSpan().ToArray();
        StraightAlpha.Unpremultiply(pixels);
        return new TextBitmap
        {
            Width = width,
            Height = height,
            Pixels = pixels,
            PadX = padX,
            PadY = padY,
            ContentWidth = layout.Width,
            ContentHeight = layout.Height,
            Direction = layout.Direction,
        };
    }

    /// <summary>Shapes one line (no wrapping): its runs in display order, placed from its left end.</summary>
    public ShapedLine ShapeLine(string line, TextDirection paragraph, float size, bool bold)
    {
        var runs = new List<GlyphRun>();
        var x = 0f;
        foreach (var bidiRun in Bidi.VisualRuns(line, paragraph))
        {
            var pieces = SplitByFace(line, bidiRun, bold);
            if (bidiRun.Direction == TextDirection.RightToLeft)
                pieces.Reverse();
            foreach (var (start, length, face) in pieces)
            {
                var run = ShapePiece(line, start, length, face, bidiRun.Direction, size);
                run.X = x;
                x += run.Width;
                runs.Add(run);
            }
        }
        return new ShapedLine { Text = line, Direction = paragraph, Runs = runs, Width = x };
    }

    public void Dispose()
    {
        foreach (var shaper in _shapers.Values)
            shaper.Dispose();
        _shapers.Clear();
        foreach (var font in _glyphLookup.Values)
            font.Dispose();
        _glyphLookup.Clear();
    }

    private GlyphRun ShapePiece(string line, int start, int length, SKTypeface face, TextDirection direction, float size)
    {
        if (!_shapers.TryGetValue(face, out var shaper))
            _shapers[face] = shaper = new SKShaper(face);

        using var buffer = new Buffer();
        // The whole line goes in as context, so that joining looks across the piece's ends.
        buffer.AddUtf16(line, start, length);
        buffer.Direction = direction == TextDirection.RightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        if (ReferenceEquals(face, _fonts.Arabic(false)) || ReferenceEquals(face, _fonts.Arabic(true)))
            buffer.Script = Script.Arabic;
        buffer.GuessSegmentProperties();

        using var font = NewFont(face, size);
        var shaped = shaper.Shape(buffer, font);
        var glyphs = new ushort[shaped.Codepoints.Length];
        for (var i = 0; i < glyphs.Length; i++)
            glyphs[i] = (ushort)shaped.Codepoints[i];
        return new GlyphRun
        {
            Typeface = face,
            Direction = direction,
            Start = start,
            Length = length,
            Glyphs = glyphs,
            Positions = shaped.Points,
            Clusters = shaped.Clusters,
            Width = shaped.Width,
        };
    }

    /// <summary>Splits a direction run into pieces of one face each, in reading order.</summary>
    private List<(int Start, int Length, SKTypeface Face)> SplitByFace(string line, BidiRun run, bool bold)
    {
        var pieces = new List<(int, int, SKTypeface)>();
        SKTypeface? current = null;
        var pieceStart = run.Start;
        for (var i = run.Start; i < run.End;)
        {
            var rune = Rune.GetRuneAt(line, i);
            var category = Rune.GetUnicodeCategory(rune);
            var face = current is not null && category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
                ? current
                : FaceFor(rune.Value, category, run.Direction, bold);
            if (current is null)
            {
                current = face;
            }
            else if (!ReferenceEquals(face, current))
            {
                pieces.Add((pieceStart, i - pieceStart, current));
                pieceStart = i;
                current = face;
            }
            i += rune.Utf16SequenceLength;
        }
        if (current is not null)
            pieces.Add((pieceStart, run.End - pieceStart, current));
        return pieces;
    }

    private SKTypeface FaceFor(int cp, UnicodeCategory category, TextDirection direction, bool bold)
    {
        var latin = _fonts.Latin(bold);
        var arabic = _fonts.Arabic(bold);
        if (Bidi.IsArabicScript(cp))
            return Has(arabic, cp) ? arabic : _fonts.Fallback(cp, bold) ?? arabic;
        // Spaces and punctuation inside Arabic text stay in the Arabic face when it has them.
        var neutral = category is not (UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
            or UnicodeCategory.TitlecaseLetter or UnicodeCategory.OtherLetter or UnicodeCategory.ModifierLetter
            or UnicodeCategory.DecimalDigitNumber);
        if (direction == TextDirection.RightToLeft && neutral && Has(arabic, cp))
            return arabic;
        if (Has(latin, cp))
            return latin;
        if (Has(arabic, cp))
            return arabic;
        return _fonts.Fallback(cp, bold) ?? latin;
    }

    private bool Has(SKTypeface face, int cp)
    {
        if (!_glyphLookup.TryGetValue(face, out var font))
            _glyphLookup[face] = font = new SKFont(face);
        return font.ContainsGlyph(cp);
    }

    private static bool HasStrongLetter(string paragraph)
    {
        foreach (var rune in paragraph.EnumerateRunes())
            if (Rune.IsLetter(rune))
                return true;
        return false;
    }

    private static SKFont NewFont(SKTypeface face, float size) => new(face, size)
    {
        Subpixel = true,
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.Slight,
    };

    private void Wrap(string paragraph, TextDirection direction, float size, bool bold, float wrapWidth, List<ShapedLine> lines)
    {
        var lineStart = -1;
        var lineEnd = 0;
        var lineWidth = 0f;
        foreach (var (start, wordEnd, end) in Words(paragraph))
        {
            var wordWidth = Measure(paragraph, start, wordEnd - start, direction, size, bold);
            if (lineStart >= 0 && lineWidth + wordWidth > wrapWidth)
            {
                lines.Add(ShapeLine(paragraph[lineStart..lineEnd].TrimEnd(), direction, size, bold));
                lineStart = -1;
                lineWidth = 0f;
            }
            if (lineStart < 0 && wordWidth > wrapWidth)
            {
                // A word wider than the line is cut between characters; its last piece starts the next line.
                var pieceStart = CutLongWord(paragraph, start, wordEnd, direction, size, bold, wrapWidth, lines);
                lineStart = pieceStart;
                lineWidth = Measure(paragraph, pieceStart, end - pieceStart, direction, size, bold);
                lineEnd = end;
                continue;
            }
            if (lineStart < 0)
                lineStart = start;
            lineWidth += Measure(paragraph, start, end - start, direction, size, bold);
            lineEnd = end;
        }
        if (lineStart >= 0)
            lines.Add(ShapeLine(paragraph[lineStart..lineEnd].TrimEnd(), direction, size, bold));
    }

    /// <summary>Emits full-width pieces of a long word as lines; returns where its last piece starts.</summary>
    private int CutLongWord(string paragraph, int start, int end, TextDirection direction, float size, bool bold, float wrapWidth, List<ShapedLine> lines)
    {
        var pieceStart = start;
        var elements = StringInfo.ParseCombiningCharacters(paragraph[start..end]);
        for (var k = 0; k < elements.Length; k++)
        {
            var elementStart = start + elements[k];
            var elementEnd = k + 1 < elements.Length ? start + elements[k + 1] : end;
            if (elementStart > pieceStart && Measure(paragraph, pieceStart, elementEnd - pieceStart, direction, size, bold) > wrapWidth)
            {
                lines.Add(ShapeLine(paragraph[pieceStart..elementStart], direction, size, bold));
                pieceStart = elementStart;
            }
        }
        return pieceStart;
    }

    private float Measure(string paragraph, int start, int length, TextDirection direction, float size, bool bold) =>
        length <= 0 ? 0f : ShapeLine(paragraph.Substring(start, length), direction, size, bold).Width;

    /// <summary>The words of a paragraph: where each starts, where its letters end, and where its trailing spaces end.</summary>
    private static IEnumerable<(int Start, int WordEnd, int End)> Words(string paragraph)
    {
        var i = 0;
        while (i < paragraph.Length)
        {
            var start = i;
            while (i < paragraph.Length && !char.IsWhiteSpace(paragraph[i]))
                i++;
            var wordEnd = i;
            while (i < paragraph.Length && char.IsWhiteSpace(paragraph[i]))
                i++;
            yield return (start, wordEnd, i);
        }
    }
}
