/*
 * Checks that a brake zone acts on the AI car whenever another body crosses its trigger. Build
 * sets up the car, the zone and two visitors outside it; Move then places a visitor and steps the
 * runtime so that the enter or exit event has arrived before the asserts. The car itself never
 * enters the zone: it is reached through the zone's own AICar reference.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Vehicles;

public class BrakeZoneTests
{
    private const float Step = 0.02f;

    private sealed class Scene
    {
        public required AICar_Script Car;
        public required BrakeZone Zone;
        public required Rigidbody[] Visitors;
    }

    private static Scene Build(TestRuntime t)
    {
        var carObj = t.Make("Opponent");
        carObj.Tag = "AI";
        var car = carObj.AddComponent<AICar_Script>();
        var zoneObj = t.Make("Brake Zone");
        zoneObj.Transform.Position = new Vector3(0, 0, 50);
        var box = zoneObj.AddComponent<BoxCollider>();
        box.Size = new Vector3(6, 4, 6);
        box.IsTrigger = true;
        var zone = zoneObj.AddComponent<BrakeZone>();
        zone.brakingPower = 900f;
        var visitors = new Rigidbody[2];
        for (int i = 0; i < 2; i++)
        {
            var v = t.Make($"Visitor {i}");
            // The visitors start well clear of the zone, which spans z 47 to 53 and x -3 to 3.
            v.Transform.Position = new Vector3(i * 10, 0, -50);
            v.AddComponent<BoxCollider>().Size = Vector3.One;
            var rb = v.AddComponent<Rigidbody>();
            // Kinematic, so a visitor stays exactly where Move puts it.
            rb.IsKinematic = true;
            visitors[i] = rb;
        }
        t.Step(2, Step);
        return new Scene { Car = car, Zone = zone, Visitors = visitors };
    }

    private static void Move(TestRuntime t, Rigidbody body, Vector3 to)
    {
        body.Transform.Position = to;
        t.Step(3, Step);
    }

    [Fact]
    public void Entering_brakes_the_AI_car_and_leaving_lets_the_engine_torque_rise_one_frame_step()
    {
        using var t = new TestRuntime();
        var s = Build(t);
        Assert.Same(s.Car.GameObject, s.Zone.AICar);
        Move(t, s.Visitors[0], new Vector3(0, 0, 50));
        Assert.Equal(900f, s.Car.BrakePower);
        Assert.Equal(20f, s.Car.EngineTorque);
        Move(t, s.Visitors[0], new Vector3(0, 0, 100));
        Assert.Equal(0f, s.Car.BrakePower);
        // Leaving adds 580 * 0.02 = 11.6 once, giving 31.6, although Move runs three steps.
        Assert.Equal(20f + 580f * Step, s.Car.EngineTorque, 3);
    }

    [Fact]
    public void The_exit_does_not_count_who_is_still_inside()
    {
        using var t = new TestRuntime();
        var s = Build(t);
        Move(t, s.Visitors[0], new Vector3(0, 0, 50));
        Move(t, s.Visitors[1], new Vector3(1, 0, 50));
        Move(t, s.Visitors[0], new Vector3(0, 0, 100));
        // The second visitor is still inside at x 1, yet the first one's exit releases the brake.
        Assert.Equal(0f, s.Car.BrakePower);
    }
}
