/*
 * Each frame this reads the movement axes and the controller's stance, picks a bob strength and
 * speed, advances two sine phases and eases the camera's local position toward an offset built
 * from them. The wrap of the vertical phase is also the beat for the sounds, so motion and audio
 * share one clock. Start has to find the player controller, since Update does nothing without it.
 */
using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Player;

/// <summary>
/// Bobs the camera while climbing a ladder or crawling prone, and plays the climbing and crawling
/// sounds in step with it. Walking on the ground leaves the camera at rest (the eye's run clip
/// does the walking motion).
/// </summary>
public class CameraBobLaddersProne : Component
{
    const float TwoPi = MathF.PI * 2f;

    public float timer;
    public float timerY;
    public float bobbingSpeed;
    public float bobbingSpeedY;
    public float bobbingAmount;
    public float bobbingAmountY;
    public PlayerController codcontroller;
    public CharacterController controller;
    public AudioClip[] climbSounds = Array.Empty<AudioClip>();
    public AudioClip[] proneSounds = Array.Empty<AudioClip>();
    public float waveslice;
    public float wavesliceY;
    public float totalAxes;
    public Vector3 targetPos;

    public override void Start()
    {
        if (codcontroller == null) codcontroller = GetComponentInParent<PlayerController>()!;
        if (controller == null && codcontroller != null) controller = codcontroller.GetComponent<CharacterController>()!;
        if (codcontroller == null) Log.Warning($"CameraBobLaddersProne on '{Name}': no PlayerController above it, the bob stays off");
    }

    public override void Update()
    {
        if (codcontroller == null) return;
        float v = Input.GetAxis("Vertical"), h = Input.GetAxis("Horizontal");
        float dt = Time.DeltaTime;
        bool prone = codcontroller.state == 2;
        bool onLadder = codcontroller.onLadder;
        bool grounded = codcontroller.grounded;

        // Prone wins over the ladder. In mid-air off a ladder, or on a ladder while grounded, no
        // branch matches and the previous settings stay in force.
        if (prone)
        {
            bobbingAmount = 0.05f;
            bobbingAmountY = 0.12f;
            bobbingSpeed = 5f;
        }
        else if (onLadder && !grounded)
        {
            bobbingSpeed = 4.5f;
            bobbingAmount = 0.07f;
            bobbingAmountY = 0.15f;
        }
        else if (!onLadder && grounded)
        {
            bobbingSpeed = 0f;
            bobbingAmount = 0f;
            bobbingAmountY = 0f;
            Transform.LocalPosition = Vector3.Zero;
        }
        // Two vertical waves per sideways sway: prone gives 5 and 10 radians per second, so the
        // vertical phase wraps about every 0.63 s.
        bobbingSpeedY = bobbingSpeed * 2f;

        if (v != 0f || h != 0f)
        {
            // Sampled before the phases advance, so the first moving frame after a stop reads
            // sin(0) = 0 and skips the position step below.
            waveslice = MathF.Sin(timer);
            wavesliceY = MathF.Sin(timerY);
            timer += bobbingSpeed * dt;
            timerY += bobbingSpeedY * dt;
            if (timer > TwoPi) timer -= TwoPi;
            if (timerY > TwoPi)
            {
                // Subtracting a full turn instead of zeroing keeps the overshoot, so the beat does
                // not drift with frame length.
                timerY -= TwoPi;
                if (codcontroller.ladderState == 3) PlayRandom(climbSounds);
                if (prone && grounded && codcontroller.velMagnitude > 0.5f) PlayRandom(proneSounds);
            }
        }
        else
        {
            timer = 0f;
            timerY = 0f;
        }

        if (waveslice != 0f)
        {
            totalAxes = Mathf.Clamp(MathF.Abs(v) + MathF.Abs(h), 0f, 1f);
            float a = waveslice * bobbingAmount * totalAxes;
            float b = wavesliceY * bobbingAmountY * totalAxes;
            // With no CharacterController the speed counts as 0, which keeps the ladder bob from
            // moving the camera.
            float moverSpeed = controller != null ? controller.Velocity.Length() : 0f;
            if (moverSpeed > 0.3f && !grounded && onLadder)
                targetPos = new Vector3(a, b, b * 0.25f);
            else if (!prone || onLadder)
                return;
            else
            {
                if (v != 0f) targetPos = new Vector3(a, b * 0.5f, b);
                // Sideways input overrides the forward target and keeps the current depth. With
                // neither axis held, the last target stays.
                if (h != 0f) targetPos = new Vector3(a, b * 0.5f, Transform.LocalPosition.Z);
            }
            // Covers a share of the remaining distance, a tenth at dt = 0.02; the clamp keeps
            // frames longer than 0.2 s from overshooting.
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, targetPos, Mathf.Clamp01(5f * dt));
        }
    }

    void PlayRandom(AudioClip[] clips)
    {
        if (clips == null || clips.Length == 0) return;
        var clip = clips[Rand.Range(0, clips.Length)];
        if (clip == null) return;
        // The shared temporary sound: its own object at this position, gone when the clip ends.
        var go = new GameObject("One shot audio");
        go.Transform.Position = Transform.Position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = 0.6f;
        source.Play();
        Destroy(go, clip.Length);
    }
}
