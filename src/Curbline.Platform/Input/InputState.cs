using System.Numerics;

namespace Curbline.Platform;

/// <summary>Keyboard, mouse, gamepad and on-screen input of one runtime. Backends (the window, an input
/// script, a test) write the raw state with the Set methods; the runtime latches it at the start of each
/// frame, so reads are stable for the whole frame. A press and release that both fall between two frames
/// still count: the next frame sees the key down, the one after sees it up.</summary>
public sealed partial class InputState
{
    private readonly Buttons keys = new((int)KeyCode.Count);
    private readonly Buttons mouse = new(3);
    private readonly Buttons pad = new((int)GamepadButton.Count);
    private readonly bool[] actionsNow = new bool[(int)InputAction.Count];
    private readonly bool[] actionsBefore = new bool[(int)InputAction.Count];
    private readonly Dictionary<string, Axis> axes = new(StringComparer.Ordinal);

    public InputState()
    {
        axes["Horizontal"] = new Axis(InputAction.SteerLeft, InputAction.SteerRight, 0);
        axes["Vertical"] = new Axis(InputAction.Brake, InputAction.Throttle, 1);
    }

    /// <summary>The player's keys and buttons for each action; the axes and <see cref="GetAction"/> read through it.</summary>
    public ActionMap Actions { get; } = new();

    /// <summary>A named axis: an action on each side, a gamepad stick axis and an on-screen (virtual) value,
    /// smoothed towards the strongest source the way players expect.</summary>
    public sealed class Axis(InputAction negative, InputAction positive, int padAxis)
    {
        public InputAction Negative = negative, Positive = positive;
        public int PadAxis = padAxis;
        /// <summary>Units per second the value moves towards a held direction.</summary>
        public float Sensitivity = 3f;
        /// <summary>Units per second the value falls back to 0 once released.</summary>
        public float Gravity = 3f;
        /// <summary>Reversing direction jumps to 0 first.</summary>
        public bool Snap = true;
        public float Virtual;
        public float Value;
        public float Raw;
    }

    public Vector3 MousePosition { get; private set; }
    private Vector3 mouseNextPos;

    /// <summary>False until the backend has reported where the pointer is: a new window reads it as the corner
    /// until the pointer's first event, and that jump is not the player moving the mouse.</summary>
    public bool MousePositionKnown { get; private set; }
    private bool mouseNextKnown;
    public float MouseWheel { get; private set; }
    private float wheelNext;
    private readonly float[] padAxesNext = new float[4];
    private readonly float[] padAxes = new float[4];

    /// <summary>Tilt input for the tilt control scheme, -1 (left) to 1 (right); on the desktop the window
    /// backend derives it from the mouse or a stick.</summary>
    public float Tilt { get; set; }

    /// <summary>One set of buttons (keys, mouse or gamepad) as the backend reports them and as the frames see
    /// them. A button pressed and let go again between two frames is down for the next frame, so a tap shorter
    /// than a frame counts once. (Releases are not latched: a backend that writes "up" and a script that then
    /// holds the key in the same gap must not make a release.)</summary>
    private sealed class Buttons(int count)
    {
        public readonly bool[] Raw = new bool[count];
        public readonly bool[] Now = new bool[count];
        public readonly bool[] Before = new bool[count];
        private readonly bool[] pressed = new bool[count];

        public void Set(int i, bool down)
        {
            Raw[i] = down;
            if (down && !Now[i]) pressed[i] = true;
        }

        public void Latch()
        {
            Array.Copy(Now, Before, Now.Length);
            for (int i = 0; i < Now.Length; i++)
            {
                Now[i] = Raw[i] || (pressed[i] && !Now[i]);
                pressed[i] = false;
            }
        }

        public void Clear()
        {
            Array.Clear(Raw);
            Array.Clear(pressed);
        }

        /// <summary>Drops this frame's new presses: what was down stays down, what was up stays up.</summary>
        public void HoldBackPresses()
        {
            for (int i = 0; i < Now.Length; i++) Now[i] &= Before[i];
        }
    }

    private readonly List<object> pressHolders = new();

    /// <summary>While any holder holds (a full-screen ad has the screen), the frames see no new key or gamepad
    /// press: a key meant for the ad (Escape to get rid of it) must not pause, resume or quit the game under
    /// it. Releases go through, and the mouse is left alone for the ad's own close button. Taken at the latch,
    /// so a recorded frame holds what the game saw.</summary>
    public void HoldPresses(object holder, bool hold)
    {
        if (!hold) pressHolders.Remove(holder);
        else if (!pressHolders.Contains(holder)) pressHolders.Add(holder);
    }

    public bool PressesHeld => pressHolders.Count > 0;

    // --- backend side ----------------------------------------------------------------------------
    public void SetKey(KeyCode key, bool down) => keys.Set((int)key, down);
    public void SetMouseButton(int button, bool down) { if (button is >= 0 and < 3) mouse.Set(button, down); }
    public void SetMousePosition(Vector3 position) { mouseNextPos = position; mouseNextKnown = true; }
    public void AddMouseWheel(float delta) => wheelNext += delta;
    public void SetGamepadButton(GamepadButton b, bool down) => pad.Set((int)b, down);
    public void SetGamepadAxis(int axis, float value) { if (axis is >= 0 and < 4) padAxesNext[axis] = Math.Clamp(value, -1f, 1f); }

    /// <summary>On-screen controls set an axis directly (-1 to 1); 0 releases it.</summary>
    public void SetVirtualAxis(string name, float value)
    {
        if (axes.TryGetValue(name, out var a)) a.Virtual = Math.Clamp(value, -1f, 1f);
    }

    public Axis GetAxisDefinition(string name) => axes[name];

    /// <summary>Releases every key and button (focus lost, or a test's clean slate).</summary>
    public void ReleaseAll()
    {
        keys.Clear();
        mouse.Clear();
        pad.Clear();
        Array.Clear(padAxesNext);
        foreach (var a in axes.Values) a.Virtual = 0;
    }

    internal void BeginFrame(float unscaledDt)
    {
        keys.Latch();
        mouse.Latch();
        pad.Latch();
        if (pressHolders.Count > 0)
        {
            keys.HoldBackPresses();
            pad.HoldBackPresses();
        }
        // Actions come from the latched keys and buttons, so a replayed frame holds the same actions.
        Array.Copy(actionsNow, actionsBefore, actionsNow.Length);
        for (var a = (InputAction)0; a < InputAction.Count; a++) actionsNow[(int)a] = Actions.IsHeld(a, keys.Now, pad.Now);
        Array.Copy(padAxesNext, padAxes, 4);
        MousePosition = mouseNextPos;
        MousePositionKnown = mouseNextKnown;
        MouseWheel = wheelNext;
        wheelNext = 0;
        foreach (var a in axes.Values) UpdateAxis(a, unscaledDt);
        Latched?.Invoke(unscaledDt);
    }

    private void UpdateAxis(Axis a, float dt)
    {
        float held = 0;
        if (actionsNow[(int)a.Positive]) held += 1;
        if (actionsNow[(int)a.Negative]) held -= 1;
        float stick = padAxes[a.PadAxis];
        if (MathF.Abs(stick) < 0.15f) stick = 0; // stick dead zone
        // The strongest source wins, so a resting stick does not cancel a held key.
        float raw = held;
        if (MathF.Abs(stick) > MathF.Abs(raw)) raw = stick;
        if (MathF.Abs(a.Virtual) > MathF.Abs(raw)) raw = a.Virtual;
        a.Raw = raw;
        if (raw != 0 && held == 0)
        {
            // Analog sources are already smooth: follow them directly.
            a.Value = raw;
            return;
        }
        if (raw == 0)
        {
            a.Value = Mathf.MoveTowards(a.Value, 0, a.Gravity * dt);
            return;
        }
        if (a.Snap && MathF.Sign(raw) != MathF.Sign(a.Value) && a.Value != 0) a.Value = 0;
        a.Value = Mathf.MoveTowards(a.Value, raw, a.Sensitivity * dt);
    }

    // --- game side -------------------------------------------------------------------------------
    public bool GetKey(KeyCode key) => keys.Now[(int)key];
    public bool GetKeyDown(KeyCode key) => keys.Now[(int)key] && !keys.Before[(int)key];
    public bool GetKeyUp(KeyCode key) => !keys.Now[(int)key] && keys.Before[(int)key];
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && mouse.Now[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && mouse.Now[b] && !mouse.Before[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && !mouse.Now[b] && mouse.Before[b];
    public bool GetGamepadButton(GamepadButton b) => pad.Now[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => pad.Now[(int)b] && !pad.Before[(int)b];
    public float GetGamepadAxis(int axis) => axis is >= 0 and < 4 ? padAxes[axis] : 0f;

    public float GetAxis(string name) => axes.TryGetValue(name, out var a) ? a.Value : 0f;
    public float GetAxisRaw(string name) => axes.TryGetValue(name, out var a) ? a.Raw : 0f;

    /// <summary>Whether one of the action's keys or its button is held this frame.</summary>
    public bool GetAction(InputAction action) => actionsNow[(int)action];
    public bool GetActionDown(InputAction action) => actionsNow[(int)action] && !actionsBefore[(int)action];
    public bool GetActionUp(InputAction action) => !actionsNow[(int)action] && actionsBefore[(int)action];
}

/// <summary>Input of the ambient runtime.</summary>
public static class Input
{
    private static InputState S => GameRuntime.Current.Input;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static bool GetAction(InputAction action) => S.GetAction(action);
    public static bool GetActionDown(InputAction action) => S.GetActionDown(action);
    public static bool GetActionUp(InputAction action) => S.GetActionUp(action);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static Vector3 MousePosition => S.MousePosition;
    public static float Tilt => S.Tilt;
}
