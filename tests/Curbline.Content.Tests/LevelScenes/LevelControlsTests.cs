using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;
using Curbline.Platform.Tests.UI;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>Every control a level shows says what it does and works: the light and sound buttons by name
/// (none a motorbike has no use for), the on-screen steering wheel turns as it steers, and the video offers
/// say so when videos are off.</summary>
public class LevelControlsTests
{
    private static (TestRuntime T, GameControllerScript Gc) Level(bool videosOff = false)
    {
        var t = new TestRuntime();
        RewardVideos.Of(t.Runtime).Off = videosOff;
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(2);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isControlSelection, 300));
        t.StepSeconds(0.5f); // the cover over the loading city goes first
        return (t, gc);
    }

    [Fact]
    public void The_light_and_sound_buttons_are_named_for_what_they_do_and_a_motorbike_has_no_wiper()
    {
        var (t, gc) = Level();
        using var _ = t;
        var labels = gc.controls[0]!.GetComponentsInChildren<UIButton>(true).Select(b => b.Label!.Text).ToArray();
        Assert.Equal(["< SIGNAL", "SIGNAL >", "HAZARD", "HORN", "RADIO"], labels);
        foreach (var gone in new[] { "Wiper", "Reverse Beep", "Brake Sound" })
            Assert.Null(GameObject.Find("Level UI/Gameplay Dialogue/Common Controls/" + gone));
    }

    [Fact]
    public void The_steering_wheel_turns_as_it_steers_and_springs_back()
    {
        var (t, gc) = Level();
        using var _ = t;
        gc.selectControls(2);
        t.Step();
        var dial = gc.steeringControls!.GetComponentInChildren<SteeringWheelDial>()!;
        var r = dial.Slider!.ScreenRect;
        t.PressAt(new System.Numerics.Vector2(r.XMax - 1, r.Y + r.Height / 2));
        t.Step();
        Assert.True(t.Input.GetAxisRaw("Horizontal") > 0.95f, $"steer {t.Input.GetAxisRaw("Horizontal")}");
        float turn = Vec.ToEuler(dial.Wheel!.Transform.LocalRotation).Z;
        Assert.InRange(Mathf.DeltaAngle(0, turn), -SteeringWheelDial.FullTurn - 1, -SteeringWheelDial.FullTurn + 20);
        t.ReleaseMouse();
        t.StepSeconds(1f);
        Assert.Equal(0f, dial.Slider.Value);
        Assert.InRange(Mathf.DeltaAngle(0, Vec.ToEuler(dial.Wheel.Transform.LocalRotation).Z), -0.5f, 0.5f);

        // Steered with the keys, the drawn wheel turns too, the other way for a left turn.
        t.Input.SetKey(KeyCode.A, true);
        t.StepSeconds(0.5f);
        Assert.InRange(Mathf.DeltaAngle(0, Vec.ToEuler(dial.Wheel.Transform.LocalRotation).Z), SteeringWheelDial.FullTurn / 2, SteeringWheelDial.FullTurn + 1);
        t.Input.SetKey(KeyCode.A, false);
        t.StepSeconds(1f);
        Assert.InRange(Mathf.DeltaAngle(0, Vec.ToEuler(dial.Wheel.Transform.LocalRotation).Z), -0.5f, 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_video_offers_say_when_videos_are_off(bool off)
    {
        var (t, gc) = Level(videosOff: off);
        using var _ = t;
        gc.selectControls(0);
        gc.currentState = GameState.isLevelClear; // shows the level-clear card with its double-reward offer
        gc.Crash_ResetPanel!.SetActive(true);
        gc.rewardbutton!.SetActive(true);
        t.Step(2);
        var watch = gc.Crash_ResetPanel.GetComponentsInChildren<UIButton>().Single(b => b.Name == "Watch Video");
        var doubleReward = gc.rewardbutton.GetComponent<UIButton>()!;
        Assert.Equal(!off, watch.Interactable);
        Assert.Equal(!off, doubleReward.Interactable);
        if (off)
        {
            Assert.Equal(VideoOffer.OffLabel, watch.Label!.Text);
            Assert.Equal(VideoOffer.OffLabel, doubleReward.Label!.Text);
            Assert.Contains(gc.Crash_ResetPanel.GetComponentsInChildren<UIText>(), x => x.Text.StartsWith("Videos are off", StringComparison.Ordinal));
        }
    }
}
