using System.Globalization;
using Paradrop.Engine;

namespace Paradrop.Game.Flow;

/// <summary>
/// The keys the game keeps between runs in the preference store, and the progression rules that
/// change them. Every reader asks the store at the moment it needs a value; nothing is cached.
/// </summary>
public static class SavedProgress
{
    public const string First = "first";
    public const string Sound = "Sound";
    public const string Senstivity = "Senstivity";
    public const string Gun0 = "Gun0";
    public const string SelectedWeapon = "SelectedWeapon";
    public const string SelectedLevel = "SelectedLevel";
    public const string LevelUnlocked = "LevelUnlocked";
    public const string TotalCash = "TotalCash";
    public const string TotalGold = "TotalGold";
    public const string Vorlan = "Vorlan";

    /// <summary>Cash and gold paid for winning the newest open mission.</summary>
    public const int CompletionCash = 200, CompletionGold = 2;

    /// <summary>The owned flag of gun i: "Gun" followed by the decimal index.</summary>
    public static string Gun(int index) => "Gun" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// First start of the menu: marks the game as started and writes the default volume,
    /// sensitivity and the free gun, in this order. Later starts change nothing.
    /// </summary>
    public static void FirstRunSetUp()
    {
        if (Prefs.GetInt(First) != 0) return;
        Prefs.SetInt(First, 1);
        Prefs.SetFloat(Sound, 1f);
        Prefs.SetFloat(Senstivity, 0.5f);
        Prefs.SetInt(Gun0, 1);
    }

    /// <summary>
    /// Winning the selected mission. Only the newest open mission pays and opens the next one;
    /// replaying an older one (or winning again in the same session) changes nothing.
    /// Returns true when it paid.
    /// </summary>
    public static bool CompleteSelectedLevel()
    {
        int unlocked = Prefs.GetInt(LevelUnlocked);
        int selected = Prefs.GetInt(SelectedLevel);
        if (unlocked > selected) return false;
        Prefs.SetInt(LevelUnlocked, selected + 1);
        Prefs.SetInt(TotalCash, Prefs.GetInt(TotalCash) + CompletionCash);
        Prefs.SetInt(TotalGold, Prefs.GetInt(TotalGold) + CompletionGold);
        return true;
    }
}
