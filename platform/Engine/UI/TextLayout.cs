namespace Paradrop.Engine;

/// <summary>One placed character: its code point, style and position on its line (pixels).</summary>
public struct LaidGlyph
{
    public int Codepoint;
    /// <summary>Size in pixels per em.</summary>
    public float Em;
    public Color Color;
    public bool Bold, Italic;
    public float Advance;
    /// <summary>Left edge from the start of the line.</summary>
    public float X;
}

/// <summary>A line of laid-out text: glyphs [Start, End), its width without trailing spaces, its tallest size.</summary>
public struct LaidLine
{
    public int Start, End;
    public float Width;
    public float MaxEm;
}

/// <summary>
/// Breaks styled runs into lines: at every '\n', and when wrapping, before a word that would
/// overrun the width (after a space, or between two characters of Chinese or Japanese, which
/// break anywhere); a word longer than the whole width is cut where it overruns. Spaces that end
/// up at the start of a wrapped line are dropped. The font is abstract: the caller measures.
/// </summary>
public sealed class TextLayout
{
    public readonly List<LaidGlyph> Glyphs = new();
    public readonly List<LaidLine> Lines = new();
    /// <summary>Line height as a multiple of the line's tallest size.</summary>
    public const float LineHeightEm = 1.2f;

    static bool BreaksAnywhere(int cp) => cp >= 0x2E80;

    /// <param name="advance">Width in pixels of a code point at a size in pixels per em.</param>
    /// <param name="resolve">Maps a code point the font lacks to a stand-in (and may report it).</param>
    public void Build(IReadOnlyList<RichRun> runs, float scale, float maxWidth, bool wrap, Func<int, float, float> advance, Func<int, int>? resolve = null)
    {
        Glyphs.Clear();
        Lines.Clear();
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var s = run.Text;
            float em = run.Size * scale;
            for (int i = 0; i < s.Length; i++)
            {
                int cp = s[i];
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
                if (cp == '\r') continue;
                if (cp != '\n' && resolve != null) cp = resolve(cp);
                Glyphs.Add(new LaidGlyph { Codepoint = cp, Em = em, Color = run.Color, Bold = run.Bold, Italic = run.Italic, Advance = cp == '\n' ? 0f : advance(cp, em) });
            }
        }

        bool wrapping = wrap && maxWidth > 0f;
        int start = 0;
        while (start <= Glyphs.Count)
        {
            // One line from start: up to a line break, the end, or the wrap point.
            float x = 0f;
            int end = start, breakAfter = -1;
            bool hardBreak = false;
            while (end < Glyphs.Count)
            {
                var g = Glyphs[end];
                if (g.Codepoint == '\n') { hardBreak = true; break; }
                if (wrapping && x + g.Advance > maxWidth && end > start && g.Codepoint != ' ')
                {
                    end = breakAfter >= start ? breakAfter + 1 : end;
                    break;
                }
                x += g.Advance;
                if (g.Codepoint == ' ' || BreaksAnywhere(g.Codepoint) || (end + 1 < Glyphs.Count && BreaksAnywhere(Glyphs[end + 1].Codepoint)))
                    breakAfter = end;
                end++;
            }
            AddLine(start, end);
            if (end >= Glyphs.Count && !hardBreak) break;
            start = hardBreak ? end + 1 : end;
            // A wrapped line starts at its first word.
            if (!hardBreak) while (start < Glyphs.Count && Glyphs[start].Codepoint == ' ') start++;
            if (hardBreak && start == Glyphs.Count) { AddLine(start, start); break; }
        }
    }

    void AddLine(int start, int end)
    {
        float x = 0f, maxEm = 0f;
        for (int i = start; i < end; i++)
        {
            var g = Glyphs[i];
            g.X = x;
            Glyphs[i] = g;
            x += g.Advance;
            maxEm = MathF.Max(maxEm, g.Em);
        }
        for (int i = end - 1; i >= start && Glyphs[i].Codepoint == ' '; i--) x -= Glyphs[i].Advance;
        Lines.Add(new LaidLine { Start = start, End = end, Width = x, MaxEm = maxEm });
    }

    public float LineHeight(in LaidLine line, float fallbackEm, float spacing) => (line.MaxEm > 0f ? line.MaxEm : fallbackEm) * LineHeightEm * spacing;

    public float TotalHeight(float fallbackEm, float spacing)
    {
        float h = 0f;
        for (int i = 0; i < Lines.Count; i++) h += LineHeight(Lines[i], fallbackEm, spacing);
        return h;
    }

    public float MaxWidth
    {
        get
        {
            float w = 0f;
            for (int i = 0; i < Lines.Count; i++) w = MathF.Max(w, Lines[i].Width);
            return w;
        }
    }

    /// <summary>Left edge of a line in a box for an alignment (its column: left, centre, right).</summary>
    public static float LineLeft(in LaidLine line, float boxX, float boxWidth, TextAnchor align) => ((int)align % 3) switch
    {
        0 => boxX,
        1 => boxX + (boxWidth - line.Width) * 0.5f,
        _ => boxX + boxWidth - line.Width,
    };

    /// <summary>Top of the text block in a box for an alignment (its row: upper, middle, lower).</summary>
    public static float BlockTop(float boxY, float boxHeight, float textHeight, TextAnchor align) => ((int)align / 3) switch
    {
        0 => boxY,
        1 => boxY + (boxHeight - textHeight) * 0.5f,
        _ => boxY + boxHeight - textHeight,
    };

    /// <summary>The lines as plain strings (for tests and logs).</summary>
    public IEnumerable<string> LineTexts()
    {
        foreach (var l in Lines)
        {
            var sb = new System.Text.StringBuilder();
            for (int i = l.Start; i < l.End; i++) sb.Append(char.ConvertFromUtf32(Glyphs[i].Codepoint));
            yield return sb.ToString();
        }
    }
}
