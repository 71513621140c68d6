using System.Numerics;
using Paradrop.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Paradrop.Desktop;

/// <summary>
/// The game's font (a subset of Noto Sans CJK SC with exactly the glyphs the game shows), loaded
/// at three atlas sizes, and text drawing with the rich-text subset: colour, size, bold (drawn
/// twice, a pixel apart), italic (a slanted quad), line breaks, word wrap and alignment.
/// A character the font lacks is drawn as '?' and logged once.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    public const string FontFile = "ui-font.otf";
    public const string CodepointFile = "ui-font.codepoints";

    readonly (RL.Font font, int basePx)[] atlases;
    readonly HashSet<int> available = new();
    readonly HashSet<int> reported = new();
    readonly Dictionary<int, int> glyphIndex = new();

    int IndexOf(RL.Font font, int cp) => glyphIndex.TryGetValue(cp, out int i) ? i : GetGlyphIndex(font, cp);

    readonly record struct RunKey(string Text, Color Color, float Size, bool Bold, bool Italic, bool Rich);
    readonly Dictionary<RunKey, List<RichRun>> parsed = new();

    /// <summary>Parsed runs, kept while the same texts are drawn frame after frame.</summary>
    List<RichRun> Parse(string text, Color color, float size, bool bold, bool italic, bool rich)
    {
        var key = new RunKey(text, color, size, bold, italic, rich);
        if (parsed.TryGetValue(key, out var runs)) return runs;
        if (parsed.Count > 2048) parsed.Clear();
        runs = RichText.Parse(text, color, size, bold, italic, rich);
        parsed[key] = runs;
        return runs;
    }
    readonly bool loaded;
    /// <summary>Pixels per em at each atlas's base size (stb sizes fonts by ascent minus descent).</summary>
    readonly float emPerBase;
    /// <summary>Distance from the drawing position to the baseline, in ems.</summary>
    readonly float ascentEm;

    public bool Loaded => loaded;
    public int GlyphCount => loaded ? atlases[0].font.GlyphCount : 0;

    public TextRenderer(string? assetsDirectory)
    {
        advanceOf = AdvanceOf;
        resolve = Resolve;
        var dir = FindAssets(assetsDirectory);
        int[] codepoints = Array.Empty<int>();
        string? fontPath = dir == null ? null : Path.Combine(dir, FontFile);
        if (dir != null && File.Exists(Path.Combine(dir, CodepointFile)))
        {
            var list = new List<int>();
            foreach (var line in File.ReadAllLines(Path.Combine(dir, CodepointFile)))
                if (int.TryParse(line.Trim(), System.Globalization.NumberStyles.HexNumber, null, out int cp) && cp > 0) list.Add(cp);
            codepoints = list.ToArray();
        }
        if (fontPath != null && File.Exists(fontPath) && codepoints.Length > 0)
        {
            atlases = new[] { Load(fontPath, 24, codepoints), Load(fontPath, 48, codepoints), Load(fontPath, 96, codepoints) };
            loaded = atlases.All(a => a.font.GlyphCount > 1);
        }
        else atlases = Array.Empty<(RL.Font, int)>();

        if (!loaded)
        {
            Log.Error($"font {FontFile} could not be loaded from {(dir ?? "(no assets folder found)")}; text falls back to raylib's ASCII font");
            foreach (var a in atlases) if (a.font.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(a.font);
            atlases = new[] { (GetFontDefault(), 10) };
            for (int c = 32; c < 127; c++) available.Add(c);
            emPerBase = 10f;
            ascentEm = 0.1f;
            return;
        }
        foreach (var cp in codepoints) available.Add(cp);
        // Every atlas holds the same code points in the same order: one index table serves all.
        var f0 = atlases[0].font;
        for (int i = 0; i < f0.GlyphCount; i++) glyphIndex[f0.Glyphs[i].Value] = i;
        // An ideograph is one em wide: measure the em at the base size from one.
        var f = atlases[1].font;
        int probe = available.Contains(0x5238) ? 0x5238 : available.Contains(0x91D1) ? 0x91D1 : 'M';
        int gi = GetGlyphIndex(f, probe);
        float adv = f.Glyphs[gi].AdvanceX;
        emPerBase = adv > 0 ? adv / atlases[1].basePx : 0.69f;
        // Noto Sans CJK: hhea ascent 1.16 em; stb maps ascent - descent (1.448 em) to the base size.
        ascentEm = 1.16f;
    }

    static (RL.Font, int) Load(string path, int px, int[] codepoints)
    {
        var font = LoadFontEx(path, px, codepoints, codepoints.Length);
        SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        return (font, px);
    }

    static string? FindAssets(string? explicitDir)
    {
        if (explicitDir != null) return Directory.Exists(explicitDir) ? explicitDir : null;
        var candidates = new List<string> { Path.Combine(AppContext.BaseDirectory, "assets") };
        // Running from a source tree: walk up to game/assets.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            candidates.Add(Path.Combine(d.FullName, "game", "assets"));
        return candidates.FirstOrDefault(c => File.Exists(Path.Combine(c, FontFile)));
    }

    public void Dispose()
    {
        if (!loaded) return;
        foreach (var a in atlases) UnloadFont(a.font);
    }

    // ---- layout ----
    readonly TextLayout layout = new();
    readonly Func<int, float, float> advanceOf;
    readonly Func<int, int> resolve;

    (RL.Font font, float scale) Atlas(float em)
    {
        // The smallest atlas at least as large as the drawn size, else the largest.
        float px = em / emPerBase;
        foreach (var a in atlases) if (a.basePx >= px * 0.95f) return (a.font, px / a.basePx);
        var l = atlases[^1];
        return (l.font, px / l.basePx);
    }

    int Resolve(int cp)
    {
        if (cp == '\t' || available.Contains(cp)) return cp;
        if (reported.Add(cp))
            Log.Warning($"font has no glyph for U+{cp:X4} '{char.ConvertFromUtf32(cp)}'; drawn as '?'");
        return '?';
    }

    float AdvanceOf(int cp, float em)
    {
        if (cp == '\t') return AdvanceOf(' ', em) * 4;
        var (font, scale) = Atlas(em);
        int gi = IndexOf(font, cp);
        var g = font.Glyphs[gi];
        return (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[gi].Width) * scale;
    }

    /// <summary>Size of the laid-out text in pixels.</summary>
    public Vector2 Measure(string text, float sizePx, bool rich = true, float maxWidth = 0)
    {
        layout.Build(Parse(text, Color.White, sizePx, false, false, rich), 1f, maxWidth, maxWidth > 0, advanceOf, resolve);
        return new Vector2(layout.MaxWidth, layout.TotalHeight(sizePx, 1f));
    }

    /// <summary>Draws text into a top-left pixel rectangle. Sizes are in canvas units times <paramref name="scale"/>.</summary>
    public void Draw(string text, Rect box, float size, Color color, TextAnchor align, bool bold = false, bool italic = false,
        bool rich = true, bool wrap = true, float lineSpacing = 1f, float scale = 1f, bool shadow = false)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f) return;
        var runs = Parse(text, color, size, bold, italic, rich);
        float basePx = size * scale;
        layout.Build(runs, scale, box.Width, wrap, advanceOf, resolve);
        float top = TextLayout.BlockTop(box.Y, box.Height, layout.TotalHeight(basePx, lineSpacing), align);
        if (shadow) DrawLines(box, top, align, basePx, lineSpacing, new Vector2(MathF.Max(1f, basePx / 16f), MathF.Max(1f, basePx / 16f)), true);
        DrawLines(box, top, align, basePx, lineSpacing, Vector2.Zero, false);
    }

    void DrawLines(Rect box, float y, TextAnchor align, float basePx, float spacing, Vector2 offset, bool shadow)
    {
        var glyphs = layout.Glyphs;
        foreach (var ln in layout.Lines)
        {
            float lh = layout.LineHeight(ln, basePx, spacing);
            float x = TextLayout.LineLeft(ln, box.X, box.Width, align);
            float em = ln.MaxEm > 0 ? ln.MaxEm : basePx;
            // Baseline a little below one em from the line's top, shared by every size on the line.
            float baseline = y + (lh - em * TextLayout.LineHeightEm) * 0.5f + em * 0.98f;
            for (int i = ln.Start; i < ln.End; i++)
            {
                var g = glyphs[i];
                if (g.Codepoint == ' ' || g.Codepoint == '\t') continue;
                var c = shadow ? new Color(0, 0, 0, g.Color.a * 0.6f) : g.Color;
                float gx = MathF.Round(x + g.X + offset.X), gy = baseline - g.Em * ascentEm + offset.Y;
                DrawGlyph(g.Codepoint, gx, gy, g.Em, c, g.Italic);
                if (g.Bold) DrawGlyph(g.Codepoint, gx + MathF.Max(1f, g.Em / 24f), gy, g.Em, c, g.Italic);
            }
            y += lh;
        }
    }

    void DrawGlyph(int cp, float x, float y, float em, Color color, bool italic)
    {
        var (font, scale) = Atlas(em);
        int gi = IndexOf(font, cp);
        var rec = font.Recs[gi];
        var info = font.Glyphs[gi];
        float pad = font.GlyphPadding;
        float dx = x + (info.OffsetX - pad) * scale, dy = y + (info.OffsetY - pad) * scale;
        float dw = (rec.Width + 2 * pad) * scale, dh = (rec.Height + 2 * pad) * scale;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
        float slant = italic ? dh * 0.2f : 0f;
        var k = color.ToColor32();
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin((int)RL.DrawMode.Quads);
        Rlgl.Color4ub(k.r, k.g, k.b, k.a);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(dx + slant, dy);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(dx, dy + dh);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(dx + dw, dy + dh);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(dx + dw + slant, dy);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
