/*
 * Implements the node of the scene tree, with its components, its active state and its lifetime.
 * Constructing one registers it with a scene at once, so a current Runtime must exist first.
 * SetActive and OnParentChanged both end in RefreshActive, which updates a cached flag, notifies
 * the runtime and walks down the children. Destroy only queues a request with Destruction, while
 * DestroyImmediate carries it out within the call. Component look-ups skip destroyed components,
 * which can still be in the list.
 */
using System.Numerics;

namespace Paradrop.Engine;

/// <summary>An object of the scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    public string Name;
    public string Tag = "Untagged";
    int layer;
    /// <summary>
    /// The object's own switch; activeInHierarchy caches the combined result of this switch, the
    /// parent's state and destruction.
    /// </summary>
    bool activeSelf = true;
    internal bool activeInHierarchy;
    /// <summary>
    /// destroyQueued is set when destruction without a delay is requested, destroyed only when it
    /// is carried out.
    /// </summary>
    internal bool destroyed, destroyQueued;
    /// <summary>
    /// Kept in the order added, with the transform first; that order decides which match
    /// GetComponent returns.
    /// </summary>
    internal readonly List<Component> components = new(4);
    internal readonly Runtime Runtime;

    public Transform Transform { get; }
    public Scene Scene { get; internal set; }

    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, Transform? parent)
    {
        Name = name;
        // Kept for the object's lifetime, so its later notifications go to this runtime.
        Runtime = Engine.Runtime.Current;
        Scene = Runtime.Scenes.SceneForNewObjects;
        Transform = new Transform();
        // Wired up by hand because Attach refuses a Transform and would also report it to the
        // runtime as an added component.
        Transform.GameObject = this;
        components.Add(Transform);
        Scene.AddObject(this);
        // Set without a notification, as there is nothing but the transform yet. It precedes
        // SetParent so that OnParentChanged can still turn it off under an inactive parent.
        activeInHierarchy = true;
        if (parent != null) Transform.SetParent(parent, false);
    }

    public int Layer
    {
        get => layer;
        set
        {
            // An invalid layer is logged and ignored; the old value stays.
            if (value is >= 0 and <= 31) layer = value;
            else Log.Error($"layer {value} of '{Name}' is outside 0..31; it stays {layer}");
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed => destroyed;
    /// <summary>False once destroyed or once its scene has been unloaded.</summary>
    public bool IsLive => !destroyed && Scene.IsLoaded;
    public bool CompareTag(string tag) => Tag == tag;
    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // Under an inactive parent only this switch changes; RefreshActive then finds the combined
        // state as it was and notifies nobody.
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        // Must run after Transform.Parent has been updated: the new parent is read from there, and
        // a null oldParent means the object was a root until now.
        var parent = Transform.Parent;
        if (parent == null) Scene.AddRoot(this);
        else
        {
            if (oldParent == null) Scene.RemoveRoot(this);
            // An object lives in its root's scene: under a survivor it survives, and back.
            if (parent.GameObject.Scene != Scene && !destroyed) SceneManager.MoveTree(this, Scene, parent.GameObject.Scene);
        }
        // The new parent may differ in activity from the old one.
        RefreshActive();
    }

    void RefreshActive()
    {
        // Looking at the direct parent is enough, because its cached flag already covers its
        // ancestors. This holds only while parents are refreshed before their children.
        bool now = activeSelf && !destroyed && (Transform.Parent == null || Transform.Parent.GameObject.activeInHierarchy);
        // If this object's state hasn't changed, nothing below it can change either, so the walk
        // stops here.
        if (now == activeInHierarchy) return;
        // Stored before the notification, so code that runs in response sees the new state.
        activeInHierarchy = now;
        Runtime.OnObjectActiveChanged(this, now);
        var ch = Transform.children;
        // Count is read on each turn because the notifications may add or remove children; a
        // foreach would throw if they did.
        for (int i = 0; i < ch.Count; i++) ch[i].GameObject.RefreshActive();
    }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    Component Attach(Component c)
    {
        // Catches AddComponent<Transform>(), which compiles and bypasses the type check in the
        // other overload.
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        // The owner and the list entry must be in place before the runtime is told, so that code
        // run by the notification can use GameObject and find the component.
        c.GameObject = this;
        components.Add(c);
        Runtime.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may also be an interface, since the constraint only asks for a reference type.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the out value is null although its type says otherwise, so callers must check
        // the result first.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, since everything below it is
        // inactive too.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: a child's entire subtree is searched before the next sibling.
        foreach (var ch in Transform.children)
        {
            var r = ch.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // One list is passed down the recursion, so no array is built per level.
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var ch in Transform.children) ch.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and, unlike the search in children, doesn't skip inactive
        // objects.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var r = t.GameObject.GetComponent<T>();
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>() where T : class
    {
        var list = new List<T>();
        // Results run from this object up to the root, nearest first.
        for (var t = Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.components) if (c is T x && !c.destroyed) list.Add(x);
        return list.ToArray();
    }

    // ---- messages ----
    public void SendMessage(string name, object? arg = null, bool requireReceiver = false) =>
        Messages.Send(this, name, arg, MessageRoute.Object, requireReceiver);
    public void SendMessageUpwards(string name, object? arg = null, bool requireReceiver = false) =>
        Messages.Send(this, name, arg, MessageRoute.Upwards, requireReceiver);
    public void BroadcastMessage(string name, object? arg = null, bool requireReceiver = false) =>
        Messages.Send(this, name, arg, MessageRoute.Downwards, requireReceiver);

    // ---- finding ----
    /// <summary>First active object with this name, or one addressed by a path "Root/Child".</summary>
    public static GameObject? Find(string nameOrPath) => Engine.Runtime.Current.Scenes.Find(nameOrPath);
    public static GameObject? FindWithTag(string tag) => Engine.Runtime.Current.Scenes.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Runtime.Current.Scenes.FindAllWithTag(tag);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Runtime.Current.Scenes.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.Runtime.Current.Scenes.FindObjectsOfType<T>(includeInactive);

    // ---- creation and destruction ----
    public static GameObject Instantiate(Template template) => template.Create(null, null, null);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) => template.Create(position, rotation, parent);
    /// <summary>A copy of a live tree as a new root object, where the original stands in the world.</summary>
    public static GameObject Instantiate(GameObject original) => Cloner.Clone(original, original.Transform.Position, original.Transform.Rotation, null);
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) => Cloner.Clone(original, position, rotation, parent);
    public static GameObject Instantiate(GameObject original, Transform parent) => Cloner.Clone(original, null, null, parent);

    /// <summary>Destroys the object at the end of this frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        // A repeated request is harmless: DestroyNow returns at once for an object already
        // destroyed.
        if (obj == null || obj.destroyed) return;
        obj.Runtime.Destruction.Request(obj, null, delay);
    }

    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component == null || component.destroyed) return;
        // A transform can't be removed on its own, so the request is redirected to the object.
        if (component is Transform) { Destroy(component.GameObject, delay); return; }
        component.GameObject.Runtime.Destruction.Request(null, component, delay);
    }

    /// <summary>
    /// The object and its children are gone when this returns, so a caller that is looping over
    /// siblings must expect the list to change.
    /// </summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        obj.Runtime.Destruction.DestroyNow(obj);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.Runtime.Scenes.MakePersistent(obj);

    /// <summary>Path from the root, "Root/Child/Leaf".</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = Transform; t != null; t = t.Parent) parts.Add(t.GameObject.Name);
            // The walk collects names from leaf to root, so they are reversed before joining.
            // Siblings with equal names share a path, so it doesn't identify an object.
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    internal void MarkDestroyed()
    {
        // Sets the flags without RefreshActive, because DestroyNow has already announced the
        // deactivation and destroyed the children.
        destroyed = true;
        activeInHierarchy = false;
    }

    public override string ToString() => Name;
}

/// <summary>
/// Answers "is this instance live" for the current-instance pattern: a static field that keeps
/// the manager of a scene (<c>LevelManager.m_instance</c>) still holds it, readable, after its
/// scene was unloaded; only a live one should be used.
/// </summary>
public static class Live
{
    /// <summary>Set, not destroyed, and its scene (or the survivors) still loaded.</summary>
    public static bool Is(Component? instance) => instance != null && instance.IsLive;
    /// <summary>
    /// Stricter than Exists, which stays true for an object whose scene was unloaded without
    /// destroying it.
    /// </summary>
    public static bool Is(GameObject? obj) => obj != null && obj.IsLive;
}

/// <summary>
/// As extension methods these can be called on a null reference, which simply gives false.
/// </summary>
public static class ObjectExtensions
{
    /// <summary>True for a reference that is set and not destroyed.</summary>
    public static bool Exists(this GameObject? obj) => obj != null && !obj.IsDestroyed;
    public static bool Exists(this Component? c) => c != null && !c.IsDestroyed;
}
