using Paradrop.Engine;

namespace Paradrop.Game.Scenes;

/// <summary>The game's scenes by build index: 0 boot, 1 main menu, 2 level, 3 the model gallery.</summary>
public static class GameScenes
{
    public const int Boot = 0, Menu = 1, Level = 2;

    public static void RegisterAll(Runtime rt)
    {
        rt.Scenes.Register(Boot, "Boot", BootScene.Build);
        rt.Scenes.Register(Menu, "Menu", MenuScene.Build);
        rt.Scenes.Register(Level, "Level", LevelScene.Build);
        rt.Scenes.Register(GalleryScene.BuildIndex, GalleryScene.Name, GalleryScene.Build);
        rt.Scenes.Register(RenderTestScene.BuildIndex, RenderTestScene.Name, RenderTestScene.Build);
    }
}
