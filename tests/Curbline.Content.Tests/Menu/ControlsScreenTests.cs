using Curbline.Content;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Menu;

/// <summary>The settings screen's controls panel: a slot clicked waits for the next key and saves it, Escape
/// (or a gamepad button, in a key slot) cancels the wait and then closes the panel without leaving the settings, clashes are shown, DEFAULTS puts
/// everything back, and the keyboard alone can do all of it without the pressing key becoming the binding.</summary>
public class ControlsScreenTests
{
    private static void Key(TestRuntime t, KeyCode key)
    {
        t.Tap(key);
        t.Step();
    }

    private static (MenuDriver D, ControlsOptions Options) OpenControls(TestRuntime t)
    {
        var d = new MenuDriver(t);
        d.Click("PlayScreen/Settings");
        d.Click("SettingsScreen/Panel/Controls");
        var options = d.Find<ControlsOptions>().Single();
        Assert.True(options.IsOpen);
        return (d, options);
    }

    private static string Slot(MenuDriver d, string name) => d.Button(name).Label!.Text;

    [Fact]
    public void A_clicked_slot_takes_the_next_key_and_Escape_cancels_then_closes()
    {
        using var t = new TestRuntime();
        var (d, options) = OpenControls(t);
        Assert.Equal("W", Slot(d, "Throttle Slot 0"));
        Assert.Equal("Up", Slot(d, "Throttle Slot 1"));
        Assert.Equal("-", Slot(d, "Throttle Slot 2"));

        d.Click("Throttle Slot 0");
        Assert.Equal(0, options.Waiting);
        Assert.True(options.prompt!.ActiveSelf);
        Assert.Contains("THROTTLE", options.promptText!.Text);
        Key(t, KeyCode.I);
        Assert.Equal(-1, options.Waiting);
        Assert.False(options.prompt.ActiveSelf);
        Assert.Equal("I", Slot(d, "Throttle Slot 0"));
        Assert.Equal("I", t.Store.GetString(StoreKeys.Binding(InputAction.Throttle, 0)));
        Assert.Equal(KeyCode.I, t.Input.Actions.Key(InputAction.Throttle, 0));

        // A button slot waits for a button; keys do not bind it.
        d.Click("Throttle Slot 2");
        Key(t, KeyCode.J);
        Assert.Equal(ControlBindings.PadSlot, options.Waiting);
        t.Input.SetGamepadButton(GamepadButton.South, true);
        t.Step();
        t.Input.SetGamepadButton(GamepadButton.South, false);
        t.Step();
        Assert.Equal("A", Slot(d, "Throttle Slot 2"));

        // A key slot is left with a gamepad button too, for a player without a keyboard at hand.
        d.Click("Throttle Slot 1");
        t.Input.SetGamepadButton(GamepadButton.East, true);
        t.Step();
        t.Input.SetGamepadButton(GamepadButton.East, false);
        t.Step();
        Assert.Equal(-1, options.Waiting);
        Assert.Equal("Up", Slot(d, "Throttle Slot 1"));
        Assert.True(options.IsOpen);

        d.Click("Throttle Slot 0");
        Key(t, KeyCode.Escape);
        Assert.Equal(-1, options.Waiting);
        Assert.Equal("I", Slot(d, "Throttle Slot 0"));
        Assert.True(options.IsOpen, "Escape while waiting only cancels the wait");
        Assert.Equal(["SettingsScreen"], d.ShownScreens);

        Key(t, KeyCode.Escape);
        Assert.False(options.IsOpen);
        Assert.Equal(["SettingsScreen"], d.ShownScreens);
        Key(t, KeyCode.Escape);
        Assert.Equal(["PlayScreen"], d.ShownScreens);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_pause_moved_off_Escape_can_be_put_back_on_it()
    {
        using var t = new TestRuntime();
        var (d, options) = OpenControls(t);
        d.Click("Pause Slot 0");
        Key(t, KeyCode.P);
        Assert.Equal("P", Slot(d, "Pause Slot 0"));

        d.Click("Pause Slot 0");
        Assert.Contains("Esc too", options.promptText!.Text);
        Key(t, KeyCode.Escape);
        Assert.Equal(-1, options.Waiting);
        Assert.Equal("Esc", Slot(d, "Pause Slot 0"));
        Assert.Equal("Escape", t.Store.GetString(StoreKeys.Binding(InputAction.Pause, 0)));
        Assert.True(options.IsOpen, "the Escape that bound the key closes nothing");
        Assert.Equal(["SettingsScreen"], d.ShownScreens);

        // Its button slot still cancels on Escape.
        d.Click("Pause Slot 2");
        Key(t, KeyCode.Escape);
        Assert.Equal(-1, options.Waiting);
        Assert.Equal("Start", Slot(d, "Pause Slot 2"));
        Assert.True(options.IsOpen);
    }

    [Fact]
    public void A_clash_is_shown_until_the_defaults_come_back()
    {
        using var t = new TestRuntime();
        var (d, options) = OpenControls(t);
        Assert.Equal("", options.conflictText!.Text);

        d.Click("Throttle Slot 0");
        Key(t, KeyCode.C);
        Assert.Contains("C: Throttle and Camera view", options.conflictText.Text);
        Assert.Equal(options.conflictColor, d.Button("Throttle Slot 0").NormalColor);
        Assert.Equal(options.conflictColor, d.Button("CameraView Slot 0").NormalColor);
        Assert.Equal(options.slotColor, d.Button("Brake Slot 0").NormalColor);

        d.Click("Controls Panel/Panel/Defaults");
        Assert.Equal("", options.conflictText.Text);
        Assert.Equal("W", Slot(d, "Throttle Slot 0"));
        Assert.Equal(options.slotColor, d.Button("CameraView Slot 0").NormalColor);
        Assert.Equal("W", t.Store.GetString(StoreKeys.Binding(InputAction.Throttle, 0)));
    }

    [Fact]
    public void The_keyboard_alone_rebinds_and_the_pressing_key_is_not_taken()
    {
        using var t = new TestRuntime();
        var (d, options) = OpenControls(t);
        var nav = d.Find<KeyboardNavigator>().Single();
        Key(t, KeyCode.DownArrow); // shows the focus on the panel
        Assert.Equal("Throttle Slot 0", nav.Focused!.Name);

        Key(t, KeyCode.Return);
        Assert.Equal(0, options.Waiting);
        t.Step(3);
        Assert.Equal(0, options.Waiting);
        Assert.Equal("W", Slot(d, "Throttle Slot 0"));

        // Space presses the focused button too: binding it starts no new wait.
        Key(t, KeyCode.Space);
        Assert.Equal(-1, options.Waiting);
        Assert.Equal("Space", Slot(d, "Throttle Slot 0"));
        t.Step(3);
        Assert.Equal(-1, options.Waiting);
    }
}
