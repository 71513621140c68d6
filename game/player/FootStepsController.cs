using System.Collections;
using Paradrop.Engine;

namespace Paradrop.Game.Player;

/// <summary>The player's footstep sounds. For now only the landing double step's entry point exists; it plays nothing.</summary>
public sealed class FootStepsController : Component
{
    /// <summary>The landing double step, started by the player's health on a soft landing.</summary>
    public IEnumerator JumpLand()
    {
        yield break;
    }
}
