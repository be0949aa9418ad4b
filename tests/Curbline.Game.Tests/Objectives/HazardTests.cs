/*
 * Checks the things that can end or mark a run: water, fences, the tilt monitor and speed traps.
 * Small subclasses expose the trigger and collision handlers, so a test can report a contact
 * directly without moving bodies. Several components look up the controller, bike or dashboard
 * some seconds after starting, so the tests step past that delay, or deliberately stay short of
 * it. The game mode and the total speed are passed through the store.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Objectives;

public sealed class ReachableWater : waterDestroy
{
    public void Enter(Collider other) => OnTriggerEnter(other);
}

public sealed class ReachableFence : fenceScript
{
    /// <summary>
    /// The contact vectors are placeholders; the tests vary just the collider that was hit.
    /// </summary>
    public void Hit(Collider other) => OnCollisionEnter(new Collision(other, Vector3.Zero, Vector3.Zero, Vector3.UnitY));
}

public sealed class ReachableSpeedTrap : SpeedDectection
{
    public void Enter(Collider other) => OnTriggerEnter(other);
}

public class HazardTests
{
    /// <summary>
    /// A collider tagged as traffic, used to show that a hazard ignores anything but the player.
    /// </summary>
    private static Collider Traffic(TestRuntime t)
    {
        var go = t.Make("AICar");
        go.Tag = "AI";
        return go.AddComponent<BoxCollider>();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Water_ends_the_run_for_the_player_in_every_mode(int mode)
    {
        using var t = new TestRuntime();
        t.Store.SetInt("mode", mode);
        var controller = Fixtures.Controller(t);
        var water = t.Make<ReachableWater>("Water");
        water.s = controller;
        var bike = Fixtures.Player(t).AddComponent<BoxCollider>();

        // Traffic goes first, because once the bike has ended the run an effect of traffic could
        // no longer be seen.
        water.Enter(Traffic(t));
        Assert.Equal(GameState.isGamePlay, controller.currentState);

        water.Enter(bike);
        Assert.Equal(GameState.isGameOver, controller.currentState);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Fences_end_the_run_in_free_roam_only(int mode, bool ends)
    {
        using var t = new TestRuntime();
        t.Store.SetInt("mode", mode);
        var controller = Fixtures.Controller(t);
        var fence = t.Make<ReachableFence>("Fence");
        var bike = Fixtures.Player(t).AddComponent<BoxCollider>();
        // By now the fence has found the controller; the test below shows that a hit at 4 s still
        // does nothing.
        t.StepSeconds(5.1f);

        fence.Hit(Traffic(t));
        Assert.Equal(GameState.isGamePlay, controller.currentState);

        fence.Hit(bike);
        // In the other modes the hit is not even logged.
        Assert.Equal(ends, t.Log.Contains("Collision took place"));
        Assert.Equal(ends ? GameState.isGameOver : GameState.isGamePlay, controller.currentState);
    }

    [Fact]
    public void A_fence_touched_before_the_controller_is_found_cannot_end_the_run()
    {
        using var t = new TestRuntime();
        t.Store.SetInt("mode", 1);
        var controller = Fixtures.Controller(t);
        var fence = t.Make<ReachableFence>("Fence");
        var bike = Fixtures.Player(t).AddComponent<BoxCollider>();
        t.StepSeconds(4f);
        // Setting up may already have logged errors, so the early hit is judged by the count not
        // growing.
        int errors = t.Errors.Count;

        fence.Hit(bike);

        Assert.Equal(GameState.isGamePlay, controller.currentState);
        Assert.Equal(errors, t.Errors.Count);
    }

    /// <summary>
    /// Angles run from 0 to 360, so 300 is a lean of 60 the other way. Both limits are exclusive:
    /// 60 and 300 do not count as tipped, while 60.5 and 299.5 do.
    /// </summary>
    [Theory]
    [InlineData(1, 90f, 0f, true)]
    [InlineData(1, 0f, 90f, true)]
    [InlineData(1, 60f, 0f, false)]
    [InlineData(1, 300f, 0f, false)]
    [InlineData(1, 0f, 60f, false)]
    [InlineData(1, 0f, 300f, false)]
    [InlineData(1, 60.5f, 0f, true)]
    [InlineData(1, 0f, 299.5f, true)]
    [InlineData(1, 0f, 0f, false)]
    [InlineData(0, 90f, 0f, false)]
    public void The_tilt_monitor_reports_after_four_seconds_on_the_side_in_free_roam(int mode, float roll, float pitch, bool reports)
    {
        using var t = new TestRuntime();
        t.Store.SetInt("mode", mode);
        Fixtures.Controller(t);
        var bike = Fixtures.Player(t);
        var monitor = t.Make<truckflip>("TiltMonitor");
        // The monitor does not count during its first seconds, so the bike is tipped only once
        // that time is over.
        t.StepSeconds(10.1f);
        bike.Transform.Rotation = Vec.Euler(pitch, 0f, roll);

        // 3.9 s and then 3.9 + 0.6 = 4.5 s bracket the four seconds needed for a report.
        t.StepSeconds(3.9f);
        Assert.False(t.Log.Contains("level fail due to rotation"));
        t.StepSeconds(0.6f);

        Assert.Equal(reports, t.Log.Contains("level fail due to rotation"));
        if (reports)
        {
            // Every frame after the fourth second, and the run goes on.
            Assert.InRange(t.Log.Count("level fail due to rotation"), 25, 40);
            Assert.Equal(GameState.isGamePlay, FindController(t).currentState);
        }
        else if (mode == 1)
        {
            // In free roam a lean within the limits must add no time at all, not merely too little
            // to report.
            Assert.Equal(0f, monitor.TippedTime);
        }
    }

    [Fact]
    public void The_tilt_monitor_counts_both_axes_and_never_forgets()
    {
        using var t = new TestRuntime();
        t.Store.SetInt("mode", 1);
        Fixtures.Controller(t);
        var bike = Fixtures.Player(t);
        var monitor = t.Make<truckflip>("TiltMonitor");
        // The bike lies on its side from the start, yet the first 9 s must add nothing.
        bike.Transform.Rotation = Vec.Euler(0f, 0f, 90f);
        t.StepSeconds(9f);
        Assert.Equal(0f, monitor.TippedTime);
        t.StepSeconds(1.1f);

        // Pitch 80 and roll 100 are both past 60, so a single step adds two frames of tipped time.
        bike.Transform.Rotation = Vec.Euler(80f, 0f, 100f);
        float before = monitor.TippedTime;
        t.Step();
        Assert.Equal(before + 2 * TestRuntime.Frame, monitor.TippedTime, 4);

        // Standing upright again stops the count but does not reset it, so separate tips add up.
        bike.Transform.Rotation = Quaternion.Identity;
        float tipped = monitor.TippedTime;
        t.StepSeconds(2f);
        Assert.Equal(tipped, monitor.TippedTime);
    }

    private static GameControllerScript FindController(TestRuntime t) => GameObject.FindObjectOfType<GameControllerScript>()!;

    [Fact]
    public void Speed_traps_add_up_the_photographed_speeds()
    {
        using var t = new TestRuntime();
        // A total left from an earlier run, which the traps have to clear when they start.
        t.Store.SetInt("TotalSpeed", 999);
        var bikeObject = Fixtures.Player(t);
        var bikeCollider = bikeObject.AddComponent<BoxCollider>();
        var gui = bikeObject.AddComponent<BikeGUI>();
        gui.speedText = t.Make("Speed").AddComponent<UIText>();
        var secured = t.Make("Secured").AddComponent<UIText>();
        var flash = t.Make("Flash");
        flash.SetActive(false);
        var traps = new ReachableSpeedTrap[2];
        var values = new UIText[2];
        // The traps share the total's text and the flash, but have a value text each.
        for (int i = 0; i < 2; i++)
        {
            traps[i] = t.Make<ReachableSpeedTrap>($"Trap{i}");
            values[i] = t.Make($"Value{i}").AddComponent<UIText>();
            values[i].Enabled = false;
            traps[i].SpeedValue = values[i];
            traps[i].SecuredSpeed = secured;
            traps[i].CameraFlash = flash;
        }
        t.Step();
        Assert.Equal(0, t.Store.GetInt("TotalSpeed"));
        // The traps need this time to find the dashboard; the test below shows that after 1 s they
        // have not.
        t.StepSeconds(2.1f);
        Assert.Same(gui, traps[0].BikeSpeedScript);

        // A trap takes the speed from the dashboard's text at the moment of entry, so the text is
        // changed between entries: 120 + 95 = 215. The traffic entry in between must not count the
        // 120 again.
        gui.speedText.Text = "120";
        traps[0].Enter(bikeCollider);
        traps[0].Enter(Traffic(t));
        gui.speedText.Text = "95";
        traps[1].Enter(bikeCollider);

        Assert.Equal(215, t.Store.GetInt("TotalSpeed"));
        Assert.Equal("215", secured.Text);
        Assert.Equal("120", values[0].Text);
        Assert.True(values[0].Enabled);
        Assert.Equal("95", values[1].Text);
        Assert.True(flash.ActiveSelf);
        Assert.True(t.Log.Contains("Hey there. How are you guys doing?"));
        Assert.True(t.Log.Contains("Speed Text  is  120"));
        // This message carries the running total and not the second speed of 95.
        Assert.True(t.Log.Contains("Speed Text  is  215"));
    }

    [Fact]
    public void A_trap_before_the_dashboard_is_found_photographs_nothing()
    {
        using var t = new TestRuntime();
        var bikeObject = Fixtures.Player(t);
        var bikeCollider = bikeObject.AddComponent<BoxCollider>();
        var gui = bikeObject.AddComponent<BikeGUI>();
        gui.speedText = t.Make("Speed").AddComponent<UIText>();
        gui.speedText.Text = "80";
        var trap = t.Make<ReachableSpeedTrap>("Trap");
        t.StepSeconds(1f);
        int errors = t.Errors.Count;

        trap.Enter(bikeCollider);

        Assert.Equal(0, t.Store.GetInt("TotalSpeed"));
        Assert.Equal(errors, t.Errors.Count);
    }
}
