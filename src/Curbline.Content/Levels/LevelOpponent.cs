using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Puts a race opponent into a level scene: a waypoint container sampled along a level-style route
/// (corner points on the roads), brake zones before its sharp corners, and a copy of the opponent template
/// (tagged "AI") at the route's start facing its first leg.</summary>
public static class LevelOpponent
{
    public const string ObjectName = "Opponent Route";

    /// <summary>Corners sharper than this get a brake zone before them, degrees.</summary>
    public const float SharpTurn = 35f;

    /// <summary>Length of road before a sharp corner on which the opponent brakes, metres.</summary>
    public const float BrakeLength = 30f;

    private const float Step = 0.02f;

    /// <summary>With <paramref name="engineTorque"/> the copy gets that torque instead of the template's own
    /// (how hard a race is); the brake zones hand it back after each corner. A faster car needs longer,
    /// harder brake zones (<paramref name="brakeLength"/>, <paramref name="brakingPower"/>).</summary>
    public static AICar_Script Build(GameRuntime rt, IReadOnlyList<Vector3> route, bool loop = false, float? engineTorque = null,
        float brakeLength = BrakeLength, float brakingPower = 300f)
    {
        if (route.Count < 2) throw new ArgumentException("A race route needs at least two points.", nameof(route));
        var set = TrafficSet.For(rt);
        set.Opponent.GetComponent<AICar_Script>()!.EngineTorque = engineTorque ?? TrafficSet.OpponentSpec.EngineTorque;
        var root = new GameObject(ObjectName);
        var points = TrafficRoutes.Sample([.. route], TrafficRoutes.Spacing).Append(route[^1]).ToArray();
        var container = LevelTraffic.Waypoints(root.Transform, "Waypoints", points);
        for (int i = 1; i + 1 < route.Count; i++)
        {
            var inDir = Flat(route[i] - route[i - 1]);
            var outDir = Flat(route[i + 1] - route[i]);
            if (inDir.LengthSquared() < 1e-4f || outDir.LengthSquared() < 1e-4f) continue;
            inDir = Vector3.Normalize(inDir);
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(inDir, Vector3.Normalize(outDir)), -1f, 1f)) * 180f / MathF.PI;
            if (turn < SharpTurn) continue;
            // The zone ends where the driver starts aiming round the corner.
            var end = route[i] - inDir * TrafficRoutes.Arrival;
            var centre = end - inDir * (brakeLength / 2);
            float yaw = MathF.Atan2(inDir.X, inDir.Z) * 180f / MathF.PI;
            var zone = Shapes.Trigger(root.Transform, $"Brake Zone {i}", centre + new Vector3(0, 1.5f, 0), new Vector3(10f, 3f, brakeLength), yaw);
            var bz = zone.AddComponent<BrakeZone>();
            bz.brakingPower = brakingPower;
            // Leaving a zone lifts the engine torque one physics step's share of the way from this towards 600:
            // chosen so that it lands back on the car's own torque.
            float own = set.Opponent.GetComponent<AICar_Script>()!.EngineTorque;
            bz.enginePower = (own - 600f * Step) / (1f - Step);
        }
        var first = Flat(route[1] - route[0]);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(first.X, first.Z));
        var template = set.Opponent.GetComponent<AICar_Script>()!;
        template.waypointContainer = container;
        template.loop = loop;
        var car = GameObject.Instantiate(set.Opponent, route[0] + new Vector3(0, 0.1f, 0), heading);
        return car.GetComponent<AICar_Script>()!;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
