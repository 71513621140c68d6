using Paradrop.Engine;
using Paradrop.Game.Flow;
using Paradrop.Game.Scenes;

namespace Paradrop.Bench;

/// <summary>The player in the real level: a frame of the whole level scene while the player walks, sprints, looks and jumps.</summary>
public static class PlayerBench
{
    public static void Run(Action<string, int, int, Action> measure)
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        GameScenes.RegisterAll(rt);
        rt.Prefs.SetInt(SavedProgress.SelectedLevel, 0);
        rt.Scenes.LoadNow(GameScenes.Level);
        rt.RunFrames(60);
        var input = rt.Input;
        int frame = 0;
        // Circles on the open ground west of town: forward, a slow turn, a sprint now and then, a jump every two seconds.
        void Step()
        {
            frame++;
            input.SetAxis("Vertical", 1f);
            input.SetAxis("Mouse X", 0.4f);
            input.SetAxis("Mouse Y", (frame / 90) % 2 == 0 ? 0.2f : -0.2f);
            input.SetButton("Sprint", (frame / 240) % 2 == 1);
            input.SetButton("Jump", frame % 120 == 0);
            rt.Step(1f / 60f);
        }
        measure("level scene, the player moving about", 300, 2000, Step);
    }
}
