using System.Numerics;

namespace Paradrop.Engine;

/// <summary>Where a binding reads a value besides keys: the mouse or a gamepad control.</summary>
public enum DeviceControl
{
    None,
    MouseX, MouseY, ScrollWheel,
    LeftStickX, LeftStickY, RightStickX, RightStickY,
    LeftTrigger, RightTrigger,
}

/// <summary>One named axis or button and what drives it.</summary>
public sealed record InputBinding(string Name, bool IsAxis, KeyCode[] Positive, KeyCode[] Negative, DeviceControl Control, float Scale);

/// <summary>The devices' state for one frame, as the desktop backend reads it.</summary>
public sealed class DeviceFrame
{
    /// <summary>Held keys and mouse/gamepad buttons by key code.</summary>
    public readonly bool[] Keys = new bool[512];
    /// <summary>Mouse motion in pixels this frame, +X right, +Y down (window coordinates).</summary>
    public Vector2 MouseDelta;
    /// <summary>Wheel notches this frame, + away from the user.</summary>
    public float Scroll;
    /// <summary>Gamepad sticks -1..1 (+X right, +Y down as the pad reports) and triggers 0..1.</summary>
    public float LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger;
    /// <summary>The mouse is working a UI widget: its buttons do not fire the game's buttons.</summary>
    public bool MouseOnUI;

    public void Clear()
    {
        Array.Clear(Keys);
        MouseDelta = Vector2.Zero;
        Scroll = 0;
        LeftX = LeftY = RightX = RightY = LeftTrigger = RightTrigger = 0;
        MouseOnUI = false;
    }
}

/// <summary>
/// The one table from devices to the game's named axes and buttons (the README's "Controls"
/// section lists it). Keys also reach the game by their own code; on-screen controls feed the
/// same names through <see cref="InputState.SetAxisOverride"/> and extra held buttons.
/// </summary>
public static class InputMap
{
    /// <summary>Look axes per pixel of mouse motion: an ordinary move of 10-50 pixels a frame reads 1-5.</summary>
    public const float MousePixelsToAxis = 0.1f;
    /// <summary>Look axes per frame at full deflection of the right stick.</summary>
    public const float StickLookScale = 2.5f;
    public const float TriggerThreshold = 0.5f;
    public const float StickDeadZone = 0.2f;

    static KeyCode[] K(params KeyCode[] k) => k;
    static readonly KeyCode[] None = Array.Empty<KeyCode>();

    public static readonly InputBinding[] Bindings =
    {
        new("Horizontal", true, K(KeyCode.D, KeyCode.RightArrow), K(KeyCode.A, KeyCode.LeftArrow), DeviceControl.LeftStickX, 1f),
        new("Vertical", true, K(KeyCode.W, KeyCode.UpArrow), K(KeyCode.S, KeyCode.DownArrow), DeviceControl.LeftStickY, -1f),
        new("Mouse X", true, None, None, DeviceControl.MouseX, MousePixelsToAxis),
        new("Mouse X", true, None, None, DeviceControl.RightStickX, StickLookScale),
        new("Mouse Y", true, None, None, DeviceControl.MouseY, -MousePixelsToAxis),
        new("Mouse Y", true, None, None, DeviceControl.RightStickY, -StickLookScale),
        new("Mouse ScrollWheel", true, None, None, DeviceControl.ScrollWheel, 0.1f),
        new("Fire1", false, K(KeyCode.Mouse0), None, DeviceControl.RightTrigger, 1f),
        new("Fire2", false, K(KeyCode.Mouse1), None, DeviceControl.LeftTrigger, 1f),
        new("Jump", false, K(KeyCode.Space, KeyCode.JoystickButton0), None, DeviceControl.None, 1f),
        new("Sprint", false, K(KeyCode.LeftShift, KeyCode.JoystickButton8), None, DeviceControl.None, 1f),
        new("Crouch", false, K(KeyCode.C, KeyCode.JoystickButton1), None, DeviceControl.None, 1f),
        new("GoProne", false, K(KeyCode.Z, KeyCode.JoystickButton2), None, DeviceControl.None, 1f),
        new("Select Next Weapon", false, K(KeyCode.Tab, KeyCode.JoystickButton3), None, DeviceControl.None, 1f),
    };

    static float Read(DeviceFrame d, DeviceControl c) => c switch
    {
        DeviceControl.MouseX => d.MouseDelta.X,
        DeviceControl.MouseY => d.MouseDelta.Y,
        DeviceControl.ScrollWheel => d.Scroll,
        DeviceControl.LeftStickX => DeadZone(d.LeftX),
        DeviceControl.LeftStickY => DeadZone(d.LeftY),
        DeviceControl.RightStickX => DeadZone(d.RightX),
        DeviceControl.RightStickY => DeadZone(d.RightY),
        DeviceControl.LeftTrigger => d.LeftTrigger,
        DeviceControl.RightTrigger => d.RightTrigger,
        _ => 0f,
    };

    static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : Math.Clamp(v, -1f, 1f);

    static bool Any(DeviceFrame d, KeyCode[] keys)
    {
        foreach (var k in keys) if ((int)k < d.Keys.Length && d.Keys[(int)k]) return true;
        return false;
    }

    /// <summary>Writes one frame of device state into the input state: every key, then the named axes and buttons.</summary>
    public static void Apply(InputState s, DeviceFrame d, IReadOnlyCollection<string>? extraHeldButtons = null) =>
        new InputMapper().Apply(s, d, extraHeldButtons);

    internal static float ReadControl(DeviceFrame d, DeviceControl c) => Read(d, c);
    internal static bool AnyKey(DeviceFrame d, KeyCode[] keys) => Any(d, keys);
}

/// <summary>
/// Applies <see cref="InputMap.Bindings"/> frame after frame without allocating. It writes only
/// what the devices changed, so scripted input and on-screen controls that set the same keys,
/// buttons and axes keep their values while the devices are idle.
/// </summary>
public sealed class InputMapper
{
    readonly bool[] prevKeys = new bool[512];
    readonly Dictionary<string, float> axisSum = new(), prevAxis = new();
    readonly HashSet<string> held = new(), prevHeld = new();

    public void Apply(InputState s, DeviceFrame d, IReadOnlyCollection<string>? extraHeldButtons = null)
    {
        for (int k = 1; k < d.Keys.Length && k < prevKeys.Length; k++)
        {
            if (d.Keys[k] == prevKeys[k]) continue;
            s.SetKey(k, d.Keys[k]);
            prevKeys[k] = d.Keys[k];
        }
        axisSum.Clear();
        held.Clear();
        foreach (var b in InputMap.Bindings)
        {
            if (b.IsAxis)
            {
                float v = 0f;
                if (InputMap.AnyKey(d, b.Positive)) v += 1f;
                if (InputMap.AnyKey(d, b.Negative)) v -= 1f;
                v += InputMap.ReadControl(d, b.Control) * b.Scale;
                axisSum[b.Name] = axisSum.TryGetValue(b.Name, out var prev) ? prev + v : v;
            }
            else
            {
                bool key = d.MouseOnUI ? AnyKeyButMouse(d, b.Positive) : InputMap.AnyKey(d, b.Positive);
                bool on = key || (b.Control != DeviceControl.None && InputMap.ReadControl(d, b.Control) * b.Scale >= InputMap.TriggerThreshold);
                if (on) held.Add(b.Name);
            }
        }
        if (extraHeldButtons != null) foreach (var name in extraHeldButtons) held.Add(name);
        foreach (var (name, raw) in axisSum)
        {
            // Key and stick axes stay within -1..1; the look axes are unbounded deltas.
            float v = name is "Horizontal" or "Vertical" ? Math.Clamp(raw, -1f, 1f) : raw;
            float before = prevAxis.TryGetValue(name, out var p) ? p : 0f;
            if (v != 0f || before != 0f) s.SetAxis(name, v);
            prevAxis[name] = v;
        }
        foreach (var name in held) if (!prevHeld.Contains(name)) s.SetButton(name, true);
        foreach (var name in prevHeld) if (!held.Contains(name)) s.SetButton(name, false);
        prevHeld.Clear();
        foreach (var name in held) prevHeld.Add(name);
    }

    /// <summary>
    /// A key pressed and released between two polls: a tap of the key and of every named button it
    /// is bound to (a quick press of C still crouches).
    /// </summary>
    public void TapKey(InputState s, KeyCode code)
    {
        s.TapKey(code);
        foreach (var b in InputMap.Bindings)
            if (!b.IsAxis && !held.Contains(b.Name) && Array.IndexOf(b.Positive, code) >= 0) s.TapButton(b.Name);
    }

    static bool AnyKeyButMouse(DeviceFrame d, KeyCode[] keys)
    {
        foreach (var k in keys)
            if (k is not (>= KeyCode.Mouse0 and <= KeyCode.Mouse4) && (int)k < d.Keys.Length && d.Keys[(int)k]) return true;
        return false;
    }
}
