using Paradrop.Engine;

namespace Paradrop.Game.Scenes;

/// <summary>
/// The render test's immediate-mode GUI: a box, a label and a button that plays a short
/// stand-in movie (so does the M key); a texture drawn with the GUI as well.
/// </summary>
public sealed class RenderTestGui : Component
{
    public Texture2D? picture;
    public float movieSeconds = 3f;
    int presses;

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.M)) PlayMovie();
    }

    public override void OnGUI()
    {
        GUI.Box(new Rect(20, 190, 240, 150), "Immediate GUI");
        GUI.Label(new Rect(32, 218, 220, 24), $"button pressed {presses} times");
        if (GUI.Button(new Rect(32, 250, 150, 34), "Play movie (M)"))
        {
            presses++;
            PlayMovie();
        }
        if (picture != null) GUI.DrawTexture(new Rect(196, 250, 48, 48), picture);
    }

    void PlayMovie()
    {
        if (Movie.IsPlaying) return;
        Movie.Play("render-test", movieSeconds, f =>
        {
            float t = f.Progress;
            f.Fill(new Rect(0, 0, f.Width, f.Height * (1 - t)), new Color(0.1f, 0.2f, 0.45f, 1f));
            f.Fill(new Rect(0, f.Height * (1 - t), f.Width, f.Height * t), new Color(0.35f, 0.3f, 0.2f, 1f));
            if (picture != null) f.Picture(new Rect(f.Width / 2f - 64, f.Height / 2f - 64, 128, 128), picture, Color.White);
            f.Caption(new Rect(0, f.Height - 80, f.Width, 40), $"<b>MOVIE</b> <color=yellow>{f.Time:0.0}</color> / {f.Duration:0.0} s", Color.White);
        });
    }
}
