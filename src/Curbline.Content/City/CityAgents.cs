using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Vehicles that find their own way over the city's road graph: a bus going round its ring of stops
/// (it halts while the player is in its side sight line, as at a stop), a delivery van doing its rounds, and a
/// tow truck trailing the van. Each waits behind the player, traffic or another of them in the lane ahead.
/// Their wheels turn at their navigation speed.</summary>
public static class CityAgents
{
    public const string ObjectName = "City Agents";
    public const string BusName = "City Bus", VanName = "Delivery Van", TowName = "Tow Truck";

    /// <summary>The bus's stops, junctions of the grid: in free roam round the middle of town; in the pier level
    /// clockwise round the block east of the pier's mouth (every turn a right turn), coming west along Harbour Road
    /// towards the rider and turning up Centre Avenue short of the pier. The bus starts at the first and after each
    /// lap goes on from the second, so the last stop is the first again.</summary>
    public static readonly string[] TownStops = ["W2", "M2", "C2", "C3", "M3", "W3", "W2"], HarbourStops = ["E1", "C1", "C2", "E2", "E1"];

    /// <summary>The van's rounds: in free roam on the bus's ring the same way round, half a lap from it, so that one
    /// only ever waits behind the other; in the pier level clockwise round the block west of the bus's, starting
    /// west along Harbour Road past the rider. Agents keep to the right-hand lane, so on Centre Avenue, which both
    /// pier rounds go along opposite ways, they pass each other, and turning right neither crosses the other's way.</summary>
    public static readonly string[] TownRounds = ["C3", "M3", "W3", "W2", "M2", "C2"], HarbourRounds = ["C1", "M1", "M2", "C2"];

    /// <summary>How far right of a road's middle the agents drive: the traffic cars' lane.</summary>
    public const float Lane = 3f;

    /// <summary>The bus on <paramref name="busStops"/>; with <paramref name="vanRounds"/> also the van on them and
    /// its tow truck.</summary>
    public static GameObject Build(string[] busStops, string[]? vanRounds)
    {
        var root = new GameObject(ObjectName);
        var busRoute = Points(root.Transform, "Bus Stops", busStops);

        var bus = Vehicle(root.Transform, BusName, InLane(busStops[0], busStops[1], 0f), new Vector3(2.5f, 2.6f, 9f), Palette.Orange, 9f);
        // At a bike's hull height, turned so that its left looks down the road ahead.
        var eye = Shapes.Empty(bus.Transform, "Sight Point", new Vector3(0, 0.75f, 4.8f), 90);
        var nav = bus.AddComponent<NavigationScript>();
        nav.points = busRoute;
        nav.startingPoint = 1;
        nav.Ascending = true;
        nav.raycastPoint = eye.Transform;
        if (vanRounds is null) return root;

        var vanRoute = Points(root.Transform, "Van Rounds", vanRounds);

        var van = Vehicle(root.Transform, VanName, InLane(vanRounds[0], vanRounds[1], 0f), new Vector3(2.1f, 2f, 5f), Palette.LineWhite, 8f);
        var rounds = van.AddComponent<SampleNavigation>();
        rounds.pointsParent = vanRoute;
        // It stands at the first point of its rounds: off to the second.
        rounds.startingPoint = 2;

        // The tow truck starts on the road behind the van, back along the van's last leg.
        var tow = Vehicle(root.Transform, TowName, InLane(vanRounds[^1], vanRounds[0], -18f), new Vector3(2.1f, 1.6f, 5.4f), Palette.LineYellow, 10f);
        tow.GetComponent<NavMeshAgent>()!.StoppingDistance = 12f;
        tow.AddComponent<DummyAgent>().target = van.Transform;
        return root;
    }

    /// <summary>In the lane of the road from junction <paramref name="from"/> to <paramref name="to"/>, facing
    /// <paramref name="to"/>: <paramref name="along"/> metres on from <paramref name="from"/>, or when negative
    /// that far short of <paramref name="to"/>.</summary>
    private static Pose InLane(string from, string to, float along)
    {
        Vector3 a = CityMap.J(from).Position, b = CityMap.J(to).Position;
        var dir = Vector3.Normalize(b - a);
        var start = along < 0f ? b + dir * along : a + dir * along;
        return new Pose(start + new Vector3(dir.Z, 0, -dir.X) * Lane, MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg);
    }

    private readonly record struct Pose(Vector3 At, float Yaw);

    private static Transform Points(Transform parent, string name, string[] junctions)
    {
        var group = Shapes.Empty(parent, name, Vector3.Zero);
        foreach (var j in junctions) Shapes.Empty(group.Transform, j, CityMap.J(j).Position);
        return group.Transform;
    }

    /// <summary>A box vehicle on the traffic layer, moved by its agent (a kinematic body, so the player can hit it),
    /// with its wheels in a group that <see cref="WheelRotation"/> turns.</summary>
    private static GameObject Vehicle(Transform parent, string name, Pose pose, Vector3 size, Material paint, float speed)
    {
        var go = Shapes.Empty(parent, name, pose.At, pose.Yaw);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Acceleration = 8f;
        agent.AngularSpeed = 90f;
        // The player is waited for; traffic cars brake for the agents themselves, so only one going the same way is.
        agent.ObstacleLayers = 1 << CityLayers.Player;
        agent.YieldingLayers = 1 << CityLayers.Traffic;
        // A little wider than the body: two agents on the same road need not keep exactly to its middle.
        agent.Radius = size.X / 2 + 0.4f;
        // In the right-hand lane, where the traffic cars drive, so that those coming the other way pass.
        agent.LaneOffset = Lane;
        // Round corners no wider than the lane, so a right turn never swings into the lane coming the other way.
        agent.CornerRadius = Lane;
        agent.ObstacleRange = size.Z / 2 + 14f;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var hull = go.AddComponent<BoxCollider>();
        const float radius = 0.45f;
        hull.Center = new Vector3(0, radius + size.Y / 2, 0);
        hull.Size = size;
        Shapes.Box(go.Transform, "Body", hull.Center, size, paint, solid: false);
        Shapes.Box(go.Transform, "Windscreen", new Vector3(0, radius + size.Y * 0.7f, size.Z / 2 + 0.01f), new Vector3(size.X - 0.3f, size.Y * 0.35f, 0.04f), Palette.Glass, solid: false);
        var wheels = Shapes.Empty(go.Transform, "Wheels", Vector3.Zero);
        foreach (var x in new[] { -size.X / 2 + 0.1f, size.X / 2 - 0.1f })
            foreach (var z in new[] { -size.Z / 2 + 1.1f, size.Z / 2 - 1.1f })
            {
                var pivot = Shapes.Empty(wheels.Transform, "Wheel", new Vector3(x, radius, z));
                Shapes.Visual(pivot.Transform, "Tyre", Shapes.CylinderMesh(radius, 0.3f, 14), Palette.Rubber, Vector3.Zero, Vec.Euler(0, 0, 90));
                Shapes.Box(pivot.Transform, "Hub", Vector3.Zero, new Vector3(0.32f, 0.5f, 0.12f), Palette.Chrome, solid: false);
            }
        wheels.AddComponent<WheelRotation>();
        SetLayer(go.Transform, CityLayers.Traffic);
        return go;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
