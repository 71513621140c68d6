using System.Globalization;
using Paradrop.Engine;

namespace Paradrop.Game.Flow;

/// <summary>
/// A whole number shown in a text that is refreshed every frame: the digits are only turned into
/// a new string when the number changed (or something else wrote the text since), so a steady
/// read-out costs no string per frame.
/// </summary>
public struct IntReadout
{
    string? shown;
    int value;

    public void Show(Text? text, int number)
    {
        if (text == null) return;
        if (shown == null || number != value || !ReferenceEquals(text.Content, shown))
        {
            value = number;
            shown = number.ToString(CultureInfo.InvariantCulture);
        }
        text.Content = shown;
    }
}
