namespace Curbline.Platform.Tests.InputTests;

/// <summary>While something holds the presses (a full-screen ad over the game), the frames see no new key or
/// gamepad press; what was already held stays held, releases go through, and the mouse is left alone.</summary>
public sealed class HeldPressTests
{
    [Fact]
    public void New_presses_wait_while_held_and_held_keys_releases_and_the_mouse_go_through()
    {
        using var t = new TestRuntime();
        var ad = new object();
        t.Input.SetKey(KeyCode.W, true);
        t.Input.SetKey(KeyCode.D, true);
        t.Step();
        t.Input.HoldPresses(ad, true);

        t.Input.SetKey(KeyCode.Escape, true);
        t.Input.SetGamepadButton(GamepadButton.Start, true);
        t.Input.SetKey(KeyCode.D, false);
        t.Input.SetMouseButton(0, true);
        t.Step();
        Assert.False(t.Input.GetKey(KeyCode.Escape));
        Assert.False(t.Input.GetKeyDown(KeyCode.Escape));
        Assert.False(t.Input.GetActionDown(InputAction.Pause));
        Assert.False(t.Input.GetGamepadButtonDown(GamepadButton.Start));
        Assert.True(t.Input.GetKey(KeyCode.W));
        Assert.True(t.Input.GetKeyUp(KeyCode.D));
        Assert.True(t.Input.GetMouseButtonDown(0));

        // A press and release inside the hold is gone for good; a key still down afterwards counts from then.
        t.Input.SetKey(KeyCode.Escape, false);
        t.Step();
        t.Input.HoldPresses(ad, false);
        t.Input.SetKey(KeyCode.E, true);
        t.Step();
        Assert.False(t.Input.GetKey(KeyCode.Escape));
        Assert.True(t.Input.GetKeyDown(KeyCode.E));
        Assert.True(t.Input.GetGamepadButtonDown(GamepadButton.Start));
    }
}
