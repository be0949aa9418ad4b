/*
 * Runs the player car in a simulated runtime and checks drive torque, steering, gear changes and
 * the centre of mass. Each test lays the ground, places the car through CarRig, feeds a virtual
 * axis where it needs one, and steps time before reading the wheels and the rigid body. Inputs
 * must be set before the steps that are meant to react to them.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Vehicles;

public class PlayerCarDrivingTests
{
    [Fact]
    public void Throttle_drives_the_front_wheels_and_the_gearbox_shifts_up_with_speed()
    {
        using var t = new TestRuntime();
        CarRig.Ground(t);
        var car = CarRig.PlayerCar(t, Vector3.Zero);
        t.StepSeconds(1f);
        t.Input.SetVirtualAxis("Vertical", 1f);
        t.StepSeconds(0.5f);
        // At the starting gear each front wheel gets 400 / 1.6 = 250 of torque, compared to one
        // decimal.
        Assert.Equal(400f / 1.6f, car.FrontLeftWheel!.MotorTorque, 1);
        Assert.Equal(car.FrontLeftWheel.MotorTorque, car.FrontRightWheel!.MotorTorque);
        Assert.True(t.StepUntil(() => car.CurrentGear > 0, 60 * 30), $"no upshift, speed {CarRig.Speed(car)}");
        Assert.True(car.GetComponent<Rigidbody>()!.Velocity.Z > 5f);
        var audio = car.GetComponent<AudioSource>()!;
        Assert.InRange(audio.Pitch, 1.2f, 2f);
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(-1f, -10f)]
    [InlineData(0f, 0f)]
    public void Steering_turns_both_front_wheels_up_to_ten_degrees(float axis, float angle)
    {
        using var t = new TestRuntime();
        CarRig.Ground(t);
        var car = CarRig.PlayerCar(t, Vector3.Zero);
        t.Input.SetVirtualAxis("Horizontal", axis);
        t.StepSeconds(1f);
        Assert.Equal(angle, car.FrontLeftWheel!.SteerAngle, 2);
        Assert.Equal(angle, car.FrontRightWheel!.SteerAngle, 2);
        // Steering alone must not drive the car: no throttle was given, so torque stays exactly
        // zero.
        Assert.Equal(0f, car.FrontLeftWheel.MotorTorque);
    }

    [Fact]
    public void The_centre_of_mass_moves_down_and_forward_at_start()
    {
        using var t = new TestRuntime();
        CarRig.Ground(t);
        var car = CarRig.PlayerCar(t, Vector3.Zero);
        var body = car.GetComponent<Rigidbody>()!;
        body.CenterOfMass = new Vector3(0.1f, 0.4f, 0f);
        t.Step(5);
        // The shift is relative to the value set before the first step: 0.4 - 1 = -0.6 in y, 0 +
        // 0.25 in z, with x kept.
        Assert.Equal(new Vector3(0.1f, -0.6f, 0.25f), body.CenterOfMass);
    }

    [Fact]
    public void Reversing_keeps_the_gear()
    {
        using var t = new TestRuntime();
        CarRig.Ground(t);
        var car = CarRig.PlayerCar(t, Vector3.Zero);
        // Starting in gear 1 rather than 0 lets a wrong downshift show while the car rolls
        // backwards.
        car.CurrentGear = 1;
        t.StepSeconds(1f);
        t.Input.SetVirtualAxis("Vertical", -1f);
        t.StepSeconds(6f);
        Assert.True(car.GetComponent<Rigidbody>()!.Velocity.Z < -2f);
        Assert.Equal(1, car.CurrentGear);
        Assert.True(car.EngineSpeed < 0f);
    }
}
