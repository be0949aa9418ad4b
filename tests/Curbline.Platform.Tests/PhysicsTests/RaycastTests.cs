/*
 * Checks the physics queries: rays, sphere overlaps and box checks against walls, meshes and
 * bodies. Most ray tests share the row of walls built by Walls and tell hits apart by the distance
 * to a wall's front face, half a metre before its centre. Some tests query straight after building
 * the scene, while those that move a collider run a step first so that the query sees the new
 * place.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.PhysicsTests;

public class RaycastTests
{
    /// <summary>Three walls across the +X axis at x = 5 (a trigger), 10 and 15.</summary>
    private static (BoxCollider Trigger, BoxCollider Near, BoxCollider Far) Walls(TestRuntime t)
    {
        // The walls are 1 m thick, so a ray from the origin along +X meets their faces at 4.5, 9.5
        // and 14.5.
        var trig = PhysicsScene.TriggerBox(t, new Vector3(5, 0, 0), new Vector3(1, 4, 4), "TriggerWall");
        var near = t.Make<BoxCollider>("Near");
        near.Size = new Vector3(1, 4, 4);
        near.Transform.Position = new Vector3(10, 0, 0);
        var far = t.Make<BoxCollider>("Far");
        far.Size = new Vector3(1, 4, 4);
        far.Transform.Position = new Vector3(15, 0, 0);
        return (trig, near, far);
    }

    /// <summary>
    /// The ways to move the wall: by its own position, by its parent's position, or by its parent's
    /// scale. The last two leave the wall's local position as it was.
    /// </summary>
    public enum StaticMove { Itself, ByItsParent, ParentScaled }

    /// <summary>A wall that has sat still through some steps is moved (or its parent is), between steps as game code
    /// does; after the next step a ray finds it where it now is and no longer where it was.</summary>
    [Theory]
    [InlineData(StaticMove.Itself)]
    [InlineData(StaticMove.ByItsParent)]
    [InlineData(StaticMove.ParentScaled)]
    public void A_static_collider_moved_after_resting_is_found_where_it_now_is(StaticMove move)
    {
        using var t = new TestRuntime();
        var parent = t.Make("Holder");
        var wall = t.Make<BoxCollider>("Wall");
        wall.Size = new Vector3(1, 4, 4);
        wall.Transform.SetParent(parent.Transform);
        wall.Transform.LocalPosition = new Vector3(10, 0, 0);
        // The wall must first sit still for some steps, and the ray below fixes where it was: face
        // at 9.5.
        t.Steps(5);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var before));
        Assert.Equal(9.5f, before.Distance, 3);

        // Each way brings the wall's centre to x = 20: set directly, as 10 + 10 through the
        // parent, or as 10 * 2 through the parent's scale.
        if (move == StaticMove.Itself) wall.Transform.Position = new Vector3(20, 0, 0);
        else if (move == StaticMove.ByItsParent) parent.Transform.Position = new Vector3(10, 0, 0);
        else parent.Transform.LocalScale = new Vector3(2, 1, 1);
        t.Steps(1);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var after));
        Assert.Same(wall, after.Collider);
        // A parent scale of 2 also doubles the wall's thickness to 2 m, so its face is at 20 - 1 =
        // 19 instead of 20 - 0.5 = 19.5.
        Assert.Equal(move == StaticMove.ParentScaled ? 19f : 19.5f, after.Distance, 3);
    }

    [Fact]
    public void The_first_solid_hit_comes_back_with_point_normal_and_distance()
    {
        using var t = new TestRuntime();
        var (_, near, _) = Walls(t);
        // The direction has length 2 on purpose: the distance must still come back as 9.5 metres,
        // not as 4.75 direction lengths. The trigger at 4.5 is passed over.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(9.5f, 0, 0), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.Same(near.Transform, hit.Transform);
        // The wall has a collider but no body, so there is none to report.
        Assert.Null(hit.Rigidbody);
    }

    /// <summary>
    /// The near wall's face is at 9.5, between the two limits. The trigger's face at 4.5 lies
    /// within both, so the false case also shows that it is not counted.
    /// </summary>
    [Theory]
    [InlineData(9.4f, false)]
    [InlineData(9.6f, true)]
    public void The_maximum_distance_limits_the_ray(float max, bool hits)
    {
        using var t = new TestRuntime();
        Walls(t);
        Assert.Equal(hits, Physics.Raycast(Vector3.Zero, Vector3.UnitX, max));
    }

    [Fact]
    public void Triggers_are_hit_only_when_asked()
    {
        using var t = new TestRuntime();
        var (trig, near, _) = Walls(t);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var solid));
        Assert.Same(near, solid.Collider);
        // The same ray with triggers included now stops at the trigger's face, 5 - 0.5 = 4.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var any, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Same(trig, any.Collider);
        Assert.Equal(4.5f, any.Distance, 3);
    }

    [Fact]
    public void Layer_masks_skip_other_layers_and_the_default_skips_ignore_raycast()
    {
        using var t = new TestRuntime();
        var (_, near, far) = Walls(t);
        // No step runs between this change and the next two rays, so the query has to go by the
        // layer as it is now.
        near.GameObject.Layer = LayerMask.NameToLayer("Traffic");
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var onlyDefault, 100f, LayerMask.GetMask("Default")));
        Assert.Same(far, onlyDefault.Collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var traffic, 100f, LayerMask.GetMask("Traffic")));
        Assert.Same(near, traffic.Collider);
        near.GameObject.Layer = LayerMask.NameToLayer("Ignore Raycast");
        t.Steps(1);
        // With no mask given, the near wall on this layer is skipped and the far one is hit;
        // AllLayers below brings the near one back.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var byDefault));
        Assert.Same(far, byDefault.Collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var all, 100f, Physics.AllLayers));
        Assert.Same(near, all.Collider);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_sees_the_next_one()
    {
        using var t = new TestRuntime();
        var (_, near, far) = Walls(t);
        // The ray starts at x = 10, the centre of the near wall, and must report the far wall
        // instead of a hit at distance 0.
        Assert.True(Physics.Raycast(near.Transform.Position, Vector3.UnitX, out var hit));
        Assert.Same(far, hit.Collider);
    }

    [Fact]
    public void Rays_hit_bodies_and_meshes_and_report_the_body()
    {
        using var t = new TestRuntime();
        var road = PhysicsScene.FlatMesh(t, 20f, height: 1f);
        var ball = PhysicsScene.Ball(t, new Vector3(0, 10, 0));
        ball.UseGravity = false;
        // The ball's top is at 10 + 0.5, so a ray down from 20 travels 9.5. No step is run, so the
        // ball is still where it was placed.
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var top));
        Assert.Same(ball, top.Rigidbody);
        Assert.Equal(9.5f, top.Distance, 2);
        // At x = 5 the ray misses the ball and meets the road at height 1, after 19 m.
        Assert.True(Physics.Raycast(new Vector3(5, 20, 0), -Vector3.UnitY, out var ground));
        Assert.Same(road, ground.Collider);
        Assert.Equal(19f, ground.Distance, 3);
        Assert.Equal(1f, ground.Normal.Y, 3);
        // The back face of the road does not stop a ray from below.
        Assert.False(Physics.Raycast(new Vector3(5, -5, 0), Vector3.UnitY, 5.5f));
    }

    /// <summary>
    /// The first row gives a zero direction from the origin. The second gives a NaN origin with a
    /// usable direction, since x is swapped for 1 there.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void Degenerate_rays_hit_nothing(float x, float y, float z)
    {
        using var t = new TestRuntime();
        Walls(t);
        Assert.False(Physics.Raycast(new Vector3(x, 0, 0), new Vector3(float.IsNaN(x) ? 1 : x, y, z), out _));
        // A negative maximum distance must find nothing, even with walls straight ahead.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, -1f));
    }

    [Fact]
    public void Overlap_sphere_finds_each_collider_it_touches_once()
    {
        using var t = new TestRuntime();
        var (trig, near, far) = Walls(t);
        // The sphere reaches from 10.4 to 14.6 and so dips 0.1 m into both walls, whose facing
        // sides are at 10.5 and 14.5.
        var found = Physics.OverlapSphere(new Vector3(12.5f, 0, 0), 2.1f);
        Assert.Equal(2, found.Length);
        Assert.Contains(near, found);
        Assert.Contains(far, found);
        // This one spans 6.5 to 8.5, in the gap between the trigger's back at 5.5 and the near
        // wall's face at 9.5.
        Assert.Empty(Physics.OverlapSphere(new Vector3(7.5f, 0, 0), 1f));
        Assert.Equal([trig], Physics.OverlapSphere(new Vector3(4f, 0, 0), 1f, Physics.AllLayers, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void A_moved_static_collider_is_found_at_its_new_place_and_a_disabled_one_not_at_all()
    {
        using var t = new TestRuntime();
        var (_, near, far) = Walls(t);
        near.Transform.Position = new Vector3(0, 0, 50);
        t.Steps(1);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var moved));
        Assert.Same(near, moved.Collider);
        far.Enabled = false;
        // The near wall has left the X axis and the far one is off, which leaves just the trigger
        // on the ray's path. No step is needed for the disabling to count.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f));
    }

    /// <summary>
    /// The box's reach along z decides the first three rows: 4.2 + 1.5 = 5.7 passes 5.5, turned a
    /// quarter it is 4.2 + 1 = 5.2 and falls short, and 3.5 + 1.5 = 5 does too. The fourth row
    /// reaches the body but asks for layer 3, while the body is on layer 9.
    /// </summary>
    public static TheoryData<Vector3, float, int, bool> BoxChecks() => new()
    {
        // Box centre, its turn about the vertical (degrees), layers looked at -> a body found. The box is 3 m
        // long and 2 m wide; the 1 m body begins 5.5 m along z.
        { new Vector3(0, 0.5f, 4.2f), 0f, Physics.AllLayers, true },
        { new Vector3(0, 0.5f, 4.2f), 90f, Physics.AllLayers, false },
        { new Vector3(0, 0.5f, 3.5f), 0f, Physics.AllLayers, false },
        { new Vector3(0, 0.5f, 4.2f), 0f, 1 << 3, false },
        // The static floor under the box is not a body.
        { new Vector3(0, -0.5f, -10f), 0f, Physics.AllLayers, false },
    };

    [Theory]
    [MemberData(nameof(BoxChecks))]
    public void Check_box_finds_a_body_in_a_turned_box_on_the_layers_asked_without_garbage(Vector3 centre, float turn, int layers, bool found)
    {
        using var t = new TestRuntime();
        var floor = t.Make<BoxCollider>("Floor");
        floor.Size = new Vector3(100, 1, 100);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        var car = t.Make("Car");
        car.Layer = 9;
        // Kinematic, so the step below does not let gravity shift the body from the place the rows
        // are worked out for.
        car.AddComponent<Rigidbody>().IsKinematic = true;
        car.AddComponent<BoxCollider>().Size = Vector3.One;
        car.Transform.Position = new Vector3(0, 0.5f, 6f);
        t.Steps(1);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        // Half extents. At a centre height of 0.5 the box spans 0.1 to 0.9 and stays clear of the
        // floor.
        var half = new Vector3(1f, 0.4f, 1.5f);
        Assert.Equal(found, Physics.CheckBox(centre, half, turned, layers));
        // The checked call above has already run once, so first-call costs are not measured here.
        // The counter is per thread, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Physics.CheckBox(centre, half, turned, layers);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
