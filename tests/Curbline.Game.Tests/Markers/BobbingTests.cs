/*
 * Checks that arrows and signs play the UpDownAnim clip at a quarter of its speed, and that a sign
 * lacking it only logs a message.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Markers;

public class BobbingTests
{
    [Theory]
    [InlineData(typeof(PlayArrowAnimation))]
    [InlineData(typeof(PlayParkAnimation))]
    public void Arrows_and_signs_play_UpDownAnim_at_a_quarter_speed(Type component)
    {
        using var t = new TestRuntime();
        var go = t.Make("Sign");
        var anim = go.AddComponent<Animation>();
        // With automatic play off, the clip can only be started by the component under test.
        anim.PlayAutomatically = false;
        var clip = new AnimationClip("UpDownAnim") { WrapMode = WrapMode.Loop };
        clip.SetCurve("", ClipProperty.PositionY, AnimationCurve.LinearCurve(0, 0, 1, 1));
        anim.AddClip(clip, "UpDownAnim");
        go.AddComponent(component);

        // A frame of zero length lets the component start the clip without moving it on.
        t.Step(1, 0f);
        Assert.True(anim.IsPlayingClip("UpDownAnim"));
        Assert.Equal(0.25f, anim["UpDownAnim"].Speed);
        t.StepSeconds(2f);
        // The curve climbs 1 unit per second, so 2 s at speed 0.25 gives 0.5.
        Assert.Equal(0.5f, go.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void A_sign_without_the_clip_warns_and_stays_still()
    {
        using var t = new TestRuntime();
        var go = t.Make("Sign");
        go.AddComponent<PlayParkAnimation>();
        go.Transform.LocalPosition = new Vector3(0, 3, 0);
        t.Step(10);
        Assert.Empty(t.Errors);
        Assert.Contains(t.Log.Messages, m => m.Contains("UpDownAnim"));
        Assert.Equal(new Vector3(0, 3, 0), go.Transform.LocalPosition);
    }
}
