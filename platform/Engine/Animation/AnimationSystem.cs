namespace Paradrop.Engine;

/// <summary>
/// Steps every enabled clip player and animator of a runtime once per frame, after the
/// every-frame steps and timed sequences and before the after-every-frame steps.
/// </summary>
public sealed class AnimationSystem
{
    readonly List<Component> players = new();
    readonly List<Component> snapshot = new();
    Runtime? runtime;

    public static AnimationSystem Of(Runtime rt)
    {
        var s = rt.Service<AnimationSystem>();
        if (s.runtime == null)
        {
            s.runtime = rt;
            rt.BeforeLateUpdate += s.StepAll;
        }
        return s;
    }

    public int Count => players.Count;

    internal void Add(Component c) { if (!players.Contains(c)) players.Add(c); }
    internal void Remove(Component c) => players.Remove(c);

    /// <summary>
    /// Calls an event's method on the player's object: on every component there except the
    /// players themselves (an event named like one of their own methods must not reach them).
    /// Returns how many received it.
    /// </summary>
    internal static int Dispatch(Component player, AnimationEvent e)
    {
        var go = player.GameObject;
        var list = go.Components;
        int count = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Transform or Animation or Animator || c.IsDestroyed) continue;
            var r = MessageTable.For(c.GetType()).Get(e.FunctionName);
            if (r == null) continue;
            count++;
            if (r.TryInvoke(c, e.Argument, out var result) && result is System.Collections.IEnumerator routine && !c.IsDestroyed)
                go.Runtime.Coroutines.Start(c, routine, e.FunctionName);
            if (list.Count <= i) break;
        }
        return count;
    }

    /// <summary>One step of every player with a given frame time, outside the frame (benchmarks).</summary>
    public void StepForBenchmark(float dt) => StepAll(dt);

    void StepAll() => StepAll(runtime!.Clock.DeltaTime);

    void StepAll(float dt)
    {
        var rt = runtime!;
        // Events may enable or disable players while we step: walk a copy.
        snapshot.Clear();
        snapshot.AddRange(players);
        for (int i = 0; i < snapshot.Count; i++)
        {
            var c = snapshot[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (c is Animation a) a.AdvanceFrame(dt);
                else if (c is Animator an) an.AdvanceFrame(dt);
            }
            catch (Exception e) { rt.ReportException(c, e); }
        }
        snapshot.Clear();
    }
}
