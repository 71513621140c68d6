using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Flow;

/// <summary>
/// The drop movie of a drop mission, on the platform's full-screen movie player: a fall through
/// the clouds toward the landing zone. It runs on real time (a movie does not stop for the game's
/// pause) and is not cancelled by a tap.
/// </summary>
public static class DropMovie
{
    /// <summary>Starts the movie; the returned wait ends when it has finished.</summary>
    public static WaitWhile Play(string moviePath, float seconds)
    {
        bool done = false;
        var sprites = Pictures.Get();
        Movie.Play(moviePath, MathF.Max(0.1f, seconds), frame => Draw(frame, sprites), () => done = true);
        return new WaitWhile(() => !done);
    }

    static void Draw(MovieFrame f, Pictures p)
    {
        float w = f.Width, h = f.Height, t = f.Progress, time = f.Time;
        f.Picture(new Rect(0, 0, w, h), p.Sky, Color.White);
        // The landing zone grows from a dot to the whole screen.
        float g = (0.08f + 2.2f * t * t) * h;
        f.Picture(new Rect(w / 2 - g / 2, h * 0.55f - g / 2, g, g), p.Ground, Color.White);
        // Clouds rush up past the camera, wrapping from below.
        var rand = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            float size = (0.3f + (float)rand.NextDouble() * 0.5f) * h;
            float x = (float)rand.NextDouble() * w - size / 2;
            float speed = (0.7f + (float)rand.NextDouble()) * h;
            float span = h + size;
            float y = h - ((time * speed + i * 0.24f * h) % span);
            f.Picture(new Rect(x, y, size, size * 0.55f), p.Cloud, new Color(1, 1, 1, 0.85f));
        }
        f.Caption(new Rect(30, 20, 420, 40), "<b>HALO INSERTION</b>", Color.White);
        f.Caption(new Rect(w - 330, 20, 300, 40), $"ALT {(int)(4000 * (1 - t)):0000} m", Color.White);
        if (t > 0.85f) f.Fill(new Rect(0, 0, w, h), new Color(1, 1, 1, (t - 0.85f) / 0.15f));
    }

    sealed class Pictures
    {
        public Texture2D Sky = null!, Cloud = null!, Ground = null!;
        sealed class Holder { public Pictures? Value; }
        public static Pictures Get() => Runtime.Current.Service<Holder>().Value ??= Make();

        static Pictures Make()
        {
            var sky = new Texture2D("movie-sky", 4, 64) { Repeat = false };
            for (int y = 0; y < 64; y++)
            {
                var c = Color.Lerp(new Color(0.12f, 0.25f, 0.55f), new Color(0.62f, 0.76f, 0.92f), y / 63f).ToColor32();
                for (int x = 0; x < 4; x++) sky.SetPixel(x, y, c);
            }
            sky.Apply();
            const int n = 64;
            var cloud = new Texture2D("movie-cloud", n, n) { Repeat = false };
            var ground = new Texture2D("movie-ground", n, n) { Repeat = false };
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    byte a = (byte)(255 * Mathf.Clamp01(1 - r) * Mathf.Clamp01(1 - r));
                    cloud.SetPixel(x, y, new Color32(255, 255, 255, a));
                    // Fields, two roads and the landing-zone ring, seen from above.
                    bool ring = r > 0.16f && r < 0.22f;
                    bool road = MathF.Abs(dx - 0.35f) < 0.03f || MathF.Abs(dy + 0.4f) < 0.03f;
                    var c = ring ? new Color32(255, 120, 30, 255)
                        : road ? new Color32(120, 110, 95, 255)
                        : ((x / 12 + y / 12) % 2 == 0 ? new Color32(72, 112, 54, 255) : new Color32(96, 128, 62, 255));
                    ground.SetPixel(x, y, r <= 1f ? c : new Color32(0, 0, 0, 0));
                }
            cloud.Apply();
            ground.Apply();
            return new Pictures { Sky = sky, Cloud = cloud, Ground = ground };
        }
    }
}
