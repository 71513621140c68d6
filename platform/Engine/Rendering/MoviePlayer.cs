namespace Paradrop.Engine;

/// <summary>What a movie's drawing callback can put on the screen, in pixels from the top left.</summary>
public sealed class MovieFrame
{
    internal readonly List<GuiCommand> commands = new();
    /// <summary>Seconds since the movie started (real time) and its whole length.</summary>
    public float Time { get; internal set; }
    public float Duration { get; internal set; }
    public float Progress => Duration <= 0f ? 1f : Mathf.Clamp01(Time / Duration);
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public IReadOnlyList<GuiCommand> Commands => commands;

    public void Fill(Rect r, Color c) => commands.Add(new GuiCommand(GuiCommandKind.Box, r, "", null, c));
    public void Picture(Rect r, Texture2D texture, Color tint) => commands.Add(new GuiCommand(GuiCommandKind.Texture, r, "", texture, tint));
    /// <summary>Text, rich-text tags allowed.</summary>
    public void Caption(Rect r, string text, Color c) => commands.Add(new GuiCommand(GuiCommandKind.Label, r, text, null, c));
}

/// <summary>
/// The full-screen movie stand-in: a sequence of a given length drawn by a callback over a black
/// screen (no video decoding). It runs on real time, ends by itself and then calls its end handler.
/// Headless the callback still runs every frame, so the timing is the same everywhere.
/// </summary>
public sealed class MoviePlayer
{
    readonly Runtime rt;
    Action<MovieFrame>? draw;
    Action? ended;
    float started = -1f;
    public readonly MovieFrame Frame = new();

    public MoviePlayer()
    {
        rt = Runtime.Current;
        rt.FrameEnded += Advance;
    }

    public bool IsPlaying => started >= 0f;
    public string Name { get; private set; } = "";

    public static MoviePlayer Of(Runtime rt) => rt.Service<MoviePlayer>();

    /// <summary>Starts a movie; one already playing is cut off (its end handler still runs).</summary>
    public void Play(string name, float duration, Action<MovieFrame>? drawFrame, Action? onEnded = null)
    {
        if (IsPlaying) Finish();
        if (!(duration > 0f) || !float.IsFinite(duration))
        {
            rt.Log.Write(LogLevel.Warning, $"movie '{name}' has no length ({duration}); skipped");
            onEnded?.Invoke();
            return;
        }
        Name = name;
        draw = drawFrame;
        ended = onEnded;
        Frame.Duration = duration;
        Frame.Time = 0f;
        started = rt.Clock.UnscaledTime;
        Render();
        rt.Log.Write(LogLevel.Info, $"movie '{name}' playing for {duration:0.##} s");
    }

    public void Stop() { if (IsPlaying) Finish(); }

    void Advance()
    {
        if (!IsPlaying) return;
        Frame.Time = rt.Clock.UnscaledTime - started;
        if (Frame.Time >= Frame.Duration) { Finish(); return; }
        Render();
    }

    void Render()
    {
        Frame.commands.Clear();
        Frame.Width = rt.App.ScreenWidth;
        Frame.Height = rt.App.ScreenHeight;
        try { draw?.Invoke(Frame); }
        catch (Exception e) { rt.Log.Write(LogLevel.Error, $"movie '{Name}' drawing failed: {e.Message}"); draw = null; }
    }

    void Finish()
    {
        started = -1f;
        Frame.commands.Clear();
        var e = ended;
        ended = null;
        draw = null;
        try { e?.Invoke(); }
        catch (Exception ex) { rt.Log.Write(LogLevel.Error, $"movie '{Name}' end handler failed: {ex.Message}"); }
    }
}

/// <summary>Static facade: the full-screen movie of the current runtime.</summary>
public static class Movie
{
    public static void Play(string name, float duration, Action<MovieFrame>? drawFrame, Action? onEnded = null) =>
        MoviePlayer.Of(Runtime.Current).Play(name, duration, drawFrame, onEnded);
    public static bool IsPlaying => MoviePlayer.Of(Runtime.Current).IsPlaying;
    public static void Stop() => MoviePlayer.Of(Runtime.Current).Stop();
}
