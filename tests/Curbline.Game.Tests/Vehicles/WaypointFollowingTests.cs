/*
 * Checks how a computer-driven car follows its route and how a linked waypoint answers look-ahead
 * queries. Tests of the car get it from Driver, then call NavigateTowardsWaypoint directly and
 * read the steering, throttle or waypoint index it leaves behind, so no frame has to run first.
 * The WayPoint tests at the end need no car.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Vehicles;

public class WaypointFollowingTests
{
    /// <summary>A driver on a bare object (no body, no wheels) at the origin facing +Z.</summary>
    private static AICar_Script Driver(TestRuntime t, GameObject container, bool loop = false)
    {
        var go = t.Make("AI Car");
        // Inactive while the fields are set, so the component wakes with its container and loop
        // flag in place; tests read the waypoint list with no step in between.
        go.SetActive(false);
        var ai = go.AddComponent<AICar_Script>();
        ai.waypointContainer = container;
        ai.loop = loop;
        go.SetActive(true);
        return ai;
    }

    [Fact]
    public void Waypoints_are_the_container_descendants_depth_first()
    {
        using var t = new TestRuntime();
        var container = t.Make("Route");
        var a = t.Make("A", container.Transform);
        var b = t.Make("B", container.Transform);
        var b1 = t.Make("B1", b.Transform);
        var c = t.Make("C", container.Transform);
        var ai = Driver(t, container);
        // A breadth-first walk would give A, B, C, B1 instead.
        Assert.Equal(["A", "B", "B1", "C"], ai.waypoints.Select(w => w.Name));
        _ = a; _ = b1; _ = c;
    }

    /// <summary>
    /// Steering is the sine of the bearing. Throttle is the cosine less the size of the steering,
    /// 0.940 - 0.342 = 0.598 at 20 degrees, but zero once the steering reaches 0.5.
    /// </summary>
    [Theory]
    // Bearing of the waypoint off the nose (degrees, right positive) -> steering and throttle.
    [InlineData(0f, 0f, 1f)]
    [InlineData(20f, 0.342f, 0.598f)]
    [InlineData(-20f, -0.342f, 0.598f)]
    [InlineData(30f, 0.5f, 0f)]
    [InlineData(45f, 0.707f, 0f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    public void Steering_and_throttle_follow_the_bearing_of_the_waypoint(float bearing, float steer, float throttle)
    {
        using var t = new TestRuntime();
        float rad = bearing * MathF.PI / 180f;
        // The point is 100 units out and 300 up; if height counted, the 90 degree case would steer
        // about 0.316 instead of 1.
        var ai = Driver(t, CarRig.Route(t, new Vector3(MathF.Sin(rad), 3f, MathF.Cos(rad)) * 100f));
        ai.NavigateTowardsWaypoint();
        Assert.Equal(steer, ai.SteerInput, 3);
        Assert.Equal(throttle, ai.ThrottleInput, 3);
    }

    /// <summary>
    /// The limit is exclusive: 19.9 advances the index, exactly 20 does not.
    /// </summary>
    [Theory]
    [InlineData(19.9f, 1)]
    [InlineData(20f, 0)]
    [InlineData(25f, 0)]
    public void A_waypoint_within_twenty_units_is_passed(float distance, int expected)
    {
        using var t = new TestRuntime();
        // The waypoint's height does not count.
        var ai = Driver(t, CarRig.Route(t, new Vector3(0, 40f, distance), new Vector3(0, 0, 200)));
        ai.NavigateTowardsWaypoint();
        Assert.Equal(expected, ai.currentWaypoint);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_last_waypoint_the_car_starts_over_or_is_removed(bool loop)
    {
        using var t = new TestRuntime();
        var ai = Driver(t, CarRig.Route(t, new Vector3(0, 0, 100), new Vector3(0, 0, 5)), loop);
        ai.currentWaypoint = 1;
        // The last waypoint is 5 units away, so this call passes it. The looping car keeps index 0
        // through the step below because its first waypoint is 100 units off.
        ai.NavigateTowardsWaypoint();
        t.Step();
        if (loop)
        {
            Assert.True(ai.IsAlive());
            Assert.Equal(0, ai.currentWaypoint);
        }
        else
        {
            Assert.False(ai.GameObject.IsAlive());
        }
    }

    [Fact]
    public void A_car_without_waypoints_stands_still()
    {
        using var t = new TestRuntime();
        var ai = Driver(t, t.Make("Empty Route"));
        Assert.Empty(ai.waypoints);
        ai.NavigateTowardsWaypoint();
        Assert.Equal(0f, ai.ThrottleInput);
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(5.99f, true)]
    [InlineData(6f, false)]
    [InlineData(0f, true)]
    public void Near_a_linked_waypoint_the_look_ahead_answers_the_next_one(float distance, bool next)
    {
        using var t = new TestRuntime();
        var second = t.Make<WayPoint>("Second");
        second.Transform.Position = new Vector3(50, 0, 0);
        var first = t.Make("First");
        // Linked before it is activated, since a waypoint that wakes without a next one logs a
        // complaint.
        first.SetActive(false);
        var wp = first.AddComponent<WayPoint>();
        wp.next = second;
        first.SetActive(true);
        var answer = wp.CalculateTargetPosition(new Vector3(0, 0, distance));
        Assert.Equal(next ? second.Transform.Position : wp.Transform.Position, answer);
    }

    [Fact]
    public void An_unlinked_waypoint_says_so_and_a_start_waypoint_registers()
    {
        using var t = new TestRuntime();
        var go = t.Make("Lonely");
        go.SetActive(false);
        var wp = go.AddComponent<WayPoint>();
        wp.isStart = true;
        go.SetActive(true);
        Assert.True(t.Log.Contains("This waypoint is not connected,you need to set the next waypoint!"));
        Assert.Same(wp, WayPoint.start);
    }
}
