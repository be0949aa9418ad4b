/*
 * Checks the video reward offers: doubling the score after a clear, and the reset offer during a
 * ride. The game and the video side talk through stored integers: the controller writes request
 * keys such as adss_rewardVideo, and an approval is written back as DoubleScoreApproved, which the
 * controller picks up on its next frame. Most tests start from ClearedLevel, which returns a level
 * already cleared and paid, and the tests then play the video side by writing the store or calling
 * the controller.
 */
using Curbline.Platform;

namespace Curbline.Game.Tests.Level;

public class RewardOfferTests
{
    /// <summary>
    /// Returns a paid clear that the caller must dispose. Starting from 1000 cash, the payment
    /// brings Cash to 2000, the figure the tests below count from.
    /// </summary>
    private static LevelScene ClearedLevel(int cash = 1000)
    {
        var level = new LevelScene(5, s => s.SetInt("Cash", cash));
        level.Drive();
        // Set before a frame and the clear, so the controller works with 40 on the timer when the
        // level ends.
        GameControllerScript.presentLevelTimer = 40f;
        level.T.Step();
        level.Gc.LevelClear();
        level.T.StepSeconds(2.05f);
        return level;
    }

    [Fact]
    public void The_double_score_button_asks_for_a_video_when_online()
    {
        using var level = ClearedLevel();
        level.Gc.RewardVideo();
        Assert.Equal(1, level.Int("adss_rewardVideo"));
        Assert.Equal(1, level.Int("DoubleScoreNeeded"));
        Assert.False(level.NoInternet.ActiveSelf);
    }

    [Fact]
    public void The_double_score_button_offline_shows_the_notice_for_two_seconds_and_asks_for_nothing()
    {
        using var level = ClearedLevel();
        // The connection is dropped only after the clear, so the button itself must check it when
        // pressed.
        level.T.App.InternetReachable = false;
        level.Gc.RewardVideo();

        // Checks that the keys are absent, which is stricter than their value being 0.
        Assert.False(level.Store.HasKey("adss_rewardVideo"));
        Assert.False(level.Store.HasKey("DoubleScoreNeeded"));
        Assert.Contains("No Internet Coonnection", level.T.Log.Messages);
        Assert.True(level.NoInternet.ActiveSelf);
        level.T.StepSeconds(2.05f);
        Assert.False(level.NoInternet.ActiveSelf);
    }

    [Fact]
    public void A_double_score_with_a_huge_reward_saturates_instead_of_wrapping()
    {
        using var level = ClearedLevel();
        // This is 1073741833, and twice that is 2147483666, 19 above the largest int. The score
        // must stop at the maximum, and so must Cash, which already holds 2000.
        level.Store.SetInt("gamescore", int.MaxValue / 2 + 10);
        level.Store.SetInt("DoubleScoreApproved", 1);
        level.T.Step();
        Assert.Equal(int.MaxValue, level.Int("gamescore"));
        Assert.Equal(int.MaxValue, level.Int("Cash"));
    }

    [Fact]
    public void An_approved_double_score_is_paid_once_in_the_next_frame()
    {
        using var level = ClearedLevel();
        Assert.Equal(2000, level.Int("Cash"));
        level.Gc.RewardVideo();

        // Two writes before the same frame count as one approval, and Cash does not move until
        // that frame runs.
        level.Store.SetInt("DoubleScoreApproved", 1);
        level.Store.SetInt("DoubleScoreApproved", 1);
        Assert.Equal(2000, level.Int("Cash"));
        level.T.Step();

        Assert.Equal(2000, level.Int("gamescore"));
        // The doubled score is 2000, and Cash rises by that same amount, from 2000 to 4000.
        Assert.Equal(4000, level.Int("Cash"));
        Assert.Equal("2000", level.ClearScore.Text);
        Assert.Equal("4000", level.ClearScore2.Text);
        Assert.False(level.RewardButton.ActiveSelf);
        // The approval is reset to 0 as it is paid, so the ten further frames add nothing.
        Assert.Equal(0, level.Int("DoubleScoreApproved"));

        level.T.Step(10);
        Assert.Equal(4000, level.Int("Cash"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Only_an_approval_of_one_is_paid(int value)
    {
        using var level = ClearedLevel();
        level.Store.SetInt("DoubleScoreApproved", value);
        level.T.Step();
        Assert.Equal(2000, level.Int("Cash"));
        Assert.True(level.RewardButton.ActiveSelf);
    }

    [Fact]
    public void The_reset_offer_asks_for_a_video_even_offline_and_declining_ends_the_run()
    {
        using var level = new LevelScene(internet: false, prefs: s => s.SetInt("Cash", 800));
        level.Drive();
        level.Store.SetInt("Score", 550);

        // Unlike the double score button, this request is written with no connection, and the ride
        // goes on while it is pending.
        level.Gc.ResetRewardVedio();
        Assert.Equal(1, level.Int("adss_rewardVideo"));
        Assert.Equal(1, level.Int("ResetNeeded"));
        Assert.Equal(GameState.isGamePlay, level.Gc.currentState);

        level.Gc.ResetRewardDeclined();
        Assert.Equal(GameState.isGameOver, level.Gc.currentState);
        // Cash ends at the 550 held in Score, neither the starting 800 nor the two added together.
        Assert.Equal(550, level.Int("Cash"));
    }

    [Theory]
    [InlineData(nameof(GameControllerScript.RewardFailed), true)]
    [InlineData(nameof(GameControllerScript.RewardUnavailibe), false)]
    public void A_failed_or_missing_video_shows_its_notice_for_two_seconds(string call, bool failed)
    {
        using var level = ClearedLevel();
        var shown = failed ? level.RewardFailedMsg : level.RewardUnavailableMsg;
        var other = failed ? level.RewardUnavailableMsg : level.RewardFailedMsg;
        // The other notice is switched on first, to show that the call hides it.
        other.SetActive(true);

        // The method is called by name so one theory covers both. It must stay public and take no
        // parameters for this lookup to find it.
        typeof(GameControllerScript).GetMethod(call)!.Invoke(level.Gc, null);

        Assert.True(shown.ActiveSelf);
        Assert.False(other.ActiveSelf);
        level.T.StepSeconds(2.05f);
        Assert.False(shown.ActiveSelf);
        Assert.True(level.RewardButton.ActiveSelf);
        Assert.Equal(GameState.isLevelClear, level.Gc.currentState);
    }
}
