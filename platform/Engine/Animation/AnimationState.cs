namespace Paradrop.Engine;

/// <summary>
/// One clip as a player plays it: its own time, speed, weight, layer, wrap mode and mixing
/// transforms. Time keeps running past the end of looping clips (normalised time 2.5 is the
/// middle of the third pass).
/// </summary>
public sealed class AnimationState
{
    public readonly AnimationClip Clip;
    public readonly string Name;
    /// <summary>For a queued copy, the name of the state it was copied from.</summary>
    public readonly string OriginalName;
    internal readonly bool IsQueuedCopy;
    readonly Animation owner;

    float time, weight;
    bool enabled;
    internal float PrevTime;
    internal bool FreshStart;
    internal float TargetWeight, FadeSpeed;
    internal bool Fading, StopWhenFaded;
    internal bool Pending;
    internal QueueMode QueueMode;
    internal float QueueFade;
    internal HashSet<Transform>? Mask;

    public float Speed = 1f;
    public int Layer;
    public WrapMode WrapMode;

    internal AnimationState(Animation owner, AnimationClip clip, string name, string? original = null)
    {
        this.owner = owner;
        Clip = clip;
        Name = name;
        OriginalName = original ?? name;
        IsQueuedCopy = original != null;
        WrapMode = clip.WrapMode;
    }

    public float Length => Clip.Length;

    /// <summary>Running time in seconds. Setting it does not fire the events it skips.</summary>
    public float Time
    {
        get => time;
        set { time = value; PrevTime = value; FreshStart = false; }
    }

    public float NormalizedTime
    {
        get => Length > 0f ? time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>The weight in the mix. Setting it ends any fade.</summary>
    public float Weight
    {
        get => weight;
        set { weight = MathF.Max(0f, value); Fading = false; StopWhenFaded = false; }
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value) { Pending = false; FreshStart = time == 0f; PrevTime = time; }
        }
    }

    /// <summary>The wrap mode in force: the state's, else the player's.</summary>
    public WrapMode EffectiveWrap => WrapMode != WrapMode.Default ? WrapMode : owner.WrapMode != WrapMode.Default ? owner.WrapMode : WrapMode.Once;

    /// <summary>Limits this state to a transform (and, when recursive, its descendants).</summary>
    public void AddMixingTransform(Transform mix, bool recursive = true)
    {
        Mask ??= new HashSet<Transform>();
        Add(mix, recursive);
    }

    void Add(Transform t, bool recursive)
    {
        Mask!.Add(t);
        if (!recursive) return;
        foreach (var c in t.Children) Add(c, true);
    }

    public void RemoveMixingTransform(Transform mix)
    {
        if (Mask == null) return;
        RemoveTree(Mask, mix);
        if (Mask.Count == 0) Mask = null;
    }

    static void RemoveTree(HashSet<Transform> mask, Transform t)
    {
        mask.Remove(t);
        foreach (var c in t.Children) RemoveTree(mask, c);
    }

    internal void SetWeightRaw(float w) => weight = w;
    internal void SetTimeRaw(float t) => time = t;

    internal void FadeTo(float target, float length, bool stopWhenFaded)
    {
        bool repeated = Fading && TargetWeight == target && StopWhenFaded == stopWhenFaded;
        TargetWeight = target;
        StopWhenFaded = stopWhenFaded;
        if (length <= 0f)
        {
            weight = target;
            Fading = false;
            return;
        }
        float speed = MathF.Abs(target - weight) / length;
        // Asked again for the fade already under way (a cross-fade every frame): keep its pace, so
        // it still ends after the first call's length instead of slowing down without end.
        if (repeated && FadeSpeed > speed) speed = FadeSpeed;
        FadeSpeed = speed;
        Fading = true;
        if (FadeSpeed <= 0f) Fading = false;
    }

    internal void CopySettingsFrom(AnimationState s)
    {
        Speed = s.Speed;
        Layer = s.Layer;
        WrapMode = s.WrapMode;
        Mask = s.Mask == null ? null : new HashSet<Transform>(s.Mask);
    }

    public override string ToString() => $"{Name} t={time:0.###} w={weight:0.###}{(enabled ? " playing" : "")}";
}
