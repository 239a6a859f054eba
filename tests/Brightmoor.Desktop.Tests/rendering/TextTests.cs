/*
 * Checks the text path in the order the data takes: markup is parsed into styled runs that point
 * into the source text, the runs are laid out as placed glyphs on lines, and outlines get an
 * opacity that follows their text. The layout tests measure with a fixed advance of half the size,
 * so a glyph of size 10 is 5 wide and the expected numbers can be worked out by hand, with no font
 * loaded.
 */
using Brightmoor.Desktop.Rendering;
using Brightmoor.Platform.UI;

namespace Brightmoor.Desktop.Tests;

public class RichTextTests
{
    static List<TextRun> Parse(string text, float size = 10, bool bold = false)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, size, bold, runs, new List<uint?>(), new List<float>());
        return runs;
    }

    /// <summary>
    /// Runs hold a start and a length in the tagged source, not text of their own, so the same
    /// string that was parsed must be passed.
    /// </summary>
    static string Slice(string text, TextRun r) => text.Substring(r.Start, r.Length);

    [Fact]
    public void Tags_style_their_runs_and_nest()
    {
        const string t = "a<b>b<color=#FF0000>c<size=20>d</size>e</color></b>f";
        var runs = Parse(t);
        Assert.Equal(["a", "b", "c", "d", "e", "f"], runs.Select(r => Slice(t, r)));
        Assert.Equal([false, true, true, true, true, false], runs.Select(r => r.Bold));
        // Colours are packed as red, green, blue, alpha, and six digits get an alpha of FF. A
        // closing tag brings back the style before its opening one, so e is at size 10 again but
        // still red and bold.
        Assert.Equal([null, null, 0xFF0000FFu, 0xFF0000FFu, 0xFF0000FFu, null], runs.Select(r => r.Color));
        Assert.Equal([10f, 10f, 10f, 20f, 10f, 10f], runs.Select(r => r.Size));
    }

    [Theory]
    [InlineData("x <y> z")]          // not a tag
    [InlineData("1 < 2 > 0")]
    [InlineData("<color=#12>bad</color>")] // a bad colour is text, the lone closing tag is not
    public void Unknown_tags_stay_text(string t)
    {
        var runs = Parse(t);
        Assert.Contains(runs, r => Slice(t, r).Contains('<'));
    }

    [Theory]
    [InlineData("#FFF", 0xFFFFFFFFu)]
    [InlineData("#12AB34", 0x12AB34FFu)]
    [InlineData("#12AB3480", 0x12AB3480u)]
    [InlineData("red", 0xFF0000FFu)]
    public void Colours_parse(string text, uint expected)
    {
        Assert.True(RichText.ParseColor(text, out var c));
        Assert.Equal(expected, c);
    }

    [Fact]
    public void Size_in_percent_and_base_bold()
    {
        var runs = Parse("<size=150%>big</size>", 40, bold: true);
        // The percentage is taken of the size passed to Parse: 150% of 40 is 60.
        Assert.Equal(60f, runs[0].Size);
        Assert.True(runs[0].Bold);
    }
}

public class TextLayoutTests
{
    /// <summary>Every glyph is half its size wide.</summary>
    sealed class Half : IGlyphMetrics { public float Advance(int codepoint, bool bold) => 0.5f; }

    static TextLayout Lay(string text, float maxWidth, TextAlign align = TextAlign.Left, float size = 10)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, size, false, runs, new List<uint?>(), new List<float>());
        var layout = new TextLayout();
        layout.Build(text, runs, new Half(), maxWidth, align);
        return layout;
    }

    static string Line(TextLayout l, float y) =>
        new(l.Glyphs.Where(g => MathF.Abs(g.Y - y) < 0.01f).Select(g => (char)g.Codepoint).ToArray());

    [Fact]
    public void Words_wrap_at_spaces_within_the_width()
    {
        var l = Lay("aaa bbb ccc", 40); // 5 per glyph: "aaa bbb" is 35 wide, "ccc" goes on
        Assert.Equal(2, l.LineCount);
        Assert.Equal("aaa bbb ", Line(l, 0));
        Assert.Equal("ccc", Line(l, 10 * TextLayout.LineSpacing));
        // Seven glyphs of 5: the space that ends the line is kept as a glyph but not counted in
        // the width.
        Assert.Equal(35, l.Width);
        Assert.Equal(0, l.Glyphs[8].X); // the carried word starts its line
    }

    [Fact]
    public void A_long_word_overflows_and_newlines_break()
    {
        var l = Lay("abcdefghij\nk", 20);
        Assert.Equal(2, l.LineCount);
        // Ten letters of 5 have no space to break at, so the word stays whole and runs past the
        // limit of 20.
        Assert.Equal(50, l.Width);
        Assert.Equal(10 + 10 * TextLayout.LineSpacing, l.Height);
    }

    [Theory]
    [InlineData(TextAlign.Left, 0)]
    [InlineData(TextAlign.Center, 35)]
    [InlineData(TextAlign.Right, 70)]
    public void Lines_align_within_the_width(TextAlign align, float firstX)
    {
        // The text is 10 wide, so 70 of the 80 is left over: centring puts half of it, 35, in
        // front.
        var l = Lay("ab", 80, align);
        Assert.Equal(firstX, l.Glyphs[0].X);
    }

    [Fact]
    public void Mixed_sizes_share_a_baseline()
    {
        var l = Lay("a<size=20>B</size>", 0);
        var small = l.Glyphs[0];
        var big = l.Glyphs[1];
        // Adding the ratio's share of its size to a glyph's Y gives its baseline, so the smaller
        // glyph must start lower than the larger one.
        Assert.Equal(small.Y + small.Size * TextLayout.BaselineRatio, big.Y + big.Size * TextLayout.BaselineRatio, 3);
        Assert.Equal(20, l.Height);
    }
}

public class TextOutlineTests
{
    // How opaque the outline is where all its copies overlap (under the glyph's body).
    static float Cover(float copyAlpha) => 1f - MathF.Pow(1f - copyAlpha, UiRenderer.OutlineCopies);

    [Theory]
    [InlineData(0.8f)]
    [InlineData(0.55f)]
    [InlineData(1f)]
    public void The_outline_fades_with_its_text(float outline)
    {
        Assert.Equal(outline, UiRenderer.OutlineCopyAlpha(outline, 1f), 5);
        Assert.Equal(0f, UiRenderer.OutlineCopyAlpha(outline, 0f), 5);
        float last = 0f;
        foreach (var text in new[] { 0.05f, 0.2f, 0.42f, 0.7f, 0.95f })
        {
            float copy = UiRenderer.OutlineCopyAlpha(outline, text);
            // A fading label is no darker under its letters than its text is opaque: the copies
            // scaled by the text's opacity alone stacked up to a near-opaque smudge.
            Assert.Equal(text * Cover(outline), Cover(copy), 3);
            Assert.True(copy > last);
            last = copy;
        }
    }
}
