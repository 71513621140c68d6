using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Tests.Physics;

/// <summary>Small builders for physics fixtures.</summary>
internal static class PhysicsFixture
{
    public static Runtime NewRuntime() => new(new RuntimeOptions { EchoLog = false });

    public static PhysicsWorld World => Paradrop.Engine.Physics.World;

    /// <summary>A static box with its centre at the position.</summary>
    public static BoxCollider Box(string name, Vector3 center, Vector3 size, int layer = 0, bool trigger = false, Quaternion? rotation = null)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        if (rotation is { } r) go.Transform.Rotation = r;
        var b = go.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    /// <summary>A wide static floor whose top is at the height.</summary>
    public static BoxCollider Floor(float top = 0f, float size = 60f, int layer = 0) =>
        Box("Floor", new Vector3(0, top - 0.5f, 0), new Vector3(size, 1f, size), layer);

    /// <summary>A simulated box body.</summary>
    public static Rigidbody DynamicBox(string name, Vector3 center, Vector3 size, float mass = 1f, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static Rigidbody DynamicSphere(string name, Vector3 center, float radius, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A player-sized mover (height 2, radius 0.5) standing with its feet at the position.</summary>
    public static CharacterController Mover(Vector3 feet, string name = "Mover")
    {
        var go = new GameObject(name);
        go.Transform.Position = feet + new Vector3(0, 1f + 0.02f, 0);
        return go.AddComponent<CharacterController>();
    }

    /// <summary>Moves a mover with a velocity for a number of frames of 1/60 s, stepping the runtime.</summary>
    public static CollisionFlags Walk(Runtime rt, CharacterController cc, Vector3 velocity, int frames)
    {
        var flags = CollisionFlags.None;
        for (int i = 0; i < frames; i++)
        {
            rt.Step(1f / 60f);
            flags = cc.Move(velocity / 60f);
        }
        return flags;
    }
}
