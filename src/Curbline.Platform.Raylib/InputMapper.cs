using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Curbline.Platform.Raylib;

/// <summary>Copies keyboard, mouse and the first gamepad into the runtime's input state once per frame.
/// Gamepad: left stick drives "Horizontal" and "Vertical"; the right trigger is throttle and the left
/// trigger brake (they feed "Vertical" when pressed harder than the stick); the right stick's x is the tilt.
/// Without a stick, tilt follows the mouse's horizontal position over the window. Key taps shorter than a
/// frame come from raylib's queue of pressed keys; mouse and gamepad buttons are only seen as polled.</summary>
internal static class InputMapper
{
    private static readonly (KeyCode Key, KeyboardKey Rl)[] Keys = BuildKeys();
    private static readonly Dictionary<KeyboardKey, KeyCode> KeyOf = Keys.ToDictionary(k => k.Rl, k => k.Key);

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.Add((KeyCode.Escape, KeyboardKey.Escape));
        list.Add((KeyCode.Return, KeyboardKey.Enter));
        list.Add((KeyCode.Space, KeyboardKey.Space));
        list.Add((KeyCode.Tab, KeyboardKey.Tab));
        list.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        list.Add((KeyCode.UpArrow, KeyboardKey.Up));
        list.Add((KeyCode.DownArrow, KeyboardKey.Down));
        list.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        list.Add((KeyCode.RightArrow, KeyboardKey.Right));
        list.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        list.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        list.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        list.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        list.Add((KeyCode.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((KeyCode.RightAlt, KeyboardKey.RightAlt));
        return list.ToArray();
    }

    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Rl)[] Pad =
    [
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    private static bool pointerSeen;

    public static void Read(InputState input, int screenWidth)
    {
        foreach (var (key, rl) in Keys) input.SetKey(key, RL.IsKeyDown(rl));
        // A key pressed and let go within one frame is down in neither poll, but raylib queues every press:
        // report it as a press and a release, which the input state keeps for the next frame.
        for (var k = (KeyboardKey)RL.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)RL.GetKeyPressed())
        {
            if (RL.IsKeyDown(k) || !KeyOf.TryGetValue(k, out var tapped)) continue;
            input.SetKey(tapped, true);
            input.SetKey(tapped, false);
        }
        var m = RL.GetMousePosition();
        // Raylib reads the corner until the pointer's first event in the window: no position is known before.
        pointerSeen |= RL.IsCursorOnScreen() || m != Vector2.Zero;
        if (pointerSeen) input.SetMousePosition(new Vector3(m.X, m.Y, 0));
        input.SetMouseButton(0, RL.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, RL.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, RL.IsMouseButtonDown(MouseButton.Middle));
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0) input.AddMouseWheel(wheel);

        float tilt = pointerSeen && screenWidth > 0 ? Math.Clamp(m.X / screenWidth * 2f - 1f, -1f, 1f) : 0f;
        if (RL.IsGamepadAvailable(0))
        {
            foreach (var (b, rl) in Pad) input.SetGamepadButton(b, RL.IsGamepadButtonDown(0, rl));
            float lx = RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float ly = -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            float rx = RL.GetGamepadAxisMovement(0, GamepadAxis.RightX);
            // Triggers rest at -1 and read 1 fully pressed.
            float rt = (RL.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) / 2f;
            float lt = (RL.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) / 2f;
            float triggers = rt - lt;
            input.SetGamepadAxis(0, lx);
            input.SetGamepadAxis(1, MathF.Abs(triggers) > MathF.Abs(ly) ? triggers : ly);
            input.SetGamepadAxis(2, rt);
            input.SetGamepadAxis(3, lt);
            if (MathF.Abs(rx) > 0.15f) tilt = rx;
        }
        input.Tilt = tilt;
    }
}
