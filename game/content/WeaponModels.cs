/*
 * Fills a ContentKit with the meshes, clips and model builders for guns, hand-held gear, turrets,
 * spent shells and the muzzle flash. Generate first has MakeGuns fill the shared parts table, then
 * GunClips makes clips from the positions in it, and BuildGun later assembles a model from the
 * same entry. Gear and Effects register their models directly. Clips reach nodes through paths
 * such as "Pivot/Gun/Magazine", and positions in clips replace those set at build time, so node
 * names and rest positions must agree between builder and clip.
 */
using System.Numerics;
using Paradrop.Engine;
using static Paradrop.Game.Content.ModelKit;

namespace Paradrop.Game.Content;

/// <summary>
/// Guns and gear. A gun is root / "Pivot" (what its clips swing) / "Gun" (the parts: "Body",
/// "Magazine", "Bolt" or "Slide", and the points "Muzzle", "ShellEject", "GripRight", "GripLeft").
/// Each gun has the clips Draw, PutAway, Fire, Reload, Empty and Idle (the shotgun also
/// StartReload, Insert and AfterReload; the launcher IdleLoaded, its empty-tube idle). The
/// first-person variant ("AssaultRifleFP") holds the same gun before the eye with the arms.
/// </summary>
internal static class WeaponModels
{
    /// <summary>
    /// These names are the keys of the parts table, the model names and the prefixes of the clip
    /// names. A name added here without an entry made in MakeGuns fails at the lookup when the
    /// model is built.
    /// </summary>
    public static readonly string[] Guns = { "AssaultRifle", "Pistol", "Shotgun", "SniperRifle", "SMG", "RocketLauncher", "Bow" };

    /// <summary>
    /// Positions are relative to the "Gun" node. Magazine, Bolt and Extra may be null, in which
    /// case no node is built for them. The shotgun uses the Magazine slot for a shell and the Bolt
    /// slot for its pump; Extra holds the rocket or the arrow.
    /// </summary>
    sealed record GunParts(string Name, Mesh Body, Mesh? Magazine, Mesh? Bolt, string BoltName, Vector3 MagazineAt, Vector3 BoltAt, Vector3 Muzzle, Vector3 Eject, Vector3 GripLeft, Mesh? Extra = null, string ExtraName = "", Vector3 ExtraAt = default);

    /// <summary>
    /// Shared by all calls. Model builders look up their entry by name when they run, so they need
    /// the table to stay filled after Generate returns.
    /// </summary>
    static readonly Dictionary<string, GunParts> parts = new();

    public static void Generate(ContentKit kit)
    {
        // Clearing and refilling happen as one step, so two calls at once cannot mix their
        // entries. Gear and Effects do not use the table and run outside the lock.
        lock (parts)
        {
            parts.Clear();
            MakeGuns(kit);
            // Needs the finished table, because the moving parts' curves start and end at the
            // positions stored there.
            foreach (var g in parts.Values) GunClips(kit, g);
            foreach (var g in Guns)
            {
                string name = g;
                kit.AddModel(name, root => BuildGun(kit, root, parts[name], Vector3.Zero, false));
                // The first-person offset puts the gun to the right, below and ahead of the eye.
                // It goes on the "Gun" node because the clips overwrite the position of "Pivot"
                // and would wipe it out there.
                kit.AddModel(name + "FP", root => BuildGun(kit, root, parts[name], new Vector3(0.13f, -0.2f, 0.42f), true));
            }
        }
        Gear(kit);
        Effects(kit);
    }

    static Color32 Gm => Palette.Gunmetal;
    static Color32 Bk => Palette.Black;

    /// <summary>
    /// Guns are modelled with z forward, y up and the right-hand grip at the origin. Fixed parts
    /// are merged into one body mesh, while parts that clips move get their own mesh, modelled
    /// around their own origin and placed by the GunParts entry.
    /// </summary>
    static void MakeGuns(ContentKit kit)
    {
        // Assault rifle: receiver, handguard, barrel with flash hider, stock, grip, curved magazine.
        var ar = new MeshBuilder()
            .Box(Gm, V(0, 0.05f, 0.06f), V(0.05f, 0.08f, 0.34f)).Box(Bk, V(0, 0.1f, 0.08f), V(0.03f, 0.015f, 0.26f)).Box(Bk, V(0, 0.115f, -0.06f), V(0.035f, 0.03f, 0.04f))
            .Box(Bk, V(0, 0.05f, 0.33f), V(0.062f, 0.066f, 0.22f)).Rod(Gm, V(0, 0.055f, 0.44f), V(0, 0.055f, 0.64f), 0.011f).Rod(Bk, V(0, 0.055f, 0.64f), V(0, 0.055f, 0.7f), 0.016f)
            .Box(Bk, V(0, 0.1f, 0.42f), V(0.012f, 0.05f, 0.015f))
            .Side(Bk, 0.045f, Vector3.Zero, (-0.1f, 0.085f), (-0.1f, 0.02f), (-0.38f, -0.045f), (-0.41f, -0.045f), (-0.41f, 0.095f), (-0.36f, 0.1f))
            .Side(Bk, 0.035f, Vector3.Zero, (-0.02f, 0.02f), (0.035f, 0.02f), (0.005f, -0.1f), (-0.05f, -0.1f))
            .Box(Gm, V(0, 0.0f, 0.045f), V(0.01f, 0.01f, 0.07f)).Box(Bk, V(0, 0.01f, 0.11f), V(0.03f, 0.02f, 0.05f)).ToMesh("");
        // The outline runs from y 0.01 down to -0.2 while z grows, which sweeps the magazine
        // forward. Added to its mount at y 0.01, the top sits at 0.02, inside the receiver.
        var arMag = new MeshBuilder().Side(Palette.Rgb(60, 62, 56), 0.03f, Vector3.Zero, (-0.022f, 0.01f), (0.028f, 0.01f), (0.055f, -0.19f), (0.005f, -0.2f)).ToMesh("");
        // Spans x 0.02 to 0.04, while the receiver ends at 0.025, so the handle sticks out on the
        // right.
        var arBolt = new MeshBuilder().Box(Palette.Steel, V(0.03f, 0, 0), V(0.02f, 0.014f, 0.035f)).ToMesh("");
        // The positions are, in order, magazine, bolt, muzzle, shell ejection and left grip. The
        // muzzle at z 0.71 lies just ahead of the flash hider, which ends at 0.7, so the flash
        // does not start inside the barrel.
        parts["AssaultRifle"] = new("AssaultRifle", kit.Add("AssaultRifle.Body", ar), kit.Add("AssaultRifle.Magazine", arMag), kit.Add("AssaultRifle.Bolt", arBolt), "Bolt",
            V(0, 0.01f, 0.13f), V(0, 0.07f, 0.05f), V(0, 0.055f, 0.71f), V(0.03f, 0.07f, 0.08f), V(0, 0.02f, 0.33f));

        // Pistol: slide over a frame, slanted grip, trigger guard.
        var pistol = new MeshBuilder().Box(Bk, V(0, 0.03f, 0.055f), V(0.028f, 0.022f, 0.16f))
            .Side(Bk, 0.03f, Vector3.Zero, (-0.03f, 0.03f), (0.022f, 0.03f), (0.006f, -0.09f), (-0.045f, -0.085f))
            .Box(Bk, V(0, 0.005f, 0.05f), V(0.008f, 0.008f, 0.05f)).Box(Gm, V(0, 0.0f, 0.035f), V(0.006f, 0.025f, 0.008f)).ToMesh("");
        // Modelled around its own height so that the mount at y 0.057 lifts it onto the frame. Its
        // muzzle ring ends at z 0.158, just behind the muzzle point at 0.16.
        var slide = new MeshBuilder().Box(Gm, V(0, 0, 0.06f), V(0.03f, 0.034f, 0.19f)).Box(Bk, V(0, 0.02f, 0.15f), V(0.006f, 0.008f, 0.008f)).Box(Bk, V(0, 0.02f, -0.03f), V(0.02f, 0.008f, 0.008f))
            .Rod(Bk, V(0, 0, 0.155f), V(0, 0, 0.158f), 0.006f).ToMesh("");
        var pMag = new MeshBuilder().Box(Palette.Rgb(40, 40, 42), V(0, -0.01f, 0), V(0.024f, 0.03f, 0.045f)).ToMesh("");
        // BoltName is "Slide" here, and both the node and its curves take their name from it, so
        // the two stay in step.
        parts["Pistol"] = new("Pistol", kit.Add("Pistol.Body", pistol), kit.Add("Pistol.Magazine", pMag), kit.Add("Pistol.Slide", slide), "Slide",
            V(-0.02f, -0.08f, 0), V(0, 0.057f, 0), V(0, 0.057f, 0.16f), V(0.02f, 0.07f, 0.05f), V(0, -0.03f, 0.0f));

        // Shotgun: receiver, long barrel over a tube, wooden pump and stock.
        var sg = new MeshBuilder().Box(Gm, V(0, 0.04f, 0.02f), V(0.045f, 0.07f, 0.2f)).Rod(Gm, V(0, 0.065f, 0.12f), V(0, 0.065f, 0.75f), 0.012f).Rod(Gm, V(0, 0.035f, 0.12f), V(0, 0.035f, 0.68f), 0.011f)
            .Box(Gm, V(0, 0.083f, 0.74f), V(0.008f, 0.01f, 0.01f))
            .Side(Palette.WoodGun, 0.045f, Vector3.Zero, (-0.08f, 0.07f), (-0.08f, 0.005f), (-0.12f, -0.04f), (-0.42f, -0.07f), (-0.45f, -0.07f), (-0.45f, 0.075f))
            .Box(Bk, V(0, 0.0f, 0.02f), V(0.01f, 0.012f, 0.06f)).ToMesh("");
        // Kept as a builder rather than a mesh because the loop below still adds the grooves.
        var pump = new MeshBuilder().Rod(Palette.WoodGun, V(0, 0, -0.1f), V(0, 0, 0.1f), 0.024f, 10);
        // Five darker bands, 0.01 long and 0.04 apart, from z -0.08 to 0.09. Their radius of
        // 0.0255 against the pump's 0.024 keeps them visible on its surface.
        for (int i = 0; i < 5; i++) pump.Rod(Palette.Rgb(90, 54, 30), V(0, 0, -0.08f + i * 0.04f), V(0, 0, -0.07f + i * 0.04f), 0.0255f, 10);
        var shell = new MeshBuilder().Rod(Palette.Red, V(0, 0, 0), V(0, 0, 0.055f), 0.01f, 8).Rod(Palette.Brass, V(0, 0, -0.006f), V(0, 0, 0.004f), 0.0105f, 8).ToMesh("");
        // The shell goes in as Magazine and the pump as Bolt, which is why GunClips excludes the
        // shotgun from the usual magazine and bolt curves. The left grip shares z 0.4 with the
        // pump, so the hand rests on it.
        parts["Shotgun"] = new("Shotgun", kit.Add("Shotgun.Body", sg), kit.Add("Shotgun.Shell", shell), kit.Add("Shotgun.Pump", pump.ToMesh("")), "Pump",
            V(0.04f, -0.04f, 0.05f), V(0, 0.035f, 0.4f), V(0, 0.065f, 0.76f), V(0.03f, 0.05f, 0.05f), V(0, 0.0f, 0.4f));

        // Sniper rifle: long barrel with a brake, olive stock, a big scope on mounts, bolt, bipod.
        var sn = new MeshBuilder().Box(Gm, V(0, 0.06f, 0.05f), V(0.05f, 0.055f, 0.28f)).Rod(Gm, V(0, 0.06f, 0.19f), V(0, 0.06f, 0.95f), 0.014f, 10, 0.01f).Box(Bk, V(0, 0.06f, 0.97f), V(0.04f, 0.025f, 0.05f))
            .Side(Palette.Olive, 0.05f, Vector3.Zero, (0.3f, 0.06f), (0.3f, 0.01f), (-0.04f, -0.01f), (-0.08f, -0.11f), (-0.13f, -0.11f), (-0.13f, -0.03f), (-0.46f, -0.06f), (-0.49f, -0.06f), (-0.49f, 0.085f), (-0.1f, 0.085f))
            .Rod(Bk, V(0, 0.14f, -0.06f), V(0, 0.14f, 0.22f), 0.021f, 12).Rod(Bk, V(0, 0.14f, 0.22f), V(0, 0.14f, 0.3f), 0.022f, 12, 0.03f).Rod(Bk, V(0, 0.14f, -0.1f), V(0, 0.14f, -0.06f), 0.026f, 12, 0.021f)
            .Rod(Palette.Lens, V(0, 0.14f, 0.3f), V(0, 0.14f, 0.302f), 0.027f, 12).Rod(Palette.Lens, V(0, 0.14f, -0.102f), V(0, 0.14f, -0.1f), 0.023f, 12)
            .Box(Bk, V(0, 0.105f, 0.0f), V(0.02f, 0.04f, 0.02f)).Box(Bk, V(0, 0.105f, 0.14f), V(0.02f, 0.04f, 0.02f)).Rod(Bk, V(0, 0.14f, 0.08f), V(0, 0.175f, 0.08f), 0.012f).Rod(Bk, V(0.02f, 0.14f, 0.08f), V(0.04f, 0.14f, 0.08f), 0.01f)
            .Rod(Bk, V(-0.02f, 0.03f, 0.55f), V(-0.07f, -0.16f, 0.6f), 0.006f).Rod(Bk, V(0.02f, 0.03f, 0.55f), V(0.07f, -0.16f, 0.6f), 0.006f).Box(Gm, V(0, 0.02f, 0.02f), V(0.035f, 0.04f, 0.06f)).ToMesh("");
        // The handle starts at the mesh origin, so rolling the node about z swings the knob around
        // the bolt's axis.
        var snBolt = new MeshBuilder().Rod(Palette.Steel, V(0, 0, 0), V(0.05f, -0.02f, 0), 0.006f).Ball(Palette.Steel, V(0.055f, -0.022f, 0), 0.012f).ToMesh("");
        var snMag = new MeshBuilder().Box(Bk, V(0, -0.02f, 0), V(0.035f, 0.05f, 0.07f)).ToMesh("");
        // The bolt's mount is also the start and end of the curves that work it after a shot.
        parts["SniperRifle"] = new("SniperRifle", kit.Add("SniperRifle.Body", sn), kit.Add("SniperRifle.Magazine", snMag), kit.Add("SniperRifle.Bolt", snBolt), "Bolt",
            V(0, 0.02f, 0.1f), V(0.02f, 0.07f, -0.04f), V(0, 0.06f, 1.0f), V(0.03f, 0.08f, 0.05f), V(0, 0.01f, 0.25f));

        // SMG: compact body, long suppressor, straight magazine, folding wire stock, foregrip.
        var smg = new MeshBuilder().Box(Bk, V(0, 0.04f, 0.05f), V(0.05f, 0.075f, 0.24f)).Rod(Gm, V(0, 0.05f, 0.17f), V(0, 0.05f, 0.38f), 0.022f, 12)
            .Side(Bk, 0.035f, Vector3.Zero, (-0.02f, 0.01f), (0.035f, 0.01f), (0.01f, -0.1f), (-0.04f, -0.1f))
            .Rod(Gm, V(-0.02f, 0.06f, -0.07f), V(-0.02f, 0.03f, -0.3f), 0.006f).Rod(Gm, V(0.02f, 0.06f, -0.07f), V(0.02f, 0.03f, -0.3f), 0.006f).Box(Gm, V(0, 0.03f, -0.3f), V(0.05f, 0.06f, 0.012f))
            .Box(Bk, V(0, -0.03f, 0.13f), V(0.025f, 0.08f, 0.03f)).Box(Bk, V(0, 0.09f, 0.03f), V(0.02f, 0.02f, 0.04f)).ToMesh("");
        // Hangs from its mount: the box reaches from y 0.005 down to -0.185.
        var smgMag = new MeshBuilder().Box(Palette.Rgb(50, 52, 54), V(0, -0.09f, 0), V(0.03f, 0.19f, 0.035f)).ToMesh("");
        // Here the handle is on the left, at x -0.04 to -0.02 against a body side at -0.025, while
        // shells leave on the right.
        var smgBolt = new MeshBuilder().Box(Palette.Steel, V(-0.03f, 0, 0), V(0.02f, 0.015f, 0.03f)).ToMesh("");
        parts["SMG"] = new("SMG", kit.Add("SMG.Body", smg), kit.Add("SMG.Magazine", smgMag), kit.Add("SMG.Bolt", smgBolt), "Bolt",
            V(0, 0.0f, 0.06f), V(0, 0.06f, 0.08f), V(0, 0.05f, 0.39f), V(0.03f, 0.06f, 0.07f), V(0, -0.06f, 0.13f));

        // Rocket launcher: a long tube with rings, two grips, a side sight; the rocket pokes out.
        var rl = new MeshBuilder().Rod(Palette.Olive, V(0, 0.12f, -0.6f), V(0, 0.12f, 0.5f), 0.05f, 16)
            .Part(Primitives.Torus(0.052f, 0.012f, 16, 6), Bk, V(0, 0.12f, -0.58f), V(90, 0, 0)).Part(Primitives.Torus(0.052f, 0.012f, 16, 6), Bk, V(0, 0.12f, 0.48f), V(90, 0, 0))
            .Rod(Bk, V(0, 0.12f, -0.64f), V(0, 0.12f, -0.6f), 0.06f, 16, 0.05f)
            .Side(Bk, 0.035f, Vector3.Zero, (-0.02f, 0.07f), (0.035f, 0.07f), (0.01f, -0.08f), (-0.04f, -0.08f))
            .Side(Bk, 0.03f, Vector3.Zero, (0.25f, 0.07f), (0.29f, 0.07f), (0.28f, -0.05f), (0.24f, -0.05f))
            .Box(Bk, V(-0.07f, 0.16f, 0.05f), V(0.03f, 0.06f, 0.1f)).Box(Palette.Lens, V(-0.07f, 0.17f, 0.1f), V(0.02f, 0.03f, 0.005f))
            .Box(Palette.Rgb(60, 54, 42), V(0, 0.07f, -0.25f), V(0.06f, 0.03f, 0.2f)).ToMesh("");
        // The profile is turned from y onto z, so the tail lies at z -0.12 and the nose at 0.16.
        var rocket = new MeshBuilder().Lathe(Palette.Olive, Vector3.Zero, V(90, 0, 0), 12, (0.0f, -0.12f), (0.03f, -0.1f), (0.042f, 0.0f), (0.042f, 0.06f), (0.02f, 0.14f), (0f, 0.16f))
            .Box(Palette.Red, V(0, 0, 0.02f), V(0.086f, 0.086f, 0.01f)).ToMesh("");
        // There is no magazine or bolt; the rocket is the Extra part. Mounted at z 0.52 it reaches
        // from 0.4 to 0.68, so it starts inside the tube, which ends at 0.5, and its nose stays
        // behind the muzzle at 0.7. The ejection point is at the rear end of the tube.
        parts["RocketLauncher"] = new("RocketLauncher", kit.Add("RocketLauncher.Body", rl), null, null, "", default, default, V(0, 0.12f, 0.7f), V(0, 0.12f, -0.65f), V(0, 0.0f, 0.27f),
            kit.Add("RocketLauncher.Rocket", rocket), "Rocket", V(0, 0.12f, 0.52f));
        // The same mesh under a second name, so a change to its shape shows in both uses.
        kit.Add("Rocket", rocket);

        // Bow: a wooden grip, two curved limbs, the string, the nocked arrow.
        var bow = new MeshBuilder().Box(Palette.WoodGun, V(0, 0, 0), V(0.03f, 0.14f, 0.04f)).Box(Bk, V(0, 0, 0), V(0.032f, 0.06f, 0.042f));
        // Inside this method the name hides ModelKit.Limb. For t from 0 to 1 it gives a point from
        // the end of the grip to the tip: t 0 is y 0.07, z 0, and t 1 is y 0.57, z 0.05. The sign
        // mirrors it downwards.
        Vector3 Limb(float t, float sign) => V(0, sign * (0.07f + t * 0.5f), -0.04f * t * t + 0.09f * t);
        // Eight straight rods approximate the curve. Neighbours share an end point, so there are
        // no gaps, and the radius shrinks from 0.012 to 0.0057. Dividing by 8f matters, since
        // integer division would give 0 for each i.
        for (int i = 0; i < 8; i++)
            foreach (float sign in new[] { 1f, -1f })
                bow.Rod(Palette.WoodGun, Limb(i / 8f, sign), Limb((i + 1) / 8f, sign), 0.012f - i * 0.0009f, 6);
        var tipUp = Limb(1f, 1f);
        // Runs from the upper tip to its mirror image, so the string follows if the limb's curve
        // changes.
        bow.Rod(Palette.Cord, tipUp, V(0, -tipUp.Y, tipUp.Z), 0.0025f, 4);
        var arrow = new MeshBuilder().Rod(Palette.WoodGun, V(0, 0, -0.05f), V(0, 0, 0.62f), 0.004f, 6).Part(Primitives.Cone(0.01f, 0.04f, 6), Palette.Steel, V(0, 0, 0.64f), V(90, 0, 0))
            .Box(Palette.Red, V(0, 0.008f, 0.0f), V(0.002f, 0.016f, 0.06f)).Box(Palette.White, V(0.008f, -0.004f, 0.0f), V(0.016f, 0.002f, 0.06f)).ToMesh("");
        // The arrow is placed from the tip's z: 0.05 - 0.05 puts it at about 0, level with the
        // grip. The bow has no magazine, bolt or ejection offset.
        parts["Bow"] = new("Bow", kit.Add("Bow.Body", bow.ToMesh("")), null, null, "", default, default, V(0, 0.01f, 0.7f), default, V(0, 0, 0),
            kit.Add("Bow.Arrow", arrow), "Arrow", V(0, 0.01f, tipUp.Z - 0.05f));
        kit.Add("Arrow", arrow);
    }

    /// <summary>
    /// Builds the tree that GunClips addresses. Needs the "Painted" material and, for the
    /// first-person variant, the arms from CharacterModels.
    /// </summary>
    static void BuildGun(ContentKit kit, GameObject root, GunParts g, Vector3 offset, bool firstPerson)
    {
        var mat = kit.Material("Painted");
        var pivot = Node("Pivot", root.Transform, Vector3.Zero);
        var gun = Node("Gun", pivot.Transform, offset);
        // First-person parts cast no shadows; the same flag is passed for the other parts below.
        Draw(Node("Body", gun.Transform, Vector3.Zero), g.Body, mat, !firstPerson);
        if (g.Magazine != null) Draw(Node("Magazine", gun.Transform, g.MagazineAt), g.Magazine, mat, !firstPerson);
        // The node's name comes from the parts entry, because the curves use "Bolt", "Slide" or
        // "Pump" as the last part of their path.
        if (g.Bolt != null) Draw(Node(g.BoltName, gun.Transform, g.BoltAt), g.Bolt, mat, !firstPerson);
        if (g.Extra != null) Draw(Node(g.ExtraName, gun.Transform, g.ExtraAt), g.Extra, mat, !firstPerson);
        Node("Muzzle", gun.Transform, g.Muzzle);
        Node("ShellEject", gun.Transform, g.Eject);
        // Zero is the right-hand grip by the modelling convention of these guns.
        Node("GripRight", gun.Transform, Vector3.Zero);
        Node("GripLeft", gun.Transform, g.GripLeft);
        // "Muzzle" must exist by now, as the flash becomes its child. If the kit builds no flash
        // the gun goes without one; otherwise it starts inactive and something else has to switch
        // it on.
        var flash = kit.Build("MuzzleFlash", gun.Transform.Find("Muzzle"));
        flash?.SetActive(false);
        if (firstPerson)
        {
            // The arms hang under "Pivot" and beside "Gun": they swing with the clips but do not
            // get the gun's offset.
            var arms = Node("Arms", pivot.Transform, Vector3.Zero);
            CharacterModels.BuildArms(kit, arms);
            // Reach the right hand to the grip and the left to the fore-end.
            arms.Transform.Find("RightArm")!.LocalEulerAngles = V(-18, -4, 0);
            // These lookups expect exactly these child names from BuildArms. A renamed arm makes
            // Find return null, and setting its angles would throw.
            arms.Transform.Find("LeftArm")!.LocalEulerAngles = V(-8, 22, 0);
        }
        var a = root.AddComponent<Animation>();
        a.PlayAutomatically = true;
        // Clips are stored under the bare name, "Fire" rather than "Pistol.Fire". A listed clip
        // that the kit lacks is left out.
        foreach (var clip in ClipNames(g.Name))
            if (kit.Clip(g.Name + "." + clip) is { } c) a.AddClip(c, clip);
        // Automatic play starts from this clip, so a newly built gun idles.
        a.Clip = a.GetClip("Idle");
    }

    /// <summary>
    /// This list must match what GunClips makes, because a clip not listed here does not reach the
    /// model. The shotgun has nine names, the launcher seven and the others six.
    /// </summary>
    public static IEnumerable<string> ClipNames(string gun)
    {
        yield return "Draw"; yield return "PutAway"; yield return "Fire"; yield return "Reload"; yield return "Empty"; yield return "Idle";
        if (gun == "Shotgun") { yield return "StartReload"; yield return "Insert"; yield return "AfterReload"; }
        if (gun == "RocketLauncher") yield return "IdleLoaded";
    }

    /// <summary>
    /// Makes all clips of one gun. Shared motion moves "Pivot", while bolt, magazine, rocket and
    /// arrow get their own curves when the gun has them. Parts are hidden by scaling them to zero.
    /// </summary>
    static void GunClips(ContentKit kit, GunParts g)
    {
        string n = g.Name + ".";
        // Heavy guns take 0.6 to draw instead of 0.45.
        bool heavy = g.Name is "RocketLauncher" or "SniperRifle" or "Shotgun";
        // How far the gun jumps back when fired. The fallback of 0.05 covers the shotgun, the
        // sniper rifle and the launcher, as does the 9 degrees of pitch below.
        float kick = g.Name switch { "Pistol" => 0.025f, "SMG" => 0.012f, "AssaultRifle" => 0.02f, "Bow" => 0.005f, _ => 0.05f };
        float pitch = g.Name switch { "Pistol" => 8f, "SMG" => 2.5f, "AssaultRifle" => 3.5f, "Bow" => 1f, _ => 9f };
        // The shotgun and sniper rifle need long clips because the pump or bolt is worked inside
        // them, at fixed times up to 0.55 and 0.95. A shorter length would put the last key before
        // those.
        float fireLen = g.Name switch { "SMG" => 0.08f, "AssaultRifle" => 0.1f, "Pistol" => 0.18f, "Shotgun" => 0.7f, "SniperRifle" => 1.1f, "RocketLauncher" => 0.6f, _ => 0.4f };
        // For the launcher and the bow the name is empty and the path leads to no part; the checks
        // on Bolt below keep it from being used.
        string bolt = "Pivot/Gun/" + g.BoltName;
        string mag = "Pivot/Gun/Magazine";
        var rest = Vector3.Zero;

        // The lowered pose, down to one side and tilted. Draw starts from it and PutAway ends in
        // it, so the two mirror each other.
        var down = (pos: V(0.05f, -0.35f, -0.15f), rot: V(55, -25, 15));
        var draw = new AnimationClip(n + "Draw");
        draw.SetPosition("Pivot", (0f, down.pos), (heavy ? 0.6f : 0.45f, rest));
        draw.SetRotation("Pivot", (0f, down.rot), (heavy ? 0.6f : 0.45f, Vector3.Zero));
        kit.Add(draw);
        var put = new AnimationClip(n + "PutAway");
        put.SetPosition("Pivot", (0f, rest), (0.5f, down.pos));
        put.SetRotation("Pivot", (0f, Vector3.Zero), (0.5f, down.rot));
        kit.Add(put);

        // The first and last keys are equal, so the sway repeats without a jump.
        var idle = new AnimationClip(n + "Idle") { WrapMode = WrapMode.Loop };
        idle.SetPosition("Pivot", (0f, rest), (1.5f, V(0.002f, -0.004f, 0)), (3f, rest));
        idle.SetRotation("Pivot", (0f, Vector3.Zero), (1.5f, V(0.5f, 0.3f, -0.4f)), (3f, Vector3.Zero));

        var fire = new AnimationClip(n + "Fire");
        // The kick peaks at 0.03 or a quarter of the clip, whichever comes first, so fast guns
        // still have time to recover: the SMG's 0.08 gives 0.02, the pistol's 0.18 would give
        // 0.045 and is cut to 0.03.
        float back = MathF.Min(0.03f, fireLen * 0.25f);
        fire.SetPosition("Pivot", (0f, rest), (back, V(0, 0.004f, -kick)), (fireLen, rest));
        // Negative x rotation lifts the muzzle. The roll is a fifth of the pitch: 8 degrees for
        // the pistol gives 1.6.
        fire.SetRotation("Pivot", (0f, Vector3.Zero), (back, V(-pitch, 0, pitch * 0.2f)), (fireLen, Vector3.Zero));
        // The pump has its own timing below. For self-loading guns the bolt is 0.04 back at 30% of
        // the clip and home at 90%: for the assault rifle at 0.03 and 0.09.
        if (g.Bolt != null && g.Name != "Shotgun")
        {
            var bt = g.BoltAt;
            if (g.Name == "SniperRifle")
            {
                // Work the bolt after the shot: up, back, forward, down.
                fire.SetRotation(bolt, (0f, Vector3.Zero), (0.35f, Vector3.Zero), (0.45f, V(0, 0, 70)), (0.85f, V(0, 0, 70)), (0.95f, Vector3.Zero), (fireLen, Vector3.Zero));
                // Timed against the roll above: the handle is fully up at 0.45 when the pull
                // starts, and turns down from 0.85, once the bolt is home. Moving a key in one
                // curve means moving its partner in the other.
                fire.SetPosition(bolt, (0f, bt), (0.45f, bt), (0.6f, bt + V(0, 0, -0.08f)), (0.75f, bt + V(0, 0, -0.08f)), (0.85f, bt), (fireLen, bt));
            }
            else fire.SetPosition(bolt, CurveInterpolation.Linear, (0f, bt), (fireLen * 0.3f, bt + V(0, 0, -0.04f)), (fireLen * 0.9f, bt));
        }
        if (g.Name == "Shotgun")
        {
            var p = g.BoltAt;
            // The pump waits until 0.25, is fully back at 0.4 and home at 0.55.
            fire.SetPosition(bolt, (0f, p), (0.25f, p), (0.4f, p + V(0, 0, -0.09f)), (0.55f, p), (fireLen, p));
            // Timed with the pump: the kick has settled at 0.25 when the pump starts to move, and
            // the gun dips at 0.4 when it is furthest back.
            fire.SetPosition("Pivot", (0f, rest), (back, V(0, 0.006f, -kick)), (0.25f, rest), (0.4f, V(0, -0.01f, -0.01f)), (fireLen, rest));
        }
        if (g.Name == "RocketLauncher")
        {
            // The rocket leaves with the shot, so it is hidden from the first key. Constant curves
            // switch at a key instead of shrinking the part gradually.
            fire.SetScale("Pivot/Gun/Rocket", CurveInterpolation.Constant, (0f, Vector3.Zero), (fireLen, Vector3.Zero));
            // Full scale here brings back a rocket that Fire has hidden.
            idle.SetScale("Pivot/Gun/Rocket", CurveInterpolation.Constant, (0f, Vector3.One), (3f, Vector3.One));
            // Despite its name this idle hides the rocket. It repeats the vertical sway of Idle
            // but has no rotation curve.
            var loaded = new AnimationClip(n + "IdleLoaded") { WrapMode = WrapMode.Loop };
            loaded.SetPosition("Pivot", (0f, rest), (1.5f, V(0.002f, -0.004f, 0)), (3f, rest));
            loaded.SetScale("Pivot/Gun/Rocket", CurveInterpolation.Constant, (0f, Vector3.Zero), (3f, Vector3.Zero));
            kit.Add(loaded);
        }
        if (g.Name == "Bow")
        {
            var at = g.ExtraAt;
            // The arrow covers 0.8 in 0.06 and disappears at that moment through the scale curve
            // below. The last key holds it there until the clip ends.
            fire.SetPosition("Pivot/Gun/Arrow", CurveInterpolation.Linear, (0f, at), (0.06f, at + V(0, 0, 0.8f)), (fireLen, at + V(0, 0, 0.8f)));
            fire.SetScale("Pivot/Gun/Arrow", CurveInterpolation.Constant, (0f, Vector3.One), (0.06f, Vector3.Zero), (fireLen, Vector3.Zero));
            // Shows the arrow again after Fire has scaled it to zero.
            idle.SetScale("Pivot/Gun/Arrow", CurveInterpolation.Constant, (0f, Vector3.One), (3f, Vector3.One));
        }
        kit.Add(fire);
        kit.Add(idle);

        // A small nudge of 1.5 degrees that is over in 0.25.
        var empty = new AnimationClip(n + "Empty");
        empty.SetRotation("Pivot", (0f, Vector3.Zero), (0.05f, V(1.5f, 0, 0)), (0.25f, Vector3.Zero));
        // Two equal keys hold the pistol's slide 0.03 back for the whole clip. Other guns get no
        // bolt curve here.
        if (g.Bolt != null && g.Name is "Pistol") empty.SetPosition(bolt, CurveInterpolation.Constant, (0f, g.BoltAt + V(0, 0, -0.03f)), (0.25f, g.BoltAt + V(0, 0, -0.03f)));
        kit.Add(empty);

        // The reload keys below are fractions of this length, so changing it stretches the whole
        // motion evenly. The fallback of 1.0 is the shotgun's.
        float len = g.Name switch { "Pistol" => 1.2f, "SMG" => 1.4f, "AssaultRifle" => 1.8f, "SniperRifle" => 2.2f, "RocketLauncher" => 2.4f, "Bow" => 0.8f, _ => 1.0f };
        var reload = new AnimationClip(n + "Reload");
        var tilt = V(-10, 15, 28);
        // The gun is tilted by 20% and held until 75%, the span in which the magazine is changed.
        // For the assault rifle's 1.8 that is from 0.36 to 1.35.
        reload.SetRotation("Pivot", (0f, Vector3.Zero), (len * 0.2f, tilt), (len * 0.75f, tilt), (len * 0.85f, V(-6, 0, 4)), (len, Vector3.Zero));
        reload.SetPosition("Pivot", (0f, rest), (len * 0.2f, V(-0.03f, -0.04f, 0)), (len * 0.75f, V(-0.03f, -0.04f, 0)), (len, rest));
        // The shotgun's Magazine slot holds a shell, which the Insert clip moves instead.
        if (g.Magazine != null && g.Name != "Shotgun")
        {
            var m = g.MagazineAt;
            // The magazine leaves at 25%, is lowest at 50% and is seated again at 70%, before the
            // gun starts to level out at 75%.
            reload.SetPosition(mag, (0f, m), (len * 0.25f, m), (len * 0.35f, m + V(0, -0.25f, 0.02f)), (len * 0.5f, m + V(0, -0.4f, 0)), (len * 0.62f, m + V(0, -0.12f, 0)), (len * 0.7f, m), (len, m));
            // The single mesh plays both the old and the new magazine: it is hidden from 45% to
            // 55%, around the lowest point. For a 1.8 reload that is from 0.81 to 0.99.
            reload.SetScale(mag, CurveInterpolation.Constant, (0f, Vector3.One), (len * 0.45f, Vector3.Zero), (len * 0.55f, Vector3.One), (len, Vector3.One));
        }
        if (g.Bolt != null && g.Name is not "Shotgun")
        {
            var b = g.BoltAt;
            // The bolt is pulled from 78% to 90%, after the magazine is seated at 70%, so the
            // order of the steps stays believable.
            reload.SetPosition(bolt, (0f, b), (len * 0.78f, b), (len * 0.84f, b + V(0, 0, -0.05f)), (len * 0.9f, b), (len, b));
        }
        // The rocket waits unseen 0.5 ahead of the tube, appears at 30% and slides back into its
        // mount by 65%: at 0.72 and 1.56 of the 2.4 clip.
        if (g.Name == "RocketLauncher")
            reload.SetPosition("Pivot/Gun/Rocket", (0f, g.ExtraAt + V(0, 0, 0.5f)), (len * 0.3f, g.ExtraAt + V(0, 0, 0.5f)), (len * 0.65f, g.ExtraAt), (len, g.ExtraAt))
                .SetScale("Pivot/Gun/Rocket", CurveInterpolation.Constant, (0f, Vector3.Zero), (len * 0.3f, Vector3.One), (len, Vector3.One));
        // The arrow starts hidden below and behind, appears at 20%, is 0.3 ahead of its place at
        // 40% and then slides back onto the string.
        if (g.Name == "Bow")
            reload.SetPosition("Pivot/Gun/Arrow", (0f, g.ExtraAt + V(0, -0.2f, -0.2f)), (len * 0.4f, g.ExtraAt + V(0, 0, 0.3f)), (len, g.ExtraAt))
                .SetScale("Pivot/Gun/Arrow", CurveInterpolation.Constant, (0f, Vector3.Zero), (len * 0.2f, Vector3.One), (len, Vector3.One));
        kit.Add(reload);

        // The shotgun loads in three steps that share one tilted pose: StartReload ends in it,
        // Insert starts and ends in it, so it can repeat once per shell, and AfterReload leaves
        // it. Change those angles in all three together.
        if (g.Name == "Shotgun")
        {
            var shellAt = g.MagazineAt;
            var open = new AnimationClip(n + "StartReload");
            open.SetRotation("Pivot", (0f, Vector3.Zero), (0.5f, V(-15, 10, 35)));
            open.SetPosition("Pivot", (0f, rest), (0.5f, V(-0.02f, -0.03f, 0)));
            kit.Add(open);
            var insert = new AnimationClip(n + "Insert");
            insert.SetRotation("Pivot", (0f, V(-15, 10, 35)), (0.2f, V(-17, 10, 37)), (0.45f, V(-15, 10, 35)));
            // The shell comes up from below to the port by 0.2 and moves on into the receiver by
            // 0.3, when the scale curve hides it.
            insert.SetPosition(mag, (0f, shellAt + V(0.02f, -0.1f, 0)), (0.2f, shellAt), (0.3f, shellAt + V(-0.04f, 0.04f, -0.02f)), (0.45f, shellAt + V(-0.04f, 0.04f, -0.02f)));
            insert.SetScale(mag, CurveInterpolation.Constant, (0f, Vector3.One), (0.3f, Vector3.Zero), (0.45f, Vector3.Zero));
            kit.Add(insert);
            var close = new AnimationClip(n + "AfterReload");
            var p = g.BoltAt;
            close.SetRotation("Pivot", (0f, V(-15, 10, 35)), (0.3f, Vector3.Zero), (0.6f, Vector3.Zero));
            close.SetPosition("Pivot", (0f, V(-0.02f, -0.03f, 0)), (0.3f, rest), (0.6f, rest));
            // The pump moves after the gun is level at 0.3, back by 0.42 and home by 0.55.
            close.SetPosition(bolt, (0f, p), (0.3f, p), (0.42f, p + V(0, 0, -0.09f)), (0.55f, p), (0.6f, p));
            kit.Add(close);
            // The shell is only seen while it goes in.
            idle.SetScale(mag, CurveInterpolation.Constant, (0f, Vector3.Zero), (3f, Vector3.Zero));
            fire.SetScale(mag, CurveInterpolation.Constant, (0f, Vector3.Zero), (fireLen, Vector3.Zero));
            // 0.6 is the draw time of heavy guns, which the shotgun is; keep the two equal.
            draw.SetScale(mag, CurveInterpolation.Constant, (0f, Vector3.Zero), (0.6f, Vector3.Zero));
        }
    }

    // ---- gear: knife, axe, grenades, charges, mines, turrets ----
    static void Gear(ContentKit kit)
    {
        // A material name here, not a Material as in BuildGun: Drawn looks it up when the builder
        // runs.
        var mat = "Painted";
        var knife = new MeshBuilder().Side(Palette.Steel, 0.004f, V(0, 0, 0.05f), (0f, -0.012f), (0.15f, -0.008f), (0.19f, 0.008f), (0.16f, 0.02f), (0f, 0.018f))
            .Box(Bk, V(0, 0.003f, 0.045f), V(0.03f, 0.05f, 0.01f)).Rod(Bk, V(0, 0.003f, -0.08f), V(0, 0.003f, 0.04f), 0.014f, 8);
        // Four grip rings, 0.03 apart. Their radius of 0.0148 lies just above the handle's 0.014,
        // so they show.
        for (int i = 0; i < 4; i++) knife.Rod(Palette.Rgb(50, 48, 44), V(0, 0.003f, -0.07f + i * 0.03f), V(0, 0.003f, -0.062f + i * 0.03f), 0.0148f, 8);
        kit.Add("Knife.Body", knife.ToMesh(""));
        kit.AddModel("Knife", root => Drawn(kit, "Body", root.Transform, "Knife.Body", mat, Vector3.Zero));
        kit.AddModel("KnifeFP", root =>
        {
            var pivot = root;
            // The arms go straight onto the root, because the arm clips address paths that begin
            // with "LeftArm" or "RightArm". An extra node in between would break those paths.
            CharacterModels.BuildArms(kit, pivot);
            // Attached to the hand, the knife follows the arm clips without curves of its own.
            var hand = pivot.Transform.Find("RightArm/Forearm/Hand")!;
            Drawn(kit, "Knife", hand, "Knife.Body", mat, V(0, -0.01f, 0.07f), V(-20, 0, 0));
            var a = Clips(root, kit, "Arms.idle", "Arms.Knife");
            a.Clip = a.GetClip("idle");
            // Must come after Clips, which switches automatic play off.
            a.PlayAutomatically = true;
        });

        kit.Add("Axe.Body", new MeshBuilder().Rod(Palette.WoodGun, V(0, -0.35f, 0), V(0, 0.3f, 0), 0.015f, 8)
            .Side(Palette.Steel, 0.02f, V(0, 0.24f, 0), (-0.02f, -0.05f), (0.1f, -0.08f), (0.13f, 0f), (0.1f, 0.06f), (-0.02f, 0.04f)).Box(Palette.Steel, V(0, 0.24f, -0.03f), V(0.025f, 0.06f, 0.04f)).ToMesh(""));
        kit.AddModel("Axe", root => Drawn(kit, "Body", root.Transform, "Axe.Body", mat, Vector3.Zero));

        var grenade = new MeshBuilder().Lathe(Palette.Olive, Vector3.Zero, Vector3.Zero, 14, (0f, -0.045f), (0.025f, -0.04f), (0.033f, -0.015f), (0.032f, 0.015f), (0.022f, 0.038f), (0.012f, 0.045f))
            .Rod(Palette.Steel, V(0, 0.04f, 0), V(0, 0.058f, 0), 0.012f, 10).Box(Palette.Steel, V(0.015f, 0.04f, 0), V(0.008f, 0.07f, 0.014f), V(0, 0, -12))
            .Part(Primitives.Torus(0.012f, 0.0025f, 12, 4), Palette.Steel, V(-0.02f, 0.058f, 0), V(0, 0, 90));
        // Three thin rings at y -0.015, 0 and 0.015. The distance from the middle one narrows the
        // outer two: 0.0335 becomes 0.0295.
        for (int i = 0; i < 3; i++) grenade.Part(Primitives.Torus(0.0335f - MathF.Abs(i - 1) * 0.004f, 0.0015f, 14, 3), Palette.Rgb(70, 76, 48), V(0, -0.015f + i * 0.015f, 0));
        kit.Add("Grenade.Body", grenade.ToMesh(""));
        kit.AddModel("Grenade", root => Drawn(kit, "Body", root.Transform, "Grenade.Body", mat, Vector3.Zero));
        // Reads the grenade's mesh back from the kit, so that mesh has to be added first.
        // keepColors keeps its own colours, and the flattened ball adds the coating at the bottom.
        kit.Add("StickyGrenade.Body", new MeshBuilder().Append(kit.Mesh("Grenade.Body")!, keepColors: true).Ball(Palette.Rgb(170, 200, 60), V(0, -0.04f, 0), 0.028f, V(1.3f, 0.7f, 1.3f)).ToMesh(""));
        kit.AddModel("StickyGrenade", root =>
        {
            Drawn(kit, "Body", root.Transform, "StickyGrenade.Body", mat, Vector3.Zero);
            // The lamp is a node of its own because it uses a different material from the body. At
            // z 0.034 it sits on the grenade's surface.
            var lamp = Node("Light", root.Transform, V(0, 0.0f, 0.034f));
            Draw(lamp, Primitives.Sphere(0.006f, 8, 6), kit.Material("LampRed"));
        });
        // The block's underside is at y 0, so the model's origin rests on the surface it is placed
        // on.
        kit.Add("C4.Body", new MeshBuilder().Box(Palette.Rgb(200, 190, 150), V(0, 0.025f, 0), V(0.18f, 0.05f, 0.11f)).Box(Palette.Rgb(60, 60, 60), V(-0.04f, 0.026f, 0), V(0.02f, 0.052f, 0.112f)).Box(Palette.Rgb(60, 60, 60), V(0.04f, 0.026f, 0), V(0.02f, 0.052f, 0.112f))
            .Box(Bk, V(0, 0.06f, 0.01f), V(0.07f, 0.02f, 0.05f)).Rod(Palette.Red, V(0.03f, 0.06f, -0.01f), V(0.07f, 0.03f, -0.05f), 0.003f, 4).Rod(Palette.Rgb(40, 90, 200), V(0.02f, 0.06f, 0.02f), V(0.06f, 0.03f, 0.055f), 0.003f, 4)
            .Rod(Bk, V(-0.03f, 0.07f, 0), V(-0.03f, 0.13f, 0), 0.002f, 4).ToMesh(""));
        kit.AddModel("C4", root =>
        {
            Drawn(kit, "Body", root.Transform, "C4.Body", mat, Vector3.Zero);
            Draw(Node("Light", root.Transform, V(0.015f, 0.072f, 0.02f)), Primitives.Sphere(0.006f, 8, 6), kit.Material("LampRed"));
        });
        // The charge goes into the right hand and the detonator into the left, so the arm clips
        // carry both.
        kit.AddModel("C4FP", root =>
        {
            var pivot = root;
            CharacterModels.BuildArms(kit, pivot);
            Drawn(kit, "C4", pivot.Transform.Find("RightArm/Forearm/Hand")!, "C4.Body", mat, V(0, 0.02f, 0.08f));
            Drawn(kit, "Detonator", pivot.Transform.Find("LeftArm/Forearm/Hand")!, "Detonator.Body", mat, V(0, 0.02f, 0.06f));
            // The prefixes are dropped, so "Gadget.Draw" is known to this player as "Draw" and
            // "Arms.idle" as "idle".
            var a = Clips(root, kit, "Arms.idle", "Arms.DropC4", "Arms.ActivateC4", "Gadget.Draw", "Gadget.PutDown");
            a.Clip = a.GetClip("idle");
            a.PlayAutomatically = true;
        });
        // The C4FP builder above asks for this mesh by name when it runs.
        kit.Add("Detonator.Body", new MeshBuilder().Box(Bk, V(0, 0, 0), V(0.04f, 0.025f, 0.08f)).Box(Palette.Red, V(0, 0.016f, 0.015f), V(0.018f, 0.01f, 0.018f)).Rod(Bk, V(0.012f, 0.01f, -0.03f), V(0.012f, 0.09f, -0.04f), 0.003f, 4).ToMesh(""));
        var gadgetDraw = new AnimationClip("Gadget.Draw");
        var gadgetPut = new AnimationClip("Gadget.PutDown");
        // Both arms rise together from 0.35 below and 0.1 behind their rest position, and PutDown
        // takes the same way back. These positions replace the ones the arms were built with, so
        // they must match the arms' rest position or the hands will shift.
        foreach (var (arm, at) in new[] { ("LeftArm", V(-0.22f, -0.32f, -0.05f)), ("RightArm", V(0.22f, -0.32f, -0.05f)) })
        {
            gadgetDraw.SetPosition(arm, (0f, at + V(0, -0.35f, -0.1f)), (0.5f, at));
            gadgetPut.SetPosition(arm, (0f, at), (0.4f, at + V(0, -0.35f, -0.1f)));
        }
        kit.Add(gadgetDraw);
        kit.Add(gadgetPut);

        // A curved plate raised on two pairs of splayed legs whose feet end at y 0, so the model
        // stands on its origin.
        var clay = new MeshBuilder().Top(Palette.Olive, 0.08f, V(0, 0.1f, 0), (-0.11f, -0.01f), (-0.06f, 0.02f), (0f, 0.03f), (0.06f, 0.02f), (0.11f, -0.01f), (0.11f, -0.03f), (0.06f, -0.0f), (0f, 0.005f), (-0.06f, 0f), (-0.11f, -0.03f))
            .Rod(Bk, V(-0.07f, 0.06f, -0.01f), V(-0.09f, 0f, 0.01f), 0.004f, 4).Rod(Bk, V(-0.07f, 0.06f, -0.01f), V(-0.05f, 0f, -0.03f), 0.004f, 4)
            .Rod(Bk, V(0.07f, 0.06f, -0.01f), V(0.09f, 0f, 0.01f), 0.004f, 4).Rod(Bk, V(0.07f, 0.06f, -0.01f), V(0.05f, 0f, -0.03f), 0.004f, 4)
            .Box(Bk, V(0, 0.15f, -0.005f), V(0.03f, 0.015f, 0.015f)).ToMesh("");
        kit.Add("Claymore.Body", clay);
        kit.AddModel("Claymore", root =>
        {
            Drawn(kit, "Body", root.Transform, "Claymore.Body", mat, Vector3.Zero);
            Draw(Node("Light", root.Transform, V(0.015f, 0.16f, -0.005f)), Primitives.Sphere(0.005f, 8, 6), kit.Material("LampGreen"));
            // An empty point at plate height, 0.1 ahead of the mine on its forward side.
            Node("ExplosionPoint", root.Transform, V(0, 0.1f, 0.1f));
        });
        kit.AddModel("GrenadeFP", root =>
        {
            var pivot = root;
            CharacterModels.BuildArms(kit, pivot);
            Drawn(kit, "Grenade", pivot.Transform.Find("RightArm/Forearm/Hand")!, "Grenade.Body", mat, V(0, 0.02f, 0.09f));
            var a = Clips(root, kit, "Arms.idle", "Arms.GrenadePull", "Arms.GrenadeThrow");
            a.Clip = a.GetClip("idle");
            a.PlayAutomatically = true;
        });
        kit.AddModel("ClaymoreFP", root =>
        {
            var pivot = root;
            CharacterModels.BuildArms(kit, pivot);
            // Tipped by 70 degrees and moved aside because the mesh is modelled standing upright.
            Drawn(kit, "Claymore", pivot.Transform.Find("RightArm/Forearm/Hand")!, "Claymore.Body", mat, V(-0.08f, 0.02f, 0.1f), V(-70, 0, 0));
            var a = Clips(root, kit, "Arms.idle", "Arms.ClaymoreDraw", "Arms.ClaymorePlant");
            a.Clip = a.GetClip("idle");
            a.PlayAutomatically = true;
        });

        // Sentry gun: tripod, turning head ("Turret"), tilting twin barrels ("Turret/Gun") with a laser.
        kit.Add("Sentry.Base", new MeshBuilder().Rod(Gm, V(0, 0.5f, 0), V(0, 0.8f, 0), 0.05f).Rod(Bk, V(0, 0.55f, 0), V(0.45f, 0f, 0), 0.025f).Rod(Bk, V(0, 0.55f, 0), V(-0.23f, 0f, 0.39f), 0.025f).Rod(Bk, V(0, 0.55f, 0), V(-0.23f, 0f, -0.39f), 0.025f)
            .Rod(Gm, V(0, 0.78f, 0), V(0, 0.84f, 0), 0.1f, 14).ToMesh(""));
        // The housing starts at y 0, so the turret's origin lies on the bearing and it turns about
        // the tripod's axis.
        kit.Add("Sentry.Turret", new MeshBuilder().Box(Palette.Olive, V(0, 0.1f, -0.05f), V(0.28f, 0.2f, 0.34f)).Box(Palette.Rgb(70, 76, 48), V(-0.19f, 0.08f, -0.08f), V(0.1f, 0.16f, 0.22f)).Box(Bk, V(0.16f, 0.14f, 0.0f), V(0.04f, 0.06f, 0.1f)).ToMesh(""));
        kit.Add("Sentry.Gun", new MeshBuilder().Box(Gm, V(0, 0, 0.12f), V(0.18f, 0.1f, 0.2f)).Rod(Bk, V(-0.045f, 0, 0.2f), V(-0.045f, 0, 0.75f), 0.018f).Rod(Bk, V(0.045f, 0, 0.2f), V(0.045f, 0, 0.75f), 0.018f)
            .Rod(Gm, V(-0.045f, 0, 0.7f), V(-0.045f, 0, 0.78f), 0.026f).Rod(Gm, V(0.045f, 0, 0.7f), V(0.045f, 0, 0.78f), 0.026f).Box(Bk, V(0, 0.07f, 0.2f), V(0.05f, 0.04f, 0.06f)).Box(Palette.Lens, V(0, 0.07f, 0.232f), V(0.03f, 0.02f, 0.005f)).ToMesh(""));
        // Turning and tilting are split over two nested nodes: "Turret" yaws and its child "Gun"
        // pitches, so the barrels follow the yaw without a curve for it.
        kit.AddModel("SentryGun", root =>
        {
            Drawn(kit, "Base", root.Transform, "Sentry.Base", mat, Vector3.Zero);
            // 0.84 is the top of the tripod's bearing plate; change both together.
            var turret = Drawn(kit, "Turret", root.Transform, "Sentry.Turret", mat, V(0, 0.84f, 0));
            var gun = Drawn(kit, "Gun", turret.Transform, "Sentry.Gun", mat, V(0, 0.14f, 0.05f));
            // Lies midway between the two barrels, just ahead of their ends at 0.78, so both share
            // one flash.
            Node("Muzzle", gun.Transform, V(0, 0, 0.8f));
            kit.Build("MuzzleFlash", gun.Transform.Find("Muzzle"))?.SetActive(false);
            var laser = Node("Laser", gun.Transform, V(0, 0.07f, 0.24f));
            // The beam is 10 long and centred 5 ahead, so it begins exactly at the "Laser" node.
            // Scaling that node along z changes the reach while the start stays put.
            Draw(Node("Beam", laser.Transform, V(0, 0, 5f)), Primitives.Box(V(0.006f, 0.006f, 10f)), kit.Material("Laser"), false);
            var a = Clips(root, kit, "Sentry.Search", "Sentry.Fire");
            a.Clip = a.GetClip("Search");
            a.PlayAutomatically = true;
        });
        var search = new AnimationClip("Sentry.Search") { WrapMode = WrapMode.Loop };
        // Sweeps 50 degrees to either side and ends where it began, so the loop has no jump.
        search.SetRotation("Turret", (0f, V(0, -50, 0)), (2f, V(0, 50, 0)), (4f, V(0, -50, 0)));
        // Nods twice per sweep, from 5 to -3 degrees and back every 2, so the scan covers height
        // as well as width.
        search.SetRotation("Turret/Gun", (0f, V(5, 0, 0)), (1f, V(-3, 0, 0)), (2f, V(5, 0, 0)), (3f, V(-3, 0, 0)), (4f, V(5, 0, 0)));
        kit.Add(search);
        var sfire = new AnimationClip("Sentry.Fire") { WrapMode = WrapMode.Loop };
        // The first and last keys repeat the gun's build position, and the middle one pulls it
        // back by 0.03. If the mount moves, these keys must move too.
        sfire.SetPosition("Turret/Gun", (0f, V(0, 0.14f, 0.05f)), (0.04f, V(0, 0.14f, 0.02f)), (0.1f, V(0, 0.14f, 0.05f)));
        kit.Add(sfire);

        // Orb turret: a floating armoured ball; its gun folds out from below.
        kit.Add("Orb.Body", new MeshBuilder().Ball(Palette.JetGrey, Vector3.Zero, 0.35f, default, 18).Part(Primitives.Torus(0.355f, 0.03f, 24, 6), Palette.JetDark, Vector3.Zero)
            .Ball(Palette.Black, V(0, 0.05f, 0.3f), 0.09f).Box(Palette.JetDark, V(0, 0.36f, 0), V(0.08f, 0.05f, 0.08f)).Rod(Palette.JetDark, V(0, 0.38f, 0), V(0, 0.5f, 0), 0.006f, 4).ToMesh(""));
        kit.Add("Orb.Turret", new MeshBuilder().Box(Gm, V(0, -0.05f, 0.05f), V(0.12f, 0.1f, 0.2f)).Rod(Bk, V(0, -0.05f, 0.15f), V(0, -0.05f, 0.45f), 0.02f).ToMesh(""));
        kit.AddModel("OrbTurret", root =>
        {
            Drawn(kit, "Body", root.Transform, "Orb.Body", mat, Vector3.Zero);
            Draw(Node("Eye", root.Transform, V(0, 0.05f, 0.37f)), Primitives.Sphere(0.04f, 10, 8), kit.Material("LampRed"));
            // Built in the folded pose, lowered by 0.15 with the barrel tipped 80 degrees down;
            // the unfolding clip starts from exactly these values.
            var turret = Drawn(kit, "Turret", root.Transform, "Orb.Turret", mat, V(0, -0.15f, 0), V(80, 0, 0));
            Node("Muzzle", turret.Transform, V(0, -0.05f, 0.47f));
            Node("TargetPoint", root.Transform, Vector3.Zero);
            var a = Clips(root, kit, "Orb.Take 001", "Orb.FightSequence", "Orb.Hover");
            // The orb hovers until told otherwise. The unfolding clip is found as "Take 001", the
            // part after the dot.
            a.Clip = a.GetClip("Hover");
            a.PlayAutomatically = true;
        });
        var unfold = new AnimationClip("Orb.Take 001");
        // Drops the gun from -0.15 to -0.36 while the next curve levels it, both within 0.6.
        unfold.SetPosition("Turret", (0f, V(0, -0.15f, 0)), (0.6f, V(0, -0.36f, 0)));
        unfold.SetRotation("Turret", (0f, V(80, 0, 0)), (0.6f, V(0, 0, 0)));
        kit.Add(unfold);
        // The fight sequence calls the orb's steps by name; flyLerp rises while it hops.
        var fight = new AnimationClip("Orb.FightSequence") { WrapMode = WrapMode.Loop };
        // Drives a member by its text name, so renaming OrbController or flyLerp breaks this curve
        // without a compile error. The value reaches 1 at 1.6 and stays there for the rest of the
        // clip.
        fight.SetMember("", "OrbController", "flyLerp", AnimationCurve.Smooth((0f, 0f), (1.6f, 1f), (6f, 1f)));
        // The first shot comes 0.8 after the fold-out event, longer than the 0.6 of the unfolding
        // clip. Four shots follow 0.4 apart, and the gun folds in 0.8 after the last one.
        fight.AddEvent(0f, "FlyToRandomPosition").AddEvent(2f, "FoldoutTurret").AddEvent(2.8f, "Shoot").AddEvent(3.2f, "Shoot").AddEvent(3.6f, "Shoot").AddEvent(4.0f, "Shoot").AddEvent(4.8f, "FoldinTurret");
        // The last event is at 4.8; setting the length to 6 leaves a pause before the loop starts
        // the next hop.
        fight.Length = 6f;
        kit.Add(fight);
        var hover = new AnimationClip("Orb.Hover") { WrapMode = WrapMode.Loop };
        hover.SetPosition("Body", (0f, V(0, 0, 0)), (1f, V(0, 0.05f, 0)), (2f, V(0, 0, 0)));
        // "Eye" is a sibling of "Body", so it needs the same rise of 0.05 at the same times to
        // stay on the ball.
        hover.SetPosition("Eye", (0f, V(0, 0.05f, 0.37f)), (1f, V(0, 0.1f, 0.37f)), (2f, V(0, 0.05f, 0.37f)));
        hover.SetRotation("Body", CurveInterpolation.Linear, (0f, V(0, 0, 0)), (2f, V(0, 40, 0)));
        kit.Add(hover);
    }

    // ---- shells and muzzle flash ----
    static void Effects(ContentKit kit)
    {
        // Turned so that the case lies along z, the direction the guns' barrels point.
        kit.Add("Shell.Rifle", new MeshBuilder().Lathe(Palette.Brass, Vector3.Zero, V(90, 0, 0), 8, (0f, -0.022f), (0.0055f, -0.022f), (0.0055f, 0.008f), (0.0035f, 0.015f), (0.0035f, 0.022f)).ToMesh(""));
        kit.Add("Shell.Pistol", new MeshBuilder().Lathe(Palette.Brass, Vector3.Zero, V(90, 0, 0), 8, (0f, -0.01f), (0.0048f, -0.01f), (0.0048f, 0.01f)).ToMesh(""));
        kit.Add("Shell.Shotgun", new MeshBuilder().Rod(Palette.Red, V(0, 0, -0.02f), V(0, 0, 0.035f), 0.01f, 8).Rod(Palette.Brass, V(0, 0, -0.028f), V(0, 0, -0.016f), 0.0105f, 8).ToMesh(""));
        foreach (var (model, mesh) in new[] { ("ShellRifle", "Shell.Rifle"), ("ShellPistol", "Shell.Pistol"), ("ShellShotgun", "Shell.Shotgun") })
        {
            string m = mesh;
            kit.AddModel(model, root =>
            {
                Drawn(kit, "Shell", root.Transform, m, "Painted", Vector3.Zero);
                var a = Clips(root, kit, "Shell.Eject1", "Shell.Eject2");
                // Clips leaves automatic play off and it stays off here, so the shell waits until
                // something plays an ejection.
                a.Clip = a.GetClip("Eject1");
            });
        }
        // Animated ejections: an arc out to the right with a tumble.
        for (int i = 1; i <= 2; i++)
        {
            var c = new AnimationClip("Shell.Eject" + i);
            // Eject1 goes 0.33 out and 0.16 up, Eject2 0.41 out and 0.2 up, so that two shells
            // need not fly alike.
            float side = 0.25f + i * 0.08f, up = 0.12f + i * 0.04f;
            // Halfway out at 0.15 the shell is at its highest, then it drops to 0.25 below the
            // start at 0.4.
            c.SetPosition("Shell", (0f, Vector3.Zero), (0.15f, V(side * 0.5f, up, -0.03f)), (0.4f, V(side, -0.25f, -0.08f)));
            // The angle about x is 720 for the first clip and 1440 for the second: two and four
            // whole turns. Linear keys keep the spin even.
            c.SetRotation("Shell", CurveInterpolation.Linear, (0f, Vector3.Zero), (0.4f, V(720 * i, 360, 180)));
            kit.Add(c);
        }

        // Muzzle flash: a star facing forward and two crossed blades along the barrel.
        kit.Add("MuzzleFlash.Front", Primitives.Quad(0.16f, 0.16f));
        // One blade lies flat and the other stands upright, both with their 0.22 side along z.
        // Centred at 0.1 they reach from -0.01 to 0.21, so the flash starts at the muzzle and
        // points forward.
        kit.Add("MuzzleFlash.Side", new MeshBuilder().Part(Primitives.Quad(0.1f, 0.22f), Palette.White, V(0, 0, 0.1f), V(90, 0, 0)).Part(Primitives.Quad(0.22f, 0.1f), Palette.White, V(0, 0, 0.1f), V(0, 90, 0)).ToMesh(""));
        kit.AddModel("MuzzleFlash", root =>
        {
            var mat = kit.Material("MuzzleFlash");
            Draw(Node("Front", root.Transform, V(0, 0, 0.02f), V(0, 180, 0)), kit.Mesh("MuzzleFlash.Front"), mat, false);
            Draw(Node("Side", root.Transform, Vector3.Zero), kit.Mesh("MuzzleFlash.Side"), mat, false);
            // The light is part of the model, so switching the flash off switches it off too.
            var light = Node("Light", root.Transform, V(0, 0, 0.1f)).AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.75f, 0.4f, 1f);
            light.Intensity = 2f;
            light.Range = 4f;
            var a = Clips(root, kit, "MuzzleFlash.Flicker");
            a.Clip = a.GetClip("Flicker");
            // A gun keeps its flash inactive, so switching it on is meant to be enough to show the
            // flicker.
            a.PlayAutomatically = true;
        });
        var flick = new AnimationClip("MuzzleFlash.Flicker") { WrapMode = WrapMode.Loop };
        flick.SetScale("Front", (0f, V(1, 1, 1)), (0.03f, V(0.7f, 0.7f, 1)), (0.06f, V(1.15f, 1.15f, 1)), (0.09f, V(1, 1, 1)));
        // The curve replaces the built rotation, so both keys repeat the 180 degrees about y that
        // turn the star to face forward; the spin itself is about z.
        flick.SetRotation("Front", CurveInterpolation.Linear, (0f, V(0, 180, 0)), (0.09f, V(0, 180, 95)));
        // Stretches the blades along the barrel at 0.045, the middle of the 0.09 loop, while they
        // get narrower.
        flick.SetScale("Side", (0f, V(1, 1, 1)), (0.045f, V(0.8f, 0.8f, 1.3f)), (0.09f, V(1, 1, 1)));
        kit.Add(flick);
    }
}
