using System.Numerics;

namespace Curbline.Platform.Tests.PhysicsTests;

/// <summary>Controller forces inside the physics sub-steps, and the spin limit of a free wheel.</summary>
public class SubStepForceTests
{
    /// <summary>Records each call and damps the body's spin about Y with an impulse on the current rate.</summary>
    private sealed class SpinBrake(Rigidbody body, float damper) : IPhysicsSubStepForce
    {
        public readonly List<(float H, float Rate, Quaternion Rotation)> Calls = new();

        public void ApplySubStep(float h)
        {
            float rate = body.AngularVelocity.Y;
            Calls.Add((h, rate, body.SimulatedRotation));
            float inertia = body.InertiaAbout(Vector3.UnitY);
            // Implicit: the damping acts on the rate at the end of the sub-step.
            float next = rate * inertia / (inertia + h * damper);
            body.AddTorque(Vector3.UnitY * (inertia * (next - rate)), ForceMode.Impulse);
        }
    }

    [Fact]
    public void A_sub_step_force_runs_every_sub_step_on_the_body_as_it_is_then()
    {
        using var t = new TestRuntime();
        var rb = PhysicsScene.Box(t, new Vector3(0, 5, 0), mass: 2f);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.AngularVelocity = new Vector3(0, 3f, 0);
        var brake = new SpinBrake(rb, 0.5f);
        PhysicsWorld.Of(t.Runtime).AddSubStepForce(brake);
        t.Steps(1);
        Assert.Equal(PhysicsWorld.Substeps, brake.Calls.Count);
        Assert.All(brake.Calls, c => Assert.Equal(PhysicsScene.Step / PhysicsWorld.Substeps, c.H, 1e-6f));
        // Each call sees the rate its predecessor left and the body turned further since.
        for (int i = 1; i < brake.Calls.Count; i++)
        {
            Assert.True(brake.Calls[i].Rate < brake.Calls[i - 1].Rate);
            Assert.True(Quaternion.Dot(brake.Calls[i].Rotation, brake.Calls[0].Rotation) < 0.99999f);
        }
        PhysicsWorld.Of(t.Runtime).RemoveSubStepForce(brake);
        t.Steps(1);
        Assert.Equal(PhysicsWorld.Substeps, brake.Calls.Count);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1e3f)]
    [InlineData(1e6f)] // far stiffer than the box's inertia takes in one step: an explicit damper would flip the spin
    public void An_implicit_damper_never_reverses_the_motion_it_damps(float damper)
    {
        using var t = new TestRuntime();
        var rb = PhysicsScene.Box(t, new Vector3(0, 5, 0), mass: 2f);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.AngularVelocity = new Vector3(0, 3f, 0);
        PhysicsWorld.Of(t.Runtime).AddSubStepForce(new SpinBrake(rb, damper));
        float last = 3f;
        for (int i = 0; i < 50; i++)
        {
            t.Steps(1);
            float rate = rb.AngularVelocity.Y;
            Assert.InRange(rate, -1e-6f, last + 1e-5f);
            last = rate;
        }
    }

    private sealed class Failing : IPhysicsSubStepForce
    {
        public int Calls;
        public void ApplySubStep(float h) { Calls++; throw new InvalidOperationException("broken"); }
    }

    [Fact]
    public void A_failing_sub_step_force_is_logged_once_and_dropped()
    {
        using var t = new TestRuntime();
        PhysicsScene.Box(t, new Vector3(0, 5, 0));
        var f = new Failing();
        PhysicsWorld.Of(t.Runtime).AddSubStepForce(f);
        t.Steps(3);
        Assert.Equal(1, f.Calls);
        Assert.Single(t.Errors);
        Assert.Contains("broken", t.Errors[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(4000f)]
    [InlineData(600f)]
    public void A_wheel_driven_in_the_air_stops_at_its_spin_limit(float maxRpm)
    {
        using var t = new TestRuntime();
        var car = TestCar.Build(t, new Vector3(0, 20, 0));
        car.Body.UseGravity = false; // floating, with no ground below
        foreach (var w in car.All)
        {
            w.MaxRpm = maxRpm;
            w.MotorTorque = 5000f;
        }
        t.Seconds(2f);
        foreach (var w in car.All)
        {
            Assert.False(w.IsGrounded);
            Assert.InRange(w.Rpm, maxRpm * 0.99f, maxRpm * 1.0001f);
        }
        foreach (var w in car.All) w.MotorTorque = -5000f;
        t.Seconds(2f);
        Assert.All(car.All, w => Assert.InRange(w.Rpm, -maxRpm * 1.0001f, -maxRpm * 0.99f));
    }
}
