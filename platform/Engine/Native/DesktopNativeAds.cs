using System.Text.Json.Nodes;

namespace Paradrop.Engine;

/// <summary>
/// The desktop stand-in for the app's native ad and channel layer. It logs every call and
/// answers as the Android layer would: rewarded videos play a short simulated ad and answer
/// "callMsg" (watched) or "callFail" (closed early); "onChannelInfo" answers "callChannel" with a
/// JSON object built from the channel settings below; the numeric ad codes and the other panels
/// show a small corner toast. Answers are messages with one string sent to the receiver object.
/// </summary>
public sealed class DesktopNativeAds : INativeAds
{
    /// <summary>Name of the scene object that receives "callMsg", "callFail" and "callChannel".</summary>
    public string ReceiverName = "AdAndroidMessage";

    // The channel this desktop build reports (the launcher's --channel options set these).
    public string ChannelName = "test";
    public string Mail = "support@paradrop.example";
    public bool MoreGames = true, YsclBtn = true, ShowMail = true, ShowAdIcon = true;
    /// <summary>A raw "callChannel" answer sent instead of the one built from the fields above (null: build it).</summary>
    public string? ChannelAnswer;

    /// <summary>Length of a simulated rewarded video, real seconds.</summary>
    public float VideoSeconds = 3f;
    /// <summary>How long an ad-panel toast stays in the corner, real seconds.</summary>
    public float ToastSeconds = 1.5f;

    /// <summary>Every call received, in order (what a test or a snapshot may check).</summary>
    public readonly List<(string method, string parameter)> Calls = new();
    internal DesktopAdOverlay? overlay;

    public void Call(string method, string parameter)
    {
        parameter ??= "";
        Calls.Add((method, parameter));
        Log.Info($"desktop ads: {method}(\"{parameter}\")");
        switch (method)
        {
            case "onReady":
                break;
            case "ADShowVideo":
            case "TestADShowVideo":
                DesktopAdOverlay.Get(this).ShowVideo(parameter);
                break;
            case "onChannelInfo":
                // Answered at once: a menu that asks while it is being built is shaped before its first frame.
                DesktopAdOverlay.Get(this).Deliver("callChannel", ChannelAnswer ?? BuildChannelAnswer());
                break;
            case "ADShowNative":
            case "TestADShowNative":
                DesktopAdOverlay.Get(this).Toast("Ad panel " + parameter);
                break;
            case "ADInterstitial":
            case "TestADInterstitial":
                DesktopAdOverlay.Get(this).Toast("Interstitial ad");
                break;
            case "ADShowMoreExciting":
                DesktopAdOverlay.Get(this).Toast("More games");
                break;
            case "YinSiZhengCe":
                DesktopAdOverlay.Get(this).Toast("Privacy policy");
                break;
            case "ADShowQuit":
                DesktopAdOverlay.Get(this).ShowQuitPrompt();
                break;
            case "ADShowNativeNt":
            case "showIconNavtive":
            case "ADHideNative":
            case "ADShowAlert":
            case "ADShowTost":
                break;
            default:
                Log.Warning($"desktop ads: there is no native method '{method}'");
                throw new MissingMethodException("desktop ads", method);
        }
    }

    /// <summary>The channel answer from the settings, e.g. {"channelName":"test","mail":"...","moreGames":true,...}.</summary>
    public string BuildChannelAnswer() => new JsonObject
    {
        ["channelName"] = ChannelName,
        ["mail"] = Mail,
        ["moreGames"] = MoreGames,
        ["ysclBtn"] = YsclBtn,
        ["showMail"] = ShowMail,
        ["showAdIcon"] = ShowAdIcon,
    }.ToJsonString();

    /// <summary>
    /// Applies launcher options: --channel NAME, --channel-mail ADDRESS, --channel-off SWITCH[,SWITCH]
    /// (moreGames, ysclBtn, showMail, showAdIcon), --channel-answer JSON, --ad-seconds S.
    /// Returns false with a message for an option it cannot read.
    /// </summary>
    public bool TryApplyOption(string option, string value, out string error)
    {
        error = "";
        switch (option)
        {
            case "--channel": ChannelName = value; return true;
            case "--channel-mail": Mail = value; return true;
            case "--channel-answer": ChannelAnswer = value; return true;
            case "--ad-seconds":
                if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s >= 0 && s <= 60)
                { VideoSeconds = s; return true; }
                error = $"--ad-seconds takes a number of seconds from 0 to 60, not '{value}'";
                return false;
            case "--channel-off":
                foreach (var sw in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    switch (sw)
                    {
                        case "moreGames": MoreGames = false; break;
                        case "ysclBtn": YsclBtn = false; break;
                        case "showMail": ShowMail = false; break;
                        case "showAdIcon": ShowAdIcon = false; break;
                        default:
                            error = $"--channel-off knows moreGames, ysclBtn, showMail and showAdIcon, not '{sw}'";
                            return false;
                    }
                }
                return true;
        }
        error = $"unknown option {option}";
        return false;
    }

    public static bool IsOption(string arg) => arg is "--channel" or "--channel-mail" or "--channel-answer" or "--channel-off" or "--ad-seconds";
}
