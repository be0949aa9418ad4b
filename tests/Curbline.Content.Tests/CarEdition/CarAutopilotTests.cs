/*
 * Plays car levels from load to clear in a headless runtime and checks what a win leaves behind.
 * Levels supplies pairs of build index and vehicle; the test seeds the store, loads the scene and
 * steps frames until the cash rises above its starting 5000. The final state, progress, reward and
 * record are then read from the same runtime. Seeding comes before the load so that the level
 * starts from those values.
 */
using Curbline.Content;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;
using Xunit.Abstractions;

namespace Curbline.Content.Tests.CarEdition;

/// <summary>The car autopilot drives each car level as a player would (control scheme, engine button,
/// on the car's inputs): the level clears, pays its reward and raises the amateur progress.</summary>
public class CarAutopilotTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        foreach (var level in CarContent.Levels) data.Add(level.BuildIndex, 0);
        // The first two levels run a second time with vehicles 2 and 3, which must clear them but
        // are held to no gold time.
        data.Add(CarContent.Levels[0].BuildIndex, 2);
        data.Add(CarContent.Levels[1].BuildIndex, 3);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_parks_the_car_and_the_level_pays_and_raises_the_progress(int buildIndex, int vehicle)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: true, GameEdition.Car);
        t.Store.SetInt("Cash", 5000);
        t.Store.SetInt("SelectedVehicle", vehicle);
        t.Store.SetInt("LevelsClearedAmature", 1);
        t.Runtime.LoadSceneNow(buildIndex);
        var gc = GameObject.FindObjectOfType<BackupGameControllerScript>()!;
        int frames = 0;
        // Cash starts at exactly 5000, so any gain ends the run; without one it gives up after
        // 12000 frames, 200 seconds at 60 a second.
        bool paid = t.StepUntil(() =>
        {
            if (++frames % 300 == 0 && gc.PlayerCar is { } car)
            {
                var p = car.Transform.Position;
                output.WriteLine($"{frames / 60}s state={gc.currentState} pos=({p.X:F1},{p.Y:F1},{p.Z:F1}) v={car.Speed:F0} gear={car.CurrentGear}");
            }
            return t.Store.GetInt("Cash") > 5000;
        }, maxFrames: 60 * 200);
        foreach (var e in t.Errors) output.WriteLine(e);
        Assert.True(paid, $"level {buildIndex} not cleared; state {gc.currentState}");
        Assert.Equal(BackupGameControllerScript.GameState.isLevelClear, gc.currentState);
        Assert.Equal(buildIndex + 1, t.Store.GetInt("LevelsClearedAmature"));
        // The reward is 100 a scene, 100, and ten a second left on the clock.
        int timeBonus = t.Store.GetInt("Cash") - 5000 - 100 * buildIndex - 100;
        // On level 3 a final 6400 gives 6400 - 5000 - 300 - 100 = 1000, or 100 seconds left; a
        // bonus of 0 fails.
        Assert.InRange(timeBonus, 1, 3600);
        Assert.Equal(0, timeBonus % 10);
        Assert.Empty(t.Errors);

        var keeper = gc.GetComponent<LevelRecordKeeper>()!;
        output.WriteLine($"car level {buildIndex}, car {vehicle}: cleared in {keeper.RideSeconds:F1} s (gold {keeper.GoldTime} s)");
        Assert.NotNull(LevelRecords.BestTime(buildIndex));
        if (vehicle == 0)
        {
            Assert.True(keeper.Earned == Medal.Gold,
                $"the autopilot took {keeper.RideSeconds:F1} s on car level {buildIndex}, slower than its gold target ({keeper.GoldTime} s): give the level's row in Medals the autopilot's new time");
        }
    }
}
