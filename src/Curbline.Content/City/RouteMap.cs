using System.Numerics;

namespace Curbline.Content;

/// <summary>The ways a vehicle can take through the city, for leading the player: the junction graph of
/// <see cref="CityMap"/> (a node per junction, an edge along each road), split where a driveway meets its
/// road and carried on through the driveway to an aisle in front of each bay row, so a way can end in a bay.
/// <see cref="FindPath"/> joins any two points to their nearest edges and returns the shortest way between
/// them along the edges. Read-only once built, so one map serves every runtime.</summary>
public sealed class RouteMap
{
    /// <summary>How far beyond the front of a bay its aisle runs: far enough to turn in straight.</summary>
    public const float AisleSetback = 5f;

    /// <summary>Heights count this many times over in the distance to an edge, so a vehicle on the terrace
    /// joins the terrace's aisle and not the street below it.</summary>
    private const float HeightWeight = 4f;

    /// <summary>A start this close to the map is on it (within the half-width of a road).</summary>
    private const float OnRoad = 6f;

    private static readonly Lazy<RouteMap> city = new(BuildCity);

    /// <summary>The map of the city of <see cref="CityMap"/>.</summary>
    public static RouteMap City => city.Value;

    private readonly List<Vector3> nodes = [];
    private readonly List<(int A, int B)> edges = [];
    /// <summary>Per edge, what it belongs to: 0 the roads, else a lot's aisles.</summary>
    private readonly List<int> groups = [];

    private readonly List<(Vector3 Mouth, Vector3 Road, ParkingLot Lot)> entrances = [];

    /// <summary>Where each lot is entered: the driveway's mouth at the block's edge, the point on the road in
    /// front of it, and the lot.</summary>
    public IReadOnlyList<(Vector3 Mouth, Vector3 Road, ParkingLot Lot)> Entrances => entrances;

    public int NodeCount => nodes.Count;
    public Vector3 Node(int index) => nodes[index];
    public IReadOnlyList<(int A, int B)> Edges => edges;

    public int AddNode(Vector3 position)
    {
        nodes.Add(position);
        return nodes.Count - 1;
    }

    public void Connect(int a, int b) => Connect(a, b, 0);

    private void Connect(int a, int b, int group)
    {
        if (a == b) return;
        edges.Add((a, b));
        groups.Add(group);
    }

    /// <summary>The point of the map nearest <paramref name="p"/>: the edge it lies on (-1 on an empty map) and
    /// its foot on that edge.</summary>
    public (int Edge, Vector3 Foot) Nearest(Vector3 p) => Nearest(p, -1);

    /// <summary>The nearest point on the edges of <paramref name="group"/> (any edge when negative).</summary>
    private (int Edge, Vector3 Foot) Nearest(Vector3 p, int group)
    {
        int best = -1;
        var foot = p;
        float bestD = float.PositiveInfinity;
        for (int e = 0; e < edges.Count; e++)
        {
            if (group >= 0 && groups[e] != group) continue;
            var f = Foot(p, nodes[edges[e].A], nodes[edges[e].B]);
            var d = f - p;
            float dist = d.X * d.X + d.Z * d.Z + d.Y * d.Y * HeightWeight * HeightWeight;
            if (dist < bestD) (best, bestD, foot) = (e, dist, f);
        }
        return (best, foot);
    }

    private static Vector3 Foot(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.X * ab.X + ab.Z * ab.Z;
        if (len2 < 1e-8f) return a;
        float t = Math.Clamp(((p.X - a.X) * ab.X + (p.Z - a.Z) * ab.Z) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Splits the nearest edge of <paramref name="group"/> at the foot of <paramref name="p"/> and returns
    /// the node there (an end of the edge when the foot lies on it).</summary>
    private int Split(Vector3 p, int group)
    {
        var (e, foot) = Nearest(p, group);
        var (a, b) = edges[e];
        if (Vector3.Distance(foot, nodes[a]) < 0.5f) return a;
        if (Vector3.Distance(foot, nodes[b]) < 0.5f) return b;
        int n = AddNode(foot);
        edges[e] = (a, n);
        Connect(n, b, groups[e]);
        return n;
    }

    /// <summary>The shortest way from <paramref name="from"/> to <paramref name="to"/> along the map, written into
    /// <paramref name="path"/>: <paramref name="from"/>, the point where it joins the map (left out when that is
    /// within a road's half-width), the nodes on the way,
    /// the point where the map is left, and <paramref name="to"/> (points closer than half a metre merged).
    /// Returns the length of the way in metres.</summary>
    public float FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        var (ea, pa) = Nearest(from);
        var (eb, pb) = Nearest(to);
        if (ea < 0 || eb < 0 || StraightInLot(ea, eb))
        {
            path.Add(from);
            path.Add(to);
            return Vector3.Distance(from, to);
        }

        // Dijkstra over the nodes plus the two joining points S (start) and T (target).
        int n = nodes.Count, s = n, t = n + 1;
        var scratch = Scratch.For(n + 2);
        var dist = scratch.Dist;
        var prev = scratch.Prev;
        var done = scratch.Done;
        Array.Fill(dist, float.PositiveInfinity, 0, n + 2);
        Array.Fill(prev, -1, 0, n + 2);
        Array.Clear(done, 0, n + 2);
        dist[s] = 0f;
        var (ta, tb) = edges[eb];
        while (true)
        {
            int u = -1;
            for (int i = 0; i < n + 2; i++)
                if (!done[i] && (u < 0 || dist[i] < dist[u])) u = i;
            if (u < 0 || float.IsPositiveInfinity(dist[u]) || u == t) break;
            done[u] = true;
            if (u == s)
            {
                var (a, b) = edges[ea];
                Relax(s, a, Vector3.Distance(pa, nodes[a]));
                Relax(s, b, Vector3.Distance(pa, nodes[b]));
                if (ea == eb) Relax(s, t, Vector3.Distance(pa, pb));
                continue;
            }
            for (int e = 0; e < edges.Count; e++)
            {
                var (a, b) = edges[e];
                if (a == u) Relax(u, b, Vector3.Distance(nodes[a], nodes[b]));
                else if (b == u) Relax(u, a, Vector3.Distance(nodes[a], nodes[b]));
            }
            if (u == ta || u == tb) Relax(u, t, Vector3.Distance(nodes[u], pb));
        }

        var way = scratch.Way;
        way.Clear();
        for (int v = prev[t]; v >= 0 && v != s; v = prev[v]) way.Add(nodes[v]);
        way.Reverse();
        Add(path, from);
        // On a road already, the way runs on from where the vehicle is (in its lane), not via the centre line.
        if (Vector3.Distance(from, pa) > OnRoad || way.Count == 0) Add(path, pa);
        for (int i = 0; i < way.Count; i++) Add(path, way[i]);
        Add(path, pb);
        Add(path, to);
        float length = 0f;
        for (int i = 1; i < path.Count; i++) length += Vector3.Distance(path[i - 1], path[i]);
        return length;

        // In one lot, going straight is no longer than out to the aisles and back off them (turning into a bay,
        // the nearest aisle can lie behind): the way is the straight one. Lots are open, roads are walled by blocks.
        bool StraightInLot(int ea, int eb) =>
            groups[ea] != 0 && groups[ea] == groups[eb]
            && Vector3.Distance(from, to) <= Vector3.Distance(from, pa) + Vector3.Distance(pb, to);

        void Relax(int u, int v, float cost)
        {
            if (done[v] || dist[u] + cost >= dist[v]) return;
            dist[v] = dist[u] + cost;
            prev[v] = u;
        }
    }

    /// <summary>The search's working space, one per thread (the map itself is shared by every runtime), kept
    /// so that a guide searching a few times a second makes no garbage.</summary>
    private sealed class Scratch
    {
        [ThreadStatic] private static Scratch? current;

        public float[] Dist = [];
        public int[] Prev = [];
        public bool[] Done = [];
        public readonly List<Vector3> Way = new(64);

        public static Scratch For(int size)
        {
            var s = current ??= new Scratch();
            if (s.Dist.Length < size)
            {
                s.Dist = new float[size];
                s.Prev = new int[size];
                s.Done = new bool[size];
            }
            return s;
        }
    }

    private static void Add(List<Vector3> path, Vector3 p)
    {
        if (path.Count == 0 || Vector3.Distance(path[^1], p) >= 0.5f) path.Add(p);
    }

    /// <summary>The point <paramref name="distance"/> metres along <paramref name="path"/> (its end beyond it).</summary>
    public static Vector3 PointAlong(IReadOnlyList<Vector3> path, float distance)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Count == 0) return Vector3.Zero;
        for (int i = 1; i < path.Count; i++)
        {
            float len = Vector3.Distance(path[i - 1], path[i]);
            if (distance <= len && len > 1e-5f) return Vector3.Lerp(path[i - 1], path[i], distance / len);
            distance -= len;
        }
        return path[^1];
    }

    private static RouteMap BuildCity()
    {
        var map = new RouteMap();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var j in CityMap.Junctions.Values) index[j.Name] = map.AddNode(j.Position);
        foreach (var r in CityMap.Roads) map.Connect(index[r.From.Name], index[r.To.Name]);

        // Where each driveway meets its road, and the lot it leads to.
        var ways = new List<(Vector3 Mouth, ParkingLot Lot)>();
        foreach (var b in CityMap.Blocks)
        {
            foreach (var d in b.Driveways)
            {
                var mouth = d.Side switch
                {
                    Side.North => new Vector3(d.At, 0, b.MaxZ),
                    Side.South => new Vector3(d.At, 0, b.MinZ),
                    Side.East => new Vector3(b.MaxX, 0, d.At),
                    _ => new Vector3(b.MinX, 0, d.At),
                };
                var lot = CityMap.Lots
                    .Where(l => l.Min.X < b.MaxX && l.Max.X > b.MinX && l.Min.Z < b.MaxZ && l.Max.Z > b.MinZ)
                    .OrderBy(l => DistanceToRect(mouth, l))
                    .FirstOrDefault();
                if (lot is not null) ways.Add((mouth, lot));
            }
        }
        foreach (var d in CityMap.OuterDriveways) ways.Add(((d.Min + d.Max) / 2, CityMap.Lot(d.Lot)));

        var roadPoints = new List<int>();
        foreach (var (mouth, _) in ways) roadPoints.Add(map.Split(mouth, 0));

        // An aisle in front of each bay row, a little longer than the row; the other rows of a lot join the
        // first one's aisle at their nearer ends.
        var lotGroup = new Dictionary<ParkingLot, int>();
        foreach (var lot in CityMap.Lots)
        {
            int group = lotGroup[lot] = lotGroup.Count + 1;
            float y = lot.Raised ? lot.Max.Y : 0f;
            int? a0 = null, b0 = null;
            foreach (var row in lot.Rows)
            {
                var spot = new Spot(row.First with { Y = y }, row.Heading);
                float back = -(row.Depth / 2 + AisleSetback);
                int a = map.AddNode(spot.Ahead(back, -3f).Position);
                int b = map.AddNode(spot.Ahead(back, (row.Count - 1) * row.Pitch + 3f).Position);
                map.Connect(a, b, group);
                if (a0 is { } fa && b0 is { } fb)
                {
                    map.Connect(a, Closer(map, a, fa, fb), group);
                    map.Connect(b, Closer(map, b, fa, fb), group);
                }
                else (a0, b0) = (a, b);
            }
        }

        for (int i = 0; i < ways.Count; i++)
        {
            var (mouth, lot) = ways[i];
            int m = map.AddNode(mouth);
            map.Connect(roadPoints[i], m);
            map.entrances.Add((mouth, map.nodes[roadPoints[i]], lot));
            int into = map.Split(mouth, lotGroup[lot]);
            if (lot.Raised && Crossing(mouth, map.nodes[into], lot) is { } edge)
            {
                // Up the ramp: the way reaches the raised deck at its edge.
                int top = map.AddNode(edge);
                map.Connect(m, top);
                map.Connect(top, into);
            }
            else
            {
                map.Connect(m, into);
            }
        }
        return map;
    }

    private static int Closer(RouteMap map, int from, int a, int b) =>
        Vector3.Distance(map.nodes[from], map.nodes[a]) <= Vector3.Distance(map.nodes[from], map.nodes[b]) ? a : b;

    /// <summary>Where the ground-level line from <paramref name="outside"/> to <paramref name="inside"/> meets the
    /// raised lot's edge, at the deck's height.</summary>
    private static Vector3? Crossing(Vector3 outside, Vector3 inside, ParkingLot lot)
    {
        float best = float.PositiveInfinity;
        Vector3? hit = null;
        var d = inside - outside;
        foreach (var (axis, value) in new[] { (0, lot.Min.X), (0, lot.Max.X), (2, lot.Min.Z), (2, lot.Max.Z) })
        {
            float o = axis == 0 ? outside.X : outside.Z, dd = axis == 0 ? d.X : d.Z;
            if (MathF.Abs(dd) < 1e-5f) continue;
            float t = (value - o) / dd;
            if (t <= 0f || t >= 1f || t >= best) continue;
            var p = outside + d * t;
            if (p.X < lot.Min.X - 0.01f || p.X > lot.Max.X + 0.01f || p.Z < lot.Min.Z - 0.01f || p.Z > lot.Max.Z + 0.01f) continue;
            best = t;
            hit = p with { Y = lot.Max.Y };
        }
        return hit;
    }

    private static float DistanceToRect(Vector3 p, ParkingLot lot)
    {
        float dx = MathF.Max(0, MathF.Max(lot.Min.X - p.X, p.X - lot.Max.X));
        float dz = MathF.Max(0, MathF.Max(lot.Min.Z - p.Z, p.Z - lot.Max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
