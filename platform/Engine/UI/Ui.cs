/*
 * Builds UI objects in code so that scene builders need not wire components by hand. Canvas makes
 * the root object, whose Transform can then serve as the parent for the other helpers. Element
 * places a child of fixed size and Stretched fills the parent less its margins. Panel starts from
 * Stretched, while the image, label and control helpers start from Element, add their component
 * and return that component instead of the GameObject.
 */
using System.Numerics;

namespace Paradrop.Engine;

/// <summary>Shorthands for scene builders that lay out UI.</summary>
public static class Ui
{
    /// <summary>
    /// Anchors are fractions of the parent's rectangle with Y growing upwards, so (0, 1) is the top
    /// left corner and (0.5, 0) the middle of the bottom edge.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    public static GameObject Canvas(string name, float refWidth = 1280, float refHeight = 720, int sortingOrder = 0)
    {
        var go = new GameObject(name) { Layer = 5 };
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.ReferenceResolution = new Vector2(refWidth, refHeight);
        c.SortingOrder = sortingOrder;
        return go;
    }

    /// <summary>A child element placed at an anchor of its parent with a fixed size.</summary>
    public static GameObject Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent) { Layer = 5 };
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        return go;
    }

    /// <summary>A child element stretched over its parent with margins.</summary>
    public static GameObject Stretched(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = new GameObject(name, parent) { Layer = 5 };
        go.AddComponent<RectTransform>().Stretch(left, bottom, right, top);
        return go;
    }

    /// <summary>
    /// A null sprite is left in place, so the panel is a plain coloured rectangle. With the default
    /// margins of 0 it covers its parent completely.
    /// </summary>
    public static Image Panel(Transform parent, string name, Color color, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var img = Stretched(parent, name, left, bottom, right, top).AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var img = Element(parent, name, anchor, position, size).AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    public static Text Label(Transform parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size,
        int fontSize = 20, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = Element(parent, name, anchor, position, size).AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Alignment = align;
        // White stands in for null, because a Color value cannot be a default parameter.
        t.Color = color ?? Color.White;
        return t;
    }

    /// <summary>A button with a background image and a centred label child named "Text".</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, Color? color = null, int fontSize = 22)
    {
        var go = Element(parent, name, anchor, position, size);
        var img = go.AddComponent<Image>();
        img.Color = color ?? new Color(0.12f, 0.14f, 0.18f, 0.92f);
        var b = go.AddComponent<Button>();
        if (onClick != null) b.OnClick.AddListener(onClick);
        // An empty label creates no "Text" child at all, so code that looks the child up must
        // allow for that. The child does not block clicks, since Text turns RaycastTarget off and
        // the background image receives the pointer.
        if (label.Length > 0)
        {
            var t = Stretched(go.Transform, "Text").AddComponent<Text>();
            t.Content = label;
            t.FontSize = fontSize;
            t.Alignment = TextAnchor.MiddleCenter;
        }
        return b;
    }

    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min = 0, float max = 1, float value = 0)
    {
        var go = Element(parent, name, anchor, position, size);
        var hit = go.AddComponent<Image>();
        // The image is invisible but keeps RaycastTarget on. Slider is not a Graphic, so without
        // this image the element itself would have nothing to catch the pointer.
        hit.Color = new Color(0, 0, 0, 0);
        var s = go.AddComponent<Slider>();
        s.MinValue = min;
        s.MaxValue = max;
        // The range must be set first because the value is clamped to it. With a range of 0 to
        // 100, setting 50 before the range would store 1, the default maximum.
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static InputField InputField(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string placeholder = "")
    {
        var go = Element(parent, name, anchor, position, size);
        var hit = go.AddComponent<Image>();
        // As for the slider, a fully transparent image makes the whole box clickable, and a press
        // on it gives the field focus.
        hit.Color = new Color(0, 0, 0, 0);
        var f = go.AddComponent<InputField>();
        f.Placeholder = placeholder;
        return f;
    }
}
