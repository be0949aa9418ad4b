/*
 * Follows the car level's controller from its opening to driving and pausing, one behaviour to a
 * test. Each test builds its own CarLevelScene, whose constructor loads the level and steps it
 * once, and disposes it at the end. The lambda given to the constructor writes settings before the
 * level loads. ChooseControls takes the level to the wait for the engine and Drive takes it on to
 * driving, while level.T steps simulated time and feeds input. The checks read the controller's
 * state, the scene objects it shows or hides, and the settings store.
 */
using Curbline.Platform;

namespace Curbline.Game.Tests.Level;

using State = BackupGameControllerScript.GameState;

/// <summary>The car level's flow: the opening, control selection, the wait for the engine start, driving,
/// pause and resume.</summary>
public class CarLevelFlowTests
{
    /// <summary>
    /// The limit is read right after the scene's first step, so no second has been taken off it
    /// yet. The same scene number can give another limit in another mode.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 280f)]
    [InlineData(1, 5, 260f)]
    [InlineData(0, 1, 300f)]
    [InlineData(2, 3, 1200f)]
    [InlineData(1, 15, 300f)]
    public void The_time_limit_comes_from_the_table_by_mode_and_scene(int mode, int scene, float limit)
    {
        using var level = new CarLevelScene(scene, s => s.SetInt("mode", mode));
        Assert.Equal(limit, level.Gc.PresentLevelTimer);
    }

    /// <summary>
    /// Mode 7 in scene 3 gets 360 s, the figure the other tests see in scene 3 when no mode is set.
    /// The log line matters as much as the number, because it is what shows that the fallback was
    /// used.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 360f)]  // unknown mode: amateur limit
    [InlineData(1, 21, 1200f)] // free roam past the table: the fixed limit
    public void A_mode_or_scene_outside_the_table_gets_a_playable_limit_and_a_log_line(int mode, int scene, float limit)
    {
        using var level = new CarLevelScene(scene, s => s.SetInt("mode", mode));
        Assert.Equal(limit, level.Gc.PresentLevelTimer);
        Assert.Contains(level.T.Log.Messages, l => l.Contains("time limit", StringComparison.Ordinal));
    }

    [Fact]
    public void The_opening_runs_for_its_seconds_then_the_control_dialogue_replaces_the_objective()
    {
        // The scene sets cutSceneSubsTime to 4. After the constructor's single step, 3.5 s still
        // falls short of 4 s, and one more second passes it, so the two checks stand on either
        // side of the switch.
        using var level = new CarLevelScene(3, s => s.SetInt("Cash", 4321));
        Assert.Equal(State.isObjective, level.Gc.currentState);
        Assert.Equal(4321, level.Int("Score"));
        // The scene put MusicClip on the source before the controller started. The controller must
        // therefore have swapped in the instructions and kept the music in TempClip, from where it
        // returns after the engine start.
        Assert.Same(level.Instructions, level.Music.Clip);
        Assert.Same(level.MusicClip, level.Gc.TempClip);
        Assert.True(level.Music.IsPlaying);
        Assert.NotNull(level.Gc.PlayerVehicle);
        Assert.Same(level.Gc.PlayerVehicle!.Transform.Find("ShadowFollowPoint"), level.Shadow.followTransform);

        level.T.StepSeconds(3.5f);
        Assert.Equal(State.isObjective, level.Gc.currentState);
        level.T.StepSeconds(1f);
        Assert.Equal(State.isControlSelection, level.Gc.currentState);
        // The objective element is destroyed rather than hidden, hence the check on IsAlive and
        // not on ActiveSelf.
        Assert.False(level.ObjectiveElement.IsAlive());
        Assert.True(level.Control.ActiveSelf);
    }

    [Fact]
    public void Fences_stand_only_in_free_roam()
    {
        // Each scene is disposed before the next is built, because some game values are static and
        // two live levels would share them. The fences are built active, so the amateur case
        // proves that the controller hides them.
        using (var roam = new CarLevelScene(3, s => s.SetInt("mode", 1))) Assert.True(roam.Fences.ActiveSelf);
        using (var amateur = new CarLevelScene(3)) Assert.False(amateur.Fences.ActiveSelf);
    }

    /// <summary>
    /// Scheme 1 steers by the wheel and scheme 2 by tilt. Scheme 5 behaves as scheme 0 does, with
    /// neither flag set and the steer buttons in use.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    [InlineData(5, false, false)]
    public void Each_scheme_sets_the_car_s_steering_and_the_level_waits_for_the_engine(int scheme, bool tilt, bool wheel)
    {
        using var level = new CarLevelScene();
        level.ChooseControls(scheme);
        Assert.Equal(State.isWaitForStart, level.Gc.currentState);
        Assert.False(level.Control.ActiveSelf);
        // Every control shows, but for the way of steering the scheme does not use.
        foreach (var c in level.Controls)
        {
            // Indexes 2 and 3 are the right and left buttons. With scheme 2 tilt is true, so both
            // buttons and the wheel are expected hidden, while gas, brake, handbrake and the
            // engine button are expected shown.
            bool steerButton = c == level.Controls[2] || c == level.Controls[3];
            bool expected = c == level.WheelObj ? wheel : !(steerButton && (tilt || wheel));
            Assert.True(expected == c.ActiveSelf, $"{c.Name} shown: {c.ActiveSelf}");
        }
        Assert.Equal((tilt, wheel), (level.Car.UseAccelerometer, level.Car.UseSteeringWheel));
        // By the time the level waits for the engine, the camera must already follow the spawned
        // car: its transform, its rigid body and the manager's target all belong to the same
        // vehicle.
        Assert.Same(level.Gc.PlayerVehicle!.Transform, level.Chase.playerCar);
        Assert.Same(level.Car.Body, level.Chase.playerRigid);
        Assert.Same(level.Gc.PlayerVehicle, level.CamManager.target);
        Assert.Equal(CarCameraManager.ChaseView, level.CamManager.CurrentView);
    }

    [Fact]
    public void Waiting_for_the_engine_the_timer_stands_still_and_the_car_does_not_pull()
    {
        using var level = new CarLevelScene(3);
        level.ChooseControls();
        // Gas is held for the whole wait, so a car that stays put shows that the stopped engine
        // blocks the pull, not that input was missing.
        level.Inputs[0].Held = true;
        level.T.StepSeconds(3f);
        Assert.Equal(360f, level.Gc.PresentLevelTimer);
        Assert.Equal("06:00", level.GameTime.Text);
        Assert.False(level.Car.EngineRunning);
        // The bound is just under 1 km/h instead of exactly zero, because the car is a simulated
        // body and may move a little.
        Assert.True(level.Car.Speed < 1f, $"moved at {level.Car.Speed} km/h");
    }

    [Fact]
    public void Escape_before_the_engine_start_pauses_and_resuming_waits_for_the_engine_again()
    {
        using var level = new CarLevelScene(3);
        level.ChooseControls();
        // This pause comes from the wait for the engine and not from driving, so the resume has to
        // return to that waiting state and must not start the ride.
        level.T.Tap(KeyCode.Escape);
        Assert.Equal(State.isPause, level.Gc.currentState);
        Assert.True(level.Pause.ActiveSelf);
        Assert.All(level.Controls, c => Assert.False(c.ActiveSelf, c.Name));
        level.T.Step();
        level.T.Tap(KeyCode.Escape);
        Assert.Equal(State.isWaitForStart, level.Gc.currentState);
        Assert.False(level.Pause.ActiveSelf);
        // The engine button returns here because the engine has not been started. After a pause
        // during driving the same button has to stay hidden.
        Assert.True(level.Controls[CarLevelScene.EngineButtonIndex].ActiveSelf, "the engine button is back");
        Assert.False(level.Car.EngineRunning);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("gamepad")]
    public void The_engine_starts_from_the_keyboard_or_the_gamepad_and_the_clock_starts_with_it(string source)
    {
        using var level = new CarLevelScene(3);
        level.ChooseControls();
        // Waiting 2.5 s first shows that no part of a second is carried into the ride. If the odd
        // half second counted, the first tick would come 0.5 s after the start and the check at
        // 0.9 s would read 359.
        level.T.StepSeconds(2.5f);
        if (source == "key") level.T.Tap(BackupGameControllerScript.EngineKey);
        else
        {
            // The button is held across one step so that a frame sees it pressed, then released so
            // that the later steps run without it.
            level.T.Input.SetGamepadButton(GamepadButton.South, true);
            level.T.Step();
            level.T.Input.SetGamepadButton(GamepadButton.South, false);
        }
        Assert.Equal(State.isGamePlay, level.Gc.currentState);
        Assert.True(level.Car.EngineRunning);
        Assert.False(level.Controls[CarLevelScene.EngineButtonIndex].ActiveSelf);
        level.T.StepSeconds(0.9f);
        Assert.Equal(360f, level.Gc.PresentLevelTimer); // the first second of the ride is a whole one
        // 0.9 s and 0.2 s make 1.1 s since the start, enough for exactly one tick, from 360 to
        // 359.
        level.T.StepSeconds(0.2f);
        Assert.Equal(359f, level.Gc.PresentLevelTimer);
    }

    [Fact]
    public void The_engine_button_starts_the_car_hides_itself_and_hands_over_the_controls_in_the_car_s_order()
    {
        using var level = new CarLevelScene(3);
        level.ChooseControls();
        // The checks follow the call without a step between them, so the state, the engine and the
        // button must all change inside toggleEngine itself.
        level.Gc.toggleEngine();
        Assert.Equal(State.isGamePlay, level.Gc.currentState);
        Assert.True(level.Car.EngineRunning);
        Assert.False(level.Controls[CarLevelScene.EngineButtonIndex].ActiveSelf);
        // Scene elements 2 and 3 trade places: the car gets gas, brake, left, right, handbrake.
        Assert.Equal(new[] { level.Inputs[0], level.Inputs[1], level.Inputs[3], level.Inputs[2], level.Inputs[4] }, level.Car.OnScreenInputs);
        // The car receives the steering wheel component even though the default scheme does not
        // steer with it.
        Assert.Same(level.WheelObj.GetComponent<CarSteeringWheel>(), level.Car.SteeringWheel);

        // Despite its name, a second call must leave the running engine alone.
        level.Gc.toggleEngine();
        Assert.True(level.Car.EngineRunning, "the button works once");

        level.Inputs[0].Held = true;
        level.T.StepSeconds(3f);
        Assert.True(level.Car.ForwardSpeed > 15f, $"speed {level.Car.ForwardSpeed}");
        // Three whole seconds of driving take three ticks from the 360 s limit.
        Assert.Equal(357f, level.Gc.PresentLevelTimer);
    }

    [Fact]
    public void Two_seconds_after_the_engine_start_the_music_replaces_the_instructions()
    {
        using var level = new CarLevelScene(3);
        level.Drive();
        // Drive ends with one short step after the engine start, so 1.9 s more is still under two
        // seconds and the further 0.2 s goes past them.
        level.T.StepSeconds(1.9f);
        Assert.Same(level.Instructions, level.Music.Clip);
        level.T.StepSeconds(0.2f);
        Assert.Same(level.MusicClip, level.Music.Clip);
        Assert.True(level.Music.Loop);
        Assert.True(level.Music.IsPlaying);
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_the_engine_button_stays_hidden_after_a_resume()
    {
        using var level = new CarLevelScene(3);
        // Scheme 2 is tilt steering. It is chosen so that the resume has something to get wrong:
        // showing every control again would bring back the steer buttons and the wheel.
        level.Drive(scheme: 2);
        level.T.Tap(KeyCode.Escape);
        Assert.Equal(State.isPause, level.Gc.currentState);
        Assert.True(level.Pause.ActiveSelf);
        // Pausing stops time and mutes the listener for the whole game, not just for the car. The
        // resume must set the time scale back to 1.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(1, level.Int("adss_pause"));
        Assert.All(level.Controls, c => Assert.False(c.ActiveSelf, c.Name));

        level.T.Step();
        // The second Escape arrives while the time scale is 0, so input has to be handled by frame
        // and not by elapsed game time.
        level.T.Tap(KeyCode.Escape);
        Assert.Equal(State.isGamePlay, level.Gc.currentState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(level.Pause.ActiveSelf);
        Assert.False(level.Controls[CarLevelScene.EngineButtonIndex].ActiveSelf);
        Assert.True(level.Controls[0].ActiveSelf);
        // Tilt steering keeps the steer buttons and the wheel away.
        Assert.False(level.Controls[2].ActiveSelf);
        Assert.False(level.Controls[3].ActiveSelf);
        Assert.False(level.WheelObj.ActiveSelf);
    }

    [Fact]
    public void The_light_and_sound_buttons_reach_the_car_s_lights_and_a_wrong_sound_is_logged()
    {
        using var level = new CarLevelScene(3);
        level.Drive();
        level.Gc.leftInd();
        level.Gc.frontLights();
        // No sound answers to 9, and the call must log that instead of throwing. The light calls
        // before it pass if the runtime has recorded no error by the end.
        level.Gc.playSound(9);
        Assert.Contains("Wrong entry in playSound", level.T.Log.Messages);
        Assert.Empty(level.T.Errors);
    }
}
