using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Paradrop.Engine;

/// <summary>
/// Base of every collider. A collider on an object (or below one) with a <see cref="Rigidbody"/> is part of
/// that body; any other collider is static and follows its transform. Colliders live in the physics world
/// of their object's scene while they are enabled on an active object.
/// </summary>
public abstract class Collider : Component
{
    static int idCounter;
    /// <summary>Identity used for collider pairs (never reused).</summary>
    internal readonly int PhysicsId = Interlocked.Increment(ref idCounter);
    bool isTrigger;
    PhysicMaterial? material;
    internal ColliderEntry? entry;
    internal PhysicsWorld? world;

    /// <summary>A trigger reports what enters, stays and leaves instead of blocking it.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Changed();
        }
    }

    /// <summary>Surface friction and bounciness; null uses the default (friction 0.5, no bounce).</summary>
    public PhysicMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            Changed();
        }
    }

    /// <summary>The layer of the collider's object (0..31).</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The rigid body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (entry != null && world != null)
            {
                world.ProcessPending();
                return entry.Body?.Rb;
            }
            return FindRigidbody();
        }
    }

    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    /// <summary>The world-space box around the collider (an empty box at the object when it is not in a world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (entry != null && world != null)
            {
                world.EnsureSynced();
                if (entry.Shapes.Count > 0)
                {
                    var box = entry.Shapes[0].WorldBoundingBox;
                    for (int i = 1; i < entry.Shapes.Count; i++)
                    {
                        var b2 = entry.Shapes[i].WorldBoundingBox;
                        JBoundingBox.CreateMerged(in box, in b2, out box);
                    }
                    return Bounds.FromMinMax(J.V(box.Min), J.V(box.Max));
                }
            }
            return new Bounds(Transform.Position, Vector3.Zero);
        }
    }

    /// <summary>True while the collider takes part in its scene's physics world.</summary>
    public bool IsInWorld => entry != null;

    /// <summary>The point of the collider nearest to a world position (the position itself when it is inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (entry == null || world == null) return Transform.Position;
        world.EnsureSynced();
        return world.ClosestPointOn(entry, position, out _);
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (entry == null || world == null) return false;
        world.EnsureSynced();
        return world.RaycastCollider(entry, ray.Origin, ray.Direction, maxDistance, out hit);
    }

    public override void OnEnable()
    {
        var w = GameObject.Scene.Get<PhysicsWorld>();
        w.AddCollider(this);
    }

    public override void OnDisable()
    {
        world?.RemoveCollider(this);
    }

    /// <summary>Call after a setting that changes the shape.</summary>
    protected void Changed() => world?.OnColliderChanged(this);

    /// <summary>Makes the Jitter shapes in the owning body's frame (a collider of another kind has none).</summary>
    internal virtual void BuildShapes(in ShapeBuild build, List<RigidBodyShape> into) { }

    /// <summary>Line outlines in world space for the debug view.</summary>
    internal virtual void DebugOutline(List<DebugLine> into, Color color, Vector3 focus, float radius) { }

    /// <summary>True when the collider's body frame ignores the object's rotation (terrain).</summary>
    internal virtual bool IgnoresRotation => false;

    /// <summary>Settings copied when a live object is cloned.</summary>
    public override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Collider)source;
        isTrigger = s.isTrigger;
        material = s.material;
    }

    // ---- helpers for the shape builders ----
    internal static bool IsIdentity(Vector3 t, Quaternion r) =>
        t.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(r.W) - 1f) < 1e-6f;

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Rotation that turns the capsule axis (local Y in Jitter) to the given direction 0 = X, 1 = Y, 2 = Z.</summary>
    internal static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal static void AddCircle(List<DebugLine> into, Vector3 c, Vector3 u, Vector3 v, float r, Color color, int segments = 16)
    {
        var prev = c + u * r;
        for (int i = 1; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var p = c + (u * MathF.Cos(a) + v * MathF.Sin(a)) * r;
            into.Add(new DebugLine(prev, p, color));
            prev = p;
        }
    }

    internal static void AddArc(List<DebugLine> into, Vector3 c, Vector3 u, Vector3 v, float r, Color color, int segments = 8)
    {
        // half circle from +u through +v to -u
        var prev = c + u * r;
        for (int i = 1; i <= segments; i++)
        {
            float a = i * MathF.PI / segments;
            var p = c + (u * MathF.Cos(a) + v * MathF.Sin(a)) * r;
            into.Add(new DebugLine(prev, p, color));
            prev = p;
        }
    }

    internal static void AddCapsule(List<DebugLine> into, Vector3 center, Quaternion rot, float radius, float halfLength, Color color)
    {
        var ax = Vector3.Transform(Vector3.UnitY, rot);
        var u = Vector3.Transform(Vector3.UnitX, rot);
        var v = Vector3.Transform(Vector3.UnitZ, rot);
        var top = center + ax * halfLength;
        var bottom = center - ax * halfLength;
        AddCircle(into, top, u, v, radius, color);
        AddCircle(into, bottom, u, v, radius, color);
        into.Add(new DebugLine(top + u * radius, bottom + u * radius, color));
        into.Add(new DebugLine(top - u * radius, bottom - u * radius, color));
        into.Add(new DebugLine(top + v * radius, bottom + v * radius, color));
        into.Add(new DebugLine(top - v * radius, bottom - v * radius, color));
        AddArc(into, top, u, ax, radius, color);
        AddArc(into, top, v, ax, radius, color);
        AddArc(into, bottom, u, -ax, radius, color);
        AddArc(into, bottom, v, -ax, radius, color);
    }

    internal static void AddBox(List<DebugLine> into, Matrix4x4 m, Vector3 half, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = Vector3.Transform(new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z), m);
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) into.Add(new DebugLine(c[i], c[i | bit], color));
    }
}

/// <summary>Where a collider sits in the frame of the Jitter body that carries it.</summary>
internal readonly struct ShapeBuild
{
    public readonly ShapeInfo Info;
    /// <summary>The collider object's origin in the body frame (centre of mass already subtracted).</summary>
    public readonly Vector3 Offset;
    /// <summary>The collider object's rotation in the body frame.</summary>
    public readonly Quaternion Rotation;
    /// <summary>The collider object's world scale.</summary>
    public readonly Vector3 Scale;
    /// <summary>The body is simulated (non-convex meshes fall back to their hull).</summary>
    public readonly bool Dynamic;
    /// <summary>The collider sits on another object than the body's: its shapes are always wrapped, so that they can follow that object.</summary>
    public readonly bool Child;

    public ShapeBuild(ShapeInfo info, Vector3 offset, Quaternion rotation, Vector3 scale, bool dynamic, bool child)
    {
        Info = info; Offset = offset; Rotation = rotation; Scale = scale; Dynamic = dynamic; Child = child;
    }

    /// <summary>A point of the collider's local space (scaled) in the body frame.</summary>
    public Vector3 Point(Vector3 local) => Offset + Vector3.Transform(local * Scale, Rotation);

    /// <summary>
    /// True when a primitive with this local centre and extra local rotation sits at the body origin
    /// without rotation, so that it can be added as it is; otherwise use <see cref="Wrap"/>.
    /// </summary>
    public bool AtOrigin(Vector3 localCenter, Quaternion localRotation) =>
        !Child && Collider.IsIdentity(Point(localCenter), Rotation * localRotation);

    /// <summary>Places a primitive at a local centre with an extra local rotation.</summary>
    public RigidBodyShape Wrap(RigidBodyShape plain, Vector3 localCenter, Quaternion localRotation)
    {
        var t = Point(localCenter);
        var r = Rotation * localRotation;
        return new OwnedTransformed(Info, plain, J.V(t), J.M(r)) { LocalPoint = localCenter * Scale, LocalRotation = localRotation };
    }
}
