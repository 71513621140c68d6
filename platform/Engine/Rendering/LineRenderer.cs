using System.Numerics;

namespace Paradrop.Engine;

/// <summary>
/// A strip of camera-facing quads through a list of points (a laser sight, a tracer). The width
/// and colour run from the start values at the first point to the end values at the last.
/// </summary>
public sealed class LineRenderer : Component, IRenderListed
{
    Vector3[] positions = { Vector3.Zero, new(0, 0, 1) };
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    /// <summary>Points are world positions when true, else local to this object.</summary>
    public bool UseWorldSpace = true;
    /// <summary>Optional texture and blend; the colour above tints it. Drawn unlit.</summary>
    public Material? Material;

    int IRenderListed.RenderListIndex { get; set; } = -1;
    public override void OnEnable() => RenderLists.Of(GameObject.Runtime).LineRenderers.Add(this);
    public override void OnDisable() => RenderLists.Of(GameObject.Runtime).LineRenderers.Remove(this);

    public int PositionCount
    {
        get => positions.Length;
        set
        {
            value = Math.Max(0, value);
            if (value == positions.Length) return;
            var n = new Vector3[value];
            Array.Copy(positions, n, Math.Min(value, positions.Length));
            positions = n;
        }
    }

    public Vector3 GetPosition(int i) => positions[i];

    public void SetPosition(int i, Vector3 p)
    {
        if (i < 0 || i >= positions.Length)
        {
            Log.Warning($"LineRenderer on '{GameObject.Name}': point {i} is outside 0..{positions.Length - 1}");
            return;
        }
        positions[i] = p;
    }

    public void SetPositions(Vector3[] points) => positions = (Vector3[])points.Clone();

    public void SetWidth(float start, float end) { StartWidth = start; EndWidth = end; }

    /// <summary>The points in world space.</summary>
    public Vector3 WorldPosition(int i) => UseWorldSpace ? positions[i] : Transform.TransformPoint(positions[i]);

    public override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        positions = (Vector3[])((LineRenderer)source).positions.Clone();
    }
}
