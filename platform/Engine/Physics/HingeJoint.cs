using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JWorld = Jitter2.World;

namespace Paradrop.Engine;

/// <summary>A hinge about <see cref="Joint.Axis"/> through <see cref="Joint.Anchor"/>, optionally limited (degrees from the rest pose).</summary>
public sealed class HingeJoint : Joint
{
    bool useLimits;
    float minAngle = -45f, maxAngle = 45f;
    Jitter2.Dynamics.Constraints.HingeJoint? hinge;

    public bool UseLimits { get => useLimits; set { useLimits = value; Changed(); } }
    public float MinAngle { get => minAngle; set { minAngle = value; Changed(); } }
    public float MaxAngle { get => maxAngle; set { maxAngle = value; Changed(); } }

    /// <summary>The current hinge angle in degrees from the rest pose (0 when the joint is not built).</summary>
    public float Angle => hinge != null && hinge.HingeAngle.IsValid ? hinge.HingeAngle.Angle.Degree : 0f;

    private protected override void Create(JWorld jw, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2)
    {
        var limit = useLimits
            ? AngularLimit.FromDegree(Math.Clamp(MathF.Min(minAngle, maxAngle), -179f, 179f), Math.Clamp(MathF.Max(minAngle, maxAngle), -179f, 179f))
            : AngularLimit.Full;
        hinge = new Jitter2.Dynamics.Constraints.HingeJoint(jw, body1, body2, J.V(WorldAnchor), J.V(WorldAxis), limit, JointDrive.None);
        Keep(hinge);
    }

    public override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (HingeJoint)source;
        useLimits = s.useLimits; minAngle = s.minAngle; maxAngle = s.maxAngle;
    }
}
