using System.Numerics;

namespace Paradrop.Engine;

public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

/// <summary>
/// World-space lines drawn over the scene by the desktop backend when debug drawing is on
/// (--physics-debug): collider outlines from the physics world, rays, anything a system adds.
/// Providers are asked once per drawn frame; <see cref="Line"/> adds a line for the next frame only.
/// </summary>
public sealed class DebugDraw
{
    readonly List<DebugLine> oneFrame = new();
    readonly List<DebugLine> gathered = new();
    /// <summary>Each adds the lines it wants drawn this frame (the physics world's collider outlines).</summary>
    public readonly List<Action<List<DebugLine>>> Providers = new();
    /// <summary>Set by the launcher; providers may skip their work while it is off.</summary>
    public bool Enabled;

    public static DebugDraw Of(Runtime rt) => rt.Service<DebugDraw>();

    public void Line(Vector3 from, Vector3 to, Color color) { if (Enabled) oneFrame.Add(new DebugLine(from, to, color)); }

    /// <summary>The lines of this frame; one-frame lines are consumed.</summary>
    public IReadOnlyList<DebugLine> Gather()
    {
        gathered.Clear();
        gathered.AddRange(oneFrame);
        oneFrame.Clear();
        foreach (var p in Providers.ToArray())
        {
            try { p(gathered); }
            catch (Exception e) { Log.Error($"debug drawing: a provider failed: {e.Message}"); Providers.Remove(p); }
        }
        return gathered;
    }
}
