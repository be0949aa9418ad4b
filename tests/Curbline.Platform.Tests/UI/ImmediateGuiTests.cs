/*
 * Runs small behaviours whose OnGUI issues buttons and labels, then checks the clicks they count
 * and the commands GuiSystem records. A test makes its behaviours, steps the runtime so that the
 * GUI pass calls OnGUI, and uses the Pointer gestures to click. Together the tests cover drawing
 * order, who receives a click when controls overlap, and calls made outside the pass.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.UI;

public sealed class ImmediateGuiTests
{
    private sealed class Hud : Behaviour
    {
        public int Depth;
        public Rect Area = new(100, 100, 200, 50);
        public string Caption = "Go";
        public bool GuiEnabled = true;
        public int Clicks;

        protected internal override void OnGUI()
        {
            // Depth and Enabled are set before the button is issued because its command carries
            // both values, and a later change would come too late for it.
            GUI.Depth = Depth;
            GUI.Enabled = GuiEnabled;
            if (GUI.Button(Area, Caption)) Clicks++;
        }
    }

    private sealed class Painter : Behaviour
    {
        public int Depth;
        public string Name2 = "";
        public Color Tint = Color.White;

        protected internal override void OnGUI()
        {
            GUI.Depth = Depth;
            GUI.Color = Tint;
            GUI.Label(new Rect(0, 0, 10, 10), Name2);
        }
    }

    [Fact]
    public void Lower_depth_draws_in_front_and_state_starts_fresh_per_component()
    {
        using var t = new TestRuntime();
        t.Make<Painter>("A").Set(p => { p.Depth = -5; p.Name2 = "front"; p.Tint = Color.Red; });
        t.Make<Painter>("B").Set(p => { p.Depth = 10; p.Name2 = "back"; });
        t.Make<Painter>("C").Set(p => { p.Depth = 0; p.Name2 = "middle"; });
        t.Step();
        var gui = GuiSystem.Of(t.Runtime);
        // Larger depth means further back and is drawn earlier: 10, then 0, then -5, whatever
        // order the painters were made in.
        Assert.Equal(["back", "middle", "front"], gui.DrawOrder.Select(c => c.Text ?? "").ToArray());
        Assert.Equal(Color.Red, gui.Commands.Single(c => c.Text == "front").Color);
        Assert.Equal(Color.White, gui.Commands.Single(c => c.Text == "back").Color);
    }

    [Fact]
    public void Button_answers_on_the_frame_a_click_lands_in_it_only()
    {
        using var t = new TestRuntime();
        var hud = t.Make<Hud>("Hud");
        t.Step();
        // The point lies inside Area, which spans x 100 to 300 and y 100 to 150; the later press
        // at (50, 50) is left of it and above it.
        t.PressAt(new Vector2(150, 120));
        Assert.Equal(1, hud.Clicks);
        t.Step(5); // still held: no repeat
        t.ReleaseMouse();
        t.PressAt(new Vector2(50, 50)); // outside
        t.ReleaseMouse();
        Assert.Equal(1, hud.Clicks);
    }

    [Fact]
    public void Disabled_gui_and_buttons_behind_others_do_not_answer()
    {
        using var t = new TestRuntime();
        // Both buttons fill the same Area, so only depth decides which one the click reaches.
        var front = t.Make<Hud>("Front").Set(h => h.Depth = -1);
        var back = t.Make<Hud>("Back").Set(h => h.Depth = 1);
        t.Step();
        t.PressAt(new Vector2(150, 120));
        t.ReleaseMouse();
        Assert.Equal(1, front.Clicks);
        Assert.Equal(0, back.Clicks);

        front.GuiEnabled = false;
        t.PressAt(new Vector2(150, 120));
        t.ReleaseMouse();
        Assert.Equal(1, front.Clicks);
        Assert.Equal(0, back.Clicks); // a disabled button still covers what is behind it
        Assert.True(GuiSystem.Of(t.Runtime).Commands.First(c => c.Depth == -1).Enabled == false);
    }

    [Fact]
    public void Gui_calls_outside_the_gui_pass_are_ignored_with_one_warning()
    {
        using var t = new TestRuntime();
        // The test body runs outside any OnGUI call, so the button must answer false and neither
        // call may leave a command; two stray calls still log a single warning.
        Assert.False(GUI.Button(new Rect(0, 0, 10, 10), "x"));
        GUI.Label(new Rect(0, 0, 10, 10), "y");
        Assert.Empty(GuiSystem.Of(t.Runtime).Commands);
        Assert.Equal(1, t.Log.Messages.Count(m => m.Contains("only valid inside OnGUI")));
    }

    [Fact]
    public void A_gui_button_over_a_widget_keeps_the_click_from_it()
    {
        using var t = new TestRuntime();
        var hud = t.Make<Hud>("Hud");
        var canvas = t.MakeCanvas();
        var b = t.Make<UIButton>("Under", canvas.Transform);
        // Anchors from zero to one with no offsets spread the widget over the whole canvas, so
        // (150, 120) hits both buttons and (600, 600) only the widget.
        b.Place(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        int widgetClicks = 0;
        b.Clicked += _ => widgetClicks++;
        t.Step();
        t.ClickAt(new Vector2(150, 120));
        Assert.Equal(1, hud.Clicks);
        Assert.Equal(0, widgetClicks);
        t.ClickAt(new Vector2(600, 600));
        Assert.Equal(1, widgetClicks);
    }
}

internal static class SetExtensions
{
    /// <summary>
    /// Returns its argument so that a component can be made and configured in one expression,
    /// before the first step runs its OnGUI. It suits classes: a struct would reach the action as a
    /// copy and lose the changes.
    /// </summary>
    public static T Set<T>(this T c, Action<T> set)
    {
        set(c);
        return c;
    }
}
