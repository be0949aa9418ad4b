namespace Curbline.Platform;

/// <summary>Shared timing of a tween: delay, duration, loops and direction, advanced in scaled time.</summary>
internal struct TweenClock
{
    public float Elapsed;      // seconds since the play call, delay included
    public bool Playing;
    public bool Backwards;
    public bool Complete;

    /// <summary>Progress 0..1 within the current loop and the loop index, for a tween of the given shape.</summary>
    public readonly (float Progress, int Loop) Position(float delay, float duration, int loops, LoopType loopType)
    {
        float t = Elapsed - delay;
        if (t <= 0f) return (0f, 0);
        if (duration <= 0f) return (1f, Math.Max(0, loops - 1));
        int loop = (int)(t / duration);
        float inLoop = t - loop * duration;
        if (loops >= 0 && loop >= Math.Max(1, loops))
        {
            loop = Math.Max(1, loops) - 1;
            inLoop = duration;
        }
        float p = inLoop / duration;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        return (Mathf.Clamp01(p), loop);
    }

    /// <summary>Moves a playing clock on by this frame's time (scaled, or unscaled when asked) and stops it at
    /// its end. Returns false when it was not playing, so there is nothing to apply.</summary>
    public bool Advance(bool ignoreTimeScale, float delay, float duration, int loops)
    {
        if (!Playing) return false;
        Elapsed += ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float total = Total(delay, duration, loops);
        if (Elapsed >= total)
        {
            Elapsed = total;
            Playing = false;
            Complete = true;
        }
        return true;
    }

    /// <summary>Total run time; infinite for endless loops.</summary>
    public static float Total(float delay, float duration, int loops) =>
        loops < 0 ? float.PositiveInfinity : delay + Math.Max(0f, duration) * Math.Max(1, loops);
}
