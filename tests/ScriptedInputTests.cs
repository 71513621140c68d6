/*
 * Checks that script lines naming a frame and an event turn into input on that frame. The tests
 * that run a script parse its lines, call Apply with a frame number and, where keys, buttons or
 * axes are read, step the Runtime afterwards, so Apply has to come before the Step of the same
 * frame. Results come back through a probe component, rt.Input or the log. The last test gives
 * Parse malformed lines and checks the exception text instead.
 */
using Paradrop.Engine;

namespace Paradrop.Tests;

public class ScriptedInputTests
{
    /// <summary>
    /// Reads input inside Update, as game code would, and tags each entry with the frame number.
    /// Entries within a frame follow the order of the checks below, so reordering the checks breaks
    /// the expected list.
    /// </summary>
    sealed class InputProbe : Component
    {
        public readonly List<string> Seen = new();
        public override void Update()
        {
            int f = Time.FrameCount;
            if (Input.GetKeyDown(KeyCode.Space)) Seen.Add($"{f} space down");
            if (Input.GetKeyUp(KeyCode.Space)) Seen.Add($"{f} space up");
            if (Input.GetKeyDown(KeyCode.W)) Seen.Add($"{f} w down");
            if (Input.GetButtonDown("Fire1")) Seen.Add($"{f} fire down");
            if (Input.GetButtonUp("Fire1")) Seen.Add($"{f} fire up");
            if (Input.GetButton("Fire1")) Seen.Add($"{f} fire held");
            float h = Input.GetAxis("Horizontal");
            if (h != 0) Seen.Add($"{f} horizontal {h}");
        }
    }

    [Fact]
    public void EventsReachTheFrameTheyNameFrameOneFirst()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var probe = new GameObject("probe").AddComponent<InputProbe>();
        // Code 32 and the name Space mean the same key: one line presses it, the next releases it.
        // W goes down and up within frame 4, and the press must still be seen.
        var script = ScriptedInput.Parse([
            "# a comment, then a blank line",
            "",
            "1 key 32 down",
            "2 key Space up",
            "2 button Fire1 down",
            "3 button Fire1 up",
            "3 axis Horizontal -0.5",
            "4 key W down",
            "4 key w up",
            "5 axis Horizontal 0",
        ]);
        // Frame 4 still reads -0.5 because an axis keeps its value until another line changes it.
        // Frame 5 sets it to 0 and frame 6 has no events, so neither adds an entry.
        for (int frame = 1; frame <= 6; frame++)
        {
            script.Apply(rt, frame);
            rt.Step(1f / 60f);
        }
        Assert.Equal([
            "1 space down",
            "2 space up", "2 fire down", "2 fire held",
            "3 fire up", "3 horizontal -0.5",
            "4 w down", "4 horizontal -0.5",
        ], probe.Seen);
    }

    [Fact]
    public void AxisAndButtonNamesMayHoldSpaces()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        // The last word is the value or down/up and the middle is the name, with the spaces around
        // it dropped.
        var script = ScriptedInput.Parse(["1 axis Mouse X 8", "1 button Select Next Weapon down", "2 axis  Mouse ScrollWheel  -0.1"]);
        script.Apply(rt, 1);
        rt.Step(1f / 60f);
        Assert.Equal(8f, rt.Input.GetAxis("Mouse X"));
        Assert.True(rt.Input.GetButtonDown("Select Next Weapon"));
        script.Apply(rt, 2);
        rt.Step(1f / 60f);
        Assert.Equal(-0.1f, rt.Input.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void MouseAndClickEvents()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var clicks = new List<string>();
        var script = ScriptedInput.Parse(["1 mouse 100 200", "2 mouse 110 190", "2 click Play Button", "3 click Orphan"]);

        // There is no Step in this test: mouse and click lines take effect inside Apply.
        script.Apply(rt, 1);
        Assert.Equal(new System.Numerics.Vector2(100, 200), rt.Input.MousePositionTopLeft);
        Assert.Equal(new System.Numerics.Vector2(100, rt.App.ScreenHeight - 200), rt.Input.MousePosition);
        rt.UiClickHandler = clicks.Add;
        script.Apply(rt, 2);
        // The delta has y pointing up: going from 200 to 190 below the top is a move of +10.
        Assert.Equal(new System.Numerics.Vector2(10, 10), rt.Input.MouseDelta);
        Assert.Equal(["Play Button"], clicks);

        rt.UiClickHandler = null;
        script.Apply(rt, 3);
        Assert.Contains(rt.Log.Entries, e => e.Text.Contains("scripted click on 'Orphan' at frame 3: nothing handles UI clicks"));
    }

    [Theory]
    [InlineData("1", "expected FRAME EVENT")]
    [InlineData("0 key 32 down", "frame '0' is not a whole number of at least 1")]
    [InlineData("x key 32 down", "frame 'x'")]
    [InlineData("1 key 32", "expected FRAME key CODE down|up")]
    [InlineData("1 key 9999 down", "unknown key code '9999'")]
    [InlineData("1 key Banana down", "unknown key code 'Banana'")]
    [InlineData("1 key 32 pressed", "'pressed' is neither down nor up")]
    [InlineData("1 button Fire1", "expected FRAME button NAME down|up")]
    [InlineData("1 axis Horizontal", "expected FRAME axis NAME VALUE")]
    [InlineData("1 axis Horizontal fast", "axis value 'fast' is not a number")]
    [InlineData("1 axis Horizontal NaN", "axis value 'NaN' is not a number")]
    [InlineData("1 mouse 10", "expected FRAME mouse X Y")]
    [InlineData("1 mouse 10 y", "mouse y 'y' is not a number")]
    [InlineData("1 click", "expected FRAME click NAME")]
    [InlineData("1 jump", "unknown event 'jump'")]
    public void BadLinesNameTheLineAndTheFault(string line, string message)
    {
        // A valid line goes first, so the prefix in.txt:2 proves that lines are counted from 1 and
        // that the faulty one is named.
        var e = Assert.Throws<InputScriptException>(() => ScriptedInput.Parse(["1 key 32 down", line], "in.txt"));
        Assert.StartsWith("in.txt:2: ", e.Message);
        Assert.Contains(message, e.Message);
    }
}
