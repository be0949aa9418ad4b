/*
 * Sets a test car on a mesh road, changes what lies under its wheels and checks the contacts the
 * wheels report. Most tests go through CarOnMesh, which lets the car settle so that the wheels
 * already hold contacts when the change comes. A static change is then given a single step before
 * GetGroundHit or IsGrounded is read, so a contact kept from before would fail the test. Moving
 * bodies and sleeping take longer and are stepped until they happen or for a set count.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.PhysicsTests;

/// <summary>The wheels keep what lies under them between steps; every change of that ground reaches them in
/// the next step: static ground that moves, appears or goes, and bodies that roll underneath.</summary>
public class WheelGroundTests
{
    /// <summary>
    /// Hands back a car that already stands on the road: the assertion here makes sure that a later
    /// failure comes from the test's own change and not from a car that never settled. The road is
    /// passed out so that a test can move it or switch it off.
    /// </summary>
    private static TestCar CarOnMesh(TestRuntime t, out MeshCollider road)
    {
        road = PhysicsScene.FlatMesh(t, 40f);
        var car = TestCar.Build(t, Vector3.Zero);
        t.Seconds(1.5f);
        Assert.All(car.All, w => Assert.True(w.IsGrounded));
        return car;
    }

    [Fact]
    public void A_static_road_moved_up_lifts_the_wheel_contacts_in_the_next_step()
    {
        using var t = new TestRuntime();
        var car = CarOnMesh(t, out var road);
        road.Transform.Position = new Vector3(0, 0.1f, 0);
        t.Steps(1);
        foreach (var w in car.All)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal(0.1f, hit.Point.Y, 0.01f);
        }
    }

    [Fact]
    public void A_static_collider_added_under_a_wheel_is_what_it_stands_on_next()
    {
        using var t = new TestRuntime();
        var car = CarOnMesh(t, out _);
        var plate = PhysicsScene.Ground(t, top: 0.05f, size: 1f, name: "Plate");
        // Setting the position replaces the height too, so Y has to put the top back at 0.05 m:
        // the plate's centre lies 0.5 m below its top, at -0.45.
        plate.Transform.Position = car.FrontLeft.Transform.Position with { Y = 0.05f - 0.5f };
        t.Steps(1);
        Assert.True(car.FrontLeft.GetGroundHit(out var hit));
        Assert.Same(plate, hit.Collider);
        Assert.Equal(0.05f, hit.Point.Y, 0.01f);
    }

    [Fact]
    public void Removing_the_road_leaves_the_wheels_in_the_air()
    {
        using var t = new TestRuntime();
        var car = CarOnMesh(t, out var road);
        road.Enabled = false;
        t.Steps(1);
        Assert.All(car.All, w => Assert.False(w.IsGrounded));
    }

    [Fact]
    public void A_crate_pushed_under_a_wheel_carries_it()
    {
        using var t = new TestRuntime();
        var car = CarOnMesh(t, out _);
        // A heavy low slab slides in under the front left wheel.
        var slab = PhysicsScene.Box(t, car.FrontLeft.Transform.Position with { Y = 0.06f } + new Vector3(-3f, 0, 0), new Vector3(1f, 0.1f, 1f), mass: 500f, name: "Slab");
        // The slab is 1 m wide and starts 3 m to the side, so its near edge has 2.5 m to slide
        // before it is below the wheel's centre.
        slab.Velocity = new Vector3(6f, 0, 0);
        Assert.True(t.StepUntil(() => car.FrontLeft.GetGroundHit(out var h) && h.Collider?.GameObject == slab.GameObject, 100, PhysicsScene.Step),
            "the wheel never stood on the slab");
    }

    [Fact]
    public void A_static_collider_moving_far_away_lets_a_resting_car_sleep()
    {
        using var t = new TestRuntime();
        var car = CarOnMesh(t, out _);
        var gate = PhysicsScene.Ground(t, top: 1f, size: 2f, name: "Gate");
        for (int i = 0; i < 200; i++)
        {
            // The height climbs from 0.5 to 0.99 m and drops back every 50 steps, so the gate
            // moves in each step while staying about 42 m from the car.
            gate.Transform.Position = new Vector3(30f, 0.5f + 0.01f * (i % 50), 30f);
            t.Steps(1);
        }
        Assert.True(car.Body.IsSleeping);
        Assert.All(car.All, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void A_wheel_taken_off_leaves_the_others_on_their_own_contacts()
    {
        using var t = new TestRuntime();
        var car = CarOnMesh(t, out var road);
        var others = new[] { car.FrontRight, car.RearLeft, car.RearRight };
        // ToArray reads the contacts now. Left as a lazy query, it would run inside the loop below
        // and compare the new contacts with themselves.
        var before = others.Select(w => w.GetGroundHit(out var hit) ? hit.Point : default).ToArray();
        car.FrontLeft.Enabled = false;
        t.Steps(1);
        Assert.False(car.FrontLeft.IsGrounded);
        for (int i = 0; i < others.Length; i++)
        {
            Assert.True(others[i].GetGroundHit(out var hit));
            Assert.Same(road, hit.Collider);
            Assert.Equal(before[i].X, hit.Point.X, 0.05f);
            Assert.Equal(before[i].Z, hit.Point.Z, 0.05f);
        }
    }

    [Fact]
    public void Wheels_fitted_to_a_body_already_stepping_lift_it_onto_them()
    {
        using var t = new TestRuntime();
        PhysicsScene.FlatMesh(t, 40f);
        var body = PhysicsScene.Box(t, new Vector3(0, 0.5f, 0), new Vector3(1.8f, 0.7f, 4f), mass: 1200f, name: "Chassis");
        t.Seconds(1f);
        Assert.Equal(0.35f, body.Transform.Position.Y, 0.05f);
        // Each pair is a wheel's sideways and lengthwise place on the body. ToArray fits all four
        // here; without it they would first be fitted by the assertion, after the two seconds have
        // passed.
        var wheels = new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) }
            .Select(p => TestCar.FitWheel(t, body.Transform, "Wheel", p.Item1, p.Item2)).ToArray();
        t.Seconds(2f);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // At rest the wheel centres sit half the travel below their anchors: 0.45 m above the ground.
        Assert.Equal(0.55f, body.Transform.Position.Y, 0.05f);
    }
}
