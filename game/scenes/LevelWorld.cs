/*
 * Builds the whole level in code, mostly from boxes and posts, with Build as the way in. Build
 * sets the sky, fog and sun, makes a World object and passes its transform to the builders of
 * terrain, town, compound, helipad, vehicles and quarry, while the drop marker and the kill zone
 * stand outside it. GroundHeight and GroundLayers describe the ground by x and z, and BuildTerrain
 * samples them into the mesh. The site constants both place structures and paint or level the
 * ground under them, so the two stay matched. House serves town and compound alike.
 */
using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Player;
using Paradrop.Game.Vehicles;
using Paradrop.Game.World;

namespace Paradrop.Game.Scenes;

/// <summary>
/// The level's place: rolling ground around a flat valley, a market town of three by three blocks
/// with a plaza, enterable houses with stairs to their rooftops, a walled compound to the east, a
/// landing zone to the north-west, a helipad to the south with the extraction helicopter, a car
/// parked on the north road, the flooded quarry south of the west road (Quarry), and a kill zone
/// under everything.
/// </summary>
public static class LevelWorld
{
    /// <summary>
    /// Handed to the terrain as its size. With a resolution of 128 the ground samples lie about 5 m
    /// apart, so height or paint details much narrower than that get lost.
    /// </summary>
    public const float TerrainSize = 640f;
    /// <summary>
    /// Used twice: GroundHeight levels a disc around this point and BuildDropLocation puts the
    /// marker on it. It lies about 170 m from the origin, where the swell is at full strength and
    /// the hills are about to start, so the spot needs that levelling.
    /// </summary>
    public static readonly Vector3 LandingZone = new(-130, 0, 110);
    /// <summary>
    /// Places the pad and the helicopter, and GroundLayers takes from it the concrete patch, the
    /// dirt ring and the southern end of the south road.
    /// </summary>
    public static readonly Vector3 Helipad = new(0, 0, -140);
    /// <summary>
    /// The local origin of the compound. GroundLayers uses it for the dirt yard and for the end of
    /// the east track, but the track's centre line is written there as the literal z = -20, so a
    /// change of Z here needs the same change there to keep the gate on the track.
    /// </summary>
    public static readonly Vector3 CompoundCentre = new(125, 0, -20);
    /// <summary>
    /// The x of -20 is the centre line of the north road, which GroundLayers holds as a literal.
    /// </summary>
    public static readonly Vector3 CarSpot = new(-20, 0, 100);
    /// <summary>
    /// Distance from one floor's top to the next. House derives wall height, stair rise and slab
    /// positions from it.
    /// </summary>
    public const float StoreyHeight = 3.2f;

    /// <summary>What the session objects need from the world.</summary>
    public sealed class Built
    {
        /// <summary>
        /// Build assigns each of these fields before it returns, which is why they can be declared
        /// non-null; a Built created anywhere else starts with nulls.
        /// </summary>
        public LevelTerrain Terrain = null!;
        public GameObject DropLocation = null!;
        public GameObject Helicopter = null!;
        public GameObject Car = null!;
        public GameObject KillZone = null!;
    }

    /// <summary>
    /// These material properties store nothing: each read calls Shapes.Mat again with a fixed name
    /// and colour.
    /// </summary>
    internal static Material Concrete => Shapes.Mat("concrete", new Color(0.62f, 0.62f, 0.6f));
    static Material Asphalt => Shapes.Mat("asphalt", new Color(0.24f, 0.24f, 0.26f));
    /// <summary>
    /// Callers keep i in 0..3 with a modulo; anything outside 0..2 gives blue. Block 3, for
    /// example, asks for 3 (blue) for house A and (3 + 2) % 4 = 1 (white) for house B.
    /// </summary>
    static Material Plaster(int i) => i switch
    {
        0 => Shapes.Mat("plaster-sand", new Color(0.82f, 0.74f, 0.58f)),
        1 => Shapes.Mat("plaster-white", new Color(0.86f, 0.85f, 0.8f)),
        2 => Shapes.Mat("plaster-terracotta", new Color(0.72f, 0.45f, 0.33f)),
        _ => Shapes.Mat("plaster-blue", new Color(0.55f, 0.66f, 0.74f)),
    };
    static Material Roof => Shapes.Mat("roof", new Color(0.36f, 0.32f, 0.3f));
    static Material Floor => Shapes.Mat("floor", new Color(0.55f, 0.45f, 0.36f));
    internal static Material Wood => Shapes.Mat("wood", new Color(0.45f, 0.31f, 0.18f));
    static Material Window => Shapes.Mat("window", new Color(0.12f, 0.17f, 0.22f));
    static Material Wall => Shapes.Mat("compound-wall", new Color(0.58f, 0.54f, 0.47f));
    internal static Material Metal => Shapes.Mat("metal", new Color(0.35f, 0.38f, 0.36f));
    static Material Olive => Shapes.Mat("olive", new Color(0.3f, 0.36f, 0.22f));
    static Material White => Shapes.Mat("paint-white", new Color(0.95f, 0.95f, 0.95f));
    static Material Marker => Shapes.Mat("marker-orange", new Color(1f, 0.45f, 0.08f));

    /// <summary>
    /// The scene argument serves just to fetch the render settings; the objects are created without
    /// naming it. Nothing checks for an earlier build, so a second call would make a second level.
    /// </summary>
    public static Built Build(Scene scene)
    {
        var rs = RenderSettings.Of(scene);
        rs.AmbientColor = new Color(0.42f, 0.44f, 0.5f);
        rs.Fog = true;
        // Kept close to SkyHorizon, so that distant ground fades into nearly the colour of the sky
        // behind it.
        rs.FogColor = new Color(0.7f, 0.76f, 0.82f);
        rs.FogStart = 80f;
        rs.FogEnd = 420f;
        rs.SkyTop = new Color(0.22f, 0.42f, 0.75f);
        rs.SkyHorizon = new Color(0.72f, 0.8f, 0.88f);
        rs.SkyBottom = new Color(0.5f, 0.48f, 0.42f);

        var sun = new GameObject("Sun");
        // A directional light takes its effect from rotation alone, so no position is set.
        sun.Transform.Rotation = Quat.Euler(50, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;
        light.Shadows = true;

        var built = new Built();
        var world = new GameObject("World");
        built.Terrain = BuildTerrain(world.Transform);
        BuildTown(world.Transform);
        BuildCompound(world.Transform);
        BuildHelipad(world.Transform);
        PlayerCourse.Build(world.Transform);
        // Raised by 0.1 because the pad slab is 0.1 thick with its base at zero, which puts the
        // helicopter's origin on the slab's top.
        built.Helicopter = BuildHelicopter(world.Transform, Helipad + new Vector3(0, 0.1f, 0));
        // The car is modelled with its front along +Z, so a yaw of 180 points it down the road
        // toward the town.
        built.Car = BuildCar(world.Transform, CarSpot, 180f);
        built.DropLocation = BuildDropLocation();
        // The quarry and the ground depend on each other: GroundHeight subtracts Quarry.Depth, and
        // Quarry.Build gets GroundHeight so that it can ask for the resulting surface.
        Quarry.Build(world.Transform, GroundHeight);
        built.KillZone = BuildKillZone();
        return built;
    }

    // ---- ground ----
    /// <summary>Height of the ground: flat in the valley, hills rising toward the edges.</summary>
    public static float GroundHeight(float x, float z)
    {
        // Distance from the town centre drives both kinds of relief, so the valley is round:
        // neither hills nor swell act within 95 m.
        float r = MathF.Sqrt(x * x + z * z);
        // Hills fade in between 175 m and 300 m. The bracket ranges from 26 - 12 = 14 to 26 + 12 =
        // 38, so beyond 300 m the hills are always above zero and close the valley in.
        float hills = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(175f, 300f, r)) * (26f + 12f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f));
        // Low waves of at most 1.4 m up or down, faded in between 95 m and 130 m so that the town
        // stays flat.
        float swell = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(95f, 130f, r)) * 1.4f * MathF.Sin(x * 0.05f + 1.3f) * MathF.Sin(z * 0.043f);
        // The landing zone and the helipad stay level.
        float lz = 1f - Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(18f, 30f, Vector2.Distance(new(x, z), new(LandingZone.X, LandingZone.Z))));
        // lz is 1 within 18 m of LandingZone and 0 beyond 30 m, so the relief is cancelled in the
        // inner disc and returns smoothly around it. The quarry depth is subtracted after that
        // blend, so levelling doesn't fill in the pit.
        return (hills + swell) * (1f - lz) - Quarry.Depth(x, z);
    }

    /// <summary>Layer weights (concrete, grass, dirt) of the ground at a point.</summary>
    public static Vector3 GroundLayers(float x, float z)
    {
        // Paved town, dirt roads out of it, dirt inside the compound and around the helipad.
        bool town = MathF.Abs(x) < 72f && MathF.Abs(z) < 72f;
        // The pad slab reaches 10 m from its centre; the extra metre leaves a paved margin around
        // it.
        bool pad = MathF.Abs(x - Helipad.X) < 11f && MathF.Abs(z - Helipad.Z) < 11f;
        // The order of the tests is the priority. Paving comes first, so the road tests below,
        // which also match points inside the town, take effect only outside it. Each result's
        // weights add up to 1.
        if (town || pad) return new Vector3(1, 0, 0);
        if (Quarry.IsQuarryGround(x, z)) return new Vector3(0.2f, 0, 0.8f);
        bool westRoad = MathF.Abs(z) < 5f && x < 0f;
        bool northRoad = MathF.Abs(x + 20f) < 4f && z > 0f;
        bool southRoad = MathF.Abs(x) < 3.5f && z < 0f && z > Helipad.Z;
        // Runs on to the compound's centre, not to its wall, so the dirt continues through the
        // gate without a break.
        bool eastTrack = MathF.Abs(z + 20f) < 3.5f && x > 0f && x < CompoundCentre.X;
        // One metre wider on each side than the 50 by 40 walls, so no grass shows along their
        // feet.
        bool compound = MathF.Abs(x - CompoundCentre.X) < 26f && MathF.Abs(z - CompoundCentre.Z) < 21f;
        bool padRing = MathF.Abs(x - Helipad.X) < 18f && MathF.Abs(z - Helipad.Z) < 18f;
        if (westRoad || northRoad || southRoad || eastTrack || compound || padRing) return new Vector3(0, 0.15f, 0.85f);
        // Patches of bare earth in the grass.
        float patch = MathF.Max(0f, MathF.Sin(x * 0.09f) * MathF.Cos(z * 0.07f) - 0.55f) * 2f;
        // The product of sine and cosine must pass 0.55 before any earth shows. A product of 0.8
        // gives (0.8 - 0.55) * 2 = 0.5, half earth and half grass; the largest value is 0.9, so
        // some grass always remains.
        return new Vector3(0, 1f - patch, patch);
    }

    static LevelTerrain BuildTerrain(Transform parent)
    {
        var go = new GameObject("Terrain", parent);
        var terrain = go.AddComponent<LevelTerrain>();
        terrain.size = TerrainSize;
        terrain.resolution = 128;
        // Fill has to come before BuildMesh, which works from the sampled data.
        terrain.Fill(GroundHeight, GroundLayers);
        var r = go.AddComponent<MeshRenderer>();
        // The three colours follow the order of the GroundLayers weights: concrete, grass, dirt.
        // The function varies the shade between 0.8 and 1.0 to break up even areas.
        r.Mesh = terrain.BuildMesh(new Color(0.6f, 0.6f, 0.58f), new Color(0.36f, 0.52f, 0.25f), new Color(0.5f, 0.41f, 0.29f),
            (x, z) => 0.9f + 0.1f * MathF.Sin(x * 1.7f + z * 0.3f) * MathF.Cos(z * 1.3f));
        // White, so the material adds no tint to the colours given to the mesh.
        r.Material = Shapes.Mat("terrain", Color.White);
        r.CastShadows = false;
        // The collider takes the vertices and indices of the drawn mesh, so what is seen and what
        // is stood on agree.
        go.AddComponent<MeshCollider>().SetMesh(r.Mesh.Vertices, r.Mesh.Indices);
        return terrain;
    }

    // ---- town ----
    static void BuildTown(Transform parent)
    {
        var town = new GameObject("Town", parent).Transform;
        // Asphalt streets between the blocks: three each way, 12 m wide, over the paving.
        foreach (float s in new[] { -67.5f, -22.5f, 22.5f, 67.5f })
        {
            // Four strips each way, 10 m wide. The length of 145 is 2 * (67.5 + 5), which ends
            // each strip flush with the outer edge of the outermost crossing street. The crossing
            // set lies 1 mm higher so that the surfaces don't flicker where they overlap.
            Shapes.Box(town, "Street", new Vector3(s, 0.02f, 0), new Vector3(10, 0.04f, 145), Asphalt);
            Shapes.Box(town, "Street", new Vector3(0, 0.021f, s), new Vector3(145, 0.04f, 10), Asphalt);
        }
        // Blocks at -45, 0, 45; the centre block is the plaza.
        int n = 0;
        foreach (float bx in new[] { -45f, 0f, 45f })
            foreach (float bz in new[] { -45f, 0f, 45f })
            {
                // The plaza skips n++, so the block numbers run from 0 to 7 without a gap.
                if (bx == 0 && bz == 0) { BuildPlaza(town); continue; }
                var block = new GameObject($"Block{n}", town).Transform;
                block.LocalPosition = new Vector3(bx, 0, bz);
                // Two houses a block, facing the street on either side.
                int floorsA = 1 + (n % 3), floorsB = 1 + ((n + 1) % 2);
                // Storeys follow from n, so the town is the same on each build: A cycles 1, 2, 3
                // and B alternates 2, 1. Block 2 gets a three-storey A and a two-storey B. The yaw
                // of 180 on B turns its door to the far side, so both doors face out of the block.
                House(block, $"House{n}A", new Vector3(-7, 0, -6), 14, 11, floorsA, 0f, Plaster(n % 4));
                House(block, $"House{n}B", new Vector3(8, 0, 9), 12, 10, floorsB, 180f, Plaster((n + 2) % 4));
                Shapes.Box(block, "Crate", new Vector3(9, 0.6f, -9), new Vector3(1.2f, 1.2f, 1.2f), Wood, 20f);
                n++;
            }
    }

    static void BuildPlaza(Transform town)
    {
        var plaza = new GameObject("Plaza", town).Transform;
        // 34 m square, to fit the 35 m left between the inner edges of the streets at -22.5 and
        // 22.5.
        Shapes.Box(plaza, "Paving", new Vector3(0, 0.05f, 0), new Vector3(34, 0.1f, 34), Concrete);
        Shapes.Post(plaza, "Fountain", new Vector3(0, 0.5f, 0), 4f, 1f, Concrete);
        Shapes.Post(plaza, "Water", new Vector3(0, 0.95f, 0), 3.6f, 0.1f, Shapes.Mat("water", new Color(0.25f, 0.45f, 0.6f, 0.85f), transparent: true));
        Shapes.Post(plaza, "Statue", new Vector3(0, 2.2f, 0), 0.5f, 3.4f, Metal);
        for (int i = 0; i < 4; i++)
        {
            // Starts at 45 degrees and goes round in quarter turns, so benches and lamps stand on
            // the diagonals and leave the straight ways to the fountain open.
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            Shapes.Box(plaza, "Bench", new Vector3(MathF.Sin(a) * 10, 0.45f, MathF.Cos(a) * 10), new Vector3(2.4f, 0.15f, 0.6f), Wood, a * Mathf.Rad2Deg + 90);
            Shapes.Post(plaza, "Lamp", new Vector3(MathF.Sin(a) * 15, 2.5f, MathF.Cos(a) * 15), 0.12f, 5f, Metal);
        }
    }

    /// <summary>
    /// A house of one to three storeys: a door in the front wall (local -Z), windows, a floor per
    /// storey with a stair along the back wall, and a flat roof with a parapet and a hatch over the
    /// last stair, so every roof can be reached from inside.
    /// </summary>
    public static GameObject House(Transform parent, string name, Vector3 position, float width, float depth, int floors, float yaw, Material plaster)
    {
        // Position is local to the parent and marks the centre of the footprint at ground level;
        // its y is used as given, without asking GroundHeight. Floors must be at least 1. The
        // width must exceed about 5.1 m, or no slab is left beside the stair opening.
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Quat.Euler(0, yaw, 0);
        var t = go.Transform;
        const float wall = 0.3f, doorW = 1.8f, doorH = 2.4f;
        float h = floors * StoreyHeight;
        float hw = width / 2, hd = depth / 2;
        // Front wall with a door gap in the middle.
        float side = (width - doorW) / 2;
        // For a width of 14 each side piece is (14 - 1.8) / 2 = 6.1 wide, which leaves the 1.8
        // door gap centred on x = 0.
        Shapes.Box(t, "WallFrontL", new Vector3(-hw + side / 2, h / 2, -hd + wall / 2), new Vector3(side, h, wall), plaster);
        Shapes.Box(t, "WallFrontR", new Vector3(hw - side / 2, h / 2, -hd + wall / 2), new Vector3(side, h, wall), plaster);
        // One box fills everything above the door up to the roof, upper storeys included. A single
        // storey needs 3.2 - 2.4 = 0.8 of it, two storeys need 4.0.
        Shapes.Box(t, "Lintel", new Vector3(0, doorH + (h - doorH) / 2, -hd + wall / 2), new Vector3(doorW, h - doorH, wall), plaster);
        Shapes.Box(t, "WallBack", new Vector3(0, h / 2, hd - wall / 2), new Vector3(width, h, wall), plaster);
        // Side walls are shorter by two wall thicknesses, so they fit between front and back
        // without overlapping at the corners.
        Shapes.Box(t, "WallLeft", new Vector3(-hw + wall / 2, h / 2, 0), new Vector3(wall, h, depth - 2 * wall), plaster);
        Shapes.Box(t, "WallRight", new Vector3(hw - wall / 2, h / 2, 0), new Vector3(wall, h, depth - 2 * wall), plaster);
        // Window panes, slightly proud of the walls (decoration, not solid).
        for (int f = 0; f < floors; f++)
        {
            float wy = f * StoreyHeight + 1.7f;
            foreach (float wx in new[] { -hw * 0.6f, hw * 0.6f })
            {
                // The pane is 0.06 thick and centred 0.02 outside the wall face, so it stands 0.05
                // out and sinks 0.01 in, which keeps the two surfaces from coinciding.
                Shapes.Box(t, "Window", new Vector3(wx, wy, -hd - 0.02f), new Vector3(1.3f, 1.3f, 0.06f), Window, solid: false);
                Shapes.Box(t, "Window", new Vector3(wx, wy, hd + 0.02f), new Vector3(1.3f, 1.3f, 0.06f), Window, solid: false);
            }
            Shapes.Box(t, "Window", new Vector3(-hw - 0.02f, wy, 0), new Vector3(0.06f, 1.3f, 1.3f), Window, solid: false);
            Shapes.Box(t, "Window", new Vector3(hw + 0.02f, wy, 0), new Vector3(0.06f, 1.3f, 1.3f), Window, solid: false);
        }
        Shapes.Box(t, "GroundFloor", new Vector3(0, 0.05f, 0), new Vector3(width - 2 * wall, 0.1f, depth - 2 * wall), Floor);
        // Stairs along the back wall, from the left corner toward the right, one flight a storey.
        const float stairW = 1.3f, step = 0.32f;
        // Rounding up keeps each riser at or below 0.26: 3.2 / 0.26 = 12.3 gives 13 steps.
        int steps = (int)MathF.Ceiling(StoreyHeight / 0.26f);
        // The rise is recomputed from the whole number of steps, 3.2 / 13 = 0.246, so the last
        // step ends exactly at the next floor. The run is 13 * 0.32 = 4.16.
        float rise = StoreyHeight / steps, run = steps * step;
        float stairZ = hd - wall - stairW / 2;
        for (int f = 0; f < floors; f++)
        {
            float baseY = f * StoreyHeight;
            for (int s = 0; s < steps; s++)
            {
                float top = baseY + (s + 1) * rise;
                // Each step is a separate slab one rise thick. Every flight starts at the same
                // left corner, so flights lie directly above each other and one walks back along
                // the floor to reach the next.
                Shapes.Box(t, "Step", new Vector3(-hw + wall + step * (s + 0.5f), top - rise / 2, stairZ), new Vector3(step, rise, stairW), Wood);
            }
            // The slab above this storey, with an opening over the flight.
            float slabY = baseY + StoreyHeight;
            bool roof = f == floors - 1;
            var slabMat = roof ? Roof : Floor;
            // The slab is made of two boxes: this full-width strip in front of the stairs, and a
            // shorter piece beside the flight. What neither covers is the opening.
            float frontDepth = depth - 2 * wall - stairW;
            Shapes.Box(t, roof ? "Roof" : "Floor", new Vector3(0, slabY - 0.1f, -hd + wall + frontDepth / 2), new Vector3(width - 2 * wall, 0.2f, frontDepth), slabMat);
            // The opening is the run plus 0.3. In a house 14 wide the rest is 14 - 0.6 - 4.16 -
            // 0.3 = 8.94, measured from the right wall. On the top storey the same gap is the roof
            // hatch.
            float restW = width - 2 * wall - run - 0.3f;
            Shapes.Box(t, roof ? "Roof" : "Floor", new Vector3(hw - wall - restW / 2, slabY - 0.1f, stairZ), new Vector3(restW, 0.2f, stairW), slabMat);
        }
        // Parapet around the roof.
        Shapes.Box(t, "Parapet", new Vector3(0, h + 0.45f, -hd + wall / 2), new Vector3(width, 0.9f, wall), plaster);
        // Parapets stand on the walls, from h to h + 0.9, and the roof slab's top is at h, so they
        // form a 0.9 high edge.
        Shapes.Box(t, "Parapet", new Vector3(0, h + 0.45f, hd - wall / 2), new Vector3(width, 0.9f, wall), plaster);
        Shapes.Box(t, "Parapet", new Vector3(-hw + wall / 2, h + 0.45f, 0), new Vector3(wall, 0.9f, depth - 2 * wall), plaster);
        Shapes.Box(t, "Parapet", new Vector3(hw - wall / 2, h + 0.45f, 0), new Vector3(wall, 0.9f, depth - 2 * wall), plaster);
        return go;
    }

    // ---- compound ----
    static void BuildCompound(Transform parent)
    {
        var c = new GameObject("Compound", parent).Transform;
        c.LocalPosition = CompoundCentre;
        const float w = 50, d = 40, wallH = 3.5f, t = 0.6f, gate = 7f;
        Shapes.Box(c, "WallNorth", new Vector3(0, wallH / 2, d / 2), new Vector3(w, wallH, t), Wall);
        Shapes.Box(c, "WallSouth", new Vector3(0, wallH / 2, -d / 2), new Vector3(w, wallH, t), Wall);
        Shapes.Box(c, "WallEast", new Vector3(w / 2, wallH / 2, 0), new Vector3(t, wallH, d), Wall);
        // The west wall has the gate, facing the track from town.
        float piece = (d - gate) / 2;
        // Each piece is (40 - 7) / 2 = 16.5 long, centred 3.5 + 8.25 = 11.75 from the gate's
        // middle.
        Shapes.Box(c, "WallWestN", new Vector3(-w / 2, wallH / 2, gate / 2 + piece / 2), new Vector3(t, wallH, piece), Wall);
        Shapes.Box(c, "WallWestS", new Vector3(-w / 2, wallH / 2, -gate / 2 - piece / 2), new Vector3(t, wallH, piece), Wall);
        // The posts are centred on the gap's edges and 1 m wide, so they narrow the 7 m gap to 6 m
        // of clear passage.
        Shapes.Box(c, "GatePostN", new Vector3(-w / 2, wallH / 2 + 0.3f, gate / 2), new Vector3(1f, wallH + 0.6f, 1f), Concrete);
        Shapes.Box(c, "GatePostS", new Vector3(-w / 2, wallH / 2 + 0.3f, -gate / 2), new Vector3(1f, wallH + 0.6f, 1f), Concrete);
        House(c, "CommandPost", new Vector3(12, 0, 8), 12, 9, 2, 180f, Plaster(0));
        House(c, "Barracks", new Vector3(10, 0, -11), 16, 8, 1, 0f, Plaster(1));
        // A watch tower by the gate: four legs, a platform with rails, a stair up its side.
        var tower = new GameObject("WatchTower", c).Transform;
        tower.LocalPosition = new Vector3(-17, 0, 13);
        const float th = 6f;
        foreach (var (x, z) in new[] { (-1.5f, -1.5f), (1.5f, -1.5f), (-1.5f, 1.5f), (1.5f, 1.5f) })
            Shapes.Box(tower, "Leg", new Vector3(x, th / 2, z), new Vector3(0.25f, th, 0.25f), Wood);
        Shapes.Box(tower, "Platform", new Vector3(0, th, 0), new Vector3(3.6f, 0.2f, 3.6f), Wood);
        Shapes.Box(tower, "Rail", new Vector3(0, th + 0.55f, 1.75f), new Vector3(3.6f, 0.9f, 0.1f), Wood);
        Shapes.Box(tower, "Rail", new Vector3(1.75f, th + 0.55f, 0), new Vector3(0.1f, 0.9f, 3.6f), Wood);
        // The -Z side gets no rail because the stair arrives there.
        Shapes.Box(tower, "Rail", new Vector3(-1.75f, th + 0.55f, 0), new Vector3(0.1f, 0.9f, 3.6f), Wood);
        Shapes.Box(tower, "Canopy", new Vector3(0, th + 2.6f, 0), new Vector3(4f, 0.15f, 4f), Metal);
        // Steps climb toward the tower: step 0 is farthest out at z = -7.9 with its top at 0.3,
        // step 19 is at z = -2.2 with its top at 6.0, just under the platform's top at 6.1.
        for (int s = 0; s < 20; s++)
            Shapes.Box(tower, "Step", new Vector3(0.6f, (s + 0.5f) * th / 20, -2.2f - (19 - s) * 0.3f), new Vector3(1.2f, th / 20, 0.3f), Wood);
        // Cover inside the yard.
        var rand = new Random(11);
        // The fixed seed gives the same yard each time. Every crate draws x, z and then yaw from
        // one sequence, so an added or removed draw shifts all the values after it.
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3(-12 + (float)rand.NextDouble() * 16, 0.6f, -12 + (float)rand.NextDouble() * 20);
            Shapes.Box(c, "Crate", p, new Vector3(1.2f, 1.2f, 1.2f), i % 3 == 0 ? Olive : Wood, (float)rand.NextDouble() * 90);
        }
        Shapes.Post(c, "Barrel", new Vector3(-5, 0.6f, -16), 0.4f, 1.2f, Shapes.Mat("barrel-red", new Color(0.6f, 0.16f, 0.12f)));
        Shapes.Post(c, "Barrel", new Vector3(-4.1f, 0.6f, -16.3f), 0.4f, 1.2f, Shapes.Mat("barrel-red", new Color(0.6f, 0.16f, 0.12f)));
    }

    // ---- helipad, helicopter, car, landing zone, kill zone ----
    static void BuildHelipad(Transform parent)
    {
        var pad = new GameObject("Helipad", parent).Transform;
        pad.LocalPosition = Helipad;
        Shapes.Box(pad, "Pad", new Vector3(0, 0.05f, 0), new Vector3(20, 0.1f, 20), Concrete);
        // The markings span 0.10 to 0.12 and so lie right on the slab's top. The bar is 4 long to
        // fill the gap between the inner edges of the two uprights at -2 and 2.
        Shapes.Box(pad, "H-Left", new Vector3(-2.5f, 0.11f, 0), new Vector3(1, 0.02f, 8), White, solid: false);
        Shapes.Box(pad, "H-Right", new Vector3(2.5f, 0.11f, 0), new Vector3(1, 0.02f, 8), White, solid: false);
        Shapes.Box(pad, "H-Bar", new Vector3(0, 0.11f, 0), new Vector3(4, 0.02f, 1), White, solid: false);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            Shapes.Box(pad, "PadLight", new Vector3(MathF.Sin(a) * 9.3f, 0.2f, MathF.Cos(a) * 9.3f), new Vector3(0.3f, 0.2f, 0.3f), Marker, solid: false);
        }
    }

    /// <summary>The extraction helicopter: fuselage, cockpit glass, tail boom, skids and turning rotors.</summary>
    public static GameObject BuildHelicopter(Transform parent, Vector3 position)
    {
        var heli = new GameObject("Helicopter", parent);
        heli.Transform.LocalPosition = position;
        heli.Transform.LocalRotation = Quat.Euler(0, 30, 0);
        var t = heli.Transform;
        var body = Shapes.Mat("heli-body", new Color(0.28f, 0.33f, 0.24f));
        // The nose points along +Z and the tail along -Z, with the origin at ground level between
        // the skids.
        Shapes.Box(t, "Fuselage", new Vector3(0, 1.7f, 0), new Vector3(2.4f, 2.2f, 5.2f), body);
        Shapes.Box(t, "Cockpit", new Vector3(0, 1.9f, 2.9f), new Vector3(2.1f, 1.6f, 1f), Shapes.Mat("heli-glass", new Color(0.2f, 0.3f, 0.38f, 0.8f), transparent: true));
        Shapes.Box(t, "TailBoom", new Vector3(0, 2.2f, -5.2f), new Vector3(0.6f, 0.6f, 5.5f), body);
        Shapes.Box(t, "TailFin", new Vector3(0, 3f, -7.7f), new Vector3(0.15f, 1.6f, 1f), body);
        Shapes.Box(t, "SkidL", new Vector3(-1.2f, 0.15f, 0.3f), new Vector3(0.15f, 0.15f, 5f), Metal);
        Shapes.Box(t, "SkidR", new Vector3(1.2f, 0.15f, 0.3f), new Vector3(0.15f, 0.15f, 5f), Metal);
        Shapes.Box(t, "StrutL", new Vector3(-1.1f, 0.45f, 0.3f), new Vector3(0.12f, 0.6f, 0.12f), Metal);
        Shapes.Box(t, "StrutR", new Vector3(1.1f, 0.45f, 0.3f), new Vector3(0.12f, 0.6f, 0.12f), Metal);
        Shapes.Post(t, "Mast", new Vector3(0, 3.05f, 0), 0.15f, 0.5f, Metal);
        // Each rotor is an empty pivot with its blades centred on it, so turning the pivot spins
        // the blades about the hub. The blades aren't solid, so the 11 m sweep doesn't collide
        // with anything.
        var rotor = new GameObject("MainRotor", t);
        rotor.Transform.LocalPosition = new Vector3(0, 3.35f, 0);
        Shapes.Box(rotor.Transform, "Blade", Vector3.Zero, new Vector3(0.35f, 0.05f, 11f), Metal, solid: false);
        Shapes.Box(rotor.Transform, "Blade", Vector3.Zero, new Vector3(11f, 0.05f, 0.35f), Metal, solid: false);
        var tail = new GameObject("TailRotor", t);
        tail.Transform.LocalPosition = new Vector3(0.2f, 3f, -7.9f);
        Shapes.Box(tail.Transform, "Blade", Vector3.Zero, new Vector3(0.05f, 1.8f, 0.2f), Metal, solid: false);
        var ctrl = heli.AddComponent<HelicopterControllerNew>();
        // The controller gets its rotors by reference here, so the pivots must exist first.
        ctrl.main_Rotor_GameObject = rotor;
        ctrl.tail_Rotor_GameObject = tail;
        var board = heli.AddComponent<BoardingStandIn>();
        board.kind = BoardingKind.Helicopter;
        // Set for the helicopter alone; the car leaves this value at the component's default.
        board.useDistance = 6f;
        heli.AddComponent<OffScreenTarget>();
        return heli;
    }

    /// <summary>A parked car: body, cabin with glass, four wheels.</summary>
    public static GameObject BuildCar(Transform parent, Vector3 position, float yaw)
    {
        var car = new GameObject("Car", parent);
        car.Transform.LocalPosition = position;
        car.Transform.LocalRotation = Quat.Euler(0, yaw, 0);
        var t = car.Transform;
        var paint = Shapes.Mat("car-paint", new Color(0.55f, 0.52f, 0.42f));
        Shapes.Box(t, "Body", new Vector3(0, 0.75f, 0), new Vector3(1.9f, 0.7f, 4.3f), paint);
        Shapes.Box(t, "Cabin", new Vector3(0, 1.35f, -0.3f), new Vector3(1.75f, 0.6f, 2.2f), paint);
        Shapes.Box(t, "Windscreen", new Vector3(0, 1.35f, 0.82f), new Vector3(1.6f, 0.5f, 0.05f), Window, solid: false);
        Shapes.Box(t, "Bumper", new Vector3(0, 0.5f, 2.18f), new Vector3(1.95f, 0.25f, 0.12f), Metal);
        var tyre = Shapes.Mat("tyre", new Color(0.08f, 0.08f, 0.08f));
        foreach (var (x, z) in new[] { (-0.95f, 1.4f), (0.95f, 1.4f), (-0.95f, -1.4f), (0.95f, -1.4f) })
        {
            // A post stands along Y, so it is turned 90 degrees about Z afterwards to lay its axle
            // across the car. Centre height and radius are both 0.38, so the wheel touches the
            // ground.
            var wheel = Shapes.Post(t, "Wheel", new Vector3(x, 0.38f, z), 0.38f, 0.28f, tyre);
            wheel.Transform.LocalRotation = Quat.Euler(0, 0, 90);
        }
        var board = car.AddComponent<BoardingStandIn>();
        board.kind = BoardingKind.Car;
        return car;
    }

    /// <summary>The landing-zone marker: an orange ring and a column of red smoke, seen from the sky.</summary>
    static GameObject BuildDropLocation()
    {
        var lz = new GameObject("DropLocation");
        // Has no parent, so the world position is set directly.
        lz.Transform.Position = LandingZone;
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24;
            // Ring and smoke are not solid, so nobody lands on or bumps into them; 24 pieces at a
            // radius of 10 lie about 2.6 apart.
            Shapes.Box(lz.Transform, "Ring", new Vector3(MathF.Sin(a) * 10, 0.05f, MathF.Cos(a) * 10), new Vector3(2.4f, 0.1f, 0.6f), Marker, a * Mathf.Rad2Deg + 90, solid: false);
        }
        Shapes.Post(lz.Transform, "Flare", new Vector3(0, 0.3f, 0), 0.15f, 0.6f, Marker);
        // 60 tall and centred at 30, so the column rises from the ground.
        Shapes.Box(lz.Transform, "Smoke", new Vector3(0, 30, 0), new Vector3(1.6f, 60, 1.6f), Shapes.Mat("smoke", new Color(1f, 0.3f, 0.2f, 0.35f), transparent: true, unlit: true), solid: false);
        return lz;
    }

    /// <summary>A trigger below the whole world that kills whatever falls out of it.</summary>
    static GameObject BuildKillZone()
    {
        var kz = new GameObject("KillZone");
        kz.Transform.Position = new Vector3(0, -40, 0);
        // Far wider than the 640 m terrain, so that something leaving over an edge still falls
        // into it. The thickness of 10 gives fast falling bodies more depth to be detected in.
        kz.Transform.LocalScale = new Vector3(2000, 10, 2000);
        // As a trigger it reports contact without stopping the body; the DamagePlayer component on
        // the same object handles the rest.
        kz.AddComponent<BoxCollider>().IsTrigger = true;
        kz.AddComponent<DamagePlayer>();
        return kz;
    }
}
