using System.Numerics;
using Curbline.Platform;

namespace Curbline.Platform.Tests.Packages;

/// <summary>How both vehicle packages' chase cameras follow: by the way the vehicle travels, level, still when it
/// is still, cutting when it is put somewhere else. The vehicles are bare transforms moved by the test.</summary>
public class ChaseCameraTests
{
    public enum Kind { Motorbike, Car }

    public static TheoryData<Kind> Cameras => new() { Kind.Motorbike, Kind.Car };

    private static Transform Rig(TestRuntime t, Kind kind, out Transform camera)
    {
        var vehicle = t.Make("Vehicle").Transform;
        if (kind == Kind.Motorbike)
        {
            var rider = t.Make("Rider", vehicle).Transform;
            rider.LocalPosition = new Vector3(0, 1, 0);
            var view = t.Make("View1", vehicle).Transform;
            view.LocalPosition = new Vector3(0, 2, -5);
            var cam = t.Make<MotorbikeCamera>("Camera");
            cam.Target = vehicle;
            cam.Rider = rider;
            cam.Views = [view, null, null];
            camera = cam.Transform;
        }
        else
        {
            var cam = t.Make<CarCamera>("Camera");
            cam.playerCar = vehicle;
            camera = cam.Transform;
        }
        return vehicle;
    }

    /// <summary>Where the camera stands from the vehicle, laid flat and made unit length.</summary>
    private static Vector3 FlatFrom(Transform camera, Transform vehicle) =>
        Vector3.Normalize((camera.Position - vehicle.Position).Flat());

    private static void Drive(TestRuntime t, Transform vehicle, Vector3 velocity, float seconds, float turnDegPerSecond = 0f)
    {
        for (int i = 0; i < seconds / TestRuntime.Frame; i++)
        {
            vehicle.SetPositionAndRotation(vehicle.Position + velocity * TestRuntime.Frame,
                Vec.Euler(0, turnDegPerSecond * TestRuntime.Frame, 0) * vehicle.Rotation);
            t.Step(1);
        }
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_vehicle_sliding_crosswise_is_followed_along_its_way_and_looked_at_from_behind_once_it_stops(Kind kind)
    {
        using var t = new TestRuntime();
        var vehicle = Rig(t, kind, out var camera);
        t.Step(1);
        var along = new Vector3(0, 0, 15f);
        Drive(t, vehicle, along, 1f);
        // The body swings round a quarter turn in a third of a second while the vehicle slides on up the road.
        Drive(t, vehicle, along, 1f / 3f, 270f);
        Drive(t, vehicle, along, 1f);
        var sliding = FlatFrom(camera, vehicle);
        Assert.True(Vector3.Dot(sliding, Vec.Back) > 0.97f, $"{kind}: sliding, the camera stands {sliding} from it, not behind its way");

        // Stopped crosswise: the rider sets off the way the body points, so the camera comes round behind it.
        Drive(t, vehicle, Vector3.Zero, 1.5f);
        var stopped = FlatFrom(camera, vehicle);
        Assert.True(Vector3.Dot(stopped, -vehicle.Forward.Flat()) > 0.97f, $"{kind}: stopped, the camera stands {stopped} from it, not behind it");
    }

    /// <summary>Ways a vehicle is put back by a reset: a short hop aside with a turn, a bike lying on its side stood
    /// up where it lies, and a long way off.</summary>
    public static TheoryData<Kind, Vector3, Vector3> Resets()
    {
        var data = new TheoryData<Kind, Vector3, Vector3>();
        foreach (var kind in new[] { Kind.Motorbike, Kind.Car })
        {
            data.Add(kind, new Vector3(3f, 0, 1f), new Vector3(0, 120, 0));
            data.Add(kind, new Vector3(0, 0.4f, 0), new Vector3(0, 0, 0));
            data.Add(kind, new Vector3(200f, 0, 40f), new Vector3(0, -90, 0));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Resets))]
    public void A_reset_cuts_the_camera_to_behind_the_vehicle_at_once(Kind kind, Vector3 move, Vector3 euler)
    {
        using var t = new TestRuntime();
        var vehicle = Rig(t, kind, out var camera);
        // Riding along, then down on its side, sliding to a stop.
        vehicle.Rotation = Vec.Euler(0, 30, 0);
        t.Step(1);
        Drive(t, vehicle, 12f * vehicle.Forward, 1f);
        vehicle.Rotation = Vec.Euler(0, 30, 85);
        Drive(t, vehicle, Vector3.Zero, 0.5f);

        vehicle.SetPositionAndRotation(vehicle.Position + move, Vec.Euler(euler.X, euler.Y, euler.Z));
        t.Step(1);
        var from = FlatFrom(camera, vehicle);
        Assert.True(Vector3.Dot(from, -vehicle.Forward.Flat()) > 0.999f, $"{kind}: after the reset the camera stands {from} from it");
        var look = Vector3.Normalize(vehicle.Position - camera.Position).Flat();
        Assert.True(Vector3.Dot(Vector3.Normalize(camera.Forward.Flat()), Vector3.Normalize(look)) > 0.99f, $"{kind}: the camera does not look at the vehicle");
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_still_vehicle_has_a_still_camera(Kind kind)
    {
        using var t = new TestRuntime();
        var vehicle = Rig(t, kind, out var camera);
        t.Step(1);
        Drive(t, vehicle, new Vector3(4f, 0, 10f), 1.5f, 40f);
        Drive(t, vehicle, Vector3.Zero, 3f);
        var pos = camera.Position;
        var rot = camera.Rotation;
        Drive(t, vehicle, Vector3.Zero, 2f);
        Assert.True(Vector3.Distance(pos, camera.Position) < 1e-3f, $"{kind}: the camera drifted from {pos} to {camera.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(rot, camera.Rotation)) > 0.999999f, $"{kind}: the camera turned");
    }

    [Fact]
    public void Leaning_into_bends_does_not_swing_the_bike_camera_sideways()
    {
        using var t = new TestRuntime();
        var bike = Rig(t, Kind.Motorbike, out var camera);
        t.Step(1);
        float worstSide = 0f, lowest = float.MaxValue;
        for (int i = 0; i < 180; i++)
        {
            // Weaving down a straight road: leaning 40 degrees one way, then the other.
            float lean = 40f * MathF.Sin(i * TestRuntime.Frame * 3f);
            bike.SetPositionAndRotation(bike.Position + new Vector3(0, 0, 14f * TestRuntime.Frame), Vec.Euler(0, 0, lean));
            t.Step(1);
            var offset = camera.Position - bike.Position;
            worstSide = MathF.Max(worstSide, MathF.Abs(offset.X));
            lowest = MathF.Min(lowest, offset.Y);
        }
        Assert.True(worstSide < 0.2f, $"the camera swung {worstSide:F2} m aside with the lean");
        Assert.True(lowest > 1.9f, $"the camera dropped to {lowest:F2} m over the bike");
    }

    [Fact]
    public void A_car_framed_as_towing_rides_its_camera_back_and_up_by_the_framing()
    {
        using var t = new TestRuntime();
        var plain = Rig(t, Kind.Car, out var plainCam);
        var towing = Rig(t, Kind.Car, out var towingCam);
        towing.Position = new Vector3(50, 0, 0);
        var framing = towing.GameObject.AddComponent<ChaseFraming>();
        framing.ExtraDistance = 3.5f;
        framing.ExtraHeight = 2f;
        t.Step(3);
        var a = plainCam.Position - plain.Position;
        var b = towingCam.Position - towing.Position;
        Assert.Equal(a.Z - 3.5f, b.Z, 2);
        Assert.Equal(a.Y + 2f, b.Y, 2);
        Assert.Equal(0f, b.X, 2);
    }
}
