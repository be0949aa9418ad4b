namespace Curbline.Platform;

/// <summary>Frame timing of one runtime. Scaled time stops at time scale 0; unscaled time does not.</summary>
public sealed class TimeState
{
    private float timeScale = 1f;
    private bool inFixedStep;

    public float DeltaTime => inFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeSinceStartPrecise { get; private set; }
    public float TimeSinceStart => (float)TimeSinceStartPrecise;
    public double UnscaledTimePrecise { get; private set; }
    public float UnscaledTime => (float)UnscaledTimePrecise;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public double FixedTimePrecise { get; private set; }
    public float FixedTime => (float)FixedTimePrecise;
    public int FrameCount { get; private set; }
    public bool InFixedStep => inFixedStep;

    /// <summary>How far scaled time has run past the latest physics step, in fixed steps (0..1): the
    /// accumulator's leftover over the fixed step, set each frame after the fixed steps.</summary>
    public float FixedInterpolationAlpha { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    internal void BeginFrame(float unscaled)
    {
        UnscaledDeltaTime = unscaled;
        FrameDeltaTime = unscaled * timeScale;
        TimeSinceStartPrecise += FrameDeltaTime;
        UnscaledTimePrecise += unscaled;
        FrameCount++;
    }

    internal void BeginFixedStep()
    {
        inFixedStep = true;
        FixedTimePrecise += FixedDeltaTime;
    }

    internal void EndFixedStep() => inFixedStep = false;
}

/// <summary>Time of the ambient runtime.</summary>
public static class Time
{
    private static TimeState S => GameRuntime.Current.Time;

    /// <summary>Scaled duration of this frame; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Scaled seconds since the runtime started.</summary>
    public static float TimeSinceStart => S.TimeSinceStart;
    public static float UnscaledTime => S.UnscaledTime;
    public static float FixedDeltaTime => S.FixedDeltaTime;
    /// <summary>Game time of the latest physics step.</summary>
    public static float FixedTime => S.FixedTime;
    public static int FrameCount => S.FrameCount;
    /// <summary>Fraction of a fixed step that scaled time has run past the latest physics step (0..1).</summary>
    public static float FixedInterpolationAlpha => S.FixedInterpolationAlpha;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }
}
