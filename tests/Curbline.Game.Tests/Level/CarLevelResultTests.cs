/*
 * Checks what the car level does when a run ends and when the player then leaves it. Each test
 * starts a run with Drive and ends it through LevelClear, gameOver or the timer. A clear works in
 * two stages: the state, the progress key and the banner change at once, while the money and the
 * dialogue follow about six seconds later, so tests step past that delay to see the payout. The
 * results are read from the settings store, the dialogue texts and, for the loading bar, the
 * recorded draw commands.
 */
using Curbline.Platform;

namespace Curbline.Game.Tests.Level;

using State = BackupGameControllerScript.GameState;

/// <summary>The car level's ends: level clear with the amateur and pro progress keys and the delayed
/// reward, game over, the timer running out, and leaving the level behind the loading bar.</summary>
public class CarLevelResultTests
{
    /// <summary>
    /// The key receives the scene number plus one, but only if that is higher than the stored
    /// value: scene 16 over 10 gives 17, scene 3 over 10 leaves 10, and scene 3 over 4 is a tie
    /// that leaves 4. The next button is hidden at scene 16 in mode 0 and at scene 15 in mode 1.
    /// </summary>
    [Theory]
    [InlineData(0, 16, 10, "LevelsClearedAmature", 17, true)]
    [InlineData(0, 3, 10, "LevelsClearedAmature", 10, false)]
    [InlineData(0, 3, 4, "LevelsClearedAmature", 4, false)]
    [InlineData(1, 4, 2, "LevelsClearedPro", 5, false)]
    [InlineData(1, 15, 20, "LevelsClearedPro", 20, true)]
    public void Clearing_raises_the_mode_s_progress_key_only_upwards(int mode, int scene, int stored, string key, int expected, bool nextHidden)
    {
        using var level = new CarLevelScene(scene, s => { s.SetInt("mode", mode); s.SetInt(key, stored); });
        level.Drive();
        level.Gc.LevelClear();
        Assert.Equal(expected, level.Int(key));
        Assert.Equal(!nextHidden, level.NextButton.ActiveSelf);
        // The retry button is built at (0, -56, 3), so only its x changes when it stands without
        // the next button.
        if (nextHidden) Assert.Equal(new System.Numerics.Vector3(220, -56, 3), level.SameButton.Transform.LocalPosition);
    }

    [Fact]
    public void Clearing_in_mode_2_writes_no_progress_key_and_no_placement_flag()
    {
        using var level = new CarLevelScene(3, s => s.SetInt("mode", 2));
        level.Drive();
        level.Gc.LevelClear();
        // HasKey is asked instead of the value, because it tells a key that was never written from
        // one holding 0.
        Assert.False(level.T.Store.HasKey("LevelsClearedAmature"));
        Assert.False(level.T.Store.HasKey("LevelsClearedPro"));
        Assert.Equal(0, level.Int("adss_clear"));
    }

    [Fact]
    public void A_clear_near_the_largest_balance_saturates_instead_of_wrapping()
    {
        // Scene 3 pays at least 300 + 100 before any time bonus, and only 100 is left below the
        // largest int, so a plain addition would wrap to a negative balance.
        using var level = new CarLevelScene(3, s => s.SetInt("Cash", int.MaxValue - 100));
        level.Drive();
        level.Gc.LevelClear();
        level.T.StepSeconds(6.2f);
        Assert.Equal(int.MaxValue, level.Int("Cash"));
    }

    [Fact]
    public void The_clear_stops_the_car_shows_the_banner_and_pays_six_seconds_later()
    {
        using var level = new CarLevelScene(3, s => s.SetInt("Cash", 1000));
        level.Drive();
        level.T.StepSeconds(2.05f); // two ticks: 358 s left
        level.Gc.LevelClear();
        Assert.Equal(State.isLevelClear, level.Gc.currentState);
        Assert.False(level.Car.EngineRunning);
        Assert.True(level.WinningText.ActiveSelf);
        Assert.All(level.Controls, c => Assert.False(c.ActiveSelf, c.Name));

        // 5.9 s is still short of the delay and 0.2 s more passes it. Until then the balance is
        // untouched and the banner stands in for the dialogue.
        level.T.StepSeconds(5.9f);
        Assert.Equal(1000, level.Int("Cash"));
        Assert.False(level.Clear.ActiveSelf);
        level.T.StepSeconds(0.2f);
        // 100 x scene + time bonus (358 s x 10) + 100
        Assert.Equal(1000 + 300 + 3580 + 100, level.Int("Cash"));
        Assert.True(level.Clear.ActiveSelf);
        Assert.False(level.WinningText.ActiveSelf);
        // 358 s is 5 minutes 58 seconds, so the clock stood still during the six seconds before
        // the payout. The score text shows the whole new balance, 4980, and not just the 3980
        // earned.
        Assert.Equal("05:58", level.ClearTime.Text);
        Assert.Equal("4980", level.ClearScore.Text);
        Assert.Contains("in Ad area clear level ", level.T.Log.Messages);
    }

    [Fact]
    public void A_second_clear_report_pays_once()
    {
        using var level = new CarLevelScene(3, s => s.SetInt("Cash", 0));
        level.Drive();
        level.Gc.LevelClear();
        level.Gc.LevelClear();
        // Seven seconds is enough for a payout from either call, so a second one would show up as
        // a doubled reward.
        level.T.StepSeconds(7f);
        Assert.Equal(300 + (int)level.Gc.GameScore + 100, level.Int("Cash"));
    }

    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(3, 1, true)]
    public void Game_over_commits_the_score_and_flags_the_ad_outside_scene_1(int scene, int flag, bool logged)
    {
        using var level = new CarLevelScene(scene, s => s.SetInt("Cash", 700));
        level.Drive();
        // The stored balance is changed behind the controller's back. Getting 700 again proves
        // that game over writes the score the controller has held since the level began, and does
        // not read the store anew.
        level.T.Store.SetInt("Cash", 9999);
        level.Gc.gameOver();
        Assert.Equal(State.isGameOver, level.Gc.currentState);
        Assert.Equal(flag, level.Int("adss_gameover"));
        Assert.Equal(logged, level.T.Log.Messages.Contains("in Ad area Game Over"));
        Assert.Equal(700, level.Int("Cash"));
        Assert.Equal("700", level.OverScore.Text);
        Assert.True(level.Over.ActiveSelf);
        Assert.False(level.Car.EngineRunning);
        Assert.Null(level.Music.Clip);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Game_over_right_after_a_clear_cancels_the_pending_payout()
    {
        using var level = new CarLevelScene(3, s => s.SetInt("Cash", 500));
        level.Drive();
        level.Gc.LevelClear();
        level.Gc.gameOver();
        // The wait goes beyond the six-second delay, so a payout that was still pending would have
        // arrived by now.
        level.T.StepSeconds(7f);
        Assert.Equal(500, level.Int("Cash"));
        Assert.False(level.Clear.ActiveSelf);
    }

    [Fact]
    public void The_timer_running_out_ends_the_run()
    {
        using var level = new CarLevelScene(3);
        level.Drive();
        // Shortening the remaining time to 2 s lets two ticks bring it to zero, without stepping
        // through the full limit.
        level.Gc.PresentLevelTimer = 2f;
        level.T.StepSeconds(2.1f);
        Assert.Equal(State.isGameOver, level.Gc.currentState);
        Assert.True(level.Over.ActiveSelf);
        Assert.All(level.Controls, c => Assert.False(c.ActiveSelf, c.Name));
    }

    [Theory]
    [InlineData(2, 4)]
    [InlineData(1, 3)]
    [InlineData(0, 0)]
    public void The_level_clear_buttons_load_the_next_the_same_or_the_menu_behind_the_bar(int action, int scene)
    {
        using var level = new CarLevelScene(3);
        level.Drive();
        level.Gc.LevelClear();
        // Action 1 loads scene 3 again, which runs the scene's Build and puts a new controller
        // into level.Gc. The old one is kept here so that its end can be awaited.
        var before = level.Gc;
        level.Gc.levelClearMenu(action);
        Assert.Equal(action == 0 ? 1 : 0, level.Int("adss_pause"));
        Assert.True(level.T.StepUntil(() => !before.IsAlive(), 600));
        Assert.Equal(scene, SceneManager.GetActiveScene().BuildIndex);
    }

    [Fact]
    public void The_loading_bar_draws_the_empty_bar_the_truck_and_the_filled_part()
    {
        using var level = new CarLevelScene(3);
        using var gate = new ManualResetEventSlim(false);
        // Registering scene 0 again with a loader that blocks on the gate keeps the load
        // unfinished while frames are drawn. The 30 s limit keeps a failed test from hanging.
        level.T.Runtime.Scenes.Register(0, "MainMenu", _ => gate.Wait(TimeSpan.FromSeconds(30)));
        level.Drive();
        // Loads must stop being synchronous before the menu call, or the blocked loader would hold
        // up the test's own thread.
        level.T.Runtime.SynchronousLoads = false;
        level.Gc.gameOverMenu(0);
        level.T.Step(10);
        var drawn = GuiSystem.Of(level.T.Runtime).Commands.Where(c => c.Kind == GuiCommandKind.Texture).ToArray();
        Assert.Equal(new[] { level.Black, level.Truck, level.Blue }, drawn.Select(c => c.Texture));
        // The counter is a percentage of the 1280 pixel width, so 50 would put the truck's left
        // edge at 640, where the filled part ends. The bar takes the bottom tenth of the 720 pixel
        // height, from 648 down, and the truck is a tenth of the width.
        float x = level.Gc.Counter / 100f * 1280f;
        Assert.Equal(new Rect(0, 648, 1280, 72), drawn[0].Rect);
        Assert.Equal(new Rect(x, 648, 128, 72), drawn[1].Rect);
        Assert.Equal(GameControllerScript.LoadingBarRect(level.Gc.Counter, 1280, 720), drawn[2].Rect);
        gate.Set();
        Assert.True(level.T.StepUntilRealTime(() => SceneManager.GetActiveScene().BuildIndex == 0));
    }
}
