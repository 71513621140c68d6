using System.Numerics;
using Paradrop.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Paradrop.Desktop;

/// <summary>Reads keyboard, mouse and gamepad from raylib once per frame into the runtime's input state.</summary>
internal sealed class DeviceInput
{
    readonly DeviceFrame frame = new();
    readonly InputMapper mapper = new();
    readonly System.Text.StringBuilder typed = new();
    bool cursorCaptured;
    bool mouseOnUI;
    int skipDelta = 3;
    Vector2 lastCursor = new(float.NaN, float.NaN);
    int lastScreenH;
    readonly HashSet<int> pressedKeys = new();

    /// <summary>Whether the key went down since the last frame, however briefly.</summary>
    public bool Pressed(RL.KeyboardKey key) => pressedKeys.Contains((int)key);
    bool wasOnScreen, wasFocused;

    /// <summary>Raylib key to the engine's key code, for every key raylib knows.</summary>
    static readonly (RL.KeyboardKey key, KeyCode code)[] Keys = BuildKeys();
    static readonly Dictionary<int, KeyCode> KeyByRaylib = Keys.ToDictionary(k => (int)k.key, k => k.code);

    static (RL.KeyboardKey, KeyCode)[] BuildKeys()
    {
        var l = new List<(RL.KeyboardKey, KeyCode)>
        {
            (RL.KeyboardKey.Apostrophe, KeyCode.Quote), (RL.KeyboardKey.Comma, KeyCode.Comma), (RL.KeyboardKey.Minus, KeyCode.Minus),
            (RL.KeyboardKey.Period, KeyCode.Period), (RL.KeyboardKey.Slash, KeyCode.Slash), (RL.KeyboardKey.Semicolon, KeyCode.Semicolon),
            (RL.KeyboardKey.Equal, KeyCode.Equals), (RL.KeyboardKey.LeftBracket, KeyCode.LeftBracket), (RL.KeyboardKey.Backslash, KeyCode.Backslash),
            (RL.KeyboardKey.RightBracket, KeyCode.RightBracket), (RL.KeyboardKey.Grave, KeyCode.BackQuote), (RL.KeyboardKey.Space, KeyCode.Space),
            (RL.KeyboardKey.Escape, KeyCode.Escape), (RL.KeyboardKey.Enter, KeyCode.Return), (RL.KeyboardKey.Tab, KeyCode.Tab),
            (RL.KeyboardKey.Backspace, KeyCode.Backspace), (RL.KeyboardKey.Insert, KeyCode.Insert), (RL.KeyboardKey.Delete, KeyCode.Delete),
            (RL.KeyboardKey.Right, KeyCode.RightArrow), (RL.KeyboardKey.Left, KeyCode.LeftArrow), (RL.KeyboardKey.Down, KeyCode.DownArrow),
            (RL.KeyboardKey.Up, KeyCode.UpArrow), (RL.KeyboardKey.PageUp, KeyCode.PageUp), (RL.KeyboardKey.PageDown, KeyCode.PageDown),
            (RL.KeyboardKey.Home, KeyCode.Home), (RL.KeyboardKey.End, KeyCode.End), (RL.KeyboardKey.CapsLock, KeyCode.CapsLock),
            (RL.KeyboardKey.ScrollLock, KeyCode.ScrollLock), (RL.KeyboardKey.NumLock, KeyCode.Numlock), (RL.KeyboardKey.Pause, KeyCode.Pause),
            (RL.KeyboardKey.LeftShift, KeyCode.LeftShift), (RL.KeyboardKey.LeftControl, KeyCode.LeftControl), (RL.KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (RL.KeyboardKey.RightShift, KeyCode.RightShift), (RL.KeyboardKey.RightControl, KeyCode.RightControl), (RL.KeyboardKey.RightAlt, KeyCode.RightAlt),
            (RL.KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (RL.KeyboardKey.KpDivide, KeyCode.KeypadDivide), (RL.KeyboardKey.KpMultiply, KeyCode.KeypadMultiply),
            (RL.KeyboardKey.KpSubtract, KeyCode.KeypadMinus), (RL.KeyboardKey.KpAdd, KeyCode.KeypadPlus), (RL.KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (RL.KeyboardKey.KpEqual, KeyCode.KeypadEquals),
        };
        for (int i = 0; i < 10; i++)
        {
            l.Add((RL.KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            l.Add((RL.KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 26; i++) l.Add((RL.KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 12; i++) l.Add((RL.KeyboardKey.F1 + i, KeyCode.F1 + i));
        return l.ToArray();
    }

    static readonly (RL.GamepadButton button, KeyCode code)[] PadButtons =
    {
        (RL.GamepadButton.RightFaceDown, KeyCode.JoystickButton0), (RL.GamepadButton.RightFaceRight, KeyCode.JoystickButton1),
        (RL.GamepadButton.RightFaceLeft, KeyCode.JoystickButton2), (RL.GamepadButton.RightFaceUp, KeyCode.JoystickButton3),
        (RL.GamepadButton.LeftTrigger1, KeyCode.JoystickButton4), (RL.GamepadButton.RightTrigger1, KeyCode.JoystickButton5),
        (RL.GamepadButton.MiddleLeft, KeyCode.JoystickButton6), (RL.GamepadButton.MiddleRight, KeyCode.JoystickButton7),
        (RL.GamepadButton.LeftThumb, KeyCode.JoystickButton8), (RL.GamepadButton.RightThumb, KeyCode.JoystickButton9),
    };

    /// <summary>Whether a point is on a button or box the immediate-mode GUI drew last frame.</summary>
    static bool OverGuiButton(Runtime rt, Vector2 p)
    {
        foreach (var c in rt.Gui.Commands)
            if ((c.Kind == GuiCommandKind.Button || c.Kind == GuiCommandKind.Box) && c.Rect.Contains(p)) return true;
        return false;
    }

    /// <summary>Feeds this frame's device state.</summary>
    public void Feed(Runtime rt)
    {
        var input = rt.Input;
        frame.Clear();
        foreach (var (key, code) in Keys) if (IsKeyDown(key)) frame.Keys[(int)code] = true;
        if (IsMouseButtonDown(RL.MouseButton.Left)) frame.Keys[(int)KeyCode.Mouse0] = true;
        if (IsMouseButtonDown(RL.MouseButton.Right)) frame.Keys[(int)KeyCode.Mouse1] = true;
        if (IsMouseButtonDown(RL.MouseButton.Middle)) frame.Keys[(int)KeyCode.Mouse2] = true;
        if (IsMouseButtonDown(RL.MouseButton.Side)) frame.Keys[(int)KeyCode.Mouse3] = true;
        if (IsMouseButtonDown(RL.MouseButton.Extra)) frame.Keys[(int)KeyCode.Mouse4] = true;
        if (IsGamepadAvailable(0))
        {
            foreach (var (b, code) in PadButtons) if (IsGamepadButtonDown(0, b)) frame.Keys[(int)code] = true;
            frame.LeftX = GetGamepadAxisMovement(0, RL.GamepadAxis.LeftX);
            frame.LeftY = GetGamepadAxisMovement(0, RL.GamepadAxis.LeftY);
            frame.RightX = GetGamepadAxisMovement(0, RL.GamepadAxis.RightX);
            frame.RightY = GetGamepadAxisMovement(0, RL.GamepadAxis.RightY);
            // Triggers report -1 released .. 1 pressed, but some pads read 0 until first pulled:
            // only the upper half of the travel counts, so a trigger at rest never fires.
            frame.LeftTrigger = Math.Clamp(GetGamepadAxisMovement(0, RL.GamepadAxis.LeftTrigger), 0f, 1f);
            frame.RightTrigger = Math.Clamp(GetGamepadAxisMovement(0, RL.GamepadAxis.RightTrigger), 0f, 1f);
        }
        // A press that starts on a widget works the widget, not the gun.
        var ui = rt.Service<UISystem>();
        if (IsMouseButtonPressed(RL.MouseButton.Left) || IsMouseButtonPressed(RL.MouseButton.Right)) mouseOnUI = ui.PointerOverUI || OverGuiButton(rt, GetMousePosition());
        else if (!IsMouseButtonDown(RL.MouseButton.Left) && !IsMouseButtonDown(RL.MouseButton.Right)) mouseOnUI = false;
        frame.MouseOnUI = mouseOnUI;
        // The cursor's first position, its coming back into the window or the focus, and
        // capturing or freeing it all make it jump: such a jump is not a look.
        bool onScreen = IsCursorOnScreen(), focused = IsWindowFocused();
        if ((onScreen && !wasOnScreen) || (focused && !wasFocused)) skipDelta = Math.Max(skipDelta, 2);
        wasOnScreen = onScreen;
        wasFocused = focused;
        // A free cursor is a pointer (menus, panels, the on-screen controls with Alt held): only a
        // captured one looks around.
        frame.MouseDelta = skipDelta > 0 || !input.CursorLocked ? Vector2.Zero : GetMouseDelta();
        if (skipDelta > 0) skipDelta--;
        frame.Scroll = GetMouseWheelMove();

        input.ResetDeltas();
        mapper.Apply(input, frame);

        // A key pressed and released between two frames (fast typing, scripted tools) never shows
        // as held; raylib still queues the press, so it becomes a tap. (A mouse click that short is
        // lost: raylib keeps no queue for the buttons.)
        bool enter = false, backspace = false;
        pressedKeys.Clear();
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            pressedKeys.Add(k);
            if (!IsKeyDown((RL.KeyboardKey)k) && KeyByRaylib.TryGetValue(k, out var code)) mapper.TapKey(input, code);
            enter |= k is (int)RL.KeyboardKey.Enter or (int)RL.KeyboardKey.KpEnter;
            backspace |= k == (int)RL.KeyboardKey.Backspace;
        }

        // Only a cursor that moved (or a resized window) overrides the position, so a scripted
        // pointer stays where the script put it while the real mouse rests.
        var mp = GetMousePosition();
        int screenH = GetScreenHeight();
        if (mp != lastCursor || screenH != lastScreenH)
        {
            input.MousePositionTopLeft = mp;
            input.MousePosition = new Vector2(mp.X, screenH - mp.Y);
            lastCursor = mp;
            lastScreenH = screenH;
        }
        // The input state's delta has Y up, like its bottom-left mouse position.
        input.MouseDelta = new Vector2(frame.MouseDelta.X, -frame.MouseDelta.Y);
        input.ScrollDelta = frame.Scroll;

        typed.Clear();
        for (int c = GetCharPressed(); c > 0; c = GetCharPressed())
            if (c >= 32 && c != 127) typed.Append(char.ConvertFromUtf32(c));
        // Editing keys as the text boxes expect them: backspace and return as characters.
        if (backspace || IsKeyPressedRepeat(RL.KeyboardKey.Backspace)) typed.Append('\b');
        if (enter) typed.Append('\n');
        if (typed.Length > 0) input.Type(typed.ToString());

        // Captured while the game locks the cursor, free otherwise.
        if (input.CursorLocked != cursorCaptured)
        {
            cursorCaptured = input.CursorLocked;
            skipDelta = 2;
            if (cursorCaptured) DisableCursor(); else EnableCursor();
        }
        else if (!cursorCaptured)
        {
            if (input.CursorVisible && IsCursorHidden()) ShowCursor();
            else if (!input.CursorVisible && !IsCursorHidden()) HideCursor();
        }
    }
}
