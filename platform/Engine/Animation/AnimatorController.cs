namespace Paradrop.Engine;

public enum AnimatorParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public sealed class AnimatorParameter
{
    public readonly string Name;
    public readonly AnimatorParameterType Type;
    public float DefaultFloat;
    public int DefaultInt;
    public bool DefaultBool;
    public AnimatorParameter(string name, AnimatorParameterType type) { Name = name; Type = type; }
}

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

/// <summary>One test of a transition: a bool or trigger set (If) or clear (IfNot), or a number compared.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold);

/// <summary>What a state plays: a clip, or clips blended by a float parameter.</summary>
public abstract class Motion
{
    public abstract float Length { get; }
    public abstract bool IsLooping { get; }
}

public sealed class ClipMotion : Motion
{
    public readonly AnimationClip Clip;
    public ClipMotion(AnimationClip clip) => Clip = clip;
    public override float Length => Clip.Length;
    public override bool IsLooping => Clip.IsLooping;
}

/// <summary>Clips placed along one float parameter; the two neighbours of its value are blended.</summary>
public sealed class BlendTree1D : Motion
{
    public readonly string Parameter;
    readonly List<(float threshold, AnimationClip clip)> children = new();
    public BlendTree1D(string parameter) => Parameter = parameter;
    public BlendTree1D Add(float threshold, AnimationClip clip)
    {
        children.Add((threshold, clip));
        children.Sort(static (a, b) => a.threshold.CompareTo(b.threshold));
        return this;
    }
    public IReadOnlyList<(float threshold, AnimationClip clip)> Children => children;
    public override float Length => children.Count == 0 ? 0f : children[0].clip.Length;
    public override bool IsLooping => children.Count > 0 && children[0].clip.IsLooping;

    /// <summary>Indices and weights of the (at most two) children blended at a parameter value.</summary>
    public (int a, int b, float t) Weights(float value)
    {
        int n = children.Count;
        if (n == 0) return (-1, -1, 0f);
        if (n == 1 || value <= children[0].threshold) return (0, 0, 0f);
        if (value >= children[n - 1].threshold) return (n - 1, n - 1, 0f);
        for (int i = 0; i < n - 1; i++)
        {
            float lo = children[i].threshold, hi = children[i + 1].threshold;
            if (value >= lo && value <= hi) return (i, i + 1, hi > lo ? (value - lo) / (hi - lo) : 0f);
        }
        return (n - 1, n - 1, 0f);
    }
}

/// <summary>A move from one state to another when its conditions hold (and its exit time has come).</summary>
public sealed class AnimatorTransition
{
    /// <summary>Null: leave the state machine, which starts again at the default state.</summary>
    public AnimatorStateNode? Destination;
    public readonly List<AnimatorCondition> Conditions = new();
    public bool HasExitTime;
    /// <summary>Normalised time of the source state at which the transition may happen.</summary>
    public float ExitTime = 0.9f;
    /// <summary>Seconds the cross-fade takes.</summary>
    public float Duration = 0.25f;
    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset;
    /// <summary>For transitions from any state: may it restart the state it leads to.</summary>
    public bool CanTransitionToSelf = true;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }
    public AnimatorTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorTransition Greater(string parameter, float v) => When(parameter, AnimatorConditionMode.Greater, v);
    public AnimatorTransition Less(string parameter, float v) => When(parameter, AnimatorConditionMode.Less, v);
    public AnimatorTransition EqualTo(string parameter, float v) => When(parameter, AnimatorConditionMode.Equals, v);
    public AnimatorTransition NotEqualTo(string parameter, float v) => When(parameter, AnimatorConditionMode.NotEqual, v);
    public AnimatorTransition Exit(float exitTime) { HasExitTime = true; ExitTime = exitTime; return this; }
    public AnimatorTransition Fade(float seconds) { Duration = MathF.Max(0f, seconds); return this; }
}

/// <summary>A state of a layer: what it plays, how fast, its tag and where it may go next.</summary>
public sealed class AnimatorStateNode
{
    public readonly string Name;
    public string Tag = "";
    public Motion? Motion;
    public float Speed = 1f;
    /// <summary>Optional float parameter multiplied into the speed.</summary>
    public string? SpeedParameter;
    public readonly List<AnimatorTransition> Transitions = new();
    internal string FullPath = "";
    internal int FullPathHash, ShortNameHash, TagHash;

    public AnimatorStateNode(string name, Motion? motion) { Name = name; Motion = motion; }

    public AnimatorTransition AddTransition(AnimatorStateNode? destination)
    {
        var t = new AnimatorTransition { Destination = destination };
        Transitions.Add(t);
        return t;
    }

    /// <summary>A transition out of the state machine (back to the layer's default state).</summary>
    public AnimatorTransition AddExitTransition() => AddTransition(null);
}

/// <summary>Which bones a layer drives: the named objects (by path) and their descendants.</summary>
public sealed class AvatarMask
{
    public readonly List<string> Paths = new();
    public AvatarMask(params string[] paths) => Paths.AddRange(paths);
}

public sealed class AnimatorLayer
{
    public readonly string Name;
    public readonly List<AnimatorStateNode> States = new();
    public readonly List<AnimatorTransition> AnyStateTransitions = new();
    public AnimatorStateNode? DefaultState;
    public float DefaultWeight = 1f;
    public AvatarMask? Mask;

    public AnimatorLayer(string name) => Name = name;

    public AnimatorStateNode AddState(string name, AnimationClip? clip = null) => AddState(name, clip == null ? null : new ClipMotion(clip));

    public AnimatorStateNode AddState(string name, Motion? motion)
    {
        var s = new AnimatorStateNode(name, motion);
        States.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorStateNode destination)
    {
        var t = new AnimatorTransition { Destination = destination };
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorStateNode? Find(string name)
    {
        foreach (var s in States) if (s.Name == name || s.FullPath == name) return s;
        return null;
    }
}

/// <summary>
/// A state machine description shared by many animators: parameters and layers of states with
/// transitions. Each animator keeps its own parameter values and current states.
/// </summary>
public sealed class AnimatorController
{
    public readonly string Name;
    public readonly List<AnimatorParameter> Parameters = new();
    public readonly List<AnimatorLayer> Layers = new();

    public AnimatorController(string name)
    {
        Name = name;
        Layers.Add(new AnimatorLayer("Base Layer"));
    }

    public AnimatorLayer BaseLayer => Layers[0];

    public AnimatorLayer AddLayer(string name, float weight = 0f, AvatarMask? mask = null)
    {
        var l = new AnimatorLayer(name) { DefaultWeight = weight, Mask = mask };
        Layers.Add(l);
        return l;
    }

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type)
    {
        var p = new AnimatorParameter(name, type);
        Parameters.Add(p);
        return p;
    }

    public AnimatorController Float(string name, float value = 0f) { AddParameter(name, AnimatorParameterType.Float).DefaultFloat = value; return this; }
    public AnimatorController Int(string name, int value = 0) { AddParameter(name, AnimatorParameterType.Int).DefaultInt = value; return this; }
    public AnimatorController Bool(string name, bool value = false) { AddParameter(name, AnimatorParameterType.Bool).DefaultBool = value; return this; }
    public AnimatorController Trigger(string name) { AddParameter(name, AnimatorParameterType.Trigger); return this; }

    /// <summary>Fills in the names and hashes the animator reads; called when an animator takes the controller.</summary>
    internal void Prepare()
    {
        foreach (var l in Layers)
            foreach (var s in l.States)
            {
                s.FullPath = l.Name + "." + s.Name;
                s.FullPathHash = Animator.StringToHash(s.FullPath);
                s.ShortNameHash = Animator.StringToHash(s.Name);
                s.TagHash = Animator.StringToHash(s.Tag);
            }
    }
}

/// <summary>What a layer plays now (or next, during a transition).</summary>
public readonly struct AnimatorStateInfo
{
    public readonly string Name, Tag, FullPath;
    public readonly int FullPathHash, ShortNameHash, TagHash;
    /// <summary>Passes done: 0.5 is half way through the first, 1.5 half way through the second.</summary>
    public readonly float NormalizedTime;
    public readonly float Length, Speed;
    public readonly bool Loop;

    internal AnimatorStateInfo(AnimatorStateNode s, float normalizedTime, float speed)
    {
        Name = s.Name; Tag = s.Tag; FullPath = s.FullPath;
        FullPathHash = s.FullPathHash; ShortNameHash = s.ShortNameHash; TagHash = s.TagHash;
        NormalizedTime = normalizedTime;
        Length = s.Motion?.Length ?? 0f;
        Speed = speed;
        Loop = s.Motion?.IsLooping ?? false;
    }

    public bool IsValid => Name != null;
    public bool IsName(string name) => name == Name || name == FullPath;
    public bool IsTag(string tag) => Name != null && tag == Tag;
}
