using Paradrop.Engine;

namespace Paradrop.Game.Flow;

/// <summary>
/// Puts the look sensitivity chosen in the menu into the level's HUD when the level starts.
/// Without a saved value (the menu never ran) the HUD keeps its own default.
/// </summary>
public sealed class SavedSensitivity : Component
{
    public override void Awake()
    {
        var hud = GetComponent<HUD>();
        if (hud == null)
        {
            Log.Warning("SavedSensitivity: no HUD on this object; the look keeps its default sensitivity");
            return;
        }
        if (!Prefs.HasKey("Senstivity")) return;
        hud.sensitivity = LookSensitivity.FromSlider(Prefs.GetFloat("Senstivity"));
    }
}
