using System.Numerics;

namespace Curbline.Platform;

/// <summary>Triangle geometry built in code. Triangles are wound so that the cross product of
/// (b - a) and (c - a) points out of the front face. The window backend uploads a mesh once and again
/// only when <see cref="Version"/> changes.</summary>
public sealed class Mesh : Asset
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private int[] triangles = [];
    private Color[] colors = [];

    public Mesh() { }

    public Mesh(string name) => Name = name;

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? []; Changed(); } }
    public Vector3[] Normals { get => normals; set { normals = value ?? []; Changed(); } }
    public Vector2[] Uvs { get => uvs; set { uvs = value ?? []; Changed(); } }
    public int[] Triangles { get => triangles; set { triangles = value ?? []; Changed(); } }

    /// <summary>A colour per vertex, multiplying the material's (none: white). Lets shapes of several colours
    /// share one mesh and one draw.</summary>
    public Color[] Colors { get => colors; set { colors = value ?? []; Changed(); } }
    public Bounds Bounds { get; set; }

    /// <summary>Bumped on every change so that uploaded copies know when they are stale.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    /// <summary>Marks the mesh as changed after its arrays were edited in place.</summary>
    public void MarkChanged() => Changed();

    private void Changed() => Version++;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }
}
