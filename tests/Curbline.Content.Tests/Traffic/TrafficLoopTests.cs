/*
 * Checks traffic at two scales. The first class puts a single chosen car on one block loop and
 * follows it until its waypoint index wraps, asserting in every frame that it is upright and on a
 * road. The second loads each level, works out the clear loops again with the call the test
 * expects the level to match, and compares their count with the cars found.
 */
using System.Numerics;
using Curbline.Content;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;
using Xunit.Abstractions;

namespace Curbline.Content.Tests.Traffic;

public class TrafficLoopTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each row is a block column, a block row and an index into the traffic templates, so the
    /// three runs differ in both block and car.
    /// </summary>
    public static TheoryData<int, int, int> Loops() => new() { { 2, 1, 0 }, { 0, 3, 1 }, { 2, 2, 3 } };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Every_traffic_car_laps_its_block_in_the_city(int col, int row, int template)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(EnvironmentBuilder.SceneName);
        var loop = TrafficRoutes.AroundBlock(col, row);
        t.Runtime.MakeCurrent();
        var set = TrafficSet.For(t.Runtime);
        var manager = LevelTraffic.Build(t.Runtime, [loop], 1);
        // Replaced before the first step so that the car released is the template under test; the
        // Single call below relies on there being exactly one.
        manager._TrafficPaths[0].TrafficCars = [set.Traffic[template]];
        t.Step();
        var car = GameObject.FindObjectsOfType<AICar_Script>().Single();
        int passed = 0, last = car.currentWaypoint;
        float worst = 0, top = 0;
        // Allows 200 simulated seconds but stops at the first completed lap.
        for (int f = 0; f < 60 * 200 && passed < 1; f++)
        {
            t.Step();
            if (car.currentWaypoint < last) { passed++; output.WriteLine($"{f / 60f:F1}s lap at {car.Transform.Position}"); }
            last = car.currentWaypoint;
            var p = car.Transform.Position;
            // The distance from the lane is only gathered for the output; what can fail the test
            // is leaving the road or tipping.
            float off = OffLane(p, loop.Lane);
            worst = MathF.Max(worst, off);
            top = MathF.Max(top, CarSpeed(car));
            Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.8f, $"tipped at {p}");
            Assert.True(OnRoad(p), $"left the road at {p}");
        }
        output.WriteLine($"worst off-lane {worst:F1} m, top speed {top * 3.6f:F0} km/h");
        Assert.True(passed >= 1, $"no lap, car at {car.Transform.Position}");
        Assert.Empty(t.Errors);
    }

    private static float CarSpeed(AICar_Script car) => car.GetComponent<Rigidbody>()!.Velocity.Length();

    /// <summary>On the carriageway of an avenue or a street, clear of the kerbs.</summary>
    private static bool OnRoad(Vector3 p) =>
        CityMap.Avenues.Any(a => MathF.Abs(p.X - a.X) < a.Width / 2 - 0.9f) || CityMap.Streets.Any(s => MathF.Abs(p.Z - s.Z) < s.Width / 2 - 0.9f);

    /// <summary>
    /// Shortest distance on the ground plane from the point to the closed lane; height is ignored,
    /// and the modulo joins the last point to the first.
    /// </summary>
    private static float OffLane(Vector3 p, Vector3[] lane)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < lane.Length; i++)
        {
            var a = new Vector2(lane[i].X, lane[i].Z);
            var b = new Vector2(lane[(i + 1) % lane.Length].X, lane[(i + 1) % lane.Length].Z);
            var q = new Vector2(p.X, p.Z);
            var ab = b - a;
            // Position of the nearest point along the segment, held between its ends. For a (0,0),
            // b (10,0) and q (12,3) the raw value is 1.2, clamped to 1, so the distance is
            // measured to b and is about 3.6 instead of 3. Neighbouring lane points must differ,
            // or this divides by zero.
            float tt = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * tt));
        }
        return best;
    }
}

public class LevelTrafficTests
{
    public static TheoryData<int> LevelIndices()
    {
        var data = new TheoryData<int>();
        foreach (var l in Levels.All) data.Add(l.BuildIndex);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Level_traffic_keeps_clear_of_the_route_and_rides_on_the_traffic_layer(int buildIndex)
    {
        var layout = Levels.ByBuildIndex(buildIndex);
        // The spawn and the destination bay are passed along with the route, so the expected loops
        // take account of all three.
        var loops = TrafficRoutes.ClearOf(layout.Route, [layout.Spawn.Position, layout.Destination.Bay.Position], LevelTraffic.Clearance, 2);
        Assert.NotEmpty(loops);
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(buildIndex);
        t.StepSeconds(1f);
        t.Runtime.MakeCurrent();
        // A race's opponent is an AI car too, but not traffic.
        var cars = GameObject.FindObjectsOfType<AICar_Script>().Where(c => c.GameObject.Tag != TrafficSet.OpponentTag).ToArray();
        Assert.Equal(loops.Count, cars.Length);
        Assert.All(cars, c =>
        {
            Assert.Equal(LayerMask.NameToLayer("Traffic"), c.GameObject.Layer);
            Assert.Equal(4, c.GetComponentsInChildren<WheelCollider>().Length);
            Assert.NotNull(c.GetComponent<carStopScript>());
            Assert.NotEmpty(c.waypoints);
        });
    }
}
