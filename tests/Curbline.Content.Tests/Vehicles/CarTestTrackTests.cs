/*
 * Tests both cars in one run of the track scene: the player car answers to key presses while the
 * rival is left to itself. The waypoint ring and both starting positions are read before any time
 * passes, so the later distances are measured from rest.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Vehicles;

/// <summary>The car test track by name: the player car drives off on the throttle and steers, and the rival
/// laps the oval on its linked waypoints.</summary>
public class CarTestTrackTests
{
    [Fact]
    public void The_player_car_drives_and_the_rival_laps_on_its_waypoints()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(CarTestTrack.SceneName);
        var car = GameObject.Find(CarTestTrack.PlayerName)!;
        Assert.NotNull(car.GetComponent<PlayerCar>());
        var rival = GameObject.FindObjectOfType<AICar_Script>()!;
        var points = rival.waypointContainer!.GetComponentsInChildren<WayPoint>();
        Assert.True(points.Length > 10);
        Assert.All(points, p => Assert.True(p.next.IsAlive()));
        // With every link alive, this one closes the ring from the last waypoint back to the
        // first.
        Assert.Same(points[0], points[^1].next);
        var start = car.Transform.Position;
        var rivalStart = rival.Transform.Position;

        t.Press(KeyCode.W);
        t.StepSeconds(5);
        var body = car.GetComponent<Rigidbody>()!;
        Assert.True(body.Velocity.Length() > 6f, $"the car rolls at {body.Velocity.Length():F1} m/s");
        Assert.True(Vector3.Distance(start, car.Transform.Position) > 15f);
        // Taken after five seconds on the throttle alone, so the change measured below comes after
        // steering began; W stays held throughout.
        float heading = car.Transform.Forward.X;
        t.Press(KeyCode.D);
        t.StepSeconds(2);
        Assert.True(MathF.Abs(car.Transform.Forward.X - heading) > 0.1f, "the car steers");
        // Straight-line distance over all seven seconds, not length driven.
        Assert.True(Vector3.Distance(rivalStart, rival.Transform.Position) > 20f, $"the rival laps: from {rivalStart} to {rival.Transform.Position}, {rival.waypoints.Length} waypoints, enabled {rival.Enabled}");
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }
}
