/*
 * Measures the physics world on scenes built from fixed formulas and fixed random seeds, so runs
 * can be compared. PhysicsStep times world steps on falling or settled piles and on posed
 * kinematic skeletons, each in a runtime of its own. PhysicsQueries and PhysicsMover each build
 * the same town through Town, then time rays, sweeps and overlaps, or a walking character. Town
 * hands its runtime to the caller, who must dispose it. Setup stays outside the timed delegates,
 * which go to Measure or MeasureCalls.
 */
using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Bench;

// Physics benchmarks: the step, the queries and the character mover, on a deterministic scene.
public static partial class Program
{
    /// <summary>500 boxes and spheres dropped in 20 piles on a floor; steps are timed while they fall, collide and settle.</summary>
    static void PhysicsStep()
    {
        foreach (bool sleeping in new[] { true, false })
        {
            // Each pass gets a fresh runtime, so the pass with sleeping off starts from the same
            // unfallen piles and not from settled ones.
            using var rt = NewRuntime();
            var world = rt.Scenes.Active.Get<PhysicsWorld>();
            world.AllowSleeping = sleeping;
            using (rt.BeginConstruction())
            {
                var floor = new GameObject("Floor");
                floor.Transform.Position = new Vector3(0, -0.5f, 0);
                floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
                for (int i = 0; i < 500; i++)
                {
                    var go = new GameObject("Body " + i);
                    int pile = i % 20;
                    // The integer divisions matter: pile / 5 is the row and i / 20 the layer. Body
                    // 47 is in pile 7, layer 2: x = 2 * 6 - 12 + 0.2 = 0.2, y = 0.6 + 2.1 = 2.7, z
                    // = 6 - 9 = -3. The floor's top is at y = 0, and the small x shift keeps the
                    // stacks from being perfectly straight.
                    go.Transform.Position = new Vector3(pile % 5 * 6f - 12f + (i % 3) * 0.1f, 0.6f + i / 20 * 1.05f, pile / 5 * 6f - 9f);
                    go.Transform.Rotation = Quat.Euler(i * 7 % 40, i * 13 % 90, 0);
                    // 20 is a multiple of 4, so a pile is all spheres or all boxes: piles 0, 4, 8,
                    // 12 and 16 are spheres. The mass below is likewise the same throughout a
                    // pile, from 1 to 5.
                    if (i % 4 == 0) go.AddComponent<SphereCollider>().Radius = 0.45f;
                    else go.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.9f, 0.9f);
                    go.AddComponent<Rigidbody>().Mass = 1f + i % 5;
                }
            }
            // This step stays untimed, because the sleeping case measures with no warmup and would
            // otherwise count the first step after construction.
            world.FixedStep(0.02f);
            if (sleeping)
                Measure("500 bodies dropped in 20 piles, the first 12 s: falling, stacking, settling, falling asleep (world.FixedStep(0.02): sync, forces, solve, pose write-back, contacts)",
                    warmup: 0, frames: 600, step: () => world.FixedStep(0.02f), unit: "step");
            else
                Measure("500 bodies settled in piles and kept awake (sleeping off), after 8 s",
                    warmup: 400, frames: 600, step: () => world.FixedStep(0.02f), unit: "step");
            Console.WriteLine($"  awake after the run: {world.AwakeBodyCount} of 500");
        }

        // 25 skeletons of 17 kinematic trigger bones (live ragdoll-ready soldiers: the limbs register hits
        // without colliding) posed by animation every step, standing on the floor
        using (var rt = NewRuntime())
        {
            var world = rt.Scenes.Active.Get<PhysicsWorld>();
            var bones = new List<Transform>();
            using (rt.BeginConstruction())
            {
                var floor = new GameObject("Floor");
                floor.Transform.Position = new Vector3(0, -0.5f, 0);
                floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
                for (int c = 0; c < 25; c++)
                {
                    var root = new GameObject("Soldier " + c).Transform;
                    root.Position = new Vector3(c % 5 * 3f, 0f, c / 5 * 3f);
                    var chain = root;
                    for (int k = 0; k < 17; k++)
                    {
                        var go = new GameObject("Bone " + k, chain);
                        go.Transform.LocalPosition = new Vector3(k % 3 * 0.05f, 0.12f, 0);
                        var cap = go.AddComponent<CapsuleCollider>();
                        cap.Radius = 0.06f;
                        cap.Height = 0.3f;
                        cap.IsTrigger = true;
                        go.AddComponent<Rigidbody>().IsKinematic = true;
                        bones.Add(go.Transform);
                        // After every fourth bone the chain returns to the root, which gives four
                        // limbs of four bones and a last single bone (k = 16). Without this, 17
                        // bones would hang in one chain and each pose would move much deeper
                        // hierarchies.
                        chain = k % 4 == 3 ? root : go.Transform;
                    }
                }
            }
            int frame = 0;
            void Pose()
            {
                frame++;
                // Adding i to the phase gives neighbouring bones different angles within 10
                // degrees either way, so the bones keep moving from step to step.
                for (int i = 0; i < bones.Count; i++) bones[i].LocalRotation = Quat.Euler(MathF.Sin(frame * 0.1f + i) * 10f, 0, 0);
            }
            Measure("425 kinematic trigger bones in 25 skeletons on the floor, posed every step (posing included)", warmup: 100, frames: 600, unit: "step", step: () =>
            {
                Pose();
                world.FixedStep(0.02f);
            });
        }
    }

    /// <summary>A town: a 129 x 129 terrain over 400 m and 2000 box houses, fences and crates on it.</summary>
    static (Runtime rt, PhysicsWorld world, TerrainCollider terrain) Town()
    {
        var build = System.Diagnostics.Stopwatch.StartNew();
        var rt = NewRuntime();
        var world = rt.Scenes.Active.Get<PhysicsWorld>();
        TerrainCollider terrain;
        using (rt.BeginConstruction())
        {
            var data = TerrainData.FromFunctions(new Vector3(400, 30, 400), 129, 16, Array.Empty<TerrainLayer>(),
                (x, z) => 5f + 3f * MathF.Sin(x * 0.02f) * MathF.Cos(z * 0.015f) + 0.5f * MathF.Sin(x * 0.2f + z * 0.1f));
            var tgo = new GameObject("Terrain");
            // The offset centres the 400 m terrain on the origin; the boxes below stay within 180
            // m of it on each axis, 20 m inside the edge.
            tgo.Transform.Position = new Vector3(-200, 0, -200);
            terrain = tgo.AddComponent<TerrainCollider>();
            terrain.Data = data;
            // The fixed seed gives both callers the same town. Adding, removing or reordering
            // draws in the loop changes every later box and makes timings incomparable with
            // earlier ones.
            var rnd = new Random(7);
            for (int i = 0; i < 2000; i++)
            {
                var go = new GameObject("Box " + i);
                var p = new Vector3(rnd.NextSingle() * 360f - 180f, 0, rnd.NextSingle() * 360f - 180f);
                // One box in ten is house-sized, 8 to 13 m wide and deep and 4 to 11 m high; the
                // rest measure 0.5 to 3.5 m a side.
                var size = i % 10 == 0 ? new Vector3(8 + rnd.Next(6), 4 + rnd.Next(8), 8 + rnd.Next(6)) : new Vector3(0.5f + rnd.NextSingle() * 3f, 0.5f + rnd.NextSingle() * 3f, 0.5f + rnd.NextSingle() * 3f);
                // Sinks the base 0.2 m below the ground at the box's centre, so less of it hangs
                // free on a slope: ground 5 and height 4 put the centre at 6.8 and the base at
                // 4.8.
                p.Y = terrain.SampleHeight(p) + size.Y * 0.5f - 0.2f;
                go.Transform.Position = p;
                go.Transform.Rotation = Quat.Euler(0, rnd.Next(360), 0);
                go.AddComponent<BoxCollider>().Size = size;
            }
        }
        // PhysicsQueries runs no step before its first ray, so the new transforms are brought into
        // the world here.
        world.SyncTransforms();
        Console.WriteLine($"  town built in {build.ElapsedMilliseconds} ms ({world.ColliderCount} colliders, {world.BodyCount} bodies)");
        return (rt, world, terrain);
    }

    static void PhysicsQueries()
    {
        var (rt, world, terrain) = Town();
        // A deconstructed tuple element can't be declared with using, so this second name disposes
        // the runtime at the end of the method.
        using var town = rt;
        var rnd = new Random(3);
        const int n = 10_000;
        var origins = new Vector3[n];
        var dirs = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var p = new Vector3(rnd.NextSingle() * 360f - 180f, 0, rnd.NextSingle() * 360f - 180f);
            p.Y = terrain.SampleHeight(p) + 1.6f;
            origins[i] = p;
            float a = rnd.NextSingle() * MathF.Tau;
            // The vertical part runs from -0.24 to 0.16 against a horizontal length of 1, so rays
            // point between about 13 degrees down and 9 degrees up, more of them downward.
            dirs[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), (rnd.NextSingle() - 0.6f) * 0.4f, MathF.Sin(a)));
        }
        int hits = 0;
        for (int i = 0; i < n; i++) if (world.Raycast(origins[i], dirs[i], out _, 100f)) hits++;
        Console.WriteLine($"  {hits} of {n} rays of 100 m hit something");
        // Shared by the single-call measurements and never reset; k++ % n walks the prepared rays
        // in turn, so a call isn't repeated on one ray.
        int k = 0;
        Measure("10,000 rays of 100 m, eye height, mostly level (world.Raycast with a hit record)", warmup: 3, frames: 30, unit: "10,000 rays", step: () =>
        {
            for (int i = 0; i < n; i++) world.Raycast(origins[i], dirs[i], out _, 100f);
        });
        MeasureCalls("one ray of 100 m", 200_000, () => { int i = k++ % n; world.Raycast(origins[i], dirs[i], out _, 100f); });
        // Origins are 1.6 m above the terrain, so the probe reaches 0.9 m past ground level.
        MeasureCalls("one ground probe (2.5 m straight down)", 200_000, () => { int i = k++ % n; world.Raycast(origins[i], -Vector3.UnitY, out _, 2.5f); });
        // Allocated once outside the delegate, so the array's cost stays out of the timing.
        var buffer = new RaycastHit[16];
        MeasureCalls("RaycastNonAlloc of 100 m (all hits, sorted)", 100_000, () => { int i = k++ % n; world.RaycastNonAlloc(origins[i], dirs[i], buffer, 100f); });
        MeasureCalls("SphereCast r 0.3 of 30 m", 50_000, () => { int i = k++ % n; world.SphereCast(origins[i], 0.3f, dirs[i], out _, 30f); });
        var cols = new Collider[32];
        MeasureCalls("OverlapSphereNonAlloc r 5", 50_000, () => { int i = k++ % n; world.OverlapSphereNonAlloc(origins[i], 5f, cols); });
        MeasureCalls("CheckSphere r 1", 100_000, () => { int i = k++ % n; world.CheckSphere(origins[i], 1f); });
    }

    static void PhysicsMover()
    {
        var (rt, world, terrain) = Town();
        using var town = rt;
        CharacterController cc;
        using (rt.BeginConstruction())
        {
            var go = new GameObject("Walker");
            go.Transform.Position = new Vector3(0, terrain.SampleHeight(Vector3.Zero) + 1.1f, 0);
            cc = go.AddComponent<CharacterController>();
        }
        rt.Step(1f / 60f);
        int frame = 0;
        float vy = 0f;
        // walks in a wide circle at 6 m/s through the town, under gravity, sliding along whatever it meets
        void MoveOnce()
        {
            // Each move covers 0.1 m and turns 0.004 rad, so an unobstructed walk is a circle of
            // 25 m radius, closed after about 1571 moves.
            float a = frame++ * 0.004f;
            var v = new Vector3(MathF.Cos(a) * 6f, 0, MathF.Sin(a) * 6f);
            // On the ground a steady -2 keeps pressing the mover down and stops fall speed from
            // building up; in the air it gains 20 m/s each second, a third of a m/s per move.
            vy = cc.IsGrounded ? -2f : vy - 20f / 60f;
            cc.Move(new Vector3(v.X, vy, v.Z) / 60f);
        }
        // Untimed, and longer than one full circle. The later measurements continue from the same
        // frame, vy and position.
        for (int i = 0; i < 2000; i++) MoveOnce();
        Measure("1000 moves of a walking mover (6 m/s, gravity, steps, walls)", warmup: 2, frames: 20, unit: "1000 moves", step: () =>
        {
            for (int i = 0; i < 1000; i++) MoveOnce();
        });
        MeasureCalls("one move", 20_000, MoveOnce);
        Console.WriteLine($"  mover at {cc.Transform.Position}, grounded {cc.IsGrounded}");
    }
}
