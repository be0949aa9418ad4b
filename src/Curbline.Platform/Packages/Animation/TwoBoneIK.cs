using System.Numerics;

namespace Curbline.Platform;

/// <summary>Analytic two-bone inverse kinematics (upper limb, lower limb, end effector).</summary>
public static class TwoBoneIK
{
    /// <summary>Rotates <paramref name="upper"/> and <paramref name="lower"/> so that <paramref name="end"/> reaches
    /// <paramref name="target"/>, bending towards the limb's current bend (or <paramref name="bendHint"/>, a world
    /// direction, when the limb is straight). A target out of reach leaves the limb fully stretched towards it;
    /// one closer than the bones allow leaves it fully folded. Returns whether the target was in reach.</summary>
    public static bool Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 bendHint)
    {
        Vector3 a = upper.Position, b = lower.Position, c = end.Position;
        float la = Vector3.Distance(a, b);
        float lb = Vector3.Distance(b, c);
        if (la < 1e-5f || lb < 1e-5f) return false;

        Vector3 toTarget = target - a;
        float dist = toTarget.Length();
        if (dist < 1e-5f) return false;
        Vector3 dir = toTarget / dist;
        float maxReach = la + lb;
        float minReach = MathF.Abs(la - lb);
        bool reachable = dist <= maxReach + 1e-4f && dist >= minReach - 1e-4f;
        // Keep a hair of bend at full stretch so the bend plane never degenerates.
        float d = Mathf.Clamp(dist, minReach + 1e-4f, maxReach - 1e-4f);

        // The bend plane: where the middle joint points now, else the hint.
        Vector3 pole = Vector3.Zero;
        var limb = c - a;
        if (limb.LengthSquared() > 1e-10f)
        {
            // How far the middle joint stands off the line through the limb's ends: its current bend.
            var bend = Perpendicular(b - a, Vector3.Normalize(limb));
            if (bend.Length() > 0.05f * la) pole = Perpendicular(bend, dir);
        }
        if (pole.LengthSquared() < 1e-8f) pole = Perpendicular(bendHint, dir);
        if (pole.LengthSquared() < 1e-8f) pole = Perpendicular(Vec.Up, dir);
        if (pole.LengthSquared() < 1e-8f) pole = Perpendicular(Vec.Forward, dir);
        pole = Vector3.Normalize(pole);

        float cosA = Mathf.Clamp((la * la + d * d - lb * lb) / (2f * la * d), -1f, 1f);
        float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
        Vector3 newB = a + dir * (la * cosA) + pole * (la * sinA);

        upper.Rotation = Vec.FromToRotation(b - a, newB - a) * upper.Rotation;
        Vector3 endNow = end.Position;
        Vector3 bNow = lower.Position;
        Vector3 endGoal = a + dir * d;
        lower.Rotation = Vec.FromToRotation(endNow - bNow, endGoal - bNow) * lower.Rotation;
        return reachable;
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 dir) => v - dir * Vector3.Dot(v, dir);
}
