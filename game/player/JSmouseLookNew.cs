/*
 * Turns mouse movement into rotation of its own transform, in one of three ways chosen by the axes
 * field: yaw only, pitch only, or both. The combined mode accumulates angles and rebuilds the
 * rotation from the pose stored in Start, while the other two work on the transform's current
 * rotation.
 */
using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Player;

/// <summary>Which rotation a <see cref="JSmouseLookNew"/> drives.</summary>
public enum RotationAxes2 { MouseX = 0, MouseY = 1, MouseXandY = 2 }

/// <summary>A plain look with fixed sensitivities, active only while the cursor is locked.</summary>
public class JSmouseLookNew : Component
{
    public RotationAxes2 axes = RotationAxes2.MouseXandY;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    public float rotationX;
    public float rotationY;
    public Quaternion originalRotation = Quaternion.Identity;

    public override void Start()
    {
        var body = GetComponent<Rigidbody>();
        // Keeps physics from turning the body, so the look alone decides its rotation.
        if (body != null) body.FreezeRotation = true;
        originalRotation = Transform.LocalRotation;
    }

    public override void Update()
    {
        if (!Input.CursorLocked) return;
        switch (axes)
        {
            case RotationAxes2.MouseX:
                // Turns relative to the current rotation, so the X limits do not apply in this
                // mode.
                Transform.Rotate(Vec3.Up, Input.GetAxis("Mouse X") * sensitivityX);
                break;
            case RotationAxes2.MouseXandY:
                rotationX += Input.GetAxis("Mouse X") * sensitivityX;
                rotationY += Input.GetAxis("Mouse Y") * sensitivityY;
                rotationX = MouseLookNew.ClampAngle(rotationX, minimumX, maximumX);
                rotationY = MouseLookNew.ClampAngle(rotationY, minimumY, maximumY);
                // Rebuilt from the starting pose each frame, so rounding errors do not pile up;
                // yaw comes before pitch, which keeps the pitch axis turning with the yaw.
                Transform.LocalRotation = originalRotation * Quat.AngleAxis(rotationX, Vec3.Up) * Quat.AngleAxis(rotationY, Vec3.Left);
                break;
            default:
                rotationY += Input.GetAxis("Mouse Y") * sensitivityY;
                // At 58 degrees, an axis value of 0.5 adds 7.5 and the result stops at 60.
                rotationY = Mathf.Clamp(rotationY, minimumY, maximumY);
                Transform.LocalEulerAngles = new Vector3(-rotationY, Transform.LocalEulerAngles.Y, 0f);
                break;
        }
    }
}
