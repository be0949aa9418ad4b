/*
 * Checks that a text script of input commands is parsed and played back against a running game.
 * Parse turns lines into a script or throws on a bad one; Apply then issues the commands that are
 * due, and the Step after it lets the game see them. The tests therefore pair the two calls frame
 * by frame, Apply first, and read the outcome from the input state, from a menu that records its
 * choices, or from the log.
 */
using Curbline.Platform.Tests.UI;

namespace Curbline.Platform.Tests.InputTests;

public sealed class InputScriptTests
{
    private sealed class Menu : Behaviour
    {
        public readonly List<int> Chosen = new();
        public void Choose(int option) => Chosen.Add(option);
    }

    /// <summary>
    /// Rounds the time up to whole frames, so two calls in a row cover at least the sum of their
    /// times: 0.5 s and then 0.6 s get past a one-second wait.
    /// </summary>
    private static void Run(TestRuntime t, InputScript script, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / TestRuntime.Frame);
        for (int i = 0; i < frames; i++)
        {
            script.Apply(t.Runtime);
            t.Step();
        }
    }

    [Fact]
    public void Lines_run_in_order_at_their_times()
    {
        using var t = new TestRuntime();
        var script = InputScript.Parse(
        [
            "# ride forward for a second",
            "down W",
            "wait 1",
            "up W   # let go",
            "axis Horizontal -1",
        ]);
        Run(t, script, 0.5f);
        Assert.True(t.Input.GetKey(KeyCode.W));
        Assert.Equal(0f, t.Input.GetAxisRaw("Horizontal"));
        Run(t, script, 0.6f);
        Assert.False(t.Input.GetKey(KeyCode.W));
        Assert.Equal(-1f, t.Input.GetAxisRaw("Horizontal"));
        Assert.True(script.Finished);
    }

    [Fact]
    public void Click_reaches_the_button_at_an_object_path_and_tap_lasts_one_frame()
    {
        using var t = new TestRuntime();
        var menu = t.Make<Menu>("Controller");
        var canvas = t.MakeCanvas("Canvas");
        var panel = t.Make("Menu", canvas.Transform);
        t.Make<UIButton>("Play", panel.Transform).Bind(menu, nameof(Menu.Choose), 3);
        var script = InputScript.Parse(["click Canvas/Menu/Play", "tap C", "click Canvas/Menu/Nothing"]);
        // The click does not hold up the tap: this one Apply runs both, and the release of C is
        // left to the second. The path that matches nothing has to end in a log message, not an
        // exception.
        script.Apply(t.Runtime);
        t.Step();
        Assert.True(t.Input.GetKeyDown(KeyCode.C));
        script.Apply(t.Runtime);
        t.Step();
        Assert.False(t.Input.GetKey(KeyCode.C));
        Assert.Equal([3], menu.Chosen);
        Assert.Contains(t.Log.Messages, m => m.Contains("no active object 'Canvas/Menu/Nothing'"));
    }

    [Fact]
    public void Held_keys_and_the_mouse_survive_a_backend_that_writes_the_real_ones_every_frame()
    {
        using var t = new TestRuntime();
        var script = InputScript.Parse(["down W", "mouse 100 200", "wait 0.5", "up W"]);
        // These frames fall inside the half-second wait, so Apply has to write W and the mouse
        // position again although their lines have already run.
        for (int frame = 0; frame < 10; frame++)
        {
            // What a window does before the script each frame: nothing pressed, the mouse in the corner.
            t.Input.SetKey(KeyCode.W, false);
            t.Input.SetMousePosition(System.Numerics.Vector3.Zero);
            script.Apply(t.Runtime);
            t.Step();
            Assert.True(t.Input.GetKey(KeyCode.W), $"frame {frame}");
            Assert.Equal(new System.Numerics.Vector3(100, 200, 0), t.Input.MousePosition);
        }
        // No Apply runs during this time, so the single one after it must find the wait over by
        // the game's time, not by counting its own calls.
        t.StepSeconds(0.5f);
        script.Apply(t.Runtime);
        t.Step();
        Assert.False(t.Input.GetKey(KeyCode.W));
    }

    [Fact]
    public void Paths_with_spaces_reach_their_buttons()
    {
        using var t = new TestRuntime();
        var menu = t.Make<Menu>("Controller");
        var canvas = t.MakeCanvas("Level UI");
        var card = t.Make("Control Card", canvas.Transform);
        t.Make<UIButton>("Steering Wheel", card.Transform).Bind(menu, nameof(Menu.Choose), 2);
        // The path reaches up to the trailing comment, with the blanks before it dropped;
        // splitting at spaces would cut it off at "Level".
        var script = InputScript.Parse(["click Level UI/Control Card/Steering Wheel   # the rest of the line"]);
        script.Apply(t.Runtime);
        t.Step();
        Assert.Equal([2], menu.Chosen);
    }

    [Theory]
    [InlineData("jump W", "line 1: unknown command 'jump'")]
    [InlineData("down Flux", "line 1: unknown key 'Flux'")]
    [InlineData("wait -2", "line 1: a time cannot be negative")]
    [InlineData("axis Horizontal", "line 1: expected 2 argument(s)")]
    [InlineData("mouse 10 abc", "line 1: 'abc' is not a number")]
    public void Bad_lines_are_rejected_with_their_line_number(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse([line], "demo.txt"));
        Assert.Contains("demo.txt " + message, e.Message);
    }
}
