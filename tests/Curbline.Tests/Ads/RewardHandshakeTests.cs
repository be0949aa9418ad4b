/*
 * Plays out a rewarded video between a level's controller and the ad presenter, from the request
 * to the payout or the notice. ClearedLevel builds a runtime, installs a presenter from an options
 * string, registers a level scene and runs it up to its clear dialogue. Each test then calls
 * RewardVideo on the controller, steps the runtime, and reads the outcome from the store and the
 * scene objects. The runtime goes back to the caller, which has to dispose it.
 */
using Curbline.Ads;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Tests.Ads;

/// <summary>The whole rewarded-video exchange between a level and the presenter, through the store only.</summary>
public class RewardHandshakeTests
{
    private sealed class Level
    {
        /// <summary>
        /// These stay null until the scene's build callback has run, so nothing may read them
        /// before LoadSceneNow and the step after it.
        /// </summary>
        public GameControllerScript Gc = null!;
        public GameObject RewardButton = null!, Failed = null!, Unavailable = null!;
        public UIText Score = null!, Cash = null!;
    }

    /// <summary>A cleared level 5 with 40 seconds left and 1000 cash before the payout.</summary>
    private static (TestRuntime T, Level L, AdPresenter Ads) ClearedLevel(string ads)
    {
        var t = new TestRuntime();
        Assert.True(AdPresenterOptions.TryParse(ads, out var options, out _));
        var presenter = AdPresenter.Install(t.Runtime, options);
        t.Store.SetInt("Cash", 1000);
        var bike = GameObject.CreateTemplate("Bike");
        bike.AddComponent<BikeGUI>();
        bike.AddComponent<LightController>();
        bike.AddComponent<CameraSetPlayer>();
        var level = new Level();
        t.Runtime.Scenes.Register("Environment", _ => { });
        t.Runtime.Scenes.Register(5, "Level5", _ =>
        {
            var clear = new GameObject("LevelClearDialogue");
            level.RewardButton = new GameObject("DoubleScore", clear.Transform);
            level.Score = new GameObject("Score", clear.Transform).AddComponent<UIText>();
            level.Cash = new GameObject("Cash", clear.Transform).AddComponent<UIText>();
            level.Failed = new GameObject("RewardFailed");
            level.Unavailable = new GameObject("RewardUnavailable");
            level.Failed.SetActive(false);
            level.Unavailable.SetActive(false);
            var go = new GameObject("GameController") { Tag = "GameController" };
            level.Gc = go.AddComponent<GameControllerScript>();
            level.Gc.truckArray = new GameObject?[] { bike };
            level.Gc.levelClearDialogue = clear;
            level.Gc.rewardbutton = level.RewardButton;
            level.Gc.levelClearScore = level.Score;
            level.Gc.levelClearScore2 = level.Cash;
            level.Gc.rewardFailedCanvas = level.Failed;
            level.Gc.rewardUnavailibleCanvas = level.Unavailable;
        });
        t.Runtime.LoadSceneNow(5);
        t.Step();
        level.Gc.selectControls(0);
        // The timer is a static field, not part of the scene, so it is set here for each ride and
        // before LevelClear.
        GameControllerScript.presentLevelTimer = 40f;
        t.Step();
        level.Gc.LevelClear();
        t.StepSeconds(2.05f);
        // Checks the ordinary payout before any video: 1000 to start with and 1000 from the level.
        // A broken setup then stops here and not in the middle of a test.
        Assert.Equal(2000, t.Store.GetInt("Cash"));
        return (t, level, presenter);
    }

    [Fact]
    public void A_watched_double_score_video_is_paid_once_and_the_button_goes()
    {
        var (t, level, ads) = ClearedLevel("video=2,inter=1");
        using var _t = t;

        level.Gc.RewardVideo();
        t.Step();
        Assert.Equal(AdKind.RewardedVideo, ads.Current!.Kind);

        // Stops at the first change of Cash, or gives up at the limit of 600, so the checks below
        // see the state right at the payout.
        Assert.True(t.StepUntil(() => t.Store.GetInt("Cash") != 2000, 600));
        Assert.Equal(4000, t.Store.GetInt("Cash"));
        // The score reads 2000 after doubling, and Cash rises by that same 2000, from 2000 to
        // 4000.
        Assert.Equal(2000, t.Store.GetInt("gamescore"));
        Assert.Equal("4000", level.Cash.Text);
        Assert.Equal("2000", level.Score.Text);
        Assert.False(level.RewardButton.ActiveSelf);
        Assert.Equal(0, t.Store.GetInt("DoubleScoreApproved"));
        Assert.Equal(0, t.Store.GetInt("DoubleScoreNeeded"));

        // Keeps stepping after the payout, because a second one would only show later, as more
        // than 4000.
        t.StepSeconds(5f);
        Assert.Equal(4000, t.Store.GetInt("Cash"));
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData("inter=1,video=5,answer=close,close-after=0.5", true)]
    [InlineData("inter=1,fill=0", false)]
    public void A_video_that_fails_or_is_missing_shows_the_level_notice_and_pays_nothing(string ads, bool failed)
    {
        var (t, level, _) = ClearedLevel(ads);
        using var _t = t;

        level.Gc.RewardVideo();
        t.StepSeconds(1f);

        // The flag picks the notice that must show, and the next line makes sure the other stays
        // hidden.
        Assert.True((failed ? level.Failed : level.Unavailable).ActiveSelf);
        Assert.False((failed ? level.Unavailable : level.Failed).ActiveSelf);
        t.StepSeconds(6f);
        Assert.False(level.Failed.ActiveSelf || level.Unavailable.ActiveSelf);
        Assert.Equal(2000, t.Store.GetInt("Cash"));
        // Unlike after a paid video, the button is still there once the notice has gone.
        Assert.True(level.RewardButton.ActiveSelf);
    }
}
