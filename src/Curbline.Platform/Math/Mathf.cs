using System.Numerics;

namespace Curbline.Platform;

/// <summary>Float helpers in the engine's conventions (degrees for angles, left-handed Y-up world:
/// +X right, +Y up, +Z forward).</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static float Clamp(float v, float min, float max) => v < min ? min : (v > max ? max : v);
    public static int Clamp(int v, int min, int max) => v < min ? min : (v > max ? max : v);
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}

/// <summary>Vector and rotation helpers matching the engine's axis conventions.</summary>
public static class Vec
{
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);

    public static Vector3 Normalized(this Vector3 v)
    {
        float len = v.Length();
        return len > 1e-9f ? v / len : Vector3.Zero;
    }

    public static Vector3 Flat(this Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y (roll, pitch, yaw).</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Right, x * Mathf.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Up, y * Mathf.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Forward, z * Mathf.Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles in degrees, each in [0, 360), the inverse of <see cref="Euler(float,float,float)"/>.
    /// Worked in double precision, and an angle within <see cref="EulerSnap"/> of a whole or half degree reads
    /// as exactly that: a rotation built from 180 degrees carries float noise, and a heading compared with the
    /// edges of a table would otherwise fall into the wrong row at an exact edge.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double len = System.Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        if (len < 1e-12) return Vector3.Zero;
        double qx = q.X / len, qy = q.Y / len, qz = q.Z / len, qw = q.W / len;
        // Rotation matrix elements for q = Y * X * Z.
        double sinX = 2 * (qw * qx - qy * qz);
        double x, y, z;
        if (System.Math.Abs(sinX) >= 0.99999)
        {
            x = System.Math.CopySign(System.Math.PI / 2, sinX);
            y = System.Math.Atan2(-2 * (qx * qz - qw * qy), 1 - 2 * (qy * qy + qz * qz));
            z = 0;
        }
        else
        {
            x = System.Math.Asin(sinX);
            y = System.Math.Atan2(2 * (qx * qz + qw * qy), 1 - 2 * (qx * qx + qy * qy));
            z = System.Math.Atan2(2 * (qx * qy + qw * qz), 1 - 2 * (qx * qx + qz * qz));
        }
        const double toDegrees = 180 / System.Math.PI;
        return new Vector3(WrapAndSnap(x * toDegrees), WrapAndSnap(y * toDegrees), WrapAndSnap(z * toDegrees));
    }

    /// <summary>How near (degrees) a read-back angle must be to a whole or half degree to read as it: well above
    /// the noise of a float rotation (about 1e-5), far below anything a player or a rule can tell apart.</summary>
    public const double EulerSnap = 1e-3;

    private static double Snap(double a)
    {
        double half = System.Math.Round(a * 2) / 2;
        return System.Math.Abs(a - half) <= EulerSnap ? half : a;
    }

    private static float WrapAndSnap(double a)
    {
        a = Snap(a) % 360;
        if (a < 0) a += 360;
        return a >= 360 - EulerSnap ? 0f : (float)a;
    }

    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>Rotation whose forward (+Z) looks along <paramref name="forward"/> with +Y as near to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = forward.Normalized();
        if (forward == Vector3.Zero) return Quaternion.Identity;
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-10f)
            right = Vector3.Cross(MathF.Abs(forward.Y) < 0.99f ? Up : Forward, forward);
        right = right.Normalized();
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Up);

    /// <summary>Angle between two vectors in degrees (0 to 180).</summary>
    /// <summary>The angle between two directions in degrees, 0 to 180; like <see cref="ToEuler"/> it is worked in
    /// double precision and reads a whole or half degree exactly (0 for a zero direction).</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        double ax = a.X, ay = a.Y, az = a.Z, bx = b.X, by = b.Y, bz = b.Z;
        if ((ax * ax + ay * ay + az * az) * (bx * bx + by * by + bz * bz) < 1e-30) return 0f;
        // atan2 of the cross and dot products stays exact near 0 and 180, where an arc cosine loses digits.
        double cx = ay * bz - az * by, cy = az * bx - ax * bz, cz = ax * by - ay * bx;
        double degrees = System.Math.Atan2(System.Math.Sqrt(cx * cx + cy * cy + cz * cz), ax * bx + ay * by + az * bz) * (180 / System.Math.PI);
        return (float)Snap(degrees);
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = from.Normalized();
        to = to.Normalized();
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Right, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Up, from);
            return Quaternion.CreateFromAxisAngle(axis.Normalized(), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(axis.Normalized(), degrees * Mathf.Deg2Rad);
}
