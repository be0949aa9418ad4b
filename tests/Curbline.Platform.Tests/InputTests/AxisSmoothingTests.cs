/*
 * Checks how key, stick and virtual input become an axis value. Keys ramp the value over time,
 * while stick and virtual input set it directly, and the source with the largest magnitude
 * decides. The expected numbers follow from a ramp of 3 per second in both directions.
 */
namespace Curbline.Platform.Tests.InputTests;

public sealed class AxisSmoothingTests
{
    [Theory]
    [InlineData(0.1f, 0.3f)]
    [InlineData(0.2f, 0.6f)]
    [InlineData(0.5f, 1f)]   // full after a third of a second, and stays there
    public void A_held_key_ramps_the_axis_up(float seconds, float expected)
    {
        using var t = new TestRuntime();
        t.Press(KeyCode.D);
        t.StepSeconds(seconds);
        // 0.1 s at 3 per second gives 0.3; 0.5 s would give 1.5 and is held at 1.
        Assert.Equal(expected, t.Input.GetAxis("Horizontal"), 2);
        Assert.Equal(1f, t.Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Releasing_falls_back_to_zero_and_reversing_starts_from_zero()
    {
        using var t = new TestRuntime();
        t.Press(KeyCode.UpArrow);
        t.StepSeconds(0.5f);
        t.Release(KeyCode.UpArrow);
        t.StepSeconds(0.1f);
        // Falls from 1 by 0.1 s times 3, leaving 0.7.
        Assert.Equal(0.7f, t.Input.GetAxis("Vertical"), 2);
        t.StepSeconds(0.3f);
        // Another 0.3 s would take it to -0.2, so the fall has to stop at zero exactly.
        Assert.Equal(0f, t.Input.GetAxis("Vertical"));

        t.Press(KeyCode.A);
        // Long enough to reach -1 before the direction is reversed.
        t.StepSeconds(0.5f);
        t.Release(KeyCode.A);
        t.Press(KeyCode.D);
        t.Step();
        // Snapped through zero: one frame's ramp to the right, not a slow sweep from -1.
        Assert.Equal(3f * TestRuntime.Frame, t.Input.GetAxis("Horizontal"), 3);
    }

    [Theory]
    [InlineData(0.1f, 0f)]    // inside the dead zone
    [InlineData(0.5f, 0.5f)]  // analog input is followed directly
    [InlineData(-1f, -1f)]
    public void The_stick_drives_the_axis_directly_outside_its_dead_zone(float stick, float expected)
    {
        using var t = new TestRuntime();
        t.Input.SetGamepadAxis(0, stick);
        t.Step();
        Assert.Equal(expected, t.Input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void The_strongest_source_wins()
    {
        using var t = new TestRuntime();
        t.Input.SetGamepadAxis(1, 0.3f);
        t.Input.SetVirtualAxis("Vertical", -0.8f);
        t.Step();
        // Magnitude decides and the sign is kept: 0.8 beats 0.3, so the result is negative.
        Assert.Equal(-0.8f, t.Input.GetAxis("Vertical"), 3);
        t.Input.SetVirtualAxis("Vertical", 0f);
        t.Step();
        Assert.Equal(0.3f, t.Input.GetAxis("Vertical"), 3);
    }
}
