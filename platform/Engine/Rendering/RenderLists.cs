namespace Paradrop.Engine;

/// <summary>A component the renderer keeps in an enabled-set, so drawing never walks the whole scene.</summary>
public interface IRenderListed
{
    int RenderListIndex { get; set; }
}

/// <summary>An unordered set with O(1) add and remove (the member remembers its slot).</summary>
public sealed class RenderList<T> where T : class, IRenderListed
{
    readonly List<T> items = new();
    public int Count => items.Count;
    public T this[int i] => items[i];
    public IReadOnlyList<T> Items => items;

    public void Add(T item)
    {
        if (item.RenderListIndex >= 0) return;
        item.RenderListIndex = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.RenderListIndex;
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], item)) return;
        int last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            items[i].RenderListIndex = i;
        }
        items.RemoveAt(last);
        item.RenderListIndex = -1;
    }
}

/// <summary>
/// Everything drawable that is enabled on an active object, across the active scene and the
/// survivors. The desktop renderer reads these after each frame.
/// </summary>
public sealed class RenderLists
{
    public readonly RenderList<MeshRenderer> MeshRenderers = new();
    public readonly RenderList<Light> Lights = new();
    public readonly RenderList<LineRenderer> LineRenderers = new();
    public readonly RenderList<ParticleSystem> ParticleSystems = new();
    public readonly RenderList<Billboard> Billboards = new();

    public static RenderLists Of(Runtime rt) => rt.Service<RenderLists>();
}
