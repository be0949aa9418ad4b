/*
 * Checks the level clock and what hangs on it: the time text, the time bonus, the score and reset
 * displays, the game over when time runs out, and the life bar. The remaining time is the static
 * GameControllerScript.presentLevelTimer, which loses a whole second per tick while the level is
 * driving. Tests overwrite it after Drive, since starting the level sets it. Steps such as 1.01 s
 * go slightly past a tick so that rounding cannot leave it out.
 */
using Curbline.Platform;

namespace Curbline.Game.Tests.Level;

public class LevelTimerTests
{
    [Fact]
    public void The_first_driving_frame_shows_the_full_limit_and_the_first_tick_takes_a_second()
    {
        using var level = new LevelScene(3);
        Assert.Equal(180f, GameControllerScript.presentLevelTimer);

        level.Drive();
        Assert.Equal("03:00", level.Gc.LevelTime);

        level.T.StepSeconds(1.01f);
        Assert.Equal(179f, GameControllerScript.presentLevelTimer);
        // The label still holds the text from before the second was taken, while LevelTime has
        // already been worked out again from 179.
        Assert.Equal("03:00", level.GameTime.Text);
        Assert.Equal("02:59", level.Gc.LevelTime);
    }

    /// <summary>
    /// One frame is too short for a tick, so the values come straight from the time set. The bonus
    /// is ten times the seconds with the fraction dropped, so 0.25 s gives 2. Minutes do not roll
    /// over into hours: 6005 s reads 100:05.
    /// </summary>
    [Theory]
    [InlineData(65f, "01:05", 650f, 1, 5)]
    [InlineData(600f, "10:00", 6000f, 10, 0)]
    [InlineData(1200f, "20:00", 12000f, 20, 0)]
    [InlineData(9.5f, "00:09", 95f, 0, 9)]
    [InlineData(0.25f, "00:00", 2f, 0, 0)]
    [InlineData(6005f, "100:05", 60050f, 100, 5)]
    public void The_timer_text_and_time_bonus_follow_the_seconds_left(float left, string text, float bonus, int mins, int secs)
    {
        using var level = new LevelScene();
        level.Drive();
        GameControllerScript.presentLevelTimer = left;
        level.T.Step();
        Assert.Equal(text, level.Gc.LevelTime);
        Assert.Equal(bonus, level.Gc.GameScore);
        Assert.Equal((mins, secs), (level.Gc.Mins, level.Gc.Secs));
    }

    [Fact]
    public void Each_tick_while_driving_shows_the_score_and_the_resets()
    {
        using var level = new LevelScene(prefs: s => s.SetInt("Cash", 900));
        level.Drive();
        // Written after Drive because starting the level sets the resets to 3. The score of 900 is
        // the copy of Cash made at the start.
        level.Store.SetInt("BikeRest", 2);
        level.T.StepSeconds(1.01f);
        Assert.Equal("900", level.ScoreDisplay.Text);
        Assert.Equal("2", level.ResetChances.Text);

        // The score's text is kept between ticks: a changed score must still reach the display.
        level.Store.SetInt(StoreKeys.Score, 875);
        level.T.StepSeconds(1f);
        Assert.Equal("875", level.ScoreDisplay.Text);
    }

    [Fact]
    public void The_clock_waits_during_control_selection_and_pause()
    {
        using var level = new LevelScene();
        level.T.StepSeconds(3f);
        // Three seconds of control selection took nothing off the limit.
        Assert.Equal(180f, GameControllerScript.presentLevelTimer);

        level.Drive();
        level.T.StepSeconds(2.01f);
        float before = GameControllerScript.presentLevelTimer;
        level.Gc.pauseGame();
        level.T.StepSeconds(5f);
        Assert.Equal(before, GameControllerScript.presentLevelTimer);

        // Resumes the ride. Exactly one second goes in the next 1.01 s, so the 5 s of pause are
        // not made up for.
        level.Gc.pauseElements(2);
        level.T.StepSeconds(1.01f);
        Assert.Equal(before - 1f, GameControllerScript.presentLevelTimer);
    }

    /// <summary>
    /// Two ticks take the 2 s to zero within the 2.5 s stepped. The game over then replaces Cash
    /// with the lowered Score, as a crash would.
    /// </summary>
    [Fact]
    public void Running_out_of_time_ends_the_level_in_game_over()
    {
        using var level = new LevelScene(prefs: s => s.SetInt("Cash", 1000));
        level.Drive();
        level.Store.SetInt("Score", 750);
        GameControllerScript.presentLevelTimer = 2f;

        level.T.StepSeconds(2.5f);

        Assert.Equal(GameState.isGameOver, level.Gc.currentState);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(750, level.Int("Cash"));
        Assert.True(level.Over.ActiveSelf);
        Assert.False(level.Common.ActiveSelf);
        Assert.False(level.ButtonControls.ActiveSelf);
        level.T.Step();
        Assert.Equal(new[] { "GameOverDialogue" }, level.ShownDialogues());
    }

    /// <summary>
    /// The fill is 1 minus crashes / 3, the threshold set by LevelScene. One crash turns the bar
    /// orange and two or more turn it red.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, false)]
    [InlineData(1, 2f / 3f, true)]
    [InlineData(2, 1f / 3f, true)]
    [InlineData(3, 0f, true)]
    public void The_life_bar_shows_the_crashes(int crashes, float fill, bool coloured)
    {
        using var level = new LevelScene();
        var before = level.LifeBarFill.Color;
        // Set after the scene is built, because the LevelScene constructor resets this static
        // count to 0.
        BikeAnimation.crashesCount = crashes;
        level.T.Step();
        Assert.Equal(fill, level.LifeBarFill.FillAmount, 4);
        var expected = crashes switch
        {
            1 => Color.FromBytes(255, 140, 0),
            >= 2 => Color.Red,
            _ => before,
        };
        Assert.Equal(expected, level.LifeBarFill.Color);
        Assert.Equal(coloured, level.LifeBarFill.Color != before);
    }

    /// <summary>
    /// The fill follows the count back up to 1, but a count of 0 sets no colour, so the red of the
    /// second crash remains.
    /// </summary>
    [Fact]
    public void The_life_bar_keeps_its_colour_when_the_crashes_are_forgiven()
    {
        using var level = new LevelScene();
        BikeAnimation.crashesCount = 2;
        level.T.Step();
        BikeAnimation.crashesCount = 0;
        level.T.Step();
        Assert.Equal(1f, level.LifeBarFill.FillAmount);
        Assert.Equal(Color.Red, level.LifeBarFill.Color);
    }
}
