using Paradrop.Engine;

namespace Paradrop.Game.Ads;

/// <summary>Shows the ad icon only where the channel allows it.</summary>
public sealed class AdShowIcon : Component
{
    public override void Start()
    {
        var r = AdAndroidMessage.Instance;
        GameObject.SetActive(r != null && r.IsLive && r.showAdIcon);
    }

    public void ChengeShow(bool show) => GameObject.SetActive(show);
}
