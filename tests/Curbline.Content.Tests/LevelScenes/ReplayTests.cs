/*
 * Records rides through the game's own recorder, then checks what can be done with the record:
 * replayed, saved and read back, kept as a best ride, and shown as a ghost. RideWithKeys drives
 * the bike through a fixed key script and returns the record, the tape and the final pose, which
 * the replay and round-trip tests use. The ghost tests go through the archive instead: a ride is
 * stored in the level's best slot before the scene loads, and the scene's RideGhost decides
 * whether to show it.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>A ride recorded as its input replays to the same place to the bit; a cleared ride is kept as the
/// level's best; its ghost rides the best ride's path and touches nothing.</summary>
public class ReplayTests
{
    /// <summary>Frame times that wander the way a window's do.</summary>
    private static readonly float[] FrameTimes = [1f / 60f, 1f / 48f, 1f / 75f, 1f / 55f, 0.031f];

    /// <summary>Rides level 2 with the keys for a while at uneven frame times, and returns the ride so far
    /// and where the bike got to.</summary>
    private static (RideRecord Ride, InputTape Tape, Vector3 Position, Quaternion Rotation) RideWithKeys(bool drawn = false)
    {
        using var t = new TestRuntime();
        // Set before the first step, so a drawn ride is presented from its first frame; the choice
        // comes back as ride.Presented.
        if (drawn) t.Runtime.Presenter = new StandInPresenter();
        GameContent.Register(t.Runtime);
        t.Store.SetInt(StoreKeys.SelectedVehicle, 2);
        t.Runtime.LoadSceneNow(2);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        // Lives outside Run so that the cycle of frame times carries on where the last call
        // stopped.
        int frame = 0;
        void Run(float seconds)
        {
            // The five frame times add up to about 0.1 s, so Run(0.5f) takes 25 steps. The loop
            // ends on the first frame that reaches or passes the asked time.
            for (float s = 0; s < seconds; frame++)
            {
                float dt = FrameTimes[frame % FrameTimes.Length];
                t.Runtime.Step(dt);
                s += dt;
            }
        }
        Run(0.5f);
        t.Tap(KeyCode.Return); // picks the focused control scheme
        Run(0.5f);
        if (gc.currentState != GameState.isGamePlay) gc.selectControls(0);
        t.Press(KeyCode.W);
        Run(4f);
        t.Press(KeyCode.D);
        Run(0.7f);
        t.Release(KeyCode.D);
        t.Press(KeyCode.Space);
        Run(1.2f);
        t.Release(KeyCode.W);
        t.Release(KeyCode.Space);
        // A is still held when the tape ends, so a replay has to match in the middle of a turn and
        // not only at rest.
        t.Press(KeyCode.A);
        Run(0.4f);
        var recorder = GameObject.FindObjectOfType<RideRecorder>()!;
        var tape = InputRecorder.Of(t.Runtime).End()!;
        var bike = gc.SpawnedVehicle!.Transform;
        Assert.True(Vector3.Distance(bike.Position, gc.instPoint!.Position) > 10f, "the bike hardly moved: the ride tests nothing");
        return (recorder.Ride!, tape, bike.Position, bike.Rotation);
    }

    /// <summary>A window that draws nothing: bodies show interpolated poses between steps, as in the window.</summary>
    private sealed class StandInPresenter : IPresenter
    {
        /// <summary>
        /// The GUI pass is still run, though nothing reaches a screen.
        /// </summary>
        public void Present(GameRuntime runtime) => runtime.RunGuiPass();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replayed_ride_ends_where_the_ride_ended_to_the_bit(bool drawn)
    {
        var (ride, tape, position, rotation) = RideWithKeys(drawn);
        Assert.Equal(drawn, ride.Presented);

        var store = new MemoryStore();
        // The key script stores only an integer itself, the selected vehicle, and the replay has
        // to start with the same one.
        foreach (var (key, value) in ride.Settings)
            if (value.Kind == StoreValueKind.Int) store.SetInt(key, value.Int);
        using var t = new TestRuntime(store);
        // The replay has to be presented just as the ride was, because bodies show interpolated
        // poses only when there is a presenter.
        if (ride.Presented) t.Runtime.Presenter = new StandInPresenter();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(ride.BuildIndex);
        new InputPlayback(tape).PlayToEnd(t.Runtime);

        var bike = GameObject.FindObjectOfType<GameControllerScript>()!.SpawnedVehicle!.Transform;
        Assert.Equal(position, bike.Position);
        Assert.Equal(rotation, bike.Rotation);
    }

    [Fact]
    public void A_ride_survives_being_saved_and_read_back()
    {
        var (ride, tape, _, _) = RideWithKeys();
        // RideWithKeys returns the tape apart from the record, so it is attached before ToBytes
        // for again.Tape to have something to match.
        ride.Tape = tape;
        var again = RideRecord.FromBytes(ride.ToBytes());
        Assert.Equal(ride.BuildStamp, again.BuildStamp);
        Assert.Equal(ride.BuildIndex, again.BuildIndex);
        Assert.Equal(ride.Settings, again.Settings);
        Assert.Equal(tape.FrameCount, again.Tape.FrameCount);
        Assert.Equal(ride.Path, again.Path);
        // Compact: a few kilobytes for a minute of riding even at a frame time that changes every frame.
        Assert.True(tape.ToBytes().Length * 60 / tape.Seconds < 16_000, $"{tape.ToBytes().Length} bytes for {tape.Seconds:0.0} s");
    }

    /// <summary>
    /// Assert.Throws wants exactly InvalidDataException, so running off the end of short or empty
    /// data with an EndOfStreamException would fail here.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[0])]
    public void A_damaged_ride_is_refused_with_a_reason(byte[] data) =>
        Assert.Throws<InvalidDataException>(() => RideRecord.FromBytes(data));

    [Fact]
    public void The_autopilots_clear_is_kept_as_the_best_ride_and_its_ghost_rides_it_without_touching_anything()
    {
        byte[] best;
        using (var t = new TestRuntime())
        {
            GameContent.Register(t.Runtime, autopilot: true);
            t.Runtime.LoadSceneNow(1);
            // A score above zero serves as the sign of a clear, awaited for at most 3,600 frames.
            Assert.True(t.StepUntil(() => t.Store.GetInt(StoreKeys.GameScore) > 0, 60 * 60), "level 1 not cleared");
            best = Replays.Of(t.Runtime).Archive.Load(RideRecord.BestSlot(1))!;
            Assert.NotNull(best);
            Assert.NotNull(Replays.Of(t.Runtime).Archive.Load(RideRecord.LastSlot));
        }
        var ride = RideRecord.FromBytes(best);
        Assert.True(ride.Cleared);
        Assert.True(ride.Path.Count > 50, $"{ride.Path.Count} samples");

        // A player who chooses the buttons and then does nothing: the ghost rides to the bay alone.
        using (var t = new TestRuntime())
        {
            GameContent.Register(t.Runtime);
            // Saved before the scene loads, so that the level finds a best ride when it starts.
            Replays.Of(t.Runtime).Archive.Save(RideRecord.BestSlot(1), best);
            t.Runtime.LoadSceneNow(1);
            var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
            Assert.True(t.StepUntil(() => gc.currentState == GameState.isControlSelection, 60 * 20));
            gc.selectControls(0);
            var ghost = GameObject.FindObjectOfType<RideGhost>()!;
            // The ghost may be null or inactive at first. Stopping on the frame it appears also
            // gives the timing below its starting point.
            Assert.True(t.StepUntil(() => ghost.Ghost is { ActiveSelf: true }, 60 * 5), "no ghost");
            var g = ghost.Ghost!;
            Assert.Empty(g.GetComponentsInChildren<Collider>(true));
            Assert.Empty(g.GetComponentsInChildren<Rigidbody>(true));
            Assert.NotEmpty(g.GetComponentsInChildren<MeshRenderer>(true));
            Assert.All(g.GetComponentsInChildren<MeshRenderer>(true), r => Assert.True(r.Material!.Color.A < 1f));

            // At 0.3 s short of the ride's length the ghost must still be near the bay. The 3 s
            // that follow take it about 2.7 s past the end, when it must be hidden.
            t.StepSeconds(ride.RideSeconds - 0.3f);
            var layout = Levels.ByBuildIndex(1);
            Assert.True(Vector3.Distance(g.Transform.Position, layout.Destination.Bay.Position) < 6f, $"ghost at {g.Transform.Position}");
            t.StepSeconds(3f);
            // The ghost reaching the bay must not clear the level or score for the player, who has
            // not moved.
            Assert.Equal(GameState.isGamePlay, gc.currentState);
            Assert.Equal(0, t.Store.GetInt(StoreKeys.GameScore));
            Assert.False(g.ActiveSelf, "the ghost stays after its ride ended");
        }
    }

    [Fact]
    public void Ghosts_turned_off_stay_away()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        var ride = new RideRecord { BuildIndex = 1, Path = [new(0f, Vector3.Zero, Quaternion.Identity)] };
        // With a best ride on file, a missing ghost is down to the setting and not to having
        // nothing to show.
        Replays.Of(t.Runtime).Archive.Save(RideRecord.BestSlot(1), ride.ToBytes());
        t.Store.SetInt(StoreKeys.GhostOff, 1);
        t.Runtime.LoadSceneNow(1);
        t.Step(120);
        Assert.Null(GameObject.FindObjectOfType<RideGhost>()!.Ghost);
    }
}
