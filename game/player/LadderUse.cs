using Paradrop.Engine;

namespace Paradrop.Game.Player;

/// <summary>
/// Ladder climbing on the player's root. For now it only answers the controller's call; climbing
/// itself (latching on ladder triggers, the climb step, jumping off) comes with the ladders.
/// </summary>
public class LadderUse : Component
{
    /// <summary>One climb step, run by the controller's move instead of the normal move while on a ladder.</summary>
    public void LadderUpdate()
    {
    }
}
