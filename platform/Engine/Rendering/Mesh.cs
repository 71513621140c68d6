using System.Numerics;

namespace Paradrop.Engine;

/// <summary>Axis-aligned bounds.</summary>
public struct Bounds
{
    public Vector3 Center, Extents;
    public Bounds(Vector3 center, Vector3 size) { Center = center; Extents = size * 0.5f; }
    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
    public void Encapsulate(Vector3 p)
    {
        var mn = Vector3.Min(Min, p);
        var mx = Vector3.Max(Max, p);
        Center = (mn + mx) * 0.5f;
        Extents = (mx - mn) * 0.5f;
    }
    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);
}

/// <summary>
/// Triangle mesh data. Triangles are listed clockwise when seen from their front side (the
/// engine's left-handed convention); normals point out of the front.
/// </summary>
public sealed class Mesh
{
    public string Name;
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] UV = Array.Empty<Vector2>();
    /// <summary>Per-vertex colours, multiplied with the material colour; empty means white.</summary>
    public Color32[] Colors = Array.Empty<Color32>();
    public int[] Indices = Array.Empty<int>();
    public Bounds Bounds;
    /// <summary>Bumped on every change so the backend uploads the mesh again.</summary>
    public int Version { get; private set; }
    /// <summary>Backend data, owned by the desktop renderer.</summary>
    public object? DeviceHandle;

    public Mesh(string name = "Mesh") => Name = name;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Marks the mesh changed and recomputes its bounds.</summary>
    public void Apply()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        Vector3 mn = Vertices[0], mx = Vertices[0];
        foreach (var v in Vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        Bounds = Bounds.FromMinMax(mn, mx);
    }

    /// <summary>Smooth normals from the triangles (clockwise front faces).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        Normals = n;
    }
}

public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>How a surface is drawn: colour, texture, transparency, lit or unlit.</summary>
public sealed class Material
{
    public string Name;
    public Color Color = Color.White;
    public Texture2D? Texture;
    /// <summary>Texture repeats across the surface.</summary>
    public Vector2 TextureScale = Vector2.One;
    public Vector2 TextureOffset = Vector2.Zero;
    public BlendMode Blend = BlendMode.Opaque;
    public bool Unlit;
    /// <summary>Light the surface gives off by itself, added to the lit colour.</summary>
    public Color Emission = Color.Black;
    public bool DoubleSided;
    /// <summary>Drawn without fog (sky, effects in the far distance).</summary>
    public bool IgnoreFog;
    public object? DeviceHandle;

    public Material(string name = "Material") => Name = name;
    public Material(string name, Color color) { Name = name; Color = color; }

    public bool Transparent => Blend != BlendMode.Opaque || Color.a < 0.999f;

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color, Texture = Texture, TextureScale = TextureScale, TextureOffset = TextureOffset,
        Blend = Blend, Unlit = Unlit, Emission = Emission, DoubleSided = DoubleSided, IgnoreFog = IgnoreFog,
    };
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component, IRenderListed
{
    public Mesh? Mesh;
    public Material? Material;
    public bool CastShadows = true;

    int IRenderListed.RenderListIndex { get; set; } = -1;
    public override void OnEnable() => RenderLists.Of(GameObject.Runtime).MeshRenderers.Add(this);
    public override void OnDisable() => RenderLists.Of(GameObject.Runtime).MeshRenderers.Remove(this);
    /// <summary>World bounds of the drawn mesh.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            var m = Transform.LocalToWorldMatrix;
            var b = Mesh.Bounds;
            var c = Vector3.Transform(b.Center, m);
            var e = b.Extents;
            var ext = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(c, ext * 2f);
        }
    }
}
