/*
 * Runs a controller's layers on one object's tree: it keeps the live state, fade, parameter values
 * and layer weights, while the controller supplies the definitions. The animation system calls the
 * frame step while the component is active, and that step moves each layer's clock, ends or starts
 * fades, hands weighted clips to the pose mixer, writes the pose, turns the look-at bones and last
 * sends the clip events. Parameters and state requests from game code act on the same fields
 * between steps. Bindings are built lazily on first use and again whenever the controller
 * reference changes, so the private helpers rely on a public entry having checked readiness first.
 */
using System.Numerics;

namespace Paradrop.Engine;

/// <summary>
/// Plays a state machine (an <see cref="AnimatorController"/>) on its object's tree: float, int,
/// bool and trigger parameters decide the transitions between states; each layer plays one state
/// (two while it cross-fades), higher layers override lower ones by their weight within their
/// mask. Clip events call methods by name on this object's components; after the pose is written
/// the components get "OnAnimatorIK" (layer index) and the head turns toward the look-at point.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Assigning another controller takes effect at the next call that needs it; parameters then go
    /// back to their defaults and the layers to their default states.
    /// </summary>
    public AnimatorController? Controller;
    /// <summary>Playback speed of every layer.</summary>
    public float Speed = 1f;
    /// <summary>Bones the look-at turns: the head fully, the spine by the body weight.</summary>
    public Transform? HeadBone, SpineBone;

    /// <summary>
    /// The changing half of a layer, one per layer of the controller. A null Next means no fade is
    /// running, and Elapsed and Duration have meaning only while there is one.
    /// </summary>
    sealed class LayerRun
    {
        public AnimatorLayer Def = null!;
        public float Weight;
        public HashSet<Transform>? Mask;
        public AnimatorStateNode? Cur, Next;
        /// <summary>
        /// Normalised times, where 1 is one full pass; they keep growing on looping motions, so 2.5
        /// is the middle of the third pass. The Prev values hold the time before the latest step,
        /// which bounds the span searched for events.
        /// </summary>
        public float CurN, CurPrev, NextN, NextPrev;
        public float Elapsed, Duration;
        /// <summary>
        /// Set when a state is entered and cleared by its first advance, so that events lying
        /// exactly at the start time are met once.
        /// </summary>
        public bool CurFresh, NextFresh;
    }

    /// <summary>
    /// The controller the tables below were built for. Null forces a rebuild at the next use.
    /// </summary>
    AnimatorController? prepared;
    LayerRun[] layers = Array.Empty<LayerRun>();
    readonly Dictionary<string, int> paramIndex = new(StringComparer.Ordinal);
    readonly Dictionary<int, int> paramByHash = new();
    AnimatorParameter[] paramDefs = Array.Empty<AnimatorParameter>();
    /// <summary>
    /// The three value arrays and paramDefs share one index. A parameter's type decides which array
    /// holds its value; triggers live in bools.
    /// </summary>
    float[] floats = Array.Empty<float>();
    int[] ints = Array.Empty<int>();
    bool[] bools = Array.Empty<bool>();
    /// <summary>
    /// Names already warned about, so a call made every frame logs once. Event names get an
    /// "event:" prefix to keep them apart from parameter names.
    /// </summary>
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    readonly List<(AnimationClip clip, AnimationEvent e)> dueEvents = new();
    readonly List<AnimationEvent> scratch = new();
    /// <summary>
    /// Boxed once and shared, since boxing the argument for each send would allocate every frame.
    /// </summary>
    static readonly object BoxedZero = 0;
    PoseMixer? mixer;
    float lookWeight, lookBody, lookHead = 1f, lookClamp = 0.5f;
    Vector3 lookAt;

    /// <summary>A stable hash of a state, tag or parameter name.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a on 32 bits, taking in whole UTF-16 chars instead of bytes. The multiplication is
        // meant to wrap, which a checked build would turn into an exception. Unlike
        // string.GetHashCode, the result does not vary between runs, so callers may keep it.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>
    /// Gate for the public entries: false without a controller, otherwise it makes sure the tables
    /// match the current one. Because it compares references, a parameter added to the same
    /// controller goes unnoticed until Rebind.
    /// </summary>
    bool Ready()
    {
        if (Controller == null) return false;
        if (prepared != Controller) Build();
        return true;
    }

    void Build()
    {
        // Starts from nothing: parameter values set earlier are lost, and new LayerRun objects
        // have no current state until EnsureStarted gives them one.
        var c = Controller!;
        c.Prepare();
        prepared = c;
        paramDefs = c.Parameters.ToArray();
        paramIndex.Clear();
        paramByHash.Clear();
        floats = new float[paramDefs.Length];
        ints = new int[paramDefs.Length];
        bools = new bool[paramDefs.Length];
        for (int i = 0; i < paramDefs.Length; i++)
        {
            // With duplicate names the last definition wins, here and in the hash table.
            paramIndex[paramDefs[i].Name] = i;
            paramByHash[StringToHash(paramDefs[i].Name)] = i;
            floats[i] = paramDefs[i].DefaultFloat;
            ints[i] = paramDefs[i].DefaultInt;
            bools[i] = paramDefs[i].DefaultBool;
        }
        layers = new LayerRun[c.Layers.Count];
        for (int i = 0; i < layers.Length; i++)
        {
            var def = c.Layers[i];
            // The base layer gets weight 1 whatever its definition says.
            layers[i] = new LayerRun { Def = def, Weight = i == 0 ? 1f : def.DefaultWeight, Mask = BuildMask(def.Mask) };
        }
        mixer = new PoseMixer(Transform) { WriteDefaults = true };
        // Bind every clip of the machine now, so the rest pose is the pose before any state plays.
        foreach (var l in c.Layers)
            foreach (var s in l.States)
                switch (s.Motion)
                {
                    case ClipMotion cm: mixer.Know(cm.Clip); break;
                    case BlendTree1D bt: foreach (var ch in bt.Children) mixer.Know(ch.clip); break;
                }
    }

    /// <summary>
    /// Turns mask paths into the set of transforms they cover, descendants included. No mask gives
    /// null, whereas a mask whose bones are all missing gives an empty set. The transforms are
    /// collected once, so bones added later are left out until Rebind.
    /// </summary>
    HashSet<Transform>? BuildMask(AvatarMask? m)
    {
        if (m == null) return null;
        var set = new HashSet<Transform>();
        foreach (var p in m.Paths)
        {
            // An empty path means the animator's own object. Others are tried as an exact path
            // first, then searched for deeper in the tree.
            var t = p.Length == 0 ? Transform : Transform.Find(p) ?? Transform.FindDeep(p);
            if (t == null) { Log.Warning($"animator on '{GameObject.Name}': mask bone '{p}' not found"); continue; }
            AddTree(set, t);
        }
        return set;
    }

    static void AddTree(HashSet<Transform> set, Transform t)
    {
        set.Add(t);
        foreach (var c in t.Children) AddTree(set, c);
    }

    /// <summary>Forget bindings and masks (after the tree changed) and start over at the default states.</summary>
    public void Rebind() { prepared = null; }

    // ---- parameters ----
    int Index(string name, AnimatorParameterType type)
    {
        // Gives the slot of a parameter, or -1 when it is missing or has another type. Setters
        // then do nothing and getters return 0 or false.
        if (!Ready()) return -1;
        if (paramIndex.TryGetValue(name, out int i) && paramDefs[i].Type == type) return i;
        if (warned.Add(name)) Log.Warning($"animator on '{GameObject.Name}': parameter '{name}' ({type}) does not exist");
        return -1;
    }

    /// <summary>
    /// Same lookup by hash, but a miss is silent.
    /// </summary>
    int Index(int hash, AnimatorParameterType type)
    {
        if (!Ready()) return -1;
        if (paramByHash.TryGetValue(hash, out int i) && paramDefs[i].Type == type) return i;
        return -1;
    }

    public void SetFloat(string name, float value) { int i = Index(name, AnimatorParameterType.Float); if (i >= 0) floats[i] = value; }
    public void SetFloat(int hash, float value) { int i = Index(hash, AnimatorParameterType.Float); if (i >= 0) floats[i] = value; }

    /// <summary>Moves a float toward a value, reaching about two thirds of the way in dampTime seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Index(name, AnimatorParameterType.Float);
        if (i < 0) return;
        // Exponential approach, so the result does not depend on how the time is cut into steps.
        // From 0 toward 10 with dampTime 0.1 and deltaTime 0.1 it lands at about 6.32. A dampTime
        // of zero or less jumps straight to the value and avoids the division.
        floats[i] = dampTime <= 0f ? value : floats[i] + (value - floats[i]) * (1f - MathF.Exp(-deltaTime / dampTime));
    }

    public float GetFloat(string name) { int i = Index(name, AnimatorParameterType.Float); return i >= 0 ? floats[i] : 0f; }
    public void SetInteger(string name, int value) { int i = Index(name, AnimatorParameterType.Int); if (i >= 0) ints[i] = value; }
    public void SetInteger(int hash, int value) { int i = Index(hash, AnimatorParameterType.Int); if (i >= 0) ints[i] = value; }
    public int GetInteger(string name) { int i = Index(name, AnimatorParameterType.Int); return i >= 0 ? ints[i] : 0; }
    public void SetBool(string name, bool value) { int i = Index(name, AnimatorParameterType.Bool); if (i >= 0) bools[i] = value; }
    public void SetBool(int hash, bool value) { int i = Index(hash, AnimatorParameterType.Bool); if (i >= 0) bools[i] = value; }
    public bool GetBool(string name) { int i = Index(name, AnimatorParameterType.Bool); return i >= 0 && bools[i]; }
    public void SetTrigger(string name) { int i = Index(name, AnimatorParameterType.Trigger); if (i >= 0) bools[i] = true; }
    public void SetTrigger(int hash) { int i = Index(hash, AnimatorParameterType.Trigger); if (i >= 0) bools[i] = true; }
    public void ResetTrigger(string name) { int i = Index(name, AnimatorParameterType.Trigger); if (i >= 0) bools[i] = false; }
    /// <summary>True while a trigger is set and no transition has used it yet.</summary>
    public bool IsTriggerSet(string name) { int i = Index(name, AnimatorParameterType.Trigger); return i >= 0 && bools[i]; }

    // ---- layers and states ----
    public int LayerCount => Ready() ? layers.Length : 0;

    public int GetLayerIndex(string name)
    {
        if (!Ready()) return -1;
        for (int i = 0; i < layers.Length; i++) if (layers[i].Def.Name == name) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => Ready() && layer >= 0 && layer < layers.Length ? layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (!Ready() || layer <= 0 || layer >= layers.Length) return; // the base layer always weighs 1
        layers[layer].Weight = Mathf.Clamp01(weight);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!Ready() || layer < 0 || layer >= layers.Length) return default;
        var l = layers[layer];
        // Lets a caller see the default state before the first frame step. The layer is still
        // marked fresh, so its start events are not lost.
        EnsureStarted(l);
        return l.Cur == null ? default : new AnimatorStateInfo(l.Cur, l.CurN, StateSpeed(l.Cur));
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!Ready() || layer < 0 || layer >= layers.Length) return default;
        var l = layers[layer];
        return l.Next == null ? default : new AnimatorStateInfo(l.Next, l.NextN, StateSpeed(l.Next));
    }

    public bool IsInTransition(int layer) => Ready() && layer >= 0 && layer < layers.Length && layers[layer].Next != null;

    /// <summary>Jumps to a state (by name or "Layer.State") at a normalised time; layer -1 finds it in any layer.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateName, layer, out var l, out var s)) return;
        l.Cur = s;
        l.CurN = normalizedTime;
        // Marking the state fresh also makes the next advance set CurPrev, so the jump itself does
        // not fire the events it skips.
        l.CurFresh = true;
        l.Next = null;
    }

    /// <summary>Cross-fades to a state over the given seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateName, layer, out var l, out var s)) return;
        EnsureStarted(l);
        Begin(l, s, normalizedTime, duration);
    }

    /// <summary>Cross-fades to a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateName, layer, out var l, out var s)) return;
        EnsureStarted(l);
        // A state without a motion counts as one second long. A fraction of 0.25 on a 2 second
        // motion gives a fade of 0.5 seconds.
        float len = l.Cur?.Motion?.Length ?? 1f;
        Begin(l, s, normalizedTime, normalizedDuration * len);
    }

    /// <summary>
    /// With a negative layer the layers are searched in index order and the first match wins. A
    /// layer index out of range ends in the same warning as an unknown name.
    /// </summary>
    bool FindState(string name, int layer, out LayerRun l, out AnimatorStateNode s)
    {
        l = null!; s = null!;
        if (!Ready()) return false;
        for (int i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var found = layers[i].Def.Find(name);
            if (found != null) { l = layers[i]; s = found; return true; }
        }
        Log.Warning($"animator on '{GameObject.Name}': no state '{name}'");
        return false;
    }

    // ---- look-at ----
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        lookWeight = Mathf.Clamp01(weight);
        lookBody = Mathf.Clamp01(bodyWeight);
        lookHead = Mathf.Clamp01(headWeight);
        lookClamp = Mathf.Clamp01(clampWeight);
    }

    public void SetLookAtPosition(Vector3 position) => lookAt = position;

    // ---- the frame ----
    public override void OnEnable() => AnimationSystem.Of(GameObject.Runtime).Add(this);
    public override void OnDisable() => AnimationSystem.Of(GameObject.Runtime).Remove(this);
    /// <summary>
    /// Removing a component that has already left the list does nothing, so this may follow
    /// OnDisable.
    /// </summary>
    public override void OnDestroy() => AnimationSystem.Of(GameObject.Runtime).Remove(this);

    void EnsureStarted(LayerRun l)
    {
        if (l.Cur != null || l.Def.DefaultState == null) return;
        l.Cur = l.Def.DefaultState;
        l.CurN = 0f;
        l.CurFresh = true;
    }

    float StateSpeed(AnimatorStateNode s)
    {
        float sp = s.Speed;
        // A speed parameter multiplies the state's own speed; an unknown name leaves that speed as
        // it is.
        if (s.SpeedParameter != null && paramIndex.TryGetValue(s.SpeedParameter, out int i)) sp *= floats[i];
        return sp;
    }

    float MotionLength(Motion? m)
    {
        switch (m)
        {
            case ClipMotion c: return c.Clip.Length;
            case BlendTree1D bt:
            {
                var (a, b, t) = bt.Weights(ParamFloat(bt.Parameter));
                if (a < 0) return 0f;
                // A blend's length lies between those of its two active children: 1.0 and 0.6
                // seconds at t = 0.25 give 0.9. This is what makes the blended pass speed up
                // smoothly.
                return Mathf.LerpUnclamped(bt.Children[a].clip.Length, bt.Children[b].clip.Length, t);
            }
            default: return 0f;
        }
    }

    float ParamFloat(string name)
    {
        if (!paramIndex.TryGetValue(name, out int i)) return 0f;
        return paramDefs[i].Type == AnimatorParameterType.Int ? ints[i] : floats[i];
    }

    void Advance(AnimatorStateNode s, ref float n, ref float prev, ref bool fresh, float dt)
    {
        // A state entered since the last step meets the events at its start time too.
        prev = fresh ? n - 1e-6f : n;
        // Cleared after prev is taken. A state entered at 0 gets a prev just below zero, which is
        // what lets an event at time 0 count as passed.
        fresh = false;
        float len = MotionLength(s.Motion);
        float d = dt * StateSpeed(s);
        // Seconds become passes: 0.5 seconds on a 2 second clip adds 0.25. A motion with next to
        // no length completes one pass per moving step, which avoids dividing by zero and still
        // lets exit times be reached.
        n += len > 1e-5f ? d / len : (d != 0f ? 1f : 0f);
    }

    internal void AdvanceFrame(float dt)
    {
        if (!Ready()) return;
        // Scales fades as well as motions, since Elapsed grows by this dt. At Speed 0 a running
        // fade stands still.
        dt *= Speed;
        var m = mixer!;
        m.Begin();
        dueEvents.Clear();
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            EnsureStarted(l);
            if (l.Cur == null) continue;
            Advance(l.Cur, ref l.CurN, ref l.CurPrev, ref l.CurFresh, dt);
            if (l.Next != null)
            {
                Advance(l.Next, ref l.NextN, ref l.NextPrev, ref l.NextFresh, dt);
                l.Elapsed += dt;
                // Finishing hands over NextPrev too, so the new current state still reports the
                // events of this very step.
                if (l.Elapsed >= l.Duration) Finish(l);
            }
            // Transitions are not looked for during a fade. One that ended just above leaves Next
            // null, so a follow-up transition can start in the same step.
            if (l.Next == null)
            {
                var t = Pick(l);
                if (t != null)
                {
                    // Layers run in index order over shared parameters, so a trigger used up here
                    // is already clear when later layers test it.
                    Consume(t);
                    // A transition without a destination leads back to the layer's default state.
                    Begin(l, t.Destination ?? l.Def.DefaultState!, t.Offset, t.Duration);
                }
            }

            float lw = li == 0 ? 1f : l.Weight;
            // Share of the incoming state: 0.1 seconds into a 0.25 second fade it is 0.4, leaving
            // 0.6 of the layer weight to the outgoing one.
            float p = l.Next == null ? 0f : Mathf.Clamp01(l.Duration <= 0f ? 1f : l.Elapsed / l.Duration);
            AddMotion(m, l.Cur, l.CurN, l.CurPrev, lw * (1f - p), li, l.Mask);
            if (l.Next != null) AddMotion(m, l.Next, l.NextN, l.NextPrev, lw * p, li, l.Mask);
            l.CurPrev = l.CurN;
            l.NextPrev = l.NextN;
        }
        m.Apply();

        // Must follow Apply, which would otherwise overwrite the turned bones. Events come last,
        // so their methods see the finished pose and can change states without disturbing the
        // layer loop.
        SendIK();
        for (int i = 0; i < dueEvents.Count; i++)
        {
            var (clip, e) = dueEvents[i];
            // A method called by an earlier event may destroy or deactivate the object; the
            // remaining events are then dropped.
            if (IsDestroyed || !GameObject.ActiveInHierarchy) break;
            int n = AnimationSystem.Dispatch(this, e);
            if (n == 0 && warned.Add("event:" + e.FunctionName))
                Log.Warning($"animation event '{e.FunctionName}' of clip '{clip.Name}' on '{GameObject.Name}' has no receiver");
        }
    }

    void Finish(LayerRun l)
    {
        l.Cur = l.Next;
        l.CurN = l.NextN;
        l.CurPrev = l.NextPrev;
        l.CurFresh = l.NextFresh;
        l.Next = null;
        l.Elapsed = l.Duration = 0f;
    }

    void Begin(LayerRun l, AnimatorStateNode dest, float offset, float duration)
    {
        // Replaces any fade under way: Cur stays the state to fade from, and the former target
        // leaves the mix.
        l.Next = dest;
        l.NextN = offset;
        l.NextPrev = offset;
        l.NextFresh = true;
        l.Elapsed = 0f;
        l.Duration = MathF.Max(0f, duration);
        // With no time to fade, or nothing to fade from, the new state takes over at once.
        if (l.Duration <= 0f || l.Cur == null) Finish(l);
    }

    void AddMotion(PoseMixer m, AnimatorStateNode s, float n, float prevN, float weight, int layer, HashSet<Transform>? mask)
    {
        switch (s.Motion)
        {
            case ClipMotion c:
                AddClip(m, c.Clip, n, prevN, weight, layer, mask, true);
                break;
            case BlendTree1D bt:
            {
                // Both children get the same normalised time, each scaled by its own length, which
                // keeps their cycles in step. At n = 0.5, clips of 1.0 and 0.6 seconds are sampled
                // at 0.5 and 0.3.
                var (a, b, t) = bt.Weights(ParamFloat(bt.Parameter));
                if (a < 0) break;
                if (a == b) { AddClip(m, bt.Children[a].clip, n, prevN, weight, layer, mask, true); break; }
                // Events come from the dominant child only, so a walk-run blend steps once.
                AddClip(m, bt.Children[a].clip, n, prevN, weight * (1f - t), layer, mask, t < 0.5f);
                AddClip(m, bt.Children[b].clip, n, prevN, weight * t, layer, mask, t >= 0.5f);
                break;
            }
        }
    }

    void AddClip(PoseMixer m, AnimationClip clip, float n, float prevN, float weight, int layer, HashSet<Transform>? mask, bool events)
    {
        float len = clip.Length;
        // The clip decides between looping and holding its last frame. Ping-pong counts as looping
        // here, so such a clip restarts from its beginning on each pass.
        var wrap = clip.IsLooping ? WrapMode.Loop : WrapMode.ClampForever;
        m.Add(clip, AnimationClip.WrapTime(n * len, len, wrap), weight, layer, mask);
        // A clip with no weight fires no events, as with a state whose fade has only just begun.
        if (!events || weight <= 0f || clip.Events.Count == 0) return;
        scratch.Clear();
        float prev = prevN * len;
        // Non-looping clips use Once, which looks for events in the first pass alone; time running
        // on past the end does not fire them again.
        clip.CollectEvents(clip.IsLooping ? WrapMode.Loop : WrapMode.Once, prev, n * len, scratch);
        foreach (var e in scratch) dueEvents.Add((clip, e));
    }

    /// <summary>
    /// The first transition that holds wins, so list order is priority, and the any-state ones come
    /// before those of the current state.
    /// </summary>
    AnimatorTransition? Pick(LayerRun l)
    {
        foreach (var t in l.Def.AnyStateTransitions)
        {
            if (t.Destination == l.Cur && !t.CanTransitionToSelf) continue;
            if (Holds(t, l)) return t;
        }
        foreach (var t in l.Cur!.Transitions) if (Holds(t, l)) return t;
        return null;
    }

    /// <summary>
    /// Exit time and conditions must all be met together.
    /// </summary>
    bool Holds(AnimatorTransition t, LayerRun l)
    {
        if (!t.HasExitTime && t.Conditions.Count == 0) return false; // would fire every frame
        if (t.HasExitTime && !ExitReached(t.ExitTime, l)) return false;
        foreach (var c in t.Conditions) if (!Test(c)) return false;
        return true;
    }

    static bool ExitReached(float exit, LayerRun l)
    {
        bool looping = l.Cur!.Motion?.IsLooping ?? false;
        // Below 1, the exit time is tested within each pass of a loop. The second test catches a
        // step that jumps over the window: with exit 0.9, going from 0.85 to 1.05 leaves a
        // fraction of 0.05 but has crossed into a new pass. Clamping CurPrev at zero keeps a fresh
        // state's slightly negative prev from looking like such a crossing. From 1 upward, or
        // without looping, the total time counts, so 2.5 waits two and a half passes.
        if (looping && exit < 1f)
            return l.CurN - MathF.Floor(l.CurN) >= exit || MathF.Floor(l.CurN) > MathF.Floor(MathF.Max(0f, l.CurPrev));
        return l.CurN >= exit;
    }

    bool Test(AnimatorCondition c)
    {
        if (!paramIndex.TryGetValue(c.Parameter, out int i))
        {
            if (warned.Add(c.Parameter)) Log.Warning($"animator on '{GameObject.Name}': transition tests unknown parameter '{c.Parameter}'");
            return false;
        }
        var type = paramDefs[i].Type;
        // Bools and triggers become 1 or 0, so one comparison on floats serves all types.
        float v = type switch { AnimatorParameterType.Float => floats[i], AnimatorParameterType.Int => ints[i], _ => bools[i] ? 1f : 0f };
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    void Consume(AnimatorTransition t)
    {
        // Clears just the triggers this transition tested; others stay set for a later one.
        foreach (var c in t.Conditions)
            if (paramIndex.TryGetValue(c.Parameter, out int i) && paramDefs[i].Type == AnimatorParameterType.Trigger) bools[i] = false;
    }

    void SendIK()
    {
        // Sent once per step with the argument 0, however many layers there are. The look-at
        // fields are read afterwards, so a handler can set them for this same frame.
        Messages.Send(GameObject, "OnAnimatorIK", BoxedZero, MessageRoute.Object, false);
        if (lookWeight <= 0f) return;
        // A clamp of 0 allows the full 180 degrees and 1 allows 45; the default 0.5 gives 112.5.
        float maxAngle = Mathf.LerpUnclamped(180f, 45f, lookClamp);
        // The spine goes first: a head below it is carried along, and its own turn is then
        // measured from where it ended up. The spine gets half the amount and half the angle
        // limit.
        if (SpineBone != null && lookBody > 0f) Turn(SpineBone, lookWeight * lookBody * 0.5f, maxAngle * 0.5f);
        if (HeadBone != null && lookHead > 0f) Turn(HeadBone, lookWeight * lookHead, maxAngle);
    }

    void Turn(Transform bone, float amount, float maxAngle)
    {
        var to = lookAt - bone.Position;
        // A target practically at the bone gives no direction to turn to.
        if (to.LengthSquared() < 1e-8f) return;
        var fwd = bone.Forward;
        var delta = Quat.FromToRotation(fwd, to);
        float angle = Vec3.Angle(fwd, to);
        // Shortens the turn to the limit instead of refusing it: at 150 degrees with a limit of
        // 112.5, three quarters of the rotation remain. The amount is applied to that shortened
        // turn.
        if (angle > maxAngle && angle > 0f) delta = Quaternion.Slerp(Quaternion.Identity, delta, maxAngle / angle);
        bone.Rotation = Quaternion.Slerp(Quaternion.Identity, delta, amount) * bone.Rotation;
    }

    public override void CopyFrom(Component source, CloneMap map)
    {
        var s = (Animator)source;
        // Copies settings only. Parameter values, current states and look-at values stay behind,
        // and a new copy builds its own bindings on first use.
        Controller = s.Controller;
        Speed = s.Speed;
        // The bone must be the clone's own counterpart, or the copy would turn the source's head.
        HeadBone = s.HeadBone == null ? null : map.Remap(s.HeadBone);
        SpineBone = s.SpineBone == null ? null : map.Remap(s.SpineBone);
    }
}
