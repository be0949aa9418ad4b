using System.Numerics;

namespace Curbline.Platform;

public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the physics step.</summary>
    Force,
    /// <summary>An instant change of momentum in newton-seconds.</summary>
    Impulse,
    /// <summary>A continuous acceleration in m/s², independent of mass.</summary>
    Acceleration,
    /// <summary>An instant change of velocity in m/s, independent of mass.</summary>
    VelocityChange,
}

/// <summary>A simulated body. Its colliders (on its object and on children without a body of their own) are
/// its shapes. A dynamic body moves its object's transform; a kinematic body follows it.</summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float mass = 1f;
    [SerializeField] private float drag;
    [SerializeField] private float angularDrag = 0.05f;
    [SerializeField] private bool useGravity = true;
    [SerializeField] private bool isKinematic;
    [SerializeField] private bool customCenterOfMass;
    [SerializeField] private Vector3 centerOfMass;

    private Vector3 velocity;
    private Vector3 angularVelocity;

    public float Mass { get => mass; set => mass = MathF.Max(1e-4f, value); }
    public float Drag { get => drag; set => drag = MathF.Max(0f, value); }
    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0f, value); }
    public bool UseGravity { get => useGravity; set => useGravity = value; }
    public bool IsKinematic { get => isKinematic; set => isKinematic = value; }

    /// <summary>Centre of mass in the object's local space.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set { centerOfMass = value; customCenterOfMass = true; }
    }

    public Vector3 WorldCenterOfMass => Transform.TransformPoint(centerOfMass);

    public Vector3 Velocity { get => velocity; set => velocity = value; }

    /// <summary>Angular velocity in rad/s, world space.</summary>
    public Vector3 AngularVelocity { get => angularVelocity; set => angularVelocity = value; }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    public bool IsSleeping => false;

    /// <summary>True once <see cref="CenterOfMass"/> was set; otherwise the shapes decide it.</summary>
    public bool HasCustomCenterOfMass => customCenterOfMass;

    public void ResetCenterOfMass() { customCenterOfMass = false; centerOfMass = Vector3.Zero; }

    public void WakeUp() { }
    public void Sleep() { }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { _ = force; _ = mode; }
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { _ = torque; _ = mode; }
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force) { _ = force; _ = point; _ = mode; }

    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - WorldCenterOfMass);

    public void MovePosition(Vector3 position) => Transform.Position = position;
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;
}
