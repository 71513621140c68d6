/*
 * Gives the calls made through AdvertisingSystem their method names; the native side is addressed
 * by these exact strings, so spelling and case must stay as they are.
 */
namespace Paradrop.Game.Ads;

/// <summary>The native ad layer's method names.</summary>
public static class AD
{
    public const string Interstitial = "ADInterstitial";
    public const string Video = "ADShowVideo";
    public const string NativeNt = "ADShowNativeNt";
    public const string Native = "ADShowNative";
    public const string iconNative = "showIconNavtive";
    public const string HideNative = "ADHideNative";
    public const string Quit = "ADShowQuit";
    public const string MoreExciting = "ADShowMoreExciting";
    public const string Yscl = "YinSiZhengCe";
    public const string Alert = "ADShowAlert";
    public const string Toast = "ADShowTost";
    /// <summary>
    /// The Test values equal "Test" plus the plain name, which is how AdvertisingSystem.Control
    /// builds them when its test argument is true.
    /// </summary>
    public const string TestNative = "TestADShowNative";
    public const string TestInterstitial = "TestADInterstitial";
    public const string TestVideo = "TestADShowVideo";
    public const string Ready = "onReady";
    public const string ChannelInfo = "onChannelInfo";
}
