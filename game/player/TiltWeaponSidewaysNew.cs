using Paradrop.Engine;

namespace Paradrop.Game.Player;

/// <summary>Rolls the weapon model against strafing; an aimed weapon stays upright.</summary>
public class TiltWeaponSidewaysNew : Component
{
    public float smooth = 4f;
    public float tiltAngle = 5f;

    public override void Update()
    {
        float roll = Input.GetButton("Fire2") ? 0f : -Input.GetAxis("Horizontal") * tiltAngle;
        Transform.LocalRotation = Quat.Slerp(Transform.LocalRotation, Quat.Euler(0f, 0f, roll), smooth * Time.DeltaTime);
    }
}
