/*
 * Makes the menu's models, pictures and sounds in code, so none of them is loaded from a file
 * here. Models are child objects that scale two shared unit meshes: GunModel calls Box and Tube,
 * and both go through Part. Sprites are drawn pixel by pixel and clips computed sample by sample,
 * each by a private Build method. Meshes, sprites and clips are built on first use and kept in
 * static fields, so all users share one instance, whereas GunModel creates new objects on each
 * call.
 */
using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Scenes;

/// <summary>
/// Generated content of the menu scene: unit meshes, the hangar's materials, the shop's gun
/// models built from parts, the lock icon, the menu music and the slider tick.
/// </summary>
public static class MenuArt
{
    /// <summary>
    /// Filled on first read and then shared by every part, so size belongs in a part's scale;
    /// editing a mesh would change all parts at once.
    /// </summary>
    static Mesh? cube, cylinder;

    /// <summary>A 1x1x1 box centred on the origin.</summary>
    public static Mesh Cube => cube ??= Primitives.Cube();
    /// <summary>A cylinder along Y, radius 0.5, height 1, centred on the origin.</summary>
    public static Mesh Cylinder => cylinder ??= Primitives.Cylinder(0.5f, 1f);

    /// <summary>A child object drawing a box or cylinder.</summary>
    public static GameObject Part(Transform parent, string name, Mesh mesh, Material mat, Vector3 pos, Vector3 scale, Vector3? euler = null)
    {
        // Makes a drawn object without a collider. Scale acts along the mesh's own axes before the
        // rotation, which Tube relies on.
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = scale;
        if (euler is Vector3 e) go.Transform.LocalRotation = Quat.Euler(e.X, e.Y, e.Z);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return go;
    }

    /// <summary>
    /// The mesh is one unit in each direction, so the scale is directly the size.
    /// </summary>
    public static GameObject Box(Transform parent, string name, Material mat, Vector3 pos, Vector3 size, Vector3? euler = null) => Part(parent, name, Cube, mat, pos, size, euler);

    /// <summary>A cylinder lying along the local Z axis (a barrel), of the given length and diameter.</summary>
    public static GameObject Tube(Transform parent, string name, Material mat, Vector3 pos, float length, float diameter) =>
        Part(parent, name, Cylinder, mat, pos, new Vector3(diameter, length, diameter), new Vector3(90, 0, 0));

    // ---- the shop's guns: built along +Z (muzzle forward), grip down, about 0.2..1.2 long ----
    public static readonly Material GunMetal = new("Gun metal", new Color(0.16f, 0.17f, 0.19f));
    public static readonly Material GunSteel = new("Gun steel", new Color(0.42f, 0.44f, 0.47f));
    public static readonly Material GunWood = new("Gun wood", new Color(0.45f, 0.27f, 0.13f));
    public static readonly Material GunOlive = new("Gun olive", new Color(0.3f, 0.34f, 0.2f));
    public static readonly Material GunTan = new("Gun tan", new Color(0.62f, 0.53f, 0.37f));

    /// <summary>The model of shop gun i (0 pistol, 1 SMG, 2 assault rifle, 3 shotgun, 4 sniper rifle, 5 machine gun).</summary>
    public static GameObject GunModel(int i, Transform parent, string name)
    {
        // The root keeps its default scale and only the parts are scaled, so the whole gun can be
        // moved, turned or resized through the returned object.
        var g = new GameObject(name, parent);
        var t = g.Transform;
        switch (i)
        {
            case 0: // pistol
                Box(t, "Slide", GunSteel, new(0, 0.05f, 0.02f), new(0.05f, 0.055f, 0.26f));
                Box(t, "Frame", GunMetal, new(0, 0.005f, 0.0f), new(0.045f, 0.035f, 0.22f));
                Box(t, "Grip", GunMetal, new(0, -0.07f, -0.07f), new(0.045f, 0.14f, 0.06f), new(-15, 0, 0));
                Tube(t, "Muzzle", GunMetal, new(0, 0.05f, 0.16f), 0.03f, 0.02f);
                break;
            case 1: // SMG
                Box(t, "Receiver", GunMetal, new(0, 0.04f, 0), new(0.06f, 0.08f, 0.36f));
                Tube(t, "Barrel", GunSteel, new(0, 0.05f, 0.25f), 0.16f, 0.03f);
                Box(t, "Grip", GunMetal, new(0, -0.06f, -0.06f), new(0.045f, 0.13f, 0.05f), new(-12, 0, 0));
                Box(t, "Magazine", GunSteel, new(0, -0.1f, 0.07f), new(0.035f, 0.2f, 0.045f), new(8, 0, 0));
                Box(t, "Stock", GunMetal, new(0, 0.04f, -0.28f), new(0.03f, 0.05f, 0.22f));
                break;
            case 2: // assault rifle
                Box(t, "Receiver", GunOlive, new(0, 0.04f, 0), new(0.06f, 0.09f, 0.42f));
                Box(t, "Handguard", GunMetal, new(0, 0.045f, 0.33f), new(0.065f, 0.07f, 0.26f));
                // A tube's position is its middle: 0.55 plus half of 0.22 puts the muzzle at z =
                // 0.66. The stock ends at -0.35 - 0.14 = -0.49, so the rifle is 1.15 long.
                Tube(t, "Barrel", GunSteel, new(0, 0.05f, 0.55f), 0.22f, 0.025f);
                Box(t, "Grip", GunMetal, new(0, -0.06f, -0.08f), new(0.045f, 0.13f, 0.05f), new(-15, 0, 0));
                Box(t, "Magazine", GunMetal, new(0, -0.1f, 0.08f), new(0.04f, 0.2f, 0.07f), new(15, 0, 0));
                Box(t, "Stock", GunOlive, new(0, 0.02f, -0.35f), new(0.05f, 0.11f, 0.28f));
                Box(t, "Sight", GunMetal, new(0, 0.11f, 0.02f), new(0.03f, 0.04f, 0.12f));
                break;
            case 3: // pump shotgun
                Tube(t, "Barrel", GunSteel, new(0, 0.06f, 0.3f), 0.62f, 0.035f);
                Tube(t, "Tube", GunMetal, new(0, 0.02f, 0.25f), 0.5f, 0.03f);
                // Centred at the same height as the tube beneath the barrel and twice as thick, so
                // it wraps around it.
                Box(t, "Pump", GunWood, new(0, 0.02f, 0.3f), new(0.06f, 0.06f, 0.18f));
                Box(t, "Receiver", GunMetal, new(0, 0.04f, -0.05f), new(0.06f, 0.1f, 0.2f));
                Box(t, "Stock", GunWood, new(0, 0.0f, -0.33f), new(0.055f, 0.12f, 0.38f), new(-6, 0, 0));
                break;
            case 4: // sniper rifle
                Box(t, "Stock", GunTan, new(0, 0.01f, -0.1f), new(0.06f, 0.1f, 0.8f));
                Tube(t, "Barrel", GunSteel, new(0, 0.05f, 0.55f), 0.5f, 0.025f);
                Tube(t, "Scope", GunMetal, new(0, 0.13f, 0.02f), 0.34f, 0.05f);
                // Reaches from x = 0.02 to 0.06 while the stock ends at 0.03, so the bolt sticks
                // out on one side.
                Box(t, "Bolt", GunSteel, new(0.04f, 0.06f, -0.05f), new(0.04f, 0.015f, 0.015f));
                Box(t, "Magazine", GunMetal, new(0, -0.06f, 0.02f), new(0.04f, 0.07f, 0.07f));
                break;
            // Any index other than 0 to 4, negative ones included, ends up here.
            default: // machine gun
                Box(t, "Receiver", GunMetal, new(0, 0.05f, 0), new(0.08f, 0.12f, 0.46f));
                Tube(t, "Barrel", GunSteel, new(0, 0.06f, 0.5f), 0.5f, 0.04f);
                Box(t, "Box", GunOlive, new(-0.07f, -0.04f, 0.05f), new(0.1f, 0.12f, 0.16f));
                Box(t, "Grip", GunMetal, new(0, -0.06f, -0.1f), new(0.05f, 0.13f, 0.05f), new(-15, 0, 0));
                Box(t, "Stock", GunMetal, new(0, 0.03f, -0.35f), new(0.06f, 0.11f, 0.24f));
                Box(t, "BipodL", GunSteel, new(-0.04f, -0.08f, 0.55f), new(0.015f, 0.2f, 0.015f), new(0, 0, 20));
                Box(t, "BipodR", GunSteel, new(0.04f, -0.08f, 0.55f), new(0.015f, 0.2f, 0.015f), new(0, 0, -20));
                break;
        }
        return g;
    }

    // ---- UI pictures ----
    static Sprite? lockIcon, badge;

    /// <summary>A padlock, white on transparent (tinted by the image colour).</summary>
    public static Sprite LockIcon => lockIcon ??= BuildLock();

    static Sprite BuildLock()
    {
        const int w = 32, h = 40;
        var tex = new Texture2D("Lock icon", w, h) { Repeat = false };
        var white = new Color32(255, 255, 255, 255);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The body fills the low rows and the shackle the higher ones, so y counts upward
                // from the bottom of the picture.
                bool body = y < 22 && x >= 3 && x < 29;
                float dx = x - 15.5f, dy = y - 24f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // A ring 4 pixels thick around (15.5, 24), cut off below y = 20. It overlaps the
                // body's top rows 20 and 21, so the two shapes join without a gap.
                bool shackle = y >= 20 && r >= 7.5f && r <= 11.5f && dy >= -4f;
                bool keyhole = y is >= 7 and < 15 && x is >= 14 and < 18;
                // The keyhole is taken out of the body alone. The default colour has zero alpha,
                // so those pixels and the surroundings are transparent.
                tex.SetPixel(x, y, (body && !keyhole) || shackle ? white : default);
            }
        // Comes after all SetPixel calls, so that the finished picture is what gets applied.
        tex.Apply();
        return new Sprite("Lock icon", tex);
    }

    /// <summary>A round badge for the ad icon.</summary>
    public static Sprite Badge => badge ??= BuildBadge();

    static Sprite BuildBadge()
    {
        const int s = 48;
        var tex = new Texture2D("Badge", s, s) { Repeat = false };
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float dx = x - 23.5f, dy = y - 23.5f;
                // Alpha is 1 up to 22.5 pixels from the centre and falls to 0 at 23.5, giving a
                // soft edge one pixel wide. At a distance of 23 it is 0.5, stored as 127.
                float a = Mathf.Clamp01(23.5f - MathF.Sqrt(dx * dx + dy * dy));
                tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        tex.Apply();
        return new Sprite("Badge", tex);
    }

    // ---- sounds ----
    static AudioClip? music, tick;

    /// <summary>A slow 8-second pad loop in A minor for the menu.</summary>
    public static AudioClip MenuMusic => music ??= BuildMusic();

    static AudioClip BuildMusic()
    {
        const int rate = 22050;
        const float bar = 2f;
        float[][] chords = { new[] { 220f, 261.63f, 329.63f }, new[] { 174.61f, 220f, 261.63f }, new[] { 130.81f, 196f, 261.63f }, new[] { 196f, 246.94f, 293.66f } };
        // 22050 * 2 * 4 = 176400 samples, which is 8 seconds. A further chord lengthens the clip
        // by one bar.
        int n = (int)(rate * bar * chords.Length);
        var pcm = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            // The Min keeps the index on the last chord should rounding carry t / bar up to the
            // chord count.
            int c = Math.Min(chords.Length - 1, (int)(t / bar));
            float local = t - c * bar;
            // Soft attack and release inside each bar so the chord changes do not click.
            float env = MathF.Min(1f, local / 0.4f) * MathF.Min(1f, (bar - local) / 0.4f);
            // The envelope is 0 at a bar's start and nearly 0 at its end, so the jump from the
            // clip's end back to its start is as quiet as a chord change. Each note adds a partial
            // at 2.003 times its pitch, slightly off the octave, which makes the sound waver
            // slowly.
            float s = 0f;
            foreach (var f in chords[c])
                s += MathF.Sin(MathF.Tau * f * t) * 0.6f + MathF.Sin(MathF.Tau * f * 2.003f * t) * 0.15f;
            // A bass an octave below the chord's first note, 110 Hz under 220.
            s += MathF.Sin(MathF.Tau * chords[c][0] * 0.5f * t) * 0.5f;
            // A quiet pulse on every beat.
            float beat = t % 0.5f;
            // Half a second holds 27.5 cycles of 55 Hz, so the sine is at zero whenever the decay
            // restarts and the pulse begins without a click. The pulse on a bar's first beat is
            // mostly hidden by the attack.
            s += MathF.Sin(MathF.Tau * 55f * t) * MathF.Exp(-beat * 18f) * 0.9f;
            // The parts add up to at most 3 * 0.75 + 0.5 + 0.9 = 3.65, and times 0.16 that is 0.58
            // of full scale. The clamp matters only if levels are raised.
            pcm[i] = (short)Math.Clamp(s * env * 0.16f * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return new AudioClip("Menu music", pcm, rate);
    }

    /// <summary>A short tick, played when the sound slider moves so the new volume can be heard.</summary>
    public static AudioClip Tick => tick ??= BuildTick();

    static AudioClip BuildTick()
    {
        const int rate = 22050;
        // Integer division gives 1837 samples, about 83 ms.
        int n = rate / 12;
        var pcm = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            // The decay leaves about 4 percent of the level at the end, so the cut is hardly
            // audible. The factor 0.5 bounds the value within a short, so no clamp is needed.
            pcm[i] = (short)(MathF.Sin(MathF.Tau * 880f * t) * MathF.Exp(-t * 40f) * 0.5f * short.MaxValue);
        }
        return new AudioClip("Slider tick", pcm, rate);
    }
}
