/*
 * Drives the user interface the way a player would and checks what the widgets do. Tests build a
 * canvas with the Ui helpers, set pointer, key or wheel state on rt.Input, and call Step so that
 * the UI handles it; the outcome shows in click counters, named input, list offsets or the log.
 * ClickByName is the other route, which needs no pointer. A second class checks which components
 * SendMessage reaches.
 */
using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Tests;

public class UiTests
{
    static Runtime NewRuntime() => new(new RuntimeOptions { EchoLog = false });

    [Fact]
    public void PointerPressAndReleaseOverAButtonClicksIt_AndLayoutFollowsAnchors()
    {
        using var rt = NewRuntime();
        int clicks = 0;
        var canvas = Ui.Canvas("Canvas");
        // Offsets have y pointing up, so -10 from the top-left anchor means 10 pixels down, while
        // ScreenRect counts y from the top.
        var b = Ui.Button(canvas.Transform, "Play", "Play", Ui.TopLeft, new Vector2(10, -10), new Vector2(200, 50), () => clicks++);
        // Reference 1280x720 on a 1280x720 window: scale 1, so the button spans x 10..210, y 10..60 from the top.
        var r = b.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(new Rect(10, 10, 200, 50).ToString(), r.ToString());

        rt.Input.MousePositionTopLeft = new Vector2(100, 30);
        rt.Input.SetKey(KeyCode.Mouse0, true);
        rt.Step(0.016f);
        // Pressing alone must not click; the handler runs when the button is released over the
        // same widget.
        Assert.Equal(0, clicks);
        Assert.True(rt.Service<UISystem>().PointerOverUI);
        rt.Input.SetKey(KeyCode.Mouse0, false);
        rt.Step(0.016f);
        Assert.Equal(1, clicks);

        // Released elsewhere: no click.
        rt.Input.SetKey(KeyCode.Mouse0, true);
        rt.Step(0.016f);
        rt.Input.MousePositionTopLeft = new Vector2(600, 600);
        rt.Input.SetKey(KeyCode.Mouse0, false);
        rt.Step(0.016f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AFullScreenMovieKeepsThePointerFromTheWidgetsUnderIt()
    {
        using var rt = NewRuntime();
        int clicks = 0;
        var canvas = Ui.Canvas("Canvas");
        Ui.Button(canvas.Transform, "Play", "Play", Ui.TopLeft, new Vector2(10, -10), new Vector2(200, 50), () => clicks++);
        // The movie lasts 1 s and only 0.016 s pass, so it still covers the screen when the tap is
        // handled.
        MoviePlayer.Of(rt).Play("intro", 1f, null);
        rt.Input.MousePositionTopLeft = new Vector2(100, 30);
        rt.Input.TapKey(KeyCode.Mouse0);
        rt.Step(0.016f);
        Assert.Equal(0, clicks);
        Assert.True(rt.Service<UISystem>().PointerOverUI);
    }

    [Fact]
    public void ClickByNameHonoursActiveAndInteractable()
    {
        using var rt = NewRuntime();
        int clicks = 0;
        var canvas = Ui.Canvas("Canvas");
        var b = Ui.Button(canvas.Transform, "Resume", "Resume", Ui.Center, Vector2.Zero, new Vector2(100, 40), () => clicks++);
        var ui = rt.Service<UISystem>();
        // The handler runs within the call, without a Step. Of the three calls only this one may
        // count, hence the total of 1 at the end.
        Assert.True(ui.ClickByName(rt, "Resume"));
        b.Interactable = false;
        Assert.False(ui.ClickByName(rt, "Resume"));
        b.Interactable = true;
        // The button itself stays active; switching off its parent canvas is enough to make it
        // unreachable.
        canvas.SetActive(false);
        Assert.False(ui.ClickByName(rt, "Resume"));
        Assert.Equal(1, clicks);
        Assert.Contains(rt.Log.Entries, e => e.Text == "click: no active button named 'Resume'");
    }

    [Fact]
    public void TouchJoystickAndButtonFeedNamedInput()
    {
        using var rt = NewRuntime();
        var canvas = Ui.Canvas("Canvas");
        var stick = Ui.Image(canvas.Transform, "Joystick", Ui.BottomLeft, new Vector2(0, 0), new Vector2(200, 200), Color.White).GameObject.AddComponent<TouchJoystick>();
        Ui.Image(canvas.Transform, "Jump", Ui.BottomRight, Vector2.Zero, new Vector2(100, 100), Color.White).GameObject.AddComponent<TouchButton>().ButtonName = "Jump";
        // Press at the stick's right edge, middle height: full right.
        rt.Input.MousePositionTopLeft = new Vector2(199.99f, 720 - 100);
        rt.Input.SetKey(KeyCode.Mouse0, true);
        rt.Step(0.016f);
        Assert.Equal(1f, rt.Input.GetAxis("Horizontal"), 2);
        Assert.Equal(0f, rt.Input.GetAxis("Vertical"), 3);
        rt.Input.SetKey(KeyCode.Mouse0, false);
        rt.Step(0.016f);
        Assert.Equal(0f, rt.Input.GetAxis("Horizontal"));
        // ClickByName also finds touch buttons, by object name; the press is then read as named
        // input after the next Step.
        Assert.True(rt.Service<UISystem>().ClickByName(rt, "Jump"));
        rt.Step(0.016f);
        Assert.True(rt.Input.GetButtonDown("Jump"));
        _ = stick;
    }

    [Fact]
    public void TheWheelOverARecyclingListScrollsItByWholeItems_AndTheCellsFollow()
    {
        using var rt = NewRuntime();
        // The list creates its cells from the template with this name, so it must be registered
        // before RefillCells.
        rt.Templates.Register("Item", go => go.AddComponent<Image>());
        var canvas = Ui.Canvas("Canvas");
        var go = Ui.Element(canvas.Transform, "List", Ui.TopLeft, new Vector2(0, 0), new Vector2(200, 60));
        go.AddComponent<Image>().Color = new Color(0, 0, 0, 0.3f);
        var list = go.AddComponent<ScrollList>();
        list.ItemTemplate = "Item";
        list.TotalCount = 10;
        list.ItemSize = new Vector2(60, 60);
        list.Spacing = 4;
        list.RefillCells();
        Assert.Equal(5, list.Cells.Count);                  // ceil(200 / 64) + 1 kept, not 10

        rt.Input.MousePositionTopLeft = new Vector2(100, 30);
        rt.Input.ScrollDelta = -1f;                          // wheel toward the user: forward in the list
        // One notch moves the list by one item and its gap: 60 + 4 = 64.
        rt.Step(1f / 60f);
        Assert.Equal(64f, list.Offset);
        rt.Input.ScrollDelta = 1f;
        rt.Step(1f / 60f);
        rt.Input.ScrollDelta = 1f;
        // The first notch back returns to 0; this second one would give -64 without the clamp.
        rt.Step(1f / 60f);
        Assert.Equal(0f, list.Offset);                       // clamped at the start

        rt.Input.MousePositionTopLeft = new Vector2(600, 600); // elsewhere: nothing scrolls
        // Scrolls forward on purpose: a backward notch would leave the offset at 0 even if the
        // list did react.
        rt.Input.ScrollDelta = -1f;
        rt.Step(1f / 60f);
        Assert.Equal(0f, list.Offset);
    }
}

public class EngineComponentMessageTests
{
    /// <summary>
    /// Its Play method shares a name with what an audio source does, so the test can tell which of
    /// the two got the message.
    /// </summary>
    sealed class Jukebox : Component
    {
        public int Plays;
        public void Play() => Plays++;
    }

    [Fact]
    public void MessagesReachGameComponentsButNotTheEnginesOwn()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var go = new GameObject("Radio");
        var source = go.AddComponent<AudioSource>();
        // The source gets a clip, so a silent source cannot be put down to having nothing to play.
        source.Clip = new AudioClip("tone", new short[22050]);
        var box = go.AddComponent<Jukebox>();
        go.SendMessage("Play", null, true);
        Assert.Equal(1, box.Plays);
        Assert.False(source.IsPlaying);
        // Jukebox has no Stop, and the audio source on the same object must not count as a
        // receiver, so the message is logged as undelivered.
        go.SendMessage("Stop", null, true);
        Assert.Contains(rt.Log.Entries, e => e.Text.Contains("SendMessage Stop has no receiver"));
    }
}
