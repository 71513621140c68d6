/*
 * Keeps the loaded scenes and carries out the switch from one to the next. LoadScene and
 * LoadSceneAsync only record a request; RunPendingLoad, called late in each frame, turns it into
 * LoadNow, which tears down the active scene and runs the registered builder for the new one. A
 * second, persistent scene stays through these switches and holds the objects moved there by
 * MakePersistent. Look-ups and fixed steps cover both scenes, the active one first. Each Scene
 * owns its object lists and its services, and those that are scene systems are stepped and
 * disposed with it.
 */
namespace Paradrop.Engine;

/// <summary>A loaded scene: its objects, its systems (the physics world) and its render settings.</summary>
public sealed class Scene
{
    public readonly int BuildIndex;
    public readonly string Name;
    public bool IsLoaded { get; internal set; } = true;
    /// <summary>While the whole scene is torn down, objects are not taken out of the lists one by one.</summary>
    internal bool unloading;
    internal readonly List<GameObject> objects = new();
    internal readonly List<GameObject> roots = new();
    readonly List<ISceneSystem> systems = new();
    readonly Dictionary<Type, object> services = new();

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public IReadOnlyList<GameObject> RootObjects => roots;
    public IReadOnlyList<GameObject> Objects => objects;

    internal void AddObject(GameObject go)
    {
        objects.Add(go);
        // A new object counts as a root until RemoveRoot takes it off that list.
        roots.Add(go);
    }

    internal void RemoveObject(GameObject go)
    {
        // DestroyAll sweeps both lists after each pass, so searching them here for each object
        // would be wasted work.
        if (unloading) return;
        objects.Remove(go);
        roots.Remove(go);
    }

    internal void AddRoot(GameObject go) { if (!unloading && !roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) { if (!unloading) roots.Remove(go); }
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    /// <summary>The scene's service of a type, created on first use (the physics world, render settings).</summary>
    public T Get<T>() where T : class, new()
    {
        // The key is the exact type asked for: a service created as a derived class is not found
        // through its base class or interface.
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        services[typeof(T)] = created;
        if (created is ISceneSystem sys)
        {
            systems.Add(sys);
            // Sorting on each insertion keeps the list in step order, so a system with Order -1
            // runs before one with 0, whichever was created first.
            systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        }
        return created;
    }

    public T? TryGet<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void StepSystems(float dt)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            // The loop goes by index because a FixedStep may create another system through Get,
            // and changing the list would make a foreach throw. A system that throws is logged and
            // the others still step.
            try { systems[i].FixedStep(dt); }
            catch (Exception e) { Log.Error($"exception in {systems[i].GetType().Name} of scene '{Name}': {e.GetType().Name}: {e.Message}"); }
        }
    }

    internal void DisposeSystems()
    {
        foreach (var s in systems)
        {
            try { s.Dispose(); }
            catch (Exception e) { Log.Error($"scene '{Name}': disposing {s.GetType().Name} failed: {e.Message}"); }
        }
        systems.Clear();
        // Services that are not scene systems are only dropped here, without a Dispose call.
        services.Clear();
    }

    public override string ToString() => $"{BuildIndex}:{Name}";
}

/// <summary>A scene loading over several frames. Progress runs 0..1, then the switch happens.</summary>
public sealed class AsyncOperation
{
    internal int framesDone, framesTotal;
    /// <summary>
    /// Counting frames covers the first 0.9, so 10 of 20 frames reads 0.45; 1 appears only once the
    /// switch has happened.
    /// </summary>
    public float Progress => IsDone ? 1f : framesTotal <= 0 ? 0f : MathF.Min(0.9f, (float)framesDone / framesTotal * 0.9f);
    public bool IsDone { get; internal set; }
    /// <summary>While false the load waits at 0.9 without switching.</summary>
    public bool AllowSceneActivation = true;
    public readonly int BuildIndex;
    public event Action<AsyncOperation>? Completed;
    internal AsyncOperation(int index, int frames) { BuildIndex = index; framesTotal = frames; }
    /// <summary>
    /// IsDone is set first, so handlers of Completed already read a Progress of 1.
    /// </summary>
    internal void Finish() { IsDone = true; Completed?.Invoke(this); }
}

/// <summary>Scenes by build index: builders, loading (now and over several frames), survivors, look-ups.</summary>
public sealed class SceneManager
{
    readonly Runtime rt;
    readonly Dictionary<int, (string name, Action<Scene> build)> builders = new();
    readonly Scene persistent;
    Scene active;
    /// <summary>
    /// One slot, not a queue: a second LoadScene before the end of the frame replaces the first.
    /// </summary>
    int? pendingLoad;
    AsyncOperation? asyncLoad;

    /// <summary>Frames an asynchronous load takes before it switches.</summary>
    public int AsyncLoadFrames = 20;
    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloading;

    internal SceneManager(Runtime rt)
    {
        this.rt = rt;
        persistent = new Scene(-1, "Persistent");
        // An empty scene stands in until the first load, so Active is never null and new objects
        // have a scene to go to.
        active = new Scene(-2, "Empty");
    }

    public Scene Active => active;
    public Scene Persistent => persistent;
    public int SceneCountInBuild => builders.Count;
    public bool HasScene(int index) => builders.ContainsKey(index);
    internal Scene SceneForNewObjects => active;
    public AsyncOperation? PendingAsync => asyncLoad;

    public void Register(int buildIndex, string name, Action<Scene> build) => builders[buildIndex] = (name, build);

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex)) { Log.Error($"scene {buildIndex} is not in the build"); return; }
        pendingLoad = buildIndex;
    }

    public AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex)) { Log.Error($"scene {buildIndex} is not in the build"); return null; }
        // The frame count is fixed here, at least 1; changing AsyncLoadFrames later affects only
        // later requests.
        asyncLoad = new AsyncOperation(buildIndex, Math.Max(1, AsyncLoadFrames));
        return asyncLoad;
    }

    internal void RunPendingLoad()
    {
        if (asyncLoad != null)
        {
            // With 20 frames, calls 1 to 20 only count and call 21 switches, if activation is
            // allowed. A load that is still counting or held does not block a plain request below.
            if (asyncLoad.framesDone < asyncLoad.framesTotal) asyncLoad.framesDone++;
            else if (asyncLoad.AllowSceneActivation)
            {
                var op = asyncLoad;
                // Cleared before loading, so a new asynchronous request made by the builder or a
                // SceneLoaded handler is kept.
                asyncLoad = null;
                LoadNow(op.BuildIndex);
                op.Finish();
                // A plain request still pending waits for the next frame, so one call never
                // switches scenes twice.
                return;
            }
        }
        if (pendingLoad is int idx)
        {
            pendingLoad = null;
            LoadNow(idx);
        }
    }

    /// <summary>Unloads the active scene and builds the requested one at once.</summary>
    public void LoadNow(int buildIndex)
    {
        // Checked before anything is unloaded: an unknown index leaves the active scene as it was.
        if (!builders.TryGetValue(buildIndex, out var b)) { Log.Error($"scene {buildIndex} is not in the build"); return; }
        Unload(active);
        var scene = new Scene(buildIndex, b.name);
        // Set before the builder runs, because new objects go into the active scene.
        active = scene;
        // The scope holds back Awake until the builder has finished, so components wake with the
        // whole scene in place. A builder that throws is logged; what it had built stays, and
        // SceneLoaded is still raised.
        using (rt.BeginConstruction())
        {
            try { b.build(scene); }
            catch (Exception e) { Log.Error($"building scene {buildIndex} '{b.name}' failed: {e}"); }
        }
        if (SceneLoaded != null)
        {
            try { SceneLoaded(scene); }
            catch (Exception e) { Log.Error($"after loading scene {buildIndex} '{b.name}': {e.GetType().Name}: {e.Message}"); }
        }
    }

    void Unload(Scene scene)
    {
        if (!scene.IsLoaded) return;
        try { SceneUnloading?.Invoke(scene); }
        catch (Exception e) { Log.Error($"unloading scene '{scene.Name}': {e.Message}"); }
        // Objects go before systems, so an OnDestroy hook can still reach the physics world.
        // SceneUnloading handlers, called earlier, still see the scene whole.
        DestroyAll(scene);
        scene.DisposeSystems();
        scene.IsLoaded = false;
    }

    void DestroyAll(Scene scene)
    {
        // An OnDestroy may create objects (an effect, a sound) in the scene being torn down: they
        // go too, in further passes.
        for (int pass = 0; pass < 8 && scene.objects.Count > 0; pass++)
        {
            // Copied because objects created by an OnDestroy hook are added to the live list
            // during the loop. The limit of 8 passes stops hooks that create new objects each time
            // from looping forever.
            var all = scene.roots.ToArray();
            scene.unloading = true;
            foreach (var go in all) rt.Destruction.DestroyNow(go);
            scene.unloading = false;
            scene.objects.RemoveAll(static o => o.IsDestroyed);
            scene.roots.RemoveAll(static o => o.IsDestroyed);
        }
    }

    internal void UnloadAll()
    {
        Unload(active);
        DestroyAll(persistent);
        persistent.DisposeSystems();
    }

    internal void MakePersistent(GameObject go)
    {
        // The whole tree moves, even when the call names a child deep inside it.
        var root = go.Transform.Root.GameObject;
        if (root.Scene == persistent) return;
        MoveTree(root, root.Scene, persistent);
    }

    /// <summary>Moves an object and its children into another scene (survivors, cross-scene parenting).</summary>
    internal static void MoveTree(GameObject go, Scene from, Scene to)
    {
        // Only an object without a parent joins the target's roots: moving A with child B adds
        // both to objects but only A to roots. Each child leaves the scene it is recorded in,
        // which may differ from its parent's.
        bool isRoot = go.Transform.Parent == null;
        from.RemoveObject(go);
        to.objects.Add(go);
        if (isRoot) to.roots.Add(go);
        go.Scene = to;
        foreach (var ch in go.Transform.children) MoveTree(ch.GameObject, ch.GameObject.Scene, to);
    }

    internal void StepSystems(float dt)
    {
        active.StepSystems(dt);
        persistent.StepSystems(dt);
    }

    // ---- look-ups over the active scene and the survivors ----
    IEnumerable<GameObject> AllObjects()
    {
        // This walks the live lists lazily, so a caller must not add or remove objects while
        // enumerating.
        foreach (var o in active.objects) yield return o;
        foreach (var o in persistent.objects) yield return o;
    }

    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // "/Level/Door/Handle" splits into the root name "Level" and the rest "Door/Handle",
            // which is searched below that root. If the rest is missing or inactive there, the
            // next root of the same name is tried.
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var r in active.roots.Concat(persistent.roots))
            {
                if (r.Name != parts[0] || !r.ActiveInHierarchy) continue;
                var t = r.Transform.Find(parts[1]);
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        // A name without a slash matches at any depth, and the first match in list order wins.
        foreach (var o in AllObjects())
            if (o.Name == nameOrPath && o.ActiveInHierarchy && !o.IsDestroyed) return o;
        return null;
    }

    /// <summary>Like Find, but also returns inactive objects.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var o in AllObjects())
            if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects())
            if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyed) return o;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in AllObjects())
            if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyed) list.Add(o);
        return list.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            // One object can give several results, and T may be an interface. Only the object's
            // active state is checked, so disabled components are returned too.
            foreach (var c in o.components) if (c is T t && !c.destroyed) list.Add(t);
        }
        return list.ToArray();
    }
}
