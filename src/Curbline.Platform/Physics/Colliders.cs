/*
 * Turns the box, sphere, capsule and mesh settings of scene objects into Jitter shapes on a body.
 * Property setters store the raw value and call Changed(); world sizes are worked out from the
 * transform at each use, so the colliders hold no derived size. BuildShapes appends to the
 * caller's list, taking geometry through world space into the ShapeFrame's space. Box, sphere and
 * capsule keep their last shapes on the ColliderRef for reuse: a direct one when it sits on the
 * centre of mass, otherwise an offset wrapper. The mesh makes new triangle shapes at each build.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbline.Platform;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (local space, scaled by the object).</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private Vector3 size = Vector3.One;

    /// <summary>
    /// The value is kept as given, zero or negative included; WorldSize() makes it usable for
    /// shapes.
    /// </summary>
    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public Vector3 Size { get => size; set { size = value; Changed(); } }

    /// <summary>
    /// Abs undoes negative sizes and mirrored scales, and the floor keeps a flat box from reaching
    /// Jitter with no thickness: size (2, 0, -1) at scale 1 gives (2, 0.001, 1).
    /// </summary>
    private Vector3 WorldSize() => Vector3.Max(ShapeMath.Abs(size * Transform.LossyScale), new Vector3(ShapeMath.MinExtent));

    internal override Bounds ComputeBounds() => ShapeMath.TransformBounds(Transform, center, size);

    internal override void BuildShapes(ColliderRef r, in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var s = WorldSize();
        // Relative to the centre of mass, not the body's origin: with an unrotated body at (1, 0,
        // 0), its centre of mass at (0, 0.5, 0) and a box centre at world (1, 2, 0), the offset is
        // (0, 1.5, 0).
        var offset = frame.ToShapeSpace(Transform.TransformPoint(center));
        var rot = frame.ToShapeSpace(Transform.Rotation);
        // The collider's last shape of the kind needed is sized and placed again rather than made anew.
        if (ShapeMath.IsDirect(offset, rot))
        {
            // Null when there is no earlier part, or when it still hangs on a body other than the
            // one being rebuilt; the new part then takes its place in DirectShape.
            var part = ShapeMath.Free<BoxPart>(r.DirectShape, r);
            if (part is null) r.DirectShape = part = new BoxPart(r, s);
            else if (part.Size != (JVector)s) part.Size = s;
            into.Add(part);
            return;
        }
        if (ShapeMath.FreeOffset<BoxShape>(r, out var inner) is { } placed)
        {
            if (inner.Size != (JVector)s) inner.Size = s;
            into.Add(ShapeMath.Move(placed, offset, rot));
        }
        else into.Add(ShapeMath.Offset(r, new BoxShape(s), offset, rot));
    }

    internal override (float Volume, Vector3 Center) MassPoint(in ShapeFrame frame)
    {
        var s = WorldSize();
        // Body space leaves out the frame's centre of mass, so the result does not depend on the
        // value that frame carries.
        return (s.X * s.Y * s.Z, frame.ToBodySpace(Transform.TransformPoint(center)));
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/> (local space; the largest scale axis scales the radius).</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }

    /// <summary>
    /// A sphere cannot be stretched, so the largest axis wins: radius 0.5 at scale (1, -3, 2) gives
    /// 1.5.
    /// </summary>
    private float WorldRadius() => MathF.Max(ShapeMath.MinExtent, MathF.Abs(radius) * ShapeMath.MaxComponent(ShapeMath.Abs(Transform.LossyScale)));

    internal override Bounds ComputeBounds() => new(Transform.TransformPoint(center), new Vector3(WorldRadius() * 2f));

    internal override void BuildShapes(ColliderRef r, in ShapeFrame frame, List<RigidBodyShape> into)
    {
        float rad = WorldRadius();
        var offset = frame.ToShapeSpace(Transform.TransformPoint(center));
        // Rotation is left out because a sphere looks the same either way; only a shifted centre
        // calls for the wrapper.
        if (ShapeMath.IsDirect(offset, Quaternion.Identity))
        {
            var part = ShapeMath.Free<SpherePart>(r.DirectShape, r);
            if (part is null) r.DirectShape = part = new SpherePart(r, rad);
            else if (part.Radius != rad) part.Radius = rad;
            into.Add(part);
            return;
        }
        if (ShapeMath.FreeOffset<SphereShape>(r, out var inner) is { } placed)
        {
            if (inner.Radius != rad) inner.Radius = rad;
            into.Add(ShapeMath.Move(placed, offset, Quaternion.Identity));
        }
        else into.Add(ShapeMath.Offset(r, new SphereShape(rad), offset, Quaternion.Identity));
    }

    internal override (float Volume, Vector3 Center) MassPoint(in ShapeFrame frame)
    {
        float rad = WorldRadius();
        return (4f / 3f * MathF.PI * rad * rad * rad, frame.ToBodySpace(Transform.TransformPoint(center)));
    }
}

/// <summary>A capsule of total <see cref="Height"/> (caps included) along local axis <see cref="Direction"/>
/// (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private int direction = 1;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }
    public float Height { get => height; set { height = value; Changed(); } }
    public int Direction { get => direction; set { direction = value; Changed(); } }

    /// <summary>
    /// Any other number acts as Y here, while the Direction property still returns what was set.
    /// </summary>
    private int Axis => direction is >= 0 and <= 2 ? direction : 1;

    /// <summary>
    /// Gives the cap radius and the length of the straight middle only, as the Jitter capsule takes
    /// them. Along Y with radius 0.5, height 2 and scale (1, 3, 2), the radius is 1, the total 6
    /// and the length 4. A total shorter than both caps gives length 0, a sphere.
    /// </summary>
    private (float Radius, float Length) WorldSize()
    {
        var s = ShapeMath.Abs(Transform.LossyScale);
        float along = Axis switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = Axis switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float rad = MathF.Max(ShapeMath.MinExtent, MathF.Abs(radius) * across);
        float total = MathF.Abs(height) * along;
        return (rad, MathF.Max(0f, total - 2f * rad));
    }

    /// <summary>Rotation taking the shape's Y axis onto the capsule's axis.</summary>
    private Quaternion AxisRotation() => Axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override Bounds ComputeBounds()
    {
        var (rad, len) = WorldSize();
        var axis = Transform.TransformDirection(Vector3.Transform(Vector3.UnitY, AxisRotation()));
        var c = Transform.TransformPoint(center);
        // The middle segment reaches half its length along the axis and the caps add the radius on
        // all sides: radius 1 and length 4 along world Y give half extents (1, 3, 1).
        var ext = ShapeMath.Abs(axis) * (len * 0.5f) + new Vector3(rad);
        return new Bounds(c, ext * 2f);
    }

    internal override void BuildShapes(ColliderRef r, in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var (rad, len) = WorldSize();
        var offset = frame.ToShapeSpace(Transform.TransformPoint(center));
        // The right-hand rotation applies first: Y goes onto the capsule's axis, then the object
        // turns it. An X or Z capsule aligned with its body therefore has W of about 0.707, fails
        // IsDirect and takes the wrapper even when centred.
        var rot = frame.ToShapeSpace(Transform.Rotation * AxisRotation());
        if (ShapeMath.IsDirect(offset, rot))
        {
            var part = ShapeMath.Free<CapsulePart>(r.DirectShape, r);
            if (part is null) r.DirectShape = part = new CapsulePart(r, rad, len);
            else if (part.Radius != rad || part.Length != len)
            {
                part.Radius = rad;
                part.Length = len;
            }
            into.Add(part);
            return;
        }
        if (ShapeMath.FreeOffset<CapsuleShape>(r, out var inner) is { } placed)
        {
            if (inner.Radius != rad || inner.Length != len)
            {
                inner.Radius = rad;
                inner.Length = len;
            }
            into.Add(ShapeMath.Move(placed, offset, rot));
        }
        else into.Add(ShapeMath.Offset(r, new CapsuleShape(rad, len), offset, rot));
    }

    internal override (float Volume, Vector3 Center) MassPoint(in ShapeFrame frame)
    {
        var (rad, len) = WorldSize();
        // Cylinder plus the two caps, which together make one full sphere.
        float v = MathF.PI * rad * rad * (len + 4f / 3f * rad);
        return (v, frame.ToBodySpace(Transform.TransformPoint(center)));
    }
}

/// <summary>Triangle geometry (roads, terrain, ramps, buildings) in the object's local space, normally static.
/// Give it a <see cref="Mesh"/> or raw <see cref="Vertices"/> and <see cref="Triangles"/>. Only the front faces
/// (counter-clockwise seen from outside, the mesh builder's winding) are hit by ray casts.</summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private Mesh? mesh;
    [SerializeField] private Vector3[]? vertices;
    [SerializeField] private int[]? triangles;

    /// <summary>The mesh whose triangles collide; raw vertices and triangles, when set, win over it.</summary>
    public Mesh? Mesh { get => mesh; set { mesh = value; Changed(); } }

    /// <summary>Vertex positions in local space.</summary>
    public Vector3[]? Vertices { get => vertices; set { vertices = value; Changed(); } }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[]? Triangles { get => triangles; set { triangles = value; Changed(); } }

    /// <summary>
    /// Sets both arrays before the single Changed(), so new vertices are not announced with old
    /// indices. The arrays are kept by reference; call Refresh() after editing them in place.
    /// </summary>
    public void SetGeometry(Vector3[] newVertices, int[] newTriangles)
    {
        vertices = newVertices;
        triangles = newTriangles;
        Changed();
    }

    /// <summary>Re-reads the geometry after its arrays were edited in place.</summary>
    public void Refresh() => Changed();

    /// <summary>
    /// Raw arrays count only when both are non-empty; otherwise both come from the mesh, so
    /// vertices and indices of different sources are not mixed.
    /// </summary>
    private (Vector3[]? Vertices, int[]? Triangles) Geometry() =>
        vertices is { Length: > 0 } && triangles is { Length: > 0 } ? (vertices, triangles) : (mesh?.Vertices, mesh?.Triangles);

    internal override Bounds ComputeBounds()
    {
        var (v, _) = Geometry();
        // With no vertices there is nothing to enclose, so the bounds shrink to a point at the
        // object.
        if (v is null || v.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
        var m = Transform.LocalToWorldMatrix;
        var min = Vector3.Transform(v[0], m);
        var max = min;
        foreach (var p in v)
        {
            var w = Vector3.Transform(p, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return Bounds.FromMinMax(min, max);
    }

    internal override void BuildShapes(ColliderRef r, in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var (v, tris) = Geometry();
        // Too little for one triangle: no shape is added and nothing is logged.
        if (v is null || tris is null || v.Length < 3 || tris.Length < 3) return;
        var local = new Vector3[v.Length];
        var m = Transform.LocalToWorldMatrix;
        // Scale and pose are baked into the vertices, so the triangles need no offset wrapper.
        for (int i = 0; i < v.Length; i++) local[i] = frame.ToShapeSpace(Vector3.Transform(v[i], m));
        // Drops a trailing partial triangle: 8 indices use the first 6.
        int count = tris.Length - tris.Length % 3;
        TriangleMesh tm;
        try
        {
            // The unsigned cast also catches negative indices. Throwing inside the try sends a bad
            // index to the same warning as geometry Jitter rejects, before any shape is added.
            foreach (var index in tris.AsSpan(0, count))
                if ((uint)index >= (uint)local.Length) throw new ArgumentOutOfRangeException(nameof(Triangles), $"vertex index {index} out of range");
            tm = TriangleMesh.Create<Vector3>(local, tris.AsSpan(0, count), ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or TriangleMesh.DegenerateTriangleException)
        {
            Log.Warning($"Mesh collider on '{GameObject.Name}' has unusable geometry ({e.Message}); it does not collide.");
            return;
        }
        // Counted from the built mesh, not from count / 3, because degenerate triangles were left
        // out of it.
        int n = tm.Indices.Length;
        for (int i = 0; i < n; i++) into.Add(new TrianglePart(r, tm, i));
    }
}
