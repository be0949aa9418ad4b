using System.Numerics;

namespace Curbline.Platform;

/// <summary>The ways that <see cref="NavMeshAgent"/>s of a scene may take: points (junctions, lane
/// corners) joined by two-way links. An agent goes from where it is to the nearest point, along the
/// shortest chain of links to the point nearest its destination, then straight to the destination.</summary>
public sealed class NavigationRoads : Behaviour
{
    private readonly List<Vector3> nodes = new();
    private readonly List<List<(int To, float Length)>> links = new();

    public int NodeCount => nodes.Count;

    public Vector3 Node(int index) => nodes[index];

    /// <summary>Adds a point; returns its index.</summary>
    public int AddNode(Vector3 position)
    {
        nodes.Add(position);
        links.Add(new List<(int, float)>());
        return nodes.Count - 1;
    }

    /// <summary>Joins two points both ways (unknown indices and self-links are ignored).</summary>
    public void Connect(int a, int b)
    {
        if (a == b || (uint)a >= (uint)nodes.Count || (uint)b >= (uint)nodes.Count) return;
        float len = Flat(nodes[a] - nodes[b]).Length();
        if (!links[a].Exists(l => l.To == b)) links[a].Add((b, len));
        if (!links[b].Exists(l => l.To == a)) links[b].Add((a, len));
    }

    public int Nearest(Vector3 position)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < nodes.Count; i++)
        {
            float d = Flat(nodes[i] - position).LengthSquared();
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>The corners from <paramref name="from"/> to <paramref name="to"/>, the destination last. A
    /// destination nearer than every point, or one the links do not reach, is gone to straight.</summary>
    public List<Vector3> FindPath(Vector3 from, Vector3 to)
    {
        var result = new List<Vector3>();
        FindPath(from, to, result);
        return result;
    }

    /// <summary>The corners as <see cref="FindPath(Vector3, Vector3)"/> finds them, put in <paramref name="into"/>
    /// (cleared first) without making garbage: agents re-plan often.</summary>
    public void FindPath(Vector3 from, Vector3 to, List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        int a = Nearest(from), b = Nearest(to);
        if (a >= 0 && Flat(to - from).Length() > Flat(nodes[a] - from).Length() && ShortestChain(a, b))
        {
            for (int i = 0; i < chain.Count; i++) into.Add(nodes[chain[i]]);
            // No going on to a last point beyond the destination.
            if (into.Count >= 2 && Flat(to - into[^2]).Length() < Flat(into[^1] - into[^2]).Length()) into.RemoveAt(into.Count - 1);
        }
        if (into.Count == 0 || Flat(into[^1] - to).LengthSquared() > 1e-6f) into.Add(to);
        // No going back to a first point the agent has already passed on the way to the next one (the destination
        // too: an agent following something along a road does not turn back to the junction behind it).
        if (into.Count >= 2 && Flat(into[1] - from).Length() < Flat(into[1] - into[0]).Length()) into.RemoveAt(0);
    }

    // The search's working space, kept between searches.
    private float[] dist = [];
    private int[] prev = [];
    private readonly PriorityQueue<int, float> queue = new();
    private readonly List<int> chain = new();

    /// <summary>The shortest chain of points from a to b into <see cref="chain"/>; false when b cannot be reached.</summary>
    private bool ShortestChain(int a, int b)
    {
        int n = nodes.Count;
        if (dist.Length < n)
        {
            dist = new float[n];
            prev = new int[n];
        }
        Array.Fill(dist, float.PositiveInfinity, 0, n);
        Array.Fill(prev, -1, 0, n);
        dist[a] = 0f;
        queue.Clear();
        queue.Enqueue(a, 0f);
        while (queue.TryDequeue(out int u, out float du))
        {
            if (du > dist[u]) continue;
            if (u == b) break;
            var from = links[u];
            for (int i = 0; i < from.Count; i++)
            {
                var (v, len) = from[i];
                float nd = du + len;
                if (nd < dist[v])
                {
                    dist[v] = nd;
                    prev[v] = u;
                    queue.Enqueue(v, nd);
                }
            }
        }
        chain.Clear();
        if (float.IsPositiveInfinity(dist[b])) return false;
        for (int v = b; v >= 0; v = prev[v]) chain.Add(v);
        chain.Reverse();
        return true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
