namespace Curbline.Platform;

/// <summary>The keys and gamepad buttons of the level's instant restart and of looking back, named once so
/// the level controllers and the cameras agree on them.</summary>
public static class LevelKeys
{
    public const KeyCode Restart = KeyCode.Backspace;
    public const GamepadButton RestartButton = GamepadButton.Select;
    public const KeyCode LookBack = KeyCode.B;
    public const GamepadButton LookBackButton = GamepadButton.East;

    public static bool RestartPressed(InputState input) => input.GetKeyDown(Restart) || input.GetGamepadButtonDown(RestartButton);

    public static bool LookBackHeld(InputState input) => input.GetKey(LookBack) || input.GetGamepadButton(LookBackButton);
}
