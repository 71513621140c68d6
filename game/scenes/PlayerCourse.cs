using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Scenes;

/// <summary>
/// A small yard beside the west road where the player's moves can be tried: a crate to jump onto,
/// a low shelter to crouch or crawl under (too low to stand up in), and a platform reached by
/// stairs with a steep roof falling away from it that slides the player down.
/// </summary>
public static class PlayerCourse
{
    /// <summary>Where the yard stands: north of the west road, on the flat ground before the town.</summary>
    public static readonly Vector3 Origin = new(-88f, 0f, 12f);
    /// <summary>Above a step (0.3), below a standing jump (about 0.7).</summary>
    public const float CrateHeight = 0.6f;
    /// <summary>Underside of the shelter's slab: a crouching capsule (1.4) fits, a standing one (2) does not.</summary>
    public const float ShelterClearance = 1.7f;
    public const float PlatformHeight = 3.5f;
    public const float RoofPitch = 55f;

    // The town's wood, concrete and metal.
    static Material Wood => LevelWorld.Wood;
    static Material Concrete => LevelWorld.Concrete;
    static Material Metal => LevelWorld.Metal;
    static Material Roof => Shapes.Mat("roof-tiles", new Color(0.55f, 0.25f, 0.18f));

    public static GameObject Build(Transform parent)
    {
        var yard = new GameObject("PlayerCourse", parent);
        yard.Transform.LocalPosition = Origin;
        var t = yard.Transform;

        // A crate, higher than a step, lower than a standing jump.
        Shapes.Box(t, "Crate", new Vector3(0f, CrateHeight / 2f, 0f), new Vector3(1.2f, CrateHeight, 1.2f), Wood);

        // The low shelter: a slab on four posts.
        var shelter = new GameObject("LowShelter", t).Transform;
        shelter.LocalPosition = new Vector3(6f, 0f, 0f);
        const float slab = 0.3f, span = 3.2f;
        Shapes.Box(shelter, "Slab", new Vector3(0f, ShelterClearance + slab / 2f, 0f), new Vector3(span, slab, span), Concrete);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Shapes.Box(shelter, "Post", new Vector3(x * (span / 2f - 0.1f), ShelterClearance / 2f, z * (span / 2f - 0.1f)), new Vector3(0.2f, ShelterClearance, 0.2f), Metal);

        // Stairs up to a platform; its east edge drops onto a steep roof.
        var shed = new GameObject("SteepRoofShed", t).Transform;
        shed.LocalPosition = new Vector3(14f, 0f, 0f);
        const int steps = 14;
        const float rise = PlatformHeight / steps, run = 0.35f, width = 1.6f;
        for (int s = 0; s < steps; s++)
            Shapes.Box(shed, "Step", new Vector3(-run * steps + run * (s + 0.5f), rise * (s + 0.5f), 0f), new Vector3(run, rise, width), Wood);
        Shapes.Box(shed, "Platform", new Vector3(1f, PlatformHeight - 0.1f, 0f), new Vector3(2f, 0.2f, 3f), Wood);
        foreach (float z in new[] { -1.5f, 1.5f })
            Shapes.Box(shed, "PlatformLeg", new Vector3(1f, (PlatformHeight - 0.2f) / 2f, z), new Vector3(0.2f, PlatformHeight - 0.2f, 0.2f), Metal);
        // The roof: a slab tilted down toward +X from the platform's edge to the ground.
        float pitch = RoofPitch * Mathf.Deg2Rad;
        float length = PlatformHeight / MathF.Sin(pitch);
        var roofCentre = new Vector3(2f + MathF.Cos(pitch) * length / 2f, PlatformHeight / 2f - 0.1f, 0f);
        var roof = Shapes.Box(shed, "SteepRoof", roofCentre, new Vector3(length, 0.2f, 3f), Roof);
        roof.Transform.LocalRotation = Quat.AngleAxis(-RoofPitch, Vec3.Forward);
        return yard;
    }
}
