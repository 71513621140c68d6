using Paradrop.Engine;
using Paradrop.Game.Player;

namespace Paradrop.Game.Flow;

/// <summary>
/// The in-level heads-up display: the on-foot and vehicle canvases, the damage tint and the
/// full-screen fade image, and the look sensitivity the player's look reads.
/// </summary>
public sealed class HUD : Component
{
    public GameObject? HUD_Main;
    public GameObject? HUD_Vehicle;
    /// <summary>Red edge tint shown while the player is hurt (and over a lost mission's fade).</summary>
    public Image? DamageReciver;
    /// <summary>Full-screen image the closing fade darkens the screen with.</summary>
    public Image? FadeTexture;
    /// <summary>Look-sensitivity multiplier read by the player's look.</summary>
    public float sensitivity = 2f;
    /// <summary>The player's health, whose overlay timer drives the damage tint; found at start.</summary>
    public HealthControllerPlayer? playerHealth;

    public override void Start()
    {
        playerHealth ??= GameObject.FindWithTag("Player")?.GetComponent<HealthControllerPlayer>();
    }

    public override void Update()
    {
        // Hurt: the tint shows at the health's alpha - 1, so it is clear once alpha is at 1 or below.
        if (playerHealth != null && DamageReciver != null) DamageReciver.Color = new Color(1f, 1f, 1f, playerHealth.alpha - 1f);
    }

    public void SwitchHUD(StateHUD state)
    {
        switch (state)
        {
            case StateHUD.Default:
                HUD_Main?.SetActive(true);
                HUD_Vehicle?.SetActive(false);
                break;
            case StateHUD.Vehicle:
                HUD_Main?.SetActive(false);
                HUD_Vehicle?.SetActive(true);
                break;
            case StateHUD.Disable:
                HUD_Main?.SetActive(false);
                HUD_Vehicle?.SetActive(false);
                break;
        }
    }
}
