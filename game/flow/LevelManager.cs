using System.Collections;
using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Ads;
using Paradrop.Game.Player;
using Paradrop.Game.Vehicles;

namespace Paradrop.Game.Flow;

/// <summary>
/// The level session: picks the selected mission from the level table, places the player,
/// activates the mission's enemies, shows the stage statements one after another, counts kills,
/// decides win and loss, shows the pause, fail and complete panels and switches the control
/// layouts. Other components reach it only through <see cref="m_instance"/>.
/// </summary>
public sealed class LevelManager : Component
{
    // Shared by every session of the run; they survive reloads of the level scene. One value per
    // engine thread: the game has one, tests run several engines side by side.
    [ThreadStatic] public static LevelManager? m_instance;
    [ThreadStatic] public static int m_CurrentLevel;
    [ThreadStatic] public static int m_CurrentPanel;

    public const int PausePanel = 0, FailPanel = 1, CompletePanel = 2, OnFootPanel = 3, VehiclePanel = 4;

    public Levels[] m_levels = Array.Empty<Levels>();
    public GameObject? m_Player;
    public GameObject? m_HeliObj;
    public GameObject? m_Droplocation;
    /// <summary>0 pause, 1 fail, 2 complete, 3 on-foot controls, 4 vehicle controls.</summary>
    public GameObject?[] m_LevelPanels = new GameObject?[5];
    public bool m_Paused, m_Failed, m_Completed;
    public bool m_OnGround;
    public int m_EnemiesKilled;

    /// <summary>Hint shown on the jump button while the parachute is still to be opened.</summary>
    public GameObject? Anim;
    public GameObject? JumpButton, GrenadeButton, MeleeButton, FireButton, ZoomButton, CrouchButton, JoystickButton, AmmoTextother, SteeringButton;
    public OffScreenIndicator? OffScree;
    /// <summary>The statement text; its parent object is the mission panel.</summary>
    public Text? MissionPanel;
    public string movPath = "Movies/drop.mp4";
    public Text? PauseTextStatement, FailTextStatement, CompleteTextStatement;
    public Text? PlayerHealth;
    public Text? NeedToKill;
    public bool isShow = true;
    public bool once, once1, once2, once3;

    /// <summary>The Next button of the complete panel; hidden on the last mission of the table.</summary>
    public GameObject? NextButtonObj;
    /// <summary>The store's app-details address; the package identifier is appended.</summary>
    public string storeDetailsAddress = "https://play.google.com/store/apps/details?id=";
    public string packageIdentifier = "com.paradrop.game";
    /// <summary>How long the drop-movie stand-in plays, in seconds.</summary>
    public float dropMovieSeconds = 3.5f;

    PlayerController? playerController;
    HealthControllerPlayer? playerHealth;
    /// <summary>Set by Restart, Home and Next: the scene is about to be replaced.</summary>
    bool leaving;
    IntReadout healthShown, needShown;

    /// <summary>The entry of the mission being played.</summary>
    public Levels Current => m_levels[m_CurrentLevel];

    public override void Awake()
    {
        if (!m_instance.Exists() || !m_instance!.IsLive) m_instance = this;
        m_CurrentLevel = Prefs.GetInt(SavedProgress.SelectedLevel);
        if (m_levels.Length == 0)
        {
            Log.Error("LevelManager: the level table is empty; nothing to play");
            m_levels = new[] { new Levels { Parashot = true, GetinCar = true, GoCity = true, GetHeli = true } };
        }
        if (m_CurrentLevel < 0 || m_CurrentLevel >= m_levels.Length)
        {
            // A selection past the table (Next on the last mission, a reward opening more
            // missions than exist) plays the nearest real mission.
            int chosen = Math.Clamp(m_CurrentLevel, 0, m_levels.Length - 1);
            Log.Warning($"LevelManager: mission {m_CurrentLevel} is not in the level table ({m_levels.Length} missions); playing mission {chosen}");
            m_CurrentLevel = chosen;
        }
        if (m_Player.Exists())
        {
            playerController = m_Player!.GetComponent<PlayerController>();
            playerHealth = m_Player.GetComponent<HealthControllerPlayer>();
        }
        if (NeedToKill != null) NeedToKill.Content = Current.EnemyKills.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Current.FlyAnimation) StartCoroutine(PlayDropMovie());
    }

    IEnumerator PlayDropMovie()
    {
        // Like a phone's full-screen player, the movie holds the game: the fall the player has
        // to steer (and the parachute prompt) starts when the movie ends, not behind it.
        Time.TimeScale = 0f;
        yield return DropMovie.Play(movPath, dropMovieSeconds);
        if (!m_Paused) Time.TimeScale = 1f;
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        Invoke(nameof(MissionStatement), 2f);
    }

    public override void Start()
    {
        ActivateSpecificPanel(OnFootPanel);
        m_EnemiesKilled = 0;
        float aspect = Camera.Main?.Aspect ?? Runtime.Current.App.AspectRatio;
        var canvas = Panel(PausePanel)?.GetComponentInParent<Canvas>();
        if (aspect == 16f / 9f)
        {
            Screen.SetResolution(1152, 648, true);
            if (canvas != null) canvas.ReferenceResolution = new Vector2(1152, 648);
        }
        if (aspect == 4f / 3f)
        {
            Screen.SetResolution(800, 600, true);
            if (canvas != null) canvas.ReferenceResolution = new Vector2(800, 600);
        }
        if (NextButtonObj.Exists() && m_CurrentLevel >= m_levels.Length - 1) NextButtonObj!.SetActive(false);
        Invoke(nameof(ActivateLevelObjects), 0.3f);
    }

    public void ActivateLevelObjects()
    {
        var level = Current;
        level.EnemyObj?.SetActive(true);
        if (m_Player.Exists() && level.PlayerPos != null)
            m_Player!.Transform.SetPositionAndRotation(level.PlayerPos.Position, level.PlayerPos.Rotation);
        var cam = Camera.Main;
        if (!level.FlyAnimation)
        {
            if (cam != null) cam.FarClip = 150f;
            if (playerController != null) playerController.gravity = 20f;
            Destroy(m_Droplocation);
            Invoke(nameof(MissionStatement), 2f);
        }
        else
        {
            if (cam != null) cam.FarClip = 700f;
            if (playerController != null) playerController.gravity = 5f;
            if (m_Droplocation.Exists() && level.DropPos != null) m_Droplocation!.Transform.Position = level.DropPos.Position;
        }
        OffScree?.BuildTargetList();
        string description = MissionDescription(m_CurrentLevel).Replace("\\n", "\n");
        if (PauseTextStatement != null) PauseTextStatement.Content = description;
        if (FailTextStatement != null) FailTextStatement.Content = description;
        if (CompleteTextStatement != null) CompleteTextStatement.Content = description;
    }

    /// <summary>The menu's description of a mission: read from the menu of this run, or from the shared table when the level was entered without it.</summary>
    static string MissionDescription(int index)
    {
        // The menu's table stays readable after its scene was closed.
        var table = MainmenuManager.m_instance?.LevelStatements is { Length: > 0 } fromMenu ? fromMenu : MissionTable.LevelStatements;
        return index >= 0 && index < table.Length ? table[index] ?? "" : "";
    }

    public void MissionStatement()
    {
        var panel = MissionPanel?.Transform.Parent?.GameObject;
        panel?.SetActive(true);
        Invoke(nameof(waitedeffect), 2f);
        var level = Current;
        if (!level.Parashot)
        {
            SetStatement(level, 0);
            if (Anim.Exists() && JumpButton.Exists())
            {
                Anim!.Transform.SetParent(JumpButton!.Transform, false);
                var rt = Anim.GetComponent<RectTransform>();
                if (rt != null) rt.AnchoredPosition = Vector2.Zero;
                Anim.SetActive(true);
            }
            m_HeliObj?.SetActive(false);
        }
        else if (!level.GetinCar) SetStatement(level, 1);
        else if (!level.GoCity) SetStatement(level, 2);
        else if (!level.GetHeli)
        {
            SetStatement(level, 3);
            m_HeliObj?.SetActive(true);
            Log.Info("hahah");
            OffScree?.RemoveTargets(static t => t.GameObject.GetComponent<HelicopterControllerNew>() == null);
        }
    }

    void SetStatement(Levels level, int stage)
    {
        if (MissionPanel == null) return;
        var s = level.MissionStatements;
        if (s == null || stage >= s.Length)
        {
            Log.Warning($"LevelManager: mission {m_CurrentLevel} has no statement for stage {stage}");
            return;
        }
        MissionPanel.Content = s[stage] ?? "";
    }

    public void waitedeffect() => MissionPanel?.Transform.Parent?.GameObject.SetActive(false);

    // ---- notifications from the rest of the game ----
    public void PlayerParashotOpen() => Current.Parashot = true;
    public void OffHelp() => Anim?.SetActive(false);
    public void PlayerInCar() => Current.GetinCar = true;
    public void PlayerInHeli() => Current.GetHeli = true;
    public void PlayerKilledEnemies() => Current.GoCity = true;

    public void PlayerKilledAnEnemy()
    {
        m_EnemiesKilled++;
        if (m_EnemiesKilled == Current.EnemyKills)
        {
            Current.GoCity = true;
            Current.GetinCar = true;
        }
    }

    public void PlayerCompletedLevel()
    {
        // The fade reports the win every frame; once a button is leaving the scene (Next has
        // already moved "SelectedLevel" on) a late report must not pay or unlock again.
        if (leaving) return;
        // A mission already lost (the helicopter destroyed during the win fade) is not won after all.
        if (m_Failed) return;
        m_Completed = true;
        SavedProgress.CompleteSelectedLevel();
        if (!isShow) return;
        Log.Info("-------------广告-------------");
        isShow = false;
        AdvertisingSystem.Control(AD.Native, "103");
        ActivateSpecificPanel(CompletePanel);
    }

    public void PlayerFaildLevel()
    {
        if (leaving) return;
        m_Failed = true;
        if (!isShow) return;
        Log.Info("-------------广告111-------------");
        isShow = false;
        AdvertisingSystem.Control(AD.Native, "104");
        ActivateSpecificPanel(FailPanel);
    }

    public void PlayerIsKilled()
    {
        m_Failed = true;
        PlayerFaildLevel();
    }

    public override void Update()
    {
        var level = Current;
        if (playerHealth.Exists() && PlayerHealth != null && playerHealth!.maximumHitPoints != 0f)
            // A killing blow takes the hit points far below zero; the read-out stops at 0 %.
            healthShown.Show(PlayerHealth, Math.Max(0, (int)(playerHealth.hitPoints / playerHealth.maximumHitPoints * 100f)));
        needShown.Show(NeedToKill, level.EnemyKills - m_EnemiesKilled);
        if (playerController.Exists()) m_OnGround = playerController!.grounded;
        if (Input.GetKeyUp(KeyCode.Escape)) PauseButton();
        if (m_OnGround && !level.GetinCar && !once1)
        {
            MissionStatement();
            once1 = true;
        }
        if (level.GetinCar && m_EnemiesKilled < level.EnemyKills && !once2)
        {
            MissionStatement();
            once2 = true;
        }
        if (level.GoCity && level.EnemyKills == m_EnemiesKilled && !once3)
        {
            once3 = true;
            MissionStatement();
        }
        if (level.AllStagesDone && !once)
        {
            m_Completed = true;
            GameObject.AddComponent<ReloadCurrentLevelNew>();
            once = true;
        }
        if (m_Failed) PlayerFaildLevel();
    }

    // ---- control layouts ----
    public void CarControls()
    {
        m_CurrentPanel = VehiclePanel;
        SteeringButton?.SetActive(true);
        JumpButton?.SetActive(false);
        GrenadeButton?.SetActive(false);
        MeleeButton?.SetActive(false);
        FireButton?.SetActive(false);
        CrouchButton?.SetActive(false);
        JoystickButton?.SetActive(false);
        AmmoTextother?.SetActive(false);
        ZoomButton?.SetActive(false);
    }

    public void NormalControls()
    {
        m_CurrentPanel = OnFootPanel;
        SteeringButton?.SetActive(false);
        JumpButton?.SetActive(true);
        GrenadeButton?.SetActive(true);
        MeleeButton?.SetActive(true);
        FireButton?.SetActive(true);
        CrouchButton?.SetActive(true);
        JoystickButton?.SetActive(true);
        ZoomButton?.SetActive(true);
        AmmoTextother?.SetActive(true);
    }

    /// <summary>Hides the panel marked as shown, marks this one and shows it.</summary>
    public void ActivateSpecificPanel(int index)
    {
        Panel(m_CurrentPanel)?.SetActive(false);
        m_CurrentPanel = index;
        Panel(index)?.SetActive(true);
    }

    GameObject? Panel(int index) => index >= 0 && index < m_LevelPanels.Length && m_LevelPanels[index].Exists() ? m_LevelPanels[index] : null;

    // ---- buttons ----
    public void PauseButton()
    {
        m_Paused = !m_Paused;
        if (m_Paused)
        {
            Time.TimeScale = 0f;
            ActivateSpecificPanel(PausePanel);
            var vehicle = Panel(VehiclePanel);
            if (vehicle != null && vehicle.ActiveSelf) vehicle.SetActive(false);
            AdvertisingSystem.Control(AD.Native, "101");
            AdvertisingSystem.Control(AD.Native, "101", true);
        }
        else
        {
            Time.TimeScale = Movie.IsPlaying ? 0f : 1f;
            ActivateSpecificPanel(OnFootPanel);
            // An inactive player rides a vehicle, unless it was switched off by its death: a dead
            // player's resume must not bring up the steering controls over the closing fade.
            bool dead = playerHealth != null && playerHealth.hitPoints <= 0f;
            if (m_Player.Exists() && !m_Player!.ActiveSelf && !dead) Panel(VehiclePanel)?.SetActive(true);
        }
    }

    public void RestartButton()
    {
        leaving = true;
        isShow = true;
        AdvertisingSystem.Control(AD.Native, "108");
        Time.TimeScale = 1f;
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
    }

    public void HomeButton()
    {
        leaving = true;
        isShow = true;
        AdvertisingSystem.Control(AD.Native, "106");
        AdvertisingSystem.Control(AD.Interstitial, true);
        Time.TimeScale = 1f;
        Engine.Scenes.Load(1);
    }

    public void NextButton()
    {
        leaving = true;
        isShow = true;
        Time.TimeScale = 1f;
        Prefs.SetInt(SavedProgress.SelectedLevel, Prefs.GetInt(SavedProgress.SelectedLevel) + 1);
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
    }

    public void RateUsButton() => App.OpenUrl(storeDetailsAddress + Uri.EscapeDataString(packageIdentifier));

    public void RewardButton() { }
}
