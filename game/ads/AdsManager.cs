using Paradrop.Engine;

namespace Paradrop.Game.Ads;

/// <summary>
/// The ad manager the native side addresses for rewards ("VorlanADCallBack") and for the
/// channel-panel switch ("GetNumCallBack"). One live instance for the run; each menu visit
/// creates another, which removes itself but still turns the channel panels back on.
/// </summary>
public sealed class AdsManager : Component
{
    [ThreadStatic] static AdsManager? instance;
    public static AdsManager? Instance { get => instance; set => instance = value; }

    public override void Awake()
    {
        if (Instance == null || !Instance.IsLive)
        {
            Instance = this;
            GameObject.DontDestroyOnLoad(GameObject);
        }
        else
        {
            // Out of reach at once, so messages addressed by name find the live manager.
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
        GetNumCallBack("1");
    }

    /// <summary>"Vorlan" = 0 only for exactly "0": the channel panels are hidden then.</summary>
    public void GetNumCallBack(string index) => Prefs.SetInt("Vorlan", index == "0" ? 0 : 1);

    public void VorlanADCallBack(string index) => Rewards.Apply(index);

    public void MoreGame() => AdvertisingSystem.Control(AD.MoreExciting);

    public void YingSiZhengCe() => AdvertisingSystem.Control(AD.Yscl);

    public void ShowAD() => AdvertisingSystem.CallAndroid(AD.Native, "107", null);
}
