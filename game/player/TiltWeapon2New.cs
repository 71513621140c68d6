using Paradrop.Engine;

namespace Paradrop.Game.Player;

/// <summary>Lets the weapon model lag behind the look: it tilts against the look input and settles back.</summary>
public class TiltWeapon2New : Component
{
    public float smooth = 4f;
    public float tiltAngle = 5f;
    public bool on = true;

    public override void Update()
    {
        float t = smooth * Time.DeltaTime;
        float yawRoll = on ? -Input.GetAxis("Mouse X") * tiltAngle : 0f;
        Transform.LocalRotation = Quat.Slerp(Transform.LocalRotation, Quat.Euler(0f, yawRoll, yawRoll), t);
        float pitch = on ? Input.GetAxis("Mouse Y") * tiltAngle : 0f;
        Transform.LocalRotation = Quat.Slerp(Transform.LocalRotation, Quat.Euler(pitch, 0f, 0f), t);
    }
}
