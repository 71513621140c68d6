using Jitter2.Dynamics.Constraints;
using JWorld = Jitter2.World;

namespace Paradrop.Engine;

/// <summary>Welds the body to its connected body (or to the world) in the pose they have when the joint is made.</summary>
public sealed class FixedJoint : Joint
{
    private protected override void Create(JWorld jw, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2)
    {
        Keep(new WeldJoint(jw, body1, body2, J.V(WorldAnchor)));
    }
}
