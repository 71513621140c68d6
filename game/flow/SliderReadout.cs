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

    string? shown;
    float shownValue;
    bool shownSensitivity;

    public override void LateUpdate()
    {
        if (slider == null || text == null) return;
        // The text is only rebuilt when the slider moved (or something else wrote it), not every frame.
        float value = slider.Value;
        if (shown == null || value != shownValue || sensitivity != shownSensitivity || !ReferenceEquals(text.Content, shown))
        {
            shownValue = value;
            shownSensitivity = sensitivity;
            shown = sensitivity
                ? "x" + LookSensitivity.FromSlider(value).ToString("0.0", CultureInfo.InvariantCulture)
                : (value * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
        }
        text.Content = shown;
    }
}
