/*
 * Checks how text with style tags is split into runs of one colour, size and style. Describe turns
 * the parsed runs into one line of text, so a theory row can state the whole result, and Hex
 * writes the colours in it. Base and size 14 are what text outside every tag gets.
 */
using Paradrop.Engine;

namespace Paradrop.Tests;

public class RichTextTests
{
    /// <summary>
    /// Half grey becomes 128 per channel, the 808080 seen in the rows.
    /// </summary>
    static readonly Color Base = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Each run reads text:colour:size, then :b and :i if set, so a bold italic word gives
    /// "both:808080:14:b:i". Line breaks are written as \n to keep the result on one line.
    /// </summary>
    static string Describe(List<RichRun> runs) => string.Join(" | ", runs.Select(r =>
        $"{r.Text.Replace("\n", "\\n")}:{Hex(r.Color)}:{r.Size}{(r.Bold ? ":b" : "")}{(r.Italic ? ":i" : "")}"));

    /// <summary>
    /// Alpha is added only when it is not 255: FF0000 is solid red, FF000080 the same at half
    /// strength.
    /// </summary>
    static string Hex(Color c) { var k = c.ToColor32(); return $"{k.r:X2}{k.g:X2}{k.b:X2}{(k.a == 255 ? "" : k.a.ToString("X2"))}"; }

    /// <summary>
    /// A rejected tag stays in the run around it and does not split it. Its closing tag then closes
    /// nothing and is printed too.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain:808080:14")]
    [InlineData("<color=#FF0000>red</color> plain", "red:FF0000:14 |  plain:808080:14")]
    [InlineData("<color=#FF000080>half</color>", "half:FF000080:14")]
    [InlineData("<size=30><color=#FFF24D>12</color></size>", "12:FFF24D:30")]
    [InlineData("<color=green>a</color><color=yellow>b</color> <color=cyan>c</color>\n", "a:008000:14 | b:FFFF00:14 |  :808080:14 | c:00FFFF:14 | \\n:808080:14")]
    [InlineData("<b>bold <i>both</i></b> none", "bold :808080:14:b | both:808080:14:b:i |  none:808080:14")]
    [InlineData("one\ntwo", "one\\ntwo:808080:14")]
    [InlineData("<color=red>unclosed", "unclosed:FF0000:14")]
    [InlineData("<color=\"blue\">q</color>", "q:0000FF:14")]
    [InlineData("<size=8>{0}</size>", "{0}:808080:8")]
    // Not ours, badly formed or closing nothing: printed as it stands.
    [InlineData("<unknown>x</unknown>", "<unknown>x</unknown>:808080:14")]
    [InlineData("</b>x", "</b>x:808080:14")]
    [InlineData("<color=#GGGGGG>x</color>", "<color=#GGGGGG>x</color>:808080:14")]
    [InlineData("<color=nocolour>x", "<color=nocolour>x:808080:14")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>:808080:14")]
    [InlineData("<size=-3>x", "<size=-3>x:808080:14")]
    [InlineData("a < b > c", "a < b > c:808080:14")]
    [InlineData("5 <3", "5 <3:808080:14")]
    public void TagsStyleTheirTextAndAnythingElsePrintsAsItStands(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(text, Base, 14)));
    }

    [Fact]
    public void RichTextOffKeepsTheTagsAndStripShowsWhatAReaderSees()
    {
        Assert.Equal("<b>x</b>:808080:14", Describe(RichText.Parse("<b>x</b>", Base, 14, rich: false)));
        // Strip removes only the tags that Parse would act on, so the unknown <x> stays.
        Assert.Equal("1000券 and 10 金币 <x>", RichText.Strip("<size=30><color=#FFD24D>1000券</color></size> and <b>10 金币</b> <x>"));
        // Empty text gives no runs at all, not one empty run.
        Assert.Empty(RichText.Parse("", Base, 14));
    }
}
