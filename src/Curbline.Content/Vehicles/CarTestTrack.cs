using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using static Curbline.Content.Ui;

namespace Curbline.Content;

/// <summary>The "CarTestTrack" scene: the self-contained player car (<see cref="PlayerCar"/>, driven straight
/// from the axes) on an oval of its own with a rival car (<see cref="AICar_Script"/>) lapping the same oval
/// on linked <see cref="WayPoint"/>s. No level controller, menu or clock: a place to try the car.</summary>
public static class CarTestTrack
{
    public const string SceneName = "CarTestTrack";
    public const string PlayerName = "Test Car";

    private const float HalfLength = 70f, Radius = 32f, RoadWidth = 14f;

    private static readonly Lazy<AudioClip> engine = new(() => ClipSynth.EngineLoop(34f));

    public static void Build(SceneBuildContext ctx)
    {
        Rig.ShowroomKeyLight(new GameObject("Sun").Transform, Vec.Euler(50, -30, 0));
        Shapes.Box(null, "Ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 300), Palette.Grass);
        var lap = Oval(48);
        for (int i = 0; i < lap.Length; i++)
        {
            var a = lap[i];
            var b = lap[(i + 1) % lap.Length];
            var seg = b - a;
            float yaw = MathF.Atan2(seg.X, seg.Z) * Mathf.Rad2Deg;
            Shapes.Decal(null, "Track", (a + b) / 2, new Vector2(RoadWidth, seg.Length() + 1.5f), Palette.Asphalt, yaw: yaw);
        }

        // The rival's route: the oval, once round and back to the start, on waypoints linked into a loop.
        var rival = LevelOpponent.Build(ctx.Runtime, [.. lap.Select(p => p + new Vector3(0, 0, 0)), lap[0]], loop: true);
        LinkWaypoints(rival.waypointContainer!.Transform);

        var start = lap[0] + new Vector3(-4f, 0.1f, 0);
        var heading = Vec.LookRotation(lap[1] - lap[0], Vec.Up);
        var car = BuildCar(start, heading);

        var cam = Shapes.Empty(null, "Main Camera", start - heading.Rotate(Vec.Forward) * 7 + new Vector3(0, 2.6f, 0));
        Rig.MainCamera(cam, 60, 800, Color.FromBytes(150, 196, 232));
        var chase = cam.AddComponent<CarCamera>();
        chase.playerCar = car.Transform;
        chase.playerRigid = car.GetComponent<Rigidbody>();

        var canvas = Canvas(null, "Test Track UI", 10);
        var help = Panel(canvas.Transform, "Help", TopLeft, V(250, 40), V(460, 56), PanelBg, blocksClicks: false);
        Text(help.Transform, "Keys", "Car test track: W/S drive, A/D steer. Race the rival round the oval.", Centre, V(0, 0), V(440, 48), 18);
        ctx.ReportProgress(0.9f);
    }

    /// <summary>The oval's centre line, <paramref name="count"/> points anticlockwise from the middle of the near straight.</summary>
    private static Vector3[] Oval(int count)
    {
        float straight = 2 * HalfLength, bend = MathF.PI * Radius, total = 2 * straight + 2 * bend;
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float s = (i * total / count + HalfLength) % total;
            points[i] = s switch
            {
                _ when s < straight => new Vector3(Radius, 0, -HalfLength + s),
                _ when s < straight + bend => Arc(HalfLength, (s - straight) / Radius, 1),
                _ when s < 2 * straight + bend => new Vector3(-Radius, 0, HalfLength - (s - straight - bend)),
                _ => Arc(-HalfLength, (s - 2 * straight - bend) / Radius, -1),
            };
        }
        return points;
    }

    private static Vector3 Arc(float z, float angle, float side) =>
        new(Radius * MathF.Cos(angle) * side, 0, z + Radius * MathF.Sin(angle) * side);

    /// <summary>Each waypoint of the container points at the one after it, the last back at the first.</summary>
    private static void LinkWaypoints(Transform container)
    {
        var points = new WayPoint[container.ChildCount];
        for (int i = 0; i < points.Length; i++) points[i] = container.GetChild(i).GameObject.AddComponent<WayPoint>();
        for (int i = 0; i < points.Length; i++) points[i].next = points[(i + 1) % points.Length];
        if (points.Length > 0) points[0].isStart = true;
    }

    /// <summary>The car's body and wheels with <see cref="PlayerCar"/> driving the front pair; the car
    /// controller package's own controller is switched off.</summary>
    private static GameObject BuildCar(Vector3 at, Quaternion heading)
    {
        var root = new GameObject(PlayerName) { Tag = BikeParts.PlayerTag, Layer = CityLayers.Player };
        root.Transform.SetPositionAndRotation(at, heading);
        var frame = new CarFrame(new Vector3(1.8f, 0.7f, 4.2f));
        var controller = CarBuilder.Build(root, frame);
        controller.Enabled = false;
        root.GetComponent<Rigidbody>()!.Interpolation = RigidbodyInterpolation.Interpolate;
        Shapes.Box(root.Transform, "Body", new Vector3(0, frame.Floor + 0.35f, 0), new Vector3(1.8f, 0.7f, 4.2f), Palette.Red, solid: false);
        Shapes.Box(root.Transform, "Cabin", new Vector3(0, frame.Floor + 0.95f, -0.2f), new Vector3(1.6f, 0.5f, 2f), Palette.Glass, solid: false);
        var wheels = root.GetComponentsInChildren<WheelCollider>(true);
        foreach (var w in wheels)
        {
            var tyre = Shapes.Empty(w.Transform, "Tyre", Vector3.Zero);
            Shapes.Visual(tyre.Transform, "Rubber", Shapes.CylinderMesh(frame.WheelRadius, 0.24f, 14), Palette.Rubber, Vector3.Zero, Vec.Euler(0, 0, 90));
            tyre.AddComponent<WheelAlignScript>().CorrespondingCollider = w;
        }
        var sound = root.AddComponent<AudioSource>();
        sound.Clip = engine.Value;
        sound.Loop = true;
        sound.PlayOnAwake = true;
        sound.Volume = 0.5f;
        var car = root.AddComponent<PlayerCar>();
        car.FrontLeftWheel = wheels[0];
        car.FrontRightWheel = wheels[1];
        car.GearRatio = [4.3f, 2.6f, 1.8f, 1.35f, 1.05f];
        // The drivetrain divides the engine torque by the gear ratio: this much gives a brisk but gentle car.
        car.EngineTorque = 2600f;
        car.MaxEngineRPM = 4200f;
        return root;
    }
}
