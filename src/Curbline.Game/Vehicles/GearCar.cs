using Curbline.Platform;

namespace Curbline.Game;

/// <summary>What the player car and the AI cars share: front-wheel drive through an automatic gearbox
/// (<see cref="GearDrivetrain"/>), front-wheel steering and an engine loop whose pitch follows the engine.
/// A car without both front wheels or a usable gear table warns once and does not drive.</summary>
public abstract class GearCar : Behaviour
{
    public WheelCollider? FrontLeftWheel;
    public WheelCollider? FrontRightWheel;
    public float[] GearRatio = [];
    public int CurrentGear;
    public float EngineTorque;
    public float MaxEngineRPM = 3000f;
    public float MinEngineRPM = 1000f;
    private float EngineRPM;
    private bool warned;

    private protected GearCar(float engineTorque) => EngineTorque = engineTorque;

    /// <summary>The engine speed of the last drive step.</summary>
    internal float EngineSpeed => EngineRPM;

    /// <summary>One drive step: engine speed from the front wheels, the gear, the engine pitch, the wheels'
    /// torque for <paramref name="throttle"/> and the front wheels' <paramref name="steerAngle"/>. False, with
    /// nothing driven, when the car cannot drive.</summary>
    private protected bool Drive(float throttle, float steerAngle)
    {
        if (!Ready()) return false;
        EngineRPM = GearDrivetrain.EngineSpeed(FrontLeftWheel!.Rpm, FrontRightWheel!.Rpm, GearRatio[CurrentGear]);
        ShiftGears();
        GearDrivetrain.SetPitch(GetComponent<AudioSource>(), EngineRPM, MaxEngineRPM);
        float torque = GearDrivetrain.WheelTorque(EngineTorque, GearRatio[CurrentGear], throttle);
        FrontLeftWheel.MotorTorque = torque;
        FrontRightWheel.MotorTorque = torque;
        FrontLeftWheel.SteerAngle = steerAngle;
        FrontRightWheel.SteerAngle = steerAngle;
        return true;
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
            Log.Warning($"{GetType().Name} on {Name} needs both front wheels and a gear table without zeros; it does not drive.", this);
        }
        return false;
    }
}
