/*
 * Sets gamepad buttons on a test runtime, steps it, and reads the result through the key queries,
 * so what is checked is the translation from button to key. A key and its button feed one shared
 * state: it goes down with the first of them and up only when neither holds it.
 */
namespace Curbline.Platform.Tests.InputTests;

/// <summary>Gamepad buttons that stand for keys press them the way the keys do: down for one frame, held, up.</summary>
public sealed class PadKeyTests
{
    [Theory]
    [InlineData(GamepadButton.Start, KeyCode.Escape)]
    [InlineData(GamepadButton.North, KeyCode.C)]
    [InlineData(GamepadButton.West, KeyCode.F)]
    [InlineData(GamepadButton.LeftShoulder, KeyCode.Space)]
    [InlineData(GamepadButton.RightShoulder, KeyCode.LeftShift)]
    public void A_bound_button_presses_its_key(GamepadButton button, KeyCode key)
    {
        using var t = new TestRuntime();
        t.Input.SetGamepadButton(button, true);
        t.Step(1);
        Assert.True(t.Input.GetKeyDown(key));
        // Nothing is set again here; the button keeps its state between frames, so the key stays
        // held while its down edge passes.
        t.Step(1);
        Assert.True(t.Input.GetKey(key));
        Assert.False(t.Input.GetKeyDown(key), "down only in the frame it was pressed");
        t.Input.SetGamepadButton(button, false);
        t.Step(1);
        Assert.True(t.Input.GetKeyUp(key));
        Assert.False(t.Input.GetKey(key));
    }

    [Fact]
    public void Holding_the_key_and_its_button_together_is_one_press()
    {
        using var t = new TestRuntime();
        t.Press(KeyCode.Escape);
        t.Step(1);
        Assert.True(t.Input.GetKeyDown(KeyCode.Escape));
        t.Input.SetGamepadButton(GamepadButton.Start, true);
        t.Step(1);
        Assert.False(t.Input.GetKeyDown(KeyCode.Escape));
        // Escape went down by the key and the button joined later, so letting the key go must not
        // produce a release.
        t.Release(KeyCode.Escape);
        t.Step(1);
        Assert.True(t.Input.GetKey(KeyCode.Escape), "the button still holds it");
    }

    [Fact]
    public void Unbound_buttons_press_no_key()
    {
        using var t = new TestRuntime();
        t.Input.SetGamepadButton(GamepadButton.South, true);
        t.Input.SetGamepadButton(GamepadButton.Select, true);
        t.Step(1);
        // Count is the end marker and is left out; the key's name is the failure message, so a
        // stray binding shows at once.
        for (var k = KeyCode.None; k < KeyCode.Count; k++) Assert.False(t.Input.GetKey(k), k.ToString());
    }
}
