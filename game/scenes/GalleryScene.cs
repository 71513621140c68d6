/*
 * Builds the whole gallery in one pass: light and fog, a terrain strip, then a row of stands along
 * the x axis. The local function Stand reserves the next stretch of the row and registers an
 * exhibit with the GalleryController, while Place builds a model at a world position. Both share
 * the running x and the ground height y, so the order of the Stand calls is the order on the field
 * and in the exhibit list. Each exhibit then receives its animation components, its step names
 * and, where a clip name is not enough, an OnStep callback. A last loop starts the first clips.
 */
using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Content;

namespace Paradrop.Game.Scenes;

/// <summary>
/// Scene 3, "Gallery": the game's generated models on stands along a field, each playing its
/// clips: the characters, the guns and gear, the turrets, the vehicles and the world things.
/// Right/Left (or N/P) walks the camera from stand to stand; Up/Down steps through the clips.
/// </summary>
public static class GalleryScene
{
    public const int BuildIndex = 3;
    public const string Name = "Gallery";

    public static void Build(Scene scene)
    {
        var kit = ContentKit.Shared;
        var settings = RenderSettings.Of(scene);
        settings.Fog = true;
        settings.FogStart = 60f;
        settings.FogEnd = 260f;
        settings.AmbientColor = new Color(0.42f, 0.44f, 0.48f);

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        // Lies past the fog's end at 260, so distant things have faded out before the far plane
        // cuts them.
        camera.FarClip = 400f;
        camera.FieldOfView = 55f;
        cam.AddComponent<AudioSource>();

        var sun = new GameObject("Sun");
        var sl = sun.AddComponent<Light>();
        sl.Type = LightType.Directional;
        sl.Intensity = 1.0f;
        sl.Color = new Color(1f, 0.95f, 0.85f);
        sl.Shadows = true;
        sun.Transform.EulerAngles = new Vector3(48, -35, 0);
        var fill = new GameObject("Fill light");
        var fl = fill.AddComponent<Light>();
        fl.Type = LightType.Directional;
        fl.Intensity = 0.3f;
        fl.Color = new Color(0.7f, 0.8f, 1f);
        fill.Transform.EulerAngles = new Vector3(30, 150, 0);

        // A field: concrete pads along the row of stands, grass around, dirt in the hollows.
        var ground = new GameObject("Terrain");
        // Shifts the terrain so that its local z of 60 is world z 0, the line of the stands. It
        // covers x from -40 to 320; a row grown longer than that would run off its end.
        ground.Transform.Position = new Vector3(-40, 0, -60);
        // The ground is level at 1 within 22 units of the row, then rises over the next 40 by up
        // to 3 times the noise factor.
        WorldModels.BuildTerrain(kit, ground, new Vector3(360, 12, 140),
            (x, z) => 1f + 3f * Mathf.Clamp01((MathF.Abs(z - 60f) - 22f) / 40f) * (0.6f + 0.4f * Noise.Value(x * 0.03f, z * 0.03f, 3)),
            (x, z, h, w) =>
            {
                // Weight 0 covers the strip within 9 units of the row and shuts out the other two.
                // Elsewhere a noise value of 0.7 gives weight 2 = 0.54 and weight 1 = 1 - 0.54 *
                // 0.7 = 0.62; below about 0.45 weight 2 is zero.
                float pad = MathF.Abs(z - 60f) < 9f ? 1f : 0f;
                w[0] = pad;
                w[2] = (1f - pad) * Mathf.Clamp01(Noise.Value(x * 0.06f, z * 0.06f, 9) * 2.2f - 1f);
                w[1] = 1f - pad - w[2] * 0.7f;
            });
        // Must equal the level part of the height function above, or the models would float or
        // sink.
        float y = 1f;

        var gallery = new GameObject("Gallery").AddComponent<GalleryController>();
        // Hands over the camera's transform; no position is set for it here.
        gallery.Eye = cam.Transform;
        float x = 0f;

        // Takes a world position and a uniform scale. The model name has to be one the kit can
        // build, because the result is used without a null check.
        GameObject Place(string model, Vector3 at, float yaw = 180f, float scale = 1f)
        {
            var go = kit.Build(model)!;
            go.Transform.Position = at;
            go.Transform.EulerAngles = new Vector3(0, yaw, 0);
            go.Transform.LocalScale = new Vector3(scale, scale, scale);
            return go;
        }

        // Moves x by half the width before and half after, so the exhibit sits in the middle of
        // its stretch: two stands 6 wide get centres 3 and 9. focusY counts from the ground, not
        // from zero.
        GalleryExhibit Stand(string title, float width, float distance, float height, float focusY)
        {
            x += width * 0.5f;
            var e = new GalleryExhibit { Title = title, Focus = new Vector3(x, y + focusY, 0), Distance = distance, Height = height };
            gallery.Exhibits.Add(e);
            x += width * 0.5f;
            return e;
        }

        // ---- characters ----
        var soldier = Stand("Soldier", 6, 4.2f, 1.0f, 0.9f);
        // The focus hangs at chest height for the view, so Y is put back to the ground for the
        // model's feet. The stands below do the same for whatever rests on the ground.
        soldier.Players.Add(Place("Soldier", soldier.Focus with { Y = y }).GetComponent<Animation>()!);
        soldier.Steps = new[] { "idle", "walk", "run", "crouch", "crouchWalk", "prone", "aim", "shoot", "jump", "strafeLeft", "walkBack", "death" };

        var fp = Stand("First-person arms, legs and shadow body", 6, 3.6f, 1.2f, 0.9f);
        var arms = Place("FirstPersonArms", fp.Focus + new Vector3(-1.2f, 0.6f, 0), 180f, 1.4f);
        var legs = Place("FirstPersonLegs", fp.Focus with { Y = y, X = fp.Focus.X + 0.2f });
        var shadow = Place("ShadowBody", fp.Focus with { Y = y, X = fp.Focus.X + 1.4f });
        fp.Players.Add(arms.GetComponent<Animation>()!);
        fp.Players.Add(legs.GetComponent<Animation>()!);
        fp.Players.Add(shadow.GetComponent<Animation>()!);
        // One list serves three models with different clips, so a name need not exist on all of
        // them.
        fp.Steps = new[] { "idle", "GrenadePull", "GrenadeThrow", "Knife", "ClaymoreDraw", "ClaymorePlant", "walk", "run", "crouchWalk", "strafeRight" };

        var zombie = Stand("Zombie", 6, 4.2f, 1.1f, 0.9f);
        zombie.Players.Add(Place("Zombie", zombie.Focus with { Y = y }).GetComponent<Animation>()!);
        zombie.Steps = new[] { "walk", "idle", "attack", "death" };

        var beast = Stand("Beast", 6, 3.8f, 1.0f, 0.5f);
        beast.Players.Add(Place("Beast", beast.Focus with { Y = y }, 150f).GetComponent<Animation>()!);
        beast.Steps = new[] { "idle", "walk", "crouchLook", "attack", "death" };

        var monster = Stand("Patrol monster (state machine)", 7, 5.5f, 1.6f, 1.2f);
        var mAnim = Place("PatrolMonster", monster.Focus with { Y = y }).GetComponent<Animator>()!;
        monster.Animators.Add(mAnim);
        monster.Steps = new[] { "Idle", "Walk", "Roar", "Attack1", "Attack2", "Hit", "Feed" };
        // Speed is set on every step, so leaving Walk also puts it back to 0.
        monster.OnStep = s => mAnim.SetInteger("Speed", s == "Walk" ? 1 : 0);

        var survivor = Stand("Survivor (third person, state machine)", 6, 4.2f, 1.1f, 0.9f);
        var sAnim = Place("Survivor", survivor.Focus with { Y = y }, 160f).GetComponent<Animator>()!;
        survivor.Animators.Add(sAnim);
        // The trailing spaces are significant: they make three distinct steps out of one state,
        // told apart in OnStep. Trimming them would merge the three.
        survivor.Steps = new[] { "Locomotion", "Locomotion ", "Locomotion  ", "Crouch", "Axe", "KickDoor", "Jump", "Die" };
        survivor.OnStep = s =>
        {
            // No space gives speed 0, one space 1 and two spaces 2.5. Layer 1 is weighted in only
            // for the first.
            sAnim.SetFloat("Speed", s == "Locomotion " ? 1f : s == "Locomotion  " ? 2.5f : 0f);
            sAnim.SetLayerWeight(1, s == "Locomotion" ? 1f : 0f);
            // The padded names are not the state's own name, so the fade is asked for here with
            // the plain one.
            if (s.StartsWith("Locomotion")) sAnim.CrossFadeInFixedTime("Locomotion", 0.25f);
        };

        // ---- guns ----
        foreach (var gun in WeaponModels.Guns)
        {
            var e = Stand(gun, 3.2f, 1.5f, 0.35f, 1.0f);
            var g = Place(gun, e.Focus, 180f, 1.6f);
            e.Players.Add(g.GetComponent<Animation>()!);
            // Puts Idle first exactly once, wherever the gun lists it: Fire, Idle, Reload becomes
            // Idle, Fire, Reload. The first step is the one started at the end of Build.
            e.Steps = WeaponModels.ClipNames(gun).Where(c => c != "Idle").Prepend("Idle").ToArray();
        }
        var gear = Stand("Knife, axe, grenade, sticky grenade, C4, claymore", 5, 2.2f, 0.6f, 0.6f);
        string[] gearModels = { "Knife", "Axe", "Grenade", "StickyGrenade", "C4", "Claymore" };
        for (int i = 0; i < gearModels.Length; i++)
        {
            // Six items 0.6 apart run from -1.5 to 1.5 around the focus, each turned 15 degrees
            // further. The stand has no steps; the items get a GallerySpin instead.
            var item = Place(gearModels[i], gear.Focus + new Vector3(-1.5f + i * 0.6f, -0.3f, 0), 200f + i * 15f, 2.2f);
            item.AddComponent<GallerySpin>();
        }

        var turrets = Stand("Sentry gun and orb turret", 7, 4.5f, 1.3f, 0.9f);
        var sentry = Place("SentryGun", turrets.Focus with { Y = y, X = turrets.Focus.X - 1.5f });
        var orb = Place("OrbTurret", turrets.Focus + new Vector3(1.6f, 0.6f, 0));
        turrets.Players.Add(sentry.GetComponent<Animation>()!);
        turrets.Players.Add(orb.GetComponent<Animation>()!);
        turrets.Steps = new[] { "Search", "Fire", "Take 001", "Hover" };

        // ---- vehicles ----
        var car = Stand("Car", 9, 7f, 2.2f, 0.8f);
        var carGo = Place("Car", car.Focus with { Y = y }, 140f);
        var carAnim = carGo.GetComponent<Animation>()!;
        car.Players.Add(carAnim);
        var carDoor = carGo.GetComponent<Animator>();
        car.Steps = new[] { "Drive", "Door" };
        // The door is driven by a flag and not by a clip, so going back to Drive also closes it. A
        // car without an Animator just skips this.
        car.OnStep = s => carDoor?.SetBool("Open", s == "Door");

        var heli = Stand("Helicopter", 16, 14f, 4.5f, 1.5f);
        heli.Players.Add(Place("Helicopter", heli.Focus with { Y = y }, 120f).GetComponent<Animation>()!);
        heli.Steps = new[] { "RotorSpin" };

        var jet = Stand("Jet", 18, 16f, 4f, 3f);
        // The focus is 3 above the ground and the jet 1 above that, which puts it at height 5.
        jet.Players.Add(Place("Jet", jet.Focus + new Vector3(0, 1f, 0), 130f).GetComponent<Animation>()!);
        jet.Steps = new[] { "Fly" };

        // ---- world things ----
        var town = Stand("House, warehouse, watch tower", 34, 24f, 7f, 2.5f);
        Place("House", town.Focus with { Y = y, X = town.Focus.X - 11f }, 170f);
        // Z replaces the focus's zero and so is a world position; it sets the warehouse back from
        // the line between the house and the tower.
        Place("Warehouse", town.Focus with { Y = y, Z = 6f }, 180f);
        Place("WatchTower", town.Focus with { Y = y, X = town.Focus.X + 9f, Z = -3f }, 200f);

        var props = Stand("Crates, barrels, door, ladder, glass", 12, 7.5f, 2.2f, 0.8f);
        Place("Crate", props.Focus with { Y = y, X = props.Focus.X - 4.5f });
        // Stacked one unit up on the first crate, slightly shifted and turned so the pile looks
        // uneven.
        Place("Crate", props.Focus with { Y = y + 1f, X = props.Focus.X - 4.4f }, 200f);
        Place("Crate", props.Focus with { Y = y, X = props.Focus.X - 3.3f, Z = 0.4f }, 160f);
        Place("Barrel", props.Focus with { Y = y, X = props.Focus.X - 2f });
        Place("ExplosiveBarrel", props.Focus with { Y = y, X = props.Focus.X - 1.2f, Z = 0.3f });
        var door = Place("Door", props.Focus with { Y = y, X = props.Focus.X + 0.6f });
        Place("Ladder", props.Focus with { Y = y, X = props.Focus.X + 2.4f, Z = 0.5f }, 180f);
        var glass = Place("GlassPane", props.Focus with { Y = y, X = props.Focus.X + 4.2f });
        var doorAnim = door.GetComponent<Animator>()!;
        props.Animators.Add(doorAnim);
        // The second Closed carries a trailing space so that the door can return to rest between
        // its two openings as a step of its own.
        props.Steps = new[] { "Closed", "OpenForward", "Closed ", "OpenBackward", "Shattered glass" };
        props.OnStep = s =>
        {
            // Both children are set on every step, so moving on from the shattered step restores
            // the whole pane. The glass model must contain both names.
            glass.Transform.Find("Glass")!.GameObject.SetActive(s != "Shattered glass");
            glass.Transform.Find("Shattered")!.GameObject.SetActive(s == "Shattered glass");
            if (s == "Closed ") doorAnim.CrossFadeInFixedTime("Closed", 0.25f);
        };

        var nature = Stand("Trees and the parachute canopy", 16, 13f, 5f, 4f);
        Place("PineTree", nature.Focus with { Y = y, X = nature.Focus.X - 5f, Z = 2f });
        Place("Tree", nature.Focus with { Y = y, X = nature.Focus.X - 1.5f, Z = 3f });
        Place("Bush", nature.Focus with { Y = y, X = nature.Focus.X - 3f, Z = -1f });
        var chute = Place("ParachuteCanopy", nature.Focus + new Vector3(4f, 1.5f, 0));
        var chuteAnim = chute.GetComponent<Animation>()!;
        nature.Players.Add(chuteAnim);
        nature.Steps = new[] { "Sway", "Open" };
        // Hangs 1.8 below the canopy's origin. He is not added to the stand's Players, so the
        // canopy's steps leave his pose alone.
        var soldierUnder = Place("Soldier", chute.Transform.Position + new Vector3(0, -1.8f, 0));
        soldierUnder.GetComponent<Animation>()!.Play("jump");
        // The search also returns the soldier's own component, which has to stay on for the jump
        // clip; only those on child objects are switched off.
        foreach (var a in soldierUnder.GetComponentsInChildren<Animation>()) if (a.GameObject != soldierUnder) a.Enabled = false;

        // Idle clips start at once, so every stand moves before it is visited.
        foreach (var e in gallery.Exhibits)
        {
            if (e.Steps.Length == 0) continue;
            // Only models that own the first clip start, which matters on stands with a shared
            // list. Animators are not touched and OnStep is not called here.
            foreach (var a in e.Players) if (a.HasClip(e.Steps[0])) a.Play(e.Steps[0]);
        }
    }
}
