/*
 * Builds the car edition's scenes in headless runtimes and checks that they run without errors,
 * that the edition registers the right scenes, and that its car templates carry their parts.
 * SceneNames registers the edition once just to list its scenes; the theory then registers it
 * again for each name, so each scene starts in a runtime of its own. The two facts inspect the
 * registry, the opening menu and the templates without playing a level.
 */
using Curbline.Content;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.CarEdition;

/// <summary>Every scene of the car edition builds and runs headless without an error line in the log.</summary>
public class CarEditionSceneTests
{
    public static TheoryData<string> SceneNames()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: false, GameEdition.Car);
        var data = new TheoryData<string>();
        foreach (var n in t.Runtime.Scenes.Names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Scene_builds_and_runs_ten_seconds_without_errors(string name)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: false, GameEdition.Car);
        t.Runtime.LoadSceneNow(name);
        t.StepSeconds(10);
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }

    [Fact]
    public void The_car_edition_opens_in_its_own_menu_and_keeps_the_moto_scenes_out()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: false, GameEdition.Car);
        t.Runtime.LoadSceneNow(0);
        Assert.Equal(CarMenuScene.SceneName, SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.FindObjectOfType<Curbline.Game.MainMenuScript1>());
        Assert.DoesNotContain(MenuScene.SceneName, t.Runtime.Scenes.Names);
        // Both sides are sorted, so registration order does not matter, and the filter drops the
        // menu at index 0. A level or free roam that is missing, doubled or extra fails the
        // comparison.
        Assert.Equal(CarContent.Levels.Select(l => l.BuildIndex).Append(LevelId.FreeRoamBuildIndex).Order(), t.Runtime.Scenes.BuildIndices.Where(i => i > 0).Order());
    }

    [Fact]
    public void Every_car_template_carries_the_car_controller_lights_and_shadow_point()
    {
        using var t = new TestRuntime();
        var set = CarSet.For(t.Runtime);
        Assert.Equal(CarCatalog.Count, set.Templates.Length);
        foreach (var car in set.Templates)
        {
            Assert.Equal("Player", car.Tag);
            Assert.NotNull(car.GetComponent<CarController>());
            Assert.NotNull(car.GetComponent<Curbline.Game.LightController>());
            Assert.NotNull(car.Transform.Find(CarFactory.ShadowFollowPoint));
            // The argument true counts wheels on inactive objects too.
            Assert.Equal(4, car.GetComponentsInChildren<WheelCollider>(true).Length);
        }
    }
}
