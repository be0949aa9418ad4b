/*
 * Sends one opponent car along a fixed six-point route in the loaded city scene and judges it in
 * every frame. The predicate given to StepUntil does the work: it asserts position and tilt,
 * collects the top speed, and reports success only once the car's object no longer exists, so
 * disappearing counts as finishing.
 */
using System.Numerics;
using Curbline.Content;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;
using Xunit.Abstractions;

namespace Curbline.Content.Tests.Traffic;

public class OpponentRaceTests(ITestOutputHelper output)
{
    // Round four blocks in the right-hand lane: Park Street east, Centre Avenue north, North Street west,
    // Mill Avenue south, Market Street east.
    private static readonly Vector3[] Race =
    [
        new(-120, 0, 47), new(53, 0, 47), new(53, 0, 153), new(-53, 0, 153), new(-53, 0, -53), new(120, 0, -53),
    ];

    [Fact]
    public void The_opponent_races_a_route_on_the_city_roads_to_its_end()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(EnvironmentBuilder.SceneName);
        t.Runtime.MakeCurrent();
        var car = LevelOpponent.Build(t.Runtime, Race);
        Assert.Equal(TrafficSet.OpponentTag, car.GameObject.Tag);
        float top = 0;
        var body = car.GetComponent<Rigidbody>()!;
        bool finished = t.StepUntil(() =>
        {
            // Has to come first: the lines below read the car's transform, and a car that is gone
            // has finished.
            if (!car.GameObject.IsAlive()) return true;
            var p = car.Transform.Position;
            top = MathF.Max(top, body.Velocity.Length());
            Assert.True(OnRoad(p), $"left the road at {p}, waypoint {car.currentWaypoint}");
            Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.8f, $"tipped at {p}");
            return false;
        }, 60 * 120);
        output.WriteLine($"top speed {top * 3.6f:F0} km/h");
        Assert.True(finished, $"did not finish: at {(car.IsAlive() ? car.Transform.Position : default)}");
        Assert.True(top * 3.6f > 40f, $"top speed only {top * 3.6f} km/h");
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Being inside either kind of strip is enough, so crossings pass on both counts. The 0.9 is
    /// taken off the half width: a road 12 wide accepts offsets below 5.1 from its centre line.
    /// </summary>
    private static bool OnRoad(Vector3 p) =>
        CityMap.Avenues.Any(a => MathF.Abs(p.X - a.X) < a.Width / 2 - 0.9f) || CityMap.Streets.Any(s => MathF.Abs(p.Z - s.Z) < s.Width / 2 - 0.9f);
}
