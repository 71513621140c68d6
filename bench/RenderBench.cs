/*
 * Measures drawing in a real window, first with generated scenes and then with the game's own menu
 * and level. Run registers the generated scenes, creates the desktop backend and passes scene
 * numbers to Measure, which loads the scene, warms it up and times 600 frames. Build fills a
 * generated scene when it is loaded, with geometry from Mesh. The single runtime and backend are
 * shared by all measurements, so their order matters. A last pass reloads the level repeatedly and
 * compares GPU resource counts.
 */
using System.Diagnostics;
using System.Numerics;
using Paradrop.Desktop;
using Paradrop.Engine;

namespace Paradrop.Bench;

/// <summary>
/// Drawing cost in the real window: 1500 lit objects (cubes and spheres, 12 materials, a sun and
/// four point lights, fog, sky) at 1280x720, no frame cap. Needs a display (run under xvfb-run).
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// All three kinds share camera, lights and fog; Empty adds no objects, Boxes adds cubes only,
    /// and Mixed makes every third object a sphere.
    /// </summary>
    enum Kind { Empty, Boxes, Mixed }

    public static void Run()
    {
        if (!DisplayCheck.DisplayAvailable())
        {
            Console.WriteLine("skipped: no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        rt.Scenes.Register(0, "Empty", s => Build(s, Kind.Empty));
        rt.Scenes.Register(1, "Boxes", s => Build(s, Kind.Boxes));
        rt.Scenes.Register(2, "Mixed", s => Build(s, Kind.Mixed));
        rt.Scenes.LoadNow(0);
        var backend = DesktopBackend.TryCreate(new DesktopOptions { NoAudio = true, FrameRateOverride = 0, Shadows = ShadowMode.On }, rt)!;
        try
        {
            Console.WriteLine($"llvmpipe threads: LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(default: all cores)"}");
            Measure(rt, backend, 0, "sky, fog and lights, no objects");
            Measure(rt, backend, 1, "1500 lit boxes (12 materials, sun + 4 point lights, fog, sky)");
            Measure(rt, backend, 2, "1500 lit objects: 1000 boxes + 500 spheres of 168 triangles");
            // Has to follow the generated scenes' measurements: the labels below put the menu at 1
            // and the level at 2, numbers that Boxes and Mixed were registered under.
            Paradrop.Game.Scenes.GameScenes.RegisterAll(rt);
            Measure(rt, backend, Paradrop.Game.Scenes.GameScenes.Menu, "the main menu (scene 1)");
            // Two alternating rounds give each shadow setting two readings, so drift during the
            // run can be told from the cost of shadows.
            for (int round = 0; round < 2; round++)
            {
                backend.Shadows = false;
                Measure(rt, backend, Paradrop.Game.Scenes.GameScenes.Level, "the level at the first mission's start (scene 2), no shadows");
                backend.Shadows = true;
                Measure(rt, backend, Paradrop.Game.Scenes.GameScenes.Level, "the level at the first mission's start (scene 2), sun shadows");
            }
            // Restarting the level many times must not pile up meshes and textures on the GPU.
            var before = backend.GpuCounts;
            for (int i = 0; i < 10; i++)
            {
                rt.Scenes.LoadNow(Paradrop.Game.Scenes.GameScenes.Level);
                for (int f = 0; f < 3; f++) { backend.BeginFrame(rt); rt.Step(1f / 60f); backend.EndFrame(rt); }
            }
            // Collection and finalizers run before the sweep, so level objects that are no longer
            // reachable are gone when the counts are read.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            backend.SweepNow();
            var after = backend.GpuCounts;
            Console.WriteLine($"10 more loads of the level: GPU meshes {before.meshes} -> {after.meshes}, textures {before.textures} -> {after.textures} ({after.freed - before.freed} freed); " +
                              $"managed heap {GC.GetTotalMemory(false) / (1024 * 1024)} MB, process {Environment.WorkingSet / (1024 * 1024)} MB");
        }
        finally { backend.Dispose(); }
    }

    static void Measure(Runtime rt, DesktopBackend backend, int scene, string what)
    {
        rt.Scenes.LoadNow(scene);
        var part = new Stopwatch();
        double drawMs = 0;
        // Only EndFrame is added to drawMs, while the caller's stopwatch covers the whole frame,
        // so the report can set drawing and presenting against the total.
        void Frame()
        {
            backend.BeginFrame(rt);
            rt.Step(1f / 60f);
            part.Restart();
            backend.EndFrame(rt);
            drawMs += part.Elapsed.TotalMilliseconds;
        }
        for (int i = 0; i < 60; i++) Frame();
        const int frames = 600;
        var times = new double[frames];
        var sw = new Stopwatch();
        // The 60 warm-up frames have already added to drawMs, so it is cleared to match the 600
        // frames it is divided by.
        drawMs = 0;
        var total = Stopwatch.StartNew();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        double seconds = total.Elapsed.TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // Sorting comes after the elapsed time and bytes are taken. Index 300 is then the median
        // and index 594 the p99.
        Array.Sort(times);
        Console.WriteLine($"{what} at {rt.App.ScreenWidth}x{rt.App.ScreenHeight}: {frames / seconds:0} fps " +
                          $"(median {times[frames / 2]:0.00} ms a frame, p99 {times[(int)(frames * 0.99)]:0.00} ms; drawing and presenting {drawMs / frames:0.00} ms), " +
                          $"{backend.DrawCalls} draw calls, {backend.Triangles} triangles, {(double)bytes / frames:0} bytes a frame");
    }

    static void Build(Scene scene, Kind kind)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FarClip = 200f;
        cam.Transform.Position = new Vector3(0, 14, -22);
        cam.Transform.LookAt(new Vector3(0, 0, 22));
        RenderSettings.Of(scene).Fog = true;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.EulerAngles = new Vector3(45, 30, 0);
        // The lights run diagonally across the field, from x = -20, z = 10 to x = 19, z = 34.
        for (int i = 0; i < 4; i++)
        {
            var l = new GameObject($"Point {i}").AddComponent<Light>();
            l.Range = 12f;
            l.Intensity = 1.5f;
            l.Color = new Color(1f, 0.5f + i * 0.1f, 0.3f);
            l.Transform.Position = new Vector3(-20 + i * 13, 2, 10 + i * 8);
        }
        var cube = Mesh("cube", 1);
        var sphere = Mesh("sphere", 2);
        var materials = Enumerable.Range(0, 12).Select(i => new Material($"M{i}", new Color(0.3f + 0.05f * i, 0.8f - 0.05f * i, 0.5f))).ToArray();
        int n = 0;
        // Leaving only after camera, lights and fog are set up makes Empty the baseline for the
        // other two scenes.
        if (kind == Kind.Empty) return;
        // 30 rows of 50 make 1500 objects, with x from -25 to 24 and z from 0 to 43.5; n numbers
        // them across rows.
        for (int z = 0; z < 30; z++)
            for (int x = 0; x < 50; x++, n++)
            {
                var go = new GameObject($"Object {n}");
                var r = go.AddComponent<MeshRenderer>();
                // n % 3 == 0 holds for 500 of the 1500, which gives the 1000 boxes and 500 spheres
                // in the label.
                r.Mesh = kind == Kind.Mixed && n % 3 == 0 ? sphere : cube;
                r.Material = materials[n % materials.Length];
                go.Transform.Position = new Vector3(-25 + x, 0.5f, z * 1.5f);
                go.Transform.LocalScale = new Vector3(0.7f, 0.7f + (n % 5) * 0.2f, 0.7f);
                go.Transform.EulerAngles = new Vector3(0, n * 7 % 360, 0);
            }
    }

    /// <summary>A cube (kind 1) or a 12x8 UV sphere (kind 2) with normals; winding does not matter for the cost.</summary>
    static Mesh Mesh(string name, int kind)
    {
        var v = new List<Vector3>(); var idx = new List<int>();
        if (kind == 1)
        {
            // The three low bits of i choose the sign of x, y and z: i = 5 gives (0.5, -0.5, 0.5).
            for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
            int[] q = { 0, 2, 3, 1, 4, 5, 7, 6, 0, 1, 5, 4, 2, 6, 7, 3, 0, 4, 6, 2, 1, 3, 7, 5 };
            // Each group of four goes around one face and is split along its a-c diagonal: 0, 2,
            // 3, 1 becomes 0, 2, 3 and 0, 3, 1.
            for (int f = 0; f < 6; f++) { int a = q[f * 4], b = q[f * 4 + 1], c = q[f * 4 + 2], d = q[f * 4 + 3]; idx.AddRange(new[] { a, b, c, a, c, d }); }
        }
        else
        {
            const int seg = 12, rings = 8;
            // Both loops include their end value, giving 9 rows of 13 vertices; the last column
            // repeats the first position to close the seam.
            for (int r = 0; r <= rings; r++)
                for (int s = 0; s <= seg; s++)
                {
                    float phi = MathF.PI * r / rings, th = 2 * MathF.PI * s / seg;
                    v.Add(0.5f * new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)));
                }
            for (int r = 0; r < rings; r++)
                for (int s = 0; s < seg; s++)
                {
                    // Rows are 13 vertices apart, so r = 1, s = 2 gives a = 15 and b = 28. This
                    // makes 192 triangles, but 12 at each pole collapse because two corners meet
                    // there, leaving the 168 in the label.
                    int a = r * (seg + 1) + s, b = a + seg + 1;
                    idx.AddRange(new[] { a, b + 1, b, a, a + 1, b + 1 });
                }
        }
        var m = new Mesh(name) { Vertices = v.ToArray(), Indices = idx.ToArray() };
        // Normals are worked out from the vertices and indices, so both must be set first.
        m.RecalculateNormals();
        m.Apply();
        return m;
    }
}
