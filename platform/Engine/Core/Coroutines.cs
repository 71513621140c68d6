/*
 * Runs iterator methods as timed sequences and calls methods by name after a delay, both against
 * the runtime's clock. CoroutineScheduler.Start steps a sequence at once to its first wait, and
 * Advance turns each yielded value into a WaitKind with its data. ResumeFrame, ResumeFixed and
 * ResumeEndOfFrame later continue the sequences whose wait is over. InvokeScheduler.RunDue makes
 * the delayed calls and hands a returned iterator to CoroutineScheduler. Ended entries are flagged
 * first and removed from the lists afterwards, so user code may start or stop work while a list is
 * being walked.
 */
using System.Collections;

namespace Paradrop.Engine;

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Coroutine
{
    internal readonly Component Owner;
    /// <summary>
    /// Null when started from an iterator object, so stopping by name can't match it.
    /// </summary>
    internal readonly string? MethodName;
    /// <summary>
    /// Kept apart from Stack, whose top changes with nesting, so that a sequence can be found by
    /// the iterator it was started with.
    /// </summary>
    internal readonly IEnumerator Root;
    /// <summary>
    /// Nested iterators with the innermost on top. Only the top is stepped; when it ends it is
    /// popped and the one below continues.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal WaitKind Kind;
    /// <summary>
    /// A point in time, not a duration: on the scaled clock for Seconds, on the unscaled clock for
    /// RealSeconds.
    /// </summary>
    internal float ResumeAt;
    internal int ResumeFrame;
    internal Coroutine? WaitingFor;
    internal Func<bool>? Predicate;
    /// <summary>
    /// The predicate result that ends the wait: true for WaitUntil, false for WaitWhile.
    /// </summary>
    internal bool PredicateValue;
    /// <summary>Next running sequence of the same component.</summary>
    internal Coroutine? NextOfOwner;
    public bool IsDone { get; internal set; }

    internal Coroutine(Component owner, string? name, IEnumerator routine)
    {
        Owner = owner;
        MethodName = name;
        Root = routine;
        Stack.Push(routine);
    }
}

/// <summary>
/// Decides which pass resumes a sequence: EndOfFrame and FixedStep have passes of their own, the
/// others are tested in ResumeFrame.
/// </summary>
internal enum WaitKind { NextFrame, Seconds, RealSeconds, EndOfFrame, FixedStep, Routine, Until }

/// <summary>Yield this to wait for scaled seconds (a time scale of 0 freezes the wait).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float Seconds = seconds;
}

/// <summary>Yield this to wait for real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float Seconds = seconds;
}

/// <summary>Yield this to resume after the GUI pass of this frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield this to resume after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Yield this to resume once the predicate holds (checked every frame).</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public readonly Func<bool> Predicate = predicate;
}

/// <summary>Yield this to resume once the predicate stops holding.</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public readonly Func<bool> Predicate = predicate;
}

/// <summary>
/// Runs the timed sequences. The running list is compacted once a frame; each component also
/// keeps a chain of its own sequences so stopping them does not scan the whole list.
/// </summary>
internal sealed class CoroutineScheduler
{
    readonly Runtime rt;
    /// <summary>
    /// May hold finished sequences until the next ResumeFrame, so readers must check IsDone.
    /// </summary>
    readonly List<Coroutine> running = new();

    public CoroutineScheduler(Runtime rt) => this.rt = rt;

    /// <summary>Sequences still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var co in running) if (!co.IsDone) n++;
            return n;
        }
    }

    public Coroutine Start(Component owner, IEnumerator routine, string? name)
    {
        var co = new Coroutine(owner, name, routine);
        if (owner.destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            rt.Log.Write(LogLevel.Warning, $"timed sequence {name ?? "routine"} of {owner.GetType().Name} not started: '{owner.GameObject.Name}' is inactive");
            // The caller still gets a handle, already done and never linked, so a sequence that
            // yields it goes on without waiting.
            co.IsDone = true;
            return co;
        }
        // Linked before it runs, so StopAllCoroutines inside its first step stops it too.
        co.NextOfOwner = owner.routines;
        owner.routines = co;
        // Runs at once up to its first wait.
        Advance(co);
        // A sequence that ends in its first step never enters the list.
        if (!co.IsDone) running.Add(co);
        return co;
    }

    public Coroutine? StartByName(Component owner, string method, object? arg)
    {
        var r = MessageTable.For(owner.GetType()).Get(method);
        if (r == null || !r.ReturnsRoutine)
        {
            rt.Log.Write(LogLevel.Error, $"{owner.GetType().Name} has no timed sequence named {method}");
            return null;
        }
        if (!r.TryInvoke(owner, arg, out var result)) return null;
        return result is IEnumerator e ? Start(owner, e, method) : null;
    }

    public void Stop(Coroutine? co)
    {
        if (co == null || co.IsDone) return;
        Finish(co);
    }

    public void Stop(Component owner, IEnumerator routine)
    {
        for (var co = owner.routines; co != null; co = co.NextOfOwner)
            if (ReferenceEquals(co.Root, routine)) { Finish(co); return; }
    }

    public void StopByName(Component owner, string name)
    {
        var co = owner.routines;
        while (co != null)
        {
            // Read before Finish, which clears NextOfOwner.
            var next = co.NextOfOwner;
            if (co.MethodName == name) Finish(co);
            co = next;
        }
    }

    public void StopAll(Component owner)
    {
        var co = owner.routines;
        // Detaching the whole chain first lets each sequence be ended directly, without the search
        // Finish makes for every one.
        owner.routines = null;
        while (co != null)
        {
            var next = co.NextOfOwner;
            co.NextOfOwner = null;
            co.IsDone = true;
            co.Stack.Clear();
            co = next;
        }
    }

    public bool IsRunning(Component owner, string name)
    {
        for (var co = owner.routines; co != null; co = co.NextOfOwner)
            if (co.MethodName == name) return true;
        return false;
    }

    void Finish(Coroutine co)
    {
        co.IsDone = true;
        co.Stack.Clear();
        co.WaitingFor = null;
        co.Predicate = null;
        // Unlink from the owner's chain; the running list drops it at its next compaction.
        ref var link = ref co.Owner.routines;
        while (link != null)
        {
            // Writing through the ref changes either the owner's head field or the previous link,
            // so the first element needs no special case. With C, B, A chained, finishing B makes
            // C point to A.
            if (link == co) { link = co.NextOfOwner; break; }
            link = ref link.NextOfOwner;
        }
        co.NextOfOwner = null;
    }

    /// <summary>Resumes the sequences due this frame and drops the finished ones.</summary>
    public void ResumeFrame()
    {
        float now = rt.Clock.Time, real = rt.Clock.UnscaledTime;
        int frame = rt.Clock.FrameCount;
        // Fixing n here means that sequences started during this pass aren't resumed by it.
        int n = running.Count, kept = 0;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (!co.IsDone)
            {
                // The tolerance ends a wait when rounding leaves the clock slightly short: a
                // ResumeAt of 2 is due from 1.99999. EndOfFrame and FixedStep take the default arm
                // and simply stay in the list.
                bool due = co.Kind switch
                {
                    WaitKind.NextFrame => frame >= co.ResumeFrame,
                    WaitKind.Seconds => now >= co.ResumeAt - 1e-5f,
                    WaitKind.RealSeconds => real >= co.ResumeAt - 1e-5f,
                    WaitKind.Routine => co.WaitingFor == null || co.WaitingFor.IsDone,
                    WaitKind.Until => SafePredicate(co) == co.PredicateValue,
                    _ => false,
                };
                // IsDone is tested again because evaluating the predicate may have ended the
                // sequence.
                if (due && !co.IsDone) Advance(co);
            }
            // Survivors slide down over finished ones, and kept never passes i, so no unread
            // element is overwritten.
            if (!co.IsDone) running[kept++] = co;
        }
        // Sequences started while resuming were appended after the first n.
        int total = running.Count;
        for (int i = n; i < total; i++)
        {
            var co = running[i];
            if (!co.IsDone) running[kept++] = co;
        }
        running.RemoveRange(kept, total - kept);
    }

    bool SafePredicate(Coroutine co)
    {
        try { return co.Predicate!(); }
        catch (Exception e)
        {
            rt.ReportException(co.Owner, e);
            // Returns the opposite of the awaited value, so the callers see an unfinished wait and
            // don't advance the sequence just ended.
            bool stop = !co.PredicateValue;
            Finish(co);
            return stop;
        }
    }

    public void ResumeEndOfFrame() => ResumeKind(WaitKind.EndOfFrame);
    public void ResumeFixed() => ResumeKind(WaitKind.FixedStep);

    void ResumeKind(WaitKind kind)
    {
        // Each sequence is stepped at most once per pass, so one that yields the same wait again
        // resumes in the next pass.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (!co.IsDone && co.Kind == kind) Advance(co);
        }
    }

    void Advance(Coroutine co)
    {
        // Loops as long as the yielded value needs no wait, such as a finished routine or a nested
        // iterator; each return leaves the sequence either waiting or done.
        while (true)
        {
            if (co.Stack.Count == 0) { Finish(co); return; }
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                rt.ReportException(co.Owner, e);
                // An exception in a nested iterator ends the whole sequence; the outer iterators
                // don't get to catch it.
                Finish(co);
                return;
            }
            // Finish has already emptied the stack in that case, so going on to Pop would throw.
            if (co.IsDone) return; // stopped from inside
            if (!more)
            {
                co.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.Kind = WaitKind.NextFrame;
                    // The next frame number keeps a ResumeFrame later in this same frame from
                    // stepping it again: a yield in frame 10 is due from frame 11.
                    co.ResumeFrame = rt.Clock.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.Kind = WaitKind.Seconds;
                    co.ResumeAt = rt.Clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime wr:
                    co.Kind = WaitKind.RealSeconds;
                    co.ResumeAt = rt.Clock.UnscaledTime + wr.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Kind = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    co.Kind = WaitKind.FixedStep;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.Kind = WaitKind.Routine;
                    co.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    // The nested iterator takes its first step at once, in the same frame.
                    co.Stack.Push(nested);
                    continue;
                case WaitUntil u:
                    co.Kind = WaitKind.Until; co.Predicate = u.Predicate; co.PredicateValue = true;
                    // Tested immediately, so a condition that already holds costs no frame. The
                    // predicate may also stop its own sequence, hence the IsDone test.
                    if (SafePredicate(co)) { if (co.IsDone) return; continue; }
                    return;
                case WaitWhile ww:
                    co.Kind = WaitKind.Until; co.Predicate = ww.Predicate; co.PredicateValue = false;
                    if (!SafePredicate(co)) { if (co.IsDone) return; continue; }
                    return;
                default:
                    // A yielded value of any other type waits one frame, like null.
                    co.Kind = WaitKind.NextFrame;
                    co.ResumeFrame = rt.Clock.FrameCount + 1;
                    return;
            }
        }
    }
}

/// <summary>Delayed calls by method name, in scaled time (a time scale of 0 holds them).</summary>
internal sealed class InvokeScheduler
{
    readonly Runtime rt;
    sealed class Entry
    {
        public Component Owner = null!;
        public string Name = "";
        public float Due;
        public float Repeat;
        public bool Cancelled;
        /// <summary>
        /// Resolved once in Add, so repeats need no new look-up by name.
        /// </summary>
        public MessageReceiver Receiver = null!;
    }
    readonly List<Entry> entries = new();

    public InvokeScheduler(Runtime rt) => this.rt = rt;

    public void Add(Component owner, string name, float delay, float repeat)
    {
        var r = MessageTable.For(owner.GetType()).Get(name);
        if (r == null)
        {
            rt.Log.Write(LogLevel.Error, $"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        if (owner.destroyed) return;
        owner.pendingInvokes++;
        // A negative delay counts as 0. Even then the method runs in a later RunDue, not inside
        // this call.
        entries.Add(new Entry { Owner = owner, Name = name, Due = rt.Clock.Time + MathF.Max(0f, delay), Repeat = repeat, Receiver = r });
    }

    public void Cancel(Component owner, string? name)
    {
        if (owner.pendingInvokes == 0) return;
        // Drop only flags the entry, so the list keeps its shape while this loop, or a RunDue that
        // led here, is walking it.
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && (name == null || e.Name == name)) Drop(e);
    }

    public bool IsPending(Component owner, string? name)
    {
        if (owner.pendingInvokes == 0) return false;
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && (name == null || e.Name == name)) return true;
        return false;
    }

    static void Drop(Entry e)
    {
        e.Cancelled = true;
        e.Owner.pendingInvokes--;
    }

    public void RunDue()
    {
        if (entries.Count == 0) return;
        float now = rt.Clock.Time;
        // Calls added by the methods run below wait for the next RunDue.
        int n = entries.Count;
        bool dropped = false;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled) { dropped = true; continue; }
            if (e.Due > now + 1e-5f) continue;
            if (e.Owner.destroyed) { Drop(e); dropped = true; continue; }
            // Settled before the call, so the method can cancel its own repetition. The next time
            // counts from the previous due time, which avoids drift: due 1.0 with repeat 0.5, run
            // at 1.02, is next due at 1.5. An entry fires at most once per pass, so after a long
            // frame it catches up over several passes.
            if (e.Repeat > 0f) e.Due += e.Repeat; else { Drop(e); dropped = true; }
            // The method may have destroyed its owner, so that is checked before a returned
            // iterator is started.
            if (e.Receiver.TryInvoke(e.Owner, null, out var result) && result is IEnumerator routine && !e.Owner.destroyed)
                rt.Coroutines.Start(e.Owner, routine, e.Name);
        }
        if (dropped) entries.RemoveAll(static e => e.Cancelled);
    }
}
