using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Vehicles;

/// <summary>
/// The helicopter. For now it only turns its rotors while its object is shown; the flight model
/// comes with the helicopter work. The session uses it to tell the extraction helicopter apart.
/// </summary>
public sealed class HelicopterControllerNew : Component
{
    public GameObject? main_Rotor_GameObject;
    public GameObject? tail_Rotor_GameObject;
    /// <summary>Main-rotor speed 0..1.</summary>
    public float rotor_Velocity = 0.35f;
    public float max_Rotor_Velocity = 1440f;
    public float max_Tail_Rotor_Velocity = 2400f;
    public bool controlsEnabled;
    public bool playerInside;

    public override void Update()
    {
        float dt = Time.DeltaTime;
        main_Rotor_GameObject?.Transform.Rotate(new Vector3(0, rotor_Velocity * max_Rotor_Velocity * dt, 0));
        tail_Rotor_GameObject?.Transform.Rotate(new Vector3(rotor_Velocity * max_Tail_Rotor_Velocity * dt, 0, 0));
    }
}
