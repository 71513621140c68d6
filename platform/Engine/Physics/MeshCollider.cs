using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Paradrop.Engine;

/// <summary>
/// A triangle mesh from vertex and index arrays in the object's local space. A triangle's front side is
/// the one <c>Vector3.Cross(b - a, c - a)</c> points to; rays hit front sides only. A mesh is static
/// (or kinematic); on a simulated body, or with <see cref="Convex"/>, the convex hull of its vertices is used.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = Array.Empty<Vector3>();
    int[] indices = Array.Empty<int>();
    bool convex;
    bool warnedHull;

    public Vector3[] Vertices => vertices;
    public int[] Indices => indices;
    public int TriangleCount => indices.Length / 3;

    /// <summary>Use the convex hull of the vertices (needed for a simulated body).</summary>
    public bool Convex { get => convex; set { convex = value; Changed(); } }

    /// <summary>Sets the mesh. Index triples outside the vertex array are dropped with a log line.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshIndices)
    {
        vertices = meshVertices ?? Array.Empty<Vector3>();
        var idx = meshIndices ?? Array.Empty<int>();
        int n = idx.Length - idx.Length % 3;
        var ok = new List<int>(n);
        int dropped = 0;
        for (int i = 0; i < n; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) { dropped++; continue; }
            ok.Add(a); ok.Add(b); ok.Add(c);
        }
        if (dropped > 0 || idx.Length % 3 != 0)
            Log.Warning($"mesh collider on '{GameObject.Name}': {dropped} triangle(s) with bad indices and {idx.Length % 3} trailing index(es) dropped");
        indices = ok.ToArray();
        Changed();
    }

    internal override void BuildShapes(in ShapeBuild b, List<RigidBodyShape> into)
    {
        if (vertices.Length == 0 || (indices.Length == 0 && !convex)) return;
        if (convex || b.Dynamic)
        {
            if (!convex && !warnedHull)
            {
                warnedHull = true;
                Log.Warning($"mesh collider on '{GameObject.Name}' is on a simulated body: using its convex hull");
            }
            var pts = new JVector[vertices.Length];
            for (int i = 0; i < pts.Length; i++) pts[i] = J.V(b.Point(vertices[i]));
            try { into.Add(new OwnedHull(b.Info, pts)); }
            catch (Exception e) { Log.Error($"mesh collider on '{GameObject.Name}': no convex hull ({e.Message})"); }
            return;
        }
        var local = new Vector3[vertices.Length];
        for (int i = 0; i < local.Length; i++) local[i] = b.Point(vertices[i]);
        TriangleMesh mesh;
        try { mesh = TriangleMesh.Create<Vector3>(local, indices, ignoreDegenerated: true); }
        catch (Exception e)
        {
            Log.Error($"mesh collider on '{GameObject.Name}': bad mesh ({e.Message})");
            return;
        }
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new OwnedTriangle(b.Info, mesh, i));
    }

    internal override void DebugOutline(List<DebugLine> into, Color color, Vector3 focus, float radius)
    {
        var m = Transform.LocalToWorldMatrix;
        float r2 = radius * radius;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = Vector3.Transform(vertices[indices[i]], m);
            if (radius < float.PositiveInfinity && Vector3.DistanceSquared(a, focus) > r2) continue;
            var b = Vector3.Transform(vertices[indices[i + 1]], m);
            var c = Vector3.Transform(vertices[indices[i + 2]], m);
            into.Add(new DebugLine(a, b, color));
            into.Add(new DebugLine(b, c, color));
            into.Add(new DebugLine(c, a, color));
        }
    }

    public override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (MeshCollider)source;
        vertices = s.vertices;
        indices = s.indices;
        convex = s.convex;
    }
}
