using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Flow;

/// <summary>
/// The drop movie of a drop mission, played full screen over the level: a fall through the clouds
/// toward the landing zone. It runs on real time (a movie does not stop for the game's pause),
/// catches the pointer so it cannot be tapped away, and removes itself when it ends.
/// </summary>
public sealed class DropMovie : Component
{
    /// <summary>Path of the movie that would be played; kept for the log line.</summary>
    public string moviePath = "";
    public float duration = 3.5f;
    public float elapsed;
    public bool finished;

    readonly List<(RectTransform rt, float x, float speed, float size)> clouds = new();
    RectTransform? ground;
    Text? altitude;
    Image? flash;

    /// <summary>Starts the movie; the returned wait ends when it has finished.</summary>
    public static WaitWhile Play(string moviePath, float seconds)
    {
        Log.Info($"playing the drop movie {moviePath} ({seconds:0.#} s)");
        var root = Ui.Canvas("DropMovie", 1280, 720, sortingOrder: 100);
        var movie = root.AddComponent<DropMovie>();
        movie.moviePath = moviePath;
        movie.duration = MathF.Max(0.1f, seconds);
        movie.Build();
        return new WaitWhile(() => movie.Exists() && !movie.finished);
    }

    void Build()
    {
        // Black letterbox behind, sky in front; the sky image catches every click.
        Ui.Panel(Transform, "Black", Color.Black);
        var sky = Ui.Panel(Transform, "Sky", Color.White);
        sky.Sprite = MovieSprites.Get().Sky;
        ground = Ui.Image(Transform, "Ground", Ui.Center, new Vector2(0, -40), new Vector2(60, 60), Color.White, MovieSprites.Get().Ground).RectTransform;
        var cloudSprite = MovieSprites.Get().Cloud;
        var rand = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            float size = 220 + (float)rand.NextDouble() * 360;
            var img = Ui.Image(Transform, "Cloud" + i, Ui.Bottom, Vector2.Zero, new Vector2(size, size * 0.55f), new Color(1, 1, 1, 0.85f), cloudSprite);
            img.RaycastTarget = false;
            clouds.Add((img.RectTransform!, -700 + (float)rand.NextDouble() * 1400, 500 + (float)rand.NextDouble() * 700, size));
        }
        altitude = Ui.Label(Transform, "Altitude", "", Ui.TopRight, new Vector2(-30, -30), new Vector2(360, 40), 26, TextAnchor.MiddleRight);
        altitude.Shadow = true;
        var caption = Ui.Label(Transform, "Caption", "HALO INSERTION", Ui.TopLeft, new Vector2(30, -30), new Vector2(420, 40), 26, TextAnchor.MiddleLeft);
        caption.Shadow = true;
        caption.Bold = true;
        flash = Ui.Panel(Transform, "Flash", new Color(1, 1, 1, 0));
        flash.RaycastTarget = false;
        Animate();
    }

    public override void Update()
    {
        if (finished) return;
        elapsed += Time.UnscaledDeltaTime;
        Animate();
        if (elapsed >= duration)
        {
            finished = true;
            Destroy(GameObject);
        }
    }

    void Animate()
    {
        float t = Mathf.Clamp01(elapsed / duration);
        for (int i = 0; i < clouds.Count; i++)
        {
            var (rt, x, speed, size) = clouds[i];
            // Clouds rush up past the camera, wrapping from below.
            float span = 720 + size;
            float y = ((elapsed * speed + i * 173f) % span) - size * 0.5f;
            rt.Place(Ui.Bottom, new Vector2(x, y), rt.SizeDelta);
        }
        if (ground != null)
        {
            float s = 60 + 1500 * t * t;
            ground.SizeDelta = new Vector2(s, s);
        }
        if (altitude != null) altitude.Content = $"ALT {(int)(4000 * (1 - t)):0000} m";
        if (flash != null) flash.Color = new Color(1, 1, 1, t > 0.85f ? (t - 0.85f) / 0.15f : 0f);
    }

    sealed class MovieSprites
    {
        public Sprite Sky = null!, Cloud = null!, Ground = null!;
        sealed class Holder { public MovieSprites? Value; }
        public static MovieSprites Get() => Runtime.Current.Service<Holder>().Value ??= Make();

        static MovieSprites Make()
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
                    // Fields and a landing-zone ring, seen from above.
                    bool ring = r > 0.16f && r < 0.22f;
                    bool road = MathF.Abs(dx - 0.35f) < 0.03f || MathF.Abs(dy + 0.4f) < 0.03f;
                    var g = ring ? new Color32(255, 120, 30, 255)
                        : road ? new Color32(120, 110, 95, 255)
                        : ((x / 12 + y / 12) % 2 == 0 ? new Color32(72, 112, 54, 255) : new Color32(96, 128, 62, 255));
                    ground.SetPixel(x, y, r <= 1f ? g : new Color32(0, 0, 0, 0));
                }
            cloud.Apply();
            ground.Apply();
            return new MovieSprites { Sky = new Sprite("movie-sky", sky), Cloud = new Sprite("movie-cloud", cloud), Ground = new Sprite("movie-ground", ground) };
        }
    }
}
