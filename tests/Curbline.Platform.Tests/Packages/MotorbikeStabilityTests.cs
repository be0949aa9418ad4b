using System.Numerics;
using Curbline.Platform;
using Xunit.Abstractions;

namespace Curbline.Platform.Tests.Packages;

/// <summary>The bike's roll control holds for any tuning: a skid with locked wheels, a slalom of full steer
/// inputs, and the same ride from starts a millimetre apart all end the same, upright way.</summary>
public class MotorbikeStabilityTests(ITestOutputHelper output)
{
    private const float Dt = 0.02f;

    /// <summary>Bike tunings: the sandbox bike, a light one with little roll inertia (like the game's starter
    /// bike), and the light one with a damper and spring far stiffer than its roll inertia takes in one step.</summary>
    public static TheoryData<string> Tunings => new() { "sandbox", "light", "stiff" };

    private static MotorbikeController Bike(TestRuntime t, string tuning, Vector3 start = default)
    {
        t.Runtime.MakeCurrent();
        var ground = t.Make("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(4000f, 1f, 4000f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        var go = BikeSandbox.BuildBike(start, Quaternion.Identity, withRider: false);
        var bike = go.GetComponent<MotorbikeController>()!;
        if (tuning != "sandbox")
        {
            var hull = go.GetComponent<BoxCollider>()!;
            hull.Center = new Vector3(0f, 0.59f, 0f);
            hull.Size = new Vector3(0.42f, 0.5f, 1.12f);
            bike.BodyMass = 150f;
            var rb = go.GetComponent<Rigidbody>()!;
            rb.Mass = 150f;
            rb.CenterOfMass = new Vector3(0f, 0.42f, 0f);
            rb.AngularDrag = 0.5f;
        }
        if (tuning == "stiff")
        {
            bike.LeanDamper = 9000f;
            bike.LeanSpring = 40000f;
            bike.AirSpinDamper = 3000f;
        }
        bike.ControlMode = 1;
        t.StepSeconds(1f, Dt);
        return bike;
    }

    private static float RollRate(MotorbikeController b) => -Vector3.Dot(b.Body!.AngularVelocity, b.Transform.Forward) * Mathf.Rad2Deg;

    [Theory]
    [MemberData(nameof(Tunings))]
    public void A_sideways_skid_on_locked_wheels_stays_upright_or_falls_once_and_rests(string tuning)
    {
        using var t = new TestRuntime();
        var b = Bike(t, tuning);
        b.ThrottleInput = 0.8f; // short of a wheelie: the skid starts on both wheels
        t.StepUntil(() => b.Speed > 45f, 1000, Dt);
        // Slew the bike 40 degrees off its path and lock both wheels: the tyres slide sideways at their grip.
        var v = b.Body!.Velocity;
        b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vec.Up, 40f * Mathf.Deg2Rad) * b.Transform.Rotation;
        b.Body.Velocity = v;
        b.ThrottleInput = 0f;
        b.TractionLimit = 20f; // the anti-lock lets the full torque through
        b.BrakeInput = 1f;
        var rates = new List<float>();
        var leans = new List<float>();
        for (int i = 0; i < 300; i++)
        {
            // Once stopped, the rider lets go (held brakes would engage reverse); the bike stays braked.
            if (MathF.Abs(b.ForwardSpeed) < 4f) b.InputEnabled = false;
            t.Step(1, Dt);
            rates.Add(RollRate(b));
            leans.Add(b.Lean);
        }
        output.WriteLine(string.Join(" ", leans.Where((_, i) => i % 5 == 0).Select(l => l.ToString("F0"))));
        // The roll rate over the first and last second: a growing oscillation rings up instead of dying out.
        float early = rates.Take(50).Max(MathF.Abs), late = rates.Skip(250).Max(MathF.Abs);
        Assert.True(late < 20f, $"still rolling at {late:F0} deg/s (first second {early:F0})");
        Assert.True(b.Speed < 2f, $"speed {b.Speed:F1}");
        float lean = MathF.Abs(b.Lean);
        Assert.True(lean < 15f || lean > 60f, $"lean {b.Lean:F0}");
        // The skid may rock the bike once each way; a growing oscillation swings to and fro past 10 degrees again and again.
        int swings = 0;
        float side = 0f;
        foreach (var l in leans)
            if (MathF.Abs(l) > 10f && MathF.Sign(l) != side) { swings++; side = MathF.Sign(l); }
        Assert.True(swings <= 2, $"{swings} swings past 10 degrees");
        Assert.True(leans.Max(MathF.Abs) < 45f || lean > 60f, $"leaned {leans.Max(MathF.Abs):F0} and got up again");
        Assert.Empty(t.Errors);
    }

    [Theory]
    [MemberData(nameof(Tunings))]
    public void A_slalom_of_full_steer_inputs_keeps_the_roll_rate_bounded(string tuning)
    {
        using var t = new TestRuntime();
        var b = Bike(t, tuning);
        b.ThrottleInput = 0.7f;
        t.StepUntil(() => b.Speed > 50f, 1000, Dt);
        float worstRate = 0f, worstLean = 0f;
        int air = 0;
        for (int i = 0; i < 600; i++)
        {
            b.SteerInput = (i / 40 % 2 == 0) ? 1f : -1f;
            t.Step(1, Dt);
            worstRate = MathF.Max(worstRate, MathF.Abs(RollRate(b)));
            worstLean = MathF.Max(worstLean, MathF.Abs(b.Lean));
            if (!b.IsGrounded) air++;
        }
        output.WriteLine($"roll rate {worstRate:F0} deg/s, lean {worstLean:F0}, speed {b.Speed:F0}");
        Assert.True(worstRate < 150f, $"roll rate {worstRate:F0} deg/s");
        Assert.True(worstLean < 50f, $"lean {worstLean:F0}");
        Assert.Equal(0, air);
        Assert.True(b.Speed > 20f, $"speed {b.Speed:F0}");
    }

    [Theory]
    [MemberData(nameof(Tunings))]
    public void A_ride_from_starts_a_millimetre_apart_ends_upright_in_the_same_place(string tuning)
    {
        var ends = new List<Vector3>();
        foreach (var offset in new[] { Vector3.Zero, new Vector3(0.001f, 0, 0), new Vector3(-0.001f, 0, 0), new Vector3(0, 0, 0.001f), new Vector3(0.001f, 0, -0.001f) })
        {
            using var t = new TestRuntime();
            var b = Bike(t, tuning, offset);
            // Away, a hard right, a left under power, then a hard stop.
            for (int i = 0; i < 600; i++)
            {
                float s = i * Dt;
                b.ThrottleInput = s < 3f ? 1f : s < 5f ? 0.3f : s < 8f ? 0.9f : 0f;
                b.SteerInput = s is > 3f and < 4.5f ? 1f : s is > 5.5f and < 7.5f ? -1f : 0f;
                b.BrakeInput = s > 9f ? 1f : 0f;
                t.Step(1, Dt);
            }
            var p = b.Transform.Position;
            output.WriteLine($"{offset}: end ({p.X:F3}, {p.Z:F3}) lean {b.Lean:F1} speed {b.Speed:F1}");
            Assert.True(MathF.Abs(b.Lean) < 15f, $"lean {b.Lean:F0} from start {offset}");
            ends.Add(p);
        }
        float spread = ends.Max(p => Vector3.Distance(p, ends[0]));
        Assert.True(spread < 0.2f, $"ends {spread:F2} m apart");
    }

    [Fact]
    public void Full_throttle_in_the_air_spins_the_rear_wheel_no_faster_than_the_top_speed()
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        var bike = BikeSandbox.BuildBike(new Vector3(0, 500, 0), Quaternion.Identity, withRider: false).GetComponent<MotorbikeController>()!;
        bike.ControlMode = 1;
        bike.ThrottleInput = 1f;
        t.StepSeconds(3f, Dt);
        var rear = bike.RearWheel!;
        Assert.False(rear.IsGrounded);
        float rimKmh = MathF.Abs(rear.Rpm) * (MathF.PI / 30f) * rear.Radius * 3.6f;
        Assert.InRange(rimKmh, bike.TopSpeed * 0.5f, bike.TopSpeed * 1.3f);
    }
}
