/*
 * Runs audio sources in a test runtime and reads back their state after stepping the clock. Most
 * tests build a silent clip and a source through the two helpers, call Play, then step to just
 * before or after the moment the state should change. The last two tests need no stepping: one
 * computes gain and pan directly, the other inspects the samples of the synthesised clips.
 */
namespace Curbline.Platform.Tests.Audio;

public sealed class AudioPlaybackTests
{
    /// <summary>
    /// The samples stay zero, since these tests look at timing and state and only the length
    /// matters.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("Test", new float[(int)(seconds * ClipSynth.SampleRate)]);

    private static AudioSource Source(TestRuntime t, AudioClip clip, bool loop = false, float pitch = 1f)
    {
        var s = t.Make("Speaker").AddComponent<AudioSource>();
        // Cleared so that only a test's own call to Play starts the clip.
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.Loop = loop;
        s.Pitch = pitch;
        return s;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    public void A_playing_clip_ends_after_its_length_over_the_pitch(float pitch, float expectedSeconds)
    {
        using var t = new TestRuntime();
        var s = Source(t, Clip(1f), pitch: pitch);
        s.Play();
        // Checks 0.05 s either side of the end: at pitch 2 the clip plays at 0.45 s and is over at
        // 0.55 s.
        t.StepSeconds(expectedSeconds - 0.05f);
        Assert.True(s.IsPlaying);
        t.StepSeconds(0.1f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_position()
    {
        using var t = new TestRuntime();
        var s = Source(t, Clip(0.5f), loop: true);
        s.Play();
        // Three full turns of the 0.5 s clip plus 0.1 s.
        t.StepSeconds(1.6f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0f, 0.5f);
        s.Stop();
        t.Step();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Audio_runs_on_real_time_so_pausing_the_game_does_not_stop_it()
    {
        using var t = new TestRuntime();
        var s = Source(t, Clip(1f));
        s.Play();
        t.Runtime.Time.TimeScale = 0;
        // Longer than the 1 s clip, so it ends only if playback ignores the zero time scale.
        t.StepSeconds(1.2f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_one_shots_end_on_their_own()
    {
        using var t = new TestRuntime();
        var s = Source(t, Clip(1f));
        s.Play();
        t.StepSeconds(0.3f);
        s.Pause();
        Assert.False(s.IsPlaying);
        float at = s.Time;
        // Longer than the 0.7 s left, so a source that ran on would show it.
        t.StepSeconds(2f);
        Assert.Equal(at, s.Time);
        s.UnPause();
        Assert.True(s.IsPlaying);

        s.PlayOneShot(Clip(0.2f));
        Assert.True(s.HasOneShots);
        t.StepSeconds(0.3f);
        Assert.False(s.HasOneShots);
    }

    [Fact]
    public void Play_on_awake_starts_and_disabling_stops()
    {
        using var t = new TestRuntime();
        var go = t.Make("Radio");
        // Inactive while the clip is set, so that activation finds a clip to start.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = Clip(5f);
        go.SetActive(true);
        Assert.True(s.IsPlaying);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData(0.5f, 1f)]   // inside the minimum distance: full volume
    [InlineData(4f, 0.25f)]  // inverse distance beyond it
    [InlineData(600f, 0f)]   // beyond the maximum: silent
    public void Spatial_sources_fade_with_distance(float distance, float gain)
    {
        using var t = new TestRuntime();
        var s = Source(t, Clip(1f));
        s.SpatialBlend = 1;
        s.MinDistance = 1;
        s.Transform.Position = new System.Numerics.Vector3(distance, 0, 0);
        // Gain is minimum over distance, 1/4 = 0.25 at 4. At 600 that would still round to 0.002,
        // so the zero proves a cut-off.
        var (g, pan) = s.Spatialize(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Assert.Equal(gain, g, 3);
        if (gain > 0) Assert.Equal(1f, pan, 3); // to the listener's right
    }

    [Fact]
    public void Synthesised_clips_have_sound_in_range()
    {
        AudioClip[] clips =
        [
            ClipSynth.EngineLoop(), ClipSynth.Horn(), ClipSynth.Click(), ClipSynth.IndicatorTick(), ClipSynth.Wiper(),
            ClipSynth.Brake(), ClipSynth.ReverseBeep(), ClipSynth.RadioChatter(), ClipSynth.Crash(), ClipSynth.Jingle(),
            ClipSynth.SadJingle(), ClipSynth.Music(),
        ];
        foreach (var c in clips)
        {
            Assert.True(c.Length > 0.01f, c.Name);
            Assert.All(c.Samples, v => Assert.InRange(v, -1f, 1f));
            Assert.True(c.Samples.Max(MathF.Abs) > 0.1f, $"{c.Name} is silent");
        }
    }
}
