namespace Paradrop.Game.Scenes;

/// <summary>The game's physics and drawing layers (0..7 are the engine's).</summary>
public static class GameLayers
{
    /// <summary>The player's capsule: the player's own ground and headroom probes skip it.</summary>
    public const int Player = 8;
    /// <summary>First-person arms and weapons, drawn only by the weapon camera, over the world.</summary>
    public const int FirstPersonWeapon = 9;

    public static int Mask(int layer) => 1 << layer;
}
