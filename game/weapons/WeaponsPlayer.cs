using Paradrop.Engine;

namespace Paradrop.Game.Weapons;

/// <summary>The player's weapon slots. For now only the object the player and the HUD refer to.</summary>
public class WeaponsPlayer : Component
{
}
