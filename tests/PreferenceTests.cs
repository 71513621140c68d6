/*
 * Checks that preferences survive restarts, damaged files and failed writes by running whole
 * runtimes against a private temporary folder. A test opens a runtime, changes values through the
 * static Prefs calls, and then looks at prefs.json itself or at what a second runtime reads from
 * it. Saving happens when a frame ends or the runtime closes, so the order of Set, Step, close and
 * reopen is what each restart test turns on. Every runtime is closed before the next one opens on
 * the same folder.
 */
using System.Text.Json;
using Paradrop.Engine;

namespace Paradrop.Tests;

public class PreferenceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every fact and every theory row, so each case starts with an
    /// empty folder of its own.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("paradrop-prefs-").FullName;
    string FilePath => Path.Combine(dir, "prefs.json");

    /// <summary>
    /// Runs after the test method has returned. The runtimes are closed by then, so their closing
    /// save still finds the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    Runtime Open() => new(new RuntimeOptions { EchoLog = false, PrefsDirectory = dir });

    [Fact]
    public void KeysNeverWrittenReadZeroAndKeysAreCaseSensitive()
    {
        using var rt = Open();
        Assert.Equal(0, Prefs.GetInt("LevelUnlocked"));
        Assert.Equal(0f, Prefs.GetFloat("Sound"));
        Assert.Equal("", Prefs.GetString("Name"));
        Prefs.SetFloat("Sound", 0.5f);
        Assert.Equal(0f, Prefs.GetFloat("sound"));
        Assert.Equal(0, Prefs.GetInt("Sound"));       // a key holds one value of one type
        Prefs.SetInt("Sound", 1);
        Assert.Equal(0f, Prefs.GetFloat("Sound"));
        Assert.Equal(1, Prefs.GetInt("Sound"));
        Assert.False(File.Exists(FilePath));           // nothing is written before the frame ends
    }

    [Fact]
    public void ValuesAreWrittenAtTheEndOfTheFrameAndSurviveARestart()
    {
        using (var rt = Open())
        {
            Prefs.SetInt("TotalCash", 1200);
            Prefs.SetFloat("Senstivity", 0.25f);
            // JSON has no number for NaN, so this value needs a form of its own in the file; it
            // must come back as NaN after the restart.
            Prefs.SetFloat("Broken", float.NaN);      // does not stop the others from being saved
            Prefs.SetString("Channel", "store \"a\"\n");
            rt.Step(1f / 60f);
            // Read while the runtime is still open, which proves that Step did the writing and not
            // the close.
            using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
            Assert.Equal(1200, doc.RootElement.GetProperty("int").GetProperty("TotalCash").GetInt32());
            Prefs.SetInt("TotalGold", 2);              // written when the runtime closes
        }
        using (var rt = Open())
        {
            Assert.Equal(1200, Prefs.GetInt("TotalCash"));
            Assert.Equal(2, Prefs.GetInt("TotalGold"));
            Assert.Equal(0.25f, Prefs.GetFloat("Senstivity"));
            Assert.True(float.IsNaN(Prefs.GetFloat("Broken")));
            Assert.Equal("store \"a\"\n", Prefs.GetString("Channel"));
            // A clean reopen logs nothing above Info, so a file the store wrote itself must never
            // be taken for a damaged one.
            Assert.DoesNotContain(rt.Log.Entries, e => e.Level != LogLevel.Info);
        }
    }

    /// <summary>
    /// The rows break the file at different depths: text that is not JSON, a root that is no
    /// object, a section that is no object, and a value of the wrong type for its section. One bad
    /// value is enough to reject the whole file.
    /// </summary>
    [Theory]
    [InlineData("{\"int\": {\"TotalCash\": 5")]            // cut off mid-write by a crash of an older version
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"int\": {\"TotalCash\": 1.5}}")]
    [InlineData("{\"int\": []}")]
    [InlineData("{\"float\": {\"Sound\": \"loud\"}}")]
    [InlineData("{\"string\": {\"Name\": 3}}")]
    public void ADamagedFileIsSetAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(FilePath, content);
        using (var rt = Open())
        {
            Assert.Equal(0, Prefs.GetInt("TotalCash"));
            var warning = Assert.Single(rt.Log.Entries, e => e.Level == LogLevel.Warning);
            Assert.StartsWith($"preferences file {FilePath} is damaged", warning.Text);
            Assert.Contains("starting from defaults", warning.Text);
            Assert.False(File.Exists(FilePath));
            // The store picks the end of the name, so the test matches by pattern and demands
            // exactly one copy.
            var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
            Assert.Equal(content, File.ReadAllText(aside));  // kept for a look, never lost
            // Setting the old file aside must leave the store usable: this key goes to a new
            // prefs.json, which the second runtime reads.
            Prefs.SetInt("first", 1);
            rt.Step(1f / 60f);
        }
        using (var rt = Open())
            Assert.Equal(1, Prefs.GetInt("first"));
    }

    [Fact]
    public void AnInterruptedWriteLeavesTheOldFileWhole()
    {
        using (var rt = Open())
        {
            Prefs.SetInt("LevelUnlocked", 4);
            rt.Step(1f / 60f);
        }
        var before = File.ReadAllText(FilePath);

        // A crash between writing the temporary file and renaming it leaves half a temporary file.
        File.WriteAllText(FilePath + ".tmp", "{\"int\": {\"LevelUnl");
        using (var rt = Open())
        {
            // The 4 comes from prefs.json; the half-written temporary file beside it is neither
            // read nor reported.
            Assert.Equal(4, Prefs.GetInt("LevelUnlocked"));
            Assert.DoesNotContain(rt.Log.Entries, e => e.Level != LogLevel.Info);
        }
        // The leftover file has to go first, because a directory cannot be created where a file of
        // that name exists.
        File.Delete(FilePath + ".tmp");

        // A write that fails part-way (here the temporary file cannot be created) is reported and
        // changes nothing on the disk; the next change writes every value.
        Directory.CreateDirectory(FilePath + ".tmp");
        using (var rt = Open())
        {
            Prefs.SetInt("LevelUnlocked", 5);
            rt.Step(1f / 60f);
            Assert.Single(rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith($"preferences could not be saved to {FilePath}"));
            Assert.Equal(before, File.ReadAllText(FilePath));
            Assert.True(rt.Prefs.HasUnsavedChanges);
            // Five more frames with the change still unsaved, but no new Set call, add no second
            // error.
            rt.RunFrames(5);
            Assert.Single(rt.Log.Entries, e => e.Level == LogLevel.Error);   // said once, not every frame

            Directory.Delete(FilePath + ".tmp");
            // Setting another key is what sets off the new write. The 5 from the failed attempt
            // must go out with it, as the last runtime checks.
            Prefs.SetInt("TotalGold", 2);
            rt.Step(1f / 60f);
            Assert.False(rt.Prefs.HasUnsavedChanges);
        }
        using (var rt = Open())
        {
            Assert.Equal(5, Prefs.GetInt("LevelUnlocked"));
            Assert.Equal(2, Prefs.GetInt("TotalGold"));
        }
    }

    /// <summary>
    /// Only an absolute data folder is used. Null, empty and relative values fall back to
    /// .local/share under the home folder, and Paradrop is appended in either case.
    /// </summary>
    [Theory]
    [InlineData("/data/home", "/home/ann", "/data/home/Paradrop")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/Paradrop")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/Paradrop")]
    [InlineData("relative/ignored", "/home/ann", "/home/ann/.local/share/Paradrop")]
    public void TheDefaultFolderFollowsXdgDataHome(string? xdg, string home, string expected) =>
        Assert.Equal(expected, PreferenceStore.DirectoryFor(xdg, home));
}
