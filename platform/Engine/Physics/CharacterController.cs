using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Paradrop.Engine;

/// <summary>
/// The capsule character mover: an upright capsule that <see cref="Move"/> slides along what it runs into,
/// lifts over steps up to <see cref="StepOffset"/>, keeps off slopes steeper than <see cref="SlopeLimit"/>,
/// keeps on the ground when walking down small steps and pushes itself out of overlaps it starts in.
/// It is blocked by solid colliders (not by triggers), it fires triggers, rigid bodies collide with it,
/// and it reports every collider it touches to <c>OnControllerColliderHit</c> on its object. A disabled
/// mover neither moves nor collides. It keeps <see cref="SkinWidth"/> of air between itself and surfaces.
/// </summary>
public sealed class CharacterController : Collider
{
    float height = 2f, radius = 0.5f, slopeLimit = 45f, stepOffset = 0.35f, skinWidth = 0.02f;
    Vector3 center;
    bool warnedBadMotion;
    // two pools, so that a handler that moves the controller again does not overwrite the hits being reported
    readonly List<ControllerColliderHit>[] hitPools = { new(), new() };
    int poolIndex;
    List<ControllerColliderHit> hits = null!;
    int hitCount, passStart;
    float verticalSpeed;

    /// <summary>Full height of the capsule including both caps (default 2).</summary>
    public float Height { get => height; set { if (value != height) { height = value; Changed(); } } }
    public float Radius { get => radius; set { if (value != radius) { radius = value; Changed(); } } }
    /// <summary>Capsule centre relative to the object, in its local space (default zero).</summary>
    public Vector3 Center { get => center; set { if (value != center) { center = value; Changed(); } } }
    /// <summary>Steepest slope in degrees that the mover walks up (default 45).</summary>
    public float SlopeLimit { get => slopeLimit; set => slopeLimit = Math.Clamp(value, 0f, 90f); }
    /// <summary>Tallest step the mover walks onto (default 0.35, so 0.3 kerbs and stairs are walkable).</summary>
    public float StepOffset { get => stepOffset; set => stepOffset = MathF.Max(0f, value); }
    /// <summary>Gap kept between the capsule and surfaces (default 0.02).</summary>
    public float SkinWidth { get => skinWidth; set => skinWidth = Math.Clamp(value, 0.001f, 0.5f); }

    /// <summary>The last move ended touching something below.</summary>
    public bool IsGrounded { get; private set; }
    /// <summary>Where the last move touched things.</summary>
    public CollisionFlags CollisionFlags { get; private set; }
    /// <summary>The actual velocity of the last move: distance travelled over the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    internal Vector3 WorldCenter => Transform.Position + Transform.TransformVector(center);

    internal void Dimensions(out float r, out float halfLength)
    {
        var s = Abs(Transform.LossyScale);
        r = MathF.Max(0.01f, MathF.Abs(radius) * MathF.Max(s.X, s.Z));
        float h = MathF.Max(MathF.Abs(height) * s.Y, 2f * r);
        halfLength = h * 0.5f - r;
    }

    internal override void BuildShapes(in ShapeBuild b, List<RigidBodyShape> into)
    {
        Dimensions(out float r, out float half);
        into.Add(half < 1e-4f ? new OwnedSphere(b.Info, r) : new OwnedCapsule(b.Info, r, half * 2f));
    }

    internal override void DebugOutline(List<DebugLine> into, Color color, Vector3 focus, float radiusLimit)
    {
        Dimensions(out float r, out float half);
        AddCapsule(into, WorldCenter, Quaternion.Identity, r, half, color);
    }

    // ---------------------------------------------------------------- moving

    /// <summary>
    /// Moves by a displacement (metres, world space) and returns where the capsule touched things.
    /// Call it once per frame with velocity × frame time.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var w = world;
        var self = entry;
        if (w == null || self == null || w.IsDisposed || !IsActiveAndEnabled) return CollisionFlags.None;
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            if (!warnedBadMotion) Log.Error($"CharacterController on '{GameObject.Name}': ignoring a move by {motion}");
            warnedBadMotion = true;
            return CollisionFlags;
        }
        w.EnsureSynced();
        var t = Transform;
        Dimensions(out float r, out float half);
        var start = WorldCenter;
        var offset = start - t.Position;
        var pos = start;

        poolIndex ^= 1;
        hits = hitPools[poolIndex];
        hitCount = 0;

        pos += w.MoverDepenetrate(self, pos, r, half);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float up = MathF.Max(motion.Y, 0f), down = MathF.Max(-motion.Y, 0f);
        bool wasGrounded = IsGrounded;
        bool stepping = stepOffset > 0f && wasGrounded && horizontal.LengthSquared() > 1e-12f;
        var before = pos;
        var flags = Passes(w, self, ref pos, r, half, horizontal, up, down, stepping, wasGrounded, out bool badStep);
        if (badStep)
        {
            // climbing over the obstacle landed on ground too steep to stand on: move without the step
            pos = before;
            hitCount = 0;
            flags = Passes(w, self, ref pos, r, half, horizontal, up, down, false, wasGrounded, out _);
        }

        t.Position = pos - offset;
        w.OnMoverMoved(self, pos);
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;

        int n = hitCount;
        var list = hits;
        for (int i = 0; i < n; i++) w.DeliverControllerHit(GameObject, list[i]);
        return flags;
    }

    /// <summary>
    /// Moves at a horizontal speed (m/s) for this frame with gravity added; the vertical part of
    /// <paramref name="speed"/> is ignored. Returns whether the mover is on the ground.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.DeltaTime;
        var g = world?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        verticalSpeed = IsGrounded ? g.Y * dt : verticalSpeed + g.Y * dt;
        Move(new Vector3(speed.X * dt, verticalSpeed * dt, speed.Z * dt));
        if (IsGrounded) verticalSpeed = 0f;
        return IsGrounded;
    }

    CollisionFlags Passes(PhysicsWorld w, ColliderEntry self, ref Vector3 pos, float r, float half, Vector3 horizontal,
        float up, float down, bool stepping, bool snapAllowed, out bool badStep)
    {
        badStep = false;
        var flags = CollisionFlags.None;
        float cosLimit = MathF.Cos(slopeLimit * (MathF.PI / 180f));

        float startBottom = pos.Y - half - r;

        // 1. up: the upward part of the motion, plus the step lift
        float lift = 0f;
        float upDist = up + (stepping ? stepOffset : 0f);
        if (upDist > 0f)
        {
            BeginPass();
            float moved = Straight(w, self, ref pos, r, half, Vector3.UnitY, upDist, cosLimit, ref flags);
            lift = MathF.Max(0f, moved - up);
        }

        // 2. along the ground
        if (horizontal.LengthSquared() > 1e-12f)
        {
            BeginPass();
            Slide(w, self, ref pos, r, half, horizontal, true, cosLimit, ref flags);
        }

        // 3. down: the downward part, the lift back, and when walking on the ground a step's worth of snap
        float downDist = down + lift;
        float probe = downDist + (snapAllowed && up <= 0f ? stepOffset : 0f);
        if (probe > 0f)
        {
            BeginPass();
            if (w.MoverSweep(self, pos, r, half, -Vector3.UnitY, probe + skinWidth, out var hit))
            {
                float ny = MathF.Max(hit.Normal.Y, 0.2f);
                float travel = Math.Clamp(hit.Distance - skinWidth / ny, 0f, probe);
                bool walkable = Walkable(w, self, pos, hit, cosLimit);
                // a step is only as tall as the step offset: landing higher means it was a wall
                if (stepping && lift > 0f && hit.Point.Y > startBottom + stepOffset + 0.01f) badStep = true;
                if (travel <= downDist + 1e-6f || walkable)
                {
                    pos.Y -= travel;
                    Record(hit, -Vector3.UnitY, probe, pos, half, cosLimit, ref flags);
                    if (!walkable)
                    {
                        if (stepping && lift > 0f) badStep = true;
                        float rest = downDist - travel;
                        if (rest > 1e-5f)
                        {
                            // slide down along the steep surface with what is left of the fall
                            var d = new Vector3(0f, -rest, 0f);
                            d -= hit.Normal * Vector3.Dot(d, hit.Normal);
                            if (d.LengthSquared() > 1e-12f) Slide(w, self, ref pos, r, half, d, false, cosLimit, ref flags);
                        }
                    }
                }
                else pos.Y -= downDist;
            }
            else pos.Y -= downDist;
        }
        return flags;
    }

    void BeginPass() => passStart = hitCount;

    /// <summary>Moves straight along a unit direction until something is hit; returns the distance moved.</summary>
    float Straight(PhysicsWorld w, ColliderEntry self, ref Vector3 pos, float r, float half, Vector3 dir, float dist, float cosLimit, ref CollisionFlags flags)
    {
        if (!w.MoverSweep(self, pos, r, half, dir, dist + skinWidth, out var hit))
        {
            pos += dir * dist;
            return dist;
        }
        float into = MathF.Max(-Vector3.Dot(dir, hit.Normal), 0.2f);
        float travel = Math.Clamp(hit.Distance - skinWidth / into, 0f, dist);
        pos += dir * travel;
        Record(hit, dir, dist, pos, half, cosLimit, ref flags);
        return travel;
    }

    /// <summary>Collide and slide: follow the motion, and along each surface hit.</summary>
    void Slide(PhysicsWorld w, ColliderEntry self, ref Vector3 pos, float r, float half, Vector3 motion, bool walking, float cosLimit, ref CollisionFlags flags)
    {
        var remaining = motion;
        Vector3 firstNormal = default;
        bool hasFirst = false;
        for (int iter = 0; iter < 5; iter++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            if (!w.MoverSweep(self, pos, r, half, dir, len + skinWidth, out var hit))
            {
                pos += remaining;
                break;
            }
            float into = -Vector3.Dot(dir, hit.Normal);
            float back = into > 0.05f ? skinWidth / into : skinWidth;
            float travel = Math.Clamp(hit.Distance - back, 0f, len);
            pos += dir * travel;
            Record(hit, dir, len, pos, half, cosLimit, ref flags);
            var rest = dir * (len - travel);
            var n = hit.Normal;
            if (walking && n.Y < cosLimit)
            {
                // too steep to walk up (or a wall, or a ceiling): slide along it without climbing
                var flat = new Vector3(n.X, 0f, n.Z);
                if (flat.LengthSquared() > 1e-6f) n = Vector3.Normalize(flat);
            }
            float d = Vector3.Dot(rest, n);
            if (d < 0f) rest -= n * d;
            if (hasFirst && Vector3.Dot(rest, firstNormal) < -1e-6f)
            {
                // pressed into two surfaces: go along the crease between them
                var crease = Vector3.Cross(firstNormal, n);
                if (crease.LengthSquared() < 1e-8f) break;
                crease = Vector3.Normalize(crease);
                rest = crease * Vector3.Dot(rest, crease);
            }
            firstNormal = n;
            hasFirst = true;
            remaining = rest;
        }
    }

    /// <summary>Ground the mover can stand on: gentle enough, or the flat top beyond an edge it touches.</summary>
    static bool Walkable(PhysicsWorld w, ColliderEntry self, Vector3 pos, in PhysicsWorld.MoverHit hit, float cosLimit)
    {
        if (hit.Normal.Y >= cosLimit - 1e-4f) return true;
        if (hit.Normal.Y <= 0.01f) return false;
        var away = new Vector3(hit.Point.X - pos.X, 0f, hit.Point.Z - pos.Z);
        if (away.LengthSquared() < 1e-8f) return false;
        away = Vector3.Normalize(away);
        var origin = hit.Point + away * 0.02f + Vector3.UnitY * 0.05f;
        return w.MoverRay(self, origin, -Vector3.UnitY, 0.1f, out var below) && below.Normal.Y >= cosLimit - 1e-4f;
    }

    void Record(in PhysicsWorld.MoverHit hit, Vector3 dir, float length, Vector3 pos, float half, float cosLimit, ref CollisionFlags flags)
    {
        float bottom = pos.Y - half, top = pos.Y + half;
        // A steep contact under the waist while not moving down (a ledge met mid-jump) is a side
        // touch: it holds nothing up, so it must not ground the mover and cut the jump short.
        bool steepEdge = dir.Y >= -1e-3f && hit.Normal.Y < cosLimit - 1e-4f;
        if (hit.Point.Y < bottom - 1e-3f && !steepEdge) flags |= CollisionFlags.Below;
        else if (hit.Point.Y > top + 1e-3f) flags |= CollisionFlags.Above;
        else flags |= CollisionFlags.Sides;

        // one report per collider in each part of the move
        for (int i = passStart; i < hitCount; i++)
            if (hits[i].Collider == hit.Collider) return;
        if (hitCount == hits.Count) hits.Add(new ControllerColliderHit());
        var h = hits[hitCount++];
        h.Controller = this;
        h.Collider = hit.Collider;
        h.Point = hit.Point;
        h.Normal = hit.Normal;
        h.MoveDirection = dir;
        h.MoveLength = length;
    }

    public override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (CharacterController)source;
        height = s.height; radius = s.radius; slopeLimit = s.slopeLimit; stepOffset = s.stepOffset; skinWidth = s.skinWidth; center = s.center;
    }
}
