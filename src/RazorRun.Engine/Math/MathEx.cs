/*
 * Supplies the angle, rotation and easing arithmetic that spline and physics code draws on, as
 * pure functions without shared state. Angles are in degrees at the public surface and turn to
 * radians only inside. Euler and ToEuler form a pair and must keep the same Y, X, Z product, while
 * RotateTowards relies on the dead zone in Angle. The SmoothDamp pair leaves its running velocity
 * with the caller, who must pass the same variable back on each step.
 */
using System.Numerics;

namespace RazorRun.Engine;

/// <summary>Angle, rotation and interpolation helpers on System.Numerics types.</summary>
public static class MathEx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler angles in degrees, applied Z first, then X, then Y.</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        // The right factor applies first: Z, then X, then Y.
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees (each in [0, 360)) of a rotation built as <see cref="Euler(Vector3)"/> builds it.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // The matrix entries below hold only for a unit quaternion.
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Entries of R = Ry * Rx * Rz for column vectors.
        float r11 = 1f - 2f * (y * y + z * z);
        float r13 = 2f * (x * z + w * y);
        float r21 = 2f * (x * y + w * z);
        float r22 = 1f - 2f * (x * x + z * z);
        float r23 = 2f * (y * z - w * x);
        float r31 = 2f * (x * z - w * y);
        float r33 = 1f - 2f * (x * x + y * y);
        // r23 is −sin(x), so x comes back between −90 and 90 before wrapping. The clamp stops
        // rounding just past 1 from making Asin return NaN.
        float ax = MathF.Asin(Math.Clamp(-r23, -1f, 1f));
        float ay, az;
        // Beyond this, within about 0.26° of straight up or down, r13, r33, r21 and r22 are all
        // near zero and Atan2 would return noise.
        if (MathF.Abs(r23) < 0.99999f)
        {
            ay = MathF.Atan2(r13, r33);
            az = MathF.Atan2(r21, r22);
        }
        else
        {
            // Gimbal lock: fold the Z angle into Y.
            ay = MathF.Atan2(-r31, r11);
            // At x = 90 only y − z survives in the matrix: y = 50, z = 20 comes back as y = 30, z
            // = 0.
            az = 0f;
        }
        return new Vector3(Wrap360(ax * Rad2Deg), Wrap360(ay * Rad2Deg), Wrap360(az * Rad2Deg));
    }

    /// <summary>
    /// Wraps into [0, 360): −30 gives 330.
    /// </summary>
    public static float Wrap360(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f) degrees += 360f;
        // A tiny negative angle plus 360 can round to 360 itself, so values this close to a full
        // turn become 0.
        if (degrees >= 359.9999f) degrees = 0f;
        return degrees;
    }

    /// <summary>Signed difference b − a wrapped into (−180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        // From 350 to 10 the raw difference is −340, which becomes 20, the short way round.
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Rotation whose forward (+Z) points along <paramref name="forward"/> with its up near <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // Also catches a zero up vector, whose cross product vanishes too.
        if (r.LengthSquared() < 1e-10f)
        {
            // Forward parallel to up: pick any perpendicular right.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        // Already unit length, since f and r are perpendicular unit vectors.
        var u = Vector3.Cross(f, r);
        // System.Numerics multiplies row vectors, so the rows are the images of the X, Y and Z
        // axes.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        // For opposite directions the cross product vanishes and gives no axis, so half a turn is
        // made about any perpendicular one; UnitY steps in when a lies along X.
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // Normalising (a × b, 1 + a·b) halves the angle without trigonometry: X to Y gives (0, 0,
        // 1, 1), a 90° turn about Z.
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and −q are the same rotation, hence the absolute value; the cap keeps Acos in its
        // domain.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // Angles below about 0.16° count as 0, where Acos is too coarse in floats.
        return d > 0.999999f ? 0f : 2f * MathF.Acos(d) * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Snaps to the target inside that dead zone, which also avoids dividing by zero.
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Works for a falling range too: a = 10, b = 0, v = 5 gives 0.5. An empty range gives 0
    /// instead of NaN.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);
    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Lands exactly on the target instead of passing it: 0 towards 10 by 3 goes 3, 6, 9, 10.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Critically damped spring step towards a target (no speed limit).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float w = 2f / smoothTime;
        float x = w * dt;
        // Approximates exp(−x) cheaply: x = 1 gives 0.368.
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float c = current - target;
        float u = (velocity + w * c) * dt;
        velocity = (velocity - w * u) * k;
        float result = target + (c + u) * k;
        // Positive only when the step went past the target; stopping there prevents oscillation.
        if ((target - current) * (result - target) > 0f)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>Critically damped spring step towards a target vector (no speed limit).</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float w = 2f / smoothTime;
        float x = w * dt;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var c = current - target;
        var u = (velocity + w * c) * dt;
        velocity = (velocity - w * u) * k;
        var result = target + (c + u) * k;
        // Overshoot is judged along the line to the target, and the whole vector stops together,
        // not axis by axis.
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
