using System.Diagnostics;

namespace Paradrop.Engine;

public sealed class RuntimeOptions
{
    public int Seed = 1;
    /// <summary>Folder of the preference file; null keeps preferences in memory only.</summary>
    public string? PrefsDirectory;
    public bool EchoLog = true;
    public bool Headless = true;
}

/// <summary>A system owned by a scene (the physics world, for one) that takes part in the fixed step.</summary>
public interface ISceneSystem : IDisposable
{
    /// <summary>Lower runs first.</summary>
    int Order => 0;
    void FixedStep(float dt);
}

/// <summary>
/// The engine runtime: one per process (one per test), bound to the thread that runs it.
/// It owns the clock, the scenes, the components' hooks and every engine service.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] static Runtime? current;

    public static Runtime Current => current ?? throw new InvalidOperationException("no engine runtime on this thread");
    public static Runtime? CurrentOrNull => current;

    public readonly Clock Clock = new();
    public readonly LogSink Log = new();
    public readonly RandomService Random;
    public readonly InputState Input = new();
    public readonly PreferenceStore Prefs;
    public readonly AppServices App = new();
    public readonly SceneManager Scenes;
    public readonly Templates Templates = new();
    public readonly AudioSystem Audio = new();
    public readonly GuiRecorder Gui = new();
    internal readonly CoroutineScheduler Coroutines;
    internal readonly InvokeScheduler Invokes;
    internal readonly Destruction Destruction;
    public readonly bool Headless;

    // Hook lists, in creation order. Removed entries become null and are compacted after the frame.
    readonly List<Component?> updates = new(), lateUpdates = new(), fixedUpdates = new(), guis = new();
    readonly List<Component> startQueue = new();
    int nullsInLists;
    int constructionDepth;
    readonly List<Component> deferredAwake = new();

    /// <summary>Called after every fixed step's physics, before the fixed-step waits resume.</summary>
    public event Action? AfterPhysicsStep;
    /// <summary>Called at the very end of every frame.</summary>
    public event Action? FrameEnded;
    /// <summary>Called every frame after the fixed steps (none or several), before the every-frame steps:
    /// the physics world places interpolated bodies here.</summary>
    public event Action? FixedStepsDone;
    /// <summary>Called after the every-frame steps and the timed sequences, before the after-every-frame
    /// steps: clip animation is evaluated here, so after-every-frame code sees (and may bend) the pose.</summary>
    public event Action? BeforeLateUpdate;

    /// <summary>
    /// Delivers a click on the UI element with the given name (scripted input's "click" event).
    /// The UI model sets it; while it is unset a scripted click is logged and ignored.
    /// </summary>
    public Action<string>? UiClickHandler;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Headless = options.Headless;
        Log.EchoToConsole = options.EchoLog;
        Log.FrameSource = () => Clock.FrameCount;
        Random = new RandomService(options.Seed);
        Prefs = new PreferenceStore(options.PrefsDirectory, Log);
        Coroutines = new CoroutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Destruction = new Destruction(this);
        Scenes = new SceneManager(this);
        MakeCurrent();
    }

    public void MakeCurrent() => current = this;

    public void Dispose()
    {
        Scenes.UnloadAll();
        if (Prefs.HasUnsavedChanges) Prefs.Flush();
        if (current == this) current = null;
    }

    // ---- construction scopes: Awake waits until the whole tree is built ----
    public IDisposable BeginConstruction()
    {
        constructionDepth++;
        return new ConstructionScope(this);
    }

    sealed class ConstructionScope(Runtime rt) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            rt.EndConstruction();
        }
    }

    void EndConstruction()
    {
        if (--constructionDepth > 0) return;
        // Awake every deferred component in creation order. A component that builds more objects
        // in its Awake (a template) opens a scope of its own, which wakes them before it returns.
        while (deferredAwake.Count > 0)
        {
            var batch = deferredAwake.ToArray();
            deferredAwake.Clear();
            foreach (var c in batch)
                if (!c.destroyed && !c.awoken && c.GameObject.ActiveInHierarchy) AwakeAndEnable(c);
        }
    }

    public bool Constructing => constructionDepth > 0;

    readonly Dictionary<Type, object> services = new();

    /// <summary>A runtime-wide service of a type, created on first use (registries of cameras, canvases).</summary>
    public T Service<T>() where T : class, new()
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        services[typeof(T)] = created;
        return created;
    }

    // ---- component life cycle ----
    internal void OnComponentAdded(Component c)
    {
        c.hooks = HookTable.For(c.GetType());
        if ((c.hooks & HookMask.Update) != 0) updates.Add(c);
        if ((c.hooks & HookMask.LateUpdate) != 0) lateUpdates.Add(c);
        if ((c.hooks & HookMask.FixedUpdate) != 0) fixedUpdates.Add(c);
        if ((c.hooks & HookMask.OnGUI) != 0) guis.Add(c);
        if (!c.GameObject.ActiveInHierarchy) return;
        if (constructionDepth > 0) deferredAwake.Add(c);
        else AwakeAndEnable(c);
    }

    void AwakeAndEnable(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, HookMask.Awake, static x => x.Awake());
            if (c.destroyed) return;
        }
        if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Call(c, HookMask.OnEnable, static x => x.OnEnable());
            QueueStart(c);
        }
    }

    void QueueStart(Component c)
    {
        if (c.started || c.startQueued) return;
        c.startQueued = true;
        startQueue.Add(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.awoken || c.destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Call(c, HookMask.OnEnable, static x => x.OnEnable());
            QueueStart(c);
        }
        else if (!c.Enabled && c.enabledCalled)
        {
            c.enabledCalled = false;
            Call(c, HookMask.OnDisable, static x => x.OnDisable());
        }
    }

    internal void OnObjectActiveChanged(GameObject go, bool active)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            if (active)
            {
                if (!c.awoken && constructionDepth > 0) { if (!deferredAwake.Contains(c)) deferredAwake.Add(c); continue; }
                AwakeAndEnable(c);
            }
            else
            {
                Coroutines.StopAll(c);
                if (c.enabledCalled)
                {
                    c.enabledCalled = false;
                    Call(c, HookMask.OnDisable, static x => x.OnDisable());
                }
            }
        }
    }

    internal void OnComponentDestroyed(Component c)
    {
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Call(c, HookMask.OnDisable, static x => x.OnDisable());
        }
        if (c.awoken) Call(c, HookMask.OnDestroy, static x => x.OnDestroy());
        c.destroyed = true;
        Coroutines.StopAll(c);
        Invokes.Cancel(c, null);
        if ((c.hooks & HookMask.Update) != 0) Remove(updates, c);
        if ((c.hooks & HookMask.LateUpdate) != 0) Remove(lateUpdates, c);
        if ((c.hooks & HookMask.FixedUpdate) != 0) Remove(fixedUpdates, c);
        if ((c.hooks & HookMask.OnGUI) != 0) Remove(guis, c);
    }

    void Remove(List<Component?> list, Component c)
    {
        int i = list.LastIndexOf(c);
        if (i >= 0) { list[i] = null; nullsInLists++; }
    }

    /// <summary>Runs a hook, catching and logging anything it throws.</summary>
    internal void Call(Component c, HookMask hook, Action<Component> action)
    {
        if (hook != HookMask.None && (c.hooks & hook) == 0) return;
        try { action(c); }
        catch (Exception e) { ReportException(c, e); }
    }

    internal void ReportException(Component c, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        Log.Write(LogLevel.Error, $"exception in {c.GetType().Name} on '{c.GameObject?.Name}': {inner.GetType().Name}: {inner.Message}");
    }

    // ---- the frame ----
    /// <summary>Runs one frame of the given real duration in seconds.</summary>
    public void Step(float unscaledDeltaTime)
    {
        MakeCurrent();
        var clk = Clock;
        clk.UnscaledDeltaTime = unscaledDeltaTime;
        clk.UnscaledTime += unscaledDeltaTime;
        clk.DeltaTime = MathF.Min(unscaledDeltaTime, clk.MaximumDeltaTime) * clk.TimeScale;
        clk.Time += clk.DeltaTime;
        clk.FrameCount++;
        Input.Latch();
        Audio.Tick(unscaledDeltaTime);

        // 1. First-frame hooks.
        RunStarts();

        // 2. Fixed steps.
        clk.FixedAccumulator += clk.DeltaTime;
        int steps = 0;
        while (clk.FixedAccumulator >= clk.FixedDeltaTime - 1e-6f && steps < 8)
        {
            clk.FixedAccumulator -= clk.FixedDeltaTime;
            steps++;
            FixedStep();
        }
        if (steps == 8 && clk.FixedAccumulator > clk.FixedDeltaTime) clk.FixedAccumulator = 0f;
        if (FixedStepsDone != null) Guard(FixedStepsDone, "after the fixed steps");

        // 3. UI pointer and keyboard events, then every-frame steps.
        try { Service<UISystem>().Process(this); }
        catch (Exception e) { Log.Write(LogLevel.Error, $"UI event processing failed: {e.Message}"); }
        RunList(updates, static c => c.Update());

        // 4. Timed sequences, then delayed calls.
        Coroutines.ResumeFrame();
        Invokes.RunDue();
        try { BeforeLateUpdate?.Invoke(); }
        catch (Exception e) { Log.Write(LogLevel.Error, $"animation step failed: {e.Message}"); }

        // 5. After-every-frame steps.
        RunList(lateUpdates, static c => c.LateUpdate());

        // 6. GUI pass, then end-of-frame waits.
        Gui.BeginPass();
        RunList(guis, static c => c.OnGUI());
        Gui.EndPass();
        Coroutines.ResumeEndOfFrame();

        // 7. Destruction, then a requested scene load.
        Destruction.RunDue();
        Scenes.RunPendingLoad();
        Compact();
        Prefs.FlushIfDirty();
        if (FrameEnded != null) Guard(FrameEnded, "end of frame");
    }

    /// <summary>Runs an engine callback; an exception is logged and the frame goes on.</summary>
    internal void Guard(Action action, string where)
    {
        try { action(); }
        catch (Exception e) { Log.Write(LogLevel.Error, $"exception {where}: {e.GetType().Name}: {e.Message}"); }
    }

    void FixedStep()
    {
        var clk = Clock;
        clk.InFixedStep = true;
        RunList(fixedUpdates, static c => c.FixedUpdate());
        Scenes.StepSystems(clk.FixedDeltaTime);
        if (AfterPhysicsStep != null) Guard(AfterPhysicsStep, "after the physics step");
        Coroutines.ResumeFixed();
        clk.FixedTime += clk.FixedDeltaTime;
        clk.InFixedStep = false;
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Components waiting (disabled, inactive) keep their place; started ones drop out. A Start
        // that adds components appends them, and they start in this same pass.
        int kept = 0;
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (c.destroyed) { c.startQueued = false; continue; }
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy) { startQueue[kept++] = c; continue; }
            c.startQueued = false;
            c.started = true;
            Call(c, HookMask.Start, static x => x.Start());
        }
        startQueue.RemoveRange(kept, startQueue.Count - kept);
    }

    void RunList(List<Component?> list, Action<Component> hook)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.CanRun) continue;
            try { hook(c); }
            catch (Exception e) { ReportException(c, e); }
        }
    }

    void Compact()
    {
        if (nullsInLists == 0) return;
        updates.RemoveAll(static c => c == null);
        lateUpdates.RemoveAll(static c => c == null);
        fixedUpdates.RemoveAll(static c => c == null);
        guis.RemoveAll(static c => c == null);
        nullsInLists = 0;
    }

    /// <summary>Runs frames with a fixed frame time (headless play and tests).</summary>
    public void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames && !App.QuitRequested; i++) Step(dt);
    }

    /// <summary>Runs frames until the scaled clock has advanced by the given seconds.</summary>
    public void RunSeconds(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        RunFrames(frames, dt);
    }

    /// <summary>The main loop with a backend: polls input, steps, draws, until quit or the frame limit.</summary>
    public int Run(IPlatformBackend backend, int maxFrames = -1, float fixedFrameTime = 0f)
    {
        var sw = Stopwatch.StartNew();
        double last = sw.Elapsed.TotalSeconds;
        int frames = 0;
        while (!App.QuitRequested && !backend.CloseRequested && (maxFrames < 0 || frames < maxFrames))
        {
            double now = sw.Elapsed.TotalSeconds;
            float dt = fixedFrameTime > 0f ? fixedFrameTime : (float)Math.Clamp(now - last, 0.0, 0.25);
            last = now;
            backend.BeginFrame(this);
            Step(dt);
            frames++;
            backend.EndFrame(this);
        }
        return frames;
    }
}

/// <summary>What a backend (the desktop window, or nothing when headless) does around each frame.</summary>
public interface IPlatformBackend
{
    bool CloseRequested { get; }
    /// <summary>Feeds device input into the runtime's input state before the frame.</summary>
    void BeginFrame(Runtime runtime);
    /// <summary>Draws and plays what the frame produced.</summary>
    void EndFrame(Runtime runtime);
}

/// <summary>A backend that draws nothing; frames run as fast as asked.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    public bool CloseRequested => false;
    public Action<Runtime>? BeforeFrame;
    public Action<Runtime>? AfterFrame;

    public void BeginFrame(Runtime runtime)
    {
        // No device: the mouse moves only when a script moves it, for one frame.
        runtime.Input.ResetDeltas();
        BeforeFrame?.Invoke(runtime);
    }

    public void EndFrame(Runtime runtime) => AfterFrame?.Invoke(runtime);
}
