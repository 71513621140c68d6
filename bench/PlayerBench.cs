using System.Numerics;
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
        // Circles on the open ground west of town: forward, a slow turn, a sprint now and then, a jump every two seconds.
        Circles(rt, out var step);
        measure("level scene, the player moving about", 300, 2000, step);
    }

    /// <summary>The same input for the player's rig alone on a floor: the player's own share.</summary>
    public static void Rig(Action<string, int, int, Action> measure)
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        using (rt.BeginConstruction())
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            var root = new GameObject("PlayerController");
            PlayerRig.Build(root);
            root.Transform.Position = new Vector3(0f, 1.05f, 0f);
        }
        rt.RunFrames(60);
        Circles(rt, out var step);
        measure("the player's rig on a floor", 300, 2000, step);
    }

    static void Circles(Runtime rt, out Action step)
    {
        var input = rt.Input;
        int frame = 0;
        step = () =>
        {
            frame++;
            input.SetAxis("Vertical", 1f);
            input.SetAxis("Mouse X", 0.4f);
            input.SetAxis("Mouse Y", (frame / 90) % 2 == 0 ? 0.2f : -0.2f);
            input.SetButton("Sprint", (frame / 240) % 2 == 1);
            input.SetButton("Jump", frame % 120 == 0);
            rt.Step(1f / 60f);
        };
    }
}
