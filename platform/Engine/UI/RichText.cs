/*
 * Turns label markup into a flat list of runs, each carrying its complete style, so a consumer
 * needs no knowledge of tags. Parse scans the string once, gathering characters in a buffer and
 * handing each bracketed piece to Apply, which updates the open colours, sizes and bold/italic
 * counts. After an accepted tag the effective style is recomputed, and a change closes the current
 * run. Strip reuses the same scan, so both agree on what counts as a tag.
 */
using System.Globalization;
using System.Text;

namespace Paradrop.Engine;

/// <summary>A stretch of text with one style. Line breaks stay in the text as '\n'.</summary>
public readonly record struct RichRun(string Text, Color Color, float Size, bool Bold, bool Italic);

/// <summary>
/// The rich-text subset the game's labels use: &lt;color=#RRGGBB&gt; (or #RRGGBBAA, or a colour
/// name), &lt;size=N&gt;, &lt;b&gt;, &lt;i&gt; and their closing tags, nested in any order. A tag that is
/// not one of these, has a bad value, or closes nothing is printed as it stands.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Values are packed as 0xRRGGBB without alpha. Lookup ignores case, although the tag names
    /// matched in Apply are case-sensitive.
    /// </summary>
    static readonly Dictionary<string, uint> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = 0x00FFFF, ["black"] = 0x000000, ["blue"] = 0x0000FF, ["brown"] = 0xA52A2A, ["cyan"] = 0x00FFFF,
        ["darkblue"] = 0x0000A0, ["fuchsia"] = 0xFF00FF, ["green"] = 0x008000, ["grey"] = 0x808080, ["gray"] = 0x808080,
        ["lightblue"] = 0xADD8E6, ["lime"] = 0x00FF00, ["magenta"] = 0xFF00FF, ["maroon"] = 0x800000, ["navy"] = 0x000080,
        ["olive"] = 0x808000, ["orange"] = 0xFFA500, ["purple"] = 0x800080, ["red"] = 0xFF0000, ["silver"] = 0xC0C0C0,
        ["teal"] = 0x008080, ["white"] = 0xFFFFFF, ["yellow"] = 0xFFFF00,
    };

    public static bool TryNamedColor(string name, out Color c)
    {
        // Each byte is shifted down and scaled to 0..1: orange, 0xFFA500, gives 255, 165 and 0, so
        // about (1, 0.647, 0) with full alpha.
        if (Named.TryGetValue(name, out var v)) { c = new Color(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, 1f); return true; }
        c = Color.White;
        return false;
    }

    static bool TryColor(string value, out Color c)
    {
        // The length check keeps a lone quote from producing an invalid slice.
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        if (value.StartsWith('#')) return Color.TryParseHex(value, out c);
        return TryNamedColor(value, out c);
    }

    /// <summary>Splits text into styled runs; with <paramref name="rich"/> off the whole text is one run.</summary>
    public static List<RichRun> Parse(string text, Color color, float size, bool bold = false, bool italic = false, bool rich = true)
    {
        var runs = new List<RichRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        if (!rich) { runs.Add(new RichRun(text, color, size, bold, italic)); return runs; }

        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bolds = 0, italics = 0;
        var sb = new StringBuilder();
        Color curC = color; float curS = size; bool curB = bold, curI = italic;

        // Stamps the buffered text with the current style, so it must run before that style
        // changes. An empty buffer adds no run.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new RichRun(sb.ToString(), curC, curS, curB, curI));
            sb.Clear();
        }
        // The innermost open colour and size win, falling back to the caller's. Bold and italic
        // from the caller stay on whatever the tags do.
        void Restyle()
        {
            var c = colors.Count > 0 ? colors.Peek() : color;
            var s = sizes.Count > 0 ? sizes.Peek() : size;
            bool b = bold || bolds > 0, i = italic || italics > 0;
            // A tag that changes nothing, such as a bold tag in already bold text, does not split
            // the run.
            if (c == curC && s == curS && b == curB && i == curI) return;
            Flush();
            curC = c; curS = s; curB = b; curI = i;
        }

        int pos = 0;
        while (pos < text.Length)
        {
            char ch = text[pos];
            if (ch != '<') { sb.Append(ch); pos++; continue; }
            int end = text.IndexOf('>', pos + 1);
            if (end < 0) { sb.Append(text, pos, text.Length - pos); break; }
            var tag = text.Substring(pos + 1, end - pos - 1);
            // Only the '<' is printed on rejection and scanning resumes just after it, so in
            // "<<b>x" the first '<' is text and "<b>" still applies.
            if (!Apply(tag, colors, sizes, ref bolds, ref italics)) { sb.Append(ch); pos++; continue; }
            Restyle();
            pos = end + 1;
        }
        Flush();
        return runs;
    }

    /// <summary>
    /// Returns false without changing any state, which tells Parse to print the tag. Separate
    /// stacks and counters let tags of different kinds close out of order.
    /// </summary>
    static bool Apply(string tag, Stack<Color> colors, Stack<float> sizes, ref int bolds, ref int italics)
    {
        switch (tag)
        {
            case "b": bolds++; return true;
            case "/b": if (bolds == 0) return false; bolds--; return true;
            case "i": italics++; return true;
            case "/i": if (italics == 0) return false; italics--; return true;
            case "/color": if (colors.Count == 0) return false; colors.Pop(); return true;
            case "/size": if (sizes.Count == 0) return false; sizes.Pop(); return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            if (!TryColor(tag[6..], out var c)) return false;
            colors.Push(c);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.Ordinal))
        {
            var v = tag[5..];
            if (v.Length >= 2 && v[0] == '"' && v[^1] == '"') v = v[1..^1];
            // NaN would pass both range comparisons, hence the finite check; accepted sizes are
            // above 0 and up to 1000.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s <= 0f || s > 1000f) return false;
            sizes.Push(s);
            return true;
        }
        return false;
    }

    /// <summary>The text without its tags, as a reader sees it.</summary>
    public static string Strip(string text)
    {
        // The colour and size are placeholders because only the text is kept. Null gives an empty
        // string, and rejected tags remain.
        var sb = new StringBuilder();
        foreach (var r in Parse(text, Color.White, 1f)) sb.Append(r.Text);
        return sb.ToString();
    }
}
