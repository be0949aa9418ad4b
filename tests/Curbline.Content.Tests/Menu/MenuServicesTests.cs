/*
 * Watches the services that run beside the menu: the ad host, which lives in the persistent scene,
 * the reminder and the full-screen ad. The two ad tests install a network with short times and set
 * unit ids before MenuDriver loads the menu. Those ids are static and shared with other tests in
 * the process, so they are reset in a finally block even when an assertion fails.
 */
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Menu;

/// <summary>The menu's ad host, analytics and reminder: one ad host for the whole run, whatever the number
/// of returns to the menu.</summary>
public class MenuServicesTests
{
    [Fact]
    public void Menu_starts_the_ad_host_once_and_keeps_it_across_returns()
    {
        using var t = new TestRuntime();
        var menu = new MenuDriver(t);
        var host = Assert.Single(menu.Find<AdsManager>());
        // Living in the persistent scene is what lets the host outlast the level load below.
        Assert.Equal(t.Runtime.PersistentScene, host.GameObject.Scene);
        Assert.Equal(1, t.Store.GetInt("FIRST_TIME_OPEN"));
        var reminder = Assert.Single(LocalNotifications.Of(t.Runtime).Pending).Value;
        Assert.Equal(MenuScene.ReminderPeriodSeconds, reminder.Period);

        t.Runtime.LoadSceneNow(1);
        t.Step();
        t.Runtime.LoadSceneNow(MenuScene.BuildIndex);
        t.Step(2);
        // The second menu must find the running host and not add its own; the ad and analytics
        // scripts must not pile up either.
        Assert.Same(host, Assert.Single(menu.Find<AdsManager>()));
        Assert.Single(menu.Find<menu_ads>());
        Assert.Single(menu.Find<Game_Analytics_Script>());
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }

    [Fact]
    public void With_an_ad_server_the_menu_shows_one_house_ad_that_closes_by_itself()
    {
        using var t = new TestRuntime();
        var networks = AdNetworks.Install(t.Runtime, AdNetworkOptions.Desktop with { LoadSeconds = 1f, ShowSeconds = 2f });
        AdNetworkIds.InterstitialUnit = "unit";
        AdNetworkIds.BannerUnit = "banner";
        try
        {
            _ = new MenuDriver(t);
            // The frame limit turns an ad that never appears into a failure instead of an endless
            // wait.
            Assert.True(t.StepUntil(() => networks.Showing is not null, maxFrames: 180));
            Assert.True(t.StepUntil(() => networks.Showing is null, maxFrames: 180));
            t.StepSeconds(5);
            Assert.Null(networks.Showing);
            Assert.Single(networks.Banners, b => b.IsShowing);
        }
        finally
        {
            AdNetworkIds.InterstitialUnit = "";
            AdNetworkIds.BannerUnit = "";
        }
    }

    [Fact]
    public void Escape_pressed_to_get_rid_of_the_house_ad_does_not_quit_the_game_under_it()
    {
        using var t = new TestRuntime();
        var networks = AdNetworks.Install(t.Runtime, AdNetworkOptions.Desktop with { LoadSeconds = 1f, ShowSeconds = 2f });
        AdNetworkIds.InterstitialUnit = "unit";
        try
        {
            _ = new MenuDriver(t);
            Assert.True(t.StepUntil(() => networks.Showing is not null, maxFrames: 180));
            t.Tap(KeyCode.Escape);
            t.Step();
            // Read one frame after the tap, so a quit that is carried out a frame late is caught
            // as well.
            Assert.False(t.Runtime.QuitRequested);
            Assert.True(t.StepUntil(() => networks.Showing is null, maxFrames: 180));
            t.Step();
            t.Tap(KeyCode.Escape);
            Assert.True(t.Runtime.QuitRequested, "with the ad gone, Escape on the title quits as before");
        }
        finally
        {
            AdNetworkIds.InterstitialUnit = "";
        }
    }
}
