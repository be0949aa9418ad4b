/*
 * Checks the motorbike's lean and steering maths by calling the static MotorbikeDynamics
 * functions, with no bike or runtime. Some tests chain them: the force of a turn goes into
 * LeanTarget, and the steering cap goes back into SteadyLean. Angles are in degrees, and a lean to
 * the right is positive.
 */
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Platform.Tests.Packages;

public class MotorbikeLeanTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(9.81f, 45f)]    // lateral push equal to gravity: 45 degrees
    [InlineData(-9.81f, -45f)]
    [InlineData(3f, 17.0f)]
    [InlineData(30f, 45f)]      // clamped
    public void Lean_target_lines_up_with_the_ground_force(float lateral, float expected)
    {
        // A diagonal heading would expose a lean worked out along the world axes. Up cross forward
        // gives the right-hand side, here (1, 0, -1) made unit length.
        var fwd = Vector3.Normalize(new Vector3(1, 0, 1));
        var right = Vector3.Cross(Vec.Up, fwd);
        var force = Vec.Up * 9.81f + right * lateral;
        // A push of 3 against 9.81 gives atan(3 / 9.81), about 17 degrees; 30 would give about 72
        // and is held at 45.
        Assert.Equal(expected, MotorbikeDynamics.LeanTarget(force, fwd, 45f), 0.5f);
    }

    [Theory]
    [InlineData(10f, 0.5f, 1)]   // turning right at 10 m/s: lean right
    [InlineData(10f, -0.5f, -1)]
    [InlineData(0f, 0.5f, 0)]    // standing still: upright
    public void Ground_force_of_a_turn_leans_the_bike_into_it(float speed, float yawRate, int side)
    {
        var v = new Vector3(0, 0, speed);
        var f = MotorbikeDynamics.GroundForcePerMass(v, yawRate);
        float lean = MotorbikeDynamics.LeanTarget(f, Vec.Forward, 45f);
        // Rounding comes first so that a tiny leftover lean at a standstill counts as 0 and not as
        // a side.
        Assert.Equal(side, MathF.Sign(MathF.Round(lean, 3)));
        // At 10 m/s and 0.5 rad/s the sideways push is 5, so the lean is atan(5 / 9.81), about 27
        // degrees.
        Assert.Equal(MathF.Atan2(speed * yawRate, 9.81f) * Mathf.Rad2Deg, lean, 0.01f);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(15f)]
    [InlineData(30f)]
    [InlineData(45f)]
    public void Steering_cap_keeps_the_steady_lean_within_the_maximum(float speed)
    {
        float cap = MotorbikeDynamics.MaxSteerAngle(speed, 1.4f, 45f, 32f);
        Assert.InRange(cap, 0.01f, 32f);
        Assert.True(MotorbikeDynamics.SteadyLean(speed, cap, 1.4f) <= 45.01f);
        // The cap is the largest such angle when it binds.
        if (cap < 32f) Assert.Equal(45f, MotorbikeDynamics.SteadyLean(speed, cap, 1.4f), 0.1f);
    }

    [Fact]
    public void Steering_cap_shrinks_with_speed_and_is_full_at_walking_pace()
    {
        Assert.Equal(32f, MotorbikeDynamics.MaxSteerAngle(0f, 1.4f, 45f, 32f));
        Assert.Equal(32f, MotorbikeDynamics.MaxSteerAngle(1f, 1.4f, 45f, 32f));
        // Starting from the full angle means the cap must already bind at 5 m/s, the first speed
        // tried.
        float previous = 32f;
        foreach (var v in new[] { 5f, 10f, 20f, 40f })
        {
            float cap = MotorbikeDynamics.MaxSteerAngle(v, 1.4f, 45f, 32f);
            Assert.True(cap < previous);
            previous = cap;
        }
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-35f)]
    public void Current_lean_reads_a_roll_about_the_heading(float lean)
    {
        // Yawed 30 degrees, rolled to the right by `lean` (a negative turn about the forward axis).
        var rot = Vec.Euler(0, 30, -lean);
        Assert.Equal(lean, MotorbikeDynamics.CurrentLean(rot), 0.01f);
    }

    [Fact]
    public void Lean_spring_pulls_towards_the_target_and_the_damper_resists_the_roll()
    {
        Assert.True(MotorbikeDynamics.LeanTorque(0f, 20f, 0f, 1000f, 100f) > 0f);
        Assert.True(MotorbikeDynamics.LeanTorque(20f, 0f, 0f, 1000f, 100f) < 0f);
        // Lean and target are equal, so the spring gives nothing and the sign comes from the roll
        // rate of 2 alone.
        Assert.True(MotorbikeDynamics.LeanTorque(10f, 10f, 2f, 1000f, 100f) < 0f);
    }
}
