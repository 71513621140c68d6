using Paradrop.Engine;

namespace Paradrop.Tests;

public class TextLayoutTests
{
    // A monospaced stand-in font: Latin and spaces half an em wide, Chinese one em.
    static float Advance(int cp, float em) => cp >= 0x2E80 ? em : em * 0.5f;

    static List<string> Lines(string text, float width, bool wrap = true, float size = 10f)
    {
        var layout = new TextLayout();
        layout.Build(RichText.Parse(text, Color.White, size), 1f, width, wrap, Advance);
        return layout.LineTexts().ToList();
    }

    [Theory]
    [InlineData("aaa bbb ccc", 35f, new[] { "aaa bbb ", "ccc" })]         // 7 glyphs of 5 px fit in 35; the space hangs
    [InlineData("aaa bbb ccc", 34f, new[] { "aaa ", "bbb ", "ccc" })]
    [InlineData("aaa   bbb", 20f, new[] { "aaa   ", "bbb" })]              // spaces hang off the end, none start a line
    [InlineData("abcdefghij", 20f, new[] { "abcd", "efgh", "ij" })]         // a word longer than the box is cut
    [InlineData("金币金币金币", 25f, new[] { "金币", "金币", "金币" })]        // Chinese breaks between any two characters
    [InlineData("ab金币", 25f, new[] { "ab金", "币" })]
    [InlineData("one\ntwo", 0f, new[] { "one", "two" })]
    [InlineData("one\n\ntwo\n", 100f, new[] { "one", "", "two", "" })]     // empty lines count
    [InlineData("aaa bbb ccc", 0f, new[] { "aaa bbb ccc" })]               // no width: no wrap
    public void LinesBreakAtWordsAndAtLineBreaks(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void WrapOffKeepsLongLines_AndWidthsIgnoreTrailingSpaces()
    {
        Assert.Equal(new[] { "aaa bbb ccc" }, Lines("aaa bbb ccc", 10f, wrap: false));
        var layout = new TextLayout();
        layout.Build(RichText.Parse("ab  \n<size=20>c</size>", Color.White, 10f), 1f, 0f, false, Advance);
        Assert.Equal(10f, layout.Lines[0].Width);                     // "ab", not "ab  "
        Assert.Equal(20f, layout.Lines[1].MaxEm);                     // the line's tallest size sets its height
        Assert.Equal(10f * TextLayout.LineHeightEm + 20f * TextLayout.LineHeightEm, layout.TotalHeight(10f, 1f), 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100f, 200f)]
    [InlineData(TextAnchor.MiddleCenter, 135f, 224f)]
    [InlineData(TextAnchor.LowerRight, 170f, 248f)]
    public void AlignmentPlacesLinesAndTheBlockInTheBox(TextAnchor align, float left, float top)
    {
        var layout = new TextLayout();
        layout.Build(RichText.Parse("abcdef", Color.White, 10f), 1f, 0f, false, Advance); // 30 px wide, 12 px tall
        Assert.Equal(left, TextLayout.LineLeft(layout.Lines[0], 100f, 100f, align));
        Assert.Equal(top, TextLayout.BlockTop(200f, 60f, layout.TotalHeight(10f, 1f), align), 3);
    }

    [Fact]
    public void MissingCharactersGoThroughTheResolver_AndCanvasScaleGrowsTheText()
    {
        var asked = new List<int>();
        var layout = new TextLayout();
        layout.Build(RichText.Parse("a☃b", Color.White, 10f), 2f, 0f, false, Advance, cp => { asked.Add(cp); return cp == '☃' ? '?' : cp; });
        Assert.Equal(new[] { "a?b" }, layout.LineTexts());
        Assert.Contains((int)'☃', asked);
        Assert.Equal(30f, layout.Lines[0].Width);                     // 3 glyphs of half of 20 px
    }
}
