/*
 * Tests ControlBindings against a store that can outlive a runtime. A test either fills a
 * MemoryStore before creating the TestRuntime and checks what ControlBindings.Of reads from it, or
 * binds something and looks at the store, the clash list or the card text. Slots 0 and 1 of an
 * action hold keys and PadSlot holds its gamepad button, each under its own store key as the name
 * of the enum value. Clashes and card text also depend on whether the player drives the car or
 * rides the bike.
 */
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Core;

/// <summary>The player's bindings in the store: saved slot by slot and read back by the next run, a bad stored
/// value logged once and the default kept, clashes found and named, and the control card saying what is bound.</summary>
public class ControlBindingsTests
{
    [Fact]
    public void Bindings_saved_in_one_run_are_read_by_the_next()
    {
        var store = new MemoryStore();
        // The first runtime is disposed before the second opens, so the store is the only thing
        // that carries the bindings over.
        using (var first = new TestRuntime(store))
        {
            var b = ControlBindings.Of(first.Runtime);
            b.Bind(InputAction.Throttle, 0, KeyCode.I);
            b.Bind(InputAction.SteerLeft, 1, KeyCode.J);
            b.Bind(InputAction.Throttle, GamepadButton.South);
        }
        Assert.Equal("I", store.GetString(StoreKeys.Binding(InputAction.Throttle, 0)));
        Assert.Equal("South", store.GetString(StoreKeys.Binding(InputAction.Throttle, ControlBindings.PadSlot)));

        using var next = new TestRuntime(store);
        var map = ControlBindings.Of(next.Runtime).Map;
        // The bindings edit the very map that input reads, so a change needs no copying to take
        // effect.
        Assert.Same(next.Input.Actions, map);
        Assert.Equal(KeyCode.I, map.Key(InputAction.Throttle, 0));
        // This slot was never bound, so it still has its default next to the changed slot 0.
        Assert.Equal(KeyCode.UpArrow, map.Key(InputAction.Throttle, 1));
        Assert.Equal(KeyCode.J, map.Key(InputAction.SteerLeft, 1));
        Assert.Equal(GamepadButton.South, map.Button(InputAction.Throttle));
        Assert.DoesNotContain(next.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Each row gives action, slot, stored text, or a stored integer when the text is null, and the
    /// exact log line. The rows show how strict reading is: "w" fails on its case, "999" and "12"
    /// fail although they are numbers that an enum parse could take, and "W" names a key but no
    /// gamepad button. In the store key, slots 0, 1 and 2 become Key1, Key2 and Pad.
    /// </summary>
    public static TheoryData<InputAction, int, string?, int?, string> BadValues => new()
    {
        { InputAction.Throttle, 0, "Banana", null, "Stored \"Bind_Throttle_Key1\" value \"Banana\" is not a key; Throttle keeps its default W." },
        { InputAction.Throttle, 0, "w", null, "Stored \"Bind_Throttle_Key1\" value \"w\" is not a key; Throttle keeps its default W." },
        { InputAction.Brake, 1, "999", null, "Stored \"Bind_Brake_Key2\" value \"999\" is not a key; Brake / reverse keeps its default Down." },
        { InputAction.Reset, 0, "Count", null, "Stored \"Bind_Reset_Key1\" value \"Count\" is not a key; Reset keeps its default F." },
        { InputAction.Pause, 0, null, 7, "Stored \"Bind_Pause_Key1\" value \"7\" is not a key; Pause / back keeps its default Esc." },
        { InputAction.CameraView, 2, "12", null, "Stored \"Bind_CameraView_Pad\" value \"12\" is not a gamepad button; Camera view keeps its default Y." },
        { InputAction.RearBrake, 2, "W", null, "Stored \"Bind_RearBrake_Pad\" value \"W\" is not a gamepad button; Rear brake keeps its default LB." },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_binding_is_logged_once_and_the_default_kept(InputAction action, int slot, string? text, int? number, string line)
    {
        var store = new MemoryStore();
        string key = StoreKeys.Binding(action, slot);
        if (text is not null) store.SetString(key, text);
        else store.SetInt(key, number!.Value);
        // A good binding beside it still counts.
        store.SetString(StoreKeys.Binding(InputAction.Wheelie, 0), "Q");
        // Created only after the store is filled, so that the bad value is already there when the
        // bindings are first read.
        using var t = new TestRuntime(store);

        var b = ControlBindings.Of(t.Runtime);
        // Asking again and stepping two frames gives a repeated warning the chance to appear; the
        // count below must still be 1.
        _ = ControlBindings.Of(t.Runtime);
        t.Step(2);

        Assert.Equal(1, t.Log.Count(line));
        if (slot < ControlBindings.PadSlot) Assert.Equal(ActionMap.DefaultKey(action, slot), b.Map.Key(action, slot));
        else Assert.Equal(ActionMap.DefaultButton(action), b.Map.Button(action));
        // One unreadable slot must not stop the others from loading, so the valid Q is still read.
        Assert.Equal(KeyCode.Q, b.Map.Key(InputAction.Wheelie, 0));
        Assert.True(store.HasKey(key), "the stored value is left for the player to see, not lost");
    }

    /// <summary>
    /// "None" is a valid stored choice and does not bring the default back, unlike a missing or
    /// unreadable value. It reads as KeyCode.None for a key slot and as null for the gamepad slot.
    /// </summary>
    [Fact]
    public void Unbound_is_a_binding_of_its_own()
    {
        var store = new MemoryStore();
        store.SetString(StoreKeys.Binding(InputAction.Throttle, 1), "None");
        store.SetString(StoreKeys.Binding(InputAction.Reset, ControlBindings.PadSlot), "None");
        using var t = new TestRuntime(store);
        var map = ControlBindings.Of(t.Runtime).Map;
        Assert.Equal(KeyCode.None, map.Key(InputAction.Throttle, 1));
        Assert.Null(map.Button(InputAction.Reset));
        Assert.DoesNotContain(t.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Each row binds one key and lists the clashes expected for the car or the bike. Fixed keys
    /// count too: F12 clashes with the screenshot. W in both slots of Throttle is no clash, because
    /// the action is the same. The newly bound action is not always named first: Pause on C gives
    /// "Camera view and Pause / back".
    /// </summary>
    public static TheoryData<bool, InputAction, int, KeyCode, string[]> Clashes => new()
    {
        { false, InputAction.Throttle, 0, KeyCode.Space, ["Space: Throttle and Rear brake"] },
        { false, InputAction.Pause, 1, KeyCode.C, ["C: Camera view and Pause / back"] },
        { false, InputAction.Reset, 1, KeyCode.F12, ["F12: Reset and screenshot"] },
        { false, InputAction.Throttle, 1, KeyCode.W, [] },
        { false, InputAction.Throttle, 0, KeyCode.I, [] },
        // The car's engine start keeps E whatever the bindings; the bike has no use for it.
        { true, InputAction.Throttle, 0, KeyCode.E, ["E: Throttle and start the engine"] },
        { false, InputAction.Throttle, 0, KeyCode.E, [] },
    };

    [Theory]
    [MemberData(nameof(Clashes))]
    public void A_key_that_does_two_things_is_named_once_and_marked_in_both_slots(bool car, InputAction action, int slot, KeyCode key, string[] expected)
    {
        using var t = new TestRuntime();
        var b = ControlBindings.Of(t.Runtime);
        b.Bind(action, slot, key);
        Assert.Equal(expected, b.Conflicts(car));
        Assert.Equal(expected.Length > 0, b.InConflict(action, slot, car));
        // Walks every slot of every other action, with Count as the end marker, and requires the
        // mark on the far side of the clash too. With Throttle on Space, the Rear brake slot that
        // holds Space must be marked. A clash with a fixed key has no other slot, so only the
        // check above applies to it.
        for (var other = (InputAction)0; other < InputAction.Count; other++)
            for (int s = 0; s < ControlBindings.Slots; s++)
                if (other != action && b.Map.SharedWith(other, s).Contains(action)) Assert.True(b.InConflict(other, s, car));
    }

    [Fact]
    public void A_button_in_two_actions_is_a_clash_too_and_the_defaults_clear_it()
    {
        using var t = new TestRuntime();
        var b = ControlBindings.Of(t.Runtime);
        // North is shown as Y, which Camera view has by default. The same action is called Wheelie
        // on the bike and Nitro in the car, so the wording follows the flag.
        b.Bind(InputAction.Wheelie, GamepadButton.North);
        Assert.Equal(["Y: Wheelie and Camera view"], b.Conflicts(car: false));
        Assert.Equal(["Y: Nitro and Camera view"], b.Conflicts(car: true));
        // Rebinding replaces the button, which ends the clash on Y. South, shown as A, then
        // collides only in the car, where it starts the engine.
        b.Bind(InputAction.Wheelie, GamepadButton.South);
        Assert.Equal(["A: Nitro and start the engine"], b.Conflicts(car: true));
        Assert.Empty(b.Conflicts(car: false));

        // The reset is written to the store as well. An action without a default button is saved
        // as "None", so the slot is stored as unbound.
        b.ResetToDefaults();
        Assert.Empty(b.Conflicts(car: false));
        Assert.Equal("RightShoulder", t.Store.GetString(StoreKeys.Binding(InputAction.Wheelie, ControlBindings.PadSlot)));
        Assert.Equal("None", t.Store.GetString(StoreKeys.Binding(InputAction.Throttle, ControlBindings.PadSlot)));
    }

    /// <summary>
    /// With the defaults the second keys are summed up as "arrows". Once SteerLeft has J there,
    /// they are spelled out as "Up/Down and J/Right". The car text also swaps in handbrake and
    /// nitro and adds the engine start.
    /// </summary>
    [Fact]
    public void The_control_card_names_the_keys_as_they_are_bound()
    {
        using var t = new TestRuntime();
        var b = ControlBindings.Of(t.Runtime);
        Assert.Equal("Keys and gamepad always work: W/S ride, A/D steer, arrows or stick too,\nSpace/LB rear brake, Left Shift/RB wheelie, C/Y camera, F/X reset,\nEsc/Start pause, Backspace/Back restart at once, hold B/B to look back.", b.CardText(car: false));
        b.Bind(InputAction.Throttle, 0, KeyCode.I);
        b.Bind(InputAction.RearBrake, 0, KeyCode.LeftControl);
        // Restart already uses this button, so Back appears twice in the car text: the card states
        // the bindings and does not point out clashes.
        b.Bind(InputAction.Pause, GamepadButton.Select);
        b.Bind(InputAction.SteerLeft, 1, KeyCode.J);
        Assert.Equal("Keys and gamepad always work: I/S drive, A/D steer, Up/Down and J/Right or stick too,\nLeft Ctrl/LB handbrake, Left Shift/RB nitro, C/Y camera, Esc/Back pause,\nBackspace/Back restart, hold B/B to look back, E/A start the engine.", b.CardText(car: true));
    }
}
