using Paradrop.Engine;
using Paradrop.Game.Content;
using Paradrop.Game.Flow;

namespace Paradrop.Game.Player;

/// <summary>
/// Until the real parachute: Jump (or Space) in the air opens a canopy that carries the player
/// down under the controller's canopy descent, tells the session, and folds away on landing.
/// As with the real one, the player must have been falling for a second (the controller's
/// parachute timer) with more than 15 units of air below, so a second tap during an ordinary
/// jump does not cut the jump short.
/// </summary>
public class StandInParachute : Component
{
    /// <summary>Air needed below the player for the canopy to open.</summary>
    public const float MinimumClearance = 15f;

    public PlayerController controller;
    /// <summary>The open canopy over the player, shown from opening to touch-down.</summary>
    GameObject? canopy;

    public override void Start()
    {
        if (controller == null) controller = GetComponent<PlayerController>()!;
    }

    public override void Update()
    {
        if (controller == null) return;
        if (controller.grounded)
        {
            controller.parachute = false;
            if (canopy.Exists()) Destroy(canopy);
            canopy = null;
            return;
        }
        if (controller.parachute || controller.onLadder) return;
        if (!Input.GetButtonDown("Jump") && !Input.GetKeyDown(KeyCode.Space)) return;
        if (controller.parachuteTimer >= 0f) return;
        if (Physics.Raycast(Transform.Position, Vec3.Down, out _, MinimumClearance)) return;
        controller.parachute = true;
        // The canopy catches the fall as the real one does: from here the sink rate is the descent's 10 a second.
        controller.moveDirection.Y = -2f;
        ShowCanopy();
        var session = LevelManager.m_instance;
        if (session == null || !session.IsLive) return;
        session.PlayerParashotOpen();
        session.OffHelp();
    }

    void ShowCanopy()
    {
        canopy = ContentKit.Shared.Build("ParachuteCanopy", Transform);
        if (canopy == null) return;
        canopy.Transform.LocalPosition = Vec3.Zero;
        canopy.Transform.LocalRotation = Quat.Identity;
        var anim = canopy.GetComponent<Animation>();
        if (anim != null && anim.Play("Open")) anim.PlayQueued("Sway");
        canopy.GetComponent<AudioSource>()?.Play();
    }

    public override void OnDestroy()
    {
        if (canopy.Exists()) Destroy(canopy);
    }
}
