using Paradrop.Engine;
using Paradrop.Game.Ads;
using Paradrop.Game.Flow;
using Paradrop.Game.Scenes;

namespace Paradrop.Tests;

/// <summary>The main menu scene: first run, navigation, missions, the gun shop, settings and the ad panels.</summary>
public class MenuTests
{
    /// <summary>
    /// Each test holds its own instance in a using declaration, so the Runtime with its scenes,
    /// preferences and log is disposed when the test ends.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly Runtime Rt = new(new RuntimeOptions { EchoLog = false });
        /// <summary>
        /// A video lasts one second here. Tests that run 1.2 s after starting one therefore see it
        /// finish, while a few frames leave it playing.
        /// </summary>
        public readonly DesktopNativeAds Native = new() { VideoSeconds = 1f };
        /// <summary>
        /// Keys in the order they were written, repeats included. Values are not kept; read them
        /// through Int or Rt.Prefs.
        /// </summary>
        public readonly List<string> Writes = new();

        /// <summary>
        /// The order matters. The native side is installed before the menu loads because the menu
        /// talks to it while starting, and the seeds go in before the load so that the menu reads
        /// them, but before the Written handler too, so that they do not show up in Writes.
        /// </summary>
        public Fixture(Action<PreferenceStore>? prefs = null)
        {
            NativeAds.Use(Rt, Native);
            GameScenes.RegisterAll(Rt);
            prefs?.Invoke(Rt.Prefs);
            // The ad flag is set to 1 while the menu starts, even on a later start that writes
            // nothing else. Recording it would spoil the exact comparisons of Writes.
            Rt.Prefs.Written += k => { if (k != "Vorlan") Writes.Add(k); };
            Rt.Scenes.LoadNow(GameScenes.Menu);
            Rt.Step(1f / 60f);
        }

        /// <summary>
        /// After another scene has loaded this still gives the closed menu, whose IsLive is then
        /// false; the mission test depends on that.
        /// </summary>
        public MainmenuManager Menu => MainmenuManager.m_instance!;
        /// <summary>
        /// Finds hidden objects too, since many checks are about things that must not be showing.
        /// The ! only quiets the compiler, so a misspelt name fails where the result is used.
        /// </summary>
        public GameObject Obj(string name) => Rt.Scenes.FindIncludingInactive(name)!;
        /// <summary>
        /// True only if the object and all its parents are active. To read the object's own switch,
        /// whatever panel it sits on, use Obj(name).ActiveSelf.
        /// </summary>
        public bool Shown(string name) => Obj(name).ActiveInHierarchy;
        /// <summary>
        /// A click that the UI does not accept fails the test at once, so each call also checks
        /// that the button can be pressed at that moment.
        /// </summary>
        public void Click(string name) => Assert.True(Rt.Service<UISystem>().ClickByName(Rt, name), "could not click " + name);
        public int Int(string key) => Rt.Prefs.GetInt(key);
        /// <summary>
        /// The true argument includes inactive children, so text can be read while its object is
        /// hidden, as the support mail label is when the channel turns it off.
        /// </summary>
        public string Label(string name) => Obj(name).GetComponentInChildren<Text>(true)!.Content;
        public void Dispose() => Rt.Dispose();
    }

    /// <summary>
    /// Nothing is seeded, so the key "first" is missing and the menu writes its four defaults.
    /// Take(4) checks the head of the list and its order, not what may follow.
    /// </summary>
    [Fact]
    public void FirstRunWritesTheDefaultsInOrder_AndAFreshInstallShowsThem()
    {
        using var f = new Fixture();
        Assert.Equal(["first", "Sound", "Senstivity", "Gun0"], f.Writes.Take(4));
        Assert.Equal((1, 1f, 0.5f, 1), (f.Int("first"), f.Rt.Prefs.GetFloat("Sound"), f.Rt.Prefs.GetFloat("Senstivity"), f.Int("Gun0")));
        Assert.Equal(("0", "0"), (f.Label("CashText"), f.Label("GoldText")));
        Assert.Equal((1f, 0.5f, 1f), (f.Menu.SoundSlid!.Value, f.Menu.SenstivitySlide!.Value, AudioListener.Volume));
        Assert.Equal(MainmenuManager.PanelHome, f.Menu.m_currentpanel);

        f.Click("HomePlay");
        f.Click("ModeCampaign");
        // Collects the missions whose button accepts presses. With no progress saved that is index
        // 0 alone; a LevelUnlocked of 1 is enough to press Mission1 in the briefing test.
        var pressable = Enumerable.Range(0, MissionTable.Titles.Length).Where(i => f.Obj("Mission" + i).GetComponent<Button>()!.Interactable);
        Assert.Equal([0], pressable);
        f.Click("TopBarGuns");
        // The shop opens on gun 0, which offers selecting in place of buying.
        Assert.True(f.Shown("GunSelect"));
        Assert.False(f.Shown("GunBuy"));
    }

    [Fact]
    public void LaterStartsRestoreSlidersAndVolumeWithoutWritingThem_AndSlidersSave()
    {
        // A "first" of 1 marks a later start. The saved 1.7 lies above the slider's top, so the
        // slider shows 1 while the preference must keep 1.7.
        using var f = new Fixture(p => { p.SetInt("first", 1); p.SetFloat("Sound", 0.3f); p.SetFloat("Senstivity", 1.7f); p.SetInt("TotalCash", 1234); });
        // Placing the sliders during start must not run their saving path; otherwise the clamped 1
        // would overwrite the saved 1.7.
        Assert.Empty(f.Writes);
        Assert.Equal((0.3f, 1f, 0.3f), (f.Menu.SoundSlid!.Value, f.Menu.SenstivitySlide!.Value, AudioListener.Volume));
        Assert.Equal(1.7f, f.Rt.Prefs.GetFloat("Senstivity"));
        Assert.Equal("1234", f.Label("CashText"));

        // Assigning Value takes the same path as a player's change: preference and volume are
        // compared straight after, with no frame in between.
        f.Menu.SoundSlid.Value = 0.25f;
        f.Menu.SenstivitySlide.Value = 0.75f;
        Assert.Equal((0.25f, 0.25f, 0.75f), (f.Rt.Prefs.GetFloat("Sound"), AudioListener.Volume, f.Rt.Prefs.GetFloat("Senstivity")));
        // The tick sound, unlike the saved values, is looked for only after another frame has run.
        f.Rt.Step(1f / 60f);
        Assert.Contains(f.Rt.Audio.Played, e => e.Clip == "Slider tick");
    }

    /// <summary>
    /// Each row is the starting panel and the panel Back must lead to. Panels 1 to 4 go down by
    /// one, 5 and 6 jump to 0, and 0 stays where it is.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 0)]
    [InlineData(6, 0)]
    public void BackGoesOnePanelBack_SettingsAndShopGoHome_HomeAsksToQuit(int from, int expected)
    {
        using var f = new Fixture();
        f.Menu.ActivateSpecficPanel(from);
        // Starting the menu and switching panels may record calls of their own, so the list is
        // emptied to leave just those made by Back.
        f.Native.Calls.Clear();
        // Calls the handler directly, so the extra rules for the Escape key, such as open reward
        // panels, play no part here.
        f.Menu.TopBarBackBtn();
        Assert.Equal(expected, f.Menu.m_currentpanel);
        // Lists each active panel among the seven. Comparing with a single index catches a wrong
        // panel as well as an old one left open.
        Assert.Equal([expected], Enumerable.Range(0, 7).Where(i => f.Menu.MainmenuPanels[i]!.ActiveSelf));
        if (from == 0)
        {
            // On the home panel the usual 106 call still comes first, and the quit request follows
            // it.
            Assert.Equal([("ADShowNative", "106"), ("ADShowQuit", "")], f.Native.Calls);
            Assert.Equal(1, f.Rt.Log.Count("-------------tuichu-------------"));
        }
        else Assert.Equal([("ADShowNative", "106")], f.Native.Calls);
    }

    // Button, the panel it is pressed on, the panel it leads to, the native call it makes.
    [Theory]
    [InlineData("HomePlay", 0, 1, "ADShowNative", "106")]
    [InlineData("TopBarHome", 2, 0, "ADShowNative", "106")]
    [InlineData("TopBarGuns", 5, 6, "ADShowNative", "105")]
    [InlineData("ModeGuns", 1, 6, "ADShowNative", "105")]
    [InlineData("TopBarSettings", 3, 5, "ADShowNative", "101")]
    [InlineData("ModeSettings", 1, 5, "ADShowNative", "101")]
    [InlineData("ModeCampaign", 1, 2, "ADShowNative", "105")]
    [InlineData("GunNext", 6, 6, "ADShowNative", "108")]
    [InlineData("HomeMoreGames", 0, 0, "ADShowMoreExciting", "")]
    [InlineData("ModeMoreGames", 1, 1, "ADShowMoreExciting", "")]
    [InlineData("MissionsMoreGames", 2, 2, "ADShowMoreExciting", "")]
    [InlineData("SettingsMoreGames", 5, 5, "ADShowMoreExciting", "")]
    [InlineData("RewardMoreGames", 0, 0, "ADShowMoreExciting", "")]
    [InlineData("HomePrivacy", 0, 0, "YinSiZhengCe", "")]
    [InlineData("ModePrivacy", 1, 1, "YinSiZhengCe", "")]
    [InlineData("SettingsPrivacy", 5, 5, "YinSiZhengCe", "")]
    [InlineData("AdIcon", 0, 0, "ADShowNative", "107")]
    public void EachMenuButtonLeadsToItsPanelAndTellsTheNativeSide(string button, int on, int to, string call, string parameter)
    {
        using var f = new Fixture();
        f.Menu.ActivateSpecficPanel(on);
        // This button sits on a reward panel that must be opened first. That panel lies over the
        // menu without changing m_currentpanel, so the row still expects 0.
        if (button == "RewardMoreGames") f.Click("HomeFreeRewards");
        f.Native.Calls.Clear();
        f.Click(button);
        Assert.Equal(to, f.Menu.m_currentpanel);
        // Compares the whole list, so a second call or a missing one fails as well as a wrong
        // parameter.
        Assert.Equal([(call, parameter)], f.Native.Calls);
        // All the more-games buttons make the same native call; the log line tells the reward
        // panel's button from the others.
        Assert.Equal(button == "RewardMoreGames" ? 1 : 0, f.Rt.Log.Count("moreGame111"));
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that the next call counts as a
    /// new press. Each call moves time on by two frames.
    /// </summary>
    static void Escape(Fixture f)
    {
        f.Rt.Input.SetKey(KeyCode.Escape, true);
        f.Rt.Step(1f / 60f);
        f.Rt.Input.SetKey(KeyCode.Escape, false);
        f.Rt.Step(1f / 60f);
    }

    [Fact]
    public void EscapeClosesAnOpenRewardPanelBeforeGoingBack()
    {
        using var f = new Fixture();
        f.Click("HomePlay");
        f.Click("ModeCampaign");
        f.Click("MissionsUnlockOffer");
        Assert.True(f.Shown("RewardPanel2"));
        Escape(f); // its close button shows only after 5 s: Escape waits for it too
        Assert.True(f.Shown("RewardPanel2"));
        Assert.Equal(2, f.Menu.m_currentpanel);
        // Together with the two frames already spent in Escape this passes the five-second mark,
        // so the close button is showing when the next press comes.
        f.Rt.RunSeconds(5f);
        // One press does one thing: this one closes the reward panel and leaves the missions panel
        // open, and the following one goes from panel 2 to 1.
        Escape(f);
        Assert.False(f.Shown("RewardPanel2"));
        Assert.Equal(2, f.Menu.m_currentpanel);
        Escape(f);
        Assert.Equal(1, f.Menu.m_currentpanel);

        f.Click("TopBarHome");
        f.Click("HomeFreeRewards");
        f.Click("RewardVideo1"); // a video over the reward panel
        Escape(f);
        Assert.False(f.Shown("RewardPanel1"));
        Escape(f); // on the home panel now, but the playing video keeps Back to itself
        // The two presses took four frames, about 0.07 s, so the one-second video is still running
        // and no quit prompt may have opened over it.
        var overlay = GameObject.FindObjectOfType<DesktopAdOverlay>()!;
        Assert.True(overlay.VideoShowing);
        Assert.False(overlay.QuitPromptShowing);
    }

    [Fact]
    public void EscapeOnTheQuitPromptMeansStay()
    {
        using var f = new Fixture();
        void Escape() => MenuTests.Escape(f);
        var overlay = GameObject.FindObjectOfType<DesktopAdOverlay>();
        Escape();
        // The overlay may not exist before the first prompt, so the lookup is repeated after the
        // key press if the earlier one found nothing.
        overlay ??= GameObject.FindObjectOfType<DesktopAdOverlay>()!;
        Assert.True(overlay.QuitPromptShowing);
        Escape();
        Assert.False(overlay.QuitPromptShowing);
        Assert.Equal(0, f.Menu.m_currentpanel);
        Escape(); // and the next Back asks again
        Assert.True(overlay.QuitPromptShowing);
        // The No button has the same result as Escape: the prompt closes and no quit is requested.
        f.Click("NativeQuitNo");
        Assert.False(overlay.QuitPromptShowing);
        Assert.False(f.Rt.App.QuitRequested);
    }

    [Fact]
    public void CarouselWrapsBothWaysAndShowsOneGunWithItsStatus()
    {
        using var f = new Fixture();
        f.Click("TopBarGuns");
        Assert.Equal(("ADShowNative", "105"), f.Native.Calls[^1]);
        // Walks all six slots, so exactly one gun and the status object with the same index must
        // be active.
        void Expect(int gun)
        {
            Assert.Equal(gun, f.Menu.m_currentGun);
            for (int i = 0; i < 6; i++)
            {
                Assert.Equal(i == gun, f.Menu.Guns[i]!.ActiveSelf);
                Assert.Equal(i == gun, f.Menu.GunsStatus[i]!.ActiveSelf);
            }
        }
        Expect(0);
        // Stepping back from 0 must give 5, and the next step forward must give 0 rather than 6.
        // Moving through the guns reports 108, while opening the shop reported 105.
        f.Click("GunPrev");
        Expect(5);
        Assert.Equal(("ADShowNative", "108"), f.Native.Calls[^1]);
        f.Click("GunNext");
        Expect(0);
        for (int i = 1; i <= 5; i++) { f.Click("GunNext"); Expect(i); }
        f.Click("GunNext");
        Expect(0);
    }

    /// <summary>
    /// Columns are gun, cash, gold, whether the purchase succeeds, then cash and gold afterwards.
    /// Gun 3 takes 2000 of 2500 cash. Gun 2 is bought with exactly 1500 and refused at 1499. Gun 5
    /// takes 15 gold and leaves the 7 cash alone.
    /// </summary>
    [Theory]
    [InlineData(3, 2500, 0, true, 500, 0)]
    [InlineData(2, 1500, 0, true, 0, 0)]
    [InlineData(2, 1499, 0, false, 1499, 0)]
    [InlineData(1, 999, 50, false, 999, 50)]
    [InlineData(4, 0, 9, false, 0, 9)]
    [InlineData(5, 7, 15, true, 7, 0)]
    public void PurchasePaysAndSelects_OrShowsTheBuyInfoForOneSecond(int gun, int cash, int gold, bool bought, int cashAfter, int goldAfter)
    {
        // The 9 matches none of the six guns, so a refused purchase that still changed the
        // selection would be noticed.
        using var f = new Fixture(p => { p.SetInt("TotalCash", cash); p.SetInt("TotalGold", gold); p.SetInt("SelectedWeapon", 9); });
        f.Click("TopBarGuns");
        // The shop opens at gun 0, so this many steps reach the wanted gun. The same holds when it
        // is reopened after a purchase.
        for (int i = 0; i < gun; i++) f.Click("GunNext");
        Assert.Equal(MainmenuManager.GunPrices[gun].label, f.Label("GunPrice"));
        f.Click("GunBuy");
        Assert.Equal((cashAfter, goldAfter), (f.Int("TotalCash"), f.Int("TotalGold")));
        if (bought)
        {
            Assert.Equal(gun, f.Int("SelectedWeapon"));
            Assert.Equal(MainmenuManager.PanelMode, f.Menu.m_currentpanel);
            // Reads the object's own switch, because Shown would also be false if merely a parent
            // were hidden.
            Assert.False(f.Obj("BuyInfo").ActiveSelf);
            // Ownership is not kept: the shop offers the gun for its price again.
            f.Click("ModeGuns");
            for (int i = 0; i < gun; i++) f.Click("GunNext");
            Assert.True(f.Shown("GunBuy"));
            Assert.Equal(MainmenuManager.GunPrices[gun].label, f.Label("GunPrice"));
        }
        else
        {
            Assert.Equal(9, f.Int("SelectedWeapon"));
            Assert.Equal(MainmenuManager.PanelGuns, f.Menu.m_currentpanel);
            Assert.True(f.Shown("BuyInfo"));
            // The two waits lie on either side of the one-second limit: the message is still up at
            // 0.9 s and gone at 1.1 s.
            f.Rt.RunSeconds(0.9f);
            Assert.True(f.Shown("BuyInfo"));
            f.Rt.RunSeconds(0.2f);
            Assert.False(f.Shown("BuyInfo"));
            // A second refused attempt brings the message back, so that the tap can be tested
            // before the timer runs out.
            f.Click("GunBuy");
            f.Click("BuyInfo"); // a tap dismisses it at once
            Assert.False(f.Shown("BuyInfo"));
            Assert.Equal((cashAfter, goldAfter), (f.Int("TotalCash"), f.Int("TotalGold")));
        }
    }

    [Fact]
    public void SelectingGunZeroIsFree()
    {
        // Having some cash makes a wrongly charged price visible. Selecting leads to the mode
        // panel, as a purchase does.
        using var f = new Fixture(p => p.SetInt("TotalCash", 50));
        f.Click("TopBarGuns");
        f.Click("GunSelect");
        Assert.Equal((0, 50, MainmenuManager.PanelMode), (f.Int("SelectedWeapon"), f.Int("TotalCash"), f.Menu.m_currentpanel));
    }

    [Fact]
    public void MissionButtonShowsTheBriefing_AndPlayLoadsTheLevelWithTheBarFollowing()
    {
        // LevelUnlocked 1 opens missions 0 and 1, which makes Mission1 pressable below.
        using var f = new Fixture(p => { p.SetInt("first", 1); p.SetInt("LevelUnlocked", 1); });
        f.Click("HomePlay");
        f.Click("ModeCampaign");
        f.Native.Calls.Clear();
        f.Click("Mission1");
        Assert.Equal([("ADShowNative", "105")], f.Native.Calls);
        Assert.Equal(1, f.Int("SelectedLevel"));
        Assert.Equal(MissionTable.Titles[1], f.Menu.MissionText!.Content);
        // The table holds a backslash followed by the letter n. The menu shows a real line break
        // instead, and the table entry itself stays as it was, as the last check confirms.
        Assert.Equal(MissionTable.LevelStatements[1].Replace("\\n", "\n"), f.Menu.MissionObjectiveText!.Content);
        Assert.Contains('\n', f.Menu.MissionObjectiveText.Content);
        Assert.Equal(MainmenuManager.PanelBriefing, f.Menu.m_currentpanel);

        f.Click("BriefingPlay");
        Assert.Equal(("ADShowNative", "107"), f.Native.Calls[^1]);
        Assert.True(f.Shown("LoadingIndicator"));
        // The loading panel covers the top bar, and Escape does not reach behind it either
        // (back on the briefing its Play would start a second load).
        Escape(f);
        Assert.Equal((GameScenes.Menu, MainmenuManager.PanelLoading), (f.Rt.Scenes.Active.BuildIndex, f.Menu.m_currentpanel));
        Assert.True(f.Shown("LoadingIndicator"));
        var fill = f.Obj("LoadingBarFill").GetComponent<Image>()!;
        var seen = new List<float>();
        // The limit of 200 frames, about 3.3 s, makes a stuck load fail instead of looping
        // forever. The bar is sampled only while the menu scene is active, since it belongs to
        // that scene.
        for (int i = 0; i < 200 && f.Rt.Scenes.Active.BuildIndex == GameScenes.Menu; i++)
        {
            f.Rt.Step(1f / 60f);
            if (f.Rt.Scenes.Active.BuildIndex == GameScenes.Menu) seen.Add(fill.FillAmount);
        }
        Assert.Equal(GameScenes.Level, f.Rt.Scenes.Active.BuildIndex);
        // Needs at least six samples, a last value above the first, and no step down in between;
        // equal neighbours are allowed.
        Assert.True(seen.Count > 5 && seen[^1] > seen[0] && seen.SequenceEqual(seen.Order()), string.Join(",", seen));
        // The menu is gone but its descriptions stay readable.
        Assert.False(f.Menu.IsLive);
        Assert.Equal(MissionTable.LevelStatements[1], f.Menu.LevelStatements[1]);
    }

    [Fact]
    public void EveryMissionOfTheLevelTableHasItsButtonAndBriefing()
    {
        // The three arrays are matched by index. A new mission therefore needs a title and a
        // statement at the same position, both using the level's name, with the title ending in
        // it.
        Assert.Equal(LevelMissions.All.Length, MissionTable.Titles.Length);
        Assert.Equal(LevelMissions.All.Length, MissionTable.LevelStatements.Length);
        for (int i = 0; i < LevelMissions.All.Length; i++)
        {
            Assert.EndsWith(LevelMissions.All[i].Name, MissionTable.Titles[i]);
            Assert.Contains(LevelMissions.All[i].Name, MissionTable.LevelStatements[i]);
        }
    }

    [Fact]
    public void RewardFourSetsMissionsOpenToTen_EvenFromAbove()
    {
        using var f = new Fixture(p => { p.SetInt("first", 1); p.SetInt("LevelUnlocked", 12); });
        f.Click("HomePlay");
        f.Click("ModeCampaign");
        int n = MissionTable.Titles.Length;
        // The scene's locks stay until opened: "LevelUnlocked" 12 opened them all on entry.
        Assert.All(Enumerable.Range(0, n), i => Assert.True(f.Obj("Mission" + i).GetComponent<Button>()!.Interactable));
        // The answer arrives as text: an object name, a method name and a reward index. Renaming
        // the object or the method breaks this route without a compile error.
        f.Obj("AdsManager").SendMessage("VorlanADCallBack", "4");
        // Reward 4 assigns 10 rather than raising the value to at least 10, so 12 comes down.
        Assert.Equal(10, f.Int("LevelUnlocked"));
    }

    [Fact]
    public void RewardFourOpensTheLockedMissionButtons_ButNotTheLastChild()
    {
        using var g = new Fixture(p => p.SetInt("first", 1));
        int n = MissionTable.Titles.Length;
        g.Click("HomePlay");
        g.Click("ModeCampaign");
        // The mission buttons are children of this object, and the last child is a "coming soon"
        // entry that is no mission. Its state is noted first so that the reward can be shown to
        // leave it alone.
        var list = g.Menu.LevelObj!.Transform.Children;
        var lastBefore = list[^1].GameObject.ActiveSelf;
        g.Obj("AdsManager").SendMessage("VorlanADCallBack", "4");
        for (int i = 0; i < n; i++)
        {
            Assert.True(g.Obj("Mission" + i).GetComponent<Button>()!.Interactable);
            Assert.False(g.Obj("Lock" + i).ActiveSelf);
        }
        Assert.Equal(lastBefore, list[^1].GameObject.ActiveSelf);
        Assert.Equal("MissionsComingSoon", list[^1].GameObject.Name);

        // With the menu closed only the key changes.
        Assert.True(g.Menu.IsLive);
        g.Rt.Scenes.LoadNow(GameScenes.Boot);
        // The first reward has already left 10 here, so the value is lowered to make the second
        // one visible. Rewards.Apply is called directly because the menu scene is gone, and it
        // must cope without logging an error.
        g.Rt.Prefs.SetInt("LevelUnlocked", 3);
        Rewards.Apply("4");
        Assert.Equal(10, g.Int("LevelUnlocked"));
        Assert.DoesNotContain(g.Rt.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Columns are the reward index, the cash and gold added to 100 and 1, and the keys in the
    /// order written. Index 1 writes cash before gold, and indexes 5 and empty write nothing.
    /// </summary>
    [Theory]
    [InlineData("1", 1000, 10, "TotalCash,TotalGold")]
    [InlineData("2", 0, 5, "TotalGold")]
    [InlineData("3", 500, 0, "TotalCash")]
    [InlineData("5", 0, 0, "")]
    [InlineData("", 0, 0, "")]
    public void RewardTableAddsToTheBalancesInItsOrder(string index, int cash, int gold, string writes)
    {
        using var f = new Fixture(p => { p.SetInt("first", 1); p.SetInt("TotalCash", 100); p.SetInt("TotalGold", 1); p.SetInt("LevelUnlocked", 2); });
        f.Writes.Clear();
        f.Obj("AdsManager").SendMessage("VorlanADCallBack", index);
        Assert.Equal((100 + cash, 1 + gold, 2), (f.Int("TotalCash"), f.Int("TotalGold"), f.Int("LevelUnlocked")));
        Assert.Equal(writes, string.Join(",", f.Writes));
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("", 1)]
    [InlineData("false", 1)]
    [InlineData("1", 1)]
    public void GetNumCallBackTurnsTheChannelPanelsOffOnlyForZero(string index, int vorlan)
    {
        using var f = new Fixture();
        // Nothing seeded this flag: starting the menu has already turned it on, so a result of 0
        // must come from the callback.
        Assert.Equal(1, f.Int("Vorlan"));
        f.Obj("AdsManager").SendMessage("GetNumCallBack", index);
        Assert.Equal(vorlan, f.Int("Vorlan"));
    }

    [Fact]
    public void ChannelPanelsHiddenByZeroStayHidden_EvenAfterTheFlagReturns()
    {
        using var f = new Fixture();
        Assert.True(f.Shown("HomeFreeRewards"));
        f.Obj("AdsManager").SendMessage("GetNumCallBack", "0");
        // The panels are checked after a frame has run, not straight after the message.
        f.Rt.Step(1f / 60f);
        Assert.False(f.Shown("HomeFreeRewards"));
        // Another manager (a later menu visit) removes itself but turns the flag back on.
        new GameObject("AdsManager").AddComponent<AdsManager>();
        // Gives the duplicate a few frames to remove itself. The count that follows includes
        // inactive objects, so a merely switched-off duplicate would fail it.
        f.Rt.RunFrames(3);
        Assert.Equal(1, f.Int("Vorlan"));
        Assert.Single(f.Rt.Scenes.FindObjectsOfType<AdsManager>(true));
        Assert.False(f.Shown("HomeFreeRewards"));
    }

    [Fact]
    public void RewardVideosPayOnlyWhenWatched()
    {
        using var f = new Fixture(p => { p.SetInt("first", 1); p.SetInt("TotalCash", 10); });
        f.Click("HomeFreeRewards");
        f.Click("RewardVideo1");
        Assert.Equal(("ADShowVideo", "1"), f.Native.Calls[^1]);
        // Outlasts the one-second video. Reward 1 then adds 1000 cash to the 10 and 10 gold to
        // none, and the label on screen follows.
        f.Rt.RunSeconds(1.2f);
        Assert.Equal((1010, 10, "1010"), (f.Int("TotalCash"), f.Int("TotalGold"), f.Label("CashText")));

        f.Click("RewardCash");
        Assert.Equal(("TestADShowVideo", "3"), f.Native.Calls[^1]);
        f.Rt.RunFrames(2);
        // Closes the video after two frames. The wait that follows is longer than a whole video,
        // which shows that no late payment arrives either.
        f.Click("NativeAdClose");
        f.Rt.RunSeconds(1.5f);
        Assert.Equal(1010, f.Int("TotalCash"));

        f.Click("RewardCash");
        f.Rt.RunSeconds(1.2f);
        Assert.Equal(1510, f.Int("TotalCash"));
    }

    [Fact]
    public void SecondRewardPanelShowsItsCloseButtonAfterFiveSeconds_AndItsVideoOpensMissions()
    {
        using var f = new Fixture(p => { p.SetInt("first", 1); p.SetInt("LevelUnlocked", 0); });
        f.Click("HomePlay");
        f.Click("ModeCampaign");
        f.Click("MissionsUnlockOffer");
        f.Rt.Step(1f / 60f);
        Assert.False(f.Obj("RewardClose2").ActiveSelf);
        // With the frame before it this makes about 4.82 s, just short of five. The next 0.3 s
        // brings it to about 5.12 s, when the button must be there.
        f.Rt.RunSeconds(4.8f);
        Assert.False(f.Obj("RewardClose2").ActiveSelf);
        f.Rt.RunSeconds(0.3f);
        Assert.True(f.Obj("RewardClose2").ActiveSelf);
        f.Click("RewardVideo2");
        f.Rt.RunSeconds(1.2f);
        Assert.Equal(10, f.Int("LevelUnlocked"));
        // Mission3 was locked at the start and opens at once, without loading the menu again.
        Assert.True(f.Obj("Mission3").GetComponent<Button>()!.Interactable);
    }

    [Theory]
    [InlineData(true, "help@example.org")]
    [InlineData(false, "")]
    public void ChannelAnswerShapesTheHomePanel(bool on, string mail)
    {
        using var f = new Fixture();
        // The Fixture has already loaded a menu with the default answers, so the scene is loaded
        // again below to build one from these. YsclBtn gets the opposite value to show that the
        // privacy button follows its own answer.
        f.Native.MoreGames = on;
        f.Native.ShowMail = on;
        f.Native.ShowAdIcon = on;
        f.Native.YsclBtn = !on;
        f.Native.Mail = mail;
        f.Rt.Scenes.LoadNow(GameScenes.Menu);
        f.Rt.RunFrames(2);
        Assert.Equal((on, !on, on, on), (f.Shown("HomeMoreGames"), f.Shown("HomePrivacy"), f.Obj("HomeSupportMail").ActiveSelf, f.Shown("AdIcon")));
        Assert.Equal("客服邮箱:" + mail, f.Label("HomeSupportMail"));
    }

    /// <summary>
    /// The ends and the middle of the slider give 0.4, 2 and 10, each five times the one before.
    /// Values above 1 count as 1, and NaN gives the middle value. The comparison is to three
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 10f)]
    [InlineData(3f, 10f)]
    [InlineData(float.NaN, 2f)]
    public void SensitivitySliderMapsToTheLookMultiplier(float slider, float multiplier) =>
        Assert.Equal(multiplier, LookSensitivity.FromSlider(slider), 3);

    [Theory]
    [InlineData(null, 2f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 10f)]
    [InlineData(0f, 0.4f)]
    public void TheLevelsLookUsesTheSavedSensitivity(float? saved, float expected)
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        GameScenes.RegisterAll(rt);
        // A null row matches no float, so the key stays missing and the level must fall back to 2,
        // the same as a saved 0.5. A saved 0 is a real setting and gives 0.4.
        if (saved is float v) rt.Prefs.SetFloat("Senstivity", v);
        rt.Scenes.LoadNow(GameScenes.Level);
        rt.Step(1f / 60f);
        Assert.Equal(expected, rt.Scenes.FindObjectOfType<HUD>(true)!.sensitivity, 3);
    }
}
