/*
 * Checks tween components by running them in a fresh runtime and reading the object's transform or
 * colour afterwards. Each test sets the tween's fields, calls PlayForward, then advances game time
 * with StepSeconds, since a tween gets on only as the runtime's frames run. Expected values come
 * from closed forms: the end value at the duration, half the way at half the time for a linear
 * ease, the start again after a yoyo or a punch. The extension class at the end gives the fade
 * test the component that holds the object's colour.
 */
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Platform.Tests.Packages;

public class TweenTests
{
    /// <summary>
    /// Each row pairs a kind with an ease, so the overshoot of OutBack and the bounces of OutBounce
    /// must also finish on the end value. The vector comparisons are exact: a last frame that lands
    /// merely close to To fails.
    /// </summary>
    [Theory]
    [InlineData(TweenKind.Move, Ease.Linear)]
    [InlineData(TweenKind.Scale, Ease.OutBack)]
    [InlineData(TweenKind.LocalMove, Ease.OutBounce)]
    [InlineData(TweenKind.Rotate, Ease.InOutQuad)]
    public void Tween_reaches_its_end_value_at_its_duration(TweenKind kind, Ease ease)
    {
        using var t = new TestRuntime();
        var tw = t.Make<TweenAnimation>("Banner");
        tw.Kind = kind;
        tw.From = new Vector3(0, 0, 0);
        tw.To = kind == TweenKind.Rotate ? new Vector3(0, 90, 0) : new Vector3(2, 4, 6);
        tw.Duration = 0.5f;
        tw.Ease = ease;
        tw.PlayForward();
        // Five frames of 0.05 s make half the 0.5 s duration, so the tween must still be playing;
        // five more bring it to the end.
        t.StepSeconds(0.25f, 0.05f);
        Assert.True(tw.IsPlaying);
        t.StepSeconds(0.25f, 0.05f);
        Assert.False(tw.IsPlaying);
        Assert.True(tw.IsComplete);
        var tr = tw.Transform;
        switch (kind)
        {
            case TweenKind.Move: Assert.Equal(tw.To, tr.Position); break;
            case TweenKind.LocalMove: Assert.Equal(tw.To, tr.LocalPosition); break;
            case TweenKind.Scale: Assert.Equal(tw.To, tr.LocalScale); break;
            // Rotation is read back as Euler angles, worked out from the stored rotation, hence
            // two decimals here in place of exact equality.
            default: Assert.Equal(90f, tr.EulerAngles.Y, 2); break;
        }
    }

    [Fact]
    public void Linear_move_is_halfway_at_half_time_and_waits_out_its_delay()
    {
        using var t = new TestRuntime();
        var tw = t.Make<TweenAnimation>();
        tw.To = new Vector3(10, 0, 0);
        tw.Duration = 1f;
        tw.Delay = 0.5f;
        tw.Ease = Ease.Linear;
        tw.PlayForward();
        // These 0.5 s are used up by the delay, so X is still 0. The next 0.5 s is half the 1 s
        // duration, which a linear ease turns into 5 of 10.
        t.StepSeconds(0.5f, 0.05f);
        Assert.Equal(0f, tw.Transform.Position.X, 3);
        t.StepSeconds(0.5f, 0.05f);
        Assert.Equal(5f, tw.Transform.Position.X, 3);
    }

    [Fact]
    public void Nothing_moves_at_time_scale_zero()
    {
        using var t = new TestRuntime();
        var tw = t.Make<TweenAnimation>();
        tw.To = new Vector3(10, 0, 0);
        tw.Duration = 1f;
        tw.Ease = Ease.Linear;
        var path = t.Make<TweenPath>();
        path.Waypoints = new[] { new Vector3(0, 0, 4), new Vector3(4, 0, 4) };
        tw.PlayForward();
        path.PlayForward();
        t.Runtime.Time.TimeScale = 0f;
        // Three seconds would carry the tween well past its 1 s duration if it counted unscaled
        // time.
        t.StepSeconds(3f);
        Assert.Equal(Vector3.Zero, tw.Transform.Position);
        Assert.Equal(Vector3.Zero, path.Transform.Position);
        t.Runtime.Time.TimeScale = 1f;
        // The full duration is still to run after the pause; the extra 0.05 s is margin for
        // rounding in the summed frame times.
        t.StepSeconds(1.05f);
        Assert.Equal(10f, tw.Transform.Position.X, 3);
    }

    [Fact]
    public void Fade_and_colour_change_the_objects_colour()
    {
        using var t = new TestRuntime();
        var fade = t.Make<TweenAnimation>("Text");
        fade.gameObjectColour().Color = Color.Red;
        fade.Kind = TweenKind.Fade;
        // A fade takes its alpha from X: 1 down to 0 here. Red must stay 1, so the fade may not
        // overwrite the other channels.
        fade.From = new Vector3(1, 0, 0);
        fade.To = new Vector3(0, 0, 0);
        fade.Duration = 0.2f;
        fade.PlayForward();
        t.StepSeconds(0.3f);
        var c = fade.gameObjectColour().Color;
        Assert.Equal(0f, c.A, 3);
        Assert.Equal(1f, c.R);
    }

    [Fact]
    public void Yoyo_loops_come_back_and_punch_returns_to_the_start()
    {
        using var t = new TestRuntime();
        var yoyo = t.Make<TweenAnimation>();
        yoyo.To = new Vector3(0, 2, 0);
        yoyo.Duration = 0.5f;
        // Two yoyo loops of 0.5 s go out and back, ending at 0 after 1 s; an odd count would end
        // at Y = 2. The 1.25 s stepped below covers both tweens.
        yoyo.Loops = 2;
        yoyo.LoopType = LoopType.Yoyo;
        var punch = t.Make<TweenAnimation>();
        punch.Kind = TweenKind.PunchScale;
        punch.To = new Vector3(0.5f, 0.5f, 0.5f);
        punch.Duration = 0.5f;
        yoyo.PlayForward();
        punch.PlayForward();
        t.StepSeconds(0.25f);
        Assert.NotEqual(Vector3.One, punch.Transform.LocalScale);
        t.StepSeconds(1f);
        Assert.Equal(0f, yoyo.Transform.Position.Y, 3);
        Assert.Equal(Vector3.One, punch.Transform.LocalScale);
    }

    [Fact]
    public void Path_passes_its_waypoints_and_ends_on_the_last()
    {
        using var t = new TestRuntime();
        var path = t.Make<TweenPath>();
        path.Waypoints = new[] { new Vector3(0, 0, 10), new Vector3(10, 0, 10) };
        path.Duration = 2f;
        path.OrientToPath = true;
        path.PlayForward();
        t.StepSeconds(1f, 0.05f);
        // Half of the 20 m path: the corner.
        Assert.True(Vector3.Distance(path.Transform.Position, new Vector3(0, 0, 10)) < 0.05f);
        // Goes past the 2 s duration by 0.05 s, so the path has stopped and its position is
        // exactly the last waypoint.
        t.StepSeconds(1.05f, 0.05f);
        Assert.Equal(new Vector3(10, 0, 10), path.Transform.Position);
        Assert.False(path.IsPlaying);
        // The last leg runs from (0, 0, 10) to (10, 0, 10), along +X, so an oriented object faces
        // right; 0.99 allows about 8 degrees.
        Assert.True(Vector3.Dot(path.Transform.Forward, Vec.Right) > 0.99f);
    }
}

internal static class TweenTestExtensions
{
    /// <summary>
    /// Adds the component on the first call and returns that same one later, so the colour set
    /// before the fade is the one read after it.
    /// </summary>
    public static Tinted gameObjectColour(this Component c) => c.GetComponent<Tinted>() ?? c.GameObject.AddComponent<Tinted>();
}
