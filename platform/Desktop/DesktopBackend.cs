using System.Numerics;
using Paradrop.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Paradrop.Desktop;

/// <summary>
/// The game in a native window: feeds device input before each frame, draws the world, the UI,
/// the immediate-mode GUI and a playing movie after it, plays sound, keeps the runtime's screen
/// size, frame rate and full-screen state in step with the window, and can save a frame as PNG.
/// </summary>
public sealed class DesktopBackend : IPlatformBackend, IDisposable
{
    readonly DesktopOptions options;
    readonly GpuResources gpu;
    readonly SceneRenderer scene;
    readonly TextRenderer text;
    readonly UiRenderer ui;
    readonly DeviceInput input = new();
    readonly RaylibAudioDevice? audio;
    Runtime? runtime;
    int handledResolutionRequests;
    int appliedFrameRate = int.MinValue;
    int framesDrawn;
    bool closeAfterScreenshot;
    bool disposed;
    int windowedW, windowedH;

    public bool CloseRequested => closeAfterScreenshot || WindowShouldClose();
    public int FramesDrawn => framesDrawn;
    /// <summary>Draw calls and triangles of the last drawn frame (for the benchmark).</summary>
    public int DrawCalls => scene.DrawCalls;
    public int Triangles => scene.Triangles;
    public bool FontLoaded => text.Loaded;
    /// <summary>The sun's shadows (on unless the options turned them off).</summary>
    public bool Shadows { get => scene.Shadows; set => scene.Shadows = value; }
    /// <summary>Meshes and textures on the GPU now, and how many were freed since the start.</summary>
    public (int meshes, int textures, int freed) GpuCounts => (gpu.MeshCount, gpu.TextureCount, gpu.Freed);
    /// <summary>Frees GPU copies the game no longer holds now (it also happens every 300 frames).</summary>
    public void SweepNow() { gpu.Sweep(); audio?.Sweep(); }

    /// <summary>Opens the window; null (with the reason printed on stderr) when no display can be opened.</summary>
    public static DesktopBackend? TryCreate(DesktopOptions options, Runtime runtime)
    {
        if (!DisplayCheck.DisplayAvailable())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return null;
        }
        return new DesktopBackend(options, runtime);
    }

    DesktopBackend(DesktopOptions options, Runtime runtime)
    {
        this.options = options;
        this.runtime = runtime;
        SetTraceLogLevel(RL.TraceLogLevel.Warning);
        SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        InitWindow(Math.Max(320, options.Width), Math.Max(200, options.Height), options.Title);
        SetExitKey(RL.KeyboardKey.Null); // Escape is the game's Back key
        windowedW = GetScreenWidth();
        windowedH = GetScreenHeight();
        if (options.FullScreen) ToggleFull(runtime);
        gpu = new GpuResources();
        scene = new SceneRenderer(gpu) { DebugLines = options.PhysicsDebug, Shadows = options.Shadows != ShadowMode.Off };
        DebugDraw.Of(runtime).Enabled = options.PhysicsDebug;
        text = new TextRenderer(options.AssetsDirectory);
        ui = new UiRenderer(gpu, text);
        if (!options.NoAudio)
        {
            audio = RaylibAudioDevice.TryOpen();
            if (audio != null)
            {
                runtime.Audio.Device = audio;
                audio.ListenerVolume = runtime.Audio.ListenerVolume;
            }
        }
        runtime.App.UrlOpener ??= AppServices.OpenWithDesktop;
        SyncScreen(runtime);
        runtime.Log.Write(LogLevel.Info, $"window {GetScreenWidth()}x{GetScreenHeight()}, OpenGL {Rlgl.GetVersion()}, font {(text.Loaded ? $"{text.GlyphCount} glyphs" : "missing")}");
    }

    void SyncScreen(Runtime rt)
    {
        rt.App.ScreenWidth = Math.Max(1, GetScreenWidth());
        rt.App.ScreenHeight = Math.Max(1, GetScreenHeight());
        rt.App.FullScreen = IsWindowState(RL.ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();
    }

    void ToggleFull(Runtime rt)
    {
        bool full = IsWindowState(RL.ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();
        if (!full) { windowedW = GetScreenWidth(); windowedH = GetScreenHeight(); }
        // A borderless window the size of the monitor: no video mode switch.
        ToggleBorderlessWindowed();
        if (full && windowedW > 0) SetWindowSize(windowedW, windowedH);
        SyncScreen(rt);
    }

    void ApplyResolutionRequests(Runtime rt)
    {
        var reqs = rt.App.ResolutionRequests;
        if (handledResolutionRequests > reqs.Count) handledResolutionRequests = 0;
        for (; handledResolutionRequests < reqs.Count; handledResolutionRequests++)
        {
            var (w, h, full) = reqs[handledResolutionRequests];
            if (full)
            {
                // The game asks for a full-screen resolution at every level start (a phone's render
                // size); on the desktop the window mode is the player's choice (F11, --fullscreen).
                rt.Log.Write(LogLevel.Info, $"full-screen resolution {w}x{h} requested; the window keeps its mode and size");
                continue;
            }
            if (w >= 320 && h >= 200)
            {
                int mon = GetCurrentMonitor();
                int mw = GetMonitorWidth(mon), mh = GetMonitorHeight(mon);
                if (mw > 0 && mh > 0) { w = Math.Min(w, mw); h = Math.Min(h, mh); }
                SetWindowSize(w, h);
                windowedW = w; windowedH = h;
            }
            else rt.Log.Write(LogLevel.Warning, $"resolution {w}x{h} is too small; the window keeps its size");
        }
        rt.App.FullScreen = IsWindowState(RL.ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();
    }

    public void BeginFrame(Runtime rt)
    {
        runtime = rt;
        try { ReadDevices(rt); }
        catch (Exception e) { Report(rt, $"reading the devices failed: {e.GetType().Name}: {e.Message}"); }
    }

    void ReadDevices(Runtime rt)
    {
        input.Feed(rt);
        if (input.Pressed(RL.KeyboardKey.F11) ||
            ((IsKeyDown(RL.KeyboardKey.LeftAlt) || IsKeyDown(RL.KeyboardKey.RightAlt)) && (input.Pressed(RL.KeyboardKey.Enter) || input.Pressed(RL.KeyboardKey.KpEnter))))
            ToggleFull(rt);
        ApplyResolutionRequests(rt);
        SyncScreen(rt);
        int fps = options.FrameRateOverride >= 0 ? options.FrameRateOverride : rt.App.TargetFrameRate;
        if (fps != appliedFrameRate)
        {
            SetTargetFPS(fps > 0 ? fps : 0);
            appliedFrameRate = fps;
        }
        // The immediate-mode GUI's buttons answer a release of the left button over them.
        if (!rt.Input.CursorLocked && IsMouseButtonReleased(RL.MouseButton.Left)) rt.Gui.ClickThisFrame = GetMousePosition();
    }

    public void EndFrame(Runtime rt)
    {
        try { audio?.Tick(rt); }
        catch (Exception e) { Report(rt, $"sound update failed: {e.GetType().Name}: {e.Message}"); }
        int w = GetScreenWidth(), h = GetScreenHeight();
        BeginDrawing();
        try
        {
            scene.Render(rt, w, h);
            ui.DrawCanvases(rt);
            ui.DrawGui(rt);
            ui.DrawMovie(rt, w, h);
        }
        catch (Exception e)
        {
            Report(rt, $"drawing the frame failed: {e.GetType().Name}: {e.Message}");
        }
        framesDrawn++;
        WatchFrameRate(rt);
        if (framesDrawn % 300 == 0) { gpu.Sweep(); audio?.Sweep(); }
        if (options.ScreenshotPath != null && framesDrawn == Math.Max(1, options.ScreenshotFrame))
        {
            SaveScreenshot(rt, options.ScreenshotPath);
            closeAfterScreenshot = true;
        }
        EndDrawing();
    }

    readonly HashSet<string> reported = new();

    /// <summary>Logs a failure once: one that repeats every frame must not flood the log.</summary>
    void Report(Runtime rt, string message)
    {
        if (reported.Count < 100 && reported.Add(message)) rt.Log.Write(LogLevel.Error, message + " (reported once)");
    }

    readonly System.Diagnostics.Stopwatch frameClock = System.Diagnostics.Stopwatch.StartNew();
    double windowStart;
    int windowFrames;

    /// <summary>With automatic shadows: after a settling time, two seconds below the target frame rate turn them off.</summary>
    void WatchFrameRate(Runtime rt)
    {
        if (options.Shadows != ShadowMode.Auto || !scene.Shadows || !scene.ShadowsDrawn) { windowFrames = 0; windowStart = frameClock.Elapsed.TotalSeconds; return; }
        int target = options.FrameRateOverride >= 0 ? options.FrameRateOverride : rt.App.TargetFrameRate;
        if (target <= 0 || framesDrawn < 120) { windowFrames = 0; windowStart = frameClock.Elapsed.TotalSeconds; return; }
        windowFrames++;
        double span = frameClock.Elapsed.TotalSeconds - windowStart;
        if (span < 2.0) return;
        double fps = windowFrames / span;
        windowFrames = 0;
        windowStart = frameClock.Elapsed.TotalSeconds;
        if (fps < target * 0.9)
        {
            scene.Shadows = false;
            rt.Log.Write(LogLevel.Info, $"shadows off: {fps:0} frames a second with them, the target is {target} (--shadows keeps them)");
        }
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG (call between BeginDrawing and EndDrawing).</summary>
    public bool ScreenshotSaved { get; private set; }

    void SaveScreenshot(Runtime rt, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Flush the batch first, or the last 2D layer is missing from the capture.
            Rlgl.DrawRenderBatchActive();
            var img = LoadImageFromScreen();
            bool ok = ExportImage(img, full);
            UnloadImage(img);
            ScreenshotSaved = ok;
            if (ok) rt.Log.Write(LogLevel.Info, $"screenshot saved to {full}");
            else rt.Log.Write(LogLevel.Error, $"screenshot could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            rt.Log.Write(LogLevel.Error, $"screenshot {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (runtime != null && ReferenceEquals(runtime.Audio.Device, audio)) runtime.Audio.Device = null;
        audio?.Dispose();
        text.Dispose();
        scene.Dispose();
        gpu.Dispose();
        CloseWindow();
    }
}
