/*
 * Turns short calls into scene nodes, coloured geometry and animation clips. Node, Draw and Drawn
 * build the tree of game objects, and the MeshBuilder extensions add one shape in a given colour
 * and return the builder, so that calls chain into a single mesh. Pose collects bone angles and
 * positions, which FromPoses turns into the curves of a clip. Clips finds finished clips in the
 * kit and attaches them to a root under their short names. Curves find their targets by paths made
 * of node names, so renaming a node means changing the clips that move it.
 */
using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Content;

/// <summary>Colours of the game's models.</summary>
internal static class Palette
{
    /// <summary>
    /// The casts keep the low eight bits in C#'s default unchecked context, so 256 would turn into
    /// 0 without an error. Keep each channel within 0 to 255.
    /// </summary>
    public static Color32 Rgb(int r, int g, int b) => new((byte)r, (byte)g, (byte)b);
    public static readonly Color32 Uniform = Rgb(86, 98, 64), UniformDark = Rgb(66, 76, 50), Vest = Rgb(122, 110, 78), VestDark = Rgb(92, 84, 60);
    public static readonly Color32 Skin = Rgb(214, 170, 132), SkinDark = Rgb(168, 122, 90), Boots = Rgb(38, 34, 30), Helmet = Rgb(78, 88, 58), Glove = Rgb(44, 42, 38);
    public static readonly Color32 Gunmetal = Rgb(52, 55, 60), Black = Rgb(28, 29, 31), Steel = Rgb(150, 154, 160), Brass = Rgb(200, 160, 70), WoodGun = Rgb(120, 74, 40), Olive = Rgb(90, 96, 62);
    public static readonly Color32 Red = Rgb(170, 36, 30), White = Rgb(235, 235, 230), Yellow = Rgb(225, 180, 40), Orange = Rgb(230, 120, 30), Lens = Rgb(40, 90, 120);
    public static readonly Color32 Fur = Rgb(96, 78, 62), FurDark = Rgb(62, 50, 40), Teeth = Rgb(230, 225, 200), EyeRed = Rgb(230, 40, 20);
    public static readonly Color32 ZombieSkin = Rgb(128, 150, 108), Rags = Rgb(92, 82, 70), RagsDark = Rgb(60, 56, 50), Blood = Rgb(110, 20, 18);
    public static readonly Color32 Monster = Rgb(84, 70, 86), MonsterBelly = Rgb(130, 108, 110), Claw = Rgb(220, 210, 190);
    public static readonly Color32 Jacket = Rgb(140, 62, 40), Jeans = Rgb(56, 72, 104), Cap = Rgb(50, 60, 50), Hair = Rgb(60, 40, 26);
    public static readonly Color32 CarBody = Rgb(92, 104, 70), CarDark = Rgb(50, 54, 44), Tyre = Rgb(30, 30, 30), Chrome = Rgb(190, 190, 195), LightFront = Rgb(250, 245, 210), LightRear = Rgb(200, 30, 30);
    public static readonly Color32 HeliBody = Rgb(70, 82, 62), JetGrey = Rgb(140, 146, 152), JetDark = Rgb(90, 96, 102);
    public static readonly Color32 Concrete = Rgb(160, 156, 148), ConcreteDark = Rgb(120, 116, 110), Roof = Rgb(110, 60, 48), Plank = Rgb(150, 108, 64), PlankDark = Rgb(110, 76, 44);
    public static readonly Color32 Bark = Rgb(96, 70, 46), Pine = Rgb(46, 92, 52), Leaf = Rgb(70, 124, 50), LeafLight = Rgb(96, 150, 60);
    public static readonly Color32 CanopyA = Rgb(110, 130, 80), CanopyB = Rgb(200, 190, 150), Cord = Rgb(200, 200, 190);
}

/// <summary>Building blocks for models: nodes, drawn parts, and clips from key poses.</summary>
internal static class ModelKit
{
    public static GameObject Node(string name, Transform parent, Vector3 localPosition, Vector3 euler = default)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        // A zero angle is the default and counts as "not given", so the new node's rotation is
        // left untouched.
        if (euler != default) go.Transform.LocalEulerAngles = euler;
        return go;
    }

    public static MeshRenderer Draw(GameObject go, Mesh? mesh, Material? material, bool castShadows = true)
    {
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        mr.CastShadows = castShadows;
        return mr;
    }

    /// <summary>A child node drawn with a kit mesh and material.</summary>
    public static GameObject Drawn(ContentKit kit, string name, Transform parent, string mesh, string material, Vector3 localPosition, Vector3 euler = default)
    {
        var go = Node(name, parent, localPosition, euler);
        // Mesh and material are looked up by name when this runs, so both must be in the kit by
        // the time a model is built.
        Draw(go, kit.Mesh(mesh), kit.Material(material));
        return go;
    }

    /// <summary>
    /// Reuses an Animation already on the root, so calling it again adds to the same player. It
    /// leaves automatic play off; a caller that wants it must turn it on after this call.
    /// </summary>
    public static Animation Clips(GameObject root, ContentKit kit, params string[] clipNames)
    {
        var a = root.GetComponent<Animation>() ?? root.AddComponent<Animation>();
        a.PlayAutomatically = false;
        foreach (var n in clipNames)
        {
            var c = kit.Clip(n);
            // A clip the kit does not have is skipped without an error, so a misspelt name shows
            // up later as a missing clip.
            if (c != null) a.AddClip(c, ShortName(n));
        }
        return a;
    }

    /// <summary>Clip names in the kit are prefixed by their model ("Soldier.walk"); players know them by the short name.</summary>
    public static string ShortName(string n)
    {
        // Cuts at the first dot: "Arms.idle" becomes "idle", and a name without a dot comes back
        // whole. Two clips with different prefixes but the same ending share one short name.
        int i = n.IndexOf('.');
        return i < 0 ? n : n[(i + 1)..];
    }

    // ---- shapes for builders ----
    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static MeshBuilder Box(this MeshBuilder b, Color32 c, Vector3 centre, Vector3 size, Vector3 euler = default) =>
        b.Part(Primitives.Box(size), c, centre, euler);

    /// <summary>
    /// The second subdivision count is two thirds of seg but at least 6: 12 gives 8, while 8 would
    /// give 5 and is raised to 6. A zero scale means "not given" and becomes one.
    /// </summary>
    public static MeshBuilder Ball(this MeshBuilder b, Color32 c, Vector3 centre, float r, Vector3 scale = default, int seg = 12) =>
        b.Part(Primitives.Sphere(r, seg, Math.Max(6, seg * 2 / 3)), c, centre, Vector3.Zero, scale == default ? Vector3.One : scale);

    /// <summary>
    /// Here scale has no default, which lets the compiler tell this overload from the one without
    /// euler.
    /// </summary>
    public static MeshBuilder Ball(this MeshBuilder b, Color32 c, Vector3 centre, float r, Vector3 scale, Vector3 euler, int seg = 12) =>
        b.Part(Primitives.Sphere(r, seg, Math.Max(6, seg * 2 / 3)), c, centre, euler, scale == default ? Vector3.One : scale);

    /// <summary>A cylinder between two points.</summary>
    public static MeshBuilder Rod(this MeshBuilder b, Color32 c, Vector3 from, Vector3 to, float r, int seg = 10, float rTo = -1f)
    {
        var d = to - from;
        float len = d.Length();
        // Points that nearly coincide have no direction to turn towards, and dividing by their
        // distance would give unusable numbers, so nothing is added.
        if (len < 1e-5f) return b;
        var rot = Quat.FromToRotation(Vector3.UnitY, d / len);
        var keep = b.Placement;
        var keepC = b.Color;
        // System.Numerics matrices apply from left to right: turn the cylinder from the y axis
        // onto the line, move it to the midpoint, then apply the placement the builder already
        // had.
        b.Placement = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((from + to) * 0.5f) * keep;
        b.Color = c;
        // A negative rTo stands for "same as r" and gives a straight rod; 0 is passed on as a real
        // radius.
        Primitives.AddCylinder(b, Vector3.Zero, r, rTo < 0f ? r : rTo, len, seg);
        // Placement and colour belong to the caller, so both are put back before the next call in
        // the chain.
        b.Placement = keep;
        b.Color = keepC;
        return b;
    }

    /// <summary>A capsule between two points (limbs).</summary>
    public static MeshBuilder Limb(this MeshBuilder b, Color32 c, Vector3 from, Vector3 to, float r, int seg = 10)
    {
        var d = to - from;
        float len = d.Length();
        // The floor on the length prevents a division by zero. Unlike Rod, coinciding points still
        // add a capsule.
        var rot = Quat.FromToRotation(Vector3.UnitY, d / MathF.Max(1e-5f, len));
        // The capsule's height is the distance plus both end radii: points 0.3 apart with r 0.05
        // give 0.4.
        return b.Part(Primitives.Capsule(r, len + 2f * r, seg), c, (from + to) * 0.5f, Quat.ToEuler(rot));
    }

    /// <summary>An outline in the side view (z forward, y up) extruded across x: gun bodies, stocks, fins.</summary>
    public static MeshBuilder Side(this MeshBuilder b, Color32 c, float width, Vector3 offset, params (float z, float y)[] outline)
    {
        var pts = outline.Select(p => new Vector2(p.z, p.y)).ToArray();
        // Extrusion is in XY along Z; turn it so its X becomes our Z and its Z our X.
        return b.Part(Primitives.Extrude(pts, width), c, offset, new Vector3(0, -90, 0));
    }

    /// <summary>An outline in the top view (x right, z forward) extruded along y: wings, plates.</summary>
    public static MeshBuilder Top(this MeshBuilder b, Color32 c, float thickness, Vector3 offset, params (float x, float z)[] outline)
    {
        var pts = outline.Select(p => new Vector2(p.x, p.z)).ToArray();
        // Turning 90 degrees about x carries the outline's second coordinate from y to z, so the
        // pair (0.1, 0.2) ends up at x 0.1, z 0.2 before the offset.
        return b.Part(Primitives.Extrude(pts, thickness), c, offset, new Vector3(90, 0, 0));
    }

    /// <summary>
    /// Profile pairs are radius and height along y before euler is applied; callers pass 90 degrees
    /// about x to lay the shape along z.
    /// </summary>
    public static MeshBuilder Lathe(this MeshBuilder b, Color32 c, Vector3 offset, Vector3 euler, int seg, params (float r, float y)[] profile) =>
        b.Part(Primitives.Lathe(profile.Select(p => new Vector2(p.r, p.y)).ToArray(), seg), c, offset, euler);

    // ---- clips from key poses ----
    /// <summary>A key pose: local Euler angles per bone path, and optional local positions.</summary>
    public sealed class Pose
    {
        /// <summary>
        /// Keys are bone paths compared by exact case, so "Hips" and "hips" are two different
        /// bones.
        /// </summary>
        public readonly Dictionary<string, Vector3> Rot = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Vector3> Pos = new(StringComparer.Ordinal);
        public Pose R(string path, float x, float y = 0, float z = 0) { Rot[path] = new Vector3(x, y, z); return this; }
        public Pose P(string path, Vector3 p) { Pos[path] = p; return this; }
        /// <summary>
        /// Layers other over a copy of this pose. Where both name a bone, other wins, and neither
        /// source pose changes.
        /// </summary>
        public Pose With(Pose other)
        {
            var r = Copy();
            foreach (var kv in other.Rot) r.Rot[kv.Key] = kv.Value;
            foreach (var kv in other.Pos) r.Pos[kv.Key] = kv.Value;
            return r;
        }
        public Pose Copy()
        {
            var r = new Pose();
            foreach (var kv in Rot) r.Rot[kv.Key] = kv.Value;
            foreach (var kv in Pos) r.Pos[kv.Key] = kv.Value;
            return r;
        }
    }

    /// <summary>
    /// A clip through key poses. Bones a key leaves out keep their rest pose (no rotation) there,
    /// and positions left out keep the rest positions given.
    /// </summary>
    public static AnimationClip FromPoses(string name, WrapMode wrap, IReadOnlyDictionary<string, Vector3> restPositions, params (float t, Pose pose)[] keys)
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        // Collects the bones named in any key. A bone named in just one key still gets a value at
        // each key time: 30 degrees at the first key and nothing at the second makes it turn back
        // to zero.
        var rotPaths = keys.SelectMany(k => k.pose.Rot.Keys).Distinct().ToList();
        var posPaths = keys.SelectMany(k => k.pose.Pos.Keys).Distinct().ToList();
        var mode = CurveInterpolation.Smooth;
        foreach (var path in rotPaths)
            clip.SetRotation(path, mode, keys.Select(k => (k.t, k.pose.Rot.TryGetValue(path, out var e) ? e : Vector3.Zero)).ToArray());
        foreach (var path in posPaths)
        {
            // A path without a rest position falls back to the parent's origin, so pass rest
            // positions for bones that some keys leave out.
            var rest = restPositions.TryGetValue(path, out var rp) ? rp : Vector3.Zero;
            clip.SetPosition(path, mode, keys.Select(k => (k.t, k.pose.Pos.TryGetValue(path, out var p) ? p : rest)).ToArray());
        }
        // The length comes from the last key in the list, not the latest time, so keys must be
        // given in time order. Without keys there are no curves and the length is not set.
        if (keys.Length > 0) clip.Length = keys[^1].t;
        return clip;
    }
}
