/*
 * Checks how bodies move and settle: free fall, resting on boxes, meshes and slopes, kinematic
 * bodies driven by their transform, and teleporting a dynamic body. Each test builds its own
 * runtime and scene, advances it by seconds or steps, and compares positions and velocities with
 * values worked out by hand. Where rest matters, the scene first gets time to settle before the
 * reference position is read.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.PhysicsTests;

public class RestingBodiesTests
{
    [Fact]
    public void A_dropped_body_falls_as_gravity_says()
    {
        using var t = new TestRuntime();
        var ball = PhysicsScene.Ball(t, new Vector3(0, 100, 0));
        // The closed form below has no drag in it, so the body must have none either.
        ball.Drag = 0f;
        t.Seconds(1f);
        // Closed form 100 - g t^2 / 2 = 95.095; the integrator is off by at most one sub-step's worth.
        Assert.InRange(ball.Transform.Position.Y, 95.0f, 95.12f);
        Assert.Equal(-9.81f, ball.Velocity.Y, 2);
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void A_falling_box_lands_and_rests_on_the_ground(string ground)
    {
        using var t = new TestRuntime();
        if (ground == "box") PhysicsScene.Ground(t);
        else PhysicsScene.FlatMesh(t);
        var box = PhysicsScene.Box(t, new Vector3(0, 3, 0));
        // The fall of 2.5 m takes about 0.7 s, which leaves over 2 s to settle. The centre should
        // then be half a box above the ground, at 0.5.
        t.Seconds(3f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(box.Velocity.Length() < 0.05f, $"velocity {box.Velocity}");
        var before = box.Transform.Position;
        t.Seconds(2f);
        Assert.True(Vector3.Distance(before, box.Transform.Position) < 0.01f);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_box_rests_on_a_gentle_slope_and_slides_down_a_steep_one()
    {
        using var t = new TestRuntime();
        var gentle = t.Make<BoxCollider>("Gentle");
        gentle.Size = new Vector3(20, 1, 20);
        gentle.Transform.Position = new Vector3(-30, 0, 0);
        gentle.Transform.Rotation = Vec.Euler(15f, 0, 0);
        var steep = t.Make<BoxCollider>("Steep");
        steep.Size = new Vector3(20, 1, 20);
        steep.Transform.Position = new Vector3(30, 0, 0);
        steep.Transform.Rotation = Vec.Euler(45f, 0, 0);
        // The slab's top is at local y = 0.5 and the box's half height is 0.5, so 1.05 starts it 5
        // cm clear of the surface. Turned like the slab, it lands flat.
        var onGentle = PhysicsScene.Box(t, gentle.Transform.TransformPoint(new Vector3(0, 1.05f, 0)));
        onGentle.Transform.Rotation = gentle.Transform.Rotation;
        var onSteep = PhysicsScene.Box(t, steep.Transform.TransformPoint(new Vector3(0, 1.05f, 0)));
        onSteep.Transform.Rotation = steep.Transform.Rotation;
        // Both boxes land first, so the drop is not counted as sliding.
        t.Seconds(0.5f);
        var rest = onGentle.Transform.Position;
        var slide = onSteep.Transform.Position;
        t.Seconds(1.5f);
        Assert.True(Vector3.Distance(rest, onGentle.Transform.Position) < 0.02f, $"moved {Vector3.Distance(rest, onGentle.Transform.Position)}");
        // The slope's tangent is 0.27 at 15 degrees and 1 at 45, so both checks hold only with
        // friction between the two.
        Assert.True(Vector3.Distance(slide, onSteep.Transform.Position) > 1f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_ignores_forces_and_gravity()
    {
        using var t = new TestRuntime();
        var body = PhysicsScene.Box(t, new Vector3(0, 5, 0));
        body.IsKinematic = true;
        // On this 1 kg box the impulse would mean 1000 m/s if it took effect.
        body.AddForce(new Vector3(0, 0, 1000), ForceMode.Impulse);
        t.Seconds(1f);
        Assert.Equal(new Vector3(0, 5, 0), body.Transform.Position);
        body.Transform.Position = new Vector3(2, 5, 0);
        t.Steps(2);
        Assert.Equal(new Vector3(2, 5, 0), body.Transform.Position);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one()
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t);
        var pusher = PhysicsScene.Box(t, new Vector3(-2, 0.5f, 0), name: "Pusher");
        pusher.IsKinematic = true;
        var crate = PhysicsScene.Box(t, new Vector3(0, 0.5f, 0), name: "Crate");
        t.Seconds(0.5f);
        // The faces start 1 m apart and the pusher travels 100 * 0.02 = 2 m, so it carries the
        // crate about 1 m. Moving a little before each step gives it a speed of 1 m/s instead of
        // one jump.
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.02f, 0, 0);
            t.Steps(1);
        }
        Assert.True(crate.Transform.Position.X > 0.8f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Setting_the_transform_teleports_a_dynamic_body_keeping_its_velocity()
    {
        using var t = new TestRuntime();
        var ball = PhysicsScene.Ball(t, new Vector3(0, 50, 0));
        ball.UseGravity = false;
        ball.Velocity = new Vector3(1, 0, 0);
        t.Steps(10);
        ball.Transform.Position = new Vector3(100, 10, 0);
        t.Steps(1);
        // One step at the kept 1 m/s adds 0.02 m to the new place.
        Assert.InRange(ball.Transform.Position.X, 100.01f, 100.03f);
        Assert.Equal(10f, ball.Transform.Position.Y, 3);
        Assert.Equal(1f, ball.Velocity.X, 3);
    }
}
