/*
 * Checks how bodies answer to forces, torques, explosions, direct transform writes, gravity,
 * interpolation and surface materials, with expected values taken from simple mechanics. Floating
 * supplies a weightless body wherever one isolated push is measured; the other tests mostly drop
 * bodies onto a floor. The usual order is to place the body, step once, apply the push, then step
 * again before reading, though some velocities are read straight after an impulse.
 */
using System.Numerics;
using Paradrop.Engine;
using static Paradrop.Tests.Physics.PhysicsFixture;
using P = Paradrop.Engine.Physics;

namespace Paradrop.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The length of one physics step, so Step(Dt) is meant to advance the simulation by exactly
    /// one. A frame of another length could run none and leave a queued force unapplied.
    /// </summary>
    const float Dt = 0.02f;

    /// <summary>
    /// Gravity and angular drag are off so that only the push under test changes the motion. Bodies
    /// all start at the same place, so a test that makes several must move each one away before the
    /// next step.
    /// </summary>
    static Rigidbody Floating(float mass = 2f)
    {
        var rb = DynamicBox("Body", new Vector3(0, 10, 0), Vector3.One, mass);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        return rb;
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² for one step
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeTheVelocityByTheirRules(ForceMode mode, float expected)
    {
        using var rt = NewRuntime();
        var rb = Floating();
        rt.Step(Dt);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        rt.Step(Dt);
        Assert.Equal(expected, rb.Velocity.X, 4);
        // forces last one step
        rt.Step(Dt);
        // A force that carried over would double the first case from 0.1 to 0.2 here, and any drag
        // would lower the value.
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Fact]
    public void TorquesAndOffCentreForcesSpinTheBody()
    {
        using var rt = NewRuntime();
        var rb = Floating();
        rt.Step(Dt);
        rb.AddTorque(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        rt.Step(Dt);
        // VelocityChange sets the spin directly, without dividing by the body's inertia.
        Assert.Equal(3f, rb.AngularVelocity.Y, 4);

        var pushed = Floating();
        // Moved before the step, as the first body still occupies the starting place and the two
        // would collide.
        pushed.Transform.Position = new Vector3(10, 10, 0);
        rt.Step(Dt);
        // a push on the +x face towards +z turns the box about -y (and moves it)
        pushed.AddForceAtPosition(new Vector3(0, 0, 4), new Vector3(10.5f, 10, 0), ForceMode.Impulse);
        // 4 N·s on 2 kg gives 2 m/s. It is read without another step, so the impulse has to show
        // in the velocity at once.
        Assert.Equal(2f, pushed.Velocity.Z, 3);
        // The push acts 0.5 along +x from the centre: (0.5, 0, 0) × (0, 0, 4) = (0, -2, 0), hence
        // the negative sign. Only a minimum spin is required.
        Assert.True(pushed.AngularVelocity.Y < -1f, $"spin {pushed.AngularVelocity}");

        // local frame: the body turned 90 degrees about y pushes along its own forward
        var turned = Floating();
        turned.Transform.Position = new Vector3(-10, 10, 0);
        turned.Transform.Rotation = Quat.Euler(0, 90, 0);
        rt.Step(Dt);
        turned.AddRelativeForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        // A yaw of 90 degrees turns local +z into world +x, so the push appears on X.
        Assert.Equal(2f, turned.Velocity.X, 3);

        // frozen rotation ignores torque
        var frozen = Floating();
        frozen.Transform.Position = new Vector3(0, 10, 10);
        frozen.FreezeRotation = true;
        rt.Step(Dt);
        frozen.AddTorque(new Vector3(5, 5, 5), ForceMode.VelocityChange);
        rt.Step(Dt);
        Assert.Equal(Vector3.Zero, frozen.AngularVelocity);
    }

    [Fact]
    public void AnExplosionPushesLessWithDistanceAndNothingBeyondItsRadius()
    {
        using var rt = NewRuntime();
        var centre = new Vector3(0, 10, 0);
        var bodies = new[] { 1.5f, 3f, 4.5f, 6f }.Select(d =>
        {
            // Adding the radius to the offset puts the nearest surface, not the centre, at
            // distance d from the explosion. The spheres are 1.5 apart and do not touch.
            var rb = DynamicSphere($"At{d}", centre + new Vector3(d + 0.5f, 0, 0), 0.5f, mass: 1f);
            rb.UseGravity = false;
            return rb;
        }).ToArray();
        rt.Step(Dt);
        // The mass is 1, so the impulse strength and the resulting speed are the same number.
        foreach (var rb in bodies) rb.AddExplosionForce(10f, centre, 5f, 0f, ForceMode.Impulse);
        // strength 10 × (1 − distance to the surface / 5), straight away from the centre
        float[] expected = { 7f, 4f, 1f, 0f };
        // For the first sphere 10 × (1 - 1.5 / 5) = 7. The last lies at 6, where the formula would
        // give -2; the expected 0 shows that the push stops at the radius and does not turn into a
        // pull.
        for (int i = 0; i < bodies.Length; i++)
        {
            var v = bodies[i].Velocity;
            Assert.Equal(expected[i], v.X, 2);
            Assert.Equal(0f, v.Y, 3);
        }
        // an upward modifier lifts the push
        var lifted = DynamicSphere("Lifted", centre + new Vector3(-2.5f, 0, 0), 0.5f);
        lifted.UseGravity = false;
        rt.Step(Dt);
        lifted.AddExplosionForce(10f, centre, 5f, 2f, ForceMode.Impulse);
        // The sphere is level with the centre, so without the modifier its Y speed would stay 0.
        // It sits on the -x side, hence the negative X.
        Assert.True(lifted.Velocity.Y > 2f && lifted.Velocity.X < -2f, $"v {lifted.Velocity}");
    }

    [Fact]
    public void AKinematicBodyFollowsItsTransformAndPushesSimulatedBodies()
    {
        using var rt = NewRuntime();
        Floor();
        var crate = DynamicBox("Crate", new Vector3(0, 0.5f, 2f), Vector3.One);
        var pusher = new GameObject("Pusher");
        // At this height the pusher's underside is 0.1 above the floor, so it does not scrape
        // along it.
        pusher.Transform.Position = new Vector3(0, 0.6f, 0);
        pusher.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 1);
        var rb = pusher.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rt.RunSeconds(0.5f);
        for (int i = 0; i < 100; i++)
        {
            // A new target before each step, 0.04 per 0.02 s, moves the pusher at 2 units a second
            // instead of in one jump. The last target is 99 × 0.04 = 3.96.
            rb.MovePosition(new Vector3(0, 0.6f, i * 0.04f));
            rt.Step(Dt);
        }
        Assert.Equal(3.96f, pusher.Transform.Position.Z, 3);
        // The pusher's front ends at 4.46 and the crate began at 2, so it can only have got past
        // 4.3 by being pushed.
        Assert.True(crate.Transform.Position.Z > 4.3f, $"crate at {crate.Transform.Position}");
        // kinematic bodies ignore forces
        rb.AddForce(new Vector3(0, 1000, 0), ForceMode.VelocityChange);
        rt.Step(Dt);
        Assert.Equal(0.6f, pusher.Transform.Position.Y, 4);
    }

    [Fact]
    public void GravityChangesWhileRunningAndBodiesSleepAndWake()
    {
        using var rt = NewRuntime();
        Floor();
        var crate = DynamicBox("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Assert.Equal(new Vector3(0, -9.81f, 0), P.Gravity);
        rt.RunSeconds(3f);
        Assert.True(crate.IsSleeping);
        // Set while the crate is asleep: the change must wake it, or it would stay on the floor.
        // Pulled up at 4 m/s² it rises about 2 units in the next second.
        P.Gravity = new Vector3(0, 4f, 0);
        rt.RunSeconds(1f);
        Assert.False(crate.IsSleeping);
        Assert.True(crate.Transform.Position.Y > 1.5f, $"y {crate.Transform.Position.Y}");
        crate.Sleep();
        var y = crate.Transform.Position.Y;
        Assert.True(crate.IsSleeping);
        crate.WakeUp();
        // Gravity still points upwards, so a body that is awake must climb above the height noted
        // while it slept.
        rt.RunFrames(3, Dt);
        Assert.True(crate.Transform.Position.Y > y, $"y {crate.Transform.Position.Y} vs {y} sleeping {crate.IsSleeping} v {crate.Velocity}");
    }

    [Fact]
    public void TeleportingATransformMovesItsBody()
    {
        using var rt = NewRuntime();
        var rb = Floating();
        rb.Velocity = new Vector3(1, 0, 0);
        rt.Step(Dt);
        rb.Transform.Position = new Vector3(50, 0, 0);
        rt.Step(Dt);
        // The new place plus one step of the velocity it kept: 50 + 1 × 0.02. A body that ignored
        // the transform write would be back near x 0.
        Assert.Equal(50.02f, rb.Transform.Position.X, 3);
        Assert.Equal(1f, rb.Velocity.X, 4);
        Assert.True(P.Raycast(new Vector3(50, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.Rigidbody);
    }

    [Fact]
    public void ANonFiniteTransformIsLoggedAndDoesNotBreakTheWorld()
    {
        using var rt = NewRuntime();
        Floor();
        var good = DynamicBox("Good", new Vector3(0, 3, 0), Vector3.One);
        var bad = DynamicBox("Bad", new Vector3(5, 3, 0), Vector3.One);
        // Both bodies are already being simulated when the bad values arrive, so the check covers
        // a running world and not only setup.
        rt.RunFrames(5, Dt);
        // Three separate ways in are tried: the transform, the velocity and a force.
        bad.Transform.Position = new Vector3(float.NaN, 0, 0);
        bad.Velocity = new Vector3(float.PositiveInfinity, 0, 0);
        bad.AddForce(new Vector3(0, float.NaN, 0));
        rt.RunSeconds(2f);
        // The healthy box falls from 3 and must rest at 0.5, half its height, as if nothing had
        // happened.
        Assert.InRange(good.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Contains(rt.Log.Entries, e => e.Text.Contains("'Bad' is at"));
        Assert.Contains(rt.Log.Entries, e => e.Text.Contains("is not finite"));
        Assert.True(Paradrop.Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(good, hit.Rigidbody);
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.None, false)]
    [InlineData(RigidbodyInterpolation.Interpolate, true)]
    public void InterpolationMovesTheTransformEveryFrame(RigidbodyInterpolation mode, bool smooth)
    {
        using var rt = NewRuntime();
        var rb = Floating();
        rb.Interpolation = mode;
        rb.Velocity = new Vector3(5, 0, 0);
        rt.RunFrames(10);
        var steps = new List<float>();
        float last = rb.Transform.Position.X;
        for (int i = 0; i < 30; i++)
        {
            rt.Step(1f / 60f);   // 60 frames a second on 50 steps a second
            float x = rb.Transform.Position.X;
            steps.Add(x - last);
            last = x;
        }
        if (smooth) Assert.All(steps, d => Assert.Equal(5f / 60f, d, 3));
        else Assert.Contains(steps, d => d == 0f);
        // the body itself is where the last step left it, ahead of what is shown
        Assert.True(rb.Position.X >= rb.Transform.Position.X);
        Assert.Equal(5f, rb.Velocity.X, 3);
    }

    [Fact]
    public void AConvexMeshBodyFallsAndRests()
    {
        using var rt = NewRuntime();
        Floor();
        var go = new GameObject("Wheel");
        go.Transform.Position = new Vector3(0, 2, 0);
        var mesh = Primitives.Cylinder(0.4f, 0.3f, 12);
        var mc = go.AddComponent<MeshCollider>();
        mc.SetMesh(mesh.Vertices, mesh.Indices);
        mc.Convex = true;
        go.AddComponent<Rigidbody>().Mass = 40f;
        rt.RunSeconds(3f);
        // The range is wide because the test does not fix which side the wheel comes to rest on;
        // it rules out sinking into the floor and hanging above it.
        Assert.InRange(go.Transform.Position.Y, 0.1f, 0.45f);
    }

    [Theory]
    [InlineData(0f, 0f, 0.2f)]
    [InlineData(0.8f, 1.2f, 3f)]
    public void BouncinessDecidesHowHighABallRebounds(float bounciness, float minRebound, float maxRebound)
    {
        using var rt = NewRuntime();
        var rubber = new PhysicMaterial("Rubber", 0.5f, bounciness);
        // Ball and floor share one material, so the average equals the tested bounciness.
        Floor().Material = rubber;   // two surfaces meet at the average of their values
        var ball = DynamicSphere("Ball", new Vector3(0, 3.5f, 0), 0.5f);
        ball.GetComponent<SphereCollider>()!.Material = rubber;
        float peak = 0f;
        bool landed = false;
        for (int i = 0; i < 150; i++)
        {
            rt.Step(Dt);
            // Height of the ball's lowest point, which starts at 3. At bounciness 0.8 an ideal
            // rebound reaches 0.8² × 3 = 1.92, inside the expected 1.2 to 3.
            float y = ball.Transform.Position.Y - 0.5f;
            if (!landed && y < 0.05f) landed = true;
            // Peaks count only after the first landing; otherwise the drop height of 3 would be
            // taken for a rebound.
            if (landed) peak = MathF.Max(peak, y);
        }
        Assert.True(landed);
        Assert.InRange(peak, minRebound, maxRebound);
    }

    [Fact]
    public void FrictionDecidesHowFarABoxSlides()
    {
        using var rt = NewRuntime();
        Floor();
        // Lets the box settle, gives it 5 m/s along z and returns how far it got, which is its
        // final z because it starts at 0. Separate x lanes keep the two boxes apart in the shared
        // runtime.
        float Slide(float friction, float x)
        {
            var box = DynamicBox("Box", new Vector3(x, 0.5f, 0), Vector3.One);
            box.GetComponent<BoxCollider>()!.Material = new PhysicMaterial("M", friction);
            rt.RunSeconds(0.5f);
            box.Velocity = new Vector3(0, 0, 5);
            rt.RunSeconds(4f);
            return box.Transform.Position.Z;
        }
        // on the default floor (0.5): ice meets it at 0.275, rubber at 0.75
        float ice = Slide(0.05f, -5f), rubber = Slide(1f, 5f);
        // Sliding distance is v² / (2 × friction × g): about 4.6 for ice at 0.275 and 1.7 for
        // rubber at 0.75. The ratio of 2.7 leaves a margin over the factor of 2.
        Assert.True(ice > rubber * 2f, $"ice {ice}, rubber {rubber}");
    }
}
