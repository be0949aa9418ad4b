using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Curbline.Platform;

/// <summary>Base of all colliders. A collider on an object with a <see cref="Rigidbody"/>, or under one, is a
/// shape of that body (the nearest one up the hierarchy); otherwise it is static geometry. A trigger collider
/// reports overlaps (enter, stay, exit) instead of colliding.</summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool isTrigger;
    [SerializeField] private float friction = 0.6f;
    [SerializeField] private float bounciness;

    internal ColliderRef? physicsRef;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Changed(); } }
    }

    /// <summary>Contact friction coefficient (0 slides freely).</summary>
    public float Friction
    {
        get => friction;
        set { friction = float.IsFinite(value) ? MathF.Max(0f, value) : 0.6f; Changed(); }
    }

    /// <summary>Restitution of contacts, 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f; Changed(); }
    }

    /// <summary>The rigid body this collider belongs to: the nearest enabled one on its object or its parents.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (physicsRef?.Body?.Rigidbody is { } owner) return owner;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb is not null && (rb.record is not null || !rb.enabledCalled)) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space axis-aligned bounds of the collider.</summary>
    public Bounds Bounds => ComputeBounds();

    internal abstract Bounds ComputeBounds();

    /// <summary>Adds this collider's shapes, placed in the body's frame, to <paramref name="into"/>.</summary>
    internal abstract void BuildShapes(ColliderRef r, in ShapeFrame frame, List<RigidBodyShape> into);

    /// <summary>Volume and centre (body-local, before the centre-of-mass shift) for the automatic centre of mass; zero volume for none.</summary>
    internal virtual (float Volume, Vector3 Center) MassPoint(in ShapeFrame frame) => (0f, Vector3.Zero);

    /// <summary>Rebuilds the collider's shapes at the next physics step.</summary>
    protected void Changed()
    {
        if (physicsRef is { Registered: true } r) PhysicsWorld.Of(Runtime).MarkDirty(r);
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).AddCollider(this);

    protected internal override void OnDisable()
    {
        if (physicsRef is not null) PhysicsWorld.Of(Runtime).RemoveCollider(this);
    }

    protected internal override void OnDestroy()
    {
        if (physicsRef?.SpareStatic is not null) PhysicsWorld.Of(Runtime).Forget(this);
    }
}

/// <summary>A collision between two colliders, as handed to OnCollisionEnter. The physics world fills the same
/// object again for the next contact it reports (contacts while riding make no garbage): a callback that wants
/// to keep a collision keeps its values, or a <see cref="Copy"/>.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 point, Vector3 normal) =>
        Set(collider, relativeVelocity, point, normal);

    /// <summary>An empty one the world fills for each contact it reports.</summary>
    internal Collision() { }

    internal void Set(Collider collider, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>A collision of its own with the same values, to keep after the callback.</summary>
    public Collision Copy() => new(Collider, RelativeVelocity, Point, Normal);

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of this side relative to the other at the contact, at the moment of impact.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; private set; }

    /// <summary>Contact normal pointing from the other collider towards this side.</summary>
    public Vector3 Normal { get; private set; }
}
