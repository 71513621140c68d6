/*
 * Builds the main menu scene entirely in code: a 3D hangar, a menu canvas with a top bar and seven
 * panels, and a second canvas with two reward panels. Build runs the steps in dependency order.
 * The hangar yields the turntable and camera, then MainmenuManager is created so that buttons can
 * bind to its methods, and the reward panels come before the home and mission panels whose buttons
 * open them. Each panel builder returns its root object and stores on the manager the texts,
 * sliders and objects it will need at run time. The gun tables share one index with the models,
 * status boxes and prices.
 */
using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Ads;
using Paradrop.Game.Flow;

namespace Paradrop.Game.Scenes;

/// <summary>
/// Scene 1, the main menu: a hangar with the shop's gun turning on a stand behind the menu
/// panels, the top bar with the balances, the home, mode, mission, briefing, loading, settings and
/// gun-shop panels, and the two reward panels. Every button has a unique object name.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// The alpha below 1 on the bar, panel and button colours lets the turning gun and hangar show
    /// through the menu.
    /// </summary>
    static readonly Color BarColor = new(0.04f, 0.06f, 0.08f, 0.88f);
    static readonly Color PanelColor = new(0.06f, 0.08f, 0.1f, 0.86f);
    /// <summary>
    /// Marks the main action of a panel, such as PLAY or START MISSION, and also fills the loading
    /// and gun stat bars.
    /// </summary>
    static readonly Color Accent = new(0.93f, 0.55f, 0.12f, 0.96f);
    static readonly Color ButtonColor = new(0.12f, 0.15f, 0.18f, 0.94f);
    static readonly Color Gold = new(1f, 0.82f, 0.3f);
    static readonly Color Muted = new(0.7f, 0.74f, 0.78f);

    /// <summary>
    /// The length of this array sets how many guns the shop builds. A new gun also needs an entry
    /// at the same index in GunStats, GunLengths, GunCentres and MainmenuManager.GunPrices, and a
    /// model that MenuArt.GunModel can make for that index.
    /// </summary>
    public static readonly string[] GunNames = { "P9 PISTOL", "VX SMG", "AR-7 RIFLE", "M870 SHOTGUN", "LR-50 SNIPER", "M60 MACHINE GUN" };
    // Damage, fire rate, range, mobility, 0..1: what the shop's status display shows.
    static readonly float[][] GunStats =
    {
        new[] { 0.3f, 0.45f, 0.3f, 0.95f }, new[] { 0.35f, 0.9f, 0.4f, 0.8f }, new[] { 0.55f, 0.75f, 0.65f, 0.6f },
        new[] { 0.9f, 0.25f, 0.2f, 0.55f }, new[] { 1f, 0.15f, 1f, 0.3f }, new[] { 0.65f, 0.85f, 0.7f, 0.25f },
    };

    // Model length and the Z of its middle, to centre each gun over the stand.
    static readonly float[] GunLengths = { 0.3f, 0.8f, 1.25f, 1.2f, 1.3f, 1.2f };
    /// <summary>
    /// Measured on the unscaled model, so BuildGunShop multiplies it by the gun's scale before
    /// shifting the gun back over the stand.
    /// </summary>
    static readonly float[] GunCentres = { 0.02f, 0.0f, 0.12f, 0.05f, 0.15f, 0.08f };

    /// <summary>
    /// Leaves the scene with the home panel showing, the other six menu panels and both reward
    /// panels inactive, and gun 0 on the stand.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Both results are used further down: the gun shop parents its models to the turntable,
        // and the camera receives the rig that is linked to the manager.
        BuildHangar(scene, out var turntable, out var camera);

        // The manager must exist before any panel is built, because the builders pass its methods
        // as click handlers and fill in its fields.
        var managerGo = new GameObject("MainmenuManager");
        var menu = managerGo.AddComponent<MainmenuManager>();
        var backKey = managerGo.AddComponent<MenuBackKey>();
        backKey.menu = menu;
        camera.AddComponent<MenuCameraRig>().menu = menu;

        // The answer receiver and the ad manager (each removes itself when one is already live).
        AdObjects.CreateReceiver();
        new GameObject("AdsManager").AddComponent<AdsManager>();

        var music = new GameObject("MenuMusic").AddComponent<AudioSource>();
        music.Clip = MenuArt.MenuMusic;
        music.Loop = true;
        music.Volume = 0.55f;
        music.PlayOnAwake = true;
        // This source neither loops nor is told to play on awake. The settings panel receives it
        // and plays it while the sound slider moves.
        var tick = new GameObject("SliderTick").AddComponent<AudioSource>();
        tick.Clip = MenuArt.Tick;

        var canvas = Ui.Canvas("MenuCanvas").Transform;
        BuildTopBar(canvas, menu);
        // The 64 units left free at the top match the height of the top bar, so panels placed in
        // this container do not run under it. Change both numbers together.
        var panels = Ui.Stretched(canvas, "Panels", 0, 0, 0, 64).Transform;
        // The reward panels get a canvas of their own with an explicit sorting order, so they can
        // lie over whichever menu panel is open and are not part of the MainmenuPanels switching.
        var rewards = Ui.Canvas("RewardCanvas", sortingOrder: 10).Transform;
        var (reward1, reward2) = BuildRewardPanels(rewards);
        // The two arrays run in parallel: the close button at index 0 belongs to the panel at
        // index 0. Keep the same order in both when adding a modal.
        backKey.modals = [reward1, reward2];
        // A panel without its VorlanAD component would throw here, while a null close object only
        // gives a null entry. The lookup works only after BuildRewardPanels has assigned both
        // close fields.
        backKey.modalCloseButtons = [reward1.GetComponent<VorlanAD1>()!.close?.GetComponent<Button>(), reward2.GetComponent<VorlanAD2>()!.close?.GetComponent<Button>()];

        // Position is the panel's identity: 0 home, 1 mode, 2 missions, 3 briefing, 4 loading, 5
        // settings, 6 gun shop. The loading panel alone is parented to the canvas, after the
        // Panels container, so that it can lie over the top bar as well.
        menu.MainmenuPanels = new GameObject?[]
        {
            BuildHome(panels, menu, reward1),
            BuildMode(panels, menu),
            BuildMissions(panels, menu, reward2),
            BuildBriefing(panels, menu),
            BuildLoading(canvas, menu),
            BuildSettings(panels, menu, tick),
            BuildGunShop(panels, menu, turntable),
        };
        // Starts at 1 so that the home panel stays active as the first one seen. The panels are
        // hidden only after they are fully built.
        for (int i = 1; i < menu.MainmenuPanels.Length; i++) menu.MainmenuPanels[i]!.SetActive(false);
        menu.LevelStatements = MissionTable.LevelStatements;
    }

    // ---- the 3D backdrop ----
    static void BuildHangar(Scene scene, out Transform turntable, out GameObject camera)
    {
        // Fog begins at 30, beyond the far door about 18 units from the camera, so the hangar
        // stays clear. The far edge of the field is about 134 away, close to FogEnd at 140, so it
        // fades into the haze instead of ending in a hard line.
        var rs = RenderSettings.Of(scene);
        rs.AmbientColor = new Color(0.32f, 0.34f, 0.38f);
        rs.Fog = true;
        rs.FogColor = new Color(0.55f, 0.6f, 0.66f);
        rs.FogStart = 30f;
        rs.FogEnd = 140f;
        rs.SkyTop = new Color(0.22f, 0.42f, 0.72f);
        rs.SkyHorizon = new Color(0.78f, 0.74f, 0.66f);

        camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClip = 300f;
        camera.Transform.Position = new Vector3(-1.1f, 2f, -4.4f);
        // The aim point lies to the left of the stand at x = 0, which moves the gun right of the
        // screen centre and leaves the left side free for the home panel's title and buttons.
        camera.Transform.LookAt(new Vector3(-1.6f, 1.5f, 1.5f));

        var sun = new GameObject("Sun");
        var sl = sun.AddComponent<Light>();
        sl.Type = LightType.Directional;
        sl.Color = new Color(1f, 0.93f, 0.8f);
        sl.Intensity = 0.9f;
        sun.Transform.Rotation = Quat.Euler(40f, 200f, 0f);

        var concrete = new Material("Hangar floor", new Color(0.42f, 0.42f, 0.4f));
        var wall = new Material("Hangar wall", new Color(0.36f, 0.4f, 0.38f));
        var steel = new Material("Hangar steel", new Color(0.25f, 0.27f, 0.3f));
        var stripe = new Material("Floor stripe", new Color(0.85f, 0.68f, 0.1f));
        var olive = new Material("Crate olive", new Color(0.3f, 0.35f, 0.2f));
        var crateWood = new Material("Crate wood", new Color(0.5f, 0.36f, 0.2f));
        var tarmac = new Material("Tarmac", new Color(0.22f, 0.23f, 0.24f));
        var grass = new Material("Grass", new Color(0.33f, 0.45f, 0.22f));
        // Unlit and emissive only makes the lamp boxes themselves look bright. The light that
        // falls on the hangar comes from the point lights created beside them.
        var lamp = new Material("Lamp", new Color(1f, 0.95f, 0.8f)) { Unlit = true, Emission = new Color(1f, 0.9f, 0.7f) };
        var red = new Material("Stand red", new Color(0.55f, 0.12f, 0.1f));

        var hangar = new GameObject("Hangar").Transform;
        // Boxes are placed by their centre, so y = -0.1 with a height of 0.2 puts the floor's
        // surface at exactly 0. Everything standing in the hangar counts its height from there.
        MenuArt.Box(hangar, "Floor", concrete, new(0, -0.1f, 2f), new(20f, 0.2f, 24f));
        // A centre at 0.005 and a thickness of 0.01 rest the stripe on the floor with its top at
        // 0.01. A top level with the floor would make the two surfaces flicker.
        MenuArt.Box(hangar, "StripeL", stripe, new(-3.5f, 0.005f, 2f), new(0.15f, 0.01f, 20f));
        MenuArt.Box(hangar, "StripeR", stripe, new(3.5f, 0.005f, 2f), new(0.15f, 0.01f, 20f));
        MenuArt.Box(hangar, "WallLeft", wall, new(-10f, 4f, 2f), new(0.3f, 8f, 24f));
        MenuArt.Box(hangar, "WallRight", wall, new(10f, 4f, 2f), new(0.3f, 8f, 24f));
        MenuArt.Box(hangar, "WallBack", wall, new(0, 4f, -10f), new(20f, 8f, 0.3f));
        // The far end is an open door onto the airfield.
        MenuArt.Box(hangar, "DoorPostL", wall, new(-8.5f, 4f, 14f), new(3f, 8f, 0.3f));
        // Each post is 3 wide and centred 8.5 from the middle, so it spans 7 to 10 and leaves a
        // gap of 14. The lintel is 14 wide and hangs from 8 down to 6, which makes the doorway 14
        // by 6.
        MenuArt.Box(hangar, "DoorPostR", wall, new(8.5f, 4f, 14f), new(3f, 8f, 0.3f));
        MenuArt.Box(hangar, "DoorLintel", wall, new(0, 7f, 14f), new(14f, 2f, 0.3f));
        MenuArt.Box(hangar, "Roof", steel, new(0, 8.1f, 2f), new(20.5f, 0.2f, 24.5f));
        // Six beams at z = -8, -4, 0, 4, 8 and 12, just under the roof.
        for (int i = 0; i < 6; i++)
            MenuArt.Box(hangar, "Beam" + i, steel, new(0, 7.6f, -8f + i * 4f), new(20f, 0.35f, 0.35f));
        for (int i = 0; i < 3; i++)
        {
            // Gives lamps at z = -4, 2 and 8, each midway between two beams.
            var lampPos = new Vector3(0, 7.2f, -4f + i * 6f);
            MenuArt.Box(hangar, "Lamp" + i, lamp, lampPos, new(1.6f, 0.12f, 0.5f));
            var lg = new GameObject("HangarLight" + i, hangar);
            // The light sits 0.4 below the lamp's centre, clear of the 0.12 thick box. This is a
            // world position, and it lines up with the lamp because the hangar root stays at the
            // origin.
            lg.Transform.Position = lampPos - new Vector3(0, 0.4f, 0);
            var l = lg.AddComponent<Light>();
            l.Type = LightType.Point;
            l.Range = 14f;
            l.Intensity = 1.2f;
            l.Color = new Color(1f, 0.92f, 0.78f);
        }
        // The ground surfaces are layered to avoid flicker where they overlap: the field's top is
        // at -0.02, the hangar floor at 0 and the runway at 0.01. The runway marks then start at
        // 0.01 and rise to 0.03.
        MenuArt.Box(hangar, "Runway", tarmac, new(0, -0.09f, 60f), new(18f, 0.2f, 90f));
        MenuArt.Box(hangar, "Field", grass, new(0, -0.12f, 60f), new(220f, 0.2f, 140f));
        for (int i = 0; i < 8; i++)
            MenuArt.Box(hangar, "RunwayMark" + i, stripe, new(0, 0.02f, 22f + i * 10f), new(0.4f, 0.02f, 4f));

        // Supplies along the walls.
        var crates = new (Vector3 pos, float size, float yaw, Material mat)[]
        {
            (new(-7.8f, 0.6f, 4f), 1.2f, 10f, olive), (new(-7.9f, 1.8f, 4.1f), 1.2f, -8f, olive), (new(-6.5f, 0.5f, 5.6f), 1f, 30f, crateWood),
            (new(7.5f, 0.6f, -2f), 1.2f, -15f, crateWood), (new(7.8f, 0.6f, 0f), 1.2f, 5f, olive), (new(-7.6f, 0.5f, -5f), 1f, 0f, crateWood),
            (new(6.8f, 0.45f, 7f), 0.9f, 40f, olive),
        };
        // Each crate is a cube, so its centre height is half its size when it stands on the floor:
        // 0.6 for a size of 1.2. The second crate is at 1.8, one full crate higher, because it is
        // stacked on the first.
        for (int i = 0; i < crates.Length; i++)
            MenuArt.Box(hangar, "Crate" + i, crates[i].mat, crates[i].pos, Vector3.One * crates[i].size, new(0, crates[i].yaw, 0));
        // The remainder of i by 2 staggers the barrels into two columns, x = 8.6 for even and 7.8
        // for odd, while z grows by 0.7 each time.
        for (int i = 0; i < 4; i++)
            MenuArt.Part(hangar, "Barrel" + i, MenuArt.Cylinder, red, new(8.6f - (i % 2) * 0.8f, 0.55f, 4f + i * 0.7f), new(0.7f, 1.1f, 0.7f));

        // The gun stand.
        var stand = new GameObject("GunStand", hangar).Transform;
        // The three cylinders overlap slightly so that no gap shows: the base ends at 0.12 and the
        // column starts at 0.10, then the column ends at 1.14 and the top starts at 1.12.
        MenuArt.Part(stand, "StandBase", MenuArt.Cylinder, steel, new(0, 0.06f, 0), new(1.8f, 0.12f, 1.8f));
        MenuArt.Part(stand, "StandColumn", MenuArt.Cylinder, red, new(0, 0.62f, 0), new(0.5f, 1.04f, 0.5f));
        MenuArt.Part(stand, "StandTop", MenuArt.Cylinder, steel, new(0, 1.15f, 0), new(1.1f, 0.06f, 1.1f));
        var spot = new GameObject("StandLight", stand);
        spot.Transform.Position = new Vector3(0, 3.2f, -1.2f);
        spot.Transform.LookAt(new Vector3(0, 1.1f, 0));
        var sp = spot.AddComponent<Light>();
        sp.Type = LightType.Spot;
        sp.SpotAngle = 40f;
        sp.Range = 8f;
        sp.Intensity = 1.8f;
        var table = new GameObject("Turntable", stand);
        // The stand's top surface is at 1.18, so guns parented here hover about 0.4 above it and
        // turn with this object.
        table.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        table.AddComponent<MenuTurntable>();
        turntable = table.Transform;
    }

    // ---- UI ----
    static Button Btn(Transform parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Action onClick, Color? color = null, int font = 22) =>
        Ui.Button(parent, name, label, anchor, pos, size, onClick, color ?? ButtonColor, font);

    static void BuildTopBar(Transform canvas, MainmenuManager menu)
    {
        // On a layout 720 units high, a bottom inset of 720 - 64 = 656 leaves a strip 64 high
        // along the top edge. The Panels container in Build leaves the same strip free.
        var bar = Ui.Panel(canvas, "TopBar", BarColor, 0, 720 - 64, 0, 0).Transform;
        Btn(bar, "TopBarHome", "Home", Ui.Left, new(12, 0), new(110, 46), menu.TopBarHomeBtn);
        Btn(bar, "TopBarGuns", "Guns", Ui.Left, new(130, 0), new(110, 46), menu.TopBarGunsBtn);
        Btn(bar, "TopBarSettings", "Settings", Ui.Left, new(248, 0), new(130, 46), menu.TopBarSettingBtn);
        Btn(bar, "TopBarBack", "Back", Ui.Left, new(386, 0), new(110, 46), menu.TopBarBackBtn);
        Ui.Label(bar, "TopBarTitle", "PARADROP", Ui.Center, new(40, 0), new(300, 50), 30, color: Accent);
        // Both boxes are 160 wide and anchored to the right edge. Gold covers 14 to 174 units from
        // the edge and cash starts at 186, which leaves a gap of 12.
        menu.TotalCash = Balance(bar, "Cash", "券", new(-186, 0));
        menu.TotalGold = Balance(bar, "Gold", "金币", new(-14, 0));
    }

    /// <summary>
    /// Returns only the number's text, not the box, because that is the part the manager has to
    /// rewrite when a balance changes. The caption stays fixed.
    /// </summary>
    static Text Balance(Transform bar, string name, string caption, Vector2 pos)
    {
        var box = Ui.Image(bar, name + "Box", Ui.Right, pos, new(160, 54), new Color(0, 0, 0, 0.35f)).Transform;
        Ui.Label(box, name + "Caption", caption, Ui.Top, new(0, -2), new(150, 20), 15, color: Muted);
        return Ui.Label(box, name + "Text", "0", Ui.Bottom, new(0, 3), new(150, 30), 24, color: Gold);
    }

    static GameObject BuildHome(Transform panels, MainmenuManager menu, GameObject reward1)
    {
        var p = Ui.Stretched(panels, "PanelHome").Transform;
        Ui.Label(p, "GameTitle", "PARADROP", Ui.Left, new(70, 150), new(640, 100), 84, TextAnchor.MiddleLeft, Color.White).Shadow = true;
        Ui.Label(p, "GameSubtitle", "AIRBORNE ASSAULT", Ui.Left, new(76, 82), new(600, 36), 26, TextAnchor.MiddleLeft, Accent).Shadow = true;
        Btn(p, "HomePlay", "PLAY", Ui.Left, new(70, -10), new(340, 76), menu.MainMenuPlayButton, Accent, 34);
        var free = Btn(p, "HomeFreeRewards", "Free rewards", Ui.Left, new(70, -100), new(340, 54), () => reward1.SetActive(true), new Color(0.16f, 0.42f, 0.2f, 0.95f));
        free.GameObject.AddComponent<QuillonHide>();
        // Added before the two buttons below because their click handlers are methods of this
        // instance. Its references to the mail label and buttons are set once those exist.
        var ev = p.GameObject.AddComponent<ADEvent>();
        var more = Btn(p, "HomeMoreGames", "More games", Ui.Left, new(70, -168), new(166, 46), ev.More, font: 20);
        var privacy = Btn(p, "HomePrivacy", "Privacy policy", Ui.Left, new(244, -168), new(166, 46), ev.yinsi, font: 20);
        var mail = Ui.Label(p, "HomeSupportMail", "客服邮箱:", Ui.BottomLeft, new(72, 24), new(620, 30), 18, TextAnchor.MiddleLeft, Muted);
        mail.Shadow = true;
        ev.Email = mail.GameObject;
        ev.MoreGame = more.GameObject;
        ev.YsclBtn = privacy.GameObject;

        // The instance is looked up at each tap rather than when the menu is built, so a tap while
        // there is no ad manager does nothing.
        var icon = Ui.Button(p, "AdIcon", "AD", Ui.BottomRight, new(-24, 24), new(72, 72), () => AdsManager.Instance?.ShowAD(), new Color(0.95f, 0.3f, 0.25f), 24);
        icon.GetComponent<Image>()!.Sprite = MenuArt.Badge;
        icon.GameObject.AddComponent<AdShowIcon>();
        return p.GameObject;
    }

    static GameObject BuildMode(Transform panels, MainmenuManager menu)
    {
        var p = Ui.Stretched(panels, "PanelMode").Transform;
        Ui.Label(p, "ModeTitle", "CHOOSE YOUR MODE", Ui.Top, new(0, -40), new(800, 50), 34).Shadow = true;
        (string name, string title, string sub, Action click)[] cards =
        {
            ("ModeCampaign", "CAMPAIGN", "Missions over the town", menu.ModeCompaignButton),
            ("ModeGuns", "GUN SHOP", "Buy and pick your gun", menu.ModeGunsButton),
            ("ModeSettings", "SETTINGS", "Sound and sensitivity", menu.ModeSettingButton),
        };
        // The cards are centred at x = -340, 0 and 340. At 310 wide they stand 30 apart, and the
        // first one takes the accent colour as the main choice.
        for (int i = 0; i < cards.Length; i++)
        {
            var b = Btn(p, cards[i].name, cards[i].title, Ui.Center, new((i - 1) * 340, 10), new(310, 200), cards[i].click, i == 0 ? Accent : PanelColor, 32);
            Ui.Label(b.Transform, cards[i].name + "Sub", cards[i].sub, Ui.Bottom, new(0, 18), new(290, 30), 18, color: Muted);
        }
        Btn(p, "ModeMoreGames", "More games", Ui.Bottom, new(-95, 40), new(170, 44), menu.MoreGame, font: 18);
        Btn(p, "ModePrivacy", "Privacy policy", Ui.Bottom, new(95, 40), new(170, 44), menu.YingSiZhengCe, font: 18);
        return p.GameObject;
    }

    static GameObject BuildMissions(Transform panels, MainmenuManager menu, GameObject reward2)
    {
        var p = Ui.Stretched(panels, "PanelMissions").Transform;
        Ui.Panel(p, "MissionsBack", PanelColor, 60, 60, 60, 30);
        Ui.Label(p, "MissionsTitle", "SELECT MISSION", Ui.Top, new(0, -50), new(800, 46), 32);
        var list = Ui.Element(p, "MissionList", Ui.Center, new(0, -10), new(1100, 400)).Transform;
        // The manager receives the list's parent object, so the order of the children matters:
        // mission buttons are added in mission order and the extra cell comes last.
        menu.LevelObj = list.GameObject;
        int count = MissionTable.Titles.Length;
        const int columns = 4;
        var size = new Vector2(258, 118);
        // Runs one step past the last mission on purpose, so that the extra cell takes the next
        // free place in the same grid.
        for (int i = 0; i <= count; i++)
        {
            int col = i % columns, row = i / columns;
            // Cells are 258 by 118 with gaps of 16, hence steps of 274 and 134. Index 5 is column
            // 1, row 1, so it lands at (-411 + 274, 130 - 134) = (-137, -4). The list's height of
            // 400 holds three rows, which is 11 missions plus the extra cell.
            var pos = new Vector2(-(columns - 1) * 137 + col * 274, 130 - row * 134);
            if (i == count)
            {
                // The last child is not a mission: the lock step leaves it alone.
                var soon = Ui.Image(list, "MissionsComingSoon", Ui.Center, pos, size, new Color(0, 0, 0, 0.3f)).Transform;
                Ui.Label(soon, "MissionsComingSoonText", "More missions\ncoming soon", Ui.Center, Vector2.Zero, size, 20, color: Muted);
                break;
            }
            // The click handler needs its own copy. A for loop has a single i shared by all its
            // closures, so without the copy each button would pass the value i had when the loop
            // ended.
            int index = i;
            var b = Btn(list, "Mission" + i, MissionTable.Titles[i], Ui.Center, pos, size, () => menu.SpecficLevelBtn(index), font: 20);
            var lockIcon = Ui.Image(b.Transform, "Lock" + i, Ui.TopRight, new(-8, -8), new(24, 30), Gold, MenuArt.LockIcon);
            // The icon lies over the button's corner and would otherwise catch taps meant for the
            // button.
            lockIcon.RaycastTarget = false;
            // Starting state: mission 0 is open, and the others show the lock and ignore taps. The
            // icon and Interactable must change together when a mission is unlocked.
            if (i == 0) lockIcon.GameObject.SetActive(false);
            else b.Interactable = false;
        }
        var offer = Btn(p, "MissionsUnlockOffer", "Unlock missions", Ui.BottomLeft, new(90, 80), new(240, 48), () => reward2.SetActive(true),
            new Color(0.16f, 0.42f, 0.2f, 0.95f), 20);
        offer.GameObject.AddComponent<QuillonHide>();
        Btn(p, "MissionsMoreGames", "More games", Ui.BottomRight, new(-90, 80), new(200, 48), menu.HideBanner, font: 20);
        return p.GameObject;
    }

    static GameObject BuildBriefing(Transform panels, MainmenuManager menu)
    {
        var p = Ui.Stretched(panels, "PanelBriefing").Transform;
        var box = Ui.Image(p, "BriefingBox", Ui.Center, new(0, 0), new(820, 460), PanelColor).Transform;
        Ui.Label(box, "BriefingHeader", "MISSION BRIEFING", Ui.Top, new(0, -22), new(760, 30), 18, color: Accent);
        // The title and text start empty because they depend on the chosen mission. The manager
        // holds both labels so that they can be filled before the panel is read.
        menu.MissionText = Ui.Label(box, "BriefingTitle", "", Ui.Top, new(0, -60), new(760, 50), 34);
        menu.MissionObjectiveText = Ui.Label(box, "BriefingText", "", Ui.Center, new(0, -10), new(740, 220), 22, TextAnchor.UpperLeft);
        Btn(box, "BriefingPlay", "START MISSION", Ui.BottomRight, new(-30, 30), new(300, 66), menu.StatementPlayBtn, Accent, 28);
        return p.GameObject;
    }

    static GameObject BuildLoading(Transform canvas, MainmenuManager menu)
    {
        // Covers the whole window, the top bar included: nothing else can be pressed while the level loads.
        var p = Ui.Panel(canvas, "PanelLoading", new Color(0.03f, 0.04f, 0.05f, 1f)).Transform;
        var indicator = Ui.Stretched(p, "LoadingIndicator").Transform;
        Ui.Label(indicator, "LoadingTitle", "LOADING MISSION", Ui.Center, new(0, 60), new(800, 60), 40);
        Ui.Image(indicator, "LoadingBarBack", Ui.Center, new(0, -10), new(640, 18), new Color(1, 1, 1, 0.12f));
        var fill = Ui.Image(indicator, "LoadingBarFill", Ui.Center, new(0, -10), new(640, 18), Accent);
        // A filled image draws only the share given by FillAmount, from 0 to 1, so progress needs
        // no resizing: 0.25 shows 160 of the 640 units.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var bar = indicator.GameObject.AddComponent<LoadingBar>();
        bar.fill = fill;
        bar.percent = Ui.Label(indicator, "LoadingPercent", "0%", Ui.Center, new(0, -50), new(200, 30), 20, color: Muted);
        Ui.Label(indicator, "LoadingHint", "Open your parachute early over the drop zone.", Ui.Bottom, new(0, 60), new(900, 30), 18, color: Muted);
        // The indicator is switched separately from the panel around it. The panel is entry 4 of
        // MainmenuPanels and the indicator is menu.Loading, and both must be active for the bar to
        // show.
        indicator.GameObject.SetActive(false);
        menu.Loading = indicator.GameObject;
        return p.GameObject;
    }

    static GameObject BuildSettings(Transform panels, MainmenuManager menu, AudioSource tick)
    {
        var p = Ui.Stretched(panels, "PanelSettings").Transform;
        var box = Ui.Image(p, "SettingsBox", Ui.Center, Vector2.Zero, new(700, 380), PanelColor).Transform;
        Ui.Label(box, "SettingsTitle", "SETTINGS", Ui.Top, new(0, -24), new(600, 44), 32);

        Ui.Label(box, "SoundLabel", "Sound", Ui.Center, new(-230, 70), new(200, 34), 22, TextAnchor.MiddleLeft);
        // The last three numbers are minimum, maximum and starting value. The start value is given
        // before the listeners are attached, so building the slider neither plays the tick nor
        // calls the manager.
        var sound = Ui.Slider(box, "SoundSlider", Ui.Center, new(50, 70), new(340, 28), 0, 1, 1);
        var soundValue = Ui.Label(box, "SoundValue", "", Ui.Center, new(290, 70), new(100, 34), 20, color: Gold);
        sound.OnValueChanged.AddListener(_ => menu.OnSoundChange());
        // Dragging raises this event many times in a row. Waiting for the current tick to finish
        // keeps the sound from restarting at each small change.
        sound.OnValueChanged.AddListener(_ => { if (!tick.IsPlaying) tick.Play(); });
        var r1 = soundValue.GameObject.AddComponent<SliderReadout>();
        r1.slider = sound;
        r1.text = soundValue;
        menu.SoundSlid = sound;

        Ui.Label(box, "SensitivityLabel", "Look sensitivity", Ui.Center, new(-230, -10), new(200, 34), 22, TextAnchor.MiddleLeft);
        var sens = Ui.Slider(box, "SensitivitySlider", Ui.Center, new(50, -10), new(340, 28), 0, 1, 0.5f);
        var sensValue = Ui.Label(box, "SensitivityValue", "", Ui.Center, new(290, -10), new(100, 34), 20, color: Gold);
        sens.OnValueChanged.AddListener(_ => menu.OnSenstivityChange());
        var r2 = sensValue.GameObject.AddComponent<SliderReadout>();
        r2.slider = sens;
        r2.text = sensValue;
        // Set on this readout only, since both sliders run from 0 to 1 and the readout cannot tell
        // from the range which setting it shows.
        r2.sensitivity = true;
        menu.SenstivitySlide = sens;

        Btn(box, "SettingsMoreGames", "More games", Ui.Bottom, new(-110, 30), new(200, 46), () => AdsManager.Instance?.MoreGame(), font: 18);
        Btn(box, "SettingsPrivacy", "Privacy policy", Ui.Bottom, new(110, 30), new(200, 46), () => AdsManager.Instance?.YingSiZhengCe(), font: 18);
        return p.GameObject;
    }

    static GameObject BuildGunShop(Transform panels, MainmenuManager menu, Transform turntable)
    {
        var p = Ui.Stretched(panels, "PanelGuns").Transform;
        Ui.Label(p, "GunsTitle", "GUN SHOP", Ui.Top, new(0, -24), new(600, 44), 32).Shadow = true;
        Btn(p, "GunPrev", "<", Ui.Left, new(60, 0), new(90, 130), menu.PreButton, PanelColor, 54);
        Btn(p, "GunNext", ">", Ui.Right, new(-60, 0), new(90, 130), menu.NextButton, PanelColor, 54);
        // SELECT and the buy button share the same place and size, so only one should be active at
        // a time. SELECT starts visible because the first gun shown is the free one.
        var select = Btn(p, "GunSelect", "SELECT", Ui.Bottom, new(0, 40), new(300, 70), menu.SelectionOfGun, Accent, 30);
        var buy = Btn(p, "GunBuy", "", Ui.Bottom, new(0, 40), new(300, 70), menu.BuyingOfGun, new Color(0.16f, 0.42f, 0.2f, 0.95f), 30);
        // The buy button's first child is its price label.
        var price = Ui.Stretched(buy.Transform, "GunPrice", 0, 0, 90, 0).AddComponent<Text>();
        // The text component is added by hand to a stretched object, so its size, alignment and
        // colour have to be set here. The 90 units left free on the right make room for the BUY
        // label.
        price.FontSize = 28;
        price.Alignment = TextAnchor.MiddleCenter;
        price.Color = Gold;
        Ui.Label(buy.Transform, "GunBuyText", "BUY", Ui.Right, new(-20, 0), new(80, 60), 28);
        buy.GameObject.SetActive(false);
        menu.SelectGunButton = select.GameObject;
        menu.BuyGunButton = buy.GameObject;

        var info = Ui.Image(p, "BuyInfo", Ui.Center, new(0, -120), new(560, 90), new Color(0.45f, 0.08f, 0.06f, 0.95f)).Transform;
        Ui.Label(info, "BuyInfoText", "Not enough 券 or 金币 for this gun.\nWatch a video in Free rewards!", Ui.Center, Vector2.Zero, new(540, 80), 22);
        // A tap dismisses the notice before its second is up.
        info.GameObject.AddComponent<Button>().OnClick.AddListener(menu.hideInfoBuy);
        // Stays hidden until a purchase fails. The manager keeps the object so that it can show
        // the notice, and hideInfoBuy also serves as the tap handler.
        info.GameObject.SetActive(false);
        menu.infoBuyGameObject = info.GameObject;

        // Guns and GunsStatus are filled in the same loop, so one index picks both the model on
        // the stand and its status box.
        int n = GunNames.Length;
        menu.Guns = new GameObject?[n];
        menu.GunsStatus = new GameObject?[n];
        for (int i = 0; i < n; i++)
        {
            var gun = MenuArt.GunModel(i, turntable, "Gun" + i);
            // Short guns are shown larger, long ones smaller, so each fills the stand.
            float length = GunLengths[i];
            // The pistol gives 1.2 / 0.3 = 4, which is cut to 3.4. The SMG gives 1.5 and the
            // longer guns about 1 or less, so with the present lengths the other five are all
            // raised to 1.9.
            gun.Transform.LocalScale = Vector3.One * Math.Clamp(1.2f / length, 1.9f, 3.4f);
            // Moves the model's middle onto the turning axis so that it spins in place. The scale
            // must be set first because it is read here: the sniper's centre of 0.15 at scale 1.9
            // gives a shift of -0.285.
            gun.Transform.LocalPosition = new Vector3(0, 0, -GunCentres[i] * gun.Transform.LocalScale.Z);
            gun.SetActive(i == 0);
            menu.Guns[i] = gun;
            menu.GunsStatus[i] = GunStatus(p, i);
            menu.GunsStatus[i]!.SetActive(i == 0);
        }
        return p.GameObject;
    }

    static GameObject GunStatus(Transform p, int i)
    {
        var box = Ui.Image(p, "GunStatus" + i, Ui.TopLeft, new(180, -90), new(330, 230), PanelColor).Transform;
        Ui.Label(box, "GunStatusName" + i, GunNames[i], Ui.Top, new(0, -14), new(310, 34), 24, color: Accent);
        var label = MainmenuManager.GunPrices[i].label;
        // Gun 0 is shown as free whatever label its price entry holds.
        Ui.Label(box, "GunStatusPrice" + i, i == 0 ? "Free" : "Price  " + label, Ui.Top, new(0, -48), new(310, 26), 18, color: Gold);
        // The order must match the columns of GunStats, because s indexes both.
        string[] names = { "Damage", "Fire rate", "Range", "Mobility" };
        for (int s = 0; s < names.Length; s++)
        {
            // Rows go down in steps of 32: -90, -122, -154 and -186. The last one is 26 high and
            // ends at -212, inside the box height of 230, so a fifth row would not fit.
            float y = -90 - s * 32;
            Ui.Label(box, $"GunStat{i}_{s}", names[s], Ui.TopLeft, new(16, y), new(110, 26), 18, TextAnchor.MiddleLeft, Muted);
            Ui.Image(box, $"GunStatBack{i}_{s}", Ui.TopLeft, new(130, y - 7), new(180, 12), new Color(1, 1, 1, 0.12f));
            // The stat from 0 to 1 scales the full width of 180, so a fire rate of 0.15 gives a
            // bar 27 wide over the grey track. The offset of 7 centres a bar 12 high in a row 26
            // high.
            Ui.Image(box, $"GunStatBar{i}_{s}", Ui.TopLeft, new(130, y - 7), new(180 * GunStats[i][s], 12), Accent);
        }
        return box.GameObject;
    }

    static (GameObject, GameObject) BuildRewardPanels(Transform canvas)
    {
        var green = new Color(0.16f, 0.42f, 0.2f, 0.95f);

        var p1 = Ui.Panel(canvas, "RewardPanel1", new Color(0, 0, 0, 0.6f)).Transform;
        var box1 = Ui.Image(p1, "RewardBox1", Ui.Center, Vector2.Zero, new(640, 440), new Color(0.08f, 0.1f, 0.13f, 0.98f)).Transform;
        Ui.Label(box1, "RewardTitle1", "FREE REWARDS", Ui.Top, new(0, -24), new(560, 44), 32, color: Gold);
        Ui.Label(box1, "RewardNote1", "Watch a short video to collect a reward.", Ui.Top, new(0, -66), new(560, 28), 18, color: Muted);
        // The component comes before the buttons because their handlers call it. It sits on the
        // panel root, which is where Build looks it up again.
        var ad1 = p1.GameObject.AddComponent<VorlanAD1>();
        Btn(box1, "RewardVideo1", "+1000 券  +10 金币", Ui.Top, new(0, -120), new(440, 60), ad1.Click, green, 26);
        // The string is how OtherClick tells these three buttons apart, so each must keep its own
        // value even if the labels or the layout change.
        Btn(box1, "RewardGold", "+5 金币", Ui.Top, new(-150, -200), new(140, 56), () => ad1.OtherClick("2"), font: 22);
        Btn(box1, "RewardCash", "+500 券", Ui.Top, new(0, -200), new(140, 56), () => ad1.OtherClick("3"), font: 22);
        Btn(box1, "RewardMissions", "Missions", Ui.Top, new(150, -200), new(140, 56), () => ad1.OtherClick("4"), font: 22);
        Btn(box1, "RewardMoreGames", "More games", Ui.Bottom, new(0, 30), new(220, 46), ad1.MoreGame, font: 18);
        // The button is also stored in close, from which Build hands it to the back key handler.
        // The tap only hides the panel, so the same object can be opened again later.
        ad1.close = Btn(box1, "RewardClose1", "X", Ui.TopRight, new(-12, -12), new(48, 48), () => p1.GameObject.SetActive(false), new Color(0.4f, 0.1f, 0.1f, 0.95f), 24).GameObject;
        p1.GameObject.AddComponent<QuillonHide>();
        // Hidden last, once the components and buttons are in place. The buttons that open it
        // simply set it active.
        p1.GameObject.SetActive(false);

        var p2 = Ui.Panel(canvas, "RewardPanel2", new Color(0, 0, 0, 0.6f)).Transform;
        var box2 = Ui.Image(p2, "RewardBox2", Ui.Center, Vector2.Zero, new(600, 320), new Color(0.08f, 0.1f, 0.13f, 0.98f)).Transform;
        Ui.Label(box2, "RewardTitle2", "UNLOCK MISSIONS", Ui.Top, new(0, -24), new(540, 44), 32, color: Gold);
        Ui.Label(box2, "RewardNote2", "Watch a video to open every mission.", Ui.Top, new(0, -70), new(540, 28), 18, color: Muted);
        var ad2 = p2.GameObject.AddComponent<VorlanAD2>();
        Btn(box2, "RewardVideo2", "Watch video", Ui.Center, new(0, -30), new(320, 64), ad2.Click, green, 26);
        ad2.close = Btn(box2, "RewardClose2", "X", Ui.TopRight, new(-12, -12), new(48, 48), () => p2.GameObject.SetActive(false), new Color(0.4f, 0.1f, 0.1f, 0.95f), 24).GameObject;
        p2.GameObject.AddComponent<QuillonHide>();
        p2.GameObject.SetActive(false);
        // The order matters to the caller: the first panel is opened from the home panel and the
        // second from the mission list.
        return (p1.GameObject, p2.GameObject);
    }
}
