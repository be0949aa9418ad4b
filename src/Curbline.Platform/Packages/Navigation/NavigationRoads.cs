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
        int a = Nearest(from), b = Nearest(to);
        var chain = a < 0 || Flat(to - from).Length() <= Flat(nodes[a] - from).Length() ? null : ShortestChain(a, b);
        if (chain is not null)
        {
            foreach (int n in chain) result.Add(nodes[n]);
            // No going back to a first point the agent has already passed on the way to the second, nor on to
            // a last point beyond the destination.
            if (result.Count >= 2 && Flat(result[1] - from).Length() < Flat(result[1] - result[0]).Length()) result.RemoveAt(0);
            if (result.Count >= 2 && Flat(to - result[^2]).Length() < Flat(result[^1] - result[^2]).Length()) result.RemoveAt(result.Count - 1);
        }
        if (result.Count == 0 || Flat(result[^1] - to).LengthSquared() > 1e-6f) result.Add(to);
        return result;
    }

    private List<int>? ShortestChain(int a, int b)
    {
        int n = nodes.Count;
        var dist = new float[n];
        var prev = new int[n];
        Array.Fill(dist, float.PositiveInfinity);
        Array.Fill(prev, -1);
        dist[a] = 0f;
        var queue = new PriorityQueue<int, float>();
        queue.Enqueue(a, 0f);
        while (queue.TryDequeue(out int u, out float du))
        {
            if (du > dist[u]) continue;
            if (u == b) break;
            foreach (var (v, len) in links[u])
            {
                float nd = du + len;
                if (nd < dist[v])
                {
                    dist[v] = nd;
                    prev[v] = u;
                    queue.Enqueue(v, nd);
                }
            }
        }
        if (float.IsPositiveInfinity(dist[b])) return null;
        var chain = new List<int>();
        for (int v = b; v >= 0; v = prev[v]) chain.Add(v);
        chain.Reverse();
        return chain;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
