using Paradrop.Engine;
using Paradrop.Game.Ads;

namespace Paradrop.Game.Flow;

#pragma warning disable CS8981 // the boot component keeps its lower-case name
/// <summary>The boot scene: on its first frame it asks for the main menu and tells the native side the app has started.</summary>
public sealed class loading : Component
{
    public const int MenuScene = 1;

    public override void Start()
    {
        Engine.Scenes.Load(MenuScene);
        AdvertisingSystem.Control(AD.Native, "102");
    }
}
#pragma warning restore CS8981
