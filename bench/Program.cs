/*
 * Runs engine benchmarks chosen by name on the command line and prints time and managed
 * allocation. Main checks the names, then walks the Cases table and invokes each chosen entry. The
 * frame-loop, message and sequence benchmarks build a fresh Runtime, fill it with GameObjects and
 * small components, and pass a closure to Measure, which times single frames, or to MeasureCalls,
 * which times batches of very short calls. The runtime has to exist before its objects, since the
 * GameObject constructor is given none. The component classes only supply work for the engine to
 * dispatch, some of it through method names.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Bench;

/// <summary>
/// Engine benchmarks: a Stopwatch for time, GC.GetAllocatedBytesForCurrentThread for managed
/// allocation. <c>dotnet run -c Release --project bench -- [name...]</c>; no name runs them all.
/// </summary>
public static partial class Program
{
    /// <summary>
    /// Table order is run order, whatever the order of the arguments. The lambdas around Measure
    /// leave out its optional unit, which then reads "frame".
    /// </summary>
    static readonly (string name, string what, Action run)[] Cases =
    [
        ("frameloop", "the frame loop with 10,000 components", FrameLoop),
        ("messages", "message dispatch by name", MessageDispatch),
        ("sequences", "10,000 timed sequences waiting and resuming", Sequences),
        ("render", "drawing 1500 lit objects in the window (needs a display)", RenderBench.Run),
        ("physics-step", "a physics step with 500 simulated bodies", PhysicsStep),
        ("physics-queries", "10,000 rays (and sphere casts, overlaps) against a town of 2000 boxes on a terrain", PhysicsQueries),
        ("physics-mover", "1000 character mover moves through the town", PhysicsMover),
        ("content", "generating all content at start", ContentBench.Generate),
        ("animation", "clip players and animators per frame", () => ContentBench.Players((l, w, f, s) => Measure(l, w, f, s))),
        ("player", "a level frame with the player walking, sprinting, looking and jumping", () => PlayerBench.Run((l, w, f, s) => Measure(l, w, f, s))),
        ("player-rig", "the same for the player's rig alone on a floor", () => PlayerBench.Rig((l, w, f, s) => Measure(l, w, f, s))),
    ];

    public static int Main(string[] args)
    {
        // Names must match exactly, case included. All are checked before anything runs, so a typo
        // in the last argument ends with exit code 2 before any measuring.
        var unknown = args.Where(a => Cases.All(c => c.name != a)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"unknown benchmark {string.Join(", ", unknown)}; the benchmarks: {string.Join(", ", Cases.Select(c => c.name))}");
            return 2;
        }
        Console.WriteLine($"{Environment.ProcessorCount} cores, .NET {Environment.Version}, {(Debugger.IsAttached ? "debugger" : "no debugger")}, " +
                          $"{(IsOptimized() ? "release" : "DEBUG build: numbers are not meaningful")}");
        foreach (var (name, what, run) in Cases)
        {
            // A name given twice still runs once, because the loop goes over Cases and not over
            // the arguments.
            if (args.Length > 0 && !args.Contains(name)) continue;
            Console.WriteLine();
            Console.WriteLine($"## {name}: {what}");
            run();
        }
        return 0;
    }

    /// <summary>
    /// Looks at this assembly alone, not the engine's. All is true for an empty sequence, so an
    /// assembly without the attribute counts as optimized.
    /// </summary>
    static bool IsOptimized() =>
        typeof(Program).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false)
            .OfType<DebuggableAttribute>().All(d => !d.IsJITOptimizerDisabled);

    static Runtime NewRuntime() => new(new RuntimeOptions { EchoLog = false });

    /// <summary>Times <paramref name="frames"/> calls of <paramref name="step"/> after a warm-up; reports per-call time and bytes.</summary>
    static void Measure(string label, int warmup, int frames, Action step, string unit = "frame")
    {
        // Unmeasured calls first, so that JIT compilation and first-use allocations stay out of
        // the figures.
        for (int i = 0; i < warmup; i++) step();
        // The second collection reclaims objects that the first had to keep for their finalizers,
        // so leftovers from setup weigh less on the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Allocated before bytes0 is read, so the sample array is not charged to step. The median
        // needs at least one sample, so frames must be 1 or more.
        var times = new double[frames];
        var sw = new Stopwatch();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // Read before the report is formatted, whose strings would otherwise be counted.
        // Allocations made by other threads are not included.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int collections = GC.CollectionCount(0) - gen0;
        Array.Sort(times);
        // With 2000 frames these are the sorted samples at index 1000 and 1980.
        double median = times[frames / 2], p99 = times[Math.Min(frames - 1, (int)(frames * 0.99))];
        Console.WriteLine($"{label}: median {Fmt(median)} per {unit}, p99 {Fmt(p99)}, {(double)bytes / frames:0.##} bytes per {unit} " +
                          $"({bytes} bytes in {frames} {unit}s, {collections} gen-0 collections)");
    }

    /// <summary>Times a tight loop of calls in batches; reports per-call time and bytes.</summary>
    static void MeasureCalls(string label, int calls, Action call)
    {
        for (int i = 0; i < calls / 10; i++) call();
        GC.Collect();
        var batches = new double[20];
        // 2,000,000 calls give 20 batches of 100,000. One call is too short for the timer, so a
        // whole batch is timed and divided. With fewer than 20 calls perBatch would be 0.
        int perBatch = calls / batches.Length;
        var sw = new Stopwatch();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < batches.Length; b++)
        {
            sw.Restart();
            for (int i = 0; i < perBatch; i++) call();
            // Milliseconds times 1e6 are nanoseconds: a batch of 100,000 calls that takes 5 ms
            // gives 50 ns per call.
            batches[b] = sw.Elapsed.TotalMilliseconds * 1e6 / perBatch;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(batches);
        Console.WriteLine($"{label}: median {batches[batches.Length / 2]:0.0} ns per call (best batch {batches[0]:0.0} ns), " +
                          $"{(double)bytes / (perBatch * batches.Length):0.##} bytes per call");
    }

    /// <summary>
    /// 0.25 prints as "250.0 us", 1 as "1.000 ms".
    /// </summary>
    static string Fmt(double ms) => ms >= 1 ? $"{ms:0.000} ms" : $"{ms * 1000:0.0} us";

    // ---- the frame loop ----
    sealed class Mover : Component
    {
        public Vector3 velocity = new(0.1f, 0, 0.2f);
        public float travelled;
        public override void Update()
        {
            var step = velocity * Time.DeltaTime;
            Transform.LocalPosition += step;
            travelled += step.Length();
        }
    }

    sealed class Steady : Component
    {
        public float heat;
        public override void FixedUpdate() => heat *= 0.99f;
        public override void LateUpdate() => heat += Time.DeltaTime;
    }

    sealed class Blinker : Component
    {
        public int blinks;
        public override void Start()
        {
            InvokeRepeating(nameof(Blink), 0.1f, 0.1f);
            StartCoroutine(Pulse());
        }
        void Blink() => blinks++;
        IEnumerator Pulse()
        {
            // One wait object serves every pass, so the loop itself allocates nothing after its
            // first step.
            var wait = new WaitForSeconds(0.25f);
            while (true) yield return wait;
        }
    }

    static void FrameLoop()
    {
        foreach (int objects in new[] { 10_000, 2_500 })
        {
            using var rt = NewRuntime();
            int perObject = 10_000 / objects;
            using (rt.BeginConstruction())
            {
                var parent = new GameObject("World");
                for (int i = 0; i < objects; i++)
                {
                    var go = new GameObject("Thing " + i, i % 4 == 0 ? parent.Transform : null);
                    for (int k = 0; k < perObject; k++)
                    {
                        // With 10,000 objects k is always 0, so every tenth object gets a Steady
                        // and the rest a Mover: 1000 and 9000. With 2,500 objects of four
                        // components, k = 1 gives a Steady, k = 2 a Blinker on every tenth object,
                        // and the rest are Movers: 2500, 250 and 7250.
                        if (k % 4 == 1 || (perObject == 1 && i % 10 == 0)) go.AddComponent<Steady>();
                        else if (k % 4 == 2 && i % 10 == 0) go.AddComponent<Blinker>();
                        else go.AddComponent<Mover>();
                    }
                }
            }
            int components = rt.Scenes.Active.Objects.Sum(o => o.Components.Count - 1);
            Measure($"{objects} objects, {components} components (every-frame, after-frame, physics-step hooks, some delayed calls and sequences)",
                warmup: 300, frames: 2000, step: () => rt.Step(1f / 60f));
        }
    }

    // ---- messages ----
    sealed class Health : Component
    {
        /// <summary>
        /// Near 1e9 neighbouring floats are 64 apart, so subtracting 10 rounds back to the same
        /// value and each call does identical work.
        /// </summary>
        public float hitPoints = 1e9f;
        /// <summary>
        /// Reached only by its name through SendMessage, so renaming it means changing the strings
        /// in MessageDispatch too.
        /// </summary>
        void ApplyDamage(float amount) => hitPoints -= amount;
    }

    sealed class Glass : Component
    {
        /// <summary>
        /// Starts so high that the million or so small hits of the benchmark cannot bring it near
        /// the lower limit of int.
        /// </summary>
        public int health = int.MaxValue;
        void ApplyDamage(int amount) => health -= amount;
    }

    sealed class Bystander : Component
    {
        public int hits;
        void OnHit() => hits++;
    }

    static void MessageDispatch()
    {
        using var rt = NewRuntime();
        var enemy = new GameObject("Enemy");
        enemy.AddComponent<Health>();
        enemy.AddComponent<Bystander>();
        var body = new GameObject("Body", enemy.Transform);
        var hand = new GameObject("Hand", body.Transform);
        hand.AddComponent<Glass>();
        // Boxed once here, so the bytes per call show what dispatch allocates and not the boxing
        // of the argument.
        object floatAmount = 10f, intAmount = 10, fractional = 2.5f;

        MeasureCalls("SendMessage, float to a float receiver (2 components)", 2_000_000, () => enemy.SendMessage("ApplyDamage", floatAmount));
        MeasureCalls("SendMessage, int converted to a float receiver", 2_000_000, () => enemy.SendMessage("ApplyDamage", intAmount));
        MeasureCalls("SendMessage, no argument", 2_000_000, () => enemy.SendMessage("OnHit"));
        // The message climbs from Hand through Body, which has no receiver, to Enemy, so 2.5 meets
        // Glass's int parameter and Health's float one.
        MeasureCalls("SendMessageUpwards from 3 levels down (an int and a float receiver)", 1_000_000, () => hand.SendMessageUpwards("ApplyDamage", fractional));
        MeasureCalls("SendMessage with no receiver", 2_000_000, () => enemy.SendMessage("Nothing", floatAmount));
    }

    // ---- sequences ----
    sealed class Waiter : Component
    {
        public int resumes;
        public float delay;
        /// <summary>
        /// An iterator body first runs when it is advanced, and delay is read once there, so delay
        /// must be set before the sequence is started.
        /// </summary>
        public IEnumerator Seconds()
        {
            var wait = new WaitForSeconds(delay);
            while (true) { yield return wait; resumes++; }
        }
        public IEnumerator EveryFrame()
        {
            while (true) { yield return null; resumes++; }
        }
    }

    static void Sequences()
    {
        foreach (var kind in new[] { "seconds", "frame" })
        {
            using var rt = NewRuntime();
            var waiters = new List<Waiter>();
            for (int i = 0; i < 10_000; i++)
            {
                var w = new GameObject("W" + i).AddComponent<Waiter>();
                // Staggered delays, 0.05 to 0.5 s: some resume every frame, most wait.
                w.delay = 0.05f + (i % 10) * 0.05f;
                waiters.Add(w);
                w.StartCoroutine(kind == "seconds" ? w.Seconds() : w.EveryFrame());
            }
            Measure(kind == "seconds"
                    ? "10,000 sequences waiting 0.05-0.5 s and resuming"
                    : "10,000 sequences resuming every frame",
                warmup: 300, frames: 2000, step: () => rt.Step(1f / 60f));
            // Both this sum and FrameCount include the warm-up frames, so their quotient is a fair
            // average; the division drops the fraction.
            long resumes = waiters.Sum(w => (long)w.resumes);
            Console.WriteLine($"  ({resumes / rt.Clock.FrameCount} resumes a frame on average)");
        }

        using (var rt = NewRuntime())
        {
            var w = new GameObject("Starter").AddComponent<Waiter>();
            // Each call stops the sequence it started, so none pile up. The new iterator object
            // made by Seconds is part of the reported bytes.
            MeasureCalls("StartCoroutine + StopCoroutine of a waiting sequence", 1_000_000, () => w.StopCoroutine(w.StartCoroutine(w.Seconds())));
        }
    }
}
