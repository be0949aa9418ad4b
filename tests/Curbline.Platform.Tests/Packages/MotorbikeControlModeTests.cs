/*
 * Checks which inputs drive the motorbike in each control mode, and what cuts its drive or brakes
 * it. Bike builds a riderless machine in the given mode; a test then sets keys, buttons or tilt,
 * steps the runtime for part of a second and reads steering and torque from the controller and its
 * wheels.
 */
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Platform.Tests.Packages;

public class MotorbikeControlModeTests
{
    private static MotorbikeController Bike(TestRuntime t, int mode)
    {
        t.Runtime.MakeCurrent();
        var b = BikeSandbox.BuildBike(Vector3.Zero, Quaternion.Identity, withRider: false).GetComponent<MotorbikeController>()!;
        b.ControlMode = mode;
        return b;
    }

    public enum Source { Keyboard, Buttons, Tilt }

    [Theory]
    [InlineData(0, Source.Keyboard, true)]
    [InlineData(1, Source.Keyboard, true)]  // the keyboard keeps working beside the buttons
    [InlineData(1, Source.Buttons, true)]
    [InlineData(0, Source.Buttons, false)]  // buttons are ignored in the keyboard mode
    [InlineData(2, Source.Tilt, true)]
    [InlineData(1, Source.Tilt, false)]
    public void Each_mode_reads_its_own_inputs(int mode, Source source, bool drives)
    {
        using var t = new TestRuntime();
        var b = Bike(t, mode);
        switch (source)
        {
            case Source.Keyboard: t.Press(KeyCode.W); t.Press(KeyCode.D); break;
            case Source.Buttons: b.ThrottleDown(); b.RightDown(); break;
            case Source.Tilt: t.Input.Tilt = 1f; b.ThrottleInput = 1f; break;
        }
        t.StepSeconds(0.5f, 0.02f);
        // The comparison binds tighter than the equality, so this reads (Steer > 0.5) == drives:
        // an ignored source must leave the steering at 0.5 or less.
        Assert.True(b.Steer > 0.5f == drives, $"steer {b.Steer}");
        Assert.True(b.FrontWheel!.SteerAngle > 1f == drives, $"steer angle {b.FrontWheel.SteerAngle}");
        // In the tilt cases the throttle is set straight on the bike, and mode 1 reads that too,
        // so torque would not tell the modes apart.
        if (source != Source.Tilt) Assert.True(b.RearWheel!.MotorTorque > 0f == drives, $"torque {b.RearWheel.MotorTorque}");
    }

    [Fact]
    public void Disabled_input_and_a_crash_give_no_drive()
    {
        using var t = new TestRuntime();
        var b = Bike(t, 1);
        // The throttle stays full throughout, so zero torque can only come from the disabled input
        // or the crash.
        b.ThrottleInput = 1f;
        b.InputEnabled = false;
        t.StepSeconds(0.3f, 0.02f);
        Assert.Equal(0f, b.RearWheel!.MotorTorque);
        // Input is turned back on first, so that the crash alone has to stop the drive.
        b.InputEnabled = true;
        b.Crashed = true;
        t.StepSeconds(0.3f, 0.02f);
        Assert.Equal(0f, b.RearWheel.MotorTorque);
        Assert.True(b.FrontWheel!.BrakeTorque > 0f);
    }

    [Fact]
    public void Space_brakes_the_rear_wheel_only_and_an_unknown_mode_falls_back_to_the_keyboard()
    {
        using var t = new TestRuntime();
        var b = Bike(t, 0);
        t.Press(KeyCode.Space);
        t.StepSeconds(0.1f, 0.02f);
        Assert.True(b.RearWheel!.BrakeTorque > 0f);
        Assert.Equal(0f, b.FrontWheel!.BrakeTorque);
        b.ControlMode = 9;
        // The setter itself replaces the unknown mode; no step is needed before reading it back.
        Assert.Equal(0, b.ControlMode);
        Assert.Contains(t.Log.Messages, m => m.Contains("control mode 9", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shared_readings_follow_the_stepping_bike()
    {
        using var t = new TestRuntime();
        var b = Bike(t, 1);
        b.ThrottleInput = 1f;
        t.StepSeconds(0.5f, 0.02f);
        // The Last readings are static, and with one bike stepping they must equal its own values
        // exactly.
        Assert.Equal(b.MotorRpm, MotorbikeController.LastRpm);
        Assert.Equal(b.Speed, MotorbikeController.LastSpeed);
        Assert.True(MotorbikeController.LastRpm > b.IdleRpm);
    }
}
