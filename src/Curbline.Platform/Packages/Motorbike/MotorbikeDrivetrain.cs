namespace Curbline.Platform;

/// <summary>Settings of a motorbike's engine and automatic gearbox.</summary>
public sealed class DrivetrainSettings
{
    public float TopSpeed = 160f;          // km/h, reached in top gear at MaxRpm
    public float ReverseTopSpeed = 12f;    // km/h
    public float EngineTorque = 900f;      // N·m at the rear wheel in first gear, at peak of the curve
    public float IdleRpm = 1000f;
    public float MaxRpm = 9000f;
    public float ShiftUpRpm = 8000f;
    public float ShiftDownRpm = 3500f;
    /// <summary>Relative ratios, first gear first; gear g tops out at TopSpeed × last / ratio[g].</summary>
    public float[] GearRatios = { 2.8f, 2.0f, 1.55f, 1.25f, 1.05f, 0.9f };
    public float ShiftTime = 0.25f;
    public float ShiftPowerRate = 60f;     // per second at full throttle
    public float FrontBrakeTorque = 1600f;
    public float RearBrakeTorque = 900f;
    /// <summary>Seconds of braking at a standstill before reverse engages.</summary>
    public float ReverseDelay = 0.3f;
}

/// <summary>What the drivetrain asks of the wheels for one physics step.</summary>
public readonly record struct DriveOutput(float RearMotorTorque, float FrontBrakeTorque, float RearBrakeTorque);

/// <summary>The engine and automatic gearbox of a motorbike, free of physics so it can be reasoned about on its
/// own: gear choice (reverse engages from a standstill while braking), engine rpm from road speed and gear, a
/// torque curve with a rev limiter, the shift-power charge, and the split of braking between the wheels.</summary>
public sealed class MotorbikeDrivetrain
{
    /// <summary>The reverse gear's number.</summary>
    public const int Reverse = -1;

    /// <summary>Below this road speed (km/h) the bike counts as standing still.</summary>
    public const float StandstillSpeed = 2f;

    private readonly DrivetrainSettings s;
    private float shiftTimer;
    private float standstillBrakeTime;

    public MotorbikeDrivetrain(DrivetrainSettings settings)
    {
        s = settings;
        Rpm = s.IdleRpm;
    }

    public int Gear { get; private set; } = 1;
    public float Rpm { get; private set; }
    public float ShiftPower { get; private set; }
    public bool Shifting => shiftTimer > 0f;
    public int GearCount => Math.Max(1, s.GearRatios?.Length ?? 0);

    /// <summary>Road speed (km/h) at which gear <paramref name="gear"/> reaches MaxRpm.</summary>
    public float GearTopSpeed(int gear)
    {
        if (gear < 1) return Math.Max(1f, s.ReverseTopSpeed);
        var r = s.GearRatios;
        if (r is null || r.Length == 0) return Math.Max(1f, s.TopSpeed);
        int g = Math.Clamp(gear, 1, r.Length) - 1;
        float last = r[^1] > 0 ? r[^1] : 1f;
        float ratio = r[g] > 0 ? r[g] : last;
        return Math.Max(1f, s.TopSpeed * last / ratio);
    }

    /// <summary>Engine rpm the road speed turns the engine at in a gear (clutch closed).</summary>
    public float RpmAtSpeed(int gear, float speedKmh) =>
        s.IdleRpm + (s.MaxRpm - s.IdleRpm) * Math.Abs(speedKmh) / GearTopSpeed(gear);

    /// <summary>Share 0..1 of peak torque at an rpm: rising to a peak at two-thirds of MaxRpm, falling after it,
    /// nothing past MaxRpm (the limiter).</summary>
    public float TorqueCurve(float rpm)
    {
        if (rpm >= s.MaxRpm) return 0f;
        float x = Mathf.Clamp01(rpm / s.MaxRpm);
        const float peak = 0.66f;
        return x < peak ? 0.65f + 0.35f * (x / peak) : 1f - 0.3f * ((x - peak) / (1f - peak));
    }

    private float GearTorqueFactor(int gear)
    {
        var r = s.GearRatios;
        if (gear < 1) return 0.5f;
        if (r is null || r.Length == 0 || r[0] <= 0) return 1f;
        return r[Math.Clamp(gear, 1, r.Length) - 1] / r[0];
    }

    /// <summary>One physics step. <paramref name="forwardSpeedKmh"/> is signed (negative rolling backwards);
    /// throttle and brake are 0..1 as the rider presses them (in reverse the brake drives and the throttle
    /// brakes); <paramref name="rearBrake"/> is the handbrake on the rear wheel only. A cut engine (crash,
    /// rider off) gives no torque and brakes both wheels.</summary>
    public DriveOutput Step(float dt, float forwardSpeedKmh, float throttle, float brake, float rearBrake, bool rearGrounded, bool engineCut)
    {
        throttle = Mathf.Clamp01(float.IsFinite(throttle) ? throttle : 0f);
        brake = Mathf.Clamp01(float.IsFinite(brake) ? brake : 0f);
        rearBrake = Mathf.Clamp01(float.IsFinite(rearBrake) ? rearBrake : 0f);
        if (!float.IsFinite(forwardSpeedKmh)) forwardSpeedKmh = 0f;
        if (engineCut) throttle = 0f;

        bool standstill = Math.Abs(forwardSpeedKmh) < StandstillSpeed;
        ChooseDirection(dt, standstill, throttle, brake);

        bool reverse = Gear == Reverse;
        float drive = reverse ? brake : throttle;
        float stop = reverse ? throttle : brake;

        if (!reverse) AutoShift(forwardSpeedKmh, drive);
        if (shiftTimer > 0f) shiftTimer = Math.Max(0f, shiftTimer - dt);

        // Engine speed: from the road through the gear, or slipping the clutch near a standstill.
        float roadRpm = RpmAtSpeed(Gear, forwardSpeedKmh);
        float launchRpm = (Gear == 1 || reverse) ? s.IdleRpm + drive * (0.45f * (s.MaxRpm - s.IdleRpm)) : s.IdleRpm;
        // In the air the rear wheel spins freely and the engine revs with the throttle.
        float airRpm = rearGrounded ? 0f : s.IdleRpm + drive * (s.MaxRpm - s.IdleRpm);
        float targetRpm = Math.Max(Math.Max(roadRpm, launchRpm), airRpm);
        if (Shifting) targetRpm = Math.Max(s.IdleRpm, Math.Min(targetRpm, roadRpm));
        Rpm += (targetRpm - Rpm) * (1f - MathF.Exp(-dt * 12f));
        Rpm = Mathf.Clamp(Rpm, 0f, s.MaxRpm * 1.02f);

        float torque = 0f;
        bool pulling = drive > 0.05f && !Shifting && !engineCut;
        if (pulling)
        {
            float limit = reverse ? s.ReverseTopSpeed : s.TopSpeed;
            bool overSpeed = reverse ? forwardSpeedKmh < -limit : forwardSpeedKmh > limit;
            torque = overSpeed ? 0f : s.EngineTorque * GearTorqueFactor(Gear) * TorqueCurve(Math.Max(roadRpm, s.IdleRpm)) * drive;
            if (reverse) torque = -torque;
        }
        // Backing up past the reverse limit the engine holds the bike back.
        if (reverse && forwardSpeedKmh < -s.ReverseTopSpeed) stop = Math.Max(stop, 0.3f);

        if (pulling && rearGrounded) ShiftPower = Math.Min(100f, ShiftPower + s.ShiftPowerRate * drive * dt);
        else if (!pulling && !Shifting) ShiftPower = Math.Max(0f, ShiftPower - s.ShiftPowerRate * 0.4f * dt);

        // A cut engine (the rider is off) leaves the bike braked on both wheels so it comes to rest.
        if (engineCut) stop = Math.Max(stop, 0.6f);
        float front = stop * s.FrontBrakeTorque;
        float rear = Math.Max(stop * s.RearBrakeTorque, rearBrake * s.RearBrakeTorque * 1.2f);
        return new DriveOutput(torque, front, rear);
    }

    private void ChooseDirection(float dt, bool standstill, float throttle, float brake)
    {
        if (Gear == Reverse)
        {
            standstillBrakeTime = 0f;
            if (standstill && throttle > 0.1f && brake < 0.1f) ChangeGear(1, 0f);
            return;
        }
        if (standstill && brake > 0.1f && throttle < 0.1f)
        {
            standstillBrakeTime += dt;
            if (standstillBrakeTime >= s.ReverseDelay)
            {
                standstillBrakeTime = 0f;
                ChangeGear(Reverse, 0f);
            }
        }
        else standstillBrakeTime = 0f;
    }

    private void AutoShift(float forwardSpeedKmh, float drive)
    {
        if (Shifting) return;
        float rpm = RpmAtSpeed(Gear, forwardSpeedKmh);
        if (Gear < 1) Gear = 1;
        if (rpm > s.ShiftUpRpm && Gear < GearCount && drive > 0.05f) ChangeGear(Gear + 1, s.ShiftTime);
        else if (rpm < s.ShiftDownRpm && Gear > 1) ChangeGear(Gear - 1, s.ShiftTime * 0.5f);
    }

    private void ChangeGear(int gear, float clutchTime)
    {
        if (gear == Gear) return;
        Gear = gear;
        shiftTimer = clutchTime;
        ShiftPower = 0f;
    }

    /// <summary>Back to first gear at idle (a reset of the vehicle).</summary>
    public void Reset()
    {
        Gear = 1;
        Rpm = s.IdleRpm;
        ShiftPower = 0f;
        shiftTimer = 0f;
        standstillBrakeTime = 0f;
    }
}
