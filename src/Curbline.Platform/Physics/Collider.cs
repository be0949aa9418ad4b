using System.Numerics;

namespace Curbline.Platform;

/// <summary>Base of all colliders. A collider on an object with a <see cref="Rigidbody"/>, or under one, is a
/// shape of that body; otherwise it is static geometry. A trigger collider reports overlaps instead of colliding.</summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool isTrigger;

    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>The rigid body this collider belongs to (its own or the nearest parent's), if any.</summary>
    public virtual Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>World-space bounds of the collider.</summary>
    public virtual Bounds Bounds => new(Transform.Position, Vector3.Zero);
}

/// <summary>A collision between two colliders, as handed to OnCollisionEnter.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Vector3 RelativeVelocity { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
}
