/*
 * Checks the motorbike drivetrain by itself, with no runtime or physics: gear changes, rpm,
 * torque, brakes and bad input. For the riding tests Sim closes the loop: it feeds its speed to
 * Drive.Step, turns the returned wheel torques into a new speed and logs gears and shifts, so each
 * step builds on the last. The other tests ask a fresh drivetrain a single question. Sim keeps
 * speed in metres per second, the drivetrain takes km/h.
 */
using Curbline.Platform;

namespace Curbline.Platform.Tests.Packages;

public class MotorbikeGearboxTests
{
    private const float Dt = 0.02f;

    /// <summary>A point-mass bike on flat ground: rear torque pushes, brakes and drag slow it.</summary>
    private sealed class Sim
    {
        public readonly MotorbikeDrivetrain Drive;
        public float SpeedMs;
        public readonly List<int> Gears = new();
        public readonly List<(int Gear, float PowerBefore, float PowerAfter)> Shifts = new();

        public Sim(DrivetrainSettings? s = null) => Drive = new MotorbikeDrivetrain(s ?? new DrivetrainSettings());

        public void Run(float seconds, float throttle, float brake)
        {
            for (float t = 0; t < seconds; t += Dt)
            {
                int before = Drive.Gear;
                // Read before Step, because a gear change empties it in there and the old value
                // would be lost.
                float power = Drive.ShiftPower;
                var o = Drive.Step(Dt, SpeedMs * 3.6f, throttle, brake, 0f, true, false);
                if (Drive.Gear != before) Shifts.Add((Drive.Gear, power, Drive.ShiftPower));
                Gears.Add(Drive.Gear);
                const float mass = 330f, radius = 0.33f;
                // Torque over radius is the push at the tyre. Drag uses speed times its own size
                // so that it opposes travel both ways: at -3 m/s it is +2.7.
                float force = o.RearMotorTorque / radius - 0.3f * SpeedMs * MathF.Abs(SpeedMs);
                float brakeForce = (o.FrontBrakeTorque + o.RearBrakeTorque) / radius;
                SpeedMs += force / mass * Dt;
                // Brakes are kept apart from the drive force because they may only take speed
                // away, and do nothing to a bike at rest.
                if (brakeForce > 0 && SpeedMs != 0)
                {
                    float dv = brakeForce / mass * Dt;
                    // Without the stop at 0, a bike at 0.05 m/s losing 0.1 would end at -0.05 and
                    // rock about zero instead of standing.
                    SpeedMs = MathF.Abs(SpeedMs) <= dv ? 0f : SpeedMs - MathF.Sign(SpeedMs) * dv;
                }
            }
        }
    }

    [Fact]
    public void Full_throttle_climbs_through_every_gear_to_the_top_speed()
    {
        var sim = new Sim();
        sim.Run(60f, 1f, 0f);
        Assert.Equal(6, sim.Drive.Gear);
        // Gears only ever go up while accelerating, one at a time.
        for (int i = 1; i < sim.Gears.Count; i++) Assert.InRange(sim.Gears[i] - sim.Gears[i - 1], 0, 1);
        // Top gear reaches the rev limit at 160 km/h, so drag may hold the bike somewhat lower,
        // but the limiter must not let it run past.
        Assert.InRange(sim.SpeedMs * 3.6f, 140f, 161f);
    }

    [Fact]
    public void Shift_power_builds_while_pulling_and_empties_at_each_change()
    {
        var sim = new Sim();
        sim.Run(30f, 1f, 0f);
        Assert.NotEmpty(sim.Shifts);
        Assert.All(sim.Shifts, s => Assert.Equal(0f, s.PowerAfter));
        // The check above would also pass if the power had been 0 all along, so at least one shift
        // must have had something to lose.
        Assert.Contains(sim.Shifts, s => s.PowerBefore > 10f);
        Assert.InRange(sim.Drive.ShiftPower, 0f, 100f);
    }

    [Fact]
    public void Braking_from_speed_stops_without_engaging_reverse_then_holding_the_brake_engages_it()
    {
        var sim = new Sim();
        sim.Run(8f, 1f, 0f);
        Assert.True(sim.SpeedMs > 15f);
        sim.Run(0.2f, 0f, 1f);
        Assert.True(sim.Drive.Gear >= 1, "no reverse while still rolling");
        // One unchanged input goes through three phases here: slowing down, standing still, then
        // driving backwards.
        sim.Run(15f, 0f, 1f);
        Assert.Equal(MotorbikeDrivetrain.Reverse, sim.Drive.Gear);
        // Still holding the brake now drives backwards, up to the reverse top speed.
        Assert.True(sim.SpeedMs < -1f);
        Assert.InRange(sim.SpeedMs * 3.6f, -12.5f, 0f);
    }

    [Fact]
    public void Throttle_at_a_standstill_in_reverse_selects_first_gear()
    {
        var sim = new Sim();
        sim.Run(1f, 0f, 1f);
        Assert.Equal(MotorbikeDrivetrain.Reverse, sim.Drive.Gear);
        sim.Run(1f, 0f, 0f); // roll to a stop
        sim.Run(0.1f, 1f, 0f);
        Assert.Equal(1, sim.Drive.Gear);
    }

    [Theory]
    [InlineData(1, 0f, 1000f)]       // idle at rest
    [InlineData(6, 160f, 9000f)]     // top gear at top speed is the rev limit
    [InlineData(1, 51.4286f, 9000f)] // first gear tops out at 160 × 0.9 / 2.8
    [InlineData(2, 36f, 5000f)]      // half of gear 2's 72 km/h band
    public void Rpm_follows_road_speed_through_the_gear(int gear, float kmh, float rpm)
    {
        var d = new MotorbikeDrivetrain(new DrivetrainSettings());
        // Revs rise evenly from idle to the limit across a gear's band: 36 of 72 km/h gives 1000 +
        // 0.5 × 8000 = 5000.
        Assert.Equal(rpm, d.RpmAtSpeed(gear, kmh), 0);
    }

    [Theory]
    [InlineData(1000f, 0.65f, 0.75f)]
    [InlineData(5940f, 0.99f, 1.0f)]
    [InlineData(8900f, 0.6f, 0.75f)]
    [InlineData(9000f, 0f, 0f)]
    [InlineData(12000f, 0f, 0f)]
    public void Torque_curve_peaks_mid_range_and_the_limiter_cuts_it(float rpm, float min, float max)
    {
        var d = new MotorbikeDrivetrain(new DrivetrainSettings());
        // The limiter is a sharp edge: 8900 rpm still gives at least 0.6, 9000 gives exactly 0.
        Assert.InRange(d.TorqueCurve(rpm), min, max);
    }

    [Fact]
    public void A_cut_engine_gives_no_torque_and_brakes_both_wheels()
    {
        var d = new MotorbikeDrivetrain(new DrivetrainSettings());
        // Full throttle at 60 km/h would normally pull, so the zero torque comes from the cut.
        var o = d.Step(Dt, 60f, 1f, 0f, 0f, true, engineCut: true);
        Assert.Equal(0f, o.RearMotorTorque);
        Assert.True(o.FrontBrakeTorque > 0f && o.RearBrakeTorque > 0f);
    }

    [Fact]
    public void Handbrake_brakes_only_the_rear_wheel()
    {
        var d = new MotorbikeDrivetrain(new DrivetrainSettings());
        var o = d.Step(Dt, 40f, 0f, 0f, 1f, true, false);
        Assert.Equal(0f, o.FrontBrakeTorque);
        Assert.True(o.RearBrakeTorque > 0f);
    }

    [Fact]
    public void Bad_inputs_are_treated_as_released()
    {
        var d = new MotorbikeDrivetrain(new DrivetrainSettings());
        // Speed and throttle are not numbers, the brake is infinite and the handbrake is below
        // zero. NaN carries through arithmetic, which is why Rpm is checked as well as the torque.
        var o = d.Step(Dt, float.NaN, float.NaN, float.PositiveInfinity, -3f, true, false);
        Assert.Equal(0f, o.RearMotorTorque);
        Assert.True(float.IsFinite(d.Rpm));
    }
}
