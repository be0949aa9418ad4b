/*
 * A body of known mass is placed in a trigger volume carrying Skarvel, and its speed is read after
 * a fixed time. Build creates the zone and the car, then waits 1.1 seconds with the car outside,
 * so the lookup is over before Enter moves it in. Expected speeds are acceleration times the time
 * shoved, which stops growing at 2.5 seconds.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Objectives;

/// <summary>A shove zone pushes the player's vehicle forward for its first 2.5 seconds inside; leaving
/// recharges it.</summary>
public class ShoveZoneTests
{
    private sealed record Rig(Skarvel Zone, Rigidbody Car);

    // A long zone along +Z and a free body of 1 kg without gravity facing along it: 10 N of shove is 10 m/s².
    private static Rig Build(TestRuntime t, int speed = 10)
    {
        // Centred at z = 400 and 1000 long, the zone spans z from -100 to 900. The car waits
        // outside at -200, and from 0 it stays inside for the whole of the longest run.
        var zone = TriggerScene.Zone<Skarvel>(t, new Vector3(0, 0, 400), new Vector3(20, 20, 1000));
        zone.speed = speed;
        zone.changeCameraTime = 1;
        var car = t.Make("Bike");
        car.Tag = "Player";
        car.Transform.Position = new Vector3(0, 0, -200);
        car.AddComponent<SphereCollider>().Radius = 0.4f;
        var rb = car.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 1f;
        rb.Drag = 0f;
        t.Seconds(1.1f);
        return new Rig(zone, rb);
    }

    private static void Enter(Rigidbody car)
    {
        car.Velocity = Vector3.Zero;
        car.Transform.Position = new Vector3(0, 0, 0);
    }

    [Theory]
    [InlineData(1.0f, 10f)]
    [InlineData(2.0f, 20f)]
    [InlineData(4.0f, 25f)]
    public void The_vehicle_is_shoved_only_for_its_first_two_and_a_half_seconds_inside(float seconds, float expectedSpeed)
    {
        using var t = new TestRuntime();
        var r = Build(t);
        Enter(r.Car);

        t.Seconds(seconds);

        // At 10 m/s², 1 s gives 10 and 2 s gives 20, but 4 s gives only 2.5 × 10 = 25. The
        // tolerance of 0.6 equals three steps of shove.
        Assert.InRange(r.Car.Velocity.Z, expectedSpeed - 0.6f, expectedSpeed + 0.6f);
        Assert.InRange(MathF.Abs(r.Car.Velocity.X) + MathF.Abs(r.Car.Velocity.Y), 0f, 0.01f);
    }

    [Fact]
    public void Leaving_and_coming_back_shoves_again_for_up_to_two_and_a_half_seconds()
    {
        using var t = new TestRuntime();
        var r = Build(t);
        Enter(r.Car);
        t.Seconds(3f);

        r.Car.Velocity = Vector3.Zero;
        r.Car.Transform.Position = new Vector3(0, 0, -200);
        // Physics has to see the car outside before it returns, or there is no exit to recharge
        // the shove.
        t.Steps(2);
        Enter(r.Car);
        t.Seconds(4f);

        Assert.InRange(r.Car.Velocity.Z, 24.4f, 25.6f);
    }

    [Fact]
    public void Other_objects_in_the_zone_neither_get_shoved_nor_use_up_the_shove()
    {
        using var t = new TestRuntime();
        var r = Build(t);
        // This body sits inside for 3 seconds, longer than a whole shove lasts, before the car
        // enters.
        TriggerScene.Mover(t, "AI", at: new Vector3(5, 0, 0));
        t.Seconds(3f);

        Enter(r.Car);
        t.Seconds(2f);

        Assert.InRange(r.Car.Velocity.Z, 19.4f, 20.6f);
    }

    [Fact]
    public void A_vehicle_in_the_zone_before_the_lookup_is_not_shoved()
    {
        using var t = new TestRuntime();
        var zone = TriggerScene.Zone<Skarvel>(t, Vector3.Zero, new Vector3(20, 20, 20));
        zone.speed = 10;
        var car = t.Make("Bike");
        car.Tag = "Player";
        car.AddComponent<SphereCollider>().Radius = 0.4f;
        var rb = car.AddComponent<Rigidbody>();
        rb.UseGravity = false;

        // Shorter than the 1.1 seconds Build waits, so the zone has not yet found its car.
        t.Seconds(0.9f);

        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Null(zone.Car);
    }
}
