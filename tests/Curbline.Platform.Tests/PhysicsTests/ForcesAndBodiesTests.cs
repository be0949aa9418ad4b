/*
 * Checks how rigid bodies answer forces, drag, child colliders, centre of mass, copying and a
 * stopped clock. Each test builds a small scene with the PhysicsScene helpers, advances it by
 * fixed steps or seconds, and compares the result with a value worked out by hand for a 0.02 s
 * step. Tests of a single effect use FloatingBody, which takes gravity and angular drag out of the
 * sum; the others let bodies fall or settle on the ground.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.PhysicsTests;

public class ForcesAndBodiesTests
{
    /// <summary>
    /// Starts 10 m up with nothing near it, so a velocity change comes from what the test applies
    /// and not from gravity or contacts.
    /// </summary>
    private static Rigidbody FloatingBody(TestRuntime t, float mass)
    {
        var rb = PhysicsScene.Box(t, new Vector3(0, 10, 0), mass: mass);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        return rb;
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.2f)]          // 10 N on 1 kg for one 0.02 s step... on 2 kg: 10 / 2 * 0.02 * ... see below
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Each_force_mode_gives_its_velocity_change_in_one_step(ForceMode mode, float expected)
    {
        using var t = new TestRuntime();
        var rb = FloatingBody(t, mass: 2f);
        // One step first, so the body has joined the world before the force is applied and the
        // next step is the one measured.
        t.Steps(1);
        // Force: 20 N / 2 kg × 0.02 s; acceleration: 10 m/s² × 0.02 s; impulse: 10 N·s / 2 kg; velocity change: 10 m/s.
        rb.AddForce(new Vector3(mode == ForceMode.Force ? 20f : 10f, 0, 0), mode);
        t.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 3);
        t.Steps(3);
        Assert.Equal(expected, rb.Velocity.X, 3); // continuous forces last one step only
    }

    [Fact]
    public void A_force_off_the_centre_of_mass_also_turns_the_body()
    {
        using var t = new TestRuntime();
        var rb = FloatingBody(t, mass: 1f);
        t.Steps(1);
        // An impulse acts at once: both velocities are read below with no step between. The torque
        // impulse is (1, 0, 0) × (0, 0, 1) = (0, -1, 0), and dividing by 1/6 gives -6 rad/s.
        rb.AddForceAtPosition(new Vector3(0, 0, 1), rb.WorldCenterOfMass + new Vector3(1, 0, 0), ForceMode.Impulse);
        Assert.Equal(1f, rb.Velocity.Z, 3);
        // Unit cube of 1 kg: inertia 1/6; torque arm 1 m about -Y.
        Assert.Equal(-6f, rb.AngularVelocity.Y, 2);
        // The velocity of a point is the body's own plus spin × arm: (0, -6, 0) × (1, 0, 0) = (0,
        // 0, 6), so this point moves at about 7 m/s along Z.
        var p = rb.WorldCenterOfMass + new Vector3(1, 0, 0);
        Assert.Equal(rb.Velocity + Vector3.Cross(rb.AngularVelocity, new Vector3(1, 0, 0)), rb.GetPointVelocity(p));
    }

    [Fact]
    public void Drag_slows_a_body_by_one_over_one_plus_drag_dt_per_step()
    {
        using var t = new TestRuntime();
        var rb = FloatingBody(t, mass: 1f);
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10, 0, 0);
        t.Steps(50);
        // Velocity is divided by 1 + 1 × 0.02 in each step, which leaves about 3.72 m/s after 50.
        // Multiplying by 0.98 instead would leave about 3.64, which one decimal still tells apart.
        Assert.Equal(10f * MathF.Pow(1f / 1.02f, 50), rb.Velocity.X, 1);
    }

    [Fact]
    public void Child_colliders_join_the_parent_body_at_their_offsets()
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t);
        var root = t.Make("Dumbbell");
        root.Transform.Position = new Vector3(0, 3, 0);
        // The root has no collider of its own; its shape comes wholly from the two child spheres.
        // They sit evenly at -1 and +1, which is why the centre of mass is expected at exactly
        // zero.
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        var left = t.Make("Left", root.Transform);
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        left.AddComponent<SphereCollider>().Radius = 0.3f;
        var right = t.Make("Right", root.Transform);
        right.Transform.LocalPosition = new Vector3(1, 0, 0);
        right.AddComponent<SphereCollider>().Radius = 0.3f;
        t.Seconds(3f);
        // Both balls rest on the ground: the body stands on them, it did not fall through.
        Assert.Equal(0.3f, root.Transform.Position.Y, 1);
        Assert.Same(rb, left.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Equal(Vector3.Zero, rb.CenterOfMass);
        // The spheres are not static colliders of their own.
        Assert.Equal(1, PhysicsWorld.Of(t.Runtime).BodyCount);
        Assert.Equal(1, PhysicsWorld.Of(t.Runtime).StaticColliderCount);
    }

    [Fact]
    public void A_lowered_centre_of_mass_keeps_a_tall_box_upright_when_tipped()
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t);
        var tall = PhysicsScene.Box(t, new Vector3(0, 1.05f, 0), new Vector3(0.6f, 2f, 0.6f), mass: 5f, name: "Tall");
        // Past its tipping point: with half-width 0.3 and half-height 1 the box balances at
        // atan(0.3 / 1), about 17 degrees. Tilted by 25 its lowest corner is about 1.03 below the
        // centre, so a start at 1.05 just clears the ground.
        tall.Transform.Rotation = Vec.Euler(0, 0, 25f);
        var weighted = PhysicsScene.Box(t, new Vector3(5, 1.05f, 0), new Vector3(0.6f, 2f, 0.6f), mass: 5f, name: "Weighted");
        weighted.Transform.Rotation = Vec.Euler(0, 0, 25f);
        // Puts the centre of mass 0.05 above the base, which raises the tipping angle to atan(0.3
        // / 0.05), about 80 degrees, so the same tilt now rights itself.
        weighted.CenterOfMass = new Vector3(0, -0.95f, 0);
        t.Seconds(3f);
        Assert.True(Vector3.Dot(tall.Transform.Up, Vector3.UnitY) < 0.5f, "the plain box topples");
        Assert.True(Vector3.Dot(weighted.Transform.Up, Vector3.UnitY) > 0.99f, "the weighted box rights itself");
    }

    [Fact]
    public void A_body_copied_from_a_template_simulates_with_the_template_settings()
    {
        using var t = new TestRuntime();
        var template = GameObject.CreateTemplate("Crate");
        template.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 1);
        var rb = template.AddComponent<Rigidbody>();
        rb.Mass = 40f;
        rb.CenterOfMass = new Vector3(0, -0.2f, 0);
        // Steps with only the template present: it must not fall, as the check of its position at
        // the end confirms.
        t.Steps(2);
        var copy = GameObject.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity);
        var body = copy.GetComponent<Rigidbody>()!;
        Assert.Equal(40f, body.Mass);
        Assert.Equal(new Vector3(0, -0.2f, 0), body.CenterOfMass);
        // Half a second of free fall at 9.81 m/s² is about 1.2 m, enough to take the copy from 5
        // to below 4.
        t.Seconds(0.5f);
        Assert.True(copy.Transform.Position.Y < 4f);
        Assert.Equal(new Vector3(0, 0, 0), template.Transform.Position);
    }

    [Fact]
    public void Nothing_moves_while_the_time_scale_is_zero()
    {
        using var t = new TestRuntime();
        var ball = PhysicsScene.Ball(t, new Vector3(0, 10, 0));
        // The ball is already falling when time stops, so it has a velocity that would carry it on
        // if steps still ran.
        t.Steps(5);
        var p = ball.Transform.Position;
        t.Runtime.Time.TimeScale = 0f;
        t.Steps(50);
        Assert.Equal(p, ball.Transform.Position);
    }
}
