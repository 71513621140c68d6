using System.Globalization;
using Paradrop.Engine;

namespace Paradrop.Game.Flow;

/// <summary>The loading panel's bar: follows the level load the menu started.</summary>
public sealed class LoadingBar : Component
{
    /// <summary>A filled image whose amount is the progress.</summary>
    public Image? fill;
    public Text? percent;

    public override void OnEnable() => Show(0f);

    public override void Update()
    {
        var op = MainmenuManager.m_instance?.LevelLoad;
        if (op != null) Show(op.Progress);
    }

    void Show(float p)
    {
        if (fill != null) fill.FillAmount = p;
        if (percent != null) percent.Content = (p * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
    }
}
