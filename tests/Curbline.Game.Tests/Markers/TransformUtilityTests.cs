/*
 * Checks small components that turn a transform or switch objects as frames pass: a needle that
 * follows a heading, a spinner, and a dashboard switch that follows the camera view. Each test
 * builds its objects in its own TestRuntime, sets their fields, steps frames and then compares
 * rotations or active flags. Fields are set before the first step, so the components find them
 * when they first run.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Markers;

public class TransformUtilityTests
{
    /// <summary>
    /// The parameters come in the order y, x, z, so the first number is the turn about y: 90 gives
    /// -90 about world z. The last row also tilts the source by 20 and 10 and still expects -200,
    /// so only y counts.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(45f, 0f, 0f, 0f, 0f, -45f)]
    [InlineData(200f, 20f, 10f, 0f, 0f, -200f)]
    public void TakeRotationFrom_turns_about_world_z_against_the_local_heading(float y, float x, float z, float ex, float ey, float ez)
    {
        using var t = new TestRuntime();
        var parent = t.Make("Vehicle").Transform;
        // The parent's turn of 70 tells local from world heading, which would differ by that much.
        parent.Rotation = Vec.Euler(0, 70, 0);
        var source = t.Make("Heading", parent).Transform;
        source.LocalRotation = Vec.Euler(x, y, z);
        var needle = t.Make<TakeRotationFrom>("Compass", t.Make("Screen").Transform);
        // The tilted parent makes a write to the local rotation give a wrong world rotation.
        needle.Transform.Parent!.Rotation = Vec.Euler(10, 20, 30);
        needle.RotationSnatcher = source;

        t.Step();

        VectorAssert.SameRotation(Vec.Euler(ex, ey, ez), needle.Transform.Rotation);
    }

    [Fact]
    public void TakeRotationFrom_without_a_source_leaves_the_object_alone()
    {
        using var t = new TestRuntime();
        var needle = t.Make<TakeRotationFrom>("Compass");
        needle.Transform.Rotation = Vec.Euler(0, 33, 0);
        t.Step(2);
        VectorAssert.SameRotation(Vec.Euler(0, 33, 0), needle.Transform.Rotation);
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(17)]
    public void Rotate_turns_a_quarter_turn_per_second_about_its_own_y_whatever_the_frame_rate(int fps)
    {
        using var t = new TestRuntime();
        var spinner = t.Make<rotate>("Coin");
        spinner.axis = new Vector3(0, 90, 0);
        spinner.Transform.Rotation = Vec.Euler(0, 0, 90); // own y lies along world -x
        t.Step(1, 0f);

        // One second in all, as fps frames of 1/fps each, so the turn is 90 degrees for 17 frames
        // as for 60.
        t.Step(fps, 1f / fps);

        // The quarter turn is the right-hand factor, so it applies about the object's own y and
        // not the world's.
        VectorAssert.SameRotation(Vec.Euler(0, 0, 90) * Vec.Euler(0, 90, 0), spinner.Transform.Rotation);
    }

    [Fact]
    public void Rotate_stands_still_while_the_game_is_paused()
    {
        using var t = new TestRuntime();
        var spinner = t.Make<rotate>("Coin");
        spinner.axis = new Vector3(0, 90, 0);
        t.Step();
        var before = spinner.Transform.Rotation;
        Time.TimeScale = 0;
        t.Step(30);
        VectorAssert.SameRotation(before, spinner.Transform.Rotation, 1e-6f);
    }

    [Fact]
    public void The_3D_dashboard_shows_only_in_the_cameras_dashboard_view()
    {
        using var t = new TestRuntime();
        var cam = t.Make<MotorbikeCamera>("Camera");
        var points = t.Make<CameraSetPlayer>("Bike");
        points.Hneedle = t.Make("Hud Needle", points.Transform);
        points.Hspeed = t.Make("Hud Speed", points.Transform);
        var seen = new List<(bool, bool)>();
        // View 2 is entered twice and left once for 1 and once for 0, so the switch must turn off
        // as well as on.
        foreach (var view in new[] { 0, 2, 1, 2, 0 })
        {
            cam.SetView(view);
            t.Step();
            seen.Add((points.Hneedle.ActiveSelf, points.Hspeed.ActiveSelf));
        }
        Assert.Equal(new[] { (false, false), (true, true), (false, false), (true, true), (false, false) }, seen);
    }

    [Fact]
    public void The_dashboard_switch_copes_with_a_missing_needle()
    {
        using var t = new TestRuntime();
        var cam = t.Make<MotorbikeCamera>("Camera");
        var points = t.Make<CameraSetPlayer>("Bike");
        // Hneedle stays unset; the speed object must still be shown.
        points.Hspeed = t.Make("Hud Speed", points.Transform);
        cam.SetView(2);
        t.Step();
        Assert.True(points.Hspeed.ActiveSelf);
        Assert.Empty(t.Errors);
    }
}
