using Paradrop.Engine;

namespace Paradrop.Game.Ads;

/// <summary>Hides its object for good once the native side switches the channel panels off ("Vorlan" = 0).</summary>
public sealed class QuillonHide : Component
{
    public override void Update()
    {
        if (Prefs.GetInt("Vorlan") == 0) GameObject.SetActive(false);
    }
}
