using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Scenes;

/// <summary>
/// Simple solid shapes for scene builders: boxes scaled from one shared unit cube, and a material
/// palette, one set per runtime. Every solid block of the level is made here, so its collider is
/// added in one place.
/// </summary>
public static class Shapes
{
    sealed class Cache
    {
        public Mesh? Cube, Cylinder;
        public readonly Dictionary<string, Material> Materials = new();
    }

    static Cache C => Runtime.Current.Service<Cache>();

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Cube => C.Cube ??= MakeCube();

    /// <summary>A unit-high cylinder of radius 0.5 along Y, centred on the origin.</summary>
    public static Mesh Cylinder => C.Cylinder ??= MakeCylinder(16);

    public static Material Mat(string name, Color color, bool transparent = false, bool unlit = false)
    {
        if (C.Materials.TryGetValue(name, out var m)) return m;
        m = new Material(name, color) { Blend = transparent ? BlendMode.Transparent : BlendMode.Opaque, Unlit = unlit };
        C.Materials[name] = m;
        return m;
    }

    /// <summary>A solid box: centre and size in the parent's space, turned by yaw degrees.</summary>
    public static GameObject Box(Transform? parent, string name, Vector3 centre, Vector3 size, Material mat, float yaw = 0f, bool solid = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = centre;
        go.Transform.LocalRotation = Quat.Euler(0, yaw, 0);
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Cube;
        r.Material = mat;
        if (solid) go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A cylinder standing on Y: centre, radius and height.</summary>
    public static GameObject Post(Transform? parent, string name, Vector3 centre, float radius, float height, Material mat)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = centre;
        go.Transform.LocalScale = new Vector3(radius * 2, height, radius * 2);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Cylinder;
        r.Material = mat;
        // A box is close enough for posts, barrels and wheels.
        go.AddComponent<BoxCollider>();
        return go;
    }

    static Mesh MakeCube()
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        void Face(Vector3 n, Vector3 u)
        {
            // Corners c - u - v, c - u + v, c + u + v, c + u - v with cross(v, u) = n are clockwise from the front.
            var v = Vector3.Cross(u, n);
            var c = n * 0.5f;
            int b = verts.Count;
            verts.Add(c - u * 0.5f - v * 0.5f); verts.Add(c - u * 0.5f + v * 0.5f);
            verts.Add(c + u * 0.5f + v * 0.5f); verts.Add(c + u * 0.5f - v * 0.5f);
            for (int i = 0; i < 4; i++) normals.Add(n);
            uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(0, 1)); uvs.Add(new Vector2(1, 1)); uvs.Add(new Vector2(1, 0));
            idx.Add(b); idx.Add(b + 1); idx.Add(b + 2);
            idx.Add(b); idx.Add(b + 2); idx.Add(b + 3);
        }
        Face(Vec3.Up, Vec3.Right);
        Face(-Vec3.Up, Vec3.Right);
        Face(Vec3.Right, Vec3.Forward);
        Face(-Vec3.Right, Vec3.Forward);
        Face(Vec3.Forward, Vec3.Up);
        Face(-Vec3.Forward, Vec3.Up);
        var m = new Mesh("Cube") { Vertices = verts.ToArray(), Normals = normals.ToArray(), UV = uvs.ToArray(), Indices = idx.ToArray() };
        m.Apply();
        return m;
    }

    static Mesh MakeCylinder(int sides)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Sin(a0) * 0.5f, 0, MathF.Cos(a0) * 0.5f);
            var p1 = new Vector3(MathF.Sin(a1) * 0.5f, 0, MathF.Cos(a1) * 0.5f);
            var up = new Vector3(0, 0.5f, 0);
            int b = verts.Count;
            // Side quad bottom0, top0, top1, bottom1, wound clockwise as seen from outside.
            verts.Add(p0 - up); verts.Add(p0 + up); verts.Add(p1 + up); verts.Add(p1 - up);
            normals.Add(Vector3.Normalize(p0)); normals.Add(Vector3.Normalize(p0)); normals.Add(Vector3.Normalize(p1)); normals.Add(Vector3.Normalize(p1));
            idx.Add(b); idx.Add(b + 2); idx.Add(b + 1); idx.Add(b); idx.Add(b + 3); idx.Add(b + 2);
            // Caps.
            int t = verts.Count;
            verts.Add(up); verts.Add(p0 + up); verts.Add(p1 + up);
            normals.Add(Vec3.Up); normals.Add(Vec3.Up); normals.Add(Vec3.Up);
            idx.Add(t); idx.Add(t + 1); idx.Add(t + 2);
            int d = verts.Count;
            verts.Add(-up); verts.Add(p0 - up); verts.Add(p1 - up);
            normals.Add(-Vec3.Up); normals.Add(-Vec3.Up); normals.Add(-Vec3.Up);
            idx.Add(d); idx.Add(d + 2); idx.Add(d + 1);
        }
        var m = new Mesh("Cylinder") { Vertices = verts.ToArray(), Normals = normals.ToArray(), Indices = idx.ToArray(), UV = new Vector2[verts.Count] };
        m.Apply();
        return m;
    }
}
