/*
 * Checks a two-vehicle race decided at a finish zone: which banner comes up on the first crossing,
 * and when the level controller's state follows. Each test creates its own TestRuntime and calls
 * Build, which wires the scene, steps the runtime and returns the pieces as a Race. The test then
 * moves vehicles with Put or PassThrough, advances time with Seconds and reads the banners'
 * Enabled flags, the tweens' IsPlaying and the controller's currentState. Time checks sit on both
 * sides of the three-second mark, at 2.9 and 3.1 seconds, so an early or late report fails.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Objectives;

/// <summary>The finish line decides between the player and the opponent: the first to cross wins, the banner
/// shows at once and the level controller hears of it three seconds later.</summary>
public class RaceFinishTests
{
    private sealed record Race(GameControllerScript Controller, raceResults Finish, UIText Win, UIText Loss,
        TweenAnimation WinAnim, TweenAnimation LossAnim, GameObject Player, GameObject Opponent);

    private static Race Build(TestRuntime t)
    {
        var gc = Fixtures.Controller(t);
        var canvas = t.Make("RaceCanvas");
        canvas.AddComponent<Canvas>();
        UIText Banner(string name)
        {
            var text = t.Make(name, canvas.Transform).AddComponent<UIText>();
            // Banners start disabled, so one found enabled later was turned on by a crossing and
            // not by the scene setup.
            text.Enabled = false;
            return text;
        }
        var win = Banner("WinText");
        var loss = Banner("LossText");
        TweenAnimation Entrance(UIText text)
        {
            var a = text.GameObject.AddComponent<TweenAnimation>();
            a.Kind = TweenKind.Scale;
            a.From = Vector3.Zero;
            a.To = Vector3.One;
            a.Duration = 0.5f;
            return a;
        }
        // The zone is centred on the origin and 12 wide on X, so vehicles put at x = -2 and x = 2
        // are both on the line without sharing a spot.
        var finish = TriggerScene.Zone<raceResults>(t, Vector3.Zero, new Vector3(12, 4, 2), "FinishLine");
        finish.WiningText = win;
        finish.FailureText = loss;
        finish.WiningTextAnim = Entrance(win);
        finish.FailureTextAnim = Entrance(loss);
        var player = TriggerScene.Mover(t, "Player");
        // The extra 50 on X keeps the opponent clear of the shared waiting place, so the vehicles
        // do not meet before a test moves them.
        var opponent = TriggerScene.Mover(t, "Opponent", at: TriggerScene.Away + new Vector3(50, 0, 0));
        t.Steps();
        return new Race(gc, finish, win, loss, finish.WiningTextAnim, finish.FailureTextAnim, player, opponent);
    }

    /// <summary>
    /// Null means the second vehicle never arrives. The delays 0.5 and 2.9 bring it in early and
    /// just before the report is due, when a late arrival could still overturn the verdict or
    /// restart the wait.
    /// </summary>
    [Theory]
    [InlineData(true, null)]
    [InlineData(true, 0.5f)]
    [InlineData(true, 2.9f)]
    [InlineData(false, null)]
    [InlineData(false, 0.5f)]
    [InlineData(false, 2.9f)]
    public void The_first_to_cross_decides_and_the_controller_hears_of_it_three_seconds_later(bool playerFirst, float? secondArrivesAfter)
    {
        using var t = new TestRuntime();
        var r = Build(t);
        var (first, second) = playerFirst ? (r.Player, r.Opponent) : (r.Opponent, r.Player);
        var (shown, hidden) = playerFirst ? (r.Win, r.Loss) : (r.Loss, r.Win);
        var (anim, idle) = playerFirst ? (r.WinAnim, r.LossAnim) : (r.LossAnim, r.WinAnim);
        var outcome = playerFirst ? GameState.isLevelClear : GameState.isGameOver;

        t.Put(first, new Vector3(-2, 0, 0));
        Assert.True(shown.Enabled);
        Assert.True(anim.IsPlaying);
        float elapsed = 0f;
        if (secondArrivesAfter is { } delay)
        {
            t.Seconds(delay);
            elapsed = delay;
            t.Put(second, new Vector3(2, 0, 0));
            Assert.False(hidden.Enabled);
            Assert.False(idle.IsPlaying);
        }

        // Tops the wait up to 2.9 seconds from the first crossing whatever the second arrival
        // used: a delay of 0.5 leaves 2.4 to run, and 2.9 leaves 0. The 0.2 that follows ends at
        // 3.1, just past the report.
        t.Seconds(2.9f - elapsed);
        Assert.Equal(GameState.isGamePlay, r.Controller.currentState);
        t.Seconds(0.2f);

        Assert.Equal(outcome, r.Controller.currentState);
        Assert.False(shown.Enabled);
        Assert.False(hidden.Enabled);
    }

    [Fact]
    public void Other_vehicles_crossing_the_line_change_nothing()
    {
        using var t = new TestRuntime();
        var r = Build(t);
        var traffic = TriggerScene.Mover(t, "AI", at: TriggerScene.Away + new Vector3(0, 0, 50));

        t.PassThrough(traffic, Vector3.Zero);
        // Four seconds outlasts the three-second delay, so a verdict wrongly started by traffic
        // would have reached the controller by now.
        t.Seconds(4f);

        Assert.Equal(GameState.isGamePlay, r.Controller.currentState);
        Assert.False(r.Win.Enabled);
        Assert.False(r.Loss.Enabled);
    }

    [Fact]
    public void Pausing_during_the_three_seconds_delays_the_outcome_until_the_game_resumes()
    {
        using var t = new TestRuntime();
        var r = Build(t);
        t.Put(r.Player, Vector3.Zero);
        t.Seconds(1f);

        Time.TimeScale = 0f;
        // At time scale 0 these ten seconds must not count towards the delay. Only the running
        // time does: 1 + 1.9 = 2.9 is still too early, and another 0.2 makes 3.1.
        t.Seconds(10f);
        Assert.Equal(GameState.isGamePlay, r.Controller.currentState);
        Assert.True(r.Win.Enabled);

        Time.TimeScale = 1f;
        t.Seconds(1.9f);
        Assert.Equal(GameState.isGamePlay, r.Controller.currentState);
        t.Seconds(0.2f);
        Assert.Equal(GameState.isLevelClear, r.Controller.currentState);
    }

    [Fact]
    public void Crossing_again_after_the_decision_changes_nothing()
    {
        using var t = new TestRuntime();
        var r = Build(t);
        // A known starting balance lets the last check tell one payment from two, since a second
        // one would leave Cash above 1000 plus the score.
        t.Store.SetInt("Cash", 1000);
        t.PassThrough(r.Player, Vector3.Zero);
        t.PassThrough(r.Opponent, Vector3.Zero);
        t.PassThrough(r.Player, Vector3.Zero);

        t.Seconds(3.2f);
        Assert.Equal(GameState.isLevelClear, r.Controller.currentState);
        // The second wait gives a report started by one of the later crossings time to land, so a
        // repeated clear would show up in Cash.
        t.Seconds(3.2f);
        // One decision, one clear: the reward is paid once and the banners are down.
        Assert.True(t.Store.GetInt("gamescore") > 0);
        Assert.Equal(1000 + t.Store.GetInt("gamescore"), t.Store.GetInt("Cash"));
        Assert.False(r.Win.Enabled);
        Assert.False(r.Loss.Enabled);
    }
}
