using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>Nothing moves before the player has chosen: while the control choice is on screen the bike stays
/// put whatever keys are held, Escape pauses and comes back to the choice, the clock starts with the ride and
/// the driving display shows the real time and cash from the first frame.</summary>
public class ControlChoiceTests
{
    private static (TestRuntime T, GameControllerScript Gc) Level(int buildIndex)
    {
        var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Store.SetInt(StoreKeys.Cash, 4321);
        t.Runtime.LoadSceneNow(buildIndex);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isControlSelection && gc.playerRef.IsAlive(), 300), $"state {gc.currentState}");
        return (t, gc);
    }

    private static void Press(TestRuntime t, KeyCode key)
    {
        t.Tap(key);
        t.Step(2);
    }

    [Fact]
    public void Held_driving_keys_leave_the_bike_where_it_stands_while_the_choice_is_on_screen()
    {
        var (t, gc) = Level(2);
        using var _ = t;
        t.StepSeconds(1f); // let the bike settle on its wheels
        var start = gc.playerRef!.Transform.Position;
        foreach (var key in new[] { KeyCode.W, KeyCode.D, KeyCode.LeftShift }) t.Press(key);
        t.StepSeconds(3f);
        Assert.Equal(GameState.isControlSelection, gc.currentState);
        Assert.True(Vector3.Distance(start, gc.playerRef.Transform.Position) < 0.2f, $"moved to {gc.playerRef.Transform.Position} from {start}");
        Assert.Equal(180f, gc.SecondsLeft);

        // Chosen with the key still held: the bike rides.
        gc.selectControls(0);
        t.StepSeconds(3f);
        Assert.True(Vector3.Distance(start, gc.playerRef.Transform.Position) > 2f, "the bike rides once the controls are chosen");
    }

    [Fact]
    public void Escape_pauses_the_choice_and_resuming_comes_back_to_it()
    {
        var (t, gc) = Level(2);
        using var _ = t;
        Press(t, KeyCode.Escape);
        Assert.Equal(GameState.isPause, gc.currentState);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("03:00", gc.pauseGameTime!.Text);
        Press(t, KeyCode.Escape);
        Assert.Equal(GameState.isControlSelection, gc.currentState);
        Assert.True(gc.controlDialogue!.ActiveInHierarchy);
        Assert.False(gc.buttonControls!.ActiveInHierarchy, "no driving controls before the choice");
        t.StepSeconds(0.5f); // the cover over the loading city goes first
        Press(t, KeyCode.Return);
        Assert.Equal(GameState.isGamePlay, gc.currentState);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void The_clock_starts_with_the_ride_and_the_display_never_shows_placeholders()
    {
        var (t, gc) = Level(2);
        using var _ = t;
        Assert.Equal("03:00", gc.gameTime!.Text);
        Assert.Equal("4321", gc.gameScoreDisplay!.Text);
        t.StepSeconds(2.5f); // a slow chooser
        gc.selectControls(0);
        t.Step();
        Assert.Equal("03:00", gc.gameTime.Text);
        t.StepSeconds(0.9f);
        Assert.Equal(180f, gc.SecondsLeft); // the first second of the ride is a whole one
        t.StepSeconds(0.2f);
        Assert.Equal(179f, gc.SecondsLeft);
    }
}
