using System.Numerics;

namespace Paradrop.Engine;

/// <summary>
/// The drawable surface of a terrain: a grid over the height map whose vertex colours are the
/// layers' colours blended by the weight map at each vertex (so grass fades into dirt), with
/// texture coordinates that repeat every tile units.
/// </summary>
public static class TerrainMesh
{
    public static Mesh Build(TerrainData d, int maxResolution = 129, float tile = 4f)
    {
        int res = Math.Clamp(Math.Min(d.HeightmapResolution, maxResolution), 2, 256);
        var b = new MeshBuilder();
        Span<float> w = stackalloc float[d.AlphamapLayers];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                float nx = (float)x / (res - 1), nz = (float)z / (res - 1);
                var pos = new Vector3(nx * d.Size.X, d.GetInterpolatedHeight(nx, nz), nz * d.Size.Z);
                d.GetInterpolatedWeights(nx, nz, w);
                Color c = new(0, 0, 0, 1);
                for (int l = 0; l < w.Length; l++) c = new Color(c.r + d.Layers[l].Color.r * w[l], c.g + d.Layers[l].Color.g * w[l], c.b + d.Layers[l].Color.b * w[l], 1f);
                b.Color = c.ToColor32();
                b.Vertex(pos, d.GetInterpolatedNormal(nx, nz), new Vector2(pos.X / tile, pos.Z / tile));
            }
        for (int z = 0; z < res - 1; z++)
            for (int x = 0; x < res - 1; x++)
            {
                int i0 = z * res + x, i1 = i0 + 1, i2 = i0 + res, i3 = i2 + 1;
                b.TriangleFacing(i0, i2, i1);
                b.TriangleFacing(i1, i2, i3);
            }
        return b.ToMesh("Terrain");
    }
}
