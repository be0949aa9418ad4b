using System.Numerics;

namespace Curbline.Platform;

/// <summary>Base of all colliders. A trigger collider reports overlaps instead of colliding.</summary>
public abstract class Collider : Component
{
    [SerializeField] private bool isTrigger;

    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>The rigid body this collider belongs to (its own or the nearest parent's), if any.</summary>
    public virtual Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);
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

/// <summary>A rigid body (placeholder until the physics layer lands).</summary>
public class Rigidbody : Component
{
}
