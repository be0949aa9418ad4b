/*
 * Checks how the guidance arrow turns towards its target, with and without smoothing. Build places
 * the arrow 2 units up and hands back the target's transform, so a test can move or destroy it
 * between frames.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Markers;

public class GuidanceArrowTests
{
    private static (lookAtDest Arrow, Transform Target) Build(TestRuntime t, bool smooth, Vector3 target)
    {
        var arrow = t.Make<lookAtDest>("Arrow");
        arrow.smooth = smooth;
        arrow.Transform.Position = new Vector3(0, 2, 0);
        var goal = t.Make("Checkpoint").Transform;
        goal.Position = target;
        arrow.Target = goal;
        return (arrow, goal);
    }

    [Fact]
    public void Without_smoothing_the_arrow_looks_straight_at_the_target()
    {
        using var t = new TestRuntime();
        var (arrow, _) = Build(t, smooth: false, new Vector3(0, 12, 10));
        t.Step();
        // The target at (0, 12, 10) minus the arrow at (0, 2, 0) gives (0, 10, 10), so the
        // unsmoothed arrow also tilts up by 45 degrees.
        VectorAssert.SameRotation(Vec.LookRotation(new Vector3(0, 10, 10), Vec.Up), arrow.Transform.Rotation);
    }

    [Fact]
    public void Smoothing_turns_a_tenth_of_the_way_per_frame_level_with_the_ground()
    {
        using var t = new TestRuntime();
        var (arrow, _) = Build(t, smooth: true, new Vector3(10, 30, 0)); // high up and to the right
        var wanted = Vec.Euler(0, 90, 0);

        t.Step();

        // Height is ignored when smoothing, so the wanted heading is 90 degrees, and the first
        // frame covers 9 of them. At a tenth per frame, about 0.000003 of the turn is left after
        // 120 frames.
        VectorAssert.SameRotation(Quaternion.Slerp(Quaternion.Identity, wanted, 0.1f), arrow.Transform.Rotation);
        t.Step(120);
        VectorAssert.SameRotation(wanted, arrow.Transform.Rotation);
    }

    [Fact]
    public void A_moved_target_turns_the_arrow_towards_its_new_place()
    {
        using var t = new TestRuntime();
        var (arrow, goal) = Build(t, smooth: true, new Vector3(10, 0, 0));
        t.Step(120);
        goal.Position = new Vector3(-10, 0, 0);
        t.Step(180);
        // The new heading is half a turn from the old one, so only the final rotation is checked,
        // not which way round the arrow went.
        VectorAssert.SameRotation(Vec.Euler(0, 270, 0), arrow.Transform.Rotation);
    }

    [Theory]
    [InlineData("empty", true)]
    [InlineData("destroyed", true)]
    [InlineData("empty", false)]
    [InlineData("destroyed", false)]
    [InlineData("straight above", true)]
    public void Without_a_target_to_turn_to_the_arrow_keeps_its_rotation(string target, bool smooth)
    {
        using var t = new TestRuntime();
        var (arrow, goal) = Build(t, smooth, target == "straight above" ? new Vector3(0, 9, 0) : new Vector3(10, 0, 0));
        if (target == "empty") arrow.Target = null;
        if (target == "destroyed") GameObject.Destroy(goal.GameObject);
        // Lets a destroyed target go and the first update pass before the rotation to be kept is
        // set.
        t.Step(1, 0f);
        arrow.Transform.Rotation = Vec.Euler(0, 45, 0);

        t.Step(10);

        VectorAssert.SameRotation(Vec.Euler(0, 45, 0), arrow.Transform.Rotation, 1e-6f);
        Assert.Empty(t.Errors);
    }
}
