namespace Paradrop.Engine;

/// <summary>Destruction requests, carried out at the end of the frame (after their delay, in scaled time).</summary>
internal sealed class Destruction
{
    readonly Runtime rt;
    readonly List<(GameObject? obj, Component? comp, float due)> pending = new();

    public Destruction(Runtime rt) => this.rt = rt;

    public void Request(GameObject? obj, Component? comp, float delay)
    {
        if (obj != null && delay <= 0f) obj.destroyQueued = true;
        pending.Add((obj, comp, rt.Clock.Time + MathF.Max(0f, delay)));
    }

    public void RunDue()
    {
        if (pending.Count == 0) return;
        float now = rt.Clock.Time;
        // Destroying may request more destruction (OnDestroy handlers); those wait for the next pass.
        int n = pending.Count;
        for (int i = 0; i < n && i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.due > now + 1e-6f) continue;
            pending.RemoveAt(i--);
            n--;
            if (p.obj != null) DestroyNow(p.obj);
            else if (p.comp != null && !p.comp.destroyed) DestroyComponent(p.comp);
        }
    }

    void DestroyComponent(Component c)
    {
        rt.OnComponentDestroyed(c);
        c.GameObject.components.Remove(c);
    }

    public void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        // Children first, so a parent's OnDestroy sees its children already gone.
        var children = go.Transform.children.ToArray();
        foreach (var ch in children) DestroyNow(ch.GameObject);
        bool wasActive = go.ActiveInHierarchy;
        if (wasActive) rt.OnObjectActiveChanged(go, false);
        go.MarkDestroyed();
        for (int i = go.components.Count - 1; i >= 0; i--)
        {
            var c = go.components[i];
            if (!c.destroyed) rt.OnComponentDestroyed(c);
        }
        go.Transform.SetParent(null, false);
        go.Scene.RemoveObject(go);
    }
}
