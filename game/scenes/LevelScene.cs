/*
 * Assembles the playable level in code, in an order that matters: templates, world, player,
 * session, then the HUD and panels. LevelManager is the hub: Build hands it the player, the
 * helicopter, the drop location and the mission table, and the interface builders store their
 * labels, buttons and panels in its fields. Buttons call back into its methods, while the touch
 * controls only carry input names. The saved mission index decides where the player starts.
 */
using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Flow;
using Paradrop.Game.Player;
using Paradrop.Game.Weapons;

namespace Paradrop.Game.Scenes;

/// <summary>
/// The level scene (2), where every mission is played: the world, the player, the level table,
/// the session with its panels and control layouts, and the HUD.
/// </summary>
public static class LevelScene
{
    public const string DeadPlayerTemplate = DeadPlayerBody.TemplateName;

    static readonly Color Accent = new(1f, 0.62f, 0.16f);
    static readonly Color CardColor = new(0.06f, 0.08f, 0.1f, 0.92f);
    static readonly Color ButtonColor = new(0.16f, 0.19f, 0.23f, 0.96f);
    /// <summary>
    /// Mostly transparent, so the large touch controls don't hide the view behind them.
    /// </summary>
    static readonly Color ControlColor = new(0.9f, 0.92f, 0.95f, 0.28f);

    public static void Build(Scene scene)
    {
        // Has to run before BuildPlayer, which looks the dead-player template up by name and
        // passes it to the health setup.
        RegisterTemplates();
        var world = LevelWorld.Build(scene);
        var player = BuildPlayer(world);

        var session = new GameObject("LevelManager");
        var lm = session.AddComponent<LevelManager>();
        session.AddComponent<LevelDebugKeys>();
        // Entries keep the order of LevelMissions.All, which BuildPlayer indexes too, so one
        // mission number must mean the same entry in both. The enemy groups become children of the
        // session object and start inactive.
        lm.m_levels = LevelMissions.Build(session.Transform);
        lm.m_Player = player;
        lm.m_HeliObj = world.Helicopter;
        lm.m_Droplocation = world.DropLocation;

        var hud = BuildHud(lm);
        // Needs the LevelManager component to exist already, since the buttons are bound to its
        // methods as they are created.
        BuildPanels(lm);
        _ = hud;
    }

    static void RegisterTemplates()
    {
        var templates = Runtime.Current.Templates;
        // The templates belong to the runtime rather than to this scene, so a later Build can find
        // the body already registered and must not add it again.
        if (templates.Get(DeadPlayerTemplate) != null) return;
        // The dead player: a body that falls in the living player's pose, with the closing fade.
        templates.Register(DeadPlayerBody.Create());
    }

    static GameObject BuildPlayer(LevelWorld.Built world)
    {
        // Already at the chosen mission's start (on the ground, or high up for a drop), so the
        // grounded flag the session watches means the mission's own ground from the first frame.
        int mission = Math.Clamp(Prefs.GetInt(SavedProgress.SelectedLevel), 0, LevelMissions.All.Length - 1);
        // The saved number is clamped to the table, so a missing or stale value still picks a real
        // mission: with seven entries, a saved 9 becomes 6, the last one.
        var m = LevelMissions.All[mission];
        // A drop uses its table position as it stands, high above the landing zone. A ground start
        // ignores the table's Y and puts the capsule's centre at standing height above the
        // terrain, because the position is that of the centre and not of the feet.
        var start = m.Drop ? m.Start
            : new Vector3(m.Start.X, LevelWorld.GroundHeight(m.Start.X, m.Start.Z) + PlayerRig.StandingCentreHeight, m.Start.Z);
        var player = PlayerRig.Create(start, Quat.Euler(0f, m.StartYaw, 0f));
        PlayerHealthSetup.Configure(player, Runtime.Current.Templates.Get(DeadPlayerTemplate));
        // Stand-ins until the guns and the parachute arrive.
        player.AddComponent<StandInShot>();
        player.AddComponent<StandInParachute>();
        new GameObject("PlayCursorLock").AddComponent<PlayCursorLock>();
        return player;
    }

    // ---- HUD: crosshair, damage tint, indicator markers, the fade ----
    static HUD BuildHud(LevelManager lm)
    {
        // Sorts below the panels' canvas, which uses 10, so the pause and result cards stay
        // readable over the damage tint and the fade.
        var canvas = Ui.Canvas("HUDCanvas", 1280, 720, sortingOrder: 5);
        var hud = canvas.AddComponent<HUD>();
        canvas.AddComponent<SavedSensitivity>();
        var main = Ui.Stretched(canvas.Transform, "HUD_Main");
        hud.HUD_Main = main;
        // Covers the whole screen but starts with zero alpha, so nothing shows until its colour is
        // changed. As it stays active, it must not be a raycast target or it would take touches
        // meant for controls.
        hud.DamageReciver = Ui.Panel(main.Transform, "DamageReciver", new Color(1, 1, 1, 0));
        hud.DamageReciver.Sprite = UiArt.Vignette;
        hud.DamageReciver.RaycastTarget = false;
        // Crosshair: four short bars around the centre.
        var cross = Ui.Element(main.Transform, "RootCross", Ui.Center, Vector2.Zero, new Vector2(40, 40));
        // Each bar is 10 long and centred 11 from the middle, so it spans 6 to 16 and leaves a gap
        // of 12 across the aiming point.
        foreach (var (name, pos, size) in new[]
        {
            ("CrossUp", new Vector2(0, 11), new Vector2(2, 10)), ("CrossDown", new Vector2(0, -11), new Vector2(2, 10)),
            ("CrossLeft", new Vector2(-11, 0), new Vector2(10, 2)), ("CrossRight", new Vector2(11, 0), new Vector2(10, 2)),
        })
            Ui.Image(cross.Transform, name, Ui.Center, pos, size, new Color(1, 1, 1, 0.85f)).RaycastTarget = false;
        var vehicle = Ui.Stretched(canvas.Transform, "HUD_Vehicle");
        var vlabel = Ui.Label(vehicle.Transform, "VehicleLabel", "IN VEHICLE   E  to get out", Ui.Bottom, new Vector2(0, 150), new Vector2(400, 30), 18);
        vlabel.Shadow = true;
        // The on-foot group starts visible and this one hidden, matching a mission that begins
        // with the player outside a car.
        vehicle.SetActive(false);
        hud.HUD_Vehicle = vehicle;

        // A sibling of HUD_Main and HUD_Vehicle, not a child, so hiding either group leaves the
        // target markers alone.
        var indicator = Ui.Stretched(canvas.Transform, "OffScreenIndicator");
        lm.OffScree = indicator.AddComponent<OffScreenIndicator>();

        // Added last so that it draws over everything else on this canvas; keep it last when
        // adding elements.
        hud.FadeTexture = Ui.Panel(canvas.Transform, "FadeTexture", new Color(1, 1, 1, 0));
        hud.FadeTexture.Sprite = UiArt.Black;
        hud.FadeTexture.RaycastTarget = false;
        return hud;
    }

    // ---- the session's panels ----
    static void BuildPanels(LevelManager lm)
    {
        var canvas = Ui.Canvas("LevelCanvas", 1280, 720, sortingOrder: 10);
        var t = canvas.Transform;

        // The readouts come first so that the full-screen panels draw over them. They are not in
        // m_LevelPanels, so the loop that hides the panels leaves them showing.
        BuildReadouts(lm, t);
        lm.m_LevelPanels[LevelManager.OnFootPanel] = BuildOnFootControls(lm, t);
        lm.m_LevelPanels[LevelManager.VehiclePanel] = BuildVehicleControls(t);
        BuildMissionPanel(lm, t);

        // The out arguments write the description label straight into the session's field and
        // return the row that the buttons are placed in.
        var pause = ResultPanel(t, "PausePanel", "PAUSED", Accent, out lm.PauseTextStatement, out var pauseButtons);
        // RESUME calls the same method as the "II" button in the readouts, so a change to
        // PauseButton affects both opening and closing the pause panel.
        Ui.Button(pauseButtons, "ResumeButton", "RESUME", Ui.Center, new Vector2(-200, 0), new Vector2(180, 56), lm.PauseButton, new Color(0.85f, 0.5f, 0.1f, 0.98f), 24);
        Ui.Button(pauseButtons, "PauseRestartButton", "RESTART", Ui.Center, new Vector2(0, 0), new Vector2(180, 56), lm.RestartButton, ButtonColor, 24);
        Ui.Button(pauseButtons, "PauseHomeButton", "HOME", Ui.Center, new Vector2(200, 0), new Vector2(180, 56), lm.HomeButton, ButtonColor, 24);
        lm.m_LevelPanels[LevelManager.PausePanel] = pause;

        var fail = ResultPanel(t, "FailPanel", "MISSION FAILED", new Color(0.92f, 0.25f, 0.2f), out lm.FailTextStatement, out var failButtons);
        Ui.Button(failButtons, "FailRestartButton", "RETRY", Ui.Center, new Vector2(-100, 0), new Vector2(180, 56), lm.RestartButton, new Color(0.75f, 0.2f, 0.15f, 0.98f), 24);
        Ui.Button(failButtons, "FailHomeButton", "HOME", Ui.Center, new Vector2(100, 0), new Vector2(180, 56), lm.HomeButton, ButtonColor, 24);
        lm.m_LevelPanels[LevelManager.FailPanel] = fail;

        var complete = ResultPanel(t, "CompletePanel", "MISSION COMPLETE", new Color(0.45f, 0.85f, 0.35f), out lm.CompleteTextStatement, out var completeButtons);
        // The button's object is kept so that the session can show or hide it apart from the rest
        // of the row. The four widths leave gaps of 20: this one spans -350 to -160, and REPLAY
        // starts at -140.
        lm.NextButtonObj = Ui.Button(completeButtons, "NextButton", "NEXT MISSION", Ui.Center, new Vector2(-255, 0), new Vector2(190, 56), lm.NextButton, new Color(0.3f, 0.62f, 0.25f, 0.98f), 22).GameObject;
        Ui.Button(completeButtons, "CompleteRestartButton", "REPLAY", Ui.Center, new Vector2(-55, 0), new Vector2(170, 56), lm.RestartButton, ButtonColor, 22);
        Ui.Button(completeButtons, "CompleteHomeButton", "HOME", Ui.Center, new Vector2(125, 0), new Vector2(150, 56), lm.HomeButton, ButtonColor, 22);
        Ui.Button(completeButtons, "RateButton", "RATE US", Ui.Center, new Vector2(280, 0), new Vector2(120, 56), lm.RateUsButton, new Color(0.2f, 0.35f, 0.6f, 0.98f), 18);
        lm.m_LevelPanels[LevelManager.CompletePanel] = complete;

        // Slots are filled by constant index and may be empty, hence the null check. The mission
        // panel is not among them and hides itself in its own builder.
        foreach (var p in lm.m_LevelPanels) p?.SetActive(false);
        // The first frame shows them anyway; shown from the start, the frame drawn while the
        // level is still starting already has its controls.
        lm.m_LevelPanels[LevelManager.OnFootPanel]!.SetActive(true);
    }

    static void BuildReadouts(LevelManager lm, Transform t)
    {
        var bar = Ui.Image(t, "StatusBar", Ui.TopLeft, new Vector2(16, -16), new Vector2(330, 64), new Color(0.04f, 0.05f, 0.06f, 0.55f));
        bar.RaycastTarget = false;
        Ui.Image(bar.Transform, "HealthAccent", Ui.Left, new Vector2(0, 0), new Vector2(5, 64), new Color(0.35f, 0.85f, 0.4f)).RaycastTarget = false;
        Ui.Label(bar.Transform, "HealthLabel", "HEALTH", Ui.TopLeft, new Vector2(16, -6), new Vector2(120, 20), 13, TextAnchor.MiddleLeft, new Color(0.7f, 0.75f, 0.8f));
        // The session gets the number labels alone, so it writes bare values; the captions and the
        // percent sign are separate labels. The "100" and "0" only show until the first update.
        lm.PlayerHealth = Ui.Label(bar.Transform, "PlayerHealth", "100", Ui.BottomLeft, new Vector2(16, 4), new Vector2(80, 36), 30, TextAnchor.MiddleLeft);
        lm.PlayerHealth.Bold = true;
        Ui.Label(bar.Transform, "HealthPercent", "%", Ui.BottomLeft, new Vector2(84, 6), new Vector2(30, 30), 18, TextAnchor.MiddleLeft, new Color(0.7f, 0.75f, 0.8f));
        Ui.Label(bar.Transform, "KillsLabel", "TARGETS LEFT", Ui.TopLeft, new Vector2(150, -6), new Vector2(170, 20), 13, TextAnchor.MiddleLeft, new Color(0.7f, 0.75f, 0.8f));
        lm.NeedToKill = Ui.Label(bar.Transform, "NeedToKill", "0", Ui.BottomLeft, new Vector2(150, 4), new Vector2(120, 36), 30, TextAnchor.MiddleLeft, Accent);
        lm.NeedToKill.Bold = true;
        Ui.Button(t, "PauseButton", "II", Ui.TopRight, new Vector2(-16, -16), new Vector2(64, 64), lm.PauseButton, new Color(0.04f, 0.05f, 0.06f, 0.6f), 26);
    }

    static void BuildMissionPanel(LevelManager lm, Transform t)
    {
        var panel = Ui.Image(t, "MissionPanelRoot", Ui.Top, new Vector2(0, -96), new Vector2(760, 84), CardColor);
        panel.RaycastTarget = false;
        Ui.Image(panel.Transform, "Accent", Ui.Left, Vector2.Zero, new Vector2(6, 84), Accent).RaycastTarget = false;
        Ui.Label(panel.Transform, "MissionHeading", "OBJECTIVE", Ui.TopLeft, new Vector2(22, -6), new Vector2(200, 22), 14, TextAnchor.MiddleLeft, Accent).Bold = true;
        // The session receives the label, not the card around it. Setting the text is therefore
        // not enough: the label's parent has to be activated before the statement can be seen.
        lm.MissionPanel = Ui.Label(panel.Transform, "MissionStatement", "", Ui.BottomLeft, new Vector2(22, 8), new Vector2(720, 48), 20, TextAnchor.MiddleLeft);
        panel.GameObject.SetActive(false);
    }

    static GameObject BuildOnFootControls(LevelManager lm, Transform t)
    {
        var panel = Ui.Stretched(t, "OnFootControls");
        var p = panel.Transform;
        // Left: the movement stick; the steering strip takes its place in a car.
        var stick = Ui.Image(p, "JoystickButton", Ui.BottomLeft, new Vector2(60, 50), new Vector2(200, 200), ControlColor, UiArt.Ring);
        // The stick reports through named axes, so these names must match the ones that the
        // movement code reads.
        var joy = stick.GameObject.AddComponent<TouchJoystick>();
        joy.HorizontalAxis = "Horizontal";
        joy.VerticalAxis = "Vertical";
        Ui.Image(stick.Transform, "Knob", Ui.Center, Vector2.Zero, new Vector2(80, 80), new Color(1, 1, 1, 0.35f), UiArt.Disc).RaycastTarget = false;
        lm.JoystickButton = stick.GameObject;

        var steer = Ui.Image(p, "SteeringButton", Ui.BottomLeft, new Vector2(40, 60), new Vector2(320, 110), ControlColor);
        var sj = steer.GameObject.AddComponent<TouchJoystick>();
        sj.HorizontalAxis = "Horizontal";
        // Steering shares the "Horizontal" axis with the stick, but its vertical axis gets a name
        // of its own, so sliding up or down on the strip doesn't feed "Vertical".
        sj.VerticalAxis = "SteeringUnused";
        Ui.Label(steer.Transform, "SteerLabel", "<   STEER   >", Ui.Center, Vector2.Zero, new Vector2(300, 40), 22);
        // The strip overlaps the stick's area and drives the same horizontal axis, so only one of
        // the two should be active at a time.
        steer.GameObject.SetActive(false);
        lm.SteeringButton = steer.GameObject;

        // Right: fire, jump and the smaller actions around them.
        lm.FireButton = Control(p, "FireButton", "FIRE", "Fire1", new Vector2(-70, 70), 130, new Color(0.95f, 0.35f, 0.25f, 0.45f));
        // Positions give each disc's bottom-right corner. JUMP spans x from -305 to -215 and FIRE
        // from -200 to -70, which leaves 15 between them; check such spans before resizing a
        // button.
        lm.JumpButton = Control(p, "JumpButton", "JUMP", "Jump", new Vector2(-215, 45), 90, ControlColor);
        lm.CrouchButton = Control(p, "CrouchButton", "CROUCH", "Crouch", new Vector2(-330, 40), 76, ControlColor);
        lm.ZoomButton = Control(p, "ZoomButton", "AIM", "Fire2", new Vector2(-60, 225), 80, ControlColor);
        lm.GrenadeButton = Control(p, "GrenadeButton", "NADE", "Grenade", new Vector2(-175, 175), 76, ControlColor);
        lm.MeleeButton = Control(p, "MeleeButton", "KNIFE", "Melee", new Vector2(-280, 140), 70, ControlColor);

        var ammo = Ui.Label(p, "AmmoTextother", "30 / 90", Ui.BottomRight, new Vector2(-40, 290), new Vector2(180, 40), 26, TextAnchor.MiddleRight);
        ammo.Bold = true;
        ammo.Shadow = true;
        lm.AmmoTextother = ammo.GameObject;

        // The parachute hint ring, placed on the jump button by the first statement.
        var hint = Ui.Image(p, "Anim", Ui.Center, Vector2.Zero, new Vector2(110, 110), Accent, UiArt.Ring);
        // The ring lies over the jump button when shown, so it has to let touches through or the
        // player could not press what it points at.
        hint.RaycastTarget = false;
        hint.GameObject.AddComponent<PulseHint>();
        hint.GameObject.SetActive(false);
        lm.Anim = hint.GameObject;
        return panel;
    }

    /// <summary>
    /// Makes one round touch button that acts as the named input button, and returns its object so
    /// that the session can show or hide it by itself.
    /// </summary>
    static GameObject Control(Transform parent, string name, string label, string button, Vector2 position, float size, Color color)
    {
        var img = Ui.Image(parent, name, Ui.BottomRight, position, new Vector2(size, size), color, UiArt.Disc);
        // With the pivot at the bottom-right corner, a larger size grows the disc up and to the
        // left, away from the screen's edges.
        img.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0);
        var b = img.GameObject.AddComponent<TouchButton>();
        b.ButtonName = button;
        var text = Ui.Label(img.Transform, "Label", label, Ui.Center, Vector2.Zero, new Vector2(size, 30), size > 100 ? 22 : 15);
        text.Bold = true;
        return img.GameObject;
    }

    /// <summary>
    /// Holds only the pedals. The steering strip is a child of the on-foot panel, so that panel
    /// must stay active in a car for steering to be available.
    /// </summary>
    static GameObject BuildVehicleControls(Transform t)
    {
        var panel = Ui.Stretched(t, "VehicleControls");
        var p = panel.Transform;
        var gas = Ui.Image(p, "AccelerateButton", Ui.BottomRight, new Vector2(-60, 60), new Vector2(110, 160), new Color(0.3f, 0.8f, 0.35f, 0.4f));
        gas.GameObject.AddComponent<TouchButton>().ButtonName = "Accelerate";
        Ui.Label(gas.Transform, "Label", "GAS", Ui.Center, Vector2.Zero, new Vector2(110, 30), 20).Bold = true;
        var brake = Ui.Image(p, "BrakeButton", Ui.BottomRight, new Vector2(-190, 60), new Vector2(110, 110), new Color(0.9f, 0.3f, 0.25f, 0.4f));
        brake.GameObject.AddComponent<TouchButton>().ButtonName = "Brake";
        Ui.Label(brake.Transform, "Label", "BRAKE", Ui.Center, Vector2.Zero, new Vector2(110, 30), 18).Bold = true;
        return panel;
    }

    /// <summary>A full-screen dimmed panel with a centred card: title, the mission description and a row for its buttons.</summary>
    static GameObject ResultPanel(Transform parent, string name, string title, Color titleColor, out Text description, out Transform buttons)
    {
        // The dimmed background is the root of the card and its buttons, so switching the returned
        // object on or off takes the whole panel with it.
        var dim = Ui.Panel(parent, name, new Color(0, 0, 0, 0.55f));
        var card = Ui.Image(dim.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(720, 420), CardColor);
        Ui.Image(card.Transform, "TitleBar", Ui.Top, Vector2.Zero, new Vector2(720, 6), titleColor).RaycastTarget = false;
        var heading = Ui.Label(card.Transform, "Title", title, Ui.Top, new Vector2(0, -30), new Vector2(680, 60), 40, TextAnchor.MiddleCenter, titleColor);
        heading.Bold = true;
        heading.Shadow = true;
        description = Ui.Label(card.Transform, "Description", "", Ui.Center, new Vector2(0, 30), new Vector2(640, 150), 19, TextAnchor.MiddleCenter, new Color(0.86f, 0.88f, 0.9f));
        // The row is 700 wide and 60 high, centred near the card's bottom edge. Button positions
        // are offsets from its middle, so they should stay within 350 to either side.
        buttons = Ui.Element(card.Transform, "Buttons", Ui.Bottom, new Vector2(0, 40), new Vector2(700, 60)).Transform;
        return dim.GameObject;
    }
}
