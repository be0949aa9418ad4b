/*
 * Checks what the controller has set up by the time the first frame is over: the stored run
 * values, the time limit, the spawned vehicle, the trailer shadow, the opening dialogues and the
 * sound. Most of the work is done by the LevelScene constructor, which writes the settings, loads
 * the level and steps a frame, so many tests assert straight after building it. Bad settings and
 * missing objects are expected to fall back to something playable and leave a log line. The later
 * tests step time or press buttons to follow the opening into driving.
 */
using Curbline.Platform;

namespace Curbline.Game.Tests.Level;

public class LevelStartTests
{
    [Fact]
    public void Start_resets_the_run_and_clears_the_interstitial_flags()
    {
        using var level = new LevelScene(prefs: s =>
        {
            s.SetInt("Cash", 4321);
            s.SetInt("Score", 10);
            s.SetInt("BikeRest", 0);
            foreach (var k in new[] { "adss_gameover", "adss_pause", "adss_clear", "adss_rewardVideo" }) s.SetInt(k, 1);
        });

        // The run gets three resets whatever was stored, and Score becomes a copy of Cash,
        // replacing the old 10. Three of the four ad flags are cleared, but adss_rewardVideo keeps
        // its 1.
        Assert.Equal(3, level.Int("BikeRest"));
        Assert.Equal(4321, level.Int("Score"));
        Assert.Equal(0, level.Int("adss_gameover"));
        Assert.Equal(0, level.Int("adss_pause"));
        Assert.Equal(0, level.Int("adss_clear"));
        Assert.Equal(1, level.Int("adss_rewardVideo"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains(level.T.Runtime.LoadedScenes, s => s.Name == "Environment");
        Assert.Empty(level.T.Errors);
    }

    /// <summary>
    /// The limit depends on the "mode" setting as well as the scene's build index: scene 3 gets 180
    /// s in mode 0, while scene 5 in mode 2 gets 1200 s. The last assertion makes sure that none of
    /// these rows was answered by a fallback.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 180)]
    [InlineData(0, 4, 210)]
    [InlineData(0, 11, 100)]
    [InlineData(0, 37, 1200)]
    [InlineData(1, 21, 1200)]
    [InlineData(1, 6, 1200)]
    [InlineData(1, 7, 90)]
    [InlineData(2, 5, 1200)]
    [InlineData(2, 40, 1200)]
    public void The_time_limit_comes_from_the_table_by_mode_and_scene(int mode, int scene, int seconds)
    {
        using var level = new LevelScene(scene, s => s.SetInt("mode", mode));
        Assert.Equal(seconds, GameControllerScript.presentLevelTimer);
        Assert.DoesNotContain(level.T.Log.Messages, m => m.Contains("time limit", StringComparison.Ordinal) || m.Contains("Unknown mode", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two different fallbacks: a known mode without an entry for the scene gets 1200 s, while an
    /// unknown mode is looked up in the table of mode 0, so scene 3 gives 180 s and scene 4 gives
    /// 210 s.
    /// </summary>
    [Theory]
    [InlineData(0, 38, 1200, "No time limit for scene 38 in mode 0: the level gets 1200 seconds.")]
    [InlineData(1, 23, 1200, "No time limit for scene 23 in mode 1: the level gets 1200 seconds.")]
    [InlineData(5, 3, 180, "Unknown mode 5: the level uses the amateur-mode time limit.")]
    [InlineData(-1, 4, 210, "Unknown mode -1: the level uses the amateur-mode time limit.")]
    public void A_scene_or_mode_outside_the_table_still_gets_a_playable_limit(int mode, int scene, int seconds, string line)
    {
        using var level = new LevelScene(scene, s => s.SetInt("mode", mode));
        Assert.Equal(seconds, GameControllerScript.presentLevelTimer);
        Assert.Contains(line, level.T.Log.Messages);
    }

    /// <summary>
    /// With two templates the valid indexes are 0 and 1. The value 2 is the first one past the end,
    /// and it falls back to vehicle 0 just as -1 and 99 do.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(2, 0, true)]
    [InlineData(-1, 0, true)]
    [InlineData(99, 0, true)]
    public void The_selected_vehicle_is_spawned_and_hooked_up(int selected, int spawned, bool fellBack)
    {
        using var level = new LevelScene(prefs: s => s.SetInt("SelectedVehicle", selected));
        var gc = level.Gc;

        var bike = gc.playerRef;
        Assert.True(bike.IsAlive());
        // The vehicle in play must be a copy, so that the template stays unchanged for another
        // spawn.
        Assert.False(bike.IsTemplate);
        Assert.Equal($"Bike{spawned}", bike.Name);
        Assert.Equal(new System.Numerics.Vector3(10, 0, 5), bike.Transform.Position);
        Assert.Same(bike.GetComponent<LightController>(), gc.PlayerLights);

        var dash = bike.GetComponent<BikeGUI>()!;
        Assert.Same(level.Gear, dash.GearText);
        Assert.Same(level.Speed, dash.speedText);
        Assert.Same(level.Needle, dash.tachometerNeedle);
        Assert.Same(level.Bar, dash.barShiftGUI);

        var points = bike.GetComponent<CameraSetPlayer>()!;
        Assert.True(level.Camera.GameObject.ActiveSelf);
        Assert.Same(bike.Transform, level.Camera.Target);
        Assert.Same(points.PlayerBiker, level.Camera.Rider);
        // Finding the rider under the spawned vehicle proves that the reference leads into the
        // copy and not back to the template.
        Assert.Same(bike.Transform.Find("Rider"), level.Camera.Rider);
        Assert.Equal(new[] { points.View1, points.View2, points.View3 }, level.Camera.Views.Take(3));

        var fallbackLine = $"SelectedVehicle {selected} is not a vehicle of this level (2 templates): spawning vehicle 0.";
        // Works both ways: the line must appear after a fallback and must be absent when the
        // selection was valid.
        Assert.Equal(fellBack, level.T.Log.Contains(fallbackLine));
        Assert.Empty(level.T.Errors);
    }

    [Fact]
    public void A_level_without_templates_logs_and_runs_on()
    {
        using var level = new LevelScene(vehicles: 0);
        Assert.Null(level.Gc.playerRef);
        Assert.Contains("The level has no vehicle template: no vehicle spawned.", level.T.Errors);
        level.Drive();
        Assert.Equal(GameState.isGamePlay, level.Gc.currentState);
        // These calls would reach the vehicle if there were one. The single error at the end shows
        // that neither they nor the driving frames logged another.
        level.Gc.playSound(3);
        level.Gc.GameplayButtons(1);
        level.T.Step();
        Assert.Single(level.T.Errors);
    }

    /// <summary>
    /// isTrailer is set in the configure callback because the controller reads it when it spawns
    /// the vehicle.
    /// </summary>
    [Fact]
    public void A_trailer_level_attaches_the_trailer_shadow_to_the_cargo_box()
    {
        using var level = new LevelScene(configure: gc => gc.isTrailer = true);
        var point = level.Gc.playerRef!.Transform.Find("Cargo_Box/TrailerShadowPoint");
        Assert.NotNull(point);
        Assert.Same(point, level.TrailerShadow.followTransform);
        Assert.Contains("trailerAttached", level.T.Log.Messages);
    }

    [Fact]
    public void Without_a_trailer_the_trailer_shadow_stays_still()
    {
        using var level = new LevelScene();
        // LevelScene starts with the shadow following its own transform, so null here is the
        // controller's doing.
        Assert.Null(level.TrailerShadow.followTransform);
        Assert.DoesNotContain("trailerAttached", level.T.Log.Messages);
    }

    /// <summary>
    /// The missing cargo box is reported as an ordinary message, not an error, and the vehicle
    /// still spawns.
    /// </summary>
    [Fact]
    public void A_trailer_level_with_a_vehicle_without_cargo_box_logs_instead_of_failing()
    {
        using var level = new LevelScene(configure: gc => gc.isTrailer = true, trailerChildren: false);
        Assert.True(level.Gc.playerRef.IsAlive());
        Assert.Contains(level.T.Log.Messages, m => m.Contains("TrailerShadowPoint", StringComparison.Ordinal));
        Assert.Empty(level.T.Errors);
    }

    [Fact]
    public void Scene_one_shows_the_objective_for_the_opening_then_the_control_dialogue()
    {
        using var level = new LevelScene(1);
        Assert.Equal(GameState.isObjective, level.Gc.currentState);
        Assert.Equal(new[] { "ObjectiveDialogue" }, level.ShownDialogues());

        // The opening lasts 5 s: at 4.9 s it is still showing, and the next 0.2 s takes it past
        // the end. One more frame lets the dialogues follow the new state.
        level.T.StepSeconds(4.9f);
        Assert.Equal(GameState.isObjective, level.Gc.currentState);

        level.T.StepSeconds(0.2f);
        level.T.Step();
        Assert.Equal(GameState.isControlSelection, level.Gc.currentState);
        Assert.Equal(new[] { "ControlDialogue" }, level.ShownDialogues());
        Assert.False(level.ObjectiveElement.ActiveSelf);
    }

    [Fact]
    public void Other_scenes_show_the_control_dialogue_from_the_first_frame()
    {
        using var level = new LevelScene(4);
        Assert.Equal(GameState.isControlSelection, level.Gc.currentState);
        Assert.Equal(new[] { "ControlDialogue" }, level.ShownDialogues());
    }

    /// <summary>
    /// Button 0 acts on the opening only. Pressed again while driving, it must not send the level
    /// back to control selection.
    /// </summary>
    [Fact]
    public void The_skip_button_ends_the_opening_early_and_does_nothing_while_driving()
    {
        using var level = new LevelScene(1);
        level.Gc.GameplayButtons(0);
        level.T.Step();
        Assert.Equal(GameState.isControlSelection, level.Gc.currentState);

        level.Drive();
        level.Gc.GameplayButtons(0);
        Assert.Equal(GameState.isGamePlay, level.Gc.currentState);
    }

    [Fact]
    public void The_environment_cover_is_hidden_shortly_after_start()
    {
        using var level = new LevelScene();
        Assert.True(level.BeforeEnv.ActiveSelf);
        level.T.StepSeconds(0.35f);
        Assert.False(level.BeforeEnv.ActiveSelf);
    }

    /// <summary>
    /// For both settings 0 means on. The listener carries music as well as sound, so its volume
    /// drops to 0 only when both are off; the start clip depends on the music setting alone.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f, true)]
    [InlineData(1, 0, 1f, false)]
    [InlineData(0, 1, 1f, true)]
    [InlineData(1, 1, 0f, false)]
    public void Sound_and_music_settings_decide_the_listener_and_the_start_clip(int sound, int music, float volume, bool startClip)
    {
        using var level = new LevelScene(prefs: s =>
        {
            s.SetInt("Sound", sound);
            s.SetInt("Music", music);
        });
        Assert.Equal(volume, AudioListener.Volume);
        Assert.Equal(startClip, level.Music.IsPlaying);
        Assert.Equal(startClip ? level.StartClip : null, level.Gc.TempClip);
        if (startClip) Assert.False(level.Music.Loop);
    }
}
