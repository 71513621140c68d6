/*
 * Takes a four-wheeled car through one continuous run: settling on its springs, accelerating,
 * steering and braking. Car assembles the body and its wheels, and the single test keeps using
 * that same car, so each phase starts from the speed and heading the one before left behind.
 * Reordering the phases would therefore change what the limits mean.
 */
using System.Numerics;
using Paradrop.Engine;
using static Paradrop.Tests.Physics.PhysicsFixture;

namespace Paradrop.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// The z = +1.4 pair is added first, so indexes 0 and 1 are the front wheels; the test steers
    /// by those indexes.
    /// </summary>
    static (Rigidbody body, WheelCollider[] wheels) Car(Vector3 at)
    {
        var root = new GameObject("Car");
        root.Transform.Position = at;
        root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        // A centre of mass below the body's origin shortens the lever with which cornering forces
        // tip the car.
        rb.CenterOfMass = new Vector3(0, -0.3f, 0);
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            var w = new GameObject($"Wheel{wheels.Count}", root.Transform);
            w.Transform.LocalPosition = new Vector3(x, -0.25f, z);
            wheels.Add(w.AddComponent<WheelCollider>());
        }
        return (rb, wheels.ToArray());
    }

    [Fact]
    public void ACarRestsOnItsSuspensionDrivesSteersAndBrakes()
    {
        using var rt = NewRuntime();
        Floor(size: 400f);
        var (car, wheels) = Car(new Vector3(0, 1.2f, 0));
        rt.RunSeconds(2f);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // about a quarter of the weight on each spring: 2450 N / 35000 N/m = 0.07 m of compression
        Assert.All(wheels, w => Assert.InRange(w.SuspensionLength, 0.18f, 0.26f));
        Assert.True(car.Velocity.Length() < 0.05f);
        // The settled height is kept so that the end of the run can show the springs returning to
        // it after braking.
        float restY = car.Transform.Position.Y;
        Assert.True(wheels[0].GetGroundHit(out var hit));
        Assert.Equal("Floor", hit.Collider.Name);

        foreach (var w in wheels) w.MotorTorque = 200f;
        rt.RunSeconds(2f);
        // 4 × 200 N·m / 0.35 m on 1000 kg: about 2.3 m/s² for 2 s
        Assert.InRange(car.Velocity.Z, 3.5f, 5f);
        Assert.True(MathF.Abs(car.Transform.Position.X) < 0.2f);
        Assert.True(wheels[0].Rpm > 50f);

        // steering the front wheels turns it towards +x, without sliding much sideways
        foreach (var w in wheels) w.MotorTorque = 0f;
        wheels[0].SteerAngle = wheels[1].SteerAngle = 20f;
        rt.RunSeconds(2f);
        Assert.True(car.Transform.Position.X > 1f, $"at {car.Transform.Position}");
        float sideways = Vector3.Dot(car.Velocity, car.Transform.Right);
        Assert.True(MathF.Abs(sideways) < 1f, $"sideways {sideways}");

        foreach (var w in wheels) { w.MotorTorque = 0f; w.BrakeTorque = 3000f; w.SteerAngle = 0f; }
        rt.RunSeconds(4f);
        Assert.True(car.Velocity.Length() < 0.2f, $"still at {car.Velocity}");
        Assert.InRange(car.Transform.Position.Y, restY - 0.05f, restY + 0.05f);
        // A dot product above 0.99 allows a tilt of about 8 degrees at most.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f);
    }
}
