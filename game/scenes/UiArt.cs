using Paradrop.Engine;

namespace Paradrop.Game.Scenes;

/// <summary>Generated pictures for the in-level UI: discs and rings for the touch controls, the fade and the damage tint.</summary>
public static class UiArt
{
    sealed class Cache { public Sprite? Disc, Ring, Black, Vignette, Bar; }
    static Cache C => Runtime.Current.Service<Cache>();

    /// <summary>A filled circle with a soft edge.</summary>
    public static Sprite Disc => C.Disc ??= Radial("ui-disc", 64, r => Mathf.Clamp01((1f - r) * 24f));
    /// <summary>A thin circle outline.</summary>
    public static Sprite Ring => C.Ring ??= Radial("ui-ring", 64, r => Mathf.Clamp01(1f - MathF.Abs(r - 0.9f) * 18f));
    /// <summary>Plain black, tinted by the image colour's alpha.</summary>
    public static Sprite Black => C.Black ??= Solid("ui-black", new Color32(0, 0, 0, 255));
    /// <summary>Plain white, for tinted bars.</summary>
    public static Sprite Bar => C.Bar ??= Solid("ui-white", new Color32(255, 255, 255, 255));

    /// <summary>A red edge that fades toward the centre of the screen.</summary>
    public static Sprite Vignette => C.Vignette ??= Make("ui-vignette", 64, 64, (x, y) =>
    {
        float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
        float r = MathF.Sqrt(dx * dx + dy * dy) / 1.414f;
        byte a = (byte)(255 * Mathf.Clamp01((r - 0.45f) / 0.55f));
        return new Color32(170, 10, 10, a);
    });

    static Sprite Radial(string name, int n, Func<float, float> alpha) => Make(name, n, n, (x, y) =>
    {
        float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
        return new Color32(255, 255, 255, (byte)(255 * alpha(MathF.Sqrt(dx * dx + dy * dy))));
    });

    static Sprite Solid(string name, Color32 c) => Make(name, 4, 4, (_, _) => c);

    static Sprite Make(string name, int w, int h, Func<int, int, Color32> pixel)
    {
        var tex = new Texture2D(name, w, h) { Repeat = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, pixel(x, y));
        tex.Apply();
        return new Sprite(name, tex);
    }
}
