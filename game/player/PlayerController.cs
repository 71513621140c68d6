using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Flow;

namespace Paradrop.Game.Player;

/// <summary>
/// The player's movement. For now a simple stand-in so a mission can be played: walking with the
/// movement controls over the ground height, looking with the mouse (right button held, or a
/// locked cursor), jumping, crouching, a canopy that opens with Jump in the air, and a plain shot
/// with Fire1 at the stand-in targets. The fields the rest of the game reads have their final names.
/// </summary>
public sealed class PlayerController : Component
{
    public int walkSpeed = 4;
    public int runSpeed = 7;
    public int crouchSpeed = 2;
    public float jumpSpeed = 6f;
    /// <summary>Downward acceleration in use now (the session sets 20 on foot, 5 for a drop).</summary>
    public float gravity = 20f;
    public bool grounded;
    /// <summary>Posture: 0 standing, 1 crouching, 2 prone.</summary>
    public int state;
    public bool run;
    public bool canRun = true;
    public bool running;
    public float velMagnitude;
    public int ladderState;

    /// <summary>Ground height under a point; null means flat ground at 0.</summary>
    public Func<Vector3, float>? groundHeight;
    /// <summary>The eye; its local height follows the posture.</summary>
    public Transform? cameraGO;
    public float lookSpeed = 2.2f;
    public float standingEyeHeight = 1.7f, crouchingEyeHeight = 1.1f;
    /// <summary>Fall speed under the open canopy.</summary>
    public float canopyFallSpeed = 4.5f;
    public float shotRange = 250f;
    public float shotDamage = 50f;

    Vector3 velocity;
    float pitch;
    bool canopyOpen;

    public override void Start() => cameraGO ??= GameObject.FindWithTag("MainCamera")?.Transform;

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        Look();
        if (Input.GetButtonDown("Crouch")) state = state == 1 ? 0 : 1;
        run = Input.GetButton("Sprint") && canRun && state == 0;
        float speed = state == 1 ? crouchSpeed : run ? runSpeed : walkSpeed;

        var input = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (input.LengthSquared() > 1f) input = Vector2.Normalize(input);
        var flatForward = Vec3.ProjectOnPlane(Transform.Forward, Vec3.Up).Normalized();
        var flatRight = Vec3.ProjectOnPlane(Transform.Right, Vec3.Up).Normalized();
        var move = (flatRight * input.X + flatForward * input.Y) * speed;
        velocity.X = move.X;
        velocity.Z = move.Z;

        if (grounded && Input.GetButtonDown("Jump")) velocity.Y = jumpSpeed;
        else if (!grounded && !canopyOpen && Input.GetButtonDown("Jump")) OpenCanopy();
        velocity.Y -= gravity * dt;
        if (canopyOpen && velocity.Y < -canopyFallSpeed) velocity.Y = -canopyFallSpeed;

        var p = Transform.Position + velocity * dt;
        float ground = groundHeight?.Invoke(p) ?? 0f;
        grounded = p.Y <= ground + 0.001f && velocity.Y <= 0f;
        if (grounded)
        {
            p.Y = ground;
            velocity.Y = 0f;
            canopyOpen = false;
        }
        Transform.Position = p;
        velMagnitude = new Vector2(velocity.X, velocity.Z).Length();
        running = run && grounded && velMagnitude > 0.1f;
        if (cameraGO != null && cameraGO.Parent == Transform)
        {
            var lp = cameraGO.LocalPosition;
            float eye = state == 1 ? crouchingEyeHeight : standingEyeHeight;
            cameraGO.LocalPosition = new Vector3(lp.X, Mathf.MoveTowards(lp.Y, eye, dt * 4f), lp.Z);
        }
        if (Input.GetButtonDown("Fire1") && !Runtime.Current.Service<UISystem>().PointerOverUI) Shoot();
    }

    void Look()
    {
        if (!Input.CursorLocked && !Input.GetMouseButton(1)) return;
        float yaw = Input.GetAxis("Mouse X") * lookSpeed;
        pitch = Mathf.Clamp(pitch - Input.GetAxis("Mouse Y") * lookSpeed, -80f, 80f);
        Transform.Rotate(new Vector3(0, yaw, 0), Space.World);
        if (cameraGO != null) cameraGO.LocalEulerAngles = new Vector3(pitch, 0, 0);
    }

    void OpenCanopy()
    {
        canopyOpen = true;
        var session = LevelManager.m_instance;
        if (session == null || !session.IsLive) return;
        session.PlayerParashotOpen();
        session.OffHelp();
    }

    /// <summary>A plain hit-scan shot along the view at the nearest stand-in target near the line.</summary>
    void Shoot()
    {
        var eye = cameraGO ?? Transform;
        var origin = eye.Position;
        var dir = eye.Forward;
        GameObject? best = null;
        float bestDistance = shotRange;
        foreach (var enemy in GameObject.FindGameObjectsWithTag("Enemy"))
        {
            var centre = enemy.Transform.Position + new Vector3(0, 1f, 0);
            float along = Vector3.Dot(centre - origin, dir);
            if (along <= 0f || along > bestDistance) continue;
            float off = Vector3.Distance(origin + dir * along, centre);
            if (off > 0.9f) continue;
            best = enemy;
            bestDistance = along;
        }
        best?.SendMessage("ApplyDamage", shotDamage);
    }
}
