using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Lights, indicators and sounds of a player vehicle, driven by the level's buttons. On its own it
/// only blinks the indicators; every sound is a short-lived child object made by <see cref="CreateAudioSource"/>.</summary>
public class LightController : Behaviour
{
    /// <summary>Which indicators blink.</summary>
    public enum IndState
    {
        LeftInd = 0,
        RightInd = 1,
        DoubleInd = 2,
        None = 3,
    }

    private const float SoundMinDistance = 5f;
    private const int RadioChatterCount = 5;

    private IndState indicatorState = IndState.None;
    public GameObject? leftInd;
    public GameObject? rightInd;
    public GameObject? frontLights;
    private int radioChatterCounter;
    private bool isLightOn;
    public AudioClip? reverseClip;
    public AudioClip? brakeClip;
    public AudioClip? windShieldClip;
    public AudioClip? hornClip;
    public AudioClip? indicatorClip;
    public AudioClip? lightsOnClip;
    public AudioClip? parkClip;
    private AudioSource? reverseSource;
    private AudioSource? brakeSource;
    private AudioSource? windShieldSource;
    private AudioSource? hornSource;
    private AudioSource? radioChatter;
    private AudioSource? indicatorSource;
    private AudioSource? lightsOnSource;
    private AudioSource? parkSource;
    public AudioClip[] radioChatterClips = [];

    internal IndState IndicatorState => indicatorState;
    internal int RadioChatterCounter => radioChatterCounter;
    internal bool IsLightOn => isLightOn;
    internal AudioSource? ReverseSource => reverseSource;
    internal AudioSource? BrakeSource => brakeSource;
    internal AudioSource? IndicatorSource => indicatorSource;

    protected override void Start()
    {
        indicatorState = IndState.None;
        InvokeRepeating(nameof(IndicatorFunction), 1f, 0.5f);
        radioChatterCounter = 0;
    }

    // --- indicators ----------------------------------------------------------------------------
    public void leftIndOn()
    {
        if (indicatorState == IndState.LeftInd)
        {
            indicatorState = IndState.None;
            SetLamp(leftInd, false);
        }
        else
        {
            indicatorState = IndState.LeftInd;
        }
        playIndicatorSound();
    }

    public void rightIndOn()
    {
        if (indicatorState == IndState.RightInd)
        {
            indicatorState = IndState.None;
            SetLamp(rightInd, false);
        }
        else
        {
            indicatorState = IndState.RightInd;
        }
        playIndicatorSound();
    }

    public void doubleIndicators()
    {
        if (indicatorState == IndState.DoubleInd)
        {
            indicatorState = IndState.None;
            SetLamp(leftInd, false);
            SetLamp(rightInd, false);
        }
        else
        {
            indicatorState = IndState.DoubleInd;
        }
        playIndicatorSound();
    }

    /// <summary>The blink step: every half second of game time.</summary>
    public void IndicatorFunction()
    {
        switch (indicatorState)
        {
            case IndState.LeftInd:
                SetLamp(leftInd, !IsLit(leftInd));
                break;
            case IndState.RightInd:
                SetLamp(rightInd, !IsLit(rightInd));
                break;
            case IndState.DoubleInd:
                // Both follow the left lamp's phase so that they blink together.
                bool on = !IsLit(leftInd);
                SetLamp(leftInd, on);
                SetLamp(rightInd, on);
                break;
            default:
                SetLamp(leftInd, false);
                SetLamp(rightInd, false);
                break;
        }
    }

    public void frontLightsToggle()
    {
        lightsOnSound();
        isLightOn = !isLightOn;
        SetLamp(frontLights, isLightOn);
    }

    private static bool IsLit(GameObject? lamp) => lamp.IsAlive() && lamp.ActiveInHierarchy;

    private static void SetLamp(GameObject? lamp, bool on)
    {
        if (lamp.IsAlive()) lamp.SetActive(on);
    }

    // --- sounds --------------------------------------------------------------------------------
    private static bool SoundOn => PlayerPrefs.GetInt(StoreKeys.Sound) == 0;

    public void playHornSound()
    {
        if (!SoundOn || hornSource.IsAlive()) return;
        hornSource = CreateAudioSource("hornSound", SoundMinDistance, 1f, hornClip, true, true, true);
    }

    /// <summary>Starts the wiper loop, or stops it when it runs.</summary>
    public void playWiperSound()
    {
        if (!SoundOn) return;
        if (windShieldSource.IsAlive())
        {
            GameObject.Destroy(windShieldSource.GameObject);
            windShieldSource = null;
            return;
        }
        windShieldSource = CreateAudioSource("windShieldSound", SoundMinDistance, 1f, windShieldClip, true, true, false);
    }

    /// <summary>The indicator tick loop follows the indicator state: it runs while an indicator blinks.</summary>
    public void playIndicatorSound()
    {
        if (!SoundOn) return;
        if (!indicatorSource.IsAlive())
        {
            // With sound switched off the loop may have missed a switch-on; with no indicator set it stays silent.
            if (indicatorState == IndState.None) return;
            indicatorSource = CreateAudioSource("indicatorSound", SoundMinDistance, 1f, indicatorClip, true, true, false);
        }
        else if (indicatorState == IndState.None)
        {
            GameObject.Destroy(indicatorSource.GameObject);
            indicatorSource = null;
        }
    }

    /// <summary>Plays the next radio-chatter clip unless one is still playing.</summary>
    public void playRadioChatter()
    {
        if (!SoundOn || radioChatter.IsAlive()) return;
        var clips = radioChatterClips;
        if (clips is null || clips.Length == 0)
        {
            Log.Warning($"LightController on '{Name}' has no radio-chatter clips.");
            return;
        }
        if (clips.Length < RadioChatterCount)
            Log.Warning($"LightController on '{Name}' has {clips.Length} radio-chatter clips, expected {RadioChatterCount}; reusing them.");
        radioChatter = CreateAudioSource("radioChatter", SoundMinDistance, 1f, clips[radioChatterCounter % clips.Length], true, true, true);
        radioChatterCounter = radioChatterCounter >= RadioChatterCount - 1 ? 0 : radioChatterCounter + 1;
    }

    /// <summary>A silent looping brake source; every call adds one.</summary>
    public void playBrakeSound()
    {
        if (!SoundOn) return;
        brakeSource = CreateAudioSource("brakeSound", SoundMinDistance, 0f, brakeClip, true, true, false);
    }

    public void lightsOnSound()
    {
        if (!SoundOn || lightsOnSource.IsAlive()) return;
        lightsOnSource = CreateAudioSource("lightsOnSound", SoundMinDistance, 1f, lightsOnClip, true, true, true);
    }

    public void playParkSound()
    {
        if (!SoundOn) return;
        if (parkSource.IsAlive()) GameObject.Destroy(parkSource);
        parkSource = CreateAudioSource("parkSound", SoundMinDistance, 1f, parkClip, true, true, true);
    }

    /// <summary>A silent looping reverse source, whatever the sound setting; every call adds one.</summary>
    public void playReverseSound()
    {
        reverseSource = CreateAudioSource("reverseSound", SoundMinDistance, 0f, reverseClip, true, true, false);
    }

    public void handbrakeSound()
    {
    }

    /// <summary>Makes a child object named <paramref name="audioName"/> at this vehicle with a fully 3D audio
    /// source. With <paramref name="destroyAfterFinished"/> the object goes after one length of the clip,
    /// so a looping clip plays exactly once through.</summary>
    public AudioSource CreateAudioSource(string audioName, float minDistance, float volume, AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        var go = new GameObject(audioName);
        go.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        go.Transform.SetParent(Transform, worldPositionStays: true);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.MinDistance = minDistance;
        source.Volume = volume;
        source.Clip = audioClip;
        source.Loop = loop;
        source.SpatialBlend = 1f;
        if (audioClip is null) Log.Warning($"LightController on '{Name}': no clip for {audioName}.");
        if (playNow) source.Play();
        if (destroyAfterFinished) GameObject.Destroy(go, audioClip?.Length ?? 0f);
        return source;
    }
}
