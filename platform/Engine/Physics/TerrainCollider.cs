/*
 * Turns a square height grid into collision triangles and answers height and normal queries on the
 * same surface. The queries read the grid directly through Cell, while BuildShapes copies the
 * heights into a mesh, so edited heights show in queries at once but reach the triangles only
 * after a rebuild. BuildShapes, DebugOutline and the queries must keep the same cell diagonal, or
 * sampled heights would leave the collision surface. With no data, nothing is built or drawn and
 * the queries fall back to a flat plane at the object's height.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Paradrop.Engine;

/// <summary>
/// A static terrain made from a <see cref="TerrainData"/> height grid placed with its lowest x and z corner
/// at the object's position (the object's rotation and scale are ignored). Each grid cell is two triangles
/// split from (x+1, z) to (x, z+1), as in the drawn terrain mesh; <see cref="SampleHeight"/> follows them
/// exactly. Call <see cref="Refresh"/> after changing the heights.
/// </summary>
public sealed class TerrainCollider : Collider
{
    TerrainData? data;

    public TerrainData? Data
    {
        get => data;
        set
        {
            data = value;
            Changed();
        }
    }

    /// <summary>Rebuilds the collision triangles after the heights changed.</summary>
    public void Refresh() => Changed();

    /// <summary>World height of the collision surface below or above a world position (clamped at the edges).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (data == null) return Transform.Position.Y;
        var o = Transform.Position;
        Cell(data, worldPosition.X - o.X, worldPosition.Z - o.Z, out float ha, out float hb, out float hc, out float hd, out float u, out float v);
        // Each branch starts from the corner opposite the diagonal and adds the slope along its
        // two edges. With heights 0, 2, 4, 10 and u = 0.75, v = 0.5, the sum exceeds 1, so h = 10
        // - 6 × 0.25 - 8 × 0.5 = 4.5.
        float h = u + v <= 1f ? ha + (hb - ha) * u + (hc - ha) * v : hd + (hc - hd) * (1f - u) + (hb - hd) * (1f - v);
        return o.Y + h;
    }

    /// <summary>The upward normal of the collision triangle at a world position.</summary>
    public Vector3 SampleNormal(Vector3 worldPosition)
    {
        if (data == null) return Vector3.UnitY;
        var o = Transform.Position;
        Cell(data, worldPosition.X - o.X, worldPosition.Z - o.Z, out float ha, out float hb, out float hc, out float hd, out float u, out float v);
        float dx, dz;
        // Takes the height differences along the x and z edges of the triangle that holds the
        // point; they are constant across it, so the normal is flat per triangle.
        if (u + v <= 1f) { dx = hb - ha; dz = hc - ha; }
        else { dx = hd - hc; dz = hd - hb; }
        // Dividing by the cell size turns height differences into slopes: a rise of 2 over a 2 m
        // cell in x gives (-1, 1, 0) before normalizing.
        return Vector3.Normalize(new Vector3(-dx / CellX(data), 1f, -dz / CellZ(data)));
    }

    /// <summary>
    /// n samples span n - 1 cells, so 101 samples over 100 m are 1 m apart.
    /// </summary>
    static float CellX(TerrainData d) => d.Size.X / (d.HeightmapResolution - 1);
    static float CellZ(TerrainData d) => d.Size.Z / (d.HeightmapResolution - 1);

    static void Cell(TerrainData d, float lx, float lz, out float ha, out float hb, out float hc, out float hd, out float u, out float v)
    {
        int n = d.HeightmapResolution;
        float fx = Math.Clamp(lx / CellX(d), 0f, n - 1), fz = Math.Clamp(lz / CellZ(d), 0f, n - 1);
        // Stopping at n - 2 keeps the x + 1 and z + 1 corners inside the grid. On the far edge
        // with n = 5, fx = 4 gives x = 3 and u = 1, not a cell beyond the last.
        int x = Math.Min((int)fx, n - 2), z = Math.Min((int)fz, n - 2);
        u = fx - x;
        v = fz - z;
        ha = d.GetHeight(x, z);
        hb = d.GetHeight(x + 1, z);
        hc = d.GetHeight(x, z + 1);
        hd = d.GetHeight(x + 1, z + 1);
    }

    internal override bool IgnoresRotation => true;

    internal override void BuildShapes(in ShapeBuild b, List<RigidBodyShape> into)
    {
        var d = data;
        if (d == null) return;
        int n = d.HeightmapResolution;
        float cx = CellX(d), cz = CellZ(d);
        var verts = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                verts[z * n + x] = b.Offset + Vector3.Transform(new Vector3(x * cx, d.GetHeight(x, z), z * cz), b.Rotation);
        var idx = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                // The order a, c, bb winds the triangle so that its normal points up (+z cross +x
                // is +y); the second triangle shares the c to bb diagonal and winds the same way.
                int a = z * n + x, bb = a + 1, c = a + n, dd = c + 1;
                idx[k++] = a; idx[k++] = c; idx[k++] = bb;
                idx[k++] = bb; idx[k++] = c; idx[k++] = dd;
            }
        TriangleMesh mesh;
        try { mesh = TriangleMesh.Create<Vector3>(verts, idx, ignoreDegenerated: true); }
        catch (Exception e)
        {
            // A rejected grid is logged and leaves the collider without shapes instead of letting
            // the exception escape.
            Log.Error($"terrain collider on '{GameObject.Name}': bad height grid ({e.Message})");
            return;
        }
        // Counted from the mesh, not from idx, because degenerate triangles may have been dropped.
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new OwnedTriangle(b.Info, mesh, i));
    }

    internal override void DebugOutline(List<DebugLine> into, Color color, Vector3 focus, float radius)
    {
        var d = data;
        if (d == null) return;
        var o = Transform.Position;
        int n = d.HeightmapResolution;
        float cx = CellX(d), cz = CellZ(d);
        int x0 = 0, x1 = n - 1, z0 = 0, z1 = n - 1;
        // An infinite radius keeps the full range; otherwise only a square of cells around the
        // focus is drawn.
        if (radius < float.PositiveInfinity)
        {
            x0 = Math.Clamp((int)((focus.X - radius - o.X) / cx), 0, n - 1);
            // The cast truncates, so + 1 rounds the upper bound outwards: a local limit of 15 m
            // with 2 m cells gives sample 8, at 16 m.
            x1 = Math.Clamp((int)((focus.X + radius - o.X) / cx) + 1, 0, n - 1);
            z0 = Math.Clamp((int)((focus.Z - radius - o.Z) / cz), 0, n - 1);
            z1 = Math.Clamp((int)((focus.Z + radius - o.Z) / cz) + 1, 0, n - 1);
        }
        Vector3 P(int x, int z) => o + new Vector3(x * cx, d.GetHeight(x, z), z * cz);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var p = P(x, z);
                if (x < x1) into.Add(new DebugLine(p, P(x + 1, z), color));
                if (z < z1) into.Add(new DebugLine(p, P(x, z + 1), color));
                // Draws the diagonal that the collision triangles share. The bounds checks stop
                // lines from leaving the selected range.
                if (x < x1 && z < z1) into.Add(new DebugLine(P(x + 1, z), P(x, z + 1), color));
            }
    }

    public override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        // Copies the reference, so both colliders share one height grid and an edit to it concerns
        // both.
        data = ((TerrainCollider)source).data;
    }
}
