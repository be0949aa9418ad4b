/*
 * Turns Euler angles into a rotation and back, and compares the result with what went in. Angles
 * on the half-degree grid must match with plain equality, angles outside one turn must come back
 * wrapped, and angles off the grid need only match to three decimals. The last test takes the same
 * round trip through a parent and child transform.
 */
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Platform.Tests.Core;

/// <summary>Euler angles built from whole or half degrees read back exactly, so rules that compare a heading
/// with the edges of a table pick the right row at an exact edge.</summary>
public class EulerReadBackTests
{
    [Fact]
    public void Every_heading_of_whole_or_half_degrees_reads_back_exactly()
    {
        var misses = new List<string>();
        // Covers 0 to 359.5 degrees. Misses are gathered so that a failure lists every wrong
        // heading.
        for (int halves = 0; halves < 720; halves++)
        {
            float heading = halves / 2f;
            float read = Vec.ToEuler(Vec.Euler(0f, heading, 0f)).Y;
            if (read != heading) misses.Add($"{heading} read {read:R}");
        }
        Assert.Empty(misses);
    }

    [Theory]
    [InlineData(10f, 45f, 0f)]
    [InlineData(0f, 180f, 30f)]
    [InlineData(300f, 270f, 60f)]
    [InlineData(45f, 315f, 359.5f)]
    [InlineData(89.5f, 0f, 0f)]
    public void Every_axis_reads_back_exactly(float x, float y, float z)
    {
        Assert.Equal(new Vector3(x, y, z), Vec.ToEuler(Vec.Euler(x, y, z)));
    }

    /// <summary>
    /// Wraps into 0 up to but not including 360: -80 gives 280, 360 gives 0 and 370 gives 10.
    /// </summary>
    [Theory]
    [InlineData(-80f, 360f, 370f, 280f, 0f, 10f)]
    [InlineData(0f, -45f, -180f, 0f, 315f, 180f)]
    public void Angles_outside_0_to_360_read_back_wrapped(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Vec.ToEuler(Vec.Euler(x, y, z));
        Assert.Equal(ex, e.X);
        Assert.Equal(ey, e.Y);
        Assert.Equal(ez, e.Z);
    }

    [Theory]
    [InlineData(12.3456f)]
    [InlineData(179.99f)]
    [InlineData(45.01f)]
    public void Other_angles_keep_their_value(float heading)
    {
        Assert.Equal(heading, Vec.ToEuler(Vec.Euler(0f, heading, 0f)).Y, 3);
    }

    [Fact]
    public void A_transform_s_euler_angles_read_back_exactly_through_a_parent()
    {
        using var t = new TestRuntime();
        var parent = t.Make("Parent");
        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var child = t.Make("Child", parent.Transform);
        child.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        // The parent's 90 and the child's local 90 must combine to exactly 180.
        Assert.Equal(new Vector3(0f, 180f, 0f), child.Transform.EulerAngles);
    }
}
