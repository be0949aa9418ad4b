/*
 * Checks that traffic car wheels turn by the speed of the navigation agent on their parent. Build
 * makes a car with an agent and a wheel group below it; the tests step time and measure each
 * wheel's turn with TurnX. The speed is sampled at intervals of two seconds, so checks are timed
 * around those moments.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Vehicles;

public class TrafficWheelTests
{
    private static (WheelRotation Wheels, NavMeshAgent Agent, Transform[] Children) Build(TestRuntime t)
    {
        var car = t.Make("Traffic Car");
        var agent = car.AddComponent<NavMeshAgent>();
        agent.Speed = 12;
        // A stopped agent shows that the turn comes from the speed setting, not from movement.
        agent.IsStopped = true;
        var group = t.Make("Wheels", car.Transform);
        var children = Enumerable.Range(0, 4).Select(i => t.Make($"Wheel {i}", group.Transform).Transform).ToArray();
        var wheels = group.AddComponent<WheelRotation>();
        return (wheels, agent, children);
    }

    /// <summary>Signed turn about the local x axis from <paramref name="from"/> to the wheel's rotation now.</summary>
    private static float TurnX(Quaternion from, Transform w)
    {
        // The y and z parts must be near zero for the angle taken from x and w to be the whole
        // turn. DeltaAngle then wraps it, so 350 degrees reads as -10.
        var d = Quaternion.Inverse(from) * w.LocalRotation;
        Assert.Equal(0f, d.Y, 4);
        Assert.Equal(0f, d.Z, 4);
        return Mathf.DeltaAngle(0f, 2f * MathF.Atan2(d.X, d.W) * Mathf.Rad2Deg);
    }

    [Fact]
    public void Wheels_stand_still_for_two_seconds_then_turn_by_the_agents_speed_every_frame_even_when_stopped()
    {
        using var t = new TestRuntime();
        var (_, _, wheels) = Build(t);

        t.StepSeconds(1.9f);
        Assert.All(wheels, w => Assert.Equal(Quaternion.Identity, w.LocalRotation));

        t.StepSeconds(0.15f);
        var before = wheels.Select(w => w.LocalRotation).ToArray();
        // Three frames at speed 12 give 36 degrees. The longer frame time would change that sum if
        // the turn depended on time.
        t.Step(3, 1f / 30f);
        for (int i = 0; i < wheels.Length; i++)
            Assert.Equal(36f, TurnX(before[i], wheels[i]), 2);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_new_agent_speed_is_taken_at_the_next_sample()
    {
        using var t = new TestRuntime();
        var (_, agent, wheels) = Build(t);
        t.StepSeconds(2.05f);
        agent.Speed = 5;
        var a = wheels[0].LocalRotation;
        t.Step();
        // The old speed still applies, because the next sample has not come yet.
        Assert.Equal(12f, TurnX(a, wheels[0]), 2);

        t.StepSeconds(2f);
        a = wheels[0].LocalRotation;
        t.Step();
        Assert.Equal(5f, TurnX(a, wheels[0]), 2);
    }

    [Fact]
    public void Without_an_agent_the_wheels_stand_still_with_one_warning()
    {
        using var t = new TestRuntime();
        var group = t.Make("Wheels");
        var wheel = t.Make("Wheel", group.Transform).Transform;
        group.AddComponent<WheelRotation>();
        // Long enough for several samples, so a warning repeated at each one would fail the test.
        t.StepSeconds(7f);
        Assert.Equal(Quaternion.Identity, wheel.LocalRotation);
        Assert.Single(t.Log.Messages, m => m.Contains("NavMeshAgent"));
        Assert.Empty(t.Errors);
    }
}
