using System.Numerics;

namespace Curbline.Platform;

/// <summary>Playback state of one clip on an <see cref="Animation"/>.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    /// <summary>Playback speed: 1 normal, 0.25 a quarter, negative backwards.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Seconds into the clip (unwrapped).</summary>
    public float Time { get; set; }
    public WrapMode WrapMode { get; set; }
    public float Length => Clip.Length;
    public bool Enabled { get; internal set; }
    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0f;
        set => Time = value * Length;
    }
}

/// <summary>Plays legacy clips by name on its object and its children.</summary>
public sealed class Animation : Behaviour
{
    private readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private readonly List<AnimationState> order = new();
    // Rest values of the animated channels, so a clip that animates only some axes keeps the others.
    private readonly Dictionary<(Transform, int), Vector3> rest = new();
    // The objects a clip's curve groups animate, found once per clip (by path) rather than every frame.
    private readonly Dictionary<AnimationClip, (AnimationClip.CurveGroup[] Groups, Transform?[] Targets)> targets = new();
    private AnimationState? playing;

    /// <summary>The clip played by <see cref="Play()"/> and when the object starts, if PlayAutomatically.</summary>
    public AnimationClip? Clip;
    public bool PlayAutomatically = true;

    public bool IsPlaying => playing is not null && playing.Enabled;

    public int GetClipCount() => order.Count;

    public AnimationState this[string name] =>
        states.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"Animation on '{Name}' has no clip named '{name}'.");

    public AnimationClip? GetClip(string name) => states.TryGetValue(name, out var s) ? s.Clip : null;

    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (states.TryGetValue(name, out var old)) order.Remove(old);
        var st = new AnimationState(name, clip);
        states[name] = st;
        order.Add(st);
        Clip ??= clip;
    }

    /// <summary>Finds the objects every clip animates and makes room for their rest values now, so that the first
    /// play of an object shown later (a sign that appears while riding) makes nothing. Call it once the
    /// animated hierarchy is built.</summary>
    public void Prepare()
    {
        int channels = rest.Count;
        foreach (var st in order)
        {
            var groups = st.Clip.Groups;
            TargetsOf(st.Clip, groups);
            channels += groups.Length * 3;
        }
        rest.EnsureCapacity(channels);
    }

    public void RemoveClip(string name)
    {
        if (!states.Remove(name, out var st)) return;
        order.Remove(st);
        if (playing == st) playing = null;
    }

    public bool IsPlayingClip(string name) => playing is not null && playing.Enabled && playing.Name == name;

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (Clip is null) return false;
        foreach (var s in order) if (s.Clip == Clip) return Play(s.Name);
        AddClip(Clip, Clip.Name);
        return Play(Clip.Name);
    }

    /// <summary>Plays the named clip from its start; false (and a warning) when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (!states.TryGetValue(name, out var st))
        {
            Log.Warning($"Animation on '{Name}': no clip named '{name}'.");
            return false;
        }
        if (playing is not null) playing.Enabled = false;
        playing = st;
        st.Time = st.Speed < 0 ? st.Length : 0f;
        st.Enabled = true;
        CaptureRest(st.Clip);
        Sample(st);
        return true;
    }

    public void Stop()
    {
        if (playing is not null) playing.Enabled = false;
        playing = null;
    }

    public void Stop(string name)
    {
        if (playing is not null && playing.Name == name) Stop();
    }

    /// <summary>Poses the objects at <paramref name="time"/> seconds of the named clip without playing it.</summary>
    public void Sample(string name, float time)
    {
        var st = this[name];
        CaptureRest(st.Clip);
        st.Time = time;
        Sample(st);
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Of(Runtime).Add(this);
    }

    protected internal override void Start()
    {
        if (PlayAutomatically && playing is null && Clip is not null) Play();
    }

    protected internal override void OnDisable() => AnimationSystem.Of(Runtime).Remove(this);

    protected internal override void OnDestroy() => AnimationSystem.Of(Runtime).Remove(this);

    internal void Advance(float dt)
    {
        var st = playing;
        if (st is null || !st.Enabled) return;
        st.Time += dt * st.Speed;
        float len = st.Length;
        bool finished = st.WrapMode == WrapMode.Once && (st.Speed >= 0 ? st.Time >= len : st.Time <= 0);
        Sample(st);
        if (finished)
        {
            st.Enabled = false;
            playing = null;
        }
    }

    private static float WrapTime(float t, float len, WrapMode mode)
    {
        if (len <= 0) return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                return Mathf.Repeat(t, len);
            case WrapMode.PingPong:
                float r = Mathf.Repeat(t, len * 2f);
                return r > len ? len * 2f - r : r;
            default:
                return Mathf.Clamp(t, 0f, len);
        }
    }

    private void CaptureRest(AnimationClip clip)
    {
        foreach (var (path, prop, _) in clip.curves)
        {
            var t = Resolve(path);
            if (t is null) continue;
            int group = (int)prop / 3;
            if (group > 2 || rest.ContainsKey((t, group))) continue;
            rest[(t, group)] = group switch
            {
                0 => t.LocalPosition,
                1 => Vec.ToEuler(t.LocalRotation),
                _ => t.LocalScale,
            };
        }
    }

    private Transform? Resolve(string path) => string.IsNullOrEmpty(path) ? Transform : Transform.Find(path);

    private Transform?[] TargetsOf(AnimationClip clip, AnimationClip.CurveGroup[] groups)
    {
        if (targets.TryGetValue(clip, out var cached) && ReferenceEquals(cached.Groups, groups)) return cached.Targets;
        var found = new Transform?[groups.Length];
        for (int i = 0; i < groups.Length; i++) found[i] = Resolve(groups[i].Path);
        targets[clip] = (groups, found);
        return found;
    }

    private void Sample(AnimationState st)
    {
        float time = WrapTime(st.Time, st.Length, st.WrapMode);
        // Gather per transform so each pose is written once.
        var groups = st.Clip.Groups;
        var resolved = TargetsOf(st.Clip, groups);
        for (int gi = 0; gi < groups.Length; gi++)
        {
            var t = resolved[gi];
            // A part taken out of the hierarchy (a ragdoll limb) is no longer animated.
            if (!t.IsAlive() || (t != Transform && !t.IsChildOf(Transform))) continue;
            Vector3? pos = null, rot = null, scl = null;
            Color? col = null;
            foreach (var (prop, curve) in groups[gi].Curves)
            {
                float v = curve.Evaluate(time);
                int g = (int)prop / 3;
                int axis = (int)prop % 3;
                switch (prop)
                {
                    case >= ClipProperty.ColorR:
                        if (col is null)
                        {
                            ColorBinding.TryGet(t.GameObject, out var c0);
                            col = c0;
                        }
                        var c = col.Value;
                        col = prop switch
                        {
                            ClipProperty.ColorR => c with { R = v },
                            ClipProperty.ColorG => c with { G = v },
                            ClipProperty.ColorB => c with { B = v },
                            _ => c with { A = v },
                        };
                        break;
                    default:
                        ref Vector3? slot = ref (g == 0 ? ref pos : ref (g == 1 ? ref rot : ref scl));
                        var baseV = slot ?? (rest.TryGetValue((t, g), out var rv) ? rv : Vector3.Zero);
                        slot = axis switch
                        {
                            0 => baseV with { X = v },
                            1 => baseV with { Y = v },
                            _ => baseV with { Z = v },
                        };
                        break;
                }
            }
            if (pos.HasValue) t.LocalPosition = pos.Value;
            if (rot.HasValue) t.LocalRotation = Vec.Euler(rot.Value);
            if (scl.HasValue) t.LocalScale = scl.Value;
            if (col.HasValue) ColorBinding.TrySet(t.GameObject, col.Value);
        }
    }
}
