using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Vehicles;

public class GearShiftingTests
{
    private static readonly float[] Gears = [3f, 2f, 1.5f, 1f];

    [Theory]
    // At rest in gear 3 no gear lifts the engine above the minimum: the gear stays.
    [InlineData(3, 0f, 0f, 3)]
    // Exactly at the maximum the upward test runs; the lowest gear under the maximum is taken.
    [InlineData(0, 3000f, 1000f, 1)]
    [InlineData(0, 2999.9f, 1000f, 0)]
    // It may skip gears: from first straight to the longest.
    [InlineData(0, 7500f, 2500f, 3)]
    // Even the longest gear keeps the engine at or above the maximum: the gear stays as it was.
    [InlineData(1, 7000f, 3500f, 1)]
    [InlineData(2, 3000f, 3000f, 2)]
    // Exactly at the minimum the downward test runs; the highest gear that lifts the engine above it wins.
    [InlineData(1, 1000f, 500f, 0)]
    [InlineData(1, 1000.1f, 500f, 1)]
    [InlineData(3, 800f, 800f, 2)]
    // A candidate exactly at the minimum does not qualify.
    [InlineData(3, 1000f, 1000f, 2)]
    // Rolling backwards the gear never changes.
    [InlineData(2, -750f, -500f, 2)]
    [InlineData(0, -4000f, -2000f, 0)]
    // Between the thresholds nothing happens.
    [InlineData(2, 2000f, 2000f, 2)]
    public void Gear_selection_follows_the_engine_speed_thresholds(int current, float engineRpm, float wheelRpm, int expected)
    {
        Assert.Equal(expected, GearDrivetrain.SelectGear(Gears, current, engineRpm, wheelRpm, 1000f, 3000f));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1500f, 1.5f)]
    [InlineData(-1500f, 1.5f)]
    [InlineData(3000f, 2f)]
    [InlineData(4500f, 2f)]
    [InlineData(-9000f, 2f)]
    public void Engine_pitch_runs_from_one_to_two(float engineRpm, float pitch)
    {
        using var t = new TestRuntime();
        var audio = t.Make<AudioSource>("Engine");
        GearDrivetrain.SetPitch(audio, engineRpm, 3000f);
        Assert.Equal(pitch, audio.Pitch, 4);
    }

    [Theory]
    [InlineData(230f, 2f, 1f, 115f)]
    [InlineData(230f, 0.5f, -1f, -460f)]
    [InlineData(600f, 1.2f, 0f, 0f)]
    public void Wheel_torque_is_engine_torque_over_the_ratio_times_throttle(float engine, float ratio, float throttle, float torque)
    {
        Assert.Equal(torque, GearDrivetrain.WheelTorque(engine, ratio, throttle), 3);
    }
}
