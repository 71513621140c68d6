namespace Paradrop.Engine;

/// <summary>
/// Puts its object on the scene's off-screen indicator while it is active and takes it off again
/// when it is hidden, for targets that are not found by tag (an extraction helicopter).
/// </summary>
public sealed class OffScreenTarget : Component
{
    /// <summary>The indicator to join; null uses the first one in the scene.</summary>
    public OffScreenIndicator? Indicator;

    public override void OnEnable()
    {
        Indicator ??= GameObject.FindObjectOfType<OffScreenIndicator>(includeInactive: true);
        Indicator?.AddTarget(Transform);
    }

    public override void OnDisable()
    {
        if (Indicator.Exists()) Indicator!.RemoveTarget(Transform);
    }
}
