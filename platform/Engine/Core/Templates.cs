using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Paradrop.Engine;

/// <summary>A named builder that makes an object tree (a bullet, an explosion, a ragdoll).</summary>
public sealed class Template
{
    public readonly string Name;
    readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    /// <summary>Builds a new tree. Its components wake after the whole tree is built and placed.</summary>
    public GameObject Create(Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var rt = Runtime.Current;
        using (rt.BeginConstruction())
        {
            var root = new GameObject(Name);
            if (parent != null) root.Transform.SetParent(parent, false);
            try { build(root); }
            catch (Exception e) { Log.Error($"template '{Name}' failed to build: {e.Message}"); }
            if (position is Vector3 p) root.Transform.Position = p;
            if (rotation is Quaternion q) root.Transform.Rotation = q;
            return root;
        }
    }

    public override string ToString() => Name;
}

/// <summary>The runtime's templates by name.</summary>
public sealed class Templates
{
    readonly Dictionary<string, Template> byName = new(StringComparer.Ordinal);
    public Template Register(Template t) { byName[t.Name] = t; return t; }
    public Template Register(string name, Action<GameObject> build) => Register(new Template(name, build));
    public Template? Get(string name) => byName.TryGetValue(name, out var t) ? t : null;
    public IEnumerable<string> Names => byName.Keys;
}

/// <summary>Original-to-copy mapping used while a tree is cloned.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    public T Remap<T>(T value) where T : class => map.TryGetValue(value, out var v) ? (T)v : value;
    public object? RemapAny(object? value) => value != null && map.TryGetValue(value, out var v) ? v : value;
}

internal static class Cloner
{
    public static GameObject Clone(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var rt = Runtime.Current;
        using (rt.BeginConstruction())
        {
            var map = new CloneMap();
            var pairs = new List<(Component src, Component dst)>();
            var copy = CopyTree(original, parent, map, pairs);
            foreach (var (src, dst) in pairs)
            {
                try { dst.CopyFrom(src, map); }
                catch (Exception e) { Log.Error($"cloning {src.GetType().Name} on '{original.Name}' failed: {e.Message}"); }
            }
            // Without a position the copy keeps the original's local pose under the new parent.
            if (position is Vector3 p) copy.Transform.Position = p;
            if (rotation is Quaternion q) copy.Transform.Rotation = q;
            return copy;
        }
    }

    static GameObject CopyTree(GameObject src, Transform? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        if (parent != null) dst.Transform.SetParent(parent, false);
        map.map[src] = dst;
        map.map[src.Transform] = dst.Transform;
        pairs.Add((src.Transform, dst.Transform));
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var nc = dst.AddComponent(c.GetType());
            nc.Enabled = c.Enabled;
            map.map[c] = nc;
            pairs.Add((c, nc));
        }
        foreach (var ch in src.Transform.Children)
            CopyTree(ch.GameObject, dst.Transform, map, pairs);
        return dst;
    }
}

/// <summary>
/// Copies public instance fields for a clone. References to objects and components inside the
/// cloned tree point to their copies; references outside it stay. Arrays and lists are new lists
/// (remapped the same way); objects of classes marked [Serializable] (plain settings data such as
/// a level table) are copied field by field, so the clone can change them without touching the
/// original. Anything else (templates, clips, textures, meshes) is shared.
/// </summary>
public static class FieldCopier
{
    static readonly Dictionary<Type, FieldInfo[]> fields = new();
    const int MaxDepth = 8;

    public static FieldInfo[] PublicFields(Type t)
    {
        lock (fields)
        {
            if (!fields.TryGetValue(t, out var f))
            {
                f = t.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(x => !x.IsInitOnly).ToArray();
                fields[t] = f;
            }
            return f;
        }
    }

    public static void CopyPublicFields(Component src, Component dst, CloneMap map)
    {
        foreach (var f in PublicFields(src.GetType()))
            f.SetValue(dst, Remap(f.GetValue(src), map, 0));
    }

    static object? Remap(object? v, CloneMap map, int depth)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case GameObject or Component: return map.RemapAny(v);
            case Array arr:
            {
                var a = (Array)arr.Clone();
                if (NeedsRemap(arr.GetType().GetElementType()!))
                    for (int i = 0; i < a.Length; i++) a.SetValue(Remap(a.GetValue(i), map, depth + 1), i);
                return a;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var nl = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                bool remap = NeedsRemap(v.GetType().GetGenericArguments()[0]);
                foreach (var item in list) nl.Add(remap ? Remap(item, map, depth + 1) : item);
                return nl;
            }
        }
        var type = v.GetType();
        if (IsPlainData(type) && depth < MaxDepth && type.GetConstructor(Type.EmptyTypes) != null)
        {
            if (map.map.TryGetValue(v, out var done)) return done;
            var copy = Activator.CreateInstance(type)!;
            map.map[v] = copy;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                f.SetValue(copy, Remap(f.GetValue(v), map, depth + 1));
            return copy;
        }
        return v;
    }

    /// <summary>A game class marked [Serializable]: settings data that each copy owns.</summary>
    static bool IsPlainData(Type t) =>
        t.IsClass && !t.IsArray && t.IsDefined(typeof(SerializableAttribute), false) &&
        t.Assembly != typeof(object).Assembly && t.Assembly != typeof(FieldCopier).Assembly;

    static bool NeedsRemap(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(object) ||
        t.IsArray || IsPlainData(t) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));
}
