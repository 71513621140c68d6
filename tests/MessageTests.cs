/*
 * Checks how the engine delivers messages by method name: who receives them and in what order, how
 * the argument is converted, and what is logged when delivery fails. Receivers add "label:text"
 * entries to one shared trace list, so a single comparison shows the calls, their values and their
 * order. xUnit builds a new instance of the class for each test, which gives each a fresh Runtime
 * and trace, and disposes it afterwards. The receiving methods are called by no code here
 * directly, so their names must match the strings being sent.
 */
using System.Collections;
using Paradrop.Engine;

namespace Paradrop.Tests;

public class MessageTests : IDisposable
{
    /// <summary>
    /// The objects in the tests are created without naming a runtime, yet they run and log through
    /// this one. As a field it exists before any test body starts.
    /// </summary>
    readonly Runtime rt = new(new RuntimeOptions { EchoLog = false });
    readonly List<string> trace = new();

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Trace is null until Add fills it in, so a receiver created in another way would throw at its
    /// first Note.
    /// </summary>
    abstract class Receiver : Component
    {
        public List<string> Trace = null!;
        public string Label = "";
        protected void Note(string text) => Trace.Add($"{Label}:{text}");
    }

    sealed class FloatDamage : Receiver { void ApplyDamage(float amount) => Note($"float {amount}"); }
    sealed class IntDamage : Receiver { void ApplyDamage(int amount) => Note($"int {amount}"); }
    /// <summary>
    /// Takes no parameter: the message still arrives and its argument is dropped.
    /// </summary>
    sealed class PlainDamage : Receiver { void ApplyDamage() => Note("none"); }

    /// <summary>Answers with a timed sequence, as a grenade does: it goes off a moment later.</summary>
    sealed class DelayedDamage : Receiver
    {
        /// <summary>
        /// Calling an iterator method runs none of its body, so "hit" appears only if the engine
        /// starts the returned sequence.
        /// </summary>
        IEnumerator ApplyDamage(int amount)
        {
            Note($"hit {amount}");
            yield return new WaitForSeconds(0.1f);
            Note("boom");
        }
    }

    sealed class BrokenDamage : Receiver { void ApplyDamage(float amount) => throw new InvalidOperationException("no health bar"); }

    /// <summary>
    /// Trace and Label are set after the component is attached, so they are not yet available while
    /// AddComponent runs.
    /// </summary>
    T Add<T>(GameObject go, string label) where T : Receiver, new()
    {
        var c = go.AddComponent<T>();
        c.Trace = trace;
        c.Label = label;
        return c;
    }

    // root -> body (two receivers) -> head
    (GameObject root, GameObject body, GameObject head) Enemy()
    {
        var root = new GameObject("Enemy");
        var body = new GameObject("Body", root.Transform);
        var head = new GameObject("Head", body.Transform);
        // The order of adding counts: on Body the float receiver comes before the int one, and the
        // expected traces rely on it.
        Add<FloatDamage>(root, "root");
        Add<FloatDamage>(body, "body");
        Add<IntDamage>(body, "body2");
        Add<PlainDamage>(head, "head");
        return (root, body, head);
    }

    [Fact]
    public void AddressingDecidesWhoReceivesAndInWhatOrder()
    {
        var (root, body, head) = Enemy();

        // The same 10f is sent three ways: to one object, from the head up to the root, and from
        // the root down. On each object all its receivers answer, in the order they were added.
        body.SendMessage("ApplyDamage", 10f);
        Assert.Equal(["body:float 10", "body2:int 10"], trace);

        trace.Clear();
        head.SendMessageUpwards("ApplyDamage", 10f);
        Assert.Equal(["head:none", "body:float 10", "body2:int 10", "root:float 10"], trace);

        trace.Clear();
        root.BroadcastMessage("ApplyDamage", 10f);
        Assert.Equal(["root:float 10", "body:float 10", "body2:int 10", "head:none"], trace);
    }

    [Theory]
    // An int 5000 (a rocket) reaches a float receiver as 5000; whole-number receivers round half away from zero.
    [InlineData(5000, "float 5000", "int 5000")]
    [InlineData(2.5f, "float 2.5", "int 3")]
    [InlineData(-2.5f, "float -2.5", "int -3")]
    [InlineData(2.49f, "float 2.49", "int 2")]
    [InlineData(0.375, "float 0.375", "int 0")]          // a 64-bit float (explosion falloff)
    [InlineData(1e12, "float 1E+12", "int 2147483647")]  // beyond the int range: saturates
    [InlineData(true, "float 1", "int 1")]
    [InlineData("7.5", "float 7.5", "int 8")]
    [InlineData(null, "float 0", "int 0")]
    public void NumbersReachEachReceiverInItsOwnType(object? amount, string asFloat, string asInt)
    {
        // Three receivers on one object show one sent value in each form. For example, the text
        // "7.5" arrives as 7.5 and as 8, and null arrives as 0 instead of stopping the call.
        var go = new GameObject("Target");
        Add<FloatDamage>(go, "f");
        Add<IntDamage>(go, "i");
        Add<PlainDamage>(go, "n");
        go.SendMessage("ApplyDamage", amount);
        Assert.Equal([$"f:{asFloat}", $"i:{asInt}", "n:none"], trace);
    }

    /// <summary>
    /// Auto has the value 2, which the test below uses to set the mode by number.
    /// </summary>
    enum Mode { Safe, Burst, Auto }
    sealed class Mixed : Receiver
    {
        void Floats(float[] v) => Note(string.Join(",", v));
        void Ints(List<int> v) => Note(string.Join(",", v));
        void Flag(bool b) => Note(b ? "yes" : "no");
        void Text(string s) => Note(s);
        void SetMode(Mode m) => Note(m.ToString());
        void Target(GameObject g) => Note(g.Name);
        void Anything(object o) => Note(o.GetType().Name);
    }

    [Fact]
    public void ListsEnumsTextAndObjectsConvertToo()
    {
        var go = new GameObject("Gun");
        Add<Mixed>(go, "m");
        go.SendMessage("Floats", new[] { 1, 2, 3 });
        go.SendMessage("Floats", new List<double> { 0.5, 1.5 });
        // Elements are converted one by one with the usual rounding: 1.5 becomes 2 and 2.4 becomes
        // 2.
        go.SendMessage("Ints", new[] { 1.5f, 2.4f });
        go.SendMessage("Flag", 0);
        go.SendMessage("Text", 2.5f);
        // Enum names match regardless of case, so "burst" selects Burst.
        go.SendMessage("SetMode", "burst");
        go.SendMessage("SetMode", 2);
        go.SendMessage("Target", go);
        go.SendMessage("Anything", new System.Numerics.Vector3(1, 2, 3));
        Assert.Equal(["m:1,2,3", "m:0.5,1.5", "m:2,2", "m:no", "m:2.5", "m:Burst", "m:Auto", "m:Gun", "m:Vector3"], trace);

        // What cannot be converted is logged and the receiver is not called.
        go.SendMessage("Target", 12);
        go.SendMessage("SetMode", "jammed");
        // Nine sends succeeded above. The count staying at nine shows that neither failed send
        // reached its method, and each one logged its own error.
        Assert.Equal(9, trace.Count);
        Assert.Equal(2, rt.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("cannot be converted")));
    }

    [Fact]
    public void RequiredReceiverLogsAnErrorWhenNobodyAnswers()
    {
        var (root, body, head) = Enemy();
        var lone = new GameObject("Crate");

        lone.SendMessage("ApplyDamage", 1f);                          // not required: silent
        lone.SendMessage("ApplyDamage", 1f, requireReceiver: true);   // required: an error, and the sender goes on
        // Three objects are searched on the way up, but a single error is logged for the whole
        // send.
        head.SendMessageUpwards("Action", null, true);
        head.SendMessageUpwards("ApplyDamage", 1f, true);             // answered on the way up: no error
        body.SetActive(false);
        body.SendMessage("ApplyDamage", 1f, true);                    // an inactive object answers nothing

        var errors = rt.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal([
            "SendMessage ApplyDamage has no receiver!",
            "SendMessage Action has no receiver!",
            "SendMessage ApplyDamage has no receiver! ('Body' is inactive)",
        ], errors);
    }

    [Fact]
    public void DisabledComponentsReceiveInactiveObjectsDoNot()
    {
        var (root, body, head) = Enemy();
        // Switching a component off does not stop its messages, so root still answers below.
        // Switching an object off does.
        root.GetComponent<FloatDamage>()!.Enabled = false;
        head.SetActive(false);

        root.BroadcastMessage("ApplyDamage", 3f);
        Assert.Equal(["root:float 3", "body:float 3", "body2:int 3"], trace);

        trace.Clear();
        // The sender itself is inactive, so the message does not even climb to Body and Enemy,
        // which are active.
        head.SendMessageUpwards("ApplyDamage", 3f);
        head.SendMessage("ApplyDamage", 3f);
        Assert.Empty(trace);
    }

    [Fact]
    public void ATimedSequenceReceiverIsStartedAndRunsToItsFirstWaitBeforeTheSenderGoesOn()
    {
        var grenade = new GameObject("Grenade");
        Add<DelayedDamage>(grenade, "g");
        grenade.SendMessage("ApplyDamage", 5000);
        Assert.Equal(["g:hit 5000"], trace);
        // With frames of 1/60 s, five make about 0.083 s, short of the 0.1 s wait, and two more
        // make about 0.117 s, past it.
        rt.RunFrames(5);
        Assert.Equal(["g:hit 5000"], trace);
        rt.RunFrames(2);
        Assert.Equal(["g:hit 5000", "g:boom"], trace);
    }

    [Fact]
    public void AReceiverThatThrowsIsLoggedAndTheOthersStillReceive()
    {
        var go = new GameObject("Truck");
        // The throwing receiver is added first and so is called first; the entry from "ok" proves
        // that delivery went on after it.
        Add<BrokenDamage>(go, "broken");
        Add<FloatDamage>(go, "ok");
        go.SendMessage("ApplyDamage", 1f);
        Assert.Equal(["ok:float 1"], trace);
        Assert.Contains(rt.Log.Entries, e => e.Text == "exception in BrokenDamage on 'Truck': InvalidOperationException: no health bar");
    }
}
