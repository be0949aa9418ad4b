/*
 * Plays the level scene frame by frame and checks what its controller does around the ride:
 * choosing a control scheme, pausing and resuming, the back key, the music and sound buttons, and
 * the shadows toggle. A test builds a LevelScene, usually calls Drive to get to game play, calls
 * the controller or taps a key, and steps time before reading effects that appear on a later
 * frame. Stored settings go in through the prefs callback, so they are in place when the level
 * starts. Time scale, listener volume, and quality level are global state, which is why tests set
 * or read them outside the scene object.
 */
using Curbline.Platform;

namespace Curbline.Game.Tests.Level;

public class PauseAndControlsTests
{
    /// <summary>
    /// The scheme number and the bike's control mode are numbered differently: scheme 0 gives mode
    /// 1, scheme 1 gives mode 2 and scheme 2 gives mode 0.
    /// </summary>
    [Theory]
    [InlineData(0, "ButtonControls", 1)]
    [InlineData(1, "TiltControls", 2)]
    [InlineData(2, "SteeringControls", 0)]
    public void Choosing_a_scheme_shows_its_panel_and_sets_the_bike_control_mode(int scheme, string panel, int controlMode)
    {
        using var level = new LevelScene();
        var bike = level.Gc.playerRef!.GetComponent<MotorbikeController>()!;
        // Starts from mode 0 so that the 1 and 2 expected for schemes 0 and 1 must have been
        // written by the choice.
        bike.ControlMode = 0;

        level.Drive(scheme);

        Assert.Equal(GameState.isGamePlay, level.Gc.currentState);
        Assert.False(level.Control.ActiveSelf);
        Assert.True(level.Common.ActiveSelf);
        // Compares each panel's active flag with whether its name is the expected one, so a second
        // panel left showing fails as well as a missing one.
        foreach (var p in new[] { level.ButtonControls, level.TiltControls, level.SteeringControls })
            Assert.Equal(p.Name == panel, p.ActiveSelf);
        Assert.Equal(controlMode, bike.ControlMode);
        Assert.Equal(new[] { "GameplayDialogue" }, level.ShownDialogues());
    }

    [Fact]
    public void The_scheme_is_chosen_once_per_run()
    {
        using var level = new LevelScene();
        level.Drive(1);
        // A second choice during the ride must be ignored, and the pause and resume that follow
        // must bring back the first one: scheme 1, its tilt panel and control mode 2.
        level.Gc.selectControls(0);
        level.Gc.pauseGame();
        level.Gc.pauseElements(2);

        Assert.Equal(1, level.Gc.TypeOfControl);
        Assert.True(level.TiltControls.ActiveSelf);
        Assert.False(level.ButtonControls.ActiveSelf);
        Assert.Equal(2, level.Gc.playerRef!.GetComponent<MotorbikeController>()!.ControlMode);
    }

    [Fact]
    public void An_unknown_scheme_logs_and_shows_no_panel()
    {
        using var level = new LevelScene();
        // Scheme 5 is outside 0 to 2, so no panel matches. The message is compared with its
        // spelling as logged.
        level.Drive(5);
        Assert.Contains("Problem in the ShowControlElements Funtion", level.T.Log.Messages);
        Assert.False(level.ButtonControls.ActiveSelf || level.TiltControls.ActiveSelf || level.SteeringControls.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Pause_freezes_time_silences_the_level_and_hides_the_controls(bool internet, int flag)
    {
        using var level = new LevelScene(internet: internet, prefs: s => s.SetInt("Cash", 640));
        level.Drive();
        // Just over one second, enough for the clock to tick to the 02:59 expected on the pause
        // screen.
        level.T.StepSeconds(1.01f);

        level.Gc.pauseGame();

        Assert.Equal(GameState.isPause, level.Gc.currentState);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, AudioListener.Volume);
        // The pause writes the connection state under this key: 1 when online, 0 when offline.
        Assert.Equal(flag, level.Int("adss_pause"));
        Assert.False(level.Common.ActiveSelf);
        Assert.False(level.ButtonControls.ActiveSelf);
        Assert.Equal("02:59", level.PauseTime.Text);
        Assert.Equal("640", level.PauseScore.Text);
        // The dialogue is read after one more frame, while the checks above hold as soon as
        // pauseGame returns.
        level.T.Step();
        Assert.Equal(new[] { "PauseDialogue" }, level.ShownDialogues());
    }

    /// <summary>
    /// The stored Sound value is inverted: 0 means on and gives volume 1, 1 means off and keeps the
    /// volume at 0 after resuming.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0f)]
    public void Resume_restores_time_and_controls_and_sound_only_when_on(int sound, float volume)
    {
        using var level = new LevelScene(prefs: s => s.SetInt("Sound", sound));
        level.Drive(2);
        level.T.StepSeconds(1.01f);
        string shown = level.Gc.LevelTime;
        level.Gc.pauseGame();
        // Thirty frames pass while paused. The clock text saved before the pause must still match
        // after resuming, so none of them may count as level time.
        level.T.Step(30);

        // Argument 2 is the pause menu's resume choice.
        level.Gc.pauseElements(2);
        level.T.Step();

        Assert.Equal(GameState.isGamePlay, level.Gc.currentState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(volume, AudioListener.Volume);
        Assert.Equal(shown, level.Gc.LevelTime);
        Assert.True(level.SteeringControls.ActiveSelf);
        Assert.True(level.Common.ActiveSelf);
        Assert.Equal(new[] { "GameplayDialogue" }, level.ShownDialogues());
    }

    [Theory]
    [InlineData(GameState.isGamePlay, GameState.isPause)]
    [InlineData(GameState.isPause, GameState.isGamePlay)]
    [InlineData(GameState.isControlSelection, GameState.isPause)]
    [InlineData(GameState.isObjective, GameState.isPause)]
    [InlineData(GameState.isLevelClear, GameState.isLevelClear)]
    [InlineData(GameState.isGameOver, GameState.isGameOver)]
    public void The_back_key_pauses_before_and_while_driving_resumes_while_paused_and_is_ignored_at_the_end(GameState from, GameState to)
    {
        using var level = new LevelScene();
        level.Drive();
        // The paused case goes through pauseGame so that time scale is really 0 before the key
        // resumes it. The other states are simply assigned, which leaves the time scale at 1.
        if (from == GameState.isPause) level.Gc.pauseGame();
        else level.Gc.currentState = from;
        level.T.Step();

        level.T.Tap(KeyCode.Escape);

        Assert.Equal(to, level.Gc.currentState);
        // Time stands still only in the row set that ends paused. The two end states ignore the
        // key, so their time scale stays at 1.
        Assert.Equal(to == GameState.isPause ? 0f : 1f, Time.TimeScale);
    }

    [Fact]
    public void Music_starts_looped_two_seconds_after_driving_begins()
    {
        using var level = new LevelScene();
        Assert.False(level.Music.Loop);
        level.Drive();
        // 1.9 s and then 0.2 s more bracket the two second delay: nothing has started at 1.9 s,
        // and the looped clip is playing at 2.1 s.
        level.T.StepSeconds(1.9f);
        Assert.False(level.Music.Loop);
        level.T.StepSeconds(0.2f);
        Assert.Same(level.StartClip, level.Music.Clip);
        Assert.True(level.Music.Loop);
        Assert.True(level.Music.IsPlaying);
    }

    [Fact]
    public void With_sound_off_and_music_on_no_music_plays_at_all()
    {
        // Sound 1 means off. The wait runs past the two second music start, and the clip must
        // still be unassigned.
        using var level = new LevelScene(prefs: s => s.SetInt("Sound", 1));
        level.Drive();
        level.T.StepSeconds(2.1f);
        Assert.Null(level.Music.Clip);
        Assert.False(level.Music.IsPlaying);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void Sound_buttons_in_range_log_nothing(int sound)
    {
        using var level = new LevelScene();
        level.Drive();
        level.Gc.playSound(sound);
        // The remainder keeps the button index small: sounds 0, 1 and 4 press buttons 0, 1 and 0.
        level.Gc.GameplayButtons(sound % 4);
        Assert.DoesNotContain("Wrong entry in playSound", level.T.Log.Messages);
        Assert.Empty(level.T.Errors);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_unknown_sound_button_logs_its_line(int sound)
    {
        using var level = new LevelScene();
        level.Drive();
        level.Gc.playSound(sound);
        Assert.Equal(1, level.T.Log.Count("Wrong entry in playSound"));
    }

    /// <summary>
    /// A missing value behaves like a stored 0 here: the press goes to quality 1 and stores 1. A
    /// stored 1 goes to 0.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 1, "Shadows: Yes")]
    [InlineData(0, 1, 1, "Shadows: Yes")]
    [InlineData(1, 0, 0, "Shadows: No")]
    public void The_shadows_toggle_switches_quality_and_the_label_follows(int? stored, int quality, int written, string label)
    {
        using var level = new LevelScene(prefs: s => { if (stored is int v) s.SetInt("shadows", v); });
        // Begins at the opposite quality level, so the expected level can only come from the
        // toggle.
        QualitySettings.SetQualityLevel(1 - quality);
        level.Gc.ShadowsManager();
        level.T.Step();
        Assert.Equal(quality, QualitySettings.GetQualityLevel());
        Assert.Equal(written, level.Int("shadows"));
        Assert.Equal(label, level.ShadowsLabel.Text);
    }

    [Fact]
    public void On_a_fresh_save_the_label_says_shadows_are_drawn_and_the_first_press_turns_them_off()
    {
        using var level = new LevelScene();
        QualitySettings.SetQualityLevel(1);
        level.T.Step();
        Assert.Equal("Shadows: Yes", level.ShadowsLabel.Text);
        // With nothing stored beforehand and quality at 1, the press goes down to 0, whereas the
        // null row above starts at 0 and goes up to 1.
        level.Gc.ShadowsManager();
        level.T.Step();
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(0, level.Int("shadows"));
        Assert.Equal("Shadows: No", level.ShadowsLabel.Text);
    }

    [Fact]
    public void A_shadows_value_outside_the_setting_changes_nothing()
    {
        using var level = new LevelScene(prefs: s => s.SetInt("shadows", 3));
        QualitySettings.SetQualityLevel(0);
        // A marker text shows that neither the press nor the next frame rewrites the label for a
        // stored 3.
        level.ShadowsLabel.Text = "before";
        level.Gc.ShadowsManager();
        level.T.Step();
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(3, level.Int("shadows"));
        Assert.Equal("before", level.ShadowsLabel.Text);
    }

    [Fact]
    public void The_level_does_not_apply_the_stored_shadows_setting_at_start()
    {
        using var level = new LevelScene(prefs: s =>
        {
            // Stored setting and actual quality are made to disagree before the level starts.
            // Quality must stay 0, while the label follows the stored 1 and says Yes.
            s.SetInt("shadows", 1);
            QualitySettings.SetQualityLevel(0);
        });
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal("Shadows: Yes", level.ShadowsLabel.Text);
    }
}
