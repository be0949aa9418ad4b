/*
 * Drives the menu with key taps and compares where KeyboardNavigator holds its focus with the
 * screens MenuDriver reports. Keys act on whatever has the focus, so the order of taps matters:
 * the first Return, arrow or Tab only brings the frame into view, and later ones move it or click.
 * Driver clicks are a short way to deeper screens, and one test mixes pointer and keys to check
 * that they share a single highlight.
 */
using Curbline.Content;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;
using Curbline.Platform.Tests.UI;

namespace Curbline.Content.Tests.Menu;

/// <summary>The menu can be played without the mouse: arrows move the focus, Return clicks.</summary>
public class MenuKeyboardTests
{
    /// <summary>
    /// Adds a frame after the tap, so that the checks that follow read the focus and the screens
    /// once the menu has had time to react.
    /// </summary>
    private static void Key(TestRuntime t, KeyCode key)
    {
        t.Tap(key);
        t.Step();
    }

    /// <summary>
    /// Five Returns in all: one to show the frame, then one each for Play, Amateur, Campaign 1 and
    /// the garage's Play. No arrow is needed because each new screen puts the focus on the button
    /// that leads onward.
    /// </summary>
    [Fact]
    public void Return_alone_walks_from_the_title_to_level_one_with_the_starter_bike()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t);
        var nav = d.Find<KeyboardNavigator>().Single();

        Key(t, KeyCode.Return); // shows the focus
        Assert.Equal("Play", nav.Focused!.Name);
        Assert.Equal(["PlayScreen"], d.ShownScreens);
        Key(t, KeyCode.Return);
        Assert.Equal(["ModeSelection"], d.ShownScreens);
        Assert.Equal("Amateur", nav.Focused!.Name);
        Key(t, KeyCode.Return);
        Assert.Equal(["LevelScreen"], d.ShownScreens);
        Assert.Equal("Campaign 1", nav.Focused!.Name);
        Key(t, KeyCode.Return);
        Assert.Equal(["VehicleSelection"], d.ShownScreens);
        Assert.Equal("Play", nav.Focused!.Name);
        // A bare tap without Key's extra frame: the three choices must already be stored when it
        // returns, before the scene load is waited for.
        t.Tap(KeyCode.Return);

        Assert.Equal(0, d.Int("mode"));
        Assert.Equal(1, d.Int("LoadLevel"));
        Assert.Equal(0, d.Int("SelectedVehicle"));
        Assert.True(t.StepUntil(() => t.Runtime.ActiveScene.BuildIndex == 1, maxFrames: 120));
    }

    [Fact]
    public void Arrows_move_the_focus_to_the_neighbour_and_skip_locked_levels()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t);
        var nav = d.Find<KeyboardNavigator>().Single();
        Key(t, KeyCode.DownArrow);
        Assert.Equal("Play", nav.Focused!.Name);
        Key(t, KeyCode.DownArrow);
        Assert.Equal("Settings", nav.Focused!.Name);
        Key(t, KeyCode.UpArrow);
        Assert.Equal("Play", nav.Focused!.Name);

        d.Click("PlayScreen/Play");
        d.Click("ModeSelection/Amateur");
        Assert.Equal("Campaign 1", nav.Focused!.Name);
        // Below lies the open first speed level; Campaign 2 to 5 beside it are locked on a first run.
        Key(t, KeyCode.DownArrow);
        Assert.Equal("CameraHigh 1", nav.Focused!.Name);
        Key(t, KeyCode.UpArrow);
        Assert.Equal("Campaign 1", nav.Focused!.Name);
        // Campaign 2 to 5 are locked, so the focus has to jump past them to an enabled button of
        // another group. The name check also fails if the focus merely stays on Campaign 1.
        Key(t, KeyCode.RightArrow);
        Assert.True(nav.Focused!.Interactable);
        Assert.DoesNotContain("Campaign", nav.Focused.Name);
    }

    [Fact]
    public void The_focus_stays_on_a_message_over_the_garage()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t);
        var nav = d.Find<KeyboardNavigator>().Single();
        d.Click("PlayScreen/Play");
        d.Click("ModeSelection/FreeRoam");
        d.Click("VehicleSelection/Next");
        d.Click("Stats/Buy"); // too little cash: the message covers the garage
        // This Return only brings up the frame, which must sit on the message's Ok and not on a
        // garage button beneath it. The Return after the arrow is the one that presses Ok.
        Key(t, KeyCode.Return);
        Assert.Equal("Ok", nav.Focused!.Name);
        Key(t, KeyCode.LeftArrow);
        Assert.Equal("Ok", nav.Focused!.Name);
        Key(t, KeyCode.Return);
        Assert.False(d.Menu.displayMessageText!.ActiveSelf);
        Assert.Equal("Play", nav.Focused!.Name);
    }

    [Fact]
    public void The_focus_moves_onto_a_panel_that_opens_over_it()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t);
        var nav = d.Find<KeyboardNavigator>().Single();
        d.Click("PlayScreen/Settings");
        Key(t, KeyCode.Tab); // shows the focus
        // The cap of 20 tabs makes an unreachable Graphics button fail at the next assertion
        // instead of looping forever.
        for (int i = 0; i < 20 && nav.Focused?.Name != "Graphics"; i++) Key(t, KeyCode.Tab);
        Assert.Equal("Graphics", nav.Focused!.Name);
        Key(t, KeyCode.Return);
        t.Step(2);
        Assert.Equal("QUALITY", nav.Focused!.Name);
        // Frame[4] is the first bar of the light ring. Comparing its place with the button's
        // catches a focus that has moved while the frame is still drawn around the old button.
        var ring = nav.Frame[4].ScreenRect;
        Assert.True(MathF.Abs(ring.Y - nav.Focused.ScreenRect.Y) < 12, $"frame at {ring}, button at {nav.Focused.ScreenRect}");
    }

    [Fact]
    public void Escape_closes_the_graphics_panel_and_leaves_the_settings_screen_under_it()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t);
        d.Click("PlayScreen/Settings");
        d.Click("SettingsScreen/Panel/Graphics");
        var graphics = d.Find<GraphicsOptions>().Single();
        Assert.True(graphics.IsOpen);

        // One Escape closes one layer: first the panel, then the settings screen.
        Key(t, KeyCode.Escape);
        Assert.False(graphics.IsOpen);
        Assert.Equal(["SettingsScreen"], d.ShownScreens);
        Key(t, KeyCode.Escape);
        Assert.Equal(["PlayScreen"], d.ShownScreens);
    }

    [Fact]
    public void Focus_and_hover_never_light_two_buttons()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t);
        var nav = d.Find<KeyboardNavigator>().Single();
        var settings = d.Button("PlayScreen/Settings");
        t.MoveTo(System.Numerics.Vector2.Zero); // the pointer rests in the corner
        t.Step();
        Key(t, KeyCode.Return); // the frame shows on PLAY
        Assert.Equal("Play", nav.Focused!.Name);

        // The mouse onto SETTINGS: the frame follows it.
        var r = settings.ScreenRect;
        t.MoveTo(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        t.Step(2);
        Assert.True(settings.IsHovered);
        Assert.Same(settings, nav.Focused);

        // A key moves the frame on and puts out the mouse's light.
        Key(t, KeyCode.DownArrow);
        Assert.NotSame(settings, nav.Focused);
        Assert.DoesNotContain(d.Find<UIButton>(), b => b.IsHovered);
    }

    [Fact]
    public void The_focus_frame_is_a_light_ring_on_a_dark_outline()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t);
        var frame = d.Find<KeyboardNavigator>().Single().Frame;
        Assert.Equal(8, frame.Length);
        // The three channels are summed: below 0.3 means under 0.1 per channel on average, above
        // 2.7 means over 0.9. Bars 0 to 3 form the outline and bars 4 to 7 the ring.
        Assert.All(frame[..4], b => Assert.True(b.Color.R + b.Color.G + b.Color.B < 0.3f, "dark outline"));
        Assert.All(frame[4..], b => Assert.True(b.Color.R + b.Color.G + b.Color.B > 2.7f, "light ring"));
    }
}
