using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Paradrop.Engine;

/// <summary>
/// A ball-and-socket joint for ragdoll limbs: the limb may swing away from its rest direction along
/// <see cref="Joint.Axis"/> by up to the larger swing limit, and twist about that axis between the two
/// twist limits (degrees).
/// </summary>
public sealed class CharacterJoint : Joint
{
    float lowTwist = -20f, highTwist = 70f, swing1 = 40f, swing2 = 40f;

    public float LowTwistLimit { get => lowTwist; set { lowTwist = value; Changed(); } }
    public float HighTwistLimit { get => highTwist; set { highTwist = value; Changed(); } }
    /// <summary>Swing limit in degrees (the cone uses the larger of the two swing limits).</summary>
    public float Swing1Limit { get => swing1; set { swing1 = value; Changed(); } }
    public float Swing2Limit { get => swing2; set { swing2 = value; Changed(); } }

    private protected override void Create(JWorld jw, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2)
    {
        var anchor = J.V(WorldAnchor);
        var axis = J.V(WorldAxis);
        var ball = jw.CreateConstraint<BallSocket>(body1, body2);
        ball.Initialize(anchor);
        Keep(ball);
        float swing = Math.Clamp(MathF.Max(MathF.Abs(swing1), MathF.Abs(swing2)), 0.5f, 179f);
        var cone = jw.CreateConstraint<ConeLimit>(body1, body2);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, swing));
        Keep(cone);
        float lo = MathF.Min(lowTwist, highTwist), hi = MathF.Max(lowTwist, highTwist);
        var twist = jw.CreateConstraint<TwistAngle>(body1, body2);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(Math.Clamp(lo, -179f, 179f), Math.Clamp(hi, -179f, 179f)));
        Keep(twist);
    }

    public override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (CharacterJoint)source;
        lowTwist = s.lowTwist; highTwist = s.highTwist; swing1 = s.swing1; swing2 = s.swing2;
    }
}
