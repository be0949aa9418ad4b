using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Puts traffic into a level scene: a "Traffic" object with the traffic manager and, per chosen
/// loop, a waypoint container and a start point. Loops are chosen clear of the level's route, so traffic
/// never crosses the player's way to the bay.</summary>
public static class LevelTraffic
{
    public const string ObjectName = "Traffic";

    /// <summary>Metres between the route (or spawn, or bay) and any traffic lane.</summary>
    public const float Clearance = 30f;

    /// <summary>Seconds between two cars of a loop.</summary>
    public const float ReleaseDelay = 9f;

    public static TrafficManager? Build(GameRuntime rt, LevelLayout layout, int loops = 2, int carsPerLoop = 3)
    {
        var chosen = TrafficRoutes.ClearOf(layout.Route, [layout.Spawn.Position, layout.Destination.Bay.Position], Clearance, loops);
        if (chosen.Count == 0) return null;
        return Build(rt, chosen, carsPerLoop);
    }

    /// <summary>A traffic manager releasing <paramref name="carsPerLoop"/> cars on each loop, the templates
    /// taken in turn.</summary>
    public static TrafficManager Build(GameRuntime rt, IReadOnlyList<TrafficLoop> loops, int carsPerLoop)
    {
        var set = TrafficSet.For(rt);
        var root = new GameObject(ObjectName);
        var manager = root.AddComponent<TrafficManager>();
        int next = 0;
        foreach (var loop in loops)
        {
            var container = Waypoints(root.Transform, loop.Name, loop.Waypoints);
            var start = Shapes.Empty(root.Transform, loop.Name + " Start", loop.Start.Position + new Vector3(0, 0.1f, 0), loop.Start.Heading);
            var cars = new GameObject[carsPerLoop];
            for (int i = 0; i < carsPerLoop; i++) cars[i] = set.Traffic[next++ % set.Traffic.Length];
            manager._TrafficPaths.Add(new TrafficPaths { TrafficPath = container, TrafficCars = cars, PathStartPos = start.Transform, Delay = ReleaseDelay });
        }
        return manager;
    }

    /// <summary>A waypoint container: one child per point, in order.</summary>
    public static GameObject Waypoints(Transform? parent, string name, IEnumerable<Vector3> points)
    {
        var container = Shapes.Empty(parent, name, Vector3.Zero);
        int n = 0;
        foreach (var p in points) Shapes.Empty(container.Transform, $"Waypoint {++n}", p);
        return container;
    }
}
