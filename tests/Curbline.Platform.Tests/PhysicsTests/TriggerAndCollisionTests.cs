/*
 * Checks which contact callbacks are raised, how often and to whom, for triggers and solid
 * collisions, and how layers switch them off. The tests put a ContactLog on one or both objects,
 * run the scene, and compare its counts. Crossing supplies the ball and trigger zone for several
 * of them; two of those stop the ball and set it inside the zone. The last test needs no runtime
 * and covers the layer names and masks the others use.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.PhysicsTests;

public class TriggerAndCollisionTests
{
    /// <summary>A ball flying at 5 m/s without gravity through a 2 m trigger.</summary>
    private static (Rigidbody Ball, ContactLog BallLog, ContactLog ZoneLog, BoxCollider Zone) Crossing(TestRuntime t)
    {
        // The zone spans -1 to 1. The ball's edge reaches it after 3.75 m, at 0.75 s, and leaves
        // at 1.25 s, well within the 3 s the crossing test runs.
        var zone = PhysicsScene.TriggerBox(t, Vector3.Zero, new Vector3(2, 2, 2), "Zone");
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(t, new Vector3(-5, 0, 0), radius: 0.25f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(5, 0, 0);
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        return (ball, ballLog, zoneLog, zone);
    }

    [Fact]
    public void One_crossing_gives_one_enter_a_stay_per_step_inside_and_one_exit_on_both_sides()
    {
        using var t = new TestRuntime();
        var (ball, ballLog, zoneLog, _) = Crossing(t);
        t.Seconds(3f);
        // Overlapping while the centre is within 1.25 m of the zone's centre: 2.5 m at 5 m/s = 0.5 s = 25 steps.
        Assert.Equal(1, zoneLog.Enters);
        Assert.Equal(1, zoneLog.Exits);
        // The range leaves two steps of slack for the moments of entering and leaving.
        Assert.InRange(zoneLog.Stays, 23, 25);
        Assert.Equal(zoneLog.Stays, ballLog.Stays);
        Assert.Equal(["enter Ball", "exit Ball"], zoneLog.Lines);
        Assert.Equal(["enter Zone", "exit Zone"], ballLog.Lines);
        Assert.True(ball.Velocity.X > 4.99f, "a trigger does not stop what passes");
        Assert.Equal(0, zoneLog.CollisionEnters);
    }

    [Fact]
    public void Disabling_a_collider_inside_a_trigger_exits_once_and_does_not_enter_again()
    {
        using var t = new TestRuntime();
        var (ball, _, zoneLog, _) = Crossing(t);
        // Stopped at the zone's centre, the ball cannot leave by itself, so an exit can come only
        // from disabling its collider.
        ball.Velocity = Vector3.Zero;
        ball.Transform.Position = Vector3.Zero;
        t.Steps(3);
        Assert.Equal(1, zoneLog.Enters);
        var col = ball.GetComponent<SphereCollider>()!;
        col.Enabled = false;
        t.Steps(5);
        Assert.Equal(1, zoneLog.Exits);
        Assert.Equal(1, zoneLog.Enters);
        // With the exit already given, the count of stays must stand still while the collider is
        // off.
        int stays = zoneLog.Stays;
        t.Steps(5);
        Assert.Equal(stays, zoneLog.Stays);
        // The ball has not moved, but enabling the collider starts a new overlap and so a second
        // enter.
        col.Enabled = true;
        t.Steps(2);
        Assert.Equal(2, zoneLog.Enters);
    }

    [Fact]
    public void Destroying_an_object_inside_a_trigger_exits_once()
    {
        using var t = new TestRuntime();
        var (ball, _, zoneLog, _) = Crossing(t);
        ball.Velocity = Vector3.Zero;
        ball.Transform.Position = Vector3.Zero;
        t.Steps(3);
        // The log's exit handler reads the other object's name, so that must still work for an
        // object being destroyed; the empty error list is checked for this as well as the count.
        GameObject.Destroy(ball.GameObject);
        t.Steps(5);
        Assert.Equal(1, zoneLog.Enters);
        Assert.Equal(1, zoneLog.Exits);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_body_resting_inside_a_trigger_keeps_staying_while_it_sleeps()
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t);
        // The zone spans heights 0 to 2 and the box 0 to 1, so the box is inside from the start.
        var zone = PhysicsScene.TriggerBox(t, new Vector3(0, 1, 0), new Vector3(4, 2, 4), "Parking");
        var log = zone.GameObject.AddComponent<ContactLog>();
        var car = PhysicsScene.Box(t, new Vector3(0, 0.5f, 0));
        t.Seconds(4f);
        // Without this check the stays counted below might come from a body that is still awake.
        Assert.True(car.IsSleeping);
        Assert.Equal(1, log.Enters);
        Assert.Equal(0, log.Exits);
        int stays = log.Stays;
        t.Steps(10);
        // Exactly one stay per step, the same as for a moving body.
        Assert.Equal(stays + 10, log.Stays);
    }

    [Fact]
    public void A_child_trigger_reports_to_its_own_object_and_to_the_body_object()
    {
        using var t = new TestRuntime();
        var zone = PhysicsScene.TriggerBox(t, Vector3.Zero, new Vector3(2, 2, 2), "Zone");
        // The car has a body but no collider of its own, so an enter in its log can only have come
        // up from the bumper's collider.
        var car = t.Make("Car");
        car.Transform.Position = new Vector3(0, 0, 0);
        var rb = car.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var carLog = car.AddComponent<ContactLog>();
        var bumper = t.Make("Bumper", car.Transform);
        bumper.AddComponent<BoxCollider>();
        var bumperLog = bumper.AddComponent<ContactLog>();
        t.Steps(2);
        Assert.Equal(1, carLog.Enters);
        Assert.Equal(1, bumperLog.Enters);
        _ = zone;
    }

    [Fact]
    public void A_collision_enters_once_on_both_sides_however_many_triangles_are_touched()
    {
        using var t = new TestRuntime();
        var road = t.Make<MeshCollider>("Road");
        // A strip of many small triangles.
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // Vertices come in pairs across the strip, 2i at z = -5 and 2i + 1 at z = 5, every 0.5 m
        // along x. Each quad takes its own pair and the next, giving 40 triangles wound with the
        // front up.
        for (int i = 0; i <= 20; i++) { verts.Add(new Vector3(-5 + i * 0.5f, 0, -5)); verts.Add(new Vector3(-5 + i * 0.5f, 0, 5)); }
        for (int i = 0; i < 20; i++) { int a = 2 * i; tris.AddRange([a, a + 1, a + 3, a, a + 3, a + 2]); }
        road.SetGeometry(verts.ToArray(), tris.ToArray());
        var roadLog = road.GameObject.AddComponent<ContactLog>();
        // The crate is 2 m wide and so covers at least four quads, or eight triangles, at once.
        var crate = PhysicsScene.Box(t, new Vector3(-3, 1, 0), new Vector3(2, 0.5f, 2), name: "Crate");
        var crateLog = crate.GameObject.AddComponent<ContactLog>();
        t.Seconds(1f);
        // Sliding at 3 m/s brings new triangles under the crate and leaves others behind, which
        // must give neither a second enter nor an exit.
        crate.Velocity = new Vector3(3, 0, 0);
        t.Seconds(1f);
        Assert.Equal(1, crateLog.CollisionEnters);
        Assert.Equal(1, roadLog.CollisionEnters);
        Assert.Same(road, crateLog.LastCollision!.Collider);
        // The normal points towards the object that gets the callback: up for the crate, down for
        // the road.
        Assert.True(crateLog.LastCollision.Normal.Y > 0.9f, $"normal towards the crate: {crateLog.LastCollision.Normal}");
        Assert.True(roadLog.LastCollision!.Normal.Y < -0.9f);
        // A fall of 0.75 m ends at about 3.8 m/s, well past the limit of 1.
        Assert.True(crateLog.LastCollision.RelativeVelocity.Y < -1f, "the crate was falling onto the road");
        Assert.Equal(0, crateLog.CollisionExits);
    }

    [Fact]
    public void A_bounce_gives_a_second_enter_after_the_exit()
    {
        using var t = new TestRuntime();
        var ground = PhysicsScene.Ground(t);
        ground.Bounciness = 1f;
        var ball = PhysicsScene.Ball(t, new Vector3(0, 2, 0));
        ball.GetComponent<SphereCollider>()!.Bounciness = 1f;
        var log = ball.GameObject.AddComponent<ContactLog>();
        // Dropped from 1.5 m above the ground, a lossless bounce lands again 1.1 s after the first touch at 0.55 s.
        t.Seconds(1.2f);
        Assert.Equal(1, log.CollisionEnters);
        Assert.Equal(1, log.CollisionExits);
        // The top of the bounce comes at about 1.11 s, so at 1.2 s the ball should still be close
        // to its starting height of 2.
        Assert.True(ball.Transform.Position.Y > 1.8f, "the bounce kept its energy");
        t.Seconds(0.6f);
        // 1.8 s in all, just past the second touch at about 1.66 s. Whether the second exit has
        // come yet is left open below.
        Assert.Equal(2, log.CollisionEnters);
        Assert.True(log.CollisionExits >= 1);
    }

    [Fact]
    public void Layers_whose_collision_is_ignored_pass_through_each_other_and_raise_nothing()
    {
        using var t = new TestRuntime();
        int player = LayerMask.NameToLayer("Player");
        int traffic = LayerMask.NameToLayer("Traffic");
        Physics.IgnoreLayerCollision(player, traffic);
        // Asked with the layers swapped, because the setting belongs to the pair and not to an
        // order.
        Assert.True(Physics.GetIgnoreLayerCollision(traffic, player));
        var floor = PhysicsScene.Ground(t);
        floor.GameObject.Layer = traffic;
        // The zone spans heights 2 to 4, right in the path of the ghost falling from 5. The solid
        // ball at x = 3 passes beside it, so the zero enters below speak for the ghost.
        var zone = PhysicsScene.TriggerBox(t, new Vector3(0, 3, 0), new Vector3(2, 2, 2));
        zone.GameObject.Layer = traffic;
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var ghost = PhysicsScene.Ball(t, new Vector3(0, 5, 0), name: "Ghost");
        ghost.GameObject.Layer = player;
        // Left on its default layer, this ball shows that the floor still stops what is not
        // ignored: it rests at its radius, 0.5.
        var solid = PhysicsScene.Ball(t, new Vector3(3, 5, 0), name: "Solid");
        t.Seconds(2f);
        // A free fall of 2 s covers about 19.6 m, so a ghost that met nothing is far below -5.
        Assert.True(ghost.Transform.Position.Y < -5f, "fell through the ignored layer");
        Assert.Equal(0.5f, solid.Transform.Position.Y, 1);
        Assert.Equal(0, zoneLog.Enters);
        Physics.IgnoreLayerCollision(player, traffic, false);
        Assert.False(Physics.GetIgnoreLayerCollision(player, traffic));
    }

    [Fact]
    public void Layer_names_map_both_ways_and_build_masks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(8, LayerMask.NameToLayer("Player"));
        Assert.Equal(9, LayerMask.NameToLayer("Traffic"));
        // An unknown name gives -1, while a layer without a name, or a number beyond the 32 bits
        // of a mask, gives an empty name.
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal("Environment", LayerMask.LayerToName(10));
        Assert.Equal("", LayerMask.LayerToName(3));
        Assert.Equal("", LayerMask.LayerToName(40));
        // The unknown name must add no bit. Shifting by its -1 would set bit 31 in C#, so it has
        // to be left out before the mask is built.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Player", "Traffic", "Nope"));
    }
}
