/*
 * Runs the camera bob and two weapon tilt components on scripted input and checks the sounds and
 * angles that come out. The bob test sets the player's state by hand, steps 4 s of frames and
 * times the sounds as they appear in the audio log. The tilt tests hold an input long enough for
 * the motion to settle, then read the weapon's local rotation.
 */
using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Player;

namespace Paradrop.Tests;

public class CameraMotionTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// A stand-alone sound of 441 samples at 22050 Hz, which is 0.02 s, far shorter than the
    /// intervals being measured.
    /// </summary>
    static AudioClip Clip(string name) => new(name, new short[441], 22050);

    [Theory]
    // situation, stick forward -> seconds between sounds (0: none)
    [InlineData("ladder", 1f, 0.698f)]
    [InlineData("ladder", 0f, 0f)]
    [InlineData("prone", 1f, 0.628f)]
    [InlineData("prone-still", 1f, 0f)]
    [InlineData("walking", 1f, 0f)]
    public void ClimbAndCrawlSoundsFollowTheBob(string situation, float stick, float interval)
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        CameraBobLaddersProne bob;
        PlayerController player;
        // Holds back the creation hooks until the block ends, so the bob wakes with its controller
        // and both sound lists already set.
        using (rt.BeginConstruction())
        {
            var root = new GameObject("PlayerController") { Tag = "Player" };
            player = root.AddComponent<PlayerController>();
            bob = new GameObject("CameraBob", root.Transform).AddComponent<CameraBobLaddersProne>();
            bob.codcontroller = player;
            bob.climbSounds = new[] { Clip("climb") };
            bob.proneSounds = new[] { Clip("crawl") };
        }
        rt.Step(Dt); // the controller's start resets the ladder hand-off
        switch (situation)
        {
            case "ladder": player.onLadder = true; player.ladderState = 3; break;
            case "prone": player.state = 2; player.grounded = true; player.velMagnitude = 1f; break;
            // Differs from the prone case only in speed: 0.2 must be too slow to make a sound,
            // while 1 is enough.
            case "prone-still": player.state = 2; player.grounded = true; player.velMagnitude = 0.2f; break;
            default: player.grounded = true; break;
        }
        rt.Input.SetAxis("Vertical", stick);
        var times = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            int before = rt.Audio.Played.Count;
            rt.Step(Dt);
            // A longer played list after the step means a sound began in this frame, so the clock
            // now gives its time to within 1/60 s.
            if (rt.Audio.Played.Count > before)
            {
                Assert.Equal("One shot audio", rt.Audio.Played[^1].Source);
                Assert.Equal(0.6f, rt.Audio.Played[^1].Volume, 4);
                times.Add(rt.Clock.Time);
            }
        }
        if (interval == 0f)
        {
            Assert.Empty(times);
            if (situation == "walking") Assert.Equal(Vector3.Zero, bob.Transform.LocalPosition);
            return;
        }
        Assert.True(times.Count >= 5, $"{times.Count} sounds in 4 s");
        // Both sides are rounded to one decimal, which absorbs the frame grid: 0.698 s falls on 41
        // or 42 frames, 0.683 or 0.7 s, and both round to 0.7.
        for (int i = 1; i < times.Count; i++) Assert.Equal(interval, times[i] - times[i - 1], 1);
        // Checks the whole span as well, so that a small error repeated in every interval adds up
        // and shows.
        Assert.Equal(interval * (times.Count - 1), times[^1] - times[0], 1);
        // Crawling moves the camera; on a ladder it moves only while the mover climbs (none here).
        Assert.Equal(situation == "prone", bob.Transform.LocalPosition != Vector3.Zero);
    }

    [Theory]
    [InlineData(false, -5f)]
    [InlineData(true, 0f)]
    public void StrafingRollsTheWeaponUnlessAiming(bool aiming, float roll)
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var tilt = new GameObject("Weapon").AddComponent<TiltWeaponSidewaysNew>();
        rt.Input.SetAxis("Horizontal", 1f);
        rt.Input.SetButton("Fire2", aiming);
        rt.RunFrames(300);
        // DeltaAngle gives a signed angle, so a roll stored as 355 degrees compares as -5.
        Assert.Equal(roll, Mathf.DeltaAngle(0f, tilt.Transform.LocalEulerAngles.Z), 2);
    }

    [Fact]
    public void WeaponTiltSettlesBetweenTheLookTargets()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var tilt = new GameObject("Weapon").AddComponent<TiltWeapon2New>();
        rt.Input.SetAxis("Mouse X", 1f);
        rt.RunFrames(300);
        var e = tilt.Transform.LocalEulerAngles;
        Assert.True(Mathf.DeltaAngle(0f, e.Y) < -0.5f, $"yaw {e.Y}");
        Assert.True(Mathf.DeltaAngle(0f, e.Y) > -5f, $"yaw {e.Y}");

        // Mouse X stays at 1, so the return to rest must come from the switch and not from the
        // input ending.
        tilt.on = false;
        rt.RunFrames(600);
        Assert.True(Quat.Angle(tilt.Transform.LocalRotation, Quaternion.Identity) < 0.1f);
    }
}
