/*
 * Tests two separate boosts: NitroScript, driven by the W and left shift keys, and nossystem,
 * driven by on and off calls from a button. Each has a builder that makes a car without gravity
 * and steps once, so the script has started before any input. Both boosts drain a charge of about
 * 100 points and refill it frame by frame. The tests step frames and compare charge, flames,
 * sound, camera and motion with worked values.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Vehicles;

public class NitroBoostTests
{
    private sealed record KeyboardRig(NitroScript Nitro, Camera Camera, Transform Rig, MeshRenderer LeftFlame, MeshRenderer RightFlame, AudioSource Sound, Rigidbody Body);

    private static KeyboardRig Keyboard(TestRuntime t)
    {
        var camGo = t.Make("Main Camera");
        camGo.Tag = Camera.MainCameraTag;
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        var rig = t.Make("Camera Rig");
        // The rest position of the rig; the shake tests compare against this same vector.
        rig.Transform.LocalPosition = new Vector3(0, 2, -5);

        var car = t.Make("Car");
        var body = car.AddComponent<Rigidbody>();
        // Without gravity, the motion of the body comes from the boost alone.
        body.UseGravity = false;
        var sound = car.AddComponent<AudioSource>();
        // Silent at the start, so a playing source means that the boost started it.
        sound.PlayOnAwake = false;
        sound.Loop = true;
        sound.Clip = Clip("loop", 1f);
        var nitro = car.AddComponent<NitroScript>();
        var left = new GameObject("Flame L", car.Transform).AddComponent<MeshRenderer>();
        var right = new GameObject("Flame R", car.Transform).AddComponent<MeshRenderer>();
        nitro.lnitro = left.GameObject;
        nitro.rnitro = right.GameObject;
        nitro.NitroSound = Clip("whoosh", 0.3f);
        nitro.Cam = rig.Transform;
        nitro.fadeOutTexture = Texture2D.Solid(Color.White);
        t.Step();
        return new KeyboardRig(nitro, cam, rig.Transform, left, right, sound, body);
    }

    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * ClipSynth.SampleRate)]);

    [Fact]
    public void Full_charge_boosts_for_about_three_and_a_third_seconds()
    {
        using var t = new TestRuntime();
        var k = Keyboard(t);
        t.Press(KeyCode.W);
        t.Press(KeyCode.LeftShift);
        t.Step();
        Assert.True(k.Nitro.Boosting);
        Assert.True(k.LeftFlame.Enabled && k.RightFlame.Enabled);
        // Two sounds run at once: the loop that lasts as long as the boost, and the one-shot
        // whoosh at its start.
        Assert.True(k.Sound.IsPlaying);
        Assert.True(k.Sound.HasOneShots);
        // Starts at 1 because the step above was already a boosted frame.
        int frames = 1;
        // The limit of 600 frames, ten seconds, ends the loop if the boost never stops; the range
        // check then fails.
        while (k.Nitro.Boosting && frames < 600)
        {
            t.Step();
            frames++;
        }
        // A full 100 points drained at about 30 a second last roughly 3.3 seconds.
        Assert.InRange(frames / 60f, 3.2f, 3.4f);
        Assert.True(k.Nitro.Charge <= 1f);
        Assert.False(k.LeftFlame.Enabled || k.RightFlame.Enabled);
        Assert.False(k.Sound.IsPlaying);
    }

    [Fact]
    public void The_same_boost_shakes_the_camera_rig_the_same_way_every_time()
    {
        // The boost pushes along the camera, which looks at the car from the shaken rig: a recorded ride replays
        // to the bit only if the shake does too.
        Vector3 Boost()
        {
            using var t = new TestRuntime();
            var k = Keyboard(t);
            t.Press(KeyCode.W);
            t.Press(KeyCode.LeftShift);
            t.Step(60);
            return k.Rig.Position;
        }
        var first = Boost();
        // Shows that the rig moved at all; two rigs that never shook would also be equal.
        Assert.NotEqual(new Vector3(0, 2, -5), first);
        Assert.Equal(first, Boost());
    }

    [Fact]
    public void Shift_without_the_throttle_does_not_boost()
    {
        using var t = new TestRuntime();
        var k = Keyboard(t);
        // Flame and sound are switched on by hand, so the asserts show the script turning them off
        // and not merely leaving them off.
        k.LeftFlame.Enabled = true;
        k.Sound.Play();
        t.Press(KeyCode.LeftShift);
        t.Step(10);
        Assert.False(k.Nitro.Boosting);
        Assert.False(k.Nitro.ApplyingForce);
        Assert.False(k.LeftFlame.Enabled);
        Assert.False(k.Sound.IsPlaying);
        // Compared to whole points, since a refill may leave the charge slightly above 100.
        Assert.Equal(100f, k.Nitro.Charge, 0);
    }

    [Fact]
    public void One_second_of_boost_zooms_most_of_the_way_and_easing_back_follows_after()
    {
        using var t = new TestRuntime();
        var k = Keyboard(t);
        t.Press(KeyCode.W);
        t.Press(KeyCode.LeftShift);
        t.Step(60);
        // Each frame covers 1/30 of the remaining gap: 60 + 40 * (1 - (29/30)^60).
        float expected = 60f + 40f * (1f - MathF.Pow(29f / 30f, 60));
        // (29/30)^60 is about 0.13, so the view reaches about 94.8 on its way from 60 to 100.
        Assert.Equal(expected, k.Camera.FieldOfView, 0.5f);
        Assert.NotEqual(new Vector3(0, 2, -5), k.Rig.LocalPosition);
        t.Release(KeyCode.LeftShift);
        // Six seconds give the view and the rig time to ease back; both approach their rest values
        // gradually, hence the tolerances below.
        t.StepSeconds(6);
        Assert.Equal(60f, k.Camera.FieldOfView, 0.5f);
        Assert.True(Vector3.Distance(new Vector3(0, 2, -5), k.Rig.LocalPosition) < 0.01f);
    }

    [Fact]
    public void The_boost_pushes_along_the_cameras_view()
    {
        using var t = new TestRuntime();
        var k = Keyboard(t);
        // A quarter turn away from the car's own heading, so a push along the car instead of the
        // camera would fail.
        k.Camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        t.Press(KeyCode.W);
        t.Press(KeyCode.LeftShift);
        t.StepSeconds(1);
        var v = k.Body.Velocity;
        var forward = k.Camera.Transform.Forward;
        // Only the direction counts: a dot product above 0.99 allows about 8 degrees of deviation.
        Assert.True(Vector3.Dot(Vector3.Normalize(v), forward) > 0.99f, $"velocity {v}, camera forward {forward}");
    }

    [Fact]
    public void Charge_refills_per_frame_and_stops_just_above_the_limit()
    {
        using var t = new TestRuntime();
        var k = Keyboard(t);
        k.Nitro.Charge = 0f;
        t.Step();
        // 0.03 + 0.05 / (0.03 * dt + 1) is about 0.08 a frame.
        Assert.Equal(0.08f, k.Nitro.Charge, 0.001f);
        // At about 0.08 a frame, 1300 frames would add some 104 points, enough to reach the limit
        // from empty.
        t.Step(1300);
        // A refill is added whole, so the last one can pass 100 by up to about 0.08. After that
        // the charge stays put.
        Assert.InRange(k.Nitro.Charge, 100f, 100.09f);
        float full = k.Nitro.Charge;
        t.Step(10);
        Assert.Equal(full, k.Nitro.Charge);
    }

    [Fact]
    public void The_charge_bar_and_the_overlay_follow_the_charge_and_the_boost()
    {
        using var t = new TestRuntime();
        var k = Keyboard(t);
        // The bar is drawn as a GUI button, 1.5 units wide per point, so a full charge is about
        // 150 wide.
        var bar = GuiSystem.Of(t.Runtime).Commands.Single(c => c.Kind == GuiCommandKind.Button);
        Assert.Equal(new Rect(800f, 720f - 385f, k.Nitro.Charge * 1.5f, 10f), bar.Rect);
        Assert.Equal(new Color(0, 0, 0, 1), bar.Color);
        var overlay = GuiSystem.Of(t.Runtime).Commands.Single(c => c.Kind == GuiCommandKind.Texture);
        Assert.Equal(-1000, overlay.Depth);
        Assert.Equal(new Rect(0, 0, 1280, 720), overlay.Rect);
        // Fades out from fully visible at 0.3 a second.
        t.StepSeconds(1);
        Assert.Equal(0.7f, k.Nitro.Alpha, 0.02f);
        // Three more seconds would take 0.7 down to -0.2, so this shows the stop at 0.
        t.StepSeconds(3);
        Assert.Equal(0f, k.Nitro.Alpha);
        t.Press(KeyCode.W);
        t.Press(KeyCode.LeftShift);
        t.StepSeconds(1);
        // The boost brings the overlay back at the same 0.3 a second.
        Assert.Equal(0.3f, k.Nitro.Alpha, 0.02f);
    }

    // --- button nitro --------------------------------------------------------------------------
    private sealed record ButtonRig(nossystem Nos, UIImage Bar, GameObject Flame, AudioSource Sound, Rigidbody Body);

    /// <summary>
    /// The high default rate keeps the refill small, so the drain and restart tests can be timed;
    /// the refill tests pass 0 instead.
    /// </summary>
    private static ButtonRig Buttons(TestRuntime t, float regeneration = 1000f)
    {
        var car = t.Make("Car");
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var sound = car.AddComponent<AudioSource>();
        sound.PlayOnAwake = false;
        sound.Loop = true;
        sound.Clip = Clip("loop", 1f);
        var nos = car.AddComponent<nossystem>();
        var flame = new GameObject("Flame", car.Transform);
        // Starts unlit, so an active flame comes from the boost.
        flame.SetActive(false);
        var bar = t.Make<UIImage>("Nos bar");
        nos.Lnitro = flame;
        nos.nosUI = bar;
        nos.aud = sound;
        nos.NosRegenarationRate = regeneration;
        t.Step();
        return new ButtonRig(nos, bar, flame, sound, body);
    }

    [Fact]
    public void Button_boost_runs_without_shift_until_released()
    {
        using var t = new TestRuntime();
        var b = Buttons(t);
        // The builder does not set car; the script has found the body on its own object.
        Assert.Same(b.Body, b.Nos.car);
        b.Nos.nosOn();
        // The sound starts within the call itself, before any step.
        Assert.True(b.Sound.IsPlaying);
        t.StepSeconds(1);
        Assert.True(b.Nos.Boosting);
        Assert.True(b.Flame.ActiveSelf);
        // One second uses about 30 of the 100 points.
        Assert.Equal(70f, b.Nos.nospoints, 1f);
        Assert.True(Vector3.Dot(b.Body.Velocity, b.Nos.Transform.Forward) > 0.5f);
        b.Nos.nosOff();
        // The flame, sound and force are checked one step after release, when the script has run
        // again.
        t.Step();
        Assert.False(b.Nos.Boosting);
        Assert.False(b.Flame.ActiveSelf);
        Assert.False(b.Sound.IsPlaying);
        Assert.False(b.Nos.applyforce);
    }

    [Fact]
    public void Button_boost_ends_when_the_charge_runs_out_and_only_shift_with_the_button_held_restarts_it()
    {
        using var t = new TestRuntime();
        var b = Buttons(t, regeneration: 1000f);
        b.Nos.nosOn();
        // Just past the 3.3 seconds that a full charge lasts.
        t.StepSeconds(3.5f);
        Assert.False(b.Nos.Boosting);
        // The charge refills during this second, but the held button alone does not start a new
        // boost.
        t.StepSeconds(1);
        Assert.False(b.Nos.Boosting);
        // The button is still held: shift restarts the boost once the charge is back at 1.
        t.Press(KeyCode.LeftShift);
        Assert.True(t.StepUntil(() => b.Nos.Boosting, maxFrames: 60));
        b.Nos.nosOff();
        t.Step();
        // Shift is still down here, so two seconds without a boost show that shift needs the
        // button too.
        Assert.False(t.StepUntil(() => b.Nos.Boosting, maxFrames: 120));
    }

    [Theory]
    [InlineData(5f, 0.05f)]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 1f)]
    public void The_bar_shows_the_charge_left_of_the_full_charge(float points, float fill)
    {
        using var t = new TestRuntime();
        var b = Buttons(t);
        b.Nos.nospoints = points;
        b.Nos.nosOn();
        // With no use the charge keeps the given points during the step, so the fill is points /
        // 100: 5 gives 0.05.
        b.Nos.nosuserate = 0f;
        t.Step();
        Assert.Equal(fill, b.Bar.FillAmount, 0.001f);
    }

    [Fact]
    public void Default_regeneration_refills_almost_at_once_and_a_boost_clamps_it_back()
    {
        using var t = new TestRuntime();
        var b = Buttons(t, regeneration: 0f);
        b.Nos.nospoints = 10f;
        t.Step(1, 0.016f);
        // 0.05 / (0.03 * 0.016) is about 104 points in one frame.
        Assert.Equal(10f + 0.03f + 0.05f / 0.00048f, b.Nos.nospoints, 0.5f);
        b.Nos.nosOn();
        t.Step(1, 0.016f);
        // The 114 or so points are cut to 100, and one frame of use at 30 a second takes about
        // 0.48.
        Assert.InRange(b.Nos.nospoints, 99f, 100f);
    }

    [Fact]
    public void A_paused_frame_fills_to_infinity_and_the_next_boost_clamps_it_to_one_hundred()
    {
        using var t = new TestRuntime();
        var b = Buttons(t, regeneration: 0f);
        b.Nos.nospoints = 10f;
        t.Runtime.Time.TimeScale = 0f;
        t.Step();
        // With no time passing, the refill divides 0.05 by zero, which in floating point gives
        // infinity and not an exception.
        Assert.True(float.IsPositiveInfinity(b.Nos.nospoints));
        // The bar still shows exactly full, as the fill stops at 1.
        Assert.Equal(1f, b.Bar.FillAmount);
        t.Runtime.Time.TimeScale = 1f;
        b.Nos.nosOn();
        t.Step();
        // Infinity minus any use stays infinite, so only the cut to 100 brings the charge back to
        // a number that can drain.
        Assert.InRange(b.Nos.nospoints, 99f, 100f);
    }
}
