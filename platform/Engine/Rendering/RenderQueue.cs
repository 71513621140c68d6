using System.Numerics;

namespace Paradrop.Engine;

/// <summary>One thing to draw for a camera: a mesh, its material and its world matrix.</summary>
public struct RenderItem
{
    public Mesh Mesh;
    public Material? Material;
    public Matrix4x4 World;
    /// <summary>Squared distance from the camera to the object's centre.</summary>
    public float Distance;
    /// <summary>Squared distance of the nearest object of the same material and mesh.</summary>
    public float GroupDistance;
    public int MaterialKey, MeshKey;
    /// <summary>Where it came from (a renderer, a billboard), for tests and debugging.</summary>
    public Component Source;
}

/// <summary>
/// What a camera draws this frame, worked out without any graphics device: the enabled mesh
/// renderers and billboards on the camera's layers whose bounds touch its view, split into
/// opaque ones (grouped by material and mesh so they can be drawn together, the groups nearest
/// first and each front to back, so the depth test spares hidden pixels) and transparent ones
/// (back to front). Cameras draw render-texture ones first, then by depth.
/// </summary>
public sealed class RenderQueue
{
    public readonly List<RenderItem> Opaque = new(), Transparent = new();
    readonly Dictionary<(int, int), float> groupNearest = new();

    /// <summary>A flat quad of side 1 facing -Z (toward a camera that looks along +Z at it).</summary>
    public readonly Mesh BillboardQuad;
    static readonly Material BillboardDefault = new("Billboard") { Unlit = true, Blend = BlendMode.Transparent };

    public RenderQueue()
    {
        BillboardQuad = new Mesh("Billboard quad")
        {
            Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
            Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            UV = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            Indices = new[] { 0, 1, 2, 0, 2, 3 },
        };
        BillboardQuad.Apply();
    }

    /// <summary>The enabled cameras in drawing order, into a reused list.</summary>
    public static void OrderCameras(IReadOnlyList<Camera> enabled, List<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < enabled.Count; i++) if (enabled[i].IsActiveAndEnabled) into.Add(enabled[i]);
        // Insertion sort keeps cameras of equal rank in the order they were enabled in.
        for (int i = 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= 0 && Before(x, into[j])) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }
    }

    static bool Before(Camera a, Camera b)
    {
        int ta = a.TargetTexture == null ? 1 : 0, tb = b.TargetTexture == null ? 1 : 0;
        return ta != tb ? ta < tb : a.Depth < b.Depth;
    }

    /// <summary>Fills the queue for a camera whose view is <paramref name="aspect"/> wide per unit of height.</summary>
    public void Build(Runtime rt, Camera cam, float aspect)
    {
        Opaque.Clear();
        Transparent.Clear();
        var camPos = cam.Transform.Position;
        var camRot = cam.Transform.Rotation;
        var pose = Matrix4x4.CreateFromQuaternion(camRot) * Matrix4x4.CreateTranslation(camPos);
        Matrix4x4.Invert(pose, out var worldToCam);
        float near = MathF.Max(0.01f, cam.NearClip), far = MathF.Max(near + 0.01f, cam.FarClip);
        float ty = MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad), tx = ty * aspect;
        float ky = MathF.Sqrt(1 + ty * ty), kx = MathF.Sqrt(1 + tx * tx);
        bool ortho = cam.Orthographic;
        float oh = cam.OrthographicSize, ow = cam.OrthographicSize * aspect;
        int mask = cam.CullingMask;

        bool Visible(Vector3 center, float radius)
        {
            var p = Vector3.Transform(center, worldToCam);
            if (p.Z + radius < near || p.Z - radius > far) return false;
            if (ortho) return MathF.Abs(p.X) - radius <= ow && MathF.Abs(p.Y) - radius <= oh;
            // Distance outside the side planes of the view pyramid.
            if ((MathF.Abs(p.X) - p.Z * tx) / kx > radius) return false;
            if ((MathF.Abs(p.Y) - p.Z * ty) / ky > radius) return false;
            return true;
        }

        var renderers = RenderLists.Of(rt).MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || !r.GameObject.ActiveInHierarchy || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            var world = WorldSphere(r, out var c, out float radius);
            if (!Visible(c, radius)) continue;
            Add(r.Mesh, r.Material, world, c, camPos, r);
        }

        var billboards = RenderLists.Of(rt).Billboards;
        for (int i = 0; i < billboards.Count; i++)
        {
            var bb = billboards[i];
            if (!bb.GameObject.ActiveInHierarchy || (mask & (1 << bb.GameObject.Layer)) == 0) continue;
            var pos = bb.Transform.Position;
            var s = bb.Transform.LossyScale;
            if (!Visible(pos, 0.75f * MathF.Max(bb.Size.X * MathF.Abs(s.X), bb.Size.Y * MathF.Abs(s.Y)))) continue;
            Add(BillboardQuad, bb.Material ?? BillboardDefault, bb.FacingMatrix(camPos, camRot), pos, camPos, bb);
        }

        groupNearest.Clear();
        foreach (var d in Opaque)
        {
            var key = (d.MaterialKey, d.MeshKey);
            if (!groupNearest.TryGetValue(key, out float n0) || d.Distance < n0) groupNearest[key] = d.Distance;
        }
        for (int i = 0; i < Opaque.Count; i++)
        {
            var d = Opaque[i];
            d.GroupDistance = groupNearest[(d.MaterialKey, d.MeshKey)];
            Opaque[i] = d;
        }
        Opaque.Sort(static (a, b) =>
            a.GroupDistance != b.GroupDistance ? a.GroupDistance.CompareTo(b.GroupDistance)
            : a.MaterialKey != b.MaterialKey ? a.MaterialKey.CompareTo(b.MaterialKey)
            : a.MeshKey != b.MeshKey ? a.MeshKey.CompareTo(b.MeshKey)
            : a.Distance.CompareTo(b.Distance));
        Transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
    }

    public readonly List<RenderItem> ShadowCasters = new();

    /// <summary>
    /// The renderers that cast shadows into a box of light space (centred on the origin of
    /// <paramref name="worldToLight"/>: half width <paramref name="halfSize"/>, half depth
    /// <paramref name="halfDepth"/>), grouped by mesh. Transparent and unlit surfaces cast none.
    /// </summary>
    public void BuildShadowCasters(Runtime rt, Matrix4x4 worldToLight, float halfSize, float halfDepth, int cullingMask = -1)
    {
        ShadowCasters.Clear();
        var renderers = RenderLists.Of(rt).MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.Mesh == null || !r.GameObject.ActiveInHierarchy || (cullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            if (r.Material is { } m && (m.Transparent || m.Unlit)) continue;
            var world = WorldSphere(r, out var c, out float radius);
            var p = Vector3.Transform(c, worldToLight);
            if (MathF.Abs(p.X) - radius > halfSize || MathF.Abs(p.Y) - radius > halfSize || MathF.Abs(p.Z) - radius > halfDepth) continue;
            ShadowCasters.Add(new RenderItem { Mesh = r.Mesh, World = world, Source = r, MeshKey = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r.Mesh) });
        }
        ShadowCasters.Sort(static (a, b) => a.MeshKey.CompareTo(b.MeshKey));
    }

    /// <summary>The renderer's world matrix, and a sphere in world space around its mesh's bounds.</summary>
    static Matrix4x4 WorldSphere(MeshRenderer r, out Vector3 center, out float radius)
    {
        var world = r.Transform.LocalToWorldMatrix;
        var b = r.Mesh!.Bounds;
        center = Vector3.Transform(b.Center, world);
        var s = r.Transform.LossyScale;
        radius = b.Extents.Length() * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return world;
    }

    void Add(Mesh mesh, Material? mat, Matrix4x4 world, Vector3 center, Vector3 camPos, Component source)
    {
        var d = new RenderItem
        {
            Mesh = mesh, Material = mat, World = world, Source = source,
            Distance = Vector3.DistanceSquared(center, camPos),
            MaterialKey = mat == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mat),
            MeshKey = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh),
        };
        if (mat != null && mat.Transparent) Transparent.Add(d); else Opaque.Add(d);
    }
}
