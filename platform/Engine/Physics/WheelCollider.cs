using System.Numerics;

namespace Paradrop.Engine;

/// <summary>What a wheel stands on.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Collider Collider;
    /// <summary>Suspension force pushing the car up at this wheel (N).</summary>
    public float Force;
    /// <summary>Speed of the ground contact along the wheel's forward and sideways axes (m/s).</summary>
    public float ForwardSlip, SidewaysSlip;
}

/// <summary>
/// A ray-cast wheel on an object below a car's <see cref="Rigidbody"/>. Every physics step it looks down
/// the object's local -Y from the object's position for ground within <see cref="SuspensionDistance"/> +
/// <see cref="Radius"/>, pushes the body up with a spring and damper, drives it with
/// <see cref="MotorTorque"/>, slows it with <see cref="BrakeTorque"/> and keeps it from sliding sideways,
/// all limited by the grip times the load on the wheel. <see cref="SteerAngle"/> turns the wheel about the
/// object's up axis. It does not collide by itself: give the car a body collider for crashes.
/// </summary>
public sealed class WheelCollider : Collider
{
    public float Radius = 0.35f;
    /// <summary>Travel of the suspension below the wheel's object (m).</summary>
    public float SuspensionDistance = 0.3f;
    /// <summary>Spring rate (N/m) and damper (N·s/m) of the suspension.</summary>
    public float Spring = 35000f, Damper = 4500f;
    /// <summary>Grip coefficients: the largest forward and sideways force is grip × load.</summary>
    public float ForwardGrip = 1f, SidewaysGrip = 1f;
    /// <summary>Drive torque (N·m, negative reverses), brake torque (N·m) and steering (degrees about local up).</summary>
    public float MotorTorque, BrakeTorque, SteerAngle;

    /// <summary>The wheel touched ground in the last step.</summary>
    public bool IsGrounded { get; private set; }
    /// <summary>Revolutions per minute of the (rolling) wheel.</summary>
    public float Rpm { get; private set; }
    /// <summary>Current spring length: the wheel centre sits this far below the object.</summary>
    public float SuspensionLength { get; private set; }
    WheelHit ground;
    float spin;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = ground;
        return IsGrounded;
    }

    /// <summary>Where the wheel is and how it is turned (steering and rolling), for the visible wheel.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = t.Position - t.Up * SuspensionLength;
        rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Mathf.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        world?.AddWheel(this);
    }

    public override void OnDisable()
    {
        world?.RemoveWheel(this);
        base.OnDisable();
        IsGrounded = false;
    }

    /// <summary>Runs before the solver in each physics step.</summary>
    internal void Simulate(PhysicsWorld w, float dt)
    {
        var body = entry?.Body;
        var rb = body?.Rb;
        float reach = MathF.Max(0.01f, SuspensionDistance) + MathF.Max(0.01f, Radius);
        if (rb == null || body == null || rb.IsKinematic)
        {
            IsGrounded = false;
            SuspensionLength = MathF.Max(0f, SuspensionDistance);
            return;
        }
        var t = Transform;
        var up = t.Up;
        var origin = t.Position;
        var steer = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Mathf.Deg2Rad);
        var forward = Vector3.Transform(Vector3.UnitZ, steer);
        float lastLength = SuspensionLength;
        if (!w.WheelRay(body, origin, -up, reach, out var hit))
        {
            IsGrounded = false;
            SuspensionLength = MathF.Max(0f, SuspensionDistance);
            Rpm *= 0.99f;
            spin += Rpm / 60f * MathF.Tau * dt;
            ground = default;
            return;
        }

        float length = MathF.Max(0f, hit.Distance - Radius);
        SuspensionLength = length;
        float travel = MathF.Max(0.01f, SuspensionDistance);
        float compressionSpeed = IsGrounded ? (lastLength - length) / dt : 0f;
        IsGrounded = true;
        float load = MathF.Max(0f, Spring * (travel - length) + Damper * compressionSpeed);
        rb.AddForceAtPosition(up * load, origin);

        // Tyre forces in the ground plane.
        var n = hit.Normal;
        var fwd = forward - n * Vector3.Dot(forward, n);
        if (fwd.LengthSquared() < 1e-8f) fwd = forward;
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Normalize(Vector3.Cross(n, fwd));
        var v = rb.GetPointVelocity(hit.Point);
        float vf = Vector3.Dot(v, fwd), vs = Vector3.Dot(v, side);
        float share = load / MathF.Max(0.1f, MathF.Abs(w.Gravity.Y));    // the mass this wheel carries
        float r = MathF.Max(0.01f, Radius);
        float drive = MotorTorque / r;
        float brakeLimit = MathF.Abs(BrakeTorque) / r;
        float stop = -vf * share / dt;                                  // what would stop it in one step
        float brake = Math.Clamp(stop, -brakeLimit, brakeLimit);
        float maxF = MathF.Max(0f, ForwardGrip) * load, maxS = MathF.Max(0f, SidewaysGrip) * load;
        float fx = Math.Clamp(drive + brake, -maxF, maxF);
        float fy = Math.Clamp(-vs * share / dt * 0.5f, -maxS, maxS);
        rb.AddForceAtPosition(fwd * fx + side * fy, origin);

        Rpm = vf / r * 60f / MathF.Tau;
        spin += vf / r * dt;
        ground = new WheelHit { Point = hit.Point, Normal = n, Collider = hit.Collider, Force = load, ForwardSlip = vf, SidewaysSlip = vs };
    }

    internal override void DebugOutline(List<DebugLine> into, Color color, Vector3 focus, float radius)
    {
        GetWorldPose(out var p, out var q);
        var axle = Vector3.Transform(Vector3.UnitX, q);
        AddCircle(into, p, Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q), Radius, color);
        into.Add(new DebugLine(Transform.Position, p, color));
        into.Add(new DebugLine(p - axle * 0.1f, p + axle * 0.1f, color));
    }
}
