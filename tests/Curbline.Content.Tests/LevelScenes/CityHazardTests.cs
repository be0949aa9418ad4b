using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>The city's hazards in a real level: the harbour fences end the run only in free-roam mode (1);
/// the harbour water ends it in every mode.</summary>
public class CityHazardTests
{
    private static (GameControllerScript Gc, GameObject Bike) Ride(TestRuntime t, int mode)
    {
        GameContent.Register(t.Runtime);
        t.Store.SetInt("mode", mode);
        t.Store.SetInt("SelectedVehicle", 0);
        t.Runtime.LoadSceneNow(6);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isControlSelection, 600));
        gc.selectControls(0);
        // The fences look up the level controller five seconds after they start.
        t.StepSeconds(6f);
        Assert.Equal(GameState.isGamePlay, gc.currentState);
        return (gc, gc.playerRef!);
    }

    private static void Launch(TestRuntime t, GameObject bike, Vector3 at, float heading, float speed)
    {
        var body = bike.GetComponent<Rigidbody>()!;
        bike.Transform.SetPositionAndRotation(at + new Vector3(0, 0.4f, 0), Vec.Euler(0, heading, 0));
        body.AngularVelocity = Vector3.Zero;
        body.Velocity = Vec.Euler(0, heading, 0).Rotate(new Vector3(0, 0, speed));
        t.Step();
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Riding_into_the_harbour_fence_ends_the_run_only_in_free_roam(int mode, bool ends)
    {
        using var t = new TestRuntime();
        var (gc, bike) = Ride(t, mode);
        // South along the quay towards the fence in front of the water.
        Launch(t, bike, new Vector3(-100, 0, CityMap.QuayEdgeZ + 6), 180, 6f);
        t.StepSeconds(2f);
        Assert.Equal(ends, gc.currentState == GameState.isGameOver);
        Assert.Equal(ends, t.Log.Contains("Collision took place"));
        Assert.True(bike.Transform.Position.Z > CityMap.QuayEdgeZ, "the fence holds the bike on the quay");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Falling_into_the_harbour_ends_the_run(int mode)
    {
        using var t = new TestRuntime();
        var (gc, bike) = Ride(t, mode);
        Launch(t, bike, new Vector3(30, 0.5f, CityMap.QuayEdgeZ - 20), 180, 0f);
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isGameOver, 300), $"state {gc.currentState}, bike at {bike.Transform.Position}");
    }
}
