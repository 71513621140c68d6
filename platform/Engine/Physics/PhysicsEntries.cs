using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Paradrop.Engine;

internal enum BodyKind { Static, Kinematic, Dynamic, Mover }

/// <summary>A collider as the world knows it: its shapes and the body that carries them.</summary>
internal sealed class ColliderEntry
{
    public readonly Collider Collider;
    public readonly ShapeInfo Info;
    public readonly List<RigidBodyShape> Shapes = new(1);
    public readonly int Id;
    public BodyEntry? Body;
    /// <summary>The rigid body's object when the collider last joined one (for reports after it left).</summary>
    public GameObject? RbObject;
    /// <summary>The static or mover body made for this collider alone, when it has no rigid body.</summary>
    public BodyEntry? OwnBody;
    public bool Registered = true;
    public bool PendingAttach;
    public int Index;                 // position in the world's collider list
    // pose of the collider object in the body frame when the shapes were built
    public Vector3 BuiltOffset;
    public Quaternion BuiltRotation = Quaternion.Identity;
    public Vector3 BuiltScale = Vector3.One;
    public uint SeenChange;
    // cached "has listeners" answers, refreshed when the objects' component counts change
    public int ListenerStamp = -1;
    public bool CollisionListeners, TriggerListeners;

    public ColliderEntry(Collider c, int id)
    {
        Collider = c;
        Id = id;
        Info = new ShapeInfo(this);
    }

    public Transform Transform => Collider.Transform;
}

/// <summary>A Jitter body and the colliders on it.</summary>
internal sealed class BodyEntry
{
    static int counter;
    public readonly int Id = Interlocked.Increment(ref counter);
    public readonly JBody JB;
    public readonly Rigidbody? Rb;
    public readonly List<ColliderEntry> Colliders = new(1);
    public BodyKind Kind;
    public bool Removed, Dirty;
    /// <summary>A kinematic body moving by velocity during the current step.</summary>
    public bool Moving;
    public int ListIndex;
    public int Depth;
    public int Group;
    /// <summary>Local centre of mass in the body frame (rigid bodies only).</summary>
    public Vector3 Com;
    public uint SeenChange, WrittenChange;
    public Vector3 PreStepVelocity;
    // kinematic bodies: pose at the end of the last step (they move to the transform by velocity)
    public Vector3 StepStartPosition;
    public Quaternion StepStartRotation = Quaternion.Identity;
    public float LastDt = -1f;
    // interpolated bodies: the object's pose after the step before last and after the last step
    public Vector3 PrevPos, CurrPos;
    public Quaternion PrevRot = Quaternion.Identity, CurrRot = Quaternion.Identity;
    public bool HasPoses;

    public void ResetPoses(Vector3 p, Quaternion r)
    {
        PrevPos = CurrPos = p;
        PrevRot = CurrRot = r;
        HasPoses = true;
    }

    public BodyEntry(JBody jb, Rigidbody? rb, BodyKind kind)
    {
        JB = jb;
        Rb = rb;
        Kind = kind;
        jb.Tag = this;
    }

    /// <summary>The transform that defines the body frame.</summary>
    public Transform FrameTransform => Rb != null ? Rb.Transform : Colliders.Count > 0 ? Colliders[0].Transform : throw new InvalidOperationException("body without owner");

    public bool HasBody => Kind != BodyKind.Static;
}
