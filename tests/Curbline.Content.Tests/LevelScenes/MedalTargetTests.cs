/*
 * Loads one bike level per case and checks its medal times as the scene's LevelRecordKeeper holds
 * them, then checks the car levels through Medals.For without loading a scene.
 */
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>Every level offers three medals in order, bronze comfortably inside the level's clock, and the
/// objective card shows them before the ride.</summary>
public class MedalTargetTests
{
    public static TheoryData<int> BuildIndices()
    {
        var d = new TheoryData<int>();
        // Free-roam levels are filtered out; a new level of another kind gets its own case without
        // an edit here.
        foreach (var l in Levels.All.Where(l => l.Kind != LevelKind.FreeRoam)) d.Add(l.BuildIndex);
        return d;
    }

    [Theory]
    [MemberData(nameof(BuildIndices))]
    public void Targets_rise_from_gold_to_bronze_inside_the_clock_and_show_on_the_card(int buildIndex)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(buildIndex);
        t.Step(2);
        var keeper = GameObject.FindObjectOfType<LevelRecordKeeper>()!;
        var targets = keeper.Targets;
        Assert.True(targets.IsSet, $"level {buildIndex} has no medal targets");
        Assert.True(targets.Gold < targets.Silver && targets.Silver < targets.Bronze, $"{targets}");
        // Bronze may use at most four fifths of the clock: with 100 s on it, 80 s passes and 81 s
        // fails.
        Assert.True(targets.Bronze <= 0.8f * GameControllerScript.presentLevelTimer, $"bronze {targets.Bronze} s against a {GameControllerScript.presentLevelTimer} s clock");
        Assert.StartsWith("Target times: gold ", keeper.TargetsText!.Text);
    }

    [Fact]
    public void Every_car_level_has_targets() =>
        Assert.All(CarContent.Levels, l => Assert.True(Medals.For(l.BuildIndex, carEdition: true).IsSet, $"car level {l.BuildIndex}"));
}
