using System.Globalization;
using System.Text;

namespace Paradrop.App;

/// <summary>An option on the command line that cannot be used; the launcher prints it and exits with 2.</summary>
public sealed class LauncherOptionsException(string message) : Exception(message);

/// <summary>
/// The launcher's command line. Each option is one row of <see cref="Table"/>: its name, the
/// placeholder of its value (null for a switch), its help line and what it sets. To add an
/// option, add a field and a row.
/// </summary>
public sealed class LauncherOptions
{
    public const float DefaultFrameTime = 1f / 60f;

    public bool Help;
    /// <summary>Run without a window: draw nothing, play nothing, frames as fast as they run.</summary>
    public bool Headless;
    /// <summary>Stop after this many frames and exit 0; null runs until the game quits.</summary>
    public int? Frames;
    /// <summary>Frame time in seconds of every frame (headless); null means the default 1/60 s.</summary>
    public float? FrameTime;
    public int Seed = 1;
    public string? PrefsDirectory;
    /// <summary>Preferences written before the first scene loads, in command-line order.</summary>
    public readonly List<PrefAssignment> Prefs = new();
    public int Scene;
    public string? InputFile;
    public string? SnapshotFile;
    /// <summary>Frames after which a snapshot is taken, ascending, no repeats.</summary>
    public readonly List<int> SnapshotFrames = new();
    /// <summary>Settings of the desktop native ad side (--channel ...), in command-line order.</summary>
    public readonly List<(string option, string value)> NativeAds = new();

    /// <summary>Window: save frame --frames N (default 30) as a PNG here, then exit.</summary>
    public string? ScreenshotFile;
    /// <summary>Window: start full screen (true), windowed (false), or the default windowed (null).</summary>
    public bool? FullScreen;
    /// <summary>Window: draw collider outlines over the scene.</summary>
    public bool PhysicsDebug;
    /// <summary>Window: the sun's shadows always (true), never (false), or while the frame rate keeps up (null).</summary>
    public bool? Shadows;

    public const int DefaultScreenshotFrame = 30;
    public int ScreenshotFrame => Frames ?? DefaultScreenshotFrame;

    public float FrameTimeOrDefault => FrameTime ?? DefaultFrameTime;

    public sealed record Option(string Name, string? Value, string Help, Action<LauncherOptions, string> Apply);

    public static readonly List<Option> Table = new()
    {
        new("--help", null, "print the options and exit", (o, _) => o.Help = true),
        new("--headless", null, "run without a window (nothing is drawn or played)", (o, _) => o.Headless = true),
        new("--frames", "N", "stop after N frames and exit 0", (o, v) => o.Frames = PositiveInt("--frames", v)),
        new("--dt", "S", "frame time in seconds of every frame (default 1/60)", (o, v) => o.FrameTime = FrameSeconds(v)),
        new("--seed", "N", "seed of the random numbers (default 1)", (o, v) => o.Seed = AnyInt("--seed", v)),
        new("--prefs-dir", "DIR", "folder of prefs.json (default $XDG_DATA_HOME/Paradrop)", (o, v) => o.PrefsDirectory = NonEmpty("--prefs-dir", v)),
        new("--pref", "KEY=VALUE", "write a preference before the first scene loads (int, or float with a dot); repeatable", (o, v) => o.Prefs.Add(Pref(v))),
        new("--scene", "N", "start in scene N instead of 0 (0 boot, 1 menu, 2 level, 3 gallery, 9 render test)", (o, v) => o.Scene = NonNegativeInt("--scene", v)),
        new("--input", "FILE", "scripted input, one event a line (see the README)", (o, v) => o.InputFile = NonEmpty("--input", v)),
        new("--snapshot", "FILE", "write JSON snapshots of the game to FILE (with --at)", (o, v) => o.SnapshotFile = NonEmpty("--snapshot", v)),
        new("--at", "N[,M...]", "frames after which the snapshots are taken", (o, v) => SetFrames(o, v)),
        new("--screenshot", "FILE", "save frame N of --frames N (default 30) as a PNG and exit (needs a window)", (o, v) => o.ScreenshotFile = NonEmpty("--screenshot", v)),
        new("--windowed", null, "open in a window (the default)", (o, _) => o.FullScreen = false),
        new("--fullscreen", null, "open full screen (F11 or Alt+Enter toggles)", (o, _) => o.FullScreen = true),
        new("--physics-debug", null, "draw collider outlines over the scene", (o, _) => o.PhysicsDebug = true),
        new("--shadows", null, "always draw the sun's shadows (by default they go off when the frame rate drops)", (o, _) => o.Shadows = true),
        new("--no-shadows", null, "never draw shadows", (o, _) => o.Shadows = false),
        new("--channel", "NAME", "distribution channel the desktop ad side reports (default test)", (o, v) => NativeAd(o, "--channel", v)),
        new("--channel-mail", "ADDRESS", "support address the desktop ad side reports", (o, v) => NativeAd(o, "--channel-mail", v)),
        new("--channel-off", "SWITCH[,...]", "turn channel switches off: moreGames, ysclBtn, showMail, showAdIcon", (o, v) => NativeAd(o, "--channel-off", v)),
        new("--channel-answer", "JSON", "raw channel answer the desktop ad side sends instead", (o, v) => NativeAd(o, "--channel-answer", v)),
        new("--ad-seconds", "S", "length of a simulated rewarded video (default 3)", (o, v) => NativeAd(o, "--ad-seconds", v)),
    };

    public static LauncherOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LauncherOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            var opt = Table.Find(x => x.Name == arg)
                ?? throw new LauncherOptionsException($"unknown option '{args[i]}'");
            string value = "";
            if (opt.Value != null)
            {
                if (inline != null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else throw new LauncherOptionsException($"{opt.Name} needs a value: {opt.Name} {opt.Value}");
            }
            else if (inline != null) throw new LauncherOptionsException($"{opt.Name} takes no value");
            opt.Apply(o, value);
        }
        o.Check();
        return o;
    }

    void Check()
    {
        if (ScreenshotFile != null && Headless)
            throw new LauncherOptionsException("--screenshot needs a window: leave out --headless");
        if (SnapshotFile != null && SnapshotFrames.Count == 0)
            throw new LauncherOptionsException("--snapshot needs --at N[,M...] to say after which frames");
        if (SnapshotFile == null && SnapshotFrames.Count > 0)
            throw new LauncherOptionsException("--at needs --snapshot FILE to say where the snapshots go");
        if (Frames is int n && SnapshotFrames.Count > 0 && SnapshotFrames[^1] > n)
            throw new LauncherOptionsException($"--at {SnapshotFrames[^1]} is after the last frame (--frames {n})");
    }

    public static string Usage
    {
        get
        {
            var sb = new StringBuilder();
            sb.AppendLine("Paradrop, a first-person military shooter.");
            sb.AppendLine();
            sb.AppendLine("usage: Paradrop [options]");
            sb.AppendLine();
            foreach (var opt in Table)
            {
                var head = opt.Value == null ? opt.Name : $"{opt.Name} {opt.Value}";
                sb.Append("  ").Append(head.PadRight(24)).AppendLine(opt.Help);
            }
            sb.AppendLine();
            sb.AppendLine("Bad options exit with code 2.");
            return sb.ToString();
        }
    }

    // ---- values ----
    static int AnyInt(string name, string v) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n : throw new LauncherOptionsException($"{name} '{v}' is not a whole number");

    static void NativeAd(LauncherOptions o, string name, string v)
    {
        // Checked on a scratch copy now, so a bad value exits 2 before anything starts.
        if (!new Paradrop.Engine.DesktopNativeAds().TryApplyOption(name, v, out var error)) throw new LauncherOptionsException(error);
        o.NativeAds.Add((name, v));
    }

    static int PositiveInt(string name, string v)
    {
        int n = AnyInt(name, v);
        return n >= 1 ? n : throw new LauncherOptionsException($"{name} {v}: must be at least 1");
    }

    static int NonNegativeInt(string name, string v)
    {
        int n = AnyInt(name, v);
        return n >= 0 ? n : throw new LauncherOptionsException($"{name} {v}: must be 0 or more");
    }

    static string NonEmpty(string name, string v) =>
        v.Length > 0 ? v : throw new LauncherOptionsException($"{name} needs a non-empty value");

    static float FrameSeconds(string v)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s))
            throw new LauncherOptionsException($"--dt '{v}' is not a number of seconds");
        if (s <= 0f || s > 1f) throw new LauncherOptionsException($"--dt {v}: must be more than 0 and at most 1 second");
        return s;
    }

    static PrefAssignment Pref(string v)
    {
        int eq = v.IndexOf('=');
        if (eq <= 0) throw new LauncherOptionsException($"--pref '{v}' is not KEY=VALUE");
        var key = v[..eq];
        var text = v[(eq + 1)..];
        if (text.Contains('.'))
        {
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
                return new PrefAssignment(key, 0, f, true);
            throw new LauncherOptionsException($"--pref {v}: '{text}' is not a float");
        }
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
            return new PrefAssignment(key, i, 0f, false);
        throw new LauncherOptionsException($"--pref {v}: '{text}' is neither an int nor a float (a float has a dot)");
    }

    static void SetFrames(LauncherOptions o, string v)
    {
        var frames = new SortedSet<int>();
        foreach (var part in v.Split(','))
        {
            var p = part.Trim();
            if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                throw new LauncherOptionsException($"--at {v}: '{p}' is not a frame number of at least 1");
            frames.Add(n);
        }
        o.SnapshotFrames.Clear();
        o.SnapshotFrames.AddRange(frames);
    }
}

/// <summary>A preference given on the command line: an int, or a float when the value had a dot.</summary>
public readonly record struct PrefAssignment(string Key, int Int, float Float, bool IsFloat)
{
    public override string ToString() => IsFloat ? $"{Key}={Float.ToString(CultureInfo.InvariantCulture)}" : $"{Key}={Int}";
}
