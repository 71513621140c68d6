/*
 * Draws random floats, integers, vectors and rotations from one seeded System.Random, so the same
 * seed and the same sequence of calls repeat the same values. In RandomService the vector and
 * rotation properties all build on the float Range, so an added or removed call shifts every later
 * result until Reseed. Rand forwards to the service of the runtime current on the calling thread.
 */
using System.Numerics;

namespace Paradrop.Engine;

/// <summary>The runtime's one seeded random-number service.</summary>
public sealed class RandomService
{
    System.Random rng;
    public RandomService(int seed) => rng = new System.Random(seed);
    public void Reseed(int seed) => rng = new System.Random(seed);

    /// <summary>Float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble stays below 1; the slight stretch lets t reach 1, and the clamp below cuts
        // the overshoot, so max can be returned but not passed.
        float t = (float)(rng.NextDouble() * (1.0 + 1e-7));
        if (t > 1f) t = 1f;
        return min + (max - min) * t;
    }

    /// <summary>Integer in [min, max): the upper bound is excluded; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    public float Value => Range(0f, 1f);

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                // Points in the cube's corners are drawn again, so the number of draws used varies
                // from call to call.
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float l = v.Length();
                // A vector this short is drawn again, which keeps the division away from zero.
                if (l > 1e-3f) return v / l;
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var q = new Quaternion(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            return q.LengthSquared() < 1e-6f ? Quaternion.Identity : Quaternion.Normalize(q);
        }
    }
}

/// <summary>Static facade over the current runtime's random service.</summary>
public static class Rand
{
    static RandomService R => Runtime.Current.Random;
    public static float Range(float min, float max) => R.Range(min, max);
    public static int Range(int min, int max) => R.Range(min, max);
    public static float Value => R.Value;
    public static Vector3 InsideUnitSphere => R.InsideUnitSphere;
    public static Vector2 InsideUnitCircle => R.InsideUnitCircle;
    public static Vector3 OnUnitSphere => R.OnUnitSphere;
    public static Quaternion Rotation => R.Rotation;
}
