using System.Numerics;

namespace Paradrop.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A picture for UI images: a texture, or a region of one.</summary>
public sealed class Sprite
{
    public readonly string Name;
    public readonly Texture2D Texture;
    /// <summary>Region in texture pixels; null is the whole texture.</summary>
    public readonly Rect? Region;
    public Sprite(string name, Texture2D texture, Rect? region = null) { Name = name; Texture = texture; Region = region; }
    public override string ToString() => Name;
}

/// <summary>A drawn UI element. Only graphics with RaycastTarget catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;
    public RectTransform? RectTransform => GetComponent<RectTransform>();
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite or a plain coloured rectangle, optionally filled only in part.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public float FillAmount = 1f;
    public bool PreserveAspect;
}

/// <summary>A texture (or a camera's render target) drawn into a rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture;
    public RenderTexture? RenderTexture;
    public Rect UVRect = new(0, 0, 1, 1);
}

/// <summary>A text label. Rich-text tags (colour, size, bold, italic) are honoured when RichText is on.</summary>
public sealed class Text : Graphic
{
    public string Content = "";
    public int FontSize = 14;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool Bold;
    public bool Italic;
    public bool RichText = true;
    public bool WrapLines = true;
    public float LineSpacing = 1f;
    /// <summary>A dark drop shadow behind the letters, for text over the world.</summary>
    public bool Shadow;

    public Text() { RaycastTarget = false; }
}

/// <summary>Something the pointer can press: buttons, sliders, text boxes, on-screen controls.</summary>
public abstract class Selectable : Component
{
    public bool Interactable = true;
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    internal virtual void PointerDown(Vector2 canvasPoint, UISystem ui) { }
    internal virtual void PointerDrag(Vector2 canvasPoint, UISystem ui) { }
    internal virtual void PointerUp(Vector2 canvasPoint, bool over, UISystem ui) { }
}

/// <summary>A push button; its click handlers run on release over it.</summary>
public sealed class Button : Selectable
{
    public readonly UIEvent OnClick = new();
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.92f, 0.92f, 0.92f, 1f);
    public Color PressedColor = new(0.75f, 0.75f, 0.75f, 1f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>Presses the button as a click would; false when it is not interactable or not active.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }

    internal override void PointerUp(Vector2 canvasPoint, bool over, UISystem ui)
    {
        if (over) Click();
    }

    /// <summary>The colour tint for the current state.</summary>
    public Color StateTint => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;
}

/// <summary>A horizontal slider between MinValue and MaxValue.</summary>
public sealed class Slider : Selectable
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    float value;
    public readonly UIEvent<float> OnValueChanged = new();
    public Color BackgroundColor = new(0.15f, 0.15f, 0.18f, 0.9f);
    public Color FillColor = new(0.95f, 0.65f, 0.15f, 1f);
    public Color HandleColor = Color.White;

    public float Value
    {
        get => value;
        set
        {
            float v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v) => value = Clamp(v);
    public float NormalizedValue => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);

    float Clamp(float v)
    {
        v = Mathf.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        return WholeNumbers ? MathF.Round(v) : v;
    }

    internal override void PointerDown(Vector2 p, UISystem ui) => PointerDrag(p, ui);

    internal override void PointerDrag(Vector2 p, UISystem ui)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.CanvasRect;
        float t = r.Width <= 0 ? 0 : Mathf.Clamp01((p.X - r.X) / r.Width);
        Value = MinValue + (MaxValue - MinValue) * t;
    }
}

/// <summary>A one-line text box: focus with the pointer, type, submit with Enter.</summary>
public sealed class InputField : Selectable
{
    public string Content = "";
    public string Placeholder = "";
    public int CharacterLimit;
    public int FontSize = 14;
    public Color TextColor = Color.White;
    public Color BackgroundColor = new(0, 0, 0, 0.6f);
    public bool IsFocused { get; internal set; }
    public readonly UIEvent<string> OnValueChanged = new();
    /// <summary>Runs when editing ends (Enter or focus lost).</summary>
    public readonly UIEvent<string> OnEndEdit = new();
    /// <summary>Runs when Enter is pressed.</summary>
    public readonly UIEvent<string> OnSubmit = new();

    public void Focus() => GameObject.Runtime.Service<UISystem>().SetFocus(this);

    /// <summary>Submits the current text as Enter would.</summary>
    public void Submit()
    {
        OnSubmit.Invoke(Content);
        OnEndEdit.Invoke(Content);
    }

    internal override void PointerDown(Vector2 p, UISystem ui) => ui.SetFocus(this);

    internal void Type(string chars)
    {
        foreach (var ch in chars)
        {
            if (ch < ' ') continue;
            if (CharacterLimit > 0 && Content.Length >= CharacterLimit) break;
            Content += ch;
        }
        OnValueChanged.Invoke(Content);
    }

    internal void Backspace()
    {
        if (Content.Length == 0) return;
        Content = Content[..^1];
        OnValueChanged.Invoke(Content);
    }
}

/// <summary>An on-screen button that holds a named input button while pressed (Jump, Fire1).</summary>
public sealed class TouchButton : Selectable
{
    public string ButtonName = "Fire1";
    public Color PressedTint = new(1, 1, 1, 0.6f);
    internal override void PointerDown(Vector2 p, UISystem ui) => GameObject.Runtime.Input.SetButton(ButtonName, true);
    internal override void PointerUp(Vector2 p, bool over, UISystem ui) => GameObject.Runtime.Input.SetButton(ButtonName, false);
    public override void OnDisable() { if (IsPressed) GameObject.Runtime.Input.SetButton(ButtonName, false); IsPressed = false; }
}

/// <summary>An on-screen stick: dragging from its centre sets two named axes in -1..1.</summary>
public sealed class TouchJoystick : Selectable
{
    public string HorizontalAxis = "Horizontal";
    public string VerticalAxis = "Vertical";
    /// <summary>Drag distance in canvas units for a full deflection; 0 uses half the element's width.</summary>
    public float Radius;
    /// <summary>Current deflection, for drawing the knob.</summary>
    public Vector2 Knob { get; private set; }

    internal override void PointerDown(Vector2 p, UISystem ui) => PointerDrag(p, ui);

    internal override void PointerDrag(Vector2 p, UISystem ui)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.CanvasRect;
        float radius = Radius > 0 ? Radius : r.Width * 0.5f;
        var d = (p - r.Center) / MathF.Max(1f, radius);
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        Knob = d;
        GameObject.Runtime.Input.SetAxisOverride(HorizontalAxis, d.X);
        GameObject.Runtime.Input.SetAxisOverride(VerticalAxis, d.Y);
    }

    internal override void PointerUp(Vector2 p, bool over, UISystem ui) => Release();

    public override void OnDisable() => Release();

    void Release()
    {
        Knob = Vector2.Zero;
        GameObject.Runtime.Input.SetAxisOverride(HorizontalAxis, 0f);
        GameObject.Runtime.Input.SetAxisOverride(VerticalAxis, 0f);
    }
}
