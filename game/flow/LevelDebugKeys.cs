using Paradrop.Engine;
using Paradrop.Game.Player;

namespace Paradrop.Game.Flow;

/// <summary>
/// Test keys of the level, for trying the mission's endings without playing it through:
/// F5 closes every stage (the win path with its fade), F6 kills the player (the death path),
/// F7 loses the helicopter (the immediate loss), F8 counts one kill, F9 hits the player for 20.
/// </summary>
public sealed class LevelDebugKeys : Component
{
    /// <summary>The hit of F6, the same as the debug console's kill: more than the player's hit points.</summary>
    public const int KillDamage = 500;

    public bool keysEnabled = true;

    public override void Update()
    {
        if (!keysEnabled) return;
        var session = LevelManager.m_instance;
        if (session == null || !session.IsLive) return;
        if (Input.GetKeyDown(KeyCode.F5))
        {
            Log.Info("debug: every stage closed");
            var level = session.Current;
            level.Parashot = level.GetinCar = level.GoCity = level.GetHeli = true;
        }
        if (Input.GetKeyDown(KeyCode.F6))
        {
            Log.Info("debug: the player is killed");
            var health = session.m_Player.Exists() ? session.m_Player!.GetComponent<HealthControllerPlayer>() : null;
            if (health != null && health.hitPoints > 0f) health.ApplyDamage(KillDamage);
        }
        if (Input.GetKeyDown(KeyCode.F7))
        {
            Log.Info("debug: the helicopter is destroyed");
            session.PlayerFaildLevel();
        }
        if (Input.GetKeyDown(KeyCode.F8))
        {
            Log.Info("debug: one kill counted");
            session.PlayerKilledAnEnemy();
        }
        if (Input.GetKeyDown(KeyCode.F9))
        {
            Log.Info("debug: the player is hit for 20");
            var health = session.m_Player.Exists() ? session.m_Player!.GetComponent<HealthControllerPlayer>() : null;
            health?.ApplyDamage(20);
        }
    }
}
