using System.Numerics;

namespace Paradrop.Engine;

/// <summary>
/// A recycling list: it keeps only as many item objects as fit in its rectangle (plus one) and
/// reuses them as the list scrolls. Each item gets the message "ScrollCellIndex" with its index.
/// </summary>
public sealed class ScrollList : Component
{
    /// <summary>Name of the registered template each item is made from.</summary>
    public string ItemTemplate = "";
    public int TotalCount;
    public bool Horizontal = true;
    public Vector2 ItemSize = new(60, 60);
    public float Spacing = 4f;
    /// <summary>Scroll offset in canvas units from the start.</summary>
    public float Offset;

    readonly List<GameObject> cells = new();
    string builtTemplate = "";

    public IReadOnlyList<GameObject> Cells => cells;

    /// <summary>Rebuilds the list from its start with the current template and count.</summary>
    public void RefillCells()
    {
        Offset = 0f;
        Rebuild();
    }

    public void ClearCells()
    {
        foreach (var c in cells) GameObject.DestroyImmediate(c);
        cells.Clear();
    }

    void Rebuild()
    {
        var template = GameObject.Runtime.Templates.Get(ItemTemplate);
        if (template == null)
        {
            ClearCells();
            if (TotalCount > 0) Log.Warning($"scroll list '{Name}': no item template named '{ItemTemplate}'");
            return;
        }
        if (builtTemplate != ItemTemplate) { ClearCells(); builtTemplate = ItemTemplate; }
        int visible = Math.Min(TotalCount, Capacity());
        while (cells.Count > visible) { GameObject.DestroyImmediate(cells[^1]); cells.RemoveAt(cells.Count - 1); }
        while (cells.Count < visible)
        {
            var item = template.Create(null, null, Transform);
            if (item.GetComponent<RectTransform>() == null) item.AddComponent<RectTransform>();
            cells.Add(item);
        }
        Layout();
    }

    int Capacity()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return TotalCount;
        var r = rt.CanvasRect;
        float step = (Horizontal ? ItemSize.X : ItemSize.Y) + Spacing;
        float span = Horizontal ? r.Width : r.Height;
        return step <= 0 ? TotalCount : (int)MathF.Ceiling(span / step) + 1;
    }

    /// <summary>Scrolls by a distance and reassigns the cells.</summary>
    public void ScrollBy(float delta)
    {
        float step = (Horizontal ? ItemSize.X : ItemSize.Y) + Spacing;
        float max = MathF.Max(0f, TotalCount * step - Spacing - (Horizontal ? (GetComponent<RectTransform>()?.CanvasRect.Width ?? 0) : (GetComponent<RectTransform>()?.CanvasRect.Height ?? 0)));
        Offset = Mathf.Clamp(Offset + delta, 0f, max);
        Layout();
    }

    void Layout()
    {
        float step = (Horizontal ? ItemSize.X : ItemSize.Y) + Spacing;
        int first = step <= 0 ? 0 : (int)(Offset / step);
        for (int i = 0; i < cells.Count; i++)
        {
            int index = first + i;
            var cell = cells[i];
            bool shown = index < TotalCount;
            cell.SetActive(shown);
            if (!shown) continue;
            var rt = cell.GetComponent<RectTransform>()!;
            float pos = index * step - Offset;
            if (Horizontal) rt.Place(new Vector2(0, 0.5f), new Vector2(pos, 0), ItemSize, new Vector2(0, 0.5f));
            else rt.Place(new Vector2(0.5f, 1), new Vector2(0, -pos), ItemSize, new Vector2(0.5f, 1));
            cell.SendMessage("ScrollCellIndex", index);
        }
    }
}
