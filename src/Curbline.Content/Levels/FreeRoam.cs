using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>The free-roam scene (build index 21, loaded in mode 1): the whole city with traffic on every inner
/// block loop, the fences (which end the run in this mode), the harbour water and the tilt monitor, and things
/// to do: speed cameras with their readings, a jump line with bonus rings along Ring Road North (the ring
/// roads carry no traffic) and the leap on the pier. No destination and no level group, so nothing in it
/// clears or unlocks a level.</summary>
public static class FreeRoam
{
    public const string SceneName = "Free Roam";

    /// <summary>At most this many block loops get traffic (loops next to each other never both do).</summary>
    public const int TrafficLoops = 10;
    public const int CarsPerLoop = 5;

    private const float East = 90, North = 0, West = 270, South = 180;

    /// <summary>A line of jumps in Ring Road North's eastbound lane and the leap on the pier.</summary>
    public static readonly Jump[] Jumps =
    [
        new(new Vector3(-130, 0, 236.5f), East), Jump.Big(new Vector3(-50, 0, 236.5f), East), new(new Vector3(30, 0, 236.5f), East),
        Jump.Big(new Vector3(0, 0, -205.25f), South),
    ];

    /// <summary>The stretch of Ring Road North with the jumps and rings.</summary>
    private static readonly Vector3[] JumpLine = [new(-200, 0, 236.5f), new(120, 0, 236.5f)];

    /// <summary>Bonus rings between the jumps and over the pier.</summary>
    public static readonly Ring[] Rings =
    [
        new(new Vector3(-170, 0, 236.5f), East), new(new Vector3(-90, 0, 236.5f), East), new(new Vector3(-10, 0, 236.5f), East),
        new(new Vector3(70, 0, 236.5f), East), new(new Vector3(0, 0, -185), South), new(new Vector3(0, 0, -228), South),
    ];

    private static readonly Spot Start = new(new Vector3(-20, 0, 47), 90);

    public static readonly LevelLayout Layout = new(LevelId.FreeRoamBuildIndex, "Free Roam",
        "Twenty minutes in the city: speed cameras, a jump line with rings on Ring Road North, the leap on the pier. Mind the fences and the water.",
        LevelKind.FreeRoam,
        Spawn: Start,
        Route: [Start.Position],
        Destination: new(Start, new Vector2(3.3f, 5.6f)),
        ResetPoints: [.. ResetPoints()],
        ResetVolumes: [],
        // Cameras across the whole width of the long straights, catching both directions.
        SpeedTraps:
        [
            new(new Vector3(240, 0, 0), North, 14), new(new Vector3(100, 0, -150), West, 14),
            new(new Vector3(50, 0, -100), North, 12), new(new Vector3(-240, 0, 100), North, 14),
        ]);

    /// <summary>A reset point every hundred metres or so in the right-hand lane of every street and avenue.</summary>
    private static IEnumerable<Vector3> ResetPoints()
    {
        foreach (var s in CityMap.Streets)
            for (float x = -200; x <= 200; x += 100) yield return new Vector3(x, 0, s.Z - s.Width / 4);
        foreach (var a in CityMap.Avenues)
            for (float z = -100; z <= 200; z += 100) yield return new Vector3(a.X + a.Width / 4, 0, z);
    }

    internal static void Build(GameRuntime rt, LevelLayout layout, Transform? display)
    {
        foreach (var jump in Jumps) StuntCourseBuilder.BuildJump(jump);
        var rings = Rings.Select(StuntCourseBuilder.BuildRing).ToArray();
        if (display is not null)
        {
            var panel = Ui.Panel(display, "Ring Counter", Ui.Top, Ui.V(0, 96), Ui.V(300, 44), Ui.PanelBg, blocksClicks: false);
            var counter = panel.GameObject.AddComponent<RingCounter>();
            counter.text = Ui.Text(panel.Transform, "Ring Count", "", Ui.Centre, Ui.V(0, 0), Ui.V(280, 40), 26, TextAlign.MiddleCenter, Ui.Accent);
            counter.rings = rings;
        }
        // Traffic keeps off the jump line: a car on a kicker would only fly into the rider.
        var loops = TrafficRoutes.ClearOf(JumpLine, [layout.Spawn.Position], LevelTraffic.Clearance, TrafficLoops);
        if (loops.Count > 0) LevelTraffic.Build(rt, loops, CarsPerLoop);
        else Log.Warning("Free roam: no traffic loop clear of the start; the city stays empty.");
        CityAgents.Build(CityAgents.TownStops, CityAgents.TownRounds);
        new GameObject("Tilt Monitor").AddComponent<truckflip>();
    }
}
