using System.Numerics;

namespace Paradrop.Engine;

/// <summary>What happens when a clip's time passes its end.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's (or the player's) own setting.</summary>
    Default = 0,
    /// <summary>Play to the end, then stop (the pose stays at the last frame).</summary>
    Once = 1,
    Clamp = 1,
    Loop = 2,
    /// <summary>Forward, backward, forward...</summary>
    PingPong = 4,
    /// <summary>Hold the last frame and keep playing.</summary>
    ClampForever = 8,
}

/// <summary>The property of a transform or component that a curve drives.</summary>
public enum CurveTarget
{
    PositionX, PositionY, PositionZ,
    /// <summary>Local Euler angles in degrees (Z, then X, then Y), so a rotor can spin 0..360.</summary>
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>A float, int or bool member of a component (a field path such as "Material.Color.a").</summary>
    Member,
}

/// <summary>One curve of a clip: the object by path below the animated object, and what it drives.</summary>
public sealed class ClipCurve
{
    public readonly string Path;
    public readonly CurveTarget Target;
    public readonly Type? ComponentType;
    /// <summary>When the type is not known where the clip is made: the component's class name.</summary>
    public readonly string? ComponentTypeName;
    public readonly string? Member;
    public readonly AnimationCurve Curve;

    public ClipCurve(string path, CurveTarget target, AnimationCurve curve, Type? componentType = null, string? member = null, string? componentTypeName = null)
    {
        Path = path ?? "";
        Target = target;
        Curve = curve;
        ComponentType = componentType;
        ComponentTypeName = componentTypeName ?? componentType?.Name;
        Member = member;
    }
}

/// <summary>A method called by name on the animated object's components when the clip passes a time.</summary>
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName;
    /// <summary>Passed to the method when it takes one argument (converted to its type).</summary>
    public object? Argument;

    public AnimationEvent(float time, string functionName, object? argument = null)
    {
        Time = time;
        FunctionName = functionName;
        Argument = argument;
    }
}

/// <summary>
/// Keyframed curves on an object's descendants by path, with a length, a wrap mode and events.
/// Clips are data: many players share one clip, each with its own time and weight.
/// </summary>
public sealed class AnimationClip
{
    public string Name;
    public WrapMode WrapMode = WrapMode.Default;
    public float FrameRate = 30f;
    readonly List<ClipCurve> curves = new();
    readonly List<AnimationEvent> events = new();
    float? length;
    internal int Version;

    public AnimationClip(string name) => Name = name;

    public IReadOnlyList<ClipCurve> Curves => curves;
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>The last key time of all curves, unless set explicitly.</summary>
    public float Length
    {
        get
        {
            if (length is float l) return l;
            float m = 0f;
            foreach (var c in curves) m = MathF.Max(m, c.Curve.EndTime);
            return m;
        }
        set => length = MathF.Max(0f, value);
    }

    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    public AnimationClip SetCurve(string path, CurveTarget target, AnimationCurve curve)
    {
        if (target == CurveTarget.Member) throw new ArgumentException("use SetMember for component members");
        curves.RemoveAll(c => c.Path == path && c.Target == target);
        curves.Add(new ClipCurve(path, target, curve));
        Version++;
        return this;
    }

    /// <summary>Drives a float (or int, or bool) member of a component on the object at path.</summary>
    public AnimationClip SetMember(string path, Type componentType, string member, AnimationCurve curve)
    {
        if (!typeof(Component).IsAssignableFrom(componentType)) throw new ArgumentException($"{componentType.Name} is not a component");
        curves.RemoveAll(c => c.Path == path && c.Target == CurveTarget.Member && c.ComponentType == componentType && c.Member == member);
        curves.Add(new ClipCurve(path, CurveTarget.Member, curve, componentType, member));
        Version++;
        return this;
    }

    public AnimationClip SetMember<T>(string path, string member, AnimationCurve curve) where T : Component => SetMember(path, typeof(T), member, curve);

    /// <summary>Drives a member of a component found by its class name when the clip is bound.</summary>
    public AnimationClip SetMember(string path, string componentTypeName, string member, AnimationCurve curve)
    {
        curves.RemoveAll(c => c.Path == path && c.Target == CurveTarget.Member && c.ComponentTypeName == componentTypeName && c.Member == member);
        curves.Add(new ClipCurve(path, CurveTarget.Member, curve, null, member, componentTypeName));
        Version++;
        return this;
    }

    /// <summary>Local position keys of the object at path.</summary>
    public AnimationClip SetPosition(string path, params (float time, Vector3 value)[] keys) => SetVector(path, CurveTarget.PositionX, CurveInterpolation.Smooth, keys);
    /// <summary>Local Euler-angle keys (degrees) of the object at path.</summary>
    public AnimationClip SetRotation(string path, params (float time, Vector3 euler)[] keys) => SetVector(path, CurveTarget.RotationX, CurveInterpolation.Smooth, keys);
    public AnimationClip SetScale(string path, params (float time, Vector3 value)[] keys) => SetVector(path, CurveTarget.ScaleX, CurveInterpolation.Smooth, keys);

    public AnimationClip SetPosition(string path, CurveInterpolation mode, params (float time, Vector3 value)[] keys) => SetVector(path, CurveTarget.PositionX, mode, keys);
    public AnimationClip SetRotation(string path, CurveInterpolation mode, params (float time, Vector3 euler)[] keys) => SetVector(path, CurveTarget.RotationX, mode, keys);
    public AnimationClip SetScale(string path, CurveInterpolation mode, params (float time, Vector3 value)[] keys) => SetVector(path, CurveTarget.ScaleX, mode, keys);

    AnimationClip SetVector(string path, CurveTarget first, CurveInterpolation mode, (float time, Vector3 value)[] keys)
    {
        var xs = new (float, float)[keys.Length];
        var ys = new (float, float)[keys.Length];
        var zs = new (float, float)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            xs[i] = (keys[i].time, keys[i].value.X);
            ys[i] = (keys[i].time, keys[i].value.Y);
            zs[i] = (keys[i].time, keys[i].value.Z);
        }
        SetCurve(path, first, AnimationCurve.FromPoints(mode, xs));
        SetCurve(path, first + 1, AnimationCurve.FromPoints(mode, ys));
        SetCurve(path, first + 2, AnimationCurve.FromPoints(mode, zs));
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, object? argument = null)
    {
        events.Add(new AnimationEvent(time, functionName, argument));
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        events.Add(e);
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>The pose at a time (clip-local seconds) written straight onto an object's tree.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        var mixer = new PoseMixer(root.Transform);
        mixer.Begin();
        mixer.Add(this, Mathf.Clamp(time, 0f, Length), 1f, 0, null);
        mixer.Apply();
    }

    public override string ToString() => Name;

    /// <summary>Clip-local time for a running time under a wrap mode.</summary>
    public static float WrapTime(float time, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        return mode switch
        {
            WrapMode.Loop => Mathf.Repeat(time, length),
            WrapMode.PingPong => Mathf.PingPong(time, length),
            _ => Mathf.Clamp(time, 0f, length),
        };
    }

    /// <summary>
    /// Adds the events met while the running time moved from prev to cur (prev excluded, cur
    /// included; prev below zero includes events at 0). Looping clips meet their events once per
    /// pass, ping-pong ones on the way forward and back, others only within their length.
    /// </summary>
    [ThreadStatic] static List<(float, AnimationEvent)>? scratch;

    internal void CollectEvents(WrapMode mode, float prev, float cur, List<AnimationEvent> into)
    {
        if (events.Count == 0 || cur == prev) return;
        float len = Length;
        bool forward = cur > prev;
        if (len <= 0f)
        {
            if (forward && prev < 0f && cur >= 0f) foreach (var e in events) if (e.Time <= 0f) into.Add(e);
            return;
        }
        bool looping = mode is WrapMode.Loop or WrapMode.PingPong;
        float lo = forward ? prev : cur, hi = forward ? cur : prev;
        int firstPass = looping ? (int)MathF.Floor(MathF.Max(lo, 0f) / len) : 0;
        int lastPass = looping ? (int)MathF.Floor(hi / len) : 0;
        if (lastPass - firstPass > 8) firstPass = lastPass - 8; // a huge step meets each event a few times at most
        var found = scratch ??= new List<(float, AnimationEvent)>();
        found.Clear();
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            foreach (var e in events)
            {
                if (e.Time < 0f || e.Time > len) continue;
                float local = mode == WrapMode.PingPong && (pass & 1) == 1 ? len - e.Time : e.Time;
                float at = pass * len + local;
                bool inside = forward ? at > lo && at <= hi : at >= lo && at < hi;
                if (inside) found.Add((at, e));
            }
        }
        if (found.Count == 0) return;
        found.Sort(static (a, b) => a.Item1.CompareTo(b.Item1));
        if (forward) foreach (var f in found) into.Add(f.Item2);
        else for (int i = found.Count - 1; i >= 0; i--) into.Add(found[i].Item2);
    }
}
