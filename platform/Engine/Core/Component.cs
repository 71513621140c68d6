/*
 * Gives behaviours their base class, which keeps a few state flags and forwards nearly everything
 * else to the owning GameObject or to the schedulers of its Runtime. The forwarding members need
 * an owner, so they work only after the component has been attached. HookTable inspects a
 * component type by reflection and records in a HookMask which hooks it overrides. That mask is
 * cached per type, so the reflection cost is paid once.
 */
using System.Collections;
using System.Numerics;

namespace Paradrop.Engine;

/// <summary>
/// A behaviour attached to a scene object. Override the hooks you need; the runtime calls only
/// the hooks a type overrides.
/// </summary>
public abstract class Component
{
    /// <summary>
    /// Null until GameObject attaches the component, so a subclass constructor that reaches
    /// Transform, Name or StartCoroutine throws.
    /// </summary>
    GameObject gameObject = null!;
    bool enabled = true;
    internal bool awoken, started, enabledCalled, destroyed, startQueued;
    internal HookMask hooks;
    /// <summary>
    /// Head of the chain of this component's sequences, linked through NextOfOwner with the newest
    /// first. CoroutineScheduler links and unlinks it.
    /// </summary>
    internal Coroutine? routines;
    /// <summary>
    /// Number of this component's delayed calls not yet run out or cancelled. InvokeScheduler
    /// raises it in Add and lowers it in Drop, and skips its list scan when it is 0.
    /// </summary>
    internal int pendingInvokes;

    public GameObject GameObject { get => gameObject; internal set => gameObject = value; }
    public Transform Transform => gameObject.Transform;
    public string Name => gameObject.Name;
    public string Tag => gameObject.Tag;
    public bool CompareTag(string tag) => gameObject.Tag == tag;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>False for a destroyed component and for one whose scene has been unloaded; its fields stay readable.</summary>
    public bool IsLive => !destroyed && gameObject.Scene is { IsLoaded: true };

    public bool Enabled
    {
        get => enabled;
        set
        {
            // Writing the current value again does nothing, so the runtime hears only of real
            // changes.
            if (enabled == value) return;
            // Stored before the notification, so code that runs in response already reads the new
            // value.
            enabled = value;
            gameObject.Runtime.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && gameObject.ActiveInHierarchy;
    /// <summary>
    /// Stricter than IsActiveAndEnabled: the component must also have been started.
    /// </summary>
    internal bool CanRun => started && enabled && !destroyed && gameObject.ActiveInHierarchy;

    // ---- hooks ----
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnGUI() { }
    public virtual void OnDestroy() { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnControllerColliderHit(ControllerColliderHit hit) { }

    /// <summary>Copies this component's settings from another of its type while a tree is cloned.</summary>
    public virtual void CopyFrom(Component source, CloneMap map) => FieldCopier.CopyPublicFields(source, this, map);

    // ---- look-ups ----
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // ---- messages ----
    public void SendMessage(string name, object? arg = null, bool requireReceiver = false) => gameObject.SendMessage(name, arg, requireReceiver);
    public void SendMessageUpwards(string name, object? arg = null, bool requireReceiver = false) => gameObject.SendMessageUpwards(name, arg, requireReceiver);
    public void BroadcastMessage(string name, object? arg = null, bool requireReceiver = false) => gameObject.BroadcastMessage(name, arg, requireReceiver);

    // ---- timed sequences and delayed calls ----
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.Runtime.Coroutines.Start(this, routine, null);

    /// <summary>Starts the sequence returned by the named method (no argument or one).</summary>
    public Coroutine? StartCoroutine(string methodName, object? arg = null) => gameObject.Runtime.Coroutines.StartByName(this, methodName, arg);

    /// <summary>
    /// Accepts null or a finished handle and then does nothing.
    /// </summary>
    public void StopCoroutine(Coroutine? routine) => gameObject.Runtime.Coroutines.Stop(routine);
    /// <summary>Stops the sequence that was started with this routine object.</summary>
    public void StopCoroutine(IEnumerator routine) => gameObject.Runtime.Coroutines.Stop(this, routine);
    public void StopCoroutine(string methodName) => gameObject.Runtime.Coroutines.StopByName(this, methodName);
    public void StopAllCoroutines() => gameObject.Runtime.Coroutines.StopAll(this);

    /// <summary>
    /// The repeat value -1 marks a single call, because RunDue re-arms an entry only when its
    /// repeat is above 0.
    /// </summary>
    public void Invoke(string methodName, float delay) => gameObject.Runtime.Invokes.Add(this, methodName, delay, -1f);
    /// <summary>
    /// A repeatRate of 0 or less therefore runs the method once, like Invoke.
    /// </summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => gameObject.Runtime.Invokes.Add(this, methodName, delay, repeatRate);
    /// <summary>
    /// A null name matches each pending call of this component, whatever its method.
    /// </summary>
    public void CancelInvoke() => gameObject.Runtime.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => gameObject.Runtime.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => gameObject.Runtime.Invokes.IsPending(this, methodName);
    public bool IsInvoking() => gameObject.Runtime.Invokes.IsPending(this, null);

    // ---- creation and destruction ----
    public static GameObject Instantiate(Template template) => GameObject.Instantiate(template);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) => GameObject.Instantiate(template, position, rotation, parent);
    public static GameObject Instantiate(GameObject original) => GameObject.Instantiate(original);
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) => GameObject.Instantiate(original, position, rotation, parent);
    public static GameObject Instantiate(GameObject original, Transform parent) => GameObject.Instantiate(original, parent);
    public static void Destroy(GameObject? obj, float delay = 0f) => GameObject.Destroy(obj, delay);
    /// <summary>
    /// Passing a Transform destroys its whole object, since an object can't exist without one.
    /// </summary>
    public static void Destroy(Component? component, float delay = 0f) => GameObject.Destroy(component, delay);

    /// <summary>
    /// The null-conditional access lets a component that isn't attached yet be printed, with an
    /// empty object name.
    /// </summary>
    public override string ToString() => $"{GetType().Name} on '{gameObject?.Name}'";
}

/// <summary>
/// One bit per hook, except that the three collision hooks share a bit and so do the three trigger
/// hooks. Values must stay distinct powers of two to combine.
/// </summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    OnGUI = 8,
    Start = 16,
    Awake = 32,
    OnEnable = 64,
    OnDisable = 128,
    OnDestroy = 256,
    Collision = 512,
    Trigger = 1024,
    ControllerHit = 2048,
}

/// <summary>
/// Maps a component type to the set of hooks it overrides, so callers can pass over components
/// whose hooks are empty.
/// </summary>
internal static class HookTable
{
    static readonly Dictionary<Type, HookMask> cache = new();

    public static HookMask For(Type t)
    {
        // The lock covers both the look-up and the scan, so concurrent callers can't corrupt the
        // dictionary and a type is scanned only once.
        lock (cache)
        {
            if (cache.TryGetValue(t, out var m)) return m;
            m = HookMask.None;
            if (Overrides(t, "Update")) m |= HookMask.Update;
            if (Overrides(t, "LateUpdate")) m |= HookMask.LateUpdate;
            if (Overrides(t, "FixedUpdate")) m |= HookMask.FixedUpdate;
            if (Overrides(t, "OnGUI")) m |= HookMask.OnGUI;
            if (Overrides(t, "Start")) m |= HookMask.Start;
            if (Overrides(t, "Awake")) m |= HookMask.Awake;
            if (Overrides(t, "OnEnable")) m |= HookMask.OnEnable;
            if (Overrides(t, "OnDisable")) m |= HookMask.OnDisable;
            if (Overrides(t, "OnDestroy")) m |= HookMask.OnDestroy;
            // Overriding any one of the three sets the bit, so the mask tells that collisions
            // matter to the type but not which hook handles them.
            if (Overrides(t, "OnCollisionEnter") || Overrides(t, "OnCollisionStay") || Overrides(t, "OnCollisionExit")) m |= HookMask.Collision;
            if (Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerStay") || Overrides(t, "OnTriggerExit")) m |= HookMask.Trigger;
            if (Overrides(t, "OnControllerColliderHit")) m |= HookMask.ControllerHit;
            cache[t] = m;
            return m;
        }
    }

    static bool Overrides(Type t, string name)
    {
        // GetMethods also returns inherited methods, so a hook overridden in an intermediate base
        // class counts for the types derived from it.
        foreach (var mi in t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
        {
            if (mi.Name != name || !mi.IsVirtual) continue;
            // GetBaseDefinition leads back to where the virtual method was first declared. An
            // override of Update leads to Component and counts. A method that hides Update with
            // new, or an overload with other parameters, leads to its own class and is ignored. A
            // hook left alone is still declared by Component and fails the second test.
            if (mi.GetBaseDefinition().DeclaringType == typeof(Component) && mi.DeclaringType != typeof(Component)) return true;
        }
        return false;
    }
}
