using System.Numerics;

namespace Curbline.Platform;

/// <summary>Lean and steering geometry of a motorbike, free of physics.</summary>
public static class MotorbikeDynamics
{
    public const float Gravity = 9.81f;

    /// <summary>The steady-turn lean (degrees, positive to the right) for a lateral acceleration (m/s², positive
    /// to the right): the bike lines up with the total ground force, which carries its weight and pushes it
    /// round the turn.</summary>
    public static float LeanForLateralAcceleration(float lateralAcceleration, float gravity = Gravity) =>
        MathF.Atan2(lateralAcceleration, MathF.Max(0.01f, gravity)) * Mathf.Rad2Deg;

    /// <summary>Lean target (degrees, positive to the right) that lines the bike's up axis with the ground force
    /// <paramref name="groundForce"/>, seen in the plane across the bike's heading <paramref name="forward"/>.</summary>
    public static float LeanTarget(Vector3 groundForce, Vector3 forward, float maxLean)
    {
        var fwd = new Vector3(forward.X, 0f, forward.Z);
        if (fwd.LengthSquared() < 1e-8f || groundForce.LengthSquared() < 1e-8f) return 0f;
        fwd = Vector3.Normalize(fwd);
        var right = Vector3.Cross(Vec.Up, fwd);
        float side = Vector3.Dot(groundForce, right);
        float up = Vector3.Dot(groundForce, Vec.Up);
        if (up <= 1e-4f) return 0f;
        float lean = MathF.Atan2(side, up) * Mathf.Rad2Deg;
        return Mathf.Clamp(lean, -maxLean, maxLean);
    }

    /// <summary>The ground force per unit mass in a turn: weight support plus the push towards the turn's
    /// centre, from the velocity and the turning rate (rad/s about world up, positive turning right).</summary>
    public static Vector3 GroundForcePerMass(Vector3 velocity, float yawRate, float gravity = Gravity)
    {
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        // Centripetal acceleration: yaw rate × velocity (turning right accelerates to the right).
        var centripetal = Vector3.Cross(new Vector3(0f, yawRate, 0f), flat);
        return new Vector3(0f, gravity, 0f) + centripetal;
    }

    /// <summary>The largest steer angle (degrees) at a road speed for which a steady turn leans no more than
    /// <paramref name="maxLean"/>: lean = atan(v² tan(steer) / (g × wheelbase)).</summary>
    public static float MaxSteerAngle(float speedMs, float wheelbase, float maxLean, float maxSteer, float gravity = Gravity)
    {
        float v2 = speedMs * speedMs;
        if (v2 < 1e-4f) return maxSteer;
        float tanSteer = gravity * MathF.Max(0.2f, wheelbase) * MathF.Tan(Mathf.Clamp(maxLean, 0f, 85f) * Mathf.Deg2Rad) / v2;
        return Math.Min(maxSteer, MathF.Atan(tanSteer) * Mathf.Rad2Deg);
    }

    /// <summary>Steady-turn lean (degrees) for a steer angle at a road speed.</summary>
    public static float SteadyLean(float speedMs, float steerDegrees, float wheelbase, float gravity = Gravity)
    {
        float lateral = speedMs * speedMs * MathF.Tan(steerDegrees * Mathf.Deg2Rad) / MathF.Max(0.2f, wheelbase);
        return LeanForLateralAcceleration(lateral, gravity);
    }

    /// <summary>Roll torque (N·m, positive rolls towards the right) of the lean spring and damper.</summary>
    public static float LeanTorque(float currentLean, float targetLean, float leanRate, float spring, float damper) =>
        spring * (targetLean - currentLean) * Mathf.Deg2Rad - damper * leanRate;

    /// <summary>Current lean of a body (degrees, positive to the right): the angle of its up axis from the
    /// vertical, across its heading.</summary>
    public static float CurrentLean(Quaternion rotation)
    {
        var up = Vector3.Transform(Vec.Up, rotation);
        var fwd = Vector3.Transform(Vec.Forward, rotation);
        var flatFwd = new Vector3(fwd.X, 0f, fwd.Z);
        if (flatFwd.LengthSquared() < 1e-8f) return 0f;
        flatFwd = Vector3.Normalize(flatFwd);
        var right = Vector3.Cross(Vec.Up, flatFwd);
        return MathF.Atan2(Vector3.Dot(up, right), Vector3.Dot(up, Vec.Up)) * Mathf.Rad2Deg;
    }

    /// <summary>Nose-up pitch of a body in degrees.</summary>
    public static float CurrentPitch(Quaternion rotation)
    {
        var fwd = Vector3.Transform(Vec.Forward, rotation);
        return MathF.Asin(Mathf.Clamp(fwd.Y, -1f, 1f)) * Mathf.Rad2Deg;
    }
}
