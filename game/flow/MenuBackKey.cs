using Paradrop.Engine;

namespace Paradrop.Game.Flow;

/// <summary>Escape works as the menu's Back button.</summary>
public sealed class MenuBackKey : Component
{
    public MainmenuManager? menu;

    public override void Update()
    {
        if (menu != null && Input.GetKeyDown(KeyCode.Escape)) menu.TopBarBackBtn();
    }
}
