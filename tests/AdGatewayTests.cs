/*
 * Checks the path of an ad request from AdvertisingSystem.Control to a native side, and of the
 * answer back to the receiver and its pending callback. Most tests use a Fixture with a recording
 * native side and play the answers themselves through SendMessage. The last two use the desktop
 * side, which answers on its own as frames run. Video callbacks write to a shared Results list, so
 * its order and length show which callbacks ran and how often.
 */
using Paradrop.Engine;
using Paradrop.Game.Ads;
using Paradrop.Game.Scenes;

namespace Paradrop.Tests;

/// <summary>The native ad gateway, its answer receiver and the desktop native side.</summary>
public class AdGatewayTests
{
    /// <summary>
    /// Stands in for the platform: it keeps the calls in order and can be told to fail. The call is
    /// recorded before the exception, so a failed call still shows in the list.
    /// </summary>
    sealed class RecordingNative : INativeAds
    {
        public readonly List<(string method, string parameter)> Calls = new();
        public bool Throw;
        public void Call(string method, string parameter)
        {
            Calls.Add((method, parameter));
            if (Throw) throw new InvalidOperationException("no activity");
        }
    }

    /// <summary>
    /// Owns a runtime with one empty scene and a live receiver. Dispose ends the runtime, so each
    /// test holds the fixture in a using declaration.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly Runtime Rt = new(new RuntimeOptions { EchoLog = false });
        public readonly RecordingNative Native = new();
        public readonly AdAndroidMessage Receiver;
        public readonly List<string> Results = new();

        public Fixture(bool fakeNative = true)
        {
            // This must come before the receiver is created, because the receiver reports
            // "onReady" at that point and the recorder would otherwise miss it. When fakeNative is
            // false, nothing is registered and the runtime's desktop side is used.
            if (fakeNative) NativeAds.Use(Rt, Native);
            Rt.Scenes.Register(0, "Empty", _ => { });
            Rt.Scenes.LoadNow(0);
            Receiver = AdObjects.CreateReceiver().GetComponent<AdAndroidMessage>()!;
        }

        /// <summary>
        /// Delivers an answer by method name with one string, so the tests depend on the receiver's
        /// message names and not on direct calls.
        /// </summary>
        public void Answer(string message, string info) => Receiver.GameObject.SendMessage(message, info);
        /// <summary>
        /// Makes a callback that adds its tag and result to Results, such as "a:True", so a test
        /// can tell which request was answered.
        /// </summary>
        public Action<bool> Video(string tag) => ok => Results.Add($"{tag}:{ok}");
        public void Dispose() => Rt.Dispose();
    }

    /// <summary>
    /// One receiver must outlive scene loads, and a second one must give way to it without
    /// announcing itself again.
    /// </summary>
    [Fact]
    public void ReceiverRegistersOnce_SurvivesSceneLoads_AndSaysReady()
    {
        using var f = new Fixture();
        Assert.Same(f.Receiver, AdAndroidMessage.Instance);
        Assert.Equal([("onReady", "")], f.Native.Calls);
        Assert.Equal(Channel.Null, f.Receiver.initChannel);
        Assert.Equal("", f.Receiver.mail);

        f.Rt.Scenes.LoadNow(0);
        Assert.True(f.Receiver.IsLive);
        var second = AdObjects.CreateReceiver();
        // The duplicate is checked after a frame has run, and the first receiver must still be the
        // registered instance.
        f.Rt.RunFrames(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(f.Receiver, AdAndroidMessage.Instance);
        Assert.Equal(1, f.Rt.Log.Count("赋值自身instance"));
        Assert.Equal(1, f.Rt.Log.Count("销毁自身"));
        // Still one call in total: neither the scene load nor the duplicate sent a second
        // "onReady".
        Assert.Single(f.Native.Calls);
    }

    /// <summary>
    /// Goes through the overloads of Control. A true flag puts "Test" before the native method
    /// name, and a form without a parameter sends an empty string.
    /// </summary>
    [Fact]
    public void ControlFormsBuildTheNameAndLogTheCall()
    {
        using var f = new Fixture();
        // Drops the "onReady" call made while the fixture was built, so the list below holds just
        // the calls of this test.
        f.Native.Calls.Clear();
        AdvertisingSystem.Control(AD.Native, "101");
        AdvertisingSystem.Control(AD.Native, "101", true);
        AdvertisingSystem.Control(AD.Interstitial, true);
        AdvertisingSystem.Control(AD.Video, "2", true, f.Video("a"));
        AdvertisingSystem.Control(AD.ChannelInfo, (ChannelObj _) => { });
        AdvertisingSystem.Control(AD.Quit);
        Assert.Equal([("ADShowNative", "101"), ("TestADShowNative", "101"), ("TestADInterstitial", ""),
            ("TestADShowVideo", "2"), ("onChannelInfo", ""), ("ADShowQuit", "")], f.Native.Calls);
        // The log line is matched whole, with its colour: ad calls use one colour and the channel
        // request another. Changing the wording or the spacing breaks these checks.
        Assert.Equal(1, f.Rt.Log.Count("<color=#005aff> ============== Cell: TestADShowNative , parame: 101 ============ </color>"));
        Assert.Equal(1, f.Rt.Log.Count("<color=#fbff00> ============== Cell: onChannelInfo , parame:  ============ </color>"));
        // The video callback and the channel callback wait in separate fields, so both can be
        // pending at once.
        Assert.NotNull(f.Receiver.Action);
        Assert.NotNull(f.Receiver.ActionCh);
    }

    /// <summary>
    /// An exception from the native side must not reach the caller of Control, and the request must
    /// be logged even though it failed.
    /// </summary>
    [Fact]
    public void FailingNativeCallIsDroppedAfterTheLogLine()
    {
        using var f = new Fixture();
        f.Native.Throw = true;
        AdvertisingSystem.Control(AD.Video, "1", f.Video("a"));
        AdvertisingSystem.Control(AD.ChannelInfo, (ChannelObj _) => { });
        Assert.Equal(1, f.Rt.Log.Count("<color=#005aff> ============== Cell: ADShowVideo , parame: 1 ============ </color>"));
        // The callback is still pending: the answer may come.
        f.Answer("callMsg", "ok");
        Assert.Equal(["a:True"], f.Results);
    }

    /// <summary>
    /// Follows one receiver through a series of requests, since the single callback slot carries
    /// over from step to step. Results also accumulates, so later checks include the earlier
    /// entries.
    /// </summary>
    [Fact]
    public void VideoCallbackRules()
    {
        using var f = new Fixture();
        // A request without a callback clears a pending one; other names leave it alone.
        AdvertisingSystem.Control(AD.Video, "1", f.Video("cleared"));
        // This overload passes no callback, and that empties the slot: "cleared" must never show
        // up in Results.
        AdvertisingSystem.Control(AD.Video, "1");
        Assert.Null(f.Receiver.Action);
        AdvertisingSystem.Control(AD.Video, "1", f.Video("kept"));
        AdvertisingSystem.Control(AD.Native, "105");
        Assert.NotNull(f.Receiver.Action);

        // An empty success leaves it pending; a failure then runs it with false, once.
        f.Answer("callMsg", "");
        Assert.Empty(f.Results);
        f.Answer("callFail", "closed");
        // The first failure used up the callback, so the repeated failure and the late success
        // find nothing to run and add no entry.
        f.Answer("callFail", "again");
        f.Answer("callMsg", "late");
        Assert.Equal(["kept:False"], f.Results);
        Assert.Contains(f.Rt.Log.Entries, e => e.Text == "err：closed");

        // Two requests before any answer: only the second runs.
        AdvertisingSystem.Control(AD.Video, "1", f.Video("first"));
        // The test video shares the slot with the normal video, so "second" replaces "first",
        // which is dropped without any result.
        AdvertisingSystem.Control(AD.TestVideo, "3", f.Video("second"));
        f.Answer("callMsg", "done");
        Assert.Equal(["kept:False", "second:True"], f.Results);
        Assert.Null(f.Receiver.Action);
    }

    /// <summary>
    /// The slot must be emptied before the callback is run. If it were emptied afterwards, the
    /// request made inside the callback would be wiped out and "next" would never be answered.
    /// </summary>
    [Fact]
    public void CallbackThatAsksForAnotherVideoKeepsTheNewRequest()
    {
        using var f = new Fixture();
        AdvertisingSystem.Control(AD.Video, "1", (bool ok) => AdvertisingSystem.Control(AD.Video, "2", f.Video("next")));
        // The first answer runs the outer callback, which stores "next". Only the second answer
        // runs "next", so Results ends with a single entry.
        f.Answer("callMsg", "ok");
        Assert.NotNull(f.Receiver.Action);
        f.Answer("callMsg", "ok");
        Assert.Equal(["next:True"], f.Results);
    }

    /// <summary>
    /// A good answer is copied into the receiver's own fields and handed to the callback, after
    /// which the callback slot is empty.
    /// </summary>
    [Fact]
    public void ChannelAnswerIsStoredAndHandedToTheCallback()
    {
        using var f = new Fixture();
        ChannelObj? got = null;
        AdvertisingSystem.Control(AD.ChannelInfo, (ChannelObj c) => got = c);
        const string answer = "{\"channelName\":\"vivo\",\"mail\":\"a@b.c\",\"moreGames\":true,\"ysclBtn\":false,\"showMail\":true,\"showAdIcon\":true}";
        f.Answer("callChannel", answer);
        Assert.NotNull(got);
        Assert.Equal((Channel.vivo, "a@b.c", true, false, true, true), (got!.initChannel, got.mail, got.moreGames, got.ysclBtn, got.showMail, got.showAdIcon));
        Assert.Equal((Channel.vivo, "a@b.c", true, false, true, true), (f.Receiver.initChannel, f.Receiver.mail, f.Receiver.moreGames, f.Receiver.ysclBtn, f.Receiver.showMail, f.Receiver.showAdIcon));
        Assert.Null(f.Receiver.ActionCh);
        Assert.Equal(1, f.Rt.Log.Count(" callChannel 接收成功:" + answer));

        // An empty answer keeps what is stored and still runs a pending callback.
        got = null;
        AdvertisingSystem.Control(AD.ChannelInfo, (ChannelObj c) => got = c);
        f.Answer("callChannel", "");
        Assert.Equal((Channel.vivo, "a@b.c", true), (got!.initChannel, got.mail, got.moreGames));
        Assert.Equal(1, f.Rt.Log.Count("使用默认参数"));
    }

    /// <summary>
    /// With nothing stored yet, an empty answer still runs the callback and gives it the values the
    /// receiver was created with.
    /// </summary>
    [Fact]
    public void EmptyChannelAnswerOnAFreshReceiverGivesTheCreationDefaults()
    {
        using var f = new Fixture();
        ChannelObj? got = null;
        AdvertisingSystem.Control(AD.ChannelInfo, (ChannelObj c) => got = c);
        f.Answer("callChannel", "");
        Assert.Equal((Channel.Null, "", false, false, false, false), (got!.initChannel, got.mail, got.moreGames, got.ysclBtn, got.showMail, got.showAdIcon));
    }

    // Stored before the answer: oppo, "old@x", all four switches true. Each row names what a bad
    // field leaves: the fields before it new, it and the rest old, and no callback.
    [Theory]
    [InlineData("{\"channelName\":\"Vivo\",\"mail\":\"n@x\",\"moreGames\":false,\"ysclBtn\":false,\"showMail\":false,\"showAdIcon\":false}", "oppo", "old@x", true, true, true, true)]
    [InlineData("{\"channelName\":5,\"mail\":\"n@x\",\"moreGames\":false,\"ysclBtn\":false,\"showMail\":false,\"showAdIcon\":false}", "oppo", "old@x", true, true, true, true)]
    [InlineData("{\"channelName\":\"vivo\",\"moreGames\":false,\"ysclBtn\":false,\"showMail\":false,\"showAdIcon\":false}", "vivo", "old@x", true, true, true, true)]
    [InlineData("{\"channelName\":\"vivo\",\"mail\":null,\"moreGames\":false,\"ysclBtn\":false,\"showMail\":false,\"showAdIcon\":false}", "vivo", "old@x", true, true, true, true)]
    [InlineData("{\"channelName\":\"vivo\",\"mail\":\"n@x\",\"moreGames\":\"false\",\"ysclBtn\":false,\"showMail\":false,\"showAdIcon\":false}", "vivo", "n@x", true, true, true, true)]
    [InlineData("{\"channelName\":\"vivo\",\"mail\":\"n@x\",\"moreGames\":false,\"ysclBtn\":false,\"showMail\":0,\"showAdIcon\":false}", "vivo", "n@x", false, false, true, true)]
    [InlineData("{\"channelName\":\"vivo\",\"mail\":\"n@x\",\"moreGames\":false,\"ysclBtn\":false,\"showMail\":false}", "vivo", "n@x", false, false, false, true)]
    [InlineData("{\"channelName\":\"vivo\",", "oppo", "old@x", true, true, true, true)]
    [InlineData("[\"vivo\"]", "oppo", "old@x", true, true, true, true)]
    [InlineData("not json", "oppo", "old@x", true, true, true, true)]
    public void BadChannelFieldStopsTheHandlingThere(string answer, string channel, string mail, bool moreGames, bool ysclBtn, bool showMail, bool showAdIcon)
    {
        using var f = new Fixture();
        // A complete, valid answer fills the stored values first, with every switch true, so a
        // field that was overwritten with false can be told from one that was left alone.
        f.Answer("callChannel", "{\"channelName\":\"oppo\",\"mail\":\"old@x\",\"moreGames\":true,\"ysclBtn\":true,\"showMail\":true,\"showAdIcon\":true}");
        bool ran = false;
        AdvertisingSystem.Control(AD.ChannelInfo, (ChannelObj _) => ran = true);
        int warnings = f.Rt.Log.Entries.Count(e => e.Level == LogLevel.Warning);

        // Fields are taken in the order channel, mail, moreGames, ysclBtn, showMail, showAdIcon.
        // In the row where showMail is 0, the first four are new, showMail stays true and
        // showAdIcon is never reached, although its own value is valid. Text that cannot be parsed
        // changes nothing.
        f.Answer("callChannel", answer);

        var r = f.Receiver;
        Assert.Equal((Enum.Parse<Channel>(channel), mail, moreGames, ysclBtn, showMail, showAdIcon),
            (r.initChannel, r.mail, r.moreGames, r.ysclBtn, r.showMail, r.showAdIcon));
        Assert.False(ran);
        // The request is not used up by a bad answer, so a later good one can still run the
        // callback.
        Assert.NotNull(r.ActionCh);
        Assert.Equal(warnings + 1, f.Rt.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.StartsWith("callChannel: ")));
    }

    /// <summary>
    /// Runs the desktop video through both endings: watched to the end, and closed early by its
    /// button.
    /// </summary>
    [Fact]
    public void DesktopSideAnswersVideosAfterTheCountdownOrFailsThemWhenClosed()
    {
        using var f = new Fixture(fakeNative: false);
        var desktop = (DesktopNativeAds)NativeAds.For(f.Rt);
        desktop.VideoSeconds = 1f;
        AdvertisingSystem.Control(AD.Video, "1", f.Video("watched"));
        Time.TimeScale = 0f; // a paused game does not stop the ad
        f.Rt.RunSeconds(0.5f);
        Assert.Empty(f.Results);
        Assert.True(GameObject.Find("NativeAdVideo")!.ActiveInHierarchy);
        // Together with the first 0.5 seconds this makes 1.1, just past the one second countdown,
        // so the answer has arrived and the video object is gone.
        f.Rt.RunSeconds(0.6f);
        Assert.Equal(["watched:True"], f.Results);
        Assert.Null(GameObject.Find("NativeAdVideo"));
        Assert.Contains(f.Rt.Log.Entries, e => e.Text == "desktop ads: answering callMsg(\"reward:1\")");

        AdvertisingSystem.Control(AD.TestVideo, "3", f.Video("closed"));
        // The close button is clicked by name, so frames are run first to bring the video up, and
        // again afterwards to let the answer arrive.
        f.Rt.RunFrames(2);
        Assert.True(f.Rt.Service<UISystem>().ClickByName(f.Rt, "NativeAdClose"));
        f.Rt.RunFrames(2);
        Assert.Equal(["watched:True", "closed:False"], f.Results);
        // Waits longer than the whole countdown to show that a closed video does not send a
        // second, successful answer later.
        f.Rt.RunSeconds(1.5f);
        Assert.Equal(2, f.Results.Count);
    }

    /// <summary>
    /// Covers the desktop side's other replies: channel information built from its settings, and a
    /// short on-screen toast for ad codes.
    /// </summary>
    [Fact]
    public void DesktopSideAnswersChannelInfoFromItsSettings_AndToastsAdCodes()
    {
        using var f = new Fixture(fakeNative: false);
        var desktop = (DesktopNativeAds)NativeAds.For(f.Rt);
        ChannelObj? got = null;
        AdvertisingSystem.Control(AD.ChannelInfo, (ChannelObj c) => got = c);
        // No frame has run since the request, so the desktop side must answer channel information
        // within the call. Its switches all start as true.
        Assert.Equal((Channel.test, desktop.Mail, true, true, true, true), (got!.initChannel, got.mail, got.moreGames, got.ysclBtn, got.showMail, got.showAdIcon));

        Assert.True(desktop.TryApplyOption("--channel", "huawei", out _));
        // The list is separated by commas and turns off the named switches, leaving the others on.
        // A name it does not know makes the option fail with a message that contains that name.
        Assert.True(desktop.TryApplyOption("--channel-off", "moreGames,showAdIcon", out _));
        Assert.False(desktop.TryApplyOption("--channel-off", "nope", out var err));
        Assert.Contains("nope", err);
        AdvertisingSystem.Control(AD.ChannelInfo, (ChannelObj c) => got = c);
        f.Rt.RunFrames(2);
        Assert.Equal((Channel.huawei, false, true, true, false), (got!.initChannel, got.moreGames, got.ysclBtn, got.showMail, got.showAdIcon));

        AdvertisingSystem.Control(AD.Native, "102");
        f.Rt.RunFrames(1);
        var toast = GameObject.Find("NativeAdToastText")!.GetComponent<Text>()!;
        Assert.Equal("Ad panel 102", toast.Content);
        // The toast must let the pointer through, or it would block the controls beneath it while
        // it is shown.
        Assert.False(GameObject.Find("NativeAdToast")!.GetComponent<Image>()!.RaycastTarget);
        f.Rt.RunSeconds(2f);
        Assert.Null(GameObject.Find("NativeAdToast"));

        // An unknown method fails on the native side and is dropped by the gateway.
        AdvertisingSystem.Control("NoSuchMethod", "x");
        Assert.Contains(f.Rt.Log.Entries, e => e.Text == "desktop ads: there is no native method 'NoSuchMethod'");
    }
}
