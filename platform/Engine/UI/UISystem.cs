using System.Numerics;

namespace Paradrop.Engine;

/// <summary>
/// The pointer and keyboard side of the UI: once a frame it finds the topmost widget under the
/// mouse, presses, drags and releases it, and feeds typed text to the focused text box.
/// </summary>
public sealed class UISystem
{
    Selectable? pressed;
    Selectable? hovered;
    InputField? focused;
    readonly List<(Graphic g, Canvas c)> drawOrder = new();

    /// <summary>True while the pointer is over a UI element that catches it (the game should not fire then).</summary>
    public bool PointerOverUI { get; private set; }
    public InputField? Focused => focused;

    internal void SetFocus(InputField? f)
    {
        if (focused == f) return;
        var old = focused;
        focused = f;
        if (old != null) { old.IsFocused = false; old.OnEndEdit.Invoke(old.Content); }
        if (f != null) f.IsFocused = true;
    }

    /// <summary>Every active graphic of every canvas in drawing order (last is on top).</summary>
    public List<(Graphic graphic, Canvas canvas)> DrawOrder(Runtime rt)
    {
        drawOrder.Clear();
        var canvases = Canvas.Sorted(rt);
        for (int i = 0; i < canvases.Count; i++) Collect(canvases[i].GameObject, canvases[i]);
        return drawOrder;
    }

    void Collect(GameObject go, Canvas canvas)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed) drawOrder.Add((g, canvas));
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, canvas);
    }

    internal void Process(Runtime rt)
    {
        var input = rt.Input;
        var mouse = input.MousePositionTopLeft;
        bool down = input.GetKeyDown(KeyCode.Mouse0), up = input.GetKeyUp(KeyCode.Mouse0);

        if (pressed != null && (pressed.IsDestroyed || !pressed.IsActiveAndEnabled))
        {
            pressed.IsPressed = false;
            pressed = null;
        }

        Selectable? top = null;
        Canvas? topCanvas = null;
        // A full-screen movie covers the UI: the pointer reaches nothing under it.
        bool movie = MoviePlayer.Of(rt).IsPlaying;
        bool over = movie;
        if (!input.CursorLocked && !movie)
        {
            var order = DrawOrder(rt);
            for (int i = order.Count - 1; i >= 0; i--)
            {
                var (g, c) = order[i];
                if (!g.RaycastTarget) continue;
                var rtf = g.GetComponent<RectTransform>();
                if (rtf == null || !rtf.ScreenRect.Contains(mouse)) continue;
                over = true;
                top = g.GetComponentInParent<Selectable>();
                topCanvas = c;
                // The wheel scrolls the recycling list under the pointer by whole items.
                if (input.ScrollDelta != 0f && g.GetComponentInParent<ScrollList>() is { } list)
                    list.ScrollBy(-MathF.Sign(input.ScrollDelta) * ((list.Horizontal ? list.ItemSize.X : list.ItemSize.Y) + list.Spacing));
                break;
            }
        }
        PointerOverUI = over;
        if (hovered != top)
        {
            if (hovered != null) hovered.IsHovered = false;
            hovered = top;
            if (top != null) top.IsHovered = true;
        }

        if (down)
        {
            if (top != null && top.Interactable && top.IsActiveAndEnabled)
            {
                pressed = top;
                top.IsPressed = true;
                top.PointerDown(ToCanvas(mouse, topCanvas!), this);
                if (top is not InputField) SetFocus(null);
            }
            else SetFocus(null);
        }
        else if (pressed != null && input.GetKey(KeyCode.Mouse0))
        {
            var canvas = pressed.GetComponentInParent<Canvas>();
            if (canvas != null) pressed.PointerDrag(ToCanvas(mouse, canvas), this);
        }
        if (up && pressed != null)
        {
            var p = pressed;
            pressed = null;
            p.IsPressed = false;
            var canvas = p.GetComponentInParent<Canvas>();
            p.PointerUp(canvas != null ? ToCanvas(mouse, canvas) : Vector2.Zero, top == p, this);
        }

        if (focused != null)
        {
            if (focused.IsDestroyed || !focused.IsActiveAndEnabled) { focused.IsFocused = false; focused = null; }
            else
            {
                if (input.TypedText.Length > 0) focused.Type(input.TypedText);
                if (input.GetKeyDown(KeyCode.Backspace)) focused.Backspace();
                if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
                {
                    var f = focused;
                    f.OnSubmit.Invoke(f.Content);
                    focused = null;
                    f.IsFocused = false;
                    f.OnEndEdit.Invoke(f.Content);
                }
            }
        }
    }

    static Vector2 ToCanvas(Vector2 topLeftPixels, Canvas canvas)
    {
        float k = canvas.ScaleFactor;
        float h = canvas.GameObject.Runtime.App.ScreenHeight;
        return new Vector2(topLeftPixels.X / k, (h - topLeftPixels.Y) / k);
    }

    /// <summary>
    /// Presses the active widget with this object name (a button's click, an on-screen button's
    /// tap, a text box's submit). Returns false, with a log line, when there is none.
    /// </summary>
    public bool ClickByName(Runtime rt, string name)
    {
        foreach (var root in rt.Scenes.Active.Objects.Concat(rt.Scenes.Persistent.Objects).ToArray())
        {
            if (root.Name != name || !root.ActiveInHierarchy) continue;
            var b = root.GetComponent<Button>();
            if (b != null)
            {
                if (b.Click()) return true;
                Log.Warning($"click: button '{name}' is not interactable");
                return false;
            }
            var tb = root.GetComponent<TouchButton>();
            if (tb != null && tb.Interactable) { rt.Input.TapButton(tb.ButtonName); return true; }
            var f = root.GetComponent<InputField>();
            if (f != null && f.Interactable) { f.Submit(); return true; }
        }
        Log.Warning($"click: no active button named '{name}'");
        return false;
    }
}
