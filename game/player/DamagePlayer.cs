using Paradrop.Engine;

namespace Paradrop.Game.Player;

/// <summary>A kill zone: a trigger under the world, in water or in a pit that kills the player on entry.</summary>
public sealed class DamagePlayer : Component
{
    /// <summary>Far above any armour, so the hit always counts.</summary>
    public const int KillDamage = 10000;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var health = other.GameObject.GetComponent<HealthControllerPlayer>();
        health?.ApplyDamage(KillDamage);
    }
}
