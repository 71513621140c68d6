using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Paradrop.Engine;

/// <summary>
/// The persistent key-value store: integers, floats and strings by case-sensitive key. A key never
/// written reads 0, 0.0 or "". Changes reach the file at the end of the frame they were made in,
/// by writing a temporary file and renaming it over the old one, so an interrupted write never
/// damages the store. A file that cannot be read is moved aside and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly LogSink log;
    bool dirty;

    public string? Directory { get; }
    public string? FilePath => Directory == null ? null : System.IO.Path.Combine(Directory, FileName);

    public PreferenceStore(string? directory, LogSink log)
    {
        Directory = directory;
        this.log = log;
        Load();
    }

    /// <summary>The default folder: $XDG_DATA_HOME/Paradrop, or ~/.local/share/Paradrop.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !System.IO.Path.IsPathRooted(xdg))
            xdg = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(xdg, "Paradrop");
    }

    public int GetInt(string key) => ints.TryGetValue(key, out var v) ? v : 0;
    public float GetFloat(string key) => floats.TryGetValue(key, out var v) ? v : 0f;
    public string GetString(string key) => strings.TryGetValue(key, out var v) ? v : "";
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value) { ints[key] = value; dirty = true; }
    public void SetFloat(string key, float value) { floats[key] = value; dirty = true; }
    public void SetString(string key, string value) { strings[key] = value ?? ""; dirty = true; }

    public IReadOnlyDictionary<string, int> Ints => ints;
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, string> Strings => strings;

    public void FlushIfDirty() { if (dirty) Flush(); }

    public void Flush()
    {
        dirty = false;
        if (FilePath == null) return;
        try
        {
            System.IO.Directory.CreateDirectory(Directory!);
            var tmp = FilePath + ".tmp";
            File.WriteAllText(tmp, ToJson());
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e)
        {
            log.Write(LogLevel.Error, $"preferences could not be saved to {FilePath}: {e.Message}");
        }
    }

    public string ToJson()
    {
        var root = new JsonObject
        {
            ["int"] = new JsonObject(ints.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, (JsonNode?)k.Value))),
            ["float"] = new JsonObject(floats.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, (JsonNode?)k.Value))),
            ["string"] = new JsonObject(strings.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, (JsonNode?)k.Value))),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject ?? throw new FormatException("not a JSON object");
            if (node["int"] is JsonObject io) foreach (var (k, v) in io) ints[k] = v!.GetValue<int>();
            if (node["float"] is JsonObject fo) foreach (var (k, v) in fo) floats[k] = (float)v!.GetValue<double>();
            if (node["string"] is JsonObject so) foreach (var (k, v) in so) strings[k] = v!.GetValue<string>();
        }
        catch (Exception e)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(FilePath, aside, overwrite: true); } catch { /* the store still starts empty */ }
            log.Write(LogLevel.Warning, $"preferences file {FilePath} is damaged ({e.Message}); moved to {aside}, starting from defaults");
        }
    }
}

/// <summary>Static facade over the current runtime's preference store.</summary>
public static class Prefs
{
    static PreferenceStore S => Runtime.Current.Prefs;
    public static int GetInt(string key) => S.GetInt(key);
    public static float GetFloat(string key) => S.GetFloat(key);
    public static string GetString(string key) => S.GetString(key);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void Save() => S.Flush();
}
