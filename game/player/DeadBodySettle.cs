using System.Collections;
using Paradrop.Engine;

namespace Paradrop.Game.Player;

/// <summary>
/// Lets a fallen body come to rest. A body lying on the ground rolls about its length like a
/// pendulum, and the view it carries would swing between the ground and the sky for many seconds;
/// once it has had time to keel over, its turning is damped hard so it settles within a second.
/// </summary>
public sealed class DeadBodySettle : Component
{
    /// <summary>Seconds of free keeling over before the damping starts.</summary>
    public float settleAfter = 0.6f;
    /// <summary>The body's angular drag from then on.</summary>
    public float settledAngularDrag = 6f;

    public override void Start() => StartCoroutine(Settle());

    IEnumerator Settle()
    {
        yield return new WaitForSeconds(settleAfter);
        var body = GetComponent<Rigidbody>();
        if (body != null) body.AngularDrag = settledAngularDrag;
    }
}
