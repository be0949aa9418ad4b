/*
 * Checks what the end of a level does to the store, the dialogues, the music and the clock, for a
 * clear and for a game over. Each test builds a LevelScene, starts driving, sets up the values
 * that matter and calls LevelClear or gameOver on the controller. A clear fills its panel at once
 * but pays into Cash about two seconds later, so tests that look at the money step 2.05 s. A game
 * over writes the running Score over Cash and stops time.
 */
using Curbline.Platform;

namespace Curbline.Game.Tests.Level;

public class LevelResultTests
{
    /// <summary>Drives the level with <paramref name="secondsLeft"/> on the clock for one frame, so the time bonus is computed.</summary>
    private static void DriveWith(LevelScene level, float secondsLeft)
    {
        // Driving comes first because the controller sets its own time limit when the level
        // starts; the value written afterwards replaces it.
        level.Drive();
        GameControllerScript.presentLevelTimer = secondsLeft;
        level.T.Step();
    }

    /// <summary>
    /// The time bonus is ten points per second left, and the rest of these rewards fits 100 plus
    /// 100 per scene index. Scene 5 with 40 s left gives 600 + 400 = 1000, and scene 12 with 0.5 s
    /// left gives 1300 + 5 = 1305.
    /// </summary>
    [Theory]
    [InlineData(5, 40f, 1000, 1000)]
    [InlineData(3, 180f, 0, 2200)]
    [InlineData(12, 0.5f, 50, 1305)]
    public void Clearing_a_level_pays_base_scene_bonus_and_time_bonus_two_seconds_later(int scene, float left, int cash, int reward)
    {
        using var level = new LevelScene(scene, s => s.SetInt("Cash", cash));
        DriveWith(level, left);

        level.Gc.LevelClear();
        Assert.Equal(GameState.isLevelClear, level.Gc.currentState);
        Assert.True(level.WinningText.ActiveSelf);
        Assert.Equal(cash, level.Int("Cash"));
        // The panel shows the reward and the cash it comes to at once; the payment follows.
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), level.ClearScore.Text);
        Assert.Equal((cash + reward).ToString(System.Globalization.CultureInfo.InvariantCulture), level.ClearScore2.Text);

        // Just past the two-second delay, so the payment has run and the winning text has given
        // way to the clear dialogue.
        level.T.StepSeconds(2.05f);
        Assert.Equal(cash + reward, level.Int("Cash"));
        Assert.Equal(reward, level.Int("gamescore"));
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), level.ClearScore.Text);
        Assert.Equal((cash + reward).ToString(System.Globalization.CultureInfo.InvariantCulture), level.ClearScore2.Text);
        Assert.False(level.WinningText.ActiveSelf);
        Assert.Equal(new[] { "LevelClearDialogue" }, level.ShownDialogues());
    }

    /// <summary>
    /// The reward is 1000 in both rows, more than the balance has room for. Cash stops at
    /// int.MaxValue, while gamescore still records the full reward.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 500)]
    [InlineData(int.MaxValue)]
    public void A_clear_near_the_largest_balance_saturates_instead_of_wrapping(int cash)
    {
        using var level = new LevelScene(5, s => s.SetInt("Cash", cash));
        DriveWith(level, 40f);
        level.Gc.LevelClear();
        level.T.StepSeconds(2.05f);
        Assert.Equal(int.MaxValue, level.Int("Cash"));
        Assert.Equal(1000, level.Int("gamescore"));
    }

    /// <summary>
    /// Start copies Cash into Score, and crashes lower Score during the ride. The payout adds to
    /// Cash, giving 1000 + 1000 = 2000; had it started from Score the result would be 1750.
    /// </summary>
    [Fact]
    public void A_clear_pays_from_cash_and_ignores_crash_penalties_in_the_score()
    {
        using var level = new LevelScene(5, s => s.SetInt("Cash", 1000));
        DriveWith(level, 40f);
        level.Store.SetInt("Score", 750);
        level.Gc.LevelClear();
        level.T.StepSeconds(2.05f);
        Assert.Equal(2000, level.Int("Cash"));
    }

    /// <summary>
    /// The group picks the suffix of the key and LevelNumber goes into it unchanged. The key is
    /// written during LevelClear itself, so no time has to pass before it is read.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "Level_4_Stunts")]
    [InlineData(1, 0, "Level_0_CameraHigh")]
    [InlineData(2, 7, "Level_7_Campaign")]
    [InlineData(3, 12, "Level_12_Racing")]
    public void A_clear_unlocks_the_next_level_of_its_group(int group, int number, string key)
    {
        using var level = new LevelScene(configure: gc =>
        {
            gc.ModeNumber = group;
            gc.LevelNumber = number;
        });
        level.Drive();
        level.Gc.LevelClear();
        Assert.Equal(1, level.Int(key));
    }

    /// <summary>
    /// ModeNumber is the controller's level group and is separate from the "mode" setting that
    /// selects the time limit. An unknown group writes no key and leaves a log line.
    /// </summary>
    [Fact]
    public void A_level_outside_the_four_groups_unlocks_nothing()
    {
        using var level = new LevelScene(configure: gc => gc.ModeNumber = 4);
        level.Drive();
        level.Gc.LevelClear();
        Assert.DoesNotContain(level.Store.Snapshot(), kv => kv.Key.StartsWith("Level_", StringComparison.Ordinal));
        Assert.Contains("ModeNumber 4 is not a level group: no level is unlocked.", level.T.Log.Messages);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_clear_ad_is_asked_for_only_with_internet(bool internet, int flag)
    {
        using var level = new LevelScene(internet: internet);
        level.Drive();
        level.Gc.LevelClear();
        Assert.Equal(flag, level.Int("adss_clear"));
    }

    /// <summary>
    /// The setting is inverted: 0 means music on and 1 means music off.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_jingle_plays_on_a_clear_only_with_music_on(int music, bool jingle)
    {
        using var level = new LevelScene(prefs: s => s.SetInt("Music", music));
        level.Drive();
        level.Gc.LevelClear();
        Assert.Equal(jingle, level.Music.Clip == level.Jingle);
        if (jingle)
        {
            Assert.True(level.Music.IsPlaying);
            Assert.False(level.Music.Loop);
        }
    }

    /// <summary>
    /// Scenes 6, 8 and 10 show the target that LevelScene gives its destination, 120; scenes 5 and
    /// 11 leave that text empty. The speed reached comes from TotalSpeed and is shown in all five.
    /// </summary>
    [Theory]
    [InlineData(8, "120")]
    [InlineData(6, "120")]
    [InlineData(10, "120")]
    [InlineData(5, "")]
    [InlineData(11, "")]
    public void Speed_levels_show_the_target_speed_at_either_end(int scene, string target)
    {
        using (var clear = new LevelScene(scene, s => s.SetInt("TotalSpeed", 95)))
        {
            clear.Drive();
            clear.Gc.LevelClear();
            Assert.Equal("95", clear.ClearSpeed.Text);
            Assert.Equal(target, clear.ClearTargetSpeed.Text);
        }
        using var over = new LevelScene(scene, s => s.SetInt("TotalSpeed", 95));
        over.Drive();
        over.Gc.gameOver();
        Assert.Equal("95", over.OverSpeed.Text);
        Assert.Equal(target, over.OverTargetSpeed.Text);
    }

    /// <summary>
    /// Score starts as a copy of Cash, 1000, and is lowered to 750 here, so the game over brings
    /// Cash down to 750. One tick of the 180 s limit has passed, hence 02:59.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Game_over_commits_the_score_and_freezes_the_level(bool internet, int flag)
    {
        using var level = new LevelScene(internet: internet, prefs: s => s.SetInt("Cash", 1000));
        level.Drive();
        level.Store.SetInt("Score", 750);
        level.T.StepSeconds(1.01f);

        level.Gc.gameOver();

        Assert.Equal(750, level.Int("Cash"));
        Assert.Equal("750", level.OverScore.Text);
        Assert.Equal("02:59", level.OverTime.Text);
        Assert.Equal(flag, level.Int("adss_gameover"));
        Assert.Equal(GameState.isGameOver, level.Gc.currentState);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Null(level.Music.Clip);
        Assert.False(level.Music.IsPlaying);
        Assert.False(level.Common.ActiveSelf);
        Assert.True(level.Over.ActiveSelf);
    }

    [Fact]
    public void A_game_over_during_the_payout_delay_means_the_payout_never_runs()
    {
        using var level = new LevelScene(5, s => s.SetInt("Cash", 1000));
        DriveWith(level, 40f);
        level.Gc.LevelClear();
        level.T.StepSeconds(1f);
        level.Gc.gameOver();
        level.T.StepSeconds(3f);
        // Game over stopped time, which alone would hold the payout back. Running the clock again
        // for longer than the delay shows that it was cancelled and not merely suspended.
        Time.TimeScale = 1f;
        level.T.StepSeconds(3f);

        Assert.Equal(1000, level.Int("Cash"));
        Assert.Equal(0, level.Int("gamescore"));
        Assert.Equal(GameState.isGameOver, level.Gc.currentState);
    }

    /// <summary>
    /// The payout raises Cash to 2000 but leaves Score at the 1000 copied at the start. The game
    /// over then writes Score over Cash, which takes the reward away again.
    /// </summary>
    [Fact]
    public void A_game_over_after_a_clear_overrides_it()
    {
        using var level = new LevelScene(5, s => s.SetInt("Cash", 1000));
        DriveWith(level, 40f);
        level.Gc.LevelClear();
        level.T.StepSeconds(2.05f);
        Assert.Equal(2000, level.Int("Cash"));

        level.Gc.gameOver();
        Assert.Equal(1000, level.Int("Cash"));
        Assert.Equal(GameState.isGameOver, level.Gc.currentState);
    }
}
