using Paradrop.Engine;
using Paradrop.Game.Flow;
using Paradrop.Game.Player;
using Paradrop.Game.Scenes;

namespace Paradrop.Tests;

/// <summary>A native ad side that only records the calls it is given.</summary>
internal sealed class RecordingNative : INativeAds
{
    public readonly List<string> Calls = new();
    public void Call(string method, string parameter) => Calls.Add(method + " " + parameter);
}

/// <summary>The real level scene of one mission on a screen of a size, with the native ad side recorded.</summary>
internal sealed class LevelFixture : IDisposable
{
    public readonly Runtime Rt;
    public readonly RecordingNative Native = new();
    public LevelManager Session => LevelManager.m_instance!;
    public HealthControllerPlayer Health => Session.m_Player!.GetComponent<HealthControllerPlayer>()!;

    /// <param name="before">Runs after the scenes are registered and the mission is selected, before the level loads.</param>
    public LevelFixture(int mission, int width = 1280, int height = 720, Action<Runtime>? before = null)
    {
        Rt = new Runtime(new RuntimeOptions { EchoLog = false });
        NativeAds.Use(Rt, Native);
        Rt.App.ScreenWidth = width;
        Rt.App.ScreenHeight = height;
        GameScenes.RegisterAll(Rt);
        Rt.Prefs.SetInt(SavedProgress.SelectedLevel, mission);
        before?.Invoke(Rt);
        Rt.Scenes.LoadNow(GameScenes.Level);
    }

    public bool Shown(int panel) => Session.m_LevelPanels[panel]!.ActiveSelf;
    public bool FailShown => Shown(LevelManager.FailPanel);
    public int AdCalls(string call) => Native.Calls.Count(c => c == call);

    /// <summary>Presses a key for a frame and lets it go the next.</summary>
    public void Release(KeyCode key)
    {
        Rt.Input.SetKey(key, true);
        Rt.Step(1f / 60f);
        Rt.Input.SetKey(key, false);
        Rt.Step(1f / 60f);
    }

    public void Click(string name) => Assert.True(Rt.Service<UISystem>().ClickByName(Rt, name), name);
    public void Dispose() => Rt.Dispose();
}
