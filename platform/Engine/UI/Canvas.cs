using System.Numerics;

namespace Paradrop.Engine;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>The root of a UI tree, drawn over the world. Scales its units to the window.</summary>
public sealed class Canvas : Component
{
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = new(1280, 720);
    /// <summary>0 matches the width, 1 the height, in between a blend.</summary>
    public float MatchWidthOrHeight = 0.5f;
    public float ConstantScale = 1f;
    /// <summary>Canvases with a higher order draw on top and get the pointer first.</summary>
    public int SortingOrder;

    internal sealed class Registry { public readonly List<Canvas> All = new(); public readonly List<Canvas> Sorted = new(); }

    public override void OnEnable() { var l = GameObject.Runtime.Service<Registry>().All; if (!l.Contains(this)) l.Add(this); }
    public override void OnDisable() => GameObject.Runtime.Service<Registry>().All.Remove(this);
    public override void OnDestroy() => GameObject.Runtime.Service<Registry>().All.Remove(this);

    /// <summary>Enabled root canvases of the current runtime, lowest sorting order first (a list reused every call).</summary>
    public static List<Canvas> Sorted(Runtime rt)
    {
        var reg = rt.Service<Registry>();
        var list = reg.Sorted;
        list.Clear();
        foreach (var c in reg.All) if (c.IsActiveAndEnabled && c.IsRoot) list.Add(c);
        // Insertion sort: stable, so canvases of equal order keep the order they were enabled in.
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].SortingOrder > x.SortingOrder) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
        return list;
    }

    public bool IsRoot => Transform.Parent == null || Transform.Parent.GameObject.GetComponentInParent<Canvas>() == null;

    public float ScaleFactor
    {
        get
        {
            var app = GameObject.Runtime.App;
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return ConstantScale;
            float lw = MathF.Log2(app.ScreenWidth / ReferenceResolution.X), lh = MathF.Log2(app.ScreenHeight / ReferenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * Mathf.Clamp01(MatchWidthOrHeight));
        }
    }

    /// <summary>The whole canvas in canvas units.</summary>
    public Rect RootRect
    {
        get
        {
            var app = GameObject.Runtime.App;
            float k = ScaleFactor;
            return new Rect(0, 0, app.ScreenWidth / k, app.ScreenHeight / k);
        }
    }
}
