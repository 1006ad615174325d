/*
 * Supplies stateless float maths for rotations, interpolation and stepping towards a target, in
 * degrees outside and radians only around the trigonometric calls. Euler and ToEuler convert in
 * opposite directions under one row-vector matrix convention, which LookRotation also follows when
 * it builds its axes. RotateTowards takes its step from the quaternion Angle, so that method's
 * cut-off decides when it snaps. SmoothDamp alone carries something between calls: the velocity,
 * which the caller must keep and pass back.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// Rotation helpers. Euler angles are degrees applied z, then x, then y, with +y up and +z forward,
/// so (0, 90, 0) turns forward (+z) onto right (+x).
/// </summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles (degrees, each in [0, 360)) of a rotation, in the z-x-y convention.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // The matrix terms below hold only for a unit quaternion.
        q = Quaternion.Normalize(q);
        // Rotation matrix rows for row vectors: forward axis is (m31, m32, m33).
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m31 = 2 * (x * z + w * y);
        float m32 = 2 * (y * z - w * x);
        float m33 = 1 - 2 * (x * x + y * y);
        float m12 = 2 * (x * y + w * z);
        float m22 = 1 - 2 * (x * x + z * z);
        float m11 = 1 - 2 * (y * y + z * z);
        float m21 = 2 * (x * y - w * z);
        float sinPitch = Math.Clamp(-m32, -1f, 1f);
        // Asin yields -90 to 90 degrees, so angles may return in an equivalent form: (100, 0, 0)
        // comes back as (80, 180, 180).
        float pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        // Within about 0.26 degrees of straight up or down, the terms for yaw and roll both
        // approach zero. Only their combination is then defined: pitch 90, yaw 50, roll 20 returns
        // yaw 30, roll 0.
        if (MathF.Abs(sinPitch) < 0.99999f)
        {
            yaw = MathF.Atan2(m31, m33);
            roll = MathF.Atan2(m12, m22);
        }
        else
        {
            // Gimbal lock: fold roll into yaw.
            yaw = MathF.Atan2(-2 * (x * z - w * y), m11);
            roll = 0;
            _ = m21;
        }
        return new Vector3(Wrap(pitch * Rad2Deg), Wrap(yaw * Rad2Deg), Wrap(roll * Rad2Deg));
    }

    static float Wrap(float a)
    {
        // The remainder keeps its sign, so -90 needs the added turn to become 270; values a hair
        // below 360 become 0.
        a %= 360f;
        if (a < 0) a += 360f;
        if (a >= 359.9995f) a = 0;
        return a;
    }

    /// <summary>Rotation that looks along <paramref name="forward"/> with <paramref name="up"/> as up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // Normalizing a zero vector would give NaN.
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        // A zero up lands here too. With forward and up both (0, 1, 0), UnitX steps in and right
        // becomes (0, 0, 1).
        if (r.LengthSquared() < 1e-12f)
        {
            // Up parallel to forward: pick any perpendicular right axis.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Also works with a above b: (10, 0, 4) gives 0.6. Equal ends would divide by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    /// <summary>
    /// Snaps rather than overshoots: from 0 to 10 by 3 gives 3, 6, 9, 10.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }

    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        // Rounding can push the cosine past 1, where Acos returns NaN.
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence Abs; the dot is the cosine of half the angle.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        // Angles under roughly 0.16 degrees count as 0.
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^-x: x = 1 gives 0.3683 against 0.3679.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step passed the target from either side; the result is then pinned there
        // and, for a positive deltaTime, the velocity drops to 0.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / deltaTime;
        }
        return result;
    }
}
