/*
 * Runs one scene's Jitter world and keeps it in step with the scene's transforms. Registration and
 * setting changes mostly just queue work: colliders wait in pendingAttach, bodies in dirtyBodies,
 * joints and write-back order behind flags, and ProcessPending settles them in that sequence.
 * FixedStep settles the queue, copies poses from the transforms, settles again because that copy
 * can queue rebuilds, runs wheels and forces, steps the solver, writes poses back and then detects
 * and dispatches events. EnsureSynced and SyncTransforms run the same first part for queries.
 * Transform change counts, stored after the world's own writes, let it tell those writes from
 * moves made elsewhere.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Paradrop.Engine;

/// <summary>Settings shared by every scene's physics world (a runtime service).</summary>
internal sealed class PhysicsSettings
{
    /// <summary>
    /// Read in the PhysicsWorld constructor. A world that already exists keeps its own value until
    /// its Gravity property is set.
    /// </summary>
    public Vector3 Gravity = new(0f, -9.81f, 0f);
}

/// <summary>
/// The physics world of one scene: <c>scene.Get&lt;PhysicsWorld&gt;()</c>. It steps on the runtime's fixed
/// clock (deterministic solver), keeps static and kinematic colliders on their transforms, writes simulated
/// bodies back to their transforms after every step, answers queries and delivers contact and trigger hooks.
/// It is disposed with its scene.
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem
{
    /// <summary>
    /// The world owns this Jitter world and disposes it in Dispose, after which the disposed flag
    /// makes the entry points return early.
    /// </summary>
    internal readonly JWorld jw;
    internal readonly Runtime rt;
    bool disposed;
    readonly LayerFilter broadFilter;
    /// <summary>
    /// Bit b of entry a is set when layers a and b collide. Writers change both rows, so the table
    /// stays symmetric and a test may read either row.
    /// </summary>
    internal readonly uint[] layerMasks = new uint[32];
    /// <summary>
    /// Holds keys from PairKey, which do not depend on the order of the two colliders.
    /// </summary>
    internal readonly HashSet<long> ignoredPairs = new();
    /// <summary>
    /// Each entry's Index equals its position here, which lets RemoveCollider take one out without
    /// a search.
    /// </summary>
    readonly List<ColliderEntry> colliders = new();
    /// <summary>
    /// Each body sits in one of these three lists, at the position held in its ListIndex. Dynamic
    /// and kinematic bodies share rigidBodies, so a switch between the two moves nothing.
    /// </summary>
    readonly List<BodyEntry> staticBodies = new(), rigidBodies = new(), movers = new();
    /// <summary>
    /// A copy of rigidBodies sorted by hierarchy depth. It can still hold removed bodies until
    /// RebuildOrder runs and it includes kinematic ones, so loops over it test Removed and Kind.
    /// </summary>
    readonly List<BodyEntry> dynamicOrder = new();
    bool orderDirty;
    /// <summary>
    /// An entry is queued at most once at a time, guarded by its PendingAttach flag. One that is
    /// unregistered while waiting is skipped when the queue is processed.
    /// </summary>
    readonly List<ColliderEntry> pendingAttach = new();
    /// <summary>
    /// Bodies whose shapes must be rebuilt; the Dirty flag keeps a body from being queued twice.
    /// </summary>
    readonly List<BodyEntry> dirtyBodies = new();
    readonly List<Joint> joints = new();
    bool jointsDirty;
    /// <summary>
    /// Leads from a Jitter shape id back to the collider's info. Code that drops a shape must
    /// remove its id here too, or a stale entry stays behind.
    /// </summary>
    internal readonly Dictionary<ulong, ShapeInfo> shapeById = new();
    /// <summary>
    /// The frame in which poses were last copied from the transforms; -1 matches no frame, so the
    /// first query does the copy.
    /// </summary>
    int syncedFrame = -1;
    /// <summary>
    /// Set at the first failed step so that the error is logged once; later steps are still
    /// attempted.
    /// </summary>
    bool stepFailed;
    readonly List<RigidBodyShape> shapeScratch = new();
    /// <summary>
    /// Counts the shapes added during one pass of ProcessPending, to decide whether the tree is
    /// worth regrouping.
    /// </summary>
    int addedProxies;

    public int Order => -100;

    /// <summary>Whether queries that do not say otherwise see trigger colliders.</summary>
    public bool QueriesHitTriggers = true;

    /// <summary>Let Jitter use its worker threads inside a step (results stay deterministic).</summary>
    public bool MultiThreaded;

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>
    /// Hooks the new world into the runtime's debug providers and its FixedStepsDone event. Both
    /// hooks hold a reference to the world, so Dispose has to take them off again.
    /// </summary>
    public PhysicsWorld()
    {
        rt = Runtime.Current;
        jw = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        // All bits set: at the start each layer collides with all 32, itself included.
        for (int i = 0; i < 32; i++) layerMasks[i] = uint.MaxValue;
        broadFilter = new LayerFilter(this);
        jw.BroadPhaseFilter = broadFilter;
        jw.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        jw.Gravity = J.V(rt.Service<PhysicsSettings>().Gravity);
        InitQueries();
        // Both delegates are kept in fields so that Dispose can remove the very ones that were
        // added.
        debugProvider = ProvideDebugLines;
        DebugDraw.Of(rt).Providers.Add(debugProvider);
        interpolate = Interpolate;
        rt.FixedStepsDone += interpolate;
    }

    readonly Action interpolate;

    /// <summary>
    /// After the frame's fixed steps, bodies that ask for it are shown between their last two step poses
    /// (by how far the clock is towards the next step), so that they move smoothly at any frame rate.
    /// </summary>
    void Interpolate()
    {
        if (disposed) return;
        float fixedDt = rt.Clock.FixedDeltaTime;
        // The share of a step that the clock has already gathered: with a fixed step of 0.02 and
        // 0.005 accumulated, alpha is 0.25, a quarter of the way from PrevPos to CurrPos. A step
        // length of zero gives 1, the latest pose.
        float alpha = fixedDt > 0f ? Math.Clamp(rt.Clock.FixedAccumulator / fixedDt, 0f, 1f) : 1f;
        for (int i = 0; i < dynamicOrder.Count; i++)
        {
            var b = dynamicOrder[i];
            var rb = b.Rb!;
            // Kinematic bodies, removed ones still in the list and bodies without recorded poses
            // are passed over.
            if (b.Kind != BodyKind.Dynamic || b.Removed || !b.HasPoses || rb.Interpolation != RigidbodyInterpolation.Interpolate) continue;
            var t = rb.Transform;
            var p = Vector3.Lerp(b.PrevPos, b.CurrPos, alpha);
            var q = Quaternion.Slerp(b.PrevRot, b.CurrRot, alpha);
            if (t.Position != p || t.Rotation != q) t.SetPositionAndRotation(p, q);
            // The shown pose is not the simulated one. Storing the count after this write keeps
            // SyncPoses from taking it for an outside move and teleporting the body to the blended
            // pose.
            b.WrittenChange = t.ChangeCount;
            // Colliders on child objects move along with the body, so their counts are brought up
            // to date for the same reason.
            foreach (var e in b.Colliders) e.SeenChange = e.Transform.ChangeCount;
        }
    }

    readonly Action<List<DebugLine>> debugProvider;

    /// <summary>How far from the main camera the debug view draws meshes and terrain.</summary>
    public float DebugRadius = 60f;

    void ProvideDebugLines(List<DebugLine> lines)
    {
        if (disposed || !DebugDraw.Of(rt).Enabled) return;
        // Without a main camera the drawn region is centred on the world origin.
        var focus = Camera.Main?.Transform.Position ?? Vector3.Zero;
        DebugLines(lines, focus, DebugRadius);
    }

    public bool IsDisposed => disposed;

    /// <summary>Gravity of this world (m/s²). <see cref="Physics.Gravity"/> sets it for every world.</summary>
    public Vector3 Gravity
    {
        get => J.V(jw.Gravity);
        set
        {
            if (disposed) return;
            jw.Gravity = J.V(value);
            // A sleeping body would go on resting under the old gravity, so the dynamic ones are
            // woken.
            foreach (var b in rigidBodies) if (b.Kind == BodyKind.Dynamic) b.JB.SetActivationState(true);
        }
    }

    /// <summary>Whether resting bodies fall asleep (default true).</summary>
    public bool AllowSleeping
    {
        get => jw.AllowDeactivation;
        set { if (!disposed) jw.AllowDeactivation = value; }
    }

    /// <summary>Solver iterations per step (velocity, position). More is stiffer and slower.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => jw.SolverIterations;
        // At least one solver iteration and no negative relaxation: (0, -2) becomes (1, 0).
        set { if (!disposed) jw.SolverIterations = (Math.Max(1, value.Solver), Math.Max(0, value.Relaxation)); }
    }

    /// <summary>Substeps per step (1 = none).</summary>
    public int SubstepCount
    {
        get => jw.SubstepCount;
        set { if (!disposed) jw.SubstepCount = Math.Max(1, value); }
    }

    public int ColliderCount => colliders.Count;
    public int BodyCount => staticBodies.Count + rigidBodies.Count + movers.Count;

    /// <summary>Simulated bodies that are awake.</summary>
    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            foreach (var b in rigidBodies) if (b.Kind == BodyKind.Dynamic && b.JB.IsActive) n++;
            return n;
        }
    }

    // ---------------------------------------------------------------- layers

    /// <summary>Stops (or restores) collisions and trigger reports between two layers. Queries are not affected.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31)
        {
            Log.Error($"IgnoreLayerCollision: layers must be 0..31 (got {layer1}, {layer2})");
            return;
        }
        // Both rows change together: for layers 3 and 5, bit 5 of row 3 and bit 3 of row 5. With
        // two equal layers both lines touch the same bit, which governs collisions within that
        // layer.
        if (ignore)
        {
            layerMasks[layer1] &= ~(1u << layer2);
            layerMasks[layer2] &= ~(1u << layer1);
        }
        else
        {
            layerMasks[layer1] |= 1u << layer2;
            layerMasks[layer2] |= 1u << layer1;
        }
        // Cached contacts were made under the old masks, so they are dropped and the next step
        // finds pairs afresh.
        ClearAllContacts();
    }

    /// <summary>
    /// Layers outside 0..31 answer false here, without the error that the setter logs.
    /// </summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and <= 31 && layer2 is >= 0 and <= 31 && (layerMasks[layer1] & (1u << layer2)) == 0;

    /// <summary>The layers that a layer collides with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer) => layer is >= 0 and <= 31 ? (int)layerMasks[layer] : 0;

    /// <summary>Sets the layers a layer collides with (kept symmetric).</summary>
    public void SetLayerCollisionMask(int layer, int mask)
    {
        if (layer is < 0 or > 31) { Log.Error($"SetLayerCollisionMask: layer must be 0..31 (got {layer})"); return; }
        // Walks all 32 bits and writes each into both rows. Mask 0b101 for layer 4 leaves row 4
        // with bits 0 and 2, sets bit 4 in rows 0 and 2 and clears it in the others.
        for (int other = 0; other < 32; other++)
        {
            bool on = (mask & (1 << other)) != 0;
            if (on) { layerMasks[layer] |= 1u << other; layerMasks[other] |= 1u << layer; }
            else { layerMasks[layer] &= ~(1u << other); layerMasks[other] &= ~(1u << layer); }
        }
        ClearAllContacts();
    }

    /// <summary>
    /// Does no range check, so callers must pass layers in 0..31.
    /// </summary>
    internal bool LayersCollide(int a, int b) => (layerMasks[a] & (1u << b)) != 0;

    /// <summary>Stops (or restores) collisions and trigger reports between two particular colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        // A null collider on either side makes the call do nothing.
        if (a == null || b == null) return;
        long key = PairKey(a.PhysicsId, b.PhysicsId);
        if (ignore) ignoredPairs.Add(key); else ignoredPairs.Remove(key);
        // Contacts the two bodies already have would outlive the change, so both caches are
        // cleared. A collider that has no body yet has nothing to clear.
        a.entry?.Body?.JB.ClearContactCache();
        b.entry?.Body?.JB.ClearContactCache();
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a.PhysicsId, b.PhysicsId));

    /// <summary>
    /// Puts the smaller id in the high 32 bits, so (7, 3) and (3, 7) both give 3 * 2^32 + 7 =
    /// 12884901895. The uint cast stops a negative low id from spreading its sign over the high
    /// half.
    /// </summary>
    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// Static bodies are not visited: their contacts have a rigid body on the other side, and go
    /// when that body's cache is cleared.
    /// </summary>
    void ClearAllContacts()
    {
        if (disposed) return;
        foreach (var b in rigidBodies) b.JB.ClearContactCache();
        foreach (var b in movers) b.JB.ClearContactCache();
    }

    /// <summary>Decides which shape pairs collide; called from Jitter's threads, so it only reads.</summary>
    sealed class LayerFilter(PhysicsWorld w) : IBroadPhaseFilter
    {
        /// <summary>
        /// True lets the pair through to the narrow phase. The tests read the copies in ShapeInfo,
        /// not the scene objects, so those copies must be current before a step begins.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = proxyA.Info();
            var b = proxyB.Info();
            // A proxy without collider info is not subject to these rules and is let through.
            if (a == null || b == null) return true;
            // Triggers never reach the solver, so they push nothing; FixedStep looks for them
            // separately in DetectTriggers.
            if (a.Trigger || b.Trigger) return false;
            if ((w.layerMasks[a.Layer] & (1u << b.Layer)) == 0) return false;
            // Group 0 means no group. An equal non-zero group marks bodies linked by joints that
            // do not allow collision.
            if (a.Group != 0 && a.Group == b.Group) return false;
            // The count test spares the hash lookup in the common case of an empty set.
            if (w.ignoredPairs.Count > 0 && w.ignoredPairs.Contains(PairKey(a.Entry.Id, b.Entry.Id))) return false;
            return true;
        }
    }

    // ---------------------------------------------------------------- registration

    internal void AddCollider(Collider c)
    {
        // A collider that already has an entry is left alone, so adding it twice is harmless.
        if (disposed || c.entry != null) return;
        var e = new ColliderEntry(c, c.PhysicsId) { Index = colliders.Count };
        c.entry = e;
        c.world = this;
        colliders.Add(e);
        MarkAttach(e);
    }

    /// <summary>
    /// Removes in constant time by moving the last entry into the gap: with five colliders and
    /// Index 1, the entry at 4 goes to 1 and takes Index 1. Removing the last entry just overwrites
    /// it with itself first.
    /// </summary>
    internal void RemoveCollider(Collider c)
    {
        var e = c.entry;
        if (e == null) return;
        c.entry = null;
        c.world = null;
        // An entry still waiting in pendingAttach is not taken out of that list; this flag makes
        // ProcessPending skip it.
        e.Registered = false;
        int i = e.Index;
        var last = colliders[^1];
        colliders[i] = last;
        last.Index = i;
        colliders.RemoveAt(colliders.Count - 1);
        if (disposed) return;
        DetachFromBody(e);
    }

    /// <summary>
    /// Goes through the attach queue even when the collider stays on its body, because processing
    /// an entry marks its body dirty and so rebuilds the shapes.
    /// </summary>
    internal void OnColliderChanged(Collider c)
    {
        if (c.entry != null && !disposed) MarkAttach(c.entry);
    }

    /// <summary>
    /// The Jitter body is created at once, so settings and velocities have somewhere to go, while
    /// its shapes wait for ProcessPending.
    /// </summary>
    internal void AddRigidbody(Rigidbody rb)
    {
        if (disposed || rb.body != null) return;
        var jb = jw.CreateRigidBody();
        var b = new BodyEntry(jb, rb, rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic) { ListIndex = rigidBodies.Count };
        rb.body = b;
        rb.world = this;
        rigidBodies.Add(b);
        orderDirty = true;
        var t = rb.Transform;
        // A first pose that ignores the centre of mass; Rebuild sets the final one.
        jb.Position = J.V(t.Position);
        jb.Orientation = J.Q(t.Rotation);
        ApplyRigidbodySettings(b);
        // Colliders on this object and below may have sat on their own static body or on a rigid
        // body higher up. Queuing them lets ResolveBody choose again.
        foreach (var c in rb.GetComponentsInChildren<Collider>(true))
            if (c.entry != null) MarkAttach(c.entry);
        // Makes sure that a body with no colliders also gets its mass and poses from Rebuild.
        MarkDirty(b);
        jointsDirty = true;
    }

    /// <summary>
    /// The body's colliders outlive it: each is cut loose and queued, and then finds another rigid
    /// body above it or gets a static body of its own.
    /// </summary>
    internal void RemoveRigidbody(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        rb.body = null;
        rb.world = null;
        if (disposed) return;
        foreach (var e in b.Colliders)
        {
            // The shapes themselves leave with the Jitter body in RemoveBody, so here they need
            // only be forgotten.
            foreach (var s in e.Shapes) shapeById.Remove(s.ShapeId);
            e.Shapes.Clear();
            e.Body = null;
            MarkAttach(e);
        }
        b.Colliders.Clear();
        RemoveBody(b);
        jointsDirty = true;
    }

    /// <summary>
    /// The constraint is not built here; RebuildJoints does that once both bodies are up to date.
    /// </summary>
    internal void AddJoint(Joint j)
    {
        if (disposed || joints.Contains(j)) return;
        joints.Add(j);
        j.world = this;
        jointsDirty = true;
    }

    internal void RemoveJoint(Joint j)
    {
        // A joint this world does not hold is ignored, so its constraints are not touched.
        if (!joints.Remove(j)) return;
        if (!disposed) j.DestroyConstraints(jw);
        j.world = null;
        // Without this joint its bodies may no longer belong to one group, so the groups are
        // worked out again.
        jointsDirty = true;
    }

    internal void OnJointChanged() => jointsDirty = true;

    readonly List<WheelCollider> wheels = new();

    internal void AddWheel(WheelCollider w)
    {
        if (!disposed && !wheels.Contains(w)) wheels.Add(w);
    }

    internal void RemoveWheel(WheelCollider w) => wheels.Remove(w);

    /// <summary>
    /// Safe to call repeatedly: the flag keeps the entry in the queue once, however many changes
    /// come in before it is processed.
    /// </summary>
    void MarkAttach(ColliderEntry e)
    {
        if (e.PendingAttach) return;
        e.PendingAttach = true;
        pendingAttach.Add(e);
    }

    /// <summary>
    /// Accepts null and removed bodies and does nothing for them, so callers need not check.
    /// </summary>
    void MarkDirty(BodyEntry? b)
    {
        if (b == null || b.Dirty || b.Removed) return;
        b.Dirty = true;
        dirtyBodies.Add(b);
    }

    /// <summary>
    /// Takes a collider off its body in one of two ways. A body made for this collider alone is
    /// removed with it; a shared rigid body stays, loses these shapes and is marked for a rebuild.
    /// </summary>
    void DetachFromBody(ColliderEntry e)
    {
        var b = e.Body;
        if (b == null) return;
        e.Body = null;
        b.Colliders.Remove(e);
        if (b == e.OwnBody)
        {
            e.OwnBody = null;
            foreach (var s in e.Shapes) shapeById.Remove(s.ShapeId);
            e.Shapes.Clear();
            RemoveBody(b);
            return;
        }
        foreach (var s in e.Shapes)
        {
            shapeById.Remove(s.ShapeId);
            // A shape without a RigidBody never got attached, so there is nothing to remove. Mass
            // is left as it is because the rebuild queued below sets it.
            if (s.RigidBody != null) b.JB.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        e.Shapes.Clear();
        MarkDirty(b);
    }

    /// <summary>
    /// Fills the gap in the body's list with the last entry, as RemoveCollider does. The Removed
    /// flag makes a second call harmless and tells the dirty queue and dynamicOrder to skip the
    /// body.
    /// </summary>
    void RemoveBody(BodyEntry b)
    {
        if (b.Removed) return;
        b.Removed = true;
        foreach (var s in b.JB.Shapes) shapeById.Remove(s.ShapeId);
        // The kind must still lead to the list the body was added to; ListIndex is a position in
        // that list.
        var list = ListOf(b.Kind, b.Rb != null);
        int i = b.ListIndex;
        var last = list[^1];
        list[i] = last;
        last.ListIndex = i;
        list.RemoveAt(list.Count - 1);
        if (b.Rb != null) orderDirty = true;
        jw.Remove(b.JB);
    }

    List<BodyEntry> ListOf(BodyKind kind, bool isRigidbody) =>
        isRigidbody ? rigidBodies : kind == BodyKind.Mover ? movers : staticBodies;

    /// <summary>
    /// Returns the body that belongs to this collider alone, and creates it if there is none of the
    /// wanted kind. Movers also get a static Jitter body: their position is set from outside, not
    /// simulated.
    /// </summary>
    BodyEntry OwnBody(ColliderEntry e, BodyKind kind)
    {
        if (e.OwnBody != null && e.OwnBody.Kind == kind && !e.OwnBody.Removed) return e.OwnBody;
        var jb = jw.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        var b = new BodyEntry(jb, null, kind);
        var list = ListOf(kind, false);
        b.ListIndex = list.Count;
        list.Add(b);
        e.OwnBody = b;
        return b;
    }

    /// <summary>
    /// The order decides: a CharacterController gets its own mover even below a rigid body, any
    /// other collider joins the rigid body that FindRigidbody returns if its body is live, and the
    /// rest become static.
    /// </summary>
    BodyEntry ResolveBody(ColliderEntry e)
    {
        if (e.Collider is CharacterController) return OwnBody(e, BodyKind.Mover);
        var rb = e.Collider.FindRigidbody();
        if (rb?.body is { Removed: false } rbBody) return rbBody;
        return OwnBody(e, BodyKind.Static);
    }

    /// <summary>Builds what registration and setting changes asked for.</summary>
    internal void ProcessPending()
    {
        if (disposed) return;
        if (pendingAttach.Count > 0)
        {
            for (int i = 0; i < pendingAttach.Count; i++)
            {
                var e = pendingAttach[i];
                // Cleared before the work, so that a later change can queue the entry again.
                e.PendingAttach = false;
                if (!e.Registered) continue;
                var target = ResolveBody(e);
                if (target != e.Body)
                {
                    var old = e.Body;
                    if (old != null)
                    {
                        bool wasOwn = old == e.OwnBody;
                        DetachFromBody(e);
                        if (wasOwn && target == old) target = ResolveBody(e);
                    }
                    e.Body = target;
                    target.Colliders.Add(e);
                }
                // Also reached when the target did not change, which is how a plain setting change
                // leads to a rebuild.
                MarkDirty(e.Body);
            }
            pendingAttach.Clear();
        }
        // Has to follow the attach queue, since attaching and detaching are what mark many of
        // these bodies dirty.
        if (dirtyBodies.Count > 0)
        {
            addedProxies = 0;
            for (int i = 0; i < dirtyBodies.Count; i++)
            {
                var b = dirtyBodies[i];
                b.Dirty = false;
                if (!b.Removed) Rebuild(b);
            }
            dirtyBodies.Clear();
            // A scene's worth of static shapes arrives in one batch; a few sweeps of the tree halve query times.
            if (addedProxies >= 256) OptimizeTree();
        }
        // Joints come after the rebuilds, so that they are built against bodies whose pose and
        // mass are set. The order is last because Rebuild updates Depth and asks for a new sort.
        if (jointsDirty) RebuildJoints();
        if (orderDirty) RebuildOrder();
    }

    /// <summary>Brings the bodies up to date with the transforms (once per frame for queries; every step).</summary>
    internal void EnsureSynced()
    {
        if (disposed) return;
        // Runs on each call, even later in the same frame, so that a collider added just before a
        // query is found by it.
        ProcessPending();
        int frame = rt.Clock.FrameCount;
        if (frame == syncedFrame) return;
        syncedFrame = frame;
        SyncPoses(false, 0f);
        // The pose copy may have queued rebuilds, for instance after a change of scale; they are
        // done before the query looks.
        ProcessPending();
    }

    /// <summary>Makes queries see every transform change made so far.</summary>
    public void SyncTransforms()
    {
        if (disposed) return;
        ProcessPending();
        // Unlike EnsureSynced this copies again within a frame, and marking the frame saves the
        // next query from repeating it.
        syncedFrame = rt.Clock.FrameCount;
        SyncPoses(false, 0f);
        ProcessPending();
    }

    // ---------------------------------------------------------------- building bodies

    void Rebuild(BodyEntry b)
    {
        foreach (var e in b.Colliders)
        {
            foreach (var s in e.Shapes) shapeById.Remove(s.ShapeId);
            e.Shapes.Clear();
        }
        // Mass is preserved here and in AddShapes below, because ApplyMass sets it once the new
        // shapes are in place.
        if (b.JB.Shapes.Count > 0) b.JB.ClearShapes(MassInertiaUpdateMode.Preserve);
        if (b.Rb == null && b.Colliders.Count == 0) return;

        // The body frame: the rigid body's transform, the static collider's own transform, or the mover's centre.
        Vector3 fPos;
        Quaternion fRot;
        var rb = b.Rb;
        if (rb != null) { fPos = rb.Transform.Position; fRot = rb.Transform.Rotation; }
        else if (b.Kind == BodyKind.Mover) { fPos = ((CharacterController)b.Colliders[0].Collider).WorldCenter; fRot = Quaternion.Identity; }
        else
        {
            var c = b.Colliders[0];
            fPos = c.Transform.Position;
            fRot = c.Collider.IgnoresRotation ? Quaternion.Identity : c.Transform.Rotation;
        }

        if (!Finite(fPos, (Component?)rb ?? b.Colliders[0].Collider)) return;
        Vector3 com = Vector3.Zero;
        // A centre of mass set by the user is taken as given. Otherwise the shapes are first built
        // around zero so that their centroid can be measured.
        if (rb != null && rb.centerOfMassSet) com = rb.centerOfMass;
        BuildAll(b, fPos, fRot, com);
        if (rb != null && !rb.centerOfMassSet)
        {
            var auto = SolidCentroid(b);
            // Jitter takes a body's position as its centre of mass, so the shapes are built again,
            // shifted by the centroid. Two equal boxes at x = 0 and x = 2 give a centre of 1, and
            // the boxes end up at -1 and +1. An offset of up to about 0.00001 is ignored.
            if (auto.LengthSquared() > 1e-10f)
            {
                foreach (var e in b.Colliders) e.Shapes.Clear();
                com = auto;
                BuildAll(b, fPos, fRot, com);
            }
            rb.centerOfMass = com;
        }
        b.Com = com;

        shapeScratch.Clear();
        foreach (var e in b.Colliders)
            foreach (var s in e.Shapes)
            {
                shapeScratch.Add(s);
                shapeById[s.ShapeId] = e.Info;
            }
        addedProxies += shapeScratch.Count;
        if (shapeScratch.Count > 0)
        {
            try { b.JB.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve); }
            catch (Exception ex) { Log.Error($"physics: adding shapes of '{b.FrameTransform.GameObject.Name}' failed: {ex.Message}"); }
        }
        shapeScratch.Clear();

        // The Jitter position is the centre of mass in world space, not the transform's position.
        // AfterStep subtracts the same rotated offset when it writes back.
        b.JB.Position = J.V(fPos + Vector3.Transform(com, fRot));
        b.JB.Orientation = J.Q(fRot);
        // A kinematic body measures its next motion from this pose.
        b.StepStartPosition = J.V(b.JB.Position);
        b.StepStartRotation = fRot;

        if (rb != null)
        {
            // Must follow AddShapes, because the inertia is worked out from the attached shapes.
            ApplyMass(b);
            b.ResetPoses(rb.Transform.Position, rb.Transform.Rotation);
            // The body now matches the transform, so the current count is recorded and the next
            // SyncPoses sees no outside move.
            b.SeenChange = b.WrittenChange = rb.Transform.ChangeCount;
            b.Depth = Depth(rb.Transform);
            orderDirty = true;
        }
        else b.SeenChange = b.Colliders[0].Transform.ChangeCount;

        // Surface: the first collider with a material decides (Jitter keeps one per body).
        PhysicMaterial? mat = null;
        // Triggers do not count, since they take no part in the solver. With no material at all,
        // friction is 0.5 and restitution 0; a bounciness of 1.4 is cut to 1.
        foreach (var e in b.Colliders) if (!e.Collider.IsTrigger && e.Collider.Material != null) { mat = e.Collider.Material; break; }
        b.JB.Friction = Math.Max(0f, mat?.Friction ?? 0.5f);
        b.JB.Restitution = Math.Clamp(mat?.Bounciness ?? 0f, 0f, 1f);
    }

    /// <summary>
    /// Finds each collider's pose relative to the body frame and lets the collider append its
    /// shapes. Rebuild may call it twice with different centres of mass and must empty the shape
    /// lists in between.
    /// </summary>
    void BuildAll(BodyEntry b, Vector3 fPos, Quaternion fRot, Vector3 com)
    {
        var inv = Quaternion.Inverse(fRot);
        var frameT = b.Rb?.Transform;
        foreach (var e in b.Colliders)
        {
            var ct = e.Transform;
            Vector3 off;
            Quaternion rot;
            // A mover's frame is already its centre and a static collider is its own frame, so
            // neither has an offset.
            if (b.Kind == BodyKind.Mover || e.Collider.IgnoresRotation && frameT == null)
            {
                off = Vector3.Zero;
                rot = Quaternion.Identity;
            }
            else if (frameT == null || ct == frameT)
            {
                off = Vector3.Zero;
                rot = Quaternion.Identity;
            }
            else
            {
                // World offset turned into the body's frame: a child at (3, 0, 0) under an
                // unrotated body at (1, 0, 0) gets (2, 0, 0).
                off = Vector3.Transform(ct.Position - fPos, inv);
                rot = Quaternion.Normalize(inv * ct.Rotation);
            }
            // Kept without the centre of mass, because SyncPoses compares these with offsets taken
            // from the transforms.
            e.BuiltOffset = off;
            e.BuiltRotation = rot;
            e.BuiltScale = ct.LossyScale;
            e.SeenChange = ct.ChangeCount;
            e.RbObject = b.Rb?.GameObject;
            UpdateInfo(e, b);
            var sb = new ShapeBuild(e.Info, off - com, rot, e.BuiltScale, b.Kind == BodyKind.Dynamic, frameT != null && ct != frameT);
            // A collider that fails to build is left without shapes, and the others on the body
            // are still built.
            try { e.Collider.BuildShapes(sb, e.Shapes); }
            catch (Exception ex)
            {
                e.Shapes.Clear();
                Log.Error($"physics: building {e.Collider.GetType().Name} on '{ct.GameObject.Name}' failed: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Copies what the collision filter needs, so that Jitter's threads need not touch scene
    /// objects. A mover never counts as a trigger, whatever its collider says.
    /// </summary>
    void UpdateInfo(ColliderEntry e, BodyEntry b)
    {
        e.Info.Layer = e.Collider.GameObject.Layer;
        e.Info.Trigger = e.Collider.IsTrigger && b.Kind != BodyKind.Mover;
        e.Info.Mover = b.Kind == BodyKind.Mover;
        e.Info.Group = b.Group;
    }

    /// <summary>
    /// Mean of the shapes' centres weighted by their mass: masses 1 at x = 0 and 3 at x = 2 give
    /// 1.5. Triggers and triangles are left out, as are shapes whose calculation throws; with
    /// nothing left the result is zero.
    /// </summary>
    static Vector3 SolidCentroid(BodyEntry b)
    {
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        foreach (var e in b.Colliders)
        {
            if (e.Collider.IsTrigger) continue;
            foreach (var s in e.Shapes)
            {
                if (s is TriangleShape) continue;
                try
                {
                    s.CalculateMassInertia(out _, out var c, out float m);
                    // Written as a negation so that NaN is rejected along with zero and negative
                    // masses.
                    if (!(m > 0f) || !float.IsFinite(m)) continue;
                    sum += J.V(c) * m;
                    total += m;
                }
                catch { }
            }
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    void ApplyMass(BodyEntry b)
    {
        var rb = b.Rb!;
        // Keeps the mass above zero, as it is divided by when forces are applied.
        float mass = MathF.Max(1e-4f, rb.Mass);
        bool solid = false;
        foreach (var s in b.JB.Shapes) if (s is not TriangleShape) { solid = true; break; }
        try
        {
            // With at least one shape that is not a triangle, Jitter derives the inertia from the
            // shapes. A body with none, or one whose inertia cannot be computed, gets an identity
            // inertia with the same mass.
            if (solid) b.JB.SetMassInertia(mass);
            else
            {
                var inertia = JSymmetricMatrix.Identity;
                b.JB.SetMassInertia(in inertia, mass);
            }
        }
        catch (Exception)
        {
            var inertia = JSymmetricMatrix.Identity;
            b.JB.SetMassInertia(in inertia, mass);
        }
    }

    /// <summary>
    /// Copies the component's settings to the Jitter body. AddRigidbody calls it before there are
    /// shapes, so it must not depend on them.
    /// </summary>
    internal void ApplyRigidbodySettings(BodyEntry b)
    {
        var rb = b.Rb!;
        var jb = b.JB;
        var kind = rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;
        if (kind != b.Kind)
        {
            b.Kind = kind;
            MarkDirty(b); // non-convex meshes change between triangles and hull
        }
        var mt = kind == BodyKind.Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != mt)
        {
            jb.MotionType = mt;
            if (mt == MotionType.Kinematic)
            {
                // Left-over velocity would carry a kinematic body along, so it is cleared, and the
                // present pose becomes the start of its next motion.
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                b.StepStartPosition = J.V(jb.Position);
                b.StepStartRotation = J.Q(jb.Orientation);
            }
            else
            {
                // The transform's current count is accepted, so that the switch itself is not
                // taken for a teleport.
                b.WrittenChange = rb.Transform.ChangeCount;
                jb.SetActivationState(true);
            }
        }
        jb.AffectedByGravity = rb.UseGravity;
        jb.AllowedMotion = ToMotionAxes(rb.Constraints);
        jb.EnableCcd = rb.CollisionDetection != CollisionDetectionMode.Discrete;
        // A real step length is above zero, so -1 never equals it and ApplyForces works the
        // damping out again.
        b.LastDt = -1f; // damping is recomputed at the next step
    }

    /// <summary>
    /// Regroups the query tree by reinserting every proxy in a seeded random order (so that runs stay
    /// identical). Proxies added one by one make a poor tree; one pass cuts its cost to about a third.
    /// </summary>
    void OptimizeTree() => jw.DynamicTree.Optimize(new Random(1).NextDouble, 1, 0.01f, false);

    internal void ForceSleep(BodyEntry b)
    {
        if (disposed || b.Removed) return;
        b.JB.Velocity = JVector.Zero;
        b.JB.AngularVelocity = JVector.Zero;
        // A body linked to others by contacts or joints is put to sleep with its whole island; one
        // without an island sleeps alone.
        if (b.JB.Island != null) jw.ForceSleepIsland(b.JB.Island);
        else b.JB.SetActivationState(false);
    }

    /// <summary>
    /// A dirty body is left out because its rebuild applies the mass anyway.
    /// </summary>
    internal void OnMassChanged(BodyEntry b)
    {
        if (!b.Dirty && !b.Removed && !disposed) ApplyMass(b);
    }

    /// <summary>
    /// Shapes are placed relative to the centre of mass, so moving it means building them again.
    /// </summary>
    internal void OnCenterOfMassChanged(BodyEntry b) => MarkDirty(b);

    /// <summary>
    /// Starts with all six axes free and takes away the frozen ones: FreezePositionY with
    /// FreezeRotationX leaves linear X and Z and angular Y and Z.
    /// </summary>
    static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    /// <summary>
    /// Counts the parents: 0 for a root object, 2 for a grandchild.
    /// </summary>
    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    void RebuildOrder()
    {
        orderDirty = false;
        dynamicOrder.Clear();
        dynamicOrder.AddRange(rigidBodies);
        // Parents first, so that writing a child's pose is not undone by its parent's.
        dynamicOrder.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Id.CompareTo(b.Id));
    }

    // ---------------------------------------------------------------- joints

    void RebuildJoints()
    {
        jointsDirty = false;
        foreach (var j in joints)
        {
            var self = j.GetComponent<Rigidbody>()?.body;
            var other = j.ConnectedBody?.body;
            // A joint may have no ConnectedBody, but if it names one, that body must be live and
            // differ from the joint's own. A joint that is not ready is tried again the next time
            // the joints are marked dirty, as adding a rigid body does.
            bool ready = self != null && !self.Removed && (j.ConnectedBody == null || other is { Removed: false }) && self != other;
            if (!ready)
            {
                if (j.builtSelf != null) j.DestroyConstraints(jw);
                if (self == null && !j.warnedNoBody)
                {
                    j.warnedNoBody = true;
                    Log.Warning($"{j.GetType().Name} on '{j.GameObject.Name}' needs a Rigidbody on the same object");
                }
                continue;
            }
            // Unchanged joints keep their constraints, so adding one joint does not rebuild the
            // others.
            if (j.builtSelf == self && j.builtOther == other && !j.settingsChanged) continue;
            j.DestroyConstraints(jw);
            try { j.Build(jw, self!, other); }
            catch (Exception ex) { Log.Error($"{j.GetType().Name} on '{j.GameObject.Name}' failed: {ex.Message}"); }
        }

        // Bodies joined without EnableCollision form a group whose members never collide (a ragdoll).
        var parent = new Dictionary<BodyEntry, BodyEntry>();
        // Follows the links up to the body that stands for the whole group. A body that is not in
        // the map stands for itself.
        BodyEntry Find(BodyEntry x)
        {
            while (parent.TryGetValue(x, out var p) && p != x) x = p;
            return x;
        }
        foreach (var j in joints)
        {
            // Joints that allow collision, are not built or have no second body put nobody into a
            // group.
            if (j.EnableCollision || j.builtSelf == null || j.builtOther == null) continue;
            var a = Find(j.builtSelf);
            var c = Find(j.builtOther);
            if (!parent.ContainsKey(a)) parent[a] = a;
            if (!parent.ContainsKey(c)) parent[c] = c;
            if (a != c)
            {
                // The smaller id becomes the root, so the result does not depend on the order of
                // the joints. Joints 4-7 and 7-2 first put 7 under 4, then 4 under 2, and all
                // three get group 2.
                if (a.Id < c.Id) parent[c] = a; else parent[a] = c;
            }
        }
        foreach (var b in rigidBodies)
        {
            // A body outside the map gets 0, no group. This also resets bodies whose last such
            // joint has gone.
            int g = parent.ContainsKey(b) ? Find(b).Id : 0;
            if (g == b.Group) continue;
            b.Group = g;
            // The filter reads the group from the collider info, so it is copied there, and
            // contacts made under the old group are dropped.
            foreach (var e in b.Colliders) e.Info.Group = g;
            b.JB.ClearContactCache();
        }
    }

    // ---------------------------------------------------------------- the step

    public void FixedStep(float dt)
    {
        // The negated test also turns away a NaN step length.
        if (disposed || !(dt > 0f)) return;
        ProcessPending();
        SyncPoses(true, dt);
        ProcessPending();
        // Poses were just copied, so queries in the rest of this frame need not copy them again.
        syncedFrame = rt.Clock.FrameCount;
        PollLayers();
        for (int i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            // An exception in one wheel is reported against it, and the other wheels and the step
            // still go ahead.
            try { wheel.Simulate(this, dt); }
            catch (Exception ex) { rt.ReportException(wheel, ex); }
        }
        // Comes after the wheels, so that a force they add to a Rigidbody counts in this same
        // step.
        ApplyForces(dt);
        try
        {
            jw.Step(dt, MultiThreaded);
        }
        catch (Exception ex)
        {
            if (!stepFailed) Log.Error($"physics step failed: {ex.GetType().Name}: {ex.Message}");
            stepFailed = true;
            // After a failed step nothing is written back, counted or dispatched, so the
            // transforms keep their last poses.
            return;
        }
        StepCount++;
        // Write-back comes before detection and dispatch, so that the hooks see transforms that
        // match the finished step.
        AfterStep();
        DetectTriggers();
        DetectCollisions();
        DispatchEvents();
    }

    /// <summary>
    /// Compares each object's layer with the copy the filter reads, and drops the body's contacts
    /// where they differ. It must run before the step to take effect in it.
    /// </summary>
    void PollLayers()
    {
        foreach (var e in colliders)
        {
            int layer = e.Collider.GameObject.Layer;
            if (e.Info.Layer == layer) continue;
            e.Info.Layer = layer;
            e.Body?.JB.ClearContactCache();
        }
    }

    /// <summary>Follows transforms: static colliders and movers teleport, kinematic bodies move by velocity at a step.</summary>
    void SyncPoses(bool step, float dt)
    {
        for (int i = 0; i < staticBodies.Count; i++)
        {
            var b = staticBodies[i];
            var e = b.Colliders.Count > 0 ? b.Colliders[0] : null;
            if (e == null) continue;
            var c = e.Collider;
            var t = e.Transform;
            uint cc = t.ChangeCount;
            if (cc == b.SeenChange) continue;
            b.SeenChange = cc;
            // A rigid body now in charge, or a new scale, cannot be handled by moving the body.
            // The entry goes back to the attach queue, and the rebuild there sets the pose too.
            if (c.FindRigidbody()?.body != null || !SameScale(t.LossyScale, e.BuiltScale)) { MarkAttach(e); continue; }
            if (!Finite(t.Position, c)) continue;
            var p = J.V(t.Position);
            var q = J.Q(c.IgnoresRotation ? Quaternion.Identity : t.Rotation);
            // The setters drop contacts and wake the island, so they are used just when the value
            // differs.
            if (b.JB.Position != p) b.JB.Position = p;
            if (b.JB.Orientation != q) b.JB.Orientation = q;
        }

        for (int i = 0; i < movers.Count; i++)
        {
            var b = movers[i];
            if (b.Colliders.Count == 0) continue;
            var e = b.Colliders[0];
            var t = e.Transform;
            uint cc = t.ChangeCount;
            if (cc == b.SeenChange) continue;
            b.SeenChange = cc;
            var cc2 = (CharacterController)e.Collider;
            // A changed scale changes the shape itself, so the mover is rebuilt; otherwise its
            // centre is all that has to follow.
            if (!SameScale(t.LossyScale, e.BuiltScale)) { MarkDirty(b); continue; }
            if (!Finite(t.Position, cc2)) continue;
            b.JB.Position = J.V(cc2.WorldCenter);
        }

        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var b = rigidBodies[i];
            var rb = b.Rb!;
            var t = rb.Transform;
            // colliders on child objects: re-place them when they moved relative to the body
            for (int k = 0; k < b.Colliders.Count; k++)
            {
                var e = b.Colliders[k];
                var ct = e.Transform;
                if (ct == t) continue;
                uint c2 = ct.ChangeCount;
                if (c2 == e.SeenChange) continue;
                e.SeenChange = c2;
                // The collider now answers to another rigid body, or to none, so its owner is
                // chosen again.
                if (e.Collider.FindRigidbody() != rb) { MarkAttach(e); continue; }
                var inv = Quaternion.Inverse(t.Rotation);
                var off = Vector3.Transform(ct.Position - t.Position, inv);
                var rot = inv * ct.Rotation;
                // Moving the whole object raises the child's count without changing its place in
                // the body, and ends here. Abs is needed because q and -q are the same rotation.
                if (Vector3.DistanceSquared(off, e.BuiltOffset) <= 1e-10f && MathF.Abs(Quaternion.Dot(rot, e.BuiltRotation)) >= 1f - 1e-7f) continue;
                // Moving the shapes in place is the cheap way; a new scale or a shape that cannot
                // be moved so needs the full rebuild.
                if (!SameScale(ct.LossyScale, e.BuiltScale) || !MoveChildShapes(b, e, off, Quaternion.Normalize(rot))) MarkDirty(b);
            }
            if (!SameScale(t.LossyScale, b.Colliders.Count > 0 && b.Colliders[0].Transform == t ? b.Colliders[0].BuiltScale : t.LossyScale))
                MarkDirty(b);

            if (b.Kind == BodyKind.Dynamic)
            {
                uint cc = t.ChangeCount;
                // An equal count means that the last write was the world's own, and the simulation
                // keeps the body.
                if (cc == b.WrittenChange) continue;
                // moved by someone else: teleport
                b.WrittenChange = cc;
                if (!Finite(t.Position, rb)) continue;
                var rot = t.Rotation;
                b.JB.Position = J.V(t.Position + Vector3.Transform(b.Com, rot));
                b.JB.Orientation = J.Q(rot);
                b.JB.SetActivationState(true);
                // Both stored poses are set to the new place, so that interpolation does not slide
                // across the jump.
                b.ResetPoses(t.Position, rot);
                continue;
            }

            // kinematic
            // Between steps kinematic bodies stay where the last step left them: an animated skeleton
            // moves hundreds every frame, and placing them again for each frame's queries costs more
            // than the step itself. Queries see them at most one step late.
            if (!step) continue;
            if (!Finite(rb.moveTarget ?? t.Position, rb)) continue;
            Vector3 targetPos;
            Quaternion targetRot;
            bool explicitMove = rb.moveTarget.HasValue || rb.moveRotationTarget.HasValue;
            // A target set for just the position or just the rotation takes the other half from
            // the transform.
            var tRot = rb.moveRotationTarget ?? t.Rotation;
            targetRot = tRot;
            targetPos = (rb.moveTarget ?? t.Position) + Vector3.Transform(b.Com, tRot);
            b.SeenChange = t.ChangeCount;
            var d = targetPos - b.StepStartPosition;
            var dq = targetRot * Quaternion.Inverse(b.StepStartRotation);
            // Of the two quaternions for one rotation, the one with W at or above zero gives the
            // shorter way round. A quarter turn has W = 0.7071 and an angle of 2 * acos(0.7071) =
            // 1.571.
            if (dq.W < 0) dq = -dq;
            float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            if (d.LengthSquared() < 1e-12f && angle < 1e-6f)
            {
                // Velocity is cleared once, at the first step without motion; after that Moving is
                // false and a resting body costs nothing here.
                if (b.Moving)
                {
                    b.JB.Velocity = JVector.Zero;
                    b.JB.AngularVelocity = JVector.Zero;
                    b.Moving = false;
                }
                continue;
            }
            // The limit is 5 units or 1.5 radians, about 86 degrees, in one step. A target set
            // explicitly is swept whatever the distance.
            if (!explicitMove && (d.Length() > 5f || angle > 1.5f))
            {
                // a jump, not a motion: place it without sweeping through what lies between
                b.JB.Position = J.V(targetPos);
                b.JB.Orientation = J.Q(targetRot);
                b.JB.Velocity = JVector.Zero;
                b.JB.AngularVelocity = JVector.Zero;
                b.StepStartPosition = targetPos;
                b.StepStartRotation = targetRot;
                b.Moving = false;
                continue;
            }
            // The velocity below is worked out from the start pose, so the body must stand there
            // or it would miss its target.
            if (J.V(b.JB.Position) != b.StepStartPosition || J.Q(b.JB.Orientation) != b.StepStartRotation)
                PlaceKinematic(b, b.StepStartPosition, b.StepStartRotation);
            Vector3 axis = new(dq.X, dq.Y, dq.Z);
            float s = axis.Length();
            // The velocity that covers the distance in exactly one step: 0.1 units at dt 0.02
            // gives 5 units per second. The spin is found the same way, and is zero when the axis
            // is too short to normalise.
            var v = J.V(d / dt);
            var w = s > 1e-9f ? J.V(axis / s * (angle / dt)) : JVector.Zero;
            if (b.JB.IsActive)
            {
                // an awake body takes the velocity as it is (the setters' wake-up bookkeeping costs)
                ref var data = ref b.JB.Data;
                data.Velocity = v;
                data.AngularVelocity = w;
            }
            else
            {
                b.JB.Velocity = v;
                b.JB.AngularVelocity = w;
            }
            b.Moving = true;
        }
    }

    /// <summary>A mover's own move puts its body at the new centre at once (queries later in the frame see it).</summary>
    internal void OnMoverMoved(ColliderEntry e, Vector3 center)
    {
        var b = e.Body;
        if (b == null || b.Removed || b.Kind != BodyKind.Mover) return;
        var p = J.V(center);
        if (b.JB.Position != p) b.JB.Position = p;
        // The move is already in the body, so SyncPoses need not repeat it.
        b.SeenChange = e.Transform.ChangeCount;
    }

    /// <summary>
    /// Treats scales less than 0.00001 apart as equal, so that rounding does not set off rebuilds.
    /// </summary>
    static bool SameScale(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>
    /// A collider on a child object moved within its body (a turning rotor, an opening door): its shapes
    /// follow in place, without rebuilding the body. The body's mass distribution is kept.
    /// </summary>
    bool MoveChildShapes(BodyEntry b, ColliderEntry e, Vector3 offset, Quaternion rotation)
    {
        // Checked for all shapes before the first is moved, so a false result leaves the collider
        // untouched for the rebuild.
        foreach (var s in e.Shapes) if (s is not OwnedTransformed) return false;
        foreach (var s in e.Shapes)
        {
            var ts = (OwnedTransformed)s;
            // The shape's own point is turned by the new rotation, then shifted by the collider's
            // offset and back by the centre of mass, which matches what BuildAll passes on as off
            // - com.
            ts.Translation = J.V(offset - b.Com + Vector3.Transform(ts.LocalPoint, rotation));
            ts.Transformation = J.M(rotation * ts.LocalRotation);
            // The tree files a shape by its bounding box, so the box has to be refreshed first.
            ts.UpdateWorldBoundingBox();
            jw.DynamicTree.Update(ts);
        }
        e.BuiltOffset = offset;
        e.BuiltRotation = rotation;
        return true;
    }

    /// <summary>
    /// Components already reported, so that a broken transform does not log a line at each sync.
    /// </summary>
    readonly HashSet<Component> warnedNotFinite = new();

    /// <summary>A transform moved to a non-finite place would break the solver: it is left out, with one log line.</summary>
    bool Finite(Vector3 p, Component c)
    {
        if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)) return true;
        if (warnedNotFinite.Add(c)) Log.Error($"physics: '{c.GameObject.Name}' is at {p}; its body keeps its last place");
        return false;
    }

    /// <summary>
    /// Puts a kinematic body at a pose for queries, without the setters' cost (they drop the contacts and
    /// wake the island): an animated skeleton moves hundreds of them every frame.
    /// </summary>
    void PlaceKinematic(BodyEntry b, Vector3 position, Quaternion rotation)
    {
        // Writing the raw data skips the setters, so the bounding boxes and the tree have to be
        // updated by hand below; otherwise queries would look in the old place.
        ref var d = ref b.JB.Data;
        d.Position = J.V(position);
        d.Orientation = J.Q(rotation);
        var shapes = b.JB.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var sh = shapes[i];
            sh.UpdateWorldBoundingBox();
            jw.DynamicTree.Update(sh);
        }
    }

    void ApplyForces(float dt)
    {
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var b = rigidBodies[i];
            var rb = b.Rb!;
            var jb = b.JB;
            if (b.Kind != BodyKind.Dynamic)
            {
                // Forces do not act on a kinematic body. They are dropped so that they do not pile
                // up and strike when it turns dynamic.
                rb.ClearForces();
                b.PreStepVelocity = J.V(jb.Velocity);
                continue;
            }
            // Damping depends on the step length, so it is worked out again when that changes or
            // when the settings reset LastDt. Drag 2 at dt 0.02 gives 0.04 / 1.04 = 0.038, and the
            // quotient stays below 1 however large the drag.
            if (b.LastDt != dt)
            {
                b.LastDt = dt;
                float lin = MathF.Max(0f, rb.Drag) * dt, ang = MathF.Max(0f, rb.AngularDrag) * dt;
                jb.Damping = (Math.Clamp(lin / (1f + lin), 0f, 1f), Math.Clamp(ang / (1f + ang), 0f, 1f));
            }
            if (rb.hasForces)
            {
                // Force is divided by mass while acceleration is not: force 10 on mass 2 for 0.02
                // seconds adds 0.1 to the velocity. The sums are cleared afterwards, so each push
                // lasts one step.
                var v = J.V(jb.Velocity) + (rb.force / jb.Mass + rb.acceleration) * dt;
                var w = J.V(jb.AngularVelocity) + (InverseInertiaTimes(b, rb.torque) + rb.angularAcceleration) * dt;
                jb.SetActivationState(true);
                jb.Velocity = J.V(v);
                jb.AngularVelocity = J.V(w);
                rb.ClearForces();
            }
            // Taken after the forces and before the solver, so it holds the speed with which the
            // body enters the step.
            b.PreStepVelocity = J.V(jb.Velocity);
        }
    }

    /// <summary>World inverse inertia times a world vector.</summary>
    internal static Vector3 InverseInertiaTimes(BodyEntry b, Vector3 v)
    {
        // Jitter keeps the inverse inertia in the body's frame, so the vector is turned into that
        // frame, multiplied and turned back.
        var q = J.Q(b.JB.Orientation);
        var local = J.V(Vector3.Transform(v, Quaternion.Inverse(q)));
        var inv = b.JB.InverseInertia;
        var r = JVector.Transform(in local, in inv);
        return Vector3.Transform(J.V(r), q);
    }

    void AfterStep()
    {
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var b = rigidBodies[i];
            if (b.Kind != BodyKind.Kinematic) continue;
            var rb = b.Rb!;
            // The next motion starts from where the solver actually left the body, not from the
            // target it was given.
            if (b.Moving)
            {
                // the velocity stays until the next step decides the next motion (setting it costs)
                b.StepStartPosition = J.V(b.JB.Position);
                b.StepStartRotation = J.Q(b.JB.Orientation);
            }
            if (rb.moveTarget.HasValue || rb.moveRotationTarget.HasValue)
            {
                var t = rb.Transform;
                var rot = rb.moveRotationTarget ?? t.Rotation;
                var pos = rb.moveTarget ?? t.Position;
                // Targets last for one step; they are cleared here and the transform takes the
                // requested pose, keeping its own value for a half that was not set.
                rb.moveTarget = null;
                rb.moveRotationTarget = null;
                t.SetPositionAndRotation(pos, rot);
                b.SeenChange = t.ChangeCount;
            }
        }

        for (int i = 0; i < dynamicOrder.Count; i++)
        {
            var b = dynamicOrder[i];
            if (b.Kind != BodyKind.Dynamic || b.Removed || !b.JB.IsActive) continue;
            var rb = b.Rb!;
            var w = J.V(b.JB.AngularVelocity);
            float max = rb.MaxAngularVelocity;
            // Shortens the spin to the limit and keeps its axis: a spin of 20 with a limit of 7 is
            // scaled by 0.35. A limit of zero or less means none.
            if (max > 0f && w.LengthSquared() > max * max) b.JB.AngularVelocity = J.V(w * (max / w.Length()));
            var rot = J.Q(b.JB.Orientation);
            var pos = J.V(b.JB.Position) - Vector3.Transform(b.Com, rot);
            rb.Transform.SetPositionAndRotation(pos, rot);
            // The first write has no earlier pose, so both are filled in before the shift below
            // moves the current one to previous.
            if (!b.HasPoses) b.ResetPoses(pos, rot);
            b.PrevPos = b.CurrPos;
            b.PrevRot = b.CurrRot;
            b.CurrPos = pos;
            b.CurrRot = rot;
        }
        for (int i = 0; i < dynamicOrder.Count; i++)
        {
            var b = dynamicOrder[i];
            if (b.Kind != BodyKind.Dynamic || b.Removed) continue;
            var t = b.Rb!.Transform;
            // A body that has fallen asleep is no longer shifted above. Making both poses equal
            // keeps Interpolate from swinging it between its last two.
            if (!b.JB.IsActive && b.HasPoses)
            {
                b.PrevPos = b.CurrPos;
                b.PrevRot = b.CurrRot;
            }
            // Done in a second pass, after all the writes, because moving one transform can raise
            // the counts of those below it. Sleeping bodies are included for that reason.
            b.WrittenChange = t.ChangeCount;
            foreach (var e in b.Colliders) e.SeenChange = e.Transform.ChangeCount;
        }
    }

    // ---------------------------------------------------------------- disposal

    public void Dispose()
    {
        if (disposed) return;
        // Set first, so that calls that come back into this world during the teardown return
        // early.
        disposed = true;
        // Objects kept across the scene change (moved to the persistent scene) go on in their new scene's world.
        var movedBodies = new List<Rigidbody>();
        var movedColliders = new List<Collider>();
        var movedJoints = new List<Joint>();
        foreach (var e in colliders)
        {
            // Clearing the links matters for the handover: AddCollider and AddRigidbody ignore a
            // component that still has an entry or body.
            e.Registered = false;
            e.Collider.entry = null;
            e.Collider.world = null;
            if (Moved(e.Collider)) movedColliders.Add(e.Collider);
        }
        foreach (var b in rigidBodies)
        {
            b.Removed = true;
            if (b.Rb == null) continue;
            b.Rb.body = null;
            b.Rb.world = null;
            if (Moved(b.Rb)) movedBodies.Add(b.Rb);
        }
        foreach (var j in joints)
        {
            j.world = null;
            j.builtSelf = j.builtOther = null;
            if (Moved(j)) movedJoints.Add(j);
        }
        colliders.Clear();
        staticBodies.Clear();
        rigidBodies.Clear();
        movers.Clear();
        dynamicOrder.Clear();
        joints.Clear();
        shapeById.Clear();
        triggerPairs.Clear();
        collisionPairs.Clear();
        DebugDraw.Of(rt).Providers.Remove(debugProvider);
        rt.FixedStepsDone -= interpolate;
        // Comes after the hooks are removed and before anything is handed on, so that no callback
        // meets a disposed Jitter world.
        jw.Dispose();
        foreach (var rb in movedBodies) rb.GameObject.Scene.Get<PhysicsWorld>().AddRigidbody(rb);
        foreach (var c in movedColliders) c.GameObject.Scene.Get<PhysicsWorld>().AddCollider(c);
        foreach (var j in movedJoints) j.GameObject.Scene.Get<PhysicsWorld>().AddJoint(j);
        foreach (var w in wheels)
            if (w.IsInWorld) w.GameObject.Scene.Get<PhysicsWorld>().AddWheel(w);
        wheels.Clear();
    }

    /// <summary>
    /// True for an active component whose object now lives in a loaded scene with a different
    /// physics world. Others are simply released.
    /// </summary>
    bool Moved(Component c) =>
        c.IsActiveAndEnabled && c.GameObject.Scene is { IsLoaded: true } s && !ReferenceEquals(s.TryGet<PhysicsWorld>(), this);
}
