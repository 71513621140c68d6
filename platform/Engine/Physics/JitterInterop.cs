using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Paradrop.Engine;

// Everything in this file stays internal: no Jitter2 type leaves the physics folder.

/// <summary>Conversions between System.Numerics and Jitter2 (same memory layout and rotation sense).</summary>
internal static class J
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector V(Vector3 v) => Unsafe.As<Vector3, JVector>(ref v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(JVector v) => Unsafe.As<JVector, Vector3>(ref v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JMatrix M(Quaternion q) => JMatrix.CreateFromQuaternion(Q(q));
}

/// <summary>What the filters (which may run on Jitter's worker threads) need to know about a shape, copied at sync time.</summary>
internal sealed class ShapeInfo
{
    public readonly ColliderEntry Entry;
    public int Layer;
    public bool Trigger;
    /// <summary>Bodies of one joint group (a ragdoll) never collide with each other; 0 = no group.</summary>
    public int Group;
    public bool Mover;
    public ShapeInfo(ColliderEntry entry) => Entry = entry;
    public Collider Collider => Entry.Collider;
}

internal interface IOwnedShape
{
    ShapeInfo Info { get; }
}

internal sealed class OwnedBox(ShapeInfo info, JVector size) : BoxShape(size), IOwnedShape { public ShapeInfo Info { get; } = info; }
internal sealed class OwnedSphere(ShapeInfo info, float radius) : SphereShape(radius), IOwnedShape { public ShapeInfo Info { get; } = info; }
internal sealed class OwnedCapsule(ShapeInfo info, float radius, float length) : CapsuleShape(radius, length), IOwnedShape { public ShapeInfo Info { get; } = info; }
internal sealed class OwnedTriangle(ShapeInfo info, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IOwnedShape
{
    public ShapeInfo Info { get; } = info;

    /// <summary>
    /// Front side only, like Jitter's test, but a ray through a shared edge or corner counts for the
    /// triangles that meet there (Jitter's strict test lets it pass between them).
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = default;
        lambda = float.MaxValue;
        ref readonly var tri = ref Mesh.Indices[Index];
        var v = Mesh.Vertices;
        var a = J.V(v[tri.IndexA]);
        var b = J.V(v[tri.IndexB]);
        var c = J.V(v[tri.IndexC]);
        var n = J.V(tri.Normal);
        var o = J.V(origin);
        var d = J.V(direction);
        float denom = Vector3.Dot(d, n);
        if (!(denom < -1e-12f)) return false;
        float t = Vector3.Dot(a - o, n) / denom;
        if (!(t >= 0f)) return false;
        var p = o + d * t;
        if (!Inside(a, b, p, n) || !Inside(b, c, p, n) || !Inside(c, a, p, n)) return false;
        normal = tri.Normal;
        lambda = t;
        return true;
    }

    static bool Inside(Vector3 from, Vector3 to, Vector3 p, Vector3 n)
    {
        var e = to - from;
        return Vector3.Dot(Vector3.Cross(e, p - from), n) >= -1e-6f * e.LengthSquared();
    }
}
internal sealed class OwnedHull(ShapeInfo info, ReadOnlySpan<JVector> points) : PointCloudShape(points), IOwnedShape { public ShapeInfo Info { get; } = info; }
internal sealed class OwnedTransformed(ShapeInfo info, RigidBodyShape inner, JVector translation, JMatrix transform)
    : TransformedShape(inner, translation, transform), IOwnedShape
{
    public ShapeInfo Info { get; } = info;
    /// <summary>The placement within the collider's own object (scaled centre, extra rotation), to follow that object.</summary>
    public Vector3 LocalPoint;
    public Quaternion LocalRotation = Quaternion.Identity;
}

internal static class ShapeExt
{
    public static ShapeInfo? Info(this Jitter2.Collision.IDynamicTreeProxy? p) => (p as IOwnedShape)?.Info;
}
