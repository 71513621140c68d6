using Paradrop.Engine;

namespace Paradrop.Game.Ads;

/// <summary>The second reward panel: a rewarded video that opens the missions; its close button appears after 5 s.</summary>
public sealed class VorlanAD2 : Component
{
    public GameObject? close;
    public float closeDelay = 5f;

    public override void Start()
    {
        close?.SetActive(false);
        Invoke(nameof(ShowClose), closeDelay);
    }

    public void ShowClose() => close?.SetActive(true);

    public void Click() => AdvertisingSystem.Control(AD.Video, "4", (bool watched) =>
    {
        if (watched) Rewards.UnlockMissions();
    });
}
