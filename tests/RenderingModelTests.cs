/*
 * Checks the state behind the picture without drawing anything: particles, line points, the lists
 * of things to draw, movies and a whole scene. Each test opens its own runtime and moves time by
 * hand with Step or RunFrames, so counts and positions follow from the frame times. The runtime
 * has to exist before Emitter is called, since that helper uses Runtime.Current. The last test
 * joins the parts: it loads the render test scene and feeds it scripted clicks frame by frame.
 */
using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Scenes;

namespace Paradrop.Tests;

public class RenderingModelTests
{
    static Runtime NewRuntime() => new(new RuntimeOptions { EchoLog = false });

    /// <summary>
    /// Starts from an emitter that gives off nothing and whose particles stand still for 1 s. The
    /// setup runs after these values and may override them, and it runs inside the construction
    /// scope, so the settings are complete when the scope closes.
    /// </summary>
    static ParticleSystem Emitter(Action<ParticleSystem> setup)
    {
        ParticleSystem ps = null!;
        using (Runtime.Current.BeginConstruction())
        {
            ps = new GameObject("Emitter").AddComponent<ParticleSystem>();
            ps.EmissionRate = 0;
            ps.StartLifetime = 1f;
            ps.StartSpeed = 0f;
            setup(ps);
        }
        return ps;
    }

    [Fact]
    public void BurstsFireOncePerCycle_RateEmitsPerSecond_AndParticlesDieAtTheirLifetime()
    {
        using var rt = NewRuntime();
        // A cycle lasts 1 s with bursts at 0 and 0.5. The lifetime of 0.25 s is shorter than the
        // gap between them, so a count shows one burst at a time.
        var ps = Emitter(p => { p.Bursts = new[] { new ParticleBurst(0f, 12), new ParticleBurst(0.5f, 3) }; p.Duration = 1f; p.StartLifetime = 0.25f; });
        rt.Step(0.1f);
        Assert.Equal(12, ps.ParticleCount);
        rt.RunFrames(3, 0.1f);                      // t = 0.4: the first burst has died
        Assert.Equal(0, ps.ParticleCount);
        rt.Step(0.1f);                               // t = 0.5: the second burst
        Assert.Equal(3, ps.ParticleCount);
        rt.RunFrames(5, 0.1f);                       // t = 1.0: a new cycle starts
        // Ten steps of 0.1 may add up to a little under or over 1.0. One more step puts the new
        // cycle's burst safely in the past, while its particles are still younger than 0.25 s.
        rt.Step(0.1f);
        Assert.Equal(12, ps.ParticleCount);

        var rate = Emitter(p => { p.EmissionRate = 10f; p.StartLifetime = 5f; });
        rt.RunFrames(60, 1f / 60f);
        // Ten per second for one second, give or take one for where the frame times fall. The
        // lifetime of 5 s means that none has died yet.
        Assert.InRange(rate.ParticleCount, 9, 11);
    }

    [Fact]
    public void StopLetsParticlesLiveOn_NonLoopingEndsAfterItsDuration_AndTheCapHolds()
    {
        using var rt = NewRuntime();
        var ps = Emitter(p => { p.EmissionRate = 100f; p.MaxParticles = 20; p.Loop = false; p.Duration = 0.5f; });
        rt.RunFrames(30, 1f / 60f);
        // At 100 per second, 0.5 s would give 50; the cap holds the number at 20, and with a
        // lifetime of 1 s none has made room for another.
        Assert.Equal(20, ps.ParticleCount);
        Assert.False(ps.IsPlaying);                 // 0.5 s were up
        // Playing is about emission and alive is about particles, so the two differ until the last
        // particle dies.
        Assert.True(ps.IsAlive);
        rt.RunFrames(70, 1f / 60f);                  // the last ones, born at 0.5 s, die at 1.5 s
        Assert.False(ps.IsAlive);

        // An emitter that has run out can be started again from the beginning.
        ps.Play();
        rt.Step(0.1f);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop();
        // Stop without clearing ends emission only. In the next 0.01 s nothing is added, and no
        // particle is old enough to die.
        int left = ps.ParticleCount;
        rt.Step(0.01f);
        Assert.Equal(left, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);

        ps.Emit(4);                                  // works whether playing or not
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void GravitySpeedSizeAndColourFollowTheSettings()
    {
        using var rt = NewRuntime();
        var ps = Emitter(p =>
        {
            p.StartSpeed = 2f; p.ConeAngle = 0f; p.GravityModifier = 1f; p.StartSize = 2f; p.EndSizeScale = 0f;
            p.StartColor = Color.White; p.EndColor = new Color(1, 0, 0, 0); p.StartLifetime = 2f;
        });
        ps.Transform.Rotation = Quat.Euler(new Vector3(-90, 0, 0)); // emit straight up
        ps.Emit(1);
        // Advances this emitter alone by 1 s, half of the particle's lifetime of 2 s, without
        // running a frame.
        ps.Simulate(1f);
        var p = ps.Particles[0];
        Assert.Equal(2f - 9.81f, p.Velocity.Y, 2);                  // launched up, pulled down for 1 s
        Assert.Equal(0.5f, p.Life01, 3);
        Assert.Equal(1f, ps.SizeOf(p), 3);                         // half way from 2 to 0
        Assert.Equal(0.5f, ps.ColorOf(p).a, 3);

        // Local space: particles ride along with the object.
        var local = Emitter(q => { q.SimulationSpace = ParticleSpace.Local; q.StartLifetime = 5f; });
        // Emitted at the object's origin with speed 0, so its world position is wherever the
        // object is: moving the object by 10 moves the particle by 10.
        local.Emit(1);
        local.Transform.Position = new Vector3(10, 0, 0);
        Assert.Equal(10f, local.WorldPositionOf(local.Particles[0]).X, 3);
    }

    [Fact]
    public void LineRendererPointsFollowTheObjectInLocalSpace_AndBadIndicesChangeNothing()
    {
        using var rt = NewRuntime();
        var go = new GameObject("Laser");
        var lr = go.AddComponent<LineRenderer>();
        lr.UseWorldSpace = false;
        lr.PositionCount = 2;
        lr.SetPosition(1, new Vector3(0, 0, 100));
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.Rotation = Quat.Euler(new Vector3(0, 90, 0));   // forward becomes +X
        var end = lr.WorldPosition(1);
        // The local point 100 ahead is turned to +X and added to the object's x of 1, which gives
        // 101; z stays at the object's 3.
        Assert.Equal(101f, end.X, 2);
        Assert.Equal(3f, end.Z, 2);

        // Only points 0 and 1 exist. Setting another logs a warning, and it neither throws nor
        // makes the line longer.
        lr.SetPosition(5, Vector3.One);
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("point 5"));
        Assert.Equal(2, lr.PositionCount);

        var copy = GameObject.Instantiate(go, Vector3.Zero, Quaternion.Identity).GetComponent<LineRenderer>()!;
        copy.SetPosition(1, Vector3.Zero);
        Assert.Equal(new Vector3(0, 0, 100), lr.GetPosition(1));    // the clone has its own points
    }

    [Fact]
    public void DrawListsFollowEnabledAndActive()
    {
        using var rt = NewRuntime();
        var lists = RenderLists.Of(rt);
        var parent = new GameObject("Parent");
        var child = new GameObject("Child", parent.Transform);
        var mr = child.AddComponent<MeshRenderer>();
        var light = child.AddComponent<Light>();
        Assert.Equal(1, lists.MeshRenderers.Count);
        Assert.Equal(1, lists.Lights.Count);
        // The child's own flag is untouched; an inactive parent is enough to take its renderer off
        // the list.
        parent.SetActive(false);
        Assert.Equal(0, lists.MeshRenderers.Count);
        parent.SetActive(true);
        light.Enabled = false;                       // a light switched off for a frame
        Assert.Equal(0, lists.Lights.Count);
        Assert.Equal(1, lists.MeshRenderers.Count);
        // Takes effect at once, so the list must be right without a frame in between.
        GameObject.DestroyImmediate(child);
        Assert.Equal(0, lists.MeshRenderers.Count);
        _ = mr;
    }

    [Fact]
    public void AMovieRunsItsLengthInRealTime_ThenEndsByItself()
    {
        using var rt = NewRuntime();
        int frames = 0, ended = 0;
        float lastProgress = 0;
        // The callback draws one rectangle each frame and notes the progress; the last argument
        // counts how often the end is reported.
        Movie.Play("drop", 1f, f => { frames++; lastProgress = f.Progress; f.Fill(new Rect(0, 0, 10, 10), Color.Red); }, () => ended++);
        Assert.True(Movie.IsPlaying);
        rt.Clock.TimeScale = 0f;                     // a paused game does not hold the movie
        rt.RunFrames(30, 1f / 60f);
        Assert.True(Movie.IsPlaying);
        Assert.Equal(0.5f, lastProgress, 2);
        // One command after 30 frames shows that the frame is emptied before each call, or there
        // would be 30.
        Assert.Single(MoviePlayer.Of(rt).Frame.Commands);
        // One frame more than the remaining half second needs, so rounding in the added frame
        // times cannot leave the movie just short of its end.
        rt.RunFrames(31, 1f / 60f);
        Assert.False(Movie.IsPlaying);
        Assert.Equal(1, ended);
        Assert.Empty(MoviePlayer.Of(rt).Frame.Commands);
        Assert.True(frames >= 30);

        // No length: skipped with a log line, the end handler runs at once. A failing callback only logs.
        Movie.Play("broken", 0f, null, () => ended++);
        Assert.Equal(2, ended);
        Movie.Play("throws", 0.1f, _ => throw new InvalidOperationException("boom"), () => ended++);
        rt.RunFrames(10, 1f / 60f);
        // The draw callback throws, yet the movie still runs out its 0.1 s and calls the end
        // handler.
        Assert.Equal(3, ended);
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
    }

    [Fact]
    public void TheRenderTestSceneBuildsHeadless_AndAScriptedClickPressesItsButton()
    {
        using var rt = NewRuntime();
        GameScenes.RegisterAll(rt);
        // Has to be hooked up before the script is applied, because the script only raises clicks
        // and this handler acts on them.
        Paradrop.App.Program.HandleScriptedClicks(rt);
        rt.Scenes.LoadNow(RenderTestScene.BuildIndex);
        // Each line holds a frame number, the action and the name of the object to click, which
        // may contain spaces.
        var script = ScriptedInput.Parse(new[] { "3 click OK Button", "4 click NameField" });
        // Frames count from 1, and the script is applied before the step so that the click belongs
        // to that frame. Five frames cover both clicks and one frame after.
        for (int f = 1; f <= 5; f++) { script.Apply(rt, f); rt.Step(1f / 60f); }
        Assert.DoesNotContain(rt.Log.Entries, e => e.Level != LogLevel.Info);
        var status = GameObject.Find("Status")!.GetComponent<Text>()!;
        Assert.Equal("submitted <b></b>", status.Content);   // the click, then the text box's submit
        Assert.Contains(rt.Audio.Played, p => p.Clip == "beep" && p.OneShot && p.Source == "Speaker");
        // A lower bound, so that objects can be added to the scene without breaking the test.
        Assert.True(RenderLists.Of(rt).MeshRenderers.Count >= 10);
        Assert.True(GameObject.Find("Sparks")!.GetComponent<ParticleSystem>()!.ParticleCount > 0);
    }
}
