using System.Numerics;

namespace Curbline.Platform.Tests;

/// <summary>Asserts that vectors and rotations agree within a tolerance; a failure names both values.</summary>
public static class VectorAssert
{
    /// <summary>The two points (or directions) lie within <paramref name="tolerance"/> of each other.</summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>The two rotations turn things the same way (q and -q are the same rotation).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-3f)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot > 1f - tolerance, $"expected {Vec.ToEuler(expected)}, got {Vec.ToEuler(actual)}");
    }
}
