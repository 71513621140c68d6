/*
 * Exercises coroutines, delayed calls and delayed destruction against a simulated clock. A Timers
 * component writes what happens to Trace and counts loop passes in Ticks; each test starts some
 * routines, advances the runtime by frames or seconds, then compares those two, the handles or the
 * log. Frames last a sixtieth of a second, so expected frame numbers and counts follow from the
 * durations. Several routines and methods are started by name, so renaming them means changing the
 * strings too.
 */
using System.Collections;
using Paradrop.Engine;

namespace Paradrop.Tests;

public class SequenceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own runtime,
    /// with time and log starting afresh, and Dispose ends it.
    /// </summary>
    readonly Runtime rt = new(new RuntimeOptions { EchoLog = false });

    public void Dispose() => rt.Dispose();

    sealed class Timers : Component
    {
        public readonly List<string> Trace = new();
        public int Ticks;

        public IEnumerator Fuse(float seconds)
        {
            Trace.Add("fuse lit");
            yield return new WaitForSeconds(seconds);
            Trace.Add("fuse done");
        }

        public IEnumerator RealFuse()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            Trace.Add("real done");
        }

        /// <summary>
        /// Never finishes by itself, so a Ticks value that stands still shows that the loop was
        /// stopped.
        /// </summary>
        public IEnumerator Loop()
        {
            while (true) { Ticks++; yield return null; }
        }

        public IEnumerator Mission()
        {
            Trace.Add("mission start");
            yield return StartCoroutine(Fuse(0.2f));       // waits for another sequence
            Trace.Add("after fuse");
            yield return Stage("stage one");                // runs a nested routine inline
            // Ticks only grows while Loop runs on the same component; without it Mission would
            // wait here for ever.
            yield return new WaitUntil(() => Ticks >= 100);
            Trace.Add("mission end");
        }

        IEnumerator Stage(string name)
        {
            yield return new WaitForSeconds(0.1f);
            Trace.Add(name);
        }

        public IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("jammed");
        }

        /// <summary>
        /// Beep and Tock are reached only by name through Invoke and InvokeRepeating.
        /// </summary>
        void Beep() => Trace.Add($"beep {Time.FrameCount}");
        void Tock() => Trace.Add("tock");
    }

    /// <summary>
    /// The object is given no runtime, yet its messages land in the log of rt, so rt has to exist
    /// first.
    /// </summary>
    Timers Make() => new GameObject("timers").AddComponent<Timers>();

    [Fact]
    public void TimeScaleZeroFreezesTimersSequencesAndDelayedDestruction()
    {
        var t = Make();
        t.StartCoroutine(t.Fuse(1f));
        t.StartCoroutine(t.RealFuse());
        t.Invoke("Beep", 1f);
        t.InvokeRepeating("Tock", 0.5f, 0.5f);
        var debris = new GameObject("debris");
        GameObject.Destroy(debris, 1f);

        Time.TimeScale = 0f;
        float start = Time.TimeSinceStart;
        rt.RunFrames(300);                       // five real seconds of pause
        Assert.Equal(start, Time.TimeSinceStart);
        Assert.Equal(["fuse lit", "real done"], t.Trace); // only real-time waits go on
        Assert.False(debris.IsDestroyed);
        Assert.True(t.IsInvoking("Beep"));

        Time.TimeScale = 1f;
        rt.RunSeconds(1f);
        // 300 paused frames plus 60 running ones put Beep on frame 360. Tock fires at 0.5 s and
        // again at 1 s, where the coroutine resumes ahead of the delayed calls.
        Assert.Equal(["fuse lit", "real done", "tock", "fuse done", "beep 360", "tock"], t.Trace);
        Assert.True(debris.IsDestroyed);
    }

    [Fact]
    public void ASequenceWaitsForAnotherForNestedRoutinesAndForConditions()
    {
        var t = Make();
        t.StartCoroutine(t.Loop());
        var mission = t.StartCoroutine("Mission")!;
        // No frame has run yet: StartCoroutine runs a routine up to its first wait at once, and so
        // does the nested start of Fuse.
        Assert.Equal(["mission start", "fuse lit"], t.Trace);
        // The fuse ends at about 0.2 s and the stage's 0.1 s wait starts only then, so at 0.25 s
        // "stage one" is still missing.
        rt.RunSeconds(0.25f);
        Assert.Equal(["mission start", "fuse lit", "fuse done", "after fuse"], t.Trace);
        rt.RunSeconds(0.1f);
        Assert.Equal("stage one", t.Trace[^1]);
        Assert.False(mission.IsDone);
        // Some 21 frames have passed, so 100 more carry Ticks beyond the 100 that Mission waits
        // for.
        rt.RunFrames(100);
        Assert.Equal("mission end", t.Trace[^1]);
        Assert.True(mission.IsDone);
    }

    [Fact]
    public void SequencesStopByHandleByNameAllAtOnceAndWhenTheObjectIsDeactivated()
    {
        var t = Make();
        var byHandle = t.StartCoroutine(t.Loop());
        rt.RunFrames(3);
        t.StopCoroutine(byHandle);
        int ticks = t.Ticks;
        rt.RunFrames(3);
        Assert.Equal(ticks, t.Ticks);
        Assert.True(byHandle.IsDone);

        t.StartCoroutine("Loop");
        t.StartCoroutine("Loop");
        rt.RunFrames(2);
        t.StopCoroutine("Loop");                 // both stop
        ticks = t.Ticks;
        rt.RunFrames(2);
        Assert.Equal(ticks, t.Ticks);

        var routine = t.Loop();
        t.StartCoroutine(routine);
        t.StartCoroutine(t.Fuse(0.1f));
        t.StopCoroutine(routine);                // by the routine object
        t.StopAllCoroutines();
        ticks = t.Ticks;
        // Running 0.2 s outlasts the 0.1 s fuse, so a missing "fuse done" means it was stopped and
        // not merely still waiting.
        rt.RunSeconds(0.2f);
        Assert.Equal(ticks, t.Ticks);
        Assert.DoesNotContain("fuse done", t.Trace);

        t.StartCoroutine(t.Loop());
        t.GameObject.SetActive(false);           // deactivation stops them for good
        t.GameObject.SetActive(true);
        ticks = t.Ticks;
        rt.RunFrames(3);
        Assert.Equal(ticks, t.Ticks);

        t.GameObject.SetActive(false);
        // Starting on an inactive object does not throw; it logs the refusal and returns a handle
        // that is already done.
        Assert.True(t.StartCoroutine(t.Loop()).IsDone);
        Assert.Contains(rt.Log.Entries, e => e.Text.Contains("not started: 'timers' is inactive"));
    }

    [Fact]
    public void ASequenceThatThrowsIsLoggedAndEnds()
    {
        var t = Make();
        var co = t.StartCoroutine(t.Faulty());
        // The exception is raised on resuming after the first yield, and must not escape from
        // RunFrames.
        rt.RunFrames(2);
        Assert.True(co.IsDone);
        Assert.Contains(rt.Log.Entries, e => e.Text == "exception in Timers on 'timers': InvalidOperationException: jammed");
    }

    [Fact]
    public void DelayedCallsCanBeCancelledAndAskedAbout()
    {
        var t = Make();
        t.Invoke("Beep", 0.1f);
        t.InvokeRepeating("Tock", 0.05f, 0.05f);
        Assert.True(t.IsInvoking("Beep"));
        Assert.True(t.IsInvoking());

        t.CancelInvoke("Beep");
        Assert.False(t.IsInvoking("Beep"));
        Assert.True(t.IsInvoking("Tock"));
        rt.RunSeconds(0.2f);
        // Calls fall due at 0.05, 0.1, 0.15 and 0.2 s, hence four. Beep would have shown up at 0.1
        // s had the cancel failed.
        Assert.Equal(["tock", "tock", "tock", "tock"], t.Trace);

        t.CancelInvoke();
        Assert.False(t.IsInvoking());
        rt.RunSeconds(0.2f);
        Assert.Equal(4, t.Trace.Count);

        t.Invoke("Beep", 0f);
        rt.Step(1f / 60f);
        Assert.False(t.IsInvoking("Beep"));      // done once it has run

        t.Invoke("Fire", 1f);                    // no such method
        Assert.Contains(rt.Log.Entries, e => e.Text == "Trying to Invoke method: Timers.Fire couldn't be called.");

        t.Invoke("Beep", 0.5f);
        GameObject.Destroy(t.GameObject);
        rt.Step(1f / 60f);
        Assert.False(t.IsInvoking());            // a destroyed component's calls are dropped
    }
}
