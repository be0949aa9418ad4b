using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>The free-roam scene (build index 21, loaded in mode 1): the whole city with traffic on the block
/// loops, the fences (which end the run in this mode), the harbour water and the tilt monitor; no destination
/// and no level group, so nothing in it clears or unlocks a level.</summary>
public static class FreeRoam
{
    public const string SceneName = "Free Roam";

    public const int TrafficLoops = 6;
    public const int CarsPerLoop = 2;

    private static readonly Spot Start = new(new Vector3(-20, 0, 47), 90);

    public static readonly LevelLayout Layout = new(LevelId.FreeRoamBuildIndex, "Free Roam",
        "The city is yours for twenty minutes. Ride anywhere, but mind the fences and keep out of the water.",
        LevelKind.FreeRoam,
        Spawn: Start,
        Route: [Start.Position],
        Destination: new(Start, new Vector2(3.3f, 5.6f)),
        ResetPoints: [.. ResetPoints()],
        ResetVolumes: [],
        SpeedTraps: []);

    /// <summary>A reset point every hundred metres or so in the right-hand lane of every street and avenue.</summary>
    private static IEnumerable<Vector3> ResetPoints()
    {
        foreach (var s in CityMap.Streets)
            for (float x = -200; x <= 200; x += 100) yield return new Vector3(x, 0, s.Z - s.Width / 4);
        foreach (var a in CityMap.Avenues)
            for (float z = -100; z <= 200; z += 100) yield return new Vector3(a.X + a.Width / 4, 0, z);
    }

    internal static void Build(GameRuntime rt, LevelLayout layout)
    {
        var loops = TrafficRoutes.ClearOf([layout.Spawn.Position], [], LevelTraffic.Clearance, TrafficLoops);
        if (loops.Count > 0) LevelTraffic.Build(rt, loops, CarsPerLoop);
        else Log.Warning("Free roam: no traffic loop clear of the start; the city stays empty.");
        CityAgents.Build(CityAgents.TownStops, delivery: true);
        new GameObject("Tilt Monitor").AddComponent<truckflip>();
    }
}
