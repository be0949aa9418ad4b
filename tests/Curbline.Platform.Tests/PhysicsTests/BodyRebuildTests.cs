using System.Numerics;

namespace Curbline.Platform.Tests.PhysicsTests;

/// <summary>Shapes and bodies kept and built again in place: a body whose centre of mass moves after it joined,
/// a static collider switched off and on, a copy made ahead and never placed.</summary>
public class BodyRebuildTests
{
    /// <summary>What is changed on a tumbling box: its centre of mass, or its collider's size (shape built again
    /// in place at the new size).</summary>
    public enum Change { CentreOfMass, ColliderSize }

    private static (Vector3 Position, Quaternion Rotation) Tumble(Change change, bool afterJoining)
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t);
        var body = PhysicsScene.Box(t, new Vector3(0f, 1.5f, 0f), new Vector3(1f, 0.5f, 2f), mass: 3f);
        body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0.2f);
        var box = body.GetComponent<BoxCollider>()!;
        void Apply()
        {
            if (change == Change.CentreOfMass) body.CenterOfMass = new Vector3(0.3f, -0.1f, 0.6f);
            else box.Size = new Vector3(1.3f, 0.4f, 1.7f);
        }
        if (!afterJoining) Apply();
        // A query brings the world up to date: the shapes are built here as the box is now.
        Physics.Raycast(new Vector3(0, 20, 0), -Vec.Up, out _);
        if (afterJoining) Apply();
        t.Steps(120);
        return (body.Transform.Position, body.Transform.Rotation);
    }

    [Theory]
    [InlineData(Change.CentreOfMass)]
    [InlineData(Change.ColliderSize)]
    public void A_change_after_the_body_joined_moves_it_as_the_same_change_made_before(Change change)
    {
        var before = Tumble(change, afterJoining: false);
        var after = Tumble(change, afterJoining: true);
        Assert.True(before.Position.Y < 1.5f, $"the box fell: {before.Position}");
        Assert.Equal(before, after);
    }

    /// <summary>A box that has ridden a while gets its centre of mass moved off its collider's centre; what the
    /// rebuild made, and where the box ends.</summary>
    private static (Vector3 Position, Quaternion Rotation, long Made) MoveCentreLater(bool told)
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t);
        var body = PhysicsScene.Box(t, new Vector3(0f, 1.5f, 0f), new Vector3(1f, 0.5f, 2f), mass: 3f);
        body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0.2f);
        if (told) body.PrepareCenterOfMassChange();
        t.Steps(30);
        body.CenterOfMass = new Vector3(0.3f, -0.1f, 0.6f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The query brings the world up to date: the body is built again here.
        Physics.Raycast(new Vector3(0, 20, 0), -Vec.Up, out _);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        t.Steps(120);
        return (body.Transform.Position, body.Transform.Rotation, made);
    }

    [Fact]
    public void A_body_told_its_centre_of_mass_will_move_makes_nothing_when_it_moves_and_moves_as_one_not_told()
    {
        // The untold one first: the process's first rebuild of this kind also makes the runtime's one-time things.
        var untold = MoveCentreLater(told: false);
        var told = MoveCentreLater(told: true);
        Assert.True(untold.Made > 0, "the untold body's rebuild makes its offset shape");
        Assert.Equal(0, told.Made);
        Assert.Equal((untold.Position, untold.Rotation), (told.Position, told.Rotation));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_static_collider_switched_off_lets_bodies_through_and_holds_them_again_when_switched_on(bool offBeforeItJoined)
    {
        using var t = new TestRuntime();
        var floor = PhysicsScene.Ground(t, top: 0f, size: 20f);
        if (!offBeforeItJoined) t.Steps(1);
        floor.Enabled = false;
        var first = PhysicsScene.Ball(t, new Vector3(0f, 1f, 0f), name: "First");
        t.Seconds(1f);
        Assert.True(first.Transform.Position.Y < -1f, $"the first ball fell through: {first.Transform.Position}");

        floor.Enabled = true;
        var second = PhysicsScene.Ball(t, new Vector3(3f, 1f, 0f), name: "Second");
        t.Seconds(2f);
        Assert.Equal(0.5f, second.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_copy_made_ahead_meets_nothing_until_placed_and_leaves_nothing_behind_when_thrown_away()
    {
        using var t = new TestRuntime();
        var world = PhysicsWorld.Of(t.Runtime).World;
        int bodies = world.RigidBodies.Count;
        var template = GameObject.CreateTemplate("Crate");
        template.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        template.AddComponent<Rigidbody>().IsKinematic = true;
        var prepared = PreparedCopy.Make(template);

        var ball = PhysicsScene.Ball(t, new Vector3(0f, 3f, 0f));
        var log = ball.GameObject.AddComponent<ContactLog>();
        t.Seconds(1.5f);
        Assert.True(ball.Transform.Position.Y < -2f, $"the ball fell through the copy's place: {ball.Transform.Position}");
        Assert.Equal(0, log.CollisionEnters);

        prepared.Discard();
        ball.GameObject.SetActive(false);
        t.Steps(1);
        Assert.Equal(bodies, world.RigidBodies.Count);
    }
}
