using System.Collections;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Releases the level's traffic when it starts: on every path, side by side, the path's cars one
/// after the other at the path's start point, <see cref="TrafficPaths.Delay"/> seconds apart. The cars drive
/// themselves; nothing keeps track of them. The copies are made when the level starts and only placed at
/// their release, so a release makes little garbage while the level is ridden.</summary>
public class TrafficManager : Behaviour
{
    public List<TrafficPaths> _TrafficPaths = new();

    // Copies made ahead, per path in release order; a release takes the head when it was made from its car.
    private readonly Dictionary<TrafficPaths, Queue<PreparedCopy>> prepared = new(ReferenceEqualityComparer.Instance);

    protected override void Start()
    {
        foreach (var path in _TrafficPaths)
        {
            if (path is null) continue;
            Prepare(path);
            StartCoroutine(GenratePaths(path));
        }
    }

    protected override void OnDestroy()
    {
        foreach (var queue in prepared.Values)
            while (queue.Count > 0) queue.Dequeue().Discard();
        prepared.Clear();
    }

    private void Prepare(TrafficPaths path)
    {
        if (prepared.ContainsKey(path)) return;
        var queue = new Queue<PreparedCopy>(path.TrafficCars.Length);
        foreach (var car in path.TrafficCars)
        {
            if (!car.IsAlive() || car.GetComponent<AICar_Script>() is null) continue;
            var copy = PreparedCopy.Make(car);
            // The path read ahead gives the copy a waypoint array of the right length, which its creation
            // steps at the release fill again rather than make.
            if (path.TrafficPath.IsAlive())
            {
                var driver = copy.Object.GetComponent<AICar_Script>()!;
                driver.waypointContainer = path.TrafficPath;
                driver.GetWaypoints();
            }
            queue.Enqueue(copy);
        }
        prepared[path] = queue;
    }

    public IEnumerator GenratePaths(TrafficPaths path)
    {
        // One wait for the path's releases (a wait is only read when yielded), made again if the delay changes.
        var wait = new WaitForSeconds(path.Delay);
        for (int i = 0; i < path.TrafficCars.Length; i++)
        {
            GenerateCars(path, path.TrafficCars[i]);
            if (wait.Seconds != path.Delay) wait = new WaitForSeconds(path.Delay);
            yield return wait;
        }
    }

    public void GenerateCars(TrafficPaths path, GameObject car)
    {
        var copy = TakePrepared(path, car);
        var driver = car.IsAlive() ? car.GetComponent<AICar_Script>() : null;
        if (driver is null || !path.TrafficPath.IsAlive() || !path.PathStartPos.IsAlive())
        {
            copy?.Discard();
            Log.Warning($"Traffic car {(car.IsAlive() ? car.Name : "(none)")} not released: it needs an AI car component, a path and a start point.", this);
            return;
        }
        // The copy reads its waypoints when it is created, so the path goes on the template first (and on
        // a copy made ahead, which took the template's fields before this path was set).
        driver.waypointContainer = path.TrafficPath;
        if (copy is not null)
        {
            copy.Object.GetComponent<AICar_Script>()!.waypointContainer = path.TrafficPath;
            copy.Place(path.PathStartPos.Position, path.PathStartPos.Rotation);
        }
        else
        {
            GameObject.Instantiate(car, path.PathStartPos.Position, path.PathStartPos.Rotation);
        }
    }

    private PreparedCopy? TakePrepared(TrafficPaths path, GameObject car)
    {
        if (!prepared.TryGetValue(path, out var queue) || queue.Count == 0) return null;
        var head = queue.Peek();
        if (head.Original != car) return null;
        queue.Dequeue();
        return head.IsPending ? head : null;
    }
}
