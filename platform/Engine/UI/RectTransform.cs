using System.Numerics;

namespace Paradrop.Engine;

/// <summary>
/// Placement of a UI element inside its parent's rectangle: anchors (0..1 of the parent), a pivot
/// (0..1 of itself), a position of the pivot relative to the anchors and a size added to the
/// anchors' span. Canvas units, Y up, origin at the bottom left.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Stretches to fill the parent with margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>Anchors and pivots at one point of the parent (0..1 each) with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>The element's rectangle in canvas units (Y up, origin bottom left), scale included.</summary>
    public Rect CanvasRect
    {
        get
        {
            Rect parentRect;
            var canvas = GameObject.GetComponent<Canvas>();
            if (canvas != null && canvas.IsRoot) return canvas.RootRect;
            var prt = Transform.Parent?.GameObject.GetComponent<RectTransform>();
            parentRect = prt != null ? prt.CanvasRect : new Rect(0, 0, GameObject.Runtime.App.ScreenWidth, GameObject.Runtime.App.ScreenHeight);
            float aMinX = parentRect.X + parentRect.Width * AnchorMin.X, aMinY = parentRect.Y + parentRect.Height * AnchorMin.Y;
            float aMaxX = parentRect.X + parentRect.Width * AnchorMax.X, aMaxY = parentRect.Y + parentRect.Height * AnchorMax.Y;
            float w = aMaxX - aMinX + SizeDelta.X, h = aMaxY - aMinY + SizeDelta.Y;
            float px = aMinX + (aMaxX - aMinX) * Pivot.X + AnchoredPosition.X;
            float py = aMinY + (aMaxY - aMinY) * Pivot.Y + AnchoredPosition.Y;
            var s = Transform.LocalScale;
            w *= s.X; h *= s.Y;
            return new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
        }
    }

    /// <summary>The element's rectangle in window pixels, origin at the top left.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = GetComponentInParent<Canvas>();
            var r = CanvasRect;
            float k = canvas?.ScaleFactor ?? 1f;
            float screenH = GameObject.Runtime.App.ScreenHeight;
            return new Rect(r.X * k, screenH - (r.Y + r.Height) * k, r.Width * k, r.Height * k);
        }
    }
}
