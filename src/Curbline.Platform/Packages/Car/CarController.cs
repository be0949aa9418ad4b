using System.Numerics;

namespace Curbline.Platform;

/// <summary>Which wheels the engine drives.</summary>
public enum CarDriveType { FrontWheels, RearWheels, AllWheels }

/// <summary>Drives a four-wheeled car: a rigid body on the root with four physics wheels on child objects.
/// The engine must be started before the car pulls (<see cref="StartEngine"/>); an automatic gearbox with
/// reverse from a standstill; traction control and anti-lock brakes keep the tyres inside their grip; the
/// steering narrows with speed so a full lock never asks the front tyres for more than they hold; anti-roll
/// bars, a little downforce and air drag.
///
/// Inputs, all summed: the "Vertical" axis (up throttle, down brake, held at a standstill it reverses),
/// "Horizontal" steers, Space is the handbrake; the fields <see cref="ThrottleInput"/>,
/// <see cref="BrakeInput"/>, <see cref="SteerInput"/>, <see cref="HandbrakeInput"/>; the on-screen inputs
/// handed over by <see cref="SetOnScreenInputs"/> (gas, brake, left, right, handbrake); and, when switched
/// on, steering by tilt (<see cref="UseAccelerometer"/>) or by the on-screen wheel (<see cref="UseSteeringWheel"/>).</summary>
public sealed class CarController : Behaviour
{
    // --- configuration ---------------------------------------------------------------------------
    /// <summary>The physics wheels; found among the children by position when empty.</summary>
    public WheelCollider? FrontLeftWheel;
    public WheelCollider? FrontRightWheel;
    public WheelCollider? RearLeftWheel;
    public WheelCollider? RearRightWheel;
    public CarDriveType DriveType = CarDriveType.RearWheels;

    /// <summary>Set the rigid body's mass and centre of mass from the two fields below when the car wakes.</summary>
    public bool ConfigureBody = true;
    public float BodyMass = 1200f;
    /// <summary>Centre of mass in the root's space; low keeps the car on its wheels.</summary>
    public Vector3 CenterOfMassOffset = new(0f, 0.35f, 0.1f);

    /// <summary>Peak engine torque at the crank, N·m.</summary>
    public float EngineTorque = 260f;
    public float IdleRpm = 900f;
    public float MaxRpm = 6800f;
    public float ShiftUpRpm = 6100f;
    public float ShiftDownRpm = 2600f;
    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] GearRatios = { 3.3f, 2.1f, 1.5f, 1.15f, 0.92f };
    public float ReverseRatio = 3.2f;
    public float FinalDrive = 3.6f;
    /// <summary>Seconds the clutch is open during a gear change.</summary>
    public float ShiftTime = 0.25f;
    /// <summary>Top speed in km/h forwards and backwards.</summary>
    public float TopSpeed = 180f;
    public float ReverseTopSpeed = 25f;

    /// <summary>Full brake torque of one wheel, N·m; <see cref="BrakeBias"/> of it goes to the front axle's share.</summary>
    public float BrakeTorque = 2500f;
    public float BrakeBias = 0.6f;
    public float HandbrakeTorque = 4000f;
    /// <summary>Engine braking torque at the wheels with the throttle shut, as a share of the engine torque.</summary>
    public float EngineBraking = 0.15f;

    /// <summary>Steer angle at a standstill, degrees.</summary>
    public float MaxSteerAngle = 34f;
    /// <summary>Share of the tyres' grip a full-lock turn may use at speed; the steer angle shrinks to keep it.</summary>
    public float CorneringGrip = 0.8f;
    /// <summary>How fast the steering follows the input, full lock per second.</summary>
    public float SteerSpeed = 3f;
    /// <summary>Grip of the tyres as a share of their load: drive and brake torque are held under it.</summary>
    public float TractionLimit = 1f;
    public bool TractionControl = true;
    public bool AntiLockBrakes = true;
    /// <summary>Anti-roll bar stiffness per axle, N per unit of travel difference.</summary>
    public float AntiRoll = 7000f;
    /// <summary>Downforce and air drag, N per (m/s)².</summary>
    public float Downforce = 1.2f;
    public float AirDrag = 0.38f;

    /// <summary>The engine sound; it plays while the engine runs, its pitch following the rpm.</summary>
    public AudioSource? EngineSound;
    public float MinEnginePitch = 0.7f;
    public float MaxEnginePitch = 2f;
    public bool EngineRunningAtStart;

    // --- inputs ----------------------------------------------------------------------------------
    /// <summary>Direct inputs: throttle 0..1, brake 0..1, steer -1..1, handbrake 0..1.</summary>
    public float ThrottleInput;
    public float BrakeInput;
    public float SteerInput;
    public float HandbrakeInput;
    /// <summary>When false the car ignores the player and holds its brakes.</summary>
    public bool InputEnabled = true;
    /// <summary>Steer by tilting the device.</summary>
    public bool UseAccelerometer;
    /// <summary>Steer with the on-screen wheel <see cref="SteeringWheel"/>.</summary>
    public bool UseSteeringWheel;
    public CarSteeringWheel? SteeringWheel;

    /// <summary>Order of the on-screen inputs handed to <see cref="SetOnScreenInputs"/>.</summary>
    public const int GasInput = 0, BrakePedalInput = 1, LeftInput = 2, RightInput = 3, HandbrakeButtonInput = 4;

    // --- state -----------------------------------------------------------------------------------
    private readonly CarControllerInput?[] onScreen = new CarControllerInput?[5];
    private Rigidbody? body;
    private bool engineRunning;
    private int gear = 1;
    private float shiftTimer;
    private float engineRpm;
    private float steerAngle;
    private bool warnedWheels;

    /// <summary>True while the engine runs; only then does the throttle pull.</summary>
    public bool EngineRunning => engineRunning;
    /// <summary>1 and above forward gears, -1 reverse.</summary>
    public int CurrentGear => gear;
    public float EngineRpm => engineRunning ? engineRpm : 0f;
    /// <summary>Road speed in km/h either way, and signed along the car's heading.</summary>
    public float Speed { get; private set; }
    public float ForwardSpeed { get; private set; }
    /// <summary>True while at least one wheel touches the ground.</summary>
    public bool IsGrounded { get; private set; }
    /// <summary>Steering -1..1 and the front wheels' mean steer angle.</summary>
    public float Steer { get; private set; }
    public float SteerAngle => steerAngle;
    /// <summary>The pedals as the car applied them in the last step.</summary>
    public float Throttle { get; private set; }
    public float Brake { get; private set; }
    public bool Reversing => gear < 0;
    public Rigidbody? Body => body;

    /// <summary>The on-screen inputs in use (gas, brake, left, right, handbrake; null where none).</summary>
    public IReadOnlyList<CarControllerInput?> OnScreenInputs => onScreen;

    public float Wheelbase
    {
        get
        {
            if (!FrontLeftWheel.IsAlive() || !RearLeftWheel.IsAlive()) return 2.6f;
            return MathF.Max(0.5f, MathF.Abs(Local(FrontLeftWheel!).Z - Local(RearLeftWheel!).Z));
        }
    }

    public float Track
    {
        get
        {
            if (!FrontLeftWheel.IsAlive() || !FrontRightWheel.IsAlive()) return 1.5f;
            return MathF.Max(0.3f, MathF.Abs(Local(FrontLeftWheel!).X - Local(FrontRightWheel!).X));
        }
    }

    private Vector3 Local(WheelCollider w) => Transform.InverseTransformPoint(w.Transform.TransformPoint(w.Center));

    // --- operations ------------------------------------------------------------------------------
    public void StartEngine()
    {
        if (engineRunning) return;
        engineRunning = true;
        engineRpm = IdleRpm;
        if (gear == 0) gear = 1;
        if (EngineSound.IsAlive())
        {
            EngineSound.Loop = true;
            EngineSound.Pitch = MinEnginePitch;
            EngineSound.Play();
        }
    }

    public void StopEngine()
    {
        if (!engineRunning) return;
        engineRunning = false;
        engineRpm = 0f;
        if (EngineSound.IsAlive()) EngineSound.Stop();
    }

    /// <summary>The engine button: starts a stopped engine, stops a running one.</summary>
    public void KillOrStartEngine()
    {
        if (engineRunning) StopEngine();
        else StartEngine();
    }

    /// <summary>Takes the on-screen inputs in the order gas, brake, left, right, handbrake. Missing ones
    /// (a shorter list or null entries) leave that input to the keyboard.</summary>
    public void SetOnScreenInputs(IReadOnlyList<CarControllerInput?> inputs)
    {
        ArgumentNullException.ThrowIfNull(inputs);
        if (inputs.Count != onScreen.Length)
            Log.Warning($"CarController on {Name}: {inputs.Count} on-screen inputs given, {onScreen.Length} expected (gas, brake, left, right, handbrake).");
        for (int i = 0; i < onScreen.Length; i++) onScreen[i] = i < inputs.Count ? inputs[i] : null;
    }

    /// <summary>Shows the on-screen controls the steering mode needs: the left and right buttons unless the
    /// car steers by tilt or by the wheel, the wheel only when it steers by it.</summary>
    public void RefreshOnScreenControls()
    {
        bool buttons = !UseAccelerometer && !UseSteeringWheel;
        SetShown(onScreen[LeftInput], buttons);
        SetShown(onScreen[RightInput], buttons);
        if (SteeringWheel.IsAlive()) SteeringWheel.GameObject.SetActive(UseSteeringWheel);
        else if (UseSteeringWheel) Log.Warning($"CarController on {Name}: steering by wheel without an on-screen wheel; the keyboard steers.");
    }

    private static void SetShown(Component? c, bool on)
    {
        if (c.IsAlive()) c.GameObject.SetActive(on);
    }

    // --- simulation ------------------------------------------------------------------------------
    protected internal override void Awake()
    {
        body = GetComponent<Rigidbody>();
        FindWheels();
        if (body.IsAlive() && ConfigureBody)
        {
            body.Mass = BodyMass;
            body.CenterOfMass = CenterOfMassOffset;
        }
        if (EngineRunningAtStart) StartEngine();
    }

    private void FindWheels()
    {
        if (FrontLeftWheel.IsAlive() && FrontRightWheel.IsAlive() && RearLeftWheel.IsAlive() && RearRightWheel.IsAlive()) return;
        var wheels = GetComponentsInChildren<WheelCollider>(includeInactive: true);
        if (wheels.Length < 4) return;
        var byZ = wheels.OrderByDescending(w => Transform.InverseTransformPoint(w.Transform.Position).Z).ToArray();
        var front = byZ.Take(2).OrderBy(w => Transform.InverseTransformPoint(w.Transform.Position).X).ToArray();
        var rear = byZ.Skip(byZ.Length - 2).OrderBy(w => Transform.InverseTransformPoint(w.Transform.Position).X).ToArray();
        FrontLeftWheel ??= front[0];
        FrontRightWheel ??= front[1];
        RearLeftWheel ??= rear[0];
        RearRightWheel ??= rear[1];
    }

    private bool Ready()
    {
        if (body.IsAlive() && FrontLeftWheel.IsAlive() && FrontRightWheel.IsAlive() && RearLeftWheel.IsAlive() && RearRightWheel.IsAlive()
            && GearRatios is { Length: > 0 })
            return true;
        if (!warnedWheels)
        {
            warnedWheels = true;
            Log.Warning($"CarController on {Name} needs a rigid body, four wheels and at least one gear; it does not drive.");
        }
        return false;
    }

    private WheelCollider[] Wheels => [FrontLeftWheel!, FrontRightWheel!, RearLeftWheel!, RearRightWheel!];

    private bool Driven(int index) => DriveType switch
    {
        CarDriveType.FrontWheels => index < 2,
        CarDriveType.RearWheels => index >= 2,
        _ => true,
    };

    private int DrivenCount => DriveType == CarDriveType.AllWheels ? 4 : 2;

    protected internal override void FixedUpdate()
    {
        if (!Ready()) return;
        float dt = Time.FixedDeltaTime;
        var t = Transform;
        var velocity = body!.Velocity;
        float forward = Vector3.Dot(velocity, t.Forward);
        ForwardSpeed = forward * 3.6f;
        Speed = MathF.Abs(ForwardSpeed);
        var wheels = Wheels;
        IsGrounded = Array.Exists(wheels, w => w.IsGrounded);

        ReadInputs(out float throttlePedal, out float brakePedal, out float steerIn, out float handbrake);
        Steer = steerIn;

        // Automatic box: reverse is engaged from a near standstill with the brake held, forward again with the throttle.
        // Without the player's inputs the car only holds its brakes.
        if (InputEnabled && gear > 0 && brakePedal > 0.1f && throttlePedal < 0.1f && forward < 0.5f) gear = -1;
        else if (InputEnabled && gear < 0 && throttlePedal > 0.1f && brakePedal < 0.1f && forward > -0.5f) gear = 1;
        float drive = !InputEnabled ? 0f : gear > 0 ? throttlePedal : brakePedal;
        float brake = !InputEnabled ? 1f : gear > 0 ? brakePedal : throttlePedal;
        if (!engineRunning) drive = 0f;

        UpdateEngine(wheels, forward, drive, dt);
        ApplySteering(wheels, steerIn, MathF.Abs(forward), dt);
        ApplyWheelTorques(wheels, drive, brake, handbrake, forward);
        ApplyBodyForces(wheels, velocity);
        Throttle = drive;
        Brake = brake;

        if (EngineSound.IsAlive() && engineRunning)
            EngineSound.Pitch = Mathf.Lerp(MinEnginePitch, MaxEnginePitch, (engineRpm - IdleRpm) / MathF.Max(1f, MaxRpm - IdleRpm));
    }

    private void ReadInputs(out float throttle, out float brake, out float steer, out float handbrake)
    {
        if (!InputEnabled)
        {
            throttle = 0f;
            brake = 1f;
            steer = 0f;
            handbrake = 0f;
            return;
        }
        float vertical = Input.GetAxis("Vertical");
        throttle = MathF.Max(MathF.Max(vertical, 0f), MathF.Max(ThrottleInput, Value(GasInput)));
        brake = MathF.Max(MathF.Max(-vertical, 0f), MathF.Max(BrakeInput, Value(BrakePedalInput)));
        handbrake = MathF.Max(HandbrakeInput, Value(HandbrakeButtonInput));
        if (Input.GetAction(InputAction.RearBrake)) handbrake = 1f;

        float screen;
        if (UseAccelerometer) screen = Input.Tilt;
        else if (UseSteeringWheel && SteeringWheel.IsAlive()) screen = SteeringWheel.Value;
        else screen = Value(RightInput) - Value(LeftInput);
        steer = Mathf.Clamp(screen + SteerInput + Input.GetAxis("Horizontal"), -1f, 1f);
        throttle = Mathf.Clamp01(throttle);
        brake = Mathf.Clamp01(brake);
        handbrake = Mathf.Clamp01(handbrake);
    }

    private float Value(int slot) => onScreen[slot] is { } input && input.IsAlive() ? input.Value : 0f;

    private float Ratio => gear < 0 ? -ReverseRatio : GearRatios[Math.Clamp(gear, 1, GearRatios.Length) - 1];

    private void UpdateEngine(WheelCollider[] wheels, float forward, float drive, float dt)
    {
        if (!engineRunning)
        {
            engineRpm = 0f;
            return;
        }
        float wheelRpm = 0f;
        for (int i = 0; i < 4; i++) if (Driven(i)) wheelRpm += wheels[i].Rpm;
        wheelRpm /= DrivenCount;
        float fromWheels = MathF.Abs(wheelRpm * Ratio * FinalDrive);
        // Gear changes follow the road speed, so a spinning wheel never shifts the box up.
        float roadRpm = MathF.Abs(forward) / MathF.Max(0.05f, wheels[3].Radius) * (60f / (2f * MathF.PI));
        float fromRoad = roadRpm * MathF.Abs(Ratio) * FinalDrive;
        // Below the idle speed the clutch slips: the engine holds its idle, revving up as the throttle opens.
        float floor = IdleRpm + drive * (ShiftDownRpm - IdleRpm) * 0.6f;
        float target = MathF.Max(fromWheels, floor);
        engineRpm = Mathf.MoveTowards(engineRpm, MathF.Min(target, MaxRpm), 12000f * dt);

        if (shiftTimer > 0f)
        {
            shiftTimer -= dt;
            return;
        }
        if (gear <= 0) return;
        if (fromRoad > ShiftUpRpm && gear < GearRatios.Length && forward > 0f)
        {
            gear++;
            shiftTimer = ShiftTime;
        }
        else if (fromRoad < ShiftDownRpm && gear > 1)
        {
            // Only drop a gear if the lower one stays under the change-up speed.
            float lower = fromRoad / GearRatios[gear - 1] * GearRatios[gear - 2];
            if (lower < ShiftUpRpm * 0.95f)
            {
                gear--;
                shiftTimer = ShiftTime * 0.5f;
            }
        }
    }

    /// <summary>Engine torque at <paramref name="rpm"/>: a broad curve peaking at two thirds of the rev range.</summary>
    internal float TorqueAt(float rpm)
    {
        if (rpm >= MaxRpm) return 0f;
        float x = rpm / MaxRpm - 0.66f;
        return EngineTorque * MathF.Max(0.55f, 1f - 1.2f * x * x);
    }

    private void ApplySteering(WheelCollider[] wheels, float steerIn, float speed, float dt)
    {
        float wheelbase = Wheelbase;
        float limit = MaxSteerAngle;
        if (speed > 1f)
        {
            // The lock whose turn at this speed asks for the cornering share of the grip.
            float grip = CorneringGrip * TractionLimit * 9.81f;
            limit = MathF.Min(limit, MathF.Atan(wheelbase * grip / (speed * speed)) * Mathf.Rad2Deg);
        }
        float target = steerIn * limit;
        steerAngle = Mathf.MoveTowards(steerAngle, target, SteerSpeed * MaxSteerAngle * dt);
        // Ackermann: the inner wheel turns tighter about the same centre.
        float a = MathF.Abs(steerAngle) * Mathf.Deg2Rad;
        float inner = steerAngle, outer = steerAngle;
        if (a > 0.001f)
        {
            float radius = wheelbase / MathF.Tan(a);
            float half = Track / 2f;
            inner = MathF.Sign(steerAngle) * MathF.Atan(wheelbase / MathF.Max(0.1f, radius - half)) * Mathf.Rad2Deg;
            outer = MathF.Sign(steerAngle) * MathF.Atan(wheelbase / (radius + half)) * Mathf.Rad2Deg;
        }
        bool right = steerAngle > 0f;
        wheels[0].SteerAngle = right ? outer : inner;
        wheels[1].SteerAngle = right ? inner : outer;
        wheels[2].SteerAngle = 0f;
        wheels[3].SteerAngle = 0f;
    }

    private void ApplyWheelTorques(WheelCollider[] wheels, float drive, float brake, float handbrake, float forward)
    {
        float speedKmh = MathF.Abs(forward) * 3.6f;
        float limitSpeed = gear < 0 ? ReverseTopSpeed : TopSpeed;
        float engineOut = 0f;
        if (engineRunning && shiftTimer <= 0f && speedKmh < limitSpeed)
            engineOut = TorqueAt(engineRpm) * drive;
        float total = engineOut * Ratio * FinalDrive;
        float perWheel = total / DrivenCount;
        // With the throttle shut the engine drags the car down gently.
        float dragTorque = engineRunning && drive < 0.05f && gear > 0 ? EngineBraking * EngineTorque * MathF.Abs(Ratio) * FinalDrive / DrivenCount : 0f;

        for (int i = 0; i < 4; i++)
        {
            var w = wheels[i];
            float load = w.GetGroundHit(out var hit) ? MathF.Max(0f, hit.Force) : 0f;
            float gripTorque = TractionLimit * load * w.Radius;
            float motor = Driven(i) ? perWheel : 0f;
            if (TractionControl)
            {
                // Keep under the peak of the grip curve, and back off hard once the wheel spins: past the peak the
                // tyre grips less and would spin up for good.
                float cap = gripTorque * 0.85f;
                float spin = w.Rpm * (2f * MathF.PI / 60f) * w.Radius - forward;
                if (spin * MathF.Sign(motor) > 0.3f + 0.15f * MathF.Abs(forward)) cap *= 0.3f;
                if (MathF.Abs(motor) > cap) motor = MathF.Sign(motor) * cap;
            }
            w.MotorTorque = motor;

            float share = i < 2 ? BrakeBias : 1f - BrakeBias;
            float b = brake * BrakeTorque * share * 2f;
            if (AntiLockBrakes && forward * forward > 1f && b > gripTorque) b = gripTorque;
            if (Driven(i) && dragTorque > 0f && MathF.Abs(forward) > 1f) b += MathF.Min(dragTorque, gripTorque * 0.3f);
            if (i >= 2 && handbrake > 0f) b = MathF.Max(b, handbrake * HandbrakeTorque);
            // Without a running engine and pedals a stopped car stays parked.
            if (!engineRunning && drive == 0f && MathF.Abs(forward) < 0.3f && brake == 0f) b = MathF.Max(b, 300f);
            w.BrakeTorque = b;
        }
    }

    private void ApplyBodyForces(WheelCollider[] wheels, Vector3 velocity)
    {
        AntiRollBar(wheels[0], wheels[1]);
        AntiRollBar(wheels[2], wheels[3]);
        float v2 = velocity.LengthSquared();
        if (IsGrounded && Downforce > 0f) body!.AddForce(-Transform.Up * (Downforce * v2));
        if (AirDrag > 0f && v2 > 0.01f) body!.AddForce(-velocity * (MathF.Sqrt(v2) * AirDrag));
    }

    private void AntiRollBar(WheelCollider left, WheelCollider right)
    {
        if (AntiRoll <= 0f) return;
        bool groundedL = left.GetGroundHit(out var hitL);
        bool groundedR = right.GetGroundHit(out var hitR);
        float travelL = groundedL ? Travel(left, hitL) : 1f;
        float travelR = groundedR ? Travel(right, hitR) : 1f;
        float force = (travelL - travelR) * AntiRoll;
        if (groundedL) body!.AddForceAtPosition(left.Transform.Up * -force, left.Transform.Position);
        if (groundedR) body!.AddForceAtPosition(right.Transform.Up * force, right.Transform.Position);
    }

    private static float Travel(WheelCollider wheel, WheelHit hit)
    {
        float drop = -wheel.Transform.InverseTransformPoint(hit.Point).Y - wheel.Radius;
        return wheel.SuspensionDistance > 0f ? drop / wheel.SuspensionDistance : 1f;
    }
}
