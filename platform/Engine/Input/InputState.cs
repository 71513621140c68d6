using System.Numerics;

namespace Paradrop.Engine;

/// <summary>
/// Input for one frame: named axes (-1..1, mouse axes unbounded), named buttons, key codes, the
/// mouse and the cursor lock. A backend (desktop devices, on-screen controls or a script) writes
/// the raw state; <see cref="Latch"/> at the start of each frame turns changes into pressed and
/// released edges.
/// </summary>
public sealed class InputState
{
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> axisOverrides = new(StringComparer.Ordinal);
    readonly HashSet<string> buttonsRaw = new(StringComparer.Ordinal);
    readonly HashSet<string> buttonsHeld = new(StringComparer.Ordinal), buttonsDown = new(StringComparer.Ordinal), buttonsUp = new(StringComparer.Ordinal);
    readonly HashSet<string> buttonTaps = new(StringComparer.Ordinal);
    /// <summary>Key codes run from 1 to KeyCount - 1.</summary>
    public const int KeyCount = 512;
    readonly bool[] keysRaw = new bool[KeyCount], keysHeld = new bool[KeyCount], keysDown = new bool[KeyCount], keysUp = new bool[KeyCount];
    readonly bool[] keyTaps = new bool[KeyCount];
    readonly System.Text.StringBuilder typedRaw = new();

    /// <summary>Mouse position in window pixels, origin at the bottom left.</summary>
    public Vector2 MousePosition;
    /// <summary>Mouse position in window pixels, origin at the top left (for UI and the GUI pass).</summary>
    public Vector2 MousePositionTopLeft;
    public Vector2 MouseDelta;
    public float ScrollDelta;
    public bool CursorLocked;
    public bool CursorVisible = true;
    /// <summary>Characters typed this frame (for text boxes).</summary>
    public string TypedText { get; private set; } = "";

    public void SetAxis(string name, float value) => axes[name] = value;
    /// <summary>An on-screen control's value; overrides the device value while non-zero.</summary>
    public void SetAxisOverride(string name, float value) { if (value == 0f) axisOverrides.Remove(name); else axisOverrides[name] = value; }
    public void SetButton(string name, bool held) { if (held) buttonsRaw.Add(name); else buttonsRaw.Remove(name); }
    /// <summary>A press and release within one frame (a click on an on-screen button).</summary>
    public void TapButton(string name) => buttonTaps.Add(name);
    public void SetKey(KeyCode key, bool held) { int k = (int)key; if (k > 0 && k < keysRaw.Length) keysRaw[k] = held; }
    public void SetKey(int code, bool held) { if (code > 0 && code < keysRaw.Length) keysRaw[code] = held; }
    public void TapKey(KeyCode key) { int k = (int)key; if (k > 0 && k < keyTaps.Length) keyTaps[k] = true; }
    public void Type(string text) => typedRaw.Append(text);

    public void Latch()
    {
        buttonsDown.Clear();
        buttonsUp.Clear();
        foreach (var b in buttonsRaw) if (!buttonsHeld.Contains(b)) buttonsDown.Add(b);
        foreach (var b in buttonsHeld) if (!buttonsRaw.Contains(b)) buttonsUp.Add(b);
        buttonsHeld.Clear();
        foreach (var b in buttonsRaw) buttonsHeld.Add(b);
        foreach (var b in buttonTaps) { buttonsDown.Add(b); buttonsUp.Add(b); }
        buttonTaps.Clear();
        for (int i = 0; i < keysRaw.Length; i++)
        {
            keysDown[i] = keysRaw[i] && !keysHeld[i];
            keysUp[i] = !keysRaw[i] && keysHeld[i];
            keysHeld[i] = keysRaw[i];
            if (keyTaps[i]) { keysDown[i] = true; keysUp[i] = true; keyTaps[i] = false; }
        }
        TypedText = typedRaw.Length == 0 ? "" : typedRaw.ToString();
        typedRaw.Clear();
    }

    /// <summary>Clears per-frame motion after the frame consumed it (the backend calls this before feeding the next frame).</summary>
    public void ResetDeltas()
    {
        MouseDelta = Vector2.Zero;
        ScrollDelta = 0f;
    }

    public float GetAxis(string name)
    {
        if (axisOverrides.TryGetValue(name, out var o)) return o;
        return axes.TryGetValue(name, out var v) ? v : 0f;
    }

    public bool GetButton(string name) => buttonsHeld.Contains(name) || buttonsDown.Contains(name);
    public bool GetButtonDown(string name) => buttonsDown.Contains(name);
    public bool GetButtonUp(string name) => buttonsUp.Contains(name);
    public bool GetKey(KeyCode k) => Get(keysHeld, (int)k) || Get(keysDown, (int)k);
    public bool GetKeyDown(KeyCode k) => Get(keysDown, (int)k);
    public bool GetKeyUp(KeyCode k) => Get(keysUp, (int)k);
    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < keysDown.Length; i++) if (keysDown[i]) return true;
            return buttonsDown.Count > 0;
        }
    }
    static bool Get(bool[] a, int i) => i > 0 && i < a.Length && a[i];

    public IEnumerable<string> HeldButtons => buttonsHeld;
}

/// <summary>Static facade over the current runtime's input state.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) { float v = S.GetAxis(name); return v > 0 ? 1 : v < 0 ? -1 : 0; }
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int b) => S.GetKey(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonDown(int b) => S.GetKeyDown(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonUp(int b) => S.GetKeyUp(KeyCode.Mouse0 + b);
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static Vector2 MousePosition => S.MousePosition;
    public static bool CursorLocked { get => S.CursorLocked; set => S.CursorLocked = value; }
}
