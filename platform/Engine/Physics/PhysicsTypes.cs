using System.Numerics;

namespace Paradrop.Engine;

/// <summary>Base of every collider. The physics world fills in the behaviour.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}

/// <summary>A contact between two solid colliders, as the collision hooks receive it.</summary>
public sealed class Collision
{
    public Collider Collider = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 RelativeVelocity;
    public ContactPoint[] Contacts = Array.Empty<ContactPoint>();
}

public struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
    public Collider ThisCollider;
    public Collider OtherCollider;
}

/// <summary>What a character mover touched during a move.</summary>
public sealed class ControllerColliderHit
{
    public Component Controller = null!;
    public Collider Collider = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 MoveDirection;
    public float MoveLength;
}
