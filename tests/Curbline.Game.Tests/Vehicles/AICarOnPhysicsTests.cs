/*
 * Runs the AI car from CarRig on simulated ground and judges it by where and how it actually
 * moves. The first test sends it along a four-point route and inspects it on each step until the
 * car removes itself at the end. The second lets it gather speed toward one distant waypoint, then
 * cuts the engine and brakes. Both lay the ground before building the car, so the wheels have
 * something to rest on.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Vehicles;

public class AICarOnPhysicsTests
{
    private static readonly Vector3[] Route = [new(0, 0, 60), new(30, 0, 110), new(90, 0, 125), new(150, 0, 90)];

    [Fact]
    public void A_four_wheeled_car_drives_its_waypoints_on_real_physics_and_leaves_at_the_end()
    {
        using var t = new TestRuntime();
        CarRig.Ground(t);
        var car = CarRig.AICar(t, Vector3.Zero, container: CarRig.Route(t, Route));
        // Infinity makes the first measured distance replace the start value.
        var closest = Route.Select(_ => float.PositiveInfinity).ToArray();
        int maxGear = 0;
        bool steered = false;
        // The cap of 60 * 90 = 5400 frames is 90 seconds at 60 frames a second; hitting it makes
        // gone false.
        bool gone = t.StepUntil(() =>
        {
            // Checked before the position is read, because the car no longer exists once its route
            // is finished.
            if (!car.GameObject.IsAlive()) return true;
            var p = car.Transform.Position;
            // Height is left out: only X and Z count toward the distance.
            for (int i = 0; i < Route.Length; i++)
                closest[i] = MathF.Min(closest[i], Vector2.Distance(new(p.X, p.Z), new(Route[i].X, Route[i].Z)));
            maxGear = Math.Max(maxGear, car.CurrentGear);
            Assert.Equal(car.steeringSharpness * car.SteerInput, car.FrontLeftWheel!.SteerAngle, 3);
            if (MathF.Abs(car.FrontLeftWheel.SteerAngle) > 5f) steered = true;
            Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.9f, "the car stays on its wheels");
            return false;
        }, 60 * 90);
        Assert.True(gone, $"the car did not finish; closest approaches {string.Join(", ", closest)}");
        Assert.All(closest, d => Assert.True(d < 20f, $"passed a waypoint at {d}"));
        Assert.True(maxGear > 0, "the car shifted up on the way");
        Assert.True(steered);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void The_brake_power_holds_the_rear_wheels_and_the_drag_grows_with_speed()
    {
        using var t = new TestRuntime();
        CarRig.Ground(t);
        var car = CarRig.AICar(t, Vector3.Zero, container: CarRig.Route(t, new Vector3(0, 0, 1000)));
        t.StepSeconds(6f);
        var body = car.GetComponent<Rigidbody>()!;
        float speed = body.Velocity.Length();
        Assert.True(speed > 4f, $"speed {speed}");
        t.Step();
        // Drag is speed over 250, so 10 units a second gives 0.04.
        Assert.Equal(body.Velocity.Length() / 250f, body.Drag, 2);
        car.BrakePower = 2000f;
        car.EngineTorque = 0f;
        t.StepSeconds(5f);
        Assert.Equal(2000f, car.RearLeftWheel!.BrakeTorque);
        Assert.Equal(2000f, car.RearRightWheel!.BrakeTorque);
        Assert.Equal(0f, car.FrontLeftWheel!.MotorTorque);
        Assert.True(body.Velocity.Length() < 0.5f);
    }
}
