/*
 * Feeds hand-made device frames through the input mapping and reads back the axes, keys and named
 * buttons the game sees. The checks apply a frame, step the runtime once and then read, because
 * the down and up edges belong to a single frame. InputMap.Apply is enough for one poll, while an
 * InputMapper is kept across polls so that a later frame can release what an earlier one pressed.
 */
using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Tests;

public class InputMapTests
{
    static Runtime NewRuntime() => new(new RuntimeOptions { EchoLog = false });

    /// <summary>
    /// Only the listed keys are down; with no arguments the result is an idle poll, which the tests
    /// also use as a release.
    /// </summary>
    static DeviceFrame Keys(params KeyCode[] keys)
    {
        var d = new DeviceFrame();
        foreach (var k in keys) d.Keys[(int)k] = true;
        return d;
    }

    [Theory]
    [InlineData("Vertical", 1f, KeyCode.W)]
    [InlineData("Vertical", 1f, KeyCode.UpArrow)]
    [InlineData("Vertical", -1f, KeyCode.S)]
    [InlineData("Vertical", 1f, KeyCode.W, KeyCode.UpArrow)]
    [InlineData("Horizontal", 0f, KeyCode.A, KeyCode.D)]
    [InlineData("Horizontal", -1f, KeyCode.LeftArrow)]
    [InlineData("Horizontal", 1f, KeyCode.D)]
    public void KeysDriveTheMovementAxes(string axis, float expected, params KeyCode[] keys)
    {
        using var rt = NewRuntime();
        InputMap.Apply(rt.Input, Keys(keys));
        rt.Step(1f / 60f);
        // W and UpArrow together still give 1, not 2, and A with D cancel to 0, so two keys on one
        // axis do not push it past its range.
        Assert.Equal(expected, rt.Input.GetAxis(axis));
        foreach (var k in keys) Assert.True(rt.Input.GetKey(k));
    }

    [Theory]
    [InlineData("Fire1", KeyCode.Mouse0)]
    [InlineData("Fire2", KeyCode.Mouse1)]
    [InlineData("Jump", KeyCode.Space)]
    [InlineData("Sprint", KeyCode.LeftShift)]
    [InlineData("Crouch", KeyCode.C)]
    [InlineData("GoProne", KeyCode.Z)]
    [InlineData("Select Next Weapon", KeyCode.Tab)]
    [InlineData("Jump", KeyCode.JoystickButton0)]
    public void KeysAndButtonsHoldTheNamedButtons(string button, KeyCode key)
    {
        using var rt = NewRuntime();
        var mapper = new InputMapper();
        mapper.Apply(rt.Input, Keys(key));
        rt.Step(1f / 60f);
        Assert.True(rt.Input.GetButtonDown(button));
        mapper.Apply(rt.Input, Keys(key));
        rt.Step(1f / 60f);
        Assert.True(rt.Input.GetButton(button));
        Assert.False(rt.Input.GetButtonDown(button));
        // An empty frame must release the Jump that Space pressed, yet must leave a scripted Jump
        // alone in the idle-device test, so the mapper may lift only what it pressed itself.
        mapper.Apply(rt.Input, Keys());
        rt.Step(1f / 60f);
        Assert.True(rt.Input.GetButtonUp(button));
        Assert.False(rt.Input.GetButton(button));
    }

    [Fact]
    public void AKeyTappedBetweenTwoPollsTapsItsButtonsToo()
    {
        using var rt = NewRuntime();
        var mapper = new InputMapper();
        mapper.Apply(rt.Input, Keys());
        // The key goes down and up between two polls, so neither poll shows it. The one step that
        // follows must therefore report both edges, down and up, for the button.
        mapper.TapKey(rt.Input, KeyCode.C);
        rt.Step(1f / 60f);
        Assert.True(rt.Input.GetKeyDown(KeyCode.C));
        Assert.True(rt.Input.GetButtonDown("Crouch"));
        Assert.True(rt.Input.GetButtonUp("Crouch"));
        Assert.False(rt.Input.GetButtonDown("Jump"));
        mapper.Apply(rt.Input, Keys());
        rt.Step(1f / 60f);
        Assert.False(rt.Input.GetButton("Crouch"));
    }

    [Fact]
    public void MouseSticksAndTriggersScaleAsTheGameExpects()
    {
        using var rt = NewRuntime();
        // An ordinary mouse move of 30 px right and 20 px up reads 3 and 2.
        var d = new DeviceFrame { MouseDelta = new Vector2(30, -20), Scroll = 1, LeftY = -1f, LeftX = 0.1f, RightTrigger = 0.8f, LeftTrigger = 0.3f };
        // The expected values give the scales: 30 px times 0.1 is 3, and -20 px, which is up the
        // screen, turns into +2. The trigger at 0.8 fires while the one at 0.3 does not.
        InputMap.Apply(rt.Input, d);
        rt.Step(1f / 60f);
        Assert.Equal(3f, rt.Input.GetAxis("Mouse X"), 3);
        Assert.Equal(2f, rt.Input.GetAxis("Mouse Y"), 3);
        Assert.Equal(0.1f, rt.Input.GetAxis("Mouse ScrollWheel"), 3);
        Assert.Equal(1f, rt.Input.GetAxis("Vertical"));      // stick up is forward
        Assert.Equal(0f, rt.Input.GetAxis("Horizontal"));    // inside the dead zone
        Assert.True(rt.Input.GetButton("Fire1"));            // right trigger past half way
        Assert.False(rt.Input.GetButton("Fire2"));

        // A full right-stick push looks as fast as a brisk mouse move.
        InputMap.Apply(rt.Input, new DeviceFrame { RightX = 1f });
        rt.Step(1f / 60f);
        Assert.Equal(InputMap.StickLookScale, rt.Input.GetAxis("Mouse X"), 3);
    }

    [Fact]
    public void IdleDevicesLeaveScriptedAndOnScreenInputAlone_AndAClickOnTheUiDoesNotFire()
    {
        using var rt = NewRuntime();
        var mapper = new InputMapper();
        rt.Input.SetButton("Jump", true);          // an on-screen button or a script
        rt.Input.SetAxis("Horizontal", 0.5f);
        rt.Input.SetKey(KeyCode.E, true);
        mapper.Apply(rt.Input, Keys());
        rt.Step(1f / 60f);
        Assert.True(rt.Input.GetButton("Jump"));
        Assert.Equal(0.5f, rt.Input.GetAxis("Horizontal"));
        Assert.True(rt.Input.GetKey(KeyCode.E));

        var onUi = Keys(KeyCode.Mouse0);
        // MouseOnUI holds back the mapped Fire1 but not the raw Mouse0 state.
        onUi.MouseOnUI = true;
        mapper.Apply(rt.Input, onUi);
        rt.Step(1f / 60f);
        Assert.True(rt.Input.GetKey(KeyCode.Mouse0)); // the widget still sees the press
        Assert.False(rt.Input.GetButton("Fire1"));
    }
}
