namespace Paradrop.Engine;

/// <summary>
/// The app's native ad and channel layer as the game sees it: a method called by name with one
/// string. Answers come back later as messages sent by name to a receiver object of the scene.
/// A call that cannot be made throws; the caller decides what to do with that.
/// </summary>
public interface INativeAds
{
    void Call(string method, string parameter);
}
