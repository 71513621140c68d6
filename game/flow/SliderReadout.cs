using System.Globalization;
using Paradrop.Engine;

namespace Paradrop.Game.Flow;

/// <summary>Shows a settings slider's value beside it: a percentage, or the look multiplier it gives.</summary>
public sealed class SliderReadout : Component
{
    public Slider? slider;
    public Text? text;
    /// <summary>Show the look multiplier ("x2.0") instead of a percentage.</summary>
    public bool sensitivity;

    public override void LateUpdate()
    {
        if (slider == null || text == null) return;
        text.Content = sensitivity
            ? "x" + LookSensitivity.FromSlider(slider.Value).ToString("0.0", CultureInfo.InvariantCulture)
            : (slider.Value * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
    }
}
