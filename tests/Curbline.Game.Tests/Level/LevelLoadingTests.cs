/*
 * Checks how GameControllerScript leaves a level: the arithmetic of the loading bar, then the
 * buttons that start a load. The two bar functions are called directly with numbers, without a
 * scene. The other tests drive a LevelScene, call a menu method and look at the state,
 * LoadingProgress and the active scene. Loads finish within a step unless a test turns
 * SynchronousLoads off, which the last test does to watch the bar while a load is held open.
 */
using Curbline.Platform;

namespace Curbline.Game.Tests.Level;

public class LevelLoadingTests
{
    /// <summary>
    /// The rows sit on both sides of each threshold, and the threshold itself already takes the
    /// slower step. From 0 it takes 120 frames to reach 60, about 400 more to reach 80 and about
    /// 2000 more to reach 100. A step from 99.995 overshoots to 100.005, so values past 100 must
    /// give 0 as well.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(59.9f, 0.5f)]
    [InlineData(60f, 0.05f)]
    [InlineData(79.99f, 0.05f)]
    [InlineData(80f, 0.01f)]
    [InlineData(99.995f, 0.01f)]
    [InlineData(100f, 0f)]
    [InlineData(100.005f, 0f)]
    public void The_bar_advances_fast_then_ever_slower_and_stops_at_one_hundred(float before, float step)
    {
        Assert.Equal(step, GameControllerScript.LoadingStep(before));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 640f)]
    [InlineData(100f, 1280f)]
    public void The_bar_fills_the_bottom_tenth_of_the_screen_from_the_left(float counter, float width)
    {
        // On a screen 720 high the bar starts at 648 and is 72 high. Half full, it covers 640 of
        // the 1280 pixels.
        Assert.Equal(new Rect(0f, 648f, width, 72f), GameControllerScript.LoadingBarRect(counter, 1280, 720));
    }

    /// <summary>
    /// Each row is a method, the button number and the scene it must load from scene 4: 0 is the
    /// menu, 1 the same level and 2, for the level clear menu only, the next one. Using nameof
    /// keeps the names valid when a method is renamed.
    /// </summary>
    public static TheoryData<string, int, int> Buttons => new()
    {
        { nameof(GameControllerScript.levelClearMenu), 0, 0 },
        { nameof(GameControllerScript.levelClearMenu), 1, 4 },
        { nameof(GameControllerScript.levelClearMenu), 2, 5 },
        { nameof(GameControllerScript.gameOverMenu), 0, 0 },
        { nameof(GameControllerScript.gameOverMenu), 1, 4 },
        { nameof(GameControllerScript.pauseElements), 0, 0 },
        { nameof(GameControllerScript.pauseElements), 1, 4 },
    };

    [Fact]
    public void Nothing_is_drawn_outside_the_loading_state()
    {
        using var level = new LevelScene();
        level.Drive();
        // A full driving frame is drawn first, so the command list checked is that of a running
        // level.
        level.T.Step();
        Assert.DoesNotContain(GuiSystem.Of(level.T.Runtime).Commands, c => c.Kind == GuiCommandKind.Texture);
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Leaving_buttons_load_their_scene_behind_the_loading_screen(string button, int action, int target)
    {
        using var level = new LevelScene(4);
        level.Drive();
        // The pause menu's buttons belong to a paused game, so only that case pauses first; the
        // other two are called straight from driving.
        if (button == nameof(GameControllerScript.pauseElements)) level.Gc.pauseGame();
        // Both are taken before the call, so the later checks concern the controller that started
        // the load even when scene 4 loads itself again.
        var gc = level.Gc;
        var backdrop = level.LoadingBG;

        typeof(GameControllerScript).GetMethod(button)!.Invoke(gc, new object[] { action });

        // The loading state, the backdrop and the target are in place as soon as the method
        // returns. The scene itself changes in the next step and takes the old controller with it.
        Assert.Equal(GameState.isLoading, gc.currentState);
        Assert.True(backdrop.ActiveSelf);
        Assert.NotNull(gc.LoadingProgress);
        Assert.Equal(target, gc.LoadingProgress!.BuildIndex);
        level.T.Step();
        Assert.Equal(target, SceneManager.GetActiveScene().BuildIndex);
        Assert.False(gc.IsAlive());
        Assert.Empty(level.T.Errors);
    }

    [Theory]
    [InlineData(nameof(GameControllerScript.levelClearMenu), 3)]
    [InlineData(nameof(GameControllerScript.gameOverMenu), 2)]
    [InlineData(nameof(GameControllerScript.pauseElements), 5)]
    public void Other_button_numbers_do_nothing(string button, int action)
    {
        using var level = new LevelScene(4);
        level.Drive();
        // The number 2 is valid for the level clear menu but not for the game over menu, so each
        // method has to check its own range. An ignored number leaves the run going and starts no
        // load.
        typeof(GameControllerScript).GetMethod(button)!.Invoke(level.Gc, new object[] { action });
        Assert.Equal(GameState.isGamePlay, level.Gc.currentState);
        Assert.Null(level.Gc.LoadingProgress);
    }

    [Fact]
    public void The_next_level_button_on_the_last_level_goes_to_the_menu()
    {
        // Scene 21 is left unregistered, so the next level after 20 is missing and the load must
        // fall back to scene 0 with a log line.
        using var level = new LevelScene(20, nextScene: false);
        level.Drive();
        level.Gc.LevelClear();
        level.Gc.levelClearMenu(2);
        Assert.Equal(0, level.Gc.LoadingProgress!.BuildIndex);
        Assert.Contains("Scene 21 does not exist: loading the main menu instead.", level.T.Log.Messages);
        level.T.Step();
        Assert.Equal(0, SceneManager.GetActiveScene().BuildIndex);
        Assert.Empty(level.T.Errors);
    }

    [Fact]
    public void The_bar_counts_frames_while_the_load_runs_even_when_frozen_then_the_scene_changes()
    {
        using var level = new LevelScene(4);
        using var gate = new ManualResetEventSlim(false);
        level.T.Runtime.Scenes.Register(0, "MainMenu", _ => gate.Wait(TimeSpan.FromSeconds(30)));
        level.Drive();
        level.Gc.pauseGame();
        // Turned off only once the level is running, so that just the load of the menu goes on in
        // the background, where the gate holds it.
        level.T.Runtime.SynchronousLoads = false;

        level.Gc.pauseElements(0);
        // The first advance happens inside the call itself. Nine frames then give 5, and 110 more
        // give 60, all at 0.5 a frame. The game is paused, so the count cannot depend on scaled
        // time.
        Assert.Equal(0.5f, level.Gc.Counter);
        level.T.Step(9);
        Assert.Equal(5f, level.Gc.Counter);
        level.T.Step(110);
        Assert.Equal(60f, level.Gc.Counter);
        level.T.Step(2);
        // Past 60 the step is 0.05, so two frames add 0.1. That step has no exact float value,
        // hence the comparison to four places.
        Assert.Equal(60.1f, level.Gc.Counter, 4);
        Assert.Equal(new[] { "LoadingDialogue" }, level.ShownDialogues());
        Assert.Equal(4, SceneManager.GetActiveScene().BuildIndex);
        // This controller draws a single texture, the filled part, where the car level's
        // controller draws three.
        var bar = Assert.Single(GuiSystem.Of(level.T.Runtime).Commands, c => c.Kind == GuiCommandKind.Texture);
        Assert.Same(level.BlueBG, bar.Texture);
        Assert.Equal(GameControllerScript.LoadingBarRect(level.Gc.Counter, 1280, 720), bar.Rect);

        gate.Set();
        // The load finishes on its own time once the gate opens, so the wait goes by the real
        // clock and not by a fixed number of frames.
        Assert.True(level.T.StepUntilRealTime(() => SceneManager.GetActiveScene().BuildIndex == 0));
        Assert.False(level.Gc.IsAlive());
    }
}
