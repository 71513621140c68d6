using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Flow;

namespace Paradrop.Game.Enemies;

/// <summary>
/// A hostile that only stands and takes hits, until the enemy soldiers arrive. Tagged "Enemy";
/// at 0 health it falls over, leaves the indicator, reports the kill to the session and goes.
/// </summary>
public sealed class StandInTarget : Component
{
    public float hitPoints = 100f;
    public float removeAfter = 4f;
    public bool dead;

    public void ApplyDamage(float damage)
    {
        if (dead) return;
        hitPoints -= damage;
        if (hitPoints > 0f) return;
        dead = true;
        GameObject.Tag = "Untagged";
        Transform.Rotate(new Vector3(-85f, 0, 0));
        GameObject.FindObjectOfType<OffScreenIndicator>()?.RemoveTarget(Transform);
        var session = LevelManager.m_instance;
        if (session != null && session.IsLive) session.PlayerKilledAnEnemy();
        Destroy(GameObject, removeAfter);
    }
}
