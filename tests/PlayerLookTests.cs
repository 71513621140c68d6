/*
 * Checks how mouse input, sensitivity, posture and recoil become view angles. The Rig splits
 * looking in two, as the game does: Body sits on the root and yaws, while View sits on the child
 * camera and pitches, and both read the same posture holder. Look sets both mouse axes and runs
 * one frame, after which a test compares the stored rotationX and rotationY with the transforms.
 */
using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Flow;
using Paradrop.Game.Player;

namespace Paradrop.Tests;

public class PlayerLookTests
{
    /// <summary>A body that yaws, a main camera that pitches, a HUD with the sensitivity, a posture holder.</summary>
    sealed class Rig : IDisposable
    {
        public readonly Runtime Rt = new(new RuntimeOptions { EchoLog = false });
        public readonly MouseLookNew Body, View;
        public readonly Camera Cam, Mirror;
        public readonly PlayerController Posture;
        public readonly HUD Hud;

        public Rig(float sensitivity = 2f)
        {
            using (Rt.BeginConstruction())
            {
                Hud = new GameObject("HUD").AddComponent<HUD>();
                Hud.sensitivity = sensitivity;
                // The cameras are children of the root, so they turn with the body's yaw and need
                // only pitch of their own.
                var root = new GameObject("PlayerController") { Tag = "Player" };
                Posture = root.AddComponent<PlayerController>();
                var camGo = new GameObject("Main Camera", root.Transform) { Tag = "MainCamera" };
                Cam = camGo.AddComponent<Camera>();
                Mirror = new GameObject("Mirror", root.Transform).AddComponent<Camera>();
                Body = root.AddComponent<MouseLookNew>();
                Body.axes = RotationAxes.MouseX;
                Body.FirstCamera = Cam;
                Body.controllerScript = Posture;
                View = camGo.AddComponent<MouseLookNew>();
                View.axes = RotationAxes.MouseY;
                View.FirstCamera = Cam;
                // Only the pitching component gets the second camera, because pitch is what the
                // mirror has to copy.
                View.SecondCamera = new[] { Mirror };
                View.controllerScript = Posture;
            }
        }

        /// <summary>
        /// Both axes are written on each call, so input from an earlier call does not carry over.
        /// </summary>
        public void Look(float dx, float dy, float dt = 1f / 60f)
        {
            Rt.Input.SetAxis("Mouse X", dx);
            Rt.Input.SetAxis("Mouse Y", dy);
            Rt.Step(dt);
        }

        /// <summary>Pitch of the main camera in degrees, positive up.</summary>
        public float Pitch => -Mathf.DeltaAngle(0f, Cam.Transform.EulerAngles.X);

        public void Dispose() => Rt.Dispose();
    }

    /// <summary>
    /// At sensitivity 2, yaw is input x 2 x fov / 30 and pitch is input x 2 x fov / 60, giving 4
    /// and 2 at 60 degrees. Half time scale and prone each halve the result, and together they
    /// quarter it.
    /// </summary>
    [Theory]
    // fov, time scale, prone -> degrees of yaw and pitch for one unit of mouse input
    [InlineData(60f, 1f, false, 4f, 2f)]
    [InlineData(30f, 1f, false, 2f, 1f)]
    [InlineData(60f, 0.5f, false, 2f, 1f)]
    [InlineData(60f, 1f, true, 2f, 1f)]
    [InlineData(60f, 0.5f, true, 1f, 0.5f)]
    public void LookScalesWithFieldOfViewTimeScaleAndProne(float fov, float timeScale, bool prone, float yaw, float pitch)
    {
        using var rig = new Rig();
        rig.Cam.FieldOfView = fov;
        rig.Posture.state = prone ? 2 : 0;
        rig.Rt.Clock.TimeScale = timeScale;
        rig.Look(1f, 1f);

        Assert.Equal(yaw, rig.Body.rotationX, 4);
        Assert.Equal(yaw, rig.Body.Transform.EulerAngles.Y, 3);
        Assert.Equal(pitch, rig.View.rotationY, 4);
        Assert.Equal(pitch, rig.Pitch, 3);
        // The secondary camera copies the main camera's pitch.
        Assert.Equal(rig.Cam.Transform.LocalRotation, rig.Mirror.Transform.LocalRotation);
    }

    [Fact]
    public void SensitivityComesFromTheHud()
    {
        using var rig = new Rig(sensitivity: 5f);
        rig.Look(1f, 0f);
        // Twice the sensitivity, the same ratio that turns 2 into 4 in the first row above.
        Assert.Equal(10f, rig.Body.rotationX, 4);
    }

    [Theory]
    // looking far up swings down toward 35 up; far down rises toward 15 down
    [InlineData(80f, 40f)]
    [InlineData(-60f, -20f)]
    public void GoingProneBringsTheViewInsideTheProneLimitsSmoothly(float startPitch, float limit)
    {
        using var rig = new Rig();
        // One unit of input pitches by 2 degrees here, so half the angle reaches startPitch in a
        // single frame.
        rig.Look(0f, startPitch / 2f);
        Assert.Equal(startPitch, rig.Pitch, 2);

        rig.Posture.state = 2;
        float last = rig.Pitch;
        for (int i = 0; i < 120; i++)
        {
            rig.Look(0f, 0f);
            // Clamping at once would move the view from 80 to 40 in one frame; less than 4 degrees
            // per frame shows that it eases in.
            Assert.True(MathF.Abs(rig.Pitch - last) < 4f, $"frame {i}: the view jumped from {last} to {rig.Pitch}");
            last = rig.Pitch;
        }
        Assert.InRange(rig.Pitch, -20.01f, 40.01f);
        Assert.InRange(rig.View.rotationY, -20f, 40f);
        Assert.True(MathF.Abs(rig.Pitch - limit) < 6f, $"settled at {rig.Pitch}, expected near {limit}");

        // Inside the limits the prone clamp applies to further input.
        rig.Look(0f, MathF.Sign(startPitch) * 30f);
        Assert.Equal(limit, rig.View.rotationY, 3);
        Assert.Equal(limit, rig.Pitch, 2);
    }

    [Fact]
    public void RecoilHoldsForTheKickTimeThenDecays()
    {
        const float dt = 0.02f;
        using var rig = new Rig();
        rig.Look(0f, 0f, dt);
        rig.View.offsetY = 2f;
        rig.Body.offsetX = -1f;
        rig.View.kickTime = rig.Body.kickTime = 0.09f;

        var pitchSteps = new List<float>();
        var yawSteps = new List<float>();
        for (int i = 0; i < 9; i++)
        {
            // The angles are read before the frame, so the lists hold the change per frame and not
            // the running total. With no mouse input, that change comes from recoil alone.
            float p = rig.View.rotationY, y = rig.Body.rotationX;
            rig.Look(0f, 0f, dt);
            pitchSteps.Add(rig.View.rotationY - p);
            yawSteps.Add(rig.Body.rotationX - y);
        }

        // 0.09 s of 0.02 s frames: six frames at full strength (the sixth sees the kick run out),
        // then each frame the offset is multiplied by (3 + dt) / 6.8.
        float k = (3f + dt) / 6.8f;
        var expected = new List<float>();
        for (int i = 0; i < 6; i++) expected.Add(2f);
        float o = 2f * k;
        for (int i = 6; i < 9; i++) { expected.Add(o); o *= k; }
        for (int i = 0; i < 9; i++)
        {
            Assert.Equal(expected[i], pitchSteps[i], 3);
            // The body's offset of -1 is minus half the view's 2, so the same curve applies with
            // that factor.
            Assert.Equal(-expected[i] / 2f, yawSteps[i], 3);
        }
        // Ties the computed list to worked numbers, so a slip in the loop above cannot go
        // unnoticed.
        Assert.Equal(0.888f, expected[6], 3);
        Assert.Equal(0.394f, expected[7], 3);
    }

    /// <summary>
    /// 370 becomes 10 before the limits apply, which gives 10 within a full turn either way and 5
    /// within 0 to 5. Clamping alone would give 360 in the first row.
    /// </summary>
    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(370f, 0f, 5f, 5f)]
    [InlineData(100f, -90f, 85f, 85f)]
    [InlineData(-100f, -90f, 85f, -90f)]
    public void ClampAngleWrapsOneTurnBeforeClamping(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, MouseLookNew.ClampAngle(angle, min, max), 4);

    [Fact]
    public void BodyYawWrapsPastAFullTurn()
    {
        using var rig = new Rig();
        rig.Look(0f, 0f);
        // One unit adds 4 degrees, so 366 goes to 370 and must come out as 10.
        rig.Body.rotationX = 366f;
        rig.Look(1f, 0f);
        Assert.Equal(10f, rig.Body.rotationX, 3);
        Assert.Equal(10f, rig.Body.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void CombinedModeScalesRecoilByTheInput()
    {
        using var rig = new Rig();
        rig.View.axes = RotationAxes.MouseXAndY;
        rig.View.offsetY = 30f;
        // A kick of one second outlasts both frames, so the offset is still at its full 30 when
        // the input arrives.
        rig.View.kickTime = 1f;
        rig.Look(0f, 0f);
        // In this mode the offset adds to the factor that multiplies the input, so without input
        // it moves nothing, unlike the single-axis recoil above.
        Assert.Equal(0f, rig.View.rotationY, 4);
        rig.Look(0f, 1f);
        // 1 x 2 / 30 x (60 + 30)
        Assert.Equal(6f, rig.View.rotationY, 3);
    }
}
