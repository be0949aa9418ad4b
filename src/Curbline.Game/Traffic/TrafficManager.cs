using System.Collections;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Releases the level's traffic when it starts: on every path, side by side, the path's cars one
/// after the other at the path's start point, <see cref="TrafficPaths.Delay"/> seconds apart. The cars drive
/// themselves; nothing keeps track of them.</summary>
public class TrafficManager : Behaviour
{
    public List<TrafficPaths> _TrafficPaths = new();

    protected override void Start()
    {
        foreach (var path in _TrafficPaths)
        {
            if (path is null) continue;
            StartCoroutine(GenratePaths(path));
        }
    }

    public IEnumerator GenratePaths(TrafficPaths path)
    {
        for (int i = 0; i < path.TrafficCars.Length; i++)
        {
            GenerateCars(path, path.TrafficCars[i]);
            yield return new WaitForSeconds(path.Delay);
        }
    }

    public void GenerateCars(TrafficPaths path, GameObject car)
    {
        var driver = car.IsAlive() ? car.GetComponent<AICar_Script>() : null;
        if (driver is null || !path.TrafficPath.IsAlive() || !path.PathStartPos.IsAlive())
        {
            Log.Warning($"Traffic car {(car.IsAlive() ? car.Name : "(none)")} not released: it needs an AI car component, a path and a start point.", this);
            return;
        }
        // The copy reads its waypoints when it is created, so the path goes on the template first.
        driver.waypointContainer = path.TrafficPath;
        GameObject.Instantiate(car, path.PathStartPos.Position, path.PathStartPos.Rotation);
    }
}
