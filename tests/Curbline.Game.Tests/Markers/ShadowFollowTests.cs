/*
 * Checks the blob that follows a vehicle: its size, chosen from the stored SelectedVehicle and the
 * trailer flag, and its place and heading on later frames. Build stores the selection before
 * making the shadow and steps once so it has started. followObject then sets the size at once,
 * while position and rotation follow the point from the next frame on.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Markers;

public class ShadowFollowTests
{
    /// <summary>
    /// A scale that matches no row of the size table, so it shows whether the size was changed.
    /// </summary>
    private static readonly Vector3 Unsized = new(1, 2, 3);

    private static (FollowScript Shadow, Transform Point) Build(TestRuntime t, int? selectedVehicle)
    {
        // Null leaves the key unset, and the shadow then gets the same size as for vehicle 0.
        if (selectedVehicle is { } v) t.Store.SetInt("SelectedVehicle", v);
        var shadow = t.Make<FollowScript>("Shadow");
        shadow.Transform.LocalScale = Unsized;
        var point = t.Make("ShadowFollowPoint").Transform;
        t.Step();
        return (shadow, point);
    }

    /// <summary>
    /// The trailer flag matters for some vehicles: vehicle 1 goes from 7 to 15 in x with a trailer,
    /// while vehicle 2 shrinks from 15 to 10 and also changes in z.
    /// </summary>
    [Theory]
    [InlineData(null, false, 10f, 0.000001f, 4.4f)]
    [InlineData(0, true, 10f, 0.000001f, 4.4f)]
    [InlineData(1, false, 7f, 0.000001f, 4f)]
    [InlineData(1, true, 15f, 0.000001f, 4f)]
    [InlineData(2, false, 15f, 0.0000001f, 5.5f)]
    [InlineData(2, true, 10f, 0.0000001f, 4f)]
    [InlineData(3, true, 8.5f, 0.000001f, 3.5f)]
    [InlineData(4, false, 11.5f, 0.000001f, 5.5f)]
    [InlineData(5, true, 10f, 0.0000001f, 5f)]
    [InlineData(7, false, 9f, 0.000001f, 4f)]
    public void Attaching_sizes_the_shadow_for_the_selected_vehicle(int? selected, bool trailer, float x, float y, float z)
    {
        using var t = new TestRuntime();
        var (shadow, point) = Build(t, selected);

        shadow.followObject(point, trailer);

        Assert.Equal(new Vector3(x, y, z), shadow.Transform.LocalScale);
        Assert.Same(point, shadow.followTransform);
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void An_unknown_vehicle_logs_Error_keeps_the_size_and_still_follows(int selected)
    {
        using var t = new TestRuntime();
        var (shadow, point) = Build(t, selected);
        point.Position = new Vector3(5, 0.1f, -7);

        shadow.followObject(point, false);
        t.Step();

        Assert.Equal(new[] { "Error" }, t.Errors);
        Assert.Equal(Unsized, shadow.Transform.LocalScale);
        VectorAssert.Near(point.Position, shadow.Transform.Position);
    }

    /// <summary>
    /// The heading wraps round: 300 plus 90 is 390, which is 30, and -90 plus 90 is 0. Pitch and
    /// roll are dropped.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0f, 120f)]
    [InlineData(30f, 25f, -40f, 120f)]
    [InlineData(300f, 0f, 15f, 30f)]
    [InlineData(-90f, 10f, 0f, 0f)]
    public void The_shadow_takes_the_points_position_and_heading_plus_90_and_stays_level(float heading, float pitch, float roll, float shadowHeading)
    {
        using var t = new TestRuntime();
        var (shadow, point) = Build(t, 0);
        shadow.followObject(point, false);
        // The point is moved after attaching, so the match must come from the frame update.
        point.Position = new Vector3(12, 0.4f, 3);
        point.Rotation = Vec.Euler(pitch, heading, roll);

        t.Step();

        VectorAssert.Near(new Vector3(12, 0.4f, 3), shadow.Transform.Position);
        VectorAssert.SameRotation(Vec.Euler(0, shadowHeading, 0), shadow.Transform.Rotation);
    }

    [Fact]
    public void The_shadow_follows_a_point_inside_a_moving_vehicle()
    {
        using var t = new TestRuntime();
        var (shadow, _) = Build(t, 0);
        var bike = t.Make("Bike").Transform;
        var point = t.Make("ShadowFollowPoint", bike).Transform;
        point.LocalPosition = new Vector3(0, 0.03f, 0.5f);
        shadow.followObject(point, false);

        bike.Position = new Vector3(100, 2, 50);
        bike.Rotation = Vec.Euler(0, 90, 0);
        t.Step();

        // Turned by 90 degrees, the local offset of 0.5 forward becomes 0.5 along x, giving 100 +
        // 0.5 and 2 + 0.03. The shadow's heading is 90 + 90.
        VectorAssert.Near(new Vector3(100.5f, 2.03f, 50), shadow.Transform.Position);
        VectorAssert.SameRotation(Vec.Euler(0, 180, 0), shadow.Transform.Rotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_emptied_or_destroyed_follow_point_leaves_the_shadow_where_it_was(bool destroy)
    {
        using var t = new TestRuntime();
        var (shadow, point) = Build(t, 0);
        shadow.followObject(point, false);
        point.Position = new Vector3(4, 0, 4);
        t.Step();

        if (destroy) GameObject.Destroy(point.GameObject);
        else shadow.followTransform = null;
        t.Step();
        // The emptied case still has a living point, so moving it shows that the shadow has let go
        // of it.
        if (!destroy) point.Position = new Vector3(40, 0, 40);
        t.Step(3);

        VectorAssert.Near(new Vector3(4, 0, 4), shadow.Transform.Position);
        Assert.Empty(t.Errors);
    }
}
