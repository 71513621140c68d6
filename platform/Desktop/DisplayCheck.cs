using System.Runtime.InteropServices;

namespace Paradrop.Desktop;

/// <summary>
/// Whether a window can be opened. Raylib crashes the process inside InitWindow when there is no
/// display, so the launcher asks first and fails with a clear message instead.
/// </summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage = "no display found: run with --headless, or start a virtual screen (xvfb-run)";
    public const int NoDisplayExitCode = 3;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        // A Wayland session without XWayland has no X display; GLFW here talks to X11 only.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
