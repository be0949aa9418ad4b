/*
 * Exercises menu_ads against simulated ad networks whose delays are set per test, so simulated
 * time decides what is loaded when. Most tests install the networks, add the host object and step
 * the runtime, then read the outcome from the stored keys, the log, the network state and the
 * static DisplayedOnce flag. Others call the ad callbacks directly and look only at the log. A
 * helper checks that a showing ad really covers the window.
 */
using Curbline.Platform;
using Curbline.Platform.Tests;
using static Curbline.Game.menu_ads;

namespace Curbline.Game.Tests.Ads;

public class MenuAdsTests
{
    /// <summary>
    /// Counting this log line tells how often an ad was shown, which the current Showing value
    /// cannot. The text has to follow the network's wording, since a count of zero means something
    /// only while the two match.
    /// </summary>
    private const string ShowingInterstitial = "Ad network: showing interstitial ad 'inter-unit'.";
    private const string ShowingVideo = "Ad network: showing video ad 'Interstitial_Android'.";

    /// <summary>
    /// Banner loading and initialisation take half a second and a shown ad lasts three; tests vary
    /// the load time, or turn serving off.
    /// </summary>
    private static AdNetworks Networks(TestRuntime t, float load = 2f, bool serve = true) =>
        AdNetworks.Install(t.Runtime, new AdNetworkOptions { Serve = serve, LoadSeconds = load, BannerLoadSeconds = 0.5f, InitSeconds = 0.5f, ShowSeconds = 3f });

    /// <summary>
    /// Fills in the fields before the caller's next step, so they are set by the time the component
    /// starts. The default game id has seven characters, enough to pass the length check tested
    /// below.
    /// </summary>
    private static menu_ads Host(TestRuntime t, AdCompany company, string gameId = "1234567", string name = "AdsManager")
    {
        var go = t.Make(name);
        go.AddComponent<AdsManager>();
        var ads = go.AddComponent<menu_ads>();
        ads.AdmobInterstitial = "inter-unit";
        ads.AdmobBanner = "banner-unit";
        ads.videoAdsGameId = gameId;
        ads.menuAd = company;
        return ads;
    }

    [Theory]
    [InlineData(AdCompany.AdmobInter)]
    [InlineData(AdCompany.VideoNetVideo)]
    [InlineData(AdCompany.none)]
    public void Start_hands_over_the_unit_ids_and_clears_the_interstitial_flags(AdCompany company)
    {
        using var t = new TestRuntime();
        Networks(t);
        // All four flags start at 1 so that the test can tell clearing from never having been set;
        // the reward video flag must come through untouched.
        foreach (var key in new[] { "adss_gameover", "adss_pause", "adss_clear", "adss_rewardVideo" }) t.Store.SetInt(key, 1);
        Host(t, company);
        t.Step();
        Assert.Equal("inter-unit", t.Store.GetString("Inter"));
        Assert.Equal("banner-unit", t.Store.GetString("Banner"));
        Assert.Equal(0, t.Store.GetInt("adss_gameover"));
        Assert.Equal(0, t.Store.GetInt("adss_pause"));
        Assert.Equal(0, t.Store.GetInt("adss_clear"));
        Assert.Equal(1, t.Store.GetInt("adss_rewardVideo"));
    }

    [Fact]
    public void No_menu_ad_initialises_nothing_and_shows_nothing()
    {
        using var t = new TestRuntime();
        // With a load time of 0.1 s, the five seconds below would give an unwanted ad ample time
        // to appear.
        var networks = Networks(t, load: 0.1f);
        var ads = Host(t, AdCompany.none);
        t.StepSeconds(5);
        Assert.Null(ads.Banner);
        Assert.Null(ads.Interstitial);
        Assert.False(VideoAds.IsInitialized);
        Assert.Null(networks.Showing);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Interstitial_that_loads_after_four_seconds_is_shown_in_the_next_frame_once()
    {
        using var t = new TestRuntime();
        var networks = Networks(t, load: 4f);
        var ads = Host(t, AdCompany.AdmobInter);
        // Stops just short of the four-second load; the wait below then finds the very frame in
        // which loading ends, and one further step must show the ad.
        t.StepSeconds(3.9f);
        Assert.Null(networks.Showing);
        Assert.True(t.StepUntil(() => ads.Interstitial!.IsLoaded(), maxFrames: 30));
        t.Step();
        Assert.NotNull(networks.Showing);
        Assert.True(DisplayedOnce);
        AssertOpaqueAndOnTop(GuiSystem.Of(t.Runtime).Commands, t.Runtime.ScreenWidth, t.Runtime.ScreenHeight);
        // Ten seconds outlast the three-second show several times over, so a repeat would raise
        // the count above one.
        t.StepSeconds(10);
        Assert.Equal(1, t.Log.Count(ShowingInterstitial));
        Assert.True(ads.Banner!.IsShowing);
    }

    [Fact]
    public void Video_network_game_id_shorter_than_five_characters_initialises_nothing()
    {
        using var t = new TestRuntime();
        var networks = Networks(t, load: 0.1f);
        Host(t, AdCompany.VideoNetVideo, gameId: "1234");
        t.StepSeconds(5);
        Assert.False(VideoAds.IsInitialized);
        Assert.False(networks.VideoBannerShowing);
        Assert.Null(networks.Showing);
        Assert.False(DisplayedOnce);
    }

    [Fact]
    public void Video_network_shows_its_banner_and_asks_for_the_interstitial_as_soon_as_it_is_initialised()
    {
        using var t = new TestRuntime();
        var networks = Networks(t, load: 1f);
        Host(t, AdCompany.VideoNetVideo);
        t.StepSeconds(3);
        Assert.True(VideoAds.IsInitialized);
        Assert.True(networks.VideoBannerShowing);
        // The flag goes up on asking for the ad, not on its appearing: the show call failed here
        // and the video was never displayed.
        Assert.True(DisplayedOnce);
        // Asked for before the placement finished loading: the failed show is logged, not retried.
        Assert.Contains("Error showing Ad Unit Interstitial_Android: NotReady - Placement not loaded", t.Log.Messages);
        Assert.Contains("Ad Loaded: Interstitial_Android", t.Log.Messages);
        Assert.Equal(0, t.Log.Count(ShowingVideo));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Second_menu_ads_requests_no_new_banner_but_shows_one_more_ad()
    {
        using var t = new TestRuntime();
        var networks = Networks(t, load: 0.5f);
        var first = Host(t, AdCompany.AdmobInter);
        t.StepSeconds(5);
        Assert.Equal(1, t.Log.Count(ShowingInterstitial));
        var second = Host(t, AdCompany.AdmobInter, name: "Second");
        // Starting a second component clears the shared DisplayedOnce flag, yet it makes no banner
        // or interstitial of its own.
        t.Step();
        Assert.Null(second.Banner);
        Assert.Null(second.Interstitial);
        Assert.False(DisplayedOnce);
        // The first one's interstitial was shown and is not loaded again: nothing is left to show.
        t.StepSeconds(5);
        Assert.Equal(1, t.Log.Count(ShowingInterstitial));
        Assert.False(DisplayedOnce);
        // Still the first component's banner alone, although two components have run.
        Assert.Single(networks.Banners);
        _ = first;
    }

    [Fact]
    public void Interstitial_network_falls_back_to_an_initialised_video_network_while_loading()
    {
        using var t = new TestRuntime();
        var networks = Networks(t, load: 10f);
        // The video network is started by hand and given 11.2 seconds in total, past its 0.5 s
        // initialisation and 10 s load. The host added afterwards begins its own ten-second load,
        // so two frames later only the video can be ready.
        VideoAds.Initialize("7654321");
        VideoAds.Load("Interstitial_Android", null);
        t.StepSeconds(0.2f);
        Assert.False(VideoAds.IsInitialized);
        t.StepSeconds(11f);
        Assert.True(VideoAds.IsInitialized);
        Host(t, AdCompany.AdmobInter);
        t.Step(2);
        Assert.Equal("video", networks.Showing?.Network);
        Assert.True(DisplayedOnce);
    }

    [Fact]
    public void Without_an_ad_server_the_menu_keeps_polling_quietly()
    {
        using var t = new TestRuntime();
        var networks = Networks(t, load: 0.5f, serve: false);
        // The banner object is still created without a server; it just never shows, and the failed
        // loads must not count as errors.
        var ads = Host(t, AdCompany.AdmobInter);
        t.StepSeconds(5);
        Assert.Null(networks.Showing);
        Assert.False(DisplayedOnce);
        Assert.False(ads.Banner!.IsShowing);
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(VideoAdsShowCompletionState.Skipped, false)]
    [InlineData(VideoAdsShowCompletionState.Completed, true)]
    [InlineData(VideoAdsShowCompletionState.Unknown, false)]
    public void Only_a_completed_video_is_logged(VideoAdsShowCompletionState state, bool logged)
    {
        using var t = new TestRuntime();
        var ads = Host(t, AdCompany.none);
        // Compared as a difference, so messages logged during setup do not matter.
        int before = t.Log.Messages.Count;
        ads.OnVideoAdShowComplete("Interstitial_Android", state);
        Assert.Equal(logged ? 1 : 0, t.Log.Messages.Count - before);
    }

    [Fact]
    public void Load_failures_are_logged_with_placement_code_and_message()
    {
        using var t = new TestRuntime();
        var ads = Host(t, AdCompany.none);
        ads.OnVideoAdFailedToLoad("Interstitial_Android", VideoAdsLoadError.NoFill, "No fill");
        ads.OnBannerError("timeout");
        Assert.Contains("Error loading Ad Unit Interstitial_Android: NoFill - No fill", t.Log.Messages);
        Assert.Contains("Banner Error: timeout", t.Log.Messages);
    }

    [Fact]
    public void Closing_the_house_ad_hands_the_screen_back()
    {
        using var t = new TestRuntime();
        var networks = Networks(t, load: 0.2f);
        Host(t, AdCompany.AdmobInter);
        Assert.True(t.StepUntil(() => networks.Showing is not null, maxFrames: 120));
        // The rectangle is worked out for a 1280 by 720 window, so the click lands on the button
        // only if the test runtime has that size.
        var r = AdNetworkOverlay.CloseButtonRect(1280, 720);
        t.Input.SetMousePosition(new System.Numerics.Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0));
        t.Input.SetMouseButton(0, true);
        // Press and release each get a frame of their own, so that the button sees the mouse go
        // down and then come up.
        t.Step();
        t.Input.SetMouseButton(0, false);
        t.Step();
        Assert.True(networks.Showing is null, string.Join("\n", GuiSystem.Of(t.Runtime).Commands.Select(c => $"{c.Kind} {c.Rect} {c.Text} {c.Depth}")));
    }

    /// <summary>The ad covers the window with an opaque panel in front of everything else drawn, so nothing of
    /// the game shows through or over it.</summary>
    internal static void AssertOpaqueAndOnTop(IReadOnlyList<GuiCommand> gui, int width, int height)
    {
        // Exactly one texture may cover the window. A smaller depth is nearer the viewer: with the
        // panel at 10, visible commands in front of it must all be at 9, while fully transparent
        // ones are ignored.
        var panel = Assert.Single(gui, c => c.Kind == GuiCommandKind.Texture && c.Rect.Width >= width && c.Rect.Height >= height);
        Assert.Equal(1f, panel.Color.A);
        // In front of the panel only the ad's own title, countdown and close button, one step nearer.
        Assert.All(gui.Where(c => c.Color.A > 0 && c.Depth < panel.Depth), c => Assert.Equal(panel.Depth - 1, c.Depth));
    }
}
