using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Flow;

namespace Paradrop.Game.Scenes;

/// <summary>The boot scene (0): a dark screen with the title while the menu is asked for.</summary>
public static class BootScene
{
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.BackgroundColor = new Color(0.03f, 0.04f, 0.05f);
        var canvas = Ui.Canvas("BootCanvas");
        Ui.Label(canvas.Transform, "Title", "PARADROP", Ui.Center, new Vector2(0, 20), new Vector2(600, 80), 56).Bold = true;
        Ui.Label(canvas.Transform, "Loading", "loading...", Ui.Center, new Vector2(0, -40), new Vector2(600, 30), 18, TextAnchor.MiddleCenter, new Color(0.6f, 0.65f, 0.7f));
        // The ad answer receiver exists before any request is made.
        AdObjects.CreateReceiver();
        new GameObject("Loading").AddComponent<loading>();
    }
}
