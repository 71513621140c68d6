using System.Collections;
using Paradrop.Engine;

namespace Paradrop.Game.Flow;

/// <summary>
/// The closing fade of a mission: attached to the session when the mission is won, and carried by
/// the dead-player object when the player dies. After a short wait the screen fades out; at its
/// end the session is told that the mission was won or that the player was killed.
/// </summary>
public sealed class ReloadCurrentLevelNew : Component
{
    /// <summary>The first fade that ran its per-frame step (one per engine thread).</summary>
    [ThreadStatic] public static ReloadCurrentLevelNew? instance;

    public float secBeforeFade = 1f;
    public float fadeTime = 5f;
    public bool fadeIn;
    /// <summary>Fade progress 0..1.</summary>
    public float tempTime;
    /// <summary>Seconds of fade elapsed.</summary>
    public float time;
    public HUD? HUD;

    public override void Awake() => StartCoroutine(BeginFade());

    IEnumerator BeginFade()
    {
        if (HUD == null) HUD = GameObject.FindObjectOfType<HUD>();
        HUD?.SwitchHUD(StateHUD.Disable);
        yield return new WaitForSeconds(secBeforeFade);
        fadeIn = true;
    }

    public override void Update()
    {
        if (!instance.Exists() || !instance!.IsLive) instance = this;
        var session = LevelManager.m_instance;
        bool won = session != null && session.m_Completed;
        if (!won && HUD?.DamageReciver != null) HUD.DamageReciver.Color = new Color(1f, 1f, 1f, 0.5f);
        if (!fadeIn) return;
        if (time < fadeTime) time += Time.DeltaTime;
        tempTime = fadeTime > 0f ? Mathf.Clamp01(time / fadeTime) : 1f;
        // The sound comes back up during the fade, to the player's own volume (never louder
        // than the menu's Sound slider; full when it was never set).
        AudioListener.Volume = tempTime * PlayerVolume();
        if (HUD?.FadeTexture != null) HUD.FadeTexture.Color = new Color(1f, 1f, 1f, tempTime);
        if (tempTime < 1f || session == null) return;
        // Repeated every later frame; the session shows its result panel only once.
        if (!won) session.PlayerIsKilled();
        else session.PlayerCompletedLevel();
    }

    public override void OnDestroy()
    {
        // Left halfway (Restart or Home from the pause panel during the fade): the next run would
        // keep the faded-down volume, since nothing else in the level sets it.
        if (fadeIn && tempTime < 1f) AudioListener.Volume = PlayerVolume();
    }

    static float PlayerVolume() => Prefs.HasKey(SavedProgress.Sound) ? Prefs.GetFloat(SavedProgress.Sound) : 1f;
}
