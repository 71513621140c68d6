using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Flow;

/// <summary>Moves the menu camera close to the gun stand while the gun shop is open, and back.</summary>
public sealed class MenuCameraRig : Component
{
    public MainmenuManager? menu;
    public Vector3 overviewPosition = new(-1.1f, 2f, -4.4f);
    public Vector3 overviewLookAt = new(-1.6f, 1.5f, 1.5f);
    public Vector3 shopPosition = new(0.3f, 1.9f, -2.6f);
    public Vector3 shopLookAt = new(0.3f, 1.5f, 0f);
    /// <summary>How quickly the camera follows, per second.</summary>
    public float speed = 3f;
    Vector3 lookAt;

    public override void Start()
    {
        Transform.Position = overviewPosition;
        lookAt = overviewLookAt;
        Transform.LookAt(lookAt);
    }

    public override void LateUpdate()
    {
        bool shop = menu != null && menu.m_currentpanel == MainmenuManager.PanelGuns;
        float k = 1f - MathF.Exp(-speed * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, shop ? shopPosition : overviewPosition, k);
        lookAt = Vector3.Lerp(lookAt, shop ? shopLookAt : overviewLookAt, k);
        Transform.LookAt(lookAt);
    }
}
