using System.Collections.Concurrent;
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Small helpers that put meshes and colliders into a scene being built. Everything is placed
/// without scaling, so colliders and meshes agree and children keep their own sizes.</summary>
internal static class Shapes
{
    private static readonly ConcurrentDictionary<(int, int, int), Mesh> boxes = new();
    private static readonly ConcurrentDictionary<(char, int, int, int), Mesh> rounds = new();

    private static int Cm(float v) => (int)MathF.Round(v * 100);

    public static Mesh CylinderMesh(float radius, float height, int segments = 10) =>
        rounds.GetOrAdd(('c', Cm(radius), Cm(height), segments), _ => MeshBuilder.Cylinder(radius, height, segments));

    public static Mesh SphereMesh(float radius, int segments = 12) =>
        rounds.GetOrAdd(('s', Cm(radius), 0, segments), _ => MeshBuilder.Sphere(radius, segments, Math.Max(6, segments * 3 / 4)));

    /// <summary>A shared box mesh of the given size (sizes are rounded to centimetres for the cache).</summary>
    public static Mesh BoxMesh(Vector3 size)
    {
        var key = ((int)MathF.Round(size.X * 100), (int)MathF.Round(size.Y * 100), (int)MathF.Round(size.Z * 100));
        return boxes.GetOrAdd(key, _ => MeshBuilder.Box(size));
    }

    public static GameObject Empty(Transform? parent, string name, Vector3 localPosition, float yaw = 0f)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        if (yaw != 0f) go.Transform.LocalRotation = Vec.Euler(0, yaw, 0);
        return go;
    }

    /// <summary>A visible object with a mesh, no collider.</summary>
    public static GameObject Visual(Transform? parent, string name, Mesh mesh, Material material, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        if (localRotation.HasValue) go.Transform.LocalRotation = localRotation.Value;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    /// <summary>A box centred at <paramref name="centre"/>, turned by <paramref name="yaw"/> degrees about Y,
    /// with a matching box collider unless <paramref name="solid"/> is false.</summary>
    public static GameObject Box(Transform? parent, string name, Vector3 centre, Vector3 size, Material material, bool solid = true, float yaw = 0f)
    {
        var go = Visual(parent, name, BoxMesh(size), material, centre, yaw == 0f ? null : Vec.Euler(0, yaw, 0));
        if (solid)
        {
            var c = go.AddComponent<BoxCollider>();
            c.Size = size;
        }
        return go;
    }

    /// <summary>A box spanning two corners (axis-aligned).</summary>
    public static GameObject BoxMinMax(Transform? parent, string name, Vector3 min, Vector3 max, Material material, bool solid = true) =>
        Box(parent, name, (min + max) * 0.5f, Vector3.Abs(max - min), material, solid);

    /// <summary>A solid box collider without a mesh (invisible walls, ground slabs under decals).</summary>
    public static GameObject Collider(Transform? parent, string name, Vector3 centre, Vector3 size, float yaw = 0f)
    {
        var go = Empty(parent, name, centre, yaw);
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>An invisible trigger volume.</summary>
    public static GameObject Trigger(Transform? parent, string name, Vector3 centre, Vector3 size, float yaw = 0f)
    {
        var go = Empty(parent, name, centre, yaw);
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return go;
    }

    /// <summary>A flat marking lying on the ground (no collider): a thin box a few millimetres high.</summary>
    public static GameObject Decal(Transform? parent, string name, Vector3 centre, Vector2 size, Material material, float yaw = 0f, float lift = 0.015f) =>
        Box(parent, name, centre + new Vector3(0, lift, 0), new Vector3(size.X, 0.01f, size.Y), material, solid: false, yaw: yaw);

    /// <summary>A ramp that rises along its local +Z over its length, with a mesh collider of the same shape.</summary>
    public static GameObject Ramp(Transform? parent, string name, Vector3 centre, Vector3 size, Material material, float yaw = 0f)
    {
        var mesh = MeshBuilder.Wedge(size);
        var go = Visual(parent, name, mesh, material, centre, yaw == 0f ? null : Vec.Euler(0, yaw, 0));
        go.AddComponent<MeshCollider>().SetGeometry(mesh.Vertices, mesh.Triangles);
        return go;
    }

    /// <summary>An upright cylinder standing on <paramref name="foot"/>.</summary>
    public static GameObject Post(Transform? parent, string name, Vector3 foot, float radius, float height, Material material, bool solid = true, int segments = 10)
    {
        var go = Visual(parent, name, CylinderMesh(radius, height, segments), material, foot + new Vector3(0, height / 2, 0));
        if (solid)
        {
            var c = go.AddComponent<CapsuleCollider>();
            c.Radius = radius;
            c.Height = height;
            c.Direction = 1;
        }
        return go;
    }
}
