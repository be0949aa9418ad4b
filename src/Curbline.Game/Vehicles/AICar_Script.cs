using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Drives a computer-controlled four-wheeled car along the waypoints under
/// <see cref="waypointContainer"/>: steers towards the current waypoint, gives throttle while the waypoint
/// lies near the nose, moves on inside a 20-unit radius and, after the last, starts over
/// (<see cref="loop"/>) or removes the car. Engine, gearbox and sound work as on the player car.</summary>
public class AICar_Script : GearCar
{
    /// <summary>Distance at which a waypoint counts as reached.</summary>
    public const float ArrivalRadius = 20f;

    public WheelCollider? RearLeftWheel;
    public WheelCollider? RearRightWheel;
    public float vehicleCenterOfMass;
    public float steeringSharpness = 12f;
    public float BrakePower;
    public GameObject? waypointContainer;
    public Transform[] waypoints = [];
    public int currentWaypoint;
    private float inputSteer;
    private float inputTorque;
    public bool loop;

    private bool finished;

    public AICar_Script() : base(engineTorque: 600f)
    {
    }

    internal float SteerInput => inputSteer;
    internal float ThrottleInput => inputTorque;

    protected override void Awake()
    {
        GetWaypoints();
        // Start lowers the centre of mass, perhaps long after the car joined the world (a race opponent).
        GetComponent<Rigidbody>()?.PrepareCenterOfMassChange();
    }

    public void GetWaypoints()
    {
        if (!waypointContainer.IsAlive())
        {
            waypoints = [];
            return;
        }
        // Traffic cars read their path while a level is ridden: the search list is kept, and a car whose array
        // already has the path's length (read ahead of its release) fills it again instead of making another.
        var all = waypointSearch ??= new List<Transform>();
        waypointContainer.GetComponentsInChildren(false, all);
        int count = Math.Max(0, all.Count - 1);
        var list = waypoints.Length == count ? waypoints : new Transform[count];
        for (int i = 1; i < all.Count; i++)
            list[i - 1] = all[i] != waypointContainer.Transform ? all[i] : null!;
        all.Clear();
        waypoints = list;
    }

    [ThreadStatic]
    private static List<Transform>? waypointSearch;

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body is null) return;
        var com = body.CenterOfMass;
        body.CenterOfMass = new Vector3(com.X, vehicleCenterOfMass, com.Z);
    }

    protected override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.Drag = body.Velocity.Length() / 250f;
        NavigateTowardsWaypoint();
        if (!Drive(inputTorque, steeringSharpness * inputSteer)) return;
        if (RearLeftWheel.IsAlive()) RearLeftWheel.BrakeTorque = BrakePower;
        if (RearRightWheel.IsAlive()) RearRightWheel.BrakeTorque = BrakePower;
    }

    // A switched-off driver gives no more throttle: the wheels would otherwise keep the last torque.
    protected override void OnDisable()
    {
        if (FrontLeftWheel.IsAlive()) FrontLeftWheel.MotorTorque = 0f;
        if (FrontRightWheel.IsAlive()) FrontRightWheel.MotorTorque = 0f;
    }

    public void NavigateTowardsWaypoint()
    {
        if (finished) return;
        if (waypoints.Length == 0 || currentWaypoint < 0 || currentWaypoint >= waypoints.Length || !waypoints[currentWaypoint].IsAlive())
        {
            // Without a route the car stands: no throttle, no steering.
            inputSteer = 0f;
            inputTorque = 0f;
            return;
        }
        var p = waypoints[currentWaypoint].Position;
        var target = new Vector3(p.X, Transform.Position.Y, p.Z);
        var r = Transform.InverseTransformPoint(target);
        float len = r.Length();
        if (len < 1e-5f)
        {
            inputSteer = 0f;
            inputTorque = 0f;
        }
        else
        {
            inputSteer = r.X / len;
            inputTorque = MathF.Abs(inputSteer) < 0.5f ? r.Z / len - MathF.Abs(inputSteer) : 0f;
        }
        if (len >= ArrivalRadius) return;
        currentWaypoint++;
        if (currentWaypoint < waypoints.Length) return;
        if (loop)
        {
            currentWaypoint = 0;
        }
        else
        {
            finished = true;
            GameObject.Destroy(GameObject);
        }
    }
}
