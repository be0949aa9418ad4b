/*
 * Feeds presses and releases to the input state between steps and checks what the next frames see.
 * A press and release that both arrive before a step must be spread over two frames, held and down
 * in the first and released in the second, or the game would miss the tap. The same test body
 * covers key, mouse and gamepad through Set and Read, which pick the device by name; further tests
 * follow a tap on to a UI button and to an action.
 */
using System.Numerics;
using Curbline.Platform.Tests.UI;

namespace Curbline.Platform.Tests.InputTests;

/// <summary>A backend that reports a press and its release between two frames (a tap during a slow frame):
/// the game still sees the key, button or click once.</summary>
public sealed class ShortPressTests
{
    /// <summary>
    /// The middle of a 1280 by 720 screen, where the click test puts its button.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    public static TheoryData<string> Sources => new() { "key", "mouse", "gamepad" };

    private static void Set(TestRuntime t, string source, bool down)
    {
        switch (source)
        {
            case "key": t.Input.SetKey(KeyCode.E, down); break;
            case "mouse": t.Input.SetMouseButton(0, down); break;
            default: t.Input.SetGamepadButton(GamepadButton.South, down); break;
        }
    }

    /// <summary>
    /// The tuple gives the devices one shape. The gamepad branch takes "not held" for Up, so there
    /// Up is also true in frames with no release.
    /// </summary>
    private static (bool Held, bool Down, bool Up) Read(TestRuntime t, string source) => source switch
    {
        "key" => (t.Input.GetKey(KeyCode.E), t.Input.GetKeyDown(KeyCode.E), t.Input.GetKeyUp(KeyCode.E)),
        "mouse" => (t.Input.GetMouseButton(0), t.Input.GetMouseButtonDown(0), t.Input.GetMouseButtonUp(0)),
        _ => (t.Input.GetGamepadButton(GamepadButton.South), t.Input.GetGamepadButtonDown(GamepadButton.South),
            !t.Input.GetGamepadButton(GamepadButton.South)),
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_tap_between_two_frames_is_down_for_one_frame_then_up(string source)
    {
        using var t = new TestRuntime();
        // A frame with nothing pressed comes first, so the tap really falls between two frames.
        t.Step();
        Set(t, source, true);
        Set(t, source, false);
        t.Step();
        var first = Read(t, source);
        Assert.True(first.Held && first.Down, "the tap is seen in the next frame");
        t.Step();
        var second = Read(t, source);
        Assert.False(second.Held, "and released in the one after");
        Assert.True(second.Up);
        t.Step();
        // Two frames after the tap nothing may be left queued that would press again.
        Assert.False(Read(t, source).Down, "one tap counts once");
    }

    [Fact]
    public void A_backend_that_reports_the_same_state_every_frame_changes_nothing()
    {
        using var t = new TestRuntime();
        for (int i = 0; i < 3; i++)
        {
            t.Input.SetKey(KeyCode.W, false);
            t.Step();
            Assert.False(t.Input.GetKey(KeyCode.W));
        }
        // Writing "down" again is no new press: the down edge belongs to i = 0 alone, while the
        // key reads as held in all three frames.
        for (int i = 0; i < 3; i++)
        {
            t.Input.SetKey(KeyCode.W, true);
            t.Step();
            Assert.True(t.Input.GetKey(KeyCode.W));
            Assert.Equal(i == 0, t.Input.GetKeyDown(KeyCode.W));
        }
    }

    [Fact]
    public void A_click_pressed_and_released_between_frames_clicks_the_button_once()
    {
        using var t = new TestRuntime();
        var canvas = t.MakeCanvas();
        var button = t.Make<UIButton>("Button", canvas.Transform);
        button.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        button.Clicked += _ => clicks++;
        t.MoveTo(Centre);
        t.Step();
        t.Input.SetMouseButton(0, true);
        t.Input.SetMouseButton(0, false);
        // Three frames leave room for the press, the release and one more in which a second click
        // would show.
        t.Step(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_tapped_gamepad_button_presses_its_action_once()
    {
        using var t = new TestRuntime();
        t.Input.SetGamepadButton(GamepadButton.Start, true);
        t.Input.SetGamepadButton(GamepadButton.Start, false);
        // Both edges were written before this step, so Pause has to go down now and be over after
        // the next one.
        t.Step();
        Assert.True(t.Input.GetActionDown(InputAction.Pause));
        t.Step();
        Assert.False(t.Input.GetAction(InputAction.Pause));
    }
}
