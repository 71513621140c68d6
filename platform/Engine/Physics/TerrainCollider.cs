using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Paradrop.Engine;

/// <summary>
/// A static terrain made from a <see cref="TerrainData"/> height grid placed at the object's position
/// (the object's rotation and scale are ignored).
/// </summary>
public sealed class TerrainCollider : Collider
{
    TerrainData? data;
    int builtVersion = -1;

    public TerrainData? Data
    {
        get => data;
        set
        {
            data = value;
            Changed();
        }
    }

    /// <summary>World height of the surface below or above a world position (the grid is clamped at its edges).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (data == null) return Transform.Position.Y;
        var o = Transform.Position;
        return o.Y + data.SampleHeight(worldPosition.X - o.X, worldPosition.Z - o.Z);
    }

    /// <summary>The upward surface normal at a world position.</summary>
    public Vector3 SampleNormal(Vector3 worldPosition)
    {
        if (data == null) return Vector3.UnitY;
        var o = Transform.Position;
        return data.SampleNormal(worldPosition.X - o.X, worldPosition.Z - o.Z);
    }

    internal override bool IgnoresRotation => true;

    /// <summary>True when the height grid has changed since the shapes were built.</summary>
    internal bool NeedsRebuild => data != null && data.Version != builtVersion;

    internal override void BuildShapes(in ShapeBuild b, List<RigidBodyShape> into)
    {
        if (data == null) return;
        builtVersion = data.Version;
        data.BuildMesh(out var verts, out var idx);
        for (int i = 0; i < verts.Length; i++) verts[i] = b.Offset + Vector3.Transform(verts[i], b.Rotation);
        TriangleMesh mesh;
        try { mesh = TriangleMesh.Create<Vector3>(verts, idx, ignoreDegenerated: true); }
        catch (Exception e)
        {
            Log.Error($"terrain collider on '{GameObject.Name}': bad height grid ({e.Message})");
            return;
        }
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new OwnedTriangle(b.Info, mesh, i));
    }

    internal override void DebugOutline(List<DebugLine> into, Color color, Vector3 focus, float radius)
    {
        if (data == null) return;
        var o = Transform.Position;
        int x0 = 0, x1 = data.SamplesX - 1, z0 = 0, z1 = data.SamplesZ - 1;
        if (radius < float.PositiveInfinity)
        {
            x0 = Math.Max(0, (int)((focus.X - radius - o.X) / data.CellX));
            x1 = Math.Min(data.SamplesX - 1, (int)((focus.X + radius - o.X) / data.CellX) + 1);
            z0 = Math.Max(0, (int)((focus.Z - radius - o.Z) / data.CellZ));
            z1 = Math.Min(data.SamplesZ - 1, (int)((focus.Z + radius - o.Z) / data.CellZ) + 1);
        }
        Vector3 P(int x, int z) => o + new Vector3(x * data.CellX, data.GetHeight(x, z), z * data.CellZ);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var p = P(x, z);
                if (x < x1) into.Add(new DebugLine(p, P(x + 1, z), color));
                if (z < z1) into.Add(new DebugLine(p, P(x, z + 1), color));
                if (x < x1 && z < z1) into.Add(new DebugLine(P(x + 1, z), P(x, z + 1), color));
            }
    }

    public override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        data = ((TerrainCollider)source).data;
    }
}
