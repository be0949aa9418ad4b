/*
 * Rides a simulated motorbike into a parking volume and checks that stopping there clears the
 * level. Motorbike assembles the body, two wheels and the controller; the test adds the ground and
 * the destination, lets the bike settle, and then drives it through the throttle and brake inputs
 * alone. Nothing calls the trigger handlers directly, so physics, controls and destination have to
 * work together.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Objectives;

/// <summary>A real motorbike on real physics ridden into a real destination volume.</summary>
public class DriveToDestinationTests
{
    private static GameObject Motorbike(TestRuntime t)
    {
        var bike = Fixtures.Player(t);
        bike.Transform.Position = new Vector3(0f, 0.6f, 0f);
        bike.AddComponent<Rigidbody>();
        bike.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.6f, 1.6f);
        // The hubs start at 0.6 - 0.2 = 0.4 above the ground, so wheels of radius 0.32 begin 0.08
        // clear of it, within the 0.15 of suspension travel.
        foreach (var (name, z) in new[] { ("Wheel_FWheelCollider", 0.7f), ("Wheel_BWheelCollider", -0.7f) })
        {
            var w = t.Make(name, bike.Transform);
            w.Transform.LocalPosition = new Vector3(0f, -0.2f, z);
            var wheel = w.AddComponent<WheelCollider>();
            wheel.Radius = 0.32f;
            wheel.SuspensionDistance = 0.15f;
        }
        var controls = bike.AddComponent<MotorbikeController>();
        controls.ControlMode = 1;
        return bike;
    }

    [Fact]
    public void Riding_into_the_parking_spot_and_stopping_there_clears_the_level()
    {
        using var t = new TestRuntime();
        Fixtures.InScene(t, 3);
        var controller = Fixtures.Controller(t);
        var ground = t.Make("Ground");
        // A box 1 unit high centred at -0.5 puts the ground's surface at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var spot = t.Make("ParkingSpot");
        spot.Transform.Position = new Vector3(0f, 1f, 35f);
        var volume = spot.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Long enough to stop inside after braking from the run-up.
        volume.Size = new Vector3(8f, 3f, 30f);
        var destination = spot.AddComponent<FinalDestination>();
        destination.gameManagerScript = controller;
        var controls = Motorbike(t).GetComponent<MotorbikeController>()!;
        t.StepSeconds(1f);

        controls.ThrottleInput = 1f;
        // Braking waits until the hold has begun; braking sooner could stop the bike short of the
        // volume. The limit makes a bike that does not arrive fail the test instead of running on.
        Assert.True(t.StepUntil(() => destination.Holding, 1200), "the bike never reached the spot");
        controls.ThrottleInput = 0f;
        controls.BrakeInput = 1f;

        Assert.True(t.StepUntil(() => controller.currentState == GameState.isLevelClear, 600), "the hold never completed");
        Assert.False(spot.ActiveSelf);
        Assert.True(t.Log.Contains("Next Objective"));
    }
}
