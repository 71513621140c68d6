using Paradrop.Engine;
using Paradrop.Game.Flow;

namespace Paradrop.Game.Player;

/// <summary>
/// On the desktop the mouse is the look: the cursor is captured while the mission is being played
/// and freed whenever a panel wants clicks (pause, fail, complete), while Alt is held (to work
/// the on-screen controls with the mouse) and when the level closes.
/// </summary>
public class PlayCursorLock : Component
{
    public override void Update()
    {
        var session = LevelManager.m_instance;
        bool play = session != null && session.IsLive && !session.m_Paused && Time.TimeScale > 0f
            && !Shown(session, LevelManager.FailPanel) && !Shown(session, LevelManager.CompletePanel)
            && !Shown(session, LevelManager.PausePanel)
            && !Input.GetKey(KeyCode.LeftAlt) && !Input.GetKey(KeyCode.RightAlt);
        if (Input.CursorLocked != play) Input.CursorLocked = play;
    }

    static bool Shown(LevelManager session, int panel) =>
        panel < session.m_LevelPanels.Length && session.m_LevelPanels[panel] is { } p && p.ActiveInHierarchy;

    public override void OnDisable() => Input.CursorLocked = false;
}
