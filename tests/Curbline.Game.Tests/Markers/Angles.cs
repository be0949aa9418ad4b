using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game.Tests.Markers;

internal static class Angles
{
    /// <summary>Asserts two rotations turn things the same way (q and -q are the same rotation).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-3f)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot > 1f - tolerance, $"expected {Vec.ToEuler(expected)}, got {Vec.ToEuler(actual)}");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
