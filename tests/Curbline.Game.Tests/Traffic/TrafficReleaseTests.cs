using System.Numerics;
using Curbline.Game.Tests.Vehicles;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Traffic;

public class TrafficReleaseTests
{
    /// <summary>A car template (a bare AI driver, no body) outside every scene.</summary>
    private static GameObject Template(TestRuntime t, string name)
    {
        t.Runtime.MakeCurrent();
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<AICar_Script>();
        return template;
    }

    private static TrafficPaths Path(TestRuntime t, string name, Vector3 start, float delay, params GameObject[] cars)
    {
        var container = CarRig.Route(t, start + new Vector3(0, 0, 500));
        container.Name = name;
        var startPos = t.Make(name + " Start");
        startPos.Transform.Position = start;
        return new TrafficPaths { TrafficPath = container, TrafficCars = cars, PathStartPos = startPos.Transform, Delay = delay };
    }

    private static AICar_Script[] Released(TestRuntime t) => Find(t);

    private static AICar_Script[] Find(TestRuntime t)
    {
        t.Runtime.MakeCurrent();
        return GameObject.FindObjectsOfType<AICar_Script>();
    }

    private static TrafficManager Manager(TestRuntime t, params TrafficPaths[] paths)
    {
        var go = t.Make("Traffic");
        var m = go.AddComponent<TrafficManager>();
        m._TrafficPaths = paths.ToList();
        return m;
    }

    [Theory]
    // Seconds after the level start -> cars released so far (delay 2 s, three cars).
    [InlineData(0.05f, 1)]
    [InlineData(1.9f, 1)]
    [InlineData(2.05f, 2)]
    [InlineData(4.05f, 3)]
    [InlineData(20f, 3)]
    public void Cars_of_a_path_are_released_one_delay_apart(float seconds, int released)
    {
        using var t = new TestRuntime();
        var car = Template(t, "Sedan");
        Manager(t, Path(t, "Avenue", new Vector3(5, 0, 0), 2f, car, car, car));
        t.StepSeconds(seconds);
        Assert.Equal(released, Released(t).Length);
        Assert.All(Released(t), c => Assert.Equal(new Vector3(5, 0, 0), c.Transform.Position));
    }

    [Fact]
    public void Paths_run_side_by_side_and_each_copy_drives_the_path_that_released_it()
    {
        using var t = new TestRuntime();
        var car = Template(t, "Sedan");
        var north = Path(t, "North", new Vector3(0, 0, 0), 3f, car, car);
        var east = Path(t, "East", new Vector3(100, 0, 0), 3f, car);
        Manager(t, north, east);
        t.Step();
        var cars = Released(t);
        Assert.Equal(2, cars.Length);
        Assert.Equal(north.TrafficPath!.Transform.GetChild(0), cars.Single(c => c.Transform.Position.X == 0).waypoints.Single());
        Assert.Equal(east.TrafficPath!.Transform.GetChild(0), cars.Single(c => c.Transform.Position.X == 100).waypoints.Single());
        // The template keeps the last path set on it.
        Assert.Same(east.TrafficPath, car.GetComponent<AICar_Script>()!.waypointContainer);
        t.StepSeconds(3.1f);
        var late = Released(t).Single(c => c != cars[0] && c != cars[1]);
        Assert.Equal(north.TrafficPath.Transform.GetChild(0), late.waypoints.Single());
    }

    [Fact]
    public void Nothing_is_released_without_paths_or_cars()
    {
        using var t = new TestRuntime();
        Manager(t);
        Manager(t, Path(t, "Empty", Vector3.Zero, 1f));
        t.StepSeconds(3f);
        Assert.Empty(Released(t));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Releases_wait_while_the_game_is_paused()
    {
        using var t = new TestRuntime();
        var car = Template(t, "Sedan");
        Manager(t, Path(t, "Avenue", Vector3.Zero, 1f, car, car));
        t.Step();
        Time.TimeScale = 0f;
        try
        {
            t.StepSeconds(3f);
            Assert.Single(Released(t));
        }
        finally
        {
            Time.TimeScale = 1f;
        }
        t.StepSeconds(1.1f);
        Assert.Equal(2, Released(t).Length);
    }

    [Fact]
    public void A_template_without_an_AI_driver_is_skipped_with_a_warning()
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        var crate = GameObject.CreateTemplate("Crate");
        var car = Template(t, "Sedan");
        Manager(t, Path(t, "Avenue", Vector3.Zero, 0.5f, crate, car));
        t.StepSeconds(1f);
        Assert.Single(Released(t));
        Assert.Empty(t.Errors);
        Assert.Contains(t.Log.Messages, m => m.Contains("Crate"));
    }

    [Fact]
    public void A_manager_gone_before_its_last_release_releases_no_more()
    {
        using var t = new TestRuntime();
        var car = Template(t, "Sedan");
        var manager = Manager(t, Path(t, "Avenue", Vector3.Zero, 2f, car, car));
        t.Step();
        GameObject.Destroy(manager.GameObject);
        t.StepSeconds(3f);
        Assert.Single(Released(t));
        Assert.Empty(t.Errors);
    }
}
