using System.Numerics;

namespace Curbline.Platform;

public enum TweenKind
{
    Move, LocalMove, Scale, Rotate, LocalRotate, Fade, Color,
    PunchPosition, PunchScale, PunchRotation,
}

/// <summary>Animates its target's position, rotation, scale or colour from <see cref="From"/> to <see cref="To"/>
/// over <see cref="Duration"/> seconds of scaled time after <see cref="Delay"/>, with an easing and loops.
/// Rotations are Euler degrees; a fade animates alpha from From.X to To.X; a punch shakes by To around the
/// start value and comes back.</summary>
public sealed class TweenAnimation : Behaviour
{
    public TweenKind Kind = TweenKind.Move;
    /// <summary>The animated object; this object when empty.</summary>
    public GameObject? Target;
    public Vector3 From;
    public Vector3 To;
    public Color FromColor = Color.White;
    public Color ToColor = Color.White;
    /// <summary>Start from the target's current value instead of From (captured at play).</summary>
    public bool FromCurrent;
    /// <summary>To is added to the start value instead of being absolute.</summary>
    public bool IsRelative;
    public float Duration = 1f;
    public float Delay;
    public Ease Ease = Ease.OutQuad;
    /// <summary>Number of loops; 1 plays once, -1 loops forever.</summary>
    public int Loops = 1;
    public LoopType LoopType = LoopType.Restart;
    /// <summary>Play forward as soon as the component starts.</summary>
    public bool AutoPlay;
    /// <summary>Run in unscaled time (menus while the game is paused).</summary>
    public bool IgnoreTimeScale;
    /// <summary>Punch: how many shakes, and how far past the start a shake swings back (0..1).</summary>
    public int Vibrato = 10;
    public float Elasticity = 1f;
    /// <summary>Deactivate the target when a forward play completes.</summary>
    public bool DeactivateOnComplete;

    private TweenClock clock;
    private Vector3 startValue;
    private Color startColor;
    private bool captured;

    public bool IsPlaying => clock.Playing;
    public bool IsComplete => clock.Complete;
    /// <summary>Seconds since the tween was played (delay included).</summary>
    public float Elapsed => clock.Elapsed;

    private GameObject TargetObject => Target.IsAlive() ? Target! : GameObject;

    /// <summary>Plays from the start value to the end value.</summary>
    public void PlayForward()
    {
        Capture();
        clock = new TweenClock { Playing = true };
        Apply();
    }

    /// <summary>Plays from the end value back to the start value.</summary>
    public void PlayBackwards()
    {
        Capture();
        clock = new TweenClock { Playing = true, Backwards = true };
        Apply();
    }

    /// <summary>Plays forward again from the very start.</summary>
    public void Restart()
    {
        captured = false;
        PlayForward();
    }

    /// <summary>Goes back to the start value and stops.</summary>
    public void Rewind()
    {
        Capture();
        clock = default;
        Apply();
    }

    public void Pause() => clock.Playing = false;
    public void Play() { if (!clock.Complete) clock.Playing = true; else PlayForward(); }

    /// <summary>Jumps to the end value and stops.</summary>
    public void Complete()
    {
        Capture();
        clock.Elapsed = TweenClock.Total(Delay, Duration, Loops);
        if (float.IsInfinity(clock.Elapsed)) clock.Elapsed = Delay + Duration;
        clock.Playing = false;
        clock.Complete = true;
        Apply();
    }

    protected internal override void Start()
    {
        // The colour accessors of the target's components are made on first use: make them now, before a
        // play while riding would.
        ColorBinding.Prepare(TargetObject);
        if (AutoPlay && !clock.Playing) PlayForward();
    }

    protected internal override void Update()
    {
        if (!clock.Advance(IgnoreTimeScale, Delay, Duration, Loops)) return;
        Apply();
        if (clock.Complete && DeactivateOnComplete && !clock.Backwards) TargetObject.SetActive(false);
    }

    private void Capture()
    {
        if (captured && !FromCurrent) return;
        var t = TargetObject.Transform;
        startValue = Kind switch
        {
            TweenKind.Move or TweenKind.PunchPosition => t.Position,
            TweenKind.LocalMove => t.LocalPosition,
            TweenKind.Scale or TweenKind.PunchScale => t.LocalScale,
            TweenKind.Rotate => t.EulerAngles,
            TweenKind.LocalRotate or TweenKind.PunchRotation => t.LocalEulerAngles,
            _ => Vector3.Zero,
        };
        ColorBinding.TryGet(TargetObject, out startColor);
        if (Kind == TweenKind.Fade) startValue = new Vector3(startColor.A, 0, 0);
        captured = true;
    }

    private Vector3 StartValue => IsPunch || FromCurrent ? startValue : From;

    private Vector3 EndValue => IsPunch ? startValue : IsRelative ? StartValue + To : To;

    private bool IsPunch => Kind is TweenKind.PunchPosition or TweenKind.PunchScale or TweenKind.PunchRotation;

    private void Apply()
    {
        var (p, loop) = clock.Position(Delay, Duration, Loops, LoopType);
        if (clock.Backwards) p = 1f - p;
        float e = Easing.Evaluate(Ease, p);
        var t = TargetObject.Transform;
        Vector3 a = StartValue, b = EndValue;
        if (LoopType == LoopType.Incremental && !IsPunch)
        {
            var offset = (b - a) * loop;
            a += offset;
            b += offset;
        }
        Vector3 v = IsPunch ? startValue + To * Punch(p) : Vector3.Lerp(a, b, e);
        switch (Kind)
        {
            case TweenKind.Move: case TweenKind.PunchPosition: t.Position = v; break;
            case TweenKind.LocalMove: t.LocalPosition = v; break;
            case TweenKind.Scale: case TweenKind.PunchScale: t.LocalScale = v; break;
            case TweenKind.Rotate: t.Rotation = Vec.Euler(v); break;
            case TweenKind.LocalRotate: case TweenKind.PunchRotation: t.LocalRotation = Vec.Euler(v); break;
            case TweenKind.Fade:
            {
                float from = FromCurrent ? startValue.X : From.X;
                float to = IsRelative ? from + To.X : To.X;
                ColorBinding.TrySet(TargetObject, startColor with { A = Mathf.LerpUnclamped(from, to, e) });
                break;
            }
            case TweenKind.Color:
            {
                var from = FromCurrent ? startColor : FromColor;
                ColorBinding.TrySet(TargetObject, LerpColor(from, ToColor, e));
                break;
            }
        }
    }

    // A decaying oscillation: 0 at the start and the end, peaks of 1 shrinking over the vibrato shakes.
    private float Punch(float p)
    {
        if (p <= 0f || p >= 1f) return 0f;
        float shakes = Math.Max(1, Vibrato);
        float decay = 1f - p;
        float s = MathF.Sin(p * shakes * MathF.PI);
        if (s < 0f) s *= Mathf.Clamp01(Elasticity);
        return s * decay;
    }

    private static Color LerpColor(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
