using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;
using Xunit.Abstractions;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>The way the guidance leads: along the roads of the city to the bay, never through a building, so
/// a rider who only steers where the arrow points and stops when the hold runs parks in the bay.</summary>
public class RouteGuidanceTests(ITestOutputHelper output)
{
    /// <summary>Every level that ends in a bay, on the starter bike and on the last (quickest) one; not the
    /// loading dock, which the arrow leads to but the trailer must be backed into.</summary>
    public static TheoryData<int, int> ParkingLevels()
    {
        var data = new TheoryData<int, int>();
        foreach (var l in Levels.All.Where(l => l.Course is null && l.Race is null && l.Kind != LevelKind.FreeRoam && !l.BacksIn))
            foreach (var bike in new[] { 0, BikeCatalog.Count - 1 })
                data.Add(l.BuildIndex, bike);
        return data;
    }

    /// <summary>Every level of the car edition (each ends in a bay), in the first car and in the last one; not the
    /// loading dock, which the trailer must be backed into.</summary>
    public static TheoryData<int, int> CarLevels()
    {
        var data = new TheoryData<int, int>();
        foreach (var l in CarContent.Levels.Where(l => !l.BacksIn))
            foreach (var car in new[] { 0, CarCatalog.Count - 1 })
                data.Add(l.BuildIndex, car);
        return data;
    }

    public static TheoryData<int> BayLevels()
    {
        var data = new TheoryData<int>();
        foreach (var l in Levels.All.Where(l => l.Course is null && l.Race is null && l.Kind != LevelKind.FreeRoam && !l.BacksIn)) data.Add(l.BuildIndex);
        return data;
    }

    public static TheoryData<int> EveryLevel()
    {
        var data = new TheoryData<int>();
        foreach (var l in Levels.All.Where(l => l.Kind != LevelKind.FreeRoam)) data.Add(l.BuildIndex);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void The_way_from_the_start_to_the_bay_runs_along_the_roads_and_never_through_a_building(int buildIndex)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(buildIndex);
        t.Step(2);
        var layout = Levels.ByBuildIndex(buildIndex);
        var path = new List<Vector3>();
        float length = RouteMap.City.FindPath(layout.Spawn.Position, layout.Destination.Bay.Position, path);

        Assert.True(length < 3f * Vector3.Distance(layout.Spawn.Position, layout.Destination.Bay.Position) + 150f, $"a way of {length:F0} m");
        for (int i = 1; i < path.Count; i++)
        {
            // A bike's height over the ground: kerbs pass under it, walls and buildings do not.
            var a = path[i - 1] + new Vector3(0, 0.9f, 0);
            var b = path[i] + new Vector3(0, 0.9f, 0);
            var d = b - a;
            if (d.Length() < 0.1f) continue;
            var dir = Vector3.Normalize(d);
            float left = d.Length();
            var from = a;
            // A stunt jump in the lane is ridden over, not a wall: look on past its ramps.
            while (Physics.Raycast(from, dir, out var hit, left, ~(1 << CityLayers.Player | 1 << CityLayers.Traffic)))
            {
                Assert.True(hit.Transform?.Parent?.Name == "Jump", $"the way from {a} to {b} runs into {hit.Transform?.Name} at {hit.Point}");
                float step = Vector3.Distance(from, hit.Point) + 0.5f;
                from += dir * step;
                left -= step;
                if (left <= 0f) break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(BayLevels))]
    public void Turning_into_the_bay_the_way_left_is_the_straight_way_in(int buildIndex)
    {
        // From the ground a rider covers turning in, the nearest aisle can lie behind: the way used to swing out
        // to it and back, and TO GO read 5 m, 13 m, 2 m as the bike rolled in.
        var bay = Levels.ByBuildIndex(buildIndex).Destination.Bay;
        float h = bay.Heading * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(h), 0, MathF.Cos(h));
        var side = new Vector3(forward.Z, 0, -forward.X);
        var path = new List<Vector3>();
        for (float back = 2f; back <= 6f; back += 1f)
            for (float across = -2f; across <= 2f; across += 1f)
            {
                var p = bay.Position - forward * back + side * across;
                float left = RouteMap.City.FindPath(p, bay.Position, path);
                float straight = Vector3.Distance(p, bay.Position);
                Assert.True(left <= straight + 1f, $"{back} m before the bay and {across} m aside the way left is {left:F1} m, straight {straight:F1} m");
            }
    }

    [Fact]
    public void In_level_1_the_arrow_leads_along_Market_Street_not_through_the_blocks_and_the_distance_is_that_of_the_way()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(1);
        t.StepSeconds(3f);
        var arrow = GameObject.FindObjectOfType<lookAtDest>()!;
        var guide = GameObject.FindObjectOfType<RouteGuide>()!;
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;

        // The bay lies north-west of the start; the way first runs west to Mill Avenue.
        Assert.True(Vector3.Dot(arrow.Transform.Forward, -Vector3.UnitX) > 0.97f, $"arrow looks along {arrow.Transform.Forward}");
        var bay = gc.DestinationPoint!.Position;
        var bike = gc.playerRef!.Transform.Position;
        Assert.InRange(guide.DistanceLeft, Vector3.Distance(bike.Flat(), bay.Flat()) + 20f, 200f);
        Assert.Equal($"{(int)MathF.Round(guide.DistanceLeft + 2) / 5 * 5} m", guide.DistanceText!.Text);
        Assert.Contains(guide.Path, p => Vector3.Distance(p, new Vector3(-50, 0, -50)) < 1f);
        Assert.Contains(guide.Path, p => Vector3.Distance(p, new Vector3(-100, 0, -41)) < 1f);
        // Chevrons lie on the way ahead, on the road.
        var shown = guide.Chevrons.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, c => Assert.True(MathF.Abs(c.Position.Z + 50f) < 3.5f || MathF.Abs(c.Position.X + 50f) < 0.5f || MathF.Abs(c.Position.X + 100f) < 0.5f, $"chevron at {c.Position}"));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Past_the_turn_the_arrow_points_down_the_screen_back_to_it_not_up_it_as_if_the_way_led_on()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(1);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isControlSelection, 900));
        gc.selectControls(0);
        t.StepSeconds(1.5f);
        var mesh = GameObject.FindObjectOfType<lookAtDest>()!.Transform.Find("Arrow Mesh")!;
        var camera = gc.cameraObj!.Transform;
        // Up the screen: the way leads on, west along Market Street.
        Assert.True(Vector3.Dot(mesh.Forward, camera.Up) > 0.3f, $"arrow {mesh.Forward}, camera up {camera.Up}");

        // Ridden on west past Mill Avenue, where the way turns north: it lies behind.
        var bike = gc.playerRef!.Transform;
        bike.SetPositionAndRotation(new Vector3(-125, 0.5f, -47), Vec.Euler(0, 270, 0));
        t.StepSeconds(2f);
        Assert.True(Vector3.Dot(mesh.Forward, camera.Forward) < -0.5f, $"arrow {mesh.Forward} should point back");
        Assert.True(Vector3.Dot(mesh.Forward, camera.Up) < -0.3f, $"arrow {mesh.Forward}, camera up {camera.Up}");
    }

    [Fact]
    public void The_bays_beacon_shows_from_afar_and_hides_close_up_and_the_minimap_draws_the_way_alone()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(1);
        t.StepSeconds(1f);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        var beacon = gc.DestinationPoint!.Find(LevelProps.BeaconName)!.GetComponent<MeshRenderer>()!;
        Assert.True(beacon.Enabled);
        var bike = gc.playerRef!.Transform;
        bike.Position = gc.DestinationPoint.Position + new Vector3(0, 0.4f, -8f);
        t.Step(2);
        Assert.False(beacon.Enabled);

        var map = GameObject.FindObjectOfType<Minimap>()!;
        var guide = GameObject.FindObjectOfType<RouteGuide>()!;
        t.StepSeconds(0.5f);
        Assert.Contains(guide.Ribbons, r => r.GameObject.ActiveSelf);
        Assert.All(guide.Ribbons, r => Assert.Equal(CityLayers.MapOnly, r.GameObject.Layer));
        int mapOnly = 1 << CityLayers.MapOnly;
        Assert.Equal(0, gc.cameraObj!.GetComponent<Camera>()!.CullingMask & mapOnly);
        Assert.NotEqual(0, map.Camera!.CullingMask & mapOnly);
        // Posts, lines and fences are the main view's only: from above they are noise, and each costs the map a draw.
        Assert.Equal(0, map.Camera.CullingMask & (1 << CityLayers.Detail));
    }

    [Fact]
    public void The_minimap_shows_during_the_ride_only_not_over_the_dialogues()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(1);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        var map = GameObject.FindObjectOfType<Minimap>()!;
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isControlSelection, 900));
        t.Step();
        Assert.False(map.Camera!.Enabled, "over the control choice");
        gc.selectControls(0);
        t.Step(2);
        Assert.True(map.Camera.Enabled, "in the ride");
        gc.pauseGame();
        t.Step(2);
        Assert.False(map.Camera.Enabled, "over the pause menu");
    }

    [Theory]
    [MemberData(nameof(ParkingLevels))]
    public void A_rider_who_only_follows_the_arrow_parks_in_the_bay(int buildIndex, int vehicle)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Store.SetInt(StoreKeys.SelectedVehicle, vehicle);
        t.Runtime.LoadSceneNow(buildIndex);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        var rider = gc.GameObject.AddComponent<ArrowFollower>();
        rider.Fast = Levels.ByBuildIndex(buildIndex).Kind == LevelKind.Speed;
        FollowToTheEnd(t, gc, rider, buildIndex);
        Assert.Equal(3, t.Store.GetInt(StoreKeys.BikeRest));
    }

    [Theory]
    [MemberData(nameof(CarLevels))]
    public void A_driver_who_only_follows_the_arrow_parks_the_car_in_the_bay(int buildIndex, int vehicle)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: false, GameEdition.Car);
        t.Store.SetInt(StoreKeys.SelectedVehicle, vehicle);
        t.Store.SetInt(StoreKeys.Vehicle(vehicle), 1);
        t.Runtime.LoadSceneNow(buildIndex);
        var gc = GameObject.FindObjectOfType<BackupGameControllerScript>()!;
        var driver = gc.GameObject.AddComponent<ArrowFollower>();
        FollowToTheEnd(t, gc, driver, buildIndex);
    }

    private void FollowToTheEnd(TestRuntime t, LevelControllerBase gc, ArrowFollower rider, int buildIndex)
    {
        int frames = 0;
        bool ended = t.StepUntil(() =>
        {
            if (++frames % 300 == 0 && gc.SpawnedVehicle.IsAlive())
            {
                var p = gc.SpawnedVehicle!.Transform.Position;
                output.WriteLine($"{frames / 60}s state={gc.StateName} pos=({p.X:F1},{p.Y:F1},{p.Z:F1}) v={rider.Speed:F0} rest={t.Store.GetInt(StoreKeys.BikeRest)}");
            }
            return gc.StateName is nameof(GameState.isLevelClear) or nameof(GameState.isGameOver);
        }, maxFrames: 60 * 240);
        foreach (var e in t.Errors) output.WriteLine(e);
        Assert.True(ended, $"level {buildIndex} not finished; state {gc.StateName}");
        Assert.Equal(nameof(GameState.isLevelClear), gc.StateName);
    }

    /// <summary>A newcomer who knows nothing of the map: picks the first control scheme (and starts a car's
    /// engine), rides at a steady pace wherever the arrow points, slows down when the distance shown gets short,
    /// and brakes to a stop once the bay's hold has started.</summary>
    private sealed class ArrowFollower : Behaviour
    {
        private LevelControllerBase? gc;
        private MotorbikeController? bike;
        private CarController? car;
        private lookAtDest? arrow;
        private RouteGuide? guide;
        private ParkingDestination? bay;

        /// <summary>The level pays for speed: ride fast where the arrow points straight on.</summary>
        public bool Fast;

        public float Speed => bike.IsAlive() ? bike!.Speed : car.IsAlive() ? car!.ForwardSpeed : 0f;

        protected override void FixedUpdate()
        {
            gc ??= GetComponent<LevelControllerBase>();
            LevelRun.ChooseFirstSchemeAndStart(gc!);
            if (!gc!.IsRiding || !gc.SpawnedVehicle.IsAlive()) return;
            if (!bike.IsAlive() && !car.IsAlive())
            {
                bike = gc.SpawnedVehicle!.GetComponentInChildren<MotorbikeController>();
                car = gc.SpawnedVehicle.GetComponentInChildren<CarController>();
            }
            arrow ??= GameObject.FindObjectOfType<lookAtDest>();
            guide ??= GameObject.FindObjectOfType<RouteGuide>();
            bay ??= gc.DestinationPoint!.GetComponent<ParkingDestination>();
            var body = bike.IsAlive() ? bike!.Transform : car!.Transform;
            float speed = Speed;
            if (bay.IsAlive() && bay!.Holding)
            {
                Drive(0f, speed > 1f ? 1f : 0f, 0f);
                return;
            }
            var fwd = body.Forward.Flat();
            var want = arrow!.Transform.Forward.Flat();
            float angle = MathF.Atan2(Vector3.Cross(fwd, want).Y, Vector3.Dot(fwd, want)) * 180f / MathF.PI;
            float left = guide!.DistanceLeft;
            float cruise = Fast && MathF.Abs(angle) < 8f ? 200f : 30f;
            // Chevrons turning ahead, or the distance shown getting short: time to slow down.
            float slowFor = MathF.Min(left - 40f, NextTurn(body.Position) - 25f);
            float target = left > 40f ? MathF.Min(cruise, 30f + 3.6f * MathF.Sqrt(8f * MathF.Max(0f, slowFor))) : left > 12f ? 16f : 9f;
            // Turning hard: slow down as anyone would.
            if (MathF.Abs(angle) > 45f) target = MathF.Min(target, 10f);
            Drive(speed < target - 20f ? 1f : speed < target - 2f ? 0.45f : 0f,
                speed > target + 15f ? 1f : speed > target + 4f ? 0.5f : 0f,
                Math.Clamp(angle / 25f, -1f, 1f));
        }

        private void Drive(float throttle, float brake, float steer) => LevelRun.Drive(gc!.SpawnedVehicle!, throttle, brake, steer);

        /// <summary>Metres to the next bend of more than 30 degrees on the way shown.</summary>
        private float NextTurn(Vector3 from)
        {
            var path = guide!.Path;
            float run = 0f;
            for (int i = 1; i + 1 < path.Count; i++)
            {
                run += Vector3.Distance(i == 1 ? from.Flat() : path[i - 1].Flat(), path[i].Flat());
                var u = (path[i] - path[i - 1]).Flat();
                var v = (path[i + 1] - path[i]).Flat();
                if (u.LengthSquared() > 1e-4f && v.LengthSquared() > 1e-4f && Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v)) < 0.87f) return run;
            }
            return float.PositiveInfinity;
        }
    }
}
