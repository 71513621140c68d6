using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Player;

/// <summary>
/// The lock-on marker over an aerial target: a billboard that keeps its size on screen and shows
/// by its material whether the target is being acquired ("Jet") or locked ("JetLock").
/// </summary>
public class KeepSizeNew : Component
{
    public float adjust = 0.05f;
    public Transform cam;
    public GameObject col;
    public Material hitTexture;
    public Material hitLockTexture;

    MeshRenderer? marker;

    public override void Start()
    {
        var main = Camera.Main;
        if (main != null) cam = main.Transform;
        else Log.Warning($"KeepSizeNew on '{Name}': no main camera, the marker stays hidden");
        marker = GetComponent<MeshRenderer>();
    }

    public override void Update()
    {
        if (cam == null || cam.IsDestroyed)
        {
            if (marker != null) marker.Enabled = false;
            return;
        }
        float d = Vector3.Distance(cam.Position, Transform.Position);
        Transform.LocalScale = new Vector3(d * adjust, d * adjust, 0f);
        Transform.Rotation = Quat.LookRotation(cam.Forward, cam.Up);
        if (marker == null) return;
        switch (col != null && !col.IsDestroyed ? col.Name : null)
        {
            case "Jet":
                marker.Enabled = true;
                marker.Material = hitTexture;
                break;
            case "JetLock":
                marker.Enabled = true;
                marker.Material = hitLockTexture;
                break;
            default:
                marker.Enabled = false;
                break;
        }
    }
}
