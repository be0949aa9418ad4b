/*
 * Plays the race scenes from the grid to the result and checks the start, the loss, the display
 * and the pull-up after the line. Each test loads a scene into its own TestRuntime, and the race
 * stays in control selection until selectControls(0) sets off the countdown. RaceStartLights then
 * holds both sides until green, RaceStandings records the finishes and the lead, and raceResults
 * shows the banner some time before the controller reaches game over. The rider does nothing
 * unless a test presses a key, so an idle run always goes to the rival. The loss is tried on every
 * race, the other tests on scene 16 alone.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Races;

/// <summary>The race levels: the rider and the opponent start together on the start lights' green, and the
/// opponent wins (ending the run) when the rider never leaves the grid.</summary>
public class RaceOutcomeTests
{
    public static TheoryData<int> Races()
    {
        // One case per race, carrying only the build index, so a race added to RaceLevels.All is
        // covered without a change here.
        var d = new TheoryData<int>();
        foreach (var l in RaceLevels.All) d.Add(l.BuildIndex);
        return d;
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void The_opponent_wins_when_the_rider_stays_on_the_grid(int buildIndex)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        // A known balance set before the load lets the end of the test show that a lost race
        // neither pays nor costs anything.
        t.Store.SetInt("Cash", 2000);
        t.Runtime.LoadSceneNow(buildIndex);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        var results = GameObject.FindObjectOfType<raceResults>()!;
        t.Step(2);
        gc.selectControls(0);

        var standings = GameObject.FindObjectOfType<RaceStandings>()!;
        // Minus one means "not seen yet"; the clock starts at 0, so no real reading can be
        // mistaken for it.
        float bannerAt = -1, overAt = -1, clock = 0;
        string? shownPosition = null;
        float shownLead = 0;
        bool over = t.StepUntil(() =>
        {
            // Unscaled time keeps the measured delay right even if the game changes its time scale
            // around the result.
            clock += Time.UnscaledDeltaTime;
            // Only the first frame with the banner is taken, so the place and lead are those shown
            // at the moment of defeat and not later ones.
            if (bannerAt < 0 && results.FailureText!.Enabled)
            {
                bannerAt = clock;
                (shownPosition, shownLead) = (standings.Position!.Text, standings.Lead);
            }
            if (gc.currentState == GameState.isGameOver) overAt = clock;
            return overAt >= 0;
        }, maxFrames: 60 * 150);

        Assert.True(over, $"race {buildIndex} not lost; state {gc.currentState}");
        Assert.True(bannerAt >= 0, "the loss banner never showed");
        // The display has the rider second, the whole race behind.
        Assert.Equal("2nd", shownPosition);
        // A negative lead means the rider is behind, here by more than five seconds.
        Assert.True(shownLead < -5f, $"lead {shownLead:F1} s");
        // Both moments are only seen at frame steps, so the delay is given a small margin on
        // either side.
        Assert.InRange(overAt - bannerAt, raceResults.ResultDelay - 0.1f, raceResults.ResultDelay + 0.2f);
        var layout = Levels.ByBuildIndex(buildIndex);
        // The clear flag is keyed by the layout's level number, not by the build index, hence the
        // lookup above.
        Assert.Equal(0, t.Store.GetInt($"Level_{layout.LevelNumber}_Racing"));
        Assert.Equal(2000, t.Store.GetInt("Cash"));
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }

    [Fact]
    public void Both_hold_on_the_grid_through_the_countdown_and_go_on_green()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(16);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        var lights = GameObject.FindObjectOfType<RaceStartLights>()!;
        var car = GameObject.FindWithTag(TrafficSet.OpponentTag)!;
        // At least one collider under the "Opponent" tag must be solid; triggers alone would not
        // do.
        Assert.Contains(car.GetComponentsInChildren<Collider>(), c => c.GameObject.Tag == "Opponent" && !c.IsTrigger);
        var start = car.Transform.Position;

        // Four seconds is longer than the whole countdown, so a countdown that started at load
        // would have let the opponent go by now.
        t.StepSeconds(4);
        Assert.Equal(GameState.isControlSelection, gc.currentState);
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.5f, "the opponent left before the rider chose the controls");

        gc.selectControls(0);
        var bike = gc.playerRef!.GetComponent<MotorbikeController>()!;
        // The half second puts each later reading in the middle of a count: "3" at 0.5 s, "2" at
        // 1.5 s, "1" at 2.5 s, and green by 3.1 s. Reading on the full second could fall on either
        // side of a change.
        t.StepSeconds(0.5f);
        Assert.Equal("3", lights.Count!.Text);
        Assert.False(bike.InputEnabled, "the rider's bike is not held during the countdown");
        t.StepSeconds(1f);
        Assert.Equal("2", lights.Count.Text);
        t.StepSeconds(1f);
        Assert.Equal("1", lights.Count.Text);
        Assert.False(lights.Green);
        // Half a metre allows for the car settling on its wheels without hiding a real start.
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.5f, "the opponent jumped the start");

        t.StepSeconds(0.6f);
        Assert.True(lights.Green);
        Assert.Equal("GO!", lights.Count.Text);
        Assert.True(bike.InputEnabled);
        t.StepSeconds(3);
        Assert.True(Vector3.Distance(start, car.Transform.Position) > 5f, "the opponent did not start on green");
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }

    [Fact]
    public void Once_the_race_is_decided_the_way_to_the_line_goes_and_the_banner_stands_clear_of_the_standings()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(16);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        var results = GameObject.FindObjectOfType<raceResults>()!;
        t.Step(2);
        gc.selectControls(0);
        var standings = GameObject.FindObjectOfType<RaceStandings>()!;
        // Five seconds is past the countdown, so the race is under way but not yet decided.
        t.StepSeconds(5);
        // Assert.All passes on an empty list, so without this line the two checks on these objects
        // could pass with nothing to check.
        Assert.NotEmpty(standings.HideWhenDecided);
        Assert.All(standings.HideWhenDecided, go => Assert.True(go.ActiveInHierarchy, $"'{go.Name}' hidden before the finish"));

        // The rider is still on the grid, so the banner can only come from the rival's finish.
        Assert.True(t.StepUntil(() => results.FailureText!.Enabled, 60 * 120), "the rival never finished");
        t.Step(2);
        Assert.All(standings.HideWhenDecided, go => Assert.False(go.ActiveInHierarchy, $"'{go.Name}' still leads to the line"));
        var banner = results.FailureText!.ScreenRect;
        var panel = standings.Panel!.GetComponent<Widget>()!.ScreenRect;
        Assert.True(standings.Panel.ActiveSelf);
        // Two rectangles cross only if they overlap on both axes, so being apart on one is enough.
        // The comparisons are strict: a banner starting exactly where the panel ends counts as
        // clear.
        Assert.False(banner.X < panel.XMax && panel.X < banner.XMax && banner.Y < panel.YMax && panel.Y < banner.YMax,
            $"the banner at {banner} crosses the standings at {panel}");
    }

    [Fact]
    public void A_rider_first_over_the_line_is_braked_to_a_stop_though_the_throttle_is_held()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(16);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        var standings = GameObject.FindObjectOfType<RaceStandings>()!;
        t.Step(2);
        gc.selectControls(0);
        var bike = gc.playerRef!.GetComponent<MotorbikeController>()!;
        // The key is never released, so all the braking after the line has to win against an open
        // throttle.
        t.Press(KeyCode.W);
        // RiderFinish stays null until the rider crosses the line. Nothing steers here, so scene
        // 16 must be rideable on the throttle alone.
        Assert.True(t.StepUntil(() => standings.RiderFinish is not null, 60 * 60), "the rider never reached the line");
        Assert.Null(standings.RivalFinish);
        float atLine = bike.ForwardSpeed;
        // A high speed at the line makes the stop below mean something; a bike that was barely
        // rolling would pass without being braked.
        Assert.True(atLine > 80f, $"{atLine:F0} km/h at the line");
        // Braked down, then held: it neither runs on nor backs away once stopped.
        Assert.True(t.StepUntil(() => MathF.Abs(bike.ForwardSpeed) < 1f, 60 * 12), $"still {bike.ForwardSpeed:F0} km/h");
        // One more second tells a bike that is held from one that only passed through zero on its
        // way backwards.
        t.StepSeconds(1f);
        Assert.InRange(bike.ForwardSpeed, -1f, 1f);
        Assert.False(bike.Crashed, "the rider came off pulling up");
    }
}
