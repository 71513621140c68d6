using Paradrop.Engine;
using Paradrop.Game.Content;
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

        var kit = ContentKit.Shared;
        health.hitSound = kit.Sounds("Pain");
        health.dieSound = kit.Sound("Death1");
        health.legsHitGround = kit.Sound("LandSoft");
        health.bodyHitGround = kit.Sound("BodyFall");
        health.fallDamage = kit.Sound("LandHard");
        health.deadFallDamage = kit.Sound("Death2");
        return health;
    }
}
