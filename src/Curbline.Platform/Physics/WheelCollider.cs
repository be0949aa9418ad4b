using System.Numerics;

namespace Curbline.Platform;

/// <summary>The ground contact of a wheel.</summary>
public struct WheelHit
{
    public Vector3 Point { get; set; }
    public Vector3 Normal { get; set; }
    public Collider? Collider { get; set; }
    /// <summary>Longitudinal slip speed in m/s: rim speed minus ground speed along the wheel's heading
    /// (positive when the wheel spins faster than it rolls, negative when it skids under braking).</summary>
    public float ForwardSlip { get; set; }
    /// <summary>Sideways sliding speed of the contact patch in m/s (positive to the wheel's right).</summary>
    public float SidewaysSlip { get; set; }
    /// <summary>The suspension force in newtons.</summary>
    public float Force { get; set; }
    /// <summary>The wheel's heading along the ground.</summary>
    public Vector3 ForwardDir { get; set; }
    /// <summary>The wheel's axle direction along the ground (to its right).</summary>
    public Vector3 SidewaysDir { get; set; }
}

/// <summary>A ray-cast wheel on a child object of a <see cref="Rigidbody"/>: a spring-damper suspension along the
/// wheel's down axis from <see cref="Center"/> (the wheel centre with the suspension fully compressed), a spinning
/// wheel driven by <see cref="MotorTorque"/> and held by <see cref="BrakeTorque"/>, and a tire whose grip follows
/// slip ratio and slip angle inside a friction circle. Forces act on the body at the contact point every sub-step.</summary>
public sealed class WheelCollider : Behaviour
{
    [SerializeField] private float radius = 0.35f;
    [SerializeField] private float suspensionDistance = 0.25f;
    [SerializeField] private Vector3 center;
    [SerializeField] private float spring = 35000f;
    [SerializeField] private float bumpDamper = 3500f;
    [SerializeField] private float reboundDamper = 4500f;
    [SerializeField] private float targetPosition = 0.5f;
    [SerializeField] private float mass = 20f;
    [SerializeField] private float forwardStiffness = 1f;
    [SerializeField] private float sidewaysStiffness = 1f;
    [SerializeField] private float rollingResistance = 0.015f;
    [SerializeField] private float maxRpm = 4000f;

    private float motorTorque;
    private float brakeTorque;
    private float steerAngle;

    // Simulation state (never copied by templates).
    internal bool inWorld;
    internal bool dirty;
    internal BodyRecord? owner;
    internal Vector3 anchorLocal;      // suspension top relative to the body's centre of mass, body frame
    internal Quaternion rotationLocal = Quaternion.Identity; // wheel frame relative to the body
    internal float load;               // static weight this wheel carries, N
    internal int rayMask = ~0;
    internal float omega;              // rad/s about the axle, positive rolling forward
    internal float spin;               // accumulated rotation angle, rad
    internal float travel;             // distance of the wheel centre below Center, m
    internal bool grounded;
    internal WheelHit hit;
    internal float lastBrake;
    internal float lastSteer;
    internal SolveConstants solve;
    // What the wheel's ray may meet during the current step (see the wheel solver).
    internal Vector3 groundMin, groundMax;                 // this step's swept box of the ray
    internal Vector3 staticMin, staticMax;                 // box the static ground below was gathered for
    internal bool staticValid;
    // Static triangles within the slack box, and copies of those this step's box reaches and the ray may hit,
    // side by side with their owners (the sub-steps test them hundreds of times per step). Room for the city's
    // busiest ground up front: a wheel made ahead (traffic) then grows none of them while a level is ridden.
    internal PhysicsWorld.GroundTriangle[] groundTriangles = new PhysicsWorld.GroundTriangle[16];
    internal int groundTriangleCount;
    internal PhysicsWorld.RayTriangle[] stepTriangles = new PhysicsWorld.RayTriangle[16];
    internal ColliderRef[] stepOwners = new ColliderRef[16];
    internal int stepTriangleCount;
    internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> staticShapes = new(8);
    internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> groundShapes = new(8); // this step's: static non-triangles and other bodies'
    internal Vector3 downLocal = -Vector3.UnitY;          // suspension axis in the body frame
    internal Vector3 headingLocal = Vector3.UnitZ;        // steered heading in the body frame
    // What the body-frame values above were worked out from; they stay valid while the wheel does not move
    // against its body (both transforms' versions bump together when the body moves).
    internal bool poseKnown;
    internal int poseStamp;
    internal Vector3 poseCenter;
    internal Vector3 poseCenterOfMass;
    internal Vector3 poseBodyScale;
    internal float poseSteer = float.NaN;

    public float Radius { get => radius; set => radius = float.IsFinite(value) ? MathF.Max(0.01f, value) : radius; }
    public float SuspensionDistance { get => suspensionDistance; set => suspensionDistance = float.IsFinite(value) ? MathF.Max(0f, value) : suspensionDistance; }

    /// <summary>Wheel centre at full compression, in the wheel object's local space.</summary>
    public Vector3 Center { get => center; set { center = value; if (inWorld) dirty = true; } }

    /// <summary>Spring rate in N/m.</summary>
    public float Spring { get => spring; set => spring = float.IsFinite(value) ? MathF.Max(0f, value) : spring; }

    /// <summary>Damping rate in N·s/m; setting it sets both bump and rebound damping.</summary>
    public float Damper
    {
        get => reboundDamper;
        set { if (float.IsFinite(value)) bumpDamper = reboundDamper = MathF.Max(0f, value); }
    }

    /// <summary>Damping while the suspension compresses.</summary>
    public float BumpDamper { get => bumpDamper; set => bumpDamper = float.IsFinite(value) ? MathF.Max(0f, value) : bumpDamper; }

    /// <summary>Damping while the suspension extends.</summary>
    public float ReboundDamper { get => reboundDamper; set => reboundDamper = float.IsFinite(value) ? MathF.Max(0f, value) : reboundDamper; }

    /// <summary>Rest position of the suspension under the body's weight, 0 fully extended to 1 fully compressed.</summary>
    public float TargetPosition { get => targetPosition; set => targetPosition = float.IsFinite(value) ? Mathf.Clamp01(value) : targetPosition; }

    /// <summary>Mass of the wheel in kg (its spin inertia is that of a disc of <see cref="Radius"/>).</summary>
    public float Mass { get => mass; set => mass = float.IsFinite(value) ? MathF.Max(0.1f, value) : mass; }

    /// <summary>Grip multiplier along the wheel's heading.</summary>
    public float ForwardStiffness { get => forwardStiffness; set => forwardStiffness = float.IsFinite(value) ? MathF.Max(0f, value) : forwardStiffness; }

    /// <summary>Grip multiplier across the wheel.</summary>
    public float SidewaysStiffness { get => sidewaysStiffness; set => sidewaysStiffness = float.IsFinite(value) ? MathF.Max(0f, value) : sidewaysStiffness; }

    /// <summary>Rolling resistance coefficient (resisting torque = coefficient × load × radius).</summary>
    public float RollingResistance { get => rollingResistance; set => rollingResistance = float.IsFinite(value) ? MathF.Max(0f, value) : rollingResistance; }

    /// <summary>Fastest spin in revolutions per minute either way (4000 rpm is 380 km/h on a 0.25 m wheel): a wheel
    /// driven in the air, or kicked by a crash, stops there instead of spinning up without end.</summary>
    public float MaxRpm { get => maxRpm; set => maxRpm = float.IsFinite(value) ? MathF.Max(1f, value) : maxRpm; }

    internal float MaxOmega => maxRpm * (2f * MathF.PI / 60f);

    /// <summary>Drive torque on the wheel in N·m (negative drives backwards).</summary>
    public float MotorTorque { get => motorTorque; set => motorTorque = float.IsFinite(value) ? value : 0f; }

    /// <summary>Brake torque in N·m; it holds the wheel still up to this torque.</summary>
    public float BrakeTorque { get => brakeTorque; set => brakeTorque = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; }

    /// <summary>Steer angle in degrees about the wheel's up axis (positive to the right).</summary>
    public float SteerAngle { get => steerAngle; set => steerAngle = float.IsFinite(value) ? value : 0f; }

    /// <summary>Rotation speed in revolutions per minute (negative rolling backwards).</summary>
    public float Rpm => omega * (60f / (2f * MathF.PI));

    public bool IsGrounded => grounded;

    public Rigidbody? AttachedRigidbody => owner?.Rigidbody ?? GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>The ground contact of the last physics sub-step; false (and an empty hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>World pose of the wheel's centre and its rotation (steer and spin included).</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion rot)
    {
        var t = Transform;
        float drop = inWorld && owner is not null ? travel : suspensionDistance;
        pos = t.TransformPoint(center) - t.Up * drop;
        rot = Quaternion.Normalize(t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Mathf.Deg2Rad)
                                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin));
    }

    /// <summary>What the wheel solver reads of the wheel in every sub-step, worked out once per step (the
    /// settings cannot change inside one), so that its hot path multiplies instead of dividing.</summary>
    internal struct SolveConstants
    {
        public float Radius, Suspension, Spring, BumpDamper, ReboundDamper, RestCompression, BottomOut;
        public float Inertia, InverseInertia, SpinCompliance, MaxOmega;
        public float DriveAccel, BrakeAccel, AirBrakeAccel, BrakeTorque, RollingTorquePerLoad;
        public float ForwardStiffness, SidewaysStiffness;
    }

    internal void PrepareSolve()
    {
        float inertia = 0.5f * mass * radius * radius;
        float invInertia = 1f / inertia;
        solve = new SolveConstants
        {
            Radius = radius,
            Suspension = suspensionDistance,
            Spring = spring,
            BumpDamper = bumpDamper,
            ReboundDamper = reboundDamper,
            RestCompression = targetPosition * suspensionDistance,
            // Past full compression the suspension stiffens tenfold (at least enough to hold the load).
            BottomOut = 10f * MathF.Max(spring, load / MathF.Max(suspensionDistance, 0.05f)),
            Inertia = inertia,
            InverseInertia = invInertia,
            SpinCompliance = radius * radius * invInertia,
            MaxOmega = MaxOmega,
            DriveAccel = motorTorque * invInertia,
            BrakeAccel = brakeTorque * invInertia,
            AirBrakeAccel = (brakeTorque + 0.5f) * invInertia,
            BrakeTorque = brakeTorque,
            RollingTorquePerLoad = rollingResistance * radius,
            ForwardStiffness = forwardStiffness,
            SidewaysStiffness = sidewaysStiffness,
        };
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).AddWheel(this);

    protected internal override void OnDisable()
    {
        if (inWorld) PhysicsWorld.Of(Runtime).RemoveWheel(this);
    }
}
