using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The player's keys and buttons, kept in the store under <see cref="StoreKeys.Binding"/> and applied to
/// the runtime's <see cref="ActionMap"/>. The store is read once per runtime, when a menu or level first asks:
/// a replay's runtime, built from the settings the ride started with, rides with the ride's bindings.</summary>
public sealed class ControlBindings : IRuntimeSystem
{
    /// <summary>The gamepad button's slot, after the key slots.</summary>
    public const int PadSlot = ActionMap.KeySlots;

    /// <summary>Slots per action: the keys, then the button.</summary>
    public const int Slots = ActionMap.KeySlots + 1;

    private readonly GameRuntime runtime;

    private ControlBindings(GameRuntime runtime)
    {
        this.runtime = runtime;
        Read();
    }

    /// <summary>The runtime's bindings, read from its store on first use.</summary>
    public static ControlBindings Of(GameRuntime runtime) => runtime.GetSystem(static r => new ControlBindings(r));

    public ActionMap Map => runtime.Input.Actions;

    /// <summary>Binds <paramref name="key"/> to a key slot and saves it.</summary>
    public void Bind(InputAction action, int slot, KeyCode key)
    {
        Map.SetKey(action, slot, key);
        runtime.Store.SetString(StoreKeys.Binding(action, slot), key.ToString());
    }

    /// <summary>Binds <paramref name="button"/> to the action's button slot and saves it.</summary>
    public void Bind(InputAction action, GamepadButton button)
    {
        Map.SetButton(action, button);
        runtime.Store.SetString(StoreKeys.Binding(action, PadSlot), button.ToString());
    }

    /// <summary>Puts every binding back to the default and saves that.</summary>
    public void ResetToDefaults()
    {
        Map.ResetToDefaults();
        for (var a = (InputAction)0; a < InputAction.Count; a++)
        {
            for (int s = 0; s < ActionMap.KeySlots; s++) runtime.Store.SetString(StoreKeys.Binding(a, s), Map.Key(a, s).ToString());
            runtime.Store.SetString(StoreKeys.Binding(a, PadSlot), Map.Button(a)?.ToString() ?? nameof(KeyCode.None));
        }
    }

    /// <summary>What a slot shows: the key cap or button name, "-" when unbound.</summary>
    public string SlotName(InputAction action, int slot) =>
        slot == PadSlot ? InputNames.Button(Map.Button(action)) : InputNames.Key(Map.Key(action, slot));

    /// <summary>The action as the player knows it in this edition.</summary>
    public static string Label(InputAction action, bool car) => action switch
    {
        InputAction.Throttle => "Throttle",
        InputAction.Brake => "Brake / reverse",
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.RearBrake => car ? "Handbrake" : "Rear brake",
        InputAction.Wheelie => car ? "Nitro" : "Wheelie",
        InputAction.CameraView => "Camera view",
        InputAction.Reset => "Reset",
        InputAction.Pause => "Pause / back",
        InputAction.Restart => "Restart the level",
        InputAction.LookBack => "Look back (hold)",
        _ => action.ToString(),
    };

    /// <summary>Whether the edition has a use for the action: the car is put back on the road by the game
    /// itself, so it has no reset key.</summary>
    public static bool InEdition(InputAction action, bool car) => !(car && action == InputAction.Reset);

    /// <summary>Whether the slot's key or button also does something else.</summary>
    public bool InConflict(InputAction action, int slot, bool car) =>
        InEdition(action, car) && (Map.SharedWith(action, slot).Any(a => InEdition(a, car)) || ReservedUse(action, slot, car) is not null);

    /// <summary>What the game does with the slot's key or button by itself, whatever the bindings, if anything:
    /// the window's own keys, and the car edition's engine start.</summary>
    private string? ReservedUse(InputAction action, int slot, bool car)
    {
        if (slot == PadSlot) return car && Map.Button(action) == BackupGameControllerScript.EngineButton ? "start the engine" : null;
        return Map.Key(action, slot) switch
        {
            KeyCode.F11 => "fullscreen",
            KeyCode.F12 => "screenshot",
            BackupGameControllerScript.EngineKey when car => "start the engine",
            _ => null,
        };
    }

    /// <summary>One line per key or button that does two things, in action order: "Space: Rear brake and Throttle".</summary>
    public List<string> Conflicts(bool car)
    {
        var lines = new List<string>();
        for (var a = (InputAction)0; a < InputAction.Count; a++)
        {
            if (!InEdition(a, car)) continue;
            for (int s = 0; s < Slots; s++)
            {
                var users = Map.SharedWith(a, s).Where(u => InEdition(u, car)).Prepend(a).Distinct().ToList();
                var reserved = ReservedUse(a, s, car);
                // Each clash once: from the first action that has it.
                if ((users.Count < 2 || users.Min() != a) && reserved is null) continue;
                var names = users.Select(u => Label(u, car)).ToList();
                if (reserved is not null) names.Add(reserved);
                string line = SlotName(a, s) + ": " + string.Join(" and ", names);
                if (!lines.Contains(line)) lines.Add(line);
            }
        }
        return lines;
    }

    /// <summary>The control card's line of keys, with the bindings as they are now.</summary>
    public string CardText(bool car)
    {
        string Pair(InputAction a, InputAction b, int slot) => InputNames.Key(Map.Key(a, slot)) + "/" + InputNames.Key(Map.Key(b, slot));
        string Both(InputAction a)
        {
            var key = Map.Key(a, 0) != KeyCode.None ? Map.Key(a, 0) : Map.Key(a, 1);
            return Map.Button(a) is { } b ? InputNames.Key(key) + "/" + InputNames.Button(b) : InputNames.Key(key);
        }
        bool arrows = Map.Key(InputAction.Throttle, 1) == KeyCode.UpArrow && Map.Key(InputAction.Brake, 1) == KeyCode.DownArrow &&
            Map.Key(InputAction.SteerLeft, 1) == KeyCode.LeftArrow && Map.Key(InputAction.SteerRight, 1) == KeyCode.RightArrow;
        string second = arrows ? "arrows" : Pair(InputAction.Throttle, InputAction.Brake, 1) + " and " + Pair(InputAction.SteerLeft, InputAction.SteerRight, 1);
        string first = $"Keys and gamepad always work: {Pair(InputAction.Throttle, InputAction.Brake, 0)} {(car ? "drive" : "ride")}, " +
            $"{Pair(InputAction.SteerLeft, InputAction.SteerRight, 0)} steer, {second} or stick too,\n";
        string look = $"hold {Both(InputAction.LookBack)} to look back";
        return car
            ? first + $"{Both(InputAction.RearBrake)} handbrake, {Both(InputAction.Wheelie)} nitro, {Both(InputAction.CameraView)} camera, {Both(InputAction.Pause)} pause,\n" +
                $"{Both(InputAction.Restart)} restart, {look}, E/A start the engine."
            : first + $"{Both(InputAction.RearBrake)} rear brake, {Both(InputAction.Wheelie)} wheelie, {Both(InputAction.CameraView)} camera, {Both(InputAction.Reset)} reset,\n" +
                $"{Both(InputAction.Pause)} pause, {Both(InputAction.Restart)} restart at once, {look}.";
    }

    /// <summary>Applies the stored bindings; a stored value that names no key or button is logged and the
    /// default kept (the stored value is left as it is).</summary>
    private void Read()
    {
        var store = runtime.Store;
        for (var a = (InputAction)0; a < InputAction.Count; a++)
        {
            for (int s = 0; s < Slots; s++)
            {
                string storeKey = StoreKeys.Binding(a, s);
                if (!store.HasKey(storeKey)) continue;
                string text = store.GetString(storeKey, "");
                if (s < PadSlot && TryName(text, out KeyCode key)) Map.SetKey(a, s, key);
                else if (s == PadSlot && text == nameof(KeyCode.None)) Map.SetButton(a, null);
                else if (s == PadSlot && TryName(text, out GamepadButton button)) Map.SetButton(a, button);
                else
                {
                    string what = s == PadSlot ? "gamepad button" : "key";
                    runtime.LogSink.Write(LogLevel.Warning,
                        $"Stored \"{storeKey}\" value \"{Stored(storeKey)}\" is not a {what}; {Label(a, false)} keeps its default {SlotName(a, s)}.", null);
                }
            }
        }
    }

    /// <summary>An engine name only (not a number, not the count).</summary>
    private static bool TryName<T>(string text, out T value) where T : struct, Enum =>
        Enum.TryParse(text, ignoreCase: false, out value) && Enum.IsDefined(value) && value.ToString() == text && text != "Count";

    private string Stored(string key)
    {
        foreach (var (k, v) in runtime.Store.Snapshot())
            if (k == key) return v.ToString();
        return "";
    }
}
