/*
 * Runs real levels in a test runtime and checks the words, panels and clocks the rider sees. Each
 * test that loads a level makes its own runtime and passes it to Ride, which steps the level into
 * gameplay and hands back the controller, the feedback component and the bike. Tests about the bay
 * then use Place to put the bike at a chosen spot, while the others trigger a crash, a banner or a
 * time-out directly. Assertions read the live widgets, so some frames must be stepped between a
 * change and its check.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>What the level tells the rider: the hold counting down in the bay, which way to move when near
/// it, to turn on a facing bay entered the wrong way round, what a crash cost, and why the run ended.</summary>
public class RideFeedbackTests
{
    /// <summary>
    /// The caller keeps ownership of the runtime and must dispose of it only after its last use of
    /// the returned objects. The vehicle choice goes into the store before the scene loads, so it
    /// is there when the level spawns the bike.
    /// </summary>
    private static (GameControllerScript Gc, RideFeedback Feedback, Transform Bike) Ride(TestRuntime t, int buildIndex)
    {
        GameContent.Register(t.Runtime);
        t.Store.SetInt("SelectedVehicle", 0);
        t.Runtime.LoadSceneNow(buildIndex);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        // The predicate also acts: it picks scheme 0 when the choice is offered, without which the
        // level would wait there. Gameplay alone is not enough to stop, as the bike must be alive
        // too; the limit is 900 frames, or 15 seconds.
        Assert.True(t.StepUntil(() =>
        {
            if (gc.currentState == GameState.isControlSelection) gc.selectControls(0);
            return gc.currentState == GameState.isGamePlay && gc.playerRef.IsAlive();
        }, 60 * 15));
        t.StepSeconds(5.5f);
        return (gc, GameObject.FindObjectOfType<RideFeedback>()!, gc.playerRef!.Transform);
    }

    /// <summary>
    /// Clears both velocities first, so motion from before the move cannot carry the bike off the
    /// spot. The bike is set down 0.35 above the ground point, upright, and three frames let
    /// physics and the hint catch up.
    /// </summary>
    private static void Place(TestRuntime t, Transform bike, Spot at)
    {
        var body = bike.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        bike.SetPositionAndRotation(at.Position + new Vector3(0, 0.35f, 0), Vec.Euler(0, at.Heading, 0));
        t.Step(3);
    }

    /// <summary>Where the bike stands near the bay of level 1 (metres along the bay's heading), and the hint.</summary>
    public static TheoryData<float, float, string> NearBay => new()
    {
        { -6f, 0f, RideFeedback.MoveForward },
        { 6f, 0f, RideFeedback.BackUp },
        { -5f, 180f, RideFeedback.BackUp },
    };

    [Theory]
    [MemberData(nameof(NearBay))]
    public void Near_the_bay_but_not_in_it_the_hint_says_which_way_to_move(float along, float turn, string hint)
    {
        using var t = new TestRuntime();
        var (_, f, bike) = Ride(t, 1);
        var bay = Levels.ByBuildIndex(1).Destination.Bay;
        var at = bay.Ahead(along);
        // The offset follows the bay's own heading, and the turn is applied afterwards to the bike
        // alone. With -5 and 180 the bike stands 5 m short of the bay facing away from it, so
        // backing up is what brings it in.
        Place(t, bike, at with { Heading = bay.Heading + turn });
        Assert.True(f.hintPanel!.ActiveSelf);
        Assert.Equal(hint, f.hintText!.Text);
    }

    [Fact]
    public void In_the_bay_the_hold_counts_down_and_far_from_it_nothing_is_shown()
    {
        using var t = new TestRuntime();
        var (_, f, bike) = Ride(t, 1);
        var bay = Levels.ByBuildIndex(1).Destination.Bay;
        // Checked far away first, so the panel seen later must have been switched on by the bay.
        Place(t, bike, bay.Ahead(-30));
        Assert.False(f.hintPanel!.ActiveSelf);

        Place(t, bike, bay);
        t.StepSeconds(0.5f);
        Assert.True(f.hintPanel.ActiveSelf);
        Assert.StartsWith(RideFeedback.StayInBay, f.hintText!.Text, StringComparison.Ordinal);
        // About 0.55 seconds have passed since the bike was placed: three frames plus half a
        // second. The range shows a hold under way, neither just begun nor complete.
        Assert.InRange(f.holdFill!.FillAmount, 0.2f, 0.5f);
    }

    /// <summary>The facing bays: the square's (ride round and in) and the loading dock (back the trailer in).</summary>
    public static TheoryData<int, string> FacingBays => new()
    {
        { 3, RideFeedback.TurnAround },
        { 4, RideFeedback.BackTrailerIn },
    };

    [Theory]
    [MemberData(nameof(FacingBays))]
    public void On_the_facing_bay_entered_the_wrong_way_round_the_hint_says_turn_around(int buildIndex, string hint)
    {
        using var t = new TestRuntime();
        var (_, f, bike) = Ride(t, buildIndex);
        var bay = Levels.ByBuildIndex(buildIndex).Destination.Bay;
        // Same spot as the bay, with only the heading reversed, so position cannot be what
        // triggers the hint.
        Place(t, bike, bay with { Heading = bay.Heading + 180f });
        Assert.Equal(hint, f.hintText!.Text);
    }

    [Fact]
    public void A_crash_reset_says_what_it_cost()
    {
        using var t = new TestRuntime();
        var (_, f, _) = Ride(t, 1);
        // No collision happens here: the count is raised by hand, then the reset is called as a
        // crash would need.
        BikeAnimation.crashesCount++;
        GameObject.FindObjectOfType<carReset>()!.ResetCar();
        t.Step(2);
        Assert.True(f.noticePanel!.ActiveSelf);
        Assert.Equal("Crash! One reset used: 2 resets left.", f.noticeText!.Text);
        t.StepSeconds(3f);
        Assert.False(f.noticePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(6, "Great Job")]
    [InlineData(11, "Gate Counter")]
    public void The_banner_under_the_top_bar_leaves_the_clock_and_the_distance_readable(int buildIndex, string banner)
    {
        using var t = new TestRuntime();
        var (_, f, _) = Ride(t, buildIndex);
        var hud = f.noticePanel!.Transform.Parent!;
        var shown = hud.Find(banner)!;
        // Switched on directly, so the level need not be played to the point where the banner
        // appears.
        shown.GameObject.SetActive(true);
        var r = shown.GetComponent<Widget>()!.ScreenRect;
        foreach (var name in new[] { "Top Bar", "Distance Panel" })
        {
            var o = hud.Find(name)!.GetComponent<Widget>()!.ScreenRect;
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so a banner ending at 100 beside a panel starting at 100 passes.
            Assert.False(r.X < o.XMax && o.X < r.XMax && r.Y < o.YMax && o.Y < r.YMax, $"'{banner}' at {r} covers '{name}' at {o}");
        }
    }

    [Fact]
    public void The_crash_penalty_rises_in_view_clear_of_the_distance_and_the_crash_notice()
    {
        using var t = new TestRuntime();
        var (gc, f, _) = Ride(t, 1);
        var shake = gc.cameraObj!.GetComponent<CameraShake>()!;
        var penalty = shake.scoreDeduction!.GetComponent<UIText>()!;
        var distance = f.noticePanel!.Transform.Parent!.Find("Distance Panel")!.GetComponent<Widget>()!;
        f.Notice("Crash! One reset used: 2 resets left.");
        shake.DoShake();
        int seen = 0;
        // The overlap is checked in every frame the penalty is visible, since it moves. The wait
        // ends once it has been seen and has hidden again, or after 240 frames.
        t.StepUntil(() =>
        {
            if (!penalty.GameObject.ActiveInHierarchy) return seen > 0;
            seen++;
            var r = penalty.ScreenRect;
            foreach (var over in new[] { distance, f.noticePanel.GetComponent<Widget>()! })
            {
                var o = over.ScreenRect;
                Assert.False(r.X < o.XMax && o.X < r.XMax && r.Y < o.YMax && o.Y < r.YMax, $"the penalty at {r} is behind '{over.Name}' at {o}");
            }
            return false;
        }, 60 * 4);
        // Guards against an empty pass: a penalty that never appeared would skip all the overlap
        // checks above.
        Assert.True(seen > 30, $"the penalty showed for {seen} frames");
    }

    [Fact]
    public void The_time_out_screen_says_time_is_up()
    {
        using var t = new TestRuntime();
        var (gc, _, _) = Ride(t, 1);
        // Whole seconds, as every level's limit is: the last tick takes the clock to 0 exactly.
        GameControllerScript.presentLevelTimer = 2f;
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isGameOver, 60 * 5));
        t.Step(2);
        // Inactive children are included, so the line is found whether or not the dialogue is
        // showing; its visibility is asserted separately.
        var line = gc.gameOverDialogue!.GetComponentsInChildren<UIText>(true).First(x => x.Name == "Sorry");
        Assert.Equal(LevelControllerBase.TimeUpReason, line.Text);
        Assert.True(gc.gameOverDialogue.ActiveSelf);
        Assert.Equal("00:00", gc.gameOverTime!.Text);
        Assert.Equal("00:00", gc.gameTime!.Text);
    }
}
