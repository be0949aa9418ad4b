/*
 * Sends mouse input to points on a headless screen and checks which button, if any, answers.
 * Buttons usually share one Counter and differ in their bound argument, so the recorded "Hit n"
 * names the button that took the click. The tests cover stacking order, blocking widgets, press
 * and release, hidden and locked buttons, and the pause after a click that changes screens.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.UI;

public sealed class ClickRoutingTests
{
    private sealed class Counter : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Hit(int which) => Calls.Add($"Hit {which}");
    }

    /// <summary>
    /// Puts the button in the middle of its parent, so buttons made this way on full-screen
    /// canvases overlap at Centre unless a test places them again.
    /// </summary>
    private static UIButton Button(TestRuntime t, Transform parent, Counter target, int arg, string name)
    {
        var b = t.Make<UIButton>(name, parent);
        b.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        b.Bind(target, nameof(Counter.Hit), arg);
        return b;
    }

    /// <summary>
    /// Half of TestRuntime's default 1280 by 720 screen; it must change if that default does.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void Only_the_topmost_of_overlapping_buttons_gets_the_click()
    {
        using var t = new TestRuntime();
        var c = t.Make<Counter>("Controller");
        var canvas = t.MakeCanvas();
        Button(t, canvas.Transform, c, 1, "Below");
        Button(t, canvas.Transform, c, 2, "Above"); // later sibling draws on top
        t.ClickAt(Centre);
        Assert.Equal(["Hit 2"], c.Calls);
    }

    [Fact]
    public void A_canvas_of_higher_sort_order_is_on_top_whatever_its_creation_order()
    {
        using var t = new TestRuntime();
        var c = t.Make<Counter>("Controller");
        // The front canvas is made first, so creation order alone would put the back one on top
        // and give "Hit 2".
        var front = t.MakeCanvas("Front", 10);
        var back = t.MakeCanvas("Back", 0);
        Button(t, front.Transform, c, 1, "OnFront");
        Button(t, back.Transform, c, 2, "OnBack");
        t.ClickAt(Centre);
        Assert.Equal(["Hit 1"], c.Calls);
    }

    [Theory]
    [InlineData("disabled button")]
    [InlineData("plain image")]
    public void Something_on_top_that_cannot_be_clicked_blocks_the_click(string blocker)
    {
        using var t = new TestRuntime();
        var c = t.Make<Counter>("Controller");
        var canvas = t.MakeCanvas();
        // This button is enabled and lies under the click point, so an empty Calls list means that
        // the widget above stopped the click and did not pass it down.
        Button(t, canvas.Transform, c, 1, "Below");
        if (blocker == "disabled button") Button(t, canvas.Transform, c, 2, "Above").Interactable = false;
        else t.Make<UIImage>("Panel", canvas.Transform).Stretch();
        t.ClickAt(Centre);
        Assert.Empty(c.Calls);
    }

    [Fact]
    public void Non_catching_widgets_let_clicks_through_and_labels_click_their_button()
    {
        using var t = new TestRuntime();
        var c = t.Make<Counter>("Controller");
        var canvas = t.MakeCanvas();
        var b = Button(t, canvas.Transform, c, 3, "Play");
        t.Make<UIText>("Label", b.Transform).Stretch();        // texts do not catch clicks by default
        var icon = t.Make<UIImage>("Icon", b.Transform);         // an image on the button does, for the button
        icon.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        var overlay = t.Make<UIImage>("Glow", canvas.Transform);
        overlay.Stretch();
        // The overlay is the last sibling and covers the whole canvas; with this flag left on, it
        // would block the click as the plain image does in the test above.
        overlay.RaycastTarget = false;
        t.ClickAt(Centre);
        Assert.Equal(["Hit 3"], c.Calls);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        using var t = new TestRuntime();
        var c = t.Make<Counter>("Controller");
        var canvas = t.MakeCanvas();
        var b = Button(t, canvas.Transform, c, 1, "Play");
        t.PressAt(Centre);
        // Pressing alone changes the button's state but must not call the method, which waits for
        // the release.
        Assert.True(b.IsPressed);
        Assert.Empty(c.Calls);
        t.MoveTo(new Vector2(10, 10)); // slide off before letting go
        t.ReleaseMouse();
        Assert.False(b.IsPressed);
        Assert.Empty(c.Calls);
        // A full click afterwards shows that the abandoned press left nothing behind that would
        // block or double the next one.
        t.ClickAt(Centre);
        Assert.Equal(["Hit 1"], c.Calls);
    }

    [Fact]
    public void Hidden_buttons_get_no_clicks()
    {
        using var t = new TestRuntime();
        var c = t.Make<Counter>("Controller");
        var canvas = t.MakeCanvas();
        var b = Button(t, canvas.Transform, c, 1, "Play");
        // Only the canvas is switched off; the button is hidden through its parent, and its own
        // active flag is not touched.
        canvas.GameObject.SetActive(false);
        t.ClickAt(Centre);
        b.Click(); // a hidden button does not answer code either
        Assert.Empty(c.Calls);
    }

    [Fact]
    public void Hover_and_state_colours_follow_the_mouse()
    {
        using var t = new TestRuntime();
        var c = t.Make<Counter>("Controller");
        var canvas = t.MakeCanvas();
        var b = Button(t, canvas.Transform, c, 1, "Play");
        t.MoveTo(Centre);
        t.Step();
        Assert.Equal(b.HoverColor, b.CurrentColor);
        t.PressAt(Centre);
        Assert.Equal(b.PressedColor, b.CurrentColor);
        t.ReleaseMouse();
        b.Interactable = false;
        // No frame is stepped after the change, so the colour must follow Interactable at once.
        Assert.Equal(b.DisabledColor, b.CurrentColor);
    }

    /// <summary>Two screens with a button in the same spot: the first one's click hides it and shows the second.</summary>
    private sealed class Screens : Behaviour
    {
        /// <summary>
        /// Both must be set before the first click, because Next uses them without a null check.
        /// </summary>
        public GameObject? First, Second;
        public int SecondClicks;
        public void Next(int _) { First!.SetActive(false); Second!.SetActive(true); }
        public void Count(int _) => SecondClicks++;
    }

    /// <summary>
    /// The two pauses lie on either side of the time during which a new screen ignores clicks. At
    /// 60 frames a second they are 6 and 18 frames; a change to that waiting time must keep it
    /// between them, or these cases need new numbers.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0)]
    [InlineData(0.3f, 1)]
    public void A_click_that_changes_screens_is_not_taken_again_by_the_next_screen_too_soon(float pause, int expected)
    {
        using var t = new TestRuntime();
        var screens = t.Make<Screens>("Controller");
        var first = t.MakeCanvas("First");
        var second = t.MakeCanvas("Second");
        screens.First = first.GameObject;
        screens.Second = second.GameObject;
        second.GameObject.SetActive(false);
        t.Make<UIButton>("Card", first.Transform).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        first.GetComponentsInChildren<UIButton>()[0].Bind(screens, nameof(Screens.Next), 0);
        var b = t.Make<UIButton>("Go", second.Transform);
        b.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        b.Bind(screens, nameof(Screens.Count), 0);

        // This click runs Next, which swaps the canvases and leaves "Go" exactly where "Card" was,
        // under a mouse that has not moved.
        t.ClickAt(Centre);
        Assert.True(second.GameObject.ActiveSelf);
        t.StepSeconds(pause);
        t.ClickAt(Centre);
        Assert.Equal(expected, screens.SecondClicks);
    }

    /// <summary>
    /// The counterpart of the screen change test: with no change of screen there is no waiting
    /// time, even between clicks without a pause.
    /// </summary>
    [Fact]
    public void Quick_clicks_on_one_screen_all_count()
    {
        using var t = new TestRuntime();
        var c = t.Make<Counter>("Controller");
        var canvas = t.MakeCanvas();
        var a = Button(t, canvas.Transform, c, 1, "Minus");
        // Moves the button away from the centre. At 200 wide and 150 to either side, the two cover
        // x from 390 to 590 and from 690 to 890, so neither click point touches the other button.
        a.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(-150, 0), new Vector2(200, 100));
        Button(t, canvas.Transform, c, 2, "Plus").PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(200, 100));
        t.ClickAt(Centre - new Vector2(150, 0));
        t.ClickAt(Centre + new Vector2(150, 0));
        t.ClickAt(Centre - new Vector2(150, 0));
        Assert.Equal(["Hit 1", "Hit 2", "Hit 1"], c.Calls);
    }

    [Fact]
    public void A_click_on_a_locked_button_is_refused_out_loud_and_calls_nothing()
    {
        using var t = new TestRuntime();
        var c = t.Make<Counter>("Controller");
        var canvas = t.MakeCanvas();
        var b = Button(t, canvas.Transform, c, 1, "Level 3");
        b.Interactable = false;
        int refused = 0;
        // A refused click is reported through its own event, while the bound method stays
        // uncalled.
        b.RefusedClick += _ => refused++;
        t.ClickAt(Centre);
        Assert.Equal(1, refused);
        Assert.Empty(c.Calls);
        t.PressAt(Centre);
        // Lands at x = 1040, well outside the button, which ends at 740.
        t.MoveTo(Centre + new Vector2(400, 0));
        t.ReleaseMouse();
        Assert.Equal(1, refused); // let go elsewhere: no click at all
    }
}
