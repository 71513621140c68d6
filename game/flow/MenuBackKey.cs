using Paradrop.Engine;

namespace Paradrop.Game.Flow;

/// <summary>
/// Escape works as the menu's Back button. While a panel that sits over the menu (a reward
/// panel) is open, Escape closes it instead, the way its close button does, and does nothing
/// while that button is still hidden. While the level loads, the loading panel covers the top
/// bar, and Escape does nothing either.
/// </summary>
public sealed class MenuBackKey : Component
{
    public MainmenuManager? menu;
    /// <summary>Panels over the menu, each with its close button at the same index.</summary>
    public GameObject?[] modals = [];
    public Button?[] modalCloseButtons = [];

    public override void Update()
    {
        if (menu == null || !Input.GetKeyDown(KeyCode.Escape)) return;
        if (menu.m_currentpanel == MainmenuManager.PanelLoading) return;
        for (int i = 0; i < modals.Length; i++)
        {
            if (modals[i] is not { ActiveInHierarchy: true }) continue;
            var close = i < modalCloseButtons.Length ? modalCloseButtons[i] : null;
            if (close != null && close.GameObject.ActiveInHierarchy) close.Click();
            return;
        }
        menu.TopBarBackBtn();
    }
}
