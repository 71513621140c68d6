namespace Paradrop.Game.Flow;

/// <summary>
/// How the menu's sensitivity slider (0..1, saved as "Senstivity") maps to the look multiplier
/// of the level's HUD: 0.4 x 25^slider, so 0 gives 0.4, the default 0.5 gives 2 and 1 gives 10.
/// Equal slider steps change the speed by equal factors.
/// </summary>
public static class LookSensitivity
{
    public const float AtZero = 0.4f, Maximum = 10f;

    public static float FromSlider(float slider)
    {
        if (!float.IsFinite(slider)) slider = 0.5f;
        slider = Math.Clamp(slider, 0f, 1f);
        return AtZero * MathF.Pow(Maximum / AtZero, slider);
    }
}
