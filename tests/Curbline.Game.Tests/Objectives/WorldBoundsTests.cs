/*
 * A car is placed inside or outside a box reaching from (-100, -8, -100) to (100, 200, 100), and
 * the tests read what a catch costs and where the car ends up. Build extends the level from
 * ResetServiceTests: WorldBounds is given a TriggerReset volume, and both are given the same reset
 * service. The level starts with three resets in the store, and the results show in that number,
 * the catch and crash counts, the offer panel and the car's pose.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Objectives;

/// <summary>The net under the level: a vehicle that leaves the world's box is caught as a fall into a reset
/// volume is, and put back facing the way its reset point faces along the road.</summary>
public class WorldBoundsTests
{
    private static (ResetServiceTests.Level Level, WorldBounds Bounds) Build(TestRuntime t)
    {
        var l = ResetServiceTests.Build(t, new Vector3(0, 0.4f, 0), new Vector3(50, 0.4f, 0));
        // The points face along their roads: one north, one west.
        l.Points.GetChild(0).Rotation = Vec.Euler(0, 0, 0);
        l.Points.GetChild(1).Rotation = Vec.Euler(0, 270, 0);
        l.Service.faceAlongPoint = true;
        var volume = l.Service.GameObject.AddComponent<TriggerReset>();
        volume.resetScript = l.Service;
        volume.ResetRewardCanvas = l.Panel;
        var bounds = l.Service.GameObject.AddComponent<WorldBounds>();
        bounds.Min = new Vector3(-100, -8, -100);
        bounds.Max = new Vector3(100, 200, 100);
        bounds.resetVolume = volume;
        bounds.resetScript = l.Service;
        // Kinematic, so gravity and contacts do not move the car away from where a test puts it.
        l.Body.IsKinematic = true;
        ResetServiceTests.FindPlayer(l);
        // The count is static and outlives a test, so it must start from zero for the later
        // comparison with 1.
        BikeAnimation.crashesCount = 0;
        return (l, bounds);
    }

    /// <summary>Where the vehicle has got to: over the edge, beyond it, or fallen through the ground.</summary>
    public static TheoryData<Vector3> Outside => new()
    {
        new Vector3(140, 0.2f, 3),
        new Vector3(52, -40, 0),
        new Vector3(-20, 0.5f, -130),
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void A_vehicle_outside_the_world_costs_one_reset_and_a_crash_and_is_put_back_along_the_road(Vector3 outside)
    {
        using var t = new TestRuntime();
        var (l, bounds) = Build(t);
        // Tumbled on three axes, so the upright and heading checks cannot pass unless the reset
        // sets the rotation.
        l.Car.Transform.SetPositionAndRotation(outside, Vec.Euler(70, 135, 20));

        t.Step(2);

        // Two frames pass but only one catch is counted: once put back, the car is inside the box
        // again.
        Assert.Equal(1, bounds.Catches);
        Assert.Equal(2, t.Store.GetInt(StoreKeys.BikeRest));
        Assert.Equal(1, BikeAnimation.crashesCount);
        var point = l.Service.LastResetPoint!;
        Assert.Equal(point.Position, l.Car.Transform.Position);
        Assert.Equal(point.EulerAngles.Y, l.Car.Transform.EulerAngles.Y, 2);
        Assert.Equal(0f, Vec.Angle(l.Car.Transform.Up, Vec.Up), 2);
        Assert.Contains(t.Log.Lines, line => line.Message.StartsWith("Vehicle left the world", StringComparison.Ordinal));
    }

    [Fact]
    public void Inside_the_world_nothing_happens()
    {
        using var t = new TestRuntime();
        var (l, bounds) = Build(t);
        // One unit inside the box on each axis, which tests the limits from within.
        l.Car.Transform.Position = new Vector3(99, -7, 99);
        t.StepSeconds(2f);
        Assert.Equal(0, bounds.Catches);
        Assert.Equal(3, t.Store.GetInt(StoreKeys.BikeRest));
    }

    [Fact]
    public void With_no_reset_left_a_vehicle_outside_opens_the_reset_offer()
    {
        using var t = new TestRuntime();
        var (l, _) = Build(t);
        // Overrides the three resets the level starts with, and must come after Build.
        t.Store.SetInt(StoreKeys.BikeRest, 0);
        l.Car.Transform.Position = new Vector3(0, -30, 0);
        t.Step(2);
        Assert.True(l.Panel.ActiveSelf);
        // The offer stops game time, and the count stays at 0 rather than going negative.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0, t.Store.GetInt(StoreKeys.BikeRest));
    }

    [Fact]
    public void Once_the_level_is_no_longer_played_the_vehicle_is_put_back_for_free()
    {
        using var t = new TestRuntime();
        var (l, bounds) = Build(t);
        var gc = t.Make<GameControllerScript>("GameController");
        gc.currentState = GameState.isLevelClear;
        bounds.gameManager = gc;
        l.Car.Transform.Position = new Vector3(60, -30, 0);
        t.Step(2);
        // The catch is still counted, but the store keeps its three resets and no offer opens.
        Assert.Equal(1, bounds.Catches);
        Assert.Equal(3, t.Store.GetInt(StoreKeys.BikeRest));
        // The car fell at x = 60, which is 10 from the second point at x = 50 and 60 from the
        // first, so the nearer one is used.
        Assert.Equal(l.Points.GetChild(1).Position, l.Car.Transform.Position);
        Assert.False(l.Panel.ActiveSelf);
    }

    [Fact]
    public void Without_the_along_the_road_switch_a_reset_keeps_the_heading_table()
    {
        using var t = new TestRuntime();
        var (l, _) = Build(t);
        l.Service.faceAlongPoint = false;
        l.Car.Transform.SetPositionAndRotation(new Vector3(3, 0, 0), Vec.Euler(0, 100, 0));
        l.Service.ResetCar();
        // The car's own heading of 100 leads to 110. With the switch on, the heading would come
        // from the reset point instead, and the one near x = 0 faces 0.
        Assert.Equal(110f, l.Car.Transform.EulerAngles.Y, 2);
    }
}
