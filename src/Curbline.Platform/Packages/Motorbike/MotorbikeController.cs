using System.Numerics;

namespace Curbline.Platform;

/// <summary>Drives a motorbike: a rigid body on the root with a front and a rear physics wheel on child
/// objects. Automatic gears (reverse from a standstill), throttle, front and rear brake, lean into turns,
/// self-righting while both wheels are on the ground, wheelies on hard throttle at low speed. While
/// <see cref="Crashed"/> is set the throttle is cut and the bike is left to fall over.</summary>
public sealed class MotorbikeController : Behaviour
{
    // --- configuration ---------------------------------------------------------------------------
    /// <summary>The part the rider sits on; the root when empty.</summary>
    public Transform? mainBody;
    /// <summary>Steered part (fork and handlebars), turned about its local up axis by the steer angle.</summary>
    public Transform? steeringPivot;
    /// <summary>Visual wheel objects posed from the physics wheels each frame (optional).</summary>
    public Transform? frontWheelVisual;
    public Transform? rearWheelVisual;

    public float BodyMass = 220f;
    /// <summary>Centre of mass in the root's space; low and between the wheels keeps the bike stable.</summary>
    public Vector3 CenterOfMassOffset = new(0f, 0.35f, 0f);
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
    /// <summary>Gear ratios, first gear first; the final drive multiplies them.</summary>
    public float[] GearRatios = { 2.8f, 2.0f, 1.55f, 1.25f, 1.05f, 0.9f };
    public float FinalDrive = 3.2f;
    public float ReverseRatio = 2.8f;
    /// <summary>Seconds the clutch is open during a gear change.</summary>
    public float ShiftTime = 0.25f;
    /// <summary>Shift-power charge gained per second while the engine pulls (full is 100).</summary>
    public float ShiftPowerRate = 60f;
    public float FrontBrakeTorque = 1600f;
    public float RearBrakeTorque = 900f;
    /// <summary>Steer angle in degrees at a standstill; it shrinks with speed so the lean stays within MaxLean.</summary>
    public float MaxSteerAngle = 32f;
    /// <summary>Largest lean in degrees while ridden.</summary>
    public float MaxLean = 45f;
    /// <summary>Spring (N·m per radian) and damper (N·m·s per radian) of the upright/lean controller.</summary>
    public float LeanSpring = 9000f;
    public float LeanDamper = 1400f;
    /// <summary>Nose-up torque (N·m) of a wheelie at full throttle below WheelieSpeed km/h.</summary>
    public float WheelieTorque = 600f;
    public float WheelieSpeed = 40f;
    /// <summary>Largest wheelie pitch in degrees before the torque backs off.</summary>
    public float MaxWheelieAngle = 35f;
    /// <summary>Steering smoothing: how fast the steer value follows the input, per second.</summary>
    public float SteerSpeed = 3f;
    /// <summary>Air drag coefficient (N per (m/s)²).</summary>
    public float AirDrag = 0.35f;

    // --- state the game reads ------------------------------------------------------------------
    [SerializeField] private int controlMode;
    private bool crashed;

    /// <summary>Rpm and speed of the bike that stepped last (the active bike), for 3D gauges.</summary>
    public static float LastRpm { get; private set; }
    public static float LastSpeed { get; private set; }

    /// <summary>1 and above forward gears; 0 and below reverse or neutral.</summary>
    public int CurrentGear { get; private set; } = 1;
    /// <summary>Road speed in km/h (positive forward and backward).</summary>
    public float Speed { get; private set; }
    public float MotorRpm { get; private set; }
    /// <summary>Charge 0..100 that builds while the engine pulls and empties at a gear change.</summary>
    public float ShiftPower { get; private set; }
    public bool IsGrounded { get; private set; }
    /// <summary>Current steering, -1 (left) to 1 (right).</summary>
    public float Steer { get; private set; }
    public Transform MainBody => mainBody.IsAlive() ? mainBody! : Transform;

    /// <summary>Set by the rider on a crash; cuts the throttle and lets the bike fall.</summary>
    public bool Crashed
    {
        get => crashed;
        set => crashed = value;
    }

    /// <summary>0 keyboard/gamepad, 1 simple on-screen buttons, 2 tilt.</summary>
    public int ControlMode
    {
        get => controlMode;
        set => controlMode = value is >= 0 and <= 2 ? value : 0;
    }

    /// <summary>On-screen inputs used in control modes 1 and 2: throttle 0..1, brake 0..1, steer -1..1.</summary>
    public float ThrottleInput;
    public float BrakeInput;
    public float SteerInput;
    /// <summary>When false the bike ignores the player (cut-scenes, menus) and brakes gently.</summary>
    public bool InputEnabled = true;
}
