namespace Paradrop.Engine;

public enum PlayMode { StopSameLayer = 0, StopAll = 4 }

public enum QueueMode
{
    /// <summary>Start once every other state on the same layer has stopped.</summary>
    CompleteOthers = 0,
    /// <summary>Start a fresh copy at once, whatever plays already.</summary>
    PlayNow = 2,
}

/// <summary>
/// The clip player on an animated object: named states of clips, each with a time, speed,
/// weight and layer, mixed onto the object's descendants every frame (after the every-frame
/// steps, before the after-every-frame steps). Higher layers override lower ones by weight;
/// a state with mixing transforms drives only those bones. Clip events call methods by name on
/// this object's components.
/// </summary>
public sealed class Animation : Component
{
    /// <summary>The default clip, played by Play() and when the object is enabled if PlayAutomatically.</summary>
    public AnimationClip? Clip;
    public bool PlayAutomatically = true;
    /// <summary>Wrap mode of states whose clip says Default.</summary>
    public WrapMode WrapMode = WrapMode.Default;

    readonly List<AnimationState> states = new();
    readonly Dictionary<string, AnimationState> byName = new(StringComparer.Ordinal);
    readonly List<AnimationState> finished = new();
    readonly List<(AnimationState state, AnimationEvent e)> dueEvents = new();
    readonly List<AnimationEvent> eventScratch = new();
    readonly HashSet<string> warnedEvents = new(StringComparer.Ordinal);
    PoseMixer? mixer;
    int copyCounter;

    PoseMixer Mixer => mixer ??= new PoseMixer(Transform);

    // ---- clips ----
    public void AddClip(AnimationClip clip) => AddClip(clip, clip.Name);

    public void AddClip(AnimationClip clip, string name)
    {
        if (clip == null) throw new ArgumentNullException(nameof(clip));
        if (byName.TryGetValue(name, out var old)) RemoveState(old);
        var s = new AnimationState(this, clip, name);
        states.Add(s);
        byName[name] = s;
        Clip ??= clip;
    }

    public void RemoveClip(string name)
    {
        if (!byName.TryGetValue(name, out var s)) return;
        RemoveState(s);
        for (int i = states.Count - 1; i >= 0; i--) if (states[i].IsQueuedCopy && states[i].OriginalName == name) states.RemoveAt(i);
    }

    void RemoveState(AnimationState s)
    {
        states.Remove(s);
        if (byName.TryGetValue(s.Name, out var cur) && cur == s) byName.Remove(s.Name);
    }

    public AnimationClip? GetClip(string name) => byName.TryGetValue(name, out var s) ? s.Clip : null;
    public int ClipCount => byName.Count;
    public bool HasClip(string name) => byName.ContainsKey(name);

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState? this[string name] => byName.TryGetValue(name, out var s) ? s : null;
    public AnimationState? GetState(string name) => this[name];

    /// <summary>All states, queued copies included.</summary>
    public IReadOnlyList<AnimationState> States => states;

    // ---- playing ----
    /// <summary>True while any state plays.</summary>
    public bool IsPlaying()
    {
        foreach (var s in states) if (s.Enabled) return true;
        return false;
    }

    /// <summary>True while the named state, or a queued copy of it, plays.</summary>
    public bool IsPlaying(string name)
    {
        foreach (var s in states) if (s.Enabled && s.OriginalName == name) return true;
        return false;
    }

    public bool Play(PlayMode mode = PlayMode.StopSameLayer)
    {
        if (Clip == null) { Log.Warning($"'{GameObject.Name}' has no default clip to play"); return false; }
        if (!byName.ContainsKey(Clip.Name)) AddClip(Clip);
        return Play(Clip.Name, mode);
    }

    /// <summary>Starts the named state at full weight and stops the others on its layer (or all).</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(name);
        if (s == null) return false;
        PlayState(s, mode);
        return true;
    }

    void PlayState(AnimationState s, PlayMode mode)
    {
        foreach (var o in states)
            if (o != s && o.Enabled && (mode == PlayMode.StopAll || o.Layer == s.Layer)) StopState(o);
        s.Enabled = true;
        s.Weight = 1f;
        RemoveStopped();
    }

    /// <summary>Fades the named state in over fadeLength seconds and the others on its layer (or all) out.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(name);
        if (s == null) return;
        CrossFadeState(s, fadeLength, mode);
    }

    void CrossFadeState(AnimationState s, float fadeLength, PlayMode mode)
    {
        if (fadeLength <= 0f) { PlayState(s, mode); return; }
        foreach (var o in states)
            if (o != s && o.Enabled && (mode == PlayMode.StopAll || o.Layer == s.Layer)) o.FadeTo(0f, fadeLength, true);
        if (!s.Enabled)
        {
            s.SetWeightRaw(0f);
            s.Enabled = true;
        }
        s.FadeTo(1f, fadeLength, false);
    }

    /// <summary>Fades the named state toward a weight without touching the others.</summary>
    public void Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var s = Find(name);
        if (s == null) return;
        if (!s.Enabled)
        {
            s.SetWeightRaw(0f);
            s.Enabled = true;
        }
        s.FadeTo(MathF.Max(0f, targetWeight), fadeLength, false);
    }

    /// <summary>Plays a fresh copy of the named state after the others on its layer end, or now.</summary>
    public AnimationState? PlayQueued(string name, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer) =>
        Queue(name, 0f, queue, mode);

    /// <summary>Like PlayQueued, fading the copy in over fadeLength seconds.</summary>
    public AnimationState? CrossFadeQueued(string name, float fadeLength = 0.3f, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer) =>
        Queue(name, fadeLength, queue, mode);

    AnimationState? Queue(string name, float fade, QueueMode queue, PlayMode mode)
    {
        var src = Find(name);
        if (src == null) return null;
        var copy = new AnimationState(this, src.Clip, $"{name} - Queued Clone {++copyCounter}", name);
        copy.CopySettingsFrom(src);
        copy.QueueMode = queue;
        copy.QueueFade = fade;
        states.Add(copy);
        if (queue == QueueMode.PlayNow) StartQueued(copy, mode);
        else copy.Pending = true;
        return copy;
    }

    void StartQueued(AnimationState copy, PlayMode mode)
    {
        copy.Pending = false;
        if (copy.QueueFade > 0f) CrossFadeState(copy, copy.QueueFade, mode);
        else PlayState(copy, mode);
    }

    public void Stop()
    {
        foreach (var s in states) StopState(s);
        foreach (var s in states) if (s.IsQueuedCopy) s.Pending = false;
        RemoveStopped();
    }

    /// <summary>Stops the named state and its queued copies; they rewind.</summary>
    public void Stop(string name)
    {
        foreach (var s in states)
            if (s.OriginalName == name) { StopState(s); s.Pending = false; }
        RemoveStopped();
    }

    static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.SetTimeRaw(0f);
        s.PrevTime = 0f;
        s.SetWeightRaw(0f);
        s.Fading = false;
        s.StopWhenFaded = false;
    }

    void RemoveStopped()
    {
        for (int i = states.Count - 1; i >= 0; i--)
            if (states[i].IsQueuedCopy && !states[i].Enabled && !states[i].Pending) states.RemoveAt(i);
    }

    public void Rewind()
    {
        foreach (var s in states) s.Time = 0f;
    }

    public void Rewind(string name)
    {
        foreach (var s in states) if (s.OriginalName == name) s.Time = 0f;
    }

    /// <summary>Applies the pose of the playing states at their current times, without advancing.</summary>
    public void Sample()
    {
        var m = Mixer;
        m.Begin();
        foreach (var s in states)
            if (s.Enabled) m.Add(s.Clip, AnimationClip.WrapTime(s.Time, s.Length, s.EffectiveWrap), s.Weight, s.Layer, s.Mask);
        m.Apply();
    }

    /// <summary>Forget the bindings to the tree (call after adding or removing animated children).</summary>
    public void Rebind() => mixer?.Rebind();

    AnimationState? Find(string name)
    {
        if (byName.TryGetValue(name, out var s)) return s;
        Log.Warning($"the animation state '{name}' could not be played: '{GameObject.Name}' has no such clip");
        return null;
    }

    // ---- the frame ----
    public override void OnEnable()
    {
        AnimationSystem.Of(GameObject.Runtime).Add(this);
        if (PlayAutomatically && Clip != null && !IsPlaying()) Play();
    }

    public override void OnDisable() => AnimationSystem.Of(GameObject.Runtime).Remove(this);
    public override void OnDestroy() => AnimationSystem.Of(GameObject.Runtime).Remove(this);

    /// <summary>Advances every playing state by dt seconds, applies the mix and fires the events met.</summary>
    internal void AdvanceFrame(float dt)
    {
        // Queued copies whose turn has come.
        for (int i = 0; i < states.Count; i++)
        {
            var q = states[i];
            if (!q.Pending || !OthersDone(q)) continue;
            StartQueued(q, PlayMode.StopSameLayer);
        }

        finished.Clear();
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled) continue;
            if (s.Fading)
            {
                float w = Mathf.MoveTowards(s.Weight, s.TargetWeight, s.FadeSpeed * dt);
                bool done = w == s.TargetWeight;
                bool stop = done && s.StopWhenFaded && w <= 0f;
                s.SetWeightRaw(w);
                if (done) s.Fading = false;
                if (stop) { finished.Add(s); continue; }
            }
            float prev = s.FreshStart ? -1e-6f : s.Time;
            s.FreshStart = false;
            float t = s.Time + dt * s.Speed;
            var wrap = s.EffectiveWrap;
            float len = s.Length;
            if (wrap == WrapMode.Once && (s.Speed >= 0f ? t >= len : t <= 0f))
            {
                t = s.Speed >= 0f ? len : 0f;
                finished.Add(s);
            }
            s.PrevTime = prev;
            s.SetTimeRaw(t);
        }

        var m = Mixer;
        m.Begin();
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.Enabled && s.Weight > 0f)
                m.Add(s.Clip, AnimationClip.WrapTime(s.Time, s.Length, s.EffectiveWrap), s.Weight, s.Layer, s.Mask);
        }
        m.Apply();

        dueEvents.Clear();
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled || s.Weight <= 0f || s.Clip.Events.Count == 0) continue;
            eventScratch.Clear();
            s.Clip.CollectEvents(s.EffectiveWrap, s.PrevTime, s.Time, eventScratch);
            foreach (var e in eventScratch) dueEvents.Add((s, e));
            s.PrevTime = s.Time;
        }

        foreach (var s in finished) StopState(s);
        if (finished.Count > 0) RemoveStopped();

        for (int i = 0; i < dueEvents.Count; i++)
        {
            var (s, e) = dueEvents[i];
            if (IsDestroyed || !GameObject.ActiveInHierarchy) break;
            int n = AnimationSystem.Dispatch(this, e);
            if (n == 0 && warnedEvents.Add(e.FunctionName))
                Log.Warning($"animation event '{e.FunctionName}' of clip '{s.Clip.Name}' on '{GameObject.Name}' has no receiver");
        }
    }

    bool OthersDone(AnimationState q)
    {
        foreach (var o in states)
        {
            if (o == q || !o.Enabled || o.Layer != q.Layer) continue;
            if (q.QueueFade <= 0f) return false;
            // A cross-fading queued copy starts its fade that long before the others end.
            if (o.EffectiveWrap != WrapMode.Once || o.Speed <= 0f) return false;
            if ((o.Length - o.Time) / o.Speed > q.QueueFade) return false;
        }
        return true;
    }

    public override void CopyFrom(Component source, CloneMap map)
    {
        var src = (Animation)source;
        Clip = src.Clip;
        PlayAutomatically = src.PlayAutomatically;
        WrapMode = src.WrapMode;
        foreach (var s in src.states)
        {
            if (s.IsQueuedCopy) continue;
            AddClip(s.Clip, s.Name);
            var d = byName[s.Name];
            d.Speed = s.Speed;
            d.Layer = s.Layer;
            d.WrapMode = s.WrapMode;
            if (s.Mask != null)
            {
                d.Mask = new HashSet<Transform>();
                foreach (var t in s.Mask) d.Mask.Add(map.Remap(t));
            }
        }
    }
}
