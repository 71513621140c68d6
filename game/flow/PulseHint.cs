using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Flow;

/// <summary>A hint ring that pulses around the control it is placed on (the parachute hint on the jump button).</summary>
public sealed class PulseHint : Component
{
    public float period = 0.9f;
    public float minScale = 1f, maxScale = 1.45f;
    float t;

    public override void Update()
    {
        // Real time: the hint keeps pulsing while the game is paused under it.
        t += Time.UnscaledDeltaTime;
        float k = 0.5f + 0.5f * MathF.Sin(t / period * MathF.Tau);
        float s = Mathf.Lerp(minScale, maxScale, k);
        Transform.LocalScale = new Vector3(s, s, 1f);
        var img = GetComponent<Image>();
        if (img != null) img.Color = img.Color.WithAlpha(Mathf.Lerp(0.95f, 0.35f, k));
    }
}
