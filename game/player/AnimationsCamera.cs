using Paradrop.Engine;

namespace Paradrop.Game.Player;

/// <summary>
/// The eye's run and idle clips, chosen by the controller every frame. For now the two calls do
/// nothing; the eye's clip player already holds both clips.
/// </summary>
public class AnimationsCamera : Component
{
    public string camRun = "CameraRun";
    public string camIdle = "IdleAnimation";

    public void CameraRunAnim()
    {
    }

    public void CameraIdleAnim()
    {
    }
}
