/*
 * Makes texture pixels on the CPU: hash-based noise feeds a canvas that writes straight into one
 * texture's pixel array. Disc, Ring, Line, Rect and Polygon each work out a coverage per pixel and
 * hand it to Blend, which clips and composites; Fill, Shade and Grain write the array directly.
 * Calls build on what is already there, so their order changes the picture. Finish belongs after
 * the last drawing call, because its Apply raises the version that marks the pixels as changed.
 */
using System.Numerics;

namespace Paradrop.Engine;

/// <summary>Deterministic noise from integer hashing (no shared random state).</summary>
public static class Noise
{
    public static uint Hash(int x, int y, int seed)
    {
        // The products leave the int range even for small inputs (6 * 374761393 is already above
        // 2147483647). Wrapping is part of the hash, so it must not throw in a build that checks
        // arithmetic.
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    /// <summary>0..1 white noise at a lattice point.</summary>
    public static float White(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / 16777215f;

    /// <summary>Smooth value noise 0..1.</summary>
    public static float Value(float x, float y, int seed)
    {
        // Floor, not a plain cast, keeps the fraction in 0..1 for negative input: x = -0.25 gives
        // cell -1 and tx = 0.75, where a cast would give cell 0 and -0.25.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float tx = x - xi, ty = y - yi;
        // Smoothstep has zero slope at 0 and 1, so neighbouring cells meet without a visible
        // crease; 0.25 becomes 0.15625.
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        float a = White(xi, yi, seed), b = White(xi + 1, yi, seed), c = White(xi, yi + 1, seed), d = White(xi + 1, yi + 1, seed);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, tx), Mathf.LerpUnclamped(c, d, tx), ty);
    }

    /// <summary>Value noise tiling every period cells, so a texture repeats without seams.</summary>
    public static float Tiled(float x, float y, int period, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float tx = x - xi, ty = y - yi;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        int p = Math.Max(1, period);
        // Both corners wrap, so the last cell blends back into column 0: with period 4, cell 3
        // uses columns 3 and 0.
        int x0 = Mod(xi, p), x1 = Mod(xi + 1, p), y0 = Mod(yi, p), y1 = Mod(yi + 1, p);
        float a = White(x0, y0, seed), b = White(x1, y0, seed), c = White(x0, y1, seed), d = White(x1, y1, seed);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, tx), Mathf.LerpUnclamped(c, d, tx), ty);
    }

    /// <summary>
    /// The % operator keeps the sign of a, so a negative remainder is lifted into 0..m-1: Mod(-1,
    /// 4) is 3. Needs m above 0.
    /// </summary>
    static int Mod(int a, int m) { int r = a % m; return r < 0 ? r + m : r; }

    /// <summary>Octaves of tiling value noise, 0..1; u, v in 0..1 across the tile.</summary>
    public static float Fractal(float u, float v, int baseCells, int octaves, int seed, float persistence = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        int cells = Math.Max(1, baseCells);
        for (int o = 0; o < octaves; o++)
        {
            // The cell count is both frequency and period, which makes u = 0 and u = 1 meet in
            // each octave. The seed shift gives each octave its own lattice values.
            sum += Tiled(u * cells, v * cells, cells, seed + o * 101) * amp;
            norm += amp;
            amp *= persistence;
            cells *= 2;
        }
        // Dividing by the summed amplitudes (1.75 for three octaves at 0.5) brings the result back
        // to 0..1. Needs at least one octave, as zero would give 0 / 0, NaN.
        return sum / norm;
    }
}

/// <summary>
/// Drawing on a texture in code: fills, noise, gradients, soft circles, rings and lines with
/// coverage-based edges, and alpha blending. Coordinates are pixels, origin at the bottom left.
/// </summary>
public sealed class TextureCanvas
{
    public readonly Texture2D Texture;
    public int Width => Texture.Width;
    public int Height => Texture.Height;

    public TextureCanvas(string name, int width, int height) => Texture = new Texture2D(name, width, height);
    /// <summary>
    /// Draws into the given texture's own pixels, not a copy.
    /// </summary>
    public TextureCanvas(Texture2D texture) => Texture = texture;

    public Texture2D Finish(bool repeat = true)
    {
        Texture.Repeat = repeat;
        Texture.Apply();
        return Texture;
    }

    public TextureCanvas Fill(Color c)
    {
        var p = c.ToColor32();
        Array.Fill(Texture.Pixels, p);
        return this;
    }

    /// <summary>Sets every pixel from a function of (u, v) in 0..1.</summary>
    public TextureCanvas Shade(Func<float, float, Color> f)
    {
        for (int y = 0; y < Height; y++)
        {
            // Samples at pixel centres: a height of 4 gives v = 0.125, 0.375, 0.625 and 0.875,
            // never exactly 0 or 1.
            float v = (y + 0.5f) / Height;
            for (int x = 0; x < Width; x++) Texture.Pixels[y * Width + x] = f((x + 0.5f) / Width, v).ToColor32();
        }
        return this;
    }

    /// <summary>Blends a colour over one pixel by a coverage 0..1 (times the colour's alpha).</summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        // A negative index cast to uint becomes huge, so one comparison covers both ends. The
        // shape loops rely on this clipping, since their boxes may reach past the texture.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = Mathf.Clamp01(c.a * coverage);
        if (a <= 0f) return;
        ref var d = ref Texture.Pixels[y * Width + x];
        var dc = d.ToColor();
        // Source-over with unpremultiplied colour, hence the division by oa: half coverage of
        // opaque red on a transparent pixel stores full red at alpha 0.5, not a darkened red.
        float oa = a + dc.a * (1f - a);
        if (oa <= 0f) { d = default; return; }
        d = new Color(
            (c.r * a + dc.r * dc.a * (1f - a)) / oa,
            (c.g * a + dc.g * dc.a * (1f - a)) / oa,
            (c.b * a + dc.b * dc.a * (1f - a)) / oa, oa).ToColor32();
    }

    /// <summary>A filled disc with a soft edge of the given width in pixels.</summary>
    public TextureCanvas Disc(Vector2 c, float radius, Color color, float softness = 1f)
    {
        int x0 = (int)MathF.Floor(c.X - radius - softness), x1 = (int)MathF.Ceiling(c.X + radius + softness);
        int y0 = (int)MathF.Floor(c.Y - radius - softness), y1 = (int)MathF.Ceiling(c.Y + radius + softness);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
                // Coverage is 0.5 exactly at the radius and fades across the softness: with 4 it
                // runs from 1 at radius - 2 to 0 at radius + 2.
                Blend(x, y, color, Mathf.Clamp01((radius - d) / MathF.Max(0.5f, softness) + 0.5f));
            }
        return this;
    }

    /// <summary>A ring between radius - width/2 and radius + width/2.</summary>
    public TextureCanvas Ring(Vector2 c, float radius, float width, Color color)
    {
        float outer = radius + width * 0.5f;
        int x0 = (int)MathF.Floor(c.X - outer - 1), x1 = (int)MathF.Ceiling(c.X + outer + 1);
        int y0 = (int)MathF.Floor(c.Y - outer - 1), y1 = (int)MathF.Ceiling(c.Y + outer + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Abs(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) - radius);
                Blend(x, y, color, Mathf.Clamp01(width * 0.5f - d + 0.5f));
            }
        return this;
    }

    /// <summary>A line of the given thickness with round ends.</summary>
    public TextureCanvas Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        float r = thickness * 0.5f;
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) - r - 1), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r + 1);
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r - 1), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r + 1);
        var ab = b - a;
        // The floor avoids dividing by zero when a equals b; the line then becomes a round dot.
        float len2 = MathF.Max(1e-6f, ab.LengthSquared());
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Clamping to the segment makes pixels beyond an end measure to that end point,
                // which rounds the caps.
                float t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / len2);
                float d = Vector2.Distance(p, a + ab * t);
                Blend(x, y, color, Mathf.Clamp01(r - d + 0.5f));
            }
        return this;
    }

    /// <summary>An axis-aligned filled rectangle.</summary>
    public TextureCanvas Rect(float x, float y, float w, float h, Color color)
    {
        for (int j = (int)MathF.Floor(y); j < (int)MathF.Ceiling(y + h); j++)
            for (int i = (int)MathF.Floor(x); i < (int)MathF.Ceiling(x + w); i++)
            {
                // Coverage is the overlap of pixel and rectangle on each axis: x = 1.25, w = 2
                // gives 0.75, 1 and 0.25 for pixels 1 to 3.
                float cx = Mathf.Clamp01(MathF.Min(i + 1, x + w) - MathF.Max(i, x));
                float cy = Mathf.Clamp01(MathF.Min(j + 1, y + h) - MathF.Max(j, y));
                Blend(i, j, color, cx * cy);
            }
        return this;
    }

    /// <summary>A filled polygon (any simple outline), sampled at pixel centres.</summary>
    public TextureCanvas Polygon(Vector2[] pts, Color color)
    {
        if (pts.Length < 3) return this;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        // The casts round toward zero, which for negative bounds skips only pixels off the
        // texture.
        for (int y = (int)minY; y <= (int)maxY; y++)
            for (int x = (int)minX; x <= (int)maxX; x++)
            {
                // Four samples per pixel for smoother edges.
                int inside = 0;
                // The two bits of s choose the quarter points 0.25 and 0.75 on each axis, so
                // coverage moves in steps of 0.25.
                for (int s = 0; s < 4; s++)
                    if (Contains(pts, new Vector2(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1)))) inside++;
                if (inside > 0) Blend(x, y, color, inside / 4f);
            }
        return this;
    }

    static bool Contains(Vector2[] poly, Vector2 p)
    {
        bool c = false;
        // Even-odd test: each edge crossed to the right of p flips the result, and j starts at the
        // last point to close the outline. The Y comparison rejects horizontal edges before the
        // division, so its divisor is never zero.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                c = !c;
        return c;
    }

    /// <summary>Multiplies each pixel's brightness by tiling fractal noise between lo and hi.</summary>
    public TextureCanvas Grain(int cells, int octaves, float lo, float hi, int seed)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float n = Noise.Fractal((x + 0.5f) / Width, (y + 0.5f) / Height, cells, octaves, seed);
                // Values of hi above 1 brighten, so the products can pass 255 and need ClampByte;
                // alpha is kept.
                float k = Mathf.LerpUnclamped(lo, hi, n);
                ref var p = ref Texture.Pixels[y * Width + x];
                p = new Color32(ClampByte(p.r * k), ClampByte(p.g * k), ClampByte(p.b * k), p.a);
            }
        return this;
    }

    /// <summary>
    /// Rounds to nearest, and clamps before the byte cast, which could otherwise wrap 300 to 44.
    /// </summary>
    static byte ClampByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
}
