using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Content;

/// <summary>One stand of the gallery: what to look at, from where, and the clips or states it steps through.</summary>
public sealed class GalleryExhibit
{
    public string Title = "";
    public Vector3 Focus;
    public float Distance = 4f, Height = 1.5f;
    public readonly List<Animation> Players = new();
    public readonly List<Animator> Animators = new();
    /// <summary>Clip names (for the players) or state names (for the animators), shown in turn.</summary>
    public string[] Steps = Array.Empty<string>();
    /// <summary>Extra set-up per step (animator parameters), given the step's name.</summary>
    public Action<string>? OnStep;
}

/// <summary>
/// Walks the camera from stand to stand of the gallery (Right arrow or N: next, Left arrow or P:
/// back) and plays each stand's clips in turn, a new one every few seconds (Up/Down arrows step
/// by hand; Space holds the current one).
/// </summary>
public sealed class GalleryController : Component
{
    public readonly List<GalleryExhibit> Exhibits = new();
    public Transform? Eye;
    public float StepSeconds = 3f;
    public float OrbitSpeed = 8f;
    public int Current;
    public int Step;
    public bool Hold;

    float stepTimer, orbit;
    Vector3 camPos, camLook;
    bool placed;

    public GalleryExhibit? Exhibit => Current >= 0 && Current < Exhibits.Count ? Exhibits[Current] : null;
    public string StepName => Exhibit is { Steps.Length: > 0 } e ? e.Steps[Math.Clamp(Step, 0, e.Steps.Length - 1)] : "";

    public override void Start()
    {
        if (Eye == null) Log.Warning("gallery: no camera to move");
        Show(Current, 0);
    }

    public void Show(int exhibit, int step)
    {
        if (Exhibits.Count == 0) return;
        Current = ((exhibit % Exhibits.Count) + Exhibits.Count) % Exhibits.Count;
        var e = Exhibits[Current];
        Step = e.Steps.Length == 0 ? 0 : ((step % e.Steps.Length) + e.Steps.Length) % e.Steps.Length;
        stepTimer = 0f;
        if (e.Steps.Length == 0) return;
        string name = e.Steps[Step];
        foreach (var a in e.Players)
        {
            if (!a.Exists()) continue;
            if (a.HasClip(name))
            {
                a.Rewind(name);
                a.CrossFade(name, 0.25f);
            }
        }
        foreach (var an in e.Animators)
            if (an.Exists()) an.CrossFadeInFixedTime(name, 0.25f);
        e.OnStep?.Invoke(name);
    }

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.N)) { Show(Current + 1, 0); orbit = 0f; }
        else if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.P)) { Show(Current - 1, 0); orbit = 0f; }
        else if (Input.GetKeyDown(KeyCode.UpArrow)) Show(Current, Step + 1);
        else if (Input.GetKeyDown(KeyCode.DownArrow)) Show(Current, Step - 1);
        if (Input.GetKeyDown(KeyCode.Space)) Hold = !Hold;

        var e = Exhibit;
        if (e == null) return;
        if (!Hold)
        {
            stepTimer += Time.DeltaTime;
            if (stepTimer >= StepSeconds && e.Steps.Length > 1) Show(Current, Step + 1);
        }
        if (Eye == null) return;
        orbit += OrbitSpeed * Time.DeltaTime;
        float a = (orbit * 0.5f + 30f) * Mathf.Deg2Rad;
        float swing = MathF.Sin(orbit * Mathf.Deg2Rad) * 0.5f;
        var wantPos = e.Focus + new Vector3(MathF.Sin(a * 0.4f + swing) * e.Distance, e.Height, -MathF.Cos(a * 0.4f + swing) * e.Distance);
        var wantLook = e.Focus + new Vector3(0, e.Height * 0.25f, 0);
        if (!placed) { camPos = wantPos; camLook = wantLook; placed = true; }
        float k = 1f - MathF.Exp(-Time.DeltaTime * 3f);
        camPos = Vector3.Lerp(camPos, wantPos, k);
        camLook = Vector3.Lerp(camLook, wantLook, k);
        Eye.Position = camPos;
        Eye.LookAt(camLook);
    }

    public override void OnGUI()
    {
        var e = Exhibit;
        if (e == null) return;
        GUI.Color = new Color(0, 0, 0, 0.55f);
        GUI.Box(new Rect(16, 16, 470, 92), "");
        GUI.Color = Color.White;
        GUI.Label(new Rect(30, 22, 450, 30), $"{Current + 1}/{Exhibits.Count}  {e.Title}");
        GUI.Label(new Rect(30, 50, 450, 26), e.Steps.Length == 0 ? "" : $"playing: {StepName}{(Hold ? "  (held)" : "")}");
        GUI.Label(new Rect(30, 76, 450, 26), "Left/Right or P/N: stand   Up/Down: clip   Space: hold");
    }
}
