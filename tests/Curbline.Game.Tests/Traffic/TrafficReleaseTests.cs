/*
 * These tests cover how TrafficManager releases copies of car templates along paths and how it
 * rescues a car that has tipped over. Both classes build a manager through a local Manager helper,
 * step the runtime and then count the AICar_Script components found in the scene; the templates
 * are outside it and do not count. The release tests use bare drivers with no body, so position
 * and timing are exact. The recovery tests use cars with a body and hull, which need the ground
 * and can block a start.
 */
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
        // GameObject's static calls work on the current runtime, so this test's own runtime has to
        // be made current first. The finders below do the same.
        t.Runtime.MakeCurrent();
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<AICar_Script>();
        return template;
    }

    private static TrafficPaths Path(TestRuntime t, string name, Vector3 start, float delay, params GameObject[] cars)
    {
        // A single waypoint 500 ahead of the start, so a released car's only waypoint tells which
        // path it was given.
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
        // Set after the component is added but before the first step, which is when the first cars
        // are released.
        m._TrafficPaths = paths.ToList();
        return m;
    }

    /// <summary>
    /// The first car comes at once, the others at 2 and 4 seconds. The 20 second row shows that the
    /// list is not started over.
    /// </summary>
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
        // Bare drivers have nothing to move them, so each copy still stands exactly where it was
        // released.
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
        // One step is enough for the first car of each path, as the delay applies only between
        // cars.
        t.Step();
        var cars = Released(t);
        Assert.Equal(2, cars.Length);
        // The starts differ in x, 0 against 100, which tells the two copies apart.
        Assert.Equal(north.TrafficPath!.Transform.GetChild(0), cars.Single(c => c.Transform.Position.X == 0).waypoints.Single());
        Assert.Equal(east.TrafficPath!.Transform.GetChild(0), cars.Single(c => c.Transform.Position.X == 100).waypoints.Single());
        // The template keeps the last path set on it.
        Assert.Same(east.TrafficPath, car.GetComponent<AICar_Script>()!.waypointContainer);
        // Past the 3 second delay, the second northern car is due. The template was last left on
        // the eastern path, so the manager must set the northern one again before copying.
        t.StepSeconds(3.1f);
        // The late car is whichever one was not among the first two, so the order of the search
        // result does not matter.
        var late = Released(t).Single(c => c != cars[0] && c != cars[1]);
        Assert.Equal(north.TrafficPath.Transform.GetChild(0), late.waypoints.Single());
    }

    [Fact]
    public void Nothing_is_released_without_paths_or_cars()
    {
        using var t = new TestRuntime();
        // Two managers cover two kinds of nothing: no paths at all, and a path without cars.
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
        // The time scale is static, so it is restored in the finally block; a failed assertion
        // would otherwise leave later tests with time stopped.
        Time.TimeScale = 0f;
        try
        {
            // Three seconds of frames at scale zero are well over the 1 second delay, yet the
            // second car stays back: the delay runs on game time.
            t.StepSeconds(3f);
            Assert.Single(Released(t));
        }
        finally
        {
            Time.TimeScale = 1f;
        }
        // The delay is only served once time runs again, and 1.1 seconds covers it.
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
        // The crate comes first, so the count of one below also proves that skipping it does not
        // end the path's releases.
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
        // Destroyed after the first release and before the second, which would be due at 2
        // seconds. The car already released stays.
        GameObject.Destroy(manager.GameObject);
        t.StepSeconds(3f);
        Assert.Single(Released(t));
        Assert.Empty(t.Errors);
    }
}

/// <summary>The manager keeps its cars out of each other: a car is released only into a clear start, and a car
/// lying tipped over is put back upright on its path, but only where the camera does not see it go.</summary>
public class TrafficRecoveryTests
{
    /// <summary>A car template with a body and hull on the traffic layer (no wheels: it only has to lie somewhere).</summary>
    private static GameObject BodyTemplate(TestRuntime t)
    {
        t.Runtime.MakeCurrent();
        var template = GameObject.CreateTemplate("Box Car");
        template.Layer = LayerMask.NameToLayer("Traffic");
        template.AddComponent<Rigidbody>().Mass = 1000f;
        var hull = template.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0, 0.5f, 0);
        // With its centre at 0.5 and a height of 1, the hull's underside is level with the pivot.
        // Its length of 4 puts the nose 2 ahead of the start.
        hull.Size = new Vector3(1.8f, 1f, 4f);
        var driver = template.AddComponent<AICar_Script>();
        driver.loop = true;
        // Mass in the middle of the hull, so a car on its side stays there.
        driver.vehicleCenterOfMass = 0.5f;
        return template;
    }

    private static TrafficManager Manager(TestRuntime t, GameObject car, int cars, float delay)
    {
        // Forty waypoints 6 apart run straight along +Z from 0 to 234, so any spot beside the
        // route has a waypoint near it.
        var route = CarRig.Route(t, Enumerable.Range(0, 40).Select(i => new Vector3(0, 0, i * 6f)).ToArray());
        var start = t.Make("Start");
        start.Transform.Position = new Vector3(0, 0.1f, 0);
        var m = t.Make("Traffic").AddComponent<TrafficManager>();
        m._TrafficPaths = [new TrafficPaths { TrafficPath = route, TrafficCars = Enumerable.Repeat(car, cars).ToArray(), PathStartPos = start.Transform, Delay = delay }];
        return m;
    }

    private static AICar_Script[] Cars(TestRuntime t)
    {
        t.Runtime.MakeCurrent();
        return GameObject.FindObjectsOfType<AICar_Script>();
    }

    [Fact]
    public void A_car_waits_for_its_start_to_clear()
    {
        using var t = new TestRuntime();
        CarRig.Ground(t);
        var parked = t.Make("Parked");
        parked.Layer = LayerMask.NameToLayer("Traffic");
        // Kinematic, so the parked car holds its place and blocks the start until the test
        // destroys it.
        parked.AddComponent<Rigidbody>().IsKinematic = true;
        parked.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
        // Its back bumper a metre short of where the released car's nose would be.
        parked.Transform.Position = new Vector3(0, 0.5f, 5f);
        Manager(t, BodyTemplate(t), 2, 1f);
        // Long enough for both cars at a delay of 1 second, so an empty scene means that the
        // blocked start held them back.
        t.StepSeconds(3f);
        Assert.Empty(Cars(t));
        GameObject.Destroy(parked);
        // The waiting car must come out within 0.6 seconds of the start clearing. The second is
        // not there yet, since its own 1 second delay has not passed.
        t.StepSeconds(0.6f);
        Assert.Single(Cars(t));
        Assert.Empty(t.Errors);
    }

    public static TheoryData<bool, bool> Sight() => new()
    {
        // Camera looking at the car -> put back.
        { false, true },
        { true, false },
    };

    [Theory]
    [MemberData(nameof(Sight))]
    public void A_tipped_car_goes_back_upright_on_its_path_only_out_of_sight(bool watched, bool putBack)
    {
        using var t = new TestRuntime();
        CarRig.Ground(t);
        var cam = t.Make<Camera>("Camera");
        // The tag makes this the main camera, whose view decides whether the car may be put back.
        cam.GameObject.Tag = Camera.MainCameraTag;
        // Twenty metres west of the car's start, looking east at it or west away from it.
        cam.Transform.SetPositionAndRotation(new Vector3(-20, 2, 30), Quaternion.CreateFromAxisAngle(Vector3.UnitY, (watched ? 90f : -90f) * MathF.PI / 180f));
        var manager = Manager(t, BodyTemplate(t), 1, 1f);
        // The first step releases the car, which the test then tips over itself.
        t.Step();
        var car = Cars(t).Single();
        // A quarter turn about Z lays the car on its side. At z = 30 it is by the sixth waypoint
        // and straight across from the camera.
        car.Transform.SetPositionAndRotation(new Vector3(0, 1f, 30f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        // The car has to lie there for TroubleSeconds before it is put back; the extra 1.5 seconds
        // leave room for the manager to act.
        t.StepSeconds(TrafficManager.TroubleSeconds + 1.5f);
        Assert.Equal(putBack ? 1 : 0, manager.PutBackCount);
        // On its side the car gives a value near 0 and upright near 1; 0.95 allows a tilt of about
        // 18 degrees.
        bool upright = Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f;
        Assert.Equal(putBack, upright);
        if (putBack)
        {
            // On a waypoint of its path, facing along it.
            Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.UnitZ) > 0.99f);
            // The route runs along x = 0, so a car put back on a waypoint must be there too.
            Assert.InRange(car.Transform.Position.X, -0.1f, 0.1f);
        }
        Assert.Empty(t.Errors);
    }
}
