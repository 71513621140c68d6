using System.Text.Json;
using System.Text.Json.Nodes;
using Paradrop.Engine;

namespace Paradrop.Game.Ads;

/// <summary>
/// Receives the native ad layer's answers (messages by name with one string): stores the channel
/// information and runs the pending video or channel callback. One live receiver for the run.
/// </summary>
public sealed class AdAndroidMessage : Component
{
    // One runtime per thread (tests run several at once), so the live receiver is per thread too.
    [ThreadStatic] static AdAndroidMessage? instance;
    public static AdAndroidMessage? Instance { get => instance; set => instance = value; }

    /// <summary>Pending video callback: true when the video was watched.</summary>
    public System.Action<bool>? Action;
    /// <summary>Pending channel callback.</summary>
    public System.Action<ChannelObj>? ActionCh;

    public Channel initChannel;
    public string mail = "";
    public bool moreGames, ysclBtn, showMail, showAdIcon;

    static readonly string[] SwitchKeys = { "moreGames", "ysclBtn", "showMail", "showAdIcon" };

    public override void Awake()
    {
        if (Instance != null && Instance != this && Instance.IsLive)
        {
            Log.Info("销毁自身");
            // Out of reach at once, so answers addressed by name find the live receiver, not this one.
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        Log.Info("赋值自身instance");
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        initChannel = Channel.Null;
        mail = "";
        moreGames = ysclBtn = showMail = showAdIcon = false;
        AdvertisingSystem.Control(AD.Ready);
    }

    public void callMsg(string info)
    {
        Log.Info("接收成功");
        if (string.IsNullOrEmpty(info) || Action == null) return;
        // Cleared before it runs, so a callback that asks for another video keeps that request.
        var cb = Action;
        Action = null;
        cb(true);
    }

    public void callFail(string info)
    {
        Log.Info("err：" + info);
        if (Action == null) return;
        var cb = Action;
        Action = null;
        cb(false);
    }

    public void callChannel(string info)
    {
        if (!string.IsNullOrEmpty(info))
        {
            Log.Info(" callChannel 接收成功:" + info);
            if (!StoreChannelAnswer(info)) return;
        }
        else Log.Info("使用默认参数");

        if (ActionCh == null) return;
        var cb = ActionCh;
        ActionCh = null;
        cb(new ChannelObj(initChannel, mail, moreGames, ysclBtn, showMail, showAdIcon));
    }

    /// <summary>
    /// Stores the answer's fields in order. A field that is missing or of the wrong type stops
    /// there: the fields before it keep their new values, the rest their old ones. False then.
    /// </summary>
    bool StoreChannelAnswer(string info)
    {
        JsonObject? obj;
        try
        {
            obj = JsonNode.Parse(info) as JsonObject;
            // Reading a key once makes the parser reject duplicate keys here rather than midway.
            _ = obj?.ContainsKey("channelName");
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Warning($"callChannel: the answer is not valid JSON ({e.Message}); nothing stored");
            return false;
        }
        if (obj == null)
        {
            Log.Warning("callChannel: the answer is not a JSON object; nothing stored");
            return false;
        }

        if (!TryString(obj, "channelName", out var name)) return false;
        if (!TryChannel(name, out var ch))
        {
            Log.Warning($"callChannel: \"{name}\" under \"channelName\" is not a channel name; stopped there");
            return false;
        }
        initChannel = ch;

        if (!TryString(obj, "mail", out var m)) return false;
        mail = m;

        for (int i = 0; i < SwitchKeys.Length; i++)
        {
            if (!TryBool(obj, SwitchKeys[i], out var b)) return false;
            switch (i)
            {
                case 0: moreGames = b; break;
                case 1: ysclBtn = b; break;
                case 2: showMail = b; break;
                default: showAdIcon = b; break;
            }
        }
        return true;
    }

    static bool TryChannel(string name, out Channel ch)
    {
        foreach (var c in Enum.GetValues<Channel>())
            if (string.Equals(c.ToString(), name, StringComparison.Ordinal)) { ch = c; return true; }
        ch = Channel.Null;
        return false;
    }

    static bool TryString(JsonObject obj, string key, out string value)
    {
        value = "";
        if (obj[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            value = v.GetValue<string>();
            return true;
        }
        Log.Warning($"callChannel: \"{key}\" is {Describe(obj, key)}, not a string; stopped there");
        return false;
    }

    static bool TryBool(JsonObject obj, string key, out bool value)
    {
        value = false;
        if (obj[key] is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
        {
            value = v.GetValue<bool>();
            return true;
        }
        Log.Warning($"callChannel: \"{key}\" is {Describe(obj, key)}, not true or false; stopped there");
        return false;
    }

    static string Describe(JsonObject obj, string key) =>
        !obj.ContainsKey(key) ? "missing" : obj[key] == null ? "null" : obj[key]!.ToJsonString();
}
