/*
 * Crosses seven menu states with two window sizes, which makes fourteen cases. Each case starts a
 * runtime of that size, clicks its way from the title to the state, and then compares the
 * rectangles of the buttons that are both shown and interactable with the window, the hit test and
 * the banner.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Menu;

/// <summary>On every screen, in a 16:9 and a 4:3 window, each shown button lies inside the window, a click
/// at its centre reaches it (no other widget covers it) and the bottom ad banner covers none of it.</summary>
public class MenuLayoutTests
{
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "play", "settings", "mode", "level", "vehicle", "vehicle-owned", "offer" })
            foreach (var (w, h) in new[] { (1280, 720), (1024, 768) })
                data.Add(screen, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_shown_button_can_be_clicked(string screen, int width, int height)
    {
        using var t = new TestRuntime(width: width, height: height);
        var d = new MenuDriver(t);
        // The plain vehicle case steps on to a bike that is not owned, which brings up the Buy
        // button, while vehicle-owned stays on the starter bike. The play case needs no clicks and
        // takes the default.
        string[] clicks = screen switch
        {
            "settings" => ["PlayScreen/Settings"],
            "mode" => ["PlayScreen/Play"],
            "level" => ["PlayScreen/Play", "ModeSelection/Amateur"],
            "vehicle" => ["PlayScreen/Play", "ModeSelection/FreeRoam", "VehicleSelection/Next"],
            "vehicle-owned" => ["PlayScreen/Play", "ModeSelection/FreeRoam"],
            "offer" => ["PlayScreen/Play", "ModeSelection/FreeRoam", "VehicleSelection/FreeCash"],
            _ => [],
        };
        foreach (var c in clicks) d.Click(c);

        var window = new Rect(0, 0, width, height);
        var shown = d.Find<UIButton>().Where(b => b.IsShown && b.Interactable).ToArray();
        Assert.NotEmpty(shown);
        var ui = UISystem.Of(t.Runtime);
        // The var pattern matches every rectangle and only gives it a name inside the lambda.
        var covered = shown.Where(b => b.ScreenRect is var r && !ReferenceEquals(ui.HandlerAt(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)), b));
        // Buttons under the free-cash offer are meant to be covered by it.
        if (screen == "offer") covered = covered.Where(b => b.Path.Contains("/AdCash/", StringComparison.Ordinal));
        Assert.Empty(covered.Select(b => b.Path));
        Assert.All(shown, b => Assert.True(Inside(window, b.ScreenRect), $"'{b.Path}' at {b.ScreenRect} leaves the window"));
        var banner = AdNetworkOverlay.BannerRect(width, height, AdSize.SmartBanner, BannerPosition.BottomCenter);
        // Y grows downwards, so a button's bottom edge must not pass the banner's top edge.
        Assert.All(shown, b => Assert.True(b.ScreenRect.YMax <= banner.Y + 0.5f, $"the banner at {banner} covers '{b.Path}' at {b.ScreenRect}"));
    }

    /// <summary>
    /// Allows half a unit on each side for rounding: in a 1280 wide window a right edge at 1280.4
    /// passes and one at 1280.6 fails.
    /// </summary>
    private static bool Inside(Rect outer, Rect r) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;
}
