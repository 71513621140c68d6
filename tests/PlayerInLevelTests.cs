using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Flow;
using Paradrop.Game.Player;
using Paradrop.Game.Scenes;

namespace Paradrop.Tests;

/// <summary>The player in the real level scene: starts, the drop, the grounded flag and the player course.</summary>
public class PlayerInLevelTests
{
    const float Dt = 1f / 60f;

    sealed class Level : IDisposable
    {
        public readonly Runtime Rt = new(new RuntimeOptions { EchoLog = false });
        public LevelManager Session => LevelManager.m_instance!;
        public PlayerController P => Session.m_Player!.GetComponent<PlayerController>()!;
        public Transform Root => Session.m_Player!.Transform;

        public Level(int mission)
        {
            GameScenes.RegisterAll(Rt);
            Rt.Prefs.SetInt(SavedProgress.SelectedLevel, mission);
            Rt.Scenes.LoadNow(GameScenes.Level);
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) Rt.Step(Dt); }
        public void Dispose() => Rt.Dispose();
    }

    [Fact]
    public void AGroundMissionStandsThePlayerOnTheGroundAndTheFirstStatementFollowsTheGroundedFlag()
    {
        // Convoy Road: a ground start whose car stage is open, so the statement waits for the ground.
        using var level = new Level(2);
        var panel = level.Session.MissionPanel!.Transform.Parent!.GameObject;
        level.Frames(1);
        Assert.False(level.Session.m_OnGround);
        Assert.False(level.Session.once1);
        level.Frames(1);
        Assert.True(level.P.grounded);
        Assert.True(level.Session.m_OnGround);
        Assert.True(level.Session.once1);
        Assert.True(panel.ActiveSelf);

        level.Frames(30); // placed at 0.3 s, standing on the ground there
        var start = level.Session.Current.PlayerPos!.Position;
        Assert.True(level.P.grounded);
        Assert.Equal(start.X, level.Root.Position.X, 1);
        Assert.Equal(start.Z, level.Root.Position.Z, 1);
        Assert.InRange(level.Root.Position.Y - LevelWorld.GroundHeight(start.X, start.Z), 0.95f, 1.1f);
        Assert.DoesNotContain(level.Rt.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ADropMissionFallsFromItsHighStartWithTheDropGravity()
    {
        // Night Drop: the car stage is open, so landing shows the first statement.
        using var level = new Level(4);
        while (Movie.IsPlaying) level.Frames(1); // the drop movie holds the game
        level.Frames(30); // placed 0.3 s later
        Assert.Equal(5f, level.P.gravity);
        var mover = level.Root.GetComponent<CharacterController>()!;
        float v1 = mover.Velocity.Y;
        level.Frames(60);
        float v2 = mover.Velocity.Y;
        // One second of free fall adds 5 units a second of downward speed.
        Assert.Equal(-5f, v2 - v1, 1);
        Assert.True(level.Root.Position.Y > LevelMissions.DropHeight - 15f);
        Assert.False(level.P.grounded);
        Assert.False(level.Session.once1);

        // About ten seconds later it reaches the landing zone; the statement waits for it.
        for (int i = 0; i < 1200 && !level.P.grounded; i++) level.Frames(1);
        Assert.True(level.P.grounded);
        level.Frames(2);
        Assert.True(level.Session.m_OnGround);
        Assert.True(level.Session.once1);
        Assert.Equal(LevelWorld.LandingZone.X, level.Root.Position.X, 0);
        Assert.True(level.Root.Position.Y < 5f);
        Assert.True(level.P.fallDistance > 100f);
    }

    [Theory]
    [InlineData(0, 20, 0f, false)]     // the top of an ordinary jump
    [InlineData(1, 30, 0f, false)]     // half a second into the drop
    [InlineData(1, 90, 0f, true)]      // a second and a half into the drop
    [InlineData(1, 90, 10f, false)]    // the last ten metres of the drop
    public void TheCanopyOpensOnlyAfterASecondOfFallingWithAirBelow(int mission, int framesInTheAir, float below, bool opens)
    {
        using var level = new Level(mission);
        if (mission == 1) DropUntilTheFallStarts(level);
        else level.Frames(30);
        if (mission == 0)
        {
            Assert.True(level.P.grounded);
            level.Rt.Input.SetButton("Jump", true);
            level.Frames(1);
            level.Rt.Input.SetButton("Jump", false);
        }
        for (int i = 0; !level.P.grounded && (i < framesInTheAir || (below > 0f && Altitude(level) > below)); i++) level.Frames(1);
        Assert.False(level.P.grounded, $"landed at {level.Root.Position}");
        level.Rt.Input.TapButton("Jump");
        level.Frames(1);
        Assert.Equal(opens, level.P.parachute);
    }

    /// <summary>Runs the drop movie and the placement at the drop height, to the first frame of the fall.</summary>
    static void DropUntilTheFallStarts(Level level)
    {
        for (int i = 0; i < 1200 && (Movie.IsPlaying || level.Root.Position.Y < LevelMissions.DropHeight - 10f || Time.TimeScale == 0f); i++) level.Frames(1);
        Assert.False(Movie.IsPlaying);
        Assert.True(level.Root.Position.Y > LevelMissions.DropHeight - 10f);
    }

    static float Altitude(Level level)
    {
        var p = level.Root.Position;
        return p.Y - 1f - LevelWorld.GroundHeight(p.X, p.Z);
    }

    [Fact]
    public void ACanopyOpenedLateStillCatchesTheFall()
    {
        using var level = new Level(1);
        DropUntilTheFallStarts(level);
        level.Frames(360); // six seconds of free fall: well over 30 units a second
        var mover = level.Root.GetComponent<CharacterController>()!;
        Assert.True(mover.Velocity.Y < -25f);
        level.Rt.Input.TapButton("Jump");
        level.Frames(30);
        Assert.True(level.P.parachute);
        Assert.Equal(-10f, mover.Velocity.Y, 1);
        // The canopy shows over the player from opening to touch-down.
        Assert.NotNull(level.Root.Find("ParachuteCanopy"));
        var health = level.Session.m_Player!.GetComponent<HealthControllerPlayer>()!;
        for (int i = 0; i < 3000 && !level.P.grounded; i++) level.Frames(1);
        Assert.True(level.P.grounded);
        level.Frames(2);
        Assert.Equal(200f, health.hitPoints);
        Assert.Null(level.Root.Find("ParachuteCanopy"));
    }

    [Fact]
    public void TheCursorIsCapturedOnlyWhileTheMissionIsPlayed()
    {
        using var level = new Level(0);
        level.Frames(2);
        Assert.True(level.Rt.Input.CursorLocked);
        level.Session.PauseButton();
        level.Frames(1);
        Assert.False(level.Rt.Input.CursorLocked);
        level.Session.PauseButton();
        level.Frames(1);
        Assert.True(level.Rt.Input.CursorLocked);
        level.Session.PlayerFaildLevel();
        level.Frames(1);
        Assert.False(level.Rt.Input.CursorLocked);
        level.Session.HomeButton();
        level.Frames(2);
        Assert.Equal(GameScenes.Menu, level.Rt.Scenes.Active.BuildIndex);
        Assert.False(level.Rt.Input.CursorLocked);
    }

    [Fact]
    public void HoldingAltFreesTheCursorForTheOnScreenControls()
    {
        using var level = new Level(0);
        var input = level.Rt.Input;
        level.Frames(40);
        Assert.True(input.CursorLocked);
        input.SetKey(KeyCode.LeftAlt, true);
        level.Frames(1);
        Assert.False(input.CursorLocked);

        // Drag the on-screen stick up: the player walks forward.
        var stick = GameObject.Find("JoystickButton")!.GetComponent<RectTransform>()!.ScreenRect;
        var centre = new Vector2(stick.X + stick.Width / 2f, stick.Y + stick.Height / 2f);
        var start = level.Root.Position;
        input.MousePositionTopLeft = centre;
        input.SetKey(KeyCode.Mouse0, true);
        level.Frames(1);
        input.MousePositionTopLeft = centre - new Vector2(0f, stick.Height);
        level.Frames(30);
        Assert.Equal(1f, input.GetAxis("Vertical"), 1);
        Assert.True(Vector3.Distance(start, level.Root.Position) > 1.5f, $"moved {start} -> {level.Root.Position}");
        input.SetKey(KeyCode.Mouse0, false);
        level.Frames(1);
        Assert.Equal(0f, input.GetAxis("Vertical"));

        // The CROUCH button crouches, and again stands up.
        Assert.True(level.Rt.Service<UISystem>().ClickByName(level.Rt, "CrouchButton"));
        level.Frames(1);
        Assert.Equal(1, level.P.state);
        Assert.True(level.Rt.Service<UISystem>().ClickByName(level.Rt, "CrouchButton"));
        level.Frames(1);
        Assert.Equal(0, level.P.state);

        input.SetKey(KeyCode.LeftAlt, false);
        level.Frames(1);
        Assert.True(input.CursorLocked);
    }

    /// <summary>Stands the player at a point of the course, facing +X, and lets it settle.</summary>
    static void PlaceOnCourse(Level level, Vector3 local, int state = 0)
    {
        level.Frames(30);
        level.Root.Position = PlayerCourse.Origin + local + new Vector3(0f, 1.05f, 0f);
        var look = level.Root.GetComponent<MouseLookNew>()!;
        look.originalRotation = Quaternion.Identity;
        look.rotationX = 90f;
        level.P.state = state;
        for (int i = 0; i < 60 && !level.P.grounded; i++) level.Frames(1);
        level.Frames(10);
        Assert.True(level.P.grounded);
    }

    [Fact]
    public void TheCrateTakesAJumpButNotAWalk()
    {
        using var level = new Level(0);
        var input = level.Rt.Input;
        // Walking into it: blocked at its face (0.6 from its centre plus the capsule's radius).
        PlaceOnCourse(level, new Vector3(-2.5f, 0f, 0f));
        input.SetAxis("Vertical", 1f);
        level.Frames(90);
        Assert.InRange(level.Root.Position.X, PlayerCourse.Origin.X - 1.05f, PlayerCourse.Origin.X - 0.95f);
        Assert.InRange(level.Root.Position.Y, 0.98f, 1.05f);

        // A jump from a step back carries the player onto it.
        input.SetAxis("Vertical", 0f);
        PlaceOnCourse(level, new Vector3(-2f, 0f, 0f));
        input.SetAxis("Vertical", 1f);
        input.SetButton("Jump", true);
        level.Frames(1);
        input.SetButton("Jump", false);
        level.Frames(30);
        input.SetAxis("Vertical", 0f);
        level.Frames(20);
        Assert.True(level.P.grounded);
        Assert.InRange(level.Root.Position.Y, PlayerCourse.CrateHeight + 0.98f, PlayerCourse.CrateHeight + 1.05f);
    }

    [Fact]
    public void UnderTheLowShelterThePlayerCrouchesAndCannotStandUp()
    {
        using var level = new Level(0);
        PlaceOnCourse(level, new Vector3(3f, 0f, 0f));
        var input = level.Rt.Input;
        var shelter = PlayerCourse.Origin.X + 6f;

        // Standing, the slab stops the player at its edge.
        input.SetAxis("Vertical", 1f);
        level.Frames(60);
        Assert.True(level.Root.Position.X < shelter - 1.5f, $"walked in standing, at {level.Root.Position}");

        input.TapButton("Crouch");
        level.Frames(75);
        input.SetAxis("Vertical", 0f);
        level.Frames(2);
        Assert.Equal(1, level.P.state);
        Assert.InRange(level.Root.Position.X, shelter - 1.2f, shelter + 1.2f);

        input.TapButton("Crouch");
        level.Frames(2);
        Assert.Equal(1, level.P.state);
        input.SetButton("Jump", true);
        level.Frames(2);
        input.SetButton("Jump", false);
        Assert.Equal(1, level.P.state);
        input.TapButton("GoProne");
        level.Frames(2);
        Assert.Equal(2, level.P.state);
        input.TapButton("GoProne");
        level.Frames(2);
        Assert.Equal(2, level.P.state);
    }

    [Fact]
    public void TheSteepRoofSlidesThePlayerOffIt()
    {
        using var level = new Level(0);
        // On the platform at the top of the stairs, walking east onto the roof.
        PlaceOnCourse(level, new Vector3(14.7f, PlayerCourse.PlatformHeight, 0f));
        Assert.Equal(PlayerCourse.PlatformHeight + 1f, level.Root.Position.Y, 1);
        level.Rt.Input.SetAxis("Vertical", 1f);
        bool slid = false;
        for (int i = 0; i < 120; i++)
        {
            level.Frames(1);
            slid |= level.P.sliding && level.P.grounded;
            if (slid) level.Rt.Input.SetAxis("Vertical", 0f);
        }
        Assert.True(slid);
        Assert.False(level.P.sliding);
        Assert.True(level.P.grounded);
        Assert.InRange(level.Root.Position.Y, 0.95f, 1.15f);
        Assert.True(level.Root.Position.X > PlayerCourse.Origin.X + 16f);
    }
}
