/*
 * Pins down the player's health on a small hand-built rig: armour, falls, sounds, overlay,
 * regeneration, death and view kicks. A test builds a fresh Rig, triggers the health by a call, a
 * message or a trigger zone, then steps the runtime at 60 frames a second where time matters.
 * Results are read from the hit points, the log of played sounds, the overlay's opacity, the
 * kicked transforms and the count of bodies built. The last test uses a bare runtime instead, for
 * the generic HealthController.
 */
using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Flow;
using Paradrop.Game.Player;
using Paradrop.Game.Scenes;

namespace Paradrop.Tests;

public class PlayerHealthTests
{
    const float Dt = 1f / 60f;

    /// <summary>A player with its health, two kick transforms, a pain voice and named clips.</summary>
    sealed class Rig : IDisposable
    {
        public readonly Runtime Rt = new(new RuntimeOptions { EchoLog = false });
        public readonly GameObject Player;
        public readonly HealthControllerPlayer Health;
        /// <summary>
        /// Raised by the template's build callback, so it shows that a body was built exactly once,
        /// which finding one by name could not.
        /// </summary>
        public int BodiesMade;

        public Rig(float hitPoints = 200f, int armour = 0, bool withBody = true)
        {
            using (Rt.BeginConstruction())
            {
                // The camera chain under the names the level's rig uses, so the real dead body matches it.
                Player = new GameObject("PlayerController") { Tag = "Player" };
                Player.AddComponent<CharacterController>();
                Player.AddComponent<AudioSource>();
                var eye = new GameObject("MouseControl", Player.Transform);
                eye.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
                var runBob = new GameObject("CameraRunBob", eye.Transform);
                var camKick = new GameObject("CameraKick", runBob.Transform);
                var bob = new GameObject("CameraBob", camKick.Transform);
                var cam = new GameObject("Main Camera", bob.Transform) { Tag = "MainCamera" };
                cam.AddComponent<Camera>();
                // The weapon kick hangs below the camera, which hangs below the camera kick, so it
                // also inherits every turn of that one.
                var weaponKick = new GameObject("WeaponKick", cam.Transform);
                var voice = new GameObject("Voice", Player.Transform);
                voice.AddComponent<AudioSource>();
                Health = Player.AddComponent<HealthControllerPlayer>();
                Health.hitPoints = hitPoints;
                Health.protectFromDamage = armour;
                Health.kickGO = camKick.Transform;
                Health.kickGO2 = weaponKick.Transform;
                // The camera object itself is the third kick target; it is the one that Shake
                // turns.
                Health.kickGO3 = cam;
                Health.playsoundsGO = voice;
                Health.hitSound = new[] { Clip("pain1"), Clip("pain2") };
                Health.dieSound = Clip("die");
                Health.legsHitGround = Clip("legs");
                Health.bodyHitGround = Clip("body");
                Health.fallDamage = Clip("fall");
                Health.deadFallDamage = Clip("deadfall");
                // With no replacement set, a death still costs the hit points but leaves the
                // player active; one test relies on that.
                if (withBody)
                    Health.deadReplacement = new Template(DeadPlayerBody.TemplateName, root =>
                    {
                        BodiesMade++;
                        DeadPlayerBody.Build(root);
                    });
            }
            // One step lets the new components run a first frame; clearing the log afterwards
            // means that recorded sounds belong to the test.
            Rt.Step(Dt);
            Rt.Audio.Played.Clear();
        }

        public GameObject? Body => Rt.Scenes.Find(DeadPlayerBody.TemplateName);

        /// <summary>
        /// 2205 samples at 22050 a second make 0.1 s of silence; the tests tell clips apart by name
        /// only.
        /// </summary>
        static AudioClip Clip(string name) => new(name, new short[2205], 22050);

        public string[] Sounds() => Rt.Audio.Played.Select(p => p.Clip).ToArray();
        /// <summary>
        /// Alpha is offset by one: 2 is fully opaque, 1.5 is half, and 1 or less is clear, so this
        /// value can be zero or negative.
        /// </summary>
        public float Opacity => Health.alpha - 1f;
        /// <summary>
        /// Death shows only as the player being switched off, so a player that died without a
        /// replacement body reads as not dead.
        /// </summary>
        public bool Dead => !Player.ActiveSelf;
        public void Dispose() => Rt.Dispose();
    }

    /// <summary>
    /// A hit counts only when it is larger than the armour, and then only the excess is lost: 10 -
    /// 3 = 7 leaves 193. A hit that does not count must be silent and leave the overlay clear too.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 200f)]    // equal to the armour: nothing at all
    [InlineData(3, 2, 200f)]
    [InlineData(3, 10, 193f)]   // the armour is taken off the hit
    [InlineData(0, 1, 199f)]
    public void ArmourDecidesWhetherAHitCounts(int armour, int damage, float expected)
    {
        using var rig = new Rig(200f, armour);
        rig.Health.ApplyDamage(damage);
        rig.Rt.Step(Dt);
        Assert.Equal(expected, rig.Health.hitPoints);
        bool counted = expected < 200f;
        Assert.Equal(counted, rig.Sounds().Length > 0);
        Assert.Equal(counted, rig.Opacity > 0f);
    }

    /// <summary>
    /// The amount is an object because the rows send both floats and an int. 10.5 must become 11
    /// and leave 189; rounding half to even would give 10 and leave 190.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 189f)]   // a fractional amount is rounded half away from zero
    [InlineData(10.4f, 190f)]
    [InlineData(7, 193f)]
    public void DamageMessageReachesTheHealthAsAWholeNumber(object amount, float expected)
    {
        using var rig = new Rig(200f);
        rig.Player.SendMessage("ApplyDamage", amount, true);
        Assert.Equal(expected, rig.Health.hitPoints);
        // The empty error log shows that the message system accepted either type for the
        // whole-number parameter.
        Assert.DoesNotContain(rig.Rt.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Zero already counts as gone, so a further hit changes nothing, makes no sound and builds no
    /// second body.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void HitsAreIgnoredOnceHitPointsAreGone(float hitPoints)
    {
        using var rig = new Rig(hitPoints);
        rig.Health.ApplyDamage(50);
        rig.Rt.Step(Dt);
        Assert.Equal(hitPoints, rig.Health.hitPoints);
        Assert.Empty(rig.Sounds());
        Assert.Equal(0, rig.BodiesMade);
    }

    /// <summary>
    /// An ordinary hit kills at exactly 0, unlike a fall, which has to go below it.
    /// </summary>
    [Fact]
    public void AHitToExactlyZeroKills()
    {
        using var rig = new Rig(40f);
        rig.Health.ApplyDamage(40);
        Assert.True(rig.Dead);
        Assert.Equal(1, rig.BodiesMade);
        Assert.Contains("die", rig.Sounds());
    }

    /// <summary>
    /// 60 - 61 = -1 is the first fatal result. Only the first sound is compared, because a deadly
    /// fall also plays the death sound after its own.
    /// </summary>
    [Theory]
    [InlineData(60f, 10, "fall", false)]
    [InlineData(60f, 60, "fall", false)]       // exactly 0 left: hurt, not dead
    [InlineData(60f, 61, "deadfall", true)]
    public void FallDamageChoosesItsSoundAndKillsOnlyBelowZero(float hitPoints, int damage, string sound, bool dies)
    {
        using var rig = new Rig(hitPoints, armour: 50);   // armour does not soften a fall
        rig.Health.PlayerFallDamage(damage);
        Assert.Equal(hitPoints - damage, rig.Health.hitPoints);
        Assert.Equal(sound, rig.Sounds()[0]);
        Assert.Equal(dies, rig.Dead);
        Assert.Equal(dies ? 1 : 0, rig.BodiesMade);
    }

    /// <summary>
    /// 12.9 × 5 = 64.5 is cut to 64, so 136 remain. The canopy flag is set directly, which skips
    /// the conditions for opening it, and 300 units that would cost 1500 then cost nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 12.9f, 136f, "fall")]    // 5 a unit, cut to a whole 64
    [InlineData(false, 40f, 0f, "fall")]        // 200 from 200 leaves exactly 0: alive
    [InlineData(true, 300f, 200f, "legs")]      // under the canopy only the landing jolt
    public void HardLandingsCostFiveAUnitUnlessTheCanopyIsOpen(bool canopy, float height, float left, string sound)
    {
        using var rig = new Rig();
        var pc = rig.Player.AddComponent<PlayerController>();
        pc.controllerHealth = rig.Health;
        pc.parachute = canopy;
        pc.ApplyFallingDamage(height);
        Assert.Equal(left, rig.Health.hitPoints);
        Assert.Equal(sound, rig.Sounds()[0]);
        Assert.False(rig.Dead);
    }

    /// <summary>
    /// Note 1 plays the feet as a one-shot, note 2 the body on the player's own audio source; the
    /// recorded source name tells the two apart. Requiring a single entry also rules out a pain
    /// sound on a harmless landing.
    /// </summary>
    [Theory]
    [InlineData(1, "legs", 0.1f, false)]
    [InlineData(2, "body", 0.8f, true)]
    public void LandingPlaysFeetOrBody(int note, string clip, float volume, bool onOwnSource)
    {
        using var rig = new Rig();
        rig.Health.Grounded(note);
        var played = Assert.Single(rig.Rt.Audio.Played);
        Assert.Equal(clip, played.Clip);
        Assert.Equal(volume, played.Volume, 3);
        Assert.Equal(onOwnSource ? "PlayerController" : "One shot audio", played.Source);
    }

    [Theory]
    [InlineData("hit", "pain", 0.3f)]           // pain and feet follow the game's speed
    [InlineData("landing", "legs", 0.3f)]
    [InlineData("kill", "die", 1f)]             // the death sounds keep their own pitch
    [InlineData("deadly fall", "deadfall", 1f)]
    [InlineData("deadly fall", "die", 1f)]
    public void InSlowMotionOnlyPainAndFeetArePitchedDown(string what, string clip, float pitch)
    {
        // With 50 hit points a hit of 10 only hurts, while 60 kills both as a hit and as a fall.
        using var rig = new Rig(50f);
        Time.TimeScale = 0.3f;
        switch (what)
        {
            case "hit": rig.Health.ApplyDamage(10); break;
            case "landing": rig.Health.Grounded(1); break;
            case "kill": rig.Health.ApplyDamage(60); break;
            case "deadly fall": rig.Health.PlayerFallDamage(60); break;
        }
        // Matching by prefix accepts either pain clip, whichever was picked, and the source name
        // leaves out sounds played on an object's own source.
        var played = rig.Rt.Audio.Played.First(p => p.Source == "One shot audio" && p.Clip.StartsWith(clip));
        Assert.Equal(pitch, played.Pitch, 3);
    }

    /// <summary>Seconds after the event at which the overlay's opacity first drops to the given level or below.</summary>
    static float SecondsUntilOpacityAtMost(Rig rig, float level)
    {
        // It steps before it looks, so the smallest answer is one frame. After 599 frames, about
        // ten seconds, it gives infinity, which fails any range check.
        for (int i = 1; i < 600; i++)
        {
            rig.Rt.Step(Dt);
            if (rig.Opacity <= level) return i * Dt;
        }
        return float.PositiveInfinity;
    }

    [Fact]
    public void OverlayAfterAHitStartsAtHalfAndClearsInHalfASecond()
    {
        using var rig = new Rig();
        rig.Health.ApplyDamage(10);
        rig.Rt.Step(Dt);
        Assert.InRange(rig.Opacity, 0.5f - 2 * Dt, 0.5f);
        // One step was already taken above, so its time is added back before comparing with half a
        // second.
        Assert.InRange(SecondsUntilOpacityAtMost(rig, 0f) + Dt, 0.5f - 1.5f * Dt, 0.5f + 1.5f * Dt);
    }

    [Fact]
    public void OverlayAfterFallDamageIsOpaqueForOneAndAHalfSecondsAndClearAfterTwoAndAHalf()
    {
        using var rig = new Rig();
        rig.Health.PlayerFallDamage(20);
        // The limit sits just under 1, so the first clear drop from full opacity ends the count
        // while rounding error does not.
        Assert.InRange(SecondsUntilOpacityAtMost(rig, 0.999f), 1.5f - 1.5f * Dt, 1.5f + 1.5f * Dt);
        // A fresh rig restarts the clock, so 2.5 s is measured from its own fall: 1.5 s opaque and
        // then one second of fading.
        using var rig2 = new Rig();
        rig2.Health.PlayerFallDamage(20);
        Assert.InRange(SecondsUntilOpacityAtMost(rig2, 0f), 2.5f - 1.5f * Dt, 2.5f + 1.5f * Dt);
    }

    /// <summary>
    /// 150 + 2 × 24.5 = 199, just short of the cap. Another second would reach 201, so exactly 200
    /// proves the clamp, and the last two seconds show that it holds.
    /// </summary>
    [Fact]
    public void RegenerationReachesTheCapAndStopsThere()
    {
        using var rig = new Rig(150f);
        rig.Health.regenerationSpeed = 2f;
        rig.Rt.RunSeconds(24.5f, Dt);
        Assert.InRange(rig.Health.hitPoints, 198.5f, 199.5f);
        rig.Rt.RunSeconds(1f, Dt);
        Assert.Equal(200f, rig.Health.hitPoints);
        rig.Rt.RunSeconds(2f, Dt);
        Assert.Equal(200f, rig.Health.hitPoints);
    }

    /// <summary>
    /// 30 - 50 = -20 is a death, yet nothing replaces the player. The second hit is ignored because
    /// the hit points are already gone, so neither the value nor the sound log changes.
    /// </summary>
    [Fact]
    public void DeathWithoutADeadBodyLeavesThePlayerStandingAndDeaf()
    {
        using var rig = new Rig(30f, withBody: false);
        rig.Health.ApplyDamage(50);
        Assert.Equal(-20f, rig.Health.hitPoints);
        Assert.False(rig.Dead);
        rig.Rt.Audio.Played.Clear();
        rig.Health.ApplyDamage(50);
        rig.Rt.RunFrames(30, Dt);
        Assert.Equal(-20f, rig.Health.hitPoints);
        Assert.Empty(rig.Sounds());
    }

    [Fact]
    public void TheDeadBodyTakesThePlayersPoseAndFallsOnWithItsMomentum()
    {
        using var rig = new Rig(10f);
        rig.Player.Transform.Position = new Vector3(3, 4, 5);
        rig.Player.Transform.Rotation = Quat.Euler(0, 90, 0);
        // A kick of 20 degrees at the moment of death makes the camera comparison below cover the
        // turned links of the chain, not just the player's root.
        rig.Health.kickGO!.LocalRotation = Quat.Euler(20, 0, 0);
        rig.Rt.Step(Dt);
        rig.Player.GetComponent<CharacterController>()!.Move(new Vector3(0.1f, 0, 0)); // 6 m/s along x
        rig.Health.ApplyDamage(10);

        var body = rig.Body!;
        // No step runs between the death and this check, so the body must stand exactly where the
        // move of 0.1 left the player.
        Assert.Equal(new Vector3(3.1f, 4, 5), body.Transform.Position);
        // The chain's names are joined into a path below the body; the rig gives its own camera
        // chain the matching names.
        var deadCamera = body.Transform.Find(string.Join('/', DeadPlayerBody.CameraChain))!;
        var livingCamera = rig.Health.kickGO3!.Transform;
        Assert.True(Vector3.Distance(deadCamera.Position, livingCamera.Position) < 1e-4f);
        Assert.True(Quat.Angle(deadCamera.Rotation, livingCamera.Rotation) < 0.01f);
        Assert.Equal("MainCamera", deadCamera.GameObject.Tag);

        var rb = body.GetComponent<Rigidbody>()!;
        Assert.True(rb.UseGravity);
        Assert.InRange(rb.Velocity.X, 5.9f, 6.1f);
        rig.Rt.RunSeconds(0.5f, Dt);
        // Half a second at 6 units a second from 3.1 would end at 6.1; the lower limit allows for
        // some loss of speed. Falling takes about 1.2 off the height of 4 in that time.
        Assert.InRange(body.Transform.Position.X, 5.5f, 6.3f);   // kept flying along x
        Assert.True(body.Transform.Position.Y < 3f);              // and fell
        Assert.NotNull(body.GetComponent<ReloadCurrentLevelNew>());
    }

    [Fact]
    public void LandingKicksTheViewAndTheViewReturnsToRest()
    {
        using var rig = new Rig();
        var cam = rig.Health.kickGO!;
        rig.Health.Grounded(1);
        rig.Rt.RunSeconds(1f, Dt);
        // This is the angle one second after landing, not a searched maximum; five seconds later
        // less than a tenth of it may remain.
        float peak = Quat.Angle(cam.LocalRotation, Quaternion.Identity);
        Assert.InRange(peak, 2f, 10f / 3f + 3.1f);   // kbamount / 3 of pitch plus up to 3 of yaw
        rig.Rt.RunSeconds(5f, Dt);
        Assert.True(Quat.Angle(cam.LocalRotation, Quaternion.Identity) < peak * 0.1f);
    }

    [Theory]
    [InlineData(1, 40f, 0f, 6f, 0.3f)]      // a vault: pitch, random yaw within the offsets
    [InlineData(2, 0f, 40f, 0f, 0.6f)]      // a roll
    [InlineData(7, 15f, 10f, 5f, 0.5f)]     // anything else: a scramble, yaw a whole number -5..4
    public void ClimbJoltsTurnBothKicksToTheirEndAndLetThemGo(int effect, float pitch, float roll, float maxYaw, float duration)
    {
        using var rig = new Rig();
        rig.Health.ClimbEffect(effect);
        // Checked before any step: the kick makes its first turn inside the call, and on both
        // targets.
        foreach (var kick in new[] { rig.Health.kickGO!, rig.Health.kickGO2! })
            Assert.True(Quat.Angle(kick.LocalRotation, Quaternion.Identity) > 0f);
        float peak = 0f, peakAt = 0f;
        var atPeak = Vector3.Zero;
        for (int i = 1; i <= 90; i++)
        {
            rig.Rt.Step(Dt);
            float a = Quat.Angle(rig.Health.kickGO!.LocalRotation, Quaternion.Identity);
            // The strict comparison keeps the first frame that reaches the largest angle, so the
            // time found marks the end of the turn, before the return begins. The 90 frames cover
            // 1.5 s, well past the longest jolt of 0.6 s.
            if (a > peak) { peak = a; peakAt = i * Dt; atPeak = Quat.ToEuler(rig.Health.kickGO.LocalRotation); }
        }
        Assert.InRange(peakAt + Dt, duration - 1.5f * Dt, duration + 1.5f * Dt);   // the first step runs at the call
        // DeltaAngle folds an Euler angle into a signed one, so that 355 reads as -5 and can be
        // compared with the expected turn.
        Assert.Equal(pitch, Mathf.DeltaAngle(0f, atPeak.X), 1);
        Assert.Equal(roll, Mathf.DeltaAngle(0f, atPeak.Z), 1);
        float yaw = Mathf.DeltaAngle(0f, atPeak.Y);
        Assert.InRange(yaw, -maxYaw - 0.01f, maxYaw + 0.01f);
        if (effect == 7) Assert.Equal(MathF.Round(yaw), yaw, 1);
        Assert.True(Quat.Angle(rig.Health.kickGO.LocalRotation, Quaternion.Identity) < peak);   // back on its way to rest
    }

    /// <summary>The largest turn of the shaken object from one frame to the next, per frame, while the runner lives.</summary>
    static List<float> ShakeJitter(Rig rig, float shakeTime, int frames, int destroyRunnerAt = -1)
    {
        // The coroutine runs on an object of its own, while the object it turns is the rig's
        // camera; destroying the runner therefore ends the shake without touching the view.
        var runner = new GameObject("Explosion").AddComponent<AudioSource>();
        var view = rig.Health.kickGO3!.Transform;
        var before = view.Rotation;
        runner.StartCoroutine(rig.Health.Shake(shakeTime));
        var turns = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            // The default of -1 matches no frame, so the runner then lives on. Destroying comes
            // before the step, so that frame already runs without it.
            if (i == destroyRunnerAt) GameObject.Destroy(runner.GameObject);
            rig.Rt.Step(Dt);
            turns.Add(Quat.Angle(before, view.Rotation));
            before = view.Rotation;
        }
        return turns;
    }

    [Fact]
    public void ShakeJittersTheViewWeakerAndWeakerAndStopsAfterItsTime()
    {
        using var rig = new Rig();
        var turns = ShakeJitter(rig, 1f, 90);
        Assert.True(turns.Take(10).Max() > 0.2f);                    // about 2 degrees at first
        Assert.True(turns.Max() < 4.6f);
        // Maxima over eight frames are compared, since single turns vary. Frames 50 to 57 lie near
        // the end of the 60-frame shake, where it should be weaker.
        Assert.True(turns.Skip(50).Take(8).Max() < turns.Take(8).Max());
        Assert.All(turns.Skip(61), t => Assert.Equal(0f, t, 3));   // over after a second

        using var paused = new Rig();
        Time.TimeScale = 0f;
        Assert.All(ShakeJitter(paused, 1f, 30), t => Assert.Equal(0f, t, 3));

        using var cut = new Rig();
        // The runner goes at frame 10; that frame is left out, and from the next one the view must
        // hold still.
        Assert.All(ShakeJitter(cut, 1f, 40, destroyRunnerAt: 10).Skip(11), t => Assert.Equal(0f, t, 3));   // ends with the explosion
    }

    /// <summary>
    /// The rows pin the zone's hit to 10000: armour of 9999 lets one point through, which takes the
    /// last hit point and kills at 0, while 10000 stops it. The untagged row has neither armour nor
    /// health to spare, so only its tag can save it.
    /// </summary>
    [Theory]
    [InlineData("Player", 200f, 9000, true)]
    [InlineData("Player", 1f, 9999, true)]      // the last point of the hit goes through
    [InlineData("Player", 200f, 10000, false)]  // armour as large as the hit stops it
    [InlineData("Untagged", 1f, 0, false)]
    public void KillZoneKillsThePlayerThroughArmour(string tag, float hitPoints, int armour, bool dies)
    {
        using var rig = new Rig(hitPoints, armour);
        rig.Player.Tag = tag;
        var zone = new GameObject("KillZone");
        zone.Transform.Position = new Vector3(0, -6, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(20, 4, 20);
        box.IsTrigger = true;
        zone.AddComponent<DamagePlayer>();
        var mover = rig.Player.GetComponent<CharacterController>()!;
        // The box reaches up to y = -4, and 30 moves of 0.25 sink the player by up to 7.5 units,
        // well into it. The loop stops at death, when the mover's object is switched off.
        for (int i = 0; i < 30 && !rig.Dead; i++)
        {
            rig.Rt.Step(Dt);
            if (!rig.Dead) mover.Move(new Vector3(0, -0.25f, 0));
        }
        Assert.Equal(dies, rig.Dead);
        Assert.Equal(dies ? 1 : 0, rig.BodiesMade);
    }

    [Fact]
    public void GenericHealthHealsOnlyWhileAliveAndUnpausedAndStaysInRange()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var h = new GameObject("Crate").AddComponent<HealthController>();
        Assert.Equal(100f, h.hitPoints);                 // full when enabled
        h.damage = 30f;
        // Unlike the player's health, this one takes its amount from the damage field, which has
        // to be set before the call.
        h.ApplyDamage();
        Assert.Equal(0.7f, h.normalizedHealth, 3);
        rt.RunSeconds(1f, Dt);
        Assert.InRange(h.hitPoints, 71.9f, 72.1f);       // 2 a second
        // 20 s at 2 a second would add 40 to 72, so ending on exactly 100 shows the cap.
        rt.RunSeconds(20f, Dt);
        Assert.Equal(100f, h.hitPoints);
        h.damage = 500f;
        h.ApplyDamage();
        rt.RunSeconds(1f, Dt);
        Assert.Equal(0f, h.hitPoints);                   // no healing at 0
        // Writing 50 directly brings the crate back above 0, so the stopped time is the only thing
        // left that can hold back the healing.
        h.hitPoints = 50f;
        Time.TimeScale = 0f;
        rt.RunSeconds(1f, Dt);
        Assert.Equal(50f, h.hitPoints);                  // none while paused
    }
}
