namespace Paradrop.Game.Ads;

/// <summary>The channel information handed to a channel callback.</summary>
public sealed class ChannelObj(Channel initChannel, string mail, bool moreGames, bool ysclBtn, bool showMail, bool showAdIcon)
{
    public Channel initChannel { get; } = initChannel;
    /// <summary>Support address shown to the player.</summary>
    public string mail { get; } = mail;
    public bool moreGames { get; } = moreGames;
    public bool ysclBtn { get; } = ysclBtn;
    public bool showMail { get; } = showMail;
    public bool showAdIcon { get; } = showAdIcon;

    public override string ToString() => $"{initChannel} mail='{mail}' moreGames={moreGames} ysclBtn={ysclBtn} showMail={showMail} showAdIcon={showAdIcon}";
}
