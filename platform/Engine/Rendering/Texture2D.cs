namespace Paradrop.Engine;

/// <summary>
/// An RGBA texture generated at load. The desktop backend uploads it and re-uploads on change.
/// Pixel row 0 is the bottom of the picture (texture coordinate v = 0), as in UI sprites.
/// </summary>
public sealed class Texture2D
{
    public readonly string Name;
    public readonly int Width, Height;
    public readonly Color32[] Pixels;
    public int Version { get; private set; }
    public bool Repeat = true;
    public bool Smooth = true;
    /// <summary>Backend data, owned by the desktop renderer.</summary>
    public object? DeviceHandle;

    public Texture2D(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;
    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => Version++;
    public override string ToString() => Name;
}
