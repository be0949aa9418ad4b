using System.Numerics;

namespace Curbline.Platform.Tests.PhysicsTests;

/// <summary>Shapes and bodies kept and built again in place: a body whose centre of mass moves after it joined,
/// a static collider switched off and on, a copy made ahead and never placed.</summary>
public class BodyRebuildTests
{
    private static (Vector3 Position, Quaternion Rotation) Tumble(bool centreAfterJoining)
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t);
        var body = PhysicsScene.Box(t, new Vector3(0f, 1.5f, 0f), new Vector3(1f, 0.5f, 2f), mass: 3f);
        body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0.2f);
        var offCentre = new Vector3(0.3f, -0.1f, 0.6f);
        if (!centreAfterJoining) body.CenterOfMass = offCentre;
        // A query brings the world up to date: the shapes are built here around the centre the box has now.
        Physics.Raycast(new Vector3(0, 20, 0), -Vec.Up, out _);
        if (centreAfterJoining) body.CenterOfMass = offCentre;
        t.Steps(120);
        return (body.Transform.Position, body.Transform.Rotation);
    }

    [Fact]
    public void A_centre_of_mass_set_after_the_body_joined_moves_it_as_one_set_before()
    {
        var before = Tumble(centreAfterJoining: false);
        var after = Tumble(centreAfterJoining: true);
        Assert.True(before.Position.Y < 1.5f, $"the box fell: {before.Position}");
        Assert.Equal(before, after);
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
