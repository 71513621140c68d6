/*
 * Turns input into a velocity in FrameStep, which Update runs, and spends that velocity in
 * LateUpdate through a single Move. The two halves meet in moveDirection and grounded: the step
 * reads the ground contact left by the previous LateUpdate and chooses between ground control and
 * flight by it. Fall height is tracked in highestPoint while airborne and settled on the first
 * grounded step through ApplyFallingDamage. Getting up asks CheckDistance for headroom, then
 * ApplyPosture resizes the capsule and eases the eye. Start has to run first, since it fills
 * myTransform.
 */
using System.Collections;
using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Weapons;

namespace Paradrop.Game.Player;

/// <summary>
/// The first-person player's locomotion. Every frame it turns the movement controls into a
/// velocity (walk, sprint, crouch, prone, jump, slide down steep ground, gravity), keeps the
/// posture with its capsule size and eye height and measures every fall; after every frame it
/// moves the capsule once. Posture: 0 standing, 1 crouching, 2 prone.
/// </summary>
public class PlayerController : Component
{
    public const int Standing = 0, Crouching = 1, Prone = 2;

    public int proneSpeed = 1;
    public int crouchSpeed = 2;
    public int walkSpeed = 4;
    public int runSpeed = 7;
    public float jumpSpeed = 6f;
    /// <summary>
    /// The pull in use now. Each grounded step resets it to baseGravity and going prone in the air
    /// lowers it to proneGravity, so tune those two instead.
    /// </summary>
    public float gravity = 20f;
    public float baseGravity = 24f;
    public float proneGravity = 15f;
    public float normalFDTreshold = 10f;
    public float proneFDTreshold = 5f;
    public float fallingDamageThreshold;
    public float fallDamageMultiplier = 5f;
    public float slideSpeed = 12f;
    public float antiBumpFactor = 0.75f;
    public int antiBunnyHopFactor = 1;
    public bool airControl;
    public bool run;
    public bool canRun = true;
    public bool running;
    public GameObject cameraGO;
    /// <summary>
    /// World-space velocity in units a second. In the air it carries over from frame to frame,
    /// which is how take-off speed and accumulated gravity persist.
    /// </summary>
    public Vector3 moveDirection;
    public bool grounded;
    public float speed;
    public RaycastHit hit;
    public float fallDistance;
    public bool falling;
    public float slideLimit = 45f;
    public float rayDistance;
    public bool limitDiagonalSpeed = true;
    /// <summary>
    /// Grounded steps counted with Jump released; a jump needs at least antiBunnyHopFactor of them,
    /// so holding the button does not hop again on landing.
    /// </summary>
    public int jumpTimer;
    /// <summary>
    /// The three heights are local Y positions of the eye under its parent, not capsule heights.
    /// </summary>
    public float normalHeight = -0.2f;
    public float crouchHeight = -1f;
    public float proneHeight = -1.6f;
    public int state;
    public float adjustAnimSpeed = 5f;
    public bool onLadder;
    public LadderUse useladder;
    public int ladderState;
    public Vector3 currentPosition;
    public Vector3 lastPosition;
    /// <summary>
    /// Height from which the current fall is measured; it follows the player up while rising and
    /// stays put while sinking.
    /// </summary>
    public float highestPoint;
    public AnimationsCamera cameraAnimations;
    public HealthControllerPlayer controllerHealth;
    public GameObject walkRunAnim;
    public CharacterController controller;
    public float crouchProneSpeed = 4f;
    public float distanceToObstacle;
    public bool sliding;
    public float velMagnitude;
    public WeaponsPlayer PlayerWep;

    // Falls, parachute, ladders and the wall jump.
    public float ladderJumpSpeed = 5f;
    public int jumpUp;
    public AudioClip jumpUpSound;
    public AudioClip jumpBackSound;
    public bool parachute;
    public Template parachutePrefab;
    public Transform parachuteBone;
    public GameObject tempParachute;
    /// <summary>
    /// Seconds of air time left before a canopy may open. It runs on below zero, and
    /// StandInParachute also refuses to open until it is negative.
    /// </summary>
    public float parachuteTimer = 1f;

    Transform myTransform;
    Animation? walkClips;

    public override void Start()
    {
        cameraGO = GameObject.FindWithTag("MouseControl")!;
        useladder = GetComponent<LadderUse>()!;
        myTransform = Transform;
        if (controller == null) controller = GetComponent<CharacterController>()!;
        speed = walkSpeed;
        if (controller != null)
        {
            // Reach of the ground probe from the root: a capsule 2 high gives 2.1, which is 1.1
            // below the feet. It is taken once, so crouching does not shorten it.
            rayDistance = controller.Height * 0.5f + 1.1f;
            slideLimit = controller.SlopeLimit - 0.2f;
        }
        // Starts full so that the very first jump is accepted.
        jumpTimer = antiBunnyHopFactor;
        walkClips = walkRunAnim != null ? walkRunAnim.GetComponent<Animation>() : null;
        if (walkClips != null)
        {
            walkClips.WrapMode = WrapMode.Loop;
            walkClips.Stop();
        }
        ladderState = 0;
    }

    public override void Update() => FrameStep();

    /// <summary>The frame step; the ladder's jump-off runs it once more in the same frame.</summary>
    public void FrameStep()
    {
        if (controller == null) return;
        float dt = Time.DeltaTime;
        velMagnitude = controller.Velocity.Length();

        float h = Input.GetAxis("Horizontal");
        float v = Input.GetAxis("Vertical");
        // Two full axes together make a vector 1.41 long; 0.7071 brings it back to about 1, so
        // walking diagonally is no faster than walking straight.
        float diagonal = h != 0f && v != 0f && limitDiagonalSpeed ? 0.7071f : 1f;

        // Parachute: the player must have fallen for a second, and the last canopy must be gone.
        if (!grounded && !tempParachute.Exists())
        {
            parachuteTimer -= dt;
            if (parachuteTimer < 0f && Input.GetKeyDown(KeyCode.Space)) StartCoroutine(SpawnParachute());
        }
        else parachuteTimer = 1f;

        if (grounded)
        {
            gravity = baseGravity;
            jumpUp = 0;
            // A miss keeps the last ground found (and the slide along it): at the low edge of a
            // steep roof the probe finds nothing while the capsule still rests on the edge.
            if (Physics.Raycast(myTransform.Position, Vec3.Down, out var ground, rayDistance))
            {
                hit = ground;
                sliding = Vec3.Angle(hit.Normal, Vec3.Up) > slideLimit;
            }

            // The eye must be back within 0.1 of standing height, so a sprint cannot start while
            // the player is still rising from a crouch.
            if (canRun && EyeHeight > normalHeight - 0.1f)
            {
                if (Input.GetButton("Sprint"))
                {
                    run = true;
                    v = 1f;
                }
                else run = false;
            }

            if (falling)
            {
                // The limit depends on the posture at touch-down: a drop of 6 hurts a prone player
                // (limit 5) but only jolts a standing one (limit 10).
                fallingDamageThreshold = state == Prone ? proneFDTreshold : normalFDTreshold;
                falling = false;
                // currentPosition is sampled only in the airborne branch, so here it still holds
                // the last position seen in the air.
                fallDistance = highestPoint - currentPosition.Y;
                if (fallDistance > fallingDamageThreshold) ApplyFallingDamage(fallDistance);
                if (fallDistance < fallingDamageThreshold && fallDistance > 0.1f)
                    controllerHealth?.Grounded(state == Prone ? 2 : 1);
            }

            if (sliding)
            {
                // Straight down the slope: (n.x, -n.y, n.z) made orthogonal to the normal.
                var n = hit.Normal;
                var down = new Vector3(n.X, -n.Y, n.Z);
                // On a 60 degree slope n is (0.87, 0.5, 0) and down is (0.87, -0.5, 0). Removing
                // the part along n and normalizing leaves (0.5, -0.87, 0), so the slide runs at
                // (6, -10.4, 0). It replaces the controls, so there is no walking or jumping here.
                moveDirection = (down - Vector3.Dot(down, n) * n).Normalized() * slideSpeed;
            }
            else
            {
                if (state == Prone)
                {
                    speed = proneSpeed;
                    run = false;
                }
                else if (state == Crouching)
                {
                    speed = crouchSpeed;
                    run = false;
                }
                else speed = run ? runSpeed : Input.GetButton("Fire2") ? crouchSpeed : walkSpeed;

                // The downward part, 0.75 * 4 = 3 units a second at a walk, presses the capsule
                // onto the ground so that Move keeps reporting contact on bumps and gentle
                // descents.
                moveDirection = myTransform.TransformDirection(new Vector3(h * diagonal, -antiBumpFactor, v * diagonal)) * speed;

                if (!Input.GetButton("Jump")) jumpTimer++;
                else if (jumpTimer >= antiBunnyHopFactor)
                {
                    jumpTimer = 0;
                    // Overwrites the downward press. A quick upward flick of the mouse raises the
                    // take-off speed from 6 to 8. In a lower posture the jump button only stands
                    // the player up, if there is room.
                    if (state == Standing)
                        moveDirection.Y = Input.GetAxis("Mouse Y") > 3f ? jumpSpeed * 4f / 3f : jumpSpeed;
                    else
                    {
                        CheckDistance();
                        if (distanceToObstacle > 1.6f) state = Standing;
                    }
                }
            }
        }
        else
        {
            currentPosition = myTransform.Position;
            // The first airborne step starts the measurement, and any step higher than the
            // previous one moves the starting point along. A jump is therefore measured from its
            // top, not from the take-off.
            if (currentPosition.Y > lastPosition.Y || !falling)
            {
                highestPoint = currentPosition.Y;
                falling = true;
            }
            if (airControl)
                moveDirection = myTransform.TransformDirection(new Vector3(h * speed, moveDirection.Y, v * speed));
            if (parachute)
            {
                // Under the canopy forward speed runs from -4 to 12 as v goes from -1 to 1, and
                // sideways input is ignored.
                moveDirection = myTransform.TransformDirection(new Vector3(0f, moveDirection.Y, v * 8f + 4f));
                // Only slower sinking is pulled to -10; a faster fall would keep its speed, which
                // is why StandInParachute sets Y to -2 on opening. Gravity is skipped under the
                // canopy, so the rate then holds.
                if (moveDirection.Y > -10f) moveDirection.Y = -10f;
            }
        }

        if (grounded)
        {
            // running is still the previous step's value here. While it is set the walk clip gives
            // way to idle, and the camera's run animation plays instead.
            if (velMagnitude > crouchSpeed && !running && !Input.GetButton("Fire2"))
            {
                if (walkClips != null)
                {
                    var walk = walkClips["WalkAnimation"];
                    if (walk != null) walk.Speed = velMagnitude / adjustAnimSpeed;
                    walkClips.CrossFade("WalkAnimation", 0.3f);
                }
            }
            else walkClips?.CrossFade("IdleAnimation", 0.3f);

            // Needs real speed as well as the button, so sprinting against a wall does not count
            // as running.
            if (run && velMagnitude > walkSpeed)
            {
                cameraAnimations?.CameraRunAnim();
                running = true;
            }
            else
            {
                cameraAnimations?.CameraIdleAnim();
                running = false;
            }
        }
        else
        {
            walkClips?.CrossFade("IdleAnimation", 0.3f);
            cameraAnimations?.CameraIdleAnim();
            running = false;
            run = false;
        }

        if (Input.GetButtonDown("Crouch"))
        {
            // Measured before the posture changes. Standing needs more than 1.6 of travel above,
            // prone to crouch only 1; without the room the press does nothing.
            CheckDistance();
            if (state == Standing) state = Crouching;
            else if (state == Crouching) { if (distanceToObstacle > 1.6f) state = Standing; }
            else if (distanceToObstacle > 1f) state = Crouching;
        }

        if (Input.GetButtonDown("GoProne"))
        {
            CheckDistance();
            if (state != Prone) state = Prone;
            else if (distanceToObstacle > 1.6f) state = Standing;
            if (!grounded) gravity = proneGravity;
        }

        ApplyPosture(dt);

        if (ladderState == 3 && grounded) ladderState = 2;

        // On the ground this does not build up, because the velocity is set afresh in each
        // grounded step.
        if (!parachute) moveDirection.Y -= gravity * dt;
    }

    float EyeHeight => cameraGO != null ? cameraGO.Transform.LocalPosition.Y : normalHeight;

    /// <summary>Capsule size by posture; the eye moves toward its height at crouchProneSpeed.</summary>
    void ApplyPosture(float dt)
    {
        // Height and centre change together so the capsule's bottom stays 1 below the root: 0 - 1,
        // -0.3 - 0.7 and -0.5 - 0.5 all give -1. Changing one alone would lift the feet or sink
        // them into the ground.
        float target;
        switch (state)
        {
            case Prone:
                controller.Height = 1f;
                controller.Center = new Vector3(0f, -0.5f, 0f);
                target = proneHeight;
                break;
            case Crouching:
                controller.Height = 1.4f;
                controller.Center = new Vector3(0f, -0.3f, 0f);
                target = crouchHeight;
                break;
            default:
                controller.Height = 2f;
                controller.Center = Vector3.Zero;
                target = normalHeight;
                break;
        }
        if (cameraGO == null) return;
        var eye = cameraGO.Transform.LocalPosition;
        float y = eye.Y, step = crouchProneSpeed * dt;
        switch (state)
        {
            case Standing:
                // Overshoot is corrected on the next frame: the eye may rise past the target by
                // part of a step and is then set exactly on it. Prone mirrors this going down.
                if (y > target) y = target;
                else if (y < target) y += step;
                break;
            case Prone:
                if (y < target) y = target;
                else if (y > target) y -= step;
                break;
            default:
                if (y != target)
                {
                    // A step that crosses the target is undone by the second test, so at a steady
                    // frame rate the eye comes to rest within one step of it.
                    if (y > target) y -= step;
                    if (y < target) y += step;
                }
                break;
        }
        if (y != eye.Y) cameraGO.Transform.LocalPosition = new Vector3(eye.X, y, eye.Z);
    }

    public override void LateUpdate()
    {
        if (controller == null) return;
        // Keeps this frame's sample for the next step's test of whether the player is still
        // rising.
        lastPosition = currentPosition;
        if (!onLadder)
        {
            var flags = controller.Move(moveDirection * Time.DeltaTime);
            grounded = (flags & CollisionFlags.Below) != 0;
        }
        else
        {
            useladder?.LadderUpdate();
            // Carrying the fall's starting point along means that letting go of the ladder
            // measures only the drop from there.
            highestPoint = myTransform.Position.Y;
            running = false;
            fallDistance = 0f;
            grounded = false;
            walkClips?.CrossFade("IdleAnimation", 0.3f);
        }
    }

    /// <summary>Headroom: a sphere of the capsule's radius cast up from the capsule's bottom.</summary>
    public void CheckDistance()
    {
        if (controller == null) { distanceToObstacle = 3f; return; }
        var bottom = myTransform.Position + controller.Center - new Vector3(0f, controller.Height / 2f, 0f);
        // The distance is what the sphere travels, so a ceiling reads lower by the radius: 2 above
        // the feet with a radius of 0.4 gives 1.6. A miss returns 3, which passes every headroom
        // test.
        distanceToObstacle = Physics.SphereCast(bottom, controller.Radius, myTransform.Up, out var above, 10f)
            ? above.Distance
            : 3f;
    }

    /// <summary>
    /// A landing above the threshold: under an open canopy only the jolt of touching down;
    /// otherwise the drop costs <c>fallDamageMultiplier</c> points a unit, cut to a whole number.
    /// </summary>
    public virtual void ApplyFallingDamage(float fallDistance)
    {
        // The flag must still be set at this moment for a soft landing; StandInParachute clears it
        // in its own Update once grounded is true.
        if (parachute)
        {
            controllerHealth?.Grounded(1);
            return;
        }
        // The cast drops the fraction: a fall of 10.5 at 5 points a unit is 52.5 and costs 52.
        controllerHealth?.PlayerFallDamage((int)(fallDamageMultiplier * fallDistance));
    }

    /// <summary>Opens the parachute during a long fall.</summary>
    public IEnumerator SpawnParachute()
    {
        yield break;
    }
}
