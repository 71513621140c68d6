/*
 * Runs the full player rig in a Runtime and checks how the controller walks, jumps, changes
 * posture, falls and slides. A World builds the floor, optional extra boxes and the player inside
 * one construction scope, and disposing it disposes the runtime. A test sets axes and buttons,
 * which hold their value until changed, advances time with Frames or Settle, then reads the
 * controller's fields, the root position, the recorded hard landings and the clips played. The
 * landing threshold test differs: it writes the fall state itself and calls FrameStep directly, so
 * its heights are exact.
 */
using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Player;
using Paradrop.Game.Scenes;
using Paradrop.Tests.Physics;

namespace Paradrop.Tests;

public class PlayerLocomotionTests
{
    /// <summary>
    /// At this step 30 frames last half a second, which is why the speed checks divide the distance
    /// moved by 0.5.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>A controller that records the hard landings it is told about.</summary>
    public sealed class RecordingController : PlayerController
    {
        public readonly List<float> HardLandings = new();
        /// <summary>
        /// The base method is not called, so a hard landing here only adds its distance to the
        /// list.
        /// </summary>
        public override void ApplyFallingDamage(float fallDistance) => HardLandings.Add(fallDistance);
    }

    /// <summary>A floor whose top is at height 0, optional boxes, and the full player rig.</summary>
    sealed class World : IDisposable
    {
        public readonly Runtime Rt = new(new RuntimeOptions { EchoLog = false });
        public readonly RecordingController P;
        public readonly GameObject Root;
        public readonly Transform Eye;

        /// <summary>
        /// Most tests start the root at height 1.05. The capsule bottom is 1 below the root, so the
        /// player begins 0.05 above the floor and has to drop before it is grounded.
        /// </summary>
        public World(Vector3 start, int state = 0, Action? extras = null)
        {
            using (Rt.BeginConstruction())
            {
                PhysicsFixture.Floor();
                extras?.Invoke();
                Root = new GameObject("PlayerController");
                P = PlayerRig.Build<RecordingController>(Root);
                P.state = state;
                Root.Transform.Position = start;
                Eye = Root.Transform.Find("MouseControl")!;
                // The eye starts at the height that belongs to the starting posture, so a test
                // that begins crouched or prone does not also see the eye travelling there. A
                // state other than 1 or 2 gets the standing height.
                Eye.LocalPosition = new Vector3(0f, state switch { 1 => P.crouchHeight, 2 => P.proneHeight, _ => P.normalHeight }, 0f);
                var health = Root.GetComponent<HealthControllerPlayer>()!;
                health.hitPoints = 200f;
                // The clip names are what matter: Sounds returns them, and the landing tests tell
                // a "legs" note from a "body" note by them.
                health.legsHitGround = new AudioClip("legs", new short[441], 22050);
                health.bodyHitGround = new AudioClip("body", new short[441], 22050);
            }
        }

        public Vector3 Pos => Root.Transform.Position;

        public void Frames(int n) { for (int i = 0; i < n; i++) Rt.Step(Dt); }

        /// <summary>Runs until the player stands on something, at most two seconds.</summary>
        public void Settle()
        {
            // 120 steps of 1/60 s make the two second limit, and the loop ends at first contact.
            // The check comes after five more frames, so a contact that does not last fails here
            // and not later in the calling test.
            for (int i = 0; i < 120 && !P.grounded; i++) Rt.Step(Dt);
            Frames(5);
            Assert.True(P.grounded, $"not grounded at {Pos}");
        }

        public void Axis(string name, float v) => Rt.Input.SetAxis(name, v);
        public void Button(string name, bool held) => Rt.Input.SetButton(name, held);

        /// <summary>
        /// Lists clip names from the whole run, so a test interested in one landing clears Played
        /// after Settle.
        /// </summary>
        public string[] Sounds() => Rt.Audio.Played.Select(p => p.Clip).ToArray();

        public void Dispose() => Rt.Dispose();
    }

    /// <summary>
    /// Drops the vertical part so that height changes do not count as ground speed.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Theory]
    // posture, aim, sprint, stick forward -> ground speed, walk clip shown (null: crouch speed is
    // the clip's own threshold, so either may show)
    [InlineData(0, false, false, 1f, 4f, true)]
    [InlineData(0, true, false, 1f, 2f, false)]
    [InlineData(1, false, false, 1f, 2f, null)]
    [InlineData(2, false, false, 1f, 1f, false)]
    [InlineData(0, false, true, 1f, 7f, false)]
    [InlineData(0, false, true, -1f, 7f, false)]
    [InlineData(1, false, true, 1f, 2f, null)]
    public void GroundSpeedFollowsPostureAimAndSprint(int state, bool aim, bool sprint, float stick, float expected, bool? walkClip)
    {
        using var w = new World(new Vector3(0f, 1.05f, 0f), state);
        w.Settle();
        w.Axis("Vertical", stick);
        w.Button("Fire2", aim);
        w.Button("Sprint", sprint);
        // The first half second is left out of the measurement, so only steady movement counts. At
        // speed 4 the next 30 frames cover 2 units, and 2 / 0.5 gives 4 back.
        w.Frames(30);
        var a = w.Pos;
        w.Frames(30);
        var moved = w.Pos - a;

        Assert.Equal(expected, w.P.speed);
        Assert.Equal(expected, Flat(moved).Length() / 0.5f, 1);
        // Sprinting always runs forward, whatever the stick says.
        Assert.Equal(MathF.Sign(sprint && state == 0 ? 1f : stick), MathF.Sign(moved.Z));
        // Running needs both the control and a standing posture: the crouched row holds sprint and
        // still expects speed 2 and running false.
        Assert.Equal(sprint && state == 0, w.P.running);
        var clips = w.P.walkRunAnim.GetComponent<Animation>()!;
        // A null expectation skips the clip check.
        if (walkClip is bool walking) Assert.Equal(walking, clips.IsPlaying("WalkAnimation"));
    }

    /// <summary>
    /// With the limit each axis gets 4 x 0.7071 = 2.828, so the combined speed stays 4. Without it
    /// each axis keeps 4 and the player moves at about 5.66 along the diagonal.
    /// </summary>
    [Theory]
    [InlineData(true, 0.7071f)]
    [InlineData(false, 1f)]
    public void DiagonalInputIsLimitedOnlyWhenAsked(bool limit, float factor)
    {
        using var w = new World(new Vector3(0f, 1.05f, 0f));
        w.P.limitDiagonalSpeed = limit;
        w.Settle();
        w.Axis("Vertical", 1f);
        w.Axis("Horizontal", 1f);
        w.Frames(1);
        Assert.Equal(4f * factor, w.P.moveDirection.X, 3);
        Assert.Equal(4f * factor, w.P.moveDirection.Z, 3);
        // Together with the single frame above this makes 30 frames before the measured half
        // second starts.
        w.Frames(29);
        var a = w.Pos;
        w.Frames(30);
        var moved = (w.Pos - a) / 0.5f;
        Assert.Equal(4f * factor, moved.X, 1);
        Assert.Equal(4f * factor, moved.Z, 1);
    }

    /// <summary>
    /// The boost needs mouse movement above 3: exactly 3 still gives 6, while 3.5 gives 8. The
    /// peaks follow v^2 / 2g with gravity 24, as 36 / 48 = 0.75 and 64 / 48 = 1.333.
    /// </summary>
    [Theory]
    // "Mouse Y" at the jump -> take-off speed, peak height
    [InlineData(0f, 6f, 0.75f)]
    [InlineData(3f, 6f, 0.75f)]
    [InlineData(3.5f, 8f, 1.333f)]
    public void JumpSpeedAndTheBoostedJump(float mouseY, float takeOff, float peak)
    {
        using var w = new World(new Vector3(0f, 1.05f, 0f));
        w.Settle();
        float ground = w.Pos.Y;
        w.Button("Jump", true);
        w.Axis("Mouse Y", mouseY);
        w.Frames(1);
        // One step of gravity has already been taken off when the frame ends, so with gravity 24 a
        // take-off at 6 reads 6 - 0.4 = 5.6.
        Assert.Equal(takeOff - w.P.baseGravity * Dt, w.P.moveDirection.Y, 3);
        // The mouse movement lasts only for the take-off frame, so the boost has to be decided
        // there.
        w.Axis("Mouse Y", 0f);
        float top = ground;
        // 90 frames are 1.5 s, while the higher jump is over in about 2 x 8 / 24 = 0.67 s, so the
        // player is back on the floor for the last check even though jump is still held.
        for (int i = 0; i < 90; i++) { w.Frames(1); top = MathF.Max(top, w.Pos.Y); }
        // Gravity is taken off before each move, so the peak is a little under v^2 / 2g.
        Assert.InRange(top - ground, peak - 0.08f, peak + 0.01f);
        Assert.True(w.P.grounded);
    }

    [Theory]
    // frames the jump control must be released, frames it was released -> second jump
    [InlineData(1, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    public void AJumpNeedsTheControlReleasedForAntiBunnyHopFrames(int factor, int released, bool secondJump)
    {
        using var w = new World(new Vector3(0f, 1.05f, 0f));
        w.P.antiBunnyHopFactor = factor;
        w.Settle();
        int jumps = 0;
        bool rising = false;
        // Counts a jump when vertical speed turns positive after a frame in which it was not, so
        // the many rising frames of one jump count once.
        void Step()
        {
            w.Frames(1);
            bool up = w.P.moveDirection.Y > 0f;
            if (up && !rising) jumps++;
            rising = up;
        }

        // Holding the control: one jump, and none after landing while it stays held.
        w.Button("Jump", true);
        for (int i = 0; i < 90; i++) Step();
        Assert.Equal(1, jumps);
        Assert.True(w.P.grounded);

        // With released at 0 the button goes up and down again with no frame between, so no step
        // sees the release and no second jump may follow. With a factor of 3, two released frames
        // are still one too few.
        w.Button("Jump", false);
        for (int i = 0; i < released; i++) Step();
        w.Button("Jump", true);
        Step();
        Assert.Equal(secondJump ? 2 : 1, jumps);
    }

    /// <summary>
    /// The rows bracket the room each posture needs: standing up fails at 1.5 and works at 1.7, and
    /// rising from prone to a crouch fails at 0.9 and works at 1.1. Going down from a crouch to
    /// prone works under 1.5. The ceiling box is 0.2 thick and centred 0.1 above headroom + radius,
    /// so its underside stops the probe sphere after it has risen by exactly headroom.
    /// </summary>
    [Theory]
    // from, control, headroom above the capsule bottom (0: nothing above) -> to
    [InlineData(0, "Crouch", 0f, 1)]
    [InlineData(0, "GoProne", 0f, 2)]
    [InlineData(1, "Crouch", 0f, 0)]
    [InlineData(1, "Crouch", 1.5f, 1)]
    [InlineData(1, "Crouch", 1.7f, 0)]
    [InlineData(1, "GoProne", 1.5f, 2)]
    [InlineData(1, "Jump", 1.5f, 1)]
    [InlineData(1, "Jump", 1.7f, 0)]
    [InlineData(2, "Crouch", 0f, 1)]
    [InlineData(2, "Crouch", 0.9f, 2)]
    [InlineData(2, "Crouch", 1.1f, 1)]
    [InlineData(2, "GoProne", 0f, 0)]
    [InlineData(2, "GoProne", 1.5f, 2)]
    [InlineData(2, "GoProne", 1.7f, 0)]
    [InlineData(2, "Jump", 1.5f, 2)]
    [InlineData(2, "Jump", 1.7f, 0)]
    public void PostureChangesNeedHeadroom(int from, string control, float headroom, int to)
    {
        // The probe is a sphere of the capsule's radius rising from the capsule's bottom (the floor).
        using var w = new World(new Vector3(0f, 1.05f, 0f), from, headroom > 0f
            ? () => PhysicsFixture.Box("Ceiling", new Vector3(0f, headroom + PlayerRig.CapsuleRadius + 0.1f, 0f), new Vector3(8f, 0.2f, 8f))
            : null);
        w.Settle();
        // Called directly so that the measured distance is checked before a control is pressed.
        // With nothing overhead the expected reading is 3.
        w.P.CheckDistance();
        Assert.Equal(headroom > 0f ? headroom : 3f, w.P.distanceToObstacle, 1);

        if (control == "Jump") w.Button("Jump", true);
        else w.Rt.Input.TapButton(control);
        w.Frames(1);
        Assert.Equal(to, w.P.state);
        // No jump out of a crouch or prone: the control only stands the player up.
        Assert.True(w.P.moveDirection.Y < 0f);
        // Height and centre change together so that the feet stay put: 0 - 1, -0.3 - 0.7 and -0.5
        // - 0.5 all place the capsule bottom 1 below the root. Only the top comes down, from 1 to
        // 0.4 to 0. Changing one value without the other would lift the player or sink it into the
        // floor.
        var capsule = w.Root.GetComponent<CharacterController>()!;
        Assert.Equal(to switch { 0 => 2f, 1 => 1.4f, _ => 1f }, capsule.Height);
        Assert.Equal(to switch { 0 => 0f, 1 => -0.3f, _ => -0.5f }, capsule.Center.Y);
    }

    [Theory]
    // standing up moves the eye up gradually; crouching and prone move it down gradually
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(2, 0)]
    public void TheEyeFollowsThePostureAtCrouchProneSpeed(int from, int to)
    {
        using var w = new World(new Vector3(0f, 1.05f, 0f), from);
        w.Settle();
        float target = to switch { 1 => w.P.crouchHeight, 2 => w.P.proneHeight, _ => w.P.normalHeight };
        float start = w.Eye.LocalPosition.Y;
        // The posture is written straight to the field, so this covers the eye movement alone,
        // without controls or headroom.
        w.P.state = to;
        w.Frames(1);
        // A single frame may move the eye by one step of crouchProneSpeed only; a jump straight to
        // the target would fail here.
        Assert.Equal(MathF.Abs(start - w.Eye.LocalPosition.Y), w.P.crouchProneSpeed * Dt, 3);
        w.Frames(60);
        Assert.Equal(target, w.Eye.LocalPosition.Y, 1);
        Assert.Equal(0f, w.Eye.LocalPosition.X);
    }

    /// <summary>
    /// Both comparisons with the threshold are strict: standing, 10.5 is hard, 9.5 plays a note,
    /// and exactly 10 does neither. Prone lowers the threshold to 5 and changes the note from
    /// "legs" to "body". A drop of 0.1 is too small for a note.
    /// </summary>
    [Theory]
    // posture, fall height -> hard landing, soft landing note (0: none)
    [InlineData(0, 12f, true, 0)]
    [InlineData(0, 10.5f, true, 0)]
    [InlineData(0, 10f, false, 0)]
    [InlineData(0, 9.5f, false, 1)]
    [InlineData(1, 9.5f, false, 1)]
    [InlineData(0, 0.75f, false, 1)]
    [InlineData(0, 0.1f, false, 0)]
    [InlineData(2, 6f, true, 0)]
    [InlineData(2, 5f, false, 0)]
    [InlineData(2, 4f, false, 2)]
    public void LandingsBelowAtAndAboveTheThreshold(int state, float height, bool hard, int soft)
    {
        using var w = new World(new Vector3(0f, 1.05f, 0f), state);
        w.Settle();
        w.Rt.Audio.Played.Clear();
        // The first grounded frame after a fall closes it with the height measured in the air.
        w.P.currentPosition = new Vector3(0f, 3f, 0f);
        w.P.highestPoint = 3f + height;
        w.P.falling = true;
        w.P.grounded = true;
        w.P.FrameStep();

        Assert.False(w.P.falling);
        Assert.Equal(state == 2 ? 5f : 10f, w.P.fallingDamageThreshold);
        Assert.Equal(hard ? new[] { height } : Array.Empty<float>(), w.P.HardLandings.ToArray());
        Assert.Equal(soft switch { 1 => new[] { "legs" }, 2 => new[] { "body" }, _ => Array.Empty<string>() }, w.Sounds());
    }

    [Theory]
    // start height of the capsule bottom, posture -> hard landing expected
    [InlineData(12.5f, 0, true)]
    [InlineData(6f, 0, false)]
    [InlineData(6f, 2, true)]
    public void RealFallsAreMeasuredFromTheTopOfTheFall(float drop, int state, bool hard)
    {
        // The capsule bottom is 1 below the root both standing and prone, so adding 1 starts the
        // bottom at the given drop above the floor.
        float centre = state == 2 ? 1f : 1f;
        using var w = new World(new Vector3(0f, drop + centre, 0f), state);
        // 2.5 s is ample: falling 12.5 at gravity 24 takes about one second.
        w.Frames(150);
        Assert.True(w.P.grounded);
        if (hard)
        {
            var landing = Assert.Single(w.P.HardLandings);
            // The measured fall may come out up to 0.6 short of the drop. For the prone row that
            // still means at least 5.4, above the prone threshold of 5.
            Assert.InRange(landing, drop - 0.6f, drop + 0.05f);
        }
        else Assert.Empty(w.P.HardLandings);
        Assert.Equal(!hard, w.Sounds().Length == 1);
    }

    [Fact]
    public void AJumpOnFlatGroundLandsSoftly()
    {
        using var w = new World(new Vector3(0f, 1.05f, 0f));
        w.Settle();
        w.Rt.Audio.Played.Clear();
        w.Button("Jump", true);
        w.Frames(1);
        // Released after the take-off frame so that only one jump is made.
        w.Button("Jump", false);
        w.Frames(60);
        Assert.True(w.P.grounded);
        // A take-off at 6 peaks just under 0.75, so the fall back is far below the threshold of 10
        // and plays the soft "legs" note.
        Assert.InRange(w.P.fallDistance, 0.5f, 0.76f);
        Assert.Equal(new[] { "legs" }, w.Sounds());
        Assert.Empty(w.P.HardLandings);
    }

    [Fact]
    public void SteepGroundSlidesThePlayerDownhillWithoutWalkingOrJumping()
    {
        // A roof falling toward +X at 60 degrees, steeper than the 44.8 degree slide limit; its
        // low edge meets the floor at x = 1.4.
        var tilt = Quat.AngleAxis(-60f, Vec3.Forward);
        using var w = new World(new Vector3(-0.8f, 5.8f, 0f), 0, () =>
            PhysicsFixture.Box("Roof", new Vector3(0f, 2f, 0f), new Vector3(6f, 0.4f, 4f), rotation: tilt));
        // slid stays true once a slide has been seen. pushing stays true until the player first
        // stands on flat ground after sliding.
        bool slid = false, jumped = false, pushing = true;
        // Pushing uphill and holding jump the whole way down.
        w.Axis("Horizontal", -1f);
        w.Button("Jump", true);
        for (int i = 0; i < 150; i++)
        {
            w.Frames(1);
            if (w.P.grounded && w.P.sliding)
            {
                slid = true;
                // Along the surface, at the slide speed (gravity is added after it).
                var slide = w.P.moveDirection + new Vector3(0f, w.P.gravity * Dt, 0f);
                Assert.Equal(w.P.slideSpeed, slide.Length(), 2);
                Assert.Equal(0f, Vector3.Dot(slide, w.P.hit.Normal), 2);
                Assert.True(slide.X > 0f && slide.Y < 0f, "the slide runs downhill");
                if (w.P.moveDirection.Y > 0f) jumped = true;
            }
            // The controls are let go on first reaching flat ground. Otherwise the player would
            // walk back toward the roof and jump, and the closing checks for resting on the floor
            // could fail.
            if (pushing && slid && w.P.grounded && !w.P.sliding)
            {
                pushing = false;
                w.Axis("Horizontal", 0f);
                w.Button("Jump", false);
            }
        }
        Assert.True(slid);
        Assert.False(jumped);
        Assert.False(pushing, "never reached flat ground");
        Assert.True(w.Pos.X > 1.4f, $"still on the roof at {w.Pos}");
        Assert.InRange(w.Pos.Y, 0.9f, 1.2f);
        Assert.True(w.P.grounded);
        Assert.False(w.P.sliding);
    }

    [Fact]
    public void SlidingOffAHighEaveCarriesThePlayerOverTheEdge()
    {
        // The same 60 degree roof raised 6 units: at its low edge the ground probe (1.1 below the
        // feet) no longer reaches anything while the capsule still rests on the edge.
        var tilt = Quat.AngleAxis(-60f, Vec3.Forward);
        using var w = new World(new Vector3(-0.8f, 11.8f, 0f), 0, () =>
            PhysicsFixture.Box("Roof", new Vector3(0f, 8f, 0f), new Vector3(6f, 0.4f, 4f), rotation: tilt));
        // onFloorAt stays -1 until the player is down, which also ends the loop, so a player stuck
        // on the edge runs out the 150 frames and fails below.
        int slidingFrames = 0, onFloorAt = -1;
        for (int i = 0; i < 150 && onFloorAt < 0; i++)
        {
            bool groundedStep = w.P.grounded; // the frame step works on the last move's result
            w.Frames(1);
            if (groundedStep && w.P.sliding)
            {
                slidingFrames++;
                var slide = w.P.moveDirection + new Vector3(0f, w.P.gravity * Dt, 0f);
                // Checked on each sliding frame, so a player that slows down at the edge fails at
                // that frame, with its position in the message.
                Assert.True(MathF.Abs(slide.Length() - w.P.slideSpeed) < 0.01f,
                    $"frame {i}: sliding at {slide.Length()} at {w.Pos}, the player hangs on the edge");
            }
            // Standing on the floor puts the root near 1, while the roof's low edge is above 5, so
            // 1.2 separates the two.
            if (w.P.grounded && w.Pos.Y < 1.2f) onFloorAt = i;
        }
        Assert.True(slidingFrames > 0);
        Assert.True(onFloorAt >= 0, $"still up at {w.Pos}");
        // The frame step works on the previous move's result, so the sliding flag needs further
        // frames to reflect the floor contact.
        w.Frames(2);
        Assert.False(w.P.sliding);
    }

    [Fact]
    public void ARigStartsWithWhatTheRestOfTheGameLooksFor()
    {
        using var w = new World(new Vector3(0f, 1.05f, 0f));
        w.Frames(2);
        Assert.Equal("PlayerController", w.Root.Name);
        Assert.Equal("Player", w.Root.Tag);
        Assert.Same(w.Root, GameObject.FindWithTag("Player"));
        Assert.Same(w.Eye.GameObject, w.P.cameraGO);
        Assert.Equal("MouseControl", w.Eye.GameObject.Tag);
        // With the 44.8 degree slide limit this puts the character controller's slope limit at 45.
        Assert.Equal(w.Root.GetComponent<CharacterController>()!.SlopeLimit - 0.2f, w.P.slideLimit, 4);
        // Measured from the root: 1 down to the feet and 1.1 beyond them.
        Assert.Equal(2.1f, w.P.rayDistance, 4);
        var main = Camera.Main!;
        Assert.True(main.Transform.IsChildOf(w.Eye));
        Assert.NotNull(main.GetComponent<MouseLookNew>());
        var weaponCam = w.Root.Transform.FindDeep("Weapon Camera")!.GetComponent<Camera>()!;
        // Clearing only depth and drawing after the main camera lays the weapon picture over the
        // scene without wiping it.
        Assert.Equal(CameraClearFlags.DepthOnly, weaponCam.ClearFlags);
        Assert.True(weaponCam.Depth > main.Depth);
        Assert.Equal(RotationAxes.MouseY, weaponCam.GetComponent<MouseLookNew>()!.axes);
        Assert.Equal(RotationAxes.MouseX, w.Root.GetComponent<MouseLookNew>()!.axes);
        Assert.NotNull(w.Root.GetComponent<AudioSource>());
        Assert.NotNull(w.P.walkRunAnim.GetComponent<Animation>()!["WalkAnimation"]);
        Assert.NotNull(w.P.walkRunAnim.GetComponent<Animation>()!["IdleAnimation"]);
        var eyeClips = w.P.cameraAnimations.GetComponent<Animation>()!;
        Assert.NotNull(eyeClips["CameraRun"]);
        Assert.NotNull(eyeClips["IdleAnimation"]);
        // The clips belong on a child of the eye, because the eye's own local height is driven by
        // posture.
        Assert.True(eyeClips.Transform.IsChildOf(w.Eye) && eyeClips.Transform != w.Eye);
        var bob = w.Root.Transform.FindDeep("CameraBob")!.GetComponent<CameraBobLaddersProne>()!;
        Assert.NotEmpty(bob.climbSounds);
        Assert.NotEmpty(bob.proneSounds);
        // Covers building the rig as well as the two frames run above.
        Assert.Empty(w.Rt.Log.Entries.Where(e => e.Level == LogLevel.Error));
    }
}
