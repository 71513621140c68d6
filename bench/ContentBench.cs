/*
 * Times the content kit and its clip players, and prints milliseconds. Generate builds one kit
 * cold and prints its per-part timings, then builds five more to get warm figures, and last builds
 * every model of the first kit under a runtime. Players fills a runtime with animated models from
 * the shared kit and hands two steps to the caller's measure callback, the clip players alone and
 * then the whole frame. Both methods create their runtime before calling Build, which takes no
 * runtime argument.
 */
using System.Diagnostics;
using Paradrop.Engine;
using Paradrop.Game.Content;

namespace Paradrop.Bench;

/// <summary>The content kit at start, and the clip players' cost per frame.</summary>
public static class ContentBench
{
    /// <summary>Generating every mesh, texture, sound and clip: the first time (with the code's first compile) and again.</summary>
    public static void Generate()
    {
        var sw = Stopwatch.StartNew();
        var first = new ContentKit();
        double cold = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"first generation (includes compiling the generators): {cold:0.0} ms");
        foreach (var (part, ms) in first.Timings) Console.WriteLine($"  {part}: {ms:0.0} ms");
        var warm = new double[5];
        for (int i = 0; i < warm.Length; i++)
        {
            sw.Restart();
            // The constructor does the work being timed, so the instance is dropped; the counts
            // and model builds below use the first kit.
            _ = new ContentKit();
            warm[i] = sw.Elapsed.TotalMilliseconds;
        }
        // Sorting makes index 2 of the five the median and the two ends the minimum and maximum.
        Array.Sort(warm);
        Console.WriteLine($"later generations: median {warm[2]:0.0} ms (min {warm[0]:0.0}, max {warm[^1]:0.0})");
        Console.WriteLine($"{first.MeshNames.Count()} meshes, {first.TextureNames.Count()} textures, {first.SoundNames.Count()} sounds, {first.ClipNames.Count()} clips, {first.ModelNames.Count()} models");
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        sw.Restart();
        foreach (var m in first.ModelNames) first.Build(m);
        Console.WriteLine($"building one of every model into a scene: {sw.Elapsed.TotalMilliseconds:0.0} ms");
    }

    /// <summary>Many animated characters: the clip players' share of a frame.</summary>
    public static void Players(Action<string, int, int, Action> measure)
    {
        var kit = ContentKit.Shared;
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        for (int i = 0; i < 50; i++)
        {
            var s = kit.Build(i < 25 ? "Soldier" : "ShadowBody")!;
            s.Transform.Position = new System.Numerics.Vector3(i * 2, 0, 0);
            var a = s.GetComponent<Animation>()!;
            // Parity picks the clip while i < 25 picks the model, so both models get a mix of walk
            // and run.
            a.Play(i % 2 == 0 ? "walk" : "run");
            a.Blend("aim", 0.5f, 0f);
        }
        for (int i = 0; i < 10; i++) kit.Build("PatrolMonster")!.GetComponent<Animator>()!.SetInteger("Speed", i % 2);
        for (int i = 0; i < 10; i++) kit.Build("Helicopter");
        // Both measurements share rt, so the second carries on from the state the first leaves.
        measure("(the same, clip players only)", 100, 500, () => AnimationSystem.Of(rt).StepForBenchmark(1f / 60f));
        measure("25 ragdoll-ready soldiers and 25 shadow bodies (walk or run + a half-weight aim layer), 10 monsters on their state machine, 10 helicopters", 200, 2000, () => rt.Step(1f / 60f));
    }
}
