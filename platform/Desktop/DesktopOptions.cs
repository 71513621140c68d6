namespace Paradrop.Desktop;

public enum ShadowMode { Auto, On, Off }

/// <summary>How the desktop window starts (from the launcher's options).</summary>
public sealed class DesktopOptions
{
    public int Width = 1280, Height = 720;
    public bool FullScreen;
    public string Title = "Paradrop";
    /// <summary>Saves this frame (1 = the first) as a PNG at <see cref="ScreenshotPath"/>, then closes.</summary>
    public string? ScreenshotPath;
    public int ScreenshotFrame = 60;
    /// <summary>
    /// Shadows of the sun (a directional light with Shadows on): Auto draws them while the frame
    /// rate keeps up with the target and drops them for good when it does not.
    /// </summary>
    public ShadowMode Shadows = ShadowMode.Auto;
    /// <summary>Draws collider outlines over the scene.</summary>
    public bool PhysicsDebug;
    /// <summary>Folder holding ui-font.otf; null looks beside the executable and up the tree.</summary>
    public string? AssetsDirectory;
    /// <summary>Skips opening the sound device (tests, benchmarks).</summary>
    public bool NoAudio;
    /// <summary>Overrides the runtime's target frame rate (0 = no limit, -1 = follow the runtime).</summary>
    public int FrameRateOverride = -1;
}
