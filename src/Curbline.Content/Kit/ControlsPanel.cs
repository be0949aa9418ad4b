/*
 * Builds the whole key-binding screen in one call and hands back the component that runs it. Build
 * puts a ControlsOptions on a holder object, hangs two inactive canvases below it, the panel and
 * the key prompt, and stores both in the component together with the slot buttons and the labels
 * for clashes and prompt text. The buttons name methods of that component as their targets, so
 * this class keeps nothing of what it built.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using static Curbline.Content.MenuKit;

namespace Curbline.Content;

/// <summary>Builds the controls panel (hidden until opened) of both editions' settings screens: a row per
/// action the edition has, with its key, second key and gamepad button, the clashes, DEFAULTS and DONE, and the prompt that
/// waits for a new key.</summary>
internal static class ControlsPanel
{
    private const float RowTop = 134, RowStep = 36;
    /// <summary>
    /// Steps of 186 leave 10 between buttons 176 wide. Headings and slot buttons both take their x
    /// from here, which keeps the columns aligned, so there must be an entry for each of
    /// ControlBindings.Slots.
    /// </summary>
    private static readonly float[] SlotX = [-40, 146, 332];

    /// <summary>The panel's own canvas above <paramref name="sortOrder"/>; returns its component, whose
    /// <see cref="ControlsOptions.Open"/> shows it.</summary>
    public static ControlsOptions Build(Transform? parent, int sortOrder, bool car)
    {
        // The component sits on the holder and not on the panel, so hiding the panel leaves the
        // component's own object active.
        var holder = new GameObject("Controls Options", parent) { Layer = CityLayers.UI };
        var options = holder.AddComponent<ControlsOptions>();
        options.carEdition = car;
        (options.slotColor, options.slotHoverColor, options.conflictColor, options.conflictHoverColor) = (Plain, PlainHover, Warn, AccentHover);
        var screen = Screen(holder.Transform, "Controls Panel", active: false, Backdrop, sortOrder);
        options.panel = screen;
        var panel = Box(screen.Transform, "Panel", Centre, Vector2.Zero, new Vector2(920, 680), PanelSolid, catchClicks: true);
        var p = panel.Transform;
        Stripe(p, Accent);
        Label(p, "Title", "CONTROLS", Top, new Vector2(0, 40), new Vector2(500, 50), 38, TextAlign.MiddleCenter, Accent);
        string[] headers = ["KEY", "SECOND KEY", "GAMEPAD"];
        for (int i = 0; i < headers.Length; i++)
            Label(p, headers[i], headers[i], Top, new Vector2(SlotX[i], 96), new Vector2(176, 28), 17, TextAlign.MiddleCenter, TextDim);

        // Sized for all actions whatever the edition: entries of actions the edition lacks stay
        // null, which is why the element type is nullable.
        var slots = new UIButton?[(int)InputAction.Count * ControlBindings.Slots];
        int rows = 0;
        for (var a = (InputAction)0; a < InputAction.Count; a++)
        {
            if (!ControlBindings.InEdition(a, car)) continue;
            // Counts only the rows built, so a skipped action leaves no gap: the third row shown
            // lands at 134 + 36 * 2 = 206.
            float y = RowTop + RowStep * rows++;
            var row = Box(p, a + " Row", Top, new Vector2(0, y), new Vector2(860, 33), PanelLight);
            Label(row.Transform, "Caption", ControlBindings.Label(a, car), Left, new Vector2(150, 0), new Vector2(270, 31), 20, TextAlign.MiddleLeft, Text);
            for (int s = 0; s < ControlBindings.Slots; s++)
            {
                // Doubles as the button's place in the array and the argument Rebind receives, so
                // one number identifies both action and slot.
                int index = (int)a * ControlBindings.Slots + s;
                slots[index] = Button(row.Transform, a + " Slot " + s, "-", Centre, new Vector2(SlotX[s], 0), new Vector2(176, 30),
                    options, nameof(ControlsOptions.Rebind), index, Style.Plain, 19);
            }
        }
        options.slots = slots;

        // The loop has left the row count here, so the note and the clashes follow the last row;
        // the panel's height is fixed, so more rows bring them closer to the bottom buttons.
        float below = RowTop + RowStep * rows;
        Label(p, "Note", $"Click a slot, then press the new key or button. The sticks and triggers always steer and {(car ? "drive" : "ride")}.", Top,
            new Vector2(0, below + 6), new Vector2(860, 26), 16, TextAlign.MiddleCenter, TextDim);
        options.conflictText = Label(p, "Conflicts", "", Top, new Vector2(0, below + 44), new Vector2(860, 44), 17, TextAlign.MiddleCenter, Gold);
        Button(p, "Defaults", "DEFAULTS", Bottom, new Vector2(-130, -40), new Vector2(220, 50), options, nameof(ControlsOptions.ResetToDefaults), null, Style.Plain, 22);
        Button(p, "Done", "DONE", Bottom, new Vector2(130, -40), new Vector2(220, 50), options, nameof(ControlsOptions.Close), null, Style.Go, 22);

        // The prompt catches every click, so no button under it can be focused or pressed while it waits.
        var prompt = Screen(holder.Transform, "Controls Prompt", active: false, new Color(0, 0, 0, 0.55f), sortOrder + 1);
        prompt.GetComponent<UIImage>()!.RaycastTarget = true;
        var card = Box(prompt.Transform, "Card", Centre, Vector2.Zero, new Vector2(560, 150), PanelSolid, catchClicks: true);
        Stripe(card.Transform, Gold, 10);
        options.prompt = prompt;
        options.promptText = Label(card.Transform, "Text", "", Centre, new Vector2(6, 0), new Vector2(520, 120), 26, TextAlign.MiddleCenter, Text);
        return options;
    }
}
