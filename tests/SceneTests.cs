/*
 * Checks when scenes change, and what goes and what stays when they do. Register sets up two
 * scenes: Boot, which holds a manager, an object that creates another while being destroyed, and a
 * loader; and Menu, with a single object. The tests switch between them at once, at the end of a
 * frame or over several frames. Components write what happens into a shared trace, whose order
 * shows when the switch took place.
 */
using Paradrop.Engine;

namespace Paradrop.Tests;

public class SceneTests : IDisposable
{
    readonly Runtime rt = new(new RuntimeOptions { EchoLog = false });
    readonly List<string> trace = new();

    public void Dispose() => rt.Dispose();

    /// <summary>A scene manager in the current-instance style: it registers itself when it wakes.</summary>
    sealed class Manager : Component
    {
        /// <summary>
        /// Nothing clears this, so after its scene is gone it still refers to the destroyed
        /// manager. The test of the live helper depends on that.
        /// </summary>
        public static Manager? m_instance;
        public int kills;
        public List<string>? Trace;
        public override void Awake() => m_instance = this;
        public override void OnDestroy() => Trace?.Add($"{Name} destroyed");
    }

    /// <summary>Leaves a sound behind when it goes, as exploding things do.</summary>
    sealed class LeavesEffect : Component
    {
        public override void OnDestroy() => new GameObject("One shot audio");
    }

    sealed class Loader : Component
    {
        /// <summary>
        /// Asks for the load in Update of one given frame. LateUpdate of that same frame then
        /// records the active scene, which shows that the switch waits for the frame to end.
        /// </summary>
        public int LoadOnFrame;
        public int Target;
        /// <summary>
        /// Set after the component is added; it must be there before the first frame, because
        /// LateUpdate writes to it without a check.
        /// </summary>
        public List<string> Trace = null!;
        public override void Update()
        {
            if (Time.FrameCount == LoadOnFrame) Scenes.Load(Target);
        }
        public override void LateUpdate() => Trace.Add($"late {Time.FrameCount} in {Scenes.ActiveIndex}");
    }

    void Register()
    {
        // The function runs on each load, so loading Boot again builds new objects. Its loader
        // fires only in frame 2, so a Boot that becomes active later stays put.
        rt.Scenes.Register(0, "Boot", _ =>
        {
            var m = new GameObject("LevelManager").AddComponent<Manager>();
            m.Trace = trace;
            new GameObject("Exploder").AddComponent<LeavesEffect>();
            var l = new GameObject("Loader").AddComponent<Loader>();
            l.Trace = trace;
            l.LoadOnFrame = 2;
            l.Target = 1;
        });
        rt.Scenes.Register(1, "Menu", _ => new GameObject("MainMenu"));
    }

    [Fact]
    public void ALoadRequestedInAFrameHappensAtItsEnd()
    {
        Register();
        rt.Scenes.LoadNow(0);
        Assert.Equal(0, Scenes.ActiveIndex);
        // Kept so that the unloaded scene can still be examined after the switch.
        var boot = rt.Scenes.Active;
        // The third frame runs in the menu, which has no loader, so the trace gets no "late 3"
        // line.
        rt.RunFrames(3);
        // Frame 2 finishes in the boot scene, the menu is there from frame 3.
        Assert.Equal(["late 1 in 0", "late 2 in 0", "LevelManager destroyed"], trace);
        Assert.Equal(1, Scenes.ActiveIndex);
        Assert.NotNull(GameObject.Find("MainMenu"));
        Assert.Null(GameObject.Find("LevelManager"));
        Assert.False(boot.IsLoaded);
        // The sound made while the boot scene was torn down went with it.
        Assert.Null(GameObject.Find("One shot audio"));
        Assert.Empty(boot.Objects);

        rt.Scenes.LoadScene(7);
        Assert.Contains(rt.Log.Entries, e => e.Text == "scene 7 is not in the build");
        // Gives a wrongly queued load the chance to happen; the unknown index must leave the menu
        // active.
        rt.Step(1f / 60f);
        Assert.Equal(1, Scenes.ActiveIndex);
    }

    [Fact]
    public void AnAsynchronousLoadReportsProgressThenSwitches()
    {
        Register();
        rt.Scenes.LoadNow(1);
        rt.Scenes.AsyncLoadFrames = 5;
        var op = Scenes.LoadAsync(0)!;
        bool completed = false;
        op.Completed += _ => completed = true;

        var progress = new List<float>();
        // The limit of 20 turns a load that never finishes into a failed assertion below instead
        // of an endless loop.
        while (!op.IsDone && progress.Count < 20)
        {
            progress.Add(op.Progress);
            Assert.Equal(1, Scenes.ActiveIndex);   // the old scene runs on while loading
            rt.Step(1f / 60f);
        }
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(0, Scenes.ActiveIndex);
        Assert.Equal(0f, progress[0]);
        Assert.True(progress.Count > 3, "the load takes several frames");
        // Pairs each value with the one after it, so progress may pause but must not fall.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First <= p.Second), string.Join(" ", progress));
        // While loading, progress stays within 0.9; the value 1 is kept for a load that has
        // switched scenes.
        Assert.All(progress, p => Assert.InRange(p, 0f, 0.9f));

        var held = Scenes.LoadAsync(1)!;
        held.AllowSceneActivation = false;
        // Twice as many frames as the load needs, so it is the held activation that keeps it at
        // 0.9 in the old scene.
        rt.RunFrames(10);
        Assert.Equal(0.9f, held.Progress, 3);
        Assert.Equal(0, Scenes.ActiveIndex);
        held.AllowSceneActivation = true;
        // The loading is already done, so a single frame is enough to switch.
        rt.RunFrames(1);
        Assert.Equal(1, Scenes.ActiveIndex);
    }

    [Fact]
    public void SurvivorsOutliveLoadsAndTheLiveHelperTellsUnloadedInstances()
    {
        Register();
        rt.Scenes.LoadNow(0);
        var manager = Manager.m_instance!;
        manager.kills = 3;
        var music = new GameObject("Music");
        var track = new GameObject("Track", music.Transform);
        // Called on the parent only; Track survives because it belongs to Music.
        GameObject.DontDestroyOnLoad(music);
        var later = new GameObject("AddedLater");
        later.Transform.SetParent(music.Transform);   // joins the survivors with its new parent
        Assert.True(Live.Is(manager));

        rt.Scenes.LoadNow(1);
        // A plain null check would pass here, since the reference is still set. Live.Is also asks
        // whether the object still exists.
        Assert.False(Live.Is(manager));                // the registry still holds it...
        Assert.Equal(3, manager.kills);                // ...and its fields stay readable
        Assert.False(manager.IsLive);
        // The cast picks the overload for components, because a bare null does not say which one
        // is meant.
        Assert.False(Live.Is((Component?)null));
        Assert.True(Live.Is(music) && Live.Is(track) && Live.Is(later));
        Assert.Same(track, GameObject.Find("Music/Track"));
        Assert.Same(music.Scene, rt.Scenes.Persistent);

        // Taken back under a scene object, it goes with that scene again.
        var menu = GameObject.Find("MainMenu")!;
        // Changing the parent moves the object out of the survivors and into the menu's scene, so
        // the next load destroys it while Music lives on.
        later.Transform.SetParent(menu.Transform);
        rt.Scenes.LoadNow(0);
        Assert.True(later.IsDestroyed);
        Assert.True(Live.Is(music));
    }
}
