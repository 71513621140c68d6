/*
 * Drives the game's level session through simulated time and checks what the player, the saved
 * preferences and the ad side get from it. LevelFixture loads the real level scene; the tests then
 * set stage flags, deal damage, press keys or call the session, and let frames run. Setting
 * Parashot, GetinCar, GoCity and GetHeli on the current entry is the short way to a win, which
 * starts the closing fade that ends in the complete panel. Scene changes take effect on a later
 * step, and Session then returns the new scene's manager, so objects fetched earlier belong to the
 * old scene.
 */
using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Flow;
using Paradrop.Game.Player;
using Paradrop.Game.Scenes;

namespace Paradrop.Tests;

/// <summary>The level session on the real level scene: stages, kills, win and loss, panels, buttons and the fade.</summary>
public class LevelSessionTests
{
    [Theory]
    // unlocked, selected, cash, gold -> unlocked, cash, gold
    [InlineData(0, 0, 0, 0, 1, 200, 2)]     // a fresh install wins mission 0
    [InlineData(1, 0, 200, 2, 1, 200, 2)]   // mission 0 again pays nothing
    [InlineData(7, 3, 50, 1, 7, 50, 1)]     // an older mission changes no key
    [InlineData(3, 3, 10, 0, 4, 210, 2)]    // the newest open mission
    [InlineData(2, 5, 0, 0, 6, 200, 2)]     // a selection above the unlocked one still pays once
    public void CompletionPaysOnlyForTheNewestOpenMission(int unlocked, int selected, int cash, int gold, int unlockedAfter, int cashAfter, int goldAfter)
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        rt.Prefs.SetInt("LevelUnlocked", unlocked);
        rt.Prefs.SetInt("SelectedLevel", selected);
        rt.Prefs.SetInt("TotalCash", cash);
        rt.Prefs.SetInt("TotalGold", gold);
        // The rows fit one rule: a win pays 200 cash and 2 gold only if the selected mission is
        // not below the unlocked number, and then unlocks selected + 1. With unlocked 2 and
        // selected 5 the first call gives 6, 200 and 2; the second finds 5 below 6 and changes
        // nothing.
        SavedProgress.CompleteSelectedLevel();
        SavedProgress.CompleteSelectedLevel(); // a second win in the same session changes nothing more
        Assert.Equal((unlockedAfter, cashAfter, goldAfter, selected),
            (rt.Prefs.GetInt("LevelUnlocked"), rt.Prefs.GetInt("TotalCash"), rt.Prefs.GetInt("TotalGold"), rt.Prefs.GetInt("SelectedLevel")));
    }

    [Fact]
    public void AMissionWithEveryStagePresetShowsTheCompletePanelSixSecondsAfterTheFirstFrame()
    {
        using var level = new LevelFixture(0);
        var entry = level.Session.Current;
        // All four stages are closed before the first step, so the session finds the mission won
        // on its first frame and the six seconds count from there.
        entry.Parashot = entry.GetinCar = entry.GoCity = entry.GetHeli = true;
        level.Rt.Step(1f / 60f); // the first frame attaches the fade
        Assert.NotNull(level.Session.GetComponent<ReloadCurrentLevelNew>());
        Assert.True(level.Shown(LevelManager.OnFootPanel));
        // 5.9 s plus the first frame is still under six seconds, and the 0.2 s run further down
        // passes it, so the two bracket the moment the panel appears.
        level.Rt.RunSeconds(5.9f);
        Assert.False(level.Shown(LevelManager.CompletePanel));
        // The pattern is also false when there is no HUD component, so this passes with the HUD
        // either missing or hidden.
        Assert.False(level.Session.GetComponent<HUD>() is { HUD_Main.ActiveSelf: true });
        level.Rt.RunSeconds(0.2f);
        Assert.True(level.Shown(LevelManager.CompletePanel));
        Assert.False(level.Shown(LevelManager.OnFootPanel));
        // The panel is already up; two more seconds of frames must not repeat the ad call, the log
        // line or the payout.
        level.Rt.RunSeconds(2f);
        Assert.Equal(1, level.AdCalls("ADShowNative 103"));
        Assert.Equal(1, level.Rt.Log.Count("-------------广告-------------"));
        Assert.Equal((1, 200, 2), (level.Rt.Prefs.GetInt("LevelUnlocked"), level.Rt.Prefs.GetInt("TotalCash"), level.Rt.Prefs.GetInt("TotalGold")));
        Assert.Equal(1f, level.Rt.Audio.ListenerVolume);
    }

    [Fact]
    public void AHelicopterLostDuringTheWinFadeFailsTheMissionAndPaysNothing()
    {
        using var level = new LevelFixture(0);
        var entry = level.Session.Current;
        entry.Parashot = entry.GetinCar = entry.GoCity = entry.GetHeli = true;
        level.Rt.RunSeconds(3f);
        // Three seconds in, the win fade is running and nothing is paid yet. The failure must take
        // over: at eight seconds the fade is past its end, and still no win is shown or paid.
        level.Session.PlayerFaildLevel();
        level.Rt.RunSeconds(5f);
        Assert.True(level.Shown(LevelManager.FailPanel));
        Assert.False(level.Shown(LevelManager.CompletePanel));
        Assert.Equal(0, level.AdCalls("ADShowNative 103"));
        Assert.Equal((0, 0, 0), (level.Rt.Prefs.GetInt("LevelUnlocked"), level.Rt.Prefs.GetInt("TotalCash"), level.Rt.Prefs.GetInt("TotalGold")));
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0f, 0f)]    // muted in the menu: the end of a mission stays silent
    [InlineData(-1f, 1f)]   // never set (started straight in the level): full volume
    public void TheClosingFadeBringsTheSoundBackToThePlayersVolume(float sound, float volumeAfter)
    {
        // A negative value leaves the "Sound" key unset, which differs from storing 0: unset gives
        // full volume, 0 gives silence. The callback runs before the level loads, so the scene
        // finds the value from its start.
        using var level = new LevelFixture(0, before: rt => { if (sound >= 0f) rt.Prefs.SetFloat("Sound", sound); });
        var entry = level.Session.Current;
        entry.Parashot = entry.GetinCar = entry.GoCity = entry.GetHeli = true;
        level.Rt.RunSeconds(3.5f); // halfway through the fade
        // The volume grows with the fade. The numbers fit a rise from 1 s to 6 s: (3.5 - 1) / 5 =
        // 0.5, so a "Sound" of 0.4 reads about 0.2. The tolerance leaves room for a few frames.
        Assert.Equal(volumeAfter * 0.5f, level.Rt.Audio.ListenerVolume, 0.02f);
        level.Rt.RunSeconds(3f);
        Assert.True(level.Shown(LevelManager.CompletePanel));
        Assert.Equal(volumeAfter, level.Rt.Audio.ListenerVolume, 0.001f);
    }

    [Fact]
    public void RestartDuringTheClosingFadeGivesTheSoundBackItsVolume()
    {
        using var level = new LevelFixture(0, before: rt => rt.Prefs.SetFloat("Sound", 0.8f));
        level.Rt.RunSeconds(1f);
        level.Session.m_Player!.GetComponent<HealthControllerPlayer>()!.ApplyDamage(100000);
        level.Rt.RunSeconds(1.5f); // a tenth into the fade: the sound is almost gone
        // A tenth of 0.8 is 0.08, inside the range; the lower bound rules out complete silence.
        Assert.InRange(level.Rt.Audio.ListenerVolume, 0.01f, 0.2f);
        level.Release(KeyCode.Escape);
        level.Click("PauseRestartButton");
        level.Rt.RunSeconds(3f); // the new run, nothing in it touches the volume
        // The old fade went with its scene and cannot finish raising the volume, so the restart
        // has to bring it back to 0.8 by another way.
        Assert.Equal(2, level.Rt.Scenes.Active.BuildIndex);
        Assert.Equal(0.8f, level.Rt.Audio.ListenerVolume, 0.001f);
    }

    [Fact]
    public void KillsReachingTheTargetCloseTheCarAndKillStages()
    {
        using var level = new LevelFixture(2); // the car stage is open, 5 kills
        level.Rt.RunSeconds(0.5f);
        var hostiles = GameObject.FindGameObjectsWithTag("Enemy");
        Assert.Equal(5, hostiles.Length);
        Assert.Equal(5, level.Session.OffScree!.Targets.Count(t => t.CompareTag("Enemy")));
        var entry = level.Session.Current;
        // Each hostile dies from one hit of 100, which leaves one of the five: the count is 4,
        // both flags stay open and the read-out shows 5 - 4 = 1.
        for (int i = 0; i < 4; i++) hostiles[i].SendMessage("ApplyDamage", 100f);
        level.Rt.Step(1f / 60f);
        Assert.Equal((4, false, false), (level.Session.m_EnemiesKilled, entry.GetinCar, entry.GoCity));
        Assert.Equal("1", level.Session.NeedToKill!.Content);
        hostiles[4].SendMessage("ApplyDamage", 100f);
        level.Rt.Step(1f / 60f);
        Assert.True(entry.GetinCar && entry.GoCity);
        // No helicopter stage in this mission: won without boarding the car.
        Assert.True(level.Session.m_Completed);
        Assert.NotNull(level.Session.GetComponent<ReloadCurrentLevelNew>());
        Assert.DoesNotContain(level.Session.OffScree.Targets, t => t.CompareTag("Enemy"));

        // Beyond the target the flags stay set and the read-out goes negative.
        level.Session.PlayerKilledAnEnemy();
        // The sixth kill makes the read-out 5 - 6 = -1; it is not held at 0 as the health read-out
        // is.
        level.Rt.Step(1f / 60f);
        Assert.True(entry.GetinCar && entry.GoCity);
        Assert.Equal("-1", level.Session.NeedToKill.Content);
    }

    /// <summary>
    /// One case for each entry of LevelMissions.All, so a mission added to the table is played as
    /// well.
    /// </summary>
    public static TheoryData<int> EveryMission => new(Enumerable.Range(0, LevelMissions.All.Length));

    /// <summary>Each mission of the table played through its stages, as a player would, ends won.</summary>
    [Theory]
    [MemberData(nameof(EveryMission))]
    public void EveryMissionOfTheTableCanBeWon(int mission)
    {
        using var level = new LevelFixture(mission);
        var m = LevelMissions.All[mission];
        var session = level.Session;
        var player = session.m_Player!.GetComponent<PlayerController>()!;
        // A drop mission needs the longer wait because the movie holds the game at first, and the
        // player has to be falling before Jump is tapped.
        level.Rt.RunSeconds(m.Drop ? 6f : 1f); // the drop movie, then the start of the fall
        if (m.Drop)
        {
            level.Rt.Input.TapButton("Jump");
            level.Rt.Step(1f / 60f);
            Assert.True(session.Current.Parashot);
            // The limit of 3600 steps is one minute of game time; a player who never lands ends
            // the loop and fails the next assertion instead of hanging the run.
            for (int i = 0; i < 60 * 60 && !player.grounded; i++) level.Rt.Step(1f / 60f);
            Assert.True(player.grounded);
            level.Rt.RunSeconds(0.5f);
        }
        if (m.CarStage)
        {
            // The session is told directly that the player took the car; nothing is driven here.
            // NormalControls ends the ride before the kills and the helicopter.
            session.CarControls();
            session.PlayerInCar();
            level.Rt.RunSeconds(0.5f);
            session.NormalControls();
        }
        foreach (var hostile in GameObject.FindGameObjectsWithTag("Enemy")) hostile.SendMessage("ApplyDamage", 1000f);
        // The wait lets the session take in the kills, since the helicopter checked next has to be
        // active by then.
        level.Rt.RunSeconds(0.5f);
        if (m.HeliStage)
        {
            // The way out has to be there to be boarded.
            Assert.True(session.m_HeliObj!.ActiveInHierarchy);
            Assert.Contains(session.OffScree!.Targets, t => t.GameObject == session.m_HeliObj);
            session.PlayerInHeli();
        }
        level.Rt.RunSeconds(6.5f);
        Assert.True(level.Shown(LevelManager.CompletePanel));
    }

    [Fact]
    public void ANoKillTargetNeverClosesTheKillStageByKills()
    {
        using var level = new LevelFixture(0);
        // Zero stands for no target. One kill is above zero, so a plain comparison of count and
        // target would close the stage here.
        level.Session.Current.EnemyKills = 0;
        level.Session.PlayerKilledAnEnemy();
        Assert.False(level.Session.Current.GoCity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeathAndHelicopterLossInOneSessionGiveOneFailPanelAndOne104(bool helicopterFirst)
    {
        using var level = new LevelFixture(3);
        level.Rt.RunSeconds(1f);
        var health = level.Session.m_Player!.GetComponent<HealthControllerPlayer>()!;
        if (helicopterFirst) level.Session.PlayerFaildLevel();
        health.ApplyDamage(100000);
        Assert.False(level.Session.m_Player.ActiveSelf);
        Assert.NotNull(GameObject.FindObjectOfType<ReloadCurrentLevelNew>());
        level.Rt.Step(1f / 60f);
        Assert.Equal("0", level.Session.PlayerHealth!.Content); // not -49900 %
        if (!helicopterFirst)
        {
            level.Rt.RunSeconds(2f);
            level.Session.PlayerFaildLevel(); // the helicopter goes down during the fade
        }
        // Both orders meet here with the panel up: the helicopter's loss shows it at once, while a
        // death alone waits for the fade to end.
        Assert.True(level.Shown(LevelManager.FailPanel));
        level.Rt.RunSeconds(7f); // the fade ends and reports the death every frame after
        Assert.True(level.Session.m_Failed);
        Assert.True(level.Shown(LevelManager.FailPanel));
        // Two causes of failure and the repeated reports after the fade must add up to one ad call
        // and one log line.
        Assert.Equal(1, level.AdCalls("ADShowNative 104"));
        Assert.Equal(1, level.Rt.Log.Count("-------------广告111-------------"));
        Assert.Equal(0, level.AdCalls("ADShowNative 103"));
    }

    [Fact]
    public void BackOverAResultPanelPausesAndTheResultDoesNotComeBack()
    {
        using var level = new LevelFixture(0);
        level.Rt.RunSeconds(1f);
        level.Session.PlayerCompletedLevel();
        Assert.True(level.Shown(LevelManager.CompletePanel));
        level.Release(KeyCode.Escape);
        Assert.True(level.Session.m_Paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(level.Shown(LevelManager.PausePanel));
        Assert.False(level.Shown(LevelManager.CompletePanel));
        // Pausing sends two calls with code 101, in this order; the filter leaves out what the
        // level sent before.
        Assert.Equal(new[] { "ADShowNative 101", "TestADShowNative 101" }, level.Native.Calls.Where(c => c.EndsWith(" 101")).ToArray());
        level.Click("ResumeButton");
        level.Rt.RunSeconds(1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(level.Shown(LevelManager.OnFootPanel));
        Assert.False(level.Shown(LevelManager.CompletePanel));
        // The result was already given: a second report neither shows the panel nor sends 103
        // again.
        level.Session.PlayerCompletedLevel();
        Assert.False(level.Shown(LevelManager.CompletePanel));
        Assert.Equal(1, level.AdCalls("ADShowNative 103"));
    }

    [Theory]
    [InlineData(true, "NextButton")]
    [InlineData(true, "CompleteRestartButton")]
    [InlineData(true, "CompleteHomeButton")]
    [InlineData(false, "FailRestartButton")]
    [InlineData(false, "FailHomeButton")]
    public void LeavingAResultPanelNeitherShowsItAgainNorPaysAgain(bool won, string button)
    {
        using var level = new LevelFixture(0);
        level.Rt.RunSeconds(1f);
        var entry = level.Session.Current;
        if (won) entry.Parashot = entry.GetinCar = entry.GoCity = entry.GetHeli = true;
        else level.Session.m_Player!.GetComponent<HealthControllerPlayer>()!.ApplyDamage(100000);
        level.Rt.RunSeconds(6.5f); // the closing fade has ended and reports every frame
        Assert.True(level.Shown(won ? LevelManager.CompletePanel : LevelManager.FailPanel));
        // NextButton is the delicate case: "SelectedLevel" and "LevelUnlocked" are then both 1, so
        // a late report counted as a win would raise the saved values to 2, 400 and 4. The
        // expected 1, 200 and 2 show that it was ignored.
        level.Click(button);
        level.Rt.Step(1f / 60f); // the fade's report of this frame, then the scene change
        level.Rt.Step(1f / 60f);
        Assert.Equal(won ? 1 : 0, level.AdCalls("ADShowNative 103"));
        Assert.Equal(won ? 0 : 1, level.AdCalls("ADShowNative 104"));
        // Next moved "SelectedLevel" on before the late report: mission 1 is still not won.
        Assert.Equal(won ? (1, 200, 2) : (0, 0, 0),
            (level.Rt.Prefs.GetInt("LevelUnlocked"), level.Rt.Prefs.GetInt("TotalCash"), level.Rt.Prefs.GetInt("TotalGold")));
    }

    [Theory]
    [InlineData(1280, 720, 1152, 648)] // 16/9
    [InlineData(1024, 768, 800, 600)]  // 4/3
    [InlineData(1440, 720, 0, 0)]      // 18/9: nothing
    public void TheFirstFrameAsksForAResolutionByAspectRatio(int width, int height, int wantWidth, int wantHeight)
    {
        using var level = new LevelFixture(0, width, height);
        level.Rt.Step(1f / 60f);
        var canvas = level.Session.m_LevelPanels[LevelManager.PausePanel]!.GetComponentInParent<Canvas>()!;
        if (wantWidth == 0)
        {
            // 1440 / 720 = 2 matches neither ratio, so no request is made and the canvas keeps its
            // 1280 by 720 reference.
            Assert.Empty(level.Rt.App.ResolutionRequests);
            Assert.Equal(new Vector2(1280, 720), canvas.ReferenceResolution);
        }
        else
        {
            Assert.Equal(new[] { (wantWidth, wantHeight, true) }, level.Rt.App.ResolutionRequests);
            Assert.Equal(new Vector2(wantWidth, wantHeight), canvas.ReferenceResolution);
        }
    }

    [Fact]
    public void PauseFreezesTheStatementsAndTheFade()
    {
        using var level = new LevelFixture(0);
        // MissionPanel holds the text; its parent is the object that is shown and hidden.
        var panel = level.Session.MissionPanel!.Transform.Parent!.GameObject;
        level.Rt.Step(1f / 60f); // grounded on the first frame: the first statement shows
        Assert.True(panel.ActiveSelf);
        Assert.StartsWith("Eliminate 3 hostiles", level.Session.MissionPanel.Content);
        level.Rt.RunSeconds(1f);
        level.Session.PauseButton();
        level.Rt.RunSeconds(5f);
        Assert.True(panel.ActiveSelf); // its hiding is frozen with the game
        Assert.True(level.Session.Current.EnemyObj!.ActiveSelf);
        level.Session.PauseButton();
        // With this run about 2.1 s of game time have passed, enough to hide the statement; the 5
        // s spent paused do not count.
        level.Rt.RunSeconds(1.1f);
        Assert.False(panel.ActiveSelf);

        var entry = level.Session.Current;
        entry.Parashot = entry.GetinCar = entry.GoCity = entry.GetHeli = true;
        level.Rt.RunSeconds(3f);
        var fade = level.Session.GetComponent<ReloadCurrentLevelNew>()!;
        Assert.True(fade.fadeIn);
        level.Session.PauseButton();
        float frozen = fade.tempTime;
        level.Rt.RunSeconds(10f);
        // Equality is exact because a paused fade must add nothing at all to its time.
        Assert.Equal(frozen, fade.tempTime);
        Assert.False(level.Shown(LevelManager.CompletePanel));
        level.Session.PauseButton();
        // 3 s before the pause plus 4 s now pass the six-second end of the fade.
        level.Rt.RunSeconds(4f);
        Assert.True(level.Shown(LevelManager.CompletePanel));
    }

    [Fact]
    public void ButtonsSendTheirCodesAndLoadTheirScenes()
    {
        using var level = new LevelFixture(1);
        level.Rt.RunSeconds(0.5f);
        level.Session.RateUsButton();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.paradrop.game", Assert.Single(level.Rt.App.OpenedUrls));

        // The flag serves as a marker: the reload makes a new manager whose isShow is true again,
        // so the check after the step shows that the scene was really replaced.
        level.Session.isShow = false;
        level.Click("PauseButton");
        level.Click("PauseRestartButton");
        // The pause had set the time scale to 0; the restart has to put it back before the scene
        // changes, which comes only with the next step.
        Assert.Equal(1f, Time.TimeScale);
        level.Rt.Step(1f / 60f);
        Assert.True(LevelManager.m_instance!.isShow);
        Assert.Equal(2, level.Rt.Scenes.Active.BuildIndex);
        Assert.Contains("ADShowNative 108", level.Native.Calls);

        level.Rt.Step(1f / 60f);
        // Mission 1 was selected, so NextButton stores 2, and the reloaded level takes that as its
        // current mission.
        LevelManager.m_instance.NextButton();
        level.Rt.Step(1f / 60f);
        Assert.Equal(2, level.Rt.Prefs.GetInt("SelectedLevel"));
        Assert.Equal(2, LevelManager.m_CurrentLevel);

        // Cleared so that the first two calls recorded from here on are those of HomeButton.
        level.Native.Calls.Clear();
        LevelManager.m_instance.HomeButton();
        level.Rt.Step(1f / 60f);
        Assert.Equal(1, level.Rt.Scenes.Active.BuildIndex);
        // The menu then makes its own calls (its receiver, the channel request).
        Assert.Equal(new[] { "ADShowNative 106", "TestADInterstitial " }, level.Native.Calls.Take(2));
    }

    [Fact]
    public void ASelectionPastTheTablePlaysTheLastMissionWithoutANextButton()
    {
        using var level = new LevelFixture(99);
        level.Rt.Step(1f / 60f);
        int last = LevelMissions.All.Length - 1;
        // 99 is past the end, so the last index is played; no mission follows it, hence the hidden
        // next button.
        Assert.Equal(last, LevelManager.m_CurrentLevel);
        Assert.Contains(level.Rt.Log.Entries, e => e.Text.Contains("mission 99 is not in the level table"));
        Assert.False(level.Session.NextButtonObj!.ActiveSelf);
    }

    [Fact]
    public void ADropMissionPlaysTheMovieThenShowsTheParachuteStatement()
    {
        using var level = new LevelFixture(1);
        Assert.True(Movie.IsPlaying);
        var player = level.Session.m_Player!;
        // The movie holds the game: nothing is placed and nothing falls while it plays.
        level.Rt.RunSeconds(3f);
        Assert.True(Movie.IsPlaying);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(level.Session.Current.EnemyObj!.ActiveSelf);
        // Two holds on the time overlap here, the pause's and the movie's, and ending the first
        // must not end the second.
        level.Session.PauseButton();
        level.Session.PauseButton(); // resuming during the movie keeps the game held
        Assert.Equal(0f, Time.TimeScale);
        // The movie advances although the time scale is 0. With the 3 s before, this makes 4 s,
        // and the movie ends after about 3.8.
        level.Rt.RunSeconds(1f);
        Assert.False(Movie.IsPlaying);
        Assert.Equal(1f, Time.TimeScale);
        // Placed at the drop height 0.2 s ago, falling with what it had on the ground.
        Assert.InRange(player.Transform.Position.Y, LevelMissions.DropHeight - 2f, LevelMissions.DropHeight);
        Assert.Equal(5f, player.GetComponent<PlayerController>()!.gravity);
        Assert.Equal(700f, Camera.Main!.FarClip);
        level.Rt.RunSeconds(2.5f);
        Assert.StartsWith("Open your parachute", level.Session.MissionPanel!.Content);
        Assert.True(level.Session.Anim!.ActiveSelf);
        // The hint is a child of JumpButton, the control whose press opens the parachute below.
        Assert.Equal("JumpButton", level.Session.Anim.Transform.Parent!.Name);
        Assert.False(level.Session.m_HeliObj!.ActiveSelf);

        // Jump in the air opens the canopy: the parachute stage closes and the hint goes.
        level.Rt.Input.TapButton("Jump");
        level.Rt.Step(1f / 60f);
        Assert.True(level.Session.Current.Parashot);
        Assert.False(level.Session.Anim.ActiveSelf);
    }

    [Fact]
    public void TheGroundTheHousesAndTheKillZoneAreSolidWhereTheyShouldBe()
    {
        using var level = new LevelFixture(0);
        level.Rt.Step(1f / 60f);
        // Open country west of town: the terrain.
        Assert.True(Engine.Physics.Raycast(new Vector3(-200, 100, 40), new Vector3(0, -1, 0), out var ground, 200f));
        Assert.Equal("Terrain", ground.Collider.Name);
        Assert.Equal(LevelWorld.GroundHeight(-200, 40), ground.Point.Y, 1);
        // Into a house through its door: the ray passes the doorway and stops at the back wall.
        var house = GameObject.Find("House0A")!.Transform;
        // The start lies 8 units in front of the house's origin and 1.2 up, in the house's own
        // space, so it holds for any position and rotation of the house. A blocked doorway would
        // return a collider other than "WallBack".
        var door = house.TransformPoint(new Vector3(0, 1.2f, -8));
        Assert.True(Engine.Physics.Raycast(door, house.Forward, out var inside, 30f));
        Assert.Equal("WallBack", inside.Collider.Name);
        // The kill zone is a trigger under the world.
        var kill = GameObject.Find("KillZone")!.GetComponent<BoxCollider>()!;
        Assert.True(kill.IsTrigger);
        // It has to lie well below the ground, so that only something that fell out of the world
        // reaches it.
        Assert.True(kill.Transform.Position.Y < -20f);
    }

    [Fact]
    public void TheBootSceneLoadsTheMenuThenSends102()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var native = new RecordingNative();
        // The recorder goes in before the boot scene loads, so that calls made while loading are
        // caught too. LevelFixture does not fit here, as it goes straight to the level.
        NativeAds.Use(rt, native);
        GameScenes.RegisterAll(rt);
        rt.Scenes.LoadNow(GameScenes.Boot);
        rt.Step(1f / 60f);
        Assert.Equal(1, rt.Scenes.Active.BuildIndex);
        Assert.Contains("ADShowNative 102", native.Calls);
        Assert.Contains(rt.Log.Entries, e => e.Text.Contains("Cell: ADShowNative , parame: 102"));
    }
}
