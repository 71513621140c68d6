/*
 * Turns a centre and radius into one physics shape and a debug outline of three circles. Both take
 * their size from WorldRadius, so the drawn sphere and the simulated one agree for the same scale.
 * The property setters call Changed after storing the value.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Paradrop.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/> (local space; the largest scale axis scales the radius).</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }

    internal float WorldRadius(Vector3 scale)
    {
        var s = Abs(scale);
        // Abs and the 1e-3 floor keep the result positive for negative or zero input: radius 0.5
        // with scale (1, -3, 2) gives 1.5.
        return MathF.Max(1e-3f, MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override void BuildShapes(in ShapeBuild b, List<RigidBodyShape> into)
    {
        float r = WorldRadius(b.Scale);
        // SphereShape takes only a radius, so an offset centre has to be supplied through Wrap.
        if (b.AtOrigin(center, Quaternion.Identity)) into.Add(new OwnedSphere(b.Info, r));
        else into.Add(b.Wrap(new SphereShape(r), center, Quaternion.Identity));
    }

    internal override void DebugOutline(List<DebugLine> into, Color color, Vector3 focus, float radiusLimit)
    {
        var c = Transform.TransformPoint(center);
        float r = WorldRadius(Transform.LossyScale);
        AddCircle(into, c, Vector3.UnitX, Vector3.UnitY, r, color);
        AddCircle(into, c, Vector3.UnitX, Vector3.UnitZ, r, color);
        AddCircle(into, c, Vector3.UnitY, Vector3.UnitZ, r, color);
    }

    public override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (SphereCollider)source;
        center = s.center;
        radius = s.radius;
    }
}
