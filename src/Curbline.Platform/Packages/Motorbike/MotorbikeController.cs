using System.Numerics;

namespace Curbline.Platform;

/// <summary>Drives a motorbike: a rigid body on the root with a front and a rear physics wheel on child
/// objects. Automatic gears (reverse from a standstill), throttle, front and rear brake, lean into turns,
/// self-righting while both wheels are on the ground, wheelies on hard throttle at low speed. While
/// <see cref="Crashed"/> is set the throttle is cut and the bike is left to fall over and come to rest.
///
/// Inputs: in control mode 0 the "Vertical" axis is throttle (up) and brake (down; held at a standstill it
/// engages reverse), "Horizontal" steers, Space is the rear brake. Mode 1 adds the on-screen
/// <see cref="ThrottleInput"/>, <see cref="BrakeInput"/> and <see cref="SteerInput"/>; mode 2 steers by
/// <see cref="Input.Tilt"/>. The keyboard keeps working in every mode.</summary>
public sealed class MotorbikeController : Behaviour, IPhysicsSubStepForce
{
    // --- configuration ---------------------------------------------------------------------------
    /// <summary>The physics wheels; found among the children (by the names "Wheel_FWheelCollider" and
    /// "Wheel_BWheelCollider", else by position) when empty.</summary>
    public WheelCollider? FrontWheel;
    public WheelCollider? RearWheel;
    /// <summary>The part the rider sits on; the root when empty.</summary>
    public Transform? mainBody;
    /// <summary>Steered part (fork and handlebars), turned about its local up axis by the steer angle.</summary>
    public Transform? steeringPivot;
    /// <summary>Visual wheel objects posed from the physics wheels each frame (optional).</summary>
    public Transform? frontWheelVisual;
    public Transform? rearWheelVisual;

    /// <summary>Set the rigid body's mass and centre of mass from the two fields below when the bike wakes.</summary>
    public bool ConfigureBody = true;
    public float BodyMass = 250f;
    /// <summary>Centre of mass in the root's space; low and between the wheels keeps the bike stable.</summary>
    public Vector3 CenterOfMassOffset = new(0f, 0.45f, 0f);
    /// <summary>Top road speed in km/h.</summary>
    public float TopSpeed = 160f;
    /// <summary>Top speed in reverse, km/h.</summary>
    public float ReverseTopSpeed = 12f;
    /// <summary>Peak wheel torque of the engine in N·m at the rear wheel in first gear.</summary>
    public float EngineTorque = 900f;
    public float IdleRpm = 1000f;
    public float MaxRpm = 9000f;
    /// <summary>Engine rpm at which the automatic box shifts up / down.</summary>
    public float ShiftUpRpm = 8000f;
    public float ShiftDownRpm = 3500f;
    /// <summary>Relative gear ratios, first gear first; each gear tops out at TopSpeed × last ratio / its ratio.</summary>
    public float[] GearRatios = { 2.8f, 2.0f, 1.55f, 1.25f, 1.05f, 0.9f };
    /// <summary>Seconds the clutch is open during a gear change.</summary>
    public float ShiftTime = 0.25f;
    /// <summary>Shift-power charge gained per second at full throttle (full is 100).</summary>
    public float ShiftPowerRate = 60f;
    public float FrontBrakeTorque = 1600f;
    public float RearBrakeTorque = 900f;
    /// <summary>Steer angle in degrees at a standstill; it shrinks with speed so the lean stays within MaxLean.</summary>
    public float MaxSteerAngle = 32f;
    /// <summary>Largest lean in degrees while ridden.</summary>
    public float MaxLean = 45f;
    /// <summary>Lean spring (N·m per radian) and damper (N·m·s per radian), acting while both wheels touch.</summary>
    public float LeanSpring = 12000f;
    public float LeanDamper = 1800f;
    /// <summary>How fast the lean target follows the ground force (per second).</summary>
    public float LeanResponse = 6f;
    /// <summary>Most torque (N·m) the rider's balance adds to or takes from what holds the wheelie's angle
    /// against the bike's weight and drive.</summary>
    public float WheelieTorque = 1500f;
    /// <summary>A wheelie starts on full throttle below this road speed (km/h) in the first two gears, and is
    /// held past it while the throttle stays open and the gearbox stays in them.</summary>
    public float WheelieSpeed = 40f;
    /// <summary>Largest wheelie pitch in degrees: a held wheelie settles a little below it, and past it the
    /// drive is cut back.</summary>
    public float MaxWheelieAngle = 20f;
    /// <summary>How quickly (rad/s) a wheelie rises to its angle: about 1 / WheelieResponse seconds per
    /// two-thirds of the way, without overshoot.</summary>
    public float WheelieResponse = 5f;
    /// <summary>How fast the steering follows the input, per second.</summary>
    public float SteerSpeed = 4f;
    /// <summary>Grip of the tyres as a share of their load: caps drive and brake torque at what the road holds.</summary>
    public float TractionLimit = 1f;
    /// <summary>Share of the tyres' grip a steady turn may use (the rest is margin for bumps and throttle).</summary>
    public float CorneringMargin = 0.85f;
    /// <summary>Air drag coefficient (N per (m/s)²).</summary>
    public float AirDrag = 0.3f;
    /// <summary>Damping (N·m·s per radian) of spin in the air, so the bike lands as it took off.</summary>
    public float AirSpinDamper = 300f;

    // --- state ---------------------------------------------------------------------------------
    [SerializeField] private int controlMode;
    private bool crashed;
    private MotorbikeDrivetrain? drivetrain;
    private readonly DrivetrainSettings settings = new();
    private Rigidbody? body;
    private Quaternion steerPivotRest = Quaternion.Identity;
    private bool pivotCaptured;
    private float leanTarget;
    private float steerAngle;
    private float crashSide;
    private bool warnedWheels;
    private float tractionFactor = 1f;
    private bool wheelie;
    private bool wheelieWanted;
    private bool wheelieAsked;
    private const float FrontLandedShare = 0.35f;
    private bool frontUp;
    private float frontShare;
    private float roadSlope;
    private float wheelieBalance;
    private float wheelieInertia;
    private BodyHold hold;

    /// <summary>Which body control the sub-steps apply.</summary>
    private enum BodyHold { None, Lean, OneWheel, Air, Crash }

    /// <summary>Rpm and speed of the bike that stepped last (the player's bike), for 3D gauges.</summary>
    public static float LastRpm => MotorbikeShared.Current.LastRpm;
    public static float LastSpeed => MotorbikeShared.Current.LastSpeed;

    /// <summary>1 and above forward gears; 0 and below reverse or neutral.</summary>
    public int CurrentGear => drivetrain?.Gear ?? 1;
    /// <summary>Road speed in km/h, forwards or backwards alike.</summary>
    public float Speed { get; private set; }
    /// <summary>Road speed in km/h, negative rolling backwards.</summary>
    public float ForwardSpeed { get; private set; }
    public float MotorRpm => drivetrain?.Rpm ?? IdleRpm;
    /// <summary>Charge 0..100 that builds while the engine pulls and empties at a gear change.</summary>
    public float ShiftPower => drivetrain?.ShiftPower ?? 0f;
    /// <summary>True while at least one wheel touches the ground.</summary>
    public bool IsGrounded { get; private set; }
    /// <summary>Current steering, -1 (left) to 1 (right).</summary>
    public float Steer { get; private set; }
    /// <summary>Current steer angle of the front wheel in degrees.</summary>
    public float SteerAngle => steerAngle;
    /// <summary>Current lean and its target, degrees, positive to the right.</summary>
    public float Lean { get; private set; }
    public float LeanTargetAngle => leanTarget;
    public float Throttle { get; private set; }
    public float Brake { get; private set; }
    /// <summary>True while the wheelie control holds or lowers the front.</summary>
    public bool Wheelie => wheelie;

    public Transform MainBody
    {
        get => mainBody.IsAlive() ? mainBody! : Transform;
        set => mainBody = value;
    }

    /// <summary>Set by the rider on a crash; cuts the throttle and lets the bike fall.</summary>
    public bool Crashed
    {
        get => crashed;
        set
        {
            if (value && !crashed) crashSide = Lean != 0f ? MathF.Sign(Lean) : (Steer >= 0f ? 1f : -1f);
            crashed = value;
        }
    }

    /// <summary>0 keyboard/gamepad, 1 simple on-screen buttons, 2 tilt.</summary>
    public int ControlMode
    {
        get => controlMode;
        set
        {
            if (value is < 0 or > 2) Log.Warning($"Motorbike control mode {value} is unknown; using the keyboard.");
            controlMode = value is >= 0 and <= 2 ? value : 0;
        }
    }

    /// <summary>On-screen inputs: throttle 0..1, brake 0..1, steer -1..1.</summary>
    public float ThrottleInput;
    public float BrakeInput;
    public float SteerInput;
    /// <summary>On-screen or scripted request for a wheelie, as if the wheelie action were held.
    /// The rider only pulls a wheelie when asked, together with full throttle: a plain launch keeps the front down.</summary>
    public bool WheelieInput;
    /// <summary>When false the bike ignores the player and brakes.</summary>
    public bool InputEnabled = true;
    /// <summary>When set the throttle is shut and the brakes are held at least this hard (0..1), the steering
    /// left to the player: a bike pulled up after the finish.</summary>
    public float PullUp;

    // Bindings for on-screen hold buttons.
    public void ThrottleDown() => ThrottleInput = 1f;
    public void ThrottleUp() => ThrottleInput = 0f;
    public void BrakeDown() => BrakeInput = 1f;
    public void BrakeUp() => BrakeInput = 0f;
    public void LeftDown() => SteerInput = -1f;
    public void RightDown() => SteerInput = 1f;
    public void SteerUp() => SteerInput = 0f;

    /// <summary>Distance between the wheel contact points along the bike, metres.</summary>
    public float Wheelbase
    {
        get
        {
            if (!FrontWheel.IsAlive() || !RearWheel.IsAlive()) return 1.4f;
            var f = Transform.InverseTransformPoint(FrontWheel.Transform.TransformPoint(FrontWheel.Center));
            var r = Transform.InverseTransformPoint(RearWheel.Transform.TransformPoint(RearWheel.Center));
            return MathF.Max(0.3f, MathF.Abs(f.Z - r.Z));
        }
    }

    public Rigidbody? Body => body;
    internal MotorbikeDrivetrain Drivetrain => drivetrain ??= new MotorbikeDrivetrain(settings);

    protected internal override void Awake()
    {
        CopySettings();
        drivetrain = new MotorbikeDrivetrain(settings);
        body = GetComponent<Rigidbody>();
        FindWheels();
        if (body.IsAlive() && ConfigureBody)
        {
            body.Mass = BodyMass;
            body.CenterOfMass = CenterOfMassOffset;
        }
        if (steeringPivot.IsAlive())
        {
            steerPivotRest = steeringPivot.LocalRotation;
            pivotCaptured = true;
        }
    }

    private void FindWheels()
    {
        if (FrontWheel.IsAlive() && RearWheel.IsAlive()) return;
        var wheels = GetComponentsInChildren<WheelCollider>(includeInactive: true);
        foreach (var w in wheels)
        {
            if (!FrontWheel.IsAlive() && w.Name == "Wheel_FWheelCollider") FrontWheel = w;
            if (!RearWheel.IsAlive() && w.Name == "Wheel_BWheelCollider") RearWheel = w;
        }
        if (FrontWheel.IsAlive() && RearWheel.IsAlive()) return;
        var ordered = wheels.OrderByDescending(w => Transform.InverseTransformPoint(w.Transform.Position).Z).ToArray();
        if (ordered.Length >= 2)
        {
            if (!FrontWheel.IsAlive()) FrontWheel = ordered[0];
            if (!RearWheel.IsAlive()) RearWheel = ordered[^1];
        }
    }

    private void CopySettings()
    {
        settings.TopSpeed = TopSpeed;
        settings.ReverseTopSpeed = ReverseTopSpeed;
        settings.EngineTorque = EngineTorque;
        settings.IdleRpm = IdleRpm;
        settings.MaxRpm = MathF.Max(IdleRpm + 100f, MaxRpm);
        settings.ShiftUpRpm = ShiftUpRpm;
        settings.ShiftDownRpm = ShiftDownRpm;
        settings.GearRatios = GearRatios is { Length: > 0 } ? GearRatios : new[] { 1f };
        settings.ShiftTime = ShiftTime;
        settings.ShiftPowerRate = ShiftPowerRate;
        settings.FrontBrakeTorque = FrontBrakeTorque;
        settings.RearBrakeTorque = RearBrakeTorque;
    }

    /// <summary>Back to first gear, straight steering, no lean (after the bike is put back on the track).</summary>
    public void ResetBike()
    {
        Drivetrain.Reset();
        Steer = 0f;
        steerAngle = 0f;
        leanTarget = 0f;
    }

    private void ReadInput(out float throttle, out float brake, out float steer, out float rearBrake)
    {
        throttle = brake = steer = rearBrake = 0f;
        wheelieAsked = false;
        // Ignoring the player holds the bike on the rear brake (which never selects reverse).
        if (!InputEnabled) { rearBrake = 0.5f; return; }
        wheelieAsked = WheelieInput || Input.GetAction(InputAction.Wheelie);
        float v = Input.GetAxis("Vertical");
        float h = Input.GetAxis("Horizontal");
        throttle = MathF.Max(0f, v);
        brake = MathF.Max(0f, -v);
        steer = h;
        if (Input.GetAction(InputAction.RearBrake)) rearBrake = 1f;
        if (controlMode is 1 or 2)
        {
            throttle = MathF.Max(throttle, Mathf.Clamp01(ThrottleInput));
            brake = MathF.Max(brake, Mathf.Clamp01(BrakeInput));
        }
        if (controlMode == 1 && MathF.Abs(SteerInput) > MathF.Abs(steer)) steer = SteerInput;
        if (controlMode == 2 && MathF.Abs(Input.Tilt) > MathF.Abs(steer)) steer = Input.Tilt;
        steer = Mathf.Clamp(float.IsFinite(steer) ? steer : 0f, -1f, 1f);
        if (PullUp > 0f)
        {
            throttle = 0f;
            wheelieAsked = false;
            // Down to a walk the rear brake holds it: the brake held at a standstill would select reverse.
            if (ForwardSpeed > 8f) brake = MathF.Max(brake, Mathf.Clamp01(PullUp));
            else
            {
                brake = 0f;
                rearBrake = 1f;
            }
        }
    }

    protected internal override void FixedUpdate()
    {
        hold = BodyHold.None;
        wheelie = false;
        if (!body.IsAlive()) body = GetComponent<Rigidbody>();
        if (!FrontWheel.IsAlive() || !RearWheel.IsAlive()) FindWheels();
        if (!body.IsAlive()) return;
        if (!FrontWheel.IsAlive() || !RearWheel.IsAlive())
        {
            if (!warnedWheels) Log.Warning($"Motorbike '{Name}' needs two wheel colliders among its children.");
            warnedWheels = true;
            return;
        }
        CopySettings();
        float dt = Time.FixedDeltaTime;

        var rot = Transform.Rotation;
        var fwd = Transform.Forward;
        var vel = body.Velocity;
        ForwardSpeed = Vector3.Dot(vel, fwd) * 3.6f;
        Speed = vel.Length() * 3.6f;
        bool frontDown = FrontWheel.IsGrounded, rearDown = RearWheel.IsGrounded;
        IsGrounded = frontDown || rearDown;
        Lean = MotorbikeDynamics.CurrentLean(rot);

        ReadInput(out float throttle, out float brake, out float steerIn, out float rearBrake);
        Throttle = crashed ? 0f : throttle;
        Brake = brake;

        var output = Drivetrain.Step(dt, ForwardSpeed, throttle, brake, rearBrake, rearDown, crashed);
        float motor = TractionControl(output.RearMotorTorque, dt);
        // Wheelie angles are taken from the road under the rear tyre, so a climb is not a wheelie.
        roadSlope = RoadSlope(fwd);
        float nose = MotorbikeDynamics.CurrentPitch(rot) - roadSlope;
        // Close to the largest wheelie angle the rider rolls the throttle off: none is left at the angle itself.
        if (!frontDown && nose > MaxWheelieAngle - 1f) motor *= Mathf.Clamp01(MaxWheelieAngle - nose);
        // No gear turns a wheel faster than the top speed (with a margin): a free wheel in the air stops there.
        float fastest = MathF.Max(TopSpeed, ReverseTopSpeed) * 1.25f / 3.6f;
        RearWheel.MaxRpm = fastest / RearWheel.Radius * (30f / MathF.PI);
        FrontWheel.MaxRpm = fastest / FrontWheel.Radius * (30f / MathF.PI);
        RearWheel.MotorTorque = motor;
        FrontWheel.MotorTorque = 0f;
        FrontWheel.BrakeTorque = AntiLock(FrontWheel, output.FrontBrakeTorque);
        RearWheel.BrakeTorque = AntiLock(RearWheel, output.RearBrakeTorque);

        // Steering follows the input, quicker back to the centre; the angle is capped at each speed so a steady
        // turn never leans past MaxLean.
        float rate = MathF.Abs(steerIn) < MathF.Abs(Steer) || MathF.Sign(steerIn) != MathF.Sign(Steer) ? SteerSpeed * 1.5f : SteerSpeed;
        // Slower hands at speed give the lean time to build before the turn bites.
        rate *= Mathf.Lerp(1f, 0.35f, MathF.Abs(ForwardSpeed) / 100f);
        Steer = Mathf.MoveTowards(Steer, crashed ? 0f : steerIn, rate * dt);
        // The tyres hold about TractionLimit g sideways; keep a margin below it so a steady turn never slides.
        float leanLimit = MathF.Min(MaxLean, MathF.Atan(TractionLimit * CorneringMargin) * Mathf.Rad2Deg);
        // The cap follows the road speed, not its share along the heading: a bike sliding or slewed sideways
        // would otherwise get full lock at speed, and the front tyre would plough it to a stop or spin it round.
        float cap = MotorbikeDynamics.MaxSteerAngle(Speed / 3.6f, Wheelbase, leanLimit, MaxSteerAngle);
        steerAngle = Steer * cap;
        FrontWheel.SteerAngle = steerAngle;

        var angular = body.AngularVelocity;
        // The spring and dampers on the body's roll and pitch act in every physics sub-step (ApplySubStep) on the
        // state of that moment; here the step only picks which of them hold and moves the targets.
        if (crashed) ApplyCrash(fwd);
        else if (frontDown && rearDown)
        {
            hold = BodyHold.Lean;
            var force = MotorbikeDynamics.GroundForcePerMass(vel, angular.Y);
            float target = MotorbikeDynamics.LeanTarget(force, fwd, MaxLean);
            leanTarget += (target - leanTarget) * (1f - MathF.Exp(-LeanResponse * dt));
        }
        else if (!IsGrounded) hold = BodyHold.Air;
        else
        {
            // One wheel down (a wheelie or a nose landing): damp the roll so the bike does not topple.
            hold = BodyHold.OneWheel;
            leanTarget = 0f;
        }

        if (crashed) wheelie = wheelieWanted = frontUp = false;
        else ChooseWheelie(throttle, rearDown, nose, motor);

        if (AirDrag > 0f) body.AddForce(-vel * vel.Length() * AirDrag);

        var shared = MotorbikeShared.Current;
        shared.LastRpm = MotorRpm;
        shared.LastSpeed = Speed;
    }

    // The rear tyre can pass on only so much torque before it spins, and a spinning tyre holds no line:
    // cap the torque at its grip and back off further while it still slips.
    private float TractionControl(float torque, float dt)
    {
        if (!RearWheel!.GetGroundHit(out var hit))
        {
            tractionFactor = 1f;
            return torque;
        }
        // Leaned over, the tyre already spends tan(lean) of its load on cornering; drive and cornering share one
        // friction circle, so the drive gets what is left of it (a margin below: full use slides the rear out).
        // The turn's own pull (yaw rate times speed) leads the lean while a turn builds up.
        float lateral = MathF.Max(MathF.Tan(MathF.Min(MathF.Abs(Lean), 80f) * Mathf.Deg2Rad),
            MathF.Abs(body!.AngularVelocity.Y) * Speed / 3.6f / MotorbikeDynamics.Gravity);
        float cornering = lateral / (0.9f * MathF.Max(0.05f, TractionLimit));
        float share = MathF.Max(0.25f, MathF.Sqrt(MathF.Max(0f, 1f - cornering * cornering)));
        float grip = TractionLimit * MathF.Max(0f, hit.Force) * RearWheel.Radius * share;
        torque = Mathf.Clamp(torque, -grip, grip);
        // A spin shows as the rim running ahead of the road, as a share of the road speed (at least walking pace,
        // so that a launch from rest is not read as one).
        float rim = RearWheel.Rpm * (MathF.PI / 30f) * RearWheel.Radius;
        float ratio = (rim - ForwardSpeed / 3.6f) / MathF.Max(1f, MathF.Abs(ForwardSpeed) / 3.6f);
        bool spinning = MathF.Abs(ratio) > 0.2f && MathF.Sign(ratio) == MathF.Sign(torque);
        tractionFactor = spinning ? MathF.Max(0.2f, tractionFactor - 4f * dt) : MathF.Min(1f, tractionFactor + 1.5f * dt);
        return torque * tractionFactor;
    }

    // Brakes strong enough to lock a wheel only make it slide: hold them at the tyre's grip.
    private float AntiLock(WheelCollider wheel, float torque)
    {
        if (torque <= 0f || !wheel.GetGroundHit(out var hit)) return torque;
        return MathF.Min(torque, TractionLimit * 1.1f * MathF.Max(0f, hit.Force) * wheel.Radius + 20f);
    }

    private void ApplyCrash(Vector3 fwd)
    {
        hold = BodyHold.Crash;
        leanTarget = 0f;
        // Tip the bike over to one side until it lies down; friction and the brakes bring it to rest.
        if (MathF.Abs(Lean) < 60f)
        {
            float push = body!.Mass * MotorbikeDynamics.Gravity * 0.25f;
            body.AddTorque(-fwd * push * crashSide);
        }
    }

    /// <summary>Degrees the ground under the rear tyre climbs along the heading (0 in the air).</summary>
    private float RoadSlope(Vector3 fwd)
    {
        if (!RearWheel!.GetGroundHit(out var hit)) return 0f;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        var n = hit.Normal;
        if (flat.LengthSquared() < 1e-6f || n.Y < 0.1f) return 0f;
        return MathF.Atan2(-Vector3.Dot(n, Vector3.Normalize(flat)), n.Y) * Mathf.Rad2Deg;
    }

    private void ChooseWheelie(float throttle, bool rearDown, float pitch, float motor)
    {
        // The front counts as up until its tyre carries most of its share of the load: coming down it touches at full
        // extension first, and letting go there would drop the nose the rest of the way onto it.
        frontShare = 0f;
        if (FrontWheel!.GetGroundHit(out var front) && RearWheel!.GetGroundHit(out var rear))
            frontShare = MathF.Max(0f, front.Force) / MathF.Max(1f, front.Force + rear.Force);
        frontUp = rearDown && pitch > 2f && (!FrontWheel.IsGrounded || (frontUp && frontShare < FrontLandedShare));
        bool hard = wheelieAsked && throttle > 0.85f && rearDown && CurrentGear is 1 or 2;
        // Only a slow bike lifts its front; once up, the wheelie lasts while the throttle stays open.
        wheelieWanted = hard && (MathF.Abs(ForwardSpeed) < WheelieSpeed || (wheelieWanted && frontUp));
        wheelie = (wheelieWanted || frontUp) && WheelieBalance(motor);
    }

    // On its rear wheel the bike is a pendulum on the contact patch: its weight ahead of the patch pulls the nose
    // down and the drive below the centre of mass lifts it. The wheelie control first cancels the two (the
    // rider's balance), so its spring and damper see only the angle and the body's pitch inertia about the patch.
    private bool WheelieBalance(float motor)
    {
        if (!RearWheel!.GetGroundHit(out var hit)) return false;
        var b = body!;
        var rel = b.WorldCenterOfMass - hit.Point;
        var fwd = Transform.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        if (flat.LengthSquared() < 1e-6f) return false;
        flat = Vector3.Normalize(flat);
        float ahead = Vector3.Dot(rel, flat);
        float above = MathF.Max(0f, Vector3.Dot(rel, hit.Normal));
        float drive = motor / MathF.Max(0.05f, RearWheel.Radius);
        wheelieBalance = b.Mass * MotorbikeDynamics.Gravity * ahead - drive * above;
        wheelieInertia = b.InertiaAbout(Transform.Right) + b.Mass * (ahead * ahead + above * above);
        return float.IsFinite(wheelieBalance) && float.IsFinite(wheelieInertia);
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).AddSubStepForce(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(Runtime).RemoveSubStepForce(this);

    /// <summary>The roll and pitch control, once per physics sub-step on the body's current state. Each spring
    /// and damper is integrated implicitly (the damping and stiffness act on the rate at the end of the sub-step),
    /// so no tuning can make it overshoot: a stiffer damper only brings the rate to rest sooner.</summary>
    void IPhysicsSubStepForce.ApplySubStep(float h)
    {
        var b = body;
        if (hold == BodyHold.None || !b.IsAlive() || b.IsKinematic || b.IsSleeping || !IsActiveAndEnabled) return;
        var rot = b.SimulatedRotation;
        var w = b.AngularVelocity;
        var fwd = Vector3.Transform(Vec.Forward, rot);
        // Positive roll is to the right: a negative turn about the heading.
        var rollAxis = -fwd;
        float rollRate = Vector3.Dot(w, rollAxis);
        switch (hold)
        {
            case BodyHold.Lean:
                float lean = MotorbikeDynamics.CurrentLean(rot);
                float spring = LeanSpring * (leanTarget - lean) * Mathf.Deg2Rad;
                Drive(b, rollAxis, rollRate, spring, MathF.Max(0f, LeanSpring), MathF.Max(0f, LeanDamper), h);
                break;
            case BodyHold.OneWheel:
                Drive(b, rollAxis, rollRate, 0f, 0f, MathF.Max(0f, LeanDamper), h);
                break;
            case BodyHold.Air:
                DampSpin(b, w, AirSpinDamper, h);
                break;
            case BodyHold.Crash:
                DampSpin(b, w, AirSpinDamper * 0.5f, h);
                break;
        }
        if (wheelie) HoldWheelie(b, rot, h);
    }

    // Nose-up pitch control of a wheelie on top of the balance: a critically damped spring to a little below the
    // largest angle while asked for, else a descent whose speed shrinks with the angle, so the front comes down
    // softly.
    private void HoldWheelie(Rigidbody b, Quaternion rot, float h)
    {
        float pitch = MotorbikeDynamics.CurrentPitch(rot) - roadSlope;
        // Nose up is a negative turn about the bike's right axis.
        var axis = -Vector3.Transform(Vec.Right, rot);
        float rate = Vector3.Dot(b.AngularVelocity, axis);
        float w = MathF.Max(0.5f, WheelieResponse);
        float damper = 2f * wheelieInertia * w;
        float limit = MathF.Max(0f, WheelieTorque);
        if (wheelieWanted)
        {
            float stiffness = wheelieInertia * w * w;
            float spring = stiffness * (MathF.Max(0f, MaxWheelieAngle - 2f) - pitch) * Mathf.Deg2Rad;
            if (MathF.Abs(spring) > limit) { spring = MathF.CopySign(limit, spring); stiffness = 0f; }
            Drive(b, axis, rate, wheelieBalance + spring, stiffness, damper, h);
        }
        else
        {
            float descent = -(4f + 1.2f * MathF.Max(0f, pitch)) * Mathf.Deg2Rad;
            float push = Mathf.Clamp(damper * descent, -limit, limit);
            // Once the front tyre touches, its spring takes the weight over from the balance.
            float balance = wheelieBalance * Mathf.Clamp01(1f - frontShare / FrontLandedShare);
            Drive(b, axis, rate, balance + push, 0f, damper, h);
        }
    }

    /// <summary>One implicit step of a spring-damper about a world axis: <paramref name="torque"/> is the spring's
    /// torque now, <paramref name="stiffness"/> its rate (N·m per radian), <paramref name="damper"/> the damping of
    /// <paramref name="rate"/> (rad/s about the axis). The new rate solves I (w1 - w0) = h (torque - stiffness h w1 - damper w1).</summary>
    private static void Drive(Rigidbody b, Vector3 axis, float rate, float torque, float stiffness, float damper, float h)
    {
        if (!float.IsFinite(torque) || !float.IsFinite(rate)) return;
        float inertia = b.InertiaAbout(axis);
        float next = (inertia * rate + h * torque) / (inertia + h * damper + h * h * stiffness);
        float impulse = inertia * (next - rate);
        if (impulse != 0f) b.AddTorque(axis * impulse, ForceMode.Impulse);
    }

    private static void DampSpin(Rigidbody b, Vector3 w, float damper, float h)
    {
        float rate = w.Length();
        if (rate < 1e-5f || damper <= 0f) return;
        Drive(b, w / rate, rate, 0f, 0f, damper, h);
    }

    protected internal override void LateUpdate()
    {
        if (steeringPivot.IsAlive())
        {
            if (!pivotCaptured) { steerPivotRest = steeringPivot.LocalRotation; pivotCaptured = true; }
            steeringPivot.LocalRotation = steerPivotRest * Vec.Euler(0f, steerAngle, 0f);
        }
        PoseWheel(FrontWheel, frontWheelVisual);
        PoseWheel(RearWheel, rearWheelVisual);
    }

    private static void PoseWheel(WheelCollider? wheel, Transform? visual)
    {
        if (!wheel.IsAlive() || !visual.IsAlive()) return;
        wheel.GetWorldPose(out var pos, out var rot);
        visual.SetPositionAndRotation(pos, rot);
    }
}
