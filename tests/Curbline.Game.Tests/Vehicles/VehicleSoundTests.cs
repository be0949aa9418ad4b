/*
 * Checks the sounds that LightController makes when its buttons are pressed. Each test builds a
 * LightRig, calls the operations directly or by name through Call, and looks up the resulting
 * sound objects by their names. Clip lengths are set per test, so stepping time shows whether a
 * sound ends with its clip, loops on or is replaced.
 */
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Vehicles;

public class VehicleSoundTests
{
    /// <summary>Each sound button, the object it makes, its volume and whether it needs sound switched on.</summary>
    public static TheoryData<string, string, float, bool> Sounds => new()
    {
        { nameof(LightController.playHornSound), "hornSound", 1f, true },
        { nameof(LightController.playWiperSound), "windShieldSound", 1f, true },
        { nameof(LightController.playRadioChatter), "radioChatter", 1f, true },
        { nameof(LightController.playBrakeSound), "brakeSound", 0f, true },
        { nameof(LightController.lightsOnSound), "lightsOnSound", 1f, true },
        { nameof(LightController.playParkSound), "parkSound", 1f, true },
        { nameof(LightController.playReverseSound), "reverseSound", 0f, false },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Sound_buttons_make_a_looping_3d_source_on_the_vehicle(string operation, string name, float volume, bool needsSound)
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t);
        Call(rig, operation);
        var source = rig.Single(name);
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Assert.Equal(volume, source.Volume);
        Assert.Equal(5f, source.MinDistance);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.Equal(rig.Vehicle.Transform.Position, source.Transform.Position);
        // Both theories share the same rows, so each must accept all four values; this one has no
        // use for the last.
        _ = needsSound;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void With_sound_off_only_the_reverse_sound_is_made(string operation, string name, float volume, bool needsSound)
    {
        using var t = new TestRuntime();
        // The value 1 switches sound off in this rig.
        var rig = new LightRig(t, sound: 1);
        Call(rig, operation);
        // Rows that need sound must make no object; the reverse sound, the one row marked false,
        // still makes one.
        Assert.Equal(needsSound ? 0 : 1, rig.Sounds(name).Length);
        _ = volume;
    }

    [Fact]
    public void Horn_sounds_once_through_and_ignores_presses_while_sounding()
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t, clipSeconds: 0.5f);
        rig.Lights.playHornSound();
        // At 0.2 seconds the clip of 0.5 is still playing, so the second press adds nothing. After
        // 0.4 more, 0.6 in all, the sound has ended and its object is gone, which allows a new
        // press.
        t.StepSeconds(0.2f);
        rig.Lights.playHornSound();
        Assert.Single(rig.Sounds("hornSound"));
        t.StepSeconds(0.4f);
        Assert.Empty(rig.Sounds("hornSound"));
        rig.Lights.playHornSound();
        Assert.Single(rig.Sounds("hornSound"));
    }

    [Fact]
    public void Wiper_button_starts_then_stops_the_wiper_loop()
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t, clipSeconds: 0.3f);
        rig.Lights.playWiperSound();
        // One second is over three times the clip length, so a source still playing here must be
        // looping.
        t.StepSeconds(1);
        Assert.True(rig.Single("windShieldSound").IsPlaying);
        rig.Lights.playWiperSound();
        // The stopped sound's object is gone after the following step, so the count is taken only
        // then.
        t.Step();
        Assert.Empty(rig.Sounds("windShieldSound"));
    }

    [Fact]
    public void Radio_chatter_plays_the_five_clips_in_turn_and_skips_presses_while_one_plays()
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t, clipSeconds: 0.25f);
        var played = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            rig.Lights.playRadioChatter();
            played.Add(rig.Single("radioChatter").Clip!.Name);
            // This press must neither add an object nor move on to the next clip; a skipped clip
            // would show up in the list of names below.
            rig.Lights.playRadioChatter();
            Assert.Single(rig.Sounds("radioChatter"));
            t.StepSeconds(0.3f);
            Assert.Empty(rig.Sounds("radioChatter"));
        }
        Assert.Equal(new[] { "radio0", "radio1", "radio2", "radio3", "radio4", "radio0" }, played);
        // Six plays over five clips wrap round once: the sixth uses clip 0 again and leaves the
        // counter at 1.
        Assert.Equal(1, rig.Lights.RadioChatterCounter);
    }

    [Fact]
    public void Radio_chatter_with_fewer_clips_reuses_them_with_a_warning()
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t, clipSeconds: 0.1f);
        // Cut down to two clips, so the third play has to wrap back to radio0 and log a warning
        // instead of raising an error.
        rig.Lights.radioChatterClips = [rig.Lights.radioChatterClips[0], rig.Lights.radioChatterClips[1]];
        var played = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            rig.Lights.playRadioChatter();
            played.Add(rig.Single("radioChatter").Clip!.Name);
            t.StepSeconds(0.2f);
        }
        Assert.Equal(new[] { "radio0", "radio1", "radio0" }, played);
        Assert.Contains(t.Log.Messages, m => m.Contains("radio-chatter clips", StringComparison.Ordinal));
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(nameof(LightController.playBrakeSound), "brakeSound")]
    [InlineData(nameof(LightController.playReverseSound), "reverseSound")]
    public void Brake_and_reverse_presses_each_leave_one_more_silent_loop(string operation, string name)
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t, clipSeconds: 0.2f);
        for (int i = 0; i < 3; i++) Call(rig, operation);
        // Ten times the clip length, so sources that ended with their clip would be gone by now.
        // All three presses must still have their own loop, at volume zero.
        t.StepSeconds(2);
        var sources = rig.Sounds(name).Select(g => g.GetComponent<AudioSource>()!).ToArray();
        Assert.Equal(3, sources.Length);
        Assert.All(sources, s => Assert.True(s.IsPlaying && s.Loop && s.Volume == 0f));
    }

    [Fact]
    public void Park_sound_replaces_the_source_of_the_one_still_playing()
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t, clipSeconds: 1f);
        rig.Lights.playParkSound();
        var first = rig.Single("parkSound");
        t.Step();
        rig.Lights.playParkSound();
        t.Step();
        // The second press destroys the first source but not the object that held it. Two objects
        // therefore remain, with one playing source between them, until the clip time has passed
        // and both are gone.
        Assert.False(first.IsAlive());
        var objects = rig.Sounds("parkSound");
        Assert.Equal(2, objects.Length);
        Assert.Single(objects, g => g.GetComponent<AudioSource>() is { IsPlaying: true });
        t.StepSeconds(1.1f);
        Assert.Empty(rig.Sounds("parkSound"));
    }

    [Fact]
    public void Handbrake_sound_does_nothing()
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t);
        // Sounds are made on the vehicle, so an unchanged child count shows that nothing was
        // added.
        int before = rig.Vehicle.Transform.ChildCount;
        rig.Lights.handbrakeSound();
        Assert.Equal(before, rig.Vehicle.Transform.ChildCount);
    }

    /// <summary>
    /// Finds the method by name, so the operation must be public and take no arguments. An
    /// exception thrown inside it arrives wrapped in a TargetInvocationException.
    /// </summary>
    private static void Call(LightRig rig, string operation) =>
        typeof(LightController).GetMethod(operation)!.Invoke(rig.Lights, null);
}
