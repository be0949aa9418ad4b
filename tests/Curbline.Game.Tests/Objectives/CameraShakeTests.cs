/*
 * Checks the score penalty, the camera movement and the deduction label that one call to DoShake
 * sets off. The tests build the camera object, step once so that it has started, call DoShake and
 * then advance frame by frame. The score and the game mode are read from the store, so a test that
 * depends on them sets them before that first step.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Objectives;

public class CameraShakeTests
{
    /// <summary>
    /// A score too small for the whole penalty is left alone and not cut to zero: 249 stays 249,
    /// while 250 - 250 gives 0.
    /// </summary>
    [Theory]
    [InlineData(200, 200)]
    [InlineData(249, 249)]
    [InlineData(250, 0)]
    [InlineData(1000, 750)]
    public void A_shake_deducts_250_but_never_below_zero(int score, int expected)
    {
        using var t = new TestRuntime();
        t.Store.SetInt("Score", score);
        var shake = t.Make<CameraShake>("Camera");
        t.Step();

        shake.DoShake();

        Assert.Equal(expected, t.Store.GetInt("Score"));
    }

    [Fact]
    public void The_camera_shakes_for_16_frames_around_where_it_was_then_stays_put()
    {
        using var t = new TestRuntime();
        var shake = t.Make<CameraShake>("Camera");
        shake.Transform.Position = new Vector3(1, 2, 3);
        t.Step();
        shake.DoShake();

        var positions = new List<Vector3>();
        for (int i = 0; i < 16; i++)
        {
            t.Step();
            positions.Add(shake.Transform.Position);
            // The distance is taken from the starting point and not from the previous frame, so
            // offsets that added up would break the 0.3 limit.
            Assert.True(Vector3.Distance(positions[^1], new Vector3(1, 2, 3)) <= 0.3f + 1e-4f);
            Assert.Equal(1f, shake.Transform.Rotation.Length(), 3);
            Assert.True(shake.Shaking);
        }
        // The 17th step ends the shake. The camera keeps its last shaken position and is not put
        // back at (1, 2, 3).
        t.Step();
        Assert.False(shake.Shaking);
        t.Step(5);
        Assert.Equal(positions[^1], shake.Transform.Position);
    }

    [Fact]
    public void In_amateur_mode_the_label_rises_then_drops_30_and_hides_a_second_after_the_shake()
    {
        using var t = new TestRuntime();
        t.Store.SetInt("mode", 0);
        var label = t.Make("ScoreDeduction");
        label.SetActive(false);
        var shake = t.Make<CameraShake>("Camera");
        shake.scoreDeduction = label;
        t.Step();

        shake.DoShake();
        Assert.True(label.ActiveSelf);
        // These are the 16 shaking frames plus the one that ends the shake, and the label climbs
        // 30 units a second through all 17.
        t.Step(17);
        float risen = label.Transform.Position.Y;
        Assert.Equal(30f * 17 * TestRuntime.Frame, risen, 2);

        float previous = risen;
        int frames = 0;
        while (label.ActiveSelf && frames < 200)
        {
            // Read before the step, so after the loop this holds the height one frame before
            // hiding. The limit of 200 frames ends the loop if the label stays visible.
            previous = label.Transform.Position.Y;
            t.Step();
            frames++;
        }
        // Hidden about a second after the shake ended, 30 below where it had risen to.
        Assert.InRange(frames, 58, 63);
        float end = label.Transform.Position.Y;
        // The upper bound leaves room for one more frame of climbing before the 30 unit drop.
        Assert.InRange(end, previous - 30f - 1e-3f, previous - 30f + 30f * TestRuntime.Frame + 1e-3f);
        t.Step(10);
        Assert.Equal(end, label.Transform.Position.Y);
    }

    [Fact]
    public void Outside_amateur_mode_no_label_is_shown()
    {
        using var t = new TestRuntime();
        t.Store.SetInt("mode", 1);
        var label = t.Make("ScoreDeduction");
        label.SetActive(false);
        var shake = t.Make<CameraShake>("Camera");
        shake.scoreDeduction = label;
        t.Step();

        shake.DoShake();
        t.Step(5);

        Assert.False(label.ActiveSelf);
        Assert.Equal(0f, label.Transform.Position.Y);
    }
}
