using System.Diagnostics;

namespace Paradrop.Engine;

/// <summary>Application services: quitting, opening addresses, frame rate and screen requests.</summary>
public sealed class AppServices
{
    public bool QuitRequested { get; private set; }
    public int TargetFrameRate = 60;
    public int ScreenWidth = 1280, ScreenHeight = 720;
    public bool FullScreen;
    public readonly List<(int width, int height, bool fullScreen)> ResolutionRequests = new();
    public readonly List<string> OpenedUrls = new();
    /// <summary>Opens an address on the desktop; null records only (headless).</summary>
    public Action<string>? UrlOpener;
    public string PackageIdentifier = "com.paradrop.game";

    public void Quit() => QuitRequested = true;

    public float AspectRatio => ScreenHeight == 0 ? 1f : (float)ScreenWidth / ScreenHeight;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        ResolutionRequests.Add((width, height, fullScreen));
        FullScreen = fullScreen;
    }

    /// <summary>Opens an http, https or mailto address with the platform's opener; anything else is refused.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            Log.Warning($"refused to open '{url}': only http, https and mailto addresses are opened");
            return false;
        }
        OpenedUrls.Add(url);
        Log.Info($"opening {url}");
        try { UrlOpener?.Invoke(uri.AbsoluteUri); }
        catch (Exception e) { Log.Error($"opening {url} failed: {e.Message}"); }
        return true;
    }

    /// <summary>The desktop opener: xdg-open with the address as its only argument, never through a shell.</summary>
    public static void OpenWithDesktop(string url)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
    }
}

/// <summary>Static facade over the current runtime's application services.</summary>
public static class App
{
    static AppServices S => Runtime.Current.App;
    public static void Quit() => S.Quit();
    public static bool OpenUrl(string url) => S.OpenUrl(url);
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
}

/// <summary>Screen size and resolution requests.</summary>
public static class Screen
{
    static AppServices S => Runtime.Current.App;
    public static int Width => S.ScreenWidth;
    public static int Height => S.ScreenHeight;
    public static bool FullScreen { get => S.FullScreen; set => S.FullScreen = value; }
    public static void SetResolution(int width, int height, bool fullScreen) => S.SetResolution(width, height, fullScreen);
}

/// <summary>Scene loading from game code.</summary>
public static class Scenes
{
    static SceneManager S => Runtime.Current.Scenes;
    public static void Load(int buildIndex) => S.LoadScene(buildIndex);
    public static AsyncOperation? LoadAsync(int buildIndex) => S.LoadSceneAsync(buildIndex);
    public static int ActiveIndex => S.Active.BuildIndex;
    public static Scene Active => S.Active;
}
