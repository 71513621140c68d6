using Paradrop.Engine;

namespace Paradrop.Tests;

public class FrameLoopTests
{
    sealed class Recorder : Component
    {
        public List<string> Log = new();
        public override void Awake() => Log.Add("Awake");
        public override void OnEnable() => Log.Add("OnEnable");
        public override void Start() => Log.Add("Start");
        public override void FixedUpdate() => Log.Add("FixedUpdate");
        public override void Update() => Log.Add("Update");
        public override void LateUpdate() => Log.Add("LateUpdate");
        public override void OnGUI() => Log.Add("OnGUI");
        public override void OnDisable() => Log.Add("OnDisable");
        public override void OnDestroy() => Log.Add("OnDestroy");
    }

    [Fact]
    public void HooksRunInFrameOrder()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Log);
        r.Log.Clear();
        rt.Step(0.02f);
        Assert.Equal(new[] { "Start", "FixedUpdate", "Update", "LateUpdate", "OnGUI" }, r.Log);
        r.Log.Clear();
        GameObject.Destroy(go);
        rt.Step(0.02f);
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnGUI", "OnDisable", "OnDestroy" }, r.Log);
        Assert.True(go.IsDestroyed);
    }
}
