/*
 * Checks how a motorbike rider crashes, falls, is seated again and is posed on the bike. Build
 * assembles a controller, a reset service, a bike and a rider whose crash probe the test answers,
 * and then runs past start-up. Tests write the bike's speed, gear and ground contact through
 * Fixtures.SetBike, step the runtime, and read the rider, the animator and the stored counters.
 * Crash counts are static and resets left are kept in the store under BikeRest, so both are shared
 * by everything in a test. A few tests write these directly, and must do so after the rider has
 * started.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Vehicles;

/// <summary>The primary rider with its crash probe answered by the test (the wall is there or not), so the
/// rider's rules are checked apart from the physics layer's ray casts.</summary>
public sealed class ProbedRider : BikeAnimation
{
    /// <summary>
    /// While this is null, ProbeHits falls back to the real ray cast of the base class.
    /// </summary>
    public Func<bool>? WallAhead;
    public Vector3 LastProbeDirection;

    protected override bool ProbeHits(Vector3 origin, Vector3 direction)
    {
        // Recorded before the answer is worked out, so a test can read the direction even when
        // nothing is hit.
        LastProbeDirection = direction;
        return WallAhead?.Invoke() ?? base.ProbeHits(origin, direction);
    }
}

public sealed class ProbedRider1 : BikeAnimation1
{
    public bool WallAhead;

    protected override bool ProbeHits(Vector3 origin, Vector3 direction) => WallAhead;
}

public class RiderTests
{
    private sealed class Rig
    {
        public required TestRuntime T;
        public required GameControllerScript Controller;
        public required carReset Resets;
        public required GameObject Bike;
        public required MotorbikeController Controls;
        public required Transform Body;
        public required Transform EventPoint;
        public required ProbedRider Rider;
        public required Animator Animator;
        public required Rigidbody Limb;
        public required Collider LimbCollider;
        public required GameObject Panel;
        public required GameObject Obstacle;
        public required Transform[] Grips;
    }

    /// <summary>
    /// Local to the bike's body and not zero, so a rider put back at the wrong place or under the
    /// wrong parent is noticed.
    /// </summary>
    private static readonly Vector3 SeatPosition = new(0f, 0.8f, -0.2f);
    /// <summary>
    /// Far from where the tests leave the bike, so finding the bike here proves that a reset moved
    /// it.
    /// </summary>
    private static readonly Vector3 ResetPoint = new(40f, 0f, 0f);

    /// <summary>
    /// Creates the controller, the tagged panel and the reset service before the rider, because the
    /// rider is expected to hold references to all three once it has started. The crash limit is
    /// passed on to the controller.
    /// </summary>
    private static Rig Build(TestRuntime t, int crashesThreshold = 3)
    {
        var controller = Fixtures.Controller(t, crashesThreshold);
        var panel = t.Make("ResetPanel");
        panel.Tag = "ResetPanel";
        var points = t.Make("ResetPoints");
        t.Make("Point", points.Transform).Transform.Position = ResetPoint;
        var resets = t.Make<carReset>("ResetService");
        resets.resetParent = points.Transform;
        resets.ResetRewardCanvas = panel;

        var bike = Fixtures.Player(t);
        // A kinematic body is not moved by gravity or collisions, so a change in the bike's
        // position comes from the code under test or from the test itself.
        bike.AddComponent<Rigidbody>().IsKinematic = true;
        var body = t.Make("Body", bike.Transform).Transform;
        var controls = bike.AddComponent<MotorbikeController>();
        controls.mainBody = body;
        // The controller stays switched off, and the tests supply its state through
        // Fixtures.SetBike instead of through driving.
        controls.Enabled = false;
        var eventPoint = t.Make("EventPoint", bike.Transform).Transform;
        eventPoint.LocalPosition = new Vector3(0f, 0.5f, 1f);
        var grips = new Transform[4];
        string[] names = ["RightGrip", "LeftGrip", "RightPeg", "LeftPeg"];
        for (int i = 0; i < 4; i++)
        {
            grips[i] = t.Make(names[i], body).Transform;
            // Even indexes lie on the right and odd on the left; the first two are hands, the last
            // two feet. So index 0 gives (0.3, 1.1, 0.5) and index 3 gives (-0.3, 0.3, 0).
            grips[i].LocalPosition = new Vector3(i % 2 == 0 ? 0.3f : -0.3f, i < 2 ? 1.1f : 0.3f, i < 2 ? 0.5f : 0f);
        }

        var riderObject = t.Make("Rider", body);
        riderObject.Transform.LocalPosition = SeatPosition;
        var limbObject = t.Make("Torso", riderObject.Transform);
        var limb = limbObject.AddComponent<Rigidbody>();
        var limbCollider = limbObject.AddComponent<CapsuleCollider>();
        var animator = riderObject.AddComponent<Animator>();
        // The template fills the fields before the rider's creation step runs.
        riderObject.SetActive(false);
        var rider = riderObject.AddComponent<ProbedRider>();
        rider.myBike = bike.Transform;
        rider.player = riderObject.Transform;
        rider.eventPoint = eventPoint;
        rider.ikActive = true;
        rider.IKPoints = new MotorbikeRider.IKPointsClass { rightHand = grips[0], leftHand = grips[1], rightFoot = grips[2], leftFoot = grips[3] };
        riderObject.SetActive(true);

        var obstacle = t.Make("Wall");
        obstacle.Transform.Position = new Vector3(0f, 0.5f, 1.8f);
        obstacle.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.4f);
        obstacle.SetActive(false);
        // Read afresh on every probe, so switching the obstacle on or off is all a test needs to
        // do to change the answer.
        rider.WallAhead = () => obstacle.ActiveSelf;

        // Start-up work is finished before a test gets the rig, so later steps show only what the
        // test causes.
        t.StepSeconds(5.1f);
        return new Rig
        {
            T = t, Controller = controller, Resets = resets, Bike = bike, Controls = controls, Body = body, EventPoint = eventPoint,
            Rider = rider, Animator = animator, Limb = limb, LimbCollider = limbCollider, Panel = panel, Obstacle = obstacle, Grips = grips,
        };
    }

    /// <summary>Drives into the wall at <paramref name="speed"/> for one frame, then stops the bike.</summary>
    private static void HitWall(Rig r, float speed)
    {
        r.Obstacle.SetActive(true);
        Fixtures.SetBike(r.Controls, speed: speed, gear: 3, grounded: true);
        // The wall and the speed are both present for this single step. Taking both away
        // afterwards keeps later frames from reporting a second crash while the rest time runs.
        r.T.Step();
        r.Obstacle.SetActive(false);
        Fixtures.SetBike(r.Controls, speed: 0f);
    }

    [Fact]
    public void Seated_riders_are_pinned_in_place_with_the_ragdoll_off_and_the_panel_found_and_hidden()
    {
        using var t = new TestRuntime();
        var r = Build(t);
        // The count is static, so a value left behind by an earlier test would show here if the
        // rider did not start from zero.
        Assert.Equal(0, BikeAnimation.crashesCount);
        Assert.Same(r.Panel, r.Rider.ResetPanel);
        Assert.False(r.Panel.ActiveSelf);
        Assert.Same(r.Resets, r.Rider.resetScript);
        Assert.Same(r.Controller, r.Rider.gameController);
        Assert.Same(r.Body, r.Rider.Transform.Parent);
        Assert.Equal(SeatPosition, r.Rider.Transform.LocalPosition);
        Assert.True(r.Limb.IsKinematic);
        Assert.False(r.LimbCollider.Enabled);
        Assert.True(r.Animator.Enabled);
    }

    /// <summary>
    /// The two rows sit on either side of the default limit: exactly 50 is still no crash, 50.1 is,
    /// so the comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(50f, false)]
    [InlineData(50.1f, true)]
    public void A_probe_hit_is_a_crash_only_above_the_crash_speed(float speed, bool crashes)
    {
        using var t = new TestRuntime();
        var r = Build(t);

        HitWall(r, speed);

        Assert.Equal(crashes, r.Controls.Crashed);
        Assert.Equal(crashes, r.Rider.IsDown);
        // A crash detaches the rider from the bike and hands its limbs to physics: the body stops
        // being kinematic and its collider comes on. Without a crash all of this stays as it was
        // when seated.
        Assert.Equal(crashes, r.Rider.Transform.Parent is null);
        Assert.Equal(!crashes, r.Limb.IsKinematic);
        Assert.Equal(crashes, r.LimbCollider.Enabled);
        // The timer still holds the full 5 seconds right after the crash frame, as counting down
        // has not begun.
        Assert.Equal(crashes ? 5f : 0f, r.Rider.CrashTimer);
    }

    [Fact]
    public void The_probe_looks_ahead_on_the_ground_and_ahead_and_down_in_the_air()
    {
        using var t = new TestRuntime();
        var r = Build(t);
        // A yaw of 90 degrees turns forward from +Z to +X, which tells a probe that follows the
        // bike from one fixed to the world axis.
        r.Bike.Transform.Rotation = Vec.Euler(0f, 90f, 0f);
        Fixtures.SetBike(r.Controls, speed: 10f, grounded: true);
        t.Step();
        VectorAssert.Near(new Vector3(1f, 0f, 0f), r.Rider.LastProbeDirection, 1e-4f);

        Fixtures.SetBike(r.Controls, grounded: false);
        t.Step();
        // The downward part is added to the forward direction without normalising, so x stays 1
        // while y becomes -0.25.
        VectorAssert.Near(new Vector3(1f, -0.25f, 0f), r.Rider.LastProbeDirection, 1e-4f);
    }

    [Fact]
    public void Without_an_obstacle_no_speed_is_a_crash()
    {
        using var t = new TestRuntime();
        var r = Build(t);
        // The speed is three times the crash limit, but the obstacle is inactive and the probe
        // answers false. A crash needs both conditions.
        Fixtures.SetBike(r.Controls, speed: 150f, grounded: true);
        t.Step(5);
        Assert.False(r.Controls.Crashed);
    }

    [Fact]
    public void After_the_rest_time_the_rider_is_seated_and_the_bike_reset()
    {
        using var t = new TestRuntime();
        var r = Build(t);
        HitWall(r, 80f);

        // 4.9 seconds falls just short of the 5 second rest and the next 0.2 takes it past, so
        // nothing may be spent at the first check and everything must be done at the second.
        t.StepSeconds(4.9f);
        Assert.True(r.Rider.IsDown);
        Assert.Equal(3, t.Store.GetInt("BikeRest"));
        t.StepSeconds(0.2f);

        Assert.False(r.Rider.IsDown);
        Assert.Same(r.Body, r.Rider.Transform.Parent);
        Assert.Equal(SeatPosition, r.Rider.Transform.LocalPosition);
        Assert.True(r.Limb.IsKinematic);
        Assert.False(r.Controls.Crashed);
        Assert.Equal(1, BikeAnimation.crashesCount);
        // One crash reset takes BikeRest from 3 to 2 and raises the crash count from 0 to 1.
        Assert.Equal(2, t.Store.GetInt("BikeRest"));
        Assert.Equal(ResetPoint, r.Bike.Transform.Position);
        Assert.True(t.Log.Contains(" ------------------------ Reset ------------------ "));
    }

    [Fact]
    public void The_reset_key_while_the_rider_is_down_brings_the_crash_reset_now_and_spends_only_that_one()
    {
        using var t = new TestRuntime();
        var r = Build(t);
        HitWall(r, 80f);
        t.StepSeconds(1f);
        Assert.True(r.Rider.IsDown);

        // Pressed about one second into the rest time. The key is held for a single step, and the
        // short wait after it leaves most of the 5 seconds still to run, so only the key can
        // explain the rider being seated.
        t.Press(KeyCode.F);
        t.Step();
        t.Release(KeyCode.F);
        t.StepSeconds(0.1f);

        Assert.False(r.Rider.IsDown);
        Assert.Same(r.Body, r.Rider.Transform.Parent);
        Assert.Equal(ResetPoint, r.Bike.Transform.Position);
        Assert.Equal(2, t.Store.GetInt("BikeRest"));
        // The rest time running out later spends nothing more.
        t.StepSeconds(5f);
        Assert.Equal(2, t.Store.GetInt("BikeRest"));
        Assert.Equal(1, BikeAnimation.crashesCount);
    }

    [Fact]
    public void The_reset_key_with_the_rider_seated_spends_a_reset_and_puts_the_bike_back()
    {
        using var t = new TestRuntime();
        var r = Build(t);
        t.Press(KeyCode.F);
        t.Step();
        t.Release(KeyCode.F);
        t.Step();

        Assert.Equal(ResetPoint, r.Bike.Transform.Position);
        Assert.Equal(2, t.Store.GetInt("BikeRest"));
        // A reset asked for while seated costs one from BikeRest but does not count as a crash.
        Assert.Equal(0, BikeAnimation.crashesCount);
    }

    [Fact]
    public void At_the_crash_limit_the_level_pauses_behind_the_reset_panel()
    {
        using var t = new TestRuntime();
        var r = Build(t, crashesThreshold: 3);
        // Each round waits out the 5 second rest, so each crash is reset before the next one.
        // Three rounds bring the count to 3 and BikeRest from 3 to 0, with the game still running.
        for (int i = 0; i < 3; i++)
        {
            HitWall(r, 80f);
            t.StepSeconds(5.1f);
        }
        Assert.Equal(3, BikeAnimation.crashesCount);
        Assert.Equal(0, t.Store.GetInt("BikeRest"));
        Assert.Equal(GameState.isGamePlay, r.Controller.currentState);

        // The fourth crash finds the count already at the limit. When its rest time ends, the game
        // pauses and the panel shows instead of a reset, so the count stays 3, BikeRest stays 0
        // and the bike stays crashed.
        HitWall(r, 80f);
        t.StepSeconds(5.1f);

        Assert.Equal(GameState.isPause, r.Controller.currentState);
        Assert.True(r.Panel.ActiveSelf);
        Assert.True(r.Controls.Crashed);
        Assert.Equal(3, BikeAnimation.crashesCount);
        Assert.Equal(0, t.Store.GetInt("BikeRest"));

        // It holds every frame until a reset is approved.
        r.Controller.currentState = GameState.isGamePlay;
        t.Step();
        Assert.Equal(GameState.isPause, r.Controller.currentState);
    }

    [Fact]
    public void An_approved_reset_after_the_crash_limit_resets_twice_in_one_frame()
    {
        using var t = new TestRuntime();
        var r = Build(t, crashesThreshold: 3);
        // Writes the state that three crashes would leave, so a single crash is enough to reach
        // the pause.
        BikeAnimation.crashesCount = 3;
        t.Store.SetInt("BikeRest", 0);
        HitWall(r, 80f);
        t.StepSeconds(5.1f);
        Assert.Equal(GameState.isPause, r.Controller.currentState);
        // With time stopped, as in a paused game, the approval has to work without any scaled time
        // passing. Moving the bike away first makes its return visible.
        t.Runtime.Time.TimeScale = 0f;
        r.Bike.Transform.Position = new Vector3(-7f, 0f, 3f);

        t.Store.SetInt("ResetApproved", 1);
        t.Step();

        Assert.Equal(0, t.Store.GetInt("ResetApproved"));
        // An approved reset alone ends with BikeRest at 2 and the count at 0, as the test after
        // this one shows. The crash still pending accounts for the second reset, which leaves
        // BikeRest at 1 and the count at 1.
        Assert.Equal(1, t.Store.GetInt("BikeRest"));
        Assert.Equal(1, BikeAnimation.crashesCount);
        Assert.False(r.Controls.Crashed);
        Assert.False(r.Panel.ActiveSelf);
        Assert.Equal(GameState.isGamePlay, r.Controller.currentState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(ResetPoint, r.Bike.Transform.Position);
    }

    [Fact]
    public void An_approved_reset_without_a_pending_crash_resets_once()
    {
        using var t = new TestRuntime();
        var r = Build(t);
        // Both counters start away from their expected end values, so the approval has to change
        // them for the test to pass.
        BikeAnimation.crashesCount = 2;
        t.Store.SetInt("BikeRest", 0);

        t.Store.SetInt("ResetApproved", 1);
        t.Step();

        Assert.Equal(2, t.Store.GetInt("BikeRest"));
        Assert.Equal(0, BikeAnimation.crashesCount);
    }

    [Fact]
    public void Below_50_the_steering_value_decays_to_zero_in_a_tenth_of_a_second()
    {
        using var t = new TestRuntime();
        var r = Build(t);
        Fixtures.SetBike(r.Controls, speed: 60f, grounded: true, steer: 1f);
        // The steering follows once the rider counts as grounded (it had been airborne).
        t.Step(2);
        Assert.Equal(1f, r.Animator.GetFloat("right"));

        Fixtures.SetBike(r.Controls, speed: 40f);
        // Falling from 1 to 0 in 0.1 seconds is 10 per second. With steps of 1/60 second that is
        // 1/6 a frame: four frames leave about 0.33, and seven are more than the six needed, so
        // the value must have stopped at exactly zero rather than gone below it.
        t.Step(4);
        Assert.InRange(r.Animator.GetFloat("right"), 0.2f, 0.5f);
        t.Step(3);
        Assert.Equal(0f, r.Animator.GetFloat("right"));
    }

    [Fact]
    public void The_rider_counts_as_airborne_a_fifth_of_a_second_after_the_bike_leaves_the_ground()
    {
        using var t = new TestRuntime();
        var r = Build(t);
        Fixtures.SetBike(r.Controls, speed: 60f, grounded: true, steer: 0.5f);
        t.Step(2);
        Assert.True(r.Animator.GetBool("grounded"));

        Fixtures.SetBike(r.Controls, grounded: false);
        // With steps of 1/60 second, ten frames are about 0.17 seconds, still within the delay of
        // 0.2, and thirteen are about 0.22, just past it. Until then the steering value is kept as
        // well.
        t.Step(10);
        Assert.True(r.Animator.GetBool("grounded"));
        Assert.Equal(0.5f, r.Animator.GetFloat("right"));
        t.Step(3);
        Assert.False(r.Animator.GetBool("grounded"));
        // The steering starts to fade only after the rider counts as airborne, so one more frame
        // is needed to see it drop.
        t.Step();
        Assert.True(r.Animator.GetFloat("right") < 0.5f);
    }

    /// <summary>
    /// In gear 3 the right side is pinned at both speeds, but the left foot is pinned at 40 and
    /// free at 30. Gear 0 frees both feet and the right hand, while gear -1 frees only the left
    /// foot. In gears 0 and -1 the animator gets the speed with its sign turned, so 10 becomes -10.
    /// </summary>
    [Theory]
    [InlineData(3, 40f, 40f, true, true)]
    [InlineData(3, 30f, 30f, true, false)]
    [InlineData(0, 10f, -10f, false, false)]
    [InlineData(-1, 0.5f, -0.5f, true, false)]
    public void Hands_and_feet_follow_the_grips_and_pegs(int gear, float speed, float animatorSpeed, bool rightSidePinned, bool leftFootPinned)
    {
        using var t = new TestRuntime();
        var r = Build(t);
        Fixtures.SetBike(r.Controls, speed: speed, gear: gear, grounded: true);
        // Move the grips so that a pinned goal is told apart from one left where it was.
        foreach (var g in r.Grips) g.LocalPosition += new Vector3(0f, 0f, 0.05f);
        t.Step();

        Assert.Equal(animatorSpeed, r.Animator.GetFloat("speed"));
        // The left hand has no column in the data because it stays on its grip in all four rows.
        Assert.Equal(r.Grips[1].Position, r.Animator.GetIKPosition(AvatarIKGoal.LeftHand));
        // Comparing the expected flag with the result of the equality lets one line prove both
        // cases: pinned goals match the moved grip, released ones must not.
        Assert.Equal(rightSidePinned, r.Animator.GetIKPosition(AvatarIKGoal.RightHand) == r.Grips[0].Position);
        Assert.Equal(rightSidePinned, r.Animator.GetIKPosition(AvatarIKGoal.RightFoot) == r.Grips[2].Position);
        Assert.Equal(leftFootPinned, r.Animator.GetIKPosition(AvatarIKGoal.LeftFoot) == r.Grips[3].Position);
        // A released goal keeps full weight; only its target stops following the grip.
        foreach (var goal in Enum.GetValues<AvatarIKGoal>())
        {
            Assert.Equal(1f, r.Animator.GetIKPositionWeight(goal));
            Assert.Equal(1f, r.Animator.GetIKRotationWeight(goal));
        }
    }

    [Fact]
    public void With_pinning_off_only_the_right_hand_lets_go()
    {
        using var t = new TestRuntime();
        var r = Build(t);
        r.Rider.ikActive = false;
        t.Step();
        Assert.Equal(0f, r.Animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0f, r.Animator.GetIKRotationWeight(AvatarIKGoal.RightHand));
        foreach (var goal in new[] { AvatarIKGoal.LeftHand, AvatarIKGoal.LeftFoot, AvatarIKGoal.RightFoot })
            Assert.Equal(1f, r.Animator.GetIKPositionWeight(goal));
    }

    [Fact]
    public void The_race_crash_speed_reaches_the_spawned_rider()
    {
        using var t = new TestRuntime();
        var r = Build(t);
        // The options reach the rider through the controller's player reference, so it must be set
        // before the wait in which the new speed is passed on.
        r.Controller.playerRef = r.Bike;
        var options = t.Make<RaceOptions>("RaceOptions");
        options._controller = r.Controller;
        options.ChangedCrashSpeed = 90f;
        t.StepSeconds(3.1f);
        Assert.Equal(90f, r.Rider.CrashSpeed);

        // 85 would be a crash at the default limit of 50, but lies below the new limit of 90.
        HitWall(r, 85f);
        Assert.False(r.Controls.Crashed);
    }

    [Fact]
    public void The_second_rider_keeps_its_own_count_and_only_pauses_at_the_limit()
    {
        using var t = new TestRuntime();
        // With a limit of 1, the first crash is still reset and the second already meets the
        // limit.
        var controller = Fixtures.Controller(t, crashesThreshold: 1);
        var panel = t.Make("ResetPanel");
        panel.Tag = "ResetPanel";
        var points = t.Make("ResetPoints");
        t.Make("Point", points.Transform).Transform.Position = ResetPoint;
        var resets = t.Make<carReset>("ResetService");
        resets.resetParent = points.Transform;
        var bike = Fixtures.Player(t);
        var controls = bike.AddComponent<MotorbikeController>();
        controls.Enabled = false;
        var riderObject = t.Make("Rider", bike.Transform);
        riderObject.AddComponent<Animator>();
        riderObject.SetActive(false);
        var rider = riderObject.AddComponent<ProbedRider1>();
        rider.myBike = bike.Transform;
        rider.player = riderObject.Transform;
        rider.eventPoint = t.Make("EventPoint", bike.Transform).Transform;
        riderObject.SetActive(true);
        // An arbitrary value in the primary rider's static count. It must still be 7 at the end,
        // which proves that the two riders do not share a count.
        BikeAnimation.crashesCount = 7;
        t.StepSeconds(5.1f);
        // Unlike the primary rider, this one leaves the panel showing after start-up.
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0, BikeAnimation1.crashesCount);

        // The first crash is reset, which takes the count from 0 to 1 and BikeRest from 3 to 2.
        // The second finds the count at the limit and only pauses, so neither number changes again
        // and the bike stays crashed.
        for (int crash = 1; crash <= 2; crash++)
        {
            rider.WallAhead = true;
            Fixtures.SetBike(controls, speed: 80f, grounded: true);
            t.Step();
            rider.WallAhead = false;
            Fixtures.SetBike(controls, speed: 0f);
            t.StepSeconds(5.1f);
        }

        Assert.Equal(1, BikeAnimation1.crashesCount);
        Assert.Equal(7, BikeAnimation.crashesCount);
        Assert.Equal(2, t.Store.GetInt("BikeRest"));
        Assert.Equal(GameState.isPause, controller.currentState);
        Assert.True(controls.Crashed);

        // No approval step: an approval is left for the primary rider.
        t.Store.SetInt("ResetApproved", 1);
        t.Step();
        Assert.Equal(1, t.Store.GetInt("ResetApproved"));
    }
}
