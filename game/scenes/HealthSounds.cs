/*
 * Synthesises the player's hurt, death and landing sounds as 16-bit samples. Each property builds
 * its clip on first read and keeps it in a static field, so later reads return the same object.
 * Grunt and Thud fill a buffer from a length, a pitch and a noise seed, and Mix layers one of each
 * for the two fall sounds.
 */
using Paradrop.Engine;

namespace Paradrop.Game.Scenes;

/// <summary>
/// The player's pain, death and landing sounds, synthesised once: short voiced grunts (a falling
/// pitch with a little breath noise) and dull thuds (low noise with a fast decay).
/// </summary>
public static class HealthSounds
{
    const int Rate = 22050;
    static AudioClip[]? pain;
    static AudioClip? die, legs, body, fall, deadFall;

    public static AudioClip[] Pain => pain ??= new[]
    {
        Grunt("pain_1", 0.28f, 210f, 150f, 11),
        Grunt("pain_2", 0.32f, 180f, 120f, 12),
        Grunt("pain_3", 0.24f, 240f, 170f, 13),
    };
    public static AudioClip Die => die ??= Grunt("death", 0.9f, 170f, 70f, 21);
    public static AudioClip LegsHitGround => legs ??= Thud("land_feet", 0.16f, 90f, 31);
    public static AudioClip BodyHitGround => body ??= Thud("land_body", 0.3f, 60f, 32);
    public static AudioClip FallDamage => fall ??= Mix("fall_hurt", Thud("", 0.25f, 70f, 41), Grunt("", 0.35f, 200f, 130f, 42));
    public static AudioClip DeadFallDamage => deadFall ??= Mix("fall_dead", Thud("", 0.35f, 50f, 51), Grunt("", 0.8f, 160f, 60f, 52));

    static AudioClip Grunt(string name, float seconds, float f0, float f1, int seed)
    {
        var rng = new System.Random(seed);
        int n = (int)(seconds * Rate);
        var pcm = new short[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            float f = f0 + (f1 - f0) * t;
            // Phase is accumulated because the pitch moves with each sample; multiplying the
            // current pitch by the elapsed time would make the tone fall too far.
            phase += 2 * Math.PI * f / Rate;
            // A buzzy voice: the fundamental with a few harmonics, softened by breath noise.
            double v = Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.3 * Math.Sin(3 * phase) + 0.15 * Math.Sin(5 * phase);
            v = v * 0.45 + (rng.NextDouble() * 2 - 1) * 0.12;
            // The attack ends at t = 0.04, about 11 ms of a 0.28 s grunt, and the power term fades
            // the rest to silence.
            float env = MathF.Min(1f, t * 25f) * MathF.Pow(1f - t, 1.5f);
            pcm[i] = (short)(Math.Clamp(v * env, -1, 1) * 26000);
        }
        return new AudioClip(name, pcm, Rate);
    }

    static AudioClip Thud(string name, float seconds, float f, int seed)
    {
        var rng = new System.Random(seed);
        int n = (int)(seconds * Rate);
        var pcm = new short[n];
        double low = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // Low-passed noise plus a sinking tone.
            low += ((rng.NextDouble() * 2 - 1) - low) * 0.08;
            // With t in seconds the tone's pitch is f * (1 - 2t), so a 90 Hz thud sinks to about
            // 61 Hz at 0.16 s.
            double v = low * 2.2 + Math.Sin(2 * Math.PI * f * t * (1 - t)) * 0.6;
            float env = MathF.Exp(-t * 22f);
            pcm[i] = (short)(Math.Clamp(v * env, -1, 1) * 28000);
        }
        return new AudioClip(name, pcm, Rate);
    }

    static AudioClip Mix(string name, AudioClip a, AudioClip b)
    {
        int n = Math.Max(a.Samples.Length, b.Samples.Length);
        var pcm = new short[n];
        for (int i = 0; i < n; i++)
        {
            int s = (i < a.Samples.Length ? a.Samples[i] : 0) + (i < b.Samples.Length ? b.Samples[i] : 0);
            // Two loud samples can total 26000 + 28000 = 54000, still 40500 after scaling, so the
            // int sum is clamped before the cast.
            pcm[i] = (short)Math.Clamp(s * 3 / 4, short.MinValue, short.MaxValue);
        }
        return new AudioClip(name, pcm, Rate);
    }
}
