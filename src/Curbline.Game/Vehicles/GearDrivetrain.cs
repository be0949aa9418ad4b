namespace Curbline.Game;

/// <summary>The gear-ratio drivetrain that the player car and the AI cars share: engine speed from the
/// driven wheels, automatic gear selection, engine pitch and wheel torque.</summary>
internal static class GearDrivetrain
{
    public const float MaxPitch = 2f;

    /// <summary>Engine speed from the two driven wheels' rpm in the engaged gear.</summary>
    public static float EngineSpeed(float leftRpm, float rightRpm, float ratio) => (leftRpm + rightRpm) * 0.5f * ratio;

    /// <summary>The gear to engage. Above (or at) the maximum engine speed the lowest gear that brings the
    /// sampled wheel under it is taken; then, at or below the minimum, the highest gear that lifts it above
    /// the minimum. Without a qualifying gear the current one stays.</summary>
    public static int SelectGear(float[] ratios, int current, float engineRpm, float wheelRpm, float minRpm, float maxRpm)
    {
        if (engineRpm >= maxRpm)
        {
            for (int i = 0; i < ratios.Length; i++)
            {
                if (wheelRpm * ratios[i] < maxRpm)
                {
                    current = i;
                    break;
                }
            }
        }
        if (engineRpm <= minRpm)
        {
            for (int j = ratios.Length - 1; j >= 0; j--)
            {
                if (wheelRpm * ratios[j] > minRpm)
                {
                    current = j;
                    break;
                }
            }
        }
        return current;
    }

    /// <summary>Engine pitch: 1 at rest, rising with engine speed either way, at most 2.</summary>
    public static float Pitch(float engineRpm, float maxRpm) => MathF.Abs(engineRpm / maxRpm) + 1f;

    /// <summary>Torque for each driven wheel.</summary>
    public static float WheelTorque(float engineTorque, float ratio, float throttle) => engineTorque / ratio * throttle;

    /// <summary>Sets the engine loop's pitch, capped as the drivetrain wants.</summary>
    public static void SetPitch(Curbline.Platform.AudioSource? audio, float engineRpm, float maxRpm)
    {
        if (audio is null) return;
        audio.Pitch = Pitch(engineRpm, maxRpm);
        if (audio.Pitch > MaxPitch) audio.Pitch = MaxPitch;
    }

    /// <summary>True when a gear table can be driven with: at least one ratio and none of them zero.</summary>
    public static bool Usable(float[]? ratios) => ratios is { Length: > 0 } && Array.TrueForAll(ratios, r => r != 0f && float.IsFinite(r));
}
