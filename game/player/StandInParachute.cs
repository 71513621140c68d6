using Paradrop.Engine;
using Paradrop.Game.Flow;

namespace Paradrop.Game.Player;

/// <summary>
/// Until the real parachute: Jump (or Space) in the air opens a canopy that carries the player
/// down under the controller's canopy descent, tells the session, and folds away on landing.
/// </summary>
public class StandInParachute : Component
{
    public PlayerController controller;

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
            return;
        }
        if (controller.parachute || controller.onLadder) return;
        if (!Input.GetButtonDown("Jump") && !Input.GetKeyDown(KeyCode.Space)) return;
        controller.parachute = true;
        // The canopy catches the fall as the real one does: from here the sink rate is the descent's 10 a second.
        controller.moveDirection.Y = -2f;
        var session = LevelManager.m_instance;
        if (session == null || !session.IsLive) return;
        session.PlayerParashotOpen();
        session.OffHelp();
    }
}
