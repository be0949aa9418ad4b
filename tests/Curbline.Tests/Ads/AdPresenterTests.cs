/*
 * Tests the presenter that watches integer flags in the settings store and answers them with
 * simulated ads. A test raises a flag such as adss_pause or adss_rewardVideo, steps the runtime,
 * and reads the outcome from the presenter's Current ad, the store, the recorded GUI commands and
 * the notices on a screen object. A rewarded video also needs a request flag, which decides the
 * approval that is written at its end. The last tests cover the option text that sets timing, fill
 * and the simulated answer.
 */
using System.Numerics;
using Curbline.Ads;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Tests.Ads;

/// <summary>A screen controller as the presenter sees it: the two reward notices.</summary>
public sealed class NoticeScreen : Behaviour
{
    /// <summary>
    /// The tests only read these counts and call neither method themselves, so a rise means that
    /// the presenter notified the screen.
    /// </summary>
    public int Failed;
    public int Unavailable;

    public void RewardFailed() => Failed++;

    public void RewardUnavailibe() => Unavailable++;
}

/// <summary>Remembers every integer write, to check what the presenter writes.</summary>
internal sealed class WriteLog(ISettingsStore inner) : ISettingsStore
{
    public readonly List<(string Key, int Value)> Writes = new();

    public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);
    public float GetFloat(string key, float fallback = 0f) => inner.GetFloat(key, fallback);
    public string GetString(string key, string fallback = "") => inner.GetString(key, fallback);
    public bool HasKey(string key) => inner.HasKey(key);

    public void SetInt(string key, int value)
    {
        // Logs whatever comes through this store, the test's own writes included, so a test that
        // checks the presenter must clear the list after raising its flags. Float and string
        // writes are passed on unlogged.
        Writes.Add((key, value));
        inner.SetInt(key, value);
    }

    public void SetFloat(string key, float value) => inner.SetFloat(key, value);
    public void SetString(string key, string value) => inner.SetString(key, value);
    public IReadOnlyList<KeyValuePair<string, StoreValue>> Snapshot() => inner.Snapshot();
    public void PollExternalChanges() => inner.PollExternalChanges();
    public void EndFrame() => inner.EndFrame();
    public void Flush() => inner.Flush();
    public void Dispose() => inner.Dispose();
}

public class AdPresenterTests
{
    /// <summary>
    /// Builds a runtime over a logging store, installs a presenter with the parsed options and adds
    /// a screen for notices. The caller owns the runtime: a deconstructed variable cannot be
    /// declared with using, so each test disposes it through a second variable, _t.
    /// </summary>
    private static (TestRuntime T, AdPresenter Ads, NoticeScreen Screen, WriteLog Writes) Setup(string ads = "")
    {
        var writes = new WriteLog(new MemoryStore());
        var t = new TestRuntime(writes);
        Assert.True(AdPresenterOptions.TryParse(ads, out var options, out var error), error);
        var presenter = AdPresenter.Install(t.Runtime, options);
        var screen = t.Make<NoticeScreen>("Screen");
        return (t, presenter, screen, writes);
    }

    [Theory]
    [InlineData("adss_pause")]
    [InlineData("adss_clear")]
    [InlineData("adss_gameover")]
    public void A_placement_flag_gets_a_full_screen_house_ad_and_is_written_back_to_zero(string flag)
    {
        var (t, ads, _, _) = Setup("inter=2");
        using var _t = t;
        t.Store.SetInt(flag, 1);
        // One frame is enough for the flag to be taken, set back to 0 and turned into the current
        // ad; the next frame lets the GUI pass draw it.
        t.Step();

        Assert.Equal(0, t.Store.GetInt(flag));
        Assert.Equal(AdKind.Interstitial, ads.Current!.Kind);
        Assert.Equal(flag, ads.Current.Placement);
        t.Step();
        var gui = GuiSystem.Of(t.Runtime).Commands;
        Assert.Contains(gui, c => c.Kind == GuiCommandKind.Label && c.Text == "Closes in 2 s");
        Assert.Contains(gui, c => c.Kind == GuiCommandKind.Button && c.Text == "Close X");
        // The panel is recognised by size: the one texture at least as large as the window.
        var panel = Assert.Single(gui, c => c.Kind == GuiCommandKind.Texture && c.Rect.Width >= t.Runtime.ScreenWidth && c.Rect.Height >= t.Runtime.ScreenHeight);
        Assert.Equal(1f, panel.Color.A); // opaque: the dialogue underneath does not show through

        t.StepSeconds(2.05f);
        Assert.Null(ads.Current);
        // Runs the GUI pass once more with no ad current, so the commands read next are from after
        // the ad's end.
        t.Step();
        Assert.DoesNotContain(GuiSystem.Of(t.Runtime).Commands, c => c.Text == "Close X");
    }

    [Fact]
    public void The_full_screen_ad_covers_a_showing_banner_too()
    {
        var (t, ads, _, _) = Setup("inter=2");
        using var _t = t;
        // A banner must be initialised, loaded and shown in that order, with frames between for
        // each stage to finish. Zero delays keep those waits to two frames.
        AdNetworks.Install(t.Runtime, new AdNetworkOptions { InitSeconds = 0f, BannerLoadSeconds = 0f });
        VideoAds.Initialize("12345");
        t.Step(2);
        VideoAds.Banner.Load("banner", null);
        t.Step(2);
        VideoAds.Banner.Show("banner", null);
        Assert.True(AdNetworks.Of(t.Runtime).VideoBannerShowing);
        t.Store.SetInt("adss_clear", 1);
        t.Step(2);
        Assert.NotNull(ads.Current);

        var gui = GuiSystem.Of(t.Runtime).Commands;
        var panel = Assert.Single(gui, c => c.Kind == GuiCommandKind.Texture && c.Rect.Width >= t.Runtime.ScreenWidth && c.Rect.Height >= t.Runtime.ScreenHeight);
        // Only the ad's own title, countdown and close button are nearer than its panel: the banner is behind it.
        Assert.All(gui.Where(c => c.Color.A > 0 && c.Depth < panel.Depth), c => Assert.Equal(panel.Depth - 1, c.Depth));
        // Greater depth is further back, so this finds the banner's text still drawn but behind
        // the ad's panel.
        Assert.Contains(gui, c => c.Text == "CURBLINE - ride the whole city" && c.Depth > panel.Depth);
    }

    [Fact]
    public void While_the_ad_is_up_the_game_under_it_sees_no_new_key_press()
    {
        var (t, ads, _, _) = Setup("inter=1");
        using var _t = t;
        t.Store.SetInt("adss_pause", 1);
        t.Step();
        Assert.NotNull(ads.Current);
        t.Tap(KeyCode.Escape);
        Assert.False(t.Input.GetKeyDown(KeyCode.Escape));

        t.StepSeconds(1.1f);
        Assert.Null(ads.Current);
        // The same tap is seen once the ad has ended, which shows that the earlier false came from
        // the ad and not from the way Tap works.
        t.Tap(KeyCode.Escape);
        Assert.True(t.Input.GetKeyDown(KeyCode.Escape));
    }

    [Fact]
    public void Ads_run_in_real_time_while_the_game_is_paused()
    {
        var (t, ads, _, _) = Setup("inter=1");
        using var _t = t;
        // Stops scaled game time. An ad timed by it would never end, and a game paused behind the
        // ad could not go on.
        Time.TimeScale = 0f;
        t.Store.SetInt("adss_pause", 1);
        t.StepSeconds(1.1f);
        Assert.Null(ads.Current);
        Assert.Equal(0, t.Store.GetInt("adss_pause"));
    }

    [Theory]
    [InlineData("DoubleScoreNeeded", "DoubleScoreApproved")]
    [InlineData("ResetNeeded", "ResetApproved")]
    public void A_rewarded_video_watched_to_the_end_writes_the_approval_of_its_request(string request, string approval)
    {
        var (t, ads, screen, _) = Setup("video=3");
        using var _t = t;
        t.Store.SetInt("adss_rewardVideo", 1);
        // Two flags work together: adss_rewardVideo asks for a video, and this one names what it
        // is for. Both are set before the step so that the presenter finds them in the same frame.
        t.Store.SetInt(request, 1);
        t.Step();
        Assert.Equal(AdKind.RewardedVideo, ads.Current!.Kind);
        Assert.Equal(0, t.Store.GetInt("adss_rewardVideo"));

        // One frame and 2.9 s fall short of the 3 s video, so nothing is approved yet; the next
        // 0.2 s passes its end.
        t.StepSeconds(2.9f);
        Assert.Equal(0, t.Store.GetInt(approval));
        t.StepSeconds(0.2f);

        Assert.Equal(1, t.Store.GetInt(approval));
        Assert.Equal(0, t.Store.GetInt(request));
        Assert.Null(ads.Current);
        Assert.Equal((0, 0), (screen.Failed, screen.Unavailable));
    }

    [Fact]
    public void A_video_closed_early_earns_nothing_and_reports_the_failure()
    {
        // These options play a viewer who closes the five-second video after one second, so 1.2 s
        // is enough to see the failure.
        var (t, ads, screen, _) = Setup("video=5,answer=close,close-after=1");
        using var _t = t;
        t.Store.SetInt("adss_rewardVideo", 1);
        t.Store.SetInt("DoubleScoreNeeded", 1);
        t.StepSeconds(1.2f);

        Assert.Null(ads.Current);
        Assert.Equal(1, screen.Failed);
        // Runs past the video's full length, so an approval still pending from the closed ad would
        // show up here.
        t.StepSeconds(6f);
        Assert.Equal(0, t.Store.GetInt("DoubleScoreApproved"));
    }

    [Fact]
    public void The_close_button_of_the_overlay_ends_a_video_early()
    {
        var (t, ads, screen, _) = Setup("video=5");
        using var _t = t;
        t.Store.SetInt("adss_rewardVideo", 1);
        t.Store.SetInt("ResetNeeded", 1);
        t.Step(3);
        // The rectangle is asked for at the test window's size, 1280x720, so that its centre is
        // where the overlay draws the button.
        var close = AdOverlay.CloseButtonRect(1280, 720);
        t.Input.SetMousePosition(new Vector3(close.Center, 0));
        t.Input.SetMouseButton(0, true);
        t.Step();
        // No frame follows before the checks: the press alone has already ended the ad.
        t.Input.SetMouseButton(0, false);

        Assert.Null(ads.Current);
        Assert.Equal(1, screen.Failed);
        t.StepSeconds(6f);
        Assert.Equal(0, t.Store.GetInt("ResetApproved"));
    }

    [Fact]
    public void Without_a_video_to_serve_the_screen_hears_that_none_is_available()
    {
        var (t, ads, screen, _) = Setup("fill=0");
        using var _t = t;
        t.Store.SetInt("adss_rewardVideo", 1);
        t.Store.SetInt("DoubleScoreNeeded", 1);
        // A full-screen ad is wanted as well. It also finds nothing to show, yet its flag is
        // cleared and it adds no notice: Unavailable stays at 1, for the video.
        t.Store.SetInt("adss_clear", 1);
        t.StepSeconds(1f);

        Assert.Null(ads.Current);
        Assert.Equal(1, screen.Unavailable);
        Assert.Equal(0, t.Store.GetInt("DoubleScoreApproved"));
        Assert.Equal(0, t.Store.GetInt("adss_clear"));
    }

    [Fact]
    public void Switched_off_it_serves_nothing()
    {
        var (t, ads, screen, _) = Setup("off");
        using var _t = t;
        t.Store.SetInt("adss_rewardVideo", 1);
        t.Store.SetInt("DoubleScoreNeeded", 1);
        t.Store.SetInt("adss_pause", 1);
        t.StepSeconds(10f);
        Assert.Null(ads.Current);
        // When switched off, the presenter leaves the flag standing instead of clearing it, unlike
        // the case where it is on but has no ad to serve.
        Assert.Equal(1, t.Store.GetInt("adss_pause"));
        Assert.Equal(0, t.Store.GetInt("DoubleScoreApproved"));
        Assert.Equal((0, 0), (screen.Failed, screen.Unavailable));
    }

    [Fact]
    public void A_load_delay_holds_the_ad_back_before_it_runs()
    {
        var (t, ads, _, _) = Setup("video=1,delay=2");
        using var _t = t;
        t.Store.SetInt("adss_rewardVideo", 1);
        t.Store.SetInt("DoubleScoreNeeded", 1);
        // The 2 s load is over and about half of the 1 s video has run, so the ad is current, no
        // longer loading and not yet approved. Another 0.7 s takes the total to 3.2 s, past the
        // end at 3 s.
        t.StepSeconds(2.5f);
        Assert.True(ads.Current is { Loading: false });
        Assert.Equal(0, t.Store.GetInt("DoubleScoreApproved"));
        t.StepSeconds(0.7f);
        Assert.Equal(1, t.Store.GetInt("DoubleScoreApproved"));
    }

    [Fact]
    public void It_never_raises_a_request_and_never_takes_back_an_approval()
    {
        // Half fill mixes served and unserved requests over the rounds, and the fixed seed keeps
        // that mix the same on each run.
        var (t, _, _, writes) = Setup("video=1,inter=1,fill=0.5,seed=3");
        using var _t = t;
        for (int round = 0; round < 12; round++)
        {
            t.Store.SetInt("adss_rewardVideo", 1);
            t.Store.SetInt(round % 2 == 0 ? "DoubleScoreNeeded" : "ResetNeeded", 1);
            t.Store.SetInt("adss_pause", 1);
            // Drops the flags the test has just raised, so the log holds only what is written
            // while the runtime steps.
            writes.Writes.Clear();
            t.StepSeconds(2.5f);
            // The or joins patterns inside the is, so the value test after && applies to all four
            // keys. Writing 0 to them is allowed and writing 1 is not; for the approvals below it
            // is the reverse.
            Assert.DoesNotContain(writes.Writes, w => w.Key is "DoubleScoreNeeded" or "ResetNeeded" or "adss_rewardVideo" or "adss_pause" && w.Value == 1);
            Assert.DoesNotContain(writes.Writes, w => w.Key is "DoubleScoreApproved" or "ResetApproved" or "Rewarded" && w.Value == 0);
        }
    }

    [Theory]
    [InlineData("", true, 1.0, 5f)]
    [InlineData("on", true, 1.0, 5f)]
    [InlineData("off", false, 1.0, 5f)]
    [InlineData("fill=0.25,video=8", true, 0.25, 8f)]
    [InlineData(" fill = 0 , video=0.5 ", true, 0.0, 0.5f)]
    public void The_ads_option_sets_fill_rate_and_video_length(string text, bool enabled, double fill, float video)
    {
        Assert.True(AdPresenterOptions.TryParse(text, out var o, out var error), error);
        // Keys left out keep their defaults, a fill of 1 and a 5 s video, even with off; spaces
        // around keys and values are ignored.
        Assert.Equal((enabled, fill, video), (o.Enabled, o.FillRate, o.VideoSeconds));
    }

    [Theory]
    [InlineData("fill=2")]
    [InlineData("fill=x")]
    [InlineData("video=-1")]
    [InlineData("answer=maybe")]
    [InlineData("speed=3")]
    [InlineData("fill")]
    [InlineData("video=NaN")]
    public void A_bad_ads_option_is_refused_with_a_reason(string text)
    {
        Assert.False(AdPresenterOptions.TryParse(text, out var o, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        // A refused text yields the whole default set, never a half-applied one. NaN needs care
        // here, since it compares false with any bound.
        Assert.Equal(AdPresenterOptions.Default, o);
    }

    [Fact]
    public void The_command_line_gives_the_ads_settings()
    {
        Assert.Equal(AdPresenterOptions.Default, AdPresenterOptions.FromArgs(new[] { "--headless" }, out var none));
        Assert.Null(none);
        Assert.False(AdPresenterOptions.FromArgs(new[] { "--ads", "off" }, out _).Enabled);
        // The value may follow as its own argument or after an equals sign; in the second form
        // only the first equals sign splits, so video=2 arrives whole.
        Assert.Equal(2f, AdPresenterOptions.FromArgs(new[] { "--ads=video=2" }, out _).VideoSeconds);
        var bad = AdPresenterOptions.FromArgs(new[] { "--ads", "fill=7" }, out var error);
        Assert.Equal(AdPresenterOptions.Default, bad);
        Assert.Contains("fill=7", error, StringComparison.Ordinal);
    }
}
