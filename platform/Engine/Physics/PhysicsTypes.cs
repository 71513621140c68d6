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

public enum RigidbodyInterpolation
{
    None,
    /// <summary>Between steps the transform shows the body between its last two step poses (smooth at any frame rate, one step behind).</summary>
    Interpolate,
}

public enum CollisionDetectionMode
{
    Discrete,
    /// <summary>Sweeps the body between steps so that a fast body does not pass through thin walls.</summary>
    Continuous,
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
