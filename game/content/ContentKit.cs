using System.Diagnostics;
using Paradrop.Engine;

namespace Paradrop.Game.Content;

/// <summary>
/// The game's own models, clips, textures and sounds, all generated in code once at start and
/// handed out by name. Meshes, materials, textures, clips and sounds are shared data; models are
/// object trees built on demand (or as registered templates) with their clip players attached.
/// </summary>
public sealed class ContentKit
{
    static readonly Lazy<ContentKit> shared = new(() => new ContentKit(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The one kit of the process, generated on first use.</summary>
    public static ContentKit Shared => shared.Value;

    readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioClip> sounds = new(StringComparer.Ordinal);
    readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    readonly Dictionary<string, AnimatorController> controllers = new(StringComparer.Ordinal);
    readonly Dictionary<string, Action<GameObject>> models = new(StringComparer.Ordinal);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>Milliseconds each part of the generation took, in order.</summary>
    public readonly List<(string part, double ms)> Timings = new();

    /// <summary>Generates everything. Use <see cref="Shared"/> in the game; tests and benchmarks may make their own.</summary>
    public ContentKit()
    {
        var sw = Stopwatch.StartNew();
        void Step(string name, Action a)
        {
            double t0 = sw.Elapsed.TotalMilliseconds;
            a();
            Timings.Add((name, sw.Elapsed.TotalMilliseconds - t0));
        }
        Step("textures", () => ContentTextures.Generate(this));
        Step("materials", () => ContentMaterials.Generate(this));
        Step("sounds", () => ContentSounds.Generate(this));
        Step("characters", () => CharacterModels.Generate(this));
        Step("weapons", () => WeaponModels.Generate(this));
        Step("world", () => WorldModels.Generate(this));
        TotalMilliseconds = sw.Elapsed.TotalMilliseconds;
    }

    public double TotalMilliseconds { get; }

    // ---- adding (while generating) ----
    internal Mesh Add(string name, Mesh m) { m.Name = name; meshes[name] = m; return m; }
    internal Material Add(string name, Material m) { materials[name] = m; return m; }
    internal Texture2D Add(string name, Texture2D t) { textures[name] = t; return t; }
    internal AudioClip Add(AudioClip c) { sounds[c.Name] = c; return c; }
    internal AnimationClip Add(AnimationClip c) { clips[c.Name] = c; return c; }
    internal AnimatorController Add(AnimatorController c) { controllers[c.Name] = c; return c; }
    internal void AddModel(string name, Action<GameObject> build) => models[name] = build;

    // ---- handing out ----
    public Mesh? Mesh(string name) => Get(meshes, name, "mesh");
    public Material? Material(string name) => Get(materials, name, "material");
    public Texture2D? Texture(string name) => Get(textures, name, "texture");
    public AudioClip? Sound(string name) => Get(sounds, name, "sound");
    public AnimationClip? Clip(string name) => Get(clips, name, "clip");
    public AnimatorController? Controller(string name) => Get(controllers, name, "animator controller");

    /// <summary>All sounds whose names start with a prefix, in name order ("StepGrass" gives StepGrass1..4).</summary>
    public AudioClip[] Sounds(string prefix) =>
        sounds.Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Value).ToArray();

    public Sprite? Sprite(string textureName) => Texture(textureName) is { } t ? new Sprite(t.Name, t) : null;

    public IEnumerable<string> MeshNames => meshes.Keys;
    public IEnumerable<string> MaterialNames => materials.Keys;
    public IEnumerable<string> TextureNames => textures.Keys;
    public IEnumerable<string> SoundNames => sounds.Keys;
    public IEnumerable<string> ClipNames => clips.Keys;
    public IEnumerable<string> ModelNames => models.Keys;

    T? Get<T>(Dictionary<string, T> d, string name, string kind) where T : class
    {
        if (d.TryGetValue(name, out var v)) return v;
        lock (warned)
            if (warned.Add(kind + ":" + name) && Runtime.CurrentOrNull != null) Log.Warning($"content: no {kind} named '{name}'");
        return null;
    }

    /// <summary>Builds a model's object tree under a new root (in the current scene); null for an unknown name.</summary>
    public GameObject? Build(string model, Transform? parent = null)
    {
        if (!models.TryGetValue(model, out var build))
        {
            Log.Warning($"content: no model named '{model}'");
            return null;
        }
        var rt = Runtime.Current;
        using (rt.BeginConstruction())
        {
            var root = new GameObject(model, parent);
            build(root);
            return root;
        }
    }

    /// <summary>Builds a model into an existing object (a template's root).</summary>
    public bool BuildInto(string model, GameObject root)
    {
        if (!models.TryGetValue(model, out var build))
        {
            Log.Warning($"content: no model named '{model}'");
            return false;
        }
        build(root);
        return true;
    }

    /// <summary>Registers every model as a template of the same name.</summary>
    public void RegisterTemplates(Runtime rt)
    {
        foreach (var (name, build) in models) rt.Templates.Register(name, build);
    }
}
