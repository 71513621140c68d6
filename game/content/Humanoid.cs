/*
 * Supplies the figure's part meshes, its bone hierarchy, its animation clips and the survivor's
 * state machine, keyed together by bone path strings and by names prefixed with the look.
 * MakeMeshes stores the parts in the ContentKit, and Build then reads them back to hang one drawn
 * node per bone under a root. MakeClips turns key poses into clips, with Gait generating the
 * cyclic ones, and finishes by building the survivor's controller from clips it has just stored.
 * AddSoldierClips later copies the soldier clips onto an Animation under their short names. The
 * path constants and the Rest offsets are shared by the rig and the clips, so changing either
 * affects both.
 */
using System.Numerics;
using Paradrop.Engine;
using static Paradrop.Game.Content.ModelKit;

namespace Paradrop.Game.Content;

/// <summary>
/// The two-legged rig shared by the soldier, the shadow body, the first-person legs, the zombie
/// and the survivor: named bones with rigid parts, and its clips authored as key poses.
/// The model faces +Z and stands on its origin.
/// </summary>
internal static class Humanoid
{
    /// <summary>
    /// Each constant is the full slash-joined path from the root, so LHand is
    /// "Hips/Spine/Spine1/Spine2/LeftUpperArm/LeftLowerArm/LeftHand". Build names a node after the
    /// last segment and finds its parent by the rest, and poses use the same strings as keys, so a
    /// renamed segment must change here and nowhere else.
    /// </summary>
    public const string Hips = "Hips", Spine = "Hips/Spine", Spine1 = Spine + "/Spine1", Spine2 = Spine1 + "/Spine2", Head = Spine2 + "/Head";
    public const string LUpperArm = Spine2 + "/LeftUpperArm", LLowerArm = LUpperArm + "/LeftLowerArm", LHand = LLowerArm + "/LeftHand";
    public const string RUpperArm = Spine2 + "/RightUpperArm", RLowerArm = RUpperArm + "/RightLowerArm", RHand = RLowerArm + "/RightHand";
    public const string LUpperLeg = Hips + "/LeftUpperLeg", LLowerLeg = LUpperLeg + "/LeftLowerLeg", LFoot = LLowerLeg + "/LeftFoot";
    public const string RUpperLeg = Hips + "/RightUpperLeg", RLowerLeg = RUpperLeg + "/RightLowerLeg", RFoot = RLowerLeg + "/RightFoot";

    /// <summary>
    /// Offsets are relative to the parent bone, not the root. Going down a leg, 0.95 - 0.06 - 0.42
    /// - 0.41 leaves the ankle 0.06 above the origin; going up, 0.95 + 0.08 + 0.14 + 0.14 + 0.2
    /// puts the head joint at 1.51. Build indexes this table directly, so a bone without an entry
    /// throws.
    /// </summary>
    public static readonly Dictionary<string, Vector3> Rest = new()
    {
        [Hips] = V(0, 0.95f, 0), [Spine] = V(0, 0.08f, 0), [Spine1] = V(0, 0.14f, 0), [Spine2] = V(0, 0.14f, 0), [Head] = V(0, 0.2f, 0),
        [LUpperArm] = V(-0.21f, 0.1f, 0), [LLowerArm] = V(0, -0.28f, 0), [LHand] = V(0, -0.25f, 0),
        [RUpperArm] = V(0.21f, 0.1f, 0), [RLowerArm] = V(0, -0.28f, 0), [RHand] = V(0, -0.25f, 0),
        [LUpperLeg] = V(-0.1f, -0.06f, 0), [LLowerLeg] = V(0, -0.42f, 0), [LFoot] = V(0, -0.41f, 0),
        [RUpperLeg] = V(0.1f, -0.06f, 0), [RLowerLeg] = V(0, -0.42f, 0), [RFoot] = V(0, -0.41f, 0),
    };

    /// <summary>
    /// Together with LowerBones this covers the 17 bones in Rest with no overlap. Hips belongs to
    /// the lower set, so motion of the whole body goes with the legs. A new bone has to be added to
    /// one of the two lists by hand.
    /// </summary>
    static readonly string[] UpperBones = { Spine, Spine1, Spine2, Head, LUpperArm, LLowerArm, LHand, RUpperArm, RLowerArm, RHand };
    static readonly string[] LowerBones = { Hips, LUpperLeg, LLowerLeg, LFoot, RUpperLeg, RLowerLeg, RFoot };

    /// <summary>
    /// The member name becomes the mesh prefix through ToString, so renaming one changes the mesh
    /// keys. The clip prefixes in MakeClips are separate literals and would not follow.
    /// </summary>
    public enum Look { Soldier, Zombie, Survivor }

    sealed record Colours(Color32 Shirt, Color32 ShirtDark, Color32 Pants, Color32 Vest, Color32 Skin, Color32 Feet, Color32 Hands, Color32 Hat);

    /// <summary>
    /// Soldier is reached through the default arm, so a newly added look gets the soldier's colours
    /// until it has a case of its own. The zombie passes its hair colour in the Hat slot, which the
    /// head mesh draws as a flattened ball.
    /// </summary>
    static Colours For(Look l) => l switch
    {
        Look.Zombie => new(Palette.Rags, Palette.RagsDark, Palette.RagsDark, Palette.Blood, Palette.ZombieSkin, Palette.RagsDark, Palette.ZombieSkin, Palette.Hair),
        Look.Survivor => new(Palette.Jacket, Palette.Rgb(110, 48, 30), Palette.Jeans, Palette.Rgb(60, 50, 40), Palette.Skin, Palette.Rgb(70, 50, 34), Palette.Skin, Palette.Cap),
        _ => new(Palette.Uniform, Palette.UniformDark, Palette.Uniform, Palette.Vest, Palette.Skin, Palette.Boots, Palette.Glove, Palette.Helmet),
    };

    /// <summary>Makes the part meshes of one look ("Soldier.Head", ...).</summary>
    public static void MakeMeshes(ContentKit kit, Look look)
    {
        // Part coordinates are local to the bone that will carry the mesh, with the joint at zero.
        // The left and right limbs share one mesh per part, so an edit to an arm or leg shows on
        // both sides.
        var c = For(look);
        string p = look.ToString() + ".";
        kit.Add(p + "Hips", new MeshBuilder().Box(c.Pants, V(0, -0.02f, 0), V(0.32f, 0.16f, 0.2f)).Box(Palette.Black, V(0, 0.05f, 0), V(0.34f, 0.04f, 0.22f)).Box(Palette.Steel, V(0, 0.05f, 0.11f), V(0.05f, 0.035f, 0.01f)).ToMesh(""));
        kit.Add(p + "Spine", new MeshBuilder().Box(c.ShirtDark, V(0, 0.07f, 0), V(0.3f, 0.16f, 0.18f)).ToMesh(""));
        var chest = new MeshBuilder().Box(c.Shirt, V(0, 0.07f, 0), V(0.35f, 0.16f, 0.2f));
        // The look-specific boxes are added to the same builder before ToMesh, so vest, blood or
        // shirt patch become part of the single chest mesh and need no extra node.
        if (look == Look.Soldier) chest.Box(c.Vest, V(0, 0.07f, 0.01f), V(0.37f, 0.15f, 0.23f)).Box(Palette.VestDark, V(-0.08f, 0.04f, 0.125f), V(0.08f, 0.09f, 0.04f)).Box(Palette.VestDark, V(0.08f, 0.04f, 0.125f), V(0.08f, 0.09f, 0.04f));
        if (look == Look.Zombie) chest.Box(Palette.Blood, V(0.05f, 0.05f, 0.1f), V(0.12f, 0.1f, 0.02f));
        if (look == Look.Survivor) chest.Box(Palette.Rgb(200, 190, 170), V(0, 0.1f, 0.1f), V(0.12f, 0.1f, 0.02f));
        kit.Add(p + "Spine1", chest.ToMesh(""));
        // The neck rod runs up to 0.22 while the head joint sits at 0.2 in Rest, so the two
        // overlap by 0.02 and no gap opens there. Moving the head joint means changing the rod
        // too.
        var top = new MeshBuilder().Box(c.Shirt, V(0, 0.06f, 0), V(0.42f, 0.16f, 0.22f)).Rod(c.Skin, V(0, 0.12f, 0), V(0, 0.22f, 0), 0.05f);
        if (look == Look.Soldier) top.Box(c.Vest, V(0, 0.05f, 0.01f), V(0.38f, 0.14f, 0.24f)).Box(Palette.Black, V(0.12f, 0.09f, -0.13f), V(0.1f, 0.14f, 0.05f));
        if (look == Look.Survivor) top.Box(Palette.Rgb(90, 70, 50), V(0, 0.02f, -0.14f), V(0.26f, 0.26f, 0.08f));
        kit.Add(p + "Spine2", top.ToMesh(""));
        // Eyes, nose and ears are common to the three looks; the switch below only adds to this
        // builder.
        var head = new MeshBuilder().Ball(c.Skin, V(0, 0.13f, 0.01f), 0.11f, V(0.9f, 1.08f, 1f))
            .Box(Palette.Black, V(-0.04f, 0.15f, 0.1f), V(0.025f, 0.015f, 0.01f)).Box(Palette.Black, V(0.04f, 0.15f, 0.1f), V(0.025f, 0.015f, 0.01f))
            .Box(c.Skin, V(0, 0.11f, 0.11f), V(0.03f, 0.04f, 0.03f)).Box(c.Skin, V(-0.1f, 0.13f, 0), V(0.02f, 0.05f, 0.03f)).Box(c.Skin, V(0.1f, 0.13f, 0), V(0.02f, 0.05f, 0.03f));
        switch (look)
        {
            case Look.Soldier:
                head.Lathe(c.Hat, V(0, 0.15f, 0), Vector3.Zero, 14, (0.13f, 0f), (0.13f, 0.04f), (0.11f, 0.1f), (0.06f, 0.14f), (0f, 0.15f))
                    .Box(Palette.Black, V(0, 0.185f, 0.1f), V(0.16f, 0.04f, 0.03f)).Box(Palette.Lens, V(0, 0.185f, 0.115f), V(0.13f, 0.025f, 0.01f));
                break;
            case Look.Survivor:
                head.Lathe(c.Hat, V(0, 0.17f, 0), Vector3.Zero, 14, (0.115f, 0f), (0.11f, 0.05f), (0.06f, 0.1f), (0f, 0.105f)).Box(c.Hat, V(0, 0.175f, 0.13f), V(0.16f, 0.015f, 0.1f));
                break;
            // The zombie takes this default case. Its red eyes are centred at z 0.105, just ahead
            // of the black ones at 0.1 that were already added, so they show in front of them.
            default:
                head.Box(Palette.EyeRed, V(-0.04f, 0.15f, 0.105f), V(0.025f, 0.015f, 0.005f)).Box(Palette.EyeRed, V(0.04f, 0.15f, 0.105f), V(0.025f, 0.015f, 0.005f))
                    .Box(Palette.Blood, V(0, 0.07f, 0.1f), V(0.06f, 0.02f, 0.01f)).Ball(c.Hat, V(0, 0.2f, -0.01f), 0.09f, V(1f, 0.5f, 1f));
                break;
        }
        kit.Add(p + "Head", head.ToMesh(""));
        // Limb lengths follow Rest: this one ends at -0.26, 0.02 short of the elbow at -0.28. The
        // lower arm, upper leg and lower leg keep the same 0.02 margin, so a changed bone offset
        // needs a matching change here.
        kit.Add(p + "UpperArm", new MeshBuilder().Limb(c.Shirt, V(0, -0.02f, 0), V(0, -0.26f, 0), 0.055f).Ball(c.ShirtDark, V(0, -0.01f, 0), 0.07f).ToMesh(""));
        kit.Add(p + "LowerArm", new MeshBuilder().Limb(look == Look.Soldier ? c.Shirt : c.Skin, V(0, -0.02f, 0), V(0, -0.23f, 0), 0.045f).ToMesh(""));
        kit.Add(p + "Hand", new MeshBuilder().Box(c.Hands, V(0, -0.05f, 0.005f), V(0.05f, 0.1f, 0.085f)).Box(c.Hands, V(0.03f, -0.03f, 0.04f), V(0.025f, 0.06f, 0.025f)).ToMesh(""));
        kit.Add(p + "UpperLeg", new MeshBuilder().Limb(c.Pants, V(0, -0.02f, 0), V(0, -0.4f, 0), 0.075f).Box(look == Look.Soldier ? Palette.Black : c.Pants, V(0, -0.4f, 0.06f), V(0.09f, 0.08f, 0.04f)).ToMesh(""));
        kit.Add(p + "LowerLeg", new MeshBuilder().Limb(c.Pants, V(0, -0.02f, 0), V(0, -0.39f, 0), 0.06f).ToMesh(""));
        kit.Add(p + "Foot", new MeshBuilder().Box(c.Feet, V(0, -0.025f, 0.04f), V(0.1f, 0.09f, 0.24f)).Box(Palette.Black, V(0, -0.065f, 0.04f), V(0.11f, 0.02f, 0.25f)).ToMesh(""));
    }

    /// <summary>Builds the rig under a root: all bones, or only the hips and legs (the first-person legs).</summary>
    public static Dictionary<string, Transform> Build(ContentKit kit, GameObject root, Look look, bool legsOnly = false, string material = "Painted")
    {
        // The meshes for this look must already be in the kit, because they are fetched by the
        // same prefix that MakeMeshes used.
        string p = look.ToString() + ".";
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Transform Bone(string path, string mesh)
        {
            // Splitting at the last slash gives parent path and node name: "Hips/Spine" becomes
            // parent "Hips" and node "Spine". Hips has no slash and hangs from the root itself.
            // The parent is looked up among bones already made, so calling this for a child before
            // its parent throws.
            int slash = path.LastIndexOf('/');
            var parent = slash < 0 ? root.Transform : bones[path[..slash]];
            var go = Node(slash < 0 ? path : path[(slash + 1)..], parent, Rest[path]);
            Draw(go, kit.Mesh(p + mesh), kit.Material(material));
            bones[path] = go.Transform;
            return go.Transform;
        }
        Bone(Hips, "Hips");
        // The legs attach to Hips rather than the spine, so the upper body can be left out whole.
        // The returned dictionary then holds just the seven lower bones, and a caller that indexes
        // Head or a hand in it will throw.
        if (!legsOnly)
        {
            Bone(Spine, "Spine"); Bone(Spine1, "Spine1"); Bone(Spine2, "Spine2"); Bone(Head, "Head");
            Bone(LUpperArm, "UpperArm"); Bone(LLowerArm, "LowerArm"); Bone(LHand, "Hand");
            Bone(RUpperArm, "UpperArm"); Bone(RLowerArm, "LowerArm"); Bone(RHand, "Hand");
        }
        Bone(LUpperLeg, "UpperLeg"); Bone(LLowerLeg, "LowerLeg"); Bone(LFoot, "Foot");
        Bone(RUpperLeg, "UpperLeg"); Bone(RLowerLeg, "LowerLeg"); Bone(RFoot, "Foot");
        // Runs after the last bone is made, so the hook receives the finished set, which is the
        // short one when only legs were built.
        RagdollHooks.Mark(root, bones);
        return bones;
    }

    // ---- clips ----
    static Pose P() => new();

    /// <summary>Arms holding a rifle at the chest, ready.</summary>
    static Pose HoldRifle(float raise = 0f) => P()
        .R(RUpperArm, -35 - raise, 0, 12).R(RLowerArm, -75 + raise * 0.3f, 0, 0).R(RHand, 0, -10, 0)
        .R(LUpperArm, -55 - raise, 0, -25).R(LLowerArm, -55 + raise * 0.2f, 20, 0);

    /// <summary>
    /// Returns a new pose on each call. It sets no leg bones or hip position, so the aiming clips
    /// built from it describe the upper body.
    /// </summary>
    static Pose Aim() => P()
        .R(RUpperArm, -80, -10, 15).R(RLowerArm, -30, 0, 0).R(LUpperArm, -85, 25, -10).R(LLowerArm, -20, 10, 0).R(Head, 8, 0, 0).R(Spine2, 0, 10, 0);

    /// <summary>A walking or running cycle; direction 0 forward, 1 back, 2 left, 3 right.</summary>
    static AnimationClip Gait(string name, float period, float swing, float knee, float armSwing, float lean, float bob, int dir, Pose? baseline = null, float hipY = 0.95f)
    {
        // With no baseline the cycle is built on an empty pose, so the arms and head have only
        // what the gait itself adds.
        baseline ??= P();
        Pose At(float phase)
        {
            // phase 0: left leg forward; 0.5: right leg forward.
            float s = MathF.Cos(phase * MathF.PI * 2f);
            // The left leg lifts during the first half of the cycle and the right during the
            // second; clamping at zero keeps the other leg down meanwhile. At phase 0.25 lift is 1
            // and liftR is 0, and at 0.75 they swap.
            float lift = MathF.Max(0f, MathF.Sin(phase * MathF.PI * 2f));
            float liftR = MathF.Max(0f, -MathF.Sin(phase * MathF.PI * 2f));
            // The baseline is shared by the nine keys of a clip, and the rifle pose by several
            // clips, so the additions go into a copy; writing to the baseline would pile them up
            // from key to key.
            var pose = baseline.Copy();
            // Adds to the baseline's angles instead of replacing them, and treats a bone the
            // baseline lacks as zero. This is what lets one gait drive upright, crouched and
            // reaching figures.
            Vector3 Add(string path, Vector3 d) => (pose.Rot.TryGetValue(path, out var e) ? e : Vector3.Zero) + d;
            if (dir <= 1)
            {
                // Walking backwards reverses the swing but leaves the lift timing alone.
                float sign = dir == 0 ? 1f : -1f;
                // A negative X angle brings a hanging limb towards +Z, the front. For the
                // soldier's walk (swing 25, knee 40) the left thigh is at -25 at phase 0 and, with
                // s at 0, at -12 at phase 0.25, when its knee reaches 40 + 5 = 45. The extra 5
                // keeps the knee slightly bent through the whole cycle on a straight baseline.
                pose.Rot[LUpperLeg] = Add(LUpperLeg, V(-swing * s * sign - lift * knee * 0.3f, 0, 0));
                pose.Rot[RUpperLeg] = Add(RUpperLeg, V(swing * s * sign - liftR * knee * 0.3f, 0, 0));
                pose.Rot[LLowerLeg] = Add(LLowerLeg, V(lift * knee + 5, 0, 0));
                pose.Rot[RLowerLeg] = Add(RLowerLeg, V(liftR * knee + 5, 0, 0));
                pose.Rot[LFoot] = Add(LFoot, V(-lift * 15, 0, 0));
                pose.Rot[RFoot] = Add(RFoot, V(-liftR * 15, 0, 0));
                // An armSwing of zero skips the arms altogether, including the fixed elbow bend,
                // so a rifle hold or zombie reach comes through unchanged from the baseline.
                // Otherwise each arm swings opposite to the leg on its side.
                if (armSwing > 0f)
                {
                    pose.Rot[LUpperArm] = Add(LUpperArm, V(armSwing * s * sign, 0, -6));
                    pose.Rot[RUpperArm] = Add(RUpperArm, V(-armSwing * s * sign, 0, 6));
                    pose.Rot[LLowerArm] = Add(LLowerArm, V(-armSwing * 0.8f - 10, 0, 0));
                    pose.Rot[RLowerArm] = Add(RLowerArm, V(-armSwing * 0.8f - 10, 0, 0));
                }
                // Lean is multiplied by the direction sign as well, so walkBack's -2 ends up as +2
                // on the spine.
                pose.Rot[Spine] = Add(Spine, V(lean * sign, s * 4, 0));
                pose.Rot[Hips] = Add(Hips, V(0, -s * 6 * sign, 0));
            }
            else
            {
                // The sign picks the side to step towards. The legs open in turn: with swing 25
                // and moving left, the left thigh is at -15 and the right at 0 at phase 0, and the
                // reverse at phase 0.5.
                float sign = dir == 2 ? 1f : -1f;
                pose.Rot[LUpperLeg] = Add(LUpperLeg, V(-lift * knee * 0.4f, 0, -swing * 0.6f * (0.5f + 0.5f * s) * sign));
                pose.Rot[RUpperLeg] = Add(RUpperLeg, V(-liftR * knee * 0.4f, 0, -swing * 0.6f * (0.5f - 0.5f * s) * sign));
                pose.Rot[LLowerLeg] = Add(LLowerLeg, V(lift * knee * 0.8f + 5, 0, 0));
                pose.Rot[RLowerLeg] = Add(RLowerLeg, V(liftR * knee * 0.8f + 5, 0, 0));
                pose.Rot[Hips] = Add(Hips, V(0, 0, s * 4 * sign));
            }
            // This sets the hip position outright, unlike the rotations, so any hip offset in the
            // baseline is lost. Crouched gaits therefore have to pass their own hipY. The hips are
            // lowest when the legs are furthest apart, at phases 0 and 0.5, and reach hipY at 0.25
            // and 0.75.
            pose.Pos[Hips] = V(0, hipY - bob * MathF.Abs(MathF.Cos(phase * MathF.PI * 2f)), 0);
            return pose;
        }
        // Nine keys cover eight equal steps, and the ninth, at phase 1, repeats the pose of phase
        // 0 so the loop closes without a jump. A period of 1.0 puts the keys 0.125 apart.
        var keys = Enumerable.Range(0, 9).Select(i => (period * i / 8f, At(i / 8f))).ToArray();
        return FromPoses(name, WrapMode.Loop, Rest, keys);
    }

    /// <summary>
    /// The angles down the leg nearly cancel: -70 + 105 - 30 = 5, so the foot stays almost level.
    /// With these bends the ankle is about 0.54 below the hips, which is why the crouch clips put
    /// the hips at 0.6: that keeps the ankle near the 0.06 it has at rest.
    /// </summary>
    static Pose Crouched() => P().R(LUpperLeg, -70, 0, -4).R(RUpperLeg, -70, 0, 4).R(LLowerLeg, 105).R(RLowerLeg, 105).R(LFoot, -30).R(RFoot, -30).R(Spine, 20).R(Spine2, 5).R(Head, -20);

    public static void MakeClips(ContentKit kit)
    {
        const string S = "Soldier.";
        var rifle = HoldRifle();
        kit.Add(FromPoses(S + "idle", WrapMode.Loop, Rest,
            (0f, rifle.With(P().R(Spine1, 0).R(Head, 0, -6, 0))),
            (1.5f, rifle.With(P().R(Spine1, -2).R(Head, 2, 8, 0).R(RUpperArm, -37, 0, 13)).P(Hips, V(0, 0.94f, 0))),
            (3f, rifle.With(P().R(Spine1, 0).R(Head, 0, -6, 0)))));
        // The rifle baseline goes with an armSwing of 0 so that both hands stay on the weapon.
        kit.Add(Gait(S + "walk", 1.0f, 25, 40, 0, 4, 0.03f, 0, rifle));
        kit.Add(Gait(S + "walkBack", 1.1f, 20, 35, 0, -2, 0.03f, 1, rifle));
        kit.Add(Gait(S + "strafeLeft", 1.0f, 25, 35, 0, 0, 0.025f, 2, rifle));
        kit.Add(Gait(S + "strafeRight", 1.0f, 25, 35, 0, 0, 0.025f, 3, rifle));
        // The run drops the rifle pose and swings the arms freely. The elbows start at -80 and the
        // gait adds -35 * 0.8 - 10 = -38, for a bend of -118.
        kit.Add(Gait(S + "run", 0.62f, 45, 90, 35, 14, 0.06f, 0, P().R(RLowerArm, -80).R(LLowerArm, -80), 0.92f));
        // The two poses touch different bones, legs, spine and head against arms, so neither
        // overrides the other.
        var crouch = Crouched().With(HoldRifle());
        kit.Add(FromPoses(S + "crouch", WrapMode.Loop, Rest, (0f, crouch.P(Hips, V(0, 0.6f, -0.05f))), (1f, crouch.Copy().R(Spine1, -3).P(Hips, V(0, 0.59f, -0.05f))), (2f, crouch.Copy().P(Hips, V(0, 0.6f, -0.05f)))));
        // The 0.6 matches the hip height of the still crouch; leaving it at the default 0.95 would
        // lift the folded legs off the ground.
        kit.Add(Gait(S + "crouchWalk", 1.2f, 18, 25, 0, 0, 0.02f, 0, crouch, 0.6f));
        kit.Add(Gait(S + "crouchWalkBack", 1.3f, 16, 22, 0, 0, 0.02f, 1, crouch, 0.6f));
        kit.Add(Gait(S + "crouchWalkLeft", 1.2f, 18, 22, 0, 0, 0.02f, 2, crouch, 0.6f));
        kit.Add(Gait(S + "crouchWalkRight", 1.2f, 18, 22, 0, 0, 0.02f, 3, crouch, 0.6f));
        // Turning the hips by 90 lays the body face down, and the head bends back to look ahead:
        // 90 - 8 - 10 - 65 leaves it only 7 from upright.
        var prone = P().R(Hips, 90).R(Spine, -8).R(Spine2, -10).R(Head, -65).R(RUpperArm, -150, 0, 20).R(RLowerArm, -40).R(LUpperArm, -165, 0, -20).R(LLowerArm, -30)
            .R(LUpperLeg, 0, 0, -10).R(RUpperLeg, 0, 0, 10).R(LFoot, 60).R(RFoot, 60);
        kit.Add(FromPoses(S + "prone", WrapMode.Loop, Rest, (0f, prone.P(Hips, V(0, 0.14f, -0.3f))), (1.5f, prone.Copy().R(Spine1, 2).P(Hips, V(0, 0.15f, -0.3f))), (3f, prone.Copy().P(Hips, V(0, 0.14f, -0.3f)))));
        var aim = Aim();
        kit.Add(FromPoses(S + "aim", WrapMode.Loop, Rest, (0f, aim), (1f, aim.Copy().R(Spine2, -1, 11, 0)), (2f, aim)));
        // Kicks back within 0.04 and settles by 0.15 in the same aim pose it began with, so it
        // joins the aim clip at both ends.
        kit.Add(FromPoses(S + "shoot", WrapMode.Once, Rest, (0f, aim), (0.04f, aim.Copy().R(Spine2, -5, 12, 0).R(RUpperArm, -86, -10, 15).R(Head, 4, 0, 0)), (0.15f, aim)));
        var tuck = HoldRifle().R(LUpperLeg, -55).R(RUpperLeg, -35).R(LLowerLeg, 80).R(RLowerLeg, 60).R(Spine, 10);
        // ClampForever holds the last pose after 0.7, so a longer fall keeps the landing pose
        // until another clip takes over.
        kit.Add(FromPoses(S + "jump", WrapMode.ClampForever, Rest, (0f, rifle.Copy().R(LUpperLeg, -10).R(RUpperLeg, -10).R(LLowerLeg, 20).R(RLowerLeg, 20)), (0.35f, tuck), (0.7f, rifle.Copy().R(LUpperLeg, -25).R(RUpperLeg, -5).R(LLowerLeg, 30).R(RLowerLeg, 15))));
        kit.Add(FromPoses(S + "runJump", WrapMode.ClampForever, Rest, (0f, P().R(LUpperLeg, -50).R(RUpperLeg, 30).R(LLowerLeg, 40).R(RLowerLeg, 60).R(LUpperArm, 30).R(RUpperArm, -30)), (0.35f, tuck), (0.7f, P().R(LUpperLeg, -40).R(RUpperLeg, -10).R(LLowerLeg, 30).R(RLowerLeg, 20))));
        // The hips sink from 0.8 to 0.14 and move back to -0.9 while tipping to -88, which leaves
        // the body on its back. The zombie and survivor deaths tip the other way and end face
        // down.
        kit.Add(FromPoses(S + "death", WrapMode.ClampForever, Rest,
            (0f, rifle),
            (0.25f, P().R(Spine, -15).R(Head, -25).R(LUpperArm, -40, 0, -50).R(RUpperArm, -30, 0, 60).R(LLowerLeg, 50).R(RLowerLeg, 35).R(LUpperLeg, -30).R(RUpperLeg, -20).P(Hips, V(0, 0.8f, -0.1f))),
            (0.7f, P().R(Hips, -60).R(Spine, -10).R(Head, -20).R(LUpperArm, -100, 0, -70).R(RUpperArm, -80, 0, 80).R(LLowerLeg, 60).R(RLowerLeg, 40).R(LUpperLeg, -50).R(RUpperLeg, -30).P(Hips, V(0, 0.45f, -0.5f))),
            (1.2f, P().R(Hips, -88).R(Head, 10, 30, 0).R(LUpperArm, -150, 0, -60).R(RUpperArm, -100, 0, 75).R(LLowerArm, -20).R(LUpperLeg, -15, 0, -12).R(RUpperLeg, -5, 0, 10).R(LLowerLeg, 20).P(Hips, V(0, 0.14f, -0.9f)))));
        kit.Add(FromPoses(S + "turn", WrapMode.Loop, Rest, (0f, P().R(LUpperLeg, -15).R(LLowerLeg, 25)), (0.4f, P().R(RUpperLeg, -15).R(RLowerLeg, 25)), (0.8f, P().R(LUpperLeg, -15).R(LLowerLeg, 25))));
        kit.Add(FromPoses(S + "idleAim", WrapMode.Loop, Rest, (0f, aim), (1.5f, aim.Copy().R(Spine2, -1, 10, 0)), (3f, aim)));

        // Zombie: a shuffle with arms reaching, a sway, a two-handed swipe.
        const string Z = "Zombie.";
        var reach = P().R(LUpperArm, -80, 0, -8).R(RUpperArm, -75, 0, 8).R(LLowerArm, -10).R(RLowerArm, -15).R(Spine, 18).R(Head, 10, 0, 15);
        kit.Add(Gait(Z + "walk", 1.6f, 16, 20, 0, 0, 0.05f, 0, reach, 0.93f));
        kit.Add(FromPoses(Z + "idle", WrapMode.Loop, Rest, (0f, reach.Copy().R(Spine, 20, -8, 0)), (1.2f, reach.Copy().R(Spine, 24, 8, 5).R(Head, 15, 0, -15)), (2.4f, reach.Copy().R(Spine, 20, -8, 0))));
        // The arms go up to -150 as the spine straightens, then come down to -40 as it bends to
        // 35. Starting and ending on reach lets it blend with the walk and idle.
        kit.Add(FromPoses(Z + "attack", WrapMode.Once, Rest, (0f, reach), (0.25f, reach.Copy().R(LUpperArm, -150, 0, -20).R(RUpperArm, -150, 0, 20).R(Spine, 0)), (0.45f, reach.Copy().R(LUpperArm, -40, 0, 10).R(RUpperArm, -40, 0, -10).R(Spine, 35)), (0.8f, reach)));
        kit.Add(FromPoses(Z + "death", WrapMode.ClampForever, Rest, (0f, reach), (0.4f, P().R(Spine, 30).R(LLowerLeg, 90).R(RLowerLeg, 90).R(LUpperLeg, -60).R(RUpperLeg, -60).P(Hips, V(0, 0.55f, 0))), (1f, P().R(Hips, 85).R(LUpperArm, -160).R(RUpperArm, -150).P(Hips, V(0, 0.15f, 0.5f)))));

        // Survivor (third person): its own idle, walk and run, crouch, an axe swing, a shotgun aim.
        const string V3 = "Survivor.";
        kit.Add(FromPoses(V3 + "idle", WrapMode.Loop, Rest, (0f, P().R(LUpperArm, 0, 0, -6).R(RUpperArm, 0, 0, 6)), (2f, P().R(Spine1, -2).R(Head, 0, 10, 0).R(LUpperArm, 0, 0, -8).R(RUpperArm, 0, 0, 8).P(Hips, V(0, 0.94f, 0))), (4f, P().R(LUpperArm, 0, 0, -6).R(RUpperArm, 0, 0, 6))));
        kit.Add(Gait(V3 + "walk", 1.05f, 25, 40, 22, 3, 0.03f, 0));
        kit.Add(Gait(V3 + "run", 0.64f, 45, 90, 45, 12, 0.06f, 0, P().R(RLowerArm, -80).R(LLowerArm, -80), 0.92f));
        kit.Add(Gait(V3 + "strafeLeft", 1.0f, 25, 35, 0, 0, 0.025f, 2));
        kit.Add(Gait(V3 + "strafeRight", 1.0f, 25, 35, 0, 0, 0.025f, 3));
        kit.Add(Gait(V3 + "crouchWalk", 1.2f, 18, 25, 0, 0, 0.02f, 0, Crouched(), 0.6f));
        kit.Add(FromPoses(V3 + "crouch", WrapMode.Loop, Rest, (0f, Crouched().P(Hips, V(0, 0.6f, -0.05f))), (2f, Crouched().P(Hips, V(0, 0.6f, -0.05f)))));
        kit.Add(FromPoses(V3 + "axe", WrapMode.Once, Rest, (0f, P().R(RUpperArm, -40).R(RLowerArm, -60)), (0.3f, P().R(RUpperArm, -170, 0, 10).R(RLowerArm, -40).R(Spine1, -10, -20, 0)), (0.5f, P().R(RUpperArm, -30, 0, -10).R(RLowerArm, -5).R(Spine1, 15, 20, 0)), (0.9f, P().R(RUpperArm, -40).R(RLowerArm, -60))));
        kit.Add(FromPoses(V3 + "shotgunAim", WrapMode.Loop, Rest, (0f, Aim()), (1f, Aim().R(Spine2, -1, 11, 0)), (2f, Aim())));
        kit.Add(FromPoses(V3 + "jump", WrapMode.ClampForever, Rest, (0f, P()), (0.35f, P().R(LUpperLeg, -55).R(RUpperLeg, -35).R(LLowerLeg, 80).R(RLowerLeg, 60).R(LUpperArm, -60).R(RUpperArm, -60)), (0.7f, P().R(LUpperLeg, -20).R(LLowerLeg, 30))));
        kit.Add(FromPoses(V3 + "death", WrapMode.ClampForever, Rest, (0f, P()), (0.5f, P().R(Spine, 25).R(LLowerLeg, 90).R(RLowerLeg, 90).R(LUpperLeg, -70).R(RUpperLeg, -70).P(Hips, V(0, 0.5f, 0))), (1.1f, P().R(Hips, 88).R(LUpperArm, -120).R(RUpperArm, -170).P(Hips, V(0, 0.15f, 0.55f)))));
        // The thigh barely moves between 0.25 and 0.4, from -80 to -85; the kick comes from the
        // knee opening from 90 to 5.
        kit.Add(FromPoses(V3 + "kick", WrapMode.Once, Rest, (0f, P()), (0.25f, P().R(RUpperLeg, -80).R(RLowerLeg, 90).R(Spine, -10)), (0.4f, P().R(RUpperLeg, -85).R(RLowerLeg, 5).R(Spine, -15)), (0.8f, P())));

        // Has to come after the survivor clips are added, because it fetches them from the kit by
        // name and assumes they are there.
        SurvivorController(kit);
    }

    /// <summary>The survivor's state machine: locomotion by "Speed" and "Strafe", crouch, jump, the axe, death; a masked shotgun layer.</summary>
    static void SurvivorController(ContentKit kit)
    {
        // Transitions below refer to these parameters by string, as must the code that sets them,
        // so a rename has to be made in both.
        var c = new AnimatorController("Survivor").Float("Speed").Float("Strafe").Float("AimHeight").Bool("Grounded", true).Bool("Crouch").Bool("Shooting")
            .Trigger("Jump").Trigger("Attack").Trigger("Die").Trigger("KickDoor").Trigger("StopAll");
        var l = c.BaseLayer;
        // The thresholds are values of Speed: 0 stands, 1 walks and 2.5 runs, so 1.75 lies halfway
        // between walk and run.
        var move = l.AddState("Locomotion", new BlendTree1D("Speed").Add(0f, kit.Clip("Survivor.idle")!).Add(1f, kit.Clip("Survivor.walk")!).Add(2.5f, kit.Clip("Survivor.run")!));
        var crouch = l.AddState("Crouch", new BlendTree1D("Speed").Add(0f, kit.Clip("Survivor.crouch")!).Add(1f, kit.Clip("Survivor.crouchWalk")!));
        var jump = l.AddState("Jump", kit.Clip("Survivor.jump"));
        var axe = l.AddState("Axe", kit.Clip("Survivor.axe"));
        var kick = l.AddState("KickDoor", kit.Clip("Survivor.kick"));
        var die = l.AddState("Die", kit.Clip("Survivor.death"));
        die.Tag = "Dead";
        move.AddTransition(crouch).If("Crouch").Fade(0.25f);
        crouch.AddTransition(move).IfNot("Crouch").Fade(0.25f);
        // Reachable from any state, with re-entry into itself turned off so that another Jump does
        // not restart the clip in mid-air.
        l.AddAnyStateTransition(jump).If("Jump").Fade(0.1f).CanTransitionToSelf = false;
        // Needs both conditions. Grounded may still be true just as the jump begins, and the exit
        // time of 0.6 stops that from ending it at once.
        jump.AddTransition(move).If("Grounded").Exit(0.6f).Fade(0.2f);
        // The axe and the kick start from Locomotion alone, so there is no direct way into them
        // from Crouch. Both return by exit time near the clip's end, with no parameter needed.
        move.AddTransition(axe).If("Attack").Fade(0.1f);
        axe.AddTransition(move).Exit(0.95f).Fade(0.15f);
        move.AddTransition(kick).If("KickDoor").Fade(0.1f);
        kick.AddTransition(move).Exit(0.95f).Fade(0.2f);
        l.AddAnyStateTransition(die).If("Die").Fade(0.15f).CanTransitionToSelf = false;
        // The mask starts at Spine1, above which sit the chest, arms and head, so the legs can
        // keep following the base layer. The layer is created with weight 0, so the aim pose shows
        // only once that is raised.
        var upper = c.AddLayer("Shotgun", 0f, new AvatarMask(Spine1));
        upper.AddState("Hold", kit.Clip("Survivor.shotgunAim"));
        // Each footfall of the walk and run calls footStep on the survivor.
        foreach (var clipName in new[] { "Survivor.walk", "Survivor.run" })
        {
            var clip = kit.Clip(clipName)!;
            // The events are put on the kit's own clip objects, not on copies for this controller.
            // For the walk, 1.05 long, they fall at 0.2625 and 0.7875.
            clip.AddEvent(clip.Length * 0.25f, "footStep").AddEvent(clip.Length * 0.75f, "footStep");
        }
        kit.Add(c);
    }

    /// <summary>
    /// These must match the names given after the "Soldier." prefix in MakeClips. Each read builds
    /// a new array, so a caller that loops over it often should keep the result.
    /// </summary>
    public static string[] SoldierClipNames => new[]
    {
        "idle", "walk", "walkBack", "strafeLeft", "strafeRight", "run", "crouch", "crouchWalk", "crouchWalkBack", "crouchWalkLeft", "crouchWalkRight",
        "prone", "aim", "shoot", "jump", "runJump", "death", "turn", "idleAim",
    };

    /// <summary>
    /// Registers "Soldier.walk" as plain "walk", so scripts play clips without the prefix. A name
    /// missing from the kit is skipped silently, so calling this before MakeClips would leave clips
    /// out with no error here.
    /// </summary>
    public static void AddSoldierClips(Animation a, ContentKit kit)
    {
        foreach (var n in SoldierClipNames) if (kit.Clip("Soldier." + n) is { } c) a.AddClip(c, n);
    }

    public static IEnumerable<string> Upper => UpperBones;
    public static IEnumerable<string> Lower => LowerBones;
}
