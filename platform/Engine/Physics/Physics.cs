/*
 * Offers static access to the physics of whichever scene is active at the moment of the call.
 * Queries, pair rules and debug lines are one-line forwards to World, which looks the scene up
 * again on each access, so a call after a scene switch reaches the new scene's world. Gravity
 * takes another path: its value lives in the PhysicsSettings service and the setter pushes it into
 * worlds. Apart from constants nothing is stored here, and a current Runtime with an active scene
 * is needed before use. To query another scene, call that scene's PhysicsWorld directly.
 */
using System.Numerics;

namespace Paradrop.Engine;

/// <summary>
/// Queries and settings of the active scene's physics world (<c>Scenes.Active.Get&lt;PhysicsWorld&gt;()</c>).
/// Rays that start inside a collider do not hit it; sweeps do not report what they overlap at the start.
/// </summary>
public static class Physics
{
    /// <summary>
    /// These have to stay compile-time constants because they serve as default values of optional
    /// parameters below. C# copies such values into the calling assembly, so callers must be
    /// rebuilt after a change.
    /// </summary>
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;
    public const int AllLayers = PhysicsWorld.AllLayers;
    /// <summary>
    /// A mask, not a layer index: layer 2 gives 1 &lt;&lt; 2 = 4. Pass it where a layerMask is
    /// expected, and LayerMask.IgnoreRaycast where a single layer number is.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << LayerMask.IgnoreRaycast;

    /// <summary>The active scene's physics world.</summary>
    public static PhysicsWorld World => Runtime.Current.Scenes.Active.Get<PhysicsWorld>();

    /// <summary>Gravity for every scene (m/s², default (0, -9.81, 0)); takes effect at once.</summary>
    public static Vector3 Gravity
    {
        // Reads the shared setting, not a world, so gravity assigned directly on one PhysicsWorld
        // does not show up here.
        get => Runtime.Current.Service<PhysicsSettings>().Gravity;
        set
        {
            // One NaN or infinite component rejects the whole vector: (0, NaN, 0) is logged and
            // the previous gravity stays in force everywhere. The caller gets no exception, so the
            // check must stay ahead of the first write.
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                Log.Error($"Physics.Gravity: {value} is not finite");
                return;
            }
            var rt = Runtime.Current;
            // The service holds the lasting value; the two assignments after it only bring worlds
            // that already exist up to date.
            rt.Service<PhysicsSettings>().Gravity = value;
            // TryGet may yield null, and such a scene is skipped. Only the active and the
            // persistent scene are updated here.
            if (rt.Scenes.Active.TryGet<PhysicsWorld>() is { } active) active.Gravity = value;
            if (rt.Scenes.Persistent.TryGet<PhysicsWorld>() is { } persistent) persistent.Gravity = value;
        }
    }

    /// <summary>
    /// Unlike Gravity, this is read from and written to the active scene's world alone, so a value
    /// set before a scene switch is not carried over by this property.
    /// </summary>
    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    // ---- rays
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, maxDistance, layerMask, triggers);
    /// <summary>
    /// The hit comes before the distance, so a call that wants a layer mask but no range limit
    /// should name the argument, as in layerMask: mask; a bare int in that place converts silently
    /// to maxDistance.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, triggers);
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);
    /// <summary>
    /// The caller supplies the array and can reuse it between calls; read the returned int to learn
    /// the outcome, since the array may still hold entries from an earlier query.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);
    /// <summary>
    /// The second vector is an end position, not a direction, and the segment's length takes the
    /// place of maxDistance. Both are Vector3, so the compiler cannot catch a mix-up with Raycast.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Linecast(start, end, layerMask, triggers);
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Linecast(start, end, out hit, layerMask, triggers);

    // ---- sphere casts
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCastAll(origin, radius, direction, maxDistance, layerMask, triggers);
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, triggers);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, triggers);

    // ---- overlaps
    public static Collider[] OverlapCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapCapsule(point1, point2, radius, layerMask, triggers);
    /// <summary>
    /// The Check methods default to DefaultRaycastLayers while the Overlap methods default to
    /// AllLayers. Pass the same explicit mask to both when their answers have to agree.
    /// </summary>
    public static bool CheckCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.CheckCapsule(point1, point2, radius, layerMask, triggers);
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(center, radius, layerMask, triggers);
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers);
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.CheckSphere(center, radius, layerMask, triggers);
    /// <summary>
    /// Takes half sizes: a box 2 wide, 1 high and 4 deep is passed as (1, 0.5, 2). Orientation has
    /// no default; use Quaternion.Identity for an unrotated box, because default(Quaternion) is all
    /// zeros and not a rotation.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapBox(center, halfExtents, orientation, layerMask, triggers);

    // ---- layers and pairs
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);
    /// <summary>
    /// Expects layer numbers, not masks: passing IgnoreRaycastLayer (4) would ask about layer 4,
    /// "Water", instead of layer 2.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);
    /// <summary>
    /// The rule goes to the active scene's world, whereas a collider registers with the world of
    /// its own object's scene. For colliders living in another scene, call IgnoreCollision on that
    /// scene's world.
    /// </summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);
    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>Collider outlines of the active scene, for the debug view.</summary>
    public static void DebugLines(List<DebugLine> into, Vector3 focus, float radius = float.PositiveInfinity) => World.DebugLines(into, focus, radius);
}
