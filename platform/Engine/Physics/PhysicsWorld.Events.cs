/*
 * Finds which collider pairs touch in a step and calls the trigger, collision and controller-hit
 * hooks of their components. DetectTriggers searches Jitter's tree around each trigger, while
 * DetectCollisions reads the solver's contacts; both keep pairs in a map and stamp them with
 * StepCount. DispatchEvents then compares stamps: a pair seen this step gives an enter or a stay,
 * a stale one gives an exit and returns to a pool. Detection must therefore run before dispatch,
 * under the same StepCount. DetectCollisions also writes averaged friction and bounce into the
 * solver's contacts, whether or not anyone listens.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Paradrop.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Size of each pair's contact buffers. Contacts beyond it still add to the impulse, but their
    /// points are dropped.
    /// </summary>
    const int MaxContactsPerPair = 8;

    /// <summary>
    /// A pooled record of one overlap. It lives from the step that first finds the overlap until
    /// the dispatch that finds its stamp stale.
    /// </summary>
    sealed class TriggerPair
    {
        public ColliderEntry A = null!, B = null!;
        /// <summary>
        /// Kept so that CompactTriggers can remove the map entry without the two colliders.
        /// </summary>
        public long Key;
        /// <summary>
        /// StepCount of the last step that saw the overlap; int.MinValue marks the pair for
        /// removal.
        /// </summary>
        public int Stamp;
        /// <summary>
        /// False until the first report, which makes that one an enter and the following ones
        /// stays.
        /// </summary>
        public bool Entered;
    }

    /// <summary>
    /// Gathers the contacts of two colliders over one step, from however many shape pairs they
    /// touch with, and owns the Collision objects handed to the hooks.
    /// </summary>
    sealed class CollisionPair
    {
        public ColliderEntry A = null!, B = null!;
        public long Key;
        public int Stamp;
        /// <summary>
        /// Resting is set when dispatch keeps a sleeping pair alive in silence, and cleared when a
        /// later step collects a contact for it.
        /// </summary>
        public bool Entered, Resting;
        /// <summary>
        /// Number of valid entries in Points, Normals and Separations, from 0 to
        /// MaxContactsPerPair.
        /// </summary>
        public int Count;
        public float Impulse;
        public readonly Vector3[] Points = new Vector3[MaxContactsPerPair];
        public readonly Vector3[] Normals = new Vector3[MaxContactsPerPair]; // towards A
        public readonly float[] Separations = new float[MaxContactsPerPair];
        public readonly Collision ForA = new(), ForB = new();
        /// <summary>
        /// One cached array per contact count, indexed by its length, so that Contacts has the
        /// exact size without an allocation each step. The extra slot is for a count of zero.
        /// </summary>
        public readonly ContactPoint[]?[] ArraysA = new ContactPoint[MaxContactsPerPair + 1][];
        public readonly ContactPoint[]?[] ArraysB = new ContactPoint[MaxContactsPerPair + 1][];
        /// <summary>
        /// Taken at the pair's first contact in a step; Fill subtracts them to get the relative
        /// velocity.
        /// </summary>
        public Vector3 VelocityA, VelocityB;
    }

    /// <summary>
    /// The map finds a pair by key and the list gives the delivery order. Both hold the same pairs,
    /// so adding and removing must touch both.
    /// </summary>
    readonly Dictionary<long, TriggerPair> triggerMap = new();
    readonly List<TriggerPair> triggerPairs = new();
    readonly Stack<TriggerPair> triggerPool = new();
    readonly Dictionary<long, CollisionPair> collisionMap = new();
    readonly List<CollisionPair> collisionPairs = new();
    readonly Stack<CollisionPair> collisionPool = new();

    /// <summary>Trigger pairs currently overlapping that someone listens to (for tests and the debug view).</summary>
    public int TriggerPairCount => triggerPairs.Count;

    // ---------------------------------------------------------------- detection

    /// <summary>
    /// Triggers are never paired by the solver; each step every trigger looks for what overlaps it, so that
    /// kinematic bodies, movers and sleeping bodies are seen too. A pair counts when at least one side has a
    /// body (a rigid body or a mover) and their layers collide.
    /// </summary>
    void DetectTriggers()
    {
        int stamp = StepCount;
        for (int i = 0; i < colliders.Count; i++)
        {
            var e = colliders[i];
            if (!e.Info.Trigger || e.Body == null || e.Shapes.Count == 0) continue;
            bool eHasBody = e.Body.HasBody;
            foreach (var s in e.Shapes)
            {
                if (s.RigidBody == null) continue;
                // The box only narrows the search; the exact test comes last in the chain below.
                var box = s.WorldBoundingBox;
                proxyScratch.Clear();
                jw.DynamicTree.Query(proxyScratch, in box);
                for (int k = 0; k < proxyScratch.Count; k++)
                {
                    var p = proxyScratch[k];
                    var oi = p.Info();
                    if (oi == null) continue;
                    var o = oi.Entry;
                    // Colliders on one body do not trigger each other.
                    if (o == e || !o.Registered || o.Body == null || o.Body == e.Body) continue;
                    // HasBody is false only for static bodies, so a static trigger ignores a
                    // static wall but sees a mover or a kinematic body.
                    if (!eHasBody && !o.Body.HasBody) continue;
                    if (!LayersCollide(e.Info.Layer, oi.Layer)) continue;
                    // Group 0 means no group; two colliders that share any other group are not
                    // paired.
                    if (e.Info.Group != 0 && e.Info.Group == oi.Group) continue;
                    long key = PairKey(e.Id, o.Id);
                    if (ignoredPairs.Count > 0 && ignoredPairs.Contains(key)) continue;
                    triggerMap.TryGetValue(key, out var pair);
                    // Another shape of these colliders has already confirmed the overlap in this
                    // step, so the exact test can be spared.
                    if (pair != null && pair.Stamp == stamp) continue;
                    // a new pair that nobody on either side listens to would report to no one
                    if (pair == null && !ListensToTriggers(e) && !ListensToTriggers(o)) continue;
                    // If an existing pair fails here for all its shapes, its stamp stays old and
                    // DispatchEvents reports the exit.
                    if (p is not RigidBodyShape other || other.RigidBody == null || !ShapesOverlap(s, other)) continue;
                    if (pair == null)
                    {
                        pair = triggerPool.Count > 0 ? triggerPool.Pop() : new TriggerPair();
                        pair.A = e;
                        pair.B = o;
                        pair.Key = key;
                        // A pooled pair can still carry true from its last use, which would turn
                        // the first report into a stay.
                        pair.Entered = false;
                        triggerMap[key] = pair;
                        triggerPairs.Add(pair);
                    }
                    pair.Stamp = stamp;
                }
            }
        }
        proxyScratch.Clear();
    }

    /// <summary>
    /// Exact test of two shapes at the current poses of their bodies. Both shapes must have a body;
    /// DetectTriggers checks that first.
    /// </summary>
    static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var qa = ba.Orientation;
        var qb = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    /// <summary>Collects the contacts that someone listens to, and sets the contact's friction and bounce.</summary>
    void DetectCollisions()
    {
        int stamp = StepCount;
        var contacts = jw.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            // Taken by reference, so the friction and bounce set below land in the solver's own
            // contact.
            ref var cd = ref contacts[i];
            // One bit for each contact point in use; zero means the entry holds no point.
            uint valid = cd.UsageMask & ContactData.MaskContactAll;
            if (valid == 0) continue;
            if (!shapeById.TryGetValue(cd.Key.Key1, out var ia) || !shapeById.TryGetValue(cd.Key.Key2, out var ib)) continue;
            var ea = ia.Entry;
            var eb = ib.Entry;
            if (ea == eb || !ea.Registered || !eb.Registered || ea.Body == null || eb.Body == null) continue;
            // Jitter takes the larger of the two bodies' values; surfaces meet at their average.
            float friction = (ea.Body.JB.Friction + eb.Body.JB.Friction) * 0.5f;
            // For example, 0 against 0.8 gives 0.4.
            float bounce = (ea.Body.JB.Restitution + eb.Body.JB.Restitution) * 0.5f;
            if (cd.Friction != friction) cd.Friction = friction;
            if (cd.Restitution != bounce) cd.Restitution = bounce;
            // Contacts of movers get their surface values above but are not reported as
            // collisions.
            if (ia.Mover || ib.Mover) continue;
            long key = PairKey(ea.Id, eb.Id);
            if (!collisionMap.TryGetValue(key, out var pair))
            {
                // Asked only for new pairs; a known pair is tracked until its contact ends, so
                // that its exit is reported.
                if (!ListensToCollisions(ea) && !ListensToCollisions(eb)) continue;
                pair = collisionPool.Count > 0 ? collisionPool.Pop() : new CollisionPair();
                pair.A = ea;
                pair.B = eb;
                pair.Key = key;
                pair.Entered = false;
                // Differs from any step count of zero or more, so the block below clears the
                // counters of the pooled pair.
                pair.Stamp = -1;
                collisionMap[key] = pair;
                collisionPairs.Add(pair);
            }
            // Only the pair's first contact entry in a step resets it; entries from further shapes
            // add to the same totals.
            if (pair.Stamp != stamp)
            {
                pair.Stamp = stamp;
                pair.Count = 0;
                pair.Impulse = 0f;
                pair.Resting = false;
                pair.VelocityA = BodyVelocity(pair.A.Body!);
                pair.VelocityB = BodyVelocity(pair.B.Body!);
            }
            // Jitter's body 1 may be either side of our pair.
            bool aIsBody1 = pair.A.Body!.JB.Handle.Equals(cd.Body1);
            ref var d1 = ref cd.Body1.Data;
            ref var d2 = ref cd.Body2.Data;
            for (int k = 0; k < 4; k++)
            {
                if ((valid & (1u << k)) == 0) continue;
                ref var c = ref k == 0 ? ref cd.Contact0 : ref k == 1 ? ref cd.Contact1 : ref k == 2 ? ref cd.Contact2 : ref cd.Contact3;
                // The relative positions are offsets from the body positions, so p1 and p2 are the
                // world points on body 1 and body 2.
                var p1 = J.V(d1.Position) + J.V(c.RelativePosition1);
                var p2 = J.V(d2.Position) + J.V(c.RelativePosition2);
                // Jitter's normal points from body 1 into body 2; ours points towards A.
                var n1 = -J.V(c.Normal);
                // Added before the buffer check, so the total also covers contacts whose points do
                // not fit.
                pair.Impulse += MathF.Abs(c.Impulse);
                if (pair.Count >= MaxContactsPerPair) continue;
                var nA = aIsBody1 ? n1 : -n1;
                pair.Points[pair.Count] = (p1 + p2) * 0.5f;
                pair.Normals[pair.Count] = nA;
                // The vector from B's point to A's, measured along the normal towards A. With A on
                // top, A's point at height 0.98, B's at 1.00 and the normal up, this gives -0.02:
                // an overlap.
                pair.Separations[pair.Count] = Vector3.Dot(aIsBody1 ? p1 - p2 : p2 - p1, nA);
                pair.Count++;
            }
        }
    }

    /// <summary>
    /// Static bodies and movers count as standing still in the relative velocity.
    /// </summary>
    static Vector3 BodyVelocity(BodyEntry b) => b.Kind is BodyKind.Dynamic or BodyKind.Kinematic ? b.PreStepVelocity : Vector3.Zero;

    bool ListensToCollisions(ColliderEntry e)
    {
        RefreshListeners(e);
        return e.CollisionListeners;
    }

    bool ListensToTriggers(ColliderEntry e)
    {
        RefreshListeners(e);
        return e.TriggerListeners;
    }

    /// <summary>Whether components on the collider's object or its body's object have contact or trigger hooks (cached by component counts).</summary>
    static void RefreshListeners(ColliderEntry e)
    {
        var go = e.Collider.GameObject;
        var rbgo = e.Body?.Rb?.GameObject;
        bool other = rbgo != null && rbgo != go;
        // Packs both counts into one number: 3 components on the collider's object and 2 on the
        // body's give 3 + 2 * 4096 = 8195. ListenerStamp starts at -1, which no count yields, so
        // the first call scans the hooks.
        int stamp = go.components.Count + (other ? rbgo!.components.Count * 4096 : 0);
        if (stamp == e.ListenerStamp) return;
        e.ListenerStamp = stamp;
        e.CollisionListeners = HasHook(go, HookMask.Collision) || (other && HasHook(rbgo!, HookMask.Collision));
        e.TriggerListeners = HasHook(go, HookMask.Trigger) || (other && HasHook(rbgo!, HookMask.Trigger));
    }

    static bool HasHook(GameObject go, HookMask mask)
    {
        foreach (var c in go.components) if ((c.hooks & mask) != 0) return true;
        return false;
    }

    /// <summary>
    /// A missing or static body counts as asleep, so a sleeping crate on a static floor keeps its
    /// contact in DispatchEvents.
    /// </summary>
    static bool Asleep(BodyEntry? b) => b == null || !b.HasBody || !b.JB.IsActive;

    // ---------------------------------------------------------------- delivery

    void DispatchEvents()
    {
        int stamp = StepCount;

        // triggers
        int n = triggerPairs.Count;
        for (int i = 0; i < n; i++)
        {
            var p = triggerPairs[i];
            if (p.Stamp == stamp)
            {
                // 0 is enter, 1 is stay and 2 is exit in the delivery methods.
                int kind = p.Entered ? 1 : 0;
                p.Entered = true;
                DeliverTrigger(p.A, p.B.Collider, kind);
                DeliverTrigger(p.B, p.A.Collider, kind);
            }
            else
            {
                // A pair that was never reported as entered leaves without an exit.
                if (p.Entered)
                {
                    DeliverTrigger(p.A, p.B.Collider, 2);
                    DeliverTrigger(p.B, p.A.Collider, 2);
                }
                // Only marked here; CompactTriggers removes it after the loop, so the indices stay
                // valid meanwhile.
                p.Stamp = int.MinValue;
            }
        }
        CompactTriggers();

        // collisions
        n = collisionPairs.Count;
        for (int i = 0; i < n; i++)
        {
            var p = collisionPairs[i];
            if (p.Stamp != stamp)
            {
                // A pair that lost a collider or a body must end, even if what is left of it
                // counts as asleep.
                bool gone = !p.A.Registered || !p.B.Registered || p.A.Body == null || p.B.Body == null;
                if (!gone && Asleep(p.A.Body) && Asleep(p.B.Body) && p.Entered)
                {
                    // resting bodies keep their contact without reports
                    p.Stamp = stamp;
                    p.Resting = true;
                    continue;
                }
                if (p.Entered)
                {
                    // An exit carries no contact points, but keeps the impulse and velocities of
                    // the last step that had contact.
                    p.Count = 0;
                    Fill(p, true);
                    Fill(p, false);
                    DeliverCollision(p.A, p.ForA, 2);
                    DeliverCollision(p.B, p.ForB, 2);
                }
                p.Stamp = int.MinValue;
                continue;
            }
            if (p.Resting) continue;
            int kind = p.Entered ? 1 : 0;
            p.Entered = true;
            Fill(p, true);
            Fill(p, false);
            DeliverCollision(p.A, p.ForA, kind);
            DeliverCollision(p.B, p.ForB, kind);
        }
        CompactCollisions();
    }

    /// <summary>
    /// Moves the surviving pairs to the front in their order and cuts the tail: with x marked, [a,
    /// x, b] becomes [a, b].
    /// </summary>
    void CompactTriggers()
    {
        int w = 0;
        for (int i = 0; i < triggerPairs.Count; i++)
        {
            var p = triggerPairs[i];
            if (p.Stamp == int.MinValue)
            {
                triggerMap.Remove(p.Key);
                // A pooled pair must not keep its colliders alive.
                p.A = p.B = null!;
                triggerPool.Push(p);
                continue;
            }
            triggerPairs[w++] = p;
        }
        triggerPairs.RemoveRange(w, triggerPairs.Count - w);
    }

    void CompactCollisions()
    {
        int w = 0;
        for (int i = 0; i < collisionPairs.Count; i++)
        {
            var p = collisionPairs[i];
            if (p.Stamp == int.MinValue)
            {
                // Without this, DetectCollisions would find the pooled pair under its old key and
                // never put it back into the list.
                collisionMap.Remove(p.Key);
                p.A = p.B = null!;
                collisionPool.Push(p);
                continue;
            }
            collisionPairs[w++] = p;
        }
        collisionPairs.RemoveRange(w, collisionPairs.Count - w);
    }

    /// <summary>
    /// Writes one side's view of the pair. B's view flips the normals and the relative velocity;
    /// separation and impulse are the same from both sides.
    /// </summary>
    static void Fill(CollisionPair p, bool forA)
    {
        var col = forA ? p.ForA : p.ForB;
        var self = forA ? p.A : p.B;
        var other = forA ? p.B : p.A;
        col.Collider = other.Collider;
        col.RelativeVelocity = forA ? p.VelocityB - p.VelocityA : p.VelocityA - p.VelocityB;
        col.Impulse = p.Impulse;
        var arrays = forA ? p.ArraysA : p.ArraysB;
        var arr = arrays[p.Count] ??= p.Count == 0 ? Array.Empty<ContactPoint>() : new ContactPoint[p.Count];
        for (int i = 0; i < p.Count; i++)
        {
            arr[i] = new ContactPoint
            {
                Point = p.Points[i],
                Normal = forA ? p.Normals[i] : -p.Normals[i],
                Separation = p.Separations[i],
                ThisCollider = self.Collider,
                OtherCollider = other.Collider,
            };
        }
        col.Contacts = arr;
    }

    /// <summary>
    /// Reports to the collider's object, then to the rigid body's object if that is another one.
    /// RbObject outlives the collider's stay on the body, so an exit still arrives after it left.
    /// </summary>
    void DeliverTrigger(ColliderEntry to, Collider other, int kind)
    {
        var go = to.Collider.GameObject;
        DeliverTriggerTo(go, other, kind);
        var rbgo = to.RbObject;
        if (rbgo != null && rbgo != go) DeliverTriggerTo(rbgo, other, kind);
    }

    void DeliverTriggerTo(GameObject go, Collider other, int kind)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var list = go.components;
        int n = list.Count;
        // A hook may add or remove components: n keeps newcomers out of this report, and the live
        // count guards against a list that got shorter.
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if ((c.hooks & HookMask.Trigger) == 0 || c.destroyed || !c.awoken) continue;
            // A hook that throws is reported, and the remaining components still get their call.
            try
            {
                if (kind == 0) c.OnTriggerEnter(other);
                else if (kind == 1) c.OnTriggerStay(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e) { rt.ReportException(c, e); }
        }
    }

    void DeliverCollision(ColliderEntry to, Collision col, int kind)
    {
        var go = to.Collider.GameObject;
        DeliverCollisionTo(go, col, kind);
        var rbgo = to.RbObject;
        if (rbgo != null && rbgo != go) DeliverCollisionTo(rbgo, col, kind);
    }

    /// <summary>
    /// Works like DeliverTriggerTo, with the same guards against hooks that change the component
    /// list. Every component receives the same Collision object.
    /// </summary>
    void DeliverCollisionTo(GameObject go, Collision col, int kind)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var list = go.components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if ((c.hooks & HookMask.Collision) == 0 || c.destroyed || !c.awoken) continue;
            try
            {
                if (kind == 0) c.OnCollisionEnter(col);
                else if (kind == 1) c.OnCollisionStay(col);
                else c.OnCollisionExit(col);
            }
            catch (Exception e) { rt.ReportException(c, e); }
        }
    }

    /// <summary>
    /// Called with a finished hit instead of going through the pair lists, so there is no enter,
    /// stay or exit here, and only the given object is told.
    /// </summary>
    internal void DeliverControllerHit(GameObject go, ControllerColliderHit hit)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var list = go.components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if ((c.hooks & HookMask.ControllerHit) == 0 || c.destroyed || !c.awoken) continue;
            try { c.OnControllerColliderHit(hit); }
            catch (Exception e) { rt.ReportException(c, e); }
        }
    }
}
