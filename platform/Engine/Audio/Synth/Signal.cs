namespace Paradrop.Engine;

public enum Wave { Sine, Square, Saw, Triangle }

/// <summary>
/// A mono sound being made in code: generators (tones with pitch sweeps, seeded noise, FM),
/// shapers (envelopes, decays), filters (sweepable low-, high- and band-pass), drive, echo and
/// mixing, and at the end 16-bit PCM. The same calls give the same samples on every machine.
/// </summary>
public sealed class Signal
{
    public const int DefaultRate = 22050;
    public readonly float[] Data;
    public readonly int Rate;

    public Signal(float seconds, int rate = DefaultRate)
    {
        Rate = rate;
        Data = new float[Math.Max(1, (int)MathF.Round(seconds * rate))];
    }

    Signal(float[] data, int rate) { Data = data; Rate = rate; }

    public float Seconds => (float)Data.Length / Rate;
    public int Length => Data.Length;

    // ---- generators ----
    public static Signal Silence(float seconds, int rate = DefaultRate) => new(seconds, rate);

    /// <summary>White noise from a seed.</summary>
    public static Signal Noise(float seconds, int seed, int rate = DefaultRate)
    {
        var s = new Signal(seconds, rate);
        uint x = (uint)seed * 2654435761u + 12345u;
        if (x == 0) x = 1;
        for (int i = 0; i < s.Data.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            s.Data[i] = (x / (float)uint.MaxValue) * 2f - 1f;
        }
        return s;
    }

    /// <summary>A tone whose pitch glides from f0 to f1 (exponentially, as the ear hears it).</summary>
    public static Signal Tone(float seconds, Wave wave, float f0, float f1 = -1f, int rate = DefaultRate)
    {
        if (f1 <= 0f) f1 = f0;
        var s = new Signal(seconds, rate);
        double phase = 0;
        int n = s.Data.Length;
        for (int i = 0; i < n; i++)
        {
            float t = n <= 1 ? 0f : (float)i / (n - 1);
            float f = f0 * MathF.Pow(f1 / f0, t);
            phase += f / rate;
            phase -= Math.Floor(phase);
            s.Data[i] = Osc(wave, (float)phase);
        }
        return s;
    }

    /// <summary>Frequency modulation: a carrier bent by a modulator; metallic at odd ratios.</summary>
    public static Signal FM(float seconds, float carrier, float modulator, float index, int rate = DefaultRate)
    {
        var s = new Signal(seconds, rate);
        for (int i = 0; i < s.Data.Length; i++)
        {
            float t = (float)i / rate;
            s.Data[i] = MathF.Sin(2f * MathF.PI * carrier * t + index * MathF.Sin(2f * MathF.PI * modulator * t));
        }
        return s;
    }

    static float Osc(Wave w, float p) => w switch
    {
        Wave.Sine => MathF.Sin(p * 2f * MathF.PI),
        Wave.Square => p < 0.5f ? 1f : -1f,
        Wave.Saw => 2f * p - 1f,
        _ => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
    };

    // ---- shapers ----
    /// <summary>Attack ramp, then exponential decay with the given time constant.</summary>
    public Signal Percussive(float attack, float decay)
    {
        for (int i = 0; i < Data.Length; i++)
        {
            float t = (float)i / Rate;
            float env = t < attack ? t / MathF.Max(1e-5f, attack) : MathF.Exp(-(t - attack) / MathF.Max(1e-5f, decay));
            Data[i] *= env;
        }
        return this;
    }

    /// <summary>Attack, decay to a sustain level, release over the last seconds.</summary>
    public Signal Adsr(float attack, float decay, float sustain, float release)
    {
        float total = Seconds;
        for (int i = 0; i < Data.Length; i++)
        {
            float t = (float)i / Rate;
            float env = t < attack ? t / MathF.Max(1e-5f, attack)
                : t < attack + decay ? Mathf.LerpUnclamped(1f, sustain, (t - attack) / MathF.Max(1e-5f, decay))
                : sustain;
            if (t > total - release) env *= MathF.Max(0f, (total - t) / MathF.Max(1e-5f, release));
            Data[i] *= env;
        }
        return this;
    }

    /// <summary>Amplitude following a function of time in seconds.</summary>
    public Signal Shape(Func<float, float> envelope)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] *= envelope((float)i / Rate);
        return this;
    }

    /// <summary>Tremolo: amplitude wobbling at a rate between 1 - depth and 1.</summary>
    public Signal Tremolo(float hz, float depth)
    {
        for (int i = 0; i < Data.Length; i++)
        {
            float m = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * hz * i / Rate);
            Data[i] *= 1f - depth + depth * m;
        }
        return this;
    }

    public Signal FadeIn(float seconds)
    {
        int n = Math.Min(Data.Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) Data[i] *= (float)i / n;
        return this;
    }

    public Signal FadeOut(float seconds)
    {
        int n = Math.Min(Data.Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) Data[Data.Length - 1 - i] *= (float)i / n;
        return this;
    }

    public Signal Gain(float g)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] *= g;
        return this;
    }

    /// <summary>Soft saturation: louder, rounder, grittier.</summary>
    public Signal Drive(float amount)
    {
        float k = MathF.Max(0.01f, amount);
        float norm = 1f / MathF.Tanh(k);
        for (int i = 0; i < Data.Length; i++) Data[i] = MathF.Tanh(Data[i] * k) * norm;
        return this;
    }

    // ---- filters (two-pole, cutoff may sweep from start to end) ----
    public Signal LowPass(float cutoff, float cutoffEnd = -1f, float q = 0.707f) => Biquad(0, cutoff, cutoffEnd, q);
    public Signal HighPass(float cutoff, float cutoffEnd = -1f, float q = 0.707f) => Biquad(1, cutoff, cutoffEnd, q);
    public Signal BandPass(float centre, float centreEnd = -1f, float q = 2f) => Biquad(2, centre, centreEnd, q);

    Signal Biquad(int kind, float f0, float f1, float q)
    {
        if (f1 <= 0f) f1 = f0;
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        float b0 = 0, b1 = 0, b2 = 0, a1 = 0, a2 = 0;
        int n = Data.Length;
        for (int i = 0; i < n; i++)
        {
            if ((i & 31) == 0)
            {
                float t = n <= 1 ? 0f : (float)i / (n - 1);
                float f = Math.Clamp(f0 * MathF.Pow(f1 / f0, t), 10f, Rate * 0.45f);
                float w = 2f * MathF.PI * f / Rate;
                float cs = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * MathF.Max(0.05f, q));
                float a0 = 1f + alpha;
                switch (kind)
                {
                    case 0: b0 = (1 - cs) / 2; b1 = 1 - cs; b2 = (1 - cs) / 2; break;
                    case 1: b0 = (1 + cs) / 2; b1 = -(1 + cs); b2 = (1 + cs) / 2; break;
                    default: b0 = alpha; b1 = 0; b2 = -alpha; break;
                }
                a1 = -2f * cs; a2 = 1f - alpha;
                b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
            }
            float x = Data[i];
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            Data[i] = y;
        }
        return this;
    }

    /// <summary>Repeats with a delay and feedback: a room or a valley.</summary>
    public Signal Echo(float delay, float feedback, float mix = 0.5f)
    {
        int d = Math.Max(1, (int)(delay * Rate));
        var wet = new float[Data.Length];
        for (int i = 0; i < Data.Length; i++)
        {
            float back = i >= d ? wet[i - d] : 0f;
            wet[i] = Data[i] + back * feedback;
        }
        for (int i = 0; i < Data.Length; i++) Data[i] = Data[i] * (1f - mix) + wet[i] * mix;
        return this;
    }

    // ---- combining ----
    /// <summary>Adds another signal starting at a time, scaled by a gain (what runs past the end is cut).</summary>
    public Signal Mix(Signal other, float at = 0f, float gain = 1f)
    {
        int start = (int)(at * Rate);
        for (int i = 0; i < other.Data.Length; i++)
        {
            int j = start + i;
            if (j < 0) continue;
            if (j >= Data.Length) break;
            Data[j] += other.Data[i] * gain;
        }
        return this;
    }

    /// <summary>Multiplies sample by sample with another signal (ring modulation, gating).</summary>
    public Signal Multiply(Signal other)
    {
        for (int i = 0; i < Data.Length && i < other.Data.Length; i++) Data[i] *= other.Data[i];
        return this;
    }

    public Signal Copy() => new((float[])Data.Clone(), Rate);

    public float Peak
    {
        get
        {
            float p = 0f;
            foreach (var v in Data) p = MathF.Max(p, MathF.Abs(v));
            return p;
        }
    }

    public Signal Normalize(float peak = 0.9f)
    {
        float p = Peak;
        return p < 1e-9f ? this : Gain(peak / p);
    }

    /// <summary>
    /// Makes the sound loop without a click: the last crossfade seconds are blended into the
    /// start, and the signal gets that much shorter.
    /// </summary>
    public Signal MakeLoop(float crossfade)
    {
        int c = Math.Clamp((int)(crossfade * Rate), 1, Data.Length / 2);
        int n = Data.Length - c;
        var r = new float[n];
        Array.Copy(Data, r, n);
        for (int i = 0; i < c; i++)
        {
            float t = (float)i / c;
            r[i] = Data[n + i] * (1f - t) + Data[i] * t;
        }
        return new Signal(r, Rate);
    }

    /// <summary>16-bit PCM: samples clipped to -1..1.</summary>
    public short[] ToPcm()
    {
        var pcm = new short[Data.Length];
        for (int i = 0; i < Data.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(Data[i], -1f, 1f) * 32767f);
        return pcm;
    }

    public AudioClip ToClip(string name) => new(name, ToPcm(), Rate, 1);
}
