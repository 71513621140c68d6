using System.Globalization;
using Paradrop.Engine;
using Paradrop.Game.Ads;

namespace Paradrop.Game.Flow;

/// <summary>
/// The main menu: a stack of panels (0 home, 1 mode, 2 mission list, 3 briefing, 4 loading,
/// 5 settings, 6 gun shop), the balances, the mission locks, the briefing that loads the level,
/// the gun carousel with its buy and select rules, and the sound and sensitivity sliders. Every
/// navigation also tells the native ad side, which may show an ad at that moment.
/// </summary>
public sealed class MainmenuManager : Component
{
    public const int PanelHome = 0, PanelMode = 1, PanelMissions = 2, PanelBriefing = 3, PanelLoading = 4, PanelSettings = 5, PanelGuns = 6;
    public const int LevelScene = 2;

    // One runtime per thread (tests run several at once), so the current menu is per thread too.
    [ThreadStatic] static MainmenuManager? instance;
    /// <summary>The menu of this run; still readable after the menu scene has closed.</summary>
    public static MainmenuManager? m_instance { get => instance; set => instance = value; }

    public GameObject?[] MainmenuPanels = new GameObject?[7];
    public int m_currentpanel;
    public int m_currentGun;
    public Text? TotalCash, TotalGold;
    /// <summary>Parent of the mission buttons: child i is mission i (label first, lock icon second); the last child is not a mission.</summary>
    public GameObject? LevelObj;
    /// <summary>Description of each mission; a backslash followed by "n" is a line break.</summary>
    public string[] LevelStatements = Array.Empty<string>();
    public Text? MissionText, MissionObjectiveText;
    public Slider? SoundSlid, SenstivitySlide;
    public GameObject?[] Guns = Array.Empty<GameObject?>();
    public GameObject?[] GunsStatus = Array.Empty<GameObject?>();
    public GameObject? SelectGunButton, BuyGunButton;
    public GameObject? Loading;
    public GameObject? infoBuyGameObject;

    /// <summary>Price, currency key and label of guns 1..5 (gun 0 is free).</summary>
    public static readonly (int price, string key, string label)[] GunPrices =
    {
        (0, "", ""),
        (1000, "TotalCash", "1000券"),
        (1500, "TotalCash", "1500券"),
        (2000, "TotalCash", "2000券"),
        (10, "TotalGold", "10 金币"),
        (15, "TotalGold", "15 金币"),
    };

    /// <summary>The level load started by the briefing's Play, for the loading bar.</summary>
    public AsyncOperation? LevelLoad { get; private set; }

    IntReadout cashShown, goldShown;

    public override void Start()
    {
        Time.TimeScale = 1f;
        m_currentGun = 0;
        if (m_instance == null || !m_instance.IsLive) m_instance = this;
        ActivateSpecficPanel(PanelHome);

        SavedProgress.FirstRunSetUp();
        // Restoring the sliders must not write the keys back (a slider clamps what it is given).
        SoundSlid?.SetValueWithoutNotify(Prefs.GetFloat("Sound"));
        AudioListener.Volume = Prefs.GetFloat("Sound");
        SenstivitySlide?.SetValueWithoutNotify(Prefs.GetFloat("Senstivity"));
    }

    public override void Update()
    {
        if (TotalCash != null) cashShown.Show(TotalCash, Prefs.GetInt(SavedProgress.TotalCash));
        if (TotalGold != null) goldShown.Show(TotalGold, Prefs.GetInt(SavedProgress.TotalGold));
    }

    static void Ad(string code) => AdvertisingSystem.Control(AD.Native, code);

    public void ActivateSpecficPanel(int index)
    {
        if (index < 0 || index >= MainmenuPanels.Length)
        {
            Log.Warning($"menu: there is no panel {index}");
            return;
        }
        Panel(m_currentpanel)?.SetActive(false);
        m_currentpanel = index;
        Log.Info(index.ToString(CultureInfo.InvariantCulture));
        Panel(index)?.SetActive(true);
    }

    GameObject? Panel(int i) => i >= 0 && i < MainmenuPanels.Length && MainmenuPanels[i].Exists() ? MainmenuPanels[i] : null;

    // ---- navigation ----
    public void MainMenuPlayButton()
    {
        ActivateSpecficPanel(PanelMode);
        Ad("106");
    }

    public void TopBarHomeBtn()
    {
        Ad("106");
        ActivateSpecficPanel(PanelHome);
    }

    public void TopBarGunsBtn() => OpenGunShop();
    public void ModeGunsButton() => OpenGunShop();

    void OpenGunShop()
    {
        ActivateSpecficPanel(PanelGuns);
        Gunactivation(0);
        Ad("105");
    }

    public void TopBarSettingBtn() => OpenSettings();
    public void ModeSettingButton() => OpenSettings();

    void OpenSettings()
    {
        ActivateSpecficPanel(PanelSettings);
        Ad("101");
    }

    public void ModeCompaignButton()
    {
        ActivateSpecficPanel(PanelMissions);
        LevelLockUnlockFunction();
        Ad("105");
    }

    public void TopBarBackBtn()
    {
        Ad("106");
        int p = m_currentpanel;
        if (p == PanelSettings) ActivateSpecficPanel(PanelHome);
        else if (p == PanelHome)
        {
            Log.Info("-------------tuichu-------------");
            AdvertisingSystem.Control(AD.Quit, "");
        }
        else
        {
            int back = p - 1;
            ActivateSpecficPanel(back == PanelSettings ? PanelHome : back);
        }
    }

    // ---- missions ----
    /// <summary>Opens mission button i for every i up to "LevelUnlocked"; never locks, never touches the last child.</summary>
    public void LevelLockUnlockFunction()
    {
        if (!LevelObj.Exists()) return;
        var buttons = LevelObj!.Transform.Children;
        int unlocked = Prefs.GetInt("LevelUnlocked");
        for (int i = 1; i < buttons.Count - 1; i++)
        {
            if (i > unlocked) continue;
            var b = buttons[i];
            var button = b.GameObject.GetComponent<Button>();
            if (button != null) button.Interactable = true;
            if (b.Children.Count > 1) b.Children[1].GameObject.SetActive(false);
        }
    }

    public void SpecficLevelBtn(int LevelIndex)
    {
        Ad("105");
        Prefs.SetInt("SelectedLevel", LevelIndex);
        if (MissionText != null) MissionText.Content = MissionLabel(LevelIndex);
        if (MissionObjectiveText != null)
        {
            // A bad index shows an empty briefing rather than stopping halfway through the handler.
            string s = LevelIndex >= 0 && LevelIndex < LevelStatements.Length ? LevelStatements[LevelIndex] ?? "" : "";
            MissionObjectiveText.Content = s.Replace("\\n", "\n");
        }
        ActivateSpecficPanel(PanelBriefing);
    }

    string MissionLabel(int index)
    {
        if (!LevelObj.Exists()) return "";
        var buttons = LevelObj!.Transform.Children;
        if (index < 0 || index >= buttons.Count || buttons[index].Children.Count == 0) return "";
        return buttons[index].Children[0].GameObject.GetComponentInChildren<Text>(true)?.Content ?? "";
    }

    public void StatementPlayBtn()
    {
        Loading?.SetActive(true);
        ActivateSpecficPanel(PanelLoading);
        LevelLoad = Paradrop.Engine.Scenes.LoadAsync(LevelScene);
        Ad("107");
    }

    // ---- gun shop ----
    public void Gunactivation(int index)
    {
        SetGunShown(m_currentGun, false);
        m_currentGun = index;
        Log.Info(index.ToString(CultureInfo.InvariantCulture));
        CheckGunisLockOrUnlock(index);
        SetGunShown(index, true);
    }

    void SetGunShown(int i, bool shown)
    {
        if (i >= 0 && i < Guns.Length && Guns[i].Exists()) Guns[i]!.SetActive(shown);
        if (i >= 0 && i < GunsStatus.Length && GunsStatus[i].Exists()) GunsStatus[i]!.SetActive(shown);
    }

    public void NextButton()
    {
        Ad("108");
        int next = m_currentGun + 1;
        if (next == Guns.Length) next = 0;
        Gunactivation(next);
        CheckGunisLockOrUnlock(next);
    }

    public void PreButton()
    {
        Ad("108");
        int previous = (m_currentGun == 0 ? Guns.Length : m_currentGun) - 1;
        Gunactivation(previous);
        CheckGunisLockOrUnlock(previous);
    }

    public void SelectionOfGun()
    {
        Prefs.SetInt("SelectedWeapon", m_currentGun);
        ActivateSpecficPanel(PanelMode);
    }

    /// <summary>Pays for the shown gun and selects it, or shows the buy-info panel for a second.</summary>
    public void BuyingOfGun()
    {
        int g = m_currentGun;
        if (g >= 1 && g <= 5)
        {
            var (price, key, _) = GunPrices[g];
            int balance = Prefs.GetInt(key);
            if (balance >= price)
            {
                Prefs.SetInt(key, balance - price);
                SelectionOfGun();
                return;
            }
        }
        infoBuyGameObject?.SetActive(true);
        Invoke(nameof(hideInfoBuy), 1f);
    }

    public void hideInfoBuy() => infoBuyGameObject?.SetActive(false);

    public void CheckGunisLockOrUnlock(int i)
    {
        bool owned = Prefs.GetInt(SavedProgress.Gun(i)) != 0;
        if (owned || i == 0)
        {
            SelectGunButton?.SetActive(true);
            BuyGunButton?.SetActive(false);
            return;
        }
        BuyGunButton?.SetActive(true);
        SelectGunButton?.SetActive(false);
        if (i >= 1 && i <= 5 && BuyGunButton.Exists())
        {
            var label = BuyGunButton!.Transform.Children.Count > 0 ? BuyGunButton.Transform.Children[0].GameObject.GetComponentInChildren<Text>(true) : null;
            if (label != null) label.Content = GunPrices[i].label;
        }
    }

    // ---- settings ----
    public void OnSoundChange()
    {
        if (SoundSlid == null) return;
        Prefs.SetFloat("Sound", SoundSlid.Value);
        AudioListener.Volume = Prefs.GetFloat("Sound");
    }

    public void OnSenstivityChange()
    {
        if (SenstivitySlide == null) return;
        Prefs.SetFloat("Senstivity", SenstivitySlide.Value);
    }

    // ---- ad buttons ----
    public void MoreGame() => AdvertisingSystem.Control(AD.MoreExciting, "");
    public void YingSiZhengCe() => AdvertisingSystem.Control(AD.Yscl, "");

    public void HideBanner()
    {
        var ads = AdsManager.Instance;
        if (ads != null && ads.IsLive) ads.MoreGame();
    }

    public void ShowRewardedVideo() { }
}
