using Zelmar.Desktop.Text;
using Zelmar.Engine;
using Zelmar.Shell.Dev;

namespace Zelmar.Desktop.Tests.Text;

public sealed class TextShaperTests(ShaperFixture fixture) : IClassFixture<ShaperFixture>
{
    private readonly TextShaper _shaper = fixture.Shaper;

    /// <summary>Where on the line (from its left end) the glyphs of text[start..start+length] are drawn.</summary>
    private static (float Left, float Right) Span(ShapedLine line, int start, int length)
    {
        float left = float.MaxValue, right = float.MinValue;
        foreach (var run in line.Runs)
            for (var g = 0; g < run.Glyphs.Length; g++)
            {
                var cluster = (int)run.Clusters[g];
                if (cluster < start || cluster >= start + length)
                    continue;
                var x = run.X + run.Positions[g].X;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        Assert.True(right >= left, $"no glyph comes from characters {start}..{start + length} of '{line.Text}'");
        return (left, right);
    }

    private static (float Left, float Right) Span(ShapedLine line, string piece)
    {
        var start = line.Text.IndexOf(piece, StringComparison.Ordinal);
        Assert.True(start >= 0, $"'{piece}' is not in '{line.Text}'");
        return Span(line, start, piece.Length);
    }

    [Fact]
    public void The_share_line_reads_right_to_left_with_the_code_at_the_left_end()
    {
        var line = _shaper.ShapeLine(DevScenes.ArabicShareLine, TextDirection.RightToLeft, 48, bold: false);

        var code = Span(line, "5K1234");
        var first = Span(line, "ألعب");
        var game = Span(line, "زيلمار");
        var hash = Span(line, "#");
        var bang = Span(line, "!");
        var withMe = Span(line, "معي");
        var number = Span(line, "رقم");

        Assert.True(code.Right < Span(line, "كودي").Left, "the code is not left of the last Arabic word");
        Assert.True(first.Left > game.Right, "the first word is not at the right end");
        foreach (var glyphs in new[] { game, hash, bang, withMe, number })
            Assert.True(code.Right < glyphs.Left && glyphs.Right < first.Left);
        Assert.True(hash.Left > game.Right, "'#' is not at the right end of the game's name");
        Assert.True(number.Right < bang.Left && bang.Right < withMe.Left, "'!' is not between its two Arabic neighbours");
        // Inside the code the digits keep their order.
        Assert.True(Span(line, 0 + DevScenes.ArabicShareLine.IndexOf('5'), 1).Left < Span(line, DevScenes.ArabicShareLine.IndexOf('K'), 1).Left);
    }

    [Fact]
    public void Arabic_letters_join_and_lam_alef_forms_one_glyph()
    {
        var arabic = fixture.Fonts.Arabic(false);
        var lamAlef = _shaper.ShapeLine("لا", TextDirection.RightToLeft, 40, false);
        Assert.Single(lamAlef.Runs);
        Assert.Single(lamAlef.Runs[0].Glyphs);
        Assert.Same(arabic, lamAlef.Runs[0].Typeface);

        // Beh alone, and beh at the start, in the middle and at the end of a word: four different shapes.
        var alone = _shaper.ShapeLine("ب", TextDirection.RightToLeft, 40, false).Runs[0].Glyphs[0];
        var word = _shaper.ShapeLine("ببب", TextDirection.RightToLeft, 40, false).Runs[0];
        Assert.Equal(3, word.Glyphs.Length);
        // Glyphs come left to right: the final form first, the initial form last.
        var (final, medial, initial) = (word.Glyphs[0], word.Glyphs[1], word.Glyphs[2]);
        Assert.Equal(4, new HashSet<ushort> { alone, initial, medial, final }.Count);
    }

    [Fact]
    public void Latin_and_Arabic_pieces_are_set_in_their_own_faces()
    {
        var line = _shaper.ShapeLine("Score لاعب 5", TextDirection.LeftToRight, 30, false);
        var latin = fixture.Fonts.Latin(false);
        var arabic = fixture.Fonts.Arabic(false);
        Assert.Contains(line.Runs, r => ReferenceEquals(r.Typeface, latin) && r.Direction == TextDirection.LeftToRight);
        Assert.Contains(line.Runs, r => ReferenceEquals(r.Typeface, arabic) && r.Direction == TextDirection.RightToLeft);
        Assert.True(Span(line, "Score").Right < Span(line, "لاعب").Left);
        // A number after Arabic letters belongs to the Arabic: it is drawn at the Arabic word's left.
        Assert.True(Span(line, "5").Right < Span(line, "لاعب").Left);
    }

    [Fact]
    public void Bold_text_uses_the_bold_faces()
    {
        var line = _shaper.ShapeLine("Wins مرحبا", TextDirection.LeftToRight, 30, bold: true);
        Assert.All(line.Runs, r => Assert.True(ReferenceEquals(r.Typeface, fixture.Fonts.Latin(true)) || ReferenceEquals(r.Typeface, fixture.Fonts.Arabic(true))));
    }

    [Fact]
    public void Brackets_inside_Arabic_text_are_mirrored()
    {
        var latin = fixture.Fonts.Latin(false);
        var open = _shaper.ShapeLine("(", TextDirection.LeftToRight, 30, false).Runs[0].Glyphs[0];
        var close = _shaper.ShapeLine(")", TextDirection.LeftToRight, 30, false).Runs[0].Glyphs[0];
        Assert.NotEqual(open, close);

        // "(مرحبا)" in a right-to-left paragraph: the opening bracket is on the right and must show as ')'s mirror, '('.
        var line = _shaper.ShapeLine("(مرحبا)", TextDirection.RightToLeft, 30, false);
        var runOf = (int index) => line.Runs.Single(r => r.Clusters.Contains((uint)index));
        var openRun = runOf(0);
        Assert.Same(latin, openRun.Typeface);
        var shownForOpen = openRun.Glyphs[Array.IndexOf(openRun.Clusters, 0u)];
        Assert.Equal(close, shownForOpen);
        Assert.True(Span(line, 0, 1).Left > Span(line, "مرحبا").Right, "the opening bracket is not at the right end");
    }

    [Fact]
    public void A_long_text_wraps_to_the_width_and_keeps_every_word()
    {
        const string text = "Four friends sit around the table and pass one card to the left each turn";
        var layout = _shaper.Layout(text, new TextStyle(24, WrapWidth: 300));
        Assert.True(layout.Lines.Count >= 3, $"{layout.Lines.Count} lines");
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 300.5f, $"'{l.Text}' is {l.Width} wide"));
        Assert.Equal(text, string.Join(' ', layout.Lines.Select(l => l.Text)));
        Assert.Equal(layout.Lines.Count * layout.LineHeight, layout.Height, 3);

        var unwrapped = _shaper.Layout(text, new TextStyle(24));
        Assert.Single(unwrapped.Lines);
    }

    [Fact]
    public void Wrapped_Arabic_starts_with_its_first_words_on_the_first_line()
    {
        var layout = _shaper.Layout(DevScenes.ArabicShareLine, new TextStyle(40, WrapWidth: 320));
        Assert.True(layout.Lines.Count >= 2);
        Assert.StartsWith("ألعب", layout.Lines[0].Text);
        Assert.EndsWith("5K1234", layout.Lines[^1].Text);
        Assert.Equal(TextDirection.RightToLeft, layout.Direction);
    }

    [Fact]
    public void A_word_wider_than_the_line_is_cut_between_characters()
    {
        var layout = _shaper.Layout("G1234567890123456789", new TextStyle(30, WrapWidth: 100));
        Assert.True(layout.Lines.Count >= 3);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 100.5f, $"'{l.Text}' is {l.Width} wide"));
        Assert.Equal("G1234567890123456789", string.Concat(layout.Lines.Select(l => l.Text)));
    }

    [Fact]
    public void Lines_are_aligned_inside_the_widest()
    {
        var layout = _shaper.Layout("a\nmuch longer line", new TextStyle(24, Align: TextAlign.Right));
        var (short_, long_) = (layout.Lines[0], layout.Lines[1]);
        Assert.Equal(layout.Width - short_.Width, layout.LineOffset(short_), 3);
        Assert.Equal(0f, layout.LineOffset(long_), 3);
        var centred = _shaper.Layout("a\nmuch longer line", new TextStyle(24, Align: TextAlign.Center));
        Assert.Equal((centred.Width - centred.Lines[0].Width) / 2, centred.LineOffset(centred.Lines[0]), 3);
    }

    [Fact]
    public void A_rendered_text_is_white_with_straight_alpha_and_ink_across_its_box()
    {
        var bitmap = _shaper.Render("Zelmar", new TextStyle(40));
        Assert.Equal(bitmap.Width * bitmap.Height * 4, bitmap.Pixels.Length);
        Assert.True(bitmap.ContentWidth > 80 && bitmap.Width >= bitmap.ContentWidth);
        var partial = 0;
        int inkLeft = int.MaxValue, inkRight = -1;
        for (var i = 0; i < bitmap.Pixels.Length; i += 4)
        {
            var a = bitmap.Pixels[i + 3];
            if (a == 0)
            {
                Assert.Equal(0, bitmap.Pixels[i]);
                continue;
            }
            // Straight alpha: the colour stays white however faint the edge is.
            Assert.True(bitmap.Pixels[i] >= 250 && bitmap.Pixels[i + 1] >= 250 && bitmap.Pixels[i + 2] >= 250,
                $"pixel {i / 4} is ({bitmap.Pixels[i]},{bitmap.Pixels[i + 1]},{bitmap.Pixels[i + 2]},{a})");
            if (a < 255)
                partial++;
            var x = i / 4 % bitmap.Width;
            inkLeft = Math.Min(inkLeft, x);
            inkRight = Math.Max(inkRight, x);
        }
        Assert.True(partial > 50, "no antialiased edge pixels");
        Assert.InRange(inkLeft, 0, bitmap.PadX + 6);
        Assert.InRange(inkRight, bitmap.PadX + bitmap.ContentWidth - 8, bitmap.Width - 1);
    }

    [Fact]
    public void Characters_the_game_fonts_lack_still_get_a_glyph_or_the_missing_box()
    {
        var line = _shaper.ShapeLine("★ 3", TextDirection.LeftToRight, 20, false);
        Assert.NotEmpty(line.Runs);
        Assert.True(line.Width > 10);
    }
}
