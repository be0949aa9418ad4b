namespace Curbline.Platform;

/// <summary>The audio state of one runtime: the sources that play or may play and the listener volume.
/// Each frame's late step advances every playing source by the frame's real duration; a sound device
/// backend, when there is one, mirrors this state and never decides it.</summary>
public sealed class AudioSystem : IRuntimeSystem
{
    private readonly GameRuntime runtime;
    // Room for a level's sources up front: traffic released while riding joins without growing the list.
    private readonly List<AudioSource> sources = new(64);
    private float listenerVolume = 1f;

    private AudioSystem(GameRuntime runtime) => this.runtime = runtime;

    public static AudioSystem Of(GameRuntime runtime) => runtime.GetSystem(static rt => new AudioSystem(rt));

    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Paused { get; set; }

    /// <summary>Sources that are enabled or still sounding.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    internal void Track(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    void IRuntimeSystem.LateFrame()
    {
        if (Paused) return;
        float dt = runtime.Time.UnscaledDeltaTime;
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            var s = sources[i];
            if (s.destroyed || (!s.IsActiveAndEnabled && !s.IsPlaying && !s.HasOneShots))
            {
                if (s.destroyed || !s.IsActiveAndEnabled) sources.RemoveAt(i);
                continue;
            }
            s.Advance(dt);
        }
    }
}
