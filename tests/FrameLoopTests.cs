/*
 * Pins down the order and timing of the frame loop: component hooks, coroutine waits, scene
 * systems, deferred destruction, error handling and the clock. Small components and scene systems
 * record or count their calls, or throw on purpose; the tests step a runtime by chosen amounts and
 * compare what was recorded. The default fixed step is 0.02 s, so the length of a frame decides
 * how many fixed steps it holds.
 */
using System.Collections;
using Paradrop.Engine;

namespace Paradrop.Tests;

public class FrameLoopTests
{
    /// <summary>Writes every hook and every resumed wait into one shared list.</summary>
    sealed class Recorder : Component
    {
        /// <summary>
        /// Has no default, because Awake already writes to it: it must be set inside a construction
        /// block, before the hooks run.
        /// </summary>
        public List<string> Trace = null!;
        /// <summary>
        /// Frames count up from 1, so -1 means the object is not destroyed.
        /// </summary>
        public int DestroyOnFrame = -1;
        public override void Awake() => Trace.Add("Awake");
        public override void OnEnable() => Trace.Add("OnEnable");
        public override void Start()
        {
            Trace.Add("Start");
            StartCoroutine(EveryFixedStep());
            StartCoroutine(NextFrame());
            StartCoroutine(EndOfFrame());
            StartCoroutine(Seconds());
            Invoke(nameof(Delayed), 0f);
        }
        public override void FixedUpdate() => Trace.Add("FixedUpdate");
        public override void Update()
        {
            Trace.Add("Update");
            // Only asks for destruction; LateUpdate and OnGUI still run in the same frame before
            // the object goes.
            if (Time.FrameCount == DestroyOnFrame) GameObject.Destroy(GameObject);
        }
        public override void LateUpdate() => Trace.Add("LateUpdate");
        public override void OnGUI() => Trace.Add("OnGUI");
        public override void OnDisable() => Trace.Add("OnDisable");
        public override void OnDestroy() => Trace.Add("OnDestroy");
        void Delayed() => Trace.Add("invoke");

        IEnumerator EveryFixedStep()
        {
            // Has no end of its own; it stops with the object, which is why frame 4 shows no
            // further "wait:fixed".
            while (true) { yield return WaitForFixedUpdate.Instance; Trace.Add("wait:fixed"); }
        }
        IEnumerator NextFrame()
        {
            yield return null;
            Trace.Add("wait:frame");
        }
        IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Trace.Add("wait:end-of-frame");
        }
        IEnumerator Seconds()
        {
            // Begun in frame 1 and due 0.02 s later, it resumes in frame 2, as frames here last
            // exactly that long.
            yield return new WaitForSeconds(0.02f);
            Trace.Add("wait:seconds");
        }
    }

    /// <summary>Stands for the physics world: a per-scene system stepped with the fixed clock.</summary>
    sealed class StepProbe : ISceneSystem
    {
        /// <summary>
        /// Null until the test sets it, since the scene creates the system itself and hands it over
        /// afterwards.
        /// </summary>
        public List<string>? Trace;
        public void FixedStep(float dt) => Trace?.Add("physics");
        public void Dispose() { }
    }

    [Fact]
    public void HooksAndWaitsRunInFrameOrder()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var trace = new List<string>();
        // Asking the scene for a system creates it and enrols it in the fixed step, so no separate
        // registration is needed.
        rt.Scenes.Active.Get<StepProbe>().Trace = trace;
        GameObject go;
        using (rt.BeginConstruction())
        {
            go = new GameObject("a");
            var r = go.AddComponent<Recorder>();
            r.Trace = trace;
            r.DestroyOnFrame = 3;
        }
        // Leaving the block runs Awake and OnEnable at once, while Start waits for the first
        // frame.
        Assert.Equal(["Awake", "OnEnable"], trace);

        // One frame = one fixed step (0.02 s), so each frame holds exactly one physics step.
        string[][] expected =
        [
            // frame 1: first-frame hook, the step, every-frame, delayed calls due now, after-frame, GUI, end of frame
            ["Start", "FixedUpdate", "physics", "wait:fixed", "Update", "invoke", "LateUpdate", "OnGUI", "wait:end-of-frame"],
            // frame 2: waits for the next frame and for 0.02 s resume after Update, before LateUpdate
            ["FixedUpdate", "physics", "wait:fixed", "Update", "wait:frame", "wait:seconds", "LateUpdate", "OnGUI"],
            // frame 3: destruction asked for in Update happens after the GUI pass
            ["FixedUpdate", "physics", "wait:fixed", "Update", "LateUpdate", "OnGUI", "OnDisable", "OnDestroy"],
            // frame 4: only the scene's own systems are left
            ["physics"],
        ];
        for (int f = 0; f < expected.Length; f++)
        {
            // The list is emptied before each step, so a hook that runs in the wrong frame fails
            // that frame's comparison.
            trace.Clear();
            rt.Step(0.02f);
            Assert.True(expected[f].SequenceEqual(trace), $"frame {f + 1}: {string.Join(", ", trace)}");
        }
        Assert.True(go.IsDestroyed);
    }

    sealed class LifeCycle : Component
    {
        public List<string> Trace = new();
        /// <summary>
        /// Awake records this value, which shows whether it ran before or after the builder's
        /// assignment.
        /// </summary>
        public string Setting = "default";
        public override void Awake() => Trace.Add($"Awake {Setting}");
        public override void OnEnable() => Trace.Add("OnEnable");
        public override void Start() => Trace.Add("Start");
        public override void Update() => Trace.Add("Update");
        public override void OnDisable() => Trace.Add("OnDisable");
    }

    [Fact]
    public void CreationHooksWaitForConstructionAndActivation()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        LifeCycle built, dormant;
        using (rt.BeginConstruction())
        {
            built = new GameObject("built").AddComponent<LifeCycle>();
            built.Setting = "from the builder";
            var off = new GameObject("off");
            off.SetActive(false);
            dormant = off.AddComponent<LifeCycle>();
            Assert.Empty(built.Trace);
        }
        Assert.Equal(["Awake from the builder", "OnEnable"], built.Trace);
        Assert.Empty(dormant.Trace); // an inactive object's components do not wake

        // The first step gives Start and Update, the second nothing because the component is
        // disabled, and the third Update alone: enabling again repeats OnEnable but not Start.
        rt.Step(1f / 60f);
        built.Enabled = false;
        rt.Step(1f / 60f);
        built.Enabled = true;
        rt.Step(1f / 60f);
        Assert.Equal(["Awake from the builder", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "Update"], built.Trace);

        // Activation brings the held-back Awake, and the next step brings Start and Update.
        // Setting was not changed for this one, so it records "default".
        dormant.GameObject.SetActive(true);
        rt.Step(1f / 60f);
        Assert.Equal(["Awake default", "OnEnable", "Start", "Update"], dormant.Trace);
    }

    sealed class Thrower : Component
    {
        public int Updates;
        public override void Update() { Updates++; throw new InvalidOperationException("broken aim"); }
    }

    sealed class Counter : Component
    {
        public int Updates;
        public override void Update() => Updates++;
    }

    sealed class BrokenWorld : ISceneSystem
    {
        public void FixedStep(float dt) => throw new InvalidOperationException("bad contact");
        public void Dispose() { }
    }

    [Fact]
    public void AComponentOrSystemThatThrowsIsLoggedAndTheFrameGoesOn()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var go = new GameObject("Turret");
        var bad = go.AddComponent<Thrower>();
        var good = go.AddComponent<Counter>();
        rt.RunFrames(3);
        // Three throws in three frames show that a failing component is neither switched off nor
        // allowed to stop the one after it.
        Assert.Equal(3, bad.Updates);
        Assert.Equal(3, good.Updates);
        var errors = rt.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        // Errors are logged on each occurrence, so three frames give three entries with the same
        // text.
        Assert.Equal(3, errors.Count);
        Assert.Equal("exception in Thrower on 'Turret': InvalidOperationException: broken aim", errors[0].Text);

        // The system joins the scene merely by being asked for, and the 0.02 s step below then
        // runs its FixedStep once.
        rt.Scenes.Active.Get<BrokenWorld>();
        rt.FrameEnded += () => throw new InvalidOperationException("bad listener");
        rt.Step(0.02f);
        // Update still ran in the frame where both the system and the listener threw, taking the
        // count from 3 to 4.
        Assert.Equal(4, good.Updates);
        Assert.Contains(rt.Log.Entries, e => e.Text == "exception in BrokenWorld of scene 'Empty': InvalidOperationException: bad contact");
        Assert.Contains(rt.Log.Entries, e => e.Text == "exception end of frame: InvalidOperationException: bad listener");
    }

    [Fact]
    public void ClockCountsFramesFixedStepsAndScaledTime()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var go = new GameObject("clock");
        var steps = go.AddComponent<FixedCounter>();
        rt.Step(0.05f);        // the first frame's Start, then two fixed steps (0.04 s) with 0.01 s left
        rt.Step(0.05f);        // 0.06 s accumulated: three steps
        Assert.Equal(5, steps.Steps);
        Assert.Equal(2, Time.FrameCount);
        Assert.Equal(0.1f, Time.TimeSinceStart, 5);

        Time.TimeScale = 0.5f;
        // At half speed 0.04 s of real time counts as 0.02 s, so the clock goes from 0.1 to 0.12
        // while the unscaled delta stays 0.04.
        rt.Step(0.04f);
        Assert.Equal(0.02f, Time.DeltaTime, 5);
        Assert.Equal(0.04f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.12f, Time.TimeSinceStart, 5);

        Time.FixedDeltaTime = 0.01f;
        // Taken here so that fixed steps run by the half-speed frame above are left out of the
        // count.
        int before = steps.Steps;
        rt.Step(0.04f);        // 0.02 s scaled: two 0.01 s steps
        Assert.Equal(2, steps.Steps - before);
    }

    sealed class FixedCounter : Component
    {
        public int Steps;
        public override void FixedUpdate() => Steps++;
    }
}
