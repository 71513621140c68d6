using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Enemies;
using Paradrop.Game.Flow;

namespace Paradrop.Game.Scenes;

/// <summary>
/// The level table: every mission played in the level scene, with its start, its stages (a flag
/// preset true skips that stage), its kill target and the group of hostiles it wakes.
/// </summary>
public static class LevelMissions
{
    /// <summary>Height of a drop start above the landing zone.</summary>
    public const float DropHeight = 300f;

    public sealed record Mission(
        string Name,
        bool Drop,
        bool CarStage,
        bool HeliStage,
        int Kills,
        Vector3 Start,
        float StartYaw,
        Vector3[] Hostiles);

    static readonly Vector3 WestRoad = new(-115, 0, 0);
    static readonly Vector3 Crossroads = new(-22.5f, 0, 22.5f);
    static readonly Vector3 NorthRoad = new(-20, 0, 112);
    static readonly Vector3 DropStart = LevelWorld.LandingZone + new Vector3(0, DropHeight, 0);

    // Street corners, house doors and rooftops of the town; the yard and towers of the compound.
    static readonly Vector3[] TownWest = { new(-60, 0, 8), new(-50, 0, -30), new(-40, 0, 30) };
    static readonly Vector3[] TownStreets = { new(-22, 0, -40), new(22, 0, 5), new(-8, 0, 22), new(40, 0, 40), new(5, 0, -22), new(60, 0, -48) };
    static readonly Vector3[] Compound =
    {
        LevelWorld.CompoundCentre + new Vector3(-17, 6.1f, 13), LevelWorld.CompoundCentre + new Vector3(-8, 0, 4),
        LevelWorld.CompoundCentre + new Vector3(2, 0, -6), LevelWorld.CompoundCentre + new Vector3(12, 0, 3),
        LevelWorld.CompoundCentre + new Vector3(-27, 0, 6), LevelWorld.CompoundCentre + new Vector3(-27, 0, -6),
    };

    public static readonly Mission[] All =
    {
        new("Boots on the Ground", Drop: false, CarStage: false, HeliStage: false, Kills: 3, WestRoad, 90f, TownWest),
        new("First Jump", Drop: true, CarStage: false, HeliStage: false, Kills: 4, DropStart, 135f, TownStreets[..4]),
        new("Convoy Road", Drop: false, CarStage: true, HeliStage: false, Kills: 5, NorthRoad, 180f, TownStreets[..5]),
        new("Hot Extraction", Drop: false, CarStage: false, HeliStage: true, Kills: 6, new(60, 0, -20), 90f, Compound),
        new("Night Drop", Drop: true, CarStage: true, HeliStage: true, Kills: 8, DropStart, 135f, [.. TownStreets[..4], .. Compound[..4]]),
        new("Compound Sweep", Drop: false, CarStage: true, HeliStage: true, Kills: 10, Crossroads, 0f, [.. TownStreets, .. Compound[..4]]),
        // One lookout by the helipad: without a kill stage after the landing nothing would bring
        // the helicopter back (the parachute statement hides it, the next statement shows it).
        new("Ghost Town", Drop: true, CarStage: false, HeliStage: true, Kills: 1, DropStart, 135f, [new(9, 0, -116)]),
    };

    /// <summary>Builds the table's entries with their enemy groups (inactive until the mission wakes them) and start markers.</summary>
    public static Levels[] Build(Transform parent)
    {
        var root = new GameObject("Missions", parent).Transform;
        var table = new Levels[All.Length];
        for (int i = 0; i < All.Length; i++)
        {
            var m = All[i];
            var group = new GameObject($"Enemies{i}", root);
            for (int k = 0; k < m.Hostiles.Length; k++)
            {
                var p = m.Hostiles[k];
                if (p.Y == 0) p.Y = LevelWorld.GroundHeight(p.X, p.Z);
                StandIn(group.Transform, $"Hostile{i}_{k}", p, 200f + k * 47f);
            }
            group.SetActive(false);
            var start = new GameObject($"PlayerStart{i}", root);
            // A ground start stands the player's capsule on the ground there.
            start.Transform.Position = m.Drop ? m.Start
                : new Vector3(m.Start.X, LevelWorld.GroundHeight(m.Start.X, m.Start.Z) + PlayerRig.StandingCentreHeight + 0.05f, m.Start.Z);
            start.Transform.Rotation = Quat.Euler(0, m.StartYaw, 0);
            var drop = new GameObject($"DropPos{i}", root);
            drop.Transform.Position = LevelWorld.LandingZone;
            table[i] = new Levels
            {
                Parashot = !m.Drop,
                GetinCar = !m.CarStage,
                GoCity = false,
                GetHeli = !m.HeliStage,
                EnemyKills = m.Kills,
                EnemyObj = group,
                FlyAnimation = m.Drop,
                PlayerPos = start.Transform,
                DropPos = drop.Transform,
                MissionStatements = Statements(m),
            };
            // A mission without hostiles closes its kill stage at once.
            if (m.Kills == 0) table[i].GoCity = true;
        }
        return table;
    }

    static string[] Statements(Mission m) => new[]
    {
        "Open your parachute!  Press JUMP while falling and steer for the orange smoke.",
        "Find the car on the north road and get in  (E next to it).",
        m.Kills == 1 ? "Eliminate the hostile in the area." : $"Eliminate {m.Kills} hostiles.  Markers show where they are.",
        "Get to the helipad south of town and board the extraction helicopter  (E).",
    };

    /// <summary>A stand-in hostile: boots, fatigues, vest, head and a rifle, tagged "Enemy".</summary>
    static GameObject StandIn(Transform parent, string name, Vector3 position, float yaw)
    {
        var go = new GameObject(name, parent) { Tag = "Enemy" };
        go.Transform.Position = position;
        go.Transform.Rotation = Quat.Euler(0, yaw, 0);
        var t = go.Transform;
        var fatigues = Shapes.Mat("hostile-fatigues", new Color(0.33f, 0.3f, 0.22f));
        var vest = Shapes.Mat("hostile-vest", new Color(0.18f, 0.2f, 0.16f));
        var skin = Shapes.Mat("skin", new Color(0.62f, 0.47f, 0.36f));
        var band = Shapes.Mat("hostile-band", new Color(0.75f, 0.12f, 0.1f));
        Shapes.Box(t, "LegL", new Vector3(-0.14f, 0.45f, 0), new Vector3(0.2f, 0.9f, 0.22f), fatigues);
        Shapes.Box(t, "LegR", new Vector3(0.14f, 0.45f, 0), new Vector3(0.2f, 0.9f, 0.22f), fatigues);
        Shapes.Box(t, "Torso", new Vector3(0, 1.22f, 0), new Vector3(0.5f, 0.65f, 0.3f), vest);
        Shapes.Box(t, "ArmL", new Vector3(-0.33f, 1.2f, 0.12f), new Vector3(0.14f, 0.55f, 0.16f), fatigues);
        Shapes.Box(t, "ArmR", new Vector3(0.33f, 1.2f, 0.12f), new Vector3(0.14f, 0.55f, 0.16f), fatigues);
        Shapes.Box(t, "Armband", new Vector3(-0.33f, 1.35f, 0.12f), new Vector3(0.16f, 0.1f, 0.18f), band, solid: false);
        Shapes.Box(t, "Head", new Vector3(0, 1.7f, 0), new Vector3(0.24f, 0.28f, 0.26f), skin);
        Shapes.Box(t, "Helmet", new Vector3(0, 1.86f, 0), new Vector3(0.3f, 0.12f, 0.32f), vest);
        Shapes.Box(t, "Rifle", new Vector3(0.1f, 1.15f, 0.42f), new Vector3(0.08f, 0.1f, 0.8f), Shapes.Mat("gunmetal", new Color(0.12f, 0.12f, 0.13f)));
        go.AddComponent<StandInTarget>();
        return go;
    }
}
