using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;
using Xunit.Abstractions;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>The autopilot rides the player's bike from the spawn point to the bay with the player's
/// controls; the level clears, pays its reward and opens the next level of its group.</summary>
public class AutopilotTests(ITestOutputHelper output)
{
    /// <summary>Every level, ridden on the starter bike (vehicle 0), with the key its clear writes: the key
    /// of the next level button of its group.</summary>
    public static TheoryData<int, string> AllLevels()
    {
        var data = new TheoryData<int, string>();
        foreach (var level in Levels.All)
            data.Add(level.BuildIndex, $"Level_{level.LevelNumber}_{GroupSuffix(level.ModeNumber)}");
        return data;
    }

    private static string GroupSuffix(int group) => group switch
    {
        0 => "Stunts",
        1 => "CameraHigh",
        2 => "Campaign",
        _ => "Racing",
    };

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Autopilot_clears_the_level_and_the_store_shows_reward_and_unlock(int buildIndex, string unlockKey)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: true);
        t.Store.SetInt("Cash", 2000);
        t.Store.SetInt("SelectedVehicle", 0);
        t.Runtime.LoadSceneNow(buildIndex);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        var driver = GameObject.FindObjectOfType<Autopilot>()!;
        int frames = 0;
        bool cleared = t.StepUntil(() =>
        {
            if (++frames % 300 == 0 && gc.playerRef.IsAlive())
            {
                var p = gc.playerRef.Transform.Position;
                var bike = gc.playerRef.GetComponent<MotorbikeController>()!;
                output.WriteLine($"{frames / 60}s state={gc.currentState} pos=({p.X:F1},{p.Y:F1},{p.Z:F1}) v={bike.Speed:F0} gear={bike.CurrentGear} arrived={driver.Arrived} rest={t.Store.GetInt("BikeRest")} total={t.Store.GetInt("TotalSpeed")}");
            }
            return t.Store.GetInt("gamescore") > 0;
        }, maxFrames: 60 * 200);
        foreach (var e in t.Errors) output.WriteLine(e);
        Assert.True(cleared, $"level {buildIndex} not cleared; state {gc.currentState}");
        Assert.Equal(GameState.isLevelClear, gc.currentState);
        Assert.Equal(1, t.Store.GetInt(unlockKey));
        Assert.Equal(2000 + t.Store.GetInt("gamescore"), t.Store.GetInt("Cash"));
        Assert.Empty(t.Errors);
    }
}
