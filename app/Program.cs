using System.Diagnostics;
using Paradrop.Engine;
using Paradrop.Game.Scenes;

namespace Paradrop.App;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopBackendFactory ??= CreateDesktop;
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>The exit code when a window was asked for but no display can be opened.</summary>
    public const int NoDisplayExitCode = Paradrop.Desktop.DisplayCheck.NoDisplayExitCode;

    static IPlatformBackend? CreateDesktop(LauncherOptions o, Runtime rt) =>
        Paradrop.Desktop.DesktopBackend.TryCreate(new Paradrop.Desktop.DesktopOptions
        {
            FullScreen = o.FullScreen ?? false,
            ScreenshotPath = o.ScreenshotFile,
            ScreenshotFrame = o.ScreenshotFrame,
            PhysicsDebug = o.PhysicsDebug,
            Shadows = o.Shadows switch { true => Paradrop.Desktop.ShadowMode.On, false => Paradrop.Desktop.ShadowMode.Off, null => Paradrop.Desktop.ShadowMode.Auto },
        }, rt);

    /// <summary>
    /// Makes the desktop backend (the window, drawing, device input, sound) for a run without
    /// --headless; null, or a factory that returns null (no display), falls back to headless.
    /// <see cref="Main"/> sets it to open the desktop window.
    /// </summary>
    public static Func<LauncherOptions, Runtime, IPlatformBackend?>? DesktopBackendFactory;

    /// <summary>Runs the game with the given command line; returns the exit code (2 for bad options).</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, bool echoLog = true)
    {
        LauncherOptions options;
        try { options = LauncherOptions.Parse(args); }
        catch (LauncherOptionsException e) { return BadOptions(stderr, e.Message); }
        if (options.Help)
        {
            stdout.Write(LauncherOptions.Usage);
            return 0;
        }

        // A window was asked for: without a display raylib would crash inside its window call.
        if (!options.Headless && DesktopBackendFactory != null && !Paradrop.Desktop.DisplayCheck.DisplayAvailable())
        {
            stderr.WriteLine(Paradrop.Desktop.DisplayCheck.NoDisplayMessage);
            return NoDisplayExitCode;
        }

        ScriptedInput? script = null;
        if (options.InputFile != null)
        {
            try { script = ScriptedInput.Load(options.InputFile); }
            catch (InputScriptException e) { return BadOptions(stderr, $"--input: {e.Message}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            { return BadOptions(stderr, $"--input {options.InputFile}: cannot read it ({e.Message})"); }
        }

        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            PrefsDirectory = options.PrefsDirectory ?? PreferenceStore.DefaultDirectory(),
            EchoLog = echoLog,
            Headless = options.Headless || DesktopBackendFactory == null,
        });
        var ads = new DesktopNativeAds();
        foreach (var (name, value) in options.NativeAds) ads.TryApplyOption(name, value, out _);
        NativeAds.Use(runtime, ads);
        GameScenes.RegisterAll(runtime);
        HandleScriptedClicks(runtime);
        if (!runtime.Scenes.HasScene(options.Scene))
            return BadOptions(stderr, $"--scene {options.Scene}: there is no scene with that build index (0 boot, 1 menu, 2 level, 3 gallery, 9 render test)");

        foreach (var p in options.Prefs)
        {
            if (p.IsFloat) runtime.Prefs.SetFloat(p.Key, p.Float);
            else runtime.Prefs.SetInt(p.Key, p.Int);
        }

        var backend = CreateBackend(options, runtime, out bool paced);
        try
        {
            int code = new FrameLoop(runtime, backend, options, script, paced, stderr).Run();
            if (code == 0 && options.ScreenshotFile != null && backend is Paradrop.Desktop.DesktopBackend { ScreenshotSaved: false })
            {
                stderr.WriteLine($"Paradrop: no screenshot was saved to {options.ScreenshotFile} (the game stopped before frame {options.ScreenshotFrame}, or the file could not be written)");
                return 1;
            }
            return code;
        }
        finally
        {
            (backend as IDisposable)?.Dispose();
        }
    }

    /// <summary>Scripted "click NAME" presses the UI element of that name, windowed or headless.</summary>
    public static void HandleScriptedClicks(Runtime runtime) =>
        runtime.UiClickHandler ??= name => runtime.Service<UISystem>().ClickByName(runtime, name);

    static IPlatformBackend CreateBackend(LauncherOptions options, Runtime runtime, out bool paced)
    {
        paced = false;
        if (options.Headless) return new HeadlessBackend();
        IPlatformBackend? desktop = null;
        if (DesktopBackendFactory != null)
        {
            try { desktop = DesktopBackendFactory(options, runtime); }
            catch (Exception e) { runtime.Log.Write(LogLevel.Error, $"the desktop backend failed to start: {e.Message}"); }
        }
        if (desktop != null) return desktop;
        // No window to draw in: play on headless, in real time so it does not spin the processor.
        runtime.Log.Write(LogLevel.Info, "no desktop window available: running headless");
        paced = true;
        return new HeadlessBackend();
    }

    static int BadOptions(TextWriter stderr, string message)
    {
        stderr.WriteLine($"Paradrop: {message}");
        stderr.WriteLine("Run with --help to list the options.");
        return 2;
    }
}

/// <summary>The launcher's main loop: device or scripted input, the frame, drawing, snapshots.</summary>
internal sealed class FrameLoop(Runtime runtime, IPlatformBackend backend, LauncherOptions options, ScriptedInput? script, bool paced, TextWriter stderr)
{
    readonly SnapshotRecorder? snapshots = options.SnapshotFile != null ? new SnapshotRecorder() : null;
    int nextSnapshot;

    public int Run()
    {
        runtime.Scenes.LoadNow(options.Scene);

        // A headless run with snapshots but no frame limit stops after the last snapshot.
        int? limit = options.Frames;
        if (limit == null && options.Headless && options.SnapshotFrames.Count > 0) limit = options.SnapshotFrames[^1];

        // Headless frames all last --dt; a window runs in real time unless --dt is given.
        bool fixedTime = backend is HeadlessBackend || options.FrameTime != null;
        float dt = options.FrameTimeOrDefault;
        var clock = Stopwatch.StartNew();
        double last = 0, nextDue = 0;

        while (!runtime.App.QuitRequested && !backend.CloseRequested && (limit == null || runtime.Clock.FrameCount < limit))
        {
            int frame = runtime.Clock.FrameCount + 1;
            float frameTime = dt;
            if (!fixedTime)
            {
                double now = clock.Elapsed.TotalSeconds;
                frameTime = (float)Math.Clamp(now - last, 0.0, 0.25);
                last = now;
            }
            backend.BeginFrame(runtime);
            script?.Apply(runtime, frame);
            runtime.Step(frameTime);
            backend.EndFrame(runtime);
            if (!TakeSnapshots(frame)) return 1;
            if (paced)
            {
                nextDue += dt;
                double wait = nextDue - clock.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                else if (wait < -0.25) nextDue = clock.Elapsed.TotalSeconds;
            }
        }

        if (snapshots != null && nextSnapshot < options.SnapshotFrames.Count)
        {
            var missing = string.Join(",", options.SnapshotFrames.Skip(nextSnapshot));
            stderr.WriteLine($"Paradrop: the game stopped at frame {runtime.Clock.FrameCount} before the snapshot frames {missing}");
            return 1;
        }
        return 0;
    }

    bool TakeSnapshots(int frame)
    {
        if (snapshots == null || nextSnapshot >= options.SnapshotFrames.Count || options.SnapshotFrames[nextSnapshot] != frame) return true;
        nextSnapshot++;
        snapshots.Take(runtime);
        try
        {
            // Written after each snapshot, so a run that is stopped early still leaves the ones taken.
            snapshots.Save(options.SnapshotFile!);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Paradrop: cannot write the snapshot file {options.SnapshotFile}: {e.Message}");
            return false;
        }
    }
}
