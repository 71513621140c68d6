using System.Numerics;

namespace Paradrop.Engine;

/// <summary>
/// A terrain height grid: <see cref="SamplesX"/> by <see cref="SamplesZ"/> heights in metres spread over
/// <see cref="Size"/> (X and Z; Y is the nominal height range), starting at the owner's origin. Each grid
/// cell is two triangles split from (x+1, z) to (x, z+1); <see cref="SampleHeight"/> follows the same triangles.
/// </summary>
public sealed class TerrainData
{
    public readonly int SamplesX, SamplesZ;
    public Vector3 Size;
    readonly float[] heights;

    /// <summary>Bumped by every change, so that colliders and renderers know to rebuild.</summary>
    public int Version { get; private set; }

    public TerrainData(int samplesX, int samplesZ, Vector3 size)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesX), "a terrain needs at least 2 x 2 samples");
        if (!(size.X > 0) || !(size.Z > 0)) throw new ArgumentOutOfRangeException(nameof(size), "a terrain needs a positive size");
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        Size = size;
        heights = new float[samplesX * samplesZ];
    }

    public float CellX => Size.X / (SamplesX - 1);
    public float CellZ => Size.Z / (SamplesZ - 1);

    /// <summary>Heights in metres, row by row: index = z * SamplesX + x. Call <see cref="MarkChanged"/> after writing.</summary>
    public float[] Heights => heights;

    public float GetHeight(int x, int z) => heights[Math.Clamp(z, 0, SamplesZ - 1) * SamplesX + Math.Clamp(x, 0, SamplesX - 1)];

    public void SetHeight(int x, int z, float h)
    {
        heights[z * SamplesX + x] = h;
        Version++;
    }

    /// <summary>Fills every sample from a function of its local position (x, z in metres).</summary>
    public void SetHeights(Func<float, float, float> height)
    {
        for (int z = 0; z < SamplesZ; z++)
            for (int x = 0; x < SamplesX; x++)
                heights[z * SamplesX + x] = height(x * CellX, z * CellZ);
        Version++;
    }

    public void MarkChanged() => Version++;

    /// <summary>The surface height at a local position (clamped to the grid), exactly on the collision triangles.</summary>
    public float SampleHeight(float localX, float localZ)
    {
        float fx = Math.Clamp(localX / CellX, 0f, SamplesX - 1);
        float fz = Math.Clamp(localZ / CellZ, 0f, SamplesZ - 1);
        int x = Math.Min((int)fx, SamplesX - 2);
        int z = Math.Min((int)fz, SamplesZ - 2);
        float u = fx - x, v = fz - z;
        float ha = GetHeight(x, z), hb = GetHeight(x + 1, z), hc = GetHeight(x, z + 1), hd = GetHeight(x + 1, z + 1);
        if (u + v <= 1f) return ha + (hb - ha) * u + (hc - ha) * v;
        return hd + (hc - hd) * (1f - u) + (hb - hd) * (1f - v);
    }

    /// <summary>The upward surface normal at a local position.</summary>
    public Vector3 SampleNormal(float localX, float localZ)
    {
        float fx = Math.Clamp(localX / CellX, 0f, SamplesX - 1);
        float fz = Math.Clamp(localZ / CellZ, 0f, SamplesZ - 1);
        int x = Math.Min((int)fx, SamplesX - 2);
        int z = Math.Min((int)fz, SamplesZ - 2);
        float u = fx - x, v = fz - z;
        float ha = GetHeight(x, z), hb = GetHeight(x + 1, z), hc = GetHeight(x, z + 1), hd = GetHeight(x + 1, z + 1);
        float dx, dz;
        if (u + v <= 1f) { dx = hb - ha; dz = hc - ha; }
        else { dx = hd - hc; dz = hd - hb; }
        return Vector3.Normalize(new Vector3(-dx / CellX, 1f, -dz / CellZ));
    }

    /// <summary>The grid as triangles in local space, front sides up.</summary>
    public void BuildMesh(out Vector3[] vertices, out int[] indices)
    {
        vertices = new Vector3[SamplesX * SamplesZ];
        for (int z = 0; z < SamplesZ; z++)
            for (int x = 0; x < SamplesX; x++)
                vertices[z * SamplesX + x] = new Vector3(x * CellX, heights[z * SamplesX + x], z * CellZ);
        indices = new int[(SamplesX - 1) * (SamplesZ - 1) * 6];
        int k = 0;
        for (int z = 0; z < SamplesZ - 1; z++)
            for (int x = 0; x < SamplesX - 1; x++)
            {
                int a = z * SamplesX + x, b = a + 1, c = a + SamplesX, d = c + 1;
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
    }
}
