using Paradrop.Engine;

namespace Paradrop.Game.Flow;

/// <summary>
/// One mission of the level table, set in the level scene. The four stage flags close the stages
/// (parachute, car, kill target, helicopter); a flag preset true skips its stage. The session
/// changes its own copy only: the next load of the scene starts from the scene's values again.
/// </summary>
public sealed class Levels
{
    public bool Parashot;
    public bool GetinCar;
    public bool GoCity;
    public bool GetHeli;
    /// <summary>Kill target of the mission.</summary>
    public int EnemyKills;
    /// <summary>Group holding this mission's enemies; activated when the mission starts.</summary>
    public GameObject? EnemyObj;
    /// <summary>Statement per stage, indices 0..3.</summary>
    public string[] MissionStatements = new string[4];
    /// <summary>The mission begins with the drop movie and a slow fall from a high start.</summary>
    public bool FlyAnimation;
    public Transform? PlayerPos;
    /// <summary>Landing zone of a drop mission.</summary>
    public Transform? DropPos;

    public bool AllStagesDone => Parashot && GetinCar && GoCity && GetHeli;
}
