using Paradrop.Engine;

namespace Paradrop.Game.Flow;

/// <summary>Turns the gun stand in the menu's hangar.</summary>
public sealed class MenuTurntable : Component
{
    public float degreesPerSecond = 25f;

    public override void Update() => Transform.Rotate(new System.Numerics.Vector3(0f, degreesPerSecond * Time.DeltaTime, 0f));
}
