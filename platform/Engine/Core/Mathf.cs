/*
 * Supplies the scalar, vector and rotation arithmetic used by game code, layered over
 * System.Numerics. Mathf is the base layer; Vec3 and Quat call it for clamping, damping and degree
 * conversion, while Repeat carries its angle functions by wrapping a difference into one turn. No
 * call leaves state behind here: smoothing keeps its memory in the velocity that the caller passes
 * by reference, so the same variable must be handed back on each step. Smoothing overloads without
 * a deltaTime parameter read Time.DeltaTime, so their result depends on the current frame step.
 */
using System.Numerics;

namespace Paradrop.Engine;

/// <summary>Float helpers in degrees where angles are concerned, as game code expects.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest positive float. Adding it to an ordinary value changes nothing, so it is no
    /// comparison tolerance; Approximately serves that purpose.
    /// </summary>
    public const float Epsilon = 1.401298E-45f;
    public const float Infinity = float.PositiveInfinity;

    /// <summary>
    /// NaN fails both comparisons and comes back unchanged.
    /// </summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    /// <summary>
    /// Clamping t keeps the result between the ends: Lerp(10, 20, 1.5) is 20, where LerpUnclamped
    /// gives 25.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// The ends may run downwards: for a = 10, b = 0, v = 2.5 the result is -7.5 / -10 = 0.75.
    /// Equal ends would divide by zero, so they give 0.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a != b ? Clamp01((v - a) / (b - a)) : 0f;
    public static float Abs(float v) => MathF.Abs(v);
    /// <summary>
    /// Throws OverflowException for int.MinValue, which has no positive counterpart.
    /// </summary>
    public static int Abs(int v) => Math.Abs(v);
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;
    public static float Sqrt(float v) => MathF.Sqrt(v);
    public static float Sin(float v) => MathF.Sin(v);
    public static float Cos(float v) => MathF.Cos(v);
    public static float Tan(float v) => MathF.Tan(v);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Asin(float v) => MathF.Asin(v);
    public static float Acos(float v) => MathF.Acos(v);
    public static float Pow(float a, float b) => MathF.Pow(a, b);
    public static float Exp(float v) => MathF.Exp(v);
    public static float Floor(float v) => MathF.Floor(v);
    public static float Ceil(float v) => MathF.Ceiling(v);
    /// <summary>
    /// Goes towards negative infinity where a bare cast would truncate: -1.5 gives -2, not -1.
    /// </summary>
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);
    /// <summary>Rounds half away from zero (2.5 -> 3, -2.5 -> -3).</summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.AwayFromZero);
    public static float Round(float v) => MathF.Round(v, MidpointRounding.AwayFromZero);
    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;
    /// <summary>
    /// The tolerance is a millionth of the larger magnitude, so 1000 and 1000.0005 match. The tiny
    /// fixed floor keeps it above zero, without which two equal zeros would fail the strict
    /// comparison.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1.1754944E-38f * 8f);

    /// <summary>
    /// Floor, unlike the % operator, wraps negatives upwards: Repeat(-30, 360) is -30 + 360 = 330.
    /// The clamp absorbs rounding that lands just outside the range. The length must be positive.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length)
    {
        // One full swing takes twice the length. With length 3, t = 4 stays 4 and folds back to 3
        // - |4 - 3| = 2.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>
    /// The last step returns the target itself, so repeated calls arrive exactly and do not
    /// oscillate. A negative maxDelta moves away from the target.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + Sign(target - current) * maxDelta;

    /// <summary>Shortest signed difference between two angles in degrees, in [-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        // More than half a turn is shorter the other way: from 10 to 350 the wrapped 340 becomes
        // -20. Exactly 180 stays positive.
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>
    /// Follows the shorter arc, and the result is not wrapped: from 350 to 10 at t = 1 it returns
    /// 370.
    /// </summary>
    public static float LerpAngle(float a, float b, float t)
    {
        float d = Repeat(b - a, 360f);
        if (d > 180f) d -= 360f;
        return a + d * Clamp01(t);
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float d = DeltaAngle(current, target);
        // Within reach, the caller's own target value is returned, not its equivalent near
        // current.
        if (-maxDelta < d && d < maxDelta) return target;
        // current + d is the target's nearest equivalent, so the plain version takes the short
        // way: from 350 towards 10 by 5 it heads for 370 and returns 355.
        return MoveTowards(current, current + d, maxDelta);
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The cubic 3t² - 2t³ has zero slope at both ends, which eases the motion in and out; t =
        // 0.25 becomes 0.15625.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>
    /// Moves current towards target like a critically damped spring. velocity is both input and
    /// output, and resetting it between steps makes the motion start from rest again.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // Keeps the division below finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A rational approximation of e^-x that stays between 0 and 1 for non-negative x, so a
        // long frame decays the distance and does not blow up.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float original = target;
        float maxChange = maxSpeed * smoothTime;
        // Speed is limited by shortening the distance the spring sees; target then moves to match,
        // while original keeps the real goal for the overshoot test.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // The two sides agree when output has reached or crossed the goal from the side where
        // current started; it then snaps to the goal.
        if (original - current > 0f == output > original)
        {
            output = original;
            // output equals original by now, so the velocity becomes 0. The guard avoids 0 / 0 on
            // a zero time step.
            velocity = deltaTime > 0f ? (output - original) / deltaTime : 0f;
        }
        return output;
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, Time.DeltaTime);

    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime)
    {
        // Replaces the target with its nearest equivalent so that damping crosses the 0/360 seam
        // by the short way.
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref velocity, smoothTime, Time.DeltaTime);
    }

    /// <summary>Smooth 2D gradient noise in roughly [0, 1].</summary>
    public static float PerlinNoise(float x, float y)
    {
        // Flooring keeps the offset inside the cell at 0 or above for negative coordinates too,
        // which a cast would not.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        float u = Fade(xf), v = Fade(yf);
        // Each corner contributes its gradient dotted with the offset from that corner. At whole
        // coordinates the offset is zero, so the noise there is exactly 0.5.
        float n00 = Grad(Hash(xi, yi), xf, yf);
        float n10 = Grad(Hash(xi + 1, yi), xf - 1, yf);
        float n01 = Grad(Hash(xi, yi + 1), xf, yf - 1);
        float n11 = Grad(Hash(xi + 1, yi + 1), xf - 1, yf - 1);
        float nx0 = n00 + u * (n10 - n00), nx1 = n01 + u * (n11 - n01);
        // The scale does not bound the sum by itself: at a cell centre with four inward gradients
        // it is 1 * 0.7071 + 0.5 = 1.2071, which the clamp cuts to 1.
        return Clamp01((nx0 + v * (nx1 - nx0)) * 0.7071f + 0.5f);
    }

    /// <summary>
    /// First and second derivatives vanish at 0 and 1, so neighbouring cells join without visible
    /// creases.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    /// <summary>
    /// Overflow is meant to wrap, hence unchecked. The result depends only on the cell, so the
    /// noise repeats from run to run.
    /// </summary>
    static int Hash(int x, int y)
    {
        unchecked
        {
            int h = x * 374761393 + y * 668265263;
            h = (h ^ (h >> 13)) * 1274126177;
            return h ^ (h >> 16);
        }
    }
    /// <summary>
    /// The low two bits select one of four diagonal gradients; the mask gives 0 to 3 for negative
    /// hashes as well.
    /// </summary>
    static float Grad(int h, float x, float y) => (h & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };
}

/// <summary>Vector helpers. The world is +X right, +Y up, +Z forward.</summary>
public static class Vec3
{
    public static readonly Vector3 Zero = Vector3.Zero;
    public static readonly Vector3 One = Vector3.One;
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);

    /// <summary>
    /// Very short vectors give zero, where dividing by a zero length would give NaN; callers can
    /// treat zero as having no direction.
    /// </summary>
    public static Vector3 Normalized(this Vector3 v)
    {
        float m = v.Length();
        return m > 1E-05f ? v / m : Vector3.Zero;
    }

    public static float Magnitude(this Vector3 v) => v.Length();
    public static float SqrMagnitude(this Vector3 v) => v.LengthSquared();
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
    public static float Dot(Vector3 a, Vector3 b) => Vector3.Dot(a, b);
    public static Vector3 Cross(Vector3 a, Vector3 b) => Vector3.Cross(a, b);
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        // Comparing squares spares the square root for vectors already within the limit.
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float m = d.Length();
        // The zero-length test matters when maxDelta is negative: the first test then fails and d
        // / m would be 0 / 0.
        return m <= maxDelta || m == 0f ? target : current + d / m * maxDelta;
    }

    /// <summary>
    /// Dividing by the squared length means onNormal need not be a unit vector: (3, 4, 0) onto (2,
    /// 0, 0) is 2 * 6 / 4 = 3 along X.
    /// </summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        return sq < 1E-12f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);
    /// <summary>
    /// The normal must have unit length. With an up normal, (1, -1, 0) becomes (1, 1, 0).
    /// </summary>
    public static Vector3 Reflect(Vector3 dir, Vector3 normal) => dir - 2f * Vector3.Dot(dir, normal) * normal;

    /// <summary>Unsigned angle in degrees.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1E-15f) return 0f;
        // Rounding can push the cosine just past 1, for which Acos returns NaN.
        return MathF.Acos(Mathf.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float a = Angle(from, to);
        // The sign is positive when from × to points to the axis side: Forward to Right about Up
        // is +90.
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -a : a;
    }

    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float ma = a.Length(), mb = b.Length();
        if (ma < 1E-6f || mb < 1E-6f) return Vector3.Lerp(a, b, t);
        Vector3 na = a / ma, nb = b / mb;
        float dot = Mathf.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        // The part of nb perpendicular to na. Together they span the plane of rotation; parallel
        // or opposite inputs leave nothing here, so they fall back to a straight blend.
        Vector3 rel = (nb - na * dot);
        if (rel.LengthSquared() < 1E-12f) return Vector3.Lerp(a, b, t);
        rel = Vector3.Normalize(rel);
        // Direction and length are blended separately: halfway between lengths 1 and 3 the result
        // has length 2.
        return (na * MathF.Cos(theta) + rel * MathF.Sin(theta)) * Mathf.LerpUnclamped(ma, mb, t);
    }

    /// <summary>
    /// Each axis is damped on its own, and maxSpeed limits each axis separately, not the length of
    /// the combined velocity.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed = float.PositiveInfinity)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        float dt = Time.DeltaTime;
        var r = new Vector3(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, dt, maxSpeed),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, dt, maxSpeed),
            Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, dt, maxSpeed));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }
}

/// <summary>Quaternion helpers. Euler angles are degrees, applied Z, then X, then Y.</summary>
public static class Quat
{
    public static readonly Quaternion Identity = Quaternion.Identity;

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        // A zero axis has no direction, and normalizing it would yield NaN.
        if (axis.LengthSquared() < 1E-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
    }

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);
        // The rightmost factor acts on a vector first, so this order must match the formulas in
        // ToEuler.
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // This matrix element equals minus the sine of the pitch.
        float r12 = 2f * (y * z - w * x);
        float pitch, yaw, roll;
        if (MathF.Abs(r12) < 0.99999f)
        {
            pitch = MathF.Asin(-r12);
            yaw = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
            roll = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
        }
        else
        {
            // At a pitch of ±90 yaw and roll turn about the same axis and cannot be told apart.
            // Roll is set to 0 and yaw takes the whole turn: Euler(90, 30, 20) reads back as (90,
            // 10, 0).
            pitch = r12 < 0 ? MathF.PI / 2f : -MathF.PI / 2f;
            yaw = MathF.Atan2(-(2f * (x * z - w * y)), 1f - 2f * (y * y + z * z));
            roll = 0f;
        }
        return new Vector3(Wrap360(pitch * Mathf.Rad2Deg), Wrap360(yaw * Mathf.Rad2Deg), Wrap360(roll * Mathf.Rad2Deg));
    }

    static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0f) a += 360f;
        // A tiny negative angle would otherwise show up as almost 360.
        if (a >= 360f - 1E-4f) a = 0f;
        return a;
    }

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>Rotation whose +Z looks along forward with +Y as close to up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1E-12f) return Quaternion.Identity;
        Vector3 z = Vector3.Normalize(forward);
        Vector3 x = Vector3.Cross(up, z);
        // up parallel to forward gives no sideways axis, so a world axis clearly not parallel to z
        // stands in.
        if (x.LengthSquared() < 1E-12f)
        {
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
        }
        x = Vector3.Normalize(x);
        Vector3 y = Vector3.Cross(z, x);
        // System.Numerics multiplies row vectors, so the rows hold the images of X, Y and Z.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        // A near-zero input becomes the zero vector; the dot and cross products are then zero and
        // the final line yields identity.
        Vector3 a = from.Normalized(), b = to.Normalized();
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // Opposite directions leave the cross product empty, so a half turn about a
            // perpendicular axis is used; Y replaces X when a lies along X.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1E-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        // Normalizing (cross, 1 + dot) halves the angle without trigonometry: at 90 degrees both
        // parts have length 1, which is the quaternion of a 45-degree half angle.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence the absolute value.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Mathf.Clamp01(t)));

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Angle reports 0 below about 0.16 degrees, so this both finishes the turn and avoids
        // dividing by zero.
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
