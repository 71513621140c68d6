using System.Numerics;

namespace Paradrop.Engine;

/// <summary>
/// A contact between two solid colliders, as the collision hooks receive it. The physics world reuses
/// the object for the same pair on later steps: copy what you want to keep.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>Velocity of the other body minus this body's, both as they were before the step that found the contact.</summary>
    public Vector3 RelativeVelocity;
    /// <summary>The contact points; each normal points from the other collider towards this one.</summary>
    public ContactPoint[] Contacts = Array.Empty<ContactPoint>();
    /// <summary>Total impulse the solver applied along the contact normals in the step (N·s).</summary>
    public float Impulse;
    public int ContactCount => Contacts.Length;
    public ContactPoint GetContact(int index) => Contacts[index];
}

public struct ContactPoint
{
    public Vector3 Point;
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 Normal;
    /// <summary>Negative while the shapes overlap.</summary>
    public float Separation;
    public Collider ThisCollider;
    public Collider OtherCollider;
}

/// <summary>
/// What a character mover touched during a move. Each mover reuses its hit objects on its next move:
/// copy what you want to keep.
/// </summary>
public sealed class ControllerColliderHit
{
    public Component Controller = null!;
    public Collider Collider = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The contact point on the touched collider.</summary>
    public Vector3 Point;
    /// <summary>The touched surface's normal at the point, pointing towards the mover.</summary>
    public Vector3 Normal;
    /// <summary>Direction (unit length) of the part of the move that touched the collider.</summary>
    public Vector3 MoveDirection;
    /// <summary>Length of the part of the move that touched the collider.</summary>
    public float MoveLength;
}

/// <summary>Where a character mover touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next physics step (uses the mass).</summary>
    Force,
    /// <summary>A continuous acceleration, applied over the next physics step (ignores the mass).</summary>
    Acceleration,
    /// <summary>An instant impulse in newton-seconds (uses the mass).</summary>
    Impulse,
    /// <summary>An instant change of velocity (ignores the mass).</summary>
    VelocityChange,
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow the world's <see cref="PhysicsWorld.QueriesHitTriggers"/> (true by default).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum CollisionDetectionMode
{
    Discrete,
    /// <summary>Sweeps the body between steps so that a fast body does not pass through thin walls.</summary>
    Continuous,
}

/// <summary>A ray: an origin and a unit direction.</summary>
public struct Ray
{
    public Vector3 Origin;
    Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        this.direction = Vector3.Zero;
        Direction = direction;
    }

    public Vector3 Direction
    {
        readonly get => direction;
        set
        {
            float l = value.Length();
            direction = l > 1e-12f ? value / l : Vector3.UnitZ;
        }
    }

    public readonly Vector3 GetPoint(float distance) => Origin + direction * distance;
    public override readonly string ToString() => $"Ray({Origin} -> {direction})";
}

/// <summary>What a ray or a sweep hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>The surface normal at the point, pointing back towards the query.</summary>
    public Vector3 Normal;
    /// <summary>From the query's origin to the point (for a sweep: how far the shape travelled).</summary>
    public float Distance;
    public Collider Collider;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform Transform => Collider.Transform;
    public readonly GameObject GameObject => Collider.GameObject;
}

/// <summary>Friction and bounciness of a collider's surface.</summary>
public sealed class PhysicMaterial
{
    public string Name;
    /// <summary>Sliding friction coefficient, 0 (ice) and up.</summary>
    public float Friction = 0.5f;
    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness;

    public PhysicMaterial(string name = "Material", float friction = 0.5f, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    public override string ToString() => Name;
}

/// <summary>One line of the physics debug view.</summary>
public readonly record struct DebugLine(Vector3 A, Vector3 B, Color Color);

/// <summary>An axis-aligned box.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Size { readonly get => Extents * 2f; set => Extents = value * 0.5f; }
    public Vector3 Min { readonly get => Center - Extents; set => SetMinMax(value, Max); }
    public Vector3 Max { readonly get => Center + Extents; set => SetMinMax(Min, value); }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Extents = (max - min) * 0.5f;
        Center = min + Extents;
    }

    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));
    public void Encapsulate(Bounds b) { Encapsulate(b.Min); Encapsulate(b.Max); }
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        var mn = Min; var mx = Max;
        return p.X >= mn.X && p.X <= mx.X && p.Y >= mn.Y && p.Y <= mx.Y && p.Z >= mn.Z && p.Z <= mx.Z;
    }

    public readonly bool Intersects(Bounds b)
    {
        var a0 = Min; var a1 = Max; var b0 = b.Min; var b1 = b.Max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);
    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    public readonly bool Equals(Bounds o) => Center == o.Center && Extents == o.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}
