using Paradrop.Engine;

namespace Paradrop.Game.Ads;

/// <summary>
/// The one way into the app's native ad and channel layer: a method called by name with one
/// string. Video requests may leave a callback with the receiver, channel requests a channel
/// callback. Nothing waits for an answer, and no failure of the native side reaches the caller.
/// </summary>
public static class AdvertisingSystem
{
    public static void Control(string name) => CallAndroid(name, "", null);
    public static void Control(string name, string parameter) => CallAndroid(name, parameter, null);
    public static void Control(string name, string parameter, Action<bool>? callback) => CallAndroid(name, parameter, callback);
    public static void Control(string name, bool test) => CallAndroid(test ? "Test" + name : name, "", null);
    public static void Control(string name, string parameter, bool test) => CallAndroid(test ? "Test" + name : name, parameter, null);
    public static void Control(string name, string parameter, bool test, Action<bool>? callback) => CallAndroid(test ? "Test" + name : name, parameter, callback);
    public static void Control(string name, Action<ChannelObj>? callback) => CallAndroidChannel(name, "", callback);
    public static void Control(string name, string parameter, Action<ChannelObj>? callback) => CallAndroidChannel(name, parameter, callback);

    public static void CallAndroid(string name, string parameter, Action<bool>? callback)
    {
        Log.Info("<color=#005aff> ============== Cell: " + name + " , parame: " + parameter + " ============ </color>");
        if (name == AD.Video || name == AD.TestVideo)
        {
            // Replaces a pending video callback, also with none.
            var receiver = LiveReceiver(name);
            if (receiver != null) receiver.Action = callback;
        }
        try { AndroidCell(name, parameter); }
        catch (Exception) { /* the game goes on as if the call had been made */ }
    }

    public static void CallAndroidChannel(string name, string parameter, Action<ChannelObj>? callback)
    {
        Log.Info("<color=#fbff00> ============== Cell: " + name + " , parame: " + parameter + " ============ </color>");
        var receiver = LiveReceiver(name);
        if (receiver != null) receiver.ActionCh = callback;
        try { AndroidCell(name, parameter); }
        catch (Exception) { /* the game goes on as if the call had been made */ }
    }

    /// <summary>Hands the call to the platform's native side; its failures reach the caller.</summary>
    public static void AndroidCell(string name, string parameter) => NativeAds.Current.Call(name, parameter);

    static AdAndroidMessage? LiveReceiver(string name)
    {
        var r = AdAndroidMessage.Instance;
        if (r != null && r.IsLive) return r;
        Log.Warning($"ads: no ad receiver is live, so the answer to {name} has no callback to run");
        return null;
    }
}
