/*
 * Builds the world's scenery and vehicles in code and registers them in the ContentKit, which is
 * the state the methods share. The usual path is to shape a mesh from primitives, add it under a
 * string key, add any clips and controllers, then register a builder lambda that hangs nodes,
 * renderers and colliders under the root it is handed. Strings tie the pieces together: clip
 * tracks use node names, and builders fetch meshes, clips, materials and sounds by key, so a
 * rename has to be made on both sides. Clips go into the kit before the controller states that
 * look them up. BuildTerrain stands apart from Generate: it works at once on a caller's object and
 * returns the Terrain.
 */
using System.Numerics;
using Paradrop.Engine;
using static Paradrop.Game.Content.ModelKit;

namespace Paradrop.Game.Content;

/// <summary>
/// World things: the car, the helicopter (rotors turning), the jet, buildings, crates, barrels,
/// a door with its state machine, a ladder, glass panes, trees, the parachute canopy, and a
/// terrain with concrete, grass and dirt layers. Solid parts carry box colliders.
/// </summary>
internal static class WorldModels
{
    /// <summary>
    /// The WatchTower builder registered by Buildings asks the kit for the Ladder model, which
    /// Props registers only afterwards. That builder must therefore not run before Props has
    /// finished, whatever order the calls here are given.
    /// </summary>
    public static void Generate(ContentKit kit)
    {
        Car(kit);
        Helicopter(kit);
        Jet(kit);
        Buildings(kit);
        Props(kit);
        Door(kit);
        Nature(kit);
        Parachute(kit);
    }

    /// <summary>
    /// Looks the material up by name at the moment of the call, so inside a model builder the
    /// material must be in the kit by the time the model is built. Parts that need another
    /// material, such as glass, are kept as separate meshes because one call gives one material to
    /// the whole mesh.
    /// </summary>
    static MeshRenderer DrawMesh(ContentKit kit, GameObject go, Mesh m, string material = "Painted") => Draw(go, m, kit.Material(material));

    /// <summary>
    /// Adds a fresh BoxCollider on each call and never reuses one, so a single node can carry
    /// several boxes, as the house and warehouse walls do. Centre and size are in the node's own
    /// space, so the box follows the node when a clip turns it.
    /// </summary>
    static void Collide(GameObject go, Vector3 centre, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Center = centre;
        c.Size = size;
    }

    // ---- car: an open four-by-four ----
    static void Car(ContentKit kit)
    {
        // The front of the car is +Z, as the lights show. Side takes its outline as (z, y) pairs
        // and gives it the width 1.7 across X, which puts the flanks at x = -0.85 and 0.85; the
        // boxes over the wheels are centred just outside that, at 0.86.
        var body = new MeshBuilder()
            .Side(Palette.CarBody, 1.7f, Vector3.Zero, (-1.9f, 0.5f), (1.95f, 0.5f), (2.0f, 0.75f), (1.95f, 1.02f), (0.55f, 1.1f), (0.45f, 1.12f), (-1.85f, 1.05f), (-1.95f, 0.9f))
            .Box(Palette.CarDark, V(0, 0.45f, 0), V(1.5f, 0.15f, 3.6f)).Box(Palette.CarDark, V(0, 0.62f, 2.02f), V(1.5f, 0.3f, 0.08f))
            .Box(Palette.Chrome, V(0, 0.5f, 2.05f), V(1.8f, 0.12f, 0.12f)).Box(Palette.Chrome, V(0, 0.5f, -1.98f), V(1.8f, 0.12f, 0.12f))
            .Box(Palette.LightFront, V(-0.6f, 0.82f, 1.99f), V(0.22f, 0.14f, 0.04f)).Box(Palette.LightFront, V(0.6f, 0.82f, 1.99f), V(0.22f, 0.14f, 0.04f))
            .Box(Palette.LightRear, V(-0.7f, 0.85f, -1.96f), V(0.15f, 0.1f, 0.04f)).Box(Palette.LightRear, V(0.7f, 0.85f, -1.96f), V(0.15f, 0.1f, 0.04f))
            .Box(Palette.CarDark, V(-0.86f, 0.95f, 1.25f), V(0.12f, 0.08f, 1.2f)).Box(Palette.CarDark, V(0.86f, 0.95f, 1.25f), V(0.12f, 0.08f, 1.2f))
            .Box(Palette.CarDark, V(-0.86f, 0.95f, -1.25f), V(0.12f, 0.08f, 1.1f)).Box(Palette.CarDark, V(0.86f, 0.95f, -1.25f), V(0.12f, 0.08f, 1.1f))
            .Rod(Palette.Black, V(-0.8f, 1.1f, 0.45f), V(-0.8f, 1.65f, 0.35f), 0.03f).Rod(Palette.Black, V(0.8f, 1.1f, 0.45f), V(0.8f, 1.65f, 0.35f), 0.03f).Rod(Palette.Black, V(-0.8f, 1.65f, 0.35f), V(0.8f, 1.65f, 0.35f), 0.03f)
            .Rod(Palette.Black, V(-0.8f, 1.05f, -0.9f), V(-0.8f, 1.75f, -0.9f), 0.04f).Rod(Palette.Black, V(0.8f, 1.05f, -0.9f), V(0.8f, 1.75f, -0.9f), 0.04f).Rod(Palette.Black, V(-0.8f, 1.75f, -0.9f), V(0.8f, 1.75f, -0.9f), 0.04f)
            .Box(Palette.Rgb(60, 50, 40), V(-0.4f, 1.05f, -0.3f), V(0.55f, 0.12f, 0.5f)).Box(Palette.Rgb(60, 50, 40), V(-0.4f, 1.35f, -0.55f), V(0.55f, 0.55f, 0.1f))
            .Box(Palette.Rgb(60, 50, 40), V(0.4f, 1.05f, -0.3f), V(0.55f, 0.12f, 0.5f)).Box(Palette.Rgb(60, 50, 40), V(0.4f, 1.35f, -0.55f), V(0.55f, 0.55f, 0.1f))
            .Box(Palette.Rgb(60, 50, 40), V(0, 1.05f, -1.4f), V(1.4f, 0.12f, 0.7f))
            .Rod(Palette.Black, V(-0.4f, 1.12f, 0.35f), V(-0.4f, 1.35f, 0.15f), 0.02f).Part(Primitives.Torus(0.17f, 0.018f, 16, 5), Palette.Black, V(-0.4f, 1.36f, 0.14f), V(-60, 0, 0))
            .Part(Primitives.Cylinder(0.38f, 0.28f, 16), Palette.Tyre, V(0, 1.1f, -2.1f), V(90, 0, 0)).ToMesh("");
        kit.Add("Car.Body", body);
        // Kept out of the body mesh because it is drawn with GlassTinted while the body uses the
        // default material.
        var glass = new MeshBuilder().Box(Palette.White, V(0, 1.38f, 0.4f), V(1.55f, 0.5f, 0.02f), V(-10, 0, 0)).ToMesh("");
        kit.Add("Car.Windshield", glass);
        // The cylinders are turned 90 degrees about Z so that their axis lies along X, the axle
        // the drive clip turns them around. The grey bar is 0.33 wide against the rim's 0.32, so
        // it stands slightly proud on both sides, and being oblong it makes the turning visible on
        // an otherwise round wheel.
        var wheel = new MeshBuilder().Part(Primitives.Cylinder(0.42f, 0.3f, 18), Palette.Tyre, Vector3.Zero, V(0, 0, 90)).Part(Primitives.Cylinder(0.25f, 0.32f, 12), Palette.Steel, Vector3.Zero, V(0, 0, 90))
            .Part(Primitives.Box(V(0.33f, 0.06f, 0.5f)), Palette.Rgb(120, 120, 120), Vector3.Zero).ToMesh("");
        kit.Add("Car.Wheel", wheel);
        // The panel runs from z = 0 to z = 0.7, so the mesh origin is on one vertical edge and
        // turning the node about Y swings the door around that edge. The handle sits at z = 0.6,
        // near the free end.
        kit.Add("Car.Door", new MeshBuilder().Box(Palette.CarBody, V(0, 0, 0.35f), V(0.06f, 0.5f, 0.7f)).Box(Palette.Black, V(-0.04f, 0.1f, 0.6f), V(0.03f, 0.04f, 0.1f)).ToMesh(""));

        // One full turn per second. Linear keys keep the speed even, and the last key at 360 is
        // the same pose as the first, so the loop has no jump. Quarter-turn steps leave no doubt
        // about the direction; a single step from 0 to 360 would be no turn at all if rotations
        // were blended as orientations.
        var wheelSpin = new AnimationClip("Car.Drive") { WrapMode = WrapMode.Loop };
        foreach (var w in new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" })
            wheelSpin.SetRotation(w, CurveInterpolation.Linear, (0f, Vector3.Zero), (0.25f, V(90, 0, 0)), (0.5f, V(180, 0, 0)), (0.75f, V(270, 0, 0)), (1f, V(360, 0, 0)));
        kit.Add(wheelSpin);
        var open = new AnimationClip("Car.DoorOpen");
        // The minus sign swings the free edge outwards on the left side: at -70 degrees the 0.7
        // long panel reaches about 0.66 further out in x, to roughly -1.54.
        open.SetRotation("DoorLeft", (0f, Vector3.Zero), (0.6f, V(0, -70, 0)));
        kit.Add(open);
        // Runs the same swing backwards in 0.5 seconds, then ClampForever holds the last key so
        // the door stays shut.
        var close = new AnimationClip("Car.DoorClosed") { WrapMode = WrapMode.ClampForever };
        close.SetRotation("DoorLeft", (0f, V(0, -70, 0)), (0.5f, Vector3.Zero));
        kit.Add(close);
        // AddState receives its clips through kit.Clip, so both door clips must already be in the
        // kit here. The single bool drives both directions: true leads to Open, false leads back
        // to Closed, with a 0.1 fade each way.
        var ctl = new AnimatorController("Car").Bool("Open");
        var closed = ctl.BaseLayer.AddState("Closed", kit.Clip("Car.DoorClosed"));
        var opened = ctl.BaseLayer.AddState("Open", kit.Clip("Car.DoorOpen"));
        closed.AddTransition(opened).If("Open").Fade(0.1f);
        opened.AddTransition(closed).IfNot("Open").Fade(0.1f);
        kit.Add(ctl);

        kit.AddModel("Car", root =>
        {
            var b = Node("Body", root.Transform, Vector3.Zero);
            DrawMesh(kit, b, body);
            DrawMesh(kit, Node("Windshield", root.Transform, Vector3.Zero), glass, "GlassTinted");
            // One box for the whole car, from y = 0.5 to 1.2 and 4 long. The wheels and the
            // windshield get no collider of their own.
            Collide(b, V(0, 0.85f, 0), V(1.75f, 0.7f, 4f));
            // All four nodes share one wheel mesh. Their height of 0.42 equals the tyre radius, so
            // the tyres just touch y = 0; change the two together. The node names are the ones the
            // drive clip's tracks use.
            foreach (var (n, p) in new[] { ("WheelFL", V(-0.82f, 0.42f, 1.3f)), ("WheelFR", V(0.82f, 0.42f, 1.3f)), ("WheelRL", V(-0.82f, 0.42f, -1.3f)), ("WheelRR", V(0.82f, 0.42f, -1.3f)) })
                DrawMesh(kit, Node(n, root.Transform, p), wheel);
            // Fetched by key instead of captured from a local, so this string has to match the one
            // given to kit.Add. The same holds for the other kit.Mesh lookups in the builders.
            DrawMesh(kit, Node("DoorLeft", root.Transform, V(-0.88f, 0.85f, 0.0f)), kit.Mesh("Car.Door")!);
            Node("sitPoint", root.Transform, V(-0.4f, 1.15f, -0.3f));
            // At x = -1.8 this point lies on the door's side and beyond the reach of the open
            // panel, which ends near -1.54.
            Node("exitPoint", root.Transform, V(-1.8f, 0.2f, -0.2f));
            Node("CameraTarget", root.Transform, V(0, 1.6f, 0));
            // The wheels run through this Animation and the door through the Animator below, so
            // either can play without the other. With PlayAutomatically off, the wheels stand
            // still until something plays "Drive".
            var a = root.AddComponent<Animation>();
            a.AddClip(kit.Clip("Car.Drive")!, "Drive");
            a.Clip = a.GetClip("Drive");
            a.PlayAutomatically = false;
            root.AddComponent<Animator>().Controller = kit.Controller("Car");
        });
    }

    // ---- helicopter ----
    static void Helicopter(ContentKit kit)
    {
        // The lathe outline is given as (radius, length) and turned 90 degrees about X, which
        // sends its length along Z: the 2.2 end becomes the nose and the -2.6 end the tail. The
        // 0.85 scale acts on the axis that ends up vertical, so the cabin is about 2.1 wide but
        // only 1.8 high, the same figures as its collider.
        var hull = new MeshBuilder()
            .Part(Primitives.Lathe(new[] { new Vector2(0, -2.6f), new Vector2(0.55f, -2.5f), new Vector2(0.95f, -1.9f), new Vector2(1.05f, -0.8f), new Vector2(1.05f, 0.7f), new Vector2(0.85f, 1.5f), new Vector2(0.45f, 2.05f), new Vector2(0, 2.2f) }, 18), Palette.HeliBody, V(0, 1.3f, 0), V(90, 0, 0), V(1f, 1f, 0.85f))
            .Rod(Palette.HeliBody, V(0, 1.55f, -2.2f), V(0, 1.85f, -7.2f), 0.38f, 12, 0.16f)
            .Side(Palette.HeliBody, 0.1f, V(0, 0, 0), (-6.5f, 1.8f), (-7.0f, 1.8f), (-7.7f, 3.1f), (-7.35f, 3.15f))
            .Top(Palette.HeliBody, 0.08f, V(0, 1.9f, 0), (-1.2f, -6.3f), (1.2f, -6.3f), (1.1f, -6.7f), (-1.1f, -6.7f))
            .Box(Palette.CarDark, V(0, 2.35f, -0.2f), V(0.9f, 0.45f, 1.8f)).Rod(Palette.CarDark, V(0, 2.5f, -0.2f), V(0, 2.75f, -0.2f), 0.12f)
            .Rod(Palette.Black, V(-0.9f, 0.05f, -1.6f), V(-0.9f, 0.05f, 1.8f), 0.06f).Rod(Palette.Black, V(0.9f, 0.05f, -1.6f), V(0.9f, 0.05f, 1.8f), 0.06f)
            .Rod(Palette.Black, V(-0.9f, 0.05f, 1.0f), V(-0.55f, 0.6f, 0.9f), 0.045f).Rod(Palette.Black, V(0.9f, 0.05f, 1.0f), V(0.55f, 0.6f, 0.9f), 0.045f)
            .Rod(Palette.Black, V(-0.9f, 0.05f, -1.0f), V(-0.55f, 0.6f, -1.0f), 0.045f).Rod(Palette.Black, V(0.9f, 0.05f, -1.0f), V(0.55f, 0.6f, -1.0f), 0.045f)
            .Box(Palette.Black, V(0, 1.2f, -0.6f), V(2.12f, 0.9f, 1.2f)).ToMesh("");
        kit.Add("Helicopter.Hull", hull);
        var canopy = new MeshBuilder().Ball(Palette.White, V(0, 1.55f, 1.2f), 0.92f, V(0.98f, 0.72f, 1.05f), 16).ToMesh("");
        kit.Add("Helicopter.Canopy", canopy);
        var rotor = new MeshBuilder().Rod(Palette.Black, V(0, -0.1f, 0), V(0, 0.12f, 0), 0.22f, 12);
        // The blade's centre and the blade itself must turn by the same angle, or the long side
        // would not point outwards. For i = 1 the centre moves from (0, 0.05, 2.9) to (2.9, 0.05,
        // 0) and the box turns 90 degrees with it. Each blade runs from 0.1 to 5.7 from the axis,
        // so its root is hidden in the hub of radius 0.22.
        for (int i = 0; i < 4; i++) rotor.Box(Palette.Black, Vector3.Transform(V(0, 0.05f, 2.9f), Quat.Euler(0, i * 90, 0)), V(0.32f, 0.04f, 5.6f), V(0, i * 90, 0));
        kit.Add("Helicopter.MainRotor", rotor.ToMesh(""));
        var tail = new MeshBuilder().Rod(Palette.Black, V(-0.05f, 0, 0), V(0.1f, 0, 0), 0.08f, 8).Box(Palette.Black, V(0.05f, 0.55f, 0), V(0.03f, 1.1f, 0.16f)).Box(Palette.Black, V(0.05f, -0.55f, 0), V(0.03f, 1.1f, 0.16f)).ToMesh("");
        kit.Add("Helicopter.TailRotor", tail);
        // Both tracks end on whole turns at 0.3 seconds, one for the main rotor and two for the
        // tail rotor, so the shared loop closes without a jump. Their speeds are thus 200 and 400
        // turns a minute. Steps of 120 degrees stay below a half turn, which keeps the direction
        // clear; larger steps could appear to run backwards.
        var spin = new AnimationClip("Helicopter.RotorSpin") { WrapMode = WrapMode.Loop };
        spin.SetRotation("MainRotor", CurveInterpolation.Linear, (0f, V(0, 0, 0)), (0.1f, V(0, 120, 0)), (0.2f, V(0, 240, 0)), (0.3f, V(0, 360, 0)));
        spin.SetRotation("TailRotor", CurveInterpolation.Linear, (0f, V(0, 0, 0)), (0.05f, V(120, 0, 0)), (0.1f, V(240, 0, 0)), (0.15f, V(360, 0, 0)), (0.2f, V(480, 0, 0)), (0.25f, V(600, 0, 0)), (0.3f, V(720, 0, 0)));
        kit.Add(spin);
        kit.AddModel("Helicopter", root =>
        {
            var h = Node("Hull", root.Transform, Vector3.Zero);
            DrawMesh(kit, h, hull);
            // Covers the cabin only. The tail boom, skids and rotors are drawn but not solid.
            Collide(h, V(0, 1.3f, 0), V(2.1f, 1.8f, 4.6f));
            DrawMesh(kit, Node("Canopy", root.Transform, Vector3.Zero), canopy, "GlassTinted");
            // The rotor mesh is modelled around its own origin and placed by its node, because the
            // clip turns the node about that origin. The node stands over the mast at z = -0.2,
            // with the hub's lower end at 2.72 overlapping the mast top at 2.75.
            DrawMesh(kit, Node("MainRotor", root.Transform, V(0, 2.82f, -0.2f)), kit.Mesh("Helicopter.MainRotor")!);
            DrawMesh(kit, Node("TailRotor", root.Transform, V(0.25f, 2.4f, -7.4f)), tail);
            Node("sitPoint", root.Transform, V(-0.45f, 1.2f, 1.0f));
            Node("exitPoint", root.Transform, V(-2.2f, 0.1f, 0.5f));
            Node("CameraTarget", root.Transform, V(0, 2.5f, 0));
            var a = root.AddComponent<Animation>();
            a.AddClip(kit.Clip("Helicopter.RotorSpin")!, "RotorSpin");
            a.Clip = a.GetClip("RotorSpin");
            // Unlike the car's wheels, the rotors start turning without being told to.
            a.PlayAutomatically = true;
        });
    }

    // ---- jet fighter ----
    static void Jet(ContentKit kit)
    {
        // The outline is laid along Z in the same way as the helicopter's, with the nose at z = 7.
        // Top takes (x, z) pairs for the flat wings and tailplane, while Side takes (z, y) pairs
        // for the upright fin; mixing the two orders would twist the shape.
        var jet = new MeshBuilder()
            .Part(Primitives.Lathe(new[] { new Vector2(0.55f, -6.2f), new Vector2(0.8f, -5.6f), new Vector2(0.95f, -2.0f), new Vector2(0.9f, 2.0f), new Vector2(0.6f, 4.4f), new Vector2(0.25f, 6.2f), new Vector2(0, 7.0f) }, 18), Palette.JetGrey, Vector3.Zero, V(90, 0, 0), V(1f, 1f, 0.85f))
            .Rod(Palette.JetDark, V(0, 0, -6.6f), V(0, 0, -6.0f), 0.5f, 16, 0.6f)
            .Top(Palette.JetGrey, 0.14f, V(0, -0.1f, 0), (-0.7f, 1.5f), (0.7f, 1.5f), (5.2f, -2.6f), (5.2f, -3.6f), (0.8f, -3.2f), (-0.8f, -3.2f), (-5.2f, -3.6f), (-5.2f, -2.6f))
            .Top(Palette.JetGrey, 0.1f, V(0, 0, 0), (-0.5f, -4.6f), (0.5f, -4.6f), (2.3f, -6.1f), (2.3f, -6.6f), (-2.3f, -6.6f), (-2.3f, -6.1f))
            .Side(Palette.JetDark, 0.12f, V(0, 0, 0), (-4.0f, 0.5f), (-5.2f, 3.0f), (-6.2f, 3.1f), (-6.4f, 0.5f))
            .Rod(Palette.White, V(-3.4f, -0.35f, -1.5f), V(-3.4f, -0.35f, 0.8f), 0.1f).Part(Primitives.Cone(0.1f, 0.3f, 8), Palette.Red, V(-3.4f, -0.35f, 0.95f), V(90, 0, 0))
            .Rod(Palette.White, V(3.4f, -0.35f, -1.5f), V(3.4f, -0.35f, 0.8f), 0.1f).Part(Primitives.Cone(0.1f, 0.3f, 8), Palette.Red, V(3.4f, -0.35f, 0.95f), V(90, 0, 0))
            .Box(Palette.Black, V(-0.9f, -0.2f, 1.6f), V(0.35f, 0.55f, 1.6f)).Box(Palette.Black, V(0.9f, -0.2f, 1.6f), V(0.35f, 0.55f, 1.6f)).ToMesh("");
        kit.Add("Jet.Body", jet);
        var canopy = new MeshBuilder().Ball(Palette.White, V(0, 0.7f, 3.1f), 0.55f, V(0.9f, 0.7f, 2.4f), 14).ToMesh("");
        kit.Add("Jet.Canopy", canopy);
        var fly = new AnimationClip("Jet.Fly") { WrapMode = WrapMode.Loop };
        // Body and Canopy are sibling nodes, not parent and child, so the canopy needs the same
        // keys to stay seated while the jet rocks between -8 and 8 degrees. Change both tracks
        // together. The first and last keys match, which closes the 4 second loop.
        fly.SetRotation("Body", (0f, V(0, 0, -8)), (2f, V(-2, 0, 8)), (4f, V(0, 0, -8)));
        fly.SetRotation("Canopy", (0f, V(0, 0, -8)), (2f, V(-2, 0, 8)), (4f, V(0, 0, -8)));
        kit.Add(fly);
        kit.AddModel("Jet", root =>
        {
            var b = Node("Body", root.Transform, Vector3.Zero);
            DrawMesh(kit, b, jet);
            // Sits on the animated node, so it banks with the jet. It is 2 wide and encloses the
            // fuselage, while the wings reach out to 5.2 on each side and are not solid.
            Collide(b, Vector3.Zero, V(2f, 1.8f, 13f));
            DrawMesh(kit, Node("Canopy", root.Transform, Vector3.Zero), canopy, "GlassTinted");
            var flame = Node("Afterburner", root.Transform, V(0, 0, -6.8f), V(0, 180, 0));
            // The red tips under the wings use 90 about X to point forwards, so -90 points this
            // cone backwards along -Z.
            Draw(flame, Primitives.Cone(0.45f, 1.6f, 12), kit.Material("Fire"), false).Transform.LocalEulerAngles = V(-90, 0, 0);
            var a = root.AddComponent<Animation>();
            a.AddClip(kit.Clip("Jet.Fly")!, "Fly");
            a.Clip = a.GetClip("Fly");
            a.PlayAutomatically = true;
        });
    }

    // ---- buildings ----
    static void Buildings(ContentKit kit)
    {
        // House: walls around a door and windows, a pitched roof, a chimney.
        var c = Palette.Concrete;
        var house = new MeshBuilder();
        // One list feeds both the mesh and the colliders, so the visible walls and the solid ones
        // cannot drift apart. The builder lambda captures it, so it must keep its contents after
        // this method ends. The front pieces leave a doorway from x = -1.1 to 1.1 and up to y =
        // 2.2, where the piece above it begins (2.6 - 0.4).
        var boxes = new List<(Vector3 c, Vector3 s)>
        {
            (V(0, 1.5f, -3f), V(6f, 3f, 0.2f)),                        // back
            (V(-3f, 1.5f, 0), V(0.2f, 3f, 6f)), (V(3f, 1.5f, 0), V(0.2f, 3f, 6f)), // sides (window holes below)
            (V(-2.05f, 1.5f, 3f), V(1.9f, 3f, 0.2f)), (V(2.05f, 1.5f, 3f), V(1.9f, 3f, 0.2f)), (V(0, 2.6f, 3f), V(2.2f, 0.8f, 0.2f)), // front around a door
            (V(0, 0.05f, 0), V(6.2f, 0.1f, 6.2f)),
        };
        foreach (var (bc, bs) in boxes) house.Box(c, bc, bs);
        // The side walls are whole boxes with no opening, so they stay solid here. Each dark panel
        // reaches out to 3.12 while the wall ends at 3.1, and that 0.02 keeps the two outer faces
        // from lying in the same plane.
        house.Box(Palette.ConcreteDark, V(-3.01f, 1.6f, 0), V(0.22f, 1.0f, 1.4f)).Box(Palette.ConcreteDark, V(3.01f, 1.6f, 0), V(0.22f, 1.0f, 1.4f));
        // The gable rises 1.6 over a run of 3, a slope of about 28 degrees, which is why the roof
        // slabs are tilted by 28; change one and the other no longer fits. Roof, gable and chimney
        // are not in the box list and so have no colliders.
        house.Box(Palette.Roof, V(0, 3.75f, -1.65f), V(6.6f, 0.15f, 3.7f), V(-28, 0, 0)).Box(Palette.Roof, V(0, 3.75f, 1.65f), V(6.6f, 0.15f, 3.7f), V(28, 0, 0))
            .Side(c, 6f, V(0, 0, 0), (-3f, 3f), (3f, 3f), (0f, 4.6f)).Box(Palette.Rgb(150, 72, 52), V(1.8f, 4.3f, -1f), V(0.5f, 1.2f, 0.5f));
        kit.Add("House.Walls", house.ToMesh(""));
        var houseGlass = new MeshBuilder().Box(Palette.White, V(-3f, 1.6f, 0), V(0.03f, 1f, 1.4f)).Box(Palette.White, V(3f, 1.6f, 0), V(0.03f, 1f, 1.4f)).ToMesh("");
        kit.Add("House.Windows", houseGlass);
        kit.AddModel("House", root =>
        {
            var w = Node("Walls", root.Transform, Vector3.Zero);
            DrawMesh(kit, w, kit.Mesh("House.Walls")!);
            foreach (var (bc, bs) in boxes) Collide(w, bc, bs);
            DrawMesh(kit, Node("Windows", root.Transform, Vector3.Zero), houseGlass, "Glass");
            Node("DoorPoint", root.Transform, V(0, 0, 3f));
        });

        // Warehouse: ribbed walls, a wide door, a low roof.
        var wh = new MeshBuilder();
        // Serves mesh and colliders alike, as for the house. The front pieces leave a gateway 4
        // wide, from x = -2 to 2, and 4 high, below the piece that spans y = 4 to 6.
        var whBoxes = new List<(Vector3 c, Vector3 s)> { (V(0, 3f, -8f), V(12f, 6f, 0.25f)), (V(-6f, 3f, 0), V(0.25f, 6f, 16f)), (V(6f, 3f, 0), V(0.25f, 6f, 16f)), (V(-4f, 3f, 8f), V(4f, 6f, 0.25f)), (V(4f, 3f, 8f), V(4f, 6f, 0.25f)), (V(0, 5f, 8f), V(4f, 2f, 0.25f)) };
        foreach (var (bc, bs) in whBoxes) wh.Box(Palette.Rgb(120, 128, 120), bc, bs);
        // Seventeen ribs at 1 unit spacing run from z = -8 to 8 inclusive. They are decoration
        // outside the box list and add no colliders.
        for (int i = 0; i < 17; i++) { wh.Box(Palette.Rgb(96, 104, 96), V(-6.15f, 3f, -8f + i), V(0.06f, 6f, 0.12f)); wh.Box(Palette.Rgb(96, 104, 96), V(6.15f, 3f, -8f + i), V(0.06f, 6f, 0.12f)); }
        wh.Box(Palette.Rgb(110, 100, 90), V(0, 6.2f, 0), V(12.6f, 0.3f, 16.6f)).Box(Palette.Yellow, V(0, 4.05f, 8.15f), V(4f, 0.1f, 0.05f));
        kit.Add("Warehouse.Walls", wh.ToMesh(""));
        kit.AddModel("Warehouse", root =>
        {
            var w = Node("Walls", root.Transform, Vector3.Zero);
            DrawMesh(kit, w, kit.Mesh("Warehouse.Walls")!);
            foreach (var (bc, bs) in whBoxes) Collide(w, bc, bs);
            // The roof is drawn outside the box list, so its collider is written separately; keep
            // these numbers equal to those of the drawn slab.
            Collide(w, V(0, 6.2f, 0), V(12.6f, 0.3f, 16.6f));
        });

        // Watch tower: four legs, a platform with rails, a roof, a ladder up.
        var tower = new MeshBuilder();
        // The feet stand 15 percent further out than the tops, 1.38 against 1.2, which splays the
        // legs.
        foreach (var x in new[] { -1.2f, 1.2f }) foreach (var z in new[] { -1.2f, 1.2f }) tower.Rod(Palette.PlankDark, V(x * 1.15f, 0, z * 1.15f), V(x, 5.5f, z), 0.1f, 6);
        tower.Box(Palette.Plank, V(0, 5f, 0), V(3f, 0.15f, 3f)).Box(Palette.PlankDark, V(0, 5.55f, -1.45f), V(3f, 1f, 0.08f)).Box(Palette.PlankDark, V(-1.45f, 5.55f, 0), V(0.08f, 1f, 3f)).Box(Palette.PlankDark, V(1.45f, 5.55f, 0), V(0.08f, 1f, 3f))
            .Box(Palette.PlankDark, V(0.75f, 5.55f, 1.45f), V(1.5f, 1f, 0.08f)).Box(Palette.Roof, V(0, 7.6f, 0), V(3.4f, 0.12f, 3.4f)).Rod(Palette.PlankDark, V(-1.4f, 5f, -1.4f), V(-1.4f, 7.6f, -1.4f), 0.06f)
            .Rod(Palette.PlankDark, V(1.4f, 5f, -1.4f), V(1.4f, 7.6f, -1.4f), 0.06f).Rod(Palette.PlankDark, V(-1.4f, 5f, 1.4f), V(-1.4f, 7.6f, 1.4f), 0.06f).Rod(Palette.PlankDark, V(1.4f, 5f, 1.4f), V(1.4f, 7.6f, 1.4f), 0.06f);
        kit.Add("Tower.Frame", tower.ToMesh(""));
        kit.AddModel("WatchTower", root =>
        {
            var f = Node("Frame", root.Transform, Vector3.Zero);
            DrawMesh(kit, f, kit.Mesh("Tower.Frame")!);
            // Only the platform is solid; legs, rails and roof are not. The ladder brings its own
            // collider.
            Collide(f, V(0, 5f, 0), V(3f, 0.15f, 3f));
            // Builds a second registered model under this root. A missing Ladder would give null
            // here and fail on the next line.
            var ladder = kit.Build("Ladder", root.Transform)!;
            ladder.Transform.LocalPosition = V(-0.6f, 0, 1.6f);
            ladder.Transform.LocalEulerAngles = V(-8, 0, 0);
        });
    }

    // ---- props ----
    static void Props(ContentKit kit)
    {
        var crate = new MeshBuilder().Box(Palette.Plank, V(0, 0.5f, 0), V(0.96f, 0.96f, 0.96f));
        // Each of the four passes adds one upright, one beam along X and one along Z, which makes
        // the 12 edges of the cube. The signs are reused for different axes: sx picks the height
        // of both beams, and sz picks the side they lie on.
        foreach (var sx in new[] { -1f, 1f }) foreach (var sz in new[] { -1f, 1f })
            {
                crate.Box(Palette.PlankDark, V(sx * 0.47f, 0.5f, sz * 0.47f), V(0.1f, 1f, 0.1f));
                crate.Box(Palette.PlankDark, V(0, 0.5f + sx * 0.47f, sz * 0.47f), V(1f, 0.1f, 0.1f));
                crate.Box(Palette.PlankDark, V(sz * 0.47f, 0.5f + sx * 0.47f, 0), V(0.1f, 0.1f, 1f));
            }
        crate.Box(Palette.PlankDark, V(0, 0.5f, 0.49f), V(0.08f, 1.2f, 0.03f), V(0, 0, 45)).Box(Palette.PlankDark, V(0, 0.5f, -0.49f), V(0.08f, 1.2f, 0.03f), V(0, 0, -45))
            .Box(Palette.PlankDark, V(0.49f, 0.5f, 0), V(0.03f, 1.2f, 0.08f), V(45, 0, 0)).Box(Palette.PlankDark, V(-0.49f, 0.5f, 0), V(0.03f, 1.2f, 0.08f), V(-45, 0, 0));
        kit.Add("Crate.Body", crate.ToMesh(""));
        kit.AddModel("Crate", root =>
        {
            var b = Node("Body", root.Transform, Vector3.Zero);
            DrawMesh(kit, b, kit.Mesh("Crate.Body")!, "Wood");
            Collide(b, V(0, 0.5f, 0), V(1, 1, 1));
            // The tag is set on the node that holds the collider, not on the root, so it can be
            // read straight from whatever was hit. Barrels, the glass pane and the door leaf do
            // the same.
            b.Tag = "Wood";
        });

        foreach (var (name, body, band) in new[] { ("Barrel", Palette.Rgb(40, 80, 140), Palette.Rgb(30, 60, 110)), ("ExplosiveBarrel", Palette.Red, Palette.Yellow) })
        {
            // The outline is (radius, height) pairs. The last point brings the radius to 0 at 0.9,
            // which closes the lid.
            var barrel = new MeshBuilder().Lathe(body, Vector3.Zero, Vector3.Zero, 18, (0.28f, 0f), (0.3f, 0.03f), (0.3f, 0.87f), (0.28f, 0.9f), (0f, 0.9f))
                .Part(Primitives.Torus(0.302f, 0.015f, 18, 4), band, V(0, 0.3f, 0)).Part(Primitives.Torus(0.302f, 0.015f, 18, 4), band, V(0, 0.6f, 0))
                .Rod(Palette.Steel, V(0.15f, 0.9f, 0), V(0.15f, 0.92f, 0), 0.03f, 8);
            // A band from y = 0.4 to 0.52. Its radius of 0.304 is just over the body's 0.3, so the
            // band shows instead of being buried in the surface.
            if (name == "ExplosiveBarrel") barrel.Rod(band, V(0, 0.4f, 0), V(0, 0.52f, 0), 0.304f, 18);
            // The lambda captures this local, which is new in each pass, so each barrel's builder
            // looks up its own mesh.
            string n = name;
            kit.Add(n + ".Body", barrel.ToMesh(""));
            kit.AddModel(n, root =>
            {
                var b = Node("Body", root.Transform, Vector3.Zero);
                DrawMesh(kit, b, kit.Mesh(n + ".Body")!);
                var cap = b.AddComponent<CapsuleCollider>();
                cap.Center = V(0, 0.45f, 0); cap.Radius = 0.3f; cap.Height = 0.9f;
                b.Tag = "Metal";
            });
        }

        // Ladder: two rails and rungs, 4 m; its top and bottom are marked.
        var ladder = new MeshBuilder().Box(Palette.Steel, V(-0.25f, 2f, 0), V(0.05f, 4f, 0.05f)).Box(Palette.Steel, V(0.25f, 2f, 0), V(0.05f, 4f, 0.05f));
        // Thirteen rungs 0.3 apart, from y = 0.2 to 3.8, which keeps them within the 4 long rails.
        for (int i = 0; i < 13; i++) ladder.Rod(Palette.Steel, V(-0.25f, 0.2f + i * 0.3f, 0), V(0.25f, 0.2f + i * 0.3f, 0), 0.018f, 6);
        kit.Add("Ladder.Body", ladder.ToMesh(""));
        kit.AddModel("Ladder", root =>
        {
            var b = Node("Body", root.Transform, Vector3.Zero);
            DrawMesh(kit, b, kit.Mesh("Ladder.Body")!);
            // One flat slab over rails and rungs, so nothing passes between the rungs.
            Collide(b, V(0, 2f, 0), V(0.6f, 4f, 0.08f));
            Node("Bottom", root.Transform, V(0, 0, -0.4f));
            Node("Top", root.Transform, V(0, 4f, -0.4f));
        });

        // Glass pane: a frame and the pane; the shattered version's shards are separate pieces.
        var frame = new MeshBuilder().Box(Palette.PlankDark, V(0, 0.05f, 0), V(1.6f, 0.1f, 0.1f)).Box(Palette.PlankDark, V(0, 1.55f, 0), V(1.6f, 0.1f, 0.1f))
            .Box(Palette.PlankDark, V(-0.75f, 0.8f, 0), V(0.1f, 1.6f, 0.1f)).Box(Palette.PlankDark, V(0.75f, 0.8f, 0), V(0.1f, 1.6f, 0.1f)).ToMesh("");
        kit.Add("GlassPane.Frame", frame);
        kit.Add("GlassPane.Pane", Primitives.Box(V(1.4f, 1.4f, 0.01f)));
        kit.AddModel("GlassPane", root =>
        {
            DrawMesh(kit, Node("Frame", root.Transform, Vector3.Zero), frame);
            var pane = Node("Glass", root.Transform, V(0, 0.8f, 0));
            DrawMesh(kit, pane, kit.Mesh("GlassPane.Pane")!, "Glass");
            Collide(pane, Vector3.Zero, V(1.4f, 1.4f, 0.05f));
            pane.Tag = "Glass";
            // A sibling of the whole pane at the same place, so one can be switched off and the
            // other on without moving anything.
            var shattered = Node("Shattered", root.Transform, V(0, 0.8f, 0));
            int k = 0;
            // Cuts the 1.4 square into 3 by 3 cells and each cell into two triangles, giving 18
            // shards named Shard1 to Shard18. The cell size 0.4667 is 1.4 / 3 rounded.
            for (int gy = 0; gy < 3; gy++)
                for (int gx = 0; gx < 3; gx++)
                    for (int half = 0; half < 2; half++)
                    {
                        float x0 = -0.7f + gx * 0.4667f, y0 = -0.7f + gy * 0.4667f, s = 0.4667f;
                        // The two halves share the cell's diagonal, and both list their corners
                        // counter-clockwise. Keep that order the same for both, since it decides
                        // which way an outline faces.
                        var pts = half == 0 ? new[] { new Vector2(x0, y0), new Vector2(x0 + s, y0), new Vector2(x0, y0 + s) } : new[] { new Vector2(x0 + s, y0), new Vector2(x0 + s, y0 + s), new Vector2(x0, y0 + s) };
                        var centre = (pts[0] + pts[1] + pts[2]) / 3f;
                        // Makes the corners relative to their centroid and leaves the offset to
                        // the node, so each shard turns about its own middle. The first shard has
                        // its centre near (-0.544, -0.544), and its node puts it back there.
                        for (int i = 0; i < 3; i++) pts[i] -= centre;
                        var shard = Node("Shard" + (++k), shattered.Transform, V(centre.X, centre.Y, 0));
                        DrawMesh(kit, shard, Primitives.Extrude(pts, 0.01f), "Glass");
                    }
            // The shards start hidden, so a new pane looks whole.
            shattered.SetActive(false);
        });
    }

    // ---- door with its state machine ----
    static void Door(ContentKit kit)
    {
        kit.Add("Door.Frame", new MeshBuilder().Box(Palette.PlankDark, V(-0.5f, 1.05f, 0), V(0.1f, 2.1f, 0.15f)).Box(Palette.PlankDark, V(0.5f, 1.05f, 0), V(0.1f, 2.1f, 0.15f)).Box(Palette.PlankDark, V(0, 2.15f, 0), V(1.1f, 0.1f, 0.15f)).ToMesh(""));
        // The leaf runs from x = 0 to 0.9, which puts its hinge edge on the origin. With the Hinge
        // node at x = -0.45 it fills the gap between the posts, whose inner faces are at -0.45 and
        // 0.45.
        var leaf = new MeshBuilder().Box(Palette.Plank, V(0.45f, 1.0f, 0), V(0.9f, 2.0f, 0.05f));
        for (int i = 0; i < 3; i++) leaf.Box(Palette.PlankDark, V(0.45f, 0.3f + i * 0.7f, 0.03f), V(0.8f, 0.08f, 0.02f));
        leaf.Ball(Palette.Brass, V(0.8f, 1.0f, 0.05f), 0.03f).Ball(Palette.Brass, V(0.8f, 1.0f, -0.05f), 0.03f);
        kit.Add("Door.Leaf", leaf.ToMesh(""));
        // Builds and registers one opening clip. The hinge reaches the full angle at 0.35 seconds
        // and falls back to 95 percent of it at 0.5, so 100 ends at 95, and ClampForever keeps it
        // there. The "Door." prefix is added here, so the states below must ask for the full key.
        AnimationClip Swing(string name, float angle, bool sound)
        {
            var c = new AnimationClip("Door." + name) { WrapMode = WrapMode.ClampForever };
            c.SetRotation("Hinge", (0f, Vector3.Zero), (0.35f, V(0, angle, 0)), (0.5f, V(0, angle * 0.95f, 0)));
            if (sound) c.AddEvent(0.02f, "DoorSound");
            return kit.Add(c);
        }
        // Two equal keys hold the hinge at zero, which gives the Closed state a pose to play.
        var shut = new AnimationClip("Door.Closed") { WrapMode = WrapMode.Loop };
        shut.SetRotation("Hinge", (0f, Vector3.Zero), (1f, Vector3.Zero));
        kit.Add(shut);
        Swing("BreakForward", 100f, true);
        Swing("BreakBackward", -100f, true);
        // Two bools choose the direction of the swing. Neither open state has a transition out, so
        // setting a bool back to false does not shut the door.
        var c = new AnimatorController("Door").Bool("breakDoorForward").Bool("breakDoorBackward").Bool("closedDoor", true);
        var closed = c.BaseLayer.AddState("Closed", kit.Clip("Door.Closed"));
        closed.Tag = "0";
        var fwd = c.BaseLayer.AddState("OpenForward", kit.Clip("Door.BreakForward"));
        // Both open states carry the same tag, so code that reads the tag sees an open door but
        // not which way it went.
        fwd.Tag = "2";
        var bwd = c.BaseLayer.AddState("OpenBackward", kit.Clip("Door.BreakBackward"));
        bwd.Tag = "2";
        closed.AddTransition(fwd).If("breakDoorForward").Fade(0.05f);
        closed.AddTransition(bwd).If("breakDoorBackward").Fade(0.05f);
        kit.Add(c);
        kit.AddModel("Door", root =>
        {
            DrawMesh(kit, Node("Frame", root.Transform, Vector3.Zero), kit.Mesh("Door.Frame")!);
            // The clips turn this node, and the leaf hangs below it, so the leaf's collider and
            // the trigger swing along with the drawn door.
            var hinge = Node("Hinge", root.Transform, V(-0.45f, 0, 0));
            var l = Node("Leaf", hinge.Transform, Vector3.Zero);
            DrawMesh(kit, l, kit.Mesh("Door.Leaf")!);
            Collide(l, V(0.45f, 1.0f, 0), V(0.9f, 2.0f, 0.06f));
            l.Tag = "Wood";
            // The use trigger's parent's parent is the door.
            var use = Node("UseTrigger", l.Transform, V(0.45f, 1f, 0));
            // The nesting is root, Hinge, Leaf, UseTrigger, while the AudioSource and Animator are
            // on the root. The box reaches 1.1 to either side of the leaf, so it can be entered
            // from both sides, and as a trigger it does not block the way.
            var t = use.AddComponent<BoxCollider>();
            t.Size = V(1.2f, 2f, 2.2f);
            t.IsTrigger = true;
            root.AddComponent<AudioSource>().Clip = kit.Sound("DoorBreak");
            root.AddComponent<Animator>().Controller = kit.Controller("Door");
        });
    }

    // ---- nature ----
    static void Nature(ContentKit kit)
    {
        var pine = new MeshBuilder().Rod(Palette.Bark, V(0, 0, 0), V(0, 2.5f, 0), 0.18f, 8, 0.1f);
        // Each cone is 0.32 narrower than the one below, from 1.6 down to 0.64. They are 1.9 high
        // but only 1.05 apart, so they overlap and hide the trunk between them.
        for (int i = 0; i < 4; i++) pine.Part(Primitives.Cone(1.6f - i * 0.32f, 1.9f, 10), i % 2 == 0 ? Palette.Pine : Palette.Rgb(56, 104, 60), V(0, 1.6f + i * 1.05f, 0));
        kit.Add("PineTree.Body", pine.ToMesh(""));
        var oak = new MeshBuilder().Rod(Palette.Bark, V(0, 0, 0), V(0, 2.6f, 0), 0.25f, 8, 0.16f).Rod(Palette.Bark, V(0, 2f, 0), V(0.9f, 3.2f, 0.2f), 0.1f, 6).Rod(Palette.Bark, V(0, 2.2f, 0), V(-0.7f, 3.3f, -0.3f), 0.1f, 6);
        foreach (var (p, r, col) in new[] { (V(0, 3.6f, 0), 1.5f, Palette.Leaf), (V(1f, 3.4f, 0.3f), 1.1f, Palette.LeafLight), (V(-0.9f, 3.5f, -0.3f), 1.1f, Palette.Leaf), (V(0.2f, 4.5f, -0.2f), 1.0f, Palette.LeafLight), (V(-0.2f, 3.3f, 0.9f), 0.9f, Palette.Leaf) })
            oak.Ball(col, p, r, V(1f, 0.85f, 1f), 10);
        kit.Add("Tree.Body", oak.ToMesh(""));
        var bush = new MeshBuilder();
        foreach (var (p, r) in new[] { (V(0, 0.4f, 0), 0.6f), (V(0.45f, 0.35f, 0.1f), 0.45f), (V(-0.4f, 0.35f, -0.1f), 0.45f) }) bush.Ball(Palette.Leaf, p, r, V(1, 0.8f, 1), 8);
        kit.Add("Bush.Body", bush.ToMesh(""));
        // The last value is the collider radius, slightly more than the drawn trunk's. Zero for
        // the bush means no collider, so it does not block anything.
        foreach (var (model, mesh, trunk) in new[] { ("PineTree", "PineTree.Body", 0.2f), ("Tree", "Tree.Body", 0.26f), ("Bush", "Bush.Body", 0f) })
        {
            string m = mesh;
            float tr = trunk;
            kit.AddModel(model, root =>
            {
                var b = Node("Body", root.Transform, Vector3.Zero);
                DrawMesh(kit, b, kit.Mesh(m)!);
                if (tr > 0f) { var cap = b.AddComponent<CapsuleCollider>(); cap.Radius = tr; cap.Height = 5f; cap.Center = V(0, 2.5f, 0); }
            });
        }
        var sway = new AnimationClip("Tree.Sway") { WrapMode = WrapMode.Loop };
        // Targets the "Body" node that the plant models share. Their meshes start at y = 0, so the
        // lean pivots at the foot of the plant.
        sway.SetRotation("Body", (0f, V(0, 0, -1.2f)), (2.5f, V(0.8f, 0, 1.2f)), (5f, V(0, 0, -1.2f)));
        kit.Add(sway);
    }

    // ---- parachute canopy: striped panels, lines to the harness ----
    static void Parachute(ContentKit kit)
    {
        var b = new MeshBuilder();
        const int seg = 16, rings = 5;
        float R = 3.4f, H = 1.4f;
        // Gives a point on the dome: s counts around it and r from the top (0) to the rim (5).
        // Radius and height follow a quarter ellipse, from radius 0 at height 1.4 to radius 3.4 at
        // height 0. s may equal seg, which lands back on s = 0 and closes the last panel.
        Vector3 At(int s, int r)
        {
            float a = s * MathF.PI * 2f / seg;
            // Without the cast this would be an integer division, giving 0 for all rings but the
            // last.
            float t = (float)r / rings;
            float rad = R * MathF.Sin(t * MathF.PI * 0.5f);
            float y = H * MathF.Cos(t * MathF.PI * 0.5f);
            return V(MathF.Sin(a) * rad, y, MathF.Cos(a) * rad);
        }
        for (int s = 0; s < seg; s++)
        {
            // Sets the colour for the quads that follow. The stripes alternate cleanly around the
            // whole dome only while seg is even.
            b.Color = s % 2 == 0 ? Palette.CanopyA : Palette.CanopyB;
            for (int r = 0; r < rings; r++)
            {
                var p0 = At(s, r); var p1 = At(s + 1, r); var p2 = At(s + 1, r + 1); var p3 = At(s, r + 1);
                var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p3 - p0));
                if (Vector3.Dot(n, (p0 + p2) * 0.5f - V(0, -1f, 0)) < 0) n = -n;
                b.Quad(p0, p1, p2, p3, n);
            }
        }
        var harness = V(0, -4.2f, 0);
        // A cord on every second rim point gives 8 cords, all meeting at the harness. They belong
        // to the canopy mesh and so scale and sway with it.
        for (int s = 0; s < seg; s += 2) b.Rod(Palette.Cord, At(s, rings), harness, 0.012f, 3);
        b.Box(Palette.Black, harness, V(0.4f, 0.08f, 0.1f));
        kit.Add("Parachute.Canopy", b.ToMesh(""));
        var open = new AnimationClip("Parachute.Open");
        // Unfolds quickly, overshoots to 1.08 across at 0.6 seconds and settles at full size at
        // 0.8.
        open.SetScale("Canopy", (0f, V(0.08f, 0.5f, 0.08f)), (0.35f, V(0.7f, 0.9f, 0.7f)), (0.6f, V(1.08f, 0.95f, 1.08f)), (0.8f, V(1, 1, 1)));
        kit.Add(open);
        var sway = new AnimationClip("Parachute.Sway") { WrapMode = WrapMode.Loop };
        sway.SetRotation("Canopy", (0f, V(0, 0, -3)), (2f, V(2, 0, 3)), (4f, V(0, 0, -3)));
        // The breathing repeats every 2 seconds and the swing every 4, so both are back at their
        // first key when the clip loops.
        sway.SetScale("Canopy", (0f, V(1, 1, 1)), (1f, V(1.02f, 0.98f, 1.02f)), (2f, V(1, 1, 1)), (3f, V(1.02f, 0.98f, 1.02f)), (4f, V(1, 1, 1)));
        kit.Add(sway);
        kit.AddModel("ParachuteCanopy", root =>
        {
            // The height of 4.2 cancels the harness offset of -4.2, so the harness lies on the
            // model's origin. Change both together.
            var c = Node("Canopy", root.Transform, V(0, 4.2f, 0));
            DrawMesh(kit, c, kit.Mesh("Parachute.Canopy")!, "Canopy");
            var a = root.AddComponent<Animation>();
            a.AddClip(kit.Clip("Parachute.Open")!, "Open");
            a.AddClip(kit.Clip("Parachute.Sway")!, "Sway");
            // Sway is the clip that starts by itself. The opening has to be played by name as
            // "Open".
            a.Clip = a.GetClip("Sway");
            a.PlayAutomatically = true;
            root.AddComponent<AudioSource>().Clip = kit.Sound("ParachuteOpen");
        });
    }

    /// <summary>
    /// A terrain object named "Terrain" with concrete (0), grass (1) and dirt (2) layers from a height
    /// function and a layer-weight function of the local position; drawn and solid.
    /// </summary>
    public static Terrain BuildTerrain(ContentKit kit, GameObject go, Vector3 size, Func<float, float, float> height, Action<float, float, float, float[]> weights, int resolution = 65, int alphamap = 64)
    {
        // The order is a contract with the caller: the weights function fills its array by these
        // indexes, so swapping two entries repaints existing terrains. The three ground textures
        // must be in the kit before the call.
        var layers = new[]
        {
            new TerrainLayer("Concrete", new Color(0.58f, 0.57f, 0.55f), kit.Texture("GroundConcrete")),
            new TerrainLayer("Grass", new Color(0.36f, 0.52f, 0.24f), kit.Texture("GroundGrass")),
            new TerrainLayer("Dirt", new Color(0.5f, 0.4f, 0.28f), kit.Texture("GroundDirt")),
        };
        var data = TerrainData.FromFunctions(size, resolution, alphamap, layers, height, weights);
        // Terrain, drawn mesh and collider all come from the same data, so what is seen matches
        // what is solid. Components are added without looking for existing ones, so call this once
        // per object; the object's name is left to the caller.
        var t = go.AddComponent<Terrain>();
        t.Data = data;
        Draw(go, TerrainMesh.Build(data), kit.Material("Terrain"));
        var tc = go.AddComponent<TerrainCollider>();
        tc.Data = data;
        return t;
    }
}
