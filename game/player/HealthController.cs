using Paradrop.Engine;

namespace Paradrop.Game.Player;

/// <summary>A small generic health with healing. A hit lowers it by its own <c>damage</c> setting.</summary>
public sealed class HealthController : Component
{
    public float maxHitPoints = 100f;
    public float hitDamage = 3f;
    public float healingSpeed = 2f;
    public float hitPoints;
    public float damage;
    public GameObject? deathHandler;

    public float normalizedHealth => hitPoints / maxHitPoints;

    public override void OnEnable() => hitPoints = maxHitPoints;

    public override void Update()
    {
        // A paused game heals nothing.
        if (Time.DeltaTime == 0f || Time.TimeScale == 0f) return;
        if (hitPoints > 0f) hitPoints += Time.DeltaTime * healingSpeed;
        hitPoints = Mathf.Clamp(hitPoints, 0f, maxHitPoints);
    }

    /// <summary>The "ApplyDamage" message: the amount sent is ignored.</summary>
    public void ApplyDamage() => hitPoints = Mathf.Clamp(hitPoints - damage, 0f, maxHitPoints);
}
