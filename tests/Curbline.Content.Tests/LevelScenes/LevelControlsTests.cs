/*
 * Checks a level's controls by reading their labels and state and by feeding pointer and key input
 * to a running scene. Most tests start from Level, which stops at the control choice, and then
 * pick a scheme with selectControls if they need the driving display. The banner test sets up its
 * own runtime, because it needs an ad network in place before the scene loads and runs in both
 * editions.
 */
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
    /// <summary>
    /// The runtime is returned still open and belongs to the caller, which disposes it through
    /// "using var _ = t". The videos are switched off before the scene loads, so its offers are
    /// built with that setting already in force.
    /// </summary>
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
        // Hidden buttons are included, since no scheme has been chosen yet. The comparison below
        // is of whole sequences, so an extra button or a changed order fails too.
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
        // One pixel inside the right edge, at half height, is as far right as the pointer can
        // press and still hit the slider.
        t.PressAt(new System.Numerics.Vector2(r.XMax - 1, r.Y + r.Height / 2));
        t.Step();
        Assert.True(t.Input.GetAxisRaw("Horizontal") > 0.95f, $"steer {t.Input.GetAxisRaw("Horizontal")}");
        // Euler angles may come back as 0 to 360, and DeltaAngle folds them to -180 to 180: a
        // reading of 270 becomes -90. A right turn is therefore negative and a left turn positive.
        float turn = Vec.ToEuler(dial.Wheel!.Transform.LocalRotation).Z;
        Assert.InRange(Mathf.DeltaAngle(0, turn), -SteeringWheelDial.FullTurn - 1, -SteeringWheelDial.FullTurn + 20);
        t.ReleaseMouse();
        // Letting go must bring the slider back to exactly zero, while the drawn wheel is allowed
        // half a degree.
        t.StepSeconds(1f);
        Assert.Equal(0f, dial.Slider.Value);
        Assert.InRange(Mathf.DeltaAngle(0, Vec.ToEuler(dial.Wheel.Transform.LocalRotation).Z), -0.5f, 0.5f);

        // Steered with the keys, the drawn wheel turns too, the other way for a left turn.
        t.Input.SetKey(KeyCode.A, true);
        // Half a second of holding the key has to bring the wheel only past half of its full turn,
        // so the test doesn't depend on it reaching the stop.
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
        // The state and both panels are set by hand, which puts the two offers on screen together
        // without riding to a crash or a finish.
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

    [Theory]
    [InlineData(GameEdition.Moto)]
    [InlineData(GameEdition.Car)]
    public void A_banner_along_the_bottom_covers_none_of_the_driving_display_s_buttons(GameEdition edition)
    {
        using var t = new TestRuntime();
        // With no delay for starting up or loading, the banner can be ready within the few steps
        // given to it below.
        AdNetworks.Install(t.Runtime, new AdNetworkOptions { InitSeconds = 0f, BannerLoadSeconds = 0f });
        GameContent.Register(t.Runtime, autopilot: false, edition);
        t.Store.SetInt(StoreKeys.Vehicle(0), 1);
        t.Runtime.LoadSceneNow(1);
        var gc = GameObject.FindObjectOfType<LevelControllerBase>()!;
        // The condition is tried again as the runtime steps, so the helper gets repeated chances
        // to choose a scheme until the ride begins; after 900 steps the test fails with the
        // state's name.
        Assert.True(t.StepUntil(() =>
        {
            LevelRun.ChooseFirstSchemeAndStart(gc);
            return gc.IsRiding;
        }, 900), gc.StateName);
        // The order matters: the service is initialized, then the banner loaded, then shown, with
        // steps between them for the callbacks to run.
        VideoAds.Initialize("12345");
        t.Step(2);
        VideoAds.Banner.Load("banner", null);
        t.Step(2);
        VideoAds.Banner.Show("banner", null);
        t.Step(2);

        var banner = AdNetworkOverlay.BannerRect(t.Runtime.ScreenWidth, t.Runtime.ScreenHeight, AdSize.Banner, BannerPosition.BottomCenter);
        // Whatever takes a click or shows a dial on the display: the pedals, arrows, wheel and speedometer.
        var display = GameObject.FindObjectOfType<ClearOfBanner>()!.GameObject;
        // The display's own root is left out so that only the parts on it are measured. Finding
        // exactly one GAS pedal also proves the list isn't empty, so the loop below really checks
        // something.
        var parts = display.GetComponentsInChildren<Widget>().Where(w => w.GameObject != display && w.RaycastTarget).ToArray();
        var gas = Assert.Single(parts, w => w.GetComponentInChildren<UIText>()?.Text == "GAS");
        foreach (var w in parts)
            Assert.True(w.ScreenRect.YMax <= banner.Y + 0.5f, $"'{w.Name}' reaches down to {w.ScreenRect.YMax}, under the banner from {banner.Y}");

        VideoAds.Banner.Hide();
        t.Step(2);
        // Screen Y grows downwards, so a bottom edge beyond the banner's top means the pedal would
        // have been covered. This shows that the display had moved up for the banner and comes
        // back.
        Assert.True(gas.ScreenRect.YMax > banner.Y, "without the banner the pedals sit at the bottom again");
    }
}
