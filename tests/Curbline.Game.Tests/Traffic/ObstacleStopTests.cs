/*
 * These tests cover how carStopScript makes a traffic car react to what is ahead of it and to what
 * touches it. TrafficCar builds a bare car with a sight point, and Obstacle puts a box at a
 * measured distance in front; the result is read from the car's brake power and engine torque.
 * Crash builds a driving car on the ground through CarRig and sends a box into its side. Braking
 * for something in sight ends when the way clears, while touching the player stops the car for
 * good.
 */
using System.Numerics;
using Curbline.Game.Tests.Vehicles;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Traffic;

public class ObstacleStopTests
{
    /// <summary>
    /// Not zero, so a car that has cut its engine can be told from one that kept or regained its
    /// torque.
    /// </summary>
    private const float Torque = 300f;

    /// <summary>A traffic car at the origin facing +Z with its sight point on the front bumper (z = 2.5).</summary>
    private static (AICar_Script Car, carStopScript Stop) TrafficCar(TestRuntime t)
    {
        var go = t.Make("Traffic Car");
        go.Layer = LayerMask.NameToLayer("Traffic");
        // Kept inactive until the torque and sight point are set, so the scripts do not start
        // without them.
        go.SetActive(false);
        var car = go.AddComponent<AICar_Script>();
        car.EngineTorque = Torque;
        var eye = t.Make("Ray Point", go.Transform);
        eye.Transform.LocalPosition = new Vector3(0, 0.5f, 2.5f);
        var stop = go.AddComponent<carStopScript>();
        stop.raycastPoint = eye.Transform;
        go.SetActive(true);
        return (car, stop);
    }

    /// <summary>A static box whose near face is <paramref name="distance"/> ahead of the sight point.</summary>
    private static GameObject Obstacle(TestRuntime t, string layer, float distance, string tag = "Untagged")
    {
        var go = t.Make("Obstacle");
        go.Layer = LayerMask.NameToLayer(layer);
        go.Tag = tag;
        // The box is 2 deep, so its centre lies 1 behind its near face. A distance of 10 gives a
        // centre at z = 13.5 and a face at 12.5, which is 10 ahead of the sight point.
        go.Transform.Position = new Vector3(0, 0.5f, 2.5f + distance + 1f);
        go.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        return go;
    }

    /// <summary>
    /// The player rows put the limit of sight between 14.9 and 15.5. The boxes stay untagged, so it
    /// is the layer that decides here.
    /// </summary>
    [Theory]
    [InlineData("Player", 10f, true)]
    [InlineData("Player", 14.9f, true)]
    [InlineData("Player", 15.5f, false)]
    [InlineData("Traffic", 5f, true)]
    [InlineData("Default", 5f, false)]
    [InlineData("Environment", 5f, false)]
    [InlineData("Ragdoll", 5f, false)]
    public void A_traffic_car_brakes_only_for_the_player_or_other_traffic_in_sight(string layer, float distance, bool brakes)
    {
        using var t = new TestRuntime();
        var (car, _) = TrafficCar(t);
        Obstacle(t, layer, distance);
        // The first look comes about 3 seconds after activation; stopping sooner would show no
        // braking in any row.
        t.StepSeconds(3.2f);
        Assert.Equal(brakes ? carStopScript.StopBrake : 0f, car.BrakePower);
        Assert.Equal(brakes ? 0f : Torque, car.EngineTorque);
        // The same message is logged when the obstacle is other traffic, so it tells that the car
        // braked and not for whom.
        Assert.Equal(brakes, t.Log.Contains("Player"));
        Assert.All(t.Log.Lines.Where(l => l.Message == "Player"), l => Assert.Equal(LogLevel.Debug, l.Level));
    }

    [Fact]
    public void The_first_look_is_three_seconds_after_release_and_a_clear_way_restores_the_saved_torque()
    {
        using var t = new TestRuntime();
        var (car, stop) = TrafficCar(t);
        var player = Obstacle(t, "Player", 8f, "Player");
        t.StepSeconds(2.9f);
        Assert.Equal(0f, car.BrakePower);
        Assert.Equal(Torque, car.EngineTorque);
        t.StepSeconds(0.2f);
        Assert.Equal(carStopScript.StopBrake, car.BrakePower);
        // The torque from before braking is kept in temp, because EngineTorque itself is set to
        // zero while the car waits.
        Assert.Equal(Torque, stop.temp);
        GameObject.Destroy(player);
        // Enough time for another look, which finds the way clear and gives the torque back.
        t.StepSeconds(0.2f);
        Assert.Equal(0f, car.BrakePower);
        Assert.Equal(Torque, car.EngineTorque);
    }

    [Fact]
    public void A_wall_in_front_of_the_player_hides_it()
    {
        using var t = new TestRuntime();
        var (car, _) = TrafficCar(t);
        // This box is on a layer the car does not brake for, yet it blocks the ray to the player,
        // who is within range at 10.
        Obstacle(t, "Default", 3f);
        Obstacle(t, "Player", 10f, "Player");
        t.StepSeconds(3.2f);
        Assert.Equal(0f, car.BrakePower);
    }

    /// <summary>
    /// The car heads for a waypoint 500 ahead while a 300 kg box slides at it from the left at 10
    /// m/s. The tag also picks the box's layer, so a run with another tag differs in both.
    /// </summary>
    private static (AICar_Script Car, Antiroll_Bar Bar, Rigidbody Other) Crash(TestRuntime t, string otherTag)
    {
        CarRig.Ground(t);
        var car = CarRig.AICar(t, Vector3.Zero, container: CarRig.Route(t, new Vector3(0, 0, 500)), setup: ai =>
        {
            ai.GameObject.Layer = LayerMask.NameToLayer("Traffic");
            var bar = ai.GameObject.AddComponent<Antiroll_Bar>();
            bar.WheelL = ai.FrontLeftWheel;
            bar.WheelR = ai.FrontRightWheel;
            bar.AntiRoll = 5000f;
            var eye = t.Make("Ray Point", ai.Transform);
            eye.Transform.LocalPosition = new Vector3(0, 0.5f, 2.2f);
            ai.GameObject.AddComponent<carStopScript>().raycastPoint = eye.Transform;
        });
        // Something hits the car from the side, out of its sight.
        var other = t.Make("Other");
        other.Tag = otherTag;
        other.Layer = LayerMask.NameToLayer(otherTag == "Player" ? "Player" : "Default");
        other.Transform.Position = new Vector3(-8, 0.8f, 0);
        other.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.2f, 1.5f);
        var rb = other.AddComponent<Rigidbody>();
        rb.Mass = 300f;
        // Without gravity the box keeps its height of 0.8 and reaches the side of the car instead
        // of dropping to the ground.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(10, 0, 0);
        return (car, car.GetComponent<Antiroll_Bar>()!, rb);
    }

    [Fact]
    public void After_touching_the_player_the_car_never_drives_again()
    {
        using var t = new TestRuntime();
        var (car, bar, player) = Crash(t, "Player");
        t.StepSeconds(1.5f);
        Assert.False(car.Enabled);
        Assert.False(bar.Enabled);
        Assert.Equal(0f, car.FrontLeftWheel!.MotorTorque);
        // With the player taken far away and stopped, the way is clear for 6 seconds. A mere halt
        // for an obstacle would have ended by then.
        player.Transform.Position = new Vector3(-200, 0.8f, 0);
        player.Velocity = Vector3.Zero;
        t.StepSeconds(6f);
        Assert.False(car.Enabled);
        Assert.True(CarRig.Speed(car) < 1f);
    }

    [Fact]
    public void Touching_anything_else_leaves_the_car_driving()
    {
        using var t = new TestRuntime();
        var (car, bar, _) = Crash(t, "Untagged");
        t.StepSeconds(1.5f);
        // The same blow from an object that is not the player leaves both components enabled.
        Assert.True(car.Enabled);
        Assert.True(bar.Enabled);
    }
}
