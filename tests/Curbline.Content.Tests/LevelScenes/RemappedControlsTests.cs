/*
 * Writes key bindings into a MemoryStore before a runtime is built on it, then checks that the
 * level obeys them. The bike and car tests read the control card, then compare how far the vehicle
 * travels on the old throttle key and on the new one. The replay test records a ride on moved
 * keys, copies the ride's saved settings into a fresh store and plays the tape in a second
 * runtime, expecting the same final position. StartLevel brings the bike tests to the control
 * choice, and Moved measures one key press.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>A level rides on the player's bindings: a throttle moved to I rides the bike (and drives the car) on I
/// and no longer on W, the control card says so, and a ride on moved keys replays exactly from the settings it
/// started with.</summary>
public class RemappedControlsTests
{
    /// <summary>
    /// Stops at the control choice with nothing picked, leaving that to the caller. The runtime is
    /// handed over undisposed, so the caller must dispose it.
    /// </summary>
    private static (TestRuntime T, GameControllerScript Gc) StartLevel(MemoryStore store)
    {
        var t = new TestRuntime(store);
        GameContent.Register(t.Runtime);
        t.Store.SetInt(StoreKeys.SelectedVehicle, 0);
        t.Runtime.LoadSceneNow(1);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isControlSelection, 60 * 20), $"state {gc.currentState}");
        return (t, gc);
    }

    private static float Moved(TestRuntime t, Transform vehicle, KeyCode key, float seconds)
    {
        var from = vehicle.Position;
        t.Press(key);
        t.StepSeconds(seconds);
        t.Release(key);
        // Straight-line distance from start to end, taken as the key goes up, so rolling on
        // afterwards is not counted.
        return Vector3.Distance(from, vehicle.Position);
    }

    [Fact]
    public void Throttle_bound_to_I_rides_on_I_and_no_longer_on_W()
    {
        var store = new MemoryStore();
        store.SetString(StoreKeys.Binding(InputAction.Throttle, 0), "I");
        var (t, gc) = StartLevel(store);
        using var _ = t;
        var card = GameObject.Find("Keys")!.GetComponent<UIText>()!;
        Assert.StartsWith("Keys and gamepad always work: I/S ride, A/D steer", card.Text);

        gc.selectControls(0);
        t.StepSeconds(1f);
        Assert.Equal(GameState.isGamePlay, gc.currentState);
        // W goes first, while the bike stands still: after the ride on I, leftover speed could
        // carry it past 0.5 m and look like throttle.
        float onW = Moved(t, gc.SpawnedVehicle!.Transform, KeyCode.W, 2f);
        Assert.True(onW < 0.5f, $"W moved the bike {onW:0.00} m");
        float onI = Moved(t, gc.SpawnedVehicle!.Transform, KeyCode.I, 2f);
        Assert.True(onI > 5f, $"I moved the bike only {onI:0.00} m");
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_car_drives_on_its_moved_throttle_and_its_card_says_so()
    {
        var store = new MemoryStore();
        store.SetString(StoreKeys.Binding(InputAction.Throttle, 0), "I");
        using var t = new TestRuntime(store);
        GameContent.Register(t.Runtime, autopilot: false, GameEdition.Car);
        t.Runtime.LoadSceneNow(1);
        var gc = GameObject.FindObjectOfType<BackupGameControllerScript>()!;
        Assert.True(t.StepUntil(() => gc.currentState == BackupGameControllerScript.GameState.isControlSelection, 60 * 20), $"state {gc.currentState}");
        var card = GameObject.Find("Keys")!.GetComponent<UIText>()!;
        Assert.StartsWith("Keys and gamepad always work: I/S drive, A/D steer", card.Text);

        gc.selectControls(0);
        t.StepSeconds(3f);
        // The car waits for its engine after the control choice; without this tap neither throttle
        // key would be a fair test.
        t.Tap(BackupGameControllerScript.EngineKey);
        t.Step();
        Assert.Equal(BackupGameControllerScript.GameState.isGamePlay, gc.currentState);
        var car = gc.PlayerVehicle!.Transform;
        float onW = Moved(t, car, KeyCode.W, 2f);
        Assert.True(onW < 0.5f, $"W moved the car {onW:0.00} m");
        float onI = Moved(t, car, KeyCode.I, 2f);
        Assert.True(onI > 3f, $"I moved the car only {onI:0.00} m");
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_ride_on_moved_keys_replays_to_the_bit_from_its_own_settings()
    {
        var store = new MemoryStore();
        store.SetString(StoreKeys.Binding(InputAction.Throttle, 0), "I");
        store.SetString(StoreKeys.Binding(InputAction.SteerRight, 0), "L");
        RideRecord ride;
        InputTape tape;
        Vector3 end;
        {
            // The inner block disposes the recording runtime before the replay's is created; only
            // the ride, the tape and the end position outlive it.
            var (t, gc) = StartLevel(store);
            using var _ = t;
            // Chosen by key, so that the replay chooses it too.
            t.Tap(KeyCode.Return);
            t.StepSeconds(0.5f);
            Assert.Equal(GameState.isGamePlay, gc.currentState);
            t.Press(KeyCode.I);
            t.StepSeconds(3f);
            t.Press(KeyCode.L);
            t.StepSeconds(0.6f);
            t.Release(KeyCode.L);
            t.StepSeconds(0.5f);
            ride = GameObject.FindObjectOfType<RideRecorder>()!.Ride!;
            // No step runs between ending the tape and reading the position, so both belong to the
            // same frame.
            tape = InputRecorder.Of(t.Runtime).End()!;
            end = gc.SpawnedVehicle!.Transform.Position;
            Assert.True(Vector3.Distance(end, gc.instPoint!.Position) > 10f, "the bike hardly moved: the ride tests nothing");
        }

        // The replay's runtime starts from the ride's settings, as the replay command does, bindings included.
        var settings = new MemoryStore();
        foreach (var (key, value) in ride.Settings)
        {
            // Bindings are stored as strings, so copying the integers alone would lose the moved
            // throttle and steering keys.
            if (value.Kind == StoreValueKind.Int) settings.SetInt(key, value.Int);
            else if (value.Kind == StoreValueKind.String) settings.SetString(key, value.String ?? "");
        }
        using var r = new TestRuntime(settings);
        GameContent.Register(r.Runtime);
        r.Runtime.LoadSceneNow(ride.BuildIndex);
        new InputPlayback(tape).PlayToEnd(r.Runtime);
        // Compared without a tolerance, so the smallest drift in the replay fails the test.
        Assert.Equal(end, GameObject.FindObjectOfType<GameControllerScript>()!.SpawnedVehicle!.Transform.Position);
    }
}
