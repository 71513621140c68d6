using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Flow;

namespace Paradrop.Game.Player;

/// <summary>Which rotation a <see cref="MouseLookNew"/> drives.</summary>
public enum RotationAxes { MouseXAndY = 0, MouseX = 1, MouseY = 2 }

/// <summary>
/// The look. On the player's root it yaws the body (MouseX); on the main and the weapon camera it
/// pitches the view (MouseY). The look is scaled by the field of view so a zoomed view turns
/// slower, it is halved while prone, and the firearm's recoil offsets are added on top.
/// </summary>
public class MouseLookNew : Component
{
    /// <summary>Sensitivity used when the level has no HUD to read it from.</summary>
    public const float DefaultSensitivity = 2f;

    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivity;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY;
    public float maximumY;
    public float normalMinimumY = -90f;
    public float normalMaximumY = 85f;
    public float proneMinimumY = -20f;
    public float proneMaximumY = 40f;
    public float rotationX;
    public float rotationY;
    public float offsetX;
    public float offsetY;
    public float kickTime;
    public Camera FirstCamera;
    public Camera[] SecondCamera = Array.Empty<Camera>();
    public HUD HUD;
    public PlayerController controllerScript;
    public Quaternion originalRotation = Quaternion.Identity;

    public override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.FreezeRotation = true;
        if (HUD == null) HUD = GameObject.FindObjectOfType<HUD>()!;
        if (HUD == null) Log.Warning($"MouseLookNew on '{Name}': no HUD in the scene, look sensitivity stays at {DefaultSensitivity}");
        if (FirstCamera == null) FirstCamera = GetComponent<Camera>()!;
        originalRotation = Transform.LocalRotation;
    }

    public override void Update()
    {
        bool prone = controllerScript != null && controllerScript.state == 2;
        float hudSensitivity = HUD != null ? HUD.sensitivity : DefaultSensitivity;
        if (prone)
        {
            sensitivity = hudSensitivity * 0.5f * Time.TimeScale;
            minimumY = proneMinimumY;
            maximumY = proneMaximumY;
        }
        else
        {
            sensitivity = hudSensitivity * Time.TimeScale;
            minimumY = normalMinimumY;
            maximumY = normalMaximumY;
        }
        float fov = FirstCamera != null ? FirstCamera.FieldOfView : 60f;
        float dx = Input.GetAxis("Mouse X"), dy = Input.GetAxis("Mouse Y");
        float dt = Time.DeltaTime;

        switch (axes)
        {
            case RotationAxes.MouseX:
                rotationX += dx * sensitivity / 30f * fov + offsetX;
                rotationX = ClampAngle(rotationX, minimumX, maximumX);
                Transform.LocalRotation = originalRotation * Quat.AngleAxis(rotationX, Vec3.Up);
                break;
            case RotationAxes.MouseY:
                if (prone && rotationY > proneMaximumY)
                {
                    // Going prone while looking far up: swing back inside the limits instead of snapping.
                    Transform.LocalRotation = Quat.Slerp(Transform.LocalRotation, originalRotation * Quat.AngleAxis(35f, Vec3.Left), 5f * dt);
                    rotationY = 360f - Transform.EulerAngles.X;
                }
                else if (prone && rotationY < proneMinimumY)
                {
                    Transform.LocalRotation = Quat.Slerp(Transform.LocalRotation, originalRotation * Quat.AngleAxis(-15f, Vec3.Left), 4f * dt);
                    rotationY = -Transform.EulerAngles.X;
                }
                else
                {
                    rotationY += dy * sensitivity / 60f * fov + offsetY;
                    rotationY = ClampAngle(rotationY, minimumY, maximumY);
                    Transform.LocalRotation = originalRotation * Quat.AngleAxis(rotationY, Vec3.Left);
                }
                break;
            default:
                rotationX += dx * sensitivity / 30f * (fov + offsetX);
                rotationY += dy * sensitivity / 30f * (fov + offsetY);
                rotationX = ClampAngle(rotationX, minimumX, maximumX);
                rotationY = ClampAngle(rotationY, minimumY, maximumY);
                Transform.LocalRotation = originalRotation * Quat.AngleAxis(rotationX, Vec3.Up) * Quat.AngleAxis(rotationY, Vec3.Left);
                break;
        }

        if (FirstCamera != null && SecondCamera != null)
        {
            var r = FirstCamera.Transform.LocalRotation;
            foreach (var cam in SecondCamera)
                if (cam != null) cam.Transform.LocalRotation = r;
        }

        // Recoil: full strength for kickTime seconds, then a one-frame critically damped fall-off.
        if (kickTime >= 0f) kickTime -= dt;
        else
        {
            offsetX = Decay(offsetX, dt);
            offsetY = Decay(offsetY, dt);
        }
    }

    static float Decay(float offset, float dt)
    {
        if (dt <= 0f) return offset;
        float velocity = offset;
        return Mathf.SmoothDamp(offset, 0f, ref velocity, dt, dt);
    }

    /// <summary>Wraps one turn beyond ±360 back, then clamps.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }
}
