/*
 * Runs damage, falls and death inside a loaded level, so that the HUD, the session, the terrain
 * and the quarry all take part. Each test gets its own fixture through Level, then acts by input
 * or direct damage, steps the runtime at 60 frames a second and reads the session, the HUD or the
 * main camera. The quarry test instead switches the level's player off and drops a separate
 * capsule through DiesFallingFrom.
 */
using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Flow;
using Paradrop.Game.Player;
using Paradrop.Game.Scenes;

namespace Paradrop.Tests;

/// <summary>The player's health on the real level scene: the HUD's damage tint and a death that fails the mission.</summary>
public class PlayerDeathInLevelTests
{
    const float Dt = 1f / 60f;

    /// <summary>The level of a mission, a second after it loaded.</summary>
    static LevelFixture Level(int mission)
    {
        var level = new LevelFixture(mission);
        // The wait outlasts the delayed placement of the player at its start, about 0.3 s in,
        // which would otherwise overwrite a position set by a test.
        level.Rt.RunSeconds(1f, Dt);
        return level;
    }

    [Fact]
    public void AHitTintsTheHudAtHalfAndClearsHalfASecondLater()
    {
        using var level = Level(3);
        var hud = GameObject.FindObjectOfType<HUD>()!;
        level.Health.ApplyDamage(20);
        level.Rt.Step(Dt);
        // Clearing from 0.5 in half a second costs about 1/60 a step, so one step leaves roughly
        // 0.48; the lower limit leaves room for about three steps.
        Assert.InRange(hud.DamageReciver!.Color.a, 0.45f, 0.5f);
        level.Rt.RunSeconds(0.5f, Dt);
        Assert.True(hud.DamageReciver.Color.a <= 0f);
    }

    [Fact]
    public void PausingAndResumingDuringTheDeathFadeKeepsTheSteeringControlsHidden()
    {
        using var level = Level(3);
        level.Health.ApplyDamage(500);
        level.Rt.RunSeconds(0.5f, Dt);
        // PauseButton toggles, so the second call resumes. Half a second after the death the fail
        // screen, due at about six seconds, is still far off.
        level.Session.PauseButton();
        level.Rt.Step(Dt);
        level.Session.PauseButton();
        level.Rt.Step(Dt);
        Assert.False(level.Session.m_LevelPanels[LevelManager.VehiclePanel]!.ActiveSelf);
        Assert.True(level.Session.m_LevelPanels[LevelManager.OnFootPanel]!.ActiveSelf);
    }

    [Fact]
    public void DeathFailsTheMissionThroughTheFadeSixSecondsLater()
    {
        using var level = Level(3);
        level.Health.ApplyDamage(500);
        // No step has run yet: ApplyDamage itself swaps the player for the dead body, whose camera
        // is already the main one.
        Assert.False(level.Session.m_Player!.ActiveSelf);
        var body = level.Rt.Scenes.Find(DeadPlayerBody.TemplateName)!;
        Assert.NotNull(body.GetComponent<ReloadCurrentLevelNew>());
        Assert.Same(body.GetComponentInChildren<Camera>(), Camera.Main);

        // 5.9 s and then 0.2 s more bracket the six-second mark. The ad count goes from 0 to 1
        // along with the fail screen, so an ad shown early or twice fails the test.
        level.Rt.RunSeconds(5.9f, Dt);
        Assert.False(level.FailShown);
        Assert.Equal(0, level.AdCalls("ADShowNative 104"));
        level.Rt.RunSeconds(0.2f, Dt);
        Assert.True(level.FailShown);
        Assert.True(level.Session.m_Failed);
        Assert.Equal(1, level.AdCalls("ADShowNative 104"));
    }

    [Fact]
    public void TheFallenBodyComesToRestInsteadOfRockingTheView()
    {
        using var level = Level(0);
        // Half a second of walking gives the player speed at the moment of death, so the body has
        // momentum to lose before it can lie still.
        level.Rt.Input.SetAxis("Vertical", 1f);
        level.Rt.RunFrames(30, Dt);
        level.Health.ApplyDamage(500);
        level.Rt.Input.SetAxis("Vertical", 0f);
        // This has to be read after the death, when the main camera is the one on the dead body.
        var view = Camera.Main!.Transform;
        level.Rt.RunSeconds(3f, Dt);
        var settled = view.Forward;
        Assert.True(view.Position.Y < LevelWorld.GroundHeight(view.Position.X, view.Position.Z) + 1f, "the body lies on the ground");
        float swing = 0f;
        for (int i = 0; i < 60; i++)
        {
            level.Rt.Step(Dt);
            // Each frame is compared with the settled direction, not with the frame before, so a
            // slow drift adds up and is caught as well as a rocking motion.
            swing = MathF.Max(swing, Vec3.Angle(settled, view.Forward));
        }
        Assert.True(swing < 2f, $"the view still swings by {swing} degrees");
    }

    [Fact]
    public void TheKillKeyHitsFor500()
    {
        using var level = Level(0);
        level.Rt.Input.SetKey(KeyCode.F6, true);
        level.Rt.Step(Dt);
        level.Rt.Input.SetKey(KeyCode.F6, false);
        level.Rt.Step(Dt);
        Assert.False(level.Session.m_Player!.ActiveSelf);
        // 200 - 500 = -300: the hit points are not clamped, while the text on the HUD stops at 0.
        Assert.Equal(-300f, level.Health.hitPoints);
        Assert.Equal("0", level.Session.PlayerHealth!.Content);
    }

    /// <summary>A bare player capsule with a health, dropped from a point for two seconds.</summary>
    static bool DiesFallingFrom(LevelFixture level, Vector3 start)
    {
        level.Session.m_Player!.SetActive(false);
        var go = new GameObject("Faller") { Tag = "Player" };
        go.Transform.Position = start;
        var mover = go.AddComponent<CharacterController>();
        var health = go.AddComponent<HealthControllerPlayer>();
        health.hitPoints = 200f;
        health.protectFromDamage = 50;
        // Without a replacement body a dead player stays active, and the active flag returned
        // below could not tell death from survival.
        health.deadReplacement = level.Rt.Templates.Get(DeadPlayerBody.TemplateName);
        for (int i = 0; i < 120 && go.ActiveSelf; i++)
        {
            level.Rt.Step(Dt);
            // The step may just have killed the capsule, so the flag is checked again before
            // moving it. 0.2 a frame is 12 units a second, which covers the 3 units of the quarry
            // test in about 15 frames.
            if (go.ActiveSelf) mover.Move(new Vector3(0f, -0.2f, 0f));
        }
        return !go.ActiveSelf;
    }

    [Theory]
    [InlineData(0f, 0f, true)]      // into the quarry's water
    [InlineData(0f, 30f, false)]    // onto the ground north of the crusher house
    public void TheQuarryWaterDrownsButTheGroundBesideItDoesNot(float dx, float dz, bool dies)
    {
        using var level = Level(0);
        var p = Quarry.Centre + new Vector3(dx, 0f, dz);
        Assert.Equal(dies, DiesFallingFrom(level, new Vector3(p.X, LevelWorld.GroundHeight(p.X, p.Z) + 3f, p.Z)));
    }

    [Theory]
    [InlineData("Vertical", false)]    // forward, off the east end onto the ground: hurt
    [InlineData("Horizontal", true)]   // sideways, off the south edge into the quarry's water: drowned
    public void SteppingOffTheCrusherHouseRoof(string axis, bool drowns)
    {
        using var level = Level(0);   // the first mission faces east
        var root = level.Session.m_Player!.Transform;
        var away = axis == "Vertical" ? root.Forward : root.Right;
        // Guards the assumption behind the two edge offsets below: forward must point along +X and
        // right along -Z, or the walk would miss the intended edge.
        Assert.True(Vector3.Dot(away, drowns ? -Vec3.Forward : Vec3.Right) > 0.99f);
        var house = Quarry.Centre + new Vector3(0f, 0f, Quarry.RimRadius - 1f + 4f);
        var edge = drowns ? new Vector3(0f, 0f, -2.8f) : new Vector3(8.5f, 0f, 0f);
        // The extra 0.05 starts the player just above the roof, and the ten frames that follow let
        // it settle and become grounded.
        root.Position = house + edge + new Vector3(0f, Quarry.RoofHeight + 0.2f + PlayerRig.StandingCentreHeight + 0.05f, 0f);
        level.Rt.RunFrames(10, Dt);
        Assert.True(level.Session.m_Player.GetComponent<PlayerController>()!.grounded);
        // Emptied so that a fall clip found later can come only from the step off the roof.
        level.Rt.Audio.Played.Clear();

        level.Rt.Input.SetAxis(axis, 1f);
        level.Rt.RunFrames(40, Dt);
        level.Rt.Input.SetAxis(axis, 0f);
        // Waits up to four seconds, ending early when the health's time rises above zero or the
        // player is switched off by its death.
        for (int i = 0; i < 240 && level.Health.time <= 0f && level.Session.m_Player.ActiveSelf; i++) level.Rt.Step(Dt);

        Assert.True(drowns == !level.Session.m_Player.ActiveSelf, $"at {root.Position}, hp {level.Health.hitPoints}");
        if (drowns) return;
        // At 5 hit points a unit, a loss of 50 to 70 stands for a fall of 10 to 14 units.
        Assert.InRange(level.Health.hitPoints, 200f - 70f, 200f - 50f);
        Assert.Contains(level.Rt.Audio.Played, p => p.Clip == level.Health.fallDamage!.Name);
        Assert.True(level.Health.alpha - 1f >= 1f);   // the tint at full strength
    }
}
