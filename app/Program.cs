using Paradrop.Engine;
using Paradrop.Game.Scenes;

namespace Paradrop.App;

public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 60;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
        using var rt = new Runtime(new RuntimeOptions { PrefsDirectory = PreferenceStore.DefaultDirectory() });
        GameScenes.RegisterAll(rt);
        rt.Scenes.LoadNow(GameScenes.Boot);
        rt.Run(new HeadlessBackend(), frames, 1f / 60f);
        return 0;
    }
}
