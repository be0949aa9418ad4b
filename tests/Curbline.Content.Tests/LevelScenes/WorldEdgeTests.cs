using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;
using Xunit.Abstractions;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>No way out of the world: ridden (or driven) straight on at full throttle for a minute from the start
/// of any level of either edition, either way along its road and down every road leaving a junction next to
/// the start, the vehicle ends on the ground of the city (against its boundary wall, or put back by a reset),
/// never falling below it for more than a moment.</summary>
public class WorldEdgeTests(ITestOutputHelper output)
{
    /// <summary>A junction this close to the start is one a player reaches at once: each road leaving it is
    /// ridden too.</summary>
    private const float NearJunction = 30f;

    public static TheoryData<GameEdition, int, int> EveryLevelEveryWay()
    {
        var data = new TheoryData<GameEdition, int, int>();
        foreach (var (edition, levels) in new[] { (GameEdition.Moto, Levels.All), (GameEdition.Car, CarContent.Levels) })
            foreach (var l in levels)
                for (int i = 0; i < Starts(l).Count; i++)
                    data.Add(edition, l.BuildIndex, i);
        return data;
    }

    /// <summary>Where the ride starts and the heading it holds: the start, facing either way; and each junction
    /// of the roads near the start, facing down each road that leaves it (directions already covered left out).</summary>
    private static List<(Vector3 At, float Heading)> Starts(LevelLayout l)
    {
        var starts = new List<(Vector3, float)> { (l.Spawn.Position, l.Spawn.Heading), (l.Spawn.Position, l.Spawn.Heading + 180f) };
        var map = RouteMap.City;
        for (int n = 0; n < map.NodeCount; n++)
        {
            var node = map.Node(n);
            if (Vector3.Distance(node.Flat(), l.Spawn.Position.Flat()) > NearJunction || MathF.Abs(node.Y - l.Spawn.Position.Y) > 1f) continue;
            foreach (var (a, b) in map.Edges)
            {
                if (a != n && b != n) continue;
                var d = (map.Node(a == n ? b : a) - node).Flat();
                if (d.LengthSquared() < 1f) continue;
                float heading = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
                if (starts.Any(s => MathF.Abs(Mathf.DeltaAngle(s.Item2, heading)) < 20f)) continue;
                starts.Add((node, heading));
            }
        }
        return starts;
    }

    [Theory]
    [MemberData(nameof(EveryLevelEveryWay))]
    public void Full_throttle_straight_on_for_a_minute_ends_on_the_city_ground(GameEdition edition, int buildIndex, int start)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: false, edition);
        bool car = edition == GameEdition.Car;
        var layout = car ? CarContent.Levels.Single(l => l.BuildIndex == buildIndex) : Levels.ByBuildIndex(buildIndex);
        var (at, heading) = Starts(layout)[start];
        // The quickest vehicle of the edition, bought.
        int vehicle = car ? CarCatalog.Count - 1 : BikeCatalog.Count - 1;
        t.Store.SetInt(StoreKeys.SelectedVehicle, vehicle);
        t.Store.SetInt(StoreKeys.Vehicle(vehicle), 1);
        t.Runtime.LoadSceneNow(buildIndex);
        var gc = GameObject.FindObjectOfType<LevelControllerBase>()!;
        var rider = gc.GameObject.AddComponent<StraightOn>();
        rider.At = at;
        rider.Heading = heading;
        Assert.True(t.StepUntil(() => rider.Riding, 60 * 15), $"state {gc.StateName}");

        float below = 0f, longestBelow = 0f;
        t.StepUntil(() =>
        {
            var p = gc.SpawnedVehicle!.Transform.Position;
            below = p.Y < -1f ? below + 1f / 60f : 0f;
            longestBelow = MathF.Max(longestBelow, below);
            // Frozen behind the reset offer, or ended in the harbour: nothing moves on from here.
            return Time.TimeScale == 0f || Failed(gc);
        }, maxFrames: 60 * 60);

        var end = gc.SpawnedVehicle!.Transform.Position;
        output.WriteLine($"{edition} level {buildIndex} from {at} heading {heading:F0}: ended at {end} state={gc.StateName} resets left={t.Store.GetInt(StoreKeys.BikeRest)} longest below={longestBelow:F2}s");
        Assert.InRange(longestBelow, 0f, 2f);
        if (!Failed(gc))
        {
            Assert.InRange(end.Y, -1f, CityMap.TerraceHeight + 3f);
            Assert.InRange(end.X, CityMap.LandMin.X, CityMap.LandMax.X);
            Assert.InRange(end.Z, CityMap.WaterMin.Y, CityMap.LandMax.Y);
        }
    }

    public static TheoryData<GameEdition, int> EveryLevel()
    {
        var data = new TheoryData<GameEdition, int>();
        foreach (var l in Levels.All) data.Add(GameEdition.Moto, l.BuildIndex);
        foreach (var l in CarContent.Levels) data.Add(GameEdition.Car, l.BuildIndex);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_reset_point_stands_on_the_ground_facing_down_an_open_road(GameEdition edition, int buildIndex)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: false, edition);
        t.Runtime.LoadSceneNow(buildIndex);
        t.Step(2);
        var points = GameObject.Find("Reset Points")!.Transform;
        Assert.True(points.ChildCount > 0);
        int solid = ~(1 << CityLayers.Player | 1 << CityLayers.Traffic | 1 << CityLayers.Ragdoll);
        for (int i = 0; i < points.ChildCount; i++)
        {
            var p = points.GetChild(i);
            Assert.True(Physics.Raycast(p.Position + Vector3.UnitY, -Vector3.UnitY, out var ground, 3f, solid), $"{p.Name} at {p.Position} has no ground under it");
            // The first stretch a vehicle put back there rides: clear of walls and buildings.
            var eye = new Vector3(p.Position.X, ground.Point.Y + 0.9f, p.Position.Z);
            var ahead = p.Forward.Flat();
            if (Physics.Raycast(eye, Vector3.Normalize(ahead), out var hit, 12f, solid))
                Assert.True(hit.Transform?.Parent?.Name == "Jump", $"{p.Name} at {p.Position} faces {hit.Transform?.Name} {hit.Distance:F1} m ahead");
        }
    }

    private static bool Failed(LevelControllerBase gc) => gc.StateName == nameof(GameState.isGameOver);

    /// <summary>Picks the first control scheme (and starts a car's engine), puts the vehicle where the ride
    /// starts facing its heading, then holds full throttle with the bars or the wheel straight.</summary>
    private sealed class StraightOn : Behaviour
    {
        public Vector3 At;
        public float Heading;
        public bool Riding { get; private set; }
        private LevelControllerBase? gc;

        protected override void FixedUpdate()
        {
            gc ??= GetComponent<LevelControllerBase>();
            LevelRun.ChooseFirstSchemeAndStart(gc!);
            if (!gc!.IsRiding || !gc.SpawnedVehicle.IsAlive()) return;
            var vehicle = gc.SpawnedVehicle!;
            if (!Riding)
            {
                Riding = true;
                if (vehicle.GetComponent<Rigidbody>() is { } body) body.Velocity = body.AngularVelocity = Vector3.Zero;
                vehicle.Transform.SetPositionAndRotation(At + new Vector3(0, 0.4f, 0), Vec.Euler(0, Heading, 0));
            }
            LevelRun.Drive(vehicle, throttle: 1f, brake: 0f, steer: 0f);
        }
    }
}
