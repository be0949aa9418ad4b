using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>Each stunt level's checkpoint chain, as built: its gates in the layout's order, the arrow on the
/// first gate, the bay closed until the last gate is behind the bike, the display counting the gates, and
/// the level cleared by parking in it after riding the gates in order.</summary>
public class StuntCourseTests
{
    public static TheoryData<int> StuntLevels()
    {
        var d = new TheoryData<int>();
        foreach (var l in Content.StuntLevels.All) d.Add(l.BuildIndex);
        return d;
    }

    private static (GameControllerScript Gc, Checkpoints Chain, lookAtDest Arrow, LevelLayout Layout) Load(TestRuntime t, int buildIndex)
    {
        GameContent.Register(t.Runtime);
        t.Store.SetInt("SelectedVehicle", 0);
        t.Runtime.LoadSceneNow(buildIndex);
        t.Step(2);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        gc.selectControls(0);
        t.Step();
        return (gc, GameObject.FindObjectOfType<Checkpoints>()!, GameObject.FindObjectOfType<lookAtDest>()!, Levels.ByBuildIndex(buildIndex));
    }

    private static bool BayOpen(Checkpoints chain) => chain.parkingSpot[0].GetComponent<BoxCollider>()!.Enabled;

    private static bool GlowShown() => GameObject.FindObjectOfType<ObjectiveProjectorScript>(includeInactive: true)!.GameObject.ActiveInHierarchy;

    /// <summary>Moves the bike onto a spot, standing still, and lets the physics see it there.</summary>
    private static void Teleport(TestRuntime t, GameObject bike, Vector3 at, float heading)
    {
        var body = bike.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        bike.Transform.SetPositionAndRotation(at + new Vector3(0, 0.4f, 0), Vec.Euler(0, heading, 0));
        t.Step(3);
    }

    [Theory]
    [MemberData(nameof(StuntLevels))]
    public void The_chain_starts_on_the_first_gate_with_the_bay_closed(int buildIndex)
    {
        using var t = new TestRuntime();
        var (_, chain, arrow, layout) = Load(t, buildIndex);

        Assert.Equal(layout.Course!.Gates.Length + 1, chain.Transform.ChildCount);
        Assert.Equal(layout.Course.Gates.Length + 1, Checkpoints.checkpointCount);
        Assert.Equal("Checkpoint 1", arrow.Target?.Name);
        Assert.NotNull(chain.Transform.GetChild(chain.Transform.ChildCount - 1).GetComponent<FinalDestination>());
        Assert.False(BayOpen(chain));
        Assert.False(GlowShown());
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }

    [Theory]
    [MemberData(nameof(StuntLevels))]
    public void Riding_the_gates_in_order_opens_the_bay_and_parking_clears_the_level(int buildIndex)
    {
        using var t = new TestRuntime();
        var (gc, chain, arrow, layout) = Load(t, buildIndex);
        var bike = gc.playerRef!;
        var gates = layout.Course!.Gates;

        // The bay is closed while gates are left: parking there does nothing.
        Teleport(t, bike, layout.Destination.Bay.Position, layout.Destination.Bay.Heading);
        t.StepSeconds(2.5f);
        Assert.Equal(GameState.isGamePlay, gc.currentState);
        Assert.False(GlowShown());

        var counter = GameObject.FindObjectOfType<GateCounter>()!.text!;
        for (int i = 0; i < gates.Length; i++)
        {
            Assert.Equal($"GATE {i + 1}/{gates.Length}", counter.Text);
            var gate = new Spot(gates[i].At, gates[i].Heading);
            // In the right-hand lane of a full-width gate; through the middle of a one-lane slalom gate.
            float lane = Math.Min(3.5f, gates[i].Width / 2 - 1.5f);
            Teleport(t, bike, gate.Ahead(-4, lane).Position, gate.Heading);
            Teleport(t, bike, gate.Ahead(0, lane).Position, gate.Heading);
            Teleport(t, bike, gate.Ahead(4, lane).Position, gate.Heading);
            t.StepSeconds(0.2f);
            Assert.Equal(gates.Length - i, Checkpoints.checkpointCount);
        }
        Assert.Equal("Parking Spot", arrow.Target?.Name);
        Assert.Equal("ALL GATES! PARK IN THE BAY", counter.Text);
        Assert.True(BayOpen(chain));
        Assert.True(GlowShown());

        Teleport(t, bike, layout.Destination.Bay.Ahead(-8).Position, layout.Destination.Bay.Heading);
        Teleport(t, bike, layout.Destination.Bay.Position, layout.Destination.Bay.Heading);
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isLevelClear, 180));
        t.StepSeconds(2.2f);
        Assert.Equal(1, t.Store.GetInt($"Level_{layout.LevelNumber}_Stunts"));
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }

    [Theory]
    [MemberData(nameof(StuntLevels))]
    public void A_reset_short_of_the_first_gate_never_puts_the_bike_past_it(int buildIndex)
    {
        using var t = new TestRuntime();
        var (_, _, _, layout) = Load(t, buildIndex);
        t.StepSeconds(5.5f); // the reset service finds the player after five seconds
        var reset = GameObject.FindObjectOfType<carReset>()!;
        var bike = GameObject.FindWithTag("Player")!;
        float firstGate = layout.DistanceAlongRoute(layout.Course!.Gates[0].At);
        var beyond = layout.ResetPoints.Where(p => layout.DistanceAlongRoute(p) > firstGate + 1f).ToArray();
        Assert.NotEmpty(beyond);

        // Standing on each reset point past the first gate without having ridden through it (round the side,
        // say), a reset takes the bike back before that gate.
        foreach (var p in beyond)
        {
            Teleport(t, bike, p, layout.HeadingAlongRoute(p));
            reset.PutBack();
            t.Step();
            Assert.True(layout.DistanceAlongRoute(bike.Transform.Position) <= firstGate,
                $"level {buildIndex}: a reset from {p} put the bike at {bike.Transform.Position}, past the first gate");
        }
    }
}
