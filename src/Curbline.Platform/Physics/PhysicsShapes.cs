using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbline.Platform;

/// <summary>What the physics world knows of one enabled collider: its shapes, the body they hang on, and
/// the layer and trigger flag read once per step so that the filters never touch scene objects.</summary>
internal sealed class ColliderRef
{
    private static int nextId;

    public ColliderRef(Collider collider) => Collider = collider;

    public readonly Collider Collider;

    /// <summary>Numbered when the collider first joins the world (a record made ahead waits for that), so that
    /// pairs keep the order of joining.</summary>
    public int Id { get; private set; }

    public void Number()
    {
        if (Id == 0) Id = Interlocked.Increment(ref nextId);
    }
    // A box, sphere or capsule is one shape: room for it up front, so joining (made ahead) grows nothing.
    public readonly List<RigidBodyShape> Shapes = new(1);
    /// <summary>The last shape built of each kind (at the body's centre of mass, or offset from it): a rebuild
    /// (colliders joining, a new centre of mass) or a collider switched on again updates it instead of making one.</summary>
    public RigidBodyShape? DirectShape, OffsetShape;
    public BodyRecord? Body;
    /// <summary>The static body of this lone collider while it is switched off (see <see cref="PhysicsWorld.Forget"/>).</summary>
    public BodyRecord? SpareStatic;
    /// <summary>The object of the rigid body this collider last belonged to (contact callbacks go there too).</summary>
    public GameObject? BodyObject;
    public int Layer;
    public bool IsTrigger;
    public bool Registered;
    public bool Dirty;
}

/// <summary>A Jitter shape that belongs to one of our colliders.</summary>
internal interface IColliderShape
{
    ColliderRef Ref { get; }
}

internal sealed class BoxPart(ColliderRef r, JVector size) : BoxShape(size), IColliderShape
{
    public ColliderRef Ref { get; } = r;
}

internal sealed class SpherePart(ColliderRef r, float radius) : SphereShape(radius), IColliderShape
{
    public ColliderRef Ref { get; } = r;
}

internal sealed class CapsulePart(ColliderRef r, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public ColliderRef Ref { get; } = r;
}

internal sealed class OffsetPart(ColliderRef r, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public ColliderRef Ref { get; } = r;
}

internal sealed class TrianglePart(ColliderRef r, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public ColliderRef Ref { get; } = r;

    // The triangle in world space as the wheels test it, for the body pose it was worked out at: static ground
    // is gathered again and again as wheels roll over it, but it seldom moves.
    private PhysicsWorld.GroundTriangle ground;
    private JVector groundPosition;
    private JQuaternion groundOrientation;
    private bool groundKnown;

    public ref readonly PhysicsWorld.GroundTriangle Ground()
    {
        var body = RigidBody;
        var p = body.Position;
        var q = body.Orientation;
        if (!groundKnown || p != groundPosition || q.X != groundOrientation.X || q.Y != groundOrientation.Y ||
            q.Z != groundOrientation.Z || q.W != groundOrientation.W)
        {
            GetWorldVertices(out var a, out var b, out var c);
            ground = new PhysicsWorld.GroundTriangle(a, b, c, Ref);
            groundPosition = p;
            groundOrientation = q;
            groundKnown = true;
        }
        return ref ground;
    }
}

/// <summary>The frame shapes are built in: the body's pose and its centre of mass (body-local).</summary>
internal readonly struct ShapeFrame(Vector3 position, Quaternion rotation, Vector3 centerOfMass)
{
    public readonly Vector3 Position = position;
    public readonly Quaternion Rotation = rotation;
    public readonly Quaternion Inverse = Quaternion.Inverse(rotation);
    public readonly Vector3 CenterOfMass = centerOfMass;

    /// <summary>A world point in the shape space of the body (relative to its centre of mass).</summary>
    public Vector3 ToShapeSpace(Vector3 world) => Vector3.Transform(world - Position, Inverse) - CenterOfMass;

    /// <summary>A world point relative to the body's origin (before the centre-of-mass shift).</summary>
    public Vector3 ToBodySpace(Vector3 world) => Vector3.Transform(world - Position, Inverse);

    public Quaternion ToShapeSpace(Quaternion world) => Quaternion.Normalize(Inverse * world);
}

internal static class ShapeMath
{
    public const float MinExtent = 1e-3f;

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    public static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    /// <summary>Whether a shape at <paramref name="offset"/> and <paramref name="rotation"/> in the body's shape
    /// space needs no offset wrapper.</summary>
    public static bool IsDirect(Vector3 offset, Quaternion rotation) =>
        offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.999999f;

    /// <summary><paramref name="shape"/> as a <typeparamref name="T"/> when it may be built again in place: it
    /// hangs on no body, or on the body of <paramref name="r"/> being rebuilt (which keeps it on).</summary>
    public static T? Free<T>(RigidBodyShape? shape, ColliderRef r) where T : RigidBodyShape =>
        shape is T t && (t.RigidBody is null || (r.Body is { HasJitterBody: true } b && ReferenceEquals(t.RigidBody, b.J))) ? t : null;

    /// <summary>The collider's last offset shape when it is free (see <see cref="Free{T}"/>) and wraps a plain <typeparamref name="T"/>.</summary>
    public static OffsetPart? FreeOffset<T>(ColliderRef r, out T inner) where T : RigidBodyShape
    {
        if (Free<OffsetPart>(r.OffsetShape, r) is { OriginalShape: T kept } placed && kept is not IColliderShape)
        {
            inner = kept;
            return placed;
        }
        inner = null!;
        return null;
    }

    /// <summary>Puts a free offset shape at <paramref name="offset"/> and <paramref name="rotation"/>.</summary>
    public static OffsetPart Move(OffsetPart placed, Vector3 offset, Quaternion rotation)
    {
        placed.Translation = offset;
        placed.Transformation = JMatrix.CreateFromQuaternion(rotation);
        return placed;
    }

    /// <summary>A new offset shape around <paramref name="inner"/>, kept as the collider's last one.</summary>
    public static OffsetPart Offset(ColliderRef r, RigidBodyShape inner, Vector3 offset, Quaternion rotation)
    {
        var made = new OffsetPart(r, inner, offset, JMatrix.CreateFromQuaternion(rotation));
        r.OffsetShape = made;
        return made;
    }

    /// <summary>World-space bounds of a local box under a transform.</summary>
    public static Bounds TransformBounds(Transform t, Vector3 center, Vector3 size)
    {
        var m = t.LocalToWorldMatrix;
        var e = size * 0.5f;
        var c = Vector3.Transform(center, m);
        var ax = Vector3.TransformNormal(new Vector3(e.X, 0, 0), m);
        var ay = Vector3.TransformNormal(new Vector3(0, e.Y, 0), m);
        var az = Vector3.TransformNormal(new Vector3(0, 0, e.Z), m);
        var ext = Abs(ax) + Abs(ay) + Abs(az);
        return new Bounds(c, ext * 2f);
    }
}
