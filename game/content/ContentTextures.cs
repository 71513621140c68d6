/*
 * Paints each picture on a TextureCanvas and registers the finished texture with the kit under the
 * canvas's name. Generate lists the pictures and holds the settings of the shared painters, while
 * one-off pictures have a painter of their own; icons pass a drawing method to Icon, which
 * supplies the tile beneath. Later strokes cover earlier ones, so the order of calls within a
 * painter is part of the picture. Irregular shapes come from seeded noise, with no random
 * generator or stored state, so a picture comes out the same each time.
 */
using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Content;

/// <summary>The game's pictures, drawn in code: bullet marks, blood, crosshair, scope, sky, ground, surfaces, icons.</summary>
internal static class ContentTextures
{
    /// <summary>
    /// Takes channels as 0 to 255 and divides them down to the 0 to 1 that Color uses; leaving out
    /// a means opaque. Float literals passed straight to new Color are already in the 0 to 1 range.
    /// </summary>
    static Color C(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// The key given to the kit and the name given to the canvas are written separately, here or
    /// inside the painter, and must be kept equal. ContentMaterials looks pictures up by the key.
    /// </summary>
    public static void Generate(ContentKit kit)
    {
        // Bullet marks: a dark hole, a rim, cracks or splinters by surface, on transparency.
        kit.Add("BulletHoleConcrete", Hole("BulletHoleConcrete", 1, C(40, 38, 36), C(150, 146, 140, 200), cracks: 7, crackColor: C(70, 68, 64, 200)));
        kit.Add("BulletHoleWood", Splinters());
        kit.Add("BulletHoleMetal", Hole("BulletHoleMetal", 3, C(30, 30, 34), C(200, 200, 210, 230), cracks: 0, crackColor: default, shine: true));
        kit.Add("BulletHoleGlass", GlassCrack());
        kit.Add("Blood1", Blood("Blood1", 11));
        kit.Add("Blood2", Blood("Blood2", 23));
        kit.Add("BloodOverlay", BloodOverlay());
        kit.Add("Crosshair", Crosshair());
        kit.Add("ScopeOverlay", Scope());
        kit.Add("HitMarker", HitMarker());
        kit.Add("Sky", Sky());
        kit.Add("GroundConcrete", Surface("GroundConcrete", C(128, 126, 122), 8, 5, 0.78f, 1.15f, 31, seams: true));
        kit.Add("GroundGrass", Grass());
        kit.Add("GroundDirt", Surface("GroundDirt", C(120, 92, 62), 6, 5, 0.7f, 1.2f, 47, pebbles: true));
        // Nearly white on purpose of use: 235/255 times 0.85 to 1.08 gives about 0.78 to 0.995, so
        // multiplying it over vertex colours adds grain, darkens them only a little and never runs
        // past full brightness.
        kit.Add("Detail", Surface("Detail", C(235, 235, 235), 8, 4, 0.85f, 1.08f, 5));
        kit.Add("Wood", WoodPlanks());
        kit.Add("Metal", Surface("Metal", C(150, 155, 160), 16, 3, 0.9f, 1.1f, 77, brushed: true));
        kit.Add("Brick", Brick());
        kit.Add("Camo", Camo());
        kit.Add("MuzzleFlash", Flash());
        kit.Add("Smoke", Puff("Smoke", C(200, 200, 200), 9));
        kit.Add("Fire", Puff("Fire", C(255, 170, 60), 13));
        kit.Add("Spark", Spark());
        kit.Add("White", Solid("White", Color.White));

        // Gadget strip.
        kit.Add("IconGrenade", Icon("IconGrenade", DrawGrenade));
        kit.Add("IconStickyGrenade", Icon("IconStickyGrenade", DrawSticky));
        kit.Add("IconClaymore", Icon("IconClaymore", DrawClaymore));
        kit.Add("IconC4", Icon("IconC4", DrawC4));
        kit.Add("IconKnife", Icon("IconKnife", DrawKnife));
        // Skill list, by skill index.
        kit.Add("SkillRunSpeed", Icon("SkillRunSpeed", DrawRun));
        kit.Add("SkillGravity", Icon("SkillGravity", DrawGravity));
        kit.Add("SkillRegeneration", Icon("SkillRegeneration", DrawRegen));
        kit.Add("SkillJump", Icon("SkillJump", DrawJump));
        kit.Add("SkillHealth", Icon("SkillHealth", DrawHealth));
        kit.Add("SkillProtection", Icon("SkillProtection", DrawShield));
        kit.Add("SkillAirControl", Icon("SkillAirControl", DrawAir));
    }

    static Texture2D Solid(string name, Color c) => new TextureCanvas(name, 4, 4).Fill(c).Finish();

    /// <summary>
    /// Paints from back to front: a faint halo, the cracks, the rim, an optional bright ring, the
    /// hole and a darker spot within it. Drawing the rim after the cracks hides where they meet in
    /// the centre. With cracks at 0 the loop does not run, so the division by it is never reached
    /// and crackColor and seed have no effect.
    /// </summary>
    static Texture2D Hole(string name, int seed, Color core, Color rim, int cracks, Color crackColor, bool shine = false)
    {
        var t = new TextureCanvas(name, 64, 64).Fill(Color.Clear);
        var c = new Vector2(32, 32);
        t.Disc(c, 15, rim.WithAlpha(rim.a * 0.45f), 6);
        for (int i = 0; i < cracks; i++)
        {
            // Cracks are spread evenly and then turned by up to 0.7 radians. With seven the
            // spacing is about 0.9, so they look irregular but cannot swap places. Lengths run
            // from 12 to 28 pixels, which from the centre at 32 stays inside the canvas.
            float a = i * MathF.PI * 2f / cracks + Noise.White(i, 0, seed) * 0.7f;
            float len = 12 + Noise.White(i, 1, seed) * 16;
            // The middle point lies at 55% of the length, pushed up to 2.5 pixels each way, so a
            // crack bends once instead of running straight.
            var mid = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * len * 0.55f + new Vector2(Noise.White(i, 2, seed) - 0.5f, Noise.White(i, 3, seed) - 0.5f) * 5f;
            var end = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * len;
            t.Line(c, mid, 1.6f, crackColor);
            t.Line(mid, end, 1.0f, crackColor);
        }
        t.Disc(c, 8, rim, 1.5f);
        if (shine) t.Ring(c, 8.5f, 2f, C(235, 235, 240, 200));
        t.Disc(c, 5.5f, core, 1.2f);
        t.Disc(c + new Vector2(-1, 1), 2.5f, core * 0.6f, 1f);
        return t.Finish(false);
    }

    static Texture2D Splinters()
    {
        var t = new TextureCanvas("BulletHoleWood", 64, 64).Fill(Color.Clear);
        var c = new Vector2(32, 32);
        t.Disc(c, 13, C(90, 60, 30, 120), 5);
        for (int i = 0; i < 9; i++)
        {
            // Splinters follow the grain: each leans at most 0.6 radians from the vertical, with
            // even ones pointing one way and odd ones the other.
            float a = MathF.PI * 0.5f + (Noise.White(i, 5, 2) - 0.5f) * 1.2f + (i % 2 == 0 ? 0 : MathF.PI);
            var end = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (8 + Noise.White(i, 6, 2) * 12);
            t.Line(c, end, 2.2f, C(200, 160, 110, 230));
        }
        t.Disc(c, 6, C(45, 28, 14), 1.2f);
        return t.Finish(false);
    }

    static Texture2D GlassCrack()
    {
        var t = new TextureCanvas("BulletHoleGlass", 128, 128).Fill(Color.Clear);
        var c = new Vector2(64, 64);
        var white = C(240, 248, 255, 210);
        for (int i = 0; i < 11; i++)
        {
            float a = i * MathF.PI * 2f / 11 + Noise.White(i, 0, 9) * 0.4f;
            var prev = c;
            for (int k = 1; k <= 4; k++)
            {
                // Cosine and sine must use the same noise draw, or the point would leave its
                // circle. The radius is k * 14 plus up to 6, so the fourth point lies 56 to 62
                // pixels out, just inside the 64 available. The k + 7 offset keeps the length
                // draws apart from the angle draws.
                var p = c + new Vector2(MathF.Cos(a + (Noise.White(i, k, 9) - 0.5f) * 0.3f), MathF.Sin(a + (Noise.White(i, k, 9) - 0.5f) * 0.3f)) * (k * 14 + Noise.White(i, k + 7, 9) * 6);
                t.Line(prev, p, 1.3f, white);
                prev = p;
            }
        }
        for (int r = 1; r <= 3; r++) t.Ring(c, 10 + r * 11, 0.9f, C(230, 240, 250, 120));
        t.Disc(c, 5, C(250, 250, 255, 240), 2);
        return t.Finish(false);
    }

    static Texture2D Blood(string name, int seed)
    {
        var t = new TextureCanvas(name, 64, 64).Fill(Color.Clear);
        var red = C(120, 8, 10, 235);
        var c = new Vector2(32, 32);
        t.Disc(c, 12, red, 3);
        for (int i = 0; i < 14; i++)
        {
            float a = Noise.White(i, 0, seed) * MathF.PI * 2f;
            float d = 10 + Noise.White(i, 1, seed) * 18;
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
            // The streak back to the centre joins each drop to the main stain, and it is wider
            // than a hairline so the whole reads as one splash.
            t.Line(c, p, 2f + Noise.White(i, 2, seed) * 2f, red);
            t.Disc(p, 1.5f + Noise.White(i, 3, seed) * 3f, red, 1f);
        }
        return t.Finish(false);
    }

    static Texture2D BloodOverlay()
    {
        // Full-screen damage tint: clear in the middle, red at the edges.
        var t = new TextureCanvas("BloodOverlay", 128, 128);
        t.Shade((u, v) =>
        {
            // Distance is scaled to reach 1 at the middle of each side and about 1.41 in the
            // corners. With average noise the tint starts at 0.55, has alpha 0.69 at the sides and
            // tops out at 0.85 in the corners. Noise moves the border in and out, and the clamp
            // keeps the centre fully clear.
            float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2f;
            float n = Noise.Fractal(u, v, 4, 3, 3);
            float a = Mathf.Clamp01((d - 0.55f) * 1.8f + (n - 0.5f) * 0.6f);
            return new Color(0.55f, 0.02f, 0.02f, a * 0.85f);
        });
        return t.Finish(false);
    }

    static Texture2D Crosshair()
    {
        var t = new TextureCanvas("Crosshair", 64, 64).Fill(Color.Clear);
        var w = C(255, 255, 255, 235);
        var shadow = C(0, 0, 0, 140);
        foreach (var (a, b) in new[] { (new Vector2(32, 8), new Vector2(32, 24)), (new Vector2(32, 40), new Vector2(32, 56)), (new Vector2(8, 32), new Vector2(24, 32)), (new Vector2(40, 32), new Vector2(56, 32)) })
        {
            // The wide dark line goes first and the narrow white one over it, leaving a one-pixel
            // outline that keeps the arms visible against a bright background. The arms stop 8
            // pixels short of the centre.
            t.Line(a, b, 4f, shadow);
            t.Line(a, b, 2f, w);
        }
        t.Disc(new Vector2(32, 32), 1.5f, w, 0.8f);
        return t.Finish(false);
    }

    static Texture2D Scope()
    {
        // Black all round, a clear circle with a thin cross and range marks.
        const int S = 512;
        var t = new TextureCanvas("ScopeOverlay", S, S);
        var c = new Vector2(S / 2f, S / 2f);
        float r = S * 0.46f;
        t.Shade((u, v) =>
        {
            // Shade passes 0 to 1 coordinates; multiplying by S puts the distance in pixels, like
            // r and c, so the 6 below is a six-pixel soft edge.
            float d = Vector2.Distance(new Vector2(u * S, v * S), c);
            float edge = Mathf.Clamp01((d - r) / 6f);
            // A light shadow grows from 80% of the radius to 0.35 at the rim. Taking the larger of
            // the two alphas lets the black edge take over smoothly about 2 pixels past the rim,
            // where adding them would darken it twice.
            float vignette = Mathf.Clamp01((d - r * 0.8f) / (r * 0.2f)) * 0.35f;
            return new Color(0, 0, 0, MathF.Max(edge, vignette));
        });
        var ink = C(0, 0, 0, 235);
        t.Line(new Vector2(c.X - r, c.Y), new Vector2(c.X - 18, c.Y), 1.6f, ink);
        t.Line(new Vector2(c.X + 18, c.Y), new Vector2(c.X + r, c.Y), 1.6f, ink);
        t.Line(new Vector2(c.X, c.Y + 18), new Vector2(c.X, c.Y + r), 1.6f, ink);
        t.Line(new Vector2(c.X, c.Y - r), new Vector2(c.X, c.Y - 18), 1.6f, ink);
        // Thick posts cover the outer 30% of three arms; the arm towards larger y stays thin. The
        // range marks lie on the opposite arm, at 22, 44, 66 and 88 pixels from the centre, beyond
        // the 18-pixel gap and well before the post begins at about 165.
        t.Line(new Vector2(c.X - r, c.Y), new Vector2(c.X - r * 0.7f, c.Y), 5f, ink);
        t.Line(new Vector2(c.X + r * 0.7f, c.Y), new Vector2(c.X + r, c.Y), 5f, ink);
        t.Line(new Vector2(c.X, c.Y - r), new Vector2(c.X, c.Y - r * 0.7f), 5f, ink);
        for (int i = 1; i <= 4; i++) t.Line(new Vector2(c.X - 6, c.Y - i * 22), new Vector2(c.X + 6, c.Y - i * 22), 1.4f, ink);
        t.Disc(c, 1.6f, C(220, 20, 20, 255), 0.8f);
        return t.Finish(false);
    }

    static Texture2D HitMarker()
    {
        var t = new TextureCanvas("HitMarker", 64, 64).Fill(Color.Clear);
        var w = C(255, 255, 255, 240);
        var c = new Vector2(32, 32);
        // The directions are not unit length, so 7 and 18 are offsets along each axis: the strokes
        // run from about 10 to 25 pixels from the centre.
        foreach (var d in new[] { new Vector2(1, 1), new Vector2(-1, 1), new Vector2(1, -1), new Vector2(-1, -1) })
            t.Line(c + d * 7, c + d * 18, 3f, w);
        return t.Finish(false);
    }

    static Texture2D Sky()
    {
        // The colour depends on v alone, so 16 pixels of width are enough and the height carries
        // the detail.
        var t = new TextureCanvas("Sky", 16, 256);
        t.Shade((u, v) =>
        {
            var horizon = C(196, 214, 230);
            var zenith = C(58, 104, 178);
            var ground = C(120, 118, 110);
            // Both halves reach the horizon colour at v = 0.5, so there is no visible line. The
            // cube keeps the ground colour for most of the way (at v = 0.25 only an eighth is
            // horizon), while the 0.6 power above leaves the pale band quickly (at v = 0.75
            // already 66% zenith).
            if (v < 0.5f) return Color.Lerp(ground, horizon, MathF.Pow(v / 0.5f, 3f));
            return Color.Lerp(horizon, zenith, MathF.Pow((v - 0.5f) / 0.5f, 0.6f));
        });
        return t.Finish(false);
    }

    /// <summary>
    /// Shared painter for ground and metal. The noise, from cells and octaves, picks a brightness
    /// factor between lo and hi, and the flags add marks on top, so the base has to be painted
    /// first.
    /// </summary>
    static Texture2D Surface(string name, Color baseColor, int cells, int octaves, float lo, float hi, int seed,
        bool seams = false, bool pebbles = false, bool brushed = false)
    {
        const int S = 128;
        var t = new TextureCanvas(name, S, S).Fill(baseColor);
        if (brushed)
        {
            t.Shade((u, v) =>
            {
                // Squeezing u to a tenth stretches the noise along that axis, which turns spots
                // into long brush streaks. Shade writes each pixel itself, so the base colour is
                // multiplied in again here.
                float n = Noise.Fractal(u * 0.1f, v, cells, octaves, seed);
                return baseColor * Mathf.LerpUnclamped(lo, hi, n);
            });
        }
        else t.Grain(cells, octaves, lo, hi, seed);
        // Only two edges get a line, because when the tile repeats the neighbour's line closes the
        // other two. Drawing all four would double the joint.
        if (seams)
        {
            var line = baseColor * 0.6f;
            t.Rect(0, 0, S, 1.5f, line.WithAlpha(0.7f));
            t.Rect(0, 0, 1.5f, S, line.WithAlpha(0.7f));
        }
        if (pebbles)
            for (int i = 0; i < 40; i++)
            {
                // Each pebble reads four separate draws for x, y, brightness and radius, giving
                // 0.7 to 1.2 times the base colour and 1 to 3 pixels.
                var p = new Vector2(Noise.White(i, 0, seed) * S, Noise.White(i, 1, seed) * S);
                float g = 0.7f + Noise.White(i, 2, seed) * 0.5f;
                t.Disc(p, 1f + Noise.White(i, 3, seed) * 2f, (baseColor * g).WithAlpha(0.9f), 1f);
            }
        return t.Finish();
    }

    static Texture2D Grass()
    {
        const int S = 128;
        var t = new TextureCanvas("GroundGrass", S, S).Fill(C(74, 118, 48));
        t.Grain(6, 4, 0.75f, 1.2f, 61);
        for (int i = 0; i < 500; i++)
        {
            var p = new Vector2(Noise.White(i, 0, 8) * S, Noise.White(i, 1, 8) * S);
            // Brightness runs from 0.75 to 1.35; even the strongest channel, green at 0.5, then
            // peaks at 0.675 and is not clipped. Blades are 3 to 7 pixels long and lean at most
            // 1.5 to either side.
            float shade = 0.75f + Noise.White(i, 2, 8) * 0.6f;
            var col = new Color(0.28f * shade, 0.5f * shade, 0.18f * shade, 0.8f);
            t.Line(p, p + new Vector2((Noise.White(i, 3, 8) - 0.5f) * 3f, 3f + Noise.White(i, 4, 8) * 4f), 1f, col);
        }
        return t.Finish();
    }

    static Texture2D WoodPlanks()
    {
        const int S = 128;
        var t = new TextureCanvas("Wood", S, S);
        t.Shade((u, v) =>
        {
            // Four planks, numbered 0 to 3. The number shifts both the noise position and its
            // seed, so the grain does not run on from one plank into the next.
            int plank = (int)(v * 4f);
            float grain = Noise.Tiled(u * 2f, v * 40f + plank * 7, 40, 17 + plank);
            float rings = 0.5f + 0.5f * MathF.Sin((u * 6f + grain * 2f + plank) * MathF.PI * 2f);
            var a = C(150, 106, 62);
            var b = C(118, 80, 44);
            var col = Color.Lerp(a, b, rings * 0.6f + grain * 0.4f);
            // Distance to the nearest plank boundary, in plank heights. A plank is 32 pixels high,
            // so 0.03 is about one pixel on each side of the joint. It also darkens the top and
            // bottom of the tile, which together make one joint when it repeats.
            float edge = MathF.Abs(v * 4f - MathF.Round(v * 4f));
            if (edge < 0.03f) col *= 0.55f;
            return col.WithAlpha(1f);
        });
        return t.Finish();
    }

    static Texture2D Brick()
    {
        const int S = 128;
        var t = new TextureCanvas("Brick", S, S);
        t.Shade((u, v) =>
        {
            int row = (int)(v * 8f);
            // Odd rows move by an eighth of the tile, which is half of a 32-pixel brick, giving
            // the usual staggered bond.
            float off = (row % 2) * 0.125f;
            float bx = (u + off) * 4f;
            int col = (int)MathF.Floor(bx);
            float fx = bx - col, fy = v * 8f - row;
            // The two limits differ because a brick is 32 by 16 pixels: 0.05 of the width and 0.1
            // of the height are both 1.6 pixels, so the joints are equally thick. Mortar lies on
            // the low sides only; the next brick supplies the rest.
            bool mortar = fx < 0.05f || fy < 0.1f;
            if (mortar) return C(170, 165, 155);
            float k = 0.85f + Noise.White(col, row, 3) * 0.3f;
            float n = Noise.Fractal(u, v, 16, 2, 4) * 0.2f + 0.9f;
            // k gives a whole brick its own shade, from 0.85 to 1.15, and n varies within it. The
            // alpha is set to 1 last, so the brightness factors cannot leave the brick partly
            // see-through.
            return (C(150, 72, 52) * (k * n)).WithAlpha(1f);
        });
        return t.Finish();
    }

    static Texture2D Camo()
    {
        var t = new TextureCanvas("Camo", 128, 128);
        var cols = new[] { C(86, 96, 62), C(60, 70, 44), C(112, 104, 76), C(42, 44, 34) };
        t.Shade((u, v) =>
        {
            float n = Noise.Fractal(u, v, 4, 3, 21, 0.6f);
            // Stretches the noise so that the outer colours get a fair share, since fractal noise
            // gathers near the middle. The steps fall at n of about 0.29, 0.5 and 0.71; at n = 1
            // the result would be 4, which the clamp brings back to the last colour.
            int i = Math.Clamp((int)(n * 4f * 1.2f - 0.4f), 0, 3);
            return cols[i];
        });
        return t.Finish();
    }

    static Texture2D Flash()
    {
        const int S = 64;
        var t = new TextureCanvas("MuzzleFlash", S, S).Fill(Color.Clear);
        var c = new Vector2(S / 2f, S / 2f);
        // Six narrow spikes, 60 degrees apart and turned a little off the axes. Their bases lie 7
        // pixels out, so the glow of radius 10 drawn afterwards covers the joins.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f + 0.3f;
            var tip = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 28;
            var l = c + new Vector2(MathF.Cos(a + 0.35f), MathF.Sin(a + 0.35f)) * 7;
            var r = c + new Vector2(MathF.Cos(a - 0.35f), MathF.Sin(a - 0.35f)) * 7;
            t.Polygon(new[] { l, tip, r }, C(255, 190, 80, 220));
        }
        t.Disc(c, 10, C(255, 230, 150, 255), 5);
        t.Disc(c, 5, C(255, 255, 230, 255), 3);
        return t.Finish(false);
    }

    static Texture2D Puff(string name, Color col, int seed)
    {
        const int S = 64;
        var t = new TextureCanvas(name, S, S);
        t.Shade((u, v) =>
        {
            float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2f;
            float n = Noise.Fractal(u, v, 3, 4, seed);
            // Noise pushes the edge in or out by up to 0.4, which breaks up the circle, yet the
            // corners stay clear because the distance there is 1.41. Squaring the alpha thins the
            // rim: halfway out, with average noise, 0.5 becomes 0.25.
            float a = Mathf.Clamp01(1f - d - (0.5f - n) * 0.8f);
            return col.WithAlpha(a * a);
        });
        return t.Finish(false);
    }

    static Texture2D Spark()
    {
        var t = new TextureCanvas("Spark", 32, 32).Fill(Color.Clear);
        t.Disc(new Vector2(16, 16), 10, C(255, 200, 90, 120), 8);
        t.Disc(new Vector2(16, 16), 4, C(255, 250, 220, 255), 3);
        return t.Finish(false);
    }

    // ---- icons: 64 x 64, a dark rounded tile with a light glyph ----
    static readonly Color Ink = new(0.93f, 0.93f, 0.88f, 1f);
    static readonly Color Accent = new(0.95f, 0.65f, 0.15f, 1f);

    /// <summary>
    /// Draws the shared tile and ring, then lets the callback add its glyph to the same canvas. The
    /// callback has to run before Finish, and it should only draw, since Icon finishes the texture
    /// itself. Glyph positions assume 64 pixels with y growing upwards.
    /// </summary>
    static Texture2D Icon(string name, Action<TextureCanvas> draw)
    {
        var t = new TextureCanvas(name, 64, 64).Fill(Color.Clear);
        t.Rect(4, 4, 56, 56, new Color(0.1f, 0.12f, 0.12f, 0.78f));
        t.Ring(new Vector2(32, 32), 26, 1.5f, new Color(1, 1, 1, 0.15f));
        draw(t);
        return t.Finish(false);
    }

    static void DrawGrenade(TextureCanvas t)
    {
        t.Disc(new Vector2(32, 28), 13, Ink, 1);
        t.Rect(27, 40, 10, 6, Ink);
        t.Line(new Vector2(37, 44), new Vector2(46, 36), 3, Ink);
        t.Ring(new Vector2(22, 46), 4, 2, Accent);
        // Grooves in nearly the tile's colour, at y = 22, 28 and 34. They must follow the body or
        // it would cover them.
        for (int i = 0; i < 3; i++) t.Line(new Vector2(20, 22 + i * 6), new Vector2(44, 22 + i * 6), 1.2f, new Color(0.1f, 0.12f, 0.12f, 0.8f));
    }

    static void DrawSticky(TextureCanvas t)
    {
        // Reuses the whole grenade and adds accent marks over it, so a change to DrawGrenade
        // changes this icon too.
        DrawGrenade(t);
        t.Disc(new Vector2(32, 28), 5, Accent, 1);
        for (int i = 0; i < 4; i++) t.Line(new Vector2(24 + i * 5, 15), new Vector2(23 + i * 5, 9), 2, Accent);
    }

    static void DrawClaymore(TextureCanvas t)
    {
        t.Polygon(new[] { new Vector2(14, 30), new Vector2(50, 30), new Vector2(46, 44), new Vector2(18, 44) }, Ink);
        t.Line(new Vector2(20, 30), new Vector2(16, 16), 2.5f, Ink);
        t.Line(new Vector2(44, 30), new Vector2(48, 16), 2.5f, Ink);
        t.Line(new Vector2(26, 37), new Vector2(38, 37), 2, Accent);
    }

    static void DrawC4(TextureCanvas t)
    {
        t.Rect(14, 20, 36, 22, Ink);
        t.Rect(18, 24, 12, 14, new Color(0.3f, 0.32f, 0.28f, 1f));
        t.Rect(34, 28, 12, 6, Accent);
        t.Line(new Vector2(30, 42), new Vector2(40, 52), 2, Accent);
    }

    static void DrawKnife(TextureCanvas t)
    {
        t.Polygon(new[] { new Vector2(16, 44), new Vector2(42, 26), new Vector2(48, 22), new Vector2(44, 30), new Vector2(20, 48) }, Ink);
        t.Line(new Vector2(14, 46), new Vector2(8, 52), 5, Accent);
    }

    static void DrawRun(TextureCanvas t)
    {
        // The two loops draw the halves of three arrowheads that meet at x = 28, 34 and 40; the
        // leading one takes the accent colour in both, so the tests on i must match.
        for (int i = 0; i < 3; i++) t.Line(new Vector2(14 + i * 6, 20), new Vector2(28 + i * 6, 32), 4, i == 2 ? Accent : Ink);
        for (int i = 0; i < 3; i++) t.Line(new Vector2(28 + i * 6, 32), new Vector2(14 + i * 6, 44), 4, i == 2 ? Accent : Ink);
    }

    static void DrawGravity(TextureCanvas t)
    {
        t.Disc(new Vector2(32, 20), 9, Ink, 1);
        t.Line(new Vector2(32, 34), new Vector2(32, 52), 3, Accent);
        t.Line(new Vector2(24, 44), new Vector2(32, 52), 3, Accent);
        t.Line(new Vector2(40, 44), new Vector2(32, 52), 3, Accent);
    }

    static void DrawRegen(TextureCanvas t)
    {
        t.Ring(new Vector2(32, 32), 15, 4, Ink);
        t.Polygon(new[] { new Vector2(44, 40), new Vector2(52, 32), new Vector2(40, 30) }, Accent);
        t.Rect(29, 24, 6, 16, Accent);
        t.Rect(24, 29, 16, 6, Accent);
    }

    static void DrawJump(TextureCanvas t)
    {
        t.Line(new Vector2(32, 14), new Vector2(32, 44), 4, Ink);
        // The tip at y = 54 points up, away from the bar at y = 10 that stands for the ground.
        t.Polygon(new[] { new Vector2(20, 40), new Vector2(44, 40), new Vector2(32, 54) }, Accent);
        t.Rect(16, 10, 32, 3, Ink);
    }

    static void DrawHealth(TextureCanvas t)
    {
        t.Rect(26, 14, 12, 36, new Color(0.85f, 0.15f, 0.15f, 1f));
        t.Rect(14, 26, 36, 12, new Color(0.85f, 0.15f, 0.15f, 1f));
        t.Rect(29, 17, 6, 30, Ink.WithAlpha(0.35f));
    }

    static void DrawShield(TextureCanvas t)
    {
        t.Polygon(new[] { new Vector2(16, 46), new Vector2(48, 46), new Vector2(46, 26), new Vector2(32, 12), new Vector2(18, 26) }, Ink);
        // The same outline drawn smaller on top, so the first polygon is left showing as a border.
        t.Polygon(new[] { new Vector2(22, 42), new Vector2(42, 42), new Vector2(41, 28), new Vector2(32, 19), new Vector2(23, 28) }, Accent);
    }

    static void DrawAir(TextureCanvas t)
    {
        for (int i = 0; i < 3; i++)
        {
            float y = 22 + i * 10;
            t.Line(new Vector2(12, y), new Vector2(40 - i * 4, y), 3, i == 1 ? Accent : Ink);
            // The ring's centre lies 4 pixels above the line, equal to its radius, so it touches
            // the line near its end and reads as a curl of wind. Both use i * 4, which keeps them
            // joined as the gusts get shorter.
            t.Ring(new Vector2(42 - i * 4, y + 4), 4, 3, i == 1 ? Accent : Ink);
        }
    }
}
