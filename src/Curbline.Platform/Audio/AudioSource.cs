using System.Numerics;

namespace Curbline.Platform;

/// <summary>Plays a clip at its object's position. The playback state advances with real (unscaled) time
/// whether or not a sound device exists: a playing clip stops after its length divided by the pitch, and a
/// looping one goes on. One-shots play alongside the main clip and end on their own.</summary>
public class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? clip;
    [SerializeField] private bool loop;
    [SerializeField] private float pitch = 1f;
    [SerializeField] private float volume = 1f;
    [SerializeField] private float minDistance = 1f;
    [SerializeField] private float maxDistance = 500f;
    [SerializeField] private float spatialBlend;
    [SerializeField] private bool playOnAwake = true;
    [SerializeField] private bool mute;

    private bool playing;
    private bool paused;
    private float time;
    internal readonly List<Voice> oneShots = new();

    /// <summary>A one-shot in flight.</summary>
    internal sealed class Voice(AudioClip clip, float volume, float pitch)
    {
        public readonly AudioClip Clip = clip;
        public readonly float Volume = volume;
        public readonly float Pitch = pitch;
        public float Time;
        public object? Backend;
    }

    public AudioClip? Clip { get => clip; set { if (!ReferenceEquals(clip, value)) { clip = value; if (playing) Stop(); } } }
    public bool Loop { get => loop; set => loop = value; }

    /// <summary>Playback speed; also raises the tone. Kept within -3..3.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f; }
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }

    /// <summary>Within this distance of the listener the sound plays at full volume.</summary>
    public float MinDistance { get => minDistance; set => minDistance = Math.Max(0.01f, value); }
    public float MaxDistance { get => maxDistance; set => maxDistance = Math.Max(minDistance, value); }

    /// <summary>0 = heard the same everywhere (2D), 1 = attenuated and panned from the listener (3D).</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Math.Clamp(value, 0f, 1f); }
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }
    public bool Mute { get => mute; set => mute = value; }

    /// <summary>True while the main clip plays (paused reads false).</summary>
    public bool IsPlaying => playing && !paused;
    public bool IsPaused => playing && paused;

    /// <summary>Playback position of the main clip in seconds of the clip.</summary>
    public float Time
    {
        get => time;
        set => time = clip is null ? 0f : Math.Clamp(value, 0f, clip.Length);
    }

    /// <summary>Changes each time playback of the main clip (re)starts, so the backend restarts its voice.</summary>
    public int PlayId { get; private set; }

    /// <summary>Whether any one-shot is sounding.</summary>
    public bool HasOneShots => oneShots.Count > 0;

    public void Play()
    {
        if (clip is null) return;
        playing = true;
        paused = false;
        time = pitch < 0 ? clip.Length : 0f;
        PlayId++;
        AudioSystem.Of(Runtime).Track(this);
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        time = 0;
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>Plays <paramref name="oneShot"/> once over whatever plays, at this source's pitch.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || oneShot.Length <= 0 || !IsActiveAndEnabled) return;
        oneShots.Add(new Voice(oneShot, Math.Clamp(volumeScale, 0f, 1f), pitch == 0 ? 1f : MathF.Abs(pitch)));
        AudioSystem.Of(Runtime).Track(this);
    }

    /// <summary>Volume and pan (-1 left .. 1 right) heard at <paramref name="listener"/>, a pose looking
    /// along its forward axis, before the listener volume.</summary>
    public (float Gain, float Pan) Spatialize(Vector3 listenerPosition, Quaternion listenerRotation)
    {
        float gain = mute ? 0f : volume;
        if (spatialBlend <= 0f) return (gain, 0f);
        var offset = Transform.Position - listenerPosition;
        float d = offset.Length();
        // Inverse-distance roll-off from the minimum distance, silent beyond the maximum.
        float atten = d <= minDistance ? 1f : minDistance / d;
        if (d >= maxDistance) atten = 0f;
        else if (d > maxDistance * 0.8f) atten *= (maxDistance - d) / (maxDistance * 0.2f);
        float pan = 0f;
        if (d > 1e-4f)
        {
            var right = Vector3.Transform(Vector3.UnitX, listenerRotation);
            pan = Math.Clamp(Vector3.Dot(offset / d, right), -1f, 1f);
        }
        float g = gain * ((1 - spatialBlend) + spatialBlend * atten);
        return (g, pan * spatialBlend);
    }

    /// <summary>Advances playback by <paramref name="dt"/> seconds of real time.</summary>
    internal void Advance(float dt)
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var v = oneShots[i];
            v.Time += dt * v.Pitch;
            if (v.Time >= v.Clip.Length) oneShots.RemoveAt(i);
        }
        if (!playing || paused || clip is null) return;
        float len = clip.Length;
        if (len <= 0f) { Stop(); return; }
        time += dt * pitch;
        if (time >= len || time < 0f)
        {
            if (loop)
            {
                time %= len;
                if (time < 0) time += len;
            }
            else
            {
                playing = false;
                time = 0;
            }
        }
    }

    protected internal override void OnEnable()
    {
        AudioSystem.Of(Runtime).Track(this);
        if (playOnAwake && clip is not null && !playing) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        oneShots.Clear();
    }

    protected internal override void OnDestroy()
    {
        Stop();
        oneShots.Clear();
    }
}

/// <summary>The listener of the ambient runtime: the main camera hears, at this overall volume.</summary>
public static class AudioListener
{
    /// <summary>Overall volume, 0..1.</summary>
    public static float Volume
    {
        get => AudioSystem.Of(GameRuntime.Current).ListenerVolume;
        set => AudioSystem.Of(GameRuntime.Current).ListenerVolume = value;
    }

    /// <summary>Pauses every sound (playback positions hold) while true.</summary>
    public static bool Pause
    {
        get => AudioSystem.Of(GameRuntime.Current).Paused;
        set => AudioSystem.Of(GameRuntime.Current).Paused = value;
    }
}
