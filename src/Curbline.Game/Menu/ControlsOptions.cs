using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The controls panel of the settings screen: a row per action with its two keys and its gamepad
/// button. Clicking a slot waits for the next key (or, in the button column, gamepad button); Escape cancels
/// (but for the pause keys, where Escape is the key), and so does a gamepad button in a key slot.
/// A key or button that does two things is marked in every slot it is in and named under the rows.</summary>
public sealed class ControlsOptions : Behaviour
{
    /// <summary>The panel shown by <see cref="Open"/>.</summary>
    public GameObject? panel;

    /// <summary>The slot buttons, action by action (<see cref="ControlBindings.Slots"/> each, keys first);
    /// a slot's button option is its index here.</summary>
    public UIButton?[] slots = [];

    /// <summary>Over the panel while a slot waits for its key or button.</summary>
    public GameObject? prompt;
    public UIText? promptText;

    /// <summary>The clashes, one per line; empty when there are none.</summary>
    public UIText? conflictText;

    /// <summary>The car edition names the rear brake and wheelie actions handbrake and nitro.</summary>
    public bool carEdition;

    public Color slotColor;
    public Color slotHoverColor;
    public Color conflictColor;
    public Color conflictHoverColor;

    private int waiting = -1;
    private int waitFrom;
    // The frame a wait ended or the panel closed: that frame's key press was this panel's.
    private int busyFrame = -1;

    public bool IsOpen => panel.IsAlive() && panel!.ActiveSelf;

    /// <summary>The slot waiting for a key or button, or -1.</summary>
    public int Waiting => waiting;

    /// <summary>Whether this frame's Escape (or back button) belongs to this panel: it is open, or it just
    /// closed or stopped waiting, so the screen under it must not go back too.</summary>
    public bool TakesBack => IsOpen || busyFrame == Time.FrameCount;

    public void Open()
    {
        if (panel.IsAlive()) panel!.SetActive(true);
        EndWait();
        busyFrame = -1;
        Refresh();
    }

    public void Close()
    {
        EndWait();
        if (panel.IsAlive()) panel!.SetActive(false);
        busyFrame = Time.FrameCount;
    }

    /// <summary>Waits for a new key or button for slot <paramref name="index"/> (the slot buttons' option).</summary>
    public void Rebind(int index)
    {
        // The key that just bound a slot (Space, Return or A also press the focused button) starts no new wait.
        if (busyFrame == Time.FrameCount || index < 0 || index >= (int)InputAction.Count * ControlBindings.Slots) return;
        waiting = index;
        // Keys are read from the next frame on: the press that clicked this slot is not its new key.
        waitFrom = Time.FrameCount + 1;
        var (action, slot) = SlotOf(index);
        string how = slot == ControlBindings.PadSlot ? "Press a gamepad button\nEsc cancels"
            : EscapeBinds(action) ? "Press a key, Esc too\nA gamepad button cancels" : "Press a key\nEsc or a gamepad button cancels";
        if (promptText.IsAlive()) promptText!.Text = $"{ControlBindings.Label(action, carEdition).ToUpperInvariant()}\n{how}";
        if (prompt.IsAlive()) prompt!.SetActive(true);
    }

    public void ResetToDefaults()
    {
        if (busyFrame == Time.FrameCount) return;
        ControlBindings.Of(Runtime).ResetToDefaults();
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (!IsOpen) return;
        var input = Runtime.Input;
        if (waiting < 0)
        {
            if (input.GetKeyDown(KeyCode.Escape) || input.GetActionDown(InputAction.Pause)) Close();
            return;
        }
        if (Time.FrameCount < waitFrom) return;
        var (action, slot) = SlotOf(waiting);
        // A player on the gamepad alone can leave a key slot too.
        if ((input.GetKeyDown(KeyCode.Escape) && (slot == ControlBindings.PadSlot || !EscapeBinds(action))) ||
            (slot != ControlBindings.PadSlot && AnyButtonDown(input)))
        {
            EndWait();
            return;
        }
        var bindings = ControlBindings.Of(Runtime);
        if (slot == ControlBindings.PadSlot)
        {
            for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
            {
                if (!input.GetGamepadButtonDown(b)) continue;
                bindings.Bind(action, b);
                EndWait();
                return;
            }
            return;
        }
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
        {
            if (!input.GetKeyDown(k)) continue;
            bindings.Bind(action, slot, k);
            EndWait();
            return;
        }
    }

    /// <summary>Shows every slot's key or button, and the clashes.</summary>
    public void Refresh()
    {
        var bindings = ControlBindings.Of(Runtime);
        for (int i = 0; i < slots.Length; i++)
        {
            var b = slots[i];
            if (!b.IsAlive()) continue;
            var (action, slot) = SlotOf(i);
            if (b!.Label.IsAlive()) b.Label!.Text = bindings.SlotName(action, slot);
            bool clash = bindings.InConflict(action, slot, carEdition);
            b.NormalColor = clash ? conflictColor : slotColor;
            b.HoverColor = clash ? conflictHoverColor : slotHoverColor;
        }
        var conflicts = bindings.Conflicts(carEdition);
        if (conflictText.IsAlive())
            conflictText!.Text = conflicts.Count == 0 ? "" : "Does two things: " + string.Join(";  ", conflicts);
    }

    private void EndWait()
    {
        if (waiting >= 0) busyFrame = Time.FrameCount;
        waiting = -1;
        if (prompt.IsAlive()) prompt!.SetActive(false);
        Refresh();
    }

    /// <summary>Escape is the pause key's own: waiting for one, it is taken as the key, so a pause moved off
    /// Escape can be put back on it.</summary>
    private static bool EscapeBinds(InputAction action) => action == InputAction.Pause;

    private static bool AnyButtonDown(InputState input)
    {
        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
            if (input.GetGamepadButtonDown(b)) return true;
        return false;
    }

    private static (InputAction Action, int Slot) SlotOf(int index) =>
        ((InputAction)(index / ControlBindings.Slots), index % ControlBindings.Slots);
}
