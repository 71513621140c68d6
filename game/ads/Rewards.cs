using Paradrop.Engine;
using Paradrop.Game.Flow;

namespace Paradrop.Game.Ads;

/// <summary>What a rewarded ad grants, by its index. Balances are read and written at the moment the answer arrives.</summary>
public static class Rewards
{
    public const int AllMissionsUnlocked = 10;

    /// <summary>"1": 1000 cash then 10 gold; "2": 5 gold; "3": 500 cash; "4": missions open up to 10. Anything else: nothing.</summary>
    public static void Apply(string? index)
    {
        switch (index)
        {
            case "1":
                AddCashAndGold(1000, 10);
                break;
            case "2":
                Prefs.SetInt("TotalGold", Prefs.GetInt("TotalGold") + 5);
                break;
            case "3":
                Prefs.SetInt("TotalCash", Prefs.GetInt("TotalCash") + 500);
                break;
            case "4":
                UnlockMissions();
                break;
        }
    }

    /// <summary>Two separate writes, cash first.</summary>
    public static void AddCashAndGold(int cash, int gold)
    {
        Prefs.SetInt("TotalCash", Prefs.GetInt("TotalCash") + cash);
        Prefs.SetInt("TotalGold", Prefs.GetInt("TotalGold") + gold);
    }

    /// <summary>Sets (not raises) "LevelUnlocked" and refreshes the locks of a live menu.</summary>
    public static void UnlockMissions()
    {
        Prefs.SetInt("LevelUnlocked", AllMissionsUnlocked);
        var menu = MainmenuManager.m_instance;
        if (menu != null && menu.IsLive) menu.LevelLockUnlockFunction();
    }
}
