namespace Curbline.Platform;

/// <summary>What the player does in a level, each bound to keys and a gamepad button the player can change.
/// Vehicles, cameras and level controllers read these, never the keys behind them.</summary>
public enum InputAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    /// <summary>The bike's rear brake; the car's handbrake.</summary>
    RearBrake,
    /// <summary>The bike's wheelie; the car's nitro.</summary>
    Wheelie,
    CameraView,
    Reset,
    /// <summary>Pause and resume in a level, back in a menu.</summary>
    Pause,
    /// <summary>Start the level again at once.</summary>
    Restart,
    /// <summary>Held: the camera looks back.</summary>
    LookBack,
    Count,
}

/// <summary>The keys and gamepad button of each <see cref="InputAction"/>: two key slots (the second for
/// the arrows) and one button slot, any of them <see cref="KeyCode.None"/> or null when unbound. The sticks
/// and triggers are not in it: they always steer and ride.</summary>
public sealed class ActionMap
{
    /// <summary>Key slots per action.</summary>
    public const int KeySlots = 2;

    private readonly KeyCode[,] keys = new KeyCode[(int)InputAction.Count, KeySlots];
    private readonly GamepadButton?[] buttons = new GamepadButton?[(int)InputAction.Count];

    public ActionMap() => ResetToDefaults();

    /// <summary>Raised after any binding changed.</summary>
    public event Action? Changed;

    public static KeyCode DefaultKey(InputAction action, int slot) => (action, slot) switch
    {
        (InputAction.Throttle, 0) => KeyCode.W,
        (InputAction.Throttle, 1) => KeyCode.UpArrow,
        (InputAction.Brake, 0) => KeyCode.S,
        (InputAction.Brake, 1) => KeyCode.DownArrow,
        (InputAction.SteerLeft, 0) => KeyCode.A,
        (InputAction.SteerLeft, 1) => KeyCode.LeftArrow,
        (InputAction.SteerRight, 0) => KeyCode.D,
        (InputAction.SteerRight, 1) => KeyCode.RightArrow,
        (InputAction.RearBrake, 0) => KeyCode.Space,
        (InputAction.Wheelie, 0) => KeyCode.LeftShift,
        (InputAction.CameraView, 0) => KeyCode.C,
        (InputAction.Reset, 0) => KeyCode.F,
        (InputAction.Pause, 0) => KeyCode.Escape,
        (InputAction.Restart, 0) => KeyCode.Backspace,
        (InputAction.LookBack, 0) => KeyCode.B,
        _ => KeyCode.None,
    };

    public static GamepadButton? DefaultButton(InputAction action) => action switch
    {
        InputAction.RearBrake => GamepadButton.LeftShoulder,
        InputAction.Wheelie => GamepadButton.RightShoulder,
        InputAction.CameraView => GamepadButton.North,
        InputAction.Reset => GamepadButton.West,
        InputAction.Pause => GamepadButton.Start,
        InputAction.Restart => GamepadButton.Select,
        InputAction.LookBack => GamepadButton.East,
        _ => null,
    };

    public KeyCode Key(InputAction action, int slot) => keys[(int)action, slot];

    public GamepadButton? Button(InputAction action) => buttons[(int)action];

    public void SetKey(InputAction action, int slot, KeyCode key)
    {
        if (key is < KeyCode.None or >= KeyCode.Count) throw new ArgumentOutOfRangeException(nameof(key));
        keys[(int)action, slot] = key;
        Changed?.Invoke();
    }

    public void SetButton(InputAction action, GamepadButton? button)
    {
        if (button is < 0 or >= GamepadButton.Count) throw new ArgumentOutOfRangeException(nameof(button));
        buttons[(int)action] = button;
        Changed?.Invoke();
    }

    public void ResetToDefaults()
    {
        for (var a = (InputAction)0; a < InputAction.Count; a++)
        {
            for (int s = 0; s < KeySlots; s++) keys[(int)a, s] = DefaultKey(a, s);
            buttons[(int)a] = DefaultButton(a);
        }
        Changed?.Invoke();
    }

    /// <summary>Whether the action is held in the given key and button state.</summary>
    internal bool IsHeld(InputAction action, bool[] keysDown, bool[] buttonsDown)
    {
        for (int s = 0; s < KeySlots; s++)
        {
            var k = keys[(int)action, s];
            if (k != KeyCode.None && keysDown[(int)k]) return true;
        }
        return buttons[(int)action] is { } b && buttonsDown[(int)b];
    }

    /// <summary>The other actions bound to the same key or button as one of <paramref name="action"/>'s slots
    /// (slot <see cref="KeySlots"/> is the button), in action order; empty for an unbound slot.</summary>
    public IEnumerable<InputAction> SharedWith(InputAction action, int slot)
    {
        if (slot == KeySlots)
        {
            if (buttons[(int)action] is not { } b) yield break;
            for (var other = (InputAction)0; other < InputAction.Count; other++)
                if (other != action && buttons[(int)other] == b) yield return other;
            yield break;
        }
        var k = keys[(int)action, slot];
        if (k == KeyCode.None) yield break;
        for (var other = (InputAction)0; other < InputAction.Count; other++)
        {
            if (other == action) continue;
            for (int s = 0; s < KeySlots; s++)
            {
                if (keys[(int)other, s] != k) continue;
                yield return other;
                break;
            }
        }
    }
}
