using System.Numerics;

namespace Paradrop.Engine;

/// <summary>
/// Samples weighted clips onto one object tree and mixes them. Layers are taken from the highest
/// down: a layer takes as much of the weight that is left as its states' weights add up to (at
/// most all of it), lower layers share what remains. Within a layer weights above 1 in total are
/// normalised. A property driven by any state gets the weighted mean of its contributions (there
/// is no rest pose mixed in); a property driven by none is left alone.
/// </summary>
internal sealed class PoseMixer
{
    internal enum Kind { Position, Rotation, Scale, Member }

    internal sealed class Channel
    {
        public Transform Target = null!;
        public Kind Kind;
        public Component? Component;
        public Action<Component, float>? Setter;
        public Vector3 Rest;
        public int Stamp = -1;
        public float Remaining, LayerSum, Total;
        public Vector3 AccV;
        public Vector4 AccQ;
        public float AccF;
        public Quaternion FirstQ;
        public bool HasFirstQ;
    }

    /// <summary>The curves of one clip bound to channels of this tree.</summary>
    internal sealed class Bound
    {
        public AnimationClip Clip = null!;
        public int Version;
        public Binding[] Bindings = Array.Empty<Binding>();
    }

    internal struct Binding
    {
        public Channel Channel;
        public AnimationCurve? X, Y, Z;
    }

    readonly Transform root;
    readonly Dictionary<(Transform, Kind, Type?, string?), Channel> channels = new();
    readonly Dictionary<AnimationClip, Bound> bound = new(ReferenceEqualityComparer.Instance);
    readonly List<Channel> touched = new();
    readonly List<Item> items = new();
    int stamp;

    struct Item
    {
        public Bound Clip;
        public float Time, Weight;
        public int Layer;
        public HashSet<Transform>? Mask;
    }

    public PoseMixer(Transform root) => this.root = root;

    /// <summary>
    /// Bones and properties bound earlier but driven by nothing this frame go back to their rest
    /// values (the state machine does this: a state leaves no pose of the one before behind).
    /// </summary>
    public bool WriteDefaults;

    public Transform Root => root;

    /// <summary>Forgets every binding (the tree changed shape).</summary>
    public void Rebind()
    {
        channels.Clear();
        bound.Clear();
    }

    Bound Resolve(AnimationClip clip)
    {
        if (bound.TryGetValue(clip, out var b) && b.Version == clip.Version && BindingsAlive(b)) return b;
        b = new Bound { Clip = clip, Version = clip.Version };
        var list = new List<Binding>();
        var byChannel = new Dictionary<Channel, int>();
        foreach (var c in clip.Curves)
        {
            var t = c.Path.Length == 0 ? root : root.Find(c.Path);
            if (t == null || t.IsDestroyed) continue;
            Kind kind = c.Target switch
            {
                <= CurveTarget.PositionZ => Kind.Position,
                <= CurveTarget.RotationZ => Kind.Rotation,
                <= CurveTarget.ScaleZ => Kind.Scale,
                _ => Kind.Member,
            };
            Type? ctype = c.ComponentType;
            if (kind == Kind.Member && ctype == null)
            {
                foreach (var comp in t.GameObject.Components)
                    if (comp.GetType().Name == c.ComponentTypeName) { ctype = comp.GetType(); break; }
                if (ctype == null)
                {
                    Log.Warning($"clip '{clip.Name}': no {c.ComponentTypeName} on '{t.GameObject.Name}' for {c.Member}");
                    continue;
                }
            }
            var key = (t, kind, kind == Kind.Member ? ctype : null, kind == Kind.Member ? c.Member : null);
            if (!channels.TryGetValue(key, out var ch))
            {
                ch = new Channel { Target = t, Kind = kind };
                if (kind == Kind.Member)
                {
                    ch.Component = t.GameObject.GetComponent(ctype!);
                    ch.Setter = MemberSetter.For(ctype!, c.Member!);
                    if (ch.Component == null || ch.Setter == null)
                    {
                        Log.Warning($"clip '{clip.Name}': {ctype!.Name}.{c.Member} on '{t.GameObject.Name}' cannot be animated");
                        continue;
                    }
                }
                else ch.Rest = kind switch { Kind.Position => t.LocalPosition, Kind.Scale => t.LocalScale, _ => t.LocalEulerAngles };
                channels[key] = ch;
            }
            if (!byChannel.TryGetValue(ch, out int idx))
            {
                idx = list.Count;
                byChannel[ch] = idx;
                list.Add(new Binding { Channel = ch });
            }
            var bnd = list[idx];
            int axis = kind == Kind.Member ? 0 : ((int)c.Target) % 3;
            if (axis == 0) bnd.X = c.Curve; else if (axis == 1) bnd.Y = c.Curve; else bnd.Z = c.Curve;
            list[idx] = bnd;
        }
        b.Bindings = list.ToArray();
        bound[clip] = b;
        return b;
    }

    static bool BindingsAlive(Bound b)
    {
        foreach (var x in b.Bindings) if (x.Channel.Target.IsDestroyed) return false;
        return true;
    }

    public void Begin()
    {
        items.Clear();
        touched.Clear();
        stamp++;
    }

    /// <summary>Adds a clip sampled at a clip-local time with a weight on a layer, limited to a mask.</summary>
    public void Add(AnimationClip clip, float time, float weight, int layer, HashSet<Transform>? mask)
    {
        if (weight <= 0f) return;
        items.Add(new Item { Clip = Resolve(clip), Time = time, Weight = weight, Layer = layer, Mask = mask });
    }

    public void Apply()
    {
        if (items.Count == 0 && !WriteDefaults) return;
        // Highest layer first; the order within a layer does not matter.
        items.Sort(static (a, b) => b.Layer.CompareTo(a.Layer));
        int start = 0;
        while (start < items.Count)
        {
            int layer = items[start].Layer, end = start;
            while (end < items.Count && items[end].Layer == layer) end++;
            MixLayer(start, end);
            start = end;
        }
        for (int i = 0; i < touched.Count; i++) Write(touched[i]);
        if (!WriteDefaults) return;
        foreach (var ch in channels.Values)
        {
            if (ch.Stamp == stamp || ch.Target.IsDestroyed) continue;
            switch (ch.Kind)
            {
                case Kind.Position: ch.Target.LocalPosition = ch.Rest; break;
                case Kind.Scale: ch.Target.LocalScale = ch.Rest; break;
                case Kind.Rotation: ch.Target.LocalRotation = Quat.Euler(ch.Rest); break;
            }
        }
    }

    /// <summary>Binds a clip now, so its bones' rest values are taken from the pose as it is.</summary>
    public void Know(AnimationClip clip) => Resolve(clip);

    void MixLayer(int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            var it = items[i];
            foreach (ref readonly var b in it.Clip.Bindings.AsSpan())
            {
                var ch = b.Channel;
                if (it.Mask != null && !it.Mask.Contains(ch.Target)) continue;
                if (ch.Stamp != stamp)
                {
                    ch.Stamp = stamp;
                    ch.Remaining = 1f; ch.LayerSum = 0f; ch.Total = 0f;
                    ch.AccV = Vector3.Zero; ch.AccQ = Vector4.Zero; ch.AccF = 0f; ch.HasFirstQ = false;
                    touched.Add(ch);
                }
                ch.LayerSum += it.Weight;
            }
        }
        for (int i = start; i < end; i++)
        {
            var it = items[i];
            foreach (ref readonly var b in it.Clip.Bindings.AsSpan())
            {
                var ch = b.Channel;
                if (it.Mask != null && !it.Mask.Contains(ch.Target)) continue;
                if (ch.LayerSum <= 0f || ch.Remaining <= 0f) continue;
                float share = ch.Remaining * MathF.Min(1f, ch.LayerSum) * it.Weight / ch.LayerSum;
                if (share <= 0f) continue;
                Accumulate(ch, in b, it.Time, share);
                ch.Total += share;
            }
        }
        for (int i = start; i < end; i++)
        {
            var it = items[i];
            foreach (ref readonly var b in it.Clip.Bindings.AsSpan())
            {
                var ch = b.Channel;
                if (ch.LayerSum <= 0f) continue;
                ch.Remaining -= ch.Remaining * MathF.Min(1f, ch.LayerSum);
                ch.LayerSum = 0f;
            }
        }
    }

    static void Accumulate(Channel ch, in Binding b, float t, float w)
    {
        switch (ch.Kind)
        {
            case Kind.Member:
                ch.AccF += b.X!.Evaluate(t) * w;
                break;
            case Kind.Rotation:
            {
                var e = new Vector3(b.X?.Evaluate(t) ?? ch.Rest.X, b.Y?.Evaluate(t) ?? ch.Rest.Y, b.Z?.Evaluate(t) ?? ch.Rest.Z);
                var q = Quat.Euler(e);
                if (!ch.HasFirstQ) { ch.FirstQ = q; ch.HasFirstQ = true; }
                else if (Quaternion.Dot(ch.FirstQ, q) < 0f) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
                ch.AccQ += new Vector4(q.X, q.Y, q.Z, q.W) * w;
                break;
            }
            default:
                ch.AccV += new Vector3(b.X?.Evaluate(t) ?? ch.Rest.X, b.Y?.Evaluate(t) ?? ch.Rest.Y, b.Z?.Evaluate(t) ?? ch.Rest.Z) * w;
                break;
        }
    }

    static void Write(Channel ch)
    {
        if (ch.Total <= 1e-6f || ch.Target.IsDestroyed) return;
        float inv = 1f / ch.Total;
        switch (ch.Kind)
        {
            case Kind.Position: ch.Target.LocalPosition = ch.AccV * inv; break;
            case Kind.Scale: ch.Target.LocalScale = ch.AccV * inv; break;
            case Kind.Rotation:
            {
                var v = ch.AccQ;
                float l = v.Length();
                if (l > 1e-6f) ch.Target.LocalRotation = new Quaternion(v.X / l, v.Y / l, v.Z / l, v.W / l);
                break;
            }
            case Kind.Member:
                if (ch.Component is { IsDestroyed: false }) ch.Setter!(ch.Component, ch.AccF * inv);
                break;
        }
    }

    /// <summary>The transforms of the tree a clip drives (for tests and masks).</summary>
    public bool Drives(AnimationClip clip, Transform t)
    {
        foreach (var b in Resolve(clip).Bindings) if (b.Channel.Target == t) return true;
        return false;
    }
}
