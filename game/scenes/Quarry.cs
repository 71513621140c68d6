using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Player;

namespace Paradrop.Game.Scenes;

/// <summary>
/// The flooded quarry south of the west road, where the level's dangers are: a pit with walls too
/// steep to climb and deep water at the bottom that drowns whoever falls in (a kill zone), and the
/// crusher house at its north rim, a long block whose flat roof (no parapet) is reached by an
/// outside stair. Stepping off the roof onto the ground is a fall of about 12 m that hurts;
/// stepping off its south edge drops into the water.
/// </summary>
public static class Quarry
{
    public static readonly Vector3 Centre = new(-105f, 0f, -42f);
    /// <summary>The flat bottom's radius and the rim's radius.</summary>
    public const float BottomRadius = 9f, RimRadius = 15f;
    public const float PitDepth = 16f;
    /// <summary>Depth of the water surface below the rim.</summary>
    public const float WaterLevel = -9f;
    public const float RoofHeight = 12f;

    static Material Concrete => Shapes.Mat("quarry-concrete", new Color(0.55f, 0.55f, 0.53f));
    static Material Rust => Shapes.Mat("quarry-rust", new Color(0.48f, 0.3f, 0.2f));
    static Material Steel => LevelWorld.Metal;
    static Material Water => Shapes.Mat("quarry-water", new Color(0.16f, 0.3f, 0.36f, 0.8f), transparent: true);

    /// <summary>How far the ground sinks at a point: the whole depth inside the bottom, easing out to 0 at the rim.</summary>
    public static float Depth(float x, float z)
    {
        float d = Vector2.Distance(new Vector2(x, z), new Vector2(Centre.X, Centre.Z));
        if (d >= RimRadius) return 0f;
        return PitDepth * (1f - Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(BottomRadius, RimRadius, d)));
    }

    /// <summary>True on the quarry's bare ground (its walls, and a margin around the rim).</summary>
    public static bool IsQuarryGround(float x, float z) =>
        Vector2.Distance(new Vector2(x, z), new Vector2(Centre.X, Centre.Z)) < RimRadius + 3f;

    /// <summary>Builds the water, its kill zone and the crusher house; the pit itself is in the ground's height.</summary>
    public static GameObject Build(Transform parent, Func<float, float, float> groundHeight)
    {
        var quarry = new GameObject("Quarry", parent);
        quarry.Transform.LocalPosition = Centre;
        var t = quarry.Transform;

        // The water: a disc whose edge is hidden in the walls.
        var water = new GameObject("Water", t);
        water.Transform.LocalPosition = new Vector3(0f, WaterLevel - 0.05f, 0f);
        water.Transform.LocalScale = new Vector3(2f * (RimRadius - 1f), 0.1f, 2f * (RimRadius - 1f));
        var wr = water.AddComponent<MeshRenderer>();
        wr.Mesh = Shapes.Cylinder;
        wr.Material = Water;

        // Drowning: a trigger filling the pit from just under the surface to below the bottom.
        var zone = new GameObject("KillZoneWater", t);
        float bottom = -PitDepth - 2f, top = WaterLevel - 0.3f;
        zone.Transform.LocalPosition = new Vector3(0f, (top + bottom) / 2f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f * RimRadius, top - bottom, 2f * RimRadius);
        box.IsTrigger = true;
        zone.AddComponent<DamagePlayer>();

        BuildCrusherHouse(t, groundHeight);
        return quarry;
    }

    /// <summary>The crusher house on the north rim, its south wall flush with the pit's edge.</summary>
    static void BuildCrusherHouse(Transform quarry, Func<float, float, float> groundHeight)
    {
        const float length = 20f, width = 8f;
        var house = new GameObject("CrusherHouse", quarry);
        var local = new Vector3(0f, 0f, RimRadius - 1f + width / 2f);
        house.Transform.LocalPosition = local;
        var t = house.Transform;
        var world = Centre + local;
        float ground = groundHeight(world.X, world.Z);
        // The block goes down into the ground so no gap shows where the ground rises and falls.
        float foot = ground - 4f;
        Shapes.Box(t, "Block", new Vector3(0f, (foot + RoofHeight) / 2f, 0f), new Vector3(length, RoofHeight - foot, width), Rust);
        Shapes.Box(t, "Roof", new Vector3(0f, RoofHeight + 0.1f, 0f), new Vector3(length + 0.4f, 0.2f, width + 0.4f), Concrete);
        Shapes.Box(t, "Chute", new Vector3(4f, RoofHeight * 0.55f, -width / 2f - 1.5f), new Vector3(2f, 1.2f, 3f), Steel, solid: false);
        Shapes.Box(t, "Vent", new Vector3(-5f, RoofHeight + 0.8f, 1.5f), new Vector3(1.4f, 1.2f, 1.4f), Steel);

        // The outside stair along the north wall, climbing eastward to the roof. It starts from the
        // lowest ground along the wall, so its first step is never more than one step high.
        const float rise = 0.25f, run = 0.36f, stairWidth = 1.4f;
        float z = width / 2f + stairWidth / 2f;
        float lowest = float.MaxValue;
        for (float x = -length / 2f - 10f; x <= length / 2f; x += 1f)
            lowest = MathF.Min(lowest, groundHeight(world.X + x, world.Z + z));
        float top = RoofHeight + 0.2f;
        int steps = (int)MathF.Ceiling((top - lowest) / rise);
        float stepRise = (top - lowest) / steps;
        float x0 = length / 2f - 0.2f - steps * run;
        for (int s = 0; s < steps; s++)
        {
            float tread = lowest + (s + 1) * stepRise;
            float x = x0 + run * (s + 0.5f);
            float under = MathF.Min(foot, tread - 1f);
            Shapes.Box(t, "Step", new Vector3(x, (tread + under) / 2f, z), new Vector3(run, tread - under, stairWidth), Concrete);
        }
    }
}
