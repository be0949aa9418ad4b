using Curbline.Content.Tests.Menu;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Races;

/// <summary>The free-roam scene: reached from the menu's free-roam card, it runs in mode 1 with the long
/// clock, traffic, the hazardous fences and the tilt monitor, and has nothing to clear.</summary>
public class FreeRoamTests
{
    [Fact]
    public void The_free_roam_card_opens_the_city_in_mode_1()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t, stubLevels: []);
        d.Click("PlayScreen/Play");
        Assert.True(d.Button("ModeSelection/FreeRoam").Interactable);
        d.Click("ModeSelection/FreeRoam");
        d.Click("VehicleSelection/Play");
        Assert.True(t.StepUntil(() => t.Runtime.ActiveScene.BuildIndex == LevelId.FreeRoamBuildIndex, maxFrames: 600));
        t.Step(2);
        t.Runtime.MakeCurrent();

        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        Assert.Equal(1, t.Store.GetInt("mode"));
        Assert.Equal(1200f, GameControllerScript.presentLevelTimer);
        Assert.True(gc.playerRef.IsAlive());
        Assert.Null(GameObject.FindObjectOfType<ParkingDestination>());
        Assert.Null(GameObject.FindObjectOfType<raceResults>());
        Assert.NotNull(GameObject.FindObjectOfType<truckflip>());
        Assert.NotEmpty(GameObject.FindObjectsOfType<fenceScript>());
        Assert.True(GameObject.FindObjectOfType<TrafficManager>()!._TrafficPaths.Count >= 3);

        gc.selectControls(0);
        t.StepSeconds(3);
        Assert.Equal(GameState.isGamePlay, gc.currentState);
        Assert.InRange(GameControllerScript.presentLevelTimer, 1195f, 1199f);
        Assert.StartsWith("19:5", gc.gameTime!.Text);
        Assert.True(GameObject.FindObjectsOfType<AICar_Script>().Length >= 3, "no traffic on the roads");
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }
}
