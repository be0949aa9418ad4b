using System.Numerics;

namespace Curbline.Content;

/// <summary>A loop for traffic: the lane corners in driving order (counter-clockwise round a block, keeping
/// to the right, so every turn is a wide left turn), the waypoints an AI car is given, and where cars start.</summary>
public sealed record TrafficLoop(string Name, Vector3[] Lane, Vector3[] Waypoints, Spot Start);

/// <summary>Traffic routes on the city grid of <see cref="CityMap"/>.</summary>
public static class TrafficRoutes
{
    /// <summary>Metres between two waypoints along a lane.</summary>
    public const float Spacing = 6f;

    /// <summary>A waypoint counts as reached this far off (the AI driver's arrival radius).</summary>
    public const float Arrival = 20f;

    /// <summary>The loop round block (<paramref name="col"/>, <paramref name="row"/>): east along the street to
    /// its south, north up the avenue to its east, west along the street to its north, south down the avenue
    /// to its west, in the right-hand lane of each.</summary>
    public static TrafficLoop AroundBlock(int col, int row)
    {
        var west = CityMap.Avenues[col];
        var east = CityMap.Avenues[col + 1];
        var south = CityMap.Streets[row];
        var north = CityMap.Streets[row + 1];
        float xw = west.X - west.Width / 4, xe = east.X + east.Width / 4;
        float zs = south.Z - south.Width / 4, zn = north.Z + north.Width / 4;
        // Lane corners, each where the car turns left onto the next side.
        Vector3[] lane = [new(xe, 0, zs), new(xe, 0, zn), new(xw, 0, zn), new(xw, 0, zs)];
        // Cars start a little into the southern side, facing east.
        var start = new Spot(new Vector3(xw + 25f, 0, zs), 90f);
        // The driver moves on once within the arrival radius of a waypoint, so with waypoints close together
        // along the lane it always aims about that far ahead and rounds each corner on a gentle arc. The
        // round begins where the cars start: a first waypoint behind a new car would send it backing up into
        // the one released after it.
        var waypoints = Sample([start.Position, lane[0], lane[1], lane[2], lane[3], start.Position], Spacing).ToArray();
        var block = CityMap.BlockAt(col, row);
        return new TrafficLoop($"Traffic round {block.Name}", lane, waypoints, start);
    }

    /// <summary>Points every <paramref name="spacing"/> metres along a path (its first point included, its
    /// last left out, so that a closed path does not repeat its start).</summary>
    public static IEnumerable<Vector3> Sample(IReadOnlyList<Vector3> path, float spacing)
    {
        float carry = 0f;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i];
            var b = path[i + 1];
            float len = Vector3.Distance(a, b);
            for (float d = carry; d < len; d += spacing) yield return Vector3.Lerp(a, b, d / len);
            carry = spacing - (len - carry) % spacing;
            if (carry >= spacing) carry -= spacing;
        }
    }

    /// <summary>Every block loop, inner blocks first.</summary>
    public static IEnumerable<TrafficLoop> AllLoops()
    {
        int cols = CityMap.Avenues.Length - 1, rows = CityMap.Streets.Length - 1;
        var order = new List<(int C, int R)>();
        for (int c = 0; c < cols; c++)
            for (int r = 0; r < rows; r++) order.Add((c, r));
        float cc = (cols - 1) / 2f, cr = (rows - 1) / 2f;
        foreach (var (c, r) in order.OrderBy(b => MathF.Abs(b.C - cc) + MathF.Abs(b.R - cr)).ThenBy(b => b.C).ThenBy(b => b.R))
            yield return AroundBlock(c, r);
    }

    /// <summary>The loops whose lanes keep at least <paramref name="clearance"/> metres from every segment of
    /// <paramref name="route"/> (and from the points of <paramref name="keepClear"/>), at most <paramref name="max"/>.</summary>
    public static List<TrafficLoop> ClearOf(IReadOnlyList<Vector3> route, IEnumerable<Vector3> keepClear, float clearance, int max)
    {
        var extra = keepClear.ToArray();
        var chosen = new List<TrafficLoop>();
        foreach (var loop in AllLoops())
        {
            if (chosen.Count >= max) break;
            if (Distance(loop.Lane, route, closed: false) < clearance) continue;
            if (extra.Any(p => DistanceToLoop(p, loop.Lane) < clearance)) continue;
            // Loops next to each other share a road: keep them apart too.
            if (chosen.Any(o => Distance(loop.Lane, o.Lane, closed: true) < 12f)) continue;
            chosen.Add(loop);
        }
        return chosen;
    }

    private static float DistanceToLoop(Vector3 p, Vector3[] loop)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < loop.Length; i++) best = MathF.Min(best, PointSegment(p, loop[i], loop[(i + 1) % loop.Length]));
        return best;
    }

    private static float Distance(Vector3[] loop, IReadOnlyList<Vector3> path, bool closed)
    {
        float best = float.PositiveInfinity;
        int segs = closed ? path.Count : path.Count - 1;
        for (int i = 0; i < loop.Length; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % loop.Length];
            if (path.Count == 1) best = MathF.Min(best, PointSegment(path[0], a, b));
            for (int j = 0; j < segs; j++)
                best = MathF.Min(best, SegmentSegment(a, b, path[j], path[(j + 1) % path.Count]));
        }
        return best;
    }

    private static Vector2 F(Vector3 v) => new(v.X, v.Z);

    private static float PointSegment(Vector3 p3, Vector3 a3, Vector3 b3)
    {
        var p = F(p3);
        var a = F(a3);
        var b = F(b3);
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float SegmentSegment(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        if (Crosses(F(a), F(b), F(c), F(d))) return 0f;
        return MathF.Min(MathF.Min(PointSegment(a, c, d), PointSegment(b, c, d)), MathF.Min(PointSegment(c, a, b), PointSegment(d, a, b)));
    }

    private static bool Crosses(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a), d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        return d1 * d2 < 0 && d3 * d4 < 0;
    }
}
