using System.Numerics;

namespace Curbline.Platform;

/// <summary>Keeps a following camera on the near side of walls: the vehicle cameras of both packages pull their
/// view point in along the line of sight to it.</summary>
internal static class CameraWalls
{
    /// <summary><paramref name="to"/>, or the point short of the first hit on the way from
    /// <paramref name="from"/> (<paramref name="margin"/> off the wall, never nearer than
    /// <paramref name="nearest"/>); hits on <paramref name="followed"/> and its children do not count.</summary>
    public static Vector3 KeepOut(Vector3 from, Vector3 to, float margin, int mask, Transform followed, float nearest)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return to;
        var dir = d / len;
        if (!Physics.Raycast(from, dir, out var hit, len + margin, mask)) return to;
        if (hit.Transform is { } ht && ht.IsChildOf(followed)) return to;
        return from + dir * MathF.Max(nearest, hit.Distance - margin);
    }
}
