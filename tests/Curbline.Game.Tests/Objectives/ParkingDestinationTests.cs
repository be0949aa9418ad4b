/*
 * Checks the two parking destinations, which clear the level once the player's vehicle has stayed
 * inside long enough. Build sets up one destination with its sign, cube and bike and steps once so
 * that everything has started; Enter and Exit then report contacts directly, and stepping time
 * lets the hold run. How a completed hold ends depends on the scene and on the total speed in the
 * store, which a test has to set before the hold completes.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Objectives;

/// <summary>
/// Makes the trigger handlers callable, so entering and leaving can be timed exactly without
/// physics.
/// </summary>
public sealed class ReachableFinalDestination : FinalDestination
{
    public void Enter(Collider other) => OnTriggerEnter(other);
    public void Exit(Collider other) => OnTriggerExit(other);
}

public sealed class ReachableFinalDestination1 : FinalDestination1
{
    public void Enter(Collider other) => OnTriggerEnter(other);
    public void Exit(Collider other) => OnTriggerExit(other);
}

public class ParkingDestinationTests
{
    private sealed record Spot(GameControllerScript Controller, ParkingDestination Destination, Collider Bike, GameObject Sign, GameObject Cube);

    /// <summary>
    /// The target applies only to the speed destination, where it defaults to 200; a plain
    /// destination ignores it.
    /// </summary>
    private static Spot Build(TestRuntime t, bool speedLevel = false, bool reverseParking = false, int scene = 3, int? target = null)
    {
        Fixtures.InScene(t, scene);
        var controller = Fixtures.Controller(t);
        var sign = t.Make("ParkingSign");
        var cube = t.Make("UpDownCube");
        var go = t.Make("Destination");
        go.AddComponent<BoxCollider>().IsTrigger = true;
        ParkingDestination d;
        if (speedLevel)
        {
            var d1 = go.AddComponent<ReachableFinalDestination1>();
            d1.TargteSpeed = target ?? 200;
            d = d1;
        }
        else
        {
            d = go.AddComponent<ReachableFinalDestination>();
        }
        d.parkingSign = sign;
        d.upDownCubes = [cube];
        d.desiredTag = "Player";
        d.reverseParking = reverseParking;
        d.gameManagerScript = controller;
        var bike = Fixtures.Player(t).AddComponent<BoxCollider>();
        // Starts the components, so delays counted from the start begin here and not at the test's
        // first entry.
        t.Step();
        return new Spot(controller, d, bike, sign, cube);
    }

    /// <summary>
    /// The base type does not offer the test's Enter method, so the call is chosen by the concrete
    /// type. Any third kind of destination would fail at the cast.
    /// </summary>
    private static void Enter(Spot s, Collider c)
    {
        if (s.Destination is ReachableFinalDestination d) d.Enter(c);
        else ((ReachableFinalDestination1)s.Destination).Enter(c);
    }

    private static void Exit(Spot s, Collider c)
    {
        if (s.Destination is ReachableFinalDestination d) d.Exit(c);
        else ((ReachableFinalDestination1)s.Destination).Exit(c);
    }

    [Fact]
    public void Holding_for_1_7_seconds_clears_the_level_and_switches_the_destination_off()
    {
        using var t = new TestRuntime();
        var s = Build(t);
        Enter(s, s.Bike);

        // 1.65 s and then 1.75 s bracket the 1.7 s hold.
        t.StepSeconds(1.65f);
        Assert.Equal(GameState.isGamePlay, s.Controller.currentState);
        t.StepSeconds(0.1f);

        Assert.Equal(GameState.isLevelClear, s.Controller.currentState);
        Assert.False(s.Destination.GameObject.ActiveSelf);
        Assert.True(FinalDestination.reached);
        Assert.True(t.Log.Contains("Next Objective"));
    }

    [Fact]
    public void Leaving_within_the_hold_cancels_it_and_the_next_entry_starts_from_zero()
    {
        using var t = new TestRuntime();
        var s = Build(t);
        Enter(s, s.Bike);
        t.StepSeconds(1.5f);
        Exit(s, s.Bike);
        Assert.False(s.Destination.Holding);
        Assert.Equal(0f, s.Destination.HeldTime);

        Enter(s, s.Bike);
        // The two stays add up to 3 s, so held time that survived leaving would have cleared the
        // level here.
        t.StepSeconds(1.5f);
        Assert.Equal(GameState.isGamePlay, s.Controller.currentState);
        Assert.True(s.Destination.GameObject.ActiveSelf);
        t.StepSeconds(0.3f);
        Assert.Equal(GameState.isLevelClear, s.Controller.currentState);
    }

    [Fact]
    public void A_second_entry_while_holding_does_not_restart_the_hold()
    {
        using var t = new TestRuntime();
        var s = Build(t);
        Enter(s, s.Bike);
        t.StepSeconds(1f);
        Enter(s, s.Bike);
        // 1.75 s after the first entry but 0.75 s after the second, so a restarted hold would not
        // be complete.
        t.StepSeconds(0.75f);
        Assert.Equal(GameState.isLevelClear, s.Controller.currentState);
    }

    [Fact]
    public void Objects_without_the_wanted_tag_neither_start_nor_cancel_the_hold()
    {
        using var t = new TestRuntime();
        var s = Build(t);
        var traffic = t.Make("Traffic");
        traffic.Tag = "AI";
        var trafficCollider = traffic.AddComponent<BoxCollider>();

        Enter(s, trafficCollider);
        Assert.False(s.Destination.Holding);

        Enter(s, s.Bike);
        t.StepSeconds(1f);
        // The tag is checked on leaving too; otherwise passing traffic would cancel the player's
        // hold.
        Exit(s, trafficCollider);
        Assert.True(s.Destination.Holding);
        t.StepSeconds(0.75f);
        Assert.Equal(GameState.isLevelClear, s.Controller.currentState);
    }

    /// <summary>
    /// The limit is exclusive on both sides: 44.5 is accepted, while 45 and -45 are refused.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, true)]
    [InlineData(-30f, true)]
    [InlineData(44.5f, true)]
    [InlineData(45f, false)]
    [InlineData(-45f, false)]
    [InlineData(45.5f, false)]
    [InlineData(90f, false)]
    [InlineData(180f, false)]
    public void A_reverse_parking_spot_wants_the_vehicle_within_45_degrees_of_the_reverse_heading(float offDegrees, bool accepted)
    {
        using var t = new TestRuntime();
        var s = Build(t, reverseParking: true);
        // The spot faces +Z; the vehicle must face -Z (reversed in).
        s.Destination.Transform.Rotation = Quaternion.Identity;
        // An offset of 30 gives a heading of 210, which is 30 degrees away from facing straight
        // out.
        s.Bike.Transform.Rotation = Vec.Euler(0f, 180f + offDegrees, 0f);

        Enter(s, s.Bike);

        Assert.Equal(accepted, s.Destination.Holding);
        // The angle is logged without its sign and whether or not the vehicle is accepted, so -30
        // has to appear as about 30.
        Assert.Contains(t.Log.Messages, m => float.TryParse(m, System.Globalization.CultureInfo.InvariantCulture, out var a) && MathF.Abs(a - MathF.Abs(offDegrees)) < 0.01f);
    }

    [Fact]
    public void A_plain_spot_accepts_any_heading()
    {
        using var t = new TestRuntime();
        var s = Build(t);
        // A reverse parking spot refuses a vehicle standing 90 degrees off.
        s.Bike.Transform.Rotation = Vec.Euler(0f, 90f, 0f);
        Enter(s, s.Bike);
        Assert.True(s.Destination.Holding);
    }

    /// <summary>
    /// The limit is exclusive: in scene 8 a total of 370 fails and 371 clears. Scenes 3 and 11
    /// ignore the speed and clear even with 0.
    /// </summary>
    [Theory]
    [InlineData(8, 371, GameState.isLevelClear)]
    [InlineData(8, 370, GameState.isGameOver)]
    [InlineData(6, 0, GameState.isGameOver)]
    [InlineData(10, 400, GameState.isLevelClear)]
    [InlineData(3, 0, GameState.isLevelClear)]
    [InlineData(11, 0, GameState.isLevelClear)]
    public void The_plain_destination_in_speed_levels_needs_more_than_370(int scene, int totalSpeed, GameState outcome)
    {
        using var t = new TestRuntime();
        var s = Build(t, scene: scene);
        t.Store.SetInt("TotalSpeed", totalSpeed);
        Enter(s, s.Bike);
        t.StepSeconds(1.8f);
        Assert.Equal(outcome, s.Controller.currentState);
    }

    /// <summary>
    /// Praise needs at least the target, clearing needs more than it, so exactly 200 is praised and
    /// still ends in game over.
    /// </summary>
    [Theory]
    [InlineData(199, false, GameState.isGameOver)]
    [InlineData(200, true, GameState.isGameOver)]
    [InlineData(201, true, GameState.isLevelClear)]
    public void The_speed_destination_praises_at_the_target_but_clears_only_above_it(int totalSpeed, bool praised, GameState outcome)
    {
        using var t = new TestRuntime();
        var s = Build(t, speedLevel: true, target: 200);
        var d = (FinalDestination1)s.Destination;
        d.greatjob = t.Make("GreatJob");
        d.greatjob.SetActive(false);
        d.SorryMessageOld = t.Make("SorryOld");
        d.SorryMessageNew = t.Make("SorryNew");
        d.SorryMessageNew.SetActive(false);
        t.Store.SetInt("TotalSpeed", totalSpeed);
        // The praise depends on the total alone and appears before the vehicle enters.
        t.Step();
        Assert.Equal(praised, d.greatjob.ActiveSelf);

        Enter(s, s.Bike);
        t.StepSeconds(1.8f);

        Assert.Equal(outcome, s.Controller.currentState);
        bool failed = outcome == GameState.isGameOver;
        // Failing swaps the old message for the new one; success leaves both as they were.
        Assert.Equal(!failed, d.SorryMessageOld.ActiveSelf);
        Assert.Equal(failed, d.SorryMessageNew.ActiveSelf);
        Assert.True(t.Log.Contains("Next Objective"));
    }

    [Fact]
    public void The_praise_is_shown_only_once()
    {
        using var t = new TestRuntime();
        var s = Build(t, speedLevel: true, target: 100);
        var d = (FinalDestination1)s.Destination;
        d.greatjob = t.Make("GreatJob");
        d.greatjob.SetActive(false);
        t.Store.SetInt("TotalSpeed", 150);
        t.Step();
        Assert.True(d.greatjob.ActiveSelf);
        // Hidden by hand while the total is still above the target, so a repeated praise would
        // show up.
        d.greatjob.SetActive(false);
        t.Step(5);
        Assert.False(d.greatjob.ActiveSelf);
    }

    [Fact]
    public void A_paused_level_does_not_complete_the_hold()
    {
        using var t = new TestRuntime();
        var s = Build(t);
        Enter(s, s.Bike);
        t.StepSeconds(1f);
        // The hold has run for 1 s. Three more seconds would complete it if it ignored the time
        // scale; instead it freezes without being cancelled.
        t.Runtime.Time.TimeScale = 0f;
        t.StepSeconds(3f);
        Assert.Equal(GameState.isGamePlay, s.Controller.currentState);
        Assert.True(s.Destination.Holding);
    }

    [Fact]
    public void The_sign_shows_at_the_first_check_after_the_hold_starts_and_hides_after_leaving()
    {
        using var t = new TestRuntime();
        var s = Build(t);
        // The level started one frame ago; the first check runs 5 seconds after start.
        Enter(s, s.Bike);
        t.StepSeconds(1f);
        Exit(s, s.Bike);
        // About 4.9 s have passed. The sign was created visible and no check has run yet, so it
        // still shows although the bike has left.
        t.StepSeconds(3.9f);
        Assert.True(s.Sign.ActiveSelf);
        Assert.True(s.Cube.ActiveSelf);

        // The first check has now run and hides the sign, because nobody is holding.
        t.StepSeconds(0.2f);
        Assert.False(s.Sign.ActiveSelf);

        Enter(s, s.Bike);
        // After the first check they come about a second apart, so entering does not show the sign
        // at once.
        t.StepSeconds(0.5f);
        Assert.False(s.Sign.ActiveSelf);
        // The next check, about 6 s after the start, finds the hold running. That hold is 1.05 s
        // old, short of the 1.7 s that would clear the level.
        t.StepSeconds(0.55f);
        Assert.True(s.Sign.ActiveSelf);
        Assert.False(s.Cube.ActiveSelf);

        Exit(s, s.Bike);
        t.StepSeconds(1.05f);
        Assert.False(s.Sign.ActiveSelf);
        // The cube was hidden when the sign appeared and does not come back when the sign goes.
        Assert.False(s.Cube.ActiveSelf);
    }
}
