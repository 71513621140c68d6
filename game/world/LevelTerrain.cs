using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.World;

/// <summary>
/// The level's ground: a square height grid centred on its object, with three surface layers
/// (concrete, grass, dirt) whose weights can be read at any point (footsteps, the player's ground).
/// </summary>
public sealed class LevelTerrain : Component
{
    public static readonly string[] LayerNames = { "Concrete", "Grass", "Dirt" };

    /// <summary>Side length in world units.</summary>
    public float size = 640f;
    /// <summary>Cells per side; the grid has one more sample per side.</summary>
    public int resolution = 128;
    /// <summary>Heights by sample, row-major (z rows, x columns).</summary>
    public float[] heights = Array.Empty<float>();
    /// <summary>Layer weights by sample, three per sample, summing to 1.</summary>
    public float[] weights = Array.Empty<float>();

    public float CellSize => size / resolution;

    /// <summary>Fills the grid from a height function and a weight function (world x, z).</summary>
    public void Fill(Func<float, float, float> height, Func<float, float, Vector3> layerWeights)
    {
        int n = resolution + 1;
        heights = new float[n * n];
        weights = new float[n * n * 3];
        var origin = Transform.Position;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = origin.X - size / 2 + i * CellSize, z = origin.Z - size / 2 + j * CellSize;
                heights[j * n + i] = height(x, z);
                var w = layerWeights(x, z);
                float sum = MathF.Max(1e-6f, w.X + w.Y + w.Z);
                weights[(j * n + i) * 3] = w.X / sum;
                weights[(j * n + i) * 3 + 1] = w.Y / sum;
                weights[(j * n + i) * 3 + 2] = w.Z / sum;
            }
    }

    /// <summary>Ground height at a world point, bilinear between the samples; the edge value outside.</summary>
    public float SampleHeight(Vector3 world)
    {
        if (heights.Length == 0) return Transform.Position.Y;
        Cell(world, out int i, out int j, out float fx, out float fz);
        int n = resolution + 1;
        float h00 = heights[j * n + i], h10 = heights[j * n + i + 1], h01 = heights[(j + 1) * n + i], h11 = heights[(j + 1) * n + i + 1];
        return Transform.Position.Y + Mathf.Lerp(Mathf.Lerp(h00, h10, fx), Mathf.Lerp(h01, h11, fx), fz);
    }

    /// <summary>Weights of the three layers at a world point (concrete, grass, dirt).</summary>
    public Vector3 LayerWeights(Vector3 world)
    {
        if (weights.Length == 0) return new Vector3(0, 1, 0);
        Cell(world, out int i, out int j, out float fx, out float fz);
        int n = resolution + 1;
        Vector3 W(int a, int b) { int k = (b * n + a) * 3; return new Vector3(weights[k], weights[k + 1], weights[k + 2]); }
        return Vector3.Lerp(Vector3.Lerp(W(i, j), W(i + 1, j), fx), Vector3.Lerp(W(i, j + 1), W(i + 1, j + 1), fx), fz);
    }

    /// <summary>Index of the strongest layer at a world point.</summary>
    public int DominantLayer(Vector3 world)
    {
        var w = LayerWeights(world);
        return w.X >= w.Y && w.X >= w.Z ? 0 : w.Y >= w.Z ? 1 : 2;
    }

    void Cell(Vector3 world, out int i, out int j, out float fx, out float fz)
    {
        var origin = Transform.Position;
        float gx = Mathf.Clamp((world.X - origin.X + size / 2) / CellSize, 0, resolution - 1e-3f);
        float gz = Mathf.Clamp((world.Z - origin.Z + size / 2) / CellSize, 0, resolution - 1e-3f);
        i = (int)gx;
        j = (int)gz;
        fx = gx - i;
        fz = gz - j;
    }

    /// <summary>The grid as a mesh, coloured per vertex by the layer blend.</summary>
    public Mesh BuildMesh(Color concrete, Color grass, Color dirt, Func<float, float, float>? shade = null)
    {
        int n = resolution + 1;
        var mesh = new Mesh("Terrain");
        var v = new Vector3[n * n];
        var uv = new Vector2[n * n];
        var col = new Color32[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int k = j * n + i;
                float x = -size / 2 + i * CellSize, z = -size / 2 + j * CellSize;
                v[k] = new Vector3(x, heights[k], z);
                uv[k] = new Vector2(i / 4f, j / 4f);
                float wc = weights[k * 3], wg = weights[k * 3 + 1], wd = weights[k * 3 + 2];
                float s = shade?.Invoke(x, z) ?? 1f;
                col[k] = new Color(
                    (concrete.r * wc + grass.r * wg + dirt.r * wd) * s,
                    (concrete.g * wc + grass.g * wg + dirt.g * wd) * s,
                    (concrete.b * wc + grass.b * wg + dirt.b * wd) * s, 1f).ToColor32();
            }
        var idx = new int[resolution * resolution * 6];
        int t = 0;
        for (int j = 0; j < resolution; j++)
            for (int i = 0; i < resolution; i++)
            {
                int a = j * n + i, b = a + 1, c = a + n, d = c + 1;
                // Clockwise seen from above: a, c, b and b, c, d.
                idx[t++] = a; idx[t++] = c; idx[t++] = b;
                idx[t++] = b; idx[t++] = c; idx[t++] = d;
            }
        mesh.Vertices = v;
        mesh.UV = uv;
        mesh.Colors = col;
        mesh.Indices = idx;
        mesh.RecalculateNormals();
        mesh.Apply();
        return mesh;
    }
}
