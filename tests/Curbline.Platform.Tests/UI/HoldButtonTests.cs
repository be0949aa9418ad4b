/*
 * Drives a hold button with the test mouse and with direct calls, and reads back its held state,
 * the input axis it feeds and the calls its bindings make. Each test builds the same pair through
 * Make: a Pedal that logs calls in order, and a button bound to it by method name.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.UI;

public sealed class HoldButtonTests
{
    private sealed class Pedal : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Down() => Calls.Add("Down");
        public void Up() => Calls.Add("Up");
    }

    private static (UIHoldButton Button, Pedal Pedal) Make(TestRuntime t)
    {
        var pedal = t.Make<Pedal>("Bike");
        var canvas = t.MakeCanvas();
        var b = t.Make<UIHoldButton>("Throttle", canvas.Transform);
        // Anchored at the bottom-right corner with its centre 100 units in from both edges, so the
        // 150-unit square ends 25 units short of them.
        b.PlaceAt(new Vector2(1, 1), new Vector2(-100, -100), new Vector2(150, 150));
        b.BindPress(pedal, nameof(Pedal.Down));
        b.BindRelease(pedal, nameof(Pedal.Up));
        return (b, pedal);
    }

    [Fact]
    public void Holding_the_mouse_on_it_holds_it_until_release()
    {
        using var t = new TestRuntime();
        var (b, pedal) = Make(t);
        var at = b.ScreenRect.Center;
        t.PressAt(at);
        Assert.True(b.IsHeld);
        t.Step(30);
        Assert.True(b.IsHeld);
        Assert.Equal(["Down"], pedal.Calls);
        t.ReleaseMouse();
        Assert.False(b.IsHeld);
        Assert.Equal(["Down", "Up"], pedal.Calls);
    }

    [Fact]
    public void A_held_button_drives_its_axis_and_lets_go_when_hidden()
    {
        using var t = new TestRuntime();
        var (b, pedal) = Make(t);
        b.AxisName = "Vertical";
        b.AxisValue = 1f;
        b.Press();
        t.Step();
        Assert.Equal(1f, t.Input.GetAxis("Vertical"));
        // No Release is called: hiding the button must itself send Up, or the throttle would stay
        // on. The axis is then given a second to come back to 0.
        b.GameObject.SetActive(false);
        Assert.False(b.IsHeld);
        Assert.Equal(["Down", "Up"], pedal.Calls);
        t.StepSeconds(1f);
        Assert.Equal(0f, t.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void Press_and_release_are_not_repeated()
    {
        using var t = new TestRuntime();
        var (b, pedal) = Make(t);
        b.Press();
        b.Press();
        b.Release();
        b.Release();
        Assert.Equal(["Down", "Up"], pedal.Calls);
        // Nothing is held at this point, so the refused press is what keeps IsHeld false.
        b.Interactable = false;
        b.Press();
        Assert.False(b.IsHeld);
    }
}
