/*
 * Drives a CharacterController through floors, walls, steps, ramps, ceilings, triggers and rigid
 * bodies, and checks where it ends up and which contacts it reports. The fixture's helpers build
 * each scene, a short downward walk usually settles the mover first, and then Walk or a
 * hand-written loop of Step and Move carries it along. Move takes a displacement for one call, not
 * a speed, so the loops divide velocities by 60 to match steps of 1/60 s. Expected positions come
 * from the scene's geometry and the mover's radius of 0.5, with a small allowance for its skin.
 */
using System.Numerics;
using Paradrop.Engine;
using static Paradrop.Tests.Physics.PhysicsFixture;

namespace Paradrop.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// Collects the hits that the controller reports to components on its own object, so it has to
    /// be added to the mover's GameObject before the walk under test.
    /// </summary>
    sealed class HitLog : Component
    {
        public readonly List<(Collider collider, Vector3 normal, Vector3 point, Vector3 dir)> Hits = new();
        public override void OnControllerColliderHit(ControllerColliderHit hit) => Hits.Add((hit.Collider, hit.Normal, hit.Point, hit.MoveDirection));
    }

    /// <summary>
    /// The transform sits at the capsule's centre, 1 above its lowest point. Mover, by contrast, is
    /// given the position of the feet.
    /// </summary>
    static float Feet(CharacterController cc) => cc.Transform.Position.Y - 1f;

    [Fact]
    public void LandsOnTheFloorAndIsGrounded()
    {
        using var rt = NewRuntime();
        Floor();
        var cc = Mover(new Vector3(0, 3, 0));
        Assert.False(cc.IsGrounded);
        // fall under gravity until it lands
        float vy = 0f;
        // Two seconds is ample: a 3 m fall at 20 m/s² takes about 0.55 s, or 33 frames. After
        // landing, vy is reset each time, yet the next frame still pushes down by 0.333 / 60 =
        // 0.0056 m, which keeps the Below contact reported.
        for (int i = 0; i < 120; i++)
        {
            rt.Step(1f / 60f);
            vy -= 20f / 60f;
            var f = cc.Move(new Vector3(0, vy / 60f, 0));
            if ((f & CollisionFlags.Below) != 0) vy = 0f;
        }
        Assert.True(cc.IsGrounded);
        Assert.Equal(CollisionFlags.Below, cc.CollisionFlags);
        Assert.InRange(Feet(cc), 0f, 0.05f);
        Assert.InRange(cc.Velocity.Length(), 0f, 0.01f);
    }

    [Fact]
    public void SlidesAlongAWallAndReportsIt()
    {
        using var rt = NewRuntime();
        Floor();
        var wall = Box("Wall", new Vector3(0, 1.5f, 2f), new Vector3(20, 3, 1));
        var cc = Mover(Vector3.Zero);
        var log = cc.GameObject.AddComponent<HitLog>();
        Walk(rt, cc, new Vector3(0, -1, 0), 5);
        // walk diagonally into the wall (its face is at z = 1.5)
        var flags = Walk(rt, cc, new Vector3(3, -1, 3), 60);
        var p = cc.Transform.Position;
        Assert.True((flags & CollisionFlags.Sides) != 0, $"flags {flags}");
        Assert.InRange(p.Z, 0.9f, 1.0f);          // stopped by the wall (radius 0.5 + skin)
        Assert.InRange(p.X, 2.5f, 3.05f);         // but kept moving along it
        Assert.True(cc.IsGrounded);
        // Find returns a default tuple when nothing matches, so a missing wall hit shows up as a
        // null collider in the next check.
        var wallHit = log.Hits.Find(h => h.collider == wall);
        Assert.NotNull(wallHit.collider);
        Assert.True(Vector3.Dot(wallHit.normal, -Vector3.UnitZ) > 0.99f, $"normal {wallHit.normal}");
        Assert.InRange(wallHit.point.Z, 1.49f, 1.51f);
        Assert.Contains(log.Hits, h => h.collider.Name == "Floor" && h.normal.Y > 0.99f);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void ClimbsStepsUpToTheStepOffset(float stepHeight, bool climbs)
    {
        using var rt = NewRuntime();
        Floor();
        // The centre is at half the height, so the box stands on the floor with its top at
        // stepHeight. It spans z 2 to 4, and a free walk of 3 m ends at z 3, still on top.
        Box("Step", new Vector3(0, stepHeight / 2f, 3f), new Vector3(4, stepHeight, 2));
        var cc = Mover(Vector3.Zero);
        Assert.Equal(0.35f, cc.StepOffset);
        Walk(rt, cc, new Vector3(0, -1, 0), 5);
        Walk(rt, cc, new Vector3(0, -1, 3), 60);
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.InRange(Feet(cc), stepHeight - 0.01f, stepHeight + 0.05f);
            Assert.True(p.Z > 2.5f, $"z {p.Z}");
        }
        else
        {
            Assert.InRange(Feet(cc), -0.01f, 0.05f);
            // The step's face is at z 2. Less the radius of 0.5 and the skin, the centre stops
            // just short of 1.5.
            Assert.InRange(p.Z, 1.4f, 1.55f);
        }
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void AJumpPressedAgainstALedgeIsNotGroundedOnItsEdgeAndLandsOnTop()
    {
        using var rt = NewRuntime();
        Floor();
        Box("Crate", new Vector3(0, 0.3f, 2.5f), new Vector3(2, 0.6f, 2));
        // The crate's face is at z 1.5 and the capsule's front at 0.95 + 0.5 = 1.45, so the mover
        // starts the jump 0.05 from the ledge.
        var cc = Mover(new Vector3(0, 0, 0.95f));
        Walk(rt, cc, new Vector3(0, -1, 0), 5);
        Assert.True(cc.IsGrounded);
        // At 20 m/s² this speed lifts the feet about 0.85 m after 17 frames, enough to clear the
        // 0.6 m crate. They come back down to that height at about frame 27, well within the 40
        // simulated.
        float vy = 6f;
        bool groundedWhileRising = false;
        for (int i = 0; i < 40; i++)
        {
            rt.Step(1f / 60f);
            vy -= 20f / 60f;
            var f = cc.Move(new Vector3(0, vy / 60f, 3f / 60f));
            if ((f & CollisionFlags.Below) != 0)
            {
                // Has to be tested before vy is cleared on the next line, or a ground contact
                // during the rise would leave no trace.
                if (vy > 0f) groundedWhileRising = true;
                vy = 0f;
            }
        }
        Assert.False(groundedWhileRising);
        Assert.InRange(Feet(cc), 0.59f, 0.65f);
        Assert.True(cc.Transform.Position.Z > 1.6f);
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void WalksUpGentleRampsButNotSteepOnes(float degrees, bool climbs)
    {
        using var rt = NewRuntime();
        Floor();
        // a long ramp rising towards +z, starting at z = 2
        float len = 10f, thick = 0.5f;
        // A negative turn about X tips +Z upwards. At 30 degrees dir is (0, 0.5, 0.866) and up is
        // (0, 0.866, -0.5).
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
        var dir = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // Starts from the lower edge of the top surface at z 2, goes half the length up the slope
        // and half the thickness down into the box. At 30 degrees the centre is about (0, 2.28,
        // 6.46).
        var center = new Vector3(0, 0, 2f) + dir * (len / 2f) - up * (thick / 2f);
        Box("Ramp", center, new Vector3(4, thick, len), rotation: rot);
        var cc = Mover(Vector3.Zero);
        Assert.Equal(45f, cc.SlopeLimit);
        Walk(rt, cc, new Vector3(0, -1, 0), 5);
        // About 4 m remain beyond the foot of the ramp. Along a 30 degree slope that would gain
        // about 4 × 0.5 = 2 m, so 1.5 is a fair lower bound. The 60 degree ramp is over the 45
        // degree limit and must give almost no rise.
        Walk(rt, cc, new Vector3(0, -2, 4), 90);   // 6 m of walking
        float rise = Feet(cc);
        if (climbs) Assert.True(rise > 1.5f, $"rise {rise}");
        else Assert.True(rise < 0.1f, $"rise {rise}");
    }

    [Fact]
    public void StaysOnTheGroundWalkingDownSmallSteps()
    {
        using var rt = NewRuntime();
        // The floor makes a third drop of 0.3: the stair tops are at 0, -0.3 and -0.6, and the
        // last stair ends at z 3.5.
        Floor(-0.9f);
        // three steps of 0.3 going down along +z
        for (int i = 0; i < 3; i++) Box($"Stair{i}", new Vector3(0, -0.3f * i - 0.5f, 1f + i), new Vector3(4, 1, 1));
        var cc = Mover(new Vector3(0, 0, 1f));
        Walk(rt, cc, new Vector3(0, -1, 0), 5);
        int airborne = 0;
        for (int i = 0; i < 70; i++)
        {
            rt.Step(1f / 60f);
            // Moves down only 0.0083 m a frame, far less than a 0.3 m drop, so the mover stays
            // grounded only if it follows the ground down by itself. In 70 frames it covers 3.5 m,
            // from z 1 to 4.5, past the last stair.
            cc.Move(new Vector3(0, -0.5f, 3f) / 60f);
            if (!cc.IsGrounded) airborne++;
        }
        Assert.Equal(0, airborne);
        Assert.InRange(Feet(cc), -0.92f, -0.85f);
    }

    [Fact]
    public void HitsACeilingWhenJumping()
    {
        using var rt = NewRuntime();
        Floor();
        var ceiling = Box("Ceiling", new Vector3(0, 2.6f, 0), new Vector3(4, 0.2f, 4));
        var cc = Mover(Vector3.Zero);
        var log = cc.GameObject.AddComponent<HitLog>();
        Walk(rt, cc, new Vector3(0, -1, 0), 3);
        rt.Step(1f / 60f);
        // One call asks for 1 m when there is only 0.5 m between the head at 2 and the ceiling's
        // underside at 2.5, so the move must be cut short within the call.
        var flags = cc.Move(new Vector3(0, 1f, 0));
        Assert.True((flags & CollisionFlags.Above) != 0, $"flags {flags}");
        Assert.InRange(cc.Transform.Position.Y + 1f, 2.45f, 2.5f);   // head just below the ceiling at 2.5
        Assert.Contains(log.Hits, h => h.collider == ceiling && h.normal.Y < -0.99f);
    }

    [Fact]
    public void PushesItselfOutOfAnOverlapItStartsIn()
    {
        using var rt = NewRuntime();
        Floor();
        var cc = Mover(new Vector3(0, -0.4f, 0));   // sunk 0.4 into the floor
        rt.Step(1f / 60f);
        // A zero displacement is enough to resolve the overlap, and a single call must do it.
        cc.Move(Vector3.Zero);
        Assert.InRange(Feet(cc), -0.01f, 0.05f);
    }

    [Fact]
    public void IsNotBlockedByTriggersAndStopsWhenDisabled()
    {
        using var rt = NewRuntime();
        Floor();
        Box("Zone", new Vector3(0, 1, 2), new Vector3(4, 2, 1), trigger: true);
        var cc = Mover(Vector3.Zero);
        Walk(rt, cc, new Vector3(0, -1, 4), 60);
        Assert.True(cc.Transform.Position.Z > 3.5f);
        cc.Enabled = false;
        var before = cc.Transform.Position;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1, 0, 0)));
        Assert.Equal(before, cc.Transform.Position);
        // a disabled mover is not in the world: rays pass where it stands
        Assert.False(Paradrop.Engine.Physics.Raycast(before + new Vector3(-3, 0, 0), Vector3.UnitX, 5f));
        cc.Enabled = true;
        // No step comes between enabling and the ray, so the collider is back at once. The full
        // name is needed because Physics alone would mean this test namespace.
        Assert.True(Paradrop.Engine.Physics.Raycast(before + new Vector3(-3, 0, 0), Vector3.UnitX, 5f));
    }

    [Fact]
    public void IsBlockedByRigidBodies()
    {
        using var rt = NewRuntime();
        Floor();
        var crate = DynamicBox("Crate", new Vector3(0, 0.5f, 2f), Vector3.One, mass: 50f);
        var cc = Mover(Vector3.Zero);
        var log = cc.GameObject.AddComponent<HitLog>();
        Walk(rt, cc, new Vector3(0, -1, 3), 40);
        // Unblocked, 40 frames at 3 m/s would reach z 2. The crate's face is at 1.5, so stopping
        // near 1 also shows that the crate was hardly pushed.
        Assert.InRange(cc.Transform.Position.Z, 0.9f, 1.1f);
        Assert.Contains(log.Hits, h => h.collider.AttachedRigidbody == crate);
    }

    [Fact]
    public void WanderingThroughAClutteredTownItNeverSinksOrEndsInsideAnything()
    {
        using var rt = NewRuntime();
        var data = TerrainData.FromFunctions(new Vector3(80, 10, 80), 33, 4, Array.Empty<TerrainLayer>(),
            (x, z) => 2f + 1.5f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.12f));
        var tgo = new GameObject("Terrain");
        tgo.Transform.Position = new Vector3(-40, 0, -40);
        var terrain = tgo.AddComponent<TerrainCollider>();
        terrain.Data = data;
        // The fixed seed makes a run repeatable. Layout and headings draw from the same sequence,
        // so adding or moving a draw changes everything after it.
        var rnd = new Random(5);
        for (int i = 0; i < 120; i++)
        {
            var p = new Vector3(rnd.NextSingle() * 70 - 35, 0, rnd.NextSingle() * 70 - 35);
            var size = new Vector3(0.3f + rnd.NextSingle() * 3, 0.2f + rnd.NextSingle() * 1.5f, 0.3f + rnd.NextSingle() * 3);
            // Sinks each box 0.1 below the ground height at its centre, which leaves less of a gap
            // under it on sloping ground.
            p.Y = terrain.SampleHeight(p) + size.Y * 0.5f - 0.1f;
            Box($"Clutter{i}", p, size, rotation: Quat.Euler(0, rnd.Next(360), 0));
        }
        var start = new Vector3(0, terrain.SampleHeight(Vector3.Zero) + 1.5f, 0);
        var go = new GameObject("Walker");
        go.Transform.Position = start;
        var cc = go.AddComponent<CharacterController>();
        var log = go.AddComponent<HitLog>();
        float vy = 0f, heading = 0f;
        for (int frame = 0; frame < 3000; frame++)
        {
            rt.Step(1f / 60f);
            if (frame % 90 == 0) heading = rnd.NextSingle() * MathF.Tau;
            // On the ground a steady push of 3 m/s down holds the mover to the terrain; in the air
            // gravity builds up. The jump below must come after this line, or it would be
            // overwritten.
            vy = cc.IsGrounded ? -3f : vy - 20f / 60f;
            if (frame % 200 == 100 && cc.IsGrounded) vy = 6f;   // a jump now and then
            var v = new Vector3(MathF.Cos(heading) * 6f, vy, MathF.Sin(heading) * 6f);
            var flags = cc.Move(v / 60f);
            if ((flags & CollisionFlags.Above) != 0 && vy > 0f) vy = 0f;
            var c = go.Transform.Position;
            var feet = c - new Vector3(0, 1f, 0);
            // The terrain ends at 40 in each direction, so the walker is put back before it can
            // run off. The checks are skipped for that frame because c and feet still hold the old
            // place.
            if (MathF.Abs(c.X) > 38f || MathF.Abs(c.Z) > 38f) { go.Transform.Position = start; continue; }
            Assert.True(feet.Y >= terrain.SampleHeight(feet) - 0.05f, $"frame {frame}: feet {feet} below the ground {terrain.SampleHeight(feet)}");
            // a capsule a little thinner than the mover must be free of every solid collider
            var inside = Paradrop.Engine.Physics.OverlapCapsule(c - new Vector3(0, 0.55f, 0), c + new Vector3(0, 0.55f, 0), 0.42f)
                .Where(x => x != cc).Select(x => x.Name).ToArray();
            // The probe reaches 0.55 + 0.42 = 0.97 from the centre against the mover's 1, and is
            // 0.08 narrower, so merely resting against something does not count. The mover's own
            // collider is left out since it always overlaps the probe.
            Assert.True(inside.Length == 0, $"frame {frame}: at {c} inside {string.Join(", ", inside)}");
        }
        // it met plenty of clutter on the way (climbed over the low pieces, slid along the rest)
        Assert.True(log.Hits.Select(h => h.collider).Distinct().Count(x => x.Name.StartsWith("Clutter")) >= 10);
    }
}
