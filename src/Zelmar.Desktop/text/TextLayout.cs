using SkiaSharp;
using Zelmar.Engine;

namespace Zelmar.Desktop.Text;

/// <summary>How a text is set: its size in virtual pixels, weight, line alignment and the width it wraps to (0: never).</summary>
public readonly record struct TextStyle(float Size, bool Bold = false, TextAlign Align = TextAlign.Center, float WrapWidth = 0f);

/// <summary>Glyphs of one face, shaped in one direction, placed on a line.</summary>
public sealed class GlyphRun
{
    public required SKTypeface Typeface { get; init; }
    public required TextDirection Direction { get; init; }

    /// <summary>The piece of the line's text this run shows, in UTF-16 units.</summary>
    public required int Start { get; init; }
    public required int Length { get; init; }

    /// <summary>Glyph ids, in display order (left to right).</summary>
    public required ushort[] Glyphs { get; init; }

    /// <summary>Where each glyph's origin sits, relative to the run's left end on the baseline.</summary>
    public required SKPoint[] Positions { get; init; }

    /// <summary>The index in the line's text of the character each glyph comes from.</summary>
    public required uint[] Clusters { get; init; }

    public required float Width { get; init; }

    /// <summary>The run's left end, measured from the line's left end.</summary>
    public float X { get; internal set; }
}

/// <summary>One line of text, its runs in display order, leftmost first.</summary>
public sealed class ShapedLine
{
    public required string Text { get; init; }
    public required TextDirection Direction { get; init; }
    public required IReadOnlyList<GlyphRun> Runs { get; init; }
    public required float Width { get; init; }
}

/// <summary>The lines a text is set in, and the metrics they share.</summary>
public sealed class TextLayout
{
    public required IReadOnlyList<ShapedLine> Lines { get; init; }
    public required TextStyle Style { get; init; }

    /// <summary>The direction of the text's first paragraph.</summary>
    public required TextDirection Direction { get; init; }

    /// <summary>Distance from a line's top to its baseline.</summary>
    public required float Ascent { get; init; }
    public required float LineHeight { get; init; }

    /// <summary>The widest line.</summary>
    public required float Width { get; init; }

    public float Height => Lines.Count * LineHeight;

    /// <summary>The left end of a line within the text's width, as its alignment places it.</summary>
    public float LineOffset(ShapedLine line) => Style.Align switch
    {
        TextAlign.Left => 0f,
        TextAlign.Right => Width - line.Width,
        _ => (Width - line.Width) / 2f,
    };
}

/// <summary>
/// A rendered text: white glyphs in straight-alpha RGBA8 (the colour is a tint applied when drawn), with a
/// margin around the text so that glyphs reaching past their advance are not cut.
/// </summary>
public sealed class TextBitmap
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required byte[] Pixels { get; init; }

    /// <summary>The margin left of and above the text's box, in pixels.</summary>
    public required int PadX { get; init; }
    public required int PadY { get; init; }

    /// <summary>The text's box: the widest line's advance by the lines' height.</summary>
    public required float ContentWidth { get; init; }
    public required float ContentHeight { get; init; }

    public required TextDirection Direction { get; init; }
}
