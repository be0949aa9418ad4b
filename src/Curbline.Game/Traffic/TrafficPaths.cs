using Curbline.Platform;

namespace Curbline.Game;

/// <summary>One traffic path of a level: its waypoint container, the car templates released on it in
/// order, where they are placed, and the pause after each release.</summary>
[Serializable]
public class TrafficPaths
{
    public GameObject? TrafficPath;
    public GameObject[] TrafficCars = [];
    public Transform? PathStartPos;
    public float Delay;
}
