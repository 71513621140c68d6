using Paradrop.Engine;
using Paradrop.Game.Player;

namespace Paradrop.Game.Scenes;

/// <summary>
/// The level's settings of the player's health: hit points, regeneration, the pain voice, the
/// sounds and the dead body. The rig places the component and its kick transforms; this fills in
/// the rest.
/// </summary>
public static class PlayerHealthSetup
{
    public const float HitPoints = 200f;
    public const float RegenerationSpeed = 2f;

    public static HealthControllerPlayer Configure(GameObject player, Template? deadBody)
    {
        var health = player.GetComponent<HealthControllerPlayer>() ?? player.AddComponent<HealthControllerPlayer>();
        if (player.GetComponent<AudioSource>() == null) player.AddComponent<AudioSource>();
        health.maximumHitPoints = HitPoints;
        health.hitPoints = HitPoints;
        health.regenerationSpeed = RegenerationSpeed;
        health.protectFromDamage = 0;
        health.deadReplacement = deadBody;

        // The pain voice: its own source, so a groan is not cut by the next hit's one-shot.
        var voice = player.Transform.Find("PainVoice")?.GameObject ?? new GameObject("PainVoice", player.Transform);
        if (voice.GetComponent<AudioSource>() == null) voice.AddComponent<AudioSource>();
        health.playsoundsGO = voice;

        health.hitSound = HealthSounds.Pain;
        health.dieSound = HealthSounds.Die;
        health.legsHitGround = HealthSounds.LegsHitGround;
        health.bodyHitGround = HealthSounds.BodyHitGround;
        health.fallDamage = HealthSounds.FallDamage;
        health.deadFallDamage = HealthSounds.DeadFallDamage;
        return health;
    }
}
