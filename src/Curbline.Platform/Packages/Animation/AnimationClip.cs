namespace Curbline.Platform;

/// <summary>How a clip behaves past its end.</summary>
public enum WrapMode { Once, Loop, PingPong, ClampForever }

/// <summary>Which value of a transform or colour a curve animates.</summary>
public enum ClipProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    ColorR, ColorG, ColorB, ColorA,
}

/// <summary>One key of a curve: time in seconds and value.</summary>
public readonly record struct Keyframe(float Time, float Value);

/// <summary>A piecewise curve through keyframes; smooth (cubic Hermite with automatic tangents) unless linear.</summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>Straight segments between keys instead of smooth ones.</summary>
    public bool Linear { get; set; }
    public IReadOnlyList<Keyframe> Keys => keys;
    public float Length => keys.Length == 0 ? 0f : keys[^1].Time;

    public static AnimationCurve LinearCurve(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1)) { Linear = true };

    public void AddKey(float time, float value)
    {
        keys = keys.Append(new Keyframe(time, value)).OrderBy(k => k.Time).ToArray();
    }

    public float Evaluate(float time)
    {
        if (keys.Length == 0) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        if (span <= 1e-9f) return b.Value;
        float u = (time - a.Time) / span;
        if (Linear) return a.Value + (b.Value - a.Value) * u;
        float ma = Tangent(i - 1) * span;
        float mb = Tangent(i) * span;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.Value + (u3 - 2 * u2 + u) * ma + (-2 * u3 + 3 * u2) * b.Value + (u3 - u2) * mb;
    }

    // Catmull-Rom style slope; flat at the ends so a clip eases in and out of its first and last keys.
    private float Tangent(int i)
    {
        if (i == 0 || i == keys.Length - 1) return 0f;
        float dt = keys[i + 1].Time - keys[i - 1].Time;
        return dt <= 1e-9f ? 0f : (keys[i + 1].Value - keys[i - 1].Value) / dt;
    }
}

/// <summary>A legacy animation clip: curves bound to a child path (relative to the animated object, "" for
/// itself) and a property.</summary>
public sealed class AnimationClip
{
    internal readonly List<(string Path, ClipProperty Property, AnimationCurve Curve)> curves = new();

    // The curves gathered per animated object, built once after the curves change, so sampling a clip
    // every frame allocates nothing.
    private CurveGroup[]? groups;

    internal sealed record CurveGroup(string Path, (ClipProperty Property, AnimationCurve Curve)[] Curves);

    internal CurveGroup[] Groups => groups ??= curves
        .GroupBy(c => c.Path, StringComparer.Ordinal)
        .Select(g => new CurveGroup(g.Key, g.Select(c => (c.Property, c.Curve)).ToArray()))
        .ToArray();

    public AnimationClip(string name = "Clip") => Name = name;

    public string Name { get; set; }
    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    /// <summary>Length in seconds: the last key of any curve.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 0; i < curves.Count; i++) length = Math.Max(length, curves[i].Curve.Length);
            return length;
        }
    }

    public void SetCurve(string relativePath, ClipProperty property, AnimationCurve curve)
    {
        curves.RemoveAll(c => c.Path == relativePath && c.Property == property);
        curves.Add((relativePath ?? "", property, curve));
        groups = null;
    }

    public void ClearCurves()
    {
        curves.Clear();
        groups = null;
    }
}
