using System.Numerics;

namespace Curbline.Platform;

/// <summary>The ground contact of a wheel.</summary>
public struct WheelHit
{
    public Vector3 Point { get; set; }
    public Vector3 Normal { get; set; }
    public Collider? Collider { get; set; }
    /// <summary>Slip ratio along the wheel's rolling direction (positive when the wheel spins faster than it rolls).</summary>
    public float ForwardSlip { get; set; }
    /// <summary>Slip along the wheel's axle: the sine of the slip angle, signed (positive sliding to the right).</summary>
    public float SidewaysSlip { get; set; }
    /// <summary>The suspension force in newtons.</summary>
    public float Force { get; set; }
    public Vector3 ForwardDir { get; set; }
    public Vector3 SidewaysDir { get; set; }
}

/// <summary>A ray-cast wheel with suspension and tire, on a child object of a <see cref="Rigidbody"/>.</summary>
public sealed class WheelCollider : Behaviour
{
    [SerializeField] private float radius = 0.35f;
    [SerializeField] private float suspensionDistance = 0.25f;
    [SerializeField] private Vector3 center;
    [SerializeField] private float spring = 35000f;
    [SerializeField] private float damper = 4500f;
    [SerializeField] private float targetPosition = 0.5f;
    [SerializeField] private float mass = 20f;
    [SerializeField] private float forwardStiffness = 1f;
    [SerializeField] private float sidewaysStiffness = 1f;

    private float motorTorque;
    private float brakeTorque;
    private float steerAngle;
    private float rpm;
    private bool grounded;
    private WheelHit hit;

    public float Radius { get => radius; set => radius = MathF.Max(0.01f, value); }
    public float SuspensionDistance { get => suspensionDistance; set => suspensionDistance = MathF.Max(0f, value); }
    public Vector3 Center { get => center; set => center = value; }
    public float Spring { get => spring; set => spring = MathF.Max(0f, value); }
    public float Damper { get => damper; set => damper = MathF.Max(0f, value); }
    /// <summary>Rest position of the suspension, 0 fully extended to 1 fully compressed.</summary>
    public float TargetPosition { get => targetPosition; set => targetPosition = Mathf.Clamp01(value); }
    public float Mass { get => mass; set => mass = MathF.Max(0.1f, value); }
    public float ForwardStiffness { get => forwardStiffness; set => forwardStiffness = MathF.Max(0f, value); }
    public float SidewaysStiffness { get => sidewaysStiffness; set => sidewaysStiffness = MathF.Max(0f, value); }

    public float MotorTorque { get => motorTorque; set => motorTorque = float.IsFinite(value) ? value : 0f; }
    public float BrakeTorque { get => brakeTorque; set => brakeTorque = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; }
    /// <summary>Steer angle in degrees about the body's up axis (positive to the right).</summary>
    public float SteerAngle { get => steerAngle; set => steerAngle = float.IsFinite(value) ? value : 0f; }

    /// <summary>Rotation speed in revolutions per minute (negative rolling backwards).</summary>
    public float Rpm => rpm;
    public bool IsGrounded => grounded;

    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);

    internal void SetState(float newRpm, bool isGrounded, WheelHit groundHit)
    {
        rpm = newRpm;
        grounded = isGrounded;
        hit = groundHit;
    }

    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = hit;
        return grounded;
    }

    /// <summary>World pose of the wheel's centre and its rotation (steer and spin included).</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion rot)
    {
        pos = Transform.TransformPoint(center) + Transform.TransformDirection(Vec.Down) * suspensionDistance;
        rot = Transform.Rotation;
    }
}
