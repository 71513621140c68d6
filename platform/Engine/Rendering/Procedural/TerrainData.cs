using System.Numerics;

namespace Paradrop.Engine;

/// <summary>One texture layer of a terrain: its name, its colour (tinting the mesh) and its texture.</summary>
public sealed class TerrainLayer
{
    public readonly string Name;
    public Color Color;
    public Texture2D? Texture;
    public TerrainLayer(string name, Color color, Texture2D? texture = null) { Name = name; Color = color; Texture = texture; }
}

/// <summary>
/// A terrain's shape and surface: a height grid over a width (x) by length (z) area, and a map of
/// texture-layer weights (rows along z, columns along x) that says what the ground is made of.
/// </summary>
public sealed class TerrainData
{
    /// <summary>Width (x), highest height (y) and length (z) in world units.</summary>
    public Vector3 Size;
    public readonly int HeightmapResolution;
    /// <summary>Heights 0..1 of Size.Y, [row along z, column along x].</summary>
    readonly float[,] heights;
    public readonly int AlphamapWidth, AlphamapHeight;
    public readonly TerrainLayer[] Layers;
    /// <summary>Layer weights [row along z, column along x, layer], each cell summing to 1.</summary>
    readonly float[,,] alphamaps;

    public TerrainData(Vector3 size, int heightmapResolution, int alphamapResolution, TerrainLayer[] layers)
    {
        Size = size;
        HeightmapResolution = Math.Max(2, heightmapResolution);
        AlphamapWidth = AlphamapHeight = Math.Max(1, alphamapResolution);
        Layers = layers.Length == 0 ? new[] { new TerrainLayer("Default", Color.Gray) } : layers;
        heights = new float[HeightmapResolution, HeightmapResolution];
        alphamaps = new float[AlphamapHeight, AlphamapWidth, Layers.Length];
        for (int y = 0; y < AlphamapHeight; y++) for (int x = 0; x < AlphamapWidth; x++) alphamaps[y, x, 0] = 1f;
    }

    public int AlphamapLayers => Layers.Length;

    /// <summary>
    /// A terrain from functions of the local position (0..width, 0..length): the height in world
    /// units, and the layer weights there (any non-negative numbers; they are normalised).
    /// </summary>
    public static TerrainData FromFunctions(Vector3 size, int heightmapResolution, int alphamapResolution, TerrainLayer[] layers,
        Func<float, float, float> height, Action<float, float, float, float[]>? weights = null)
    {
        var d = new TerrainData(size, heightmapResolution, alphamapResolution, layers);
        int hr = d.HeightmapResolution;
        for (int z = 0; z < hr; z++)
            for (int x = 0; x < hr; x++)
            {
                float wx = (float)x / (hr - 1) * size.X, wz = (float)z / (hr - 1) * size.Z;
                d.heights[z, x] = size.Y <= 0f ? 0f : Mathf.Clamp01(height(wx, wz) / size.Y);
            }
        if (weights != null)
        {
            var w = new float[d.Layers.Length];
            for (int y = 0; y < d.AlphamapHeight; y++)
                for (int x = 0; x < d.AlphamapWidth; x++)
                {
                    // Cell (x, y) stands for the point x/width, y/height across the terrain, the
                    // point whose reading rounds to it.
                    float wx = (float)x / d.AlphamapWidth * size.X;
                    float wz = (float)y / d.AlphamapHeight * size.Z;
                    Array.Clear(w);
                    weights(wx, wz, d.GetInterpolatedHeight(wx / size.X, wz / size.Z), w);
                    d.SetWeights(x, y, w);
                }
        }
        return d;
    }

    public float GetHeightNormalized(int x, int z) => heights[Math.Clamp(z, 0, HeightmapResolution - 1), Math.Clamp(x, 0, HeightmapResolution - 1)];
    public void SetHeightNormalized(int x, int z, float h) => heights[z, x] = Mathf.Clamp01(h);

    /// <summary>Height in world units at a grid point.</summary>
    public float GetHeight(int x, int z) => GetHeightNormalized(x, z) * Size.Y;

    /// <summary>Height in world units at normalised coordinates (0..1 across width and length), bilinear.</summary>
    public float GetInterpolatedHeight(float nx, float nz)
    {
        float fx = Mathf.Clamp01(nx) * (HeightmapResolution - 1), fz = Mathf.Clamp01(nz) * (HeightmapResolution - 1);
        int x0 = (int)fx, z0 = (int)fz;
        int x1 = Math.Min(x0 + 1, HeightmapResolution - 1), z1 = Math.Min(z0 + 1, HeightmapResolution - 1);
        float tx = fx - x0, tz = fz - z0;
        float a = Mathf.LerpUnclamped(heights[z0, x0], heights[z0, x1], tx);
        float b = Mathf.LerpUnclamped(heights[z1, x0], heights[z1, x1], tx);
        return Mathf.LerpUnclamped(a, b, tz) * Size.Y;
    }

    /// <summary>Surface normal at normalised coordinates.</summary>
    public Vector3 GetInterpolatedNormal(float nx, float nz)
    {
        float dx = Size.X / (HeightmapResolution - 1), dz = Size.Z / (HeightmapResolution - 1);
        float ex = dx / Size.X, ez = dz / Size.Z;
        float hl = GetInterpolatedHeight(nx - ex, nz), hr = GetInterpolatedHeight(nx + ex, nz);
        float hd = GetInterpolatedHeight(nx, nz - ez), hu = GetInterpolatedHeight(nx, nz + ez);
        return Vector3.Normalize(new Vector3((hl - hr) / (2f * dx), 1f, (hd - hu) / (2f * dz)));
    }

    /// <summary>Sets the weights of one cell, normalised to sum 1 (all zero leaves layer 0 at 1).</summary>
    public void SetWeights(int x, int y, ReadOnlySpan<float> w)
    {
        float sum = 0f;
        for (int i = 0; i < Layers.Length && i < w.Length; i++) sum += MathF.Max(0f, w[i]);
        for (int i = 0; i < Layers.Length; i++)
            alphamaps[y, x, i] = sum <= 0f ? (i == 0 ? 1f : 0f) : (i < w.Length ? MathF.Max(0f, w[i]) / sum : 0f);
    }

    public float GetWeight(int x, int y, int layer) => alphamaps[y, x, layer];

    /// <summary>A block of the weight map: [row, column, layer] for rows y.. and columns x...</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        var r = new float[height, width, Layers.Length];
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
            {
                int cx = Math.Clamp(x + i, 0, AlphamapWidth - 1), cy = Math.Clamp(y + j, 0, AlphamapHeight - 1);
                for (int l = 0; l < Layers.Length; l++) r[j, i, l] = alphamaps[cy, cx, l];
            }
        return r;
    }

    /// <summary>Layer weights at normalised coordinates, blended between the four nearest cells.</summary>
    public void GetInterpolatedWeights(float nx, float nz, Span<float> into)
    {
        float fx = MathF.Min(Mathf.Clamp01(nx) * AlphamapWidth, AlphamapWidth - 1), fz = MathF.Min(Mathf.Clamp01(nz) * AlphamapHeight, AlphamapHeight - 1);
        int x0 = (int)fx, z0 = (int)fz;
        int x1 = Math.Min(x0 + 1, AlphamapWidth - 1), z1 = Math.Min(z0 + 1, AlphamapHeight - 1);
        float tx = fx - x0, tz = fz - z0;
        for (int l = 0; l < Layers.Length && l < into.Length; l++)
        {
            float a = Mathf.LerpUnclamped(alphamaps[z0, x0, l], alphamaps[z0, x1, l], tx);
            float b = Mathf.LerpUnclamped(alphamaps[z1, x0, l], alphamaps[z1, x1, l], tx);
            into[l] = Mathf.LerpUnclamped(a, b, tz);
        }
    }
}
