using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Races;

/// <summary>The race levels: the opponent starts with the ride, and wins (ending the run) when the rider
/// never leaves the grid.</summary>
public class RaceOutcomeTests
{
    public static TheoryData<int> Races()
    {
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
        t.Store.SetInt("Cash", 2000);
        t.Runtime.LoadSceneNow(buildIndex);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        var results = GameObject.FindObjectOfType<raceResults>()!;
        t.Step(2);
        gc.selectControls(0);

        float bannerAt = -1, overAt = -1, clock = 0;
        bool over = t.StepUntil(() =>
        {
            clock += Time.UnscaledDeltaTime;
            if (bannerAt < 0 && results.FailureText!.Enabled) bannerAt = clock;
            if (gc.currentState == GameState.isGameOver) overAt = clock;
            return overAt >= 0;
        }, maxFrames: 60 * 150);

        Assert.True(over, $"race {buildIndex} not lost; state {gc.currentState}");
        Assert.True(bannerAt >= 0, "the loss banner never showed");
        Assert.InRange(overAt - bannerAt, raceResults.ResultDelay - 0.1f, raceResults.ResultDelay + 0.2f);
        var layout = Levels.ByBuildIndex(buildIndex);
        Assert.Equal(0, t.Store.GetInt($"Level_{layout.LevelNumber}_Racing"));
        Assert.Equal(2000, t.Store.GetInt("Cash"));
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }

    [Fact]
    public void The_opponent_holds_on_the_grid_until_the_ride_begins()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(16);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        var car = GameObject.FindWithTag(TrafficSet.OpponentTag)!;
        Assert.Contains(car.GetComponentsInChildren<Collider>(), c => c.GameObject.Tag == "Opponent" && !c.IsTrigger);
        var start = car.Transform.Position;

        t.StepSeconds(4);
        Assert.Equal(GameState.isControlSelection, gc.currentState);
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.5f, "the opponent left before the rider chose the controls");

        gc.selectControls(0);
        t.StepSeconds(4);
        Assert.True(Vector3.Distance(start, car.Transform.Position) > 5f, "the opponent did not start with the ride");
    }
}
