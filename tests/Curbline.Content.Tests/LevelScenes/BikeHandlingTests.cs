/*
 * Rides each catalogue bike through one scripted manoeuvre on a bare ground box, driving the
 * controller's inputs directly instead of loading a level. The test settles the bike, brings it up
 * to speed, holds it in a turn and then opens the throttle, and each phase relies on the state
 * left by the one before.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>The game's bikes on flat ground with the player's on-screen inputs: opening the throttle in a
/// steady turn (the way out of every corner) leaves the bike upright on both wheels.</summary>
public class BikeHandlingTests
{
    public static TheoryData<int> Bikes => new(Enumerable.Range(0, BikeCatalog.Count));

    [Theory]
    [MemberData(nameof(Bikes))]
    public void Opening_the_throttle_in_a_turn_keeps_the_bike_upright(int index)
    {
        using var t = new TestRuntime();
        var set = VehicleSet.For(t.Runtime);
        t.Runtime.MakeCurrent();
        var ground = t.Make("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(2000f, 1f, 2000f);
        // The centre lies half the box's height below zero, so the top face is at y = 0.
        box.Center = new Vector3(0f, -0.5f, 0f);
        var bike = GameObject.Instantiate(set.Plain[index], new Vector3(0, 0.35f, 0), Quaternion.Identity).GetComponent<MotorbikeController>()!;
        bike.ControlMode = 1;
        t.StepSeconds(1f);

        bike.ThrottleInput = 0.6f;
        Assert.True(t.StepUntil(() => bike.Speed > 27f, 600), $"speed {bike.Speed}");
        bike.ThrottleInput = 0.15f;
        bike.SteerInput = 0.55f;
        t.StepSeconds(1.5f);
        bike.ThrottleInput = 0.8f;
        float worst = 0f;
        int airborne = 0;
        // Sampling starts only once the throttle is open, and the absolute lean is kept so a fall
        // to either side counts.
        for (int i = 0; i < 90; i++)
        {
            t.Step();
            worst = MathF.Max(worst, MathF.Abs(bike.Lean));
            if (!bike.IsGrounded) airborne++;
        }
        Assert.True(worst < 50f, $"{BikeCatalog.All[index].Name}: leaned {worst:F0} degrees");
        Assert.True(airborne == 0, $"{BikeCatalog.All[index].Name}: {airborne} frames off the ground");
    }
}
