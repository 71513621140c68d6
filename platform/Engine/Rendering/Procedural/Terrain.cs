using System.Numerics;

namespace Paradrop.Engine;

/// <summary>
/// A terrain in the scene: its data placed at the object's position (the corner at the lowest
/// x and z). The first enabled one is the active terrain, which the footsteps read.
/// </summary>
public sealed class Terrain : Component
{
    public TerrainData? Data;

    sealed class Registry { public readonly List<Terrain> All = new(); }

    public override void OnEnable() { var l = GameObject.Runtime.Service<Registry>().All; if (!l.Contains(this)) l.Add(this); }
    public override void OnDisable() => GameObject.Runtime.Service<Registry>().All.Remove(this);
    public override void OnDestroy() => GameObject.Runtime.Service<Registry>().All.Remove(this);

    /// <summary>The scene's terrain, or null when it has none.</summary>
    public static Terrain? ActiveTerrain
    {
        get
        {
            var l = Runtime.Current.Service<Registry>().All;
            for (int i = 0; i < l.Count; i++) if (l[i].IsActiveAndEnabled && l[i].Data != null) return l[i];
            return null;
        }
    }

    public Vector3 GetPosition() => Transform.Position;

    /// <summary>The ground height (world y) under a world position.</summary>
    public float SampleHeight(Vector3 world)
    {
        if (Data == null) return Transform.Position.Y;
        var p = world - Transform.Position;
        return Transform.Position.Y + Data.GetInterpolatedHeight(p.X / Data.Size.X, p.Z / Data.Size.Z);
    }

    /// <summary>
    /// The weight-map cell under a world position: column and row rounded to the nearest cell,
    /// halves to even, clamped to the map.
    /// </summary>
    public (int x, int y) CellAt(Vector3 world)
    {
        if (Data == null) return (0, 0);
        var p = world - Transform.Position;
        int x = (int)MathF.Round(p.X / Data.Size.X * Data.AlphamapWidth, MidpointRounding.ToEven);
        int y = (int)MathF.Round(p.Z / Data.Size.Z * Data.AlphamapHeight, MidpointRounding.ToEven);
        return (Math.Clamp(x, 0, Data.AlphamapWidth - 1), Math.Clamp(y, 0, Data.AlphamapHeight - 1));
    }

    /// <summary>The texture-layer weights of the cell under a world position, in layer order.</summary>
    public float[] GetTextureMix(Vector3 world)
    {
        if (Data == null) return Array.Empty<float>();
        var (x, y) = CellAt(world);
        var r = new float[Data.AlphamapLayers];
        for (int l = 0; l < r.Length; l++) r[l] = Data.GetWeight(x, y, l);
        return r;
    }

    /// <summary>The layer with the largest weight under a world position (the first on ties, 0 when all are 0).</summary>
    public int GetMainTexture(Vector3 world)
    {
        var mix = GetTextureMix(world);
        int best = 0;
        float max = 0f;
        for (int i = 0; i < mix.Length; i++)
            if (mix[i] > max) { max = mix[i]; best = i; }
        return best;
    }
}
