using System.Collections;
using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Player;

/// <summary>
/// The player's hit points: hits, falls and kill zones take them, time gives them back. Hits,
/// landings and climbs jolt the view and the weapon; explosions shake the view. At death the living
/// player is swapped for a dead body in the same pose, whose closing fade ends the mission.
/// </summary>
public sealed class HealthControllerPlayer : Component
{
    public float maximumHitPoints = 200f;
    public float hitPoints;
    public float regenerationSpeed;
    /// <summary>Armour: a hit must exceed it to count, and it is taken off every hit.</summary>
    public int protectFromDamage;
    public Template? deadReplacement;

    /// <summary>Damage-overlay timer in seconds.</summary>
    public float time;
    /// <summary><c>time</c> - 0.5, recomputed every frame; the HUD shows its damage image at <c>alpha</c> - 1.</summary>
    public float alpha;

    public GameObject? playsoundsGO;
    public AudioClip? dieSound, legsHitGround, bodyHitGround, fallDamage, deadFallDamage;
    public AudioClip[] hitSound = Array.Empty<AudioClip>();

    public float returnSpeed = 2f;
    /// <summary>Camera kick transform.</summary>
    public Transform? kickGO;
    /// <summary>Weapon kick transform.</summary>
    public Transform? kickGO2;
    public float kbamount = 10f;
    public float minOffset = -6f;
    public float maxoffset = 6f;
    public float kbtime = 0.3f;
    /// <summary>The object the shake rotates.</summary>
    public GameObject? kickGO3;
    public FootStepsController? footStepScript;

    AudioSource? ownAudio;

    public override void Awake() => ownAudio = GetComponent<AudioSource>();

    public override void Start()
    {
        if (kickGO == null) Log.Warning("HealthControllerPlayer: kickGO is not set; the camera does not kick");
        if (kickGO2 == null) Log.Warning("HealthControllerPlayer: kickGO2 is not set; the weapon does not kick");
        if (hitSound.Length == 0) Log.Warning("HealthControllerPlayer: hitSound is empty; hits play no pain sound");
    }

    public override void Update()
    {
        // Return to rest; a running kick sets the rotation again after this step.
        float dt = Time.DeltaTime;
        if (kickGO != null) kickGO.LocalRotation = Quat.Slerp(kickGO.LocalRotation, Quaternion.Identity, dt * returnSpeed * 0.5f);
        if (kickGO2 != null) kickGO2.LocalRotation = Quat.Slerp(kickGO2.LocalRotation, Quaternion.Identity, dt * returnSpeed * 0.25f);

        // Regeneration pauses at 0 or below.
        if (hitPoints > 0f && hitPoints < maximumHitPoints) hitPoints += dt * regenerationSpeed;
        if (hitPoints > maximumHitPoints) hitPoints = maximumHitPoints;
        if (time > 0f) time -= dt;
        alpha = time - 0.5f;
    }

    /// <summary>
    /// A hit, from the "ApplyDamage" message or a direct call. A fractional amount sent by message
    /// reaches this whole-number parameter rounded half away from zero (2.5 -> 3, 2.4 -> 2): that
    /// is how the engine converts a number for an integer receiver.
    /// </summary>
    public void ApplyDamage(int damage)
    {
        if (hitPoints <= 0f || damage <= protectFromDamage) return;
        hitPoints -= damage - protectFromDamage;

        // Both random components of this kick come from the empty range 0..0: the weapon is held
        // where it is for the kick's time instead of being turned.
        if (kickGO2 != null) StartCoroutine(HitCameraEffect(kickGO2, Vector3.Zero, kbtime));

        if (hitSound.Length > 0)
        {
            PlayAudioClip(hitSound[Rand.Range(0, hitSound.Length)], Transform.Position, 1f);
            var voice = playsoundsGO?.GetComponent<AudioSource>();
            if (voice != null && !voice.IsPlaying)
            {
                voice.Clip = hitSound[Rand.Range(0, hitSound.Length)];
                voice.Volume = 0.4f;
                voice.Play();
            }
        }
        time = 2f;
        if (hitPoints <= 0f) Die();
    }

    /// <summary>Damage of a hard landing: no armour, and only going below 0 kills.</summary>
    public void PlayerFallDamage(int damage)
    {
        if (damage > hitPoints) PlayClipAtPoint(deadFallDamage, Transform.Position, 1f);
        else ownAudio?.PlayOneShot(fallDamage, 1f);

        hitPoints -= damage;
        if (hitPoints < 0f)
        {
            Die();
            return;
        }
        Kick(new Vector3(kbamount, Rand.Range(minOffset, maxoffset), 0f), new Vector3(kbamount, Rand.Range(minOffset, maxoffset), 0f), kbtime, kbtime);
        time = 4f;
    }

    /// <summary>A soft landing (note 2: landing prone) or the canopy catching: a jolt and a landing sound.</summary>
    public void Grounded(int note)
    {
        float camYaw = Rand.Range(minOffset * 0.5f, maxoffset * 0.5f);
        float weaponYaw = Rand.Range(minOffset * 0.5f, maxoffset * 0.5f);
        Kick(new Vector3(kbamount / 3f, camYaw, 0f), new Vector3(kbamount / 3f, weaponYaw, 0f), kbtime / 0.3f, kbtime * 2f);

        if (note == 2)
        {
            ownAudio?.PlayOneShot(bodyHitGround, 0.8f);
        }
        else
        {
            PlayAudioClip(legsHitGround, Transform.Position, 0.1f);
            if (footStepScript != null) StartCoroutine(footStepScript.JumpLand());
        }
    }

    /// <summary>The jolt of a climb or a vault (parkour): 1 a vault up, 2 a roll, anything else a scramble.</summary>
    public void ClimbEffect(int effect)
    {
        switch (effect)
        {
            case 1:
                Kick(new Vector3(40f, Rand.Range(minOffset, maxoffset), 0f), new Vector3(40f, Rand.Range(minOffset, maxoffset), 0f), 0.3f, 0.3f);
                break;
            case 2:
                Kick(new Vector3(0f, 0f, 40f), new Vector3(0f, 0f, 40f), 0.6f, 0.6f);
                break;
            default:
                Kick(new Vector3(15f, Rand.Range(-5, 5), 10f), new Vector3(15f, Rand.Range(-5, 5), 10f), 0.5f, 0.5f);
                break;
        }
    }

    void Kick(Vector3 camera, Vector3 weapon, float cameraTime, float weaponTime)
    {
        if (kickGO != null) StartCoroutine(FallCameraEffect(kickGO, camera, cameraTime));
        if (kickGO2 != null) StartCoroutine(FallWeaponEffect(kickGO2, weapon, weaponTime));
    }

    public IEnumerator FallCameraEffect(Transform target, Vector3 displacement, float duration) => KickSequence(target, displacement, duration);
    public IEnumerator FallWeaponEffect(Transform target, Vector3 displacement, float duration) => KickSequence(target, displacement, duration);
    public IEnumerator HitCameraEffect(Transform target, Vector3 displacement, float duration) => KickSequence(target, displacement, duration);

    /// <summary>Turns the target by the displacement (pitch, yaw, roll in degrees) over the duration, after each frame step.</summary>
    static IEnumerator KickSequence(Transform target, Vector3 displacement, float duration)
    {
        var start = target.LocalRotation;
        var end = start * Quat.Euler(displacement);
        float rate = 1f / duration;
        float t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime * rate;
            target.LocalRotation = Quat.Slerp(start, end, t);
            yield return null;
        }
    }

    /// <summary>
    /// Shakes <c>kickGO3</c> for the given seconds, strongest at first. It runs on whichever
    /// component starts it (an explosion runs it on its own object, so it ends with the explosion).
    /// </summary>
    public IEnumerator Shake(float shakeTime)
    {
        float rate = 1f / shakeTime;
        float remaining = 1f;
        while (remaining > 0f)
        {
            remaining -= Time.DeltaTime * rate;
            float power = Time.TimeScale * remaining / 50f;
            if (power > 0f && kickGO3 != null)
            {
                var q = kickGO3.Transform.Rotation;
                q.X += Rand.Range(-power, power);
                q.Y += Rand.Range(-power, power);
                q.Z += Rand.Range(-power, power);
                kickGO3.Transform.Rotation = q;
            }
            yield return null;
        }
    }

    /// <summary>Swaps the living player for the dead body, in the same pose and with the same momentum.</summary>
    public void Die()
    {
        if (deadReplacement == null) return;
        if (ownAudio == null || !ownAudio.IsPlaying) PlayClipAtPoint(dieSound, Transform.Position, 1f);

        var dead = Instantiate(deadReplacement, Transform.Position, Transform.Rotation);
        CopyTransformsRecurse(Transform, dead.Transform, PlayerVelocity());
        GameObject.SetActive(false);
    }

    /// <summary>The rigid body's velocity if the player has one, else the character mover's.</summary>
    Vector3 PlayerVelocity()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) return body.Velocity;
        return GetComponent<CharacterController>()?.Velocity ?? Vector3.Zero;
    }

    /// <summary>Copies the world pose of the source onto the destination and its same-named children, handing a rigid body the velocity.</summary>
    public void CopyTransformsRecurse(Transform src, Transform dst, Vector3 velocity)
    {
        var body = dst.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = velocity;
            body.UseGravity = true;
        }
        dst.Position = src.Position;
        dst.Rotation = src.Rotation;
        foreach (var child in dst.Children.ToArray())
        {
            var match = FindChild(src, child.GameObject.Name);
            if (match != null) CopyTransformsRecurse(match, child, velocity);
        }
    }

    static Transform? FindChild(Transform parent, string name)
    {
        foreach (var c in parent.Children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>A one-shot sound at a point, at the game's current speed (pain and feet slow down with slow motion); the object removes itself when the clip ends.</summary>
    public AudioSource? PlayAudioClip(AudioClip? clip, Vector3 position, float volume) => PlayAt(clip, position, volume, Time.TimeScale);

    /// <summary>A one-shot sound at a point at its own pitch, whatever the game's speed: the death sounds.</summary>
    static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume) => PlayAt(clip, position, volume, 1f);

    static AudioSource? PlayAt(AudioClip? clip, Vector3 position, float volume, float pitch)
    {
        if (clip == null) return null;
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Play();
        Destroy(go, clip.Length);
        return source;
    }
}
