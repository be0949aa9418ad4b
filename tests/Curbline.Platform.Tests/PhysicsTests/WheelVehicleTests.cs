/*
 * Drives whole vehicles over flat ground and a slope and checks speed, slip, suspension and rest
 * against hand-worked figures. A test builds the ground, then the car or bike, and usually lets it
 * settle before setting torque, brake, steering or velocity, so that the landing doesn't disturb
 * what is measured. Those inputs stay in force until they are set again, which is why the tests
 * step on without repeating them. The expected ranges rest on a 1200 kg car with wheels of 0.35 m
 * radius.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.PhysicsTests;

public class WheelVehicleTests
{
    [Fact]
    public void A_car_with_no_torque_settles_and_stays_still()
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t);
        var car = TestCar.Build(t, Vector3.Zero);
        t.Seconds(3f);
        Assert.All(car.All, w => Assert.True(w.IsGrounded));
        var p = car.Transform.Position;
        var r = car.Transform.Rotation;
        t.Seconds(10f);
        Assert.True(Vector3.Distance(p, car.Transform.Position) < 0.005f, $"drifted {Vector3.Distance(p, car.Transform.Position)} m");
        // Turns +Z by the saved rotation to get the earlier heading, then allows it to differ from
        // the present one by a tenth of a degree.
        Assert.True(Vec.Angle(Vector3.Transform(Vector3.UnitZ, r), car.Transform.Forward) < 0.1f);
        Assert.True(car.Body.Velocity.Length() < 0.01f);
        Assert.True(car.Body.IsSleeping, "a still car goes to sleep");
        // The suspension rests near its target position under the car's weight.
        car.FrontLeft.GetGroundHit(out var hit);
        // 1200 kg × 9.81 / 4 = 2943 N.
        Assert.InRange(hit.Force, 2900f, 3000f); // a quarter of 1200 kg
        car.FrontLeft.GetWorldPose(out var pos, out _);
        // The last argument is an int, so it counts decimal places: both heights are rounded to
        // one decimal and compared, not held within 1 m of each other.
        Assert.Equal(0.35f, pos.Y, 1);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_wheel_in_the_air_hangs_at_full_suspension()
    {
        using var t = new TestRuntime();
        var car = TestCar.Build(t, new Vector3(0, 50, 0));
        t.Steps(3);
        var w = car.FrontLeft;
        Assert.False(w.IsGrounded);
        Assert.False(w.GetGroundHit(out var hit));
        Assert.Null(hit.Collider);
        w.GetWorldPose(out var pos, out _);
        // With nothing below it, the wheel hangs the whole suspension distance under its centre,
        // measured along the wheel's own up axis and not the world's.
        var expected = w.Transform.TransformPoint(w.Center) - w.Transform.Up * w.SuspensionDistance;
        Assert.True(Vector3.Distance(expected, pos) < 1e-4f);
    }

    [Fact]
    public void Motor_torque_accelerates_the_car_and_the_rpm_follows_the_rolling_speed()
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t, size: 1000f);
        var car = TestCar.Build(t, Vector3.Zero);
        t.Seconds(1f);
        car.Drive(motor: 300f);
        t.Seconds(4f);
        float speed = car.Speed;
        // Four wheels × 300 N·m / 0.35 m ≈ 3400 N on 1200 kg: about 2.8 m/s² less losses.
        Assert.InRange(speed, 8f, 12f);
        // Speed over radius gives radians per second, and 60 / 2π turns that into revolutions per
        // minute: 10 m/s is 28.6 rad/s, or about 273 rpm.
        float rolling = speed / 0.35f * 60f / (2f * MathF.PI);
        // The range is wider above than below because a driven wheel turns somewhat faster than it
        // rolls.
        Assert.InRange(car.RearLeft.Rpm, rolling * 0.97f, rolling * 1.1f);
        Assert.True(MathF.Abs(car.Transform.Position.X) < 0.05f, $"drives straight: {car.Transform.Position} {car.Transform.EulerAngles}");
        car.RearLeft.GetGroundHit(out var hit);
        Assert.True(hit.ForwardSlip > 0f, "a driven wheel turns a little faster than it rolls");
        Assert.True(MathF.Abs(hit.SidewaysSlip) < 0.1f);
    }

    [Fact]
    public void Reversing_gives_negative_rpm()
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t);
        var car = TestCar.Build(t, Vector3.Zero);
        t.Seconds(0.5f);
        car.Drive(motor: -200f);
        t.Seconds(2f);
        Assert.True(car.Speed < -2f);
        // 50 rpm on a 0.35 m wheel is about 1.8 m/s, which goes with the 2 m/s asked for above.
        Assert.True(car.FrontLeft.Rpm < -50f);
    }

    [Fact]
    public void Drag_gives_the_car_a_top_speed()
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t, size: 3000f);
        // Starting far back leaves road for the whole run: 35 s at the highest speed allowed
        // below, 15 m/s, is 525 m.
        var car = TestCar.Build(t, new Vector3(0, 0, -1400f));
        car.Body.Drag = 0.3f;
        t.Seconds(0.5f);
        car.Drive(motor: 300f);
        t.Seconds(30f);
        float v1 = car.Speed;
        t.Seconds(5f);
        float v2 = car.Speed;
        // The drive gives about 2.8 m/s², and a drag that takes 0.3 of the speed each second
        // balances that between 9 and 10 m/s.
        Assert.InRange(v1, 5f, 15f);
        Assert.True(MathF.Abs(v2 - v1) < 0.2f, $"{v1} then {v2}");
    }

    [Fact]
    public void The_brake_stops_the_car_and_holds_it()
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t, size: 1000f);
        var car = TestCar.Build(t, Vector3.Zero);
        t.Seconds(0.5f);
        car.Drive(motor: 400f);
        t.Seconds(4f);
        Assert.True(car.Speed > 10f);
        float z0 = car.Transform.Position.Z;
        car.Drive(motor: 0f, brake: 2000f);
        Assert.True(t.StepUntil(() => MathF.Abs(car.Speed) < 0.01f, 400, PhysicsScene.Step), $"still at {car.Speed} m/s");
        float distance = car.Transform.Position.Z - z0;
        // Four seconds at 400 N·m bring the car to roughly 15 m/s, and stopping from there at 1 g
        // takes nearly 12 m. The wide range only rules out a halt on the spot and a long glide.
        Assert.InRange(distance, 5f, 60f);
        var p = car.Transform.Position;
        // The brake is still on, so these five seconds show whether the stopped car creeps.
        t.Seconds(5f);
        Assert.True(Vector3.Distance(p, car.Transform.Position) < 0.005f);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(-15f)]
    public void The_car_turns_towards_the_steer_angle(float steer)
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t, size: 1000f);
        var car = TestCar.Build(t, Vector3.Zero);
        t.Seconds(0.5f);
        car.Drive(motor: 150f, steer: steer);
        t.Seconds(3f);
        float yaw = Vec.ToEuler(car.Transform.Rotation).Y;
        // Brings the angle into the range around zero, so that a left turn read as 330 degrees
        // becomes -30 and its sign can be compared with the steer angle's.
        if (yaw > 180f) yaw -= 360f;
        Assert.True(MathF.Sign(yaw) == MathF.Sign(steer) && MathF.Abs(yaw) > 20f, $"yaw {yaw}");
        Assert.True(MathF.Sign(car.Transform.Position.X) == MathF.Sign(steer));
        // Turning at moderate speed the tires grip: little sideways sliding.
        car.RearLeft.GetGroundHit(out var hit);
        Assert.True(MathF.Abs(hit.SidewaysSlip) < 0.5f, $"slip {hit.SidewaysSlip}");
    }

    [Fact]
    public void Pushed_sideways_past_its_grip_the_car_slides_and_reports_sideways_slip()
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t, size: 1000f);
        var car = TestCar.Build(t, Vector3.Zero);
        t.Seconds(1f);
        car.Body.Velocity = new Vector3(8f, 0, 0); // sideways
        // Only a few steps, so that the slip is read while the car is still sliding fast.
        t.Steps(3);
        Assert.True(car.FrontLeft.GetGroundHit(out var hit));
        Assert.True(hit.SidewaysSlip > 1.5f, $"slip {hit.SidewaysSlip}");
        float x0 = car.Transform.Position.X;
        // At 0.7 g the 8 m/s are gone in about 1.2 s, so three seconds cover the whole slide.
        t.Seconds(3f);
        Assert.True(car.Body.Velocity.Length() < 0.05f, "friction brought it to a stop");
        // Sliding friction near 0.7 g: 8 m/s stops in about 4.7 m.
        Assert.InRange(car.Transform.Position.X - x0, 3f, 7f);
    }

    /// <summary>Forward slip is the rim's speed minus the road's once the tire has acted: nothing while the tire
    /// holds, the spin of a wheel driven past its grip, the skid of a wheel braked past it.</summary>
    [Theory]
    [InlineData(150f, 0f, 8f, -0.05f, 0.05f)]    // gentle drive: the tire holds
    [InlineData(4000f, 0f, 8f, 1f, 1000f)]       // far more torque than a tire holds: the wheel spins up
    [InlineData(0f, 20000f, 15f, -1000f, -1f)]   // brake far past the tire's grip: the wheel skids
    public void Forward_slip_is_what_the_tire_could_not_hold(float motor, float brake, float speed, float low, float high)
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t, size: 2000f);
        var car = TestCar.Build(t, Vector3.Zero);
        t.Seconds(1f);
        car.Body.Velocity = new Vector3(0, 0, speed);
        // These steps pass between the sudden change of speed and the torque or brake, so that the
        // slip read later belongs to the drive and not to the jump.
        t.Steps(5);
        car.Drive(motor, brake);
        t.Steps(10);
        Assert.True(car.RearLeft.GetGroundHit(out var hit));
        Assert.InRange(hit.ForwardSlip, low, high);
    }

    [Fact]
    public void With_the_brake_on_a_car_holds_on_a_slope_and_without_it_rolls_down()
    {
        using var t = new TestRuntime();
        var slope = t.Make<BoxCollider>("Slope");
        slope.Size = new Vector3(40, 1, 200);
        var tilt = Vec.Euler(-10f, 0, 0); // rising towards +Z
        slope.Transform.Rotation = tilt;
        // The box is 1 m thick, so moving its centre half a metre down along the tilted normal
        // makes the top face pass through the origin. The tilt is about the X axis, so the cars'
        // places at x = -6 and x = 6 lie on that face as well.
        slope.Transform.Position = Vector3.Transform(new Vector3(0, -0.5f, 0), tilt);
        var held = TestCar.Build(t, new Vector3(-6, 0, 0), tilt);
        var free = TestCar.Build(t, new Vector3(6, 0, 0), tilt);
        // Both cars stand on the same slope in the same run and differ only in this brake and
        // their side of it.
        held.Drive(0f, brake: 1500f);
        t.Seconds(2f);
        var p = held.Transform.Position;
        float freeZ = free.Transform.Position.Z;
        t.Seconds(5f);
        Assert.True(Vector3.Distance(p, held.Transform.Position) < 0.01f, $"crept {Vector3.Distance(p, held.Transform.Position)} m");
        // Downhill is towards -Z. A 10 degree slope pulls at about 1.7 m/s², some 21 m in five
        // seconds even from rest, so 5 m leaves plenty for losses.
        Assert.True(free.Transform.Position.Z < freeZ - 5f, "the unbraked car rolls back down");
    }

    [Fact]
    public void A_bike_held_by_a_stabiliser_rides_straight_and_in_circles_for_a_minute()
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t, size: 2000f);
        var bike = TestBike.Build(t, Vector3.Zero);
        t.Seconds(0.5f);
        bike.Rear.MotorTorque = 60f;
        t.Seconds(10f);
        Assert.True(bike.Speed > 5f, $"speed {bike.Speed}");
        Assert.True(MathF.Abs(bike.Body.Transform.Position.X) < 0.5f, "rides straight");
        bike.Rear.MotorTorque = 8f;
        bike.Front.SteerAngle = 5f;
        float turned = 0f;
        var heading = bike.Body.Transform.Forward;
        for (int i = 0; i < 50; i++)
        {
            t.Seconds(1f);
            // The up axis may lean about 37 degrees from the vertical before the bike counts as
            // fallen.
            Assert.True(Vector3.Dot(bike.Body.Transform.Up, Vector3.UnitY) > 0.8f, $"fell after {i} s of turning");
            Assert.True(bike.Front.IsGrounded && bike.Rear.IsGrounded);
            // The angle between two headings has no sign and can't pass 180 degrees, so full
            // circles show only as a sum of small turns. Two circles in 50 s need about 14 degrees
            // in each one-second sample.
            turned += Vec.Angle(heading, bike.Body.Transform.Forward);
            heading = bike.Body.Transform.Forward;
        }
        Assert.True(bike.Speed > 4f, $"speed {bike.Speed}");
        Assert.True(turned > 720f, $"turned {turned} degrees"); // at least two full circles
        Assert.Empty(t.Errors);
    }
}
