using System.Numerics;

namespace Paradrop.Engine;

public sealed partial class PhysicsWorld
{
    public static readonly Color StaticColor = new(0.3f, 0.9f, 0.3f);
    public static readonly Color DynamicColor = new(1f, 0.6f, 0.2f);
    public static readonly Color SleepingColor = new(0.55f, 0.55f, 0.55f);
    public static readonly Color KinematicColor = new(0.35f, 0.6f, 1f);
    public static readonly Color TriggerColor = new(1f, 0.9f, 0.2f);
    public static readonly Color MoverColor = new(0.2f, 1f, 1f);

    /// <summary>
    /// Appends the outlines of the colliders (and joint anchors) as world-space lines: static green,
    /// simulated orange (grey asleep), kinematic blue, triggers yellow, movers cyan. Meshes and terrain
    /// are drawn only within <paramref name="radius"/> of <paramref name="focus"/>; other colliders
    /// whose bounds lie beyond it are skipped, and so is a mover around the focus (the player's own capsule).
    /// </summary>
    public void DebugLines(List<DebugLine> into, Vector3 focus, float radius = float.PositiveInfinity)
    {
        if (disposed) return;
        EnsureSynced();
        float r2 = radius * radius;
        foreach (var e in colliders)
        {
            var b = e.Body;
            if (b == null) continue;
            var c = e.Collider;
            // the mover the camera sits in (the player's own capsule) would only streak across the view
            if (b.Kind == BodyKind.Mover && radius < float.PositiveInfinity && c.Bounds.Contains(focus)) continue;
            if (radius < float.PositiveInfinity && c is not MeshCollider && c is not TerrainCollider)
            {
                var bounds = c.Bounds;
                if (Vector3.DistanceSquared(Vector3.Clamp(focus, bounds.Min, bounds.Max), focus) > r2) continue;
            }
            Color color = c.IsTrigger && b.Kind != BodyKind.Mover ? TriggerColor : b.Kind switch
            {
                BodyKind.Static => StaticColor,
                BodyKind.Kinematic => KinematicColor,
                BodyKind.Mover => MoverColor,
                _ => b.JB.IsActive ? DynamicColor : SleepingColor,
            };
            try { c.DebugOutline(into, color, focus, radius); }
            catch (Exception ex) { Log.Error($"physics debug lines of '{c.GameObject.Name}' failed: {ex.Message}"); }
        }
        foreach (var j in joints)
        {
            if (j.builtSelf == null) continue;
            var a = j.Transform.TransformPoint(j.Anchor);
            const float s = 0.05f;
            into.Add(new DebugLine(a - new Vector3(s, 0, 0), a + new Vector3(s, 0, 0), j.DebugColor));
            into.Add(new DebugLine(a - new Vector3(0, s, 0), a + new Vector3(0, s, 0), j.DebugColor));
            into.Add(new DebugLine(a - new Vector3(0, 0, s), a + new Vector3(0, 0, s), j.DebugColor));
        }
    }

    public void DebugLines(List<DebugLine> into) => DebugLines(into, Vector3.Zero);
}
