using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>The scripted events of particular levels: the depot's car transporter that pulls out when the
/// player drives into the yard (and ends the run if the trailer's load knocks it), the pier level's shadow that
/// shows only on the city's roads, and the car edition's camera rising on the terrace ramp.</summary>
internal static class LevelEvents
{
    public const string TransporterName = "Car Transporter", TransporterTag = "transporterCube", CityRoadTag = "cityRoad";
    public const string RoadSensorName = "Road Sensor";

    /// <summary>The car level with the ramp up to the terrace car park.</summary>
    public const int TerraceLevel = 2;

    /// <summary>Where the transporter stands: nose out in the Depot Yard's last long bay, in view ahead of a player
    /// coming in for the bays, and the way it pulls out, forward and away to the yard's north-east corner.</summary>
    public static readonly Vector3 TransporterStand = CityMap.Bay("Depot Yard", 6).Position + new Vector3(0.5f, 0, 0);
    private const float TransporterHeading = 90;
    private static readonly Vector3[] transporterRun =
        [TransporterStand, TransporterStand + new Vector3(12, 0, 0), TransporterStand + new Vector3(19, 0, 6), TransporterStand + new Vector3(27, 0, 11)];

    /// <summary>Where the route comes into the lot of the level's bay (its first point inside the lot) and the
    /// heading it goes on in there.</summary>
    public static Spot LotEntrance(LevelLayout layout)
    {
        var r = layout.Route;
        var bay = layout.Destination.Bay.Position;
        var lot = CityMap.Lots.FirstOrDefault(l => Inside(l, bay));
        int i = lot is null ? -1 : Array.FindIndex(r, 1, p => Inside(lot, p));
        if (i < 1 || i + 1 >= r.Length) i = r.Length - 2;
        var inward = r[i + 1] - r[i];
        return new Spot(r[i], MathF.Atan2(inward.X, inward.Z) * Mathf.Rad2Deg);
    }

    private static bool Inside(ParkingLot lot, Vector3 p) => p.X >= lot.Min.X && p.X <= lot.Max.X && p.Z >= lot.Min.Z && p.Z <= lot.Max.Z;

    /// <summary>The trailer level's yard: a lorry carrying a car, parked until the player comes through the
    /// yard's entrance, then driving off along its path with its wheels turning.</summary>
    public static GameObject DepotTransporter(LevelLayout layout)
    {
        var entrance = LotEntrance(layout);
        var yardEntrance = entrance.Position;
        float entranceHeading = entrance.Heading;
        var lorry = Shapes.Empty(null, TransporterName, TransporterStand, TransporterHeading);
        // Moved by its path: a kinematic body carries its colliders along.
        lorry.AddComponent<Rigidbody>().IsKinematic = true;
        Shapes.Box(lorry.Transform, "Cab", new Vector3(0, 1.6f, 4.2f), new Vector3(2.5f, 2.4f, 2.2f), Palette.Red);
        Shapes.Box(lorry.Transform, "Deck", new Vector3(0, 1.1f, -1.2f), new Vector3(2.5f, 0.3f, 8.5f), Palette.MetalDark);
        Shapes.Box(lorry.Transform, "Carried Car", new Vector3(0, 1.7f, -1.5f), new Vector3(1.8f, 0.9f, 4.2f), Palette.CarPaints[2], solid: false);
        Shapes.Box(lorry.Transform, "Carried Car Cabin", new Vector3(0, 2.45f, -1.8f), new Vector3(1.6f, 0.6f, 2.2f), Palette.Glass, solid: false);
        var wheels = new List<Transform>();
        foreach (var z in new[] { 4.2f, -3.5f })
            foreach (var x in new[] { -1.2f, 1.2f })
            {
                var pivot = Shapes.Empty(lorry.Transform, "Wheel", new Vector3(x, 0.5f, z));
                Shapes.Visual(pivot.Transform, "Tyre", Shapes.CylinderMesh(0.5f, 0.35f, 14), Palette.Rubber, Vector3.Zero, Vec.Euler(0, 0, 90));
                Shapes.Box(pivot.Transform, "Hub", Vector3.Zero, new Vector3(0.37f, 0.55f, 0.14f), Palette.Chrome, solid: false);
                wheels.Add(pivot.Transform);
            }
        var spin = lorry.AddComponent<wheelMove>();
        spin.Wheels = [.. wheels];
        spin.WheelSpeed = 0f;

        // A load that knocks the lorry is a delivery ruined.
        var guard = Shapes.Trigger(lorry.Transform, "Transporter Volume", new Vector3(0, 1.5f, 0.6f), new Vector3(3.1f, 3f, 11.5f));
        guard.Tag = TransporterTag;

        var path = lorry.AddComponent<TweenPath>();
        path.Waypoints = transporterRun;
        path.Duration = 9f;
        path.OrientToPath = true;
        path.PathType = PathType.CatmullRom;
        path.Ease = Ease.InOutSine;
        var start = Shapes.Trigger(null, "Yard Entrance", yardEntrance + new Vector3(0, 1.5f, 0), new Vector3(14f, 3f, 4f), entranceHeading);
        var go = start.AddComponent<TriggerTween>();
        go._thisType = TypeOfTween.TweenPath;
        go._path = path;
        lorry.AddComponent<TransporterWheels>().run = path;
        return lorry;
    }

    /// <summary>The pier level: one volume over the whole town's land marks the city's roads, and the player's
    /// vehicle gets a sensor that switches its shadow on there and off out on the pier.</summary>
    public static void CityRoadShadows(Transform? parent)
    {
        var min = CityMap.LandMin;
        var max = CityMap.LandMax;
        var town = Shapes.Trigger(parent, "City Roads", new Vector3((min.X + max.X) / 2, 1f, (min.Y + max.Y) / 2), new Vector3(max.X - min.X, 4f, max.Y - min.Y));
        town.Tag = CityRoadTag;
        new GameObject("Road Sensor Hookup", parent).AddComponent<RoadSensorHookup>();
    }

    /// <summary>The car edition's terrace level: driving onto the ramp lifts the chase camera to look over the
    /// terrace wall.</summary>
    public static void RampCamera(CarCameraManager cameras, LevelLayout layout)
    {
        // The ramp starts where the route first climbs.
        var r = layout.Route;
        int up = Array.FindIndex(r, p => p.Y > 0.5f);
        if (up < 1) return;
        var dir = Vector3.Normalize(new Vector3(r[up].X - r[up - 1].X, 0, r[up].Z - r[up - 1].Z));
        var rampFoot = r[up - 1] + dir * 4f;
        float heading = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
        var zone = Shapes.Trigger(null, "Ramp Camera", rampFoot + new Vector3(0, 1.5f, 0), new Vector3(10f, 3f, 6f), heading);
        zone.AddComponent<CameraChange>().camScript = cameras;
    }
}

/// <summary>Turns the transporter's wheels while it drives its path and holds them still otherwise.</summary>
public sealed class TransporterWheels : Behaviour
{
    public TweenPath? run;
    public float TurningSpeed = 300f;

    protected override void Update()
    {
        if (GetComponent<wheelMove>() is { } wheels) wheels.WheelSpeed = run.IsAlive() && run.IsPlaying ? TurningSpeed : 0f;
    }
}

/// <summary>Gives the player's vehicle, once spawned, a small trigger under it carrying the shadow switch
/// (<see cref="shadowControll"/>): it feels the city-road volume as the vehicle drives in and out of it.</summary>
public sealed class RoadSensorHookup : Behaviour
{
    private GameObject? fitted;

    protected override void LateUpdate()
    {
        var player = GameObject.FindWithTag(BikeParts.PlayerTag);
        if (!player.IsAlive() || player == fitted) return;
        fitted = player;
        var sensor = new GameObject(LevelEvents.RoadSensorName, player.Transform) { Layer = player.Layer };
        sensor.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var box = sensor.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.3f, 0.3f, 0.3f);
        sensor.AddComponent<shadowControll>();
    }
}
