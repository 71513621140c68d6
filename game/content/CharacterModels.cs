/*
 * Fills a ContentKit with character meshes, animation clips and the patrol monster's state
 * machine, and registers the builders that assemble the characters' object trees. Generate runs
 * while the kit is being constructed: meshes, clips and the controller are added at once, but the
 * lambdas given to AddModel are only stored, and look up what they need by name when a model is
 * built later. For the arms, the beast and the monster, one set of path constants keys the rest
 * offsets, the poses and the built tree, so a clip's track and the object it moves carry the same
 * path. Humanoid supplies the bodies and clips of the soldier, zombie and survivor.
 */
using System.Numerics;
using Paradrop.Engine;
using static Paradrop.Game.Content.ModelKit;

namespace Paradrop.Game.Content;

/// <summary>
/// Characters: the soldier (ragdoll-ready), the first-person arms, legs and shadow body, the
/// zombie, the beast, the patrol monster and the third-person survivor, with their clips; and the
/// eye's clips that the player's camera plays.
/// </summary>
internal static class CharacterModels
{
    /// <summary>
    /// Adds the shared data first, then stores the model builders. A builder may name something
    /// registered after this method returns, because its lookups happen only when it runs; the
    /// monster's controller, by contrast, fetches its clips during this call.
    /// </summary>
    public static void Generate(ContentKit kit)
    {
        // Three looks serve five models: the shadow body and the first-person legs are built from
        // the Soldier look, so they need no meshes of their own here.
        foreach (var look in new[] { Humanoid.Look.Soldier, Humanoid.Look.Zombie, Humanoid.Look.Survivor }) Humanoid.MakeMeshes(kit, look);
        Humanoid.MakeClips(kit);
        EyeClips(kit);
        ArmsMeshesAndClips(kit);
        BeastMeshesAndClips(kit);
        MonsterMeshesAndClips(kit);

        kit.AddModel("Soldier", root =>
        {
            // The scope ends with this one statement, so it covers the body but not the rifle
            // built below. ShadowBody builds the same look outside such a scope.
            using (RagdollHooks.WithRagdoll()) Humanoid.Build(kit, root, Humanoid.Look.Soldier);
            var hand = root.Transform.Find(Humanoid.RHand)!;
            var holder = Node("WeaponHolder", hand, V(0.0f, -0.08f, 0.03f), V(90, 0, 0));
            // Builds another registered model under the holder. The result is not used, so if the
            // name is unknown the kit logs a warning and the soldier simply has empty hands.
            kit.Build("AssaultRifle", holder.Transform);
            var a = root.AddComponent<Animation>();
            Humanoid.AddSoldierClips(a, kit);
            a.Clip = a.GetClip("idle");
            // The three upper-body clips are mixed in from Spine1, which leaves the hips and legs
            // to whatever movement clip is playing. All three need this, or aiming would also pose
            // the legs.
            a["aim"]!.AddMixingTransform(root.Transform.Find(Humanoid.Spine1)!);
            a["idleAim"]!.AddMixingTransform(root.Transform.Find(Humanoid.Spine1)!);
            a["shoot"]!.AddMixingTransform(root.Transform.Find(Humanoid.Spine1)!);
            // A higher layer lets the shot show over clips in lower layers, the aim clips included
            // if they are left below 5.
            a["shoot"]!.Layer = 5;
        });
        kit.AddModel("ShadowBody", root =>
        {
            Humanoid.Build(kit, root, Humanoid.Look.Soldier);
            var a = root.AddComponent<Animation>();
            Humanoid.AddSoldierClips(a, kit);
            a.Clip = a.GetClip("idle");
        });
        kit.AddModel("FirstPersonLegs", root =>
        {
            Humanoid.Build(kit, root, Humanoid.Look.Soldier, legsOnly: true);
            var a = root.AddComponent<Animation>();
            Humanoid.AddSoldierClips(a, kit);
            a.Clip = a.GetClip("idle");
        });
        kit.AddModel("Zombie", root =>
        {
            using (RagdollHooks.WithRagdoll()) Humanoid.Build(kit, root, Humanoid.Look.Zombie);
            // Clips are requested by their full kit name but found on the component by the part
            // after the dot: "Zombie.walk" here is "walk" in the lines below.
            var a = Clips(root, kit, "Zombie.idle", "Zombie.walk", "Zombie.attack", "Zombie.death");
            a.Clip = a.GetClip("walk");
            a.PlayAutomatically = true;
            // Lifts the attack above the looping walk, so it can be played without stopping the
            // walk first.
            a["attack"]!.Layer = 10;
        });
        kit.AddModel("Survivor", root =>
        {
            // Build returns the bones keyed by their paths, which saves searching the tree for the
            // holsters and hand points.
            var bones = Humanoid.Build(kit, root, Humanoid.Look.Survivor);
            var back = bones[Humanoid.Spine2];
            var shotgunHolster = Node("ShotgunHolster", back, V(0.05f, 0.05f, -0.16f), V(0, 0, 60));
            // Unlike the axe, the shotgun is used after building, so its model must be registered:
            // Build returns null for an unknown name and the next line would throw.
            var gun = kit.Build("Shotgun", shotgunHolster.Transform)!;
            // Build names a root after its model, so this replaces "Shotgun"; a search by name
            // under the survivor has to use this exact string.
            gun.Name = "remmington";
            var axeHolster = Node("AxeHolster", back, V(-0.08f, 0.02f, -0.17f), V(0, 0, -35));
            kit.Build("Axe", axeHolster.Transform);
            Node("RightHandPoint", bones[Humanoid.RHand], V(0, -0.08f, 0.03f));
            Node("LeftHandPoint", bones[Humanoid.LHand], V(0, -0.08f, 0.03f));
            var an = root.AddComponent<Animator>();
            an.Controller = kit.Controller("Survivor");
            an.HeadBone = bones[Humanoid.Head];
            an.SpineBone = bones[Humanoid.Spine1];
        });
        kit.AddModel("FirstPersonArms", root =>
        {
            BuildArms(kit, root);
            var a = Clips(root, kit, "Arms.idle", "Arms.GrenadePull", "Arms.GrenadeThrow", "Arms.ClaymoreDraw", "Arms.ClaymorePlant", "Arms.Knife", "Arms.DropC4", "Arms.ActivateC4");
            a.Clip = a.GetClip("idle");
            a.PlayAutomatically = true;
        });
        kit.AddModel("Beast", root =>
        {
            BuildBeast(kit, root);
            var a = Clips(root, kit, "Beast.walk", "Beast.idle", "Beast.crouchLook", "Beast.attack", "Beast.death");
            a.Clip = a.GetClip("idle");
            a.PlayAutomatically = true;
        });
        kit.AddModel("PatrolMonster", root =>
        {
            BuildMonster(kit, root);
            var an = root.AddComponent<Animator>();
            an.Controller = kit.Controller("PatrolMonster");
            // This literal repeats the value of MHead. Renaming a part of that chain in the
            // constants needs the same change here, or Find no longer reaches the head.
            an.HeadBone = root.Transform.Find("Hips/Spine/Chest/Head");
        });
    }

    // ---- the eye's and the weapon bob's clips (on the player's camera rig) ----
    static void EyeClips(ContentKit kit)
    {
        // The empty path makes the clip move the very object that plays it. All the eye clips
        // begin and end at zero offset and zero turn, so loops close without a jump and a stopped
        // clip can leave the view centred.
        var run = new AnimationClip("Eye.CameraRun") { WrapMode = WrapMode.Loop };
        // One second holds two steps: the eye is at x 0.04 at 0.25 s and at -0.04 at 0.75 s, but
        // dips to y -0.05 both times. The roll below uses the same key times with the opposite
        // sign to x; move the keys of both tracks together.
        run.SetPosition("", (0f, V(0, 0, 0)), (0.25f, V(0.04f, -0.05f, 0)), (0.5f, V(0, 0, 0)), (0.75f, V(-0.04f, -0.05f, 0)), (1f, V(0, 0, 0)));
        run.SetRotation("", (0f, V(0, 0, 0)), (0.25f, V(1.2f, 0, -1.5f)), (0.5f, V(0, 0, 0)), (0.75f, V(1.2f, 0, 1.5f)), (1f, V(0, 0, 0)));
        kit.Add(run);
        var idle = new AnimationClip("Eye.IdleAnimation") { WrapMode = WrapMode.Loop };
        idle.SetPosition("", (0f, V(0, 0, 0)), (1.5f, V(0, -0.006f, 0)), (3f, V(0, 0, 0)));
        idle.SetRotation("", (0f, V(0, 0, 0)), (1.5f, V(0.3f, 0, 0)), (3f, V(0, 0, 0)));
        kit.Add(idle);
        var breath = new AnimationClip("Eye.Breath2") { WrapMode = WrapMode.Loop };
        breath.SetPosition("", (0f, V(0, 0, 0)), (1.8f, V(0.004f, -0.012f, 0)), (3.6f, V(0, 0, 0)));
        breath.SetRotation("", (0f, V(0, 0, 0)), (1.8f, V(0.6f, 0.3f, 0.2f)), (3.6f, V(0, 0, 0)));
        kit.Add(breath);
        var walk = new AnimationClip("Eye.WalkAnimation") { WrapMode = WrapMode.Loop };
        walk.SetPosition("", (0f, V(0, 0, 0)), (0.5f, V(0.012f, -0.01f, 0)), (1f, V(0, 0, 0)), (1.5f, V(-0.012f, -0.01f, 0)), (2f, V(0, 0, 0)));
        walk.SetRotation("", (0f, V(0, 0, 0)), (0.5f, V(0.4f, 0.6f, 0.8f)), (1f, V(0, 0, 0)), (1.5f, V(0.4f, -0.6f, -0.8f)), (2f, V(0, 0, 0)));
        kit.Add(walk);
        var knife = new AnimationClip("Eye.KnifeSwing") { WrapMode = WrapMode.Once };
        // Sets no position keys, so the swing only turns the view.
        knife.SetRotation("", (0f, V(0, 0, 0)), (0.12f, V(2, -3, 3)), (0.3f, V(-1, 2, -2)), (0.5f, V(0, 0, 0)));
        kit.Add(knife);
    }

    // ---- first-person arms: two sleeves and gloves reaching from below the eye ----
    const string LArm = "LeftArm", LFore = LArm + "/Forearm", LGlove = LFore + "/Hand", RArm = "RightArm", RFore = RArm + "/Forearm", RGlove = RFore + "/Hand";

    /// <summary>
    /// Offsets are local to the parent part, not to the eye. Unrotated, the left hand joint lies at
    /// z -0.05 + 0.28 + 0.26 = 0.49. The keys must cover the paths listed in BuildArms, which
    /// indexes this table directly and throws on a missing one.
    /// </summary>
    static readonly Dictionary<string, Vector3> ArmsRest = new()
    {
        [LArm] = V(-0.22f, -0.32f, -0.05f), [LFore] = V(0, 0, 0.28f), [LGlove] = V(0, 0, 0.26f),
        [RArm] = V(0.22f, -0.32f, -0.05f), [RFore] = V(0, 0, 0.28f), [RGlove] = V(0, 0, 0.26f),
    };

    static void ArmsMeshesAndClips(ContentKit kit)
    {
        // Both arms share these meshes, which run along +z from the joint. The upper limb ends at
        // 0.27 and the forearm joint sits at 0.28, so changing a length here means changing the
        // offset in ArmsRest too.
        kit.Add("Arms.Upper", new MeshBuilder().Limb(Palette.Uniform, V(0, 0, 0), V(0, 0, 0.27f), 0.055f).ToMesh(""));
        kit.Add("Arms.Fore", new MeshBuilder().Limb(Palette.Uniform, V(0, 0, 0), V(0, 0, 0.2f), 0.047f).Box(Palette.UniformDark, V(0, 0, 0.21f), V(0.1f, 0.1f, 0.05f)).Box(Palette.Black, V(0, 0.045f, 0.12f), V(0.05f, 0.015f, 0.06f)).ToMesh(""));
        kit.Add("Arms.Hand", new MeshBuilder().Box(Palette.Glove, V(0, 0, 0.05f), V(0.085f, 0.05f, 0.1f)).Box(Palette.Glove, V(0.05f, 0.01f, 0.035f), V(0.025f, 0.025f, 0.06f), V(0, -30, 0)).Box(Palette.Glove, V(0, -0.01f, 0.11f), V(0.08f, 0.03f, 0.04f)).ToMesh(""));

        var rest = new Pose().R(LArm, -12, 15, 0).R(RArm, -12, -15, 0).R(LFore, -10, 10, 0).R(RFore, -10, -10, 0);
        // The variation is made on a Copy, because rest itself is also the first and last key here
        // and is reused by later clips. Identical end keys make the 3 s loop seamless.
        kit.Add(FromPoses("Arms.idle", WrapMode.Loop, ArmsRest, (0f, rest), (1.5f, rest.Copy().R(LArm, -13, 15, 1).R(RArm, -13, -15, -1)), (3f, rest)));
        var pullUp = new Pose().R(RArm, -40, -25, 0).R(RFore, -60, 0, 0).R(LArm, -35, 30, 0).R(LFore, -50, -10, 0);
        kit.Add(FromPoses("Arms.GrenadePull", WrapMode.Once, ArmsRest, (0f, rest), (0.3f, pullUp), (0.5f, pullUp.Copy().R(LArm, -30, 40, 0)), (0.7f, pullUp)));
        var windUp = new Pose().R(RArm, -70, -10, 0).R(RFore, -90, 0, 0).P(RArm, V(0.3f, -0.15f, -0.2f)).R(LArm, -30, 20, 0);
        var release = new Pose().R(RArm, 10, -20, 0).R(RFore, -10, 0, 0).P(RArm, V(0.15f, -0.2f, 0.1f)).R(LArm, -10, 10, 0);
        // Starts in pullUp, the pose in which GrenadePull ends, so the two clips join without a
        // jump; it then returns to rest for the idle clip.
        kit.Add(FromPoses("Arms.GrenadeThrow", WrapMode.Once, ArmsRest, (0f, pullUp), (0.2f, windUp), (0.4f, release), (0.7f, rest)));
        var hold = new Pose().R(LArm, -20, 25, 0).R(RArm, -20, -25, 0).R(LFore, -30, 20, 0).R(RFore, -30, -20, 0);
        // The arms come up from y -0.6 to their rest height of -0.32, a rise of 0.28. The end
        // pose, hold, is also the first key of ClaymorePlant, so planting can follow directly.
        kit.Add(FromPoses("Arms.ClaymoreDraw", WrapMode.Once, ArmsRest, (0f, rest.Copy().P(LArm, V(-0.22f, -0.6f, -0.05f)).P(RArm, V(0.22f, -0.6f, -0.05f))), (0.8f, hold)));
        kit.Add(FromPoses("Arms.ClaymorePlant", WrapMode.Once, ArmsRest, (0f, hold), (0.5f, hold.Copy().R(LArm, 30, 25, 0).R(RArm, 30, -25, 0).P(LArm, V(-0.22f, -0.45f, 0.05f)).P(RArm, V(0.22f, -0.45f, 0.05f))), (1f, rest)));
        var slashA = new Pose().R(RArm, -30, -40, -30).R(RFore, -40, -30, 0).P(RArm, V(0.35f, -0.2f, -0.1f));
        var slashB = new Pose().R(RArm, -10, 30, 20).R(RFore, -10, 20, 0).P(RArm, V(0.0f, -0.3f, 0.1f));
        kit.Add(FromPoses("Arms.Knife", WrapMode.Once, ArmsRest, (0f, rest), (0.25f, slashA), (0.45f, slashB), (0.9f, rest)));
        kit.Add(FromPoses("Arms.DropC4", WrapMode.Once, ArmsRest, (0f, rest), (0.15f, new Pose().R(RArm, -30, -10, 0).R(RFore, -20)), (0.4f, rest)));
        kit.Add(FromPoses("Arms.ActivateC4", WrapMode.Once, ArmsRest, (0f, rest), (0.15f, new Pose().R(LArm, -40, 30, 0).R(LFore, -70).R(LGlove, 30)), (0.35f, new Pose().R(LArm, -40, 30, 0).R(LFore, -70).R(LGlove, 0)), (0.5f, rest)));
    }

    /// <summary>Two arms under a root placed at the eye; hands reach forward where a weapon is held.</summary>
    public static void BuildArms(ContentKit kit, GameObject root, string? prefix = null)
    {
        var parts = new Dictionary<string, Transform>();
        // Parents must come before children, since each part looks up its parent among those
        // already placed.
        foreach (var path in new[] { LArm, LFore, LGlove, RArm, RFore, RGlove })
        {
            // The last slash splits a path into parent key and object name. "LeftArm/Forearm/Hand"
            // splits at 15 into parent "LeftArm/Forearm" and name "Hand"; "LeftArm" has no slash,
            // gives -1 and hangs directly under the root.
            int s = path.LastIndexOf('/');
            var parent = s < 0 ? root.Transform : parts[path[..s]];
            var go = Node(s < 0 ? path : path[(s + 1)..], parent, ArmsRest[path]);
            Draw(go, kit.Mesh(path.EndsWith("Hand") ? "Arms.Hand" : path.EndsWith("Forearm") ? "Arms.Fore" : "Arms.Upper"), kit.Material("Painted"), castShadows: false);
            parts[path] = go.Transform;
        }
        // Same upper-arm angles as the rest pose in ArmsMeshesAndClips, so the arms are already
        // held up before a clip plays; keep the two in step. The forearm angles of that pose come
        // only with the clips.
        parts[LArm].LocalEulerAngles = V(-12, 15, 0);
        parts[RArm].LocalEulerAngles = V(-12, -15, 0);
    }

    // ---- the beast: a lean four-legged hunter ----
    const string BBody = "Body", BHead = BBody + "/Head", BJaw = BHead + "/Jaw", BTail = BBody + "/Tail";
    /// <summary>
    /// Each constant is the full path from the model's root, built on its parent's constant.
    /// Changing a segment therefore carries through to the rest table, the poses and the object
    /// names, which are cut from these strings.
    /// </summary>
    const string BFL = BBody + "/FrontLeftLeg", BFLP = BFL + "/Paw", BFR = BBody + "/FrontRightLeg", BFRP = BFR + "/Paw";
    const string BBL = BBody + "/BackLeftLeg", BBLP = BBL + "/Paw", BBR = BBody + "/BackRightLeg", BBRP = BBR + "/Paw";

    /// <summary>
    /// The body height and leg offsets together put the paws on the ground: for a front leg 0.66 -
    /// 0.06 - 0.3 = 0.3, and the paw mesh has its foot box centred 0.29 below that joint. Change
    /// one and the others must follow.
    /// </summary>
    static readonly Dictionary<string, Vector3> BeastRest = new()
    {
        [BBody] = V(0, 0.66f, 0), [BHead] = V(0, 0.14f, 0.5f), [BJaw] = V(0, -0.06f, 0.08f), [BTail] = V(0, 0.06f, -0.55f),
        [BFL] = V(-0.13f, -0.06f, 0.36f), [BFLP] = V(0, -0.3f, 0), [BFR] = V(0.13f, -0.06f, 0.36f), [BFRP] = V(0, -0.3f, 0),
        [BBL] = V(-0.13f, -0.04f, -0.38f), [BBLP] = V(0, -0.3f, 0), [BBR] = V(0.13f, -0.04f, -0.38f), [BBRP] = V(0, -0.3f, 0),
    };

    static void BeastMeshesAndClips(ContentKit kit)
    {
        kit.Add("Beast.Body", new MeshBuilder().Ball(Palette.Fur, V(0, 0, 0.05f), 0.3f, V(0.75f, 0.8f, 2.0f)).Ball(Palette.FurDark, V(0, 0.08f, 0.3f), 0.24f, V(0.9f, 0.9f, 1f)).Ball(Palette.FurDark, V(0, 0.18f, 0.1f), 0.08f, V(0.6f, 0.6f, 3f)).ToMesh(""));
        kit.Add("Beast.Head", new MeshBuilder().Ball(Palette.Fur, V(0, 0.02f, 0), 0.14f, V(0.9f, 0.85f, 1f)).Box(Palette.Fur, V(0, 0, 0.14f), V(0.1f, 0.08f, 0.18f)).Box(Palette.Black, V(0, 0.02f, 0.235f), V(0.05f, 0.04f, 0.02f))
            .Box(Palette.EyeRed, V(-0.055f, 0.06f, 0.1f), V(0.03f, 0.02f, 0.02f)).Box(Palette.EyeRed, V(0.055f, 0.06f, 0.1f), V(0.03f, 0.02f, 0.02f))
            .Part(Primitives.Cone(0.04f, 0.11f, 6), Palette.FurDark, V(-0.07f, 0.15f, -0.02f)).Part(Primitives.Cone(0.04f, 0.11f, 6), Palette.FurDark, V(0.07f, 0.15f, -0.02f)).ToMesh(""));
        kit.Add("Beast.Jaw", new MeshBuilder().Box(Palette.FurDark, V(0, -0.01f, 0.08f), V(0.09f, 0.035f, 0.17f)).Box(Palette.Teeth, V(0, 0.015f, 0.12f), V(0.08f, 0.015f, 0.1f)).ToMesh(""));
        kit.Add("Beast.Leg", new MeshBuilder().Limb(Palette.Fur, V(0, 0, 0), V(0, -0.28f, 0), 0.05f).ToMesh(""));
        kit.Add("Beast.Paw", new MeshBuilder().Limb(Palette.FurDark, V(0, 0, 0), V(0, -0.26f, 0.02f), 0.035f).Box(Palette.FurDark, V(0, -0.29f, 0.04f), V(0.07f, 0.04f, 0.1f)).Box(Palette.Claw, V(0, -0.3f, 0.1f), V(0.06f, 0.02f, 0.03f)).ToMesh(""));
        kit.Add("Beast.Tail", new MeshBuilder().Rod(Palette.FurDark, V(0, 0, 0), V(0, -0.15f, -0.4f), 0.04f, 8, 0.015f).ToMesh(""));

        Pose P() => new();
        // Gives the pose at phase ph, where 0 to 1 is one full stride. Diagonal legs swing
        // together: front left and back right by s, the other two by -s. At ph 0, s is 0 and the
        // first pair's paws are bent by 30; at 0.25, s is 28 and no paw is bent; at 0.5 the second
        // pair bends.
        Pose Walk(float ph)
        {
            float s = MathF.Sin(ph * MathF.PI * 2f) * 28f;
            // Clamping the cosine at zero lets only one pair bend its paws at a time: lift acts
            // while s rises, liftB while it falls.
            float lift = MathF.Max(0f, MathF.Cos(ph * MathF.PI * 2f)) * 30f, liftB = MathF.Max(0f, -MathF.Cos(ph * MathF.PI * 2f)) * 30f;
            // Head and body use twice the stride's frequency, one bob for each diagonal pair: the
            // body is at 0.68 at ph 0.125 and at 0.64 at ph 0.375. The tail sways once per stride.
            return P().R(BFL, s).R(BBR, s).R(BFR, -s).R(BBL, -s).R(BFLP, -lift).R(BBRP, lift).R(BFRP, -liftB).R(BBLP, liftB)
                .R(BHead, MathF.Sin(ph * MathF.PI * 4f) * 4f).R(BTail, 10, MathF.Sin(ph * MathF.PI * 2f) * 20f, 0).P(BBody, V(0, 0.66f + MathF.Sin(ph * MathF.PI * 4f) * 0.02f, 0));
        }
        // Nine keys make eight intervals of 0.1 s. The ninth, at phase 1, repeats the pose of
        // phase 0, which closes the loop; with eight keys the last part of the stride would be
        // missing.
        kit.Add(FromPoses("Beast.walk", WrapMode.Loop, BeastRest, Enumerable.Range(0, 9).Select(i => (0.8f * i / 8f, Walk(i / 8f))).ToArray()));
        kit.Add(FromPoses("Beast.idle", WrapMode.Loop, BeastRest, (0f, P().R(BTail, 10, -15, 0).R(BHead, -5)), (1f, P().R(BTail, 10, 15, 0).R(BHead, 0, 12, 0).P(BBody, V(0, 0.65f, 0))), (2f, P().R(BTail, 10, -15, 0).R(BHead, -5))));
        var low = P().R(BFL, -30).R(BFR, -30).R(BFLP, 50).R(BFRP, 50).R(BBL, -40).R(BBR, -40).R(BBLP, 60).R(BBRP, 60).R(BHead, 20).R(BTail, 35).P(BBody, V(0, 0.45f, 0));
        // ClampForever holds the last key, so the beast stays crouched until another clip takes
        // over.
        kit.Add(FromPoses("Beast.crouchLook", WrapMode.ClampForever, BeastRest, (0f, P()), (0.8f, low), (1.5f, low.Copy().R(BHead, 15, 10, 0))));
        // The leap, up to y 0.8 and z 0.4, moves the Body part and not the model's root, and the
        // clip brings it back to the start pose at 0.7 s. Travel through the world has to come
        // from elsewhere.
        kit.Add(FromPoses("Beast.attack", WrapMode.Once, BeastRest, (0f, P()), (0.2f, low.Copy().R(BJaw, 35)), (0.35f, P().R(BFL, -60).R(BFR, -55).R(BBL, 30).R(BBR, 30).R(BHead, -15).R(BJaw, 40).P(BBody, V(0, 0.8f, 0.4f))), (0.5f, P().R(BJaw, 0).R(BHead, 10).P(BBody, V(0, 0.66f, 0.3f))), (0.7f, P())));
        kit.Add(FromPoses("Beast.death", WrapMode.ClampForever, BeastRest, (0f, P()), (0.5f, P().R(BBody, 0, 0, 60).R(BFL, -20).R(BBL, 20).P(BBody, V(0, 0.45f, 0))), (1f, P().R(BBody, 0, 0, 88).R(BFL, -40).R(BBL, 30).R(BJaw, 25).R(BHead, 10).P(BBody, V(0, 0.22f, 0)))));
    }

    static void BuildBeast(ContentKit kit, GameObject root)
    {
        var parts = new Dictionary<string, Transform>();
        // Parents again come first. The mesh name is listed separately because the four legs share
        // "Leg" and the four paws share "Paw".
        foreach (var (path, mesh) in new[] { (BBody, "Body"), (BHead, "Head"), (BJaw, "Jaw"), (BTail, "Tail"), (BFL, "Leg"), (BFLP, "Paw"), (BFR, "Leg"), (BFRP, "Paw"), (BBL, "Leg"), (BBLP, "Paw"), (BBR, "Leg"), (BBRP, "Paw") })
        {
            int s = path.LastIndexOf('/');
            var parent = s < 0 ? root.Transform : parts[path[..s]];
            var go = Node(s < 0 ? path : path[(s + 1)..], parent, BeastRest[path]);
            Draw(go, kit.Mesh("Beast." + mesh), kit.Material("Painted"));
            parts[path] = go.Transform;
        }
        // The colliders sit on the Body and Head parts rather than on the root, so they follow the
        // clips, for example down to y 0.22 at the end of the death clip.
        var body = parts[BBody].GameObject.AddComponent<CapsuleCollider>();
        // Direction 2 lays the capsule along z, the axis in which the body mesh is stretched.
        body.Direction = 2; body.Radius = 0.25f; body.Height = 1.2f;
        var head = parts[BHead].GameObject.AddComponent<SphereCollider>();
        head.Radius = 0.16f;
    }

    // ---- the patrol monster: a hunched brute with long clawed arms ----
    const string MHips = "Hips", MSpine = MHips + "/Spine", MChest = MSpine + "/Chest", MHead = MChest + "/Head", MJaw = MHead + "/Jaw";
    const string MLA = MChest + "/LeftArm", MLF = MLA + "/LeftForearm", MLC = MLF + "/LeftClaw", MRA = MChest + "/RightArm", MRF = MRA + "/RightForearm", MRC = MRF + "/RightClaw";
    const string MLT = MHips + "/LeftThigh", MLS = MLT + "/LeftShin", MLFt = MLS + "/LeftFoot", MRT = MHips + "/RightThigh", MRS = MRT + "/RightShin", MRFt = MRS + "/RightFoot";

    /// <summary>
    /// Local offsets as in BeastRest. With straight legs the ankle is at 1.05 - 0.05 - 0.5 - 0.48 =
    /// 0.02, just above the ground; poses that bend the legs lower the hips to match, as the
    /// feeding pose does with 0.6.
    /// </summary>
    static readonly Dictionary<string, Vector3> MonsterRest = new()
    {
        [MHips] = V(0, 1.05f, 0), [MSpine] = V(0, 0.15f, 0), [MChest] = V(0, 0.3f, 0.05f), [MHead] = V(0, 0.32f, 0.22f), [MJaw] = V(0, -0.05f, 0.1f),
        [MLA] = V(-0.42f, 0.15f, 0), [MLF] = V(0, -0.5f, 0), [MLC] = V(0, -0.45f, 0), [MRA] = V(0.42f, 0.15f, 0), [MRF] = V(0, -0.5f, 0), [MRC] = V(0, -0.45f, 0),
        [MLT] = V(-0.18f, -0.05f, 0), [MLS] = V(0, -0.5f, 0), [MLFt] = V(0, -0.48f, 0), [MRT] = V(0.18f, -0.05f, 0), [MRS] = V(0, -0.5f, 0), [MRFt] = V(0, -0.48f, 0),
    };

    static void MonsterMeshesAndClips(ContentKit kit)
    {
        var m = Palette.Monster;
        kit.Add("Monster.Hips", new MeshBuilder().Ball(m, V(0, 0, 0), 0.25f, V(1.3f, 0.8f, 1f)).ToMesh(""));
        kit.Add("Monster.Spine", new MeshBuilder().Ball(Palette.MonsterBelly, V(0, 0.12f, 0.03f), 0.26f, V(1.2f, 1f, 0.95f)).ToMesh(""));
        kit.Add("Monster.Chest", new MeshBuilder().Ball(m, V(0, 0.12f, 0), 0.38f, V(1.35f, 0.9f, 0.95f)).Ball(m, V(-0.35f, 0.2f, -0.02f), 0.16f).Ball(m, V(0.35f, 0.2f, -0.02f), 0.16f)
            .Part(Primitives.Cone(0.06f, 0.2f, 6), Palette.Claw, V(-0.15f, 0.4f, -0.2f), V(-30, 0, 10)).Part(Primitives.Cone(0.06f, 0.2f, 6), Palette.Claw, V(0.15f, 0.4f, -0.2f), V(-30, 0, -10)).Part(Primitives.Cone(0.05f, 0.18f, 6), Palette.Claw, V(0, 0.42f, -0.28f), V(-40, 0, 0)).ToMesh(""));
        kit.Add("Monster.Head", new MeshBuilder().Ball(m, V(0, 0.05f, 0.05f), 0.17f, V(1f, 0.9f, 1.1f)).Box(Palette.EyeRed, V(-0.07f, 0.1f, 0.2f), V(0.05f, 0.025f, 0.02f)).Box(Palette.EyeRed, V(0.07f, 0.1f, 0.2f), V(0.05f, 0.025f, 0.02f))
            .Part(Primitives.Cone(0.045f, 0.2f, 6), Palette.Claw, V(-0.13f, 0.2f, 0), V(0, 0, 30)).Part(Primitives.Cone(0.045f, 0.2f, 6), Palette.Claw, V(0.13f, 0.2f, 0), V(0, 0, -30)).ToMesh(""));
        kit.Add("Monster.Jaw", new MeshBuilder().Box(Palette.MonsterBelly, V(0, -0.02f, 0.08f), V(0.2f, 0.06f, 0.18f)).Box(Palette.Teeth, V(0, 0.02f, 0.12f), V(0.18f, 0.025f, 0.1f)).ToMesh(""));
        kit.Add("Monster.Arm", new MeshBuilder().Limb(m, V(0, 0, 0), V(0, -0.48f, 0), 0.11f).ToMesh(""));
        kit.Add("Monster.Forearm", new MeshBuilder().Limb(m, V(0, 0, 0), V(0, -0.42f, 0), 0.09f).ToMesh(""));
        var claw = new MeshBuilder().Box(m, V(0, -0.06f, 0), V(0.16f, 0.14f, 0.14f));
        // Part changes the builder itself, so its return value can be dropped. The three talons
        // stand at x -0.05, 0 and 0.05, and the 160 degree turn points the cones down with a 20
        // degree tilt.
        for (int i = -1; i <= 1; i++) claw.Part(Primitives.Cone(0.025f, 0.2f, 6), Palette.Claw, V(i * 0.05f, -0.2f, 0.04f), V(180 - 20, 0, 0));
        kit.Add("Monster.Claw", claw.ToMesh(""));
        kit.Add("Monster.Thigh", new MeshBuilder().Limb(m, V(0, 0, 0), V(0, -0.48f, 0), 0.14f).ToMesh(""));
        kit.Add("Monster.Shin", new MeshBuilder().Limb(m, V(0, 0, 0), V(0, -0.46f, 0), 0.1f).ToMesh(""));
        kit.Add("Monster.Foot", new MeshBuilder().Box(Palette.MonsterBelly, V(0, -0.05f, 0.08f), V(0.2f, 0.1f, 0.32f)).Part(Primitives.Cone(0.03f, 0.1f, 6), Palette.Claw, V(0, -0.06f, 0.27f), V(90, 0, 0)).ToMesh(""));

        // The monster's neutral stance is a hunch, where the beast's is an empty pose. Spine and
        // chest lean 25 + 15 = 40 and the head takes back 30; thigh, shin and foot add up to -20 +
        // 30 - 10 = 0, which keeps the soles level. A bone set again later in the chain replaces
        // its value here, which is why Walk repeats the -20 and 30.
        Pose P() => new Pose().R(MSpine, 25).R(MChest, 15).R(MHead, -30).R(MLA, 0, 0, -15).R(MRA, 0, 0, 15).R(MLF, -20).R(MRF, -20).R(MLT, -20).R(MRT, -20).R(MLS, 30).R(MRS, 30).R(MLFt, -10).R(MRFt, -10);
        // At ph 0, s is 25: the left thigh is at -45, the right at 5, and the hips are lowest at
        // 0.95 because the legs are furthest apart. At 0.25 the thighs meet at -20, the left shin
        // is bent to 70 and the hips are at 1.0. Each arm swings against the leg of its own side,
        // at 0.8 of the angle.
        Pose Walk(float ph)
        {
            float s = MathF.Cos(ph * MathF.PI * 2f) * 25f;
            float lift = MathF.Max(0f, MathF.Sin(ph * MathF.PI * 2f)) * 40f, liftR = MathF.Max(0f, -MathF.Sin(ph * MathF.PI * 2f)) * 40f;
            return P().R(MLT, -20 - s).R(MRT, -20 + s).R(MLS, 30 + lift).R(MRS, 30 + liftR).R(MLA, s * 0.8f, 0, -15).R(MRA, -s * 0.8f, 0, 15)
                .R(MHips, 0, s * 0.25f, 0).P(MHips, V(0, 1.0f - MathF.Abs(MathF.Cos(ph * MathF.PI * 2f)) * 0.05f, 0));
        }
        kit.Add(FromPoses("Monster.walk", WrapMode.Loop, MonsterRest, Enumerable.Range(0, 9).Select(i => (1.2f * i / 8f, Walk(i / 8f))).ToArray()));
        kit.Add(FromPoses("Monster.idle", WrapMode.Loop, MonsterRest, (0f, P()), (1.5f, P().R(MChest, 18).R(MHead, -25, 15, 0).P(MHips, V(0, 1.03f, 0))), (3f, P())));
        var roarPose = P().R(MSpine, -10).R(MChest, -15).R(MHead, -10).R(MJaw, 40).R(MLA, -40, 0, -70).R(MRA, -40, 0, 70).R(MLF, -60).R(MRF, -60);
        var roar = FromPoses("Monster.roar", WrapMode.Once, MonsterRest, (0f, P()), (0.4f, roarPose), (1.2f, roarPose.Copy().R(MHead, -5, 10, 0)), (1.6f, roarPose.Copy().R(MHead, -5, -10, 0)), (2f, P()));
        // Events are tied to their handlers by name alone, so a rename on either side is not
        // caught by the compiler. SwitchToAttack sits on the last key, at 2 s, so the roar has to
        // play to its end to reach it.
        roar.AddEvent(0.3f, "EnemySounds").AddEvent(2f, "SwitchToAttack");
        kit.Add(roar);
        var strikeR = FromPoses("Monster.attack1", WrapMode.Once, MonsterRest, (0f, P()), (0.35f, P().R(MRA, -150, 0, 30).R(MRF, -40).R(MChest, 5, -25, 0)), (0.55f, P().R(MRA, -50, 0, -20).R(MRF, 0).R(MChest, 30, 25, 0)), (1.0f, P()));
        // The damage event shares its time with the key where the claw has come down. If that key
        // is moved, move the event with it; the same holds for 0.6 s in attack2, which deals 30
        // instead of 20.
        strikeR.AddEvent(0.2f, "EnemySounds").AddEvent(0.55f, "ApplyDamage", 20f);
        kit.Add(strikeR);
        var strikeBoth = FromPoses("Monster.attack2", WrapMode.Once, MonsterRest, (0f, P()), (0.4f, P().R(MRA, -160, 0, 10).R(MLA, -160, 0, -10).R(MSpine, -5).R(MJaw, 30)), (0.6f, P().R(MRA, -40).R(MLA, -40).R(MSpine, 45).R(MJaw, 10)), (1.1f, P()));
        strikeBoth.AddEvent(0.2f, "EnemySounds").AddEvent(0.6f, "ApplyDamage", 30f);
        kit.Add(strikeBoth);
        kit.Add(FromPoses("Monster.hit", WrapMode.Once, MonsterRest, (0f, P()), (0.12f, P().R(MSpine, 5).R(MChest, -10).R(MHead, -45).P(MHips, V(0, 1.05f, -0.1f))), (0.5f, P())));
        var feed = P().R(MSpine, 60).R(MChest, 20).R(MHead, 10).R(MLT, -80).R(MRT, -80).R(MLS, 110).R(MRS, 110).R(MLA, -60).R(MRA, -60).P(MHips, V(0, 0.6f, 0));
        kit.Add(FromPoses("Monster.feed", WrapMode.Loop, MonsterRest, (0f, feed), (0.4f, feed.Copy().R(MHead, 30).R(MJaw, 30)), (0.8f, feed)));

        // Must come after the clips above have been added, because the states fetch them from the
        // kit now and a missing one would come back as null.
        var c = new AnimatorController("PatrolMonster").Int("Speed").Bool("Aggressive").Int("AttackId").Trigger("Hited").Trigger("Feed");
        var l = c.BaseLayer;
        var idle = l.AddState("Idle", kit.Clip("Monster.idle"));
        var walk = l.AddState("Walk", kit.Clip("Monster.walk"));
        var roarS = l.AddState("Roar", kit.Clip("Monster.roar"));
        roarS.Tag = "Aggro";
        var a1 = l.AddState("Attack1", kit.Clip("Monster.attack1"));
        var a2 = l.AddState("Attack2", kit.Clip("Monster.attack2"));
        // One tag for both blows lets a caller ask whether the monster is attacking without
        // knowing which clip runs.
        a1.Tag = a2.Tag = "Attack";
        var hit = l.AddState("Hit", kit.Clip("Monster.hit"));
        var feedS = l.AddState("Feed", kit.Clip("Monster.feed"));
        // Speed is tested for equality, so just 0 and 1 have a meaning; with a value of 2 the
        // monster would stay in the state it is in.
        idle.AddTransition(walk).EqualTo("Speed", 1).Fade(0.25f);
        walk.AddTransition(idle).EqualTo("Speed", 0).Fade(0.25f);
        idle.AddTransition(roarS).If("Aggressive").Fade(0.2f);
        walk.AddTransition(roarS).If("Aggressive").Fade(0.2f);
        // Needs both the finished roar and a cleared Aggressive. While the flag stays set the
        // monster remains in Roar, and since the attacks start from Idle or Walk, the flag has to
        // be cleared before a blow can follow.
        roarS.AddTransition(idle).Exit(1f).IfNot("Aggressive").Fade(0.2f);
        foreach (var from in new[] { idle, walk })
        {
            // AttackId is a plain number and not a trigger, so it is not used up: left at 1, it
            // starts the blow again once Idle is reached.
            from.AddTransition(a1).EqualTo("AttackId", 1).Fade(0.15f);
            from.AddTransition(a2).EqualTo("AttackId", 2).Fade(0.15f);
        }
        // The exit is a fraction of the clip: 0.95 s here and about 1.05 s for attack2, both well
        // after the damage events.
        a1.AddTransition(idle).Exit(0.95f).Fade(0.15f);
        a2.AddTransition(idle).Exit(0.95f).Fade(0.15f);
        // Reachable from any state, so a hit breaks off a roar, a blow or feeding. The way back
        // leads to Idle, whatever was interrupted.
        l.AddAnyStateTransition(hit).If("Hited").Fade(0.05f);
        hit.AddTransition(idle).Exit(0.9f).Fade(0.15f);
        // Without the ban on self-transition, a repeated Feed trigger would restart the feeding.
        // The clip loops and has no exit time, so apart from a hit only Speed 1 ends it.
        l.AddAnyStateTransition(feedS).If("Feed").Fade(0.4f).CanTransitionToSelf = false;
        feedS.AddTransition(walk).EqualTo("Speed", 1).Fade(0.3f);
        kit.Add(c);
    }

    static void BuildMonster(ContentKit kit, GameObject root)
    {
        var parts = new Dictionary<string, Transform>();
        // Listed parents first, as the lookup below needs. Left and right limbs share one mesh
        // each, hence the separate mesh name.
        foreach (var (path, mesh) in new[] { (MHips, "Hips"), (MSpine, "Spine"), (MChest, "Chest"), (MHead, "Head"), (MJaw, "Jaw"), (MLA, "Arm"), (MLF, "Forearm"), (MLC, "Claw"), (MRA, "Arm"), (MRF, "Forearm"), (MRC, "Claw"), (MLT, "Thigh"), (MLS, "Shin"), (MLFt, "Foot"), (MRT, "Thigh"), (MRS, "Shin"), (MRFt, "Foot") })
        {
            int s = path.LastIndexOf('/');
            var parent = s < 0 ? root.Transform : parts[path[..s]];
            var go = Node(s < 0 ? path : path[(s + 1)..], parent, MonsterRest[path]);
            Draw(go, kit.Mesh("Monster." + mesh), kit.Material("Painted"));
            parts[path] = go.Transform;
        }
        // Ragdoll bodies, kinematic until the monster dies.
        foreach (var (path, t) in parts)
        {
            var go = t.GameObject;
            // The jaw gets neither collider nor body, so it stays a plain child that moves with
            // the head.
            if (path == MJaw) continue;
            if (path is MHips or MSpine or MChest or MHead)
            {
                var s = go.AddComponent<SphereCollider>();
                // Chest and head use the radius of the main ball in their meshes, 0.38 and 0.17;
                // hips and spine share 0.25. A change of those meshes should be matched here.
                s.Radius = path == MChest ? 0.38f : path == MHead ? 0.17f : 0.25f;
                s.Center = new Vector3(0, path == MHead ? 0.05f : 0.1f, 0);
            }
            else
            {
                var c = go.AddComponent<CapsuleCollider>();
                // Limb meshes hang down from their joint, so the capsule is centred below it: from
                // -0.22, half of 0.5 each way covers 0.03 to -0.47, close to the limb lengths of
                // 0.42 to 0.48.
                c.Center = new Vector3(0, -0.22f, 0);
                c.Radius = 0.1f;
                c.Height = 0.5f;
            }
            var rb = go.AddComponent<Rigidbody>();
            // Hips and chest weigh 30 and the other fourteen bodies 8, which makes 2 * 30 + 14 * 8
            // = 172 in total, with the weight gathered in the trunk.
            rb.Mass = path == MHips || path == MChest ? 30f : 8f;
            rb.IsKinematic = true;
        }
    }
}
