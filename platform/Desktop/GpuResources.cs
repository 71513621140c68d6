/*
 * Keeps raylib copies of the engine's meshes, textures and render targets. An engine object
 * carries its copy's record in DeviceHandle, and the lists here hold the same records so that they
 * can be freed later. The Get overloads build a copy on first use; for meshes and textures they
 * also compare Version and upload again when it differs. Records refer to their owners weakly, so
 * Sweep can notice owners that were garbage collected. All of it calls OpenGL, so the window must
 * be open from the constructor until Dispose has run.
 */
using System.Numerics;
using Paradrop.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Paradrop.Desktop;

/// <summary>A mesh on the GPU: one or more parts (raylib indexes with 16 bits), uploaded per Version.</summary>
internal sealed class GpuMesh
{
    public WeakReference<Engine.Mesh>? Owner;
    /// <summary>
    /// int.MinValue stands for "never uploaded": it differs from the mesh's own Version, so the
    /// first Get uploads.
    /// </summary>
    public int Version = int.MinValue;
    public RL.Mesh[] Parts = Array.Empty<RL.Mesh>();
}

internal sealed class GpuTexture
{
    public WeakReference<Engine.Texture2D>? Owner;
    /// <summary>
    /// While this is int.MinValue, Texture holds no GL texture; Get, Sweep and Dispose test for
    /// that before they unload.
    /// </summary>
    public int Version = int.MinValue;
    public RL.Texture2D Texture;
}

internal sealed class GpuTarget
{
    /// <summary>
    /// There is no Version here: a target is built once and keeps the size it had at its first Get.
    /// </summary>
    public WeakReference<Engine.RenderTexture>? Owner;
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
                // Maps the pixel's centre to -1..1 across the image: x = 0 gives -0.96875 and x =
                // 31 gives 0.96875, so the dot is symmetric.
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                // Falls from 1 at the centre to 0 at radius 1; the corners lie farther out and
                // clamp to 0. Squaring it below softens the edge: pixel (16, 16) has a = 0.956 and
                // alpha 232.
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                ImageDrawPixel(ref dot, x, y, new RL.Color(255, 255, 255, (int)(a * a * 255)));
            }
        Dot = LoadTextureFromImage(dot);
        SetTextureFilter(Dot, RL.TextureFilter.Bilinear);
        UnloadImage(dot);
    }

    /// <summary>
    /// Returns null for a mesh without a single triangle, so callers must be ready to skip it.
    /// </summary>
    public GpuMesh? Get(Engine.Mesh mesh)
    {
        if (mesh.Vertices.Length == 0 || mesh.Indices.Length < 3) return null;
        var g = mesh.DeviceHandle as GpuMesh;
        if (g == null) { g = new GpuMesh { Owner = new(mesh) }; mesh.DeviceHandle = g; meshes.Add(g); }
        if (g.Version != mesh.Version)
        {
            // On the first upload Parts is empty and this does nothing.
            Free(g);
            Upload(mesh, g);
            // Set only after the upload, so if that throws, the next Get tries again.
            g.Version = mesh.Version;
        }
        return g;
    }

    static void Free(GpuMesh g)
    {
        // UnloadMesh frees the GL buffers and also the CPU arrays, which is why Upload takes them
        // from MemAlloc.
        foreach (var p in g.Parts) UnloadMesh(p);
        g.Parts = Array.Empty<RL.Mesh>();
    }

    static void Upload(Engine.Mesh m, GpuMesh g)
    {
        // Split into parts of at most 65535 vertices: raylib's index buffers are 16-bit.
        var parts = new List<RL.Mesh>();
        // remap leads from a mesh vertex to its slot in the current part, verts leads back from
        // slot to mesh vertex, and tris holds slots. Flush empties all three, so a vertex used by
        // two parts is stored in both.
        var remap = new Dictionary<int, int>();
        var verts = new List<int>();
        var tris = new List<int>();
        int nv = m.Vertices.Length;
        // An attribute counts only when it has one entry per vertex; otherwise normals are
        // computed, UVs are zero and colours are left out.
        bool hasN = m.Normals.Length == nv, hasUV = m.UV.Length == nv, hasC = m.Colors.Length == nv;
        var normals = hasN ? m.Normals : SmoothNormals(m);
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
                var n = normals[s];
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
            // UploadMesh writes the buffer ids into rm, a struct, so the copy added to parts must
            // be taken afterwards.
            UploadMesh(ref rm, false);
            parts.Add(rm);
            remap.Clear(); verts.Clear(); tris.Clear();
        }
        var idx = m.Indices;
        // One or two indices left over at the end are ignored: 8 indices give two triangles.
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            // A triangle adds at most three vertices: from 65532 the part can reach 65535, whose
            // last index 65534 still fits a ushort.
            if (verts.Count > 65535 - 3) Flush();
            for (int k = 0; k < 3; k++)
            {
                int s = idx[t + k];
                // As uint a negative index becomes huge, so one test catches both ends; a bad
                // index falls back to vertex 0, which exists because Get refuses empty meshes.
                if ((uint)s >= (uint)nv) s = 0;
                if (!remap.TryGetValue(s, out int d)) { d = verts.Count; remap[s] = d; verts.Add(s); }
                tris.Add(d);
            }
        }
        Flush();
        g.Parts = parts.ToArray();
    }

    /// <summary>Normals for a mesh that has none, from its triangles, without changing the mesh.</summary>
    static Vector3[] SmoothNormals(Engine.Mesh m)
    {
        var n = new Vector3[m.Vertices.Length];
        var idx = m.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            // A triangle with a bad index adds no normal, and the array accesses below stay in
            // range.
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
            // The cross product's length is twice the triangle's area, so large triangles weigh
            // more in the sum.
            var fn = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        // Vertices without triangles, or whose normals cancel out, get straight up; normalizing a
        // zero vector would give NaN.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    public RL.Texture2D Get(Engine.Texture2D? tex)
    {
        if (tex == null || tex.Width <= 0 || tex.Height <= 0) return White;
        var g = tex.DeviceHandle as GpuTexture;
        if (g == null) { g = new GpuTexture { Owner = new(tex) }; tex.DeviceHandle = g; textures.Add(g); }
        if (g.Version != tex.Version)
        {
            fixed (Color32* px = tex.Pixels)
            {
                // Pixels are replaced in place only for an equal size and a single level;
                // UpdateTexture writes just the top level, so a mipmapped texture is rebuilt to
                // keep its smaller levels in step.
                if (g.Version != int.MinValue && g.Texture.Width == tex.Width && g.Texture.Height == tex.Height && g.Texture.Mipmaps == 1)
                    UpdateTexture(g.Texture, px);
                else
                {
                    if (g.Version != int.MinValue) UnloadTexture(g.Texture);
                    // The image borrows the pinned pixel array, so it is valid only inside the
                    // fixed block and must not be unloaded.
                    var img = new RL.Image { Data = px, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                    g.Texture = LoadTextureFromImage(img);
                }
            }
            // Smooth repeating textures (surfaces) get mipmaps, so they do not shimmer far away.
            if (tex.Smooth && tex.Repeat && g.Texture.Mipmaps == 1 && tex.Width > 1 && tex.Height > 1)
                GenTextureMipmaps(ref g.Texture);
            if (g.Texture.Mipmaps > 1)
            {
                // Bilinear within the nearest mipmap level: almost the look of trilinear filtering
                // at about half its cost in software rendering.
                SetTextureFilter(g.Texture, RL.TextureFilter.Bilinear);
                Rlgl.TextureParameters(g.Texture.Id, 0x2801 /* GL_TEXTURE_MIN_FILTER */, 0x2701 /* GL_LINEAR_MIPMAP_NEAREST */);
            }
            else SetTextureFilter(g.Texture, tex.Smooth ? RL.TextureFilter.Bilinear : RL.TextureFilter.Point);
            SetTextureWrap(g.Texture, tex.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
            // Filter and wrap are set within this block, so a change of Smooth or Repeat shows
            // only once Version differs too.
            g.Version = tex.Version;
        }
        return g.Texture;
    }

    /// <summary>
    /// Creating a target binds it and then returns to the screen framebuffer, so call this before
    /// BeginTextureMode, not inside it.
    /// </summary>
    public RL.RenderTexture2D Get(Engine.RenderTexture rt)
    {
        var g = rt.DeviceHandle as GpuTarget;
        if (g == null)
        {
            g = new GpuTarget { Owner = new(rt), Target = LoadRenderTexture(Math.Max(1, rt.Width), Math.Max(1, rt.Height)) };
            SetTextureFilter(g.Target.Texture, RL.TextureFilter.Bilinear);
            // A new target holds whatever the memory held: start it clear.
            BeginTextureMode(g.Target);
            ClearBackground(new RL.Color(0, 0, 0, 0));
            EndTextureMode();
            rt.DeviceHandle = g;
            targets.Add(g);
        }
        return g.Target;
    }

    /// <summary>
    /// Frees the GPU copies of meshes, textures and targets the game no longer holds (a scene
    /// that was unloaded built its own), so reloading a level does not grow video memory.
    /// </summary>
    public void Sweep()
    {
        // Runs backwards so that RemoveAt does not skip a record. An owner counts as gone only
        // after the garbage collector has taken it.
        for (int i = meshes.Count - 1; i >= 0; i--)
            if (meshes[i].Owner is { } o && !o.TryGetTarget(out _)) { Free(meshes[i]); meshes.RemoveAt(i); Freed++; }
        for (int i = textures.Count - 1; i >= 0; i--)
            if (textures[i].Owner is { } o && !o.TryGetTarget(out _))
            {
                if (textures[i].Version != int.MinValue) UnloadTexture(textures[i].Texture);
                textures.RemoveAt(i);
                Freed++;
            }
        for (int i = targets.Count - 1; i >= 0; i--)
            if (targets[i].Owner is { } o && !o.TryGetTarget(out _)) { UnloadRenderTexture(targets[i].Target); targets.RemoveAt(i); Freed++; }
    }

    /// <summary>
    /// Records released by Sweep so far; Dispose does not add to it.
    /// </summary>
    public int Freed;
    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;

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
