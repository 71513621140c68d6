using System.Numerics;
using Paradrop.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Paradrop.Desktop;

/// <summary>A mesh on the GPU: one or more parts (raylib indexes with 16 bits), uploaded per Version.</summary>
internal sealed class GpuMesh
{
    public int Version = int.MinValue;
    public RL.Mesh[] Parts = Array.Empty<RL.Mesh>();
    public bool HasColors;
}

internal sealed class GpuTexture
{
    public int Version = int.MinValue;
    public RL.Texture2D Texture;
}

internal sealed class GpuTarget
{
    public RL.RenderTexture2D Target;
}

/// <summary>
/// Uploads engine meshes, textures and render targets once and again only when their Version
/// changes; frees everything at shutdown.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    readonly List<GpuMesh> meshes = new();
    readonly List<GpuTexture> textures = new();
    readonly List<GpuTarget> targets = new();
    public RL.Texture2D White;
    public RL.Texture2D Dot;
    public int Uploads;

    public GpuResources()
    {
        var img = GenImageColor(2, 2, new RL.Color(255, 255, 255, 255));
        White = LoadTextureFromImage(img);
        UnloadImage(img);
        // A soft round dot for particles without a texture.
        const int n = 32;
        var dot = GenImageColor(n, n, new RL.Color(255, 255, 255, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                ImageDrawPixel(ref dot, x, y, new RL.Color(255, 255, 255, (int)(a * a * 255)));
            }
        Dot = LoadTextureFromImage(dot);
        SetTextureFilter(Dot, RL.TextureFilter.Bilinear);
        UnloadImage(dot);
    }

    public GpuMesh? Get(Engine.Mesh mesh)
    {
        if (mesh.Vertices.Length == 0 || mesh.Indices.Length < 3) return null;
        var g = mesh.DeviceHandle as GpuMesh;
        if (g == null) { g = new GpuMesh(); mesh.DeviceHandle = g; meshes.Add(g); }
        if (g.Version != mesh.Version)
        {
            Free(g);
            Upload(mesh, g);
            g.Version = mesh.Version;
            Uploads++;
        }
        return g;
    }

    static void Free(GpuMesh g)
    {
        foreach (var p in g.Parts) UnloadMesh(p);
        g.Parts = Array.Empty<RL.Mesh>();
    }

    static void Upload(Engine.Mesh m, GpuMesh g)
    {
        // Split into parts of at most 65535 vertices: raylib's index buffers are 16-bit.
        var parts = new List<RL.Mesh>();
        var remap = new Dictionary<int, int>();
        var verts = new List<int>();
        var tris = new List<int>();
        int nv = m.Vertices.Length;
        bool hasN = m.Normals.Length == nv, hasUV = m.UV.Length == nv, hasC = m.Colors.Length == nv;
        g.HasColors = hasC;
        void Flush()
        {
            if (tris.Count == 0) return;
            var rm = new RL.Mesh { VertexCount = verts.Count, TriangleCount = tris.Count / 3 };
            rm.Vertices = (float*)MemAlloc((uint)(verts.Count * 3 * sizeof(float)));
            rm.Normals = (float*)MemAlloc((uint)(verts.Count * 3 * sizeof(float)));
            rm.TexCoords = (float*)MemAlloc((uint)(verts.Count * 2 * sizeof(float)));
            if (hasC) rm.Colors = (byte*)MemAlloc((uint)(verts.Count * 4));
            rm.Indices = (ushort*)MemAlloc((uint)(tris.Count * sizeof(ushort)));
            for (int i = 0; i < verts.Count; i++)
            {
                int s = verts[i];
                var v = m.Vertices[s];
                rm.Vertices[i * 3] = v.X; rm.Vertices[i * 3 + 1] = v.Y; rm.Vertices[i * 3 + 2] = v.Z;
                var n = hasN ? m.Normals[s] : Vector3.UnitY;
                rm.Normals[i * 3] = n.X; rm.Normals[i * 3 + 1] = n.Y; rm.Normals[i * 3 + 2] = n.Z;
                var uv = hasUV ? m.UV[s] : Vector2.Zero;
                rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
                if (hasC)
                {
                    var c = m.Colors[s];
                    rm.Colors[i * 4] = c.r; rm.Colors[i * 4 + 1] = c.g; rm.Colors[i * 4 + 2] = c.b; rm.Colors[i * 4 + 3] = c.a;
                }
            }
            for (int i = 0; i < tris.Count; i++) rm.Indices[i] = (ushort)tris[i];
            UploadMesh(ref rm, false);
            parts.Add(rm);
            remap.Clear(); verts.Clear(); tris.Clear();
        }
        var idx = m.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            if (verts.Count > 65535 - 3) Flush();
            for (int k = 0; k < 3; k++)
            {
                int s = idx[t + k];
                if ((uint)s >= (uint)nv) s = 0;
                if (!remap.TryGetValue(s, out int d)) { d = verts.Count; remap[s] = d; verts.Add(s); }
                tris.Add(d);
            }
        }
        Flush();
        g.Parts = parts.ToArray();
    }

    public RL.Texture2D Get(Engine.Texture2D? tex)
    {
        if (tex == null || tex.Width <= 0 || tex.Height <= 0) return White;
        var g = tex.DeviceHandle as GpuTexture;
        if (g == null) { g = new GpuTexture(); tex.DeviceHandle = g; textures.Add(g); }
        if (g.Version != tex.Version)
        {
            fixed (Color32* px = tex.Pixels)
            {
                if (g.Version != int.MinValue && g.Texture.Width == tex.Width && g.Texture.Height == tex.Height && g.Texture.Mipmaps == 1)
                    UpdateTexture(g.Texture, px);
                else
                {
                    if (g.Version != int.MinValue) UnloadTexture(g.Texture);
                    var img = new RL.Image { Data = px, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                    g.Texture = LoadTextureFromImage(img);
                }
            }
            // Smooth repeating textures (surfaces) get mipmaps, so they do not shimmer far away.
            if (tex.Smooth && tex.Repeat && g.Texture.Mipmaps == 1 && tex.Width > 1 && tex.Height > 1)
                GenTextureMipmaps(ref g.Texture);
            SetTextureFilter(g.Texture, !tex.Smooth ? RL.TextureFilter.Point : g.Texture.Mipmaps > 1 ? RL.TextureFilter.Trilinear : RL.TextureFilter.Bilinear);
            SetTextureWrap(g.Texture, tex.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
            g.Version = tex.Version;
            Uploads++;
        }
        return g.Texture;
    }

    public RL.RenderTexture2D Get(Engine.RenderTexture rt)
    {
        var g = rt.DeviceHandle as GpuTarget;
        if (g == null)
        {
            g = new GpuTarget { Target = LoadRenderTexture(Math.Max(1, rt.Width), Math.Max(1, rt.Height)) };
            SetTextureFilter(g.Target.Texture, RL.TextureFilter.Bilinear);
            rt.DeviceHandle = g;
            targets.Add(g);
        }
        return g.Target;
    }

    public void Dispose()
    {
        foreach (var m in meshes) Free(m);
        foreach (var t in textures) if (t.Version != int.MinValue) UnloadTexture(t.Texture);
        foreach (var t in targets) UnloadRenderTexture(t.Target);
        UnloadTexture(White);
        UnloadTexture(Dot);
        meshes.Clear(); textures.Clear(); targets.Clear();
    }
}
