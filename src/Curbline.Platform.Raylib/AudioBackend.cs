/*
 * Keeps a set of raylib sounds in step with the engine's audio sources. Open decides whether a
 * device is used, and Ready then gates Update and Dispose. Update walks the sources, drives the
 * main clip of each through UpdateMain and its one-shots inline, then releases aliases whose key
 * was not met on that walk. SoundOf uploads a clip on first use and caches it; aliases share its
 * samples, so Dispose unloads them before the clips.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Curbline.Platform.Raylib;

/// <summary>Plays the engine's audio state on the sound device. The engine decides what plays and when it
/// ends (the same with or without a device); this only mirrors it: each clip becomes one raylib sound,
/// each playing source or one-shot an alias of it with its own pitch, volume and pan.</summary>
internal sealed unsafe class AudioBackend : IDisposable
{
    /// <summary>
    /// Keys are compared by object identity, so two sources or clips with equal contents still get
    /// separate entries.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, Sound> oneShots = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> stale = new();

    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        /// <summary>
        /// Last PlayId started on the device; -1 marks an alias not yet started for the current
        /// clip.
        /// </summary>
        public int PlayId = -1;
        public bool Paused;
    }

    private AudioBackend() { }

    public bool Ready { get; private set; }

    /// <summary>Opens the device; without one, logs a single line and returns a silent backend.</summary>
    public static AudioBackend Open(bool disabled)
    {
        var b = new AudioBackend();
        if (disabled) return b;
        // A Linux machine without sound cards (build machines, containers): skip the device library's own
        // failed attempts and their noise on standard error.
        if (OperatingSystem.IsLinux() && !Directory.Exists("/dev/snd") && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            Log.Warning("No sound device could be opened; the game runs silent.");
            return b;
        }
        try
        {
            RL.InitAudioDevice();
            b.Ready = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            b.Ready = false;
        }
        if (!b.Ready) Log.Warning("No sound device could be opened; the game runs silent.");
        return b;
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var s)) return s;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            // LoadSoundFromWave copies the samples into its own buffer, so the array needs to stay
            // pinned only for this call.
            s = RL.LoadSoundFromWave(wave);
        }
        clips[clip] = s;
        return s;
    }

    public void Update(GameRuntime runtime)
    {
        if (!Ready) return;
        var audio = AudioSystem.Of(runtime);
        var cam = Camera.MainOf(runtime);
        // Without a main camera the listener sits at the origin, unrotated.
        var lp = cam?.Transform.Position ?? Vector3.Zero;
        var lr = cam?.Transform.Rotation ?? Quaternion.Identity;
        float master = audio.ListenerVolume;
        seen.Clear();
        foreach (var src in audio.Sources)
        {
            seen.Add(src);
            var (gain, pan) = src.Spatialize(lp, lr);
            // Maps -1 to 1, 0 to 0.5 and 1 to 0.
            float rlPan = 0.5f - 0.5f * pan; // raylib: 1 is full left
            UpdateMain(src, gain * master, rlPan, audio.Paused);
            foreach (var v in src.oneShots)
            {
                seen.Add(v);
                // A one-shot is started the first time it is met, with its pitch set once; volume
                // and pan follow the source on each update.
                if (!oneShots.TryGetValue(v, out var snd))
                {
                    snd = RL.LoadSoundAlias(SoundOf(v.Clip));
                    oneShots[v] = snd;
                    RL.SetSoundPitch(snd, v.Pitch);
                    RL.PlaySound(snd);
                }
                RL.SetSoundVolume(snd, gain * v.Volume * master);
                RL.SetSoundPan(snd, rlPan);
            }
        }
        stale.Clear();
        foreach (var k in voices.Keys) if (!seen.Contains(k)) stale.Add(k);
        foreach (var k in oneShots.Keys) if (!seen.Contains(k)) stale.Add(k);
        // The key's type tells which dictionary owns it: an AudioSource has a voice, anything else
        // is a one-shot.
        foreach (var k in stale)
        {
            if (k is AudioSource s && voices.Remove(s, out var v)) Unload(v.Sound);
            else if (oneShots.Remove(k, out var snd)) Unload(snd);
        }
    }

    private void UpdateMain(AudioSource src, float volume, float pan, bool allPaused)
    {
        voices.TryGetValue(src, out var v);
        var clip = src.Clip;
        // A paused source still counts, so its alias is held at its position instead of being
        // stopped.
        bool wants = (src.IsPlaying || src.IsPaused) && clip is not null;
        if (!wants)
        {
            if (v is not null && RL.IsSoundValid(v.Sound)) RL.StopSound(v.Sound);
            return;
        }
        if (v is null)
        {
            v = new Voice();
            voices[src] = v;
        }
        if (!ReferenceEquals(v.Clip, clip))
        {
            Unload(v.Sound);
            v.Sound = RL.LoadSoundAlias(SoundOf(clip!));
            v.Clip = clip;
            v.PlayId = -1;
        }
        // Only the size of the pitch is used, with a floor: -2 plays at 2, and 0 at 0.05.
        RL.SetSoundPitch(v.Sound, Math.Max(0.05f, MathF.Abs(src.Pitch)));
        RL.SetSoundVolume(v.Sound, volume);
        RL.SetSoundPan(v.Sound, pan);
        bool paused = src.IsPaused || allPaused;
        // A changed PlayId means the source was started again, so the clip restarts from its
        // beginning. Clearing Paused lets the check at the end pause it at once if the start came
        // during a pause.
        if (v.PlayId != src.PlayId)
        {
            v.PlayId = src.PlayId;
            RL.StopSound(v.Sound);
            RL.PlaySound(v.Sound);
            v.Paused = false;
        }
        else if (src.Loop && !paused && !RL.IsSoundPlaying(v.Sound) && !v.Paused)
        {
            // On the update that ends a pause, v.Paused is still true, which skips this branch;
            // the sound is then resumed below where it stopped, not restarted.
            RL.PlaySound(v.Sound); // the device ran out of the clip: loop it
        }
        if (paused && !v.Paused) { RL.PauseSound(v.Sound); v.Paused = true; }
        else if (!paused && v.Paused) { RL.ResumeSound(v.Sound); v.Paused = false; }
    }

    private static void Unload(Sound s)
    {
        // A new Voice holds a default Sound with no buffer, so its first clip change has nothing
        // to release.
        if (s.Stream.Buffer == 0) return;
        RL.StopSound(s);
        RL.UnloadSoundAlias(s);
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in voices.Values) Unload(v.Sound);
        foreach (var s in oneShots.Values) Unload(s);
        foreach (var s in clips.Values) RL.UnloadSound(s);
        voices.Clear();
        oneShots.Clear();
        clips.Clear();
        RL.CloseAudioDevice();
        Ready = false;
    }
}
