using System.Numerics;

namespace Paradrop.Engine;

/// <summary>A screen rectangle in pixels, origin at the top left.</summary>
public struct Rect
{
    public float X, Y, Width, Height;
    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public override string ToString() => $"({X}, {Y}, {Width}, {Height})";
}

public enum GuiCommandKind { Texture, Box, Label, Button }

public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, Texture2D? Texture, Color Color);

/// <summary>The immediate-mode GUI commands of the current frame; the desktop backend draws them.</summary>
public sealed class GuiRecorder
{
    readonly List<GuiCommand> building = new(), last = new();
    internal bool inPass;
    public Color Color = Color.White;
    /// <summary>Where a click happened this frame (top-left pixels), set by the backend or a script.</summary>
    public Vector2? ClickThisFrame;

    public IReadOnlyList<GuiCommand> Commands => last;

    internal void BeginPass()
    {
        building.Clear();
        inPass = true;
        Color = Color.White;
    }

    internal void EndPass()
    {
        inPass = false;
        last.Clear();
        last.AddRange(building);
        ClickThisFrame = null;
    }

    internal void Add(GuiCommand c) { if (inPass) building.Add(c); }
}

/// <summary>Immediate-mode drawing, valid inside a component's OnGUI.</summary>
public static class GUI
{
    static GuiRecorder R => Runtime.Current.Gui;
    public static Color Color { get => R.Color; set => R.Color = value; }
    public static void DrawTexture(Rect r, Texture2D? tex) => R.Add(new GuiCommand(GuiCommandKind.Texture, r, "", tex, R.Color));
    public static void Box(Rect r, string text) => R.Add(new GuiCommand(GuiCommandKind.Box, r, text, null, R.Color));
    public static void Label(Rect r, string text) => R.Add(new GuiCommand(GuiCommandKind.Label, r, text, null, R.Color));
    public static bool Button(Rect r, string text)
    {
        R.Add(new GuiCommand(GuiCommandKind.Button, r, text, null, R.Color));
        return R.ClickThisFrame is Vector2 p && r.Contains(p);
    }
}
