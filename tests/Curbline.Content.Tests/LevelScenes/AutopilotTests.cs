using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;
using Xunit.Abstractions;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>The autopilot rides the player's bike from the spawn point to the bay with the player's
/// controls; the level clears, pays its reward and opens the next level of its group. Stopped off the bay, it
/// backs up and rides in again.</summary>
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

        // The clear is timed and kept as the level's best, and the medal targets are set from this ride.
        var keeper = gc.GetComponent<LevelRecordKeeper>()!;
        output.WriteLine($"level {buildIndex} cleared in {keeper.RideSeconds:F1} s (gold {keeper.GoldTime} s)");
        Assert.True(keeper.Earned == Medal.Gold,
            $"the autopilot took {keeper.RideSeconds:F1} s on level {buildIndex}, slower than its gold target ({keeper.GoldTime} s): give the level's row in Medals the autopilot's new time");
        Assert.InRange(LevelRecords.BestTime(buildIndex)!.Value, keeper.RideSeconds, keeper.RideSeconds + 0.011f);
    }

    /// <summary>Where the bike stands still when the autopilot takes over, from the bay along the way in and
    /// to its right: past the bay, past and beside it, beside it.</summary>
    public static TheoryData<float, float> Misses => new() { { 5f, 0f }, { 3f, 2.5f }, { 0f, 3.5f } };

    [Theory]
    [MemberData(nameof(Misses))]
    public void Stopped_off_the_bay_the_autopilot_backs_up_and_parks(float past, float aside)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: true);
        t.Store.SetInt("Cash", 2000);
        t.Store.SetInt("SelectedVehicle", BikeCatalog.Count - 1);
        var layout = Levels.All.First(l => l.BuildIndex == 1);
        t.Runtime.LoadSceneNow(layout.BuildIndex);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isGamePlay && gc.playerRef.IsAlive(), 60 * 10), $"state {gc.currentState}");
        t.Step(5);

        // Put the bike down at a standstill off the bay, heading the way it rides in.
        var route = layout.Route;
        var dir = Vector3.Normalize(Flat(route[^1] - route[^2]));
        var right = Vector3.Cross(Vector3.UnitY, dir);
        var bike = gc.playerRef!.GetComponent<MotorbikeController>()!;
        var at = layout.Destination.Bay.Position + dir * past + right * aside;
        bike.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
        bike.Body!.Velocity = Vector3.Zero;
        bike.Body.AngularVelocity = Vector3.Zero;

        bool reversed = false;
        bool cleared = t.StepUntil(() =>
        {
            reversed |= bike.ForwardSpeed < -1f;
            return t.Store.GetInt("gamescore") > 0 || gc.currentState == GameState.isGameOver;
        }, maxFrames: 60 * 60);
        var p = bike.Transform.Position;
        output.WriteLine($"past {past} aside {aside}: {gc.currentState}, reversed {reversed}, at ({p.X:F1}, {p.Z:F1})");
        Assert.True(cleared && gc.currentState == GameState.isLevelClear, $"ended in {gc.currentState} at ({p.X:F1}, {p.Z:F1})");
        Assert.True(reversed, "cleared without backing up");
        Assert.Empty(t.Errors);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
