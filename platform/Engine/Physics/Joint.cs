using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JWorld = Jitter2.World;

namespace Paradrop.Engine;

/// <summary>
/// Base of the joints. A joint sits on an object with a <see cref="Rigidbody"/> and ties it to
/// <see cref="ConnectedBody"/> (or to the world when that is null) at <see cref="Anchor"/>, in the object's
/// local space. The pose at the moment the joint is made is its rest pose. Bodies tied by joints without
/// <see cref="EnableCollision"/> form a group whose members never collide with each other (a ragdoll).
/// </summary>
public abstract class Joint : Component
{
    Rigidbody? connectedBody;
    Vector3 anchor;
    Vector3 axis = Vector3.UnitX;
    bool enableCollision;
    internal PhysicsWorld? world;
    internal BodyEntry? builtSelf, builtOther;
    internal bool settingsChanged, warnedNoBody;
    readonly List<Constraint> constraints = new(3);
    readonly List<Jitter2.Dynamics.Constraints.Joint> jitterJoints = new(1);

    public Rigidbody? ConnectedBody { get => connectedBody; set { connectedBody = value; Changed(); } }
    public Vector3 Anchor { get => anchor; set { anchor = value; Changed(); } }
    /// <summary>The main axis in local space (the twist axis of a character joint, the hinge axis of a hinge).</summary>
    public Vector3 Axis { get => axis; set { axis = value; Changed(); } }
    public bool EnableCollision { get => enableCollision; set { enableCollision = value; Changed(); } }

    protected void Changed()
    {
        settingsChanged = true;
        world?.OnJointChanged();
    }

    protected Vector3 WorldAnchor => Transform.TransformPoint(anchor);

    protected Vector3 WorldAxis
    {
        get
        {
            var a = Transform.TransformDirection(axis);
            return a.LengthSquared() > 1e-12f ? Vector3.Normalize(a) : Transform.Right;
        }
    }

    internal void Build(JWorld jw, BodyEntry self, BodyEntry? other)
    {
        builtSelf = self;
        builtOther = other;
        settingsChanged = false;
        var b1 = other?.JB ?? jw.NullBody;
        Create(jw, b1, self.JB);
    }

    /// <summary>Makes the Jitter constraints between body1 (the connected one) and body2 (this one).</summary>
    private protected abstract void Create(JWorld jw, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2);

    private protected void Keep(Constraint c) => constraints.Add(c);
    private protected void Keep(Jitter2.Dynamics.Constraints.Joint j) => jitterJoints.Add(j);

    internal void DestroyConstraints(JWorld jw)
    {
        foreach (var c in constraints)
            if (c.IsValid) jw.Remove(c);
        foreach (var j in jitterJoints)
            foreach (var c in j.Constraints)
                if (c.IsValid) jw.Remove(c);
        constraints.Clear();
        jitterJoints.Clear();
        builtSelf = builtOther = null;
    }

    public override void OnEnable() => GameObject.Scene.Get<PhysicsWorld>().AddJoint(this);
    public override void OnDisable() => world?.RemoveJoint(this);

    public override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Joint)source;
        connectedBody = s.connectedBody == null ? null : map.Remap(s.connectedBody);
        anchor = s.anchor;
        axis = s.axis;
        enableCollision = s.enableCollision;
    }

    internal Color DebugColor => new(1f, 0.5f, 0f);
}
