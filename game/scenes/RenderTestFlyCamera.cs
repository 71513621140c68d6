using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Scenes;

/// <summary>
/// Looks around the render test: hold the right mouse button ("Fire2") and move the mouse to
/// turn ("Mouse X" right is a positive yaw, to the right), WASD or the arrows to fly. The cursor
/// is captured while the button is held, since only a captured cursor looks.
/// </summary>
public sealed class RenderTestFlyCamera : Component
{
    /// <summary>Degrees of turn per unit of the look axes.</summary>
    public float sensitivity = 2f;
    public float speed = 6f;
    float yaw, pitch;

    public override void Start()
    {
        var e = Transform.EulerAngles;
        yaw = e.Y;
        pitch = e.X > 180f ? e.X - 360f : e.X;
    }

    public override void Update()
    {
        bool looking = Input.GetButton("Fire2");
        if (Input.CursorLocked != looking) Input.CursorLocked = looking;
        if (looking)
        {
            yaw += Input.GetAxis("Mouse X") * sensitivity;
            pitch = Mathf.Clamp(pitch - Input.GetAxis("Mouse Y") * sensitivity, -85f, 85f);
            Transform.Rotation = Quat.Euler(new Vector3(pitch, yaw, 0f));
        }
        var move = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
        if (move != Vector3.Zero) Transform.Position += Transform.TransformDirection(move) * speed * Time.DeltaTime;
    }
}
