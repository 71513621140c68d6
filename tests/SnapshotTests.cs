/*
 * Checks the JSON that SnapshotRecorder writes about a running scene. The test builds a small
 * hierarchy with one component holding many kinds of field, sets preferences, and then alternates
 * logging, Step and Take to get two snapshots. It parses the output and examines mainly the second
 * one: objects, then the component, then its fields one by one. Changing a default value in
 * Everything means changing the matching assertion below.
 */
using System.Numerics;
using System.Text.Json;
using Paradrop.Engine;

namespace Paradrop.Tests;

public class SnapshotTests
{
    public enum Posture { Standing, Crouching, Prone }

    /// <summary>
    /// A plain data object held in a field; it is written as a nested JSON object of its public
    /// fields.
    /// </summary>
    [Serializable]
    public sealed class Stage { public string text = "Open the parachute"; public bool done; }

    /// <summary>
    /// Has a field for each kind of value the recorder must handle, including ones it has to leave
    /// out: the delegate and the private field.
    /// </summary>
    sealed class Everything : Component
    {
        public int count = 3;
        public float speed = 2.5f;
        public double precise = 0.125;
        public float broken = float.NaN;
        public bool grounded = true;
        public string label = "Soldier \"A\"";
        public Posture state = Posture.Crouching;
        public Vector3 velocity = new(1, 2, 3);
        public Quaternion turn = Quaternion.Identity;
        public Color tint = new(1, 0.5f, 0, 1);
        public List<Vector2> route = [new(1, 2), new(3, 4)];
        public int[] ammo = [30, 12];
        public GameObject? target;
        public Transform? muzzle;
        public GameObject? missing;
        /// <summary>
        /// Gets a reference to an object that is then destroyed, unlike missing, which is never
        /// assigned. Both must come out as null.
        /// </summary>
        public GameObject? gone;
        public Template? corpse = new("DeadBody", _ => { });
        public Stage stage = new();
        public Action? onFire = () => { };
        int hidden = 9;
        public int Hidden => hidden;
    }

    [Fact]
    public void ASnapshotListsObjectsWithTheirComponentsFieldsPreferencesAndNewLogLines()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var player = new GameObject("Player") { Tag = "Player", Layer = 8 };
        player.Transform.Position = new Vector3(1, 2, 3);
        var gun = new GameObject("Gun", player.Transform);
        var doomed = new GameObject("Doomed");
        var off = new GameObject("Off", player.Transform);
        off.SetActive(false);
        var e = player.AddComponent<Everything>();
        e.target = gun;
        e.muzzle = gun.Transform;
        e.gone = doomed;
        // A disabled component must still be listed, with enabled set to false.
        e.Enabled = false;
        // Destroyed before the first Take, so it must be absent from the object list as well as
        // from the gone field.
        GameObject.DestroyImmediate(doomed);
        Prefs.SetInt("LevelUnlocked", 2);
        Prefs.SetFloat("Sound", 0.75f);
        Prefs.SetString("Channel", "web");

        var recorder = new SnapshotRecorder();
        // Each snapshot carries only the log lines added since the previous Take, so this line
        // belongs to the first and the warning to the second.
        Log.Info("before the first");
        rt.Step(1f / 60f);
        recorder.Take(rt);
        Log.Warning("between");
        rt.Step(1f / 60f);
        recorder.Take(rt);

        using var doc = JsonDocument.Parse(recorder.ToJson());
        var snaps = doc.RootElement;
        Assert.Equal(2, snaps.GetArrayLength());
        Assert.Equal(["before the first"], snaps[0].GetProperty("log").EnumerateArray().Select(x => x.GetString()));
        Assert.Equal(["[warning] between"], snaps[1].GetProperty("log").EnumerateArray().Select(x => x.GetString()));

        var s = snaps[1];
        Assert.Equal(2, s.GetProperty("frame").GetInt32());
        var prefs = s.GetProperty("prefs");
        Assert.Equal(2, prefs.GetProperty("int").GetProperty("LevelUnlocked").GetInt32());
        // 0.75 is exact in both float and double, so comparing without a tolerance works.
        Assert.Equal(0.75, prefs.GetProperty("float").GetProperty("Sound").GetDouble());
        Assert.Equal("web", prefs.GetProperty("string").GetProperty("Channel").GetString());

        var objects = s.GetProperty("objects").EnumerateArray().ToArray();
        // Parents come before their children, paths join names with a slash, and the inactive Off
        // is still listed.
        Assert.Equal(["Player", "Player/Gun", "Player/Off"], objects.Select(o => o.GetProperty("path").GetString()));
        var p = objects[0];
        Assert.Equal("Player", p.GetProperty("tag").GetString());
        Assert.Equal(8, p.GetProperty("layer").GetInt32());
        Assert.True(p.GetProperty("active").GetBoolean());
        Assert.False(objects[2].GetProperty("active").GetBoolean());
        Assert.Equal("[1,2,3]", p.GetProperty("position").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Equal(4, p.GetProperty("rotation").GetArrayLength());

        // Just one component is expected: the transform appears as the object's position and
        // rotation instead.
        var comp = Assert.Single(p.GetProperty("components").EnumerateArray());
        Assert.Equal("Everything", comp.GetProperty("type").GetString());
        Assert.False(comp.GetProperty("enabled").GetBoolean());
        var f = comp.GetProperty("fields");
        // Strips all whitespace so that JSON indentation does not matter. This also removes spaces
        // inside strings, which is why the stage text is expected as "Opentheparachute".
        string Raw(string name) => string.Concat(f.GetProperty(name).GetRawText().Where(ch => !char.IsWhiteSpace(ch)));
        Assert.Equal("3", Raw("count"));
        Assert.Equal("2.5", Raw("speed"));
        Assert.Equal("0.125", Raw("precise"));
        // JSON has no number for NaN, so it is written as a string.
        Assert.Equal("\"NaN\"", Raw("broken"));
        Assert.Equal("true", Raw("grounded"));
        Assert.Equal("Soldier \"A\"", f.GetProperty("label").GetString());
        Assert.Equal("\"Crouching\"", Raw("state"));
        Assert.Equal("[1,2,3]", Raw("velocity"));
        // Quaternions are written as x, y, z, w, so the identity ends in 1.
        Assert.Equal("[0,0,0,1]", Raw("turn"));
        Assert.Equal("[1,0.5,0,1]", Raw("tint"));
        Assert.Equal("[[1,2],[3,4]]", Raw("route"));
        Assert.Equal("[30,12]", Raw("ammo"));
        // References to a GameObject and to its Transform both become the path of the object.
        Assert.Equal("\"Player/Gun\"", Raw("target"));
        Assert.Equal("\"Player/Gun\"", Raw("muzzle"));
        Assert.Equal("null", Raw("missing"));
        Assert.Equal("null", Raw("gone"));
        Assert.Equal("\"DeadBody\"", Raw("corpse"));
        Assert.Equal("{\"text\":\"Opentheparachute\",\"done\":false}", Raw("stage"));
        Assert.False(f.TryGetProperty("onFire", out _));
        Assert.False(f.TryGetProperty("hidden", out _));
    }
}
