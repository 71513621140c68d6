/*
 * Turns the live state of a runtime into JSON text in two layers. The recorder's Take has the
 * static writer serialise the runtime straight away and keeps the resulting bytes; ToJson and Save
 * later join those stored pieces into one array without looking at the game again. The static
 * writer walks the active scene's roots and then the persistent ones, writes the objects as one
 * flat list, and reads component fields by reflection through a single recursive value writer.
 * State that outlives a call is the recorder's stored snapshots and its log mark, plus a field
 * cache shared by the whole process.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Paradrop.Engine;

/// <summary>
/// Snapshots of the running game as JSON, for checking a run from outside the process. Each one:
/// <code>
/// {"frame": N, "scene": INDEX,
///  "prefs": {"int": {...}, "float": {...}, "string": {...}},
///  "log": [lines written since the previous snapshot],
///  "objects": [{"path": "Root/Child", "name", "tag", "layer", "active", "activeSelf",
///               "position": [x,y,z], "rotation": [x,y,z,w], "scale": [x,y,z],
///               "components": [{"type": "ClassName", "enabled": true, "fields": {...}}]}]}
/// </code>
/// Field values: numbers, bools, strings, enum names, vectors, quaternions, colours and rects as
/// arrays, lists as arrays, references to objects and components as object paths (null when
/// missing or destroyed), templates, clips and textures by name, plain data objects as nested
/// objects. Numbers that are not finite are written as the strings "NaN", "Infinity", "-Infinity".
/// </summary>
public sealed class SnapshotRecorder
{
    /// <summary>
    /// One finished UTF-8 JSON object per Take, in the order taken. Since they are bytes and not
    /// references, later changes in the game can't alter them.
    /// </summary>
    readonly List<byte[]> taken = new();
    /// <summary>
    /// The log's TotalWritten at the last Take. It starts at 0, so the first snapshot gets whatever
    /// the log still holds. It only has meaning for one log, so keep a recorder with one runtime.
    /// </summary>
    long logMark;

    public int Count => taken.Count;

    /// <summary>Records the state of the runtime as it is now (call after a frame).</summary>
    public void Take(Runtime runtime)
    {
        var buffer = new MemoryStream();
        // Disposing the writer flushes it into the buffer, so ToArray has to stay after this block
        // or the JSON would be cut short.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            Snapshot.Write(w, runtime, LogSince(runtime.Log, ref logMark));
        taken.Add(buffer.ToArray());
    }

    /// <summary>
    /// Returns the newest entries and moves the mark forward. The log may hold fewer entries than
    /// were written since the mark, hence the Min: with mark 10, TotalWritten 15 and 3 entries
    /// held, fresh is 5 but count is 3, and the loop copies indexes 0 to 2.
    /// </summary>
    static IEnumerable<LogEntry> LogSince(LogSink log, ref long mark)
    {
        long fresh = log.TotalWritten - mark;
        mark = log.TotalWritten;
        var entries = log.Entries;
        int count = (int)Math.Min(fresh, entries.Count);
        var list = new List<LogEntry>(count);
        for (int i = entries.Count - count; i < entries.Count; i++) list.Add(entries[i]);
        return list;
    }

    /// <summary>All snapshots taken so far as one JSON array.</summary>
    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartArray();
            // Validation can be skipped because Take produced these bytes with a Utf8JsonWriter;
            // anything else put in the list would need checking.
            foreach (var s in taken) w.WriteRawValue(s, skipInputValidation: true);
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes the array to a file through a temporary file, so a reader never sees half of it.</summary>
    public void Save(string path)
    {
        // Made absolute first, so that a bare file name also yields a directory to create.
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Kept beside the target so the move stays on one volume. The JSON is complete on disk
        // before the old file is replaced, so a failure while building it leaves that file as it
        // was.
        var tmp = full + ".tmp";
        File.WriteAllText(tmp, ToJson());
        File.Move(tmp, full, overwrite: true);
    }
}

/// <summary>Writes one snapshot of a runtime; see <see cref="SnapshotRecorder"/> for the format.</summary>
public static class Snapshot
{
    /// <summary>
    /// Nesting limit below a component field, which is depth 0. It also ends reference loops: if A
    /// and B point at each other, A, B, A, B are opened at depths 0 to 3 and the next A is written
    /// only as a name.
    /// </summary>
    const int MaxDepth = 4;
    /// <summary>
    /// List items past this count are dropped with no mark in the output. Dictionaries are not
    /// limited by it.
    /// </summary>
    const int MaxListItems = 1000;

    /// <summary>
    /// Unlike a recorder's snapshot this includes every log entry still held, and it moves no
    /// recorder's mark.
    /// </summary>
    public static string ToJson(Runtime runtime)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            Write(w, runtime, runtime.Log.Entries);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static void Write(Utf8JsonWriter w, Runtime runtime, IEnumerable<LogEntry> log)
    {
        w.WriteStartObject();
        w.WriteNumber("frame", runtime.Clock.FrameCount);
        w.WriteNumber("scene", runtime.Scenes.Active.BuildIndex);
        w.WriteString("sceneName", runtime.Scenes.Active.Name);
        w.WriteNumber("time", runtime.Clock.Time);

        w.WriteStartObject("prefs");
        var prefs = runtime.Prefs;
        w.WriteStartObject("int");
        // Sorted by ordinal key so equal prefs give equal text, whatever order the store lists
        // them in.
        foreach (var (k, v) in prefs.Ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject("float");
        foreach (var (k, v) in prefs.Floats.OrderBy(p => p.Key, StringComparer.Ordinal)) { w.WritePropertyName(k); WriteFloat(w, v); }
        w.WriteEndObject();
        w.WriteStartObject("string");
        foreach (var (k, v) in prefs.Strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteEndObject();

        w.WriteStartArray("log");
        foreach (var e in log) w.WriteStringValue(e.ToString());
        w.WriteEndArray();

        w.WriteStartArray("objects");
        foreach (var root in runtime.Scenes.Active.RootObjects) WriteTree(w, root, root.Name);
        foreach (var root in runtime.Scenes.Persistent.RootObjects) WriteTree(w, root, root.Name);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the object first and then its children as further entries of the same array, so
    /// nesting shows only in the path. A destroyed object returns before the child loop, which
    /// leaves out its whole subtree; inactive objects are still written. Siblings with the same
    /// name get the same path, so it is not a unique key.
    /// </summary>
    static void WriteTree(Utf8JsonWriter w, GameObject go, string path)
    {
        if (go.IsDestroyed) return;
        var t = go.Transform;
        w.WriteStartObject();
        w.WriteString("path", path);
        w.WriteString("name", go.Name);
        w.WriteString("tag", go.Tag);
        w.WriteNumber("layer", go.Layer);
        w.WriteBoolean("active", go.ActiveInHierarchy);
        w.WriteBoolean("activeSelf", go.ActiveSelf);
        w.WritePropertyName("position"); WriteVector(w, t.Position);
        var q = t.Rotation;
        w.WritePropertyName("rotation"); WriteFloats(w, q.X, q.Y, q.Z, q.W);
        w.WritePropertyName("scale"); WriteVector(w, t.LocalScale);
        w.WriteStartArray("components");
        foreach (var c in go.Components)
        {
            // The transform's pose is already written on the object itself.
            if (c is Transform || c.IsDestroyed) continue;
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            w.WriteBoolean("enabled", c.Enabled);
            w.WriteStartObject("fields");
            foreach (var f in SnapshotFields(c.GetType()))
            {
                // The value is read before its name is written: a read that throws then skips the
                // field cleanly, where a name without a value would break the JSON.
                object? value;
                try { value = f.GetValue(c); }
                catch (Exception) { continue; }
                w.WritePropertyName(f.Name);
                WriteValue(w, value, 0);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        foreach (var ch in t.Children) WriteTree(w, ch.GameObject, path + "/" + ch.GameObject.Name);
    }

    /// <summary>
    /// Reflection runs once per type. The dictionary is static, hence the lock, and the arrays
    /// handed out are shared, so callers must not modify them.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    static FieldInfo[] SnapshotFields(Type t)
    {
        lock (fieldCache)
        {
            if (!fieldCache.TryGetValue(t, out var f))
            {
                // Takes inherited and readonly public fields too, but no properties or private
                // fields. Delegates are left out because they hold code, not data.
                f = t.GetFields(BindingFlags.Instance | BindingFlags.Public)
                    .Where(x => !typeof(Delegate).IsAssignableFrom(x.FieldType))
                    .ToArray();
                fieldCache[t] = f;
            }
            return f;
        }
    }

    /// <summary>
    /// Must write exactly one value on every path, since the caller has already written a property
    /// name or opened an array. Case order matters: string comes before IEnumerable, or text would
    /// become an array of characters, and IDictionary comes before it, or keys would be lost as
    /// names.
    /// </summary>
    static void WriteValue(Utf8JsonWriter w, object? v, int depth)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); return;
            case bool b: w.WriteBooleanValue(b); return;
            case string s: w.WriteStringValue(s); return;
            case char ch: w.WriteStringValue(ch.ToString()); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case float f: WriteFloat(w, f); return;
            case double d: WriteDouble(w, d); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case short sh: w.WriteNumberValue(sh); return;
            case byte by: w.WriteNumberValue(by); return;
            case sbyte sb: w.WriteNumberValue(sb); return;
            case ushort us: w.WriteNumberValue(us); return;
            case uint ui: w.WriteNumberValue(ui); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case decimal m: w.WriteNumberValue(m); return;
            case Vector2 v2: WriteFloats(w, v2.X, v2.Y); return;
            case Vector3 v3: WriteVector(w, v3); return;
            case Vector4 v4: WriteFloats(w, v4.X, v4.Y, v4.Z, v4.W); return;
            case Quaternion q: WriteFloats(w, q.X, q.Y, q.Z, q.W); return;
            case Color c: WriteFloats(w, c.r, c.g, c.b, c.a); return;
            case Color32 c32: w.WriteStartArray(); w.WriteNumberValue(c32.r); w.WriteNumberValue(c32.g); w.WriteNumberValue(c32.b); w.WriteNumberValue(c32.a); w.WriteEndArray(); return;
            case Rect r: WriteFloats(w, r.X, r.Y, r.Width, r.Height); return;
            case GameObject go: if (go.IsDestroyed) w.WriteNullValue(); else w.WriteStringValue(go.Path); return;
            case Component comp: if (comp.IsDestroyed || comp.GameObject == null) w.WriteNullValue(); else w.WriteStringValue(comp.GameObject.Path); return;
            case Template tp: w.WriteStringValue(tp.Name); return;
            case IDictionary dict:
                if (depth >= MaxDepth) { w.WriteNullValue(); return; }
                w.WriteStartObject();
                foreach (DictionaryEntry de in dict)
                {
                    w.WritePropertyName(de.Key.ToString() ?? "");
                    WriteValue(w, de.Value, depth + 1);
                }
                w.WriteEndObject();
                return;
            case IEnumerable list:
            {
                if (depth >= MaxDepth) { w.WriteNullValue(); return; }
                w.WriteStartArray();
                int n = 0;
                foreach (var item in list)
                {
                    if (n++ >= MaxListItems) break;
                    WriteValue(w, item, depth + 1);
                }
                w.WriteEndArray();
                return;
            }
        }
        var type = v.GetType();
        // Engine assets (clips, textures, meshes) by name; the game's plain data as nested objects.
        if (type.Assembly == typeof(Snapshot).Assembly || depth >= MaxDepth)
        {
            w.WriteStringValue(NameOf(v));
            return;
        }
        w.WriteStartObject();
        foreach (var f in SnapshotFields(type))
        {
            object? fv;
            try { fv = f.GetValue(v); }
            catch (Exception) { continue; }
            w.WritePropertyName(f.Name);
            // Catches only an object that points directly at itself; longer loops run until
            // MaxDepth.
            if (ReferenceEquals(fv, v)) w.WriteNullValue();
            else WriteValue(w, fv, depth + 1);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Tries a public Name field, then a public Name property, then ToString. A Name that is null
    /// or not a string falls through to the next choice.
    /// </summary>
    static string NameOf(object v)
    {
        var t = v.GetType();
        var nameField = t.GetField("Name", BindingFlags.Instance | BindingFlags.Public);
        if (nameField?.GetValue(v) is string n) return n;
        var nameProp = t.GetProperty("Name", BindingFlags.Instance | BindingFlags.Public);
        if (nameProp?.GetValue(v) is string pn) return pn;
        return v.ToString() ?? t.Name;
    }

    static void WriteVector(Utf8JsonWriter w, Vector3 v) => WriteFloats(w, v.X, v.Y, v.Z);

    static void WriteFloats(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (var f in values) WriteFloat(w, f);
        w.WriteEndArray();
    }

    static void WriteFloat(Utf8JsonWriter w, float f)
    {
        // Utf8JsonWriter throws on numbers that are not finite, so they go out as strings. NaN is
        // tested first because NaN > 0 is false and would otherwise come out as "-Infinity".
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>
    /// Kept apart from the float version because narrowing would lose digits and turn a finite
    /// 1e300 into Infinity.
    /// </summary>
    static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
    }
}
