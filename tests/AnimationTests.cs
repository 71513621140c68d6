/*
 * Checks the Animation component by stepping a runtime and reading where the bones end up. Each
 * test builds a Rig, adds clips made by Slide or Hold or by hand, plays them and advances time.
 * Slide turns clip time into a position and Hold gives a constant one, so the expected numbers can
 * be worked out from time and weight alone. Looping is used where a clip must not end by itself
 * during the test.
 */
using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Tests;

/// <summary>The clip player: sampling, wrap modes, fades, queues, masks, layers and events.</summary>
public class AnimationTests
{
    /// <summary>
    /// A small skeleton with the Animation on its root. Clip paths are relative to that root, so
    /// the hand is "Arm/Hand" and the leg is "Leg".
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly Runtime Rt = new(new RuntimeOptions { EchoLog = false });
        public readonly GameObject Root;
        public readonly Transform Arm, Hand, Leg;
        public readonly Animation Anim;

        public Rig()
        {
            Root = new GameObject("Root");
            Arm = new GameObject("Arm", Root.Transform).Transform;
            Hand = new GameObject("Hand", Arm).Transform;
            Leg = new GameObject("Leg", Root.Transform).Transform;
            Anim = Root.AddComponent<Animation>();
        }

        public void Dispose() => Rt.Dispose();
    }

    /// <summary>Arm x from 0 to 10 over one second.</summary>
    static AnimationClip Slide(string name = "slide", WrapMode wrap = WrapMode.Default, string path = "Arm", float from = 0, float to = 10)
    {
        var c = new AnimationClip(name) { WrapMode = wrap };
        c.SetCurve(path, CurveTarget.PositionX, AnimationCurve.Linear(0, from, 1, to));
        return c;
    }

    /// <summary>
    /// The position does not depend on time, so any change in a blended pose comes from the
    /// weights.
    /// </summary>
    static AnimationClip Hold(string name, float x, string path = "Arm", float length = 1f)
    {
        var c = new AnimationClip(name);
        c.SetCurve(path, CurveTarget.PositionX, AnimationCurve.Constant(0, length, x));
        return c;
    }

    /// <summary>
    /// The steps are quarter seconds on a clip of one second. Five steps make 1.25: Loop wraps to
    /// 0.25 and gives 2.5, PingPong runs back to 0.75 and gives 7.5. Once and ClampForever both
    /// hold the end pose of 10, but only ClampForever still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 5, 2.5f, true)]
    [InlineData(WrapMode.PingPong, 5, 7.5f, true)]
    [InlineData(WrapMode.Once, 2, 5f, true)]
    [InlineData(WrapMode.Once, 5, 10f, false)]
    [InlineData(WrapMode.ClampForever, 5, 10f, true)]
    public void WrapModesDecideThePoseAfterTheEnd(WrapMode wrap, int quarterSeconds, float expectedX, bool stillPlaying)
    {
        using var r = new Rig();
        r.Anim.AddClip(Slide(wrap: wrap));
        r.Anim.Play("slide");
        for (int i = 0; i < quarterSeconds; i++) r.Rt.Step(0.25f);
        Assert.Equal(expectedX, r.Arm.LocalPosition.X, 3);
        Assert.Equal(stillPlaying, r.Anim.IsPlaying("slide"));
    }

    [Theory]
    [InlineData(CurveInterpolation.Linear, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, 1.5f, 5f)]
    [InlineData(CurveInterpolation.Constant, 0.49f, 0f)]
    [InlineData(CurveInterpolation.Constant, 0.99f, 10f)]
    [InlineData(CurveInterpolation.Smooth, 0.5f, 10f)]
    [InlineData(CurveInterpolation.Smooth, -1f, 0f)]
    [InlineData(CurveInterpolation.Smooth, 9f, 0f)]
    public void CurvesPassThroughTheirKeysAndHoldTheEnds(CurveInterpolation mode, float t, float expected)
    {
        var c = AnimationCurve.FromPoints(mode, (0f, 0f), (0.5f, 10f), (1f, 5f), (2f, 5f), (3f, 0f));
        // In the five-key curve 0.5 is itself a key with the value 10. This row uses a two-key
        // curve instead, so that 0.5 lies halfway and tests interpolation, giving 5.
        if (mode == CurveInterpolation.Linear && t == 0.5f) c = AnimationCurve.FromPoints(mode, (0f, 0f), (1f, 10f));
        Assert.Equal(expected, c.Evaluate(t), 3);
    }

    /// <summary>
    /// Sample applies the pose at once, without a step of the runtime. Times beyond the clip are
    /// wrapped: 3.4 on a looping clip of one second is 0.4, which gives 4.
    /// </summary>
    [Fact]
    public void SampleAppliesTheTimeThatWasSet()
    {
        using var r = new Rig();
        r.Anim.AddClip(Slide(wrap: WrapMode.Loop));
        r.Anim.Play("slide");
        r.Anim["slide"]!.Time = 3.4f;
        r.Anim.Sample();
        Assert.Equal(4f, r.Arm.LocalPosition.X, 3);
        r.Anim["slide"]!.NormalizedTime = 0.25f;
        r.Anim.Sample();
        Assert.Equal(2.5f, r.Arm.LocalPosition.X, 3);
    }

    /// <summary>
    /// Has a float and an int member, because a curve yields floats and must be converted for the
    /// second one.
    /// </summary>
    sealed class Fader : Component { public float level; public int steps; }

    /// <summary>
    /// Members are found by component type and a dotted name, on the object at the given path.
    /// </summary>
    [Fact]
    public void ClipsDriveComponentMembersAndAColoursAlpha()
    {
        using var r = new Rig();
        var mr = r.Hand.GameObject.AddComponent<MeshRenderer>();
        mr.Material = new Material("m", Color.White);
        var f = r.Leg.GameObject.AddComponent<Fader>();
        var clip = new AnimationClip("fade");
        clip.SetMember<MeshRenderer>("Arm/Hand", "Material.Color.a", AnimationCurve.Linear(0, 1, 1, 0));
        clip.SetMember<Fader>("Leg", "level", AnimationCurve.Linear(0, 0, 1, 2));
        clip.SetMember<Fader>("Leg", "steps", AnimationCurve.Linear(0, 0, 1, 4));
        r.Anim.AddClip(clip);
        r.Anim.Play("fade");
        r.Rt.Step(0.25f);
        r.Rt.Step(0.25f);
        // Half a second into the clip the alpha is 0.5, the level 1 and the steps 2. Red must stay
        // 1, since the curve writes only one channel of the colour.
        Assert.Equal(0.5f, mr.Material.Color.a, 3);
        Assert.Equal(1f, mr.Material.Color.r, 3);
        Assert.Equal(1f, f.level, 3);
        Assert.Equal(2, f.steps);
    }

    /// <summary>
    /// A fade of one second shifts the weight evenly from the old state to the new one.
    /// </summary>
    [Fact]
    public void CrossFadeMovesWeightOverTheFadeAndStopsTheOldState()
    {
        using var r = new Rig();
        r.Anim.AddClip(Hold("a", 0f));
        r.Anim.AddClip(Hold("b", 10f));
        // State "a" runs for 1.1 seconds in all, longer than its clip. Looping keeps it from
        // ending by itself, so the fade must be what stops it.
        r.Anim["a"]!.WrapMode = WrapMode.Loop;
        r.Anim["b"]!.WrapMode = WrapMode.Loop;
        r.Anim.Play("a");
        r.Rt.Step(0.1f);
        r.Anim.CrossFade("b", 1f);
        r.Rt.Step(0.25f);
        Assert.Equal(0.75f, r.Anim["a"]!.Weight, 3);
        Assert.Equal(0.25f, r.Anim["b"]!.Weight, 3);
        // A quarter of the fade is done, so the pose is 0.75 * 0 + 0.25 * 10 = 2.5.
        Assert.Equal(2.5f, r.Arm.LocalPosition.X, 3);
        for (int i = 0; i < 3; i++) r.Rt.Step(0.25f);
        Assert.False(r.Anim.IsPlaying("a"));
        // A state that has faded out is also rewound, so its next Play begins at the start.
        Assert.Equal(0f, r.Anim["a"]!.Time);
        Assert.Equal(1f, r.Anim["b"]!.Weight, 3);
        Assert.Equal(10f, r.Arm.LocalPosition.X, 3);
    }

    [Fact]
    public void BlendChangesOneWeightAndLeavesTheOthers()
    {
        using var r = new Rig();
        r.Anim.AddClip(Hold("a", 0f));
        r.Anim.AddClip(Hold("b", 9f));
        r.Anim["a"]!.WrapMode = r.Anim["b"]!.WrapMode = WrapMode.Loop;
        r.Anim.Play("a");
        // A fade length of 0 applies the target weight without a transition. Unlike CrossFade,
        // Blend does not take weight away from "a".
        r.Anim.Blend("b", 0.5f, 0f);
        r.Rt.Step(0.1f);
        Assert.Equal(1f, r.Anim["a"]!.Weight);
        // Weights 1 and 0.5 on one layer share the pose 2:1.
        Assert.Equal(3f, r.Arm.LocalPosition.X, 3);
    }

    /// <summary>
    /// The first half covers queueing behind a running clip, the second half QueueMode.PlayNow.
    /// Both work on temporary copies of the state that disappear when they are done.
    /// </summary>
    [Fact]
    public void QueuedClipsWaitForTheOthersOrStartAFreshCopyAtOnce()
    {
        using var r = new Rig();
        r.Anim.AddClip(Slide("first"));
        r.Anim.AddClip(Hold("next", 20f, length: 0.5f));
        r.Anim.Play("first");
        var queued = r.Anim.PlayQueued("next");
        Assert.NotNull(queued);
        r.Rt.Step(0.5f / 2);
        Assert.False(r.Anim.IsPlaying("next"));
        // This brings the time to 1.25 seconds. "first" ended at 1, and "next", which lasts 0.5,
        // is still running.
        for (int i = 0; i < 4; i++) r.Rt.Step(0.25f);
        Assert.False(r.Anim.IsPlaying("first"));
        Assert.True(r.Anim.IsPlaying("next"));
        Assert.Equal(20f, r.Arm.LocalPosition.X, 3);
        for (int i = 0; i < 3; i++) r.Rt.Step(0.25f);
        Assert.False(r.Anim.IsPlaying());
        // The finished copy must be removed from the states, or they would pile up with every
        // queued call.
        Assert.DoesNotContain(r.Anim.States, s => s.Name.Contains("Queued"));

        // Play now: each call starts its own copy from the beginning, cross-fading from the last.
        r.Anim.AddClip(Slide("fire"));
        var one = r.Anim.CrossFadeQueued("fire", 0.1f, QueueMode.PlayNow)!;
        r.Rt.Step(0.2f);
        var two = r.Anim.CrossFadeQueued("fire", 0.1f, QueueMode.PlayNow)!;
        Assert.NotSame(one, two);
        Assert.Equal(0f, two.Time);
        Assert.True(two.Enabled);
        r.Rt.Step(0.05f);
        // Half of the 0.1 second fade has passed, so the two copies of the same clip share the
        // weight equally.
        Assert.Equal(0.5f, two.Weight, 3);
        Assert.Equal(0.5f, one.Weight, 3);
        r.Rt.Step(0.1f);
        // The fade is over, so the older copy has been removed. Asking for "fire" still reports
        // true, because a running copy counts under its clip's name.
        Assert.DoesNotContain(one, r.Anim.States);
        Assert.True(r.Anim.IsPlaying("fire"));
    }

    /// <summary>
    /// The clip moves three bones, but the mixing transform lets it write only to the arm and what
    /// hangs below it. The leg therefore stays at 0.
    /// </summary>
    [Fact]
    public void AMixingTransformLimitsAStateToThatBoneAndItsChildren()
    {
        using var r = new Rig();
        var clip = new AnimationClip("wave") { WrapMode = WrapMode.Loop };
        foreach (var path in new[] { "Arm", "Arm/Hand", "Leg" })
            clip.SetCurve(path, CurveTarget.PositionY, AnimationCurve.Constant(0, 1, 3));
        r.Anim.AddClip(clip);
        r.Anim["wave"]!.AddMixingTransform(r.Arm);
        r.Anim.Play("wave");
        r.Rt.Step(0.1f);
        Assert.Equal(3f, r.Arm.LocalPosition.Y);
        Assert.Equal(3f, r.Hand.LocalPosition.Y);
        Assert.Equal(0f, r.Leg.LocalPosition.Y);

        r.Anim["wave"]!.RemoveMixingTransform(r.Arm);
        r.Anim["wave"]!.AddMixingTransform(r.Arm, recursive: false);
        // The hand still holds the 3 from the earlier step and nothing would reset it, so it is
        // put back by hand to show that the clip no longer writes there.
        r.Hand.LocalPosition = Vector3.Zero;
        r.Rt.Step(0.1f);
        Assert.Equal(0f, r.Hand.LocalPosition.Y);
    }

    /// <summary>
    /// Layers are blended bone by bone: a higher layer covers the one below by its weight, and
    /// bones it has no curve for keep the lower pose.
    /// </summary>
    [Fact]
    public void AHigherLayerOverridesByItsWeightOnlyWhereItAnimates()
    {
        using var r = new Rig();
        var baseClip = new AnimationClip("walk") { WrapMode = WrapMode.Loop };
        baseClip.SetCurve("Arm", CurveTarget.PositionX, AnimationCurve.Constant(0, 1, 0));
        baseClip.SetCurve("Leg", CurveTarget.PositionX, AnimationCurve.Constant(0, 1, 4));
        var aim = new AnimationClip("aim") { WrapMode = WrapMode.Loop };
        aim.SetCurve("Arm", CurveTarget.PositionX, AnimationCurve.Constant(0, 1, 10));
        r.Anim.AddClip(baseClip);
        r.Anim.AddClip(aim);
        // The layer is set before Play, so that starting "aim" does not stop "walk", which is on
        // another layer.
        r.Anim["aim"]!.Layer = 5;
        r.Anim.Play("walk");
        r.Anim.Play("aim");
        r.Rt.Step(0.1f);
        Assert.True(r.Anim.IsPlaying("walk"), "playing on another layer leaves the base layer alone");
        Assert.Equal(10f, r.Arm.LocalPosition.X, 3);
        Assert.Equal(4f, r.Leg.LocalPosition.X, 3);
        r.Anim["aim"]!.Weight = 0.3f;
        r.Rt.Step(0.1f);
        // With weight 0.3 the arm gets 0.3 * 10 + 0.7 * 0 = 3. The leg is not in "aim" and keeps
        // its full 4.
        Assert.Equal(3f, r.Arm.LocalPosition.X, 3);
        Assert.Equal(4f, r.Leg.LocalPosition.X, 3);
    }

    /// <summary>
    /// Receives clip events: the player finds Step by its name on the animated object and passes
    /// the event's value.
    /// </summary>
    sealed class Listener : Component
    {
        public readonly List<float> Calls = new();
        public void Step(float v) => Calls.Add(v);
    }

    /// <summary>
    /// In 3.1 seconds an event at 0 is passed at 0, 1, 2 and 3, so four times. One at 0.5 or at the
    /// very end is passed three times. The steps of 0.3 jump over the event's exact time and must
    /// still fire it once in each pass.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 1f / 60f, 4)]
    [InlineData(0.5f, 1f / 60f, 3)]
    [InlineData(1.0f, 1f / 60f, 3)]
    [InlineData(0.5f, 0.3f, 3)]
    [InlineData(0.0f, 0.3f, 4)]
    public void AnEventFiresOncePerPassOfALoopingClip(float at, float dt, int expected)
    {
        using var r = new Rig();
        var l = r.Root.AddComponent<Listener>();
        var clip = Slide(wrap: WrapMode.Loop).AddEvent(at, "Step", 7.5);
        r.Anim.AddClip(clip);
        r.Anim.Play("slide");
        r.Rt.RunSeconds(3.1f, dt);
        Assert.Equal(expected, l.Calls.Count);
        Assert.All(l.Calls, v => Assert.Equal(7.5f, v));
    }

    /// <summary>
    /// The clip has the default wrap mode and so stops at its end. The event on the last moment
    /// must neither be lost nor repeat while the clip is stopped.
    /// </summary>
    [Fact]
    public void AnEventAtTheEndOfAOnceClipFiresOnceAndAMissingReceiverIsLoggedOnce()
    {
        using var r = new Rig();
        var l = r.Root.AddComponent<Listener>();
        r.Anim.AddClip(Slide().AddEvent(1f, "Step").AddEvent(0.5f, "Nobody"));
        r.Anim.Play("slide");
        r.Rt.RunSeconds(2f);
        Assert.Single(l.Calls);
        r.Anim.Play("slide");
        r.Rt.RunSeconds(2f);
        Assert.Equal(2, l.Calls.Count);
        // The event without a receiver came up in both runs, yet it is logged only once, so a
        // looping clip cannot flood the log.
        Assert.Single(r.Rt.Log.Entries, e => e.Text.Contains("'Nobody'"));
    }

    /// <summary>
    /// A wrong name must leave the running clip alone. Play reports it by returning false,
    /// CrossFade only through the log.
    /// </summary>
    [Fact]
    public void PlayingAnUnknownClipIsLoggedAndChangesNothing()
    {
        using var r = new Rig();
        r.Anim.AddClip(Slide(wrap: WrapMode.Loop));
        r.Anim.Play("slide");
        Assert.False(r.Anim.Play("missing"));
        r.Anim.CrossFade("missing");
        Assert.True(r.Anim.IsPlaying("slide"));
        Assert.Contains(r.Rt.Log.Entries, e => e.Text.Contains("'missing'"));
    }

    /// <summary>
    /// At half speed, 0.5 seconds of game time move the clip by 0.25, which gives 2.5. With the
    /// time scale at 0 a further step leaves the pose unchanged.
    /// </summary>
    [Fact]
    public void TimeScaleZeroFreezesAndStateSpeedScales()
    {
        using var r = new Rig();
        r.Anim.AddClip(Slide(wrap: WrapMode.Loop));
        r.Anim["slide"]!.Speed = 0.5f;
        r.Anim.Play("slide");
        r.Rt.Step(0.5f / 2);
        r.Rt.Step(0.5f / 2);
        Assert.Equal(2.5f, r.Arm.LocalPosition.X, 3);
        Time.TimeScale = 0f;
        r.Rt.Step(0.25f);
        Assert.Equal(2.5f, r.Arm.LocalPosition.X, 3);
    }

    /// <summary>
    /// The clone takes over settings such as Speed, but plays independently of the source object.
    /// </summary>
    [Fact]
    public void AClonedObjectGetsItsOwnStatesOfTheSameClips()
    {
        using var r = new Rig();
        r.Anim.AddClip(Slide(wrap: WrapMode.Loop));
        r.Anim["slide"]!.Speed = 2f;
        r.Anim["slide"]!.AddMixingTransform(r.Arm);
        var copy = GameObject.Instantiate(r.Root);
        var a = copy.GetComponent<Animation>()!;
        Assert.Equal(2f, a["slide"]!.Speed);
        a.Play("slide");
        r.Rt.Step(0.25f);
        // Speed 2 for 0.25 seconds reaches 0.5, so x is 5. The copy's mixing transform must point
        // to its own arm, as one that still meant the source's arm would leave this bone unmoved.
        Assert.Equal(5f, copy.Transform.Find("Arm")!.LocalPosition.X, 3);
        Assert.Equal(0f, r.Arm.LocalPosition.X);
    }
}
