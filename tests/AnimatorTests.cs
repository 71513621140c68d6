/*
 * Builds a small monster controller and steps a runtime to check which state and pose the animator
 * reaches. Fixture sets up the objects, the controller and the animator; a test can extend the
 * controller through its callback, then changes parameters, advances time and reads back state
 * names and bone positions. Pose holds Body at X 0, 10, 20 or 30 for the four base states, so
 * BodyX tells which state is playing or how far two are mixed. A transition is taken while the
 * runtime steps, so a parameter change needs a step before its effect can be checked.
 */
using Paradrop.Engine;

namespace Paradrop.Tests;

/// <summary>The state-machine animator: parameters, transitions, exit times, triggers, layers, events.</summary>
public class AnimatorTests
{
    /// <summary>
    /// Receives the attack clip's event, which names its method by the string "Strike"; renaming
    /// the method means changing that string too.
    /// </summary>
    sealed class Hits : Component
    {
        public int Count;
        public void Strike() => Count++;
    }

    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the runtime already exists when
        /// the first GameObject is made, although none of them is handed it.
        /// </summary>
        public readonly Runtime Rt = new(new RuntimeOptions { EchoLog = false });
        public readonly GameObject Go;
        public readonly Transform Body, Arm;
        public readonly Animator Animator;
        public readonly Hits Hits;

        public Fixture(Action<AnimatorController>? extra = null)
        {
            Go = new GameObject("Monster");
            // Clip paths are relative to the animator's object, so this nesting makes the bones
            // "Body" and "Body/Arm"; moving one breaks the curves that name it.
            Body = new GameObject("Body", Go.Transform).Transform;
            Arm = new GameObject("Arm", Body).Transform;
            Hits = Go.AddComponent<Hits>();
            var c = new AnimatorController("monster").Float("Speed").Int("AttackId").Bool("Dead").Trigger("Hit");
            var l = c.BaseLayer;
            var idle = l.AddState("Idle", Pose("idle", 0f, 1f, true));
            var walk = l.AddState("Walk", Pose("walk", 10f, 1f, true));
            // The event sits at 0.25 s, halfway through the 0.5 s clip, so one full pass strikes
            // once.
            var attack = l.AddState("Attack", Pose("attack", 20f, 0.5f, false).AddEvent(0.25f, "Strike"));
            attack.Tag = "Busy";
            var die = l.AddState("Die", Pose("die", 30f, 1f, false));
            idle.AddTransition(walk).Greater("Speed", 0.5f).Fade(0.2f);
            walk.AddTransition(idle).Less("Speed", 0.5f).Fade(0.2f);
            l.AddAnyStateTransition(attack).If("Hit").Fade(0f);
            attack.AddTransition(idle).Exit(1f).Fade(0.1f);
            // Dead stays true after the change, so without this flag the transition could fire
            // again from Die itself and keep its time near zero.
            l.AddAnyStateTransition(die).If("Dead").Fade(0f).CanTransitionToSelf = false;
            idle.AddTransition(attack).EqualTo("AttackId", 2).Fade(0f);
            // Runs before the controller is given to the animator, so a test's extra states,
            // layers and parameters are there from the start.
            extra?.Invoke(c);
            Animator = Go.AddComponent<Animator>();
            Animator.Controller = c;
        }

        /// <summary>
        /// Names the current state of the base layer; during a fade the target is read through
        /// GetNextAnimatorStateInfo instead.
        /// </summary>
        public string Current => Animator.GetCurrentAnimatorStateInfo(0).Name;
        public float BodyX => Body.LocalPosition.X;
        public void Dispose() => Rt.Dispose();
    }

    /// <summary>
    /// Makes a clip that holds Body at one X for its whole length. Looping clips repeat, while the
    /// others play once, which lets Attack run out at normalised time 1.
    /// </summary>
    static AnimationClip Pose(string name, float x, float length, bool loop)
    {
        var c = new AnimationClip(name) { WrapMode = loop ? WrapMode.Loop : WrapMode.Once };
        c.SetCurve("Body", CurveTarget.PositionX, AnimationCurve.Constant(0, length, x));
        return c;
    }

    [Fact]
    public void AFloatConditionStartsATimedCrossFade()
    {
        using var f = new Fixture();
        f.Rt.Step(0.1f);
        Assert.Equal("Idle", f.Current);
        Assert.Equal(0f, f.BodyX);
        f.Animator.SetFloat("Speed", 1f);
        f.Rt.Step(0.1f);
        Assert.True(f.Animator.IsInTransition(0));
        Assert.Equal("Walk", f.Animator.GetNextAnimatorStateInfo(0).Name);
        // The step that saw Speed only began the 0.2 s fade. This one brings it to 0.1 / 0.2 =
        // 0.5, so X is halfway from 0 to 10; the next completes it.
        f.Rt.Step(0.1f);
        Assert.Equal(5f, f.BodyX, 3);
        f.Rt.Step(0.1f);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Equal("Walk", f.Current);
        Assert.Equal(10f, f.BodyX, 3);
    }

    [Fact]
    public void ATriggerIsUsedUpByItsTransitionAndTheExitTimeLeadsBack()
    {
        using var f = new Fixture();
        f.Rt.Step(0.1f);
        f.Animator.SetTrigger("Hit");
        f.Rt.Step(0.05f);
        var info = f.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Attack"));
        Assert.True(info.IsName("Base Layer.Attack"));
        Assert.True(info.IsTag("Busy"));
        // Taking the transition clears the trigger. Were it still set, the any-state transition
        // would remain open and could start Attack again.
        Assert.False(f.Animator.IsTriggerSet("Hit"));
        Assert.Equal(Animator.StringToHash("Base Layer.Attack"), info.FullPathHash);

        // 0.5 s clip: the exit at normalised time 1 comes after about 0.5 s, not before.
        f.Rt.RunSeconds(0.4f, 0.05f);
        Assert.Equal("Attack", f.Current);
        // 0.4 s into a 0.5 s clip is normalised time 0.8; the range leaves room for one 0.05 s
        // step's worth of rounding.
        Assert.InRange(f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.75f, 0.85f);
        f.Rt.RunSeconds(0.1f, 0.05f);
        Assert.True(f.Animator.IsInTransition(0));
        // The fade back to Idle lasts 0.1 s, so 0.2 s is enough to finish it.
        f.Rt.RunSeconds(0.2f, 0.05f);
        Assert.Equal("Idle", f.Current);
        Assert.Equal(1, f.Hits.Count);
    }

    [Fact]
    public void IntAndBoolConditionsAndTransitionsFromAnyState()
    {
        using var f = new Fixture();
        f.Rt.Step(0.1f);
        // Only the exact value 2 opens the way from Idle to Attack, so 1 must leave the state
        // alone.
        f.Animator.SetInteger("AttackId", 1);
        f.Rt.Step(0.1f);
        Assert.Equal("Idle", f.Current);
        f.Animator.SetInteger("AttackId", 2);
        f.Rt.Step(0.1f);
        Assert.Equal("Attack", f.Current);
        f.Animator.SetBool("Dead", true);
        f.Rt.Step(0.1f);
        Assert.Equal("Die", f.Current);
        // A set bool keeps holding, but the transition may not restart the state it leads to.
        f.Rt.RunSeconds(0.5f, 0.1f);
        Assert.Equal("Die", f.Current);
        Assert.InRange(f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.45f, 0.55f);
        Assert.Equal(30f, f.BodyX, 3);
    }

    /// <summary>
    /// Walk loops every 1 s and may leave from 0.5 of a pass. Set at 0.7, the bool finds that point
    /// already behind it and the move follows at once. Set at 1.1, the second pass is only at 0.1,
    /// so the move waits beyond 1.4 and has happened by 1.6.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.4f, false)]
    [InlineData(0.2f, 0.55f, true)]
    [InlineData(0.7f, 0.75f, true)]
    [InlineData(1.1f, 1.4f, false)]
    [InlineData(1.1f, 1.6f, true)]
    public void AnExitTimeBelowOneOnALoopingStateHoldsFromThatPointOfEachPass(float setAt, float checkAt, bool moved)
    {
        using var f = new Fixture(c =>
        {
            c.Bool("Tired");
            var l = c.BaseLayer;
            l.Find("Walk")!.AddTransition(l.Find("Die")).Exit(0.5f).Fade(0f).If("Tired");
        });
        f.Animator.Play("Walk");
        // Speed must be above 0.5 here, or the fixture's own transition would take Walk back to
        // Idle.
        f.Animator.SetFloat("Speed", 1f);
        f.Rt.RunSeconds(setAt, 0.05f);
        Assert.Equal("Walk", f.Current);
        f.Animator.SetBool("Tired", true);
        f.Rt.RunSeconds(checkAt - setAt, 0.05f);
        Assert.Equal(moved ? "Die" : "Walk", f.Current);
    }

    [Fact]
    public void AMaskedLayerOverridesOnlyItsBonesByItsWeight()
    {
        using var f = new Fixture(c =>
        {
            ((ClipMotion)c.BaseLayer.Find("Idle")!.Motion!).Clip.SetCurve("Body/Arm", CurveTarget.PositionY, AnimationCurve.Constant(0, 1, 0));
            // The clip also drives Body to Y 5, but the mask lists only the arm, so Body must stay
            // at 0.
            var arms = new AnimationClip("aim") { WrapMode = WrapMode.Loop };
            arms.SetCurve("Body", CurveTarget.PositionY, AnimationCurve.Constant(0, 1, 5));
            arms.SetCurve("Body/Arm", CurveTarget.PositionY, AnimationCurve.Constant(0, 1, 8));
            c.AddLayer("Upper", 1f, new AvatarMask("Body/Arm")).AddState("Aim", arms);
        });
        f.Rt.Step(0.1f);
        Assert.Equal(8f, f.Arm.LocalPosition.Y, 3);
        Assert.Equal(0f, f.Body.LocalPosition.Y, 3);
        // Idle holds the arm at Y 0 and the upper layer at 8, so a weight of 0.25 gives 0 + 0.25 *
        // 8 = 2.
        f.Animator.SetLayerWeight(1, 0.25f);
        f.Rt.Step(0.1f);
        Assert.Equal(2f, f.Arm.LocalPosition.Y, 3);
        Assert.Equal(0f, f.Body.LocalPosition.Y, 3);
        // The base layer has a fixed weight: setting it is ignored and it still reads 1.
        f.Animator.SetLayerWeight(0, 0.5f);
        Assert.Equal(1f, f.Animator.GetLayerWeight(0));
    }

    [Fact]
    public void AStateLeavesNoPoseOfTheOneBeforeBehind()
    {
        using var f = new Fixture(c =>
        {
            var lift = new AnimationClip("lift") { WrapMode = WrapMode.Loop };
            lift.SetCurve("Body/Arm", CurveTarget.PositionY, AnimationCurve.Constant(0, 1, 5));
            c.BaseLayer.AddState("Lift", lift);
        });
        // Idle has no curve for the arm, so this height, set before the animator first runs, is
        // what must come back after Lift. A leftover pose would leave the arm at 5.
        f.Arm.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
        f.Animator.Play("Lift");
        f.Rt.Step(0.1f);
        Assert.Equal(5f, f.Arm.LocalPosition.Y, 3);
        f.Animator.Play("Idle");
        f.Rt.Step(0.1f);
        Assert.Equal(1f, f.Arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void UnknownParametersAndStatesAreLoggedOnceAndChangeNothing()
    {
        using var f = new Fixture();
        f.Rt.Step(0.1f);
        f.Animator.SetFloat("Sped", 3f);
        // The repeat checks that a misspelt name is reported once, not on every call, as game code
        // may set a parameter each frame.
        f.Animator.SetFloat("Sped", 3f);
        f.Animator.SetBool("Speed", true); // wrong type
        f.Animator.Play("Nowhere");
        f.Rt.Step(0.1f);
        Assert.Equal("Idle", f.Current);
        Assert.Equal(0f, f.Animator.GetFloat("Speed"));
        Assert.Equal(1, f.Rt.Log.Entries.Count(e => e.Text.Contains("'Sped'")));
        Assert.Contains(f.Rt.Log.Entries, e => e.Text.Contains("'Nowhere'"));
    }
}
