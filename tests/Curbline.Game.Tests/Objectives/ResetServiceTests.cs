/*
 * Checks the reset service by itself: which point it picks, the heading it gives the vehicle, what
 * it costs and when it refuses. Build makes the service, a tagged bike, an inactive offer panel
 * and one child point per position, and sets the allowance to 3. The service must find the player
 * before a reset has any effect, so tests call FindPlayer first and then ResetCar or the F key.
 * Results are read from the vehicle's transform and body, from LastHeading and LastResetPoint, and
 * from BikeRest in the store. The volume tests reuse the same builder.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Objectives;

public class ResetServiceTests
{
    internal sealed class Level
    {
        public required TestRuntime T;
        public required carReset Service;
        public required GameObject Car;
        public required Rigidbody Body;
        public required GameObject Panel;
        public required Transform Points;
    }

    /// <summary>
    /// Adds the points in argument order, so GetChild(i) is the i-th position passed. The tests for
    /// the nearest point and for ties rely on that.
    /// </summary>
    internal static Level Build(TestRuntime t, params Vector3[] points)
    {
        var parent = t.Make("ResetPoints").Transform;
        foreach (var p in points)
        {
            var child = t.Make("Point", parent);
            child.Transform.Position = p;
        }
        var panel = t.Make("ResetOffer");
        panel.SetActive(false);
        var service = t.Make<carReset>("ResetService");
        service.resetParent = parent;
        service.ResetRewardCanvas = panel;
        var car = t.Make("Bike");
        car.Tag = "Player";
        var body = car.AddComponent<Rigidbody>();
        t.Store.SetInt("BikeRest", 3);
        return new Level { T = t, Service = service, Car = car, Body = body, Panel = panel, Points = parent };
    }

    /// <summary>Lets the service find the player (it looks 5 seconds after start).</summary>
    internal static void FindPlayer(Level l) => l.T.StepSeconds(5.1f);

    [Fact]
    public void A_vehicle_whose_rotation_has_gone_bad_is_reset_upright_facing_the_last_reset_s_heading()
    {
        using var t = new TestRuntime();
        var l = Build(t, new Vector3(8, 1, 0));
        FindPlayer(l);
        // The first reset leaves a known heading behind: 100 degrees falls in the row that gives
        // 110.
        l.Car.Transform.Rotation = Vec.Euler(0f, 100f, 0f);
        l.Service.ResetCar();
        Assert.Equal(110f, l.Service.LastHeading);

        // No heading can be read from a NaN rotation, so the service has to fall back on the
        // remembered 110 and write a valid upright rotation over the bad one.
        l.Car.Transform.Rotation = new Quaternion(float.NaN, float.NaN, float.NaN, float.NaN);
        l.Service.ResetCar();

        Assert.Equal(110f, l.Service.LastHeading);
        VectorAssert.SameRotation(Vec.Euler(0f, 110f, 0f), l.Car.Transform.Rotation);
    }

    /// <summary>
    /// An edge belongs to the row below it: 45 still gives 22, while 45.1 already gives 60. In the
    /// same way 315 gives 290 and 315.5 gives 330.
    /// </summary>
    [Theory]
    [InlineData(0f, 22f)]
    [InlineData(45f, 22f)]
    [InlineData(45.5f, 60f)]
    [InlineData(45.1f, 60f)]
    [InlineData(90f, 60f)]
    [InlineData(135f, 110f)]
    [InlineData(180f, 165f)]
    [InlineData(225f, 200f)]
    [InlineData(270f, 250f)]
    [InlineData(315f, 290f)]
    [InlineData(315.5f, 330f)]
    [InlineData(359f, 330f)]
    [InlineData(360f, 22f)] // a full turn reads 0
    public void A_vehicle_turned_to_an_exact_table_edge_gets_that_row_s_heading(float heading, float expected)
    {
        using var t = new TestRuntime();
        var l = Build(t, new Vector3(8, 1, 0));
        FindPlayer(l);
        l.Car.Transform.Rotation = Vec.Euler(0f, heading, 0f);

        l.Service.ResetCar();

        Assert.Equal(expected, l.Service.LastHeading);
    }

    [Fact]
    public void A_reset_stops_the_vehicle_upright_on_the_nearest_point_facing_the_table_heading()
    {
        using var t = new TestRuntime();
        var l = Build(t, new Vector3(100, 0, 0), new Vector3(8, 1, 0), new Vector3(-30, 0, 0));
        FindPlayer(l);
        // From (10, 3, 0) the point (8, 1, 0) is about 2.8 away and the others 40 or more. It is
        // the second child, so simply taking the first one would fail.
        l.Car.Transform.Position = new Vector3(10, 3, 0);
        l.Car.Transform.Rotation = Vec.Euler(80f, 100f, 40f);
        l.Body.Velocity = new Vector3(5, 0, 9);
        l.Body.AngularVelocity = new Vector3(0, 2, 0);

        l.Service.ResetCar();

        Assert.Equal(2, t.Store.GetInt("BikeRest"));
        Assert.Equal(Vector3.Zero, l.Body.Velocity);
        // Only the linear velocity is cleared; the spin of 2 about Y is expected to survive the
        // reset.
        Assert.Equal(new Vector3(0, 2, 0), l.Body.AngularVelocity);
        Assert.Same(l.Points.GetChild(1), l.Service.LastResetPoint);
        Assert.Equal(new Vector3(8, 1, 0), l.Car.Transform.Position);
        var euler = l.Car.Transform.EulerAngles;
        Assert.Equal(0f, euler.X, 2);
        Assert.Equal(0f, euler.Z, 2);
        // The expected heading comes from the yaw the rotation reads back as, because a mix of 80,
        // 100 and 40 degrees need not return the same three angles after conversion.
        Assert.Equal(carReset.HeadingFor(Vec.ToEuler(Vec.Euler(80f, 100f, 40f)).Y, 0f), euler.Y, 2);
    }

    /// <summary>
    /// All three points lie exactly 5 from the origin. The first child wins only while a later
    /// point must be strictly nearer to replace the current choice.
    /// </summary>
    [Fact]
    public void On_equal_distances_the_earlier_reset_point_wins()
    {
        using var t = new TestRuntime();
        var l = Build(t, new Vector3(5, 0, 0), new Vector3(-5, 0, 0), new Vector3(0, 0, 5));
        FindPlayer(l);
        l.Car.Transform.Position = Vector3.Zero;

        l.Service.ResetCar();

        Assert.Same(l.Points.GetChild(0), l.Service.LastResetPoint);
        Assert.Equal(new Vector3(5, 0, 0), l.Car.Transform.Position);
    }

    [Fact]
    public void Only_direct_children_of_the_parent_are_reset_points()
    {
        using var t = new TestRuntime();
        var l = Build(t, new Vector3(50, 0, 0));
        var grandchild = t.Make("Nested", l.Points.GetChild(0));
        // The nested point is 1 away and the direct child 50, so a search that went deeper than
        // one level would pick the wrong one.
        grandchild.Transform.Position = new Vector3(1, 0, 0);
        FindPlayer(l);
        l.Car.Transform.Position = Vector3.Zero;

        l.Service.ResetCar();

        Assert.Equal(new Vector3(50, 0, 0), l.Car.Transform.Position);
    }

    [Fact]
    public void With_no_reset_left_the_service_freezes_the_game_behind_the_offer()
    {
        using var t = new TestRuntime();
        var l = Build(t, new Vector3(5, 0, 0));
        FindPlayer(l);
        t.Store.SetInt("BikeRest", 1);
        l.Car.Transform.Position = new Vector3(40, 0, 0);

        // Spending the last reset still works as a normal reset, from 1 to 0 with the offer
        // closed. Only the next call, made at 0, opens the offer, and it leaves the vehicle where
        // it stands at x = 40.
        l.Service.ResetCar();
        Assert.Equal(0, t.Store.GetInt("BikeRest"));
        Assert.False(l.Panel.ActiveSelf);

        l.Car.Transform.Position = new Vector3(40, 0, 0);
        l.Service.ResetCar();
        Assert.Equal(0, t.Store.GetInt("BikeRest"));
        Assert.True(l.Panel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(new Vector3(40, 0, 0), l.Car.Transform.Position);
    }

    [Fact]
    public void A_reset_before_the_player_is_found_changes_nothing()
    {
        using var t = new TestRuntime();
        var l = Build(t, new Vector3(5, 0, 0));
        // With an allowance of 0, a service that already knew the player would open the offer and
        // freeze time. At 4.5 seconds the lookup has not happened yet, so neither may occur.
        t.Store.SetInt("BikeRest", 0);
        t.StepSeconds(4.5f);

        l.Service.ResetCar();

        Assert.Equal(0, t.Store.GetInt("BikeRest"));
        Assert.False(l.Panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_F_key_resets()
    {
        using var t = new TestRuntime();
        var l = Build(t, new Vector3(5, 0, 0));
        FindPlayer(l);

        t.Tap(KeyCode.F);

        Assert.Equal(2, t.Store.GetInt("BikeRest"));
        Assert.Equal(new Vector3(5, 0, 0), l.Car.Transform.Position);
    }
}
