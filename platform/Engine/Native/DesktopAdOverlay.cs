using System.Numerics;

namespace Paradrop.Engine;

/// <summary>
/// What the desktop native ad side shows and how it answers: a simulated rewarded video with a
/// countdown and a close button, a toast for ad panels, a quit prompt, and the queue of
/// answers it sends by name to the receiver object. Lives on its own canvas above every other,
/// survives scene loads and runs on real time, so a paused game does not stop an ad.
/// </summary>
public sealed class DesktopAdOverlay : Component
{
    public const int CanvasOrder = 1000;

    DesktopNativeAds side = null!;
    GameObject video = null!, toast = null!, quitPrompt = null!;
    Text countdown = null!, toastText = null!;
    Image progress = null!, screen = null!;
    readonly List<(string message, string argument)> answers = new();
    bool playing;
    float remaining, toastLeft;
    int promptShownFrame = -1, promptDismissedFrame = -1;
    string videoParameter = "";

    public bool VideoShowing => playing;
    public bool ToastShowing => toast.ActiveSelf;
    public string ToastText => toastText.Content;
    public bool QuitPromptShowing => quitPrompt.ActiveSelf;

    /// <summary>The overlay of a native side, created (and kept across scene loads) on first use.</summary>
    internal static DesktopAdOverlay Get(DesktopNativeAds side)
    {
        if (side.overlay.Exists()) return side.overlay!;
        var go = Ui.Canvas("DesktopNativeAds", sortingOrder: CanvasOrder);
        GameObject.DontDestroyOnLoad(go);
        var o = go.AddComponent<DesktopAdOverlay>();
        o.side = side;
        o.Build();
        side.overlay = o;
        return o;
    }

    void Build()
    {
        var root = Transform;
        // The rewarded video: covers the game and catches the pointer until it ends or is closed.
        video = Ui.Panel(root, "NativeAdVideo", new Color(0.02f, 0.02f, 0.05f, 0.94f)).GameObject;
        screen = Ui.Image(video.Transform, "NativeAdScreen", Ui.Center, new Vector2(0, 40), new Vector2(720, 405), new Color(0.2f, 0.3f, 0.5f));
        Ui.Label(screen.Transform, "NativeAdSponsor", "SPONSORED VIDEO", Ui.TopLeft, new Vector2(16, -12), new Vector2(300, 30), 18, TextAnchor.MiddleLeft);
        Ui.Label(screen.Transform, "NativeAdTitle", "PARADROP  SUPPLY  DROP", Ui.Center, new Vector2(0, 20), new Vector2(700, 60), 40);
        Ui.Label(screen.Transform, "NativeAdSub", "Watch to the end to collect your reward", Ui.Center, new Vector2(0, -40), new Vector2(700, 40), 22);
        countdown = Ui.Label(video.Transform, "NativeAdCountdown", "", Ui.Center, new Vector2(0, -200), new Vector2(600, 36), 24);
        Ui.Image(video.Transform, "NativeAdProgressBack", Ui.Center, new Vector2(0, -240), new Vector2(720, 10), new Color(1, 1, 1, 0.15f)).RaycastTarget = false;
        progress = Ui.Image(video.Transform, "NativeAdProgress", Ui.Center, new Vector2(0, -240), new Vector2(720, 10), new Color(1f, 0.75f, 0.2f));
        progress.RaycastTarget = false;
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        Ui.Button(video.Transform, "NativeAdClose", "Close", Ui.TopRight, new Vector2(-24, -24), new Vector2(120, 48), CloseVideo,
            new Color(0.35f, 0.08f, 0.08f, 0.95f));
        video.SetActive(false);

        // Ad panels of the numeric codes: a small toast at the top centre that never blocks the
        // pointer. There it covers only the menu bar's title and, in a level, the free strip
        // between the read-outs and the pause button, never a panel or a button.
        var toastImg = Ui.Image(root, "NativeAdToast", Ui.Top, new Vector2(0, -12), new Vector2(300, 44), new Color(0.05f, 0.05f, 0.08f, 0.85f));
        toastImg.RaycastTarget = false;
        toast = toastImg.GameObject;
        toastText = Ui.Label(toast.Transform, "NativeAdToastText", "", Ui.Center, Vector2.Zero, new Vector2(290, 40), 20);
        toast.SetActive(false);

        // The native quit prompt.
        quitPrompt = Ui.Panel(root, "NativeQuitPrompt", new Color(0, 0, 0, 0.6f)).GameObject;
        var box = Ui.Image(quitPrompt.Transform, "NativeQuitBox", Ui.Center, Vector2.Zero, new Vector2(460, 220), new Color(0.1f, 0.12f, 0.16f, 0.97f));
        Ui.Label(box.Transform, "NativeQuitText", "Quit Paradrop?", Ui.Top, new Vector2(0, -30), new Vector2(440, 60), 30);
        Ui.Button(box.Transform, "NativeQuitYes", "Quit", Ui.Bottom, new Vector2(-100, 30), new Vector2(170, 56), () => { Log.Info("desktop ads: quit confirmed"); App.Quit(); },
            new Color(0.45f, 0.1f, 0.1f, 0.95f));
        Ui.Button(box.Transform, "NativeQuitNo", "Stay", Ui.Bottom, new Vector2(100, 30), new Vector2(170, 56), () => quitPrompt.SetActive(false));
        quitPrompt.SetActive(false);
    }

    internal void ShowVideo(string parameter)
    {
        if (playing) Log.Info("desktop ads: a new video request replaces the one playing");
        playing = true;
        videoParameter = parameter;
        remaining = MathF.Max(0f, side.VideoSeconds);
        video.SetActive(true);
        Refresh();
    }

    void CloseVideo()
    {
        if (!playing) return;
        playing = false;
        video.SetActive(false);
        Log.Info("desktop ads: video closed before the end");
        Answer("callFail", "video closed before the end");
    }

    internal void Toast(string text)
    {
        toastText.Content = text;
        toastLeft = side.ToastSeconds;
        toast.SetActive(true);
    }

    internal void ShowQuitPrompt()
    {
        // The Back key that dismissed the prompt also reaches the game's Back, which asks again.
        int frame = GameObject.Runtime.Clock.FrameCount;
        // A full-screen video keeps the Back key to itself.
        if (promptDismissedFrame == frame || quitPrompt.ActiveSelf || playing) return;
        quitPrompt.SetActive(true);
        promptShownFrame = frame;
    }

    /// <summary>Queues an answer; it reaches the receiver on the next frame, as a native answer would.</summary>
    internal void Answer(string message, string argument) => answers.Add((message, argument));

    public override void Update()
    {
        float dt = GameObject.Runtime.Clock.UnscaledDeltaTime;
        // Back on an open quit prompt means Stay, as on a phone's own dialog.
        if (quitPrompt.ActiveSelf && promptShownFrame != GameObject.Runtime.Clock.FrameCount && Input.GetKeyDown(KeyCode.Escape))
        {
            quitPrompt.SetActive(false);
            promptDismissedFrame = GameObject.Runtime.Clock.FrameCount;
        }
        if (answers.Count > 0)
        {
            var due = answers.ToArray();
            answers.Clear();
            foreach (var (m, a) in due) Deliver(m, a);
        }
        if (playing)
        {
            remaining -= dt;
            if (remaining <= 0f)
            {
                playing = false;
                video.SetActive(false);
                Deliver("callMsg", "reward:" + videoParameter);
            }
            else Refresh();
        }
        if (toast.ActiveSelf && (toastLeft -= dt) <= 0f) toast.SetActive(false);
    }

    void Refresh()
    {
        float len = MathF.Max(0.001f, side.VideoSeconds);
        countdown.Content = $"Reward in {MathF.Ceiling(remaining):0} s";
        progress.FillAmount = Mathf.Clamp01(1f - remaining / len);
        float t = GameObject.Runtime.Clock.UnscaledTime;
        screen.Color = new Color(0.25f + 0.2f * MathF.Sin(t * 1.3f), 0.3f + 0.15f * MathF.Sin(t * 0.9f + 1f), 0.5f + 0.2f * MathF.Sin(t * 0.7f + 2f));
    }

    internal void Deliver(string message, string argument)
    {
        var receiver = GameObject.Runtime.Scenes.Find(side.ReceiverName);
        if (receiver == null)
        {
            Log.Warning($"desktop ads: no receiver object '{side.ReceiverName}' for {message}");
            return;
        }
        Log.Info($"desktop ads: answering {message}(\"{argument}\")");
        receiver.SendMessage(message, argument);
    }
}
