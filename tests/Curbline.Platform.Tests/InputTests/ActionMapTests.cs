/*
 * Checks how keys and gamepad buttons map to actions and axes, and how bindings are changed. The
 * first tests drive a TestRuntime: they set device state, step a frame and then query the action,
 * since input changes show only after a step. The last two use a bare ActionMap to look for
 * bindings shared between actions and to restore the defaults. Several expectations rest on the
 * default bindings, so changing a default means revisiting the rows here.
 */
namespace Curbline.Platform.Tests.InputTests;

/// <summary>Actions follow their keys and buttons: down for one frame, held, up; a rebound key takes over the
/// action and the axis, and the old key lets go of both.</summary>
public sealed class ActionMapTests
{
    [Theory]
    [InlineData(GamepadButton.Start, InputAction.Pause)]
    [InlineData(GamepadButton.North, InputAction.CameraView)]
    [InlineData(GamepadButton.West, InputAction.Reset)]
    [InlineData(GamepadButton.LeftShoulder, InputAction.RearBrake)]
    [InlineData(GamepadButton.RightShoulder, InputAction.Wheelie)]
    public void A_bound_button_presses_its_action(GamepadButton button, InputAction action)
    {
        using var t = new TestRuntime();
        t.Input.SetGamepadButton(button, true);
        t.Step(1);
        Assert.True(t.Input.GetActionDown(action));
        // Nothing changes on the device here; the extra frame alone ends the "down" state while
        // the hold goes on.
        t.Step(1);
        Assert.True(t.Input.GetAction(action));
        Assert.False(t.Input.GetActionDown(action), "down only in the frame it was pressed");
        t.Input.SetGamepadButton(button, false);
        t.Step(1);
        Assert.True(t.Input.GetActionUp(action));
        Assert.False(t.Input.GetAction(action));
    }

    [Fact]
    public void Holding_the_key_and_its_button_together_is_one_press()
    {
        using var t = new TestRuntime();
        t.Press(KeyCode.Escape);
        t.Step(1);
        Assert.True(t.Input.GetActionDown(InputAction.Pause));
        // The action is already held by the key, so a second source joining in must not count as a
        // new press.
        t.Input.SetGamepadButton(GamepadButton.Start, true);
        t.Step(1);
        Assert.False(t.Input.GetActionDown(InputAction.Pause));
        // Letting go of one source ends the action only if no other source still holds it.
        t.Release(KeyCode.Escape);
        t.Step(1);
        Assert.True(t.Input.GetAction(InputAction.Pause), "the button still holds it");
    }

    [Fact]
    public void Unbound_buttons_press_no_action()
    {
        using var t = new TestRuntime();
        t.Input.SetGamepadButton(GamepadButton.South, true);
        t.Input.SetGamepadButton(GamepadButton.DpadUp, true);
        t.Step(1);
        // Count is the exclusive end of the enum, so this visits each action from 0 up.
        for (var a = (InputAction)0; a < InputAction.Count; a++) Assert.False(t.Input.GetAction(a), a.ToString());
    }

    [Theory]
    [InlineData(InputAction.Throttle, "Vertical", 1f)]
    [InlineData(InputAction.Brake, "Vertical", -1f)]
    [InlineData(InputAction.SteerLeft, "Horizontal", -1f)]
    public void A_rebound_key_drives_the_axis_and_the_old_key_no_longer_does(InputAction action, string axis, float sign)
    {
        using var t = new TestRuntime();
        // Asks the map for the current key, so the test does not depend on which default it is.
        var old = t.Input.Actions.Key(action, 0);
        t.Input.Actions.SetKey(action, 0, KeyCode.I);

        t.Press(old);
        // Long enough for a key that still drove the axis to show clearly.
        t.StepSeconds(0.5f);
        Assert.Equal(0f, t.Input.GetAxis(axis));
        Assert.False(t.Input.GetAction(action));
        // Released first, so the next reading can come from the new key alone.
        t.Release(old);

        t.Press(KeyCode.I);
        // Half a second covers the whole ramp, so the axis can be compared with exactly 1 or -1.
        t.StepSeconds(0.5f);
        Assert.Equal(sign, t.Input.GetAxis(axis));
        Assert.True(t.Input.GetAction(action));
    }

    [Fact]
    public void A_button_can_take_over_an_action_and_leave_its_old_one()
    {
        using var t = new TestRuntime();
        t.Input.Actions.SetButton(InputAction.Throttle, GamepadButton.South);
        // Null leaves the action without a button, so North, pressed below, must do nothing.
        t.Input.Actions.SetButton(InputAction.CameraView, null);
        t.Input.SetGamepadButton(GamepadButton.South, true);
        t.Input.SetGamepadButton(GamepadButton.North, true);
        t.StepSeconds(0.5f);
        Assert.Equal(1f, t.Input.GetAxis("Vertical"));
        Assert.False(t.Input.GetAction(InputAction.CameraView));
    }

    [Theory]
    [InlineData(InputAction.Throttle, 0, KeyCode.Space, new[] { InputAction.RearBrake })]
    [InlineData(InputAction.Reset, 1, KeyCode.C, new[] { InputAction.CameraView })]
    [InlineData(InputAction.Throttle, 1, KeyCode.W, new InputAction[0])] // its own other slot: no clash
    [InlineData(InputAction.Pause, 1, KeyCode.LeftArrow, new[] { InputAction.SteerLeft })]
    public void A_key_in_two_actions_is_shared(InputAction action, int slot, KeyCode key, InputAction[] expected)
    {
        // For example, C is the camera's key; putting it in Reset's second slot makes Reset report
        // CameraView.
        var map = new ActionMap();
        map.SetKey(action, slot, key);
        Assert.Equal(expected, map.SharedWith(action, slot));
        // Sharing must hold both ways. The other action may hold the key in any slot, so the
        // results of all its key slots are joined before looking for this action.
        foreach (var other in expected)
            Assert.Contains(action, Enumerable.Range(0, ActionMap.KeySlots).SelectMany(s => map.SharedWith(other, s)));
    }

    [Fact]
    public void The_defaults_share_nothing_and_come_back_on_reset()
    {
        var map = new ActionMap();
        // The inner loop runs through KeySlots itself: the indexes below it are key slots, and
        // that last index stands for the button.
        for (var a = (InputAction)0; a < InputAction.Count; a++)
            for (int s = 0; s <= ActionMap.KeySlots; s++) Assert.Empty(map.SharedWith(a, s));
        map.SetKey(InputAction.Throttle, 0, KeyCode.I);
        map.SetButton(InputAction.Reset, GamepadButton.North);
        // Both actions now sit on North, and the clash is found under the button's index.
        Assert.Equal([InputAction.CameraView], map.SharedWith(InputAction.Reset, ActionMap.KeySlots));
        map.ResetToDefaults();
        Assert.Equal(KeyCode.W, map.Key(InputAction.Throttle, 0));
        Assert.Equal(GamepadButton.West, map.Button(InputAction.Reset));
    }
}
