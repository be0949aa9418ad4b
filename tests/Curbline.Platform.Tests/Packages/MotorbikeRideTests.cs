/*
 * Drives a simulated motorbike in fixed physics steps and holds its speed, gear, lean, pitch and
 * wheel contact to limits. Every test makes its own TestRuntime, takes a settled bike from Bike,
 * sets inputs that stay held until they are changed, and then advances time with Ride, Step or
 * StepUntil. Where a test gathers extremes or wheel contact it does so after each step, so a brief
 * slip fails it even if the bike ends well. Tune changes a bike after it has settled and before it
 * is launched.
 */
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Platform.Tests.Packages;

/// <summary>The bike on the real physics: a flat plain (and the sandbox ramp), on-screen inputs held.</summary>
public class MotorbikeRideTests
{
    /// <summary>
    /// Several loops count steps instead of seconds, so changing this also changes how long they
    /// run: 75 steps are 1.5 s and 200 steps are 4 s.
    /// </summary>
    private const float Dt = 0.02f;

    private static MotorbikeController Bike(TestRuntime t, bool ramp = false)
    {
        // BuildBike takes no runtime argument, so the runtime that is to receive the bike is made
        // current first.
        t.Runtime.MakeCurrent();
        var ground = t.Make("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(8000f, 1f, 8000f);
        // The box is 1 m thick, so centring it at -0.5 puts its top at y = 0, the height at which
        // the bike is built.
        box.Center = new Vector3(0f, -0.5f, 0f);
        if (ramp)
        {
            var r = t.Make("Ramp");
            // RampPosition is the near foot of the ramp, so the wedge moves up by half its height
            // and forward by half its length. The ramp test takes RampPosition.Z + RampSize.Z as
            // the far edge and depends on this placement.
            r.Transform.Position = BikeSandbox.RampPosition + new Vector3(0f, BikeSandbox.RampSize.Y / 2f, BikeSandbox.RampSize.Z / 2f);
            var mesh = MeshBuilder.Wedge(BikeSandbox.RampSize);
            r.AddComponent<MeshCollider>().SetGeometry(mesh.Vertices, mesh.Triangles);
        }
        var bike = BikeSandbox.BuildBike(Vector3.Zero, Quaternion.Identity, withRider: false).GetComponent<MotorbikeController>()!;
        // In mode 1 the bike follows the input properties set by the tests; the test that presses
        // keys switches to mode 0.
        bike.ControlMode = 1;
        t.StepSeconds(1f, Dt); // settle on the suspension
        return bike;
    }

    /// <summary>
    /// Degrees from +Z towards +X: forward (0, 0, 1) gives 0 and (1, 0, 0) gives 90. The result
    /// wraps at 180, so compare two headings with DeltaAngle and not by subtraction.
    /// </summary>
    private static float Heading(MotorbikeController b) => MathF.Atan2(b.Transform.Forward.X, b.Transform.Forward.Z) * Mathf.Rad2Deg;

    private static float Pitch(MotorbikeController b) => MotorbikeDynamics.CurrentPitch(b.Transform.Rotation);

    /// <summary>Nose-up pitch rate in degrees per second.</summary>
    private static float PitchRate(MotorbikeController b) => -Vector3.Dot(b.Body!.AngularVelocity, b.Transform.Right) * Mathf.Rad2Deg;

    /// <summary>Steps and records the largest lean and whether both wheels stayed down.</summary>
    private static (float MaxLean, bool AlwaysGrounded, string FirstAir) Ride(TestRuntime t, MotorbikeController b, float seconds)
    {
        float maxLean = 0f;
        bool grounded = true;
        string firstAir = "";
        // Rounds up, so a time that is no whole number of steps runs a little long: 0.03 s gives 2
        // steps.
        int frames = (int)MathF.Ceiling(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            t.Step(1, Dt);
            maxLean = MathF.Max(maxLean, MathF.Abs(b.Lean));
            // Must come before the update of grounded below: that flag still holds the state up to
            // the previous step, so only the first loss of contact is recorded for the failure
            // message.
            if (!b.IsGrounded && grounded) firstAir = $"air at {i * Dt:F2}s speed {b.Speed:F1} y {b.Transform.Position.Y:F2}";
            grounded &= b.IsGrounded;
        }
        return (maxLean, grounded, firstAir);
    }

    /// <summary>
    /// The bike starts on the Z axis facing along it, so X is its sideways drift. Nothing here
    /// selects a gear, so reaching fifth shows that the gearbox shifts up by itself.
    /// </summary>
    [Fact]
    public void Full_throttle_climbs_the_gears_towards_the_top_speed_and_stays_upright()
    {
        using var t = new TestRuntime();
        var b = Bike(t);
        b.ThrottleInput = 1f;
        var (lean, grounded, air) = Ride(t, b, 30f);
        Assert.True(b.Speed > 120f, $"speed {b.Speed}");
        Assert.True(b.CurrentGear >= 5, $"gear {b.CurrentGear}");
        Assert.True(lean < 10f, $"lean {lean}");
        Assert.True(grounded, air);
        Assert.True(MathF.Abs(b.Transform.Position.X) < 5f, "runs straight");
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Brakes_stop_the_bike_and_holding_them_engages_reverse()
    {
        using var t = new TestRuntime();
        var b = Bike(t);
        b.ThrottleInput = 1f;
        Ride(t, b, 6f);
        float fast = b.Speed;
        Assert.True(fast > 50f, $"speed {fast}");
        b.ThrottleInput = 0f;
        b.BrakeInput = 1f;
        // The wait ends as soon as the bike is nearly still, or after 500 steps (10 s). At that
        // moment it must still be in a forward gear; reverse comes only from keeping the brake
        // held through the ride that follows.
        Assert.True(t.StepUntil(() => b.Speed < 1f, 500, Dt), $"still at {b.Speed}");
        Assert.True(b.CurrentGear >= 1);
        Ride(t, b, 4f);
        Assert.Equal(MotorbikeDrivetrain.Reverse, b.CurrentGear);
        Assert.True(b.ForwardSpeed < -2f, $"reversing at {b.ForwardSpeed}");
        Assert.True(b.Speed <= b.ReverseTopSpeed + 1f);
    }

    /// <summary>
    /// Multiplying by side lets one set of limits serve both directions: with side -1, a heading
    /// change of -25 degrees gives 25 and passes the limit of 10. Positive steer must turn towards
    /// +X and give a positive Lean.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_and_leans_into_the_turn_without_falling(float side)
    {
        using var t = new TestRuntime();
        var b = Bike(t);
        b.ThrottleInput = 1f;
        Ride(t, b, 4f);
        b.ThrottleInput = 0.5f;
        b.SteerInput = side;
        float h0 = Heading(b);
        Ride(t, b, 1.5f);
        Assert.True(Mathf.DeltaAngle(h0, Heading(b)) * side > 10f, $"heading {h0} -> {Heading(b)}");
        Assert.True(b.Lean * side > 3f, $"lean {b.Lean}");
        var (lean, grounded, air) = Ride(t, b, 60f); // a minute of circling
        Assert.True(lean < 50f, $"lean {lean}");
        Assert.True(grounded, air);
        Assert.True(b.Speed > 10f, $"speed {b.Speed}");
    }

    /// <summary>
    /// Runs 3000 steps without steering, so a roll error that grows slowly has time to show.
    /// </summary>
    [Fact]
    public void Cruising_straight_for_a_minute_stays_upright()
    {
        using var t = new TestRuntime();
        var b = Bike(t);
        b.ThrottleInput = 0.6f;
        var (lean, grounded, air) = Ride(t, b, 60f);
        Assert.True(lean < 10f, $"lean {lean}");
        Assert.True(grounded, air);
        Assert.True(b.Speed > 40f);
    }

    [Fact]
    public void A_crash_cuts_the_engine_and_the_bike_falls_over_and_comes_to_rest()
    {
        using var t = new TestRuntime();
        var b = Bike(t);
        b.ThrottleInput = 1f;
        Ride(t, b, 3f);
        // The throttle is still fully open here, so coming to rest shows that the crash itself
        // cuts the drive. Setting the throttle again afterwards must not bring it back.
        b.Crashed = true;
        Ride(t, b, 8f);
        Assert.True(MathF.Abs(b.Lean) > 60f, $"lean {b.Lean}");
        Assert.True(b.Speed < 1f, $"speed {b.Speed}");
        b.ThrottleInput = 1f;
        Ride(t, b, 2f);
        Assert.True(b.Speed < 1f, "no drive while crashed");
    }

    [Fact]
    public void Over_the_ramp_the_bike_leaves_the_ground_and_lands_on_its_wheels()
    {
        using var t = new TestRuntime();
        var b = Bike(t, ramp: true);
        b.ThrottleInput = 1f;
        bool airborne = false;
        // Stops 60 m beyond the foot of the ramp, or after 1000 steps (20 s) if the bike never
        // gets there.
        for (int i = 0; i < 1000 && b.Transform.Position.Z < BikeSandbox.RampPosition.Z + 60f; i++)
        {
            t.Step(1, Dt);
            // Only air beyond the far edge counts; a hop on the way up the ramp does not.
            if (b.Transform.Position.Z > BikeSandbox.RampPosition.Z + BikeSandbox.RampSize.Z && !b.IsGrounded) airborne = true;
        }
        Assert.True(airborne, "left the ground past the ramp");
        Ride(t, b, 3f);
        Assert.True(b.IsGrounded);
        Assert.True(MathF.Abs(b.Lean) < 20f, $"lean {b.Lean}");
    }

    [Fact]
    public void A_held_wheelie_rises_near_its_cap_holds_there_and_comes_down_gently_when_the_throttle_closes()
    {
        using var t = new TestRuntime();
        var b = Bike(t);
        float cap = b.MaxWheelieAngle;
        b.WheelieInput = true;
        b.ThrottleInput = 1f;
        // The nose has to come within 5 degrees of the cap in 75 steps; the holding phase below
        // then keeps it between that line and the cap.
        Assert.True(t.StepUntil(() => Pitch(b) >= cap - 5f, 75, Dt), $"pitch {Pitch(b):F1} after 1.5 s of full throttle");

        // Held through the change into second gear.
        float low = float.MaxValue, high = float.MinValue, lean = 0f;
        // Both flags start true and are and-ed each step, so a single step with the front down or
        // the rear up fails the test.
        bool frontUp = true, rearDown = true;
        for (int i = 0; i < 75; i++)
        {
            t.Step(1, Dt);
            low = MathF.Min(low, Pitch(b));
            high = MathF.Max(high, Pitch(b));
            lean = MathF.Max(lean, MathF.Abs(b.Lean));
            frontUp &= !b.FrontWheel!.IsGrounded;
            rearDown &= b.RearWheel!.IsGrounded;
        }
        Assert.True(b.CurrentGear == 2, $"gear {b.CurrentGear}");
        Assert.True(low >= cap - 5f && high <= cap, $"held between {low:F1} and {high:F1} degrees");
        Assert.True(frontUp && rearDown, "on the rear wheel throughout");
        Assert.True(lean < 5f, $"lean {lean:F1}");

        b.ThrottleInput = 0f;
        float fastest = 0f;
        // The condition also records the fastest fall of the nose whenever it is checked.
        // PitchRate is positive for nose up, hence the minus sign, and starting from 0 ignores any
        // rise. Recording ends once the wheelie state has cleared and the front wheel touches, so
        // the settling second afterwards is not measured.
        bool landed = t.StepUntil(() =>
        {
            fastest = MathF.Max(fastest, -PitchRate(b));
            return !b.Wheelie && b.FrontWheel!.IsGrounded;
        }, 100, Dt);
        Ride(t, b, 1f);
        Assert.True(landed, $"front still up at {Pitch(b):F1} degrees");
        Assert.True(fastest < 45f, $"came down at {fastest:F0} deg/s");
        Assert.True(b.FrontWheel!.IsGrounded && b.RearWheel!.IsGrounded && MathF.Abs(Pitch(b)) < 2f, $"pitch {Pitch(b):F1}");
        Assert.True(MathF.Abs(b.Lean) < 5f && MathF.Abs(b.Transform.Position.X) < 2f, $"lean {b.Lean:F1}, {b.Transform.Position.X:F2} m off the line");
    }

    /// <summary>Tunings that pull the nose up harder than the sandbox bike: twice the engine, grippier tyres, the
    /// mass further back, a lighter bike, and a lower cap.</summary>
    public static TheoryData<string> WheelieTunings => new() { "sandbox", "strong", "grippy", "tail-heavy", "light", "low cap" };

    /// <summary>
    /// A name without a case, such as "sandbox", leaves the bike as built. "strong" scales the
    /// existing torque, while the other cases set fixed values.
    /// </summary>
    private static void Tune(MotorbikeController b, string tuning)
    {
        switch (tuning)
        {
            case "strong": b.EngineTorque *= 2f; break;
            case "grippy": b.TractionLimit = 1.6f; break;
            case "tail-heavy": b.Body!.CenterOfMass = new Vector3(0f, 0.6f, -0.3f); break;
            case "light": b.Body!.Mass = 150f; break;
            case "low cap": b.MaxWheelieAngle = 10f; break;
        }
    }

    [Theory]
    [MemberData(nameof(WheelieTunings))]
    public void A_wheelie_on_full_throttle_never_passes_its_cap(string tuning)
    {
        using var t = new TestRuntime();
        var b = Bike(t);
        Tune(b, tuning);
        b.WheelieInput = true;
        b.ThrottleInput = 1f;
        float highest = 0f;
        bool rearDown = true;
        // Covers first and second gear: the loop ends on reaching third, or after 200 steps.
        for (int i = 0; i < 200 && b.CurrentGear <= 2; i++)
        {
            t.Step(1, Dt);
            highest = MathF.Max(highest, Pitch(b));
            rearDown &= b.RearWheel!.IsGrounded;
        }
        Assert.True(highest <= b.MaxWheelieAngle, $"{tuning}: reached {highest:F1} degrees, cap {b.MaxWheelieAngle}");
        // Together with the check above, this keeps the peak in a 5 degree band under the cap. For
        // "low cap" it must be over 5 and at most 10 degrees, so a bike that never lifts its nose
        // fails too.
        Assert.True(highest > b.MaxWheelieAngle - 5f, $"{tuning}: rose only to {highest:F1} degrees");
        Assert.True(rearDown, $"{tuning}: the rear wheel left the ground");
        b.ThrottleInput = 0f;
        Ride(t, b, 2f);
        Assert.True(b.FrontWheel!.IsGrounded && MathF.Abs(Pitch(b)) < 3f && MathF.Abs(b.Lean) < 10f, $"{tuning}: pitch {Pitch(b):F1}, lean {b.Lean:F1} after the wheelie");
    }

    // (Not the tail-heavy tuning: with the mass that far back the drive alone lifts the nose, and the control lowers it.)
    [Theory]
    [InlineData("sandbox")]
    [InlineData("strong")]
    [InlineData("grippy")]
    [InlineData("light")]
    public void A_full_throttle_launch_without_asking_for_a_wheelie_keeps_the_front_down(string tuning)
    {
        using var t = new TestRuntime();
        var b = Bike(t);
        Tune(b, tuning);
        b.ThrottleInput = 1f;
        float highest = 0f;
        bool wheelie = false;
        for (int i = 0; i < 200 && b.CurrentGear <= 2; i++)
        {
            t.Step(1, Dt);
            highest = MathF.Max(highest, Pitch(b));
            // Counts only when the wheelie state and a lifted front wheel coincide; the nose angle
            // has its own limit below.
            wheelie |= b.Wheelie && !b.FrontWheel!.IsGrounded;
        }
        // Without a minimum speed, a bike that kept its front down by hardly driving would pass.
        Assert.True(b.Speed > 40f, $"{tuning}: only {b.Speed:F0} km/h");
        Assert.False(wheelie, $"{tuning}: pulled a wheelie unasked, nose up {highest:F1} degrees");
        Assert.True(highest < 5f, $"{tuning}: the nose rose {highest:F1} degrees");
    }

    [Fact]
    public void Holding_the_wheelie_key_with_full_throttle_lifts_the_front()
    {
        using var t = new TestRuntime();
        var b = Bike(t);
        b.ControlMode = 0;
        t.Press(KeyCode.W);
        t.Press(KeyCode.LeftShift);
        Assert.True(t.StepUntil(() => Pitch(b) >= b.MaxWheelieAngle - 5f, 100, Dt), $"pitch {Pitch(b):F1} with the key held");
        // W stays pressed, so the front has to come down under full throttle just because the
        // wheelie key was let go.
        t.Release(KeyCode.LeftShift);
        Assert.True(t.StepUntil(() => b.FrontWheel!.IsGrounded && !b.Wheelie, 150, Dt), $"front still up at {Pitch(b):F1} after letting go");
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(70f)]
    public void Full_throttle_from_a_cruise_keeps_the_front_wheel_down(float kmh)
    {
        using var t = new TestRuntime();
        var b = Bike(t);
        b.ThrottleInput = 0.6f;
        Assert.True(t.StepUntil(() => b.Speed > kmh, 1000, Dt), $"speed {b.Speed:F0}");
        // The wheelie is asked for here, yet at these speeds the front must stay down for all 300
        // steps (6 s).
        b.WheelieInput = true;
        b.ThrottleInput = 1f;
        bool frontDown = true;
        for (int i = 0; i < 300; i++)
        {
            t.Step(1, Dt);
            frontDown &= b.FrontWheel!.IsGrounded && !b.Wheelie;
        }
        Assert.True(frontDown, $"front lifted at {b.Speed:F0} km/h, pitch {Pitch(b):F1}");
    }
}
