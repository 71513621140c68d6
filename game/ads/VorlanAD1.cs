using Paradrop.Engine;

namespace Paradrop.Game.Ads;

/// <summary>The first reward panel: rewarded videos for cash and gold (and the indexed rewards), and more games.</summary>
public sealed class VorlanAD1 : Component
{
    /// <summary>The panel's close button.</summary>
    public GameObject? close;

    public override void Start()
    {
        close?.SetActive(false);
        ShowClose();
    }

    public void ShowClose() => close?.SetActive(true);

    public void Click() => AdvertisingSystem.Control(AD.Video, "1", (bool watched) =>
    {
        if (watched) Rewards.AddCashAndGold(1000, 10);
    });

    public void OtherClick(string index) => AdvertisingSystem.Control(AD.Video, index, true, (bool watched) =>
    {
        if (watched) Rewards.Apply(index);
    });

    public void MoreGame()
    {
        Log.Info("moreGame111");
        AdvertisingSystem.Control(AD.MoreExciting);
    }
}
