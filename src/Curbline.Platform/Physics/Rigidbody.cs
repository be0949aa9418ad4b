using System.Numerics;
using Jitter2.LinearMath;

namespace Curbline.Platform;

public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next physics step.</summary>
    Force,
    /// <summary>An instant change of momentum in newton-seconds.</summary>
    Impulse,
    /// <summary>A continuous acceleration in m/s², independent of mass, over the next physics step.</summary>
    Acceleration,
    /// <summary>An instant change of velocity in m/s, independent of mass.</summary>
    VelocityChange,
}

/// <summary>How a dynamic body's transform shows its motion between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform jumps to each physics step's pose.</summary>
    None,
    /// <summary>While a window draws, the transform shows the pose between the latest two physics steps that
    /// the frame's time has reached, so the body moves smoothly at any frame rate (one step behind).</summary>
    Interpolate,
}

/// <summary>A simulated body. Its colliders (on its object and on children without a body of their own) are
/// its shapes. A dynamic body moves its object's transform after each physics step, and setting the transform
/// teleports it; a kinematic body follows its transform, pushing dynamic bodies on the way.</summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float mass = 1f;
    [SerializeField] private float drag;
    [SerializeField] private float angularDrag = 0.05f;
    [SerializeField] private bool useGravity = true;
    [SerializeField] private bool isKinematic;
    [SerializeField] private bool customCenterOfMass;
    [SerializeField] private Vector3 centerOfMass;
    [SerializeField] private RigidbodyInterpolation interpolation;

    internal BodyRecord? record;
    // Made ahead for a prepared copy; taken when the body joins the world.
    internal BodyRecord? preparedRecord;

    // Values set before the body joined the world.
    private Vector3 velocity;
    private Vector3 angularVelocity;

    // Continuous forces gathered for the next physics step (world space).
    internal Vector3 pendingForce;
    internal Vector3 pendingTorque;
    internal Vector3 pendingAcceleration;
    internal Vector3 pendingAngularAcceleration;
    internal bool hasPending;

    public float Mass
    {
        get => mass;
        set
        {
            float m = float.IsFinite(value) ? MathF.Max(1e-4f, value) : 1f;
            if (m == mass) return;
            mass = m;
            Changed();
        }
    }

    /// <summary>Linear drag in 1/s: velocity falls by the factor 1 / (1 + drag × dt) each step.</summary>
    public float Drag
    {
        get => drag;
        set { drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; record?.ApplyDamping(); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; record?.ApplyDamping(); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (record is not null) record.J.AffectedByGravity = value; }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            record?.ApplyMotionType();
        }
    }

    /// <summary>Centre of mass in the object's local space (rotation only; scale is ignored). Until set, the
    /// shapes' volumes decide it.</summary>
    public Vector3 CenterOfMass
    {
        // A value just set reads back at once, before the body is rebuilt with it.
        get => customCenterOfMass ? centerOfMass : record?.CenterOfMass ?? centerOfMass;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            centerOfMass = value;
            customCenterOfMass = true;
            Changed();
        }
    }

    /// <summary>True once <see cref="CenterOfMass"/> was set; otherwise the shapes decide it.</summary>
    public bool HasCustomCenterOfMass => customCenterOfMass;

    /// <summary>Goes back to the centre of mass that the shapes give.</summary>
    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        centerOfMass = Vector3.Zero;
        Changed();
    }

    internal Vector3 ConfiguredCenterOfMass => centerOfMass;

    /// <summary>Says the centre of mass will be moved off the colliders' own centres after the body joined the
    /// world (a driver that sets its car's when it starts): the shapes that takes are made when the body joins,
    /// so that the move makes nothing then.</summary>
    public void PrepareCenterOfMassChange() => offsetShapesWanted = true;

    internal bool offsetShapesWanted;

    public Vector3 WorldCenterOfMass =>
        record is not null ? (Vector3)record.J.Position : Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    public Vector3 Velocity
    {
        get => record is null ? velocity : record.J.IsActive || isKinematic ? record.J.Velocity : Vector3.Zero;
        set
        {
            if (!Finite(value)) return;
            if (record is null) { velocity = value; return; }
            record.J.Velocity = value;
            record.Wake();
        }
    }

    /// <summary>Angular velocity in rad/s, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => record is null ? angularVelocity : record.J.IsActive || isKinematic ? record.J.AngularVelocity : Vector3.Zero;
        set
        {
            if (!Finite(value)) return;
            if (record is null) { angularVelocity = value; return; }
            record.J.AngularVelocity = value;
            record.Wake();
        }
    }

    internal Vector3 InitialVelocity => velocity;
    internal Vector3 InitialAngularVelocity => angularVelocity;

    /// <summary>Smoothing of the transform's motion between physics steps (dynamic bodies only).</summary>
    public RigidbodyInterpolation Interpolation
    {
        get => interpolation;
        set => interpolation = Enum.IsDefined(value) ? value : RigidbodyInterpolation.None;
    }

    /// <summary>The body's pose in the physics world; while the transform shows an interpolated pose, that
    /// pose is not this one.</summary>
    public Vector3 Position => record is { ShowsInterpolated: true } r && r.Frame.Version == r.Version ? r.StepOrigin : Transform.Position;
    public Quaternion Rotation => record is { ShowsInterpolated: true } r && r.Frame.Version == r.Version ? r.StepRotation : Transform.Rotation;

    /// <summary>The body's orientation in the physics world right now: inside a sub-step (see
    /// <see cref="IPhysicsSubStepForce"/>) it is ahead of <see cref="Rotation"/>, which the step writes at its end.</summary>
    public Quaternion SimulatedRotation => record is not null ? (Quaternion)record.J.Orientation : Transform.Rotation;

    /// <summary>Moment of inertia (kg·m²) about a world axis through the centre of mass, for the body's current pose.</summary>
    public float InertiaAbout(Vector3 axis)
    {
        float len = axis.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len)) return 0.1f * mass;
        axis /= len;
        float inverse = Vector3.Dot(axis, InverseInertiaTimes(axis));
        return inverse > 1e-12f ? 1f / inverse : 0.1f * mass;
    }

    public bool IsSleeping => record is not null && !record.J.IsActive && !isKinematic;

    public void WakeUp() => record?.Wake();

    public void Sleep()
    {
        if (record is not null && !isKinematic) record.J.SetActivationState(false);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; MarkPending(); break;
            case ForceMode.Acceleration: pendingAcceleration += force; MarkPending(); break;
            case ForceMode.Impulse: ChangeVelocity(force / mass); break;
            default: ChangeVelocity(force); break;
        }
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; MarkPending(); break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; MarkPending(); break;
            case ForceMode.Impulse: ChangeAngularVelocity(InverseInertiaTimes(torque)); break;
            default: ChangeAngularVelocity(torque); break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>A force at a world point: the force on the centre of mass plus the torque of its lever arm.
    /// The mass-independent modes are taken as the force or impulse that gives that change to the whole body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force) || !Finite(point)) return;
        if (mode == ForceMode.Acceleration) { force *= mass; mode = ForceMode.Force; }
        else if (mode == ForceMode.VelocityChange) { force *= mass; mode = ForceMode.Impulse; }
        var arm = point - WorldCenterOfMass;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves the body: a kinematic body travels there during the next step (pushing what is in the way);
    /// a dynamic body is placed there at once.</summary>
    public void MovePosition(Vector3 position) { if (Finite(position)) Transform.Position = position; }

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    private void ChangeVelocity(Vector3 dv)
    {
        if (isKinematic) return;
        if (record is null) { velocity += dv; return; }
        record.J.Velocity = (Vector3)record.J.Velocity + dv;
        record.Wake();
    }

    private void ChangeAngularVelocity(Vector3 dw)
    {
        if (isKinematic) return;
        if (record is null) { angularVelocity += dw; return; }
        record.J.AngularVelocity = (Vector3)record.J.AngularVelocity + dw;
        record.Wake();
    }

    private Vector3 InverseInertiaTimes(Vector3 v)
    {
        if (record is null) return v / (0.1f * mass); // a solid sphere of half a metre until the shapes are known
        JVector jv = v;
        return JVector.Transform(jv, record.J.Data.InverseInertiaWorld);
    }

    private void MarkPending()
    {
        hasPending = true;
        record?.Wake();
    }

    internal void ClearPending()
    {
        pendingForce = pendingTorque = pendingAcceleration = pendingAngularAcceleration = Vector3.Zero;
        hasPending = false;
    }

    private void Changed()
    {
        if (record is not null) PhysicsWorld.Of(Runtime).MarkDirty(record);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).AddBody(this);

    protected internal override void OnDisable()
    {
        if (record is not null) PhysicsWorld.Of(Runtime).RemoveBody(this);
    }
}
