using System.Numerics;

namespace Curbline.Platform;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (local space, scaled by the object).</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set => center = value; }
    public Vector3 Size { get => size; set => size = value; }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/> (local space).</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private float radius = 0.5f;

    public Vector3 Center { get => center; set => center = value; }
    public float Radius { get => radius; set => radius = value; }
}

/// <summary>A capsule of total <see cref="Height"/> (caps included) along local axis <see cref="Direction"/>
/// (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private int direction = 1;

    public Vector3 Center { get => center; set => center = value; }
    public float Radius { get => radius; set => radius = value; }
    public float Height { get => height; set => height = value; }
    public int Direction { get => direction; set => direction = value; }
}

/// <summary>Static triangle geometry (roads, terrain, ramps, buildings) in the object's local space.</summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private Vector3[]? vertices;
    [SerializeField] private int[]? triangles;

    /// <summary>Vertex positions in local space.</summary>
    public Vector3[]? Vertices { get => vertices; set => vertices = value; }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[]? Triangles { get => triangles; set => triangles = value; }

    public void SetGeometry(Vector3[] newVertices, int[] newTriangles)
    {
        vertices = newVertices;
        triangles = newTriangles;
    }
}
