/*
 * Plays and samples animation clips on real objects and checks the values they write into
 * transforms and colours. A clip holds curves, each bound to a child path and a property; an
 * Animation component takes clips by name and applies them either over time, through Play and
 * stepping the runtime, or at once, through Sample. Most cases share one simple ramp, so the
 * expected values can be worked out by hand.
 */
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Platform.Tests.Packages;

public class AnimationClipTests
{
    /// <summary>
    /// Y climbs from 0 to 2 in one second, so inside the clip y is twice the time: 0.25 s gives
    /// 0.5. The wrap mode alone decides what follows after 1 s.
    /// </summary>
    private static AnimationClip UpDown(WrapMode wrap)
    {
        var clip = new AnimationClip("UpDownAnim") { WrapMode = wrap };
        clip.SetCurve("", ClipProperty.PositionY, AnimationCurve.LinearCurve(0f, 0f, 1f, 2f));
        return clip;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, 2f)]   // past the end, clamped
    public void Linear_curve_samples_between_keys(float time, float y)
    {
        Assert.Equal(y, UpDown(WrapMode.Once).curves[0].Curve.Evaluate(time), 4);
    }

    [Fact]
    public void Smooth_curve_passes_through_its_keys()
    {
        var c = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 3), new Keyframe(2, 1));
        Assert.Equal(0f, c.Evaluate(0f), 4);
        Assert.Equal(3f, c.Evaluate(1f), 4);
        Assert.Equal(1f, c.Evaluate(2f), 4);
        // Only the keys are exact. Between them the smoothing is free, so the range just demands
        // that the value is well on its way from 0 to 3.
        Assert.InRange(c.Evaluate(0.5f), 0.5f, 2.9f);
    }

    /// <summary>
    /// At 1.5 s Loop is 0.5 s into its second run and PingPong 0.5 s back from the end, so both
    /// give y = 1. The 1.75 s case tells them apart: PingPong is 0.25 s from the start and gives
    /// 0.5, where Loop would give 1.5. Once stays at its last key.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.5f, 1f)]
    [InlineData(WrapMode.PingPong, 1.5f, 1f)]
    [InlineData(WrapMode.PingPong, 1.75f, 0.5f)]
    [InlineData(WrapMode.Once, 1.5f, 2f)]
    public void Playing_advances_with_the_frame_and_wraps(WrapMode wrap, float seconds, float y)
    {
        using var t = new TestRuntime();
        var anim = t.Make<Animation>("Arrow");
        anim.PlayAutomatically = false;
        anim.AddClip(UpDown(wrap), "UpDownAnim");
        anim.Play("UpDownAnim");
        t.StepSeconds(seconds, 0.05f);
        Assert.Equal(y, anim.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void Playback_speed_slows_the_clip_and_only_animated_axes_change()
    {
        using var t = new TestRuntime();
        var anim = t.Make<Animation>("Arrow");
        anim.Transform.LocalPosition = new Vector3(5, 0, 7);
        anim.AddClip(UpDown(WrapMode.Loop), "UpDownAnim");
        anim.Play("UpDownAnim");
        // The indexer returns the playing state of the clip. A quarter of the speed over 1 s
        // reaches clip time 0.25, hence y = 0.5.
        anim["UpDownAnim"].Speed = 0.25f;
        t.StepSeconds(1f, 0.05f);
        var p = anim.Transform.LocalPosition;
        Assert.Equal(0.5f, p.Y, 2);
        // Compared without tolerance: the clip has no curve for X or Z, so they must not be
        // touched.
        Assert.Equal(5f, p.X);
        Assert.Equal(7f, p.Z);
        Assert.True(anim.IsPlaying);
    }

    [Fact]
    public void A_clip_prepared_while_hidden_plays_on_the_child_from_its_pose_when_shown()
    {
        using var t = new TestRuntime();
        var sign = new GameObject("Sign");
        var board = new GameObject("Board");
        board.Transform.SetParent(sign.Transform, false);
        sign.SetActive(false);
        var anim = sign.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        var clip = new AnimationClip("UpDownAnim") { WrapMode = WrapMode.Loop };
        clip.SetCurve("Board", ClipProperty.PositionY, AnimationCurve.LinearCurve(0f, 0f, 1f, 2f));
        anim.AddClip(clip, "UpDownAnim");
        // Prepare runs while the sign is inactive and the board still stands at the origin. A pose
        // stored at this point would put X and Z back to 0 once the clip plays.
        anim.Prepare();
        // Moved after preparing: the rest of the pose is taken when the clip first plays.
        board.Transform.LocalPosition = new Vector3(3, 0, -4);

        sign.SetActive(true);
        anim.Play("UpDownAnim");
        t.StepSeconds(0.5f, 0.05f);

        var p = board.Transform.LocalPosition;
        Assert.Equal(1f, p.Y, 2);
        Assert.Equal(3f, p.X);
        Assert.Equal(-4f, p.Z);
    }

    [Fact]
    public void A_clip_that_plays_once_stops_at_its_end()
    {
        using var t = new TestRuntime();
        var anim = t.Make<Animation>();
        anim.AddClip(UpDown(WrapMode.Once), "UpDownAnim");
        anim.Play("UpDownAnim");
        // The 1.2 s run past the clip's one second: playback has ended, yet the last value, 2,
        // stays on the transform.
        t.StepSeconds(1.2f, 0.05f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(2f, anim.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Curves_drive_child_rotation_and_colour()
    {
        using var t = new TestRuntime();
        var anim = t.Make<Animation>("Root");
        var child = t.Make<Tinted>("Arm", anim.Transform);
        var clip = new AnimationClip("wave");
        clip.SetCurve("Arm", ClipProperty.RotationZ, AnimationCurve.LinearCurve(0, 0, 1, 90));
        clip.SetCurve("Arm", ClipProperty.ColorA, AnimationCurve.LinearCurve(0, 1, 1, 0));
        anim.AddClip(clip, "wave");
        // Sample writes the pose at once, with no Play and no Step. Halfway, the rotation is 45 of
        // 90 degrees and the alpha has dropped from 1 to 0.5.
        anim.Sample("wave", 0.5f);
        Assert.Equal(45f, child.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.5f, child.Color.A, 3);
    }

    [Fact]
    public void A_part_taken_out_of_the_hierarchy_is_no_longer_animated_and_is_again_once_put_back()
    {
        using var t = new TestRuntime();
        var anim = t.Make<Animation>("Root");
        var arm = t.Make("Arm", anim.Transform).Transform;
        var clip = new AnimationClip("wave");
        clip.SetCurve("Arm", ClipProperty.RotationZ, AnimationCurve.LinearCurve(0, 0, 1, 90));
        anim.AddClip(clip, "wave");
        anim.Sample("wave", 0.5f);
        Assert.Equal(45f, arm.LocalEulerAngles.Z, 2);

        arm.SetParent(null); // as a ragdoll limb is
        arm.LocalEulerAngles = Vector3.Zero;
        // Sampling at the end would set 90 degrees if the arm found earlier were still used, so
        // reading 0 shows that the binding follows the hierarchy.
        anim.Sample("wave", 1f);
        Assert.Equal(0f, arm.LocalEulerAngles.Z, 2);

        // Back under the root the path "Arm" matches again, without the clip being added a second
        // time.
        arm.SetParent(anim.Transform, worldPositionStays: false);
        anim.Sample("wave", 1f);
        Assert.Equal(90f, arm.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Playing_an_unknown_clip_warns_and_changes_nothing()
    {
        using var t = new TestRuntime();
        var anim = t.Make<Animation>();
        Assert.False(anim.Play("Missing"));
        Assert.Contains(t.Log.Messages, l => l.Contains("no clip named 'Missing'", StringComparison.Ordinal));
        Assert.False(anim.IsPlaying);
    }
}

/// <summary>A component with a colour, as texts and images have.</summary>
public sealed class Tinted : Behaviour
{
    /// <summary>
    /// The target of the ColorA curve above; white starts it at full alpha.
    /// </summary>
    public Color Color { get; set; } = Color.White;
}
