/*
 * Builds one capsule, or a sphere when no straight part is left between the caps, from a local
 * centre, radius, height and axis. BuildShapes and DebugOutline both size it through WorldSize, so
 * the same minimum radius and length apply to each.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Paradrop.Engine;

/// <summary>
/// A capsule around <see cref="Center"/>: <see cref="Height"/> is the full length including both caps,
/// along the local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }
    public float Height { get => height; set { height = value; Changed(); } }
    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); Changed(); } }

    /// <summary>
    /// Height scales along the capsule's axis, radius by the larger of the other two scales. With
    /// the default fields and scale (1, 2, 3), r is 0.5 * 3 = 1.5, h is 2 * 2 = 4 and halfLength is
    /// 2 - 1.5 = 0.5.
    /// </summary>
    internal void WorldSize(Vector3 scale, out float r, out float halfLength)
    {
        var s = Abs(scale);
        float axial = direction == 0 ? s.X : direction == 2 ? s.Z : s.Y;
        float radial = direction == 0 ? MathF.Max(s.Y, s.Z) : direction == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        r = MathF.Max(1e-3f, MathF.Abs(radius) * radial);
        // At least as long as the two caps together, so halfLength does not drop below zero.
        float h = MathF.Max(MathF.Abs(height) * axial, 2f * r);
        halfLength = h * 0.5f - r;
    }

    internal override void BuildShapes(in ShapeBuild b, List<RigidBodyShape> into)
    {
        WorldSize(b.Scale, out float r, out float half);
        // A height of no more than twice the radius leaves half at zero, which selects the sphere.
        bool sphere = half < 1e-4f;
        var axis = AxisRotation(direction);
        if (b.AtOrigin(center, axis))
            into.Add(sphere ? new OwnedSphere(b.Info, r) : new OwnedCapsule(b.Info, r, half * 2f));
        else
            into.Add(b.Wrap(sphere ? new SphereShape(r) : new CapsuleShape(r, half * 2f), center, axis));
    }

    internal override void DebugOutline(List<DebugLine> into, Color color, Vector3 focus, float radiusLimit)
    {
        WorldSize(Transform.LossyScale, out float r, out float half);
        AddCapsule(into, Transform.TransformPoint(center), Transform.Rotation * AxisRotation(direction), r, half, color);
    }

    public override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (CapsuleCollider)source;
        center = s.center;
        radius = s.radius;
        height = s.height;
        direction = s.direction;
    }
}
