/*
 * Assembles a scene in code that puts the renderer's features side by side. Build sets the fog,
 * then creates cameras, lights, meshes and effects, with Solid, Checker and Ring supplying mesh
 * objects and textures, and ends with the two interfaces. The mini-map's render texture links two
 * halves: a camera in Build fills it and BuildUi shows it. Later interaction runs in the fly
 * camera, the immediate GUI and the handlers that BuildUi attaches. TestMeshes generates the
 * geometry, and its AddTri settles the winding so that callers need not order corners.
 */
using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Scenes;

/// <summary>
/// Scene 9, "RenderTest": one of everything the desktop renderer draws, to look at and to
/// screenshot in the windowed smoke test. Lit meshes (a red cube on +X, a blue one on -X, a
/// textured sphere in the middle), a transparent box, an emissive cube, a point light, fog and sky,
/// a line, particles, a billboard, a mini-map camera drawing into a texture, a weapon camera that
/// clears depth only, and a canvas with rich text ("券", "金币"), a button, a slider and a text box.
/// An immediate-mode GUI box with a button that plays a stand-in movie (or press M); the OK button beeps.
/// Hold the right mouse button to look around, WASD to fly.
/// </summary>
public static class RenderTestScene
{
    public const int BuildIndex = 9;
    public const string Name = "RenderTest";

    /// <summary>The region (top-left pixels at 1280x720) where the rich-text label draws ink.</summary>
    public static readonly Rect TextRegion = new(40, 40, 560, 130);

    /// <summary>
    /// The scene argument only yields the render settings; the objects are created without being
    /// handed it. The weapon part must follow the main camera, because it reads that camera back
    /// and hangs from its transform.
    /// </summary>
    public static void Build(Scene scene)
    {
        var settings = RenderSettings.Of(scene);
        settings.Fog = true;
        settings.FogStart = 25f;
        settings.FogEnd = 90f;

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        // The far plane at 120 lies beyond the fog's end at 90, so geometry is fully fogged before
        // it gets clipped.
        cam.AddComponent<Camera>().FarClip = 120f;
        cam.Transform.Position = new Vector3(0, 3.2f, -9f);
        cam.Transform.LookAt(new Vector3(0, 0.8f, 0));
        cam.AddComponent<RenderTestFlyCamera>();

        var sun = new GameObject("Sun");
        var sl = sun.AddComponent<Light>();
        sl.Type = LightType.Directional;
        sl.Intensity = 0.9f;
        sl.Color = new Color(1f, 0.96f, 0.88f);
        sl.Shadows = true;
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);

        var ground = Solid("Ground", TestMeshes.Cube(), new Material("Ground", new Color(0.35f, 0.5f, 0.3f)) { Texture = Checker("GroundChecker", 8), TextureScale = new Vector2(20, 20) });
        // The unit cube is scaled to 0.1 high and centred at -0.05, which puts its top face
        // exactly at y = 0, the height the other objects are placed against.
        ground.Transform.Position = new Vector3(0, -0.05f, 0);
        ground.Transform.LocalScale = new Vector3(200, 0.1f, 200);

        Solid("Red cube (+X)", TestMeshes.Cube(), new Material("Red", new Color(0.85f, 0.15f, 0.12f))).Transform.Position = new Vector3(2.6f, 0.75f, 0);
        Solid("Blue cube (-X)", TestMeshes.Cube(), new Material("Blue", new Color(0.15f, 0.3f, 0.9f))).Transform.Position = new Vector3(-2.6f, 0.75f, 0);
        var sphere = Solid("Sphere", TestMeshes.Sphere(24, 16), new Material("Checker", Color.White) { Texture = Checker("SphereChecker", 4), TextureScale = new Vector2(4, 2) });
        sphere.Transform.Position = new Vector3(0, 1.1f, 0.5f);
        // The mesh has diameter 1, so this scale gives radius 1.1, and with the centre at y = 1.1
        // the sphere just touches the ground.
        sphere.Transform.LocalScale = new Vector3(2.2f, 2.2f, 2.2f);
        var glass = Solid("Glass", TestMeshes.Cube(), new Material("Glass", new Color(0.3f, 1f, 0.5f, 0.35f)) { Blend = BlendMode.Transparent });
        glass.Transform.Position = new Vector3(1.1f, 0.5f, -2.2f);
        var lamp = Solid("Lamp", TestMeshes.Cube(), new Material("Lamp", new Color(1f, 0.7f, 0.2f)) { Unlit = true, Emission = new Color(0.4f, 0.2f, 0f) });
        lamp.Transform.Position = new Vector3(-1.2f, 0.3f, -2.4f);
        lamp.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        // The unlit lamp cube only looks bright; the light on its surroundings comes from this
        // separate object, placed 0.5 above it.
        var point = new GameObject("Lamp light");
        point.Transform.Position = new Vector3(-1.2f, 0.8f, -2.2f);
        var pl = point.AddComponent<Light>();
        pl.Color = new Color(1f, 0.6f, 0.2f);
        pl.Intensity = 2f;
        pl.Range = 5f;
        // The posts recede from z = 12 to z = 54, roughly 22 to 63 units from the camera's start.
        // The first stands before the fog begins at 25 and the last well inside it, so the row
        // shows the fog thickening.
        for (int i = 0; i < 8; i++)
        {
            // Dividing by 7, one less than the post count, makes the blend reach exactly 1 at the
            // last post. Change both numbers together.
            var post = Solid($"Post {i}", TestMeshes.Cube(), new Material($"Post {i}", Color.Lerp(new Color(0.9f, 0.9f, 0.2f), new Color(0.6f, 0.2f, 0.8f), i / 7f)));
            post.Transform.Position = new Vector3(-7f + i * 2f, 1f, 12f + i * 6f);
            post.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        }

        var laser = new GameObject("Laser");
        laser.Transform.Position = new Vector3(-3.5f, 1.6f, -1f);
        var lr = laser.AddComponent<LineRenderer>();
        // The points are relative to the object, so the far end lies at (-0.5, 2.2, 1.5) in the
        // world, and moving the object moves the line.
        lr.UseWorldSpace = false;
        lr.SetPositions(new[] { Vector3.Zero, new Vector3(3f, 0.6f, 2.5f) });
        lr.SetWidth(0.08f, 0.02f);
        lr.StartColor = new Color(1f, 0.1f, 0.1f);
        lr.EndColor = new Color(1f, 0.6f, 0.6f, 0.4f);

        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = new Vector3(2.6f, 1.6f, 0);
        // A pitch of -90 turns the forward axis straight up; the mini-map camera uses +90 to look
        // straight down.
        sparks.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.StartLifetime = 1.2f;
        ps.StartSpeed = 3f;
        ps.StartSize = 0.18f;
        ps.EndSizeScale = 0.3f;
        ps.GravityModifier = 0.6f;
        // At 40 particles a second, each living about 1.2 s, some 48 are alive once the flow is
        // steady. The burst of 30 at time 0 fills the effect before that.
        ps.EmissionRate = 40f;
        ps.Bursts = new[] { new ParticleBurst(0f, 30) };
        ps.StartColor = new Color(1f, 0.9f, 0.4f);
        ps.EndColor = new Color(1f, 0.2f, 0f, 0f);
        ps.Randomness = 0.4f;
        ps.Material = new Material("Sparks") { Blend = BlendMode.Additive, Unlit = true };

        var marker = new GameObject("Marker");
        marker.Transform.Position = new Vector3(-2.6f, 2.2f, 0);
        var bb = marker.AddComponent<Billboard>();
        bb.Size = new Vector2(0.6f, 0.6f);
        bb.Material = new Material("Marker", new Color(1f, 1f, 1f, 0.9f)) { Unlit = true, Blend = BlendMode.Transparent, Texture = Ring("MarkerRing") };

        // A mini-map: a camera above the scene drawing into a texture shown by a raw image.
        var mapTexture = new RenderTexture("MiniMap", 256, 256);
        var mapCam = new GameObject("MiniMap Camera");
        var mc = mapCam.AddComponent<Camera>();
        mc.TargetTexture = mapTexture;
        mc.ClearFlags = CameraClearFlags.SolidColor;
        mc.BackgroundColor = new Color(0.1f, 0.12f, 0.1f);
        // From 18 units up, a 50 degree view covers about 16.8 units of ground (2 * 18 * tan 25),
        // enough for the cubes and the sphere but not the far posts.
        mc.FieldOfView = 50f;
        mapCam.Transform.Position = new Vector3(0, 18, 0);
        mapCam.Transform.EulerAngles = new Vector3(90, 0, 0);

        // A weapon camera: clears depth only and draws its own layer over the world.
        const int weaponLayer = 8;
        // The two masks are complements: this camera skips bit 8 and the weapon camera draws only
        // bit 8, so the gun is not drawn twice in the view.
        cam.GetComponent<Camera>()!.CullingMask = ~(1 << weaponLayer);
        var wcam = new GameObject("Weapon Camera", cam.Transform);
        var wc = wcam.AddComponent<Camera>();
        wc.Depth = 1;
        // Keeping the colour preserves the world already drawn, while clearing the depth stops
        // nearby world geometry from hiding the gun.
        wc.ClearFlags = CameraClearFlags.DepthOnly;
        wc.CullingMask = 1 << weaponLayer;
        wc.FieldOfView = 45f;
        wc.NearClip = 0.05f;
        var gun = Solid("Weapon", TestMeshes.Cube(), new Material("Gunmetal", new Color(0.25f, 0.26f, 0.3f)));
        // Without this layer the main camera would draw the gun as part of the world and the
        // weapon camera would skip it.
        gun.Layer = weaponLayer;
        gun.Transform.SetParent(wcam.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0.32f, -0.28f, 1.1f);
        gun.Transform.LocalScale = new Vector3(0.1f, 0.12f, 0.6f);
        gun.Transform.LocalEulerAngles = new Vector3(0, -4, 0);

        BuildUi(mapTexture);
        new GameObject("Immediate GUI").AddComponent<RenderTestGui>().picture = Ring("GuiRing");
    }

    static void BuildUi(RenderTexture map)
    {
        var canvas = Ui.Canvas("RenderTest UI");
        var t = canvas.Transform;
        // TextRegion counts Y downwards from the top, while canvas offsets count upwards, hence
        // the minus sign. Sharing the rectangle keeps the label and the region that is checked for
        // ink in step. The text mixes sizes, colours, nested tags, two scripts and a tag name that
        // is not a formatting one.
        var label = Ui.Label(t, "RichLabel",
            "<size=44><color=#FFD24D>1000券</color></size>  <color=cyan><b>15 金币</b></color>\n" +
            "<i>Rich text</i> <color=red>red</color> <size=18>small</size> <b><color=lime>bold</color></b> <unknown>tag</unknown>",
            Ui.TopLeft, new Vector2(TextRegion.X, -TextRegion.Y), new Vector2(TextRegion.Width, TextRegion.Height), 26, TextAnchor.UpperLeft);
        label.Shadow = true;
        var status = Ui.Label(t, "Status", "客服邮箱: (none)", Ui.BottomLeft, new Vector2(40, 40), new Vector2(500, 30), 20, TextAnchor.MiddleLeft);
        // The click handler captures this local, so the count lasts as long as the handler does
        // and starts at 0 again on each Build.
        int clicks = 0;
        // A click also beeps, through a source beside the red cube (to the right of the listener).
        var speaker = new GameObject("Speaker");
        speaker.Transform.Position = new Vector3(2.6f, 0.75f, 0);
        var source = speaker.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.MinDistance = 3f;
        var beep = Beep();
        var button = Ui.Button(t, "OK Button", "OK", Ui.Bottom, new Vector2(0, 40), new Vector2(200, 56),
            () => { status.Content = $"<color=yellow>clicked {++clicks}</color>"; source.PlayOneShot(beep); }, new Color(0.15f, 0.45f, 0.85f, 0.95f));
        button.GetComponent<Image>()!.Color = new Color(0.15f, 0.45f, 0.85f, 0.95f);
        var slider = Ui.Slider(t, "Volume", Ui.BottomRight, new Vector2(-40, 110), new Vector2(240, 28), 0, 1, 0.6f);
        // The starting text is typed by hand to match the slider's initial 0.6, as the listener
        // rewrites it only when the value changes. The slider drives this label and no sound.
        var volume = Ui.Label(t, "VolumeLabel", "Volume 0.60", Ui.BottomRight, new Vector2(-40, 140), new Vector2(240, 28), 18, TextAnchor.MiddleRight);
        slider.OnValueChanged.AddListener(v => volume.Content = $"Volume {v:0.00}");
        var field = Ui.InputField(t, "NameField", Ui.BottomRight, new Vector2(-40, 40), new Vector2(240, 40), "type here");
        // Submitting text and clicking OK write to the same status label, so the later of the two
        // is what shows.
        field.OnSubmit.AddListener(s => status.Content = $"submitted <b>{s}</b>");
        var raw = Ui.Element(t, "MiniMap", Ui.TopRight, new Vector2(-20, -20), new Vector2(200, 200)).AddComponent<RawImage>();
        raw.RenderTexture = map;
        var health = Ui.Image(t, "HealthBar", Ui.TopRight, new Vector2(-20, -230), new Vector2(200, 16), new Color(0.9f, 0.2f, 0.2f));
        health.Type = ImageType.Filled;
        health.FillAmount = 0.7f;
        var dial = Ui.Image(t, "CooldownDial", Ui.TopRight, new Vector2(-230, -20), new Vector2(64, 64), new Color(1f, 0.8f, 0.2f, 0.9f));
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        // 0.62 of a full turn is about 223 degrees; the health bar's 0.7 likewise fills 140 of its
        // 200 pixels.
        dial.FillAmount = 0.62f;
        var para = Ui.Label(t, "Paragraph",
            "A long label wraps at word boundaries inside its box, and Chinese text such as 客服邮箱: 金币 券 breaks between any two characters.",
            Ui.BottomLeft, new Vector2(40, 80), new Vector2(330, 90), 17, TextAnchor.LowerLeft, new Color(0.95f, 0.95f, 0.9f));
        para.Shadow = true;
    }

    /// <summary>A short two-tone beep, 16-bit mono.</summary>
    static AudioClip Beep()
    {
        const int rate = 22050;
        // 22050 / 6 gives 3675 samples, a sixth of a second. The first half sounds at 660 Hz and
        // the rest at 880 Hz.
        var pcm = new short[rate / 6];
        for (int i = 0; i < pcm.Length; i++)
        {
            float t = (float)i / rate, f = i < pcm.Length / 2 ? 660f : 880f;
            // The volume ramps over 300 samples (about 14 ms) at both ends, since starting or
            // stopping at full level would click. Sample 150 plays at half volume; the 9000 peak
            // stays far below the 16-bit limit of 32767.
            float env = MathF.Min(1f, MathF.Min(i, pcm.Length - i) / 300f);
            pcm[i] = (short)(MathF.Sin(2 * MathF.PI * f * t) * 9000f * env);
        }
        return new AudioClip("beep", pcm, rate);
    }

    /// <summary>
    /// Adds a renderer but no collider, and leaves the object unparented at its default transform
    /// for the caller to place.
    /// </summary>
    static GameObject Solid(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    static Texture2D Checker(string name, int cells)
    {
        const int n = 64;
        var tex = new Texture2D(name, n, n) { Smooth = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Integer division turns a pixel into a cell number: with 8 cells, x = 7 gives 0
                // and x = 8 gives 1. An even cell count lets the pattern continue across a repeat;
                // an odd one would put two equal squares together at the seam.
                bool dark = ((x * cells / n) + (y * cells / n)) % 2 == 0;
                tex.SetPixel(x, y, dark ? new Color32(170, 170, 170) : new Color32(255, 255, 255));
            }
        tex.Apply();
        return tex;
    }

    static Texture2D Ring(string name)
    {
        const int n = 64;
        var tex = new Texture2D(name, n, n) { Repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance from the centre as a fraction of the half width, measured at pixel
                // centres so the shape is symmetric. The ring covers radii of about 21 to 30
                // pixels and the dot those under 6.4; the corners, near 1.39, stay transparent.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f, n / 2f)) / (n / 2f);
                byte a = (byte)(d is > 0.65f and < 0.95f ? 255 : d < 0.2f ? 255 : 0);
                tex.SetPixel(x, y, new Color32(255, 220, 60, a));
            }
        tex.Apply();
        return tex;
    }
}

/// <summary>Small meshes for the render test (the game's own generators live with the content).</summary>
internal static class TestMeshes
{
    /// <summary>
    /// Built on first use and then shared by each cube in the scene, so size objects through their
    /// transform; editing this mesh would change them all.
    /// </summary>
    static Mesh? cube;

    /// <summary>A unit cube centred on the origin, one flat face per side.</summary>
    public static Mesh Cube()
    {
        if (cube != null) return cube;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var f in normals)
        {
            // Crossing Y with a Y normal would give zero, so the top and bottom use X instead. On
            // the four sides w comes out as +Y, which keeps textures upright: for +X, u is -Z and
            // w is +Y.
            var u = MathF.Abs(f.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, f);
            var w = Vector3.Cross(f, u);
            int b = v.Count;
            var c = f * 0.5f;
            // Each face gets its own four corners, 24 in all, because shared corners could not
            // hold a separate flat normal per face.
            v.Add(c - u * 0.5f - w * 0.5f); v.Add(c + u * 0.5f - w * 0.5f); v.Add(c + u * 0.5f + w * 0.5f); v.Add(c - u * 0.5f + w * 0.5f);
            uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(1, 1)); uv.Add(new(0, 1));
            for (int i = 0; i < 4; i++) n.Add(f);
            AddTri(v, idx, f, b, b + 1, b + 2);
            AddTri(v, idx, f, b, b + 2, b + 3);
        }
        cube = new Mesh("Cube") { Vertices = v.ToArray(), Normals = n.ToArray(), UV = uv.ToArray(), Indices = idx.ToArray() };
        cube.Apply();
        return cube;
    }

    /// <summary>A UV sphere of diameter 1.</summary>
    public static Mesh Sphere(int segments, int rings)
    {
        // Both arguments must be at least 1, as zero would divide 0 by 0 and yield NaN. With 24
        // segments and 16 rings there are 25 * 17 = 425 vertices.
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The inclusive bound repeats the first column with U = 1 instead of 0; without it the
            // last strip would squeeze the whole texture backwards.
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                var p = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                v.Add(p * 0.5f); n.Add(p); uv.Add(new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Rows are segments + 1 vertices apart, matching the inclusive loop above, so b
                // lies directly below a.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                // The sum of two opposite corners points away from the centre. The tiny offset
                // keeps Normalize from producing NaN should they cancel out.
                var outward = Vector3.Normalize(v[a] + v[b + 1] + new Vector3(1e-6f));
                AddTri(v, idx, outward, a, b, b + 1);
                AddTri(v, idx, outward, a, b + 1, a + 1);
            }
        var m = new Mesh("Sphere") { Vertices = v.ToArray(), Normals = n.ToArray(), UV = uv.ToArray(), Indices = idx.ToArray() };
        m.Apply();
        return m;
    }

    /// <summary>Adds a triangle wound so that its front (clockwise, normal = (b-a)x(c-a)) faces <paramref name="outward"/>.</summary>
    static void AddTri(List<Vector3> v, List<int> idx, Vector3 outward, int a, int b, int c)
    {
        var fn = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        // The sphere's corners arrive facing inwards and are swapped here, while the cube's
        // already face out. Triangles collapsed at a pole give a product of about zero, and their
        // order does not matter.
        if (Vector3.Dot(fn, outward) >= 0) { idx.Add(a); idx.Add(b); idx.Add(c); }
        else { idx.Add(a); idx.Add(c); idx.Add(b); }
    }
}
