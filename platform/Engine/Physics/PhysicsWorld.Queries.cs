/*
 * Answers spatial questions through Jitter's tree and shape tests: rays, sphere and capsule
 * sweeps, overlaps, closest points, and the sweeps of character movers and wheels. A public query
 * checks its input, calls BeginQuery to sync the world and store the layer mask and trigger rule
 * in the q fields, then runs a tree call whose filter delegates read those fields. Queries with
 * many results gather them in shared scratch lists, which are copied out and cleared. Mover and
 * wheel queries set their own q fields and do not sync. Because this state is shared, one query
 * must end before the next begins, and InitQueries must have run first.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Paradrop.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycast);
    /// <summary>
    /// Includes the "Ignore Raycast" layer. The Overlap methods default to this, while rays, sweeps
    /// and the Check methods default to DefaultRaycastLayers.
    /// </summary>
    public const int AllLayers = ~0;

    // The query in progress (queries never nest: no user code runs inside them).
    int qMask;
    /// <summary>
    /// Whether Accept lets triggers through; BeginQuery sets it from the caller's choice.
    /// </summary>
    bool qTriggers;
    /// <summary>
    /// Read inside the callbacks: rayPostAll builds hit points from both, and MoverPost compares
    /// qDir with the surface.
    /// </summary>
    Vector3 qOrigin, qDir;
    /// <summary>
    /// The mover that asks, so that AcceptForMover can leave out its own collider; null between
    /// mover queries.
    /// </summary>
    ColliderEntry? qSelf;
    int qSelfLayer;
    /// <summary>
    /// The mover's capsule, which SeparationNormal rebuilds at qPos.
    /// </summary>
    float qRadius, qHalfLength;
    JVector qPos;
    /// <summary>
    /// The three override fields carry a normal from MoverPost back to MoverSweep, for a surface
    /// that is already touched when the sweep starts.
    /// </summary>
    bool qOverrideSet;
    JVector qOverrideNormal;
    IDynamicTreeProxy? qOverrideProxy;

    /// <summary>
    /// The delegates are created once in InitQueries and kept, so a query does not allocate new
    /// ones.
    /// </summary>
    DynamicTree.RayCastFilterPre rayPre = null!, moverRayPre = null!, wheelRayPre = null!;
    DynamicTree.RayCastFilterPost rayPostFirst = null!, rayPostAll = null!;
    DynamicTree.SweepCastFilterPre sweepPre = null!, moverPre = null!;
    DynamicTree.SweepCastFilterPost sweepPostFirst = null!, sweepPostAll = null!, moverPost = null!;
    readonly List<RaycastHit> hitScratch = new();
    /// <summary>
    /// Also used by DetectTriggers and MoverDepenetrate, so nobody may rely on its content after
    /// another query.
    /// </summary>
    readonly List<IDynamicTreeProxy> proxyScratch = new();
    readonly List<Collider> colliderScratch = new();
    /// <summary>
    /// Finds repeats when a collider has several shapes in the query's reach.
    /// </summary>
    readonly HashSet<Collider> colliderSet = new();
    static readonly Comparison<RaycastHit> byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    void InitQueries()
    {
        rayPre = Accept;
        sweepPre = Accept;
        // A distance of zero means that the ray started inside the shape, and such hits are
        // refused. The tree returns the nearest of the others.
        rayPostFirst = static r => r.Lambda > 0f;
        // Records each hit and then refuses it, so the tree never settles on a nearest hit and
        // keeps offering the ones farther away.
        rayPostAll = r =>
        {
            if (r.Lambda > 0f && r.Entity.Info() is { } info)
                hitScratch.Add(new RaycastHit { Point = qOrigin + qDir * r.Lambda, Normal = J.V(r.Normal), Distance = r.Lambda, Collider = info.Collider });
            return false;
        };
        sweepPostFirst = static r => r.Lambda > 0f;
        sweepPostAll = r =>
        {
            // The sweep's normal points from the query shape into the collider, so it is negated
            // to face the query. PointB is the point on the collider.
            if (r.Lambda > 0f && r.Entity.Info() is { } info)
                hitScratch.Add(new RaycastHit { Point = J.V(r.PointB), Normal = -J.V(r.Normal), Distance = r.Lambda, Collider = info.Collider });
            return false;
        };
        moverPre = AcceptForMover;
        moverPost = MoverPost;
        moverRayPre = AcceptForMover;
        wheelRayPre = AcceptForWheel;
    }

    /// <summary>
    /// The filter behind the public queries. A collider on layer 3 passes if bit 8 of the mask is
    /// set. A mover passes the trigger rule even when its collider is flagged as a trigger.
    /// </summary>
    bool Accept(IDynamicTreeProxy proxy)
    {
        var info = proxy.Info();
        if (info == null || !info.Entry.Registered) return false;
        var c = info.Collider;
        if ((qMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger && !info.Mover && !qTriggers) return false;
        return true;
    }

    bool HitTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => QueriesHitTriggers,
    };

    /// <summary>
    /// Syncs before the tree is read, so that the query sees pending changes. Callers test their
    /// other arguments first, so a bad call returns without that work.
    /// </summary>
    bool BeginQuery(int layerMask, QueryTriggerInteraction q)
    {
        if (disposed) return false;
        EnsureSynced();
        qMask = layerMask;
        qTriggers = HitTriggers(q);
        return true;
    }

    /// <summary>
    /// Gives the unit direction, which is what makes the tree's lambda a distance in world units.
    /// Zero, nearly zero, infinite and NaN vectors are refused; the negated comparison is what
    /// catches NaN.
    /// </summary>
    static bool Direction(Vector3 direction, out Vector3 dir)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) { dir = default; return false; }
        dir = direction / len;
        return true;
    }

    /// <summary>
    /// Turns the default of infinity into the largest finite number. The callers have already
    /// refused NaN and anything not above zero.
    /// </summary>
    static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;

    // ---------------------------------------------------------------- rays

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>. A ray that starts inside a
    /// collider does not hit that collider; triangle meshes are hit from their front side only.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // distances.
        if (!(maxDistance > 0f) || !Direction(direction, out var dir) || !BeginQuery(layerMask, triggers)) return false;
        if (!jw.DynamicTree.RayCast(J.V(origin), J.V(dir), Limit(maxDistance), rayPre, rayPostFirst, out var proxy, out var n, out float lambda))
            return false;
        var info = proxy.Info();
        if (info == null) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = J.V(n), Distance = lambda, Collider = info.Collider };
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider along a ray, nearest first, one hit per collider.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectRay(origin, direction, maxDistance, layerMask, triggers);
        return TakeHits();
    }

    /// <summary>Like RaycastAll into a buffer you keep: the nearest hits that fit; returns how many.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectRay(origin, direction, maxDistance, layerMask, triggers);
        return CopyHits(results);
    }

    void CollectRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // Cleared before the checks, so a refused query yields no hits instead of those of an
        // earlier one.
        hitScratch.Clear();
        if (!(maxDistance > 0f) || !Direction(direction, out var dir) || !BeginQuery(layerMask, triggers)) return;
        // rayPostAll reads both fields during the cast, so they must be set before it.
        qOrigin = origin;
        qDir = dir;
        // The out values are ignored because rayPostAll refuses every hit; the results are in
        // hitScratch.
        jw.DynamicTree.RayCast(J.V(origin), J.V(dir), Limit(maxDistance), rayPre, rayPostAll, out _, out _, out _);
        SortAndDedupe();
    }

    RaycastHit[] TakeHits()
    {
        var result = hitScratch.ToArray();
        hitScratch.Clear();
        return result;
    }

    /// <summary>The nearest collected hits that fit into the buffer; returns how many.</summary>
    int CopyHits(RaycastHit[] results)
    {
        // The hits are already sorted, so with 5 hits and room for 3 the caller gets the nearest
        // 3. Entries past the returned count are left as they were.
        int n = Math.Min(results.Length, hitScratch.Count);
        hitScratch.CopyTo(0, results, 0, n);
        hitScratch.Clear();
        return n;
    }

    /// <summary>
    /// Sorting must come first: removing later repeats then leaves the nearest hit of each
    /// collider.
    /// </summary>
    void SortAndDedupe()
    {
        if (hitScratch.Count > 1) hitScratch.Sort(byDistance);
        // one hit per collider (a mesh can be hit on several triangles), the nearest
        for (int i = 1; i < hitScratch.Count; i++)
        {
            var c = hitScratch[i].Collider;
            for (int k = 0; k < i; k++)
            {
                if (hitScratch[k].Collider != c) continue;
                // Steps back so that the element sliding into this slot is checked too. In [A, B,
                // A, C] the second A goes at index 2, and C is looked at next, at index 2 again.
                hitScratch.RemoveAt(i--);
                break;
            }
        }
    }

    /// <summary>Whether anything lies on the segment from start to end; the hit is the one nearest to start.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        hit = default;
        // Start and end practically coincide, or a coordinate is NaN: there is no direction to
        // cast along.
        if (!(len > 1e-9f)) return false;
        // The segment becomes a ray with its length as the limit: (0,0,0) to (0,0,4) casts along
        // (0,0,1) for 4 units.
        return Raycast(start, d / len, out hit, len, layerMask, triggers);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) => Linecast(start, end, out _, layerMask, triggers);

    // ---------------------------------------------------------------- sphere casts

    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/> along a direction; the hit is the first collider it would
    /// touch. Colliders the sphere overlaps at the start are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // A radius of zero, below zero or NaN turns the sweep into a plain ray.
        if (!(radius > 0f)) return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        if (!(maxDistance > 0f) || !Direction(direction, out var dir) || !BeginQuery(layerMask, triggers)) return false;
        var o = J.V(origin);
        var d = J.V(dir);
        if (!jw.DynamicTree.SweepCastSphere(radius, in o, in d, Limit(maxDistance), sweepPre, sweepPostFirst, out var proxy, out _, out var pB, out var n, out float lambda))
            return false;
        var info = proxy.Info();
        if (info == null) return false;
        hit = new RaycastHit { Point = J.V(pB), Normal = -J.V(n), Distance = lambda, Collider = info.Collider };
        return true;
    }

    /// <summary>Every collider a swept sphere would touch, nearest first, one hit per collider.</summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(origin, radius, direction, maxDistance, layerMask, triggers);
        return TakeHits();
    }

    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(origin, radius, direction, maxDistance, layerMask, triggers);
        return CopyHits(results);
    }

    void CollectSphere(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hitScratch.Clear();
        // CollectRay makes its own checks and sorts its hits, so nothing is left to do here.
        if (!(radius > 0f)) { CollectRay(origin, direction, maxDistance, layerMask, triggers); return; }
        if (!(maxDistance > 0f) || !Direction(direction, out var dir) || !BeginQuery(layerMask, triggers)) return;
        var o = J.V(origin);
        var d = J.V(dir);
        jw.DynamicTree.SweepCastSphere(radius, in o, in d, Limit(maxDistance), sweepPre, sweepPostAll, out _, out _, out _, out _, out _);
        SortAndDedupe();
    }

    // ---------------------------------------------------------------- overlaps

    /// <summary>Every collider touching or inside a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectOverlapSphere(center, radius, layerMask, triggers, int.MaxValue);
        var result = colliderScratch.ToArray();
        colliderScratch.Clear();
        return result;
    }

    /// <summary>Like OverlapSphere into a buffer you keep; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The buffer's length is the limit, so the copy below cannot run past its end. When it
        // fills up, the tree's order decides which colliders are in it, not their distance.
        CollectOverlapSphere(center, radius, layerMask, triggers, results.Length);
        int n = colliderScratch.Count;
        for (int i = 0; i < n; i++) results[i] = colliderScratch[i];
        colliderScratch.Clear();
        return n;
    }

    /// <summary>Whether any collider touches a sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // A limit of 1 ends the search at the first collider found.
        CollectOverlapSphere(center, radius, layerMask, triggers, 1);
        bool any = colliderScratch.Count > 0;
        colliderScratch.Clear();
        return any;
    }

    /// <summary>
    /// Fills colliderScratch for the three sphere overlap methods, which empty it after use. A
    /// negative, infinite or NaN radius, or a limit of zero, leaves it empty.
    /// </summary>
    void CollectOverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, int max)
    {
        colliderScratch.Clear();
        colliderSet.Clear();
        if (!(radius >= 0f) || !float.IsFinite(radius) || max <= 0 || !BeginQuery(layerMask, triggers)) return;
        // A radius of zero is allowed and tests a tiny sphere around the point.
        radius = MathF.Max(radius, 1e-4f);
        // The box around the sphere: centre (0,1,0) with radius 2 spans (-2,-1,-2) to (2,3,2).
        var box = new JBoundingBox(J.V(center - new Vector3(radius)), J.V(center + new Vector3(radius)));
        var sphere = SupportPrimitives.CreateSphere(radius);
        CollectOverlaps(in sphere, JQuaternion.Identity, J.V(center), in box, max);
        colliderSet.Clear();
    }

    /// <summary>Adds to the scratch list every accepted collider in the box that the query shape overlaps, up to a count.</summary>
    void CollectOverlaps<T>(in T support, in JQuaternion qa, in JVector pa, in JBoundingBox box, int max) where T : struct, ISupportMappable
    {
        // The caller must have run BeginQuery, whose mask and trigger rule Accept reads, and must
        // have emptied both the collider list and the set.
        proxyScratch.Clear();
        jw.DynamicTree.Query(proxyScratch, in box);
        foreach (var p in proxyScratch)
        {
            // Accept refuses a proxy without info, which is why the next line can rely on Info()
            // not being null.
            if (!Accept(p) || p is not RigidBodyShape shape || shape.RigidBody == null) continue;
            var c = p.Info()!.Collider;
            // A collider with several shapes is listed once; checking before the exact test spares
            // the work for its other shapes.
            if (colliderSet.Contains(c)) continue;
            var qb = shape.RigidBody.Orientation;
            var pb = shape.RigidBody.Position;
            // The tree only compared bounding boxes; this tests the real shapes at their current
            // poses.
            if (!NarrowPhase.Overlap(in support, in shape, in qa, in qb, in pa, in pb)) continue;
            colliderSet.Add(c);
            colliderScratch.Add(c);
            if (colliderScratch.Count >= max) break;
        }
        proxyScratch.Clear();
    }

    /// <summary>Every collider touching or inside an oriented box (half extents).</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        colliderScratch.Clear();
        colliderSet.Clear();
        if (BeginQuery(layerMask, triggers))
        {
            var he = Collider.Abs(halfExtents);
            // Half the box's diagonal, so the search box encloses it in any orientation: half
            // extents (1,2,2) give 3.
            float r = he.Length();
            var box = new JBoundingBox(J.V(center - new Vector3(r)), J.V(center + new Vector3(r)));
            var support = SupportPrimitives.CreateBox(J.V(he));
            CollectOverlaps(in support, J.Q(Quaternion.Normalize(orientation)), J.V(center), in box, int.MaxValue);
        }
        var result = colliderScratch.ToArray();
        colliderScratch.Clear();
        colliderSet.Clear();
        return result;
    }

    // ---------------------------------------------------------------- capsules

    /// <summary>A capsule between the centres of its two end spheres, as Jitter's shape: centre, rotation (its Y along the axis), half length.</summary>
    static void CapsulePose(Vector3 point1, Vector3 point2, out JVector center, out JQuaternion rotation, out float halfLength)
    {
        // For points (0,0,0) and (0,2,0) the centre is (0,1,0) and the half length 1, with no
        // turn. If the points coincide there is no axis, so the rotation is the identity and the
        // capsule is in effect a sphere.
        var axis = point2 - point1;
        float len = axis.Length();
        center = J.V((point1 + point2) * 0.5f);
        halfLength = len * 0.5f;
        rotation = J.Q(len > 1e-6f ? Quat.FromToRotation(Vector3.UnitY, axis / len) : Quaternion.Identity);
    }

    /// <summary>
    /// Sweeps a capsule (the centres of its end spheres and its radius) along a direction; the hit is the first
    /// collider it would touch. Colliders it overlaps at the start are not reported.
    /// </summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Unlike SphereCast, a radius that is not above zero is a miss here and does not fall back
        // to a ray.
        if (!(radius > 0f) || !(maxDistance > 0f) || !Direction(direction, out var dir) || !BeginQuery(layerMask, triggers)) return false;
        CapsulePose(point1, point2, out var c, out var q, out float half);
        var d = J.V(dir);
        if (!jw.DynamicTree.SweepCastCapsule(radius, half, in q, in c, in d, Limit(maxDistance), sweepPre, sweepPostFirst, out var proxy, out _, out var pB, out var n, out float lambda))
            return false;
        var info = proxy.Info();
        if (info == null) return false;
        hit = new RaycastHit { Point = J.V(pB), Normal = -J.V(n), Distance = lambda, Collider = info.Collider };
        return true;
    }

    /// <summary>Every collider touching or inside a capsule.</summary>
    public Collider[] OverlapCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectOverlapCapsule(point1, point2, radius, layerMask, triggers, int.MaxValue);
        var result = colliderScratch.ToArray();
        colliderScratch.Clear();
        return result;
    }

    /// <summary>Whether any collider touches a capsule (room to stand up, to place something).</summary>
    public bool CheckCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectOverlapCapsule(point1, point2, radius, layerMask, triggers, 1);
        bool any = colliderScratch.Count > 0;
        colliderScratch.Clear();
        return any;
    }

    /// <summary>
    /// Fills colliderScratch for OverlapCapsule and CheckCapsule, which empty it after use. A
    /// radius that is not above zero, or not finite, finds nothing.
    /// </summary>
    void CollectOverlapCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask, QueryTriggerInteraction triggers, int max)
    {
        colliderScratch.Clear();
        colliderSet.Clear();
        if (!(radius > 0f) || !float.IsFinite(radius) || !BeginQuery(layerMask, triggers)) return;
        CapsulePose(point1, point2, out var pa, out var qa, out float half);
        var r = new Vector3(radius);
        // The box spans both end spheres: points (0,0,0) and (0,2,0) with radius 0.5 give
        // (-0.5,-0.5,-0.5) to (0.5,2.5,0.5).
        var box = new JBoundingBox(J.V(Vector3.Min(point1, point2) - r), J.V(Vector3.Max(point1, point2) + r));
        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        CollectOverlaps(in capsule, qa, pa, in box, max);
        colliderSet.Clear();
    }

    // ---------------------------------------------------------------- single colliders

    internal Vector3 ClosestPointOn(ColliderEntry e, Vector3 position, out float distance)
    {
        // If no shape has a body, the caller gets its own position back with an infinite distance.
        distance = float.PositiveInfinity;
        var best = position;
        var point = SupportPrimitives.CreatePoint();
        var qa = JQuaternion.Identity;
        var pa = J.V(position);
        foreach (var s in e.Shapes)
        {
            var body = s.RigidBody;
            if (body == null) continue;
            var shape = s;
            var qb = body.Orientation;
            var pb = body.Position;
            // No distance means that the point touches or lies inside this shape, so it is its own
            // closest point and the other shapes no longer matter.
            if (!NarrowPhase.Distance(in point, in shape, in qa, in qb, in pa, in pb, out _, out var pB, out _, out float d))
            {
                distance = 0f;
                return position;
            }
            if (d < distance)
            {
                distance = d;
                best = J.V(pB);
            }
        }
        return best;
    }

    /// <summary>
    /// Casts against the shapes of one collider directly, without the tree. Layers and the trigger
    /// rule play no part, and the world is not synced here.
    /// </summary>
    internal bool RaycastCollider(ColliderEntry e, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!Direction(direction, out var dir)) return false;
        var o = J.V(origin);
        var d = J.V(dir);
        float best = float.PositiveInfinity;
        JVector bestN = default;
        foreach (var s in e.Shapes)
        {
            if (s.RigidBody == null) continue;
            // Keeps the nearest hit in range: with hits at 5 and 3 and a limit of 4, only the one
            // at 3 counts. A ray that starts inside a shape does not hit that shape.
            if (s.RayCast(in o, in d, out var n, out float lambda) && lambda > 0f && lambda < best && lambda <= maxDistance)
            {
                best = lambda;
                bestN = n;
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        hit = new RaycastHit { Point = origin + dir * best, Normal = J.V(bestN), Distance = best, Collider = e.Collider };
        return true;
    }

    // ---------------------------------------------------------------- the character mover's sweeps

    bool AcceptForMover(IDynamicTreeProxy proxy)
    {
        var info = proxy.Info();
        // The mover must not collide with itself.
        if (info == null || !info.Entry.Registered || info.Entry == qSelf) return false;
        var c = info.Collider;
        // Triggers do not block a mover, but other movers do, even if flagged as triggers.
        if (c.IsTrigger && !info.Mover) return false;
        if (!LayersCollide(qSelfLayer, c.GameObject.Layer)) return false;
        if (ignoredPairs.Count > 0 && qSelf != null && ignoredPairs.Contains(PairKey(qSelf.Id, info.Entry.Id))) return false;
        return true;
    }

    /// <summary>
    /// Decides which sweep hits stop the mover. Whatever lies ahead does; something already touched
    /// at the start does only if the move presses into it, otherwise a mover standing on a floor
    /// could not walk.
    /// </summary>
    bool MoverPost(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda > 0f) return true;
        // Touching at the start: block only if the move goes into the surface.
        if (r.Entity is not RigidBodyShape shape || shape.RigidBody == null) return false;
        if (!SeparationNormal(shape, out var n)) return false;
        // On a floor with normal (0,1,0), walking along (1,0,0) gives 0 and is let through, while
        // moving along (0,-1,0) gives -1 and is blocked. The small margin lets nearly parallel
        // moves slide.
        if (Vector3.Dot(J.V(n), qDir) > -0.02f) return false;
        qOverrideSet = true;
        qOverrideNormal = n;
        // Remembered because the sweep may accept another hit afterwards; MoverSweep uses the
        // normal only if the final hit is this proxy.
        qOverrideProxy = r.Entity;
        return true;
    }

    /// <summary>Direction that moves the query capsule (at qPos) out of or away from a shape.</summary>
    bool SeparationNormal(RigidBodyShape shape, out JVector normal)
    {
        var capsule = SupportPrimitives.CreateCapsule(qRadius, qHalfLength);
        var body = shape.RigidBody;
        var qa = body.Orientation;
        var pa = body.Position;
        var qb = JQuaternion.Identity;
        var pb = qPos;
        var s = shape;
        // The shape goes first and the capsule second, so the normal points from the shape towards
        // the capsule. Swapping them would turn it round.
        NarrowPhase.Collision(in s, in capsule, in qa, in qb, in pa, in pb, out _, out _, out normal, out float pen);
        // A usable normal has length 1 and a failed one is near zero; 0.5 tells the two apart.
        return float.IsFinite(pen) && normal.LengthSquared() > 0.5f;
    }

    internal struct MoverHit
    {
        public Collider Collider;
        public Vector3 Point, Normal;
        /// <summary>
        /// How far the capsule can travel before it touches; 0 if it already touches at the start.
        /// </summary>
        public float Distance;
    }

    /// <summary>Sweeps an upright capsule (centre, radius, half length of its straight part).</summary>
    internal bool MoverSweep(ColliderEntry self, Vector3 center, float radius, float halfLength, Vector3 dir, float distance, out MoverHit hit)
    {
        hit = default;
        // No sync here, so the sweep sees the tree as it stands. The direction must have unit
        // length, because lambda is returned as the distance.
        if (disposed || !(distance > 0f)) return false;
        qSelf = self;
        qSelfLayer = self.Collider.GameObject.Layer;
        qRadius = radius;
        qHalfLength = halfLength;
        qPos = J.V(center);
        qDir = dir;
        // An override left from an earlier sweep must not be applied to this one.
        qOverrideSet = false;
        var ori = JQuaternion.Identity;
        var pos = qPos;
        var d = J.V(dir);
        bool ok = jw.DynamicTree.SweepCastCapsule(radius, halfLength, in ori, in pos, in d, distance, moverPre, moverPost,
            out var proxy, out _, out var pB, out var n, out float lambda);
        qSelf = null;
        if (!ok || proxy.Info() is not { } info) return false;
        var normal = -J.V(n);
        // The capsule touched at the start, or the sweep gave no usable normal. MoverPost's normal
        // is taken if it belongs to this hit, and failing that the reverse of the move; either way
        // the hit is at distance 0.
        if (lambda <= 0f || normal.LengthSquared() < 0.5f)
        {
            if (qOverrideSet && qOverrideProxy == proxy) normal = J.V(qOverrideNormal);
            if (normal.LengthSquared() < 0.5f) normal = -dir;
            lambda = 0f;
        }
        hit = new MoverHit { Collider = info.Collider, Point = J.V(pB), Normal = Vector3.Normalize(normal), Distance = lambda };
        return true;
    }

    /// <summary>Pushes an upright capsule out of the solid colliders it overlaps. Returns the total push.</summary>
    internal Vector3 MoverDepenetrate(ColliderEntry self, Vector3 center, float radius, float halfLength)
    {
        if (disposed) return Vector3.Zero;
        qSelf = self;
        qSelfLayer = self.Collider.GameObject.Layer;
        qRadius = radius;
        qHalfLength = halfLength;
        var start = center;
        // Each round leaves only the deepest overlap and then searches again, because the push can
        // free the capsule from other shapes or move it into new ones. In a corner one round may
        // clear the floor and the next the wall. After four rounds it stops, even if overlaps
        // remain.
        for (int iter = 0; iter < 4; iter++)
        {
            // The capsule is upright, so its half height is radius plus half length. Radius 0.3
            // and half length 0.6 give (0.31, 0.91, 0.31) with the margin.
            var ext = new Vector3(radius + 0.01f, radius + halfLength + 0.01f, radius + 0.01f);
            var box = new JBoundingBox(J.V(center - ext), J.V(center + ext));
            proxyScratch.Clear();
            jw.DynamicTree.Query(proxyScratch, in box);
            float deepest = 0f;
            JVector push = default;
            qPos = J.V(center);
            var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
            foreach (var p in proxyScratch)
            {
                // The same filter as for the sweep, so the capsule is pushed only by what could
                // also block it.
                if (!AcceptForMover(p) || p is not RigidBodyShape shape || shape.RigidBody == null) continue;
                var body = shape.RigidBody;
                var qa = body.Orientation;
                var pa = body.Position;
                var qb = JQuaternion.Identity;
                var pb = qPos;
                var s = shape;
                if (!NarrowPhase.MprEpa(in s, in capsule, in qa, in qb, in pa, in pb, out _, out _, out var n, out float pen)) continue;
                // Ignores mere touching, so a mover at rest is not nudged each time, and drops NaN
                // and infinite depths.
                if (!(pen > 1e-4f) || !float.IsFinite(pen)) continue;
                if (pen > deepest) { deepest = pen; push = n; }
            }
            if (deepest <= 0f) break;
            // Goes slightly farther than the depth, so the capsule ends up clear of the surface:
            // 0.05 deep moves it by 0.051.
            center += J.V(push) * (deepest + 1e-3f);
        }
        proxyScratch.Clear();
        qSelf = null;
        return center - start;
    }

    /// <summary>A short ray used by the mover to look at the surface just beyond an edge.</summary>
    internal bool MoverRay(ColliderEntry self, Vector3 origin, Vector3 dir, float distance, out RaycastHit hit)
    {
        hit = default;
        qSelf = self;
        qSelfLayer = self.Collider.GameObject.Layer;
        // Uses the sweep's filter, so the ray sees the same colliders as the mover. rayPostFirst
        // drops shapes that the ray starts in, and the direction must have unit length.
        bool ok = jw.DynamicTree.RayCast(J.V(origin), J.V(dir), distance, moverRayPre, rayPostFirst, out var proxy, out var n, out float lambda);
        qSelf = null;
        if (!ok || proxy.Info() is not { } info) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = J.V(n), Distance = lambda, Collider = info.Collider };
        return true;
    }

    /// <summary>
    /// The body that carries the wheel; set only while WheelRay runs.
    /// </summary>
    BodyEntry? qSelfBody;

    bool AcceptForWheel(IDynamicTreeProxy proxy)
    {
        var info = proxy.Info();
        // Compares bodies, not colliders, so the ray passes through every collider on the
        // vehicle's own body.
        if (info == null || !info.Entry.Registered || info.Entry.Body == qSelfBody) return false;
        var c = info.Collider;
        if (c.IsTrigger && !info.Mover) return false;
        return LayersCollide(qSelfLayer, c.GameObject.Layer);
    }

    /// <summary>A wheel's ground ray: solid colliders of other bodies whose layers collide with the wheel's.</summary>
    internal bool WheelRay(BodyEntry self, Vector3 origin, Vector3 dir, float distance, out RaycastHit hit)
    {
        hit = default;
        if (disposed) return false;
        qSelfBody = self;
        // The layer comes from the object that defines the body's frame. FrameTransform throws if
        // the body has neither a rigid body nor a collider.
        qSelfLayer = self.FrameTransform.GameObject.Layer;
        bool ok = jw.DynamicTree.RayCast(J.V(origin), J.V(dir), distance, wheelRayPre, rayPostFirst, out var proxy, out var n, out float lambda);
        qSelfBody = null;
        if (!ok || proxy.Info() is not { } info) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = J.V(n), Distance = lambda, Collider = info.Collider };
        return true;
    }
}
