/*
 * Builds a small level of trigger gates with a parking spot at the end and moves a tagged body
 * through it. Build places the objects, adds the Checkpoints component to their parent and runs
 * the first steps; the tests then call PassThrough or Put and let time pass before they look.
 * Progress is read from the static Checkpoints.checkpointCount, the arrow's target and which gates
 * are alive or shown. Because the count is static, a test has to build its own chain before
 * reading it.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Objectives;

/// <summary>A chain of checkpoints is passed in order: only the one the arrow points at can be seen and
/// passed, and the parking spot at the end switches on once the last checkpoint is behind the player.</summary>
public class CheckpointChainTests
{
    private sealed record Chain(GameControllerScript Controller, Checkpoints Root, GameObject[] Gates, GameObject Spot,
        GameObject Outline, lookAtDest Arrow, GameObject Bike)
    {
        /// <summary>
        /// Has to match the positions given in Build: gate 0 is at z = 20 and gate 2 at z = 60.
        /// </summary>
        public Vector3 At(int gate) => new(0, 0, 20 * (gate + 1));
        public Vector3 SpotAt => new(0, 0, 100);
        /// <summary>
        /// Passed gates are destroyed, so the name is read only from a target that is still alive.
        /// </summary>
        public string TargetName => Arrow.Target.IsAlive() ? Arrow.Target.Name : "(none)";
    }

    /// <summary>
    /// The gates come first under the root, in driving order, and the spot last. Three gates
    /// therefore make 4 children, which matches the count at the start, and a count of 1 means that
    /// just the spot is left.
    /// </summary>
    private static Chain Build(TestRuntime t, int gates = 3, bool withArrow = true)
    {
        Fixtures.InScene(t, 11);
        var gc = Fixtures.Controller(t);
        var arrow = t.Make("Arrow").AddComponent<lookAtDest>();
        // The returned record still holds this destroyed arrow, so a test that asks for no arrow
        // must not use TargetName.
        if (!withArrow) GameObject.Destroy(arrow.GameObject);
        var root = t.Make("Checkpoints");
        var list = new List<GameObject>();
        for (int i = 0; i < gates; i++)
        {
            var gate = t.Make("Gate" + (i + 1), root.Transform);
            gate.Transform.Position = new Vector3(0, 0, 20 * (i + 1));
            var box = gate.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(6, 4, 2);
            gate.AddComponent<enterCheckpoint>();
            // Ring and Flag become children 0 and 1 of the gate, the two that Shown looks up by
            // index.
            t.Make("Ring", gate.Transform);
            t.Make("Flag", gate.Transform);
            list.Add(gate);
        }
        var spot = t.Make("ParkingSpot", root.Transform);
        spot.Transform.Position = new Vector3(0, 0, 100);
        var volume = spot.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(4, 4, 6);
        spot.AddComponent<MeshRenderer>();
        var dest = spot.AddComponent<FinalDestination>();
        dest.desiredTag = "Player";
        dest.gameManagerScript = gc;
        // The sign has neither collider nor renderer, so the chain has to cope with a parkingSpot
        // entry that has nothing to switch.
        var sign = t.Make("Sign");
        var outline = t.Make("Outline");
        outline.AddComponent<MeshRenderer>();
        var chain = root.AddComponent<Checkpoints>();
        chain.parkingSpot = [spot, sign, outline];
        var bike = TriggerScene.Mover(t, "Player", "Bike");
        t.Steps();
        return new Chain(gc, chain, list.ToArray(), spot, outline, arrow, bike);
    }

    /// <summary>
    /// True only when the spot's collider and renderer and the outline's renderer are all on; a
    /// half-opened spot counts as closed.
    /// </summary>
    private static bool SpotOn(Chain c) =>
        c.Spot.GetComponent<BoxCollider>()!.Enabled && c.Spot.GetComponent<MeshRenderer>()!.Enabled && c.Outline.GetComponent<MeshRenderer>()!.Enabled;

    private static bool Shown(GameObject gate) =>
        gate.Transform.GetChild(0).GameObject.ActiveSelf && gate.Transform.GetChild(1).GameObject.ActiveSelf && gate.GetComponent<BoxCollider>()!.Enabled;

    /// <summary>
    /// The count is 4 minus the passes: after 2 passes it is 2 and the arrow points at Gate3.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "Gate1", false)]
    [InlineData(1, 3, "Gate2", false)]
    [InlineData(2, 2, "Gate3", false)]
    [InlineData(3, 1, "ParkingSpot", true)]
    public void Passing_the_checkpoints_in_order_moves_the_arrow_on_and_opens_the_spot_after_the_last(
        int passes, int count, string target, bool spotOn)
    {
        using var t = new TestRuntime();
        var c = Build(t);
        for (int i = 0; i < passes; i++)
        {
            t.PassThrough(c.Bike, c.At(i));
            t.Seconds(0.2f);
        }

        Assert.Equal(count, Checkpoints.checkpointCount);
        Assert.Equal(target, c.TargetName);
        Assert.Equal(spotOn, SpotOn(c));
        Assert.Equal(spotOn, c.Root.IsActivated);
        // Passed checkpoints are gone; of the rest only the arrow's target shows and can be passed.
        for (int i = 0; i < c.Gates.Length; i++)
        {
            // With one pass, gate 0 is destroyed, gate 1 is alive and shown, and gate 2 is alive
            // but hidden.
            Assert.Equal(i >= passes, c.Gates[i].IsAlive());
            if (i >= passes) Assert.Equal(i == passes, Shown(c.Gates[i]));
        }
        Assert.Equal(passes == 3, t.Log.Contains("DONE"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Driving_through_a_checkpoint_that_is_not_the_target_has_no_effect(int gate)
    {
        using var t = new TestRuntime();
        var c = Build(t);

        t.PassThrough(c.Bike, c.At(gate));
        t.Seconds(0.3f);

        Assert.Equal(4, Checkpoints.checkpointCount);
        Assert.Equal("Gate1", c.TargetName);
        Assert.True(c.Gates[gate].IsAlive());
        Assert.False(Shown(c.Gates[gate]));
    }

    [Fact]
    public void The_parking_spot_ends_the_level_only_after_the_chain_is_done()
    {
        using var t = new TestRuntime();
        var c = Build(t);
        Assert.False(SpotOn(c));

        t.Put(c.Bike, c.SpotAt);
        // Longer than the stay that clears the level at the end of this test, so a spot that was
        // already open would have ended the level here.
        t.Seconds(2.5f);
        Assert.Equal(GameState.isGamePlay, c.Controller.currentState);
        // The bike has to leave so that its later arrival counts as a fresh entry.
        t.Put(c.Bike, TriggerScene.Away);

        for (int i = 0; i < 3; i++)
        {
            t.PassThrough(c.Bike, c.At(i));
            t.Seconds(0.2f);
        }
        t.Put(c.Bike, c.SpotAt);
        t.Seconds(1.8f);

        Assert.Equal(GameState.isLevelClear, c.Controller.currentState);
    }

    [Fact]
    public void Two_player_colliders_entering_together_pass_one_checkpoint_only()
    {
        using var t = new TestRuntime();
        var c = Build(t);
        var trailer = TriggerScene.Mover(t, "Player", "SecondBody");
        t.Steps();

        // The two bodies stand 1 unit either side of the centre of a gate 6 units wide, so both
        // are inside it at once.
        c.Bike.Transform.Position = c.At(0) + new Vector3(-1, 0, 0);
        t.Put(trailer, c.At(0) + new Vector3(1, 0, 0));
        t.Seconds(0.2f);

        // One pass takes the count from 4 to 3. Counting both bodies would give 2 and destroy
        // Gate2 as well.
        Assert.Equal(3, Checkpoints.checkpointCount);
        Assert.Equal("Gate2", c.TargetName);
        Assert.True(c.Gates[1].IsAlive());
    }

    [Fact]
    public void A_chain_without_a_guidance_arrow_still_runs_in_order()
    {
        using var t = new TestRuntime();
        var c = Build(t, withArrow: false);

        t.PassThrough(c.Bike, c.At(1));
        t.Seconds(0.2f);
        Assert.Equal(4, Checkpoints.checkpointCount);
        for (int i = 0; i < 3; i++)
        {
            t.PassThrough(c.Bike, c.At(i));
            t.Seconds(0.2f);
        }

        Assert.Equal(1, Checkpoints.checkpointCount);
        Assert.True(SpotOn(c));
        // Errors that mention the vehicle template are tolerated; any other error fails the test,
        // including one caused by the absent arrow.
        Assert.DoesNotContain(t.Log.Lines, l => l.Level == LogLevel.Error && !l.Message.Contains("vehicle template"));
    }
}
