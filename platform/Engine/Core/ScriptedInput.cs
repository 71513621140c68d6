using System.Globalization;
using System.Numerics;

namespace Paradrop.Engine;

public enum ScriptedEventKind { Key, Button, Axis, Mouse, Click }

/// <summary>One line of an input script: something that happens before the given frame runs.</summary>
public readonly record struct ScriptedEvent(int Frame, ScriptedEventKind Kind, string Name, int Code, bool Down, float X, float Y, int Line);

/// <summary>A line of an input script that could not be read.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// Input read from a script, one event a line, fed into the input state before each frame
/// (frame 1 is the first frame). The lines:
/// <code>
/// FRAME key CODE down|up        key code as a number (27, 32, 97...) or a KeyCode name (Escape, Space, W)
/// FRAME button NAME down|up     a named button ("Fire1", "Jump")
/// FRAME axis NAME VALUE         a named axis keeps VALUE until changed ("Horizontal", "Mouse X")
/// FRAME mouse X Y               the cursor in window pixels, origin at the top left
/// FRAME click NAME              a click on the UI element named NAME (the rest of the line)
/// </code>
/// Blank lines and lines starting with # are skipped. A down and an up of the same key or button
/// in one frame count as a press and a release in that frame.
/// </summary>
public sealed class ScriptedInput
{
    readonly ScriptedEvent[] events;
    int next;
    readonly HashSet<int> keysDownThisFrame = new();
    readonly HashSet<string> buttonsDownThisFrame = new(StringComparer.Ordinal);
    bool mouseSeen;

    public IReadOnlyList<ScriptedEvent> Events => events;

    ScriptedInput(List<ScriptedEvent> list)
    {
        // Stable by frame: events of one frame keep their order in the file.
        events = list.OrderBy(e => e.Frame).ThenBy(e => e.Line).ToArray();
    }

    public static ScriptedInput Load(string path) => Parse(File.ReadAllLines(path), System.IO.Path.GetFileName(path));

    /// <summary>Reads a script. A bad line throws <see cref="InputScriptException"/> naming the line and what is wrong.</summary>
    public static ScriptedInput Parse(IEnumerable<string> lines, string source = "input")
    {
        var list = new List<ScriptedEvent>();
        int lineNo = 0;
        foreach (var raw in lines)
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            list.Add(ParseLine(line, lineNo, source));
        }
        return new ScriptedInput(list);
    }

    static ScriptedEvent ParseLine(string line, int lineNo, string source)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        InputScriptException Bad(string why) => new($"{source}:{lineNo}: {why} in \"{line}\"");

        if (parts.Length < 2) throw Bad("expected FRAME EVENT ...");
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            throw Bad($"frame '{parts[0]}' is not a whole number of at least 1");

        switch (parts[1])
        {
            case "key":
            {
                if (parts.Length != 4) throw Bad("expected FRAME key CODE down|up");
                int code = ParseKey(parts[2]);
                if (code <= 0) throw Bad($"unknown key code '{parts[2]}'");
                return new ScriptedEvent(frame, ScriptedEventKind.Key, parts[2], code, ParseDirection(parts[3], Bad), 0, 0, lineNo);
            }
            // Button and axis names may hold spaces ("Mouse X", "Select Next Weapon"): the name is
            // everything between the event word and the last word.
            case "button":
                if (parts.Length < 4) throw Bad("expected FRAME button NAME down|up");
                return new ScriptedEvent(frame, ScriptedEventKind.Button, string.Join(' ', parts[2..^1]), 0, ParseDirection(parts[^1], Bad), 0, 0, lineNo);
            case "axis":
            {
                if (parts.Length < 4) throw Bad("expected FRAME axis NAME VALUE");
                float v = ParseFloat(parts[^1]) ?? throw Bad($"axis value '{parts[^1]}' is not a number");
                return new ScriptedEvent(frame, ScriptedEventKind.Axis, string.Join(' ', parts[2..^1]), 0, false, v, 0, lineNo);
            }
            case "mouse":
            {
                if (parts.Length != 4) throw Bad("expected FRAME mouse X Y");
                float x = ParseFloat(parts[2]) ?? throw Bad($"mouse x '{parts[2]}' is not a number");
                float y = ParseFloat(parts[3]) ?? throw Bad($"mouse y '{parts[3]}' is not a number");
                return new ScriptedEvent(frame, ScriptedEventKind.Mouse, "", 0, false, x, y, lineNo);
            }
            case "click":
            {
                // The name is the rest of the line: UI names may hold spaces.
                int at = line.IndexOf("click", parts[0].Length, StringComparison.Ordinal) + "click".Length;
                var name = line[at..].Trim();
                if (name.Length == 0) throw Bad("expected FRAME click NAME");
                return new ScriptedEvent(frame, ScriptedEventKind.Click, name, 0, false, 0, 0, lineNo);
            }
            default:
                throw Bad($"unknown event '{parts[1]}' (key, button, axis, mouse or click)");
        }
    }

    static bool ParseDirection(string s, Func<string, InputScriptException> bad) => s switch
    {
        "down" => true,
        "up" => false,
        _ => throw bad($"'{s}' is neither down nor up"),
    };

    static float? ParseFloat(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : null;

    /// <summary>A key code number, or a KeyCode name ("Space", "W", "Alpha1", "Mouse0"); 0 when unknown.</summary>
    public static int ParseKey(string s)
    {
        if (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return n is > 0 and < InputState.KeyCount ? n : 0;
        if (s.Length == 1 && char.IsAsciiLetter(s[0])) return char.ToLowerInvariant(s[0]);
        if (Enum.TryParse<KeyCode>(s, ignoreCase: true, out var k) && Enum.IsDefined(k) && k != KeyCode.None) return (int)k;
        return 0;
    }

    /// <summary>The last frame that has an event, 0 for an empty script.</summary>
    public int LastFrame => events.Length == 0 ? 0 : events[^1].Frame;

    /// <summary>Feeds the events of the given frame into the runtime; call just before that frame's Step.</summary>
    public void Apply(Runtime runtime, int frame)
    {
        var input = runtime.Input;
        keysDownThisFrame.Clear();
        buttonsDownThisFrame.Clear();
        while (next < events.Length && events[next].Frame < frame) next++; // frames that were skipped
        for (; next < events.Length && events[next].Frame == frame; next++)
        {
            var e = events[next];
            switch (e.Kind)
            {
                case ScriptedEventKind.Key:
                    if (e.Down) keysDownThisFrame.Add(e.Code);
                    else if (keysDownThisFrame.Contains(e.Code)) input.TapKey((KeyCode)e.Code);
                    input.SetKey(e.Code, e.Down);
                    break;
                case ScriptedEventKind.Button:
                    if (e.Down) buttonsDownThisFrame.Add(e.Name);
                    else if (buttonsDownThisFrame.Contains(e.Name)) input.TapButton(e.Name);
                    input.SetButton(e.Name, e.Down);
                    break;
                case ScriptedEventKind.Axis:
                    input.SetAxis(e.Name, e.X);
                    break;
                case ScriptedEventKind.Mouse:
                {
                    var topLeft = new Vector2(e.X, e.Y);
                    var previous = input.MousePositionTopLeft;
                    input.MousePositionTopLeft = topLeft;
                    input.MousePosition = new Vector2(e.X, runtime.App.ScreenHeight - e.Y);
                    // Bottom-left convention for the delta as for the position: moving down is negative.
                    input.MouseDelta = mouseSeen ? new Vector2(topLeft.X - previous.X, previous.Y - topLeft.Y) : Vector2.Zero;
                    mouseSeen = true;
                    break;
                }
                case ScriptedEventKind.Click:
                    if (runtime.UiClickHandler is { } handler)
                    {
                        try { handler(e.Name); }
                        catch (Exception ex) { runtime.Log.Write(LogLevel.Error, $"scripted click on '{e.Name}' failed: {ex.Message}"); }
                    }
                    else runtime.Log.Write(LogLevel.Warning, $"scripted click on '{e.Name}' at frame {frame}: nothing handles UI clicks");
                    break;
            }
        }
    }
}
