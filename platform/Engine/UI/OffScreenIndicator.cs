using System.Numerics;

namespace Paradrop.Engine;

/// <summary>Where one target's marker is drawn this frame.</summary>
public readonly record struct IndicatorMarker(
    Transform Target,
    /// <summary>Marker centre in screen pixels, origin at the bottom left.</summary>
    Vector2 ScreenPosition,
    bool OnScreen,
    /// <summary>Unit direction from the screen centre toward the target (for the edge arrow).</summary>
    Vector2 Direction,
    float Distance);

/// <summary>
/// Marks a list of targets on the screen: a frame over a target that is in view, an arrow at the
/// screen edge pointing toward one that is not. Put it on a UI element stretched over a canvas;
/// it creates one marker image (and a distance label) per target as children of its object.
/// </summary>
public sealed class OffScreenIndicator : Component
{
    /// <summary>Tag of the objects <see cref="BuildTargetList"/> adds.</summary>
    public string TargetTag = "Enemy";
    /// <summary>The camera to project with; null uses the main camera.</summary>
    public Camera? ViewCamera;
    /// <summary>Distance in pixels between an edge arrow and the screen edge.</summary>
    public float EdgeMargin = 36f;
    /// <summary>World height above the target's origin where the on-screen frame sits.</summary>
    public float TargetHeightOffset = 1.2f;
    /// <summary>Targets farther than this are not marked; 0 marks every distance.</summary>
    public float MaxDistance;
    public Vector2 MarkerSize = new(30, 30);
    public Color OnScreenColor = new(1f, 0.35f, 0.25f, 0.95f);
    public Color OffScreenColor = new(1f, 0.78f, 0.2f, 0.95f);
    public bool ShowDistance = true;
    /// <summary>Draw the markers as UI images; off leaves only the computed <see cref="Markers"/>.</summary>
    public bool DrawMarkers = true;

    readonly List<Transform> targets = new();
    readonly List<IndicatorMarker> markers = new();
    readonly List<(Image image, Text label)> pool = new();
    /// <summary>The whole metres each pooled label shows (-1 before its first), so its text is built only when they change.</summary>
    readonly List<int> poolMetres = new();

    public IReadOnlyList<Transform> Targets => targets;
    /// <summary>The markers computed by the last after-every-frame step.</summary>
    public IReadOnlyList<IndicatorMarker> Markers => markers;

    public void AddTarget(Transform? target)
    {
        if (target == null || target.IsDestroyed || targets.Contains(target)) return;
        targets.Add(target);
    }

    /// <summary>Adds every active object tagged <see cref="TargetTag"/>; targets already listed stay.</summary>
    public int BuildTargetList()
    {
        int added = 0;
        foreach (var go in GameObject.FindGameObjectsWithTag(TargetTag))
        {
            if (targets.Contains(go.Transform)) continue;
            targets.Add(go.Transform);
            added++;
        }
        return added;
    }

    public bool RemoveTarget(Transform? target) => target != null && targets.Remove(target);

    /// <summary>Removes every target the predicate picks; returns how many went.</summary>
    public int RemoveTargets(Predicate<Transform> pick)
    {
        int removed = 0;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            bool drop;
            try { drop = pick(targets[i]); }
            catch (Exception e) { Log.Error($"off-screen indicator: target filter failed on '{targets[i].Name}': {e.Message}"); drop = false; }
            if (!drop) continue;
            targets.RemoveAt(i);
            removed++;
        }
        return removed;
    }

    public void ClearTargets() => targets.Clear();

    public override void LateUpdate()
    {
        Compute();
        if (DrawMarkers) Draw();
    }

    /// <summary>Projects every live target into <see cref="Markers"/>. Destroyed targets leave the list.</summary>
    public void Compute()
    {
        markers.Clear();
        targets.RemoveAll(static t => t.IsDestroyed);
        var cam = ViewCamera.Exists() && ViewCamera!.IsActiveAndEnabled ? ViewCamera : Camera.Main;
        if (cam == null) return;
        float w = cam.PixelWidth, h = cam.PixelHeight;
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        var half = new Vector2(MathF.Max(1f, w * 0.5f - EdgeMargin), MathF.Max(1f, h * 0.5f - EdgeMargin));
        var camPos = cam.Transform.Position;
        foreach (var t in targets)
        {
            if (!t.GameObject.ActiveInHierarchy) continue;
            var world = t.Position + new Vector3(0, TargetHeightOffset, 0);
            float distance = Vector3.Distance(camPos, world);
            if (MaxDistance > 0f && distance > MaxDistance) continue;
            var sp = cam.WorldToScreenPoint(world);
            var p = new Vector2(sp.X, sp.Y);
            bool inFront = sp.Z > 0f;
            if (inFront && p.X >= 0 && p.X <= w && p.Y >= 0 && p.Y <= h)
            {
                markers.Add(new IndicatorMarker(t, p, true, Vector2.Zero, distance));
                continue;
            }
            // Behind the camera the projection is mirrored: flip it so the arrow points the right way.
            var d = p - centre;
            if (!inFront) d = -d;
            if (d.LengthSquared() < 1e-6f) d = new Vector2(0, -1);
            // Scale the direction onto the rectangle inset by the margin.
            float k = MathF.Min(half.X / MathF.Max(1e-6f, MathF.Abs(d.X)), half.Y / MathF.Max(1e-6f, MathF.Abs(d.Y)));
            var edge = centre + d * k;
            markers.Add(new IndicatorMarker(t, edge, false, Vector2.Normalize(d), distance));
        }
    }

    void Draw()
    {
        var canvas = GetComponentInParent<Canvas>();
        float scale = canvas?.ScaleFactor ?? 1f;
        var sprites = Sprites.Get();
        for (int i = 0; i < markers.Count; i++)
        {
            if (i >= pool.Count) { pool.Add(CreateMarker(i)); poolMetres.Add(-1); }
            var (img, label) = pool[i];
            var m = markers[i];
            img.GameObject.SetActive(true);
            var rt = img.GetComponent<RectTransform>()!;
            rt.Place(Vector2.Zero, m.ScreenPosition / scale, MarkerSize, new Vector2(0.5f, 0.5f));
            if (m.OnScreen)
            {
                img.Sprite = sprites.Frame;
                img.Color = OnScreenColor;
            }
            else
            {
                img.Sprite = MathF.Abs(m.Direction.X) * (MarkerSize.Y) >= MathF.Abs(m.Direction.Y) * (MarkerSize.X)
                    ? (m.Direction.X > 0 ? sprites.Right : sprites.Left)
                    : (m.Direction.Y > 0 ? sprites.Up : sprites.Down);
                img.Color = OffScreenColor;
            }
            label.GameObject.SetActive(ShowDistance);
            if (ShowDistance)
            {
                int metres = (int)m.Distance;
                if (metres != poolMetres[i])
                {
                    poolMetres[i] = metres;
                    string text = metres.ToString(System.Globalization.CultureInfo.InvariantCulture) + "m";
                    if (label.Content != text) label.Content = text;
                }
                label.Color = img.Color;
            }
        }
        for (int i = markers.Count; i < pool.Count; i++)
            if (pool[i].image.GameObject.ActiveSelf) pool[i].image.GameObject.SetActive(false);
    }

    (Image, Text) CreateMarker(int index)
    {
        var go = new GameObject("Marker" + index, Transform) { Layer = GameObject.Layer };
        go.AddComponent<RectTransform>();
        var img = go.AddComponent<Image>();
        img.RaycastTarget = false;
        var lgo = new GameObject("Distance", go.Transform) { Layer = GameObject.Layer };
        lgo.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, -2), new Vector2(80, 18), new Vector2(0.5f, 1f));
        var label = lgo.AddComponent<Text>();
        label.FontSize = 13;
        label.Alignment = TextAnchor.UpperCenter;
        label.Shadow = true;
        return (img, label);
    }

    /// <summary>The marker pictures, generated once per runtime.</summary>
    sealed class Sprites
    {
        public Sprite Frame = null!, Left = null!, Right = null!, Up = null!, Down = null!;

        public static Sprites Get() => Runtime.Current.Service<Holder>().Value ??= Make();

        internal sealed class Holder { public Sprites? Value; }

        static Sprites Make()
        {
            const int n = 32;
            return new Sprites
            {
                Frame = Paint("indicator-frame", n, (x, y) =>
                {
                    // Four corner brackets.
                    bool edge = x < 3 || y < 3 || x >= n - 3 || y >= n - 3;
                    bool corner = (x < 10 || x >= n - 10) && (y < 10 || y >= n - 10);
                    return edge && corner;
                }),
                Right = Paint("indicator-right", n, (x, y) => Arrow(x, y, n)),
                Left = Paint("indicator-left", n, (x, y) => Arrow(n - 1 - x, y, n)),
                Up = Paint("indicator-up", n, (x, y) => Arrow(y, x, n)),
                Down = Paint("indicator-down", n, (x, y) => Arrow(n - 1 - y, x, n)),
            };
        }

        // A triangle pointing toward +x: its half-height shrinks toward the tip.
        static bool Arrow(int x, int y, int n)
        {
            float fx = (x + 0.5f) / n, fy = MathF.Abs((y + 0.5f) / n - 0.5f);
            return fx > 0.15f && fx < 0.92f && fy < (0.92f - fx) * 0.62f;
        }

        static Sprite Paint(string name, int n, Func<int, int, bool> inside)
        {
            var tex = new Texture2D(name, n, n) { Repeat = false };
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                    tex.SetPixel(x, y, inside(x, y) ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0));
            tex.Apply();
            return new Sprite(name, tex);
        }
    }
}
