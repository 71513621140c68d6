/*
 * Runs the launcher in-process with captured output and checks its exit codes, messages, snapshot
 * files and option parsing. Launch goes through Program.Run and so covers a whole run, while the
 * last two tests call LauncherOptions.Parse directly and look only at the parsed values. Files go
 * to a temporary directory, which the runs other than --help also get as --prefs-dir.
 */
using System.Text.Json;
using Paradrop.App;

namespace Paradrop.Tests;

public class LauncherTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own empty
    /// directory, and Dispose removes it with whatever the run left there.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("paradrop-launcher-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    (int code, string stdout, string stderr) Launch(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run(args, o, e, echoLog: false);
        return (code, o.ToString(), e.ToString());
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames x", "--frames 'x' is not a whole number")]
    [InlineData("--frames 0", "must be at least 1")]
    [InlineData("--dt 0", "--dt 0: must be more than 0")]
    [InlineData("--dt abc", "--dt 'abc' is not a number")]
    [InlineData("--seed 1.5", "--seed '1.5' is not a whole number")]
    [InlineData("--pref Sound", "--pref 'Sound' is not KEY=VALUE")]
    [InlineData("--pref =3", "is not KEY=VALUE")]
    [InlineData("--pref Sound=loud", "is neither an int nor a float")]
    [InlineData("--pref Sound=1.x", "'1.x' is not a float")]
    [InlineData("--scene -1", "must be 0 or more")]
    [InlineData("--scene 42 --headless --frames 1", "--scene 42: there is no scene")]
    [InlineData("--snapshot s.json", "--snapshot needs --at")]
    [InlineData("--at 3", "--at needs --snapshot")]
    [InlineData("--snapshot s.json --at 3,x", "'x' is not a frame number")]
    [InlineData("--snapshot s.json --at 90 --frames 60", "--at 90 is after the last frame (--frames 60)")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--input missing.txt", "--input missing.txt: cannot read it")]
    [InlineData("--screenshot shot.png --headless", "--screenshot needs a window")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--shadows=on", "--shadows takes no value")]
    public void BadOptionsExitWithTwoAndSayWhy(string args, string message)
    {
        // The split is on spaces, so a case cannot hold a value with a space in it. --prefs-dir is
        // appended right after a bare --frames or --screenshot: the parser must see an option
        // there and not take it as the value, though it does read the -1 in "--scene -1" as one.
        var (code, _, err) = Launch(args.Split(' ').Append("--prefs-dir").Append(dir).ToArray());
        Assert.Equal(2, code);
        Assert.Contains(message, err);
    }

    [Fact]
    public void BadInputScriptLineExitsWithTwoNamingTheLine()
    {
        var script = Path.Combine(dir, "in.txt");
        File.WriteAllLines(script, ["1 key 32 down", "2 key 32 sideways"]);
        var (code, _, err) = Launch("--headless", "--frames", "3", "--prefs-dir", dir, "--input", script);
        Assert.Equal(2, code);
        Assert.Contains("in.txt:2:", err);
        Assert.Contains("neither down nor up", err);
    }

    [Fact]
    public void HeadlessRunWritesSnapshotsWithObjectsAndPreferences()
    {
        // The "out" directory does not exist yet; the launcher has to create it to write the
        // snapshot.
        var file = Path.Combine(dir, "out", "snap.json");
        var (code, _, err) = Launch("--headless", "--frames", "60", "--prefs-dir", dir, "--seed", "7",
            "--pref", "first=1", "--pref", "Sound=0.5", "--pref", "SelectedLevel=3", "--snapshot", file, "--at", "60,1");
        // The captured error text is the failure message, so a failed run says why.
        Assert.True(code == 0, err);

        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var snaps = doc.RootElement.EnumerateArray().ToArray();
        // The frames were asked for as 60,1 but come out in ascending order, so snaps[1] below is
        // frame 60.
        Assert.Equal([1, 60], snaps.Select(s => s.GetProperty("frame").GetInt32()));
        var last = snaps[1];
        Assert.InRange(last.GetProperty("scene").GetInt32(), 0, 2);   // boot, or where boot has moved on to
        // The text of the value picks the type: 0.5 is stored under "float" and 3 under "int".
        Assert.Equal(0.5f, last.GetProperty("prefs").GetProperty("float").GetProperty("Sound").GetSingle());
        Assert.Equal(3, last.GetProperty("prefs").GetProperty("int").GetProperty("SelectedLevel").GetInt32());
        var objects = last.GetProperty("objects").EnumerateArray().ToArray();
        Assert.NotEmpty(objects);
        foreach (var o in objects)
        {
            Assert.False(string.IsNullOrEmpty(o.GetProperty("path").GetString()));
            Assert.Equal(3, o.GetProperty("position").GetArrayLength());
            Assert.Equal(4, o.GetProperty("rotation").GetArrayLength());
            Assert.Equal(JsonValueKind.Array, o.GetProperty("components").ValueKind);
        }
        // The preferences given on the command line reached the file as well.
        Assert.Contains("\"SelectedLevel\": 3", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }

    [Fact]
    public void SceneOptionStartsInThatScene()
    {
        var file = Path.Combine(dir, "menu.json");
        var (code, _, err) = Launch("--headless", "--scene", "1", "--prefs-dir", dir, "--snapshot", file, "--at", "1");
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(1, doc.RootElement[0].GetProperty("scene").GetInt32());
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var (code, text, _) = Launch("--help");
        Assert.Equal(0, code);
        // The option table drives the check, so an option added there must also appear in the help
        // text.
        foreach (var opt in LauncherOptions.Table) Assert.Contains(opt.Name, text);
    }

    [Fact]
    public void OptionsAcceptInlineValuesAndSortSnapshotFrames()
    {
        // In "--pref=Gun0=1" only the first equals sign ends the option name; the second splits
        // key and value. The repeated 5 in "5,2,5" collapses, leaving 2 and 5.
        var o = LauncherOptions.Parse(["--frames=10", "--dt", "0.02", "--pref=Gun0=1", "--pref", "Senstivity=0.25", "--snapshot", "s.json", "--at", "5,2,5"]);
        Assert.Equal(10, o.Frames);
        Assert.Equal(0.02f, o.FrameTime);
        Assert.Equal([new PrefAssignment("Gun0", 1, 0, false), new PrefAssignment("Senstivity", 0, 0.25f, true)], o.Prefs);
        Assert.Equal([2, 5], o.SnapshotFrames);
    }

    [Theory]
    [InlineData("--screenshot shot.png", 30, null, null)]                 // frame 30 unless --frames says
    [InlineData("--screenshot shot.png --frames 5 --fullscreen", 5, true, null)]
    [InlineData("--fullscreen --windowed --no-shadows", 30, false, false)]  // the last of a pair wins
    [InlineData("--no-shadows --shadows --physics-debug", 30, null, true)]
    public void WindowOptions(string args, int screenshotFrame, bool? fullScreen, bool? shadows)
    {
        var o = LauncherOptions.Parse(args.Split(' '));
        Assert.Equal(screenshotFrame, o.ScreenshotFrame);
        // Null means that neither option of the pair was given.
        Assert.Equal(fullScreen, o.FullScreen);
        Assert.Equal(shadows, o.Shadows);
        Assert.Equal(args.Contains("--physics-debug"), o.PhysicsDebug);
    }
}
