/*
 * Checks the shared content kit by building its models and asking for its sounds, textures and
 * meshes by name. The model test runs once for each name the kit lists, so a new model is covered
 * without a change here: it looks at the meshes, resolves the clip paths against the built
 * hierarchy, then plays the clips and searches the log for trouble. The remaining tests cover
 * names that must or must not exist, and the physics parts of the soldier.
 */
using Paradrop.Engine;
using Paradrop.Game.Content;

namespace Paradrop.Tests;

/// <summary>The content kit: every model builds, its clips reach its bones, its players run cleanly.</summary>
public class ContentKitTests
{
    static ContentKit Kit => ContentKit.Shared;

    /// <summary>
    /// Feeds the theory below. It creates no runtime, so the kit must be able to list its names
    /// without one; sorting keeps the order of the cases stable.
    /// </summary>
    public static TheoryData<string> Models()
    {
        var d = new TheoryData<string>();
        foreach (var m in Kit.ModelNames.OrderBy(x => x)) d.Add(m);
        return d;
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void EveryModelBuildsDrawsAndItsClipsReachItsParts(string model)
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var root = Kit.Build(model)!;
        Assert.NotNull(root);
        Assert.NotEmpty(root.GetComponentsInChildren<MeshRenderer>(true));
        foreach (var mr in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            Assert.NotNull(mr.Mesh);
            Assert.NotNull(mr.Material);
            Assert.True(mr.Mesh!.TriangleCount > 0, $"{model}: empty mesh on {mr.GameObject.Name}");
        }
        // Curve paths start from the object that carries the Animation, and an empty path means
        // that object itself. A path that finds no part would leave its curve with nothing to
        // move.
        foreach (var a in root.GetComponentsInChildren<Animation>(true))
            foreach (var s in a.States)
                foreach (var c in s.Clip.Curves)
                {
                    // The first-person legs share the soldier's clips and have no upper body.
                    if (model == "FirstPersonLegs" && c.Path.StartsWith("Hips/Spine")) continue;
                    Assert.True(c.Path.Length == 0 || a.Transform.Find(c.Path) != null, $"{model}: clip {s.Name} drives '{c.Path}', which is not there");
                }
        foreach (var an in root.GetComponentsInChildren<Animator>(true))
        {
            Assert.NotNull(an.Controller);
            foreach (var layer in an.Controller!.Layers)
                foreach (var st in layer.States)
                {
                    // Reduces a motion to its clips: one for a plain clip, one per child for a
                    // blend tree. Another kind of motion yields none and fails the next check, so
                    // it needs its own case here.
                    var clips = st.Motion switch { ClipMotion cm => new[] { cm.Clip }, BlendTree1D bt => bt.Children.Select(x => x.clip).ToArray(), _ => Array.Empty<AnimationClip>() };
                    Assert.NotEmpty(clips);
                    foreach (var clip in clips)
                        foreach (var c in clip.Curves)
                            Assert.True(c.Path.Length == 0 || an.Transform.Find(c.Path) != null, $"{model}: state {st.Name} drives '{c.Path}', which is not there");
                }
        }

        // Play every clip for a while: nothing is logged as broken.
        foreach (var a in root.GetComponentsInChildren<Animation>(true))
            foreach (var s in a.States.ToArray())
                a.Blend(s.Name, 0.5f, 0f);
        rt.RunFrames(30);
        // Everything above Info counts as broken, apart from two tolerated texts: messages about
        // OrbController, and reports that something has no receiver, since the model is built here
        // without the game around it.
        var bad = rt.Log.Entries.Where(e => e.Level != LogLevel.Info && !e.Text.Contains("OrbController") && !e.Text.Contains("has no receiver")).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void TheKitHandsOutWhatTheGameAsksForByName()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        // Sound names are put together from the gun name, so adding a gun to the list also calls
        // for a sound named "Shot" plus that name.
        foreach (var gun in WeaponModels.Guns) Assert.NotNull(Kit.Sound("Shot" + gun));
        Assert.Equal(4, Kit.Sounds("StepGrass").Length);
        foreach (var t in new[] { "BulletHoleConcrete", "BulletHoleWood", "BulletHoleMetal", "BulletHoleGlass", "Blood1", "Crosshair", "ScopeOverlay", "Sky", "GroundGrass", "IconC4", "SkillAirControl" })
            Assert.NotNull(Kit.Texture(t));
        Assert.True(Kit.Sound("RotorLoop")!.Length > 1f);
        Assert.All(Kit.SoundNames.Select(n => Kit.Sound(n)!), c => Assert.InRange(c.Length, 0.02f, 5f));
        // An unknown name gives null and a log entry that quotes it, rather than an exception.
        Assert.Null(Kit.Mesh("NoSuchMesh"));
        Assert.Contains(rt.Log.Entries, e => e.Text.Contains("'NoSuchMesh'"));
        Assert.Null(Kit.Build("NoSuchModel"));
    }

    [Fact]
    public void TheSoldierIsRagdollReadyAndGoesLimp()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var soldier = Kit.Build("Soldier")!;
        var bodies = soldier.GetComponentsInChildren<Rigidbody>();
        Assert.Equal(17, bodies.Length);
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        // The joints link the bodies into one tree: 17 bodies, less the root that hangs from
        // nothing, leave 16 joints.
        Assert.Equal(16, soldier.GetComponentsInChildren<CharacterJoint>().Length);
        Assert.Empty(Kit.Build("ShadowBody")!.GetComponentsInChildren<Rigidbody>());
        soldier.GetComponent<Animation>()!.Play("walk");
        rt.RunFrames(10);
        var hips = soldier.Transform.Find("Hips")!;
        // Ten frames of walking must have turned the leg, which shows that the clip drives bones
        // that also carry kinematic bodies.
        Assert.NotEqual(0f, hips.Find("LeftUpperLeg")!.LocalEulerAngles.X);
    }
}
