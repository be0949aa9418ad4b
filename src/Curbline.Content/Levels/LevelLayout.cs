using System.Numerics;
using Curbline.Game;

namespace Curbline.Content;

/// <summary>What the player has to do in a level.</summary>
public enum LevelKind { Parking, ReverseParking, TrailerParking, Speed, Checkpoints, Race, FreeRoam }

/// <summary>The parking spot that ends a level: its centre on the ground, the heading of the bay (the way a
/// vehicle faces once parked), its footprint, and whether the vehicle must arrive facing that heading.</summary>
public sealed record Destination(Spot Bay, Vector2 Size, bool FacingRequired = false)
{
    /// <summary>The destination object's own heading: a facing check compares the vehicle's forward with the
    /// reverse of the object's forward, so the object faces away from the required heading.</summary>
    public float ObjectHeading => FacingRequired ? Bay.Heading + 180f : Bay.Heading;
}

/// <summary>A trigger box in world space (min and max corners).</summary>
public sealed record Volume(string Name, Vector3 Min, Vector3 Max)
{
    public Vector3 Centre => (Min + Max) / 2;
    public Vector3 Size => Vector3.Abs(Max - Min);
}

/// <summary>A speed camera across the road at <see cref="At"/>, spanning <see cref="Width"/> metres.</summary>
public sealed record SpeedTrap(Vector3 At, float Heading, float Width);

/// <summary>Everything a level scene is built from. <see cref="Route"/> is the way from the spawn point to
/// the bay along the roads (the autopilot rides it; the guide markers follow it). Its group, number and time
/// limit come from its build index (<see cref="Id"/>). A <see cref="Course"/> puts a
/// checkpoint chain in front of the bay. A <see cref="Race"/> puts a finish line and an opponent on the
/// way; its bay is only where the rider pulls up after the line.</summary>
public sealed record LevelLayout(
    int BuildIndex,
    string Title,
    string Objective,
    LevelKind Kind,
    Spot Spawn,
    Vector3[] Route,
    Destination Destination,
    Vector3[] ResetPoints,
    Volume[] ResetVolumes,
    SpeedTrap[] SpeedTraps,
    int? TargetSpeed = null,
    int CutSceneSeconds = 0,
    StuntCourse? Course = null,
    RaceCourse? Race = null)
{
    public LevelId Id => new(BuildIndex);

    /// <summary>The level group (the controller's <c>ModeNumber</c>).</summary>
    public int ModeNumber => Id.Group;

    public int LevelNumber => Id.Number;

    /// <summary>The bike controller's time limit for this scene in amateur mode.</summary>
    public int TimeLimit => (int)Id.TimeLimit(0);

    public bool IsTrailer => Id.IsTrailerLevel;

    /// <summary>The tag of the object that must reach the bay.</summary>
    public string DesiredTag => IsTrailer ? BikeParts.TrailerTag : BikeParts.PlayerTag;

    /// <summary>The trailer must go into its bay tail first (the bay faces out and its head is closed): the route
    /// ends where the rig pulls up in front of the bay, and the last stretch onto the bay is backed.</summary>
    public bool BacksIn => IsTrailer && Destination.FacingRequired;

    /// <summary>Speed levels with a target of their own use the second destination type; the others use
    /// the plain one (with its fixed threshold in the speed scenes).</summary>
    public bool UsesTargetDestination => TargetSpeed.HasValue;

    /// <summary>A level whose goal is a bay off the roads, found by the way there rather than at speed: the
    /// minimap helps in these.</summary>
    public bool IsParking => Kind is LevelKind.Parking or LevelKind.ReverseParking or LevelKind.TrailerParking;

    /// <summary>How far along <see cref="Route"/> (metres, on the ground) the point of the route nearest
    /// <paramref name="p"/> lies.</summary>
    public float DistanceAlongRoute(Vector3 p)
    {
        NearestStretch(p, out int stretch, out float t, out float before);
        return stretch < 0 ? 0f : before + t * Vector3.Distance(Route[stretch] with { Y = 0 }, Route[stretch + 1] with { Y = 0 });
    }

    /// <summary>The stretch of <see cref="Route"/> nearest <paramref name="p"/> on the ground (-1 for none), how far
    /// along it the nearest point lies (0 to 1) and the route's length before it; returns the distance to it. At a
    /// corner both stretches are as near: the later one is the way on.</summary>
    private float NearestStretch(Vector3 p, out int stretch, out float t, out float before)
    {
        float best = float.PositiveInfinity, walked = 0f;
        (stretch, t, before) = (-1, 0f, 0f);
        for (int i = 0; i + 1 < Route.Length; i++)
        {
            var a = Route[i] with { Y = 0 };
            var ab = Route[i + 1] with { Y = 0 } - a;
            float len2 = ab.LengthSquared();
            if (len2 < 1e-4f) continue;
            float at = Math.Clamp(Vector3.Dot((p with { Y = 0 }) - a, ab) / len2, 0f, 1f);
            float d = Vector3.Distance(a + ab * at, p with { Y = 0 });
            if (d <= best + 0.01f) (best, stretch, t, before) = (MathF.Min(d, best), i, at, walked);
            walked += MathF.Sqrt(len2);
        }
        return best;
    }

    /// <summary>The heading (degrees) along the road at <paramref name="p"/>, the way the level leads: along the
    /// stretch of <see cref="Route"/> nearest it, or, far from the route, along the city's roads towards the bay.
    /// A vehicle put back there faces down the road, never into a wall.</summary>
    public float HeadingAlongRoute(Vector3 p)
    {
        const float nearRoute = 12f;
        float best = NearestStretch(p, out int stretch, out _, out _);
        var dir = stretch < 0 ? Vector3.Zero : (Route[stretch + 1] - Route[stretch]) with { Y = 0 };
        if (best > nearRoute)
        {
            var path = new List<Vector3>();
            RouteMap.City.FindPath(p, Destination.Bay.Position, path);
            float joined = path.Count > 1 ? Vector3.Distance(path[0], path[1]) : 0f;
            dir = RouteMap.PointAlong(path, joined + 4f) - RouteMap.PointAlong(path, joined);
        }
        return dir.LengthSquared() < 1e-6f ? Spawn.Heading : MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
    }
}
