using System.Globalization;
using System.Text.Json;

namespace Paradrop.Engine;

/// <summary>
/// The persistent key-value store: integers, floats and strings by case-sensitive key, one value
/// a key (writing a key with another type replaces it). A key never written reads 0, 0.0 or "".
/// Changes reach the file at the end of the frame they were made in, by writing a temporary file,
/// flushing it to the disk and renaming it over the old one, so an interrupted write leaves the
/// old file whole. A file that cannot be read is moved aside (prefs.json.damaged-TIME) with a
/// warning and the store starts empty. The file:
/// <code>{"int": {"first": 1}, "float": {"Sound": 1.0}, "string": {}}</code>
/// Floats that are not finite are kept as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly LogSink log;
    bool dirty;
    /// <summary>The last write failed: the next change or flush writes everything again.</summary>
    bool failing;

    public string? Directory { get; }
    public string? FilePath => Directory == null ? null : System.IO.Path.Combine(Directory, FileName);

    public PreferenceStore(string? directory, LogSink log)
    {
        Directory = directory;
        this.log = log;
        Load();
    }

    /// <summary>The default folder: $XDG_DATA_HOME/Paradrop, or ~/.local/share/Paradrop.</summary>
    public static string DefaultDirectory() =>
        DirectoryFor(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DirectoryFor(string? xdgDataHome, string home)
    {
        // The XDG rules ignore a relative path.
        var data = !string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.Combine(data, "Paradrop");
    }

    public int GetInt(string key) => ints.TryGetValue(key, out var v) ? v : 0;
    public float GetFloat(string key) => floats.TryGetValue(key, out var v) ? v : 0f;
    public string GetString(string key) => strings.TryGetValue(key, out var v) ? v : "";
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    /// <summary>Runs on every Set call with its key, also when the value is unchanged (for tests that check the order of writes).</summary>
    public event Action<string>? Written;

    public void SetInt(string key, int value)
    {
        Written?.Invoke(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        floats.Remove(key); strings.Remove(key);
        ints[key] = value;
        dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        Written?.Invoke(key);
        if (floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        ints.Remove(key); strings.Remove(key);
        floats[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        Written?.Invoke(key);
        value ??= "";
        if (strings.TryGetValue(key, out var old) && old == value) return;
        ints.Remove(key); floats.Remove(key);
        strings[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) dirty = true;
    }

    public IReadOnlyDictionary<string, int> Ints => ints;
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, string> Strings => strings;

    /// <summary>True while changes have not reached the file.</summary>
    public bool HasUnsavedChanges => dirty || failing;

    public void FlushIfDirty() { if (dirty) Flush(); }

    /// <summary>Writes the whole store to its file now (nothing to do for an in-memory store).</summary>
    public void Flush()
    {
        dirty = false;
        if (FilePath == null) return;
        var path = FilePath;
        var tmp = path + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(System.Text.Encoding.UTF8.GetBytes(ToJson()));
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            if (failing) log.Write(LogLevel.Info, $"preferences saved to {path} again");
            failing = false;
        }
        catch (Exception e)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { /* the old file is what matters */ }
            // Logged once per run of failures; the next change tries again with every value.
            if (!failing) log.Write(LogLevel.Error, $"preferences could not be saved to {path}: {e.Message}");
            failing = true;
        }
    }

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("int");
            foreach (var (k, v) in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var (k, v) in floats.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else w.WriteString(k, float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
            }
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var (k, v) in strings.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    void Load()
    {
        var path = FilePath;
        if (path == null || !File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it is not a JSON object");
            if (root.TryGetProperty("int", out var io))
                foreach (var p in Section(io, "int"))
                    ints[p.Name] = p.Value.TryGetInt32(out int i) ? i : throw new FormatException($"int \"{p.Name}\" is {p.Value.GetRawText()}");
            if (root.TryGetProperty("float", out var fo))
                foreach (var p in Section(fo, "float"))
                    floats[p.Name] = ReadFloat(p);
            if (root.TryGetProperty("string", out var so))
                foreach (var p in Section(so, "string"))
                    strings[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new FormatException($"string \"{p.Name}\" is {p.Value.GetRawText()}");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            string where;
            try { File.Move(path, aside); where = $"moved to {aside}"; }
            catch (Exception me) { where = $"could not be moved aside ({me.Message})"; }
            log.Write(LogLevel.Warning, $"preferences file {path} is damaged ({e.Message}); {where}, starting from defaults");
        }
    }

    static IEnumerable<JsonProperty> Section(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw new FormatException($"\"{name}\" is not an object");

    static float ReadFloat(JsonProperty p)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d)) return (float)d;
        if (v.ValueKind == JsonValueKind.String)
            switch (v.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        throw new FormatException($"float \"{p.Name}\" is {v.GetRawText()}");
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
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void Save() => S.Flush();
}
