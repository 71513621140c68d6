using Paradrop.Engine;

namespace Paradrop.Game.Scenes;

/// <summary>The game's scenes by build index: 0 boot, 1 main menu, 2 level.</summary>
public static class GameScenes
{
    public const int Boot = 0, Menu = 1, Level = 2;

    public static void RegisterAll(Runtime rt)
    {
        rt.Scenes.Register(Boot, "Boot", BuildBoot);
        rt.Scenes.Register(Menu, "Menu", BuildPlaceholder);
        rt.Scenes.Register(Level, "Level", BuildPlaceholder);
    }

    static void BuildBoot(Scene scene)
    {
        BuildPlaceholder(scene);
        AdObjects.CreateReceiver();
    }

    static void BuildPlaceholder(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new System.Numerics.Vector3(0, 2, -10);
    }
}
