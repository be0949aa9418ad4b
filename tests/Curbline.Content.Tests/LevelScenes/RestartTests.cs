using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>The restart key in a real level of each edition: the level starts again at once, with no loading
/// screen and no other scene on the way, its clock, resets, record and vehicle afresh; the ride cut short is
/// kept as the last ride only, and the new ride is recorded from its own start.</summary>
public class RestartTests
{
    /// <summary>Which scenes were swapped in and in which frames, and whether the loading screen or state ever showed.</summary>
    private sealed class LoadWatch
    {
        public readonly List<string> Loaded = [];
        public readonly List<int> Frames = [];
        public bool LoadingSeen;

        public LoadWatch(TestRuntime t) => t.Runtime.SceneLoaded += (scene, _) =>
        {
            Loaded.Add(scene.Name);
            Frames.Add(t.Runtime.Time.FrameCount);
        };

        /// <summary>Runs the new level for a second, then checks that level 1 came back with its city in one
        /// frame and that no loading screen showed on the way.</summary>
        public void RunAndCheck(TestRuntime t, LevelControllerBase gc)
        {
            for (int i = 0; i < 60; i++)
            {
                if (gc.StateName == "isLoading" || (gc.loadingBG.IsAlive() && gc.loadingBG.ActiveInHierarchy)) LoadingSeen = true;
                t.Step();
            }
            Assert.False(LoadingSeen, "the loading screen showed");
            Assert.Equal(1, t.Runtime.ActiveScene.BuildIndex);
            Assert.Equal([t.Runtime.ActiveScene.Name, "Environment"], Loaded);
            Assert.Equal(Frames[0], Frames[1]); // no frame shows the level without its city
        }
    }

    private static T Current<T>() where T : Component => GameObject.FindObjectOfType<T>()!;

    [Fact]
    public void A_bike_ride_restarts_at_once_with_the_clock_resets_and_record_afresh()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Store.SetInt(StoreKeys.SelectedVehicle, 0);
        t.Runtime.LoadSceneNow(1);
        var gc = Current<GameControllerScript>();
        int limit = Levels.ByBuildIndex(1).TimeLimit;
        ChooseControls(t, gc);
        t.Press(KeyCode.W);
        t.StepSeconds(4f);
        t.Tap(KeyCode.F);
        t.StepSeconds(2.5f);
        Assert.Equal(2, t.Store.GetInt(StoreKeys.BikeRest));
        Assert.True(GameControllerScript.presentLevelTimer < limit, "the clock did not run");
        var oldBike = gc.SpawnedVehicle!.Transform;
        Assert.True(Vector3.Distance(oldBike.Position, gc.instPoint!.Position) > 10f, "the bike hardly moved: the restart tests nothing");
        var lastPosition = oldBike.Position;
        var lastRotation = oldBike.Rotation;

        var watch = new LoadWatch(t);
        t.Release(KeyCode.W);
        t.Tap(KeyCode.Backspace);
        t.Step();
        Assert.False(gc.IsAlive(), "the restart left the old level in place");
        var fresh = Current<GameControllerScript>();
        watch.RunAndCheck(t, fresh);
        Assert.Equal(3, t.Store.GetInt(StoreKeys.BikeRest));
        Assert.Equal(limit, (int)GameControllerScript.presentLevelTimer);
        Assert.Equal(0f, fresh.GetComponent<LevelRecordKeeper>()!.RideSeconds);
        VectorAssert.Near(fresh.instPoint!.Position, fresh.SpawnedVehicle!.Transform.Position, 0.5f);
        Assert.True(t.Log.Contains("Level 1 restarted"));

        // The ride cut short is the last ride, not a best; its replay stops where it was cut, unrestarted.
        var archive = Replays.Of(t.Runtime).Archive;
        Assert.Null(archive.Load(RideRecord.BestSlot(1)));
        var cut = RideRecord.FromBytes(archive.Load(RideRecord.LastSlot)!);
        Assert.False(cut.Cleared);
        var (state, position, rotation) = Replay(cut.Settings, cut.Tape);
        Assert.Equal("isGamePlay", state);
        Assert.Equal(lastPosition, position);
        Assert.Equal(lastRotation, rotation);

        // The new ride runs its own clock and resets, and is recorded from its start.
        ChooseControls(t, fresh);
        t.Press(KeyCode.W);
        t.StepSeconds(3f);
        t.Release(KeyCode.W);
        t.Press(KeyCode.A);
        t.StepSeconds(0.6f);
        Assert.Equal(3, t.Store.GetInt(StoreKeys.BikeRest));
        Assert.InRange(GameControllerScript.presentLevelTimer, limit - 4, limit - 3);
        var ride = Current<RideRecorder>().Ride!;
        var tape = InputRecorder.Of(t.Runtime).End()!;
        var bike = fresh.SpawnedVehicle!.Transform;
        var again = Replay(ride.Settings, tape);
        Assert.Equal(bike.Position, again.Position);
        Assert.Equal(bike.Rotation, again.Rotation);
        Assert.Empty(t.Errors);
    }

    /// <summary>Takes the focused control scheme from the keyboard once it is offered, as a replay can.</summary>
    private static void ChooseControls(TestRuntime t, GameControllerScript gc)
    {
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isControlSelection, 60 * 20));
        t.StepSeconds(0.3f);
        t.Tap(KeyCode.Return);
        t.Step(2);
        Assert.Equal(GameState.isGamePlay, gc.currentState);
    }

    /// <summary>Plays a tape on level 1 in a new runtime from the given settings; the state and the bike at the end.</summary>
    private static (string State, Vector3 Position, Quaternion Rotation) Replay(IEnumerable<KeyValuePair<string, StoreValue>> settings, InputTape tape)
    {
        var store = new MemoryStore();
        foreach (var (key, value) in settings)
            if (value.Kind == StoreValueKind.Int) store.SetInt(key, value.Int);
        using var t = new TestRuntime(store);
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(1);
        new InputPlayback(tape).PlayToEnd(t.Runtime);
        var gc = Current<GameControllerScript>();
        var bike = gc.SpawnedVehicle!.Transform;
        return (gc.StateName, bike.Position, bike.Rotation);
    }

    [Fact]
    public void A_paused_car_level_restarts_from_the_pause_with_the_clock_afresh_and_the_game_running()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: false, GameEdition.Car);
        t.Runtime.LoadSceneNow(1);
        var gc = Current<BackupGameControllerScript>();
        Assert.True(t.StepUntil(() => gc.currentState == BackupGameControllerScript.GameState.isControlSelection, 60 * 20));
        float limit = gc.SecondsLeft;
        gc.selectControls(0);
        t.Step();
        t.Tap(BackupGameControllerScript.EngineKey);
        t.Step();
        t.Press(KeyCode.W);
        t.StepSeconds(4f);
        t.Release(KeyCode.W);
        Assert.True(Vector3.Distance(gc.PlayerVehicle!.Transform.Position, gc.instPoint!.Position) > 5f, "the car hardly moved");
        t.Tap(KeyCode.Escape);
        t.Step(2);
        Assert.Equal(BackupGameControllerScript.GameState.isPause, gc.currentState);
        Assert.Equal(0f, Time.TimeScale);

        var watch = new LoadWatch(t);
        t.Runtime.Input.SetGamepadButton(GamepadButton.Select, true);
        t.Step();
        t.Runtime.Input.SetGamepadButton(GamepadButton.Select, false);
        var fresh = Current<BackupGameControllerScript>();
        Assert.NotSame(gc, fresh);
        watch.RunAndCheck(t, fresh);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(limit, fresh.SecondsLeft);
        Assert.Equal(0f, fresh.GetComponent<LevelRecordKeeper>()!.RideSeconds);
        VectorAssert.Near(fresh.instPoint!.Position, fresh.PlayerVehicle!.Transform.Position, 0.5f);
        Assert.Equal(0, t.Store.GetInt(StoreKeys.AdPause));
        Assert.Empty(t.Errors);
    }
}
