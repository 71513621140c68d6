using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Flow;
using Paradrop.Game.Player;

namespace Paradrop.Game.Scenes;

/// <summary>
/// The dead player: what replaces the living rig when the player dies. A capsule rigid body with
/// the rig's eye and camera chain under the same names, so the health's pose copy puts every part
/// exactly where it was on the living player, and the body falls on with the player's momentum.
/// Its weight sits off to the right of the middle, so the body keels over onto its side and the
/// view ends up lying on the ground, looking along it. It carries the closing fade, whose end
/// tells the session that the player was killed.
/// </summary>
public static class DeadPlayerBody
{
    public const string TemplateName = "DeadPlayer";
    public const float Mass = 80f;

    /// <summary>The names of the living rig's camera chain, root side first (MouseControl is the eye).</summary>
    public static readonly string[] CameraChain = { "MouseControl", "CameraRunBob", "CameraKick", "CameraBob", "Main Camera" };

    public static Template Create() => new(TemplateName, Build);

    public static void Build(GameObject root)
    {
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.UseGravity = false; // switched on when the pose is handed over
        body.AngularDrag = 0.8f;
        body.CenterOfMass = new Vector3(0.26f, 0.35f, 0.08f);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Height = 2f;
        capsule.Radius = 0.4f;
        root.AddComponent<AudioSource>();
        root.AddComponent<DeadBodySettle>();

        // The living camera still renders while the body is made: the dead eye sees the same way.
        var living = Camera.Main;
        var parent = root.Transform;
        GameObject? last = null;
        foreach (var name in CameraChain)
        {
            last = new GameObject(name, parent);
            parent = last.Transform;
        }
        last!.Tag = "MainCamera";
        var cam = last.AddComponent<Camera>();
        cam.FieldOfView = living?.FieldOfView ?? 60f;
        cam.NearClip = living?.NearClip ?? 0.1f;
        cam.FarClip = living?.FarClip ?? 150f;
        cam.CullingMask = living?.CullingMask ?? -1;
        cam.Depth = living?.Depth ?? 0f;
        // Until the pose is copied: the eye at standing height.
        root.Transform.Find("MouseControl")!.LocalPosition = new Vector3(0f, 0.8f, 0f);

        root.AddComponent<ReloadCurrentLevelNew>();
    }
}
