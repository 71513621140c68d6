using Paradrop.Engine;

namespace Paradrop.Game.Ads;

/// <summary>Shapes the support address, the more-games and the privacy-policy buttons from the channel information.</summary>
public sealed class ADEvent : Component
{
    /// <summary>The support-address label (a text on it or below it).</summary>
    public GameObject? Email;
    public GameObject? MoreGame;
    public GameObject? YsclBtn;

    public override void Awake() => AdvertisingSystem.Control(AD.ChannelInfo, (ChannelObj info) => OnChannel(info));

    void OnChannel(ChannelObj info)
    {
        // The answer may come after the menu has gone; then there is nothing left to shape.
        if (YsclBtn.Exists()) YsclBtn!.SetActive(info.ysclBtn);
        if (MoreGame.Exists()) MoreGame!.SetActive(info.moreGames);
        if (Email.Exists())
        {
            Email!.SetActive(info.showMail);
            var text = Email.GetComponentInChildren<Text>(true);
            if (text != null) text.Content = "客服邮箱:" + info.mail;
        }
    }

    public void More() => AdvertisingSystem.Control(AD.MoreExciting);

    public void yinsi() => AdvertisingSystem.Control(AD.Yscl);
}
