using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Flow;

namespace Paradrop.Game.Vehicles;

public enum BoardingKind { Car, Helicopter }

/// <summary>
/// Lets the player board a parked car or the extraction helicopter with the Use key (E) while
/// standing next to it, and tells the session, until vehicles can be driven and flown. E again
/// leaves the car.
/// </summary>
public sealed class BoardingStandIn : Component
{
    public BoardingKind kind = BoardingKind.Car;
    public float useDistance = 5f;
    public KeyCode useKey = KeyCode.E;
    public bool playerInside;
    /// <summary>Shown while the player can board (a prompt over the vehicle).</summary>
    public GameObject? prompt;

    Transform? player;

    public override void Start() => player = GameObject.FindWithTag("Player")?.Transform;

    public override void Update()
    {
        if (!player.Exists()) player = GameObject.FindWithTag("Player")?.Transform;
        if (!player.Exists()) return;
        var d = player!.Position - Transform.Position;
        d.Y = 0;
        bool near = d.Length() <= useDistance;
        prompt?.SetActive(near && !playerInside);
        if (!Input.GetKeyDown(useKey)) return;
        var session = LevelManager.m_instance;
        if (session == null || !session.IsLive) return;
        if (playerInside)
        {
            playerInside = false;
            if (kind == BoardingKind.Car) session.NormalControls();
            Log.Info($"left the {Name}");
            return;
        }
        if (!near) return;
        playerInside = true;
        Log.Info($"boarded the {Name}");
        if (kind == BoardingKind.Car)
        {
            session.CarControls();
            session.PlayerInCar();
        }
        else session.PlayerInHeli();
    }
}
