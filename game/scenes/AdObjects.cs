using Paradrop.Engine;
using Paradrop.Game.Ads;

namespace Paradrop.Game.Scenes;

/// <summary>The objects the native ad layer talks to; the boot scene creates them before any request.</summary>
public static class AdObjects
{
    /// <summary>Name of the receiver object; the native side addresses its answers to it.</summary>
    public const string ReceiverName = "AdAndroidMessage";

    /// <summary>The answer receiver. A second one (a later boot) removes itself.</summary>
    public static GameObject CreateReceiver()
    {
        var go = new GameObject(ReceiverName);
        go.AddComponent<AdAndroidMessage>();
        return go;
    }
}
