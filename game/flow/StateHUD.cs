namespace Paradrop.Game.Flow;

/// <summary>Which HUD canvas is shown: the on-foot one, the vehicle one, or none.</summary>
public enum StateHUD
{
    Default = 0,
    Vehicle = 1,
    Disable = 2,
}
