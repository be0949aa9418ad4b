using Curbline.Content.Tests.Vehicles;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.CarEdition;

/// <summary>Fences end a car's free-roam run as they end a bike's: the city's harbour fence and free roam's own
/// fence across the open quay; in a level (mode 0) a fence only stops the car.</summary>
public class CarFenceTests
{
    [Theory]
    [InlineData(21, 1, -100f, true)]
    [InlineData(21, 1, -30f, true)]
    [InlineData(1, 0, -100f, false)]
    public void Driving_into_a_fence_ends_only_a_free_roam_run(int scene, int mode, float x, bool ends)
    {
        using var t = new TestRuntime();
        var (car, _) = CrashPenaltyTests.Drive(t, GameEdition.Car, scene, mode);
        var gc = GameObject.FindObjectOfType<BackupGameControllerScript>()!;
        // The fences look up the level controller five seconds after they start.
        t.StepSeconds(5);
        CrashPenaltyTests.Launch(t, car, 8f, x);
        t.StepSeconds(2);
        Assert.Equal(ends, gc.currentState == BackupGameControllerScript.GameState.isGameOver);
        Assert.Equal(ends, t.Log.Contains("Collision took place"));
        Assert.True(car.Transform.Position.Z > CityMap.QuayEdgeZ, "the fence holds the car on the quay");
    }
}
