/*
 * Checks that a body's transform shows a pose blended between physics steps while the body's own
 * pose stays that of the latest step. The usual subject is Flyer, whose constant velocity makes
 * both poses predictable; a FakePresenter attached to the runtime turns the blending on and
 * records what each frame showed. Tests then compare the recorded frames with even motion, through
 * teleports, pauses and a following camera. Spring and Rebuilder disturb a tumbling body from step
 * and frame code, to show that blending never feeds back into the physics.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.PhysicsTests;

/// <summary>Rigid body interpolation: smooth shown poses between 50 Hz physics steps while a window draws,
/// the physics itself untouched.</summary>
public class InterpolationTests
{
    /// <summary>
    /// In metres per second: 0.2 m for each 0.02 s step and about 0.167 m for each frame at 60 per
    /// second, the distances the tests expect.
    /// </summary>
    private const float Speed = 10f;

    /// <summary>Stands in for the window: draws nothing, notes the followed body's shown position.</summary>
    private sealed class FakePresenter(Transform? watched = null) : IPresenter
    {
        /// <summary>
        /// One entry per presented frame, in order, so an index here is a frame number counted from
        /// when the presenter was attached.
        /// </summary>
        public readonly List<Vector3> Shown = new();

        public void Present(GameRuntime runtime)
        {
            // Read while presenting, after the frame's steps and updates, so this is the pose a
            // drawn frame would use.
            if (watched is not null) Shown.Add(watched.Position);
            runtime.RunGuiPass();
        }
    }

    /// <summary>Pulls its body towards x = 0 from its transform in the physics step, so the run depends on what
    /// fixed-step code reads.</summary>
    private sealed class Spring : Behaviour
    {
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Pulls with -4 N per metre: at X = 3 that is -12 N. Reading the transform is
            // deliberate: were it still blended during a step, the force would differ and the run
            // would drift from the reference.
            rb.AddForce(new Vector3(-4f * Transform.Position.X, 0, 0));
            rb.AddTorque(new Vector3(0, 0.5f * Transform.Rotation.Y, 0));
        }
    }

    /// <summary>Changes its body's collider now and then and casts a ray from frame code, so the world rebuilds
    /// the body between steps, while its transform may show an interpolated pose.</summary>
    private sealed class Rebuilder : Behaviour
    {
        protected internal override void Update()
        {
            // Acts on each fifth frame. The height alternates between 0.55 and 0.5, as frames 5,
            // 15 and 25 take the first and 10, 20 and 30 the second, so each assignment really
            // changes the shape.
            if (Time.FrameCount % 5 != 0) return;
            var box = GetComponent<BoxCollider>()!;
            box.Size = Time.FrameCount % 10 == 0 ? new Vector3(1, 0.5f, 2) : new Vector3(1, 0.55f, 2);
            // The ray's result is not wanted. The query makes the world bring its shapes up to
            // date right here, outside a step, instead of leaving that to the next one.
            Physics.Raycast(new Vector3(0, 20, 0), -Vec.Up, out _);
        }
    }

    /// <summary>A body that floats at constant velocity (and spin) with nothing to hit.</summary>
    private static Rigidbody Flyer(TestRuntime t, RigidbodyInterpolation mode, float spin = 0f, Vector3? at = null)
    {
        var rb = PhysicsScene.Box(t, at ?? new Vector3(0, 10, 0), name: "Flyer");
        // Without gravity and drag the body keeps its velocity, so its X after n steps is the
        // start plus 0.2 × n, the closed form the tests compare against.
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        rb.Velocity = new Vector3(Speed, 0, 0);
        rb.AngularVelocity = new Vector3(0, spin, 0);
        rb.Interpolation = mode;
        return rb;
    }

    /// <summary>
    /// Holds for a turn about Y alone, where Y is the sine and W the cosine of half the angle: at 1
    /// rad they are 0.479 and 0.878, and twice their arctangent is 1 again.
    /// </summary>
    private static float Yaw(Quaternion q) => 2f * MathF.Atan2(q.Y, q.W);

    [Fact]
    public void The_shown_pose_lies_between_the_latest_two_steps_by_the_leftover_time()
    {
        using var t = new TestRuntime();
        var rb = Flyer(t, RigidbodyInterpolation.Interpolate, spin: 1f);
        t.Runtime.Presenter = new FakePresenter();
        var world = PhysicsWorld.Of(t.Runtime);
        bool sawBetween = false;
        for (int i = 0; i < 40; i++)
        {
            t.Step();
            // Blending needs two stepped poses, so the formula below applies from the second step
            // on.
            if (world.StepCount < 2) continue;
            float alpha = t.Runtime.Time.FixedInterpolationAlpha;
            Assert.InRange(alpha, 0f, 1f);
            // The body's own pose is the latest step's.
            Assert.Equal(Speed * PhysicsScene.Step * world.StepCount, rb.Position.X, 3);
            // How far the shown pose trails the latest step, in seconds. With alpha 0.25 it is
            // 0.75 × 0.02 = 0.015 s, or 0.15 m at this speed. The spin is 1 rad/s, so the same
            // number is also the lag in radians.
            float lag = (1f - alpha) * PhysicsScene.Step;
            Assert.Equal(rb.Position.X - Speed * lag, rb.Transform.Position.X, 3);
            Assert.Equal(Yaw(rb.Rotation) - lag, Yaw(rb.Transform.Rotation), 3);
            Assert.Equal(10f, rb.Transform.Position.Y, 4);
            sawBetween |= alpha > 0.1f && alpha < 0.9f;
        }
        // Guards the test itself: if alpha stayed near 0 or 1, the checks above would hold without
        // any real blending.
        Assert.True(sawBetween);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_new_body_is_shown_where_it_was_placed_until_it_has_stepped()
    {
        using var t = new TestRuntime();
        var rb = Flyer(t, RigidbodyInterpolation.Interpolate, at: new Vector3(50, 10, -30));
        var presenter = new FakePresenter(rb.Transform);
        t.Runtime.Presenter = presenter;
        t.Step(10);
        Assert.Equal(new Vector3(50, 10, -30), presenter.Shown[0]); // the first frame is shorter than a step
        // Ten frames of 1/60 s can carry the body at most 1.67 m. A pose blended from the world's
        // origin would show up as an X far below 50.
        Assert.All(presenter.Shown, p => Assert.InRange(p.X, 50f, 50f + Speed * 10 / 60f));
        Assert.All(presenter.Shown, p => Assert.Equal(-30f, p.Z));
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate, 60f)]
    [InlineData(RigidbodyInterpolation.Interpolate, 144f)]
    [InlineData(RigidbodyInterpolation.Interpolate, 37f)]
    [InlineData(RigidbodyInterpolation.None, 60f)]
    public void A_body_at_constant_velocity_moves_evenly_from_frame_to_frame_only_when_interpolated(RigidbodyInterpolation mode, float fps)
    {
        using var t = new TestRuntime();
        var rb = Flyer(t, mode);
        var presenter = new FakePresenter(rb.Transform);
        t.Runtime.Presenter = presenter;
        t.Step(120, 1f / fps);

        float expected = Speed / fps;
        // The first ten frames are left out, as the shown pose holds still until the body has
        // steps to blend between.
        var shown = presenter.Shown.Skip(10).Select(p => p.X).ToList();
        var moves = shown.Zip(shown.Skip(1), (a, b) => b - a).ToList();
        if (mode == RigidbodyInterpolation.Interpolate)
        {
            Assert.All(moves, d => Assert.InRange(d, expected - 1e-3f, expected + 1e-3f));
        }
        else
        {
            // Step by step: some frames stand still, others jump a whole step or two.
            Assert.Contains(moves, d => d < 1e-4f);
            // At 60 frames a second five steps fall in six frames, so without blending five frames
            // move 0.2 m and one moves nothing, against an even 0.167 m.
            Assert.Contains(moves, d => d > expected * 1.1f);
        }
    }

    [Fact]
    public void A_teleport_by_game_code_lands_at_once_without_a_smear_and_carries_on_smoothly()
    {
        using var t = new TestRuntime();
        var rb = Flyer(t, RigidbodyInterpolation.Interpolate);
        var presenter = new FakePresenter(rb.Transform);
        t.Runtime.Presenter = presenter;
        t.Step(31);
        // Makes sure the teleport comes between two steps: 31 frames are 0.5167 s, which is 25
        // steps and 0.0167 s left over, so alpha is about 0.83. At 0 or 1 a smear could go
        // unnoticed.
        Assert.InRange(t.Runtime.Time.FixedInterpolationAlpha, 0.1f, 0.9f);

        var target = new Vector3(-100, 20, 5);
        var world = PhysicsWorld.Of(t.Runtime);
        long stepsBefore = world.StepCount;
        rb.Transform.Position = target;
        Assert.Equal(target, rb.Position); // a pending teleport reads as the body's pose at once
        int from = presenter.Shown.Count;
        t.Step(30);

        var after = presenter.Shown.Skip(from).ToList();
        for (int i = 0; i < after.Count; i++)
        {
            // Never a point between the old place and the new one: only the new line, moving on with the body's speed.
            Assert.Equal(target.Y, after[i].Y, 3);
            Assert.Equal(target.Z, after[i].Z, 3);
            // Frame i may show at most i + 1 frames of travel from the target. The lower bound is
            // the target itself, so the pose may wait there but never fall behind it.
            Assert.InRange(after[i].X, target.X - 1e-3f, target.X + Speed * (i + 1) / 60f + 1e-3f);
        }
        // Evenness is asked from the third frame on; the first two, where the blend starts afresh
        // from the target, are held just to the range above.
        var moves = after.Skip(2).Zip(after.Skip(3), (a, b) => b.X - a.X);
        Assert.All(moves, d => Assert.InRange(d, Speed / 60f - 1e-3f, Speed / 60f + 1e-3f));
        // Counts steps from the teleport, so the body's own pose must have lost no step and gained
        // none: 0.2 m for each.
        Assert.Equal(target.X + Speed * PhysicsScene.Step * (world.StepCount - stepsBefore), rb.Position.X, 3);
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Blending takes both an attached presenter and the body's Interpolate mode. The first two
    /// setups each lack one of them and must show plain step poses; the last has both.
    /// </summary>
    public enum Setup { NoPresenterInterpolated, PresenterNone, PresenterInterpolated }

    [Theory]
    [InlineData(Setup.NoPresenterInterpolated)]
    [InlineData(Setup.PresenterNone)]
    [InlineData(Setup.PresenterInterpolated)]
    public void The_physics_runs_exactly_as_without_interpolation(Setup setup)
    {
        using var reference = new TestRuntime();
        using var t = new TestRuntime();
        var a = Tumbler(reference, RigidbodyInterpolation.None);
        var b = Tumbler(t, setup == Setup.PresenterNone ? RigidbodyInterpolation.None : RigidbodyInterpolation.Interpolate);
        if (setup != Setup.NoPresenterInterpolated) t.Runtime.Presenter = new FakePresenter();

        bool differed = false;
        for (int i = 0; i < 240; i++)
        {
            // Uneven frames, as a real window gives.
            float dt = i % 3 == 0 ? 1f / 45f : 1f / 70f;
            reference.Step(1, dt);
            t.Step(1, dt);
            // Exact equality, with no tolerance: the smallest influence of a shown pose on the
            // simulation would grow through contacts over these 240 frames.
            Assert.Equal(a.Position, b.Position);
            Assert.Equal(a.Rotation, b.Rotation);
            Assert.Equal(a.Velocity, b.Velocity);
            Assert.Equal(a.AngularVelocity, b.AngularVelocity);
            if (setup == Setup.PresenterInterpolated) differed |= a.Transform.Position != b.Transform.Position;
            else Assert.Equal(a.Transform.Position, b.Transform.Position);
        }
        // Where blending is on, the transforms must have differed at least once; otherwise the
        // equal physics would prove nothing.
        Assert.Equal(setup == Setup.PresenterInterpolated, differed);
        Assert.Empty(t.Errors);

        // Builds the same scene in either runtime, so the interpolation mode is the one difference
        // in the body. Ground contact, tilt and spin make the run sensitive to small errors.
        static Rigidbody Tumbler(TestRuntime rt, RigidbodyInterpolation mode)
        {
            PhysicsScene.Ground(rt);
            var rb = PhysicsScene.Box(rt, new Vector3(3, 2, 0), new Vector3(1, 0.5f, 2), name: "Tumbler");
            rb.Transform.Rotation = Vec.Euler(20f, 30f, 10f);
            rb.AngularVelocity = new Vector3(1, 2, 0);
            rb.Interpolation = mode;
            rb.GameObject.AddComponent<Spring>();
            rb.GameObject.AddComponent<Rebuilder>();
            return rb;
        }
    }

    [Fact]
    public void A_paused_game_holds_the_shown_pose_still_and_resumes_smoothly()
    {
        using var t = new TestRuntime();
        var rb = Flyer(t, RigidbodyInterpolation.Interpolate);
        var presenter = new FakePresenter(rb.Transform);
        t.Runtime.Presenter = presenter;
        // Stops 0.0167 s past a step, so the pose to be held is a blended one, which differs from
        // the body's own.
        t.Step(31);
        var shown = rb.Transform.Position;
        var pose = rb.Position;

        t.Runtime.Time.TimeScale = 0f;
        t.Step(20);
        Assert.Equal(shown, rb.Transform.Position);
        Assert.Equal(pose, rb.Position);

        t.Runtime.Time.TimeScale = 1f;
        t.Step(3);
        // Four positions: the last paused frame and the three after it. The first of the three
        // moves therefore spans the moment of resuming, where a jump would show.
        var last = presenter.Shown.TakeLast(4).ToList();
        Assert.All(last.Zip(last.Skip(1), (p, q) => q.X - p.X), d => Assert.InRange(d, Speed / 60f - 1e-3f, Speed / 60f + 1e-3f));
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(75f)]
    public void The_chase_camera_on_an_interpolated_body_moves_evenly_and_holds_still_while_paused(float fps)
    {
        using var t = new TestRuntime();
        var rb = Flyer(t, RigidbodyInterpolation.Interpolate);
        var bike = rb.Transform;
        bike.Rotation = Vec.Euler(0, 90, 0); // facing the way it flies: the chase camera follows the way of travel
        var rider = t.Make("Rider", bike).Transform;
        rider.LocalPosition = new Vector3(0, 1, 0);
        var cam = t.Make<MotorbikeCamera>("Camera");
        cam.Target = bike;
        cam.Rider = rider;
        var presenter = new FakePresenter(cam.Transform);
        t.Runtime.Presenter = presenter;
        t.Step(90, 1f / fps);

        // The first 60 frames give the camera time to settle behind the body; the 29 moves after
        // that must match the body's travel per frame.
        var shown = presenter.Shown.Skip(60).Select(p => p.X).ToList();
        Assert.All(shown.Zip(shown.Skip(1), (a, b) => b - a), d => Assert.InRange(d, Speed / fps - 2e-3f, Speed / fps + 2e-3f));

        var held = cam.Transform.Position;
        var look = cam.Transform.Rotation;
        t.Runtime.Time.TimeScale = 0f;
        t.Step(10, 1f / fps);
        // Exact equality over ten paused frames: the camera's own smoothing must stand still too,
        // not creep on towards its target.
        Assert.Equal(held, cam.Transform.Position);
        Assert.Equal(look, cam.Transform.Rotation);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Interpolating_allocates_nothing()
    {
        using var t = new TestRuntime();
        var bodies = Enumerable.Range(0, 8).Select(_ => Flyer(t, RigidbodyInterpolation.Interpolate, spin: 1f)).ToList();
        // The eight unit boxes are created in the same place, so they are set 3 m apart along Z to
        // keep them from touching. The steps that follow take up these teleports before measuring
        // starts.
        for (int i = 0; i < bodies.Count; i++) bodies[i].Transform.Position = new Vector3(0, 10, 3f * i);
        t.Runtime.Presenter = new FakePresenter();
        t.Step(10);
        IRuntimeSystem world = PhysicsWorld.Of(t.Runtime);
        // Steady state: the runtime itself may allocate on this thread while it tiers the methods up, so the
        // least of a few rounds is what the frames cost.
        long least = long.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                // Calls the two halves of a frame's pose work directly, in frame order and with no
                // step between them, so the count covers the blending and not the simulation.
                world.BeforeFixedSteps();
                world.AfterFixedSteps();
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Shows the loop did real work: after AfterFixedSteps each transform holds a blended pose
        // apart from its body's own. Ten frames leave alpha at about 1/3, so the two cannot
        // coincide.
        Assert.All(bodies, b => Assert.NotEqual(b.Position, b.Transform.Position));
    }
}
