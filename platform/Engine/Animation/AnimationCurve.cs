namespace Paradrop.Engine;

/// <summary>One key of a curve: a value at a time with the slopes that enter and leave it.</summary>
public struct Keyframe
{
    public float Time, Value, InTangent, OutTangent;

    public Keyframe(float time, float value) { Time = time; Value = value; InTangent = 0f; OutTangent = 0f; }
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent;
    }
}

public enum CurveInterpolation { Smooth, Linear, Constant }

/// <summary>
/// A float over time from keyframes, cubic between keys (tangents per key). Before the first key
/// and after the last the end values hold. Curves are shared by many players: evaluating one
/// never changes it.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set { keys = (Keyframe[])value.Clone(); Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time)); }
    }

    public int Length => keys.Length;
    public Keyframe this[int i] => keys[i];
    public float StartTime => keys.Length == 0 ? 0f : keys[0].Time;
    public float EndTime => keys.Length == 0 ? 0f : keys[^1].Time;

    public float Evaluate(float t)
    {
        var k = keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || t <= k[0].Time) return k[0].Value;
        if (t >= k[n - 1].Time) return k[n - 1].Value;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= t) lo = mid; else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (t - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f, h10 = s3 - 2f * s2 + s, h01 = -2f * s3 + 3f * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A curve through the points with the given interpolation between them.</summary>
    public static AnimationCurve FromPoints(CurveInterpolation mode, params (float time, float value)[] points)
    {
        var ks = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) ks[i] = new Keyframe(points[i].time, points[i].value);
        Array.Sort(ks, static (a, b) => a.Time.CompareTo(b.Time));
        for (int i = 0; i < ks.Length; i++)
        {
            float inT = 0f, outT = 0f;
            switch (mode)
            {
                case CurveInterpolation.Linear:
                    if (i > 0) inT = Slope(ks[i - 1], ks[i]);
                    if (i < ks.Length - 1) outT = Slope(ks[i], ks[i + 1]);
                    break;
                case CurveInterpolation.Constant:
                    inT = outT = float.PositiveInfinity;
                    break;
                default:
                    // Catmull-Rom style: the slope through the neighbours; flat at the ends and at
                    // turning points so the curve does not overshoot the keys.
                    if (i > 0 && i < ks.Length - 1)
                    {
                        float d0 = ks[i].Value - ks[i - 1].Value, d1 = ks[i + 1].Value - ks[i].Value;
                        if (d0 * d1 > 0f) inT = outT = (ks[i + 1].Value - ks[i - 1].Value) / (ks[i + 1].Time - ks[i - 1].Time);
                    }
                    break;
            }
            ks[i].InTangent = inT;
            ks[i].OutTangent = outT;
        }
        return new AnimationCurve(ks);
    }

    static float Slope(Keyframe a, Keyframe b) => b.Time - a.Time <= 0f ? 0f : (b.Value - a.Value) / (b.Time - a.Time);

    public static AnimationCurve Smooth(params (float time, float value)[] points) => FromPoints(CurveInterpolation.Smooth, points);
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => FromPoints(CurveInterpolation.Linear, (t0, v0), (t1, v1));
    public static AnimationCurve Linear(params (float time, float value)[] points) => FromPoints(CurveInterpolation.Linear, points);
    public static AnimationCurve Constant(float t0, float t1, float value) => FromPoints(CurveInterpolation.Linear, (t0, value), (t1, value));
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => FromPoints(CurveInterpolation.Smooth, (t0, v0), (t1, v1));
}
