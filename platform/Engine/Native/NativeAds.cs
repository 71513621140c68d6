namespace Paradrop.Engine;

/// <summary>
/// Which native ad side a runtime talks to. The desktop build has no Android layer, so the
/// default is <see cref="DesktopNativeAds"/>; the launcher may configure it, tests may replace it.
/// </summary>
public sealed class NativeAds
{
    INativeAds? side;

    /// <summary>The native side of the current runtime (created on first use).</summary>
    public static INativeAds Current => For(Runtime.Current);

    public static INativeAds For(Runtime rt)
    {
        var host = rt.Service<NativeAds>();
        return host.side ??= new DesktopNativeAds();
    }

    /// <summary>Replaces the native side of a runtime.</summary>
    public static void Use(Runtime rt, INativeAds side) => rt.Service<NativeAds>().side = side;
}
