using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Flow;

namespace Paradrop.Game.Scenes;

/// <summary>A plain mission list standing in for the main menu: a button per mission writes the selection and loads the level.</summary>
public static class MenuPlaceholderScene
{
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.BackgroundColor = new Color(0.05f, 0.07f, 0.09f);
        var canvas = Ui.Canvas("MenuCanvas");
        Ui.Label(canvas.Transform, "Title", "PARADROP  -  MISSIONS", Ui.Top, new Vector2(0, -50), new Vector2(800, 60), 40).Bold = true;
        for (int i = 0; i < MissionTable.Titles.Length; i++)
        {
            int index = i;
            Ui.Button(canvas.Transform, $"Mission{i}", MissionTable.Titles[i], Ui.Top, new Vector2(0, -140 - i * 66), new Vector2(520, 56), () =>
            {
                Prefs.SetInt(SavedProgress.SelectedLevel, index);
                Engine.Scenes.LoadAsync(2);
            });
        }
    }
}
