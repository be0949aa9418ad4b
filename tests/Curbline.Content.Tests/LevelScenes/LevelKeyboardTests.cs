using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;
using Curbline.Platform.Tests.UI;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>A level's dialogues work from the keyboard: the focus frame is shown from the start and Return
/// presses the focused button; Escape pauses; while riding the keys ride the bike and never press a button.</summary>
public class LevelKeyboardTests
{
    private static void Press(TestRuntime t, KeyCode key)
    {
        t.Tap(key);
        t.Step(2);
    }

    [Fact]
    public void The_opening_controls_pause_and_resume_go_by_keyboard()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Store.SetInt("SelectedVehicle", 0);
        t.Runtime.LoadSceneNow(1);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isObjective && gc.objectiveDialogue!.ActiveInHierarchy, 300));
        t.StepSeconds(0.5f); // the cover over the loading city goes first

        // Skip the opening sequence, then take the first scheme offered (the on-screen buttons).
        Press(t, KeyCode.Return);
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isControlSelection, 120), $"state {gc.currentState}");
        Press(t, KeyCode.Return);
        Assert.Equal(GameState.isGamePlay, gc.currentState);
        Assert.Equal(1, gc.playerRef!.GetComponent<MotorbikeController>()!.ControlMode);

        // Riding: Space and the arrows belong to the bike; no focus frame shows.
        Press(t, KeyCode.Space);
        Press(t, KeyCode.RightArrow);
        Press(t, KeyCode.Return);
        Assert.Equal(GameState.isGamePlay, gc.currentState);
        Assert.DoesNotContain(GameObject.Find("Keyboard Focus")!.GetComponentsInChildren<UIImage>(), b => b.GameObject.ActiveSelf);

        Press(t, KeyCode.Escape);
        Assert.Equal(GameState.isPause, gc.currentState);
        Press(t, KeyCode.Return);
        Assert.Equal(GameState.isGamePlay, gc.currentState);
        Assert.Empty(t.Errors);
    }

    /// <summary>Opens race 16, which starts on the control card, and returns its Tilt button (it comes up in the
    /// middle of the window, where a fresh window's pointer rests).</summary>
    private static (GameControllerScript Gc, UIButton Tilt) RaceCard(TestRuntime t)
    {
        GameContent.Register(t.Runtime);
        t.Store.SetInt("SelectedVehicle", 0);
        t.Runtime.LoadSceneNow(16);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        return (gc, gc.controlDialogue!.GetComponentsInChildren<UIButton>(true).Single(b => b.Name == "Tilt"));
    }

    private static void PointAt(TestRuntime t, UIButton button)
    {
        var r = button.ScreenRect;
        t.MoveTo(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    private static void ReturnPicksButtons(TestRuntime t, GameControllerScript gc)
    {
        Press(t, KeyCode.Return);
        Assert.Equal(GameState.isGamePlay, gc.currentState);
        Assert.Equal(1, gc.playerRef!.GetComponent<MotorbikeController>()!.ControlMode);
    }

    [Fact]
    public void A_mouse_resting_where_the_control_card_opens_does_not_choose_for_Return()
    {
        using var t = new TestRuntime();
        var (gc, tilt) = RaceCard(t);
        PointAt(t, tilt);
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isControlSelection && tilt.IsShown, 300), $"state {gc.currentState}");
        t.StepSeconds(1f);
        ReturnPicksButtons(t, gc);
    }

    [Fact]
    public void The_pointer_s_first_report_after_the_card_opens_does_not_choose_for_Return()
    {
        // A new window knows no pointer until its first event, which can come after the card is up: it reports
        // where the pointer rests (here on Tilt), and that is not the player moving the mouse.
        using var t = new TestRuntime();
        var (gc, tilt) = RaceCard(t);
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isControlSelection && tilt.IsShown, 300), $"state {gc.currentState}");
        t.StepSeconds(0.5f);
        PointAt(t, tilt);
        t.StepSeconds(0.5f);
        Assert.False(tilt.IsHovered);
        ReturnPicksButtons(t, gc);
    }

    [Fact]
    public void Escape_on_the_pause_card_s_graphics_panel_closes_it_and_the_game_stays_paused()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Store.SetInt("SelectedVehicle", 0);
        t.Runtime.LoadSceneNow(1);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isObjective, 300));
        Assert.True(t.StepUntil(() =>
        {
            LevelRun.ChooseFirstSchemeAndStart(gc);
            return gc.currentState == GameState.isGamePlay;
        }, 600), $"state {gc.currentState}");
        Press(t, KeyCode.Escape);
        Assert.Equal(GameState.isPause, gc.currentState);
        gc.graphicsOptions!.Open();
        t.Step();

        Press(t, KeyCode.Escape);
        Assert.False(gc.graphicsOptions.IsOpen);
        Assert.Equal(GameState.isPause, gc.currentState);
        Press(t, KeyCode.Escape);
        Assert.Equal(GameState.isGamePlay, gc.currentState);
    }

    [Fact]
    public void The_reset_offer_over_the_ride_takes_the_keys_and_Return_answers_it()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Store.SetInt("SelectedVehicle", 0);
        t.Runtime.LoadSceneNow(1);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        Assert.True(t.StepUntil(() =>
        {
            LevelRun.ChooseFirstSchemeAndStart(gc);
            return gc.currentState == GameState.isGamePlay;
        }, 600), $"state {gc.currentState}");
        t.Store.SetInt(StoreKeys.BikeRest, 0);
        Press(t, KeyCode.F);
        Assert.True(gc.Crash_ResetPanel!.ActiveInHierarchy);
        t.Step(2);

        var nav = GameObject.Find("Keyboard Focus")!.GetComponent<Curbline.Content.KeyboardNavigator>()!;
        Assert.Equal("Watch Video", nav.Focused?.Name);
        Assert.Contains(GameObject.Find("Keyboard Focus")!.GetComponentsInChildren<UIImage>(), b => b.GameObject.ActiveSelf);
        Press(t, KeyCode.RightArrow);
        Assert.Equal("Give Up", nav.Focused?.Name);
        Press(t, KeyCode.Return);
        Assert.Equal(GameState.isGameOver, gc.currentState);
        // The answered offer goes, and the game-over dialogue's buttons take the keys.
        Assert.False(gc.Crash_ResetPanel.ActiveInHierarchy);
        t.Step(8);
        Assert.Equal("Retry", nav.Focused?.Name);
    }
}
