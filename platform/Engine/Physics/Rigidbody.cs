using System.Numerics;
using Jitter2.LinearMath;

namespace Paradrop.Engine;

/// <summary>
/// A simulated (or kinematic) body. Colliders on its object and on child objects without a body of their
/// own form its shape. A simulated body writes its pose to the transform after every physics step; moving
/// the transform yourself teleports it. A kinematic body follows its transform (or <see cref="MovePosition"/>)
/// and pushes simulated bodies out of its way.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f, drag, angularDrag = 0.05f, maxAngularVelocity = 7f;
    bool useGravity = true, isKinematic;
    RigidbodyConstraints constraints;
    CollisionDetectionMode detection;
    internal Vector3 centerOfMass;
    internal bool centerOfMassSet;
    internal BodyEntry? body;
    internal PhysicsWorld? world;
    // accumulated until the next step
    internal Vector3 force, acceleration, torque, angularAcceleration;
    internal bool hasForces;
    internal Vector3? moveTarget;
    internal Quaternion? moveRotationTarget;
    Vector3 storedVelocity, storedAngularVelocity;

    // ---------------------------------------------------------------- settings

    /// <summary>Mass in kilograms (default 1).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            float m = float.IsFinite(value) ? MathF.Max(1e-4f, value) : 1f;
            if (m == mass) return;
            mass = m;
            if (body != null) world?.OnMassChanged(body);
        }
    }

    /// <summary>Linear drag: the velocity loses drag × dt / (1 + drag × dt) of itself every step.</summary>
    public float Drag { get => drag; set { drag = MathF.Max(0f, value); if (body != null) body.LastDt = -1f; } }

    /// <summary>Angular drag (default 0.05), applied like <see cref="Drag"/>.</summary>
    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0f, value); if (body != null) body.LastDt = -1f; } }

    /// <summary>Spin is clamped to this many radians per second after each step (default 7; 0 = no limit).</summary>
    public float MaxAngularVelocity { get => maxAngularVelocity; set => maxAngularVelocity = MathF.Max(0f, value); }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value) return;
            useGravity = value;
            ApplySettings();
            if (value) WakeUp();
        }
    }

    /// <summary>A kinematic body is moved by its transform (or MovePosition), not by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            if (value && body != null && !body.Removed)
            {
                storedVelocity = Vector3.Zero;
                storedAngularVelocity = Vector3.Zero;
            }
            isKinematic = value;
            ApplySettings();
        }
    }

    /// <summary>Frozen axes of motion, in world space.</summary>
    public RigidbodyConstraints Constraints { get => constraints; set { constraints = value; ApplySettings(); } }

    /// <summary>Shorthand for freezing all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode CollisionDetection { get => detection; set { detection = value; ApplySettings(); } }

    /// <summary>Smooths the transform between physics steps (for what the camera follows: cars, helicopters).</summary>
    public RigidbodyInterpolation Interpolation = RigidbodyInterpolation.None;

    /// <summary>
    /// Centre of mass in the body's local frame (metres, unscaled). Computed from the solid colliders until set;
    /// <see cref="ResetCenterOfMass"/> goes back to the computed one.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            world?.ProcessPending();
            return centerOfMass;
        }
        set
        {
            centerOfMass = value;
            centerOfMassSet = true;
            if (body != null) world?.OnCenterOfMassChanged(body);
        }
    }

    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        if (body != null) world?.OnCenterOfMassChanged(body);
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            var b = Body();
            if (b != null) return J.V(b.JB.Position);
            return Transform.TransformPoint(centerOfMass);
        }
    }

    void ApplySettings()
    {
        if (body != null && !body.Removed && world != null) world.ApplyRigidbodySettings(body);
    }

    BodyEntry? Body()
    {
        if (body == null || body.Removed || world == null) return null;
        world.ProcessPending();
        return body is { Removed: false } ? body : null;
    }

    // ---------------------------------------------------------------- state

    /// <summary>Velocity of the centre of mass (m/s). Setting it on a kinematic body does nothing.</summary>
    public Vector3 Velocity
    {
        get
        {
            var b = Body();
            if (b == null) return storedVelocity;
            return b.Kind == BodyKind.Kinematic ? KinematicVelocity(b) : J.V(b.JB.Velocity);
        }
        set
        {
            if (!IsFinite(value)) { Log.Error($"Rigidbody on '{GameObject.Name}': velocity {value} is not finite"); return; }
            var b = Body();
            if (b == null) { if (!isKinematic) storedVelocity = value; return; }
            if (b.Kind != BodyKind.Dynamic) return;
            b.JB.Velocity = J.V(value);
            if (value != Vector3.Zero) b.JB.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            var b = Body();
            if (b == null) return storedAngularVelocity;
            return b.Kind == BodyKind.Kinematic ? Vector3.Zero : J.V(b.JB.AngularVelocity);
        }
        set
        {
            if (!IsFinite(value)) { Log.Error($"Rigidbody on '{GameObject.Name}': angular velocity {value} is not finite"); return; }
            var b = Body();
            if (b == null) { if (!isKinematic) storedAngularVelocity = value; return; }
            if (b.Kind != BodyKind.Dynamic) return;
            b.JB.AngularVelocity = J.V(value);
            if (value != Vector3.Zero) b.JB.SetActivationState(true);
        }
    }

    Vector3 KinematicVelocity(BodyEntry b)
    {
        float dt = Time.FixedDeltaTime;
        return b.Moving && dt > 0f ? J.V(b.JB.Velocity) : Vector3.Zero;
    }

    /// <summary>The body's position as the last step left it (the transform's, unless it is interpolated); setting it teleports.</summary>
    public Vector3 Position
    {
        get => Interpolated(out var b) ? b.CurrPos : Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Interpolated(out var b) ? b.CurrRot : Transform.Rotation;
        set => Transform.Rotation = value;
    }

    bool Interpolated(out BodyEntry b)
    {
        b = body!;
        return Interpolation == RigidbodyInterpolation.Interpolate && body is { Removed: false, HasPoses: true, Kind: BodyKind.Dynamic } && world != null
            && body.WrittenChange == Transform.ChangeCount;
    }

    /// <summary>
    /// Kinematic: moves to the position during the next physics step, pushing what is in the way.
    /// Simulated: teleports there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        if (isKinematic && body != null) moveTarget = position;
        else Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (isKinematic && body != null) moveRotationTarget = Quaternion.Normalize(rotation);
        else Transform.Rotation = rotation;
    }

    public bool IsSleeping
    {
        get
        {
            var b = Body();
            return b == null || !b.JB.IsActive;
        }
    }

    public void Sleep()
    {
        var b = Body();
        if (b == null || b.Kind != BodyKind.Dynamic) return;
        ClearForces();
        world!.ForceSleep(b);
    }

    public void WakeUp() => Body()?.JB.SetActivationState(true);

    /// <summary>Velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var b = Body();
        if (b == null) return storedVelocity;
        if (b.Kind != BodyKind.Dynamic) return KinematicVelocity(b);
        return J.V(b.JB.Velocity) + Vector3.Cross(J.V(b.JB.AngularVelocity), worldPoint - J.V(b.JB.Position));
    }

    /// <summary>Velocity of a point given in the body's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    // ---------------------------------------------------------------- forces

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(f)) { Log.Error($"Rigidbody on '{GameObject.Name}': force {f} is not finite"); return; }
        var b = Body();
        if (b == null || b.Kind != BodyKind.Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force: force += f; hasForces = true; b.JB.SetActivationState(true); break;
            case ForceMode.Acceleration: acceleration += f; hasForces = true; b.JB.SetActivationState(true); break;
            case ForceMode.Impulse: ChangeVelocity(b, f / b.JB.Mass); break;
            case ForceMode.VelocityChange: ChangeVelocity(b, f); break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 f, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(f, Transform.Rotation), mode);

    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(t)) { Log.Error($"Rigidbody on '{GameObject.Name}': torque {t} is not finite"); return; }
        var b = Body();
        if (b == null || b.Kind != BodyKind.Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force: torque += t; hasForces = true; b.JB.SetActivationState(true); break;
            case ForceMode.Acceleration: angularAcceleration += t; hasForces = true; b.JB.SetActivationState(true); break;
            case ForceMode.Impulse: ChangeAngularVelocity(b, PhysicsWorld.InverseInertiaTimes(b, t)); break;
            case ForceMode.VelocityChange: ChangeAngularVelocity(b, t); break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A torque given in the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 t, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(t, Transform.Rotation), mode);

    /// <summary>A force applied at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 f, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        var b = Body();
        if (b == null || b.Kind != BodyKind.Dynamic || !IsFinite(worldPoint)) return;
        AddForce(f, mode);
        AddTorque(Vector3.Cross(worldPoint - J.V(b.JB.Position), f), mode);
    }

    /// <summary>
    /// Pushes the body away from an explosion. The strength falls off linearly from full at the centre to
    /// nothing at <paramref name="radius"/>, measured to the nearest point of the body's colliders, where the
    /// push is applied. A positive <paramref name="upwardsModifier"/> lowers the point the push comes from,
    /// so bodies are thrown upwards more. Radius 0 means full strength at any distance.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var b = Body();
        if (b == null || b.Kind != BodyKind.Dynamic || world == null) return;
        if (!float.IsFinite(explosionForce) || !IsFinite(explosionPosition)) return;
        world.EnsureSynced();
        var com = J.V(b.JB.Position);
        Vector3 point = com;
        float best = float.PositiveInfinity;
        foreach (var e in b.Colliders)
        {
            if (e.Collider.IsTrigger || e.Shapes.Count == 0) continue;
            var p = world.ClosestPointOn(e, explosionPosition, out float d);
            if (d < best) { best = d; point = p; }
        }
        float dist = float.IsPositiveInfinity(best) ? Vector3.Distance(explosionPosition, com) : best;
        if (radius > 0f && dist > radius) return;
        float scale = radius > 0f ? 1f - dist / radius : 1f;
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = point - from;
        if (dir.LengthSquared() < 1e-10f) dir = com - from;
        if (dir.LengthSquared() < 1e-10f) dir = Vector3.UnitY;
        AddForceAtPosition(Vector3.Normalize(dir) * (explosionForce * scale), point, mode);
    }

    void ChangeVelocity(BodyEntry b, Vector3 dv)
    {
        b.JB.SetActivationState(true);
        b.JB.Velocity = J.V(J.V(b.JB.Velocity) + dv);
    }

    void ChangeAngularVelocity(BodyEntry b, Vector3 dw)
    {
        b.JB.SetActivationState(true);
        b.JB.AngularVelocity = J.V(J.V(b.JB.AngularVelocity) + dw);
    }

    internal void ClearForces()
    {
        if (!hasForces) return;
        force = acceleration = torque = angularAcceleration = Vector3.Zero;
        hasForces = false;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---------------------------------------------------------------- life cycle

    public override void OnEnable()
    {
        var w = GameObject.Scene.Get<PhysicsWorld>();
        w.AddRigidbody(this);
        var b = body;
        if (b != null && b.Kind == BodyKind.Dynamic)
        {
            if (storedVelocity != Vector3.Zero) b.JB.Velocity = J.V(storedVelocity);
            if (storedAngularVelocity != Vector3.Zero) b.JB.AngularVelocity = J.V(storedAngularVelocity);
        }
        storedVelocity = storedAngularVelocity = Vector3.Zero;
    }

    public override void OnDisable()
    {
        // A body that leaves the world starts again at rest.
        storedVelocity = Vector3.Zero;
        storedAngularVelocity = Vector3.Zero;
        ClearForces();
        moveTarget = null;
        moveRotationTarget = null;
        world?.RemoveRigidbody(this);
    }

    public override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Rigidbody)source;
        mass = s.mass;
        drag = s.drag;
        angularDrag = s.angularDrag;
        maxAngularVelocity = s.maxAngularVelocity;
        useGravity = s.useGravity;
        isKinematic = s.isKinematic;
        constraints = s.constraints;
        detection = s.detection;
        centerOfMass = s.centerOfMass;
        centerOfMassSet = s.centerOfMassSet;
        Interpolation = s.Interpolation;
        storedVelocity = s.Velocity;
        storedAngularVelocity = s.AngularVelocity;
    }
}
