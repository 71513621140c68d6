using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Content;

/// <summary>Turns a displayed item slowly about the vertical.</summary>
public sealed class GallerySpin : Component
{
    public float DegreesPerSecond = 30f;
    public override void Update() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime, Space.World);
}
