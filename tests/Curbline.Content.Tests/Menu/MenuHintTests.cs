/*
 * Covers texts and buttons that depend on state or settings, in three tests that each start their
 * own TestRuntime. Two of them walk the real scene through MenuDriver, while the link test builds
 * just a play column on a bare canvas and so can feed in any address. The video switch is set
 * before the driver loads the scene, so the menu starts with it in place.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;
using Curbline.Platform.Tests.UI;

namespace Curbline.Content.Tests.Menu;

/// <summary>The menu tells the truth about its buttons: a locked level says how to open it, a play-screen
/// link shows the site it leads to and a link without an address gets no button, and the garage's free cash
/// offer is gone while videos are off.</summary>
public class MenuHintTests
{
    [Fact]
    public void A_click_on_a_locked_level_says_which_level_opens_it()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t);
        d.Click("PlayScreen/Play");
        d.Click("ModeSelection/Amateur");
        var hint = d.Find<LockedLevelHint>().Single();
        var locked = d.Button("Campaign/Campaign 3");
        Assert.False(locked.Interactable);
        var r = locked.ScreenRect;
        // Pressed by hand, because MenuDriver.Click would also assert that the locked button takes
        // the pointer, and would wait out the screen-change guard before the hint could be read.
        t.MoveTo(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        t.Input.SetMouseButton(0, true);
        t.Step();
        t.Input.SetMouseButton(0, false);
        t.Step();
        Assert.True(hint.Text!.GameObject.ActiveInHierarchy);
        Assert.Equal("Locked: clear Campaign level 2 to open level 3.", hint.Text.Text);
        Assert.Equal(MainMenuState.LevelSelectionScreen, d.Menu.currentState);
        t.StepSeconds(3.1f);
        Assert.False(hint.Text.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// A null site stands for no button. A well-formed ftp address is refused just like plain text,
    /// and an accepted address loses its scheme and its trailing slash.
    /// </summary>
    public static TheoryData<string, string?> Links => new()
    {
        { "", null },
        { "not a link", null },
        { "ftp://files.example.org/x", null },
        { "https://curbline.example.org/more-games/", "curbline.example.org/more-games" },
        { "https://example.org", "example.org" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_play_screen_link_shows_its_site_and_an_address_less_link_has_no_button(string url, string? site)
    {
        using var t = new TestRuntime();
        var target = t.Make<MainMenuScript>("Menu");
        var screen = t.MakeCanvas("Play");
        MenuKit.PlayColumn(screen.Transform, target, "playScreenOptions", ("MoreGames", "MORE GAMES", 3, url));
        var names = screen.GetComponentsInChildren<UIButton>().Select(b => b.Name).ToArray();
        if (site is null)
        {
            // PlayColumn adds Settings and Quit by itself, and comparing whole arrays fixes the
            // order too.
            Assert.Equal(["Settings", "Quit"], names);
            return;
        }
        Assert.Equal(["Settings", "MoreGames", "Quit"], names);
        var link = screen.GetComponentsInChildren<UIButton>().Single(b => b.Name == "MoreGames");
        Assert.Equal(site, link.Transform.Find("Site")!.GameObject.GetComponent<UIText>()!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_free_cash_offer_is_gone_while_videos_are_off(bool off)
    {
        using var t = new TestRuntime();
        RewardVideos.Of(t.Runtime).Off = off;
        var d = new MenuDriver(t);
        d.Click("PlayScreen/Play");
        d.Click("ModeSelection/FreeRoam");
        // Button also finds hidden buttons, so IsShown carries the check.
        Assert.Equal(!off, d.Button("VehicleSelection/FreeCash").IsShown);
    }
}
