using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A four-wheeled car the player drives with the "Vertical" and "Horizontal" axes: front-wheel drive
/// through an automatic gearbox, front-wheel steering, and an engine loop whose pitch follows the engine.</summary>
public class PlayerCar : Behaviour
{
    public WheelCollider? FrontLeftWheel;
    public WheelCollider? FrontRightWheel;
    public float[] GearRatio = [];
    public int CurrentGear;
    public float EngineTorque = 230f;
    public float MaxEngineRPM = 3000f;
    public float MinEngineRPM = 1000f;
    private float EngineRPM;

    private bool warned;

    /// <summary>The engine speed of the last frame.</summary>
    internal float EngineSpeed => EngineRPM;

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body is null) return;
        // A lower and slightly forward centre of mass keeps the car on its wheels in turns.
        body.CenterOfMass += new Vector3(0f, -1f, 0.25f);
    }

    protected override void Update()
    {
        if (!Ready()) return;
        EngineRPM = GearDrivetrain.EngineSpeed(FrontLeftWheel!.Rpm, FrontRightWheel!.Rpm, GearRatio[CurrentGear]);
        ShiftGears();
        GearDrivetrain.SetPitch(GetComponent<AudioSource>(), EngineRPM, MaxEngineRPM);
        float torque = GearDrivetrain.WheelTorque(EngineTorque, GearRatio[CurrentGear], Input.GetAxis("Vertical"));
        FrontLeftWheel.MotorTorque = torque;
        FrontRightWheel.MotorTorque = torque;
        float steer = Input.GetAxis("Horizontal") * 10f;
        FrontLeftWheel.SteerAngle = steer;
        FrontRightWheel.SteerAngle = steer;
    }

    public void ShiftGears()
    {
        if (!Ready()) return;
        CurrentGear = GearDrivetrain.SelectGear(GearRatio, CurrentGear, EngineRPM, FrontLeftWheel!.Rpm, MinEngineRPM, MaxEngineRPM);
    }

    private bool Ready()
    {
        if (FrontLeftWheel.IsAlive() && FrontRightWheel.IsAlive() && GearDrivetrain.Usable(GearRatio) && CurrentGear >= 0 && CurrentGear < GearRatio.Length)
            return true;
        if (!warned)
        {
            warned = true;
            Log.Warning($"PlayerCar on {Name} needs both front wheels and a gear table without zeros; it does not drive.", this);
        }
        return false;
    }
}
